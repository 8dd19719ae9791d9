namespace Engine.Timing;

/// <summary>What a timed routine yields to pause. Yielding <c>null</c> waits for the next frame.</summary>
public abstract class Wait
{
    private Wait()
    {
    }

    /// <summary>Resume in the next frame's routine phase.</summary>
    public static Wait NextFrame { get; } = new NextFrameWait();

    /// <summary>Resume in the end-of-frame phase, after drawing: this frame's if it has not passed yet, else the next.</summary>
    public static Wait FrameEnd { get; } = new FrameEndWait();

    /// <summary>Resume in the routine phase of the first later frame at which <paramref name="seconds"/> of game time have passed.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    internal sealed class NextFrameWait : Wait
    {
    }

    internal sealed class FrameEndWait : Wait
    {
    }

    internal sealed class SecondsWait(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }
}
