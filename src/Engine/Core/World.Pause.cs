namespace Engine.Core;

public sealed partial class World
{
    private bool _paused;

    /// <summary>
    /// While true the scene stands still: frames still sample input and draw (the last picture stays on
    /// screen, with immediate-mode GUI and debug shapes as last collected), but no physics step, handler,
    /// delayed call or routine of any component runs, systems get <see cref="IWorldSystem.OnPausedInput"/>
    /// instead of <see cref="IWorldSystem.OnAfterInput"/> (so no button is clicked), and game time does not
    /// advance; real time does. Independent of <see cref="Timing.GameTime.TimeScale"/>: a time scale of 0
    /// freezes game time but handlers keep running, a pause stops them. Main thread only.
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            PausedChanged?.Invoke(value);
        }
    }

    /// <summary>Raised when <see cref="Paused"/> changes, with the new value, on the thread that changed it.</summary>
    public event Action<bool>? PausedChanged;

    private void RunPausedFrame(float realDeltaSeconds)
    {
        // Still a frame of its own in the profile: its drawing and present must not pile into the frame before.
        Profiler?.BeginFrame();
        Time.BeginPausedFrame(realDeltaSeconds);
        Input.Sample(Time.Now);
        RunSystems(SystemPhase.PausedInput);
        RunSystems(SystemPhase.Draw);
        RunSystems(SystemPhase.FrameEnd);
    }
}
