using Engine.Input;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Storage;
using Engine.Timing;

namespace Engine.Core;

/// <summary>
/// One running game: the scene objects, the clock, the services, and the frame loop. Everything on it
/// runs on the thread that created it (the main thread). A frame, driven by <see cref="RunFrame"/>:
/// <list type="number">
/// <item>physics steps (0.02 s each) to catch up with game time; each step runs the first-frame handlers still
/// pending (also those of components created by an earlier step), then the physics-step handlers, the simulation
/// and the trigger reports;</item>
/// <item>input sampling, then systems' input hooks (UI routing);</item>
/// <item>first-frame handlers of components that have not had theirs (those created since the last step);</item>
/// <item>per-frame handlers;</item>
/// <item>due delayed calls, then routines waiting for a frame or for seconds (delayed calls always come first);</item>
/// <item>after-frame handlers;</item>
/// <item>drawing: debug shapes are collected (while shown), then immediate-mode GUI labels, then systems draw
/// (the desktop renderer draws the debug shapes with the 3D scene, then the screen-space canvases and the GUI
/// labels over them);</item>
/// <item>routines waiting for the end of the frame, then systems' frame-end hooks (capture);</item>
/// <item>deferred and due delayed destructions, then a requested scene load.</item>
/// </list>
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic]
    private static World? _current;

    private readonly List<SceneObject> _roots = new();
    private readonly List<EngineObject> _pendingDestroy = new();
    private readonly List<(EngineObject Target, double Due)> _delayedDestroy = new();
    private readonly List<IWorldSystem> _systems = new();
    private readonly Dictionary<Type, object> _services = new();
    private IWorldSystem[] _systemSnapshot = Array.Empty<IWorldSystem>();
    private string? _requestedScene;
    private bool _quitting;

    /// <summary>Creates a world and makes it <see cref="Current"/> on the calling thread.</summary>
    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new EngineLog();
        Time = new GameTime { FixedDeltaTime = options.FixedStep };
        Random = new EngineRandom(options.Seed);
        Store = options.Store ?? new MemoryStore();
        Platform = options.Platform ?? new PlatformInfo();
        Input = new InputState();
        Routines = new RoutineScheduler(Time, Log);
        Scheduler = new CallScheduler(Time, Log);
        Lifecycle = new ComponentLifecycle(this, Log);
        Templates = new TemplateRegistry(this);
        Scenes = new SceneRegistry();
        Physics = new PhysicsWorld(this);
        Debug = new DebugDraw();
        Gui = new ImmediateGui();
        _current = this;
    }

    /// <summary>The world most recently created or made current on this thread; what static accessors use.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is current on this thread.");

    /// <summary>The current world of this thread, or null.</summary>
    public static World? CurrentOrNull => _current;

    /// <summary>The game clock, advanced at the start of each <see cref="RunFrame"/>; seconds of game time.</summary>
    public GameTime Time { get; }

    /// <summary>The engine generator, seeded from the options; main thread only.</summary>
    public EngineRandom Random { get; }

    /// <summary>The engine log; safe from any thread.</summary>
    public EngineLog Log { get; }

    /// <summary>The persistent store; set it before the scene loads (the app swaps in the save file). Main thread only.</summary>
    public IKeyValueStore Store { get; set; }

    /// <summary>Device and application facts.</summary>
    public PlatformInfo Platform { get; }

    /// <summary>This frame's input, sampled after the physics steps.</summary>
    public InputState Input { get; }

    /// <summary>Timed routines of every component.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>Delayed and repeating calls by name.</summary>
    public CallScheduler Scheduler { get; }

    /// <summary>Object templates loadable by name, filled at start-up.</summary>
    public TemplateRegistry Templates { get; }

    /// <summary>Scenes loadable by name, filled at start-up.</summary>
    public SceneRegistry Scenes { get; }

    /// <summary>Bodies, colliders and trigger reports, stepped in the first phase of each frame.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>Debug shapes of the current frame.</summary>
    public DebugDraw Debug { get; }

    /// <summary>Immediate-mode GUI of the current frame.</summary>
    public ImmediateGui Gui { get; }

    /// <summary>Times the phases of each frame when set (hosts set one for --profile and the overlay); null costs nothing.</summary>
    public Engine.Profiling.FrameProfiler? Profiler { get; set; }

    /// <summary>Name of the scene last built, or null before the first load.</summary>
    public string? ActiveSceneName { get; private set; }

    /// <summary>True once <see cref="Quit"/> has run.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>Raised after the old scene's objects are destroyed and before the next one is built, with the old scene's name.</summary>
    public event Action<string>? SceneUnloaded;

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Root objects (those without a parent), in creation order, templates excluded.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal ComponentLifecycle Lifecycle { get; }

    /// <summary>Makes this world the one static accessors see on the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Registers a service object by its type, replacing any earlier one.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>The service registered for T, or null.</summary>
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Adds a frame system; it takes part from the next phase on.</summary>
    public void AddSystem(IWorldSystem system)
    {
        _systems.Add(system);
        _systemSnapshot = _systems.OrderBy(s => s.Order).ToArray();
    }

    /// <summary>The first added system of kind T, or null.</summary>
    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        // A plain loop: the back end looks systems up every frame, and a query would allocate each time.
        for (int i = 0; i < _systems.Count; i++)
        {
            if (_systems[i] is T system) return system;
        }
        return null;
    }

    /// <summary>Creates an active, empty object, at the root or under <paramref name="parent"/> (local pose zero).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        bool template = parent?.SceneObject.IsTemplate ?? false;
        var obj = new SceneObject(this, name, template);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, keepWorldPose: false);
        }
        else
        {
            OnRootStatusMaybeChanged(obj);
            obj.RefreshActivation(false);
        }
        return obj;
    }

    /// <summary>
    /// Creates the root of a template tree: never active, never in a scene, found by no look-up.
    /// Objects created under it are part of the template. Copy it with <see cref="Instantiate(SceneObject, Transform?)"/>.
    /// </summary>
    public SceneObject CreateTemplate(string name) => new(this, name, isTemplate: true);

    /// <summary>
    /// Copies <paramref name="source"/> (a template or a live object) with its subtree, components and
    /// field values; references inside the tree are remapped to the copies. The copy is placed under
    /// <paramref name="parent"/> with the source's local pose, or at the root with the source's world pose.
    /// Creation and enable handlers of the copy run during the call if it is active.
    /// </summary>
    public SceneObject Instantiate(SceneObject source, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.IsDestroyed) throw new ArgumentException("Cannot copy a destroyed object.", nameof(source));
        var copy = ObjectCloner.Clone(this, source, parent);
        if (parent is null && source.Transform.Parent is not null)
        {
            // A copy of a child taken to the root stays where the child is in the world.
            copy.Transform.LocalScale = source.Transform.LossyScale;
            copy.Transform.SetPositionAndRotation(source.Transform.Position, source.Transform.Rotation);
        }
        Unsuspend(copy);
        if (parent is null) OnRootStatusMaybeChanged(copy);
        copy.RefreshActivation(false);
        return copy;
    }

    /// <summary>Copies <paramref name="source"/> and places the copy at a world pose.</summary>
    public SceneObject Instantiate(SceneObject source, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.IsDestroyed) throw new ArgumentException("Cannot copy a destroyed object.", nameof(source));
        var copy = ObjectCloner.Clone(this, source, parent);
        copy.Transform.SetPositionAndRotation(position, rotation);
        Unsuspend(copy);
        if (parent is null) OnRootStatusMaybeChanged(copy);
        copy.RefreshActivation(false);
        return copy;
    }

    /// <summary>
    /// Destroys an object (with its subtree) or a component at the end of this frame, or after
    /// <paramref name="delaySeconds"/> of game time (then at the end of the frame in which the delay runs out).
    /// It gets no further per-frame calls once the destruction is pending: at once without a delay, when the
    /// delay runs out with one.
    /// </summary>
    public void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        if (delaySeconds > 0f)
        {
            _delayedDestroy.Add((target, Time.Now + delaySeconds));
            return;
        }
        if (target.IsDestroyPending) return;
        MarkPending(target);
        _pendingDestroy.Add(target);
    }

    /// <summary>Destroys at once, running disable and destruction handlers now. For scene teardown and tools.</summary>
    public void DestroyNow(EngineObject? target)
    {
        switch (target)
        {
            case null:
                return;
            case SceneObject so:
                DestroyObjectNow(so);
                break;
            case Component c:
                DestroyComponentNow(c);
                break;
        }
    }

    /// <summary>First active object named <paramref name="name"/>, searching roots in order, depth first.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var r in _roots)
        {
            if (r.Membership == SceneMembership.Hidden) continue;
            var found = FindIn(r, o => o.ActiveInHierarchy && o.Name == name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>First active object tagged <paramref name="tag"/>.</summary>
    public SceneObject? FindObjectWithTag(string tag)
    {
        foreach (var r in _roots)
        {
            if (r.Membership == SceneMembership.Hidden) continue;
            var found = FindIn(r, o => o.ActiveInHierarchy && o.Tag == tag);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every active object tagged <paramref name="tag"/>.</summary>
    public List<SceneObject> FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var r in _roots)
        {
            if (r.Membership == SceneMembership.Hidden) continue;
            CollectObjects(r, list, o => o.ActiveInHierarchy && o.Tag == tag);
        }
        return list;
    }

    /// <summary>
    /// Every component of kind T in the loaded scene (objects surviving loads included, hidden ones not),
    /// disabled components included; objects inactive in the hierarchy are skipped unless asked.
    /// </summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots)
        {
            if (r.Membership == SceneMembership.Hidden) continue;
            r.CollectInChildren(list, includeInactive);
        }
        return list;
    }

    /// <summary>First component of kind T in the loaded scene on an active object.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var r in _roots)
        {
            if (r.Membership == SceneMembership.Hidden) continue;
            var c = r.GetInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Asks for the scene <paramref name="name"/> to be loaded at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        _requestedScene = name;
    }

    /// <summary>Unloads the current scene and builds <paramref name="name"/> at once (start-up and tests).</summary>
    public void LoadSceneNow(string name)
    {
        var build = Scenes.Get(name) ?? throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        if (ActiveSceneName is not null)
        {
            DestroyRoots(static r => r.Membership == SceneMembership.Scene);
            SceneUnloaded?.Invoke(ActiveSceneName);
        }
        ActiveSceneName = name;
        build(this);
        foreach (var s in _systemSnapshot)
        {
            try
            {
                s.OnSceneLoaded(this, name);
            }
            catch (Exception ex)
            {
                Log.Error($"System {s.GetType().Name} failed after loading scene '{name}': {ex}");
            }
        }
        SceneLoaded?.Invoke(name);
    }

    /// <summary>Runs one frame whose real length is <paramref name="realDeltaSeconds"/> (see the class summary for the phases).</summary>
    public void RunFrame(float realDeltaSeconds)
    {
        if (HasQuit) return;
        _current = this;
        if (Paused)
        {
            RunPausedFrame(realDeltaSeconds);
            return;
        }
        var profiler = Profiler;
        profiler?.BeginFrame();
        long mark = profiler is null ? 0 : Engine.Profiling.FrameProfiler.Now;
        Time.BeginFrame(realDeltaSeconds);

        // 1. Physics steps to catch up with game time.
        float step = Time.FixedDeltaTime;
        while (Time.FixedNow + step <= Time.Now + 1e-9)
        {
            Time.FixedNow += step;
            Time.InPhysicsStep = true;
            try
            {
                // A component created with the scene, or by the previous step, gets this step too.
                Lifecycle.RunFirstFrame();
                Lifecycle.RunPhysicsStep();
                Physics.Step(step);
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }
        mark = Lap(profiler, Engine.Profiling.FramePhase.Physics, mark);

        // 2. Input.
        Input.Sample(Time.Now);
        RunSystems(SystemPhase.AfterInput);
        mark = Lap(profiler, Engine.Profiling.FramePhase.Input, mark);

        // 3-6. Handlers, calls and routines.
        Lifecycle.RunFirstFrame();
        Lifecycle.RunFrame();
        mark = Lap(profiler, Engine.Profiling.FramePhase.Handlers, mark);
        Scheduler.RunDue();
        Routines.RunFramePhase();
        mark = Lap(profiler, Engine.Profiling.FramePhase.Routines, mark);
        Lifecycle.RunAfterFrame();
        mark = Lap(profiler, Engine.Profiling.FramePhase.Handlers, mark);

        // 7. Drawing.
        Debug.Clear();
        if (Debug.Visible) Lifecycle.RunDebugDraw(Debug);
        Gui.Clear();
        Lifecycle.RunImmediateGui(Gui);
        mark = Lap(profiler, Engine.Profiling.FramePhase.Ui, mark);
        RunSystems(SystemPhase.Draw);
        if (profiler is not null) mark = Engine.Profiling.FrameProfiler.Now;

        // 8. End of frame.
        Routines.RunFrameEndPhase();
        RunSystems(SystemPhase.FrameEnd);

        // 9. Destructions and scene load.
        FlushDestroys();
        if (_requestedScene is { } next)
        {
            _requestedScene = null;
            LoadSceneNow(next);
        }
        Lap(profiler, Engine.Profiling.FramePhase.Routines, mark);
    }

    private static long Lap(Engine.Profiling.FrameProfiler? profiler, Engine.Profiling.FramePhase phase, long mark)
    {
        if (profiler is null) return 0;
        long now = Engine.Profiling.FrameProfiler.Now;
        profiler.AddSince(phase, mark);
        return now;
    }

    /// <summary>
    /// Ends the game: quit handlers run, then every object (surviving and hidden ones too) is destroyed
    /// with its handlers. Runs once; later calls do nothing.
    /// </summary>
    public void Quit()
    {
        if (HasQuit || _quitting) return;
        _quitting = true;
        _current = this;
        Lifecycle.RunQuit();
        DestroyRoots(static _ => true);
        if (ActiveSceneName is not null) SceneUnloaded?.Invoke(ActiveSceneName);
        HasQuit = true;
    }

    /// <summary>Quits the world if it has not quit yet (see <see cref="Quit"/>), then joins its worker pool's threads and closes its store; call on the main thread once the loop has stopped.</summary>
    public void Dispose()
    {
        Quit();
        GetService<Threading.WorkerPool>()?.Dispose();
        (Store as IDisposable)?.Dispose();
        if (ReferenceEquals(_current, this)) _current = null;
    }

    internal SceneObject CreateDetached(string name)
    {
        var obj = new SceneObject(this, name, isTemplate: false) { Suspended = true };
        return obj;
    }

    internal void OnRootStatusMaybeChanged(SceneObject obj)
    {
        bool shouldBeRoot = obj.Transform.Parent is null && !obj.IsTemplate && !obj.IsDestroyed && !obj.Suspended;
        if (shouldBeRoot && !obj.InRoots)
        {
            obj.InRoots = true;
            _roots.Add(obj);
        }
        else if (!shouldBeRoot && obj.InRoots)
        {
            obj.InRoots = false;
            _roots.Remove(obj);
        }
    }

    internal void NotifyTrigger(Component c, Collider other, bool entered) => Lifecycle.NotifyTrigger(c, other, entered);

    private void Unsuspend(SceneObject root)
    {
        root.Suspended = false;
        foreach (var child in root.Transform.Children) Unsuspend(child.SceneObject);
    }

    private static void MarkPending(EngineObject target)
    {
        target.IsDestroyPending = true;
        if (target is SceneObject so)
        {
            foreach (var c in so.Components) c.IsDestroyPending = true;
            foreach (var child in so.Transform.Children) MarkPending(child.SceneObject);
        }
    }

    private void FlushDestroys()
    {
        if (_delayedDestroy.Count > 0)
        {
            double now = Time.Now + GameTime.DueTolerance;
            for (int i = 0; i < _delayedDestroy.Count; i++)
            {
                var (target, due) = _delayedDestroy[i];
                if (due <= now && !target.IsDestroyed && !target.IsDestroyPending)
                {
                    MarkPending(target);
                    _pendingDestroy.Add(target);
                }
            }
            _delayedDestroy.RemoveAll(d => d.Due <= now || d.Target.IsDestroyed);
        }
        // Destruction handlers may ask for more destructions; those run in this same pass.
        for (int i = 0; i < _pendingDestroy.Count; i++) DestroyNow(_pendingDestroy[i]);
        _pendingDestroy.Clear();
    }

    /// <summary>
    /// Destroys the matching roots at once. Destruction handlers that create objects (an effect on the
    /// way out) would leave them behind, so passes repeat until none match, a few times at most.
    /// </summary>
    private void DestroyRoots(Func<SceneObject, bool> match)
    {
        for (int pass = 0; pass < 8; pass++)
        {
            var doomed = _roots.Where(match).ToArray();
            if (doomed.Length == 0) return;
            foreach (var r in doomed) DestroyObjectNow(r);
        }
        Log.Warning("Destruction handlers kept creating objects during teardown; the last ones were left.");
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        Lifecycle.DisableForDestroy(c);
        Lifecycle.FinishDestroy(c);
        c.SceneObject.RemoveComponent(c);
    }

    private void DestroyObjectNow(SceneObject root)
    {
        if (root.IsDestroyed) return;
        var subtree = new List<SceneObject>();
        CollectObjects(root, subtree, static _ => true);
        foreach (var o in subtree)
        {
            o.IsDestroyPending = true;
            o.TearingDown = true;
        }
        foreach (var o in subtree)
        {
            foreach (var c in o.Components.ToArray()) Lifecycle.DisableForDestroy(c);
        }
        foreach (var o in subtree)
        {
            o.ForceInactiveForDestroy();
            foreach (var c in o.Components.ToArray()) Lifecycle.FinishDestroy(c);
        }
        foreach (var o in subtree) o.IsDestroyed = true;
        root.Transform.Parent?.DetachChildForDestroy(root.Transform);
        OnRootStatusMaybeChanged(root);
    }

    private static SceneObject? FindIn(SceneObject o, Func<SceneObject, bool> match)
    {
        if (o.IsDestroyed) return null;
        if (match(o)) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindIn(c.SceneObject, match);
            if (f is not null) return f;
        }
        return null;
    }

    private static void CollectObjects(SceneObject o, List<SceneObject> list, Func<SceneObject, bool> match)
    {
        if (o.IsDestroyed) return;
        if (match(o)) list.Add(o);
        foreach (var c in o.Transform.Children) CollectObjects(c.SceneObject, list, match);
    }

    /// <summary>Calls every system's hook of one phase; a system that throws is logged and the frame goes on.</summary>
    private void RunSystems(SystemPhase phase)
    {
        foreach (var s in _systemSnapshot)
        {
            try
            {
                switch (phase)
                {
                    case SystemPhase.AfterInput: s.OnAfterInput(this); break;
                    case SystemPhase.Draw when Profiler is { } profiler:
                        long start = Engine.Profiling.FrameProfiler.Now;
                        s.OnDraw(this);
                        profiler.AddSince(s.DrawPhase, start);
                        break;
                    case SystemPhase.Draw: s.OnDraw(this); break;
                    case SystemPhase.FrameEnd: s.OnFrameEnd(this); break;
                    case SystemPhase.PausedInput: s.OnPausedInput(this); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"System {s.GetType().Name} failed in its {phase} hook: {ex}");
            }
        }
    }

    private enum SystemPhase
    {
        AfterInput,
        Draw,
        FrameEnd,
        PausedInput,
    }
}
