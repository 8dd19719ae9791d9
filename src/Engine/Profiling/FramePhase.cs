namespace Engine.Profiling;

/// <summary>The parts of a frame that the profiler times separately, in frame order.</summary>
public enum FramePhase
{
    /// <summary>Physics steps with their handlers and trigger reports.</summary>
    Physics,

    /// <summary>Input sampling and the systems' input hooks (camera poses, pointer routing).</summary>
    Input,

    /// <summary>First-frame, per-frame and after-frame handlers.</summary>
    Handlers,

    /// <summary>Due delayed calls and timed routines (the frame's and the end-of-frame ones), destructions and scene loads.</summary>
    Routines,

    /// <summary>Immediate-mode GUI and debug-shape collection, UI layout and its draw list.</summary>
    Ui,

    /// <summary>The scene's draw list and the back end's submission of the whole picture.</summary>
    SceneDrawing,

    /// <summary>Handing the finished frame to the display (without any frame cap's wait).</summary>
    Present,
}
