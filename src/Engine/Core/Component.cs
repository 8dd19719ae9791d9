using System.Collections;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Timing;

namespace Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. Override the handlers you need; the world calls each one
/// on the main thread in the frame order documented on <see cref="World"/>:
/// <see cref="OnCreated"/> once when the object is first active in the hierarchy,
/// <see cref="OnEnabled"/>/<see cref="OnDisabled"/> each time the component becomes or stops being active and enabled,
/// <see cref="OnFirstFrame"/> once before the first <see cref="OnFrame"/>,
/// <see cref="OnFrame"/> and <see cref="OnAfterFrame"/> every frame, <see cref="OnPhysicsStep"/> every fixed step,
/// the trigger handlers after each step, and <see cref="OnDestroyed"/> once, only if <see cref="OnCreated"/> ran.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;
    internal bool EnabledNotified;
    internal HandlerMask Handlers;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    /// <summary>The transform of <see cref="SceneObject"/>.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The world the component lives in.</summary>
    public World World => SceneObject.World;

    /// <summary>Game time of the world, in seconds.</summary>
    public GameTime Time => World.Time;

    /// <summary>The world's log.</summary>
    public EngineLog Log => World.Log;

    /// <summary>Where the component is in its life, from attachment to destruction; set by the engine only.</summary>
    public ComponentState State { get; internal set; } = ComponentState.Attached;

    /// <summary>
    /// Whether the component wants calls. Changing it on an active object runs <see cref="OnEnabled"/> or
    /// <see cref="OnDisabled"/> at once.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _sceneObject?.World.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>True when enabled, alive, and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled =>
        _enabled && !IsDestroyed && _sceneObject is not null && _sceneObject.ActiveInHierarchy && !_sceneObject.IsTemplate;

    /// <summary>The object's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>The object's tag.</summary>
    public string Tag => SceneObject.Tag;

    internal void Bind(SceneObject owner) => _sceneObject = owner;

    internal void ResetForClone(SceneObject owner)
    {
        _sceneObject = owner;
        State = ComponentState.Attached;
        EnabledNotified = false;
        IsDestroyed = false;
        IsDestroyPending = false;
        OnClonedInternal();
    }

    /// <summary>Clears engine-side runtime state that must not be shared with the original after a copy.</summary>
    internal virtual void OnClonedInternal()
    {
    }

    /// <summary>Runs once, when the object is first active in the hierarchy (or at once if it already is).</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Runs each time the component becomes active and enabled.</summary>
    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>Runs each time the component stops being active and enabled (also just before destruction).</summary>
    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>
    /// Runs once, before the component's first <see cref="OnPhysicsStep"/> and its first <see cref="OnFrame"/>:
    /// just before the first physics step that follows its creation if that frame has one (so a component
    /// created with the scene gets every step of its first frame), otherwise in the frame's first-frame phase.
    /// </summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    /// <summary>Runs every frame while active and enabled, after input has been sampled.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Runs every frame after every <see cref="OnFrame"/> and after due routines and delayed calls.</summary>
    protected internal virtual void OnAfterFrame()
    {
    }

    /// <summary>
    /// Runs once per fixed physics step (0.02 s of game time), before the simulation of that step, always
    /// after <see cref="OnFirstFrame"/>. A component created before a step (with the scene, or by an earlier
    /// step of the same frame) takes part in it.
    /// </summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    /// <summary>Runs after a physics step when an overlap between a trigger and <paramref name="other"/> begins.</summary>
    protected internal virtual void OnTriggerEntered(Collider other)
    {
    }

    /// <summary>Runs after a physics step when an overlap between a trigger and <paramref name="other"/> ends.</summary>
    protected internal virtual void OnTriggerLeft(Collider other)
    {
    }

    /// <summary>Runs when the component is destroyed, only if <see cref="OnCreated"/> ran.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>Runs once when the application quits, before the scene is torn down.</summary>
    protected internal virtual void OnQuit()
    {
    }

    /// <summary>Runs in the drawing phase, after the UI, to lay out immediate-mode labels.</summary>
    protected internal virtual void OnImmediateGui(ImmediateGui gui)
    {
    }

    /// <summary>Runs in the drawing phase while debug shapes are shown, to add lines and wire shapes.</summary>
    protected internal virtual void OnDebugDraw(DebugDraw draw)
    {
    }

    /// <summary>
    /// Starts a timed routine. Its code runs at once, inside this call, up to its first wait; it then
    /// resumes in the frame's routine phase. Yield <c>null</c> to wait one frame, a <see cref="Wait"/>
    /// for seconds of game time or the end of the frame, another enumerator to run it to its end, or a
    /// <see cref="RoutineHandle"/> to wait for it. The routine stops when the object becomes inactive or
    /// the component is destroyed.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Stops a routine started by this component; a finished or stopped handle is ignored.</summary>
    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>
    /// Calls this component's own parameterless operation <paramref name="methodName"/> after
    /// <paramref name="delaySeconds"/> of game time. The name is resolved now: an unknown name throws.
    /// </summary>
    public ScheduledCall CallLater(string methodName, float delaySeconds) =>
        World.Scheduler.Schedule(this, methodName, delaySeconds, period: 0f);

    /// <summary>
    /// Calls this component's own parameterless operation <paramref name="methodName"/> after
    /// <paramref name="firstDelaySeconds"/>, then every <paramref name="periodSeconds"/> (must be positive).
    /// </summary>
    public ScheduledCall CallRepeating(string methodName, float firstDelaySeconds, float periodSeconds)
    {
        if (periodSeconds <= 0f) throw new ArgumentOutOfRangeException(nameof(periodSeconds), "A repeating call needs a positive period.");
        return World.Scheduler.Schedule(this, methodName, firstDelaySeconds, periodSeconds);
    }

    /// <summary>Cancels this component's pending calls of <paramref name="methodName"/>, or all of them when it is null.</summary>
    public void CancelCalls(string? methodName = null) => World.Scheduler.Cancel(this, methodName);

    /// <summary>True while a call of <paramref name="methodName"/> (or any, when null) is pending for this component.</summary>
    public bool IsCallPending(string? methodName = null) => World.Scheduler.IsPending(this, methodName);

    /// <summary>First component of kind T on the same object.</summary>
    public T? Get<T>() where T : class => SceneObject.Get<T>();

    /// <summary>First component of kind T on the same object or its descendants (active only unless asked).</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetInChildren<T>(includeInactive);

    /// <inheritdoc/>
    public override string ToString() => $"{GetType().Name} on '{_sceneObject?.Name}'";
}
