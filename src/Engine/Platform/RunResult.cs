namespace Engine.Platform;

/// <summary>What a host reports once its frame loop has ended.</summary>
/// <param name="Frames">Frames the host ran.</param>
/// <param name="GameTime">Game time at the end, in seconds.</param>
/// <param name="MedianFps">Median frames per second over the run, measured by windowed hosts; null for headless runs.</param>
/// <param name="QuitRequested">True when the loop ended because the world quit (or the window was closed) rather than at a limit.</param>
public sealed record RunResult(int Frames, double GameTime, double? MedianFps, bool QuitRequested);
