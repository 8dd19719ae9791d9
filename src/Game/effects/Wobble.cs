using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

/// <summary>
/// Makes its object's material wobble after the object moves or turns: the motion of each frame pushes
/// two oscillation amplitudes (capped at <see cref="MaxWobble"/> per frame), which die away at a rate set by
/// <see cref="Recovery"/>; every frame the two decaying sines go to the renderer's own material as
/// "_WobbleX" and "_WobbleZ" (the scene shader leans the upper part of the mesh by them). The values sent
/// in a frame use the amplitudes from before that frame's motion is added.
/// </summary>
public sealed class Wobble : Component
{
    /// <summary>Shader value names.</summary>
    public const string WobbleXName = "_WobbleX", WobbleZName = "_WobbleZ";

    /// <summary>The renderer on the same object, looked up before the first frame.</summary>
    public Renderer? rend;

    /// <summary>World position at the end of the previous frame.</summary>
    public Vector3 lastPos;

    /// <summary>(<see cref="lastPos"/> − current position) / frame time: the velocity reversed.</summary>
    public Vector3 velocity;

    /// <summary>World Euler angles at the end of the previous frame.</summary>
    public Vector3 lastRot;

    /// <summary>Current world Euler angles − <see cref="lastRot"/>, degrees per frame.</summary>
    public Vector3 angularVelocity;

    /// <summary>Largest amount added to a wobble in one frame, and the gain applied to motion.</summary>
    public float MaxWobble = 0.03f;

    /// <summary>Oscillation frequency, cycles per second.</summary>
    public float WobbleSpeed = 1f;

    /// <summary>How fast the wobble dies away.</summary>
    public float Recovery = 1f;

    /// <summary>Values sent to the shader this frame.</summary>
    public float wobbleAmountX, wobbleAmountZ;

    /// <summary>Current oscillation amplitudes.</summary>
    public float wobbleAmountToAddX, wobbleAmountToAddZ;

    /// <summary>2π × <see cref="WobbleSpeed"/>.</summary>
    public float pulse;

    /// <summary>Running time in seconds used for the sine.</summary>
    public float time = 0.5f;

    protected override void OnFirstFrame() => rend = Get<Renderer>();

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        time += dt;
        wobbleAmountToAddX = MathEx.Lerp(wobbleAmountToAddX, 0f, dt * Recovery);
        wobbleAmountToAddZ = MathEx.Lerp(wobbleAmountToAddZ, 0f, dt * Recovery);

        pulse = 2f * MathF.PI * WobbleSpeed;
        float wave = MathF.Sin(pulse * time);
        wobbleAmountX = wobbleAmountToAddX * wave;
        wobbleAmountZ = wobbleAmountToAddZ * wave;

        if (rend.IsAlive())
        {
            var material = rend.OwnMaterial;
            material.SetFloat(WobbleXName, wobbleAmountX);
            material.SetFloat(WobbleZName, wobbleAmountZ);
        }

        var position = Transform.Position;
        var euler = Transform.EulerAngles;
        // A frozen frame (no game time) measures no motion rather than dividing by zero: the amplitudes
        // would otherwise turn into NaN and never recover.
        velocity = dt > 0f ? (lastPos - position) / dt : Vector3.Zero;
        angularVelocity = euler - lastRot;

        wobbleAmountToAddX += Math.Clamp((velocity.X + angularVelocity.Z * 0.2f) * MaxWobble, -MaxWobble, MaxWobble);
        wobbleAmountToAddZ += Math.Clamp((velocity.Z + angularVelocity.X * 0.2f) * MaxWobble, -MaxWobble, MaxWobble);

        lastPos = position;
        lastRot = euler;
    }
}
