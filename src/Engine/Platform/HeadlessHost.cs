using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// Runs a world without a window: loads the scene, then runs frames of a fixed length
/// (<see cref="RunSettings.FixedDt"/>, default <see cref="RunSettings.DefaultHeadlessDt"/>) on the calling
/// thread until the frame limit, the game-time limit, or the world quitting, whichever comes first.
/// With neither limit set a run stops after <see cref="RunSettings.DefaultHeadlessFrames"/> frames.
/// The world is left running (not quit) so the caller can read its end state.
/// </summary>
public static class HeadlessHost
{
    /// <summary>Loads <paramref name="sceneName"/> at once and runs the frame loop; returns when a limit is reached.</summary>
    public static RunResult Run(World world, RunSettings settings, string sceneName)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);

        float dt = settings.FixedDt ?? RunSettings.DefaultHeadlessDt;
        if (!(dt > 0f) || float.IsInfinity(dt)) throw new ArgumentOutOfRangeException(nameof(settings), dt, "The frame time must be a positive number of seconds.");

        int? frameLimit = settings.Frames;
        if (frameLimit is null && settings.Seconds is null) frameLimit = RunSettings.DefaultHeadlessFrames;

        world.MakeCurrent();
        if (settings.Profile) world.Profiler ??= new Engine.Profiling.FrameProfiler(keepAll: true);
        world.LoadSceneNow(sceneName);

        int frames = 0;
        double start = world.Time.Now;
        while (!world.HasQuit)
        {
            if (frameLimit is { } limit && frames >= limit) break;
            if (settings.Seconds is { } seconds && world.Time.Now - start >= seconds - 1e-9) break;
            world.RunFrame(dt);
            frames++;
        }
        world.Profiler?.Flush();
        return new RunResult(frames, world.Time.Now, null, world.HasQuit);
    }
}
