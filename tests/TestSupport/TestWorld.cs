using Engine.Core;
using Engine.Logging;
using Engine.Storage;

namespace TestSupport;

/// <summary>
/// A headless world for tests: fixed frame time (1/60 s unless given), seeded generator, in-memory
/// store, a log that keeps quiet on the console. Dispose it at the end of the test.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(float frameTime = 1f / 60f, int seed = 1, MemoryStore? store = null, PlatformInfo? platform = null)
    {
        FrameTime = frameTime;
        Store = store ?? new MemoryStore();
        Log = new EngineLog { ConsoleEnabled = false };
        Input = new ScriptedInput();
        World = new World(new WorldOptions { Seed = seed, Store = Store, Log = Log, Platform = platform });
        World.Input.Source = Input;
    }

    public World World { get; }

    public MemoryStore Store { get; }

    public EngineLog Log { get; }

    /// <summary>Input the test sets before stepping.</summary>
    public ScriptedInput Input { get; }

    /// <summary>Real seconds per frame.</summary>
    public float FrameTime { get; set; }

    /// <summary>Errors logged so far.</summary>
    public IReadOnlyList<LogEntry> Errors => Log.Recent(LogLevel.Error);

    /// <summary>Creates an active object at the root or under <paramref name="parent"/>.</summary>
    public SceneObject Create(string name, SceneObject? parent = null) => World.CreateObject(name, parent?.Transform);

    /// <summary>Creates an object with a new component of kind T.</summary>
    public T Create<T>(string name, SceneObject? parent = null) where T : Component, new() => Create(name, parent).Add<T>();

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameTime"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.RunFrame(FrameTime);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed; refuses when time is frozen.</summary>
    public void StepSeconds(double seconds)
    {
        if (seconds > 0 && (FrameTime <= 0f || World.Time.TimeScale <= 0f))
        {
            throw new InvalidOperationException("Game time does not advance (frame time or time scale is zero); step frames instead.");
        }
        double end = World.Time.Now + seconds - 1e-9;
        while (World.Time.Now < end) World.RunFrame(FrameTime);
    }

    /// <summary>Runs frames of exactly one physics step each (0.02 s) for <paramref name="steps"/> steps.</summary>
    public void StepPhysics(int steps = 1)
    {
        float saved = FrameTime;
        FrameTime = World.Time.FixedDeltaTime;
        try
        {
            Step(steps);
        }
        finally
        {
            FrameTime = saved;
        }
    }

    public void Dispose() => World.Dispose();
}
