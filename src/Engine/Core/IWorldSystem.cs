namespace Engine.Core;

/// <summary>
/// An engine service that takes part in the frame without being a component (UI event routing,
/// renderers, capture). Systems are called in ascending <see cref="Order"/>, then in the order added.
/// Main thread only.
/// </summary>
public interface IWorldSystem
{
    /// <summary>Position among systems; lower runs first.</summary>
    int Order => 0;

    /// <summary>The profiler phase its drawing hook counts toward.</summary>
    Engine.Profiling.FramePhase DrawPhase => Engine.Profiling.FramePhase.SceneDrawing;

    /// <summary>Called in the input phase, right after input has been sampled and before first-frame handlers.</summary>
    void OnAfterInput(World world)
    {
    }

    /// <summary>Called in the drawing phase, after immediate-mode GUI and debug shapes have been collected.</summary>
    void OnDraw(World world)
    {
    }

    /// <summary>Called after end-of-frame routines, before deferred destructions (screen capture happens here).</summary>
    void OnFrameEnd(World world)
    {
    }

    /// <summary>
    /// Called instead of <see cref="OnAfterInput"/> in a paused frame, right after input has been sampled
    /// (see <see cref="World.Paused"/>); the one place that may end the pause.
    /// </summary>
    void OnPausedInput(World world)
    {
    }

    /// <summary>Called after a scene has been built.</summary>
    void OnSceneLoaded(World world, string sceneName)
    {
    }
}
