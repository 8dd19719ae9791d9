using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

/// <summary>
/// A smoothed follower: in the phase chosen by <see cref="followMode"/>, and only there, it blends the
/// camera toward the target position plus <see cref="followOffset"/> by <see cref="followSpeed"/> × Δt,
/// Δt being that phase's time step.
/// </summary>
public class CameraFollowDriver : Component
{
    public CameraFollowMode followMode = CameraFollowMode.PerFrame;
    public Transform? cameraTrans;
    public Transform? followTarget;
    public Vector3 followOffset;
    public float followSpeed = 5f;

    /// <summary>
    /// Takes the camera's current offset from the target as <see cref="followOffset"/>. An empty
    /// <see cref="cameraTrans"/> means the own object here too, also before the component is created.
    /// </summary>
    public void GetFollowOffset()
    {
        if (followTarget is null) return;
        followOffset = (cameraTrans ?? Transform).Position - followTarget.Position;
    }

    protected override void OnCreated()
    {
        cameraTrans ??= Transform;
    }

    protected override void OnFrame()
    {
        if (followMode == CameraFollowMode.PerFrame) FollowTarget();
    }

    protected override void OnPhysicsStep()
    {
        if (followMode == CameraFollowMode.PerPhysicsStep) FollowTarget();
    }

    protected override void OnAfterFrame()
    {
        if (followMode == CameraFollowMode.AfterFrame) FollowTarget();
    }

    private void FollowTarget()
    {
        if (cameraTrans is null || followTarget is null) return;
        cameraTrans.Position = MathEx.Lerp(cameraTrans.Position, followTarget.Position + followOffset, followSpeed * Time.DeltaTime);
    }
}
