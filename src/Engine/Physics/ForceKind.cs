namespace Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> interprets its vector.</summary>
public enum ForceKind
{
    /// <summary>A force in newtons, applied over the next physics step (scaled by the step and divided by mass).</summary>
    Force,

    /// <summary>An acceleration in m/s², applied over the next step regardless of mass.</summary>
    Acceleration,

    /// <summary>An instant impulse in N·s, divided by mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity in m/s, regardless of mass.</summary>
    VelocityChange,
}
