/// <summary>The phase in which a <see cref="CameraFollowDriver"/> moves its camera.</summary>
public enum CameraFollowMode
{
    /// <summary>Every frame, with the frame time.</summary>
    PerFrame = 0,

    /// <summary>Every physics step, with the step length.</summary>
    PerPhysicsStep = 1,

    /// <summary>After every per-frame handler of the frame, with the frame time.</summary>
    AfterFrame = 2,
}
