using Engine.Core;

namespace FishFlock;

/// <summary>
/// Owns the flock workers: a hidden component, outside every scene, on the object
/// "FishFlockThreadManager", created on the first <see cref="DoTask"/>. Every frame, after all per-frame
/// handlers (so each flock has already handed over this frame's inputs), it wakes each worker once. A scene
/// unload, the application quitting or its own destruction stops and forgets every worker.
/// <para>
/// The list <see cref="processes"/> is the only lock of the flock code: it guards list membership and
/// the signalling loop, and is never held during a pass. The manager belongs to the world of the main
/// thread that created it; each main thread (each world) gets its own.
/// </para>
/// </summary>
public sealed class ThreadManager : Component
{
    /// <summary>Name of the manager's scene object.</summary>
    public const string ObjectName = "FishFlockThreadManager";

    /// <summary>The manager's own scene object.</summary>
    [ThreadStatic]
    public static SceneObject? instance;

    /// <summary>The one manager of this main thread's world.</summary>
    [ThreadStatic]
    public static ThreadManager? singleton;

    /// <summary>The live workers; also the lock object.</summary>
    public readonly List<ThreadProcess> processes = new();

    private World? _subscribedWorld;

    /// <summary>Creates the manager in the current world unless one is alive there. Main thread.</summary>
    public static void SetupSingleton()
    {
        var world = World.Current;
        if (singleton.IsAlive() && ReferenceEquals(singleton.World, world)) return;

        instance = world.CreateObject(ObjectName);
        instance.HideFromScenes();
        singleton = instance.Add<ThreadManager>();

        // Workers hold their pool thread for as long as they run; with the pool's minimum at the processor
        // count they start at once instead of waiting for the pool to grow. The maximum is left as it is:
        // it is process-wide, and capping it at the processor count would let that many workers starve
        // every other work item, new workers included.
        int cpus = Environment.ProcessorCount;
        ThreadPool.GetMinThreads(out int minWorkers, out int minIo);
        ThreadPool.SetMinThreads(Math.Max(minWorkers, cpus), Math.Max(minIo, cpus));
    }

    /// <summary>Starts a worker that runs <paramref name="callback"/> once per frame signal and registers it. Main thread.</summary>
    public static ThreadProcess DoTask(Action callback)
    {
        SetupSingleton();
        var process = new ThreadProcess(callback);
        var manager = singleton!;
        lock (manager.processes)
        {
            manager.processes.Add(process);
        }
        return process;
    }

    /// <summary>Stops <paramref name="process"/> (it ends after its current pass and wait) and unregisters it. Main thread.</summary>
    public static void EndTask(ThreadProcess? process)
    {
        if (process is null) return;
        process.running = false;
        var manager = singleton;
        if (manager is null) return;
        lock (manager.processes)
        {
            manager.processes.Remove(process);
        }
    }

    /// <summary>Stops and unregisters every worker.</summary>
    public void Reset()
    {
        lock (processes)
        {
            foreach (var p in processes) p.running = false;
            processes.Clear();
        }
    }

    /// <summary>Number of registered workers.</summary>
    public int Count
    {
        get
        {
            lock (processes) return processes.Count;
        }
    }

    protected override void OnCreated()
    {
        _subscribedWorld = World;
        _subscribedWorld.SceneUnloaded += OnSceneUnloaded;
    }

    protected override void OnAfterFrame()
    {
        lock (processes)
        {
            foreach (var p in processes) p.AutoEvt?.Set();
        }
    }

    protected override void OnQuit() => Reset();

    protected override void OnDestroyed()
    {
        Reset();
        if (_subscribedWorld is not null) _subscribedWorld.SceneUnloaded -= OnSceneUnloaded;
        _subscribedWorld = null;
        if (ReferenceEquals(singleton, this))
        {
            singleton = null;
            instance = null;
        }
    }

    private void OnSceneUnloaded(string sceneName) => Reset();
}
