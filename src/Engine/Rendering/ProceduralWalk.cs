using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Animates a simple jointed figure from its <see cref="Animator"/> (on the same object or a parent):
/// legs and arms swing and the body bobs in proportion to the float parameter named
/// <see cref="SpeedParameter"/> (0 stands still, 1 full stride), on the animator's clock so its playback
/// speed applies. While the bool parameter named <see cref="SwimParameter"/> is true the limbs make a
/// swimming stroke instead. Limb references are optional; each turns about its own local x axis from the
/// rest rotation it had at the component's first frame (so the references may be set right after the
/// component is added), and the body bobs about its local position of that moment.
/// </summary>
public sealed class ProceduralWalk : Component
{
    private Quaternion _leftLegRest = Quaternion.Identity, _rightLegRest = Quaternion.Identity;
    private Quaternion _leftArmRest = Quaternion.Identity, _rightArmRest = Quaternion.Identity;
    private Vector3 _bodyRest;
    private Animator? _animator;

    /// <summary>Left leg joint; swings about its local x.</summary>
    public Transform? LeftLeg;
    /// <summary>Right leg joint; swings opposite the left leg.</summary>
    public Transform? RightLeg;
    /// <summary>Left arm joint; swings with the right leg.</summary>
    public Transform? LeftArm;
    /// <summary>Right arm joint; swings with the left leg.</summary>
    public Transform? RightArm;

    /// <summary>Bobs up and down with each step.</summary>
    public Transform? Body;

    /// <summary>Float parameter of the animator giving the stride (0 to 1; the absolute value is used).</summary>
    public string SpeedParameter = "Speed";

    /// <summary>Bool parameter that switches to the swimming stroke; null or empty never swims.</summary>
    public string? SwimParameter;

    /// <summary>Largest limb swing in degrees at full stride.</summary>
    public float SwingDegrees = 40f;

    /// <summary>Full walk cycles per second of animation time at full stride.</summary>
    public float CyclesPerSecond = 1.6f;

    /// <summary>Largest body bob in local units at full stride.</summary>
    public float BobHeight = 0.06f;

    private float _phase;
    private float _lastClock;

    /// <summary>Finds the animator on this object or a parent.</summary>
    protected internal override void OnCreated() => _animator = SceneObject.GetInParent<Animator>();

    /// <summary>Captures the rest rotations of the limbs and the rest position of the body.</summary>
    protected internal override void OnFirstFrame()
    {
        if (LeftLeg is not null) _leftLegRest = LeftLeg.LocalRotation;
        if (RightLeg is not null) _rightLegRest = RightLeg.LocalRotation;
        if (LeftArm is not null) _leftArmRest = LeftArm.LocalRotation;
        if (RightArm is not null) _rightArmRest = RightArm.LocalRotation;
        if (Body is not null) _bodyRest = Body.LocalPosition;
    }

    /// <summary>Poses the limbs and body from the animator's clock, after the per-frame handlers have set the parameters.</summary>
    protected internal override void OnAfterFrame()
    {
        if (_animator is null || !_animator.IsAlive()) _animator = SceneObject.GetInParent<Animator>();
        if (_animator is null) return;
        float clock = _animator.PlaybackTime;
        float dt = clock - _lastClock;
        _lastClock = clock;
        float stride = MathEx.Clamp01(MathF.Abs(_animator.GetFloat(SpeedParameter)));
        bool swim = !string.IsNullOrEmpty(SwimParameter) && _animator.GetBool(SwimParameter);
        // Idle figures still breathe slowly; moving ones step at a rate that grows with the stride.
        _phase += dt * CyclesPerSecond * (swim ? 0.8f : MathF.Max(stride, 0.15f)) * 2f * MathF.PI;
        float s = MathF.Sin(_phase);
        if (swim)
        {
            float kick = SwingDegrees * 0.5f * s;
            Pose(LeftLeg, _leftLegRest, kick);
            Pose(RightLeg, _rightLegRest, -kick);
            Pose(LeftArm, _leftArmRest, -90f + 60f * s);
            Pose(RightArm, _rightArmRest, -90f - 60f * s);
            if (Body is not null) Body.LocalPosition = _bodyRest + new Vector3(0f, BobHeight * 0.5f * MathF.Sin(_phase * 0.5f), 0f);
            return;
        }
        float swing = SwingDegrees * stride * s;
        Pose(LeftLeg, _leftLegRest, swing);
        Pose(RightLeg, _rightLegRest, -swing);
        Pose(LeftArm, _leftArmRest, -swing);
        Pose(RightArm, _rightArmRest, swing);
        if (Body is not null)
        {
            float bob = stride > 0f ? BobHeight * stride * MathF.Abs(MathF.Cos(_phase)) : BobHeight * 0.2f * (0.5f + 0.5f * s);
            Body.LocalPosition = _bodyRest + new Vector3(0f, bob, 0f);
        }
    }

    private static void Pose(Transform? limb, Quaternion rest, float degrees)
    {
        if (limb is null) return;
        limb.LocalRotation = rest * Quaternion.CreateFromAxisAngle(WorldAxis.Right, degrees * MathEx.Deg2Rad);
    }
}
