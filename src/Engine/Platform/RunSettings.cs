namespace Engine.Platform;

/// <summary>
/// How one run of the game is driven: which back end, how long, where its files live and
/// what it leaves behind. Built once at start-up (usually from the command line) and read,
/// never changed, by the hosts while they run the world.
/// </summary>
public sealed record RunSettings
{
    /// <summary>Run without a window, at a fixed frame time (<see cref="FixedDt"/>).</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames have run; <c>null</c> for no frame limit.</summary>
    public int? Frames { get; init; }

    /// <summary>Stop once this many seconds of game time have passed; <c>null</c> for no time limit.</summary>
    public float? Seconds { get; init; }

    /// <summary>
    /// Frame time in seconds fed to every frame. <c>null</c> means the host's default:
    /// 1/60 s for the headless host, measured wall-clock time for a window.
    /// </summary>
    public float? FixedDt { get; init; }

    /// <summary>Folder holding the save, the log and the analytics file; <c>null</c> for the platform default.</summary>
    public string? DataDir { get; init; }

    /// <summary>Delete the save (and its journal files) before it is opened.</summary>
    public bool ResetSave { get; init; }

    /// <summary>Seed for the engine's random source; <c>null</c> to seed from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Script of input events played instead of live input; <c>null</c> for live input.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>PNG file written from the last drawn frame; <c>null</c> for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>JSON file describing the end state, written after the last frame; <c>null</c> for none.</summary>
    public string? SummaryPath { get; init; }

    /// <summary>A bot plays the game through the pointer (attract mode in a window, soak test headless).</summary>
    public bool Autoplay { get; init; }

    /// <summary>Print <c>save key=value</c> on standard output after each durable write of the store.</summary>
    public bool TraceSaves { get; init; }

    /// <summary>Window client width in pixels (portrait by default).</summary>
    public int WindowWidth { get; init; } = DefaultWindowWidth;

    /// <summary>Window client height in pixels.</summary>
    public int WindowHeight { get; init; } = DefaultWindowHeight;

    /// <summary>
    /// True when the window size was asked for explicitly (the command line's --window): the size and
    /// full-screen state kept from earlier runs are then neither used nor overwritten.
    /// </summary>
    public bool WindowSizeGiven { get; init; }

    /// <summary>Add the developer tools to the scene.</summary>
    public bool Dev { get; init; }

    /// <summary>Name of the scene to load at start-up; <c>null</c> for the game's default scene.</summary>
    public string? Scene { get; init; }

    /// <summary>
    /// Samples per pixel of the 3D scene in a window (0 off, 2 or 4); <c>null</c> lets the desktop back end
    /// choose from the GL renderer (off on a software rasteriser).
    /// </summary>
    public int? Msaa { get; init; }

    /// <summary>Run without a frame cap and add per-phase frame times and draw counts to the summary.</summary>
    public bool Profile { get; init; }

    /// <summary>Default window width: portrait, the 750 × 1334 reference canvas at 60 %.</summary>
    public const int DefaultWindowWidth = 450;

    /// <summary>Default window height, paired with <see cref="DefaultWindowWidth"/>.</summary>
    public const int DefaultWindowHeight = 800;

    /// <summary>Frame time the headless host uses when <see cref="FixedDt"/> is not set, in seconds.</summary>
    public const float DefaultHeadlessDt = 1f / 60f;

    /// <summary>Frames a headless run stops after when neither <see cref="Frames"/> nor <see cref="Seconds"/> is set.</summary>
    public const int DefaultHeadlessFrames = 600;
}
