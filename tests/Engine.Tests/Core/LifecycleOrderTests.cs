/*
 * Pins down the order in which a world calls component handlers, from creation and enabling
 * through the frame phases to disabling, destruction and quitting. Most tests attach recorders
 * that write "label:event" strings into one shared list, change objects through the world, step
 * frames with TestWorld and compare the list with an expected sequence. An ActionComponent stands
 * in where a handler must itself change the world in the middle of a dispatch. Many tests clear
 * the list after their setup, so attach order and the moment of clearing both decide what an
 * assertion sees.
 */
using Engine.Core;
using TestSupport;

namespace Engine.Tests.Core;

public class LifecycleOrderTests
{
    /// <summary>
    /// Recorders of one test share the same list, so the order of its entries is the call order
    /// across components and objects, not just within one of them.
    /// </summary>
    private static RecordingComponent Recorder(List<string> log, string label) => new() { Events = log, Label = label };

    /// <summary>
    /// Drops the physics entries and keeps the rest in order, so an expected sequence need not
    /// state how many physics steps a frame happened to run.
    /// </summary>
    private static string[] FrameEvents(List<string> log) => log.Where(e => !e.EndsWith(":physics", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void CreationThenEnableRunPerComponentInAttachOrderThenFirstFrameBeforeFrame()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var obj = w.Create("o");
        // Deactivated before anything is attached, so that both components wait for one joint
        // activation. On an active object "a" would be created inside its own Attach call.
        obj.SetActive(false);
        obj.Attach(Recorder(log, "a"));
        obj.Attach(Recorder(log, "b"));
        Assert.Empty(log);

        obj.SetActive(true);
        // Activation finishes one component before it starts the next: "b:created" comes after
        // "a:enabled", so a creation handler cannot count on later components having been created.
        Assert.Equal(new[] { "a:created", "a:enabled", "b:created", "b:enabled" }, log);

        log.Clear();
        w.Step();
        // Frames go the other way round from activation: each phase runs over both components
        // before the next phase starts.
        Assert.Equal(new[] { "a:first", "b:first", "a:frame", "b:frame", "a:after", "b:after" }, FrameEvents(log));

        log.Clear();
        w.Step();
        // The first-frame call is used up by the previous step and does not come back.
        Assert.Equal(new[] { "a:frame", "b:frame", "a:after", "b:after" }, FrameEvents(log));
    }

    [Fact]
    public void ComponentAddedToActiveObjectIsCreatedInsideTheCall()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var obj = w.Create("o");
        obj.Attach(Recorder(log, "a"));
        // No frame is stepped before this check, so both calls must have come from Attach itself.
        Assert.Equal(new[] { "a:created", "a:enabled" }, log);
    }

    [Fact]
    public void ObjectUnderInactiveParentIsCreatedOnlyWhenTheParentIsShown()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var panel = w.Create("panel");
        panel.SetActive(false);
        var child = w.Create("child", panel);
        child.Attach(Recorder(log, "c"));
        // Three frames go by to show that stepping does not create a component whose object is
        // hidden by its parent. Activation does that.
        w.Step(3);
        Assert.Empty(log);

        panel.SetActive(true);
        Assert.Equal(new[] { "c:created", "c:enabled" }, log);
    }

    [Fact]
    public void DeactivatingAParentDisablesTheSubtreeAndReactivatingReEnablesWithoutSecondCreation()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var parent = w.Create("p");
        var child = w.Create("c", parent);
        parent.Attach(Recorder(log, "p"));
        child.Attach(Recorder(log, "c"));
        // Uses up the first-frame calls, which would otherwise appear in the last expected list of
        // this test.
        w.Step();
        log.Clear();

        parent.SetActive(false);
        // The two flags part here: ActiveSelf is the child's own setting and stays true, while
        // ActiveInHierarchy also depends on the parent.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal(new[] { "p:disabled", "c:disabled" }, log);

        log.Clear();
        w.Step(2);
        Assert.Empty(FrameEvents(log));

        parent.SetActive(true);
        w.Step();
        // Neither "created" nor "first" returns after reactivation. Both belong to the lifetime of
        // a component, not to each period of being enabled.
        Assert.Equal(new[] { "p:enabled", "c:enabled", "p:frame", "c:frame", "p:after", "c:after" }, FrameEvents(log));
    }

    [Fact]
    public void ChildInactiveOnItsOwnStaysInactiveWhenTheParentIsActivated()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var parent = w.Create("p");
        parent.SetActive(false);
        var child = w.Create("c", parent);
        child.SetActive(false);
        child.Attach(Recorder(log, "c"));

        // The child's own flag is still false, so activating the parent must not reach its
        // recorder, not even to create it.
        parent.SetActive(true);
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(log);
    }

    [Fact]
    public void DisabledComponentGetsNoCallsAndStartsWhenEnabled()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var obj = w.Create("o");
        obj.SetActive(false);
        var c = obj.Attach(Recorder(log, "a"));
        // Switched off while the object is still inactive, so the activation below finds a
        // disabled component. It is created because its object becomes active, but "enabled" is
        // held back by its own flag.
        c.Enabled = false;
        obj.SetActive(true);
        Assert.Equal(new[] { "a:created" }, log);

        w.Step(3);
        Assert.Equal(new[] { "a:created" }, log);

        c.Enabled = true;
        w.Step();
        // The first-frame call was not spent on the three disabled frames. It waits for the first
        // frame in which the component is enabled.
        Assert.Equal(new[] { "a:created", "a:enabled", "a:first", "a:frame", "a:after" }, FrameEvents(log));

        log.Clear();
        c.Enabled = false;
        Assert.Equal(new[] { "a:disabled" }, log);
    }

    [Fact]
    public void DestructionHandlerRunsOnlyAfterCreation()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var never = w.Create("never");
        // Deactivated before the attach, so recorder "n" is never created. That is why neither
        // "n:disabled" nor "n:destroyed" may appear, although the object is destroyed like the
        // other one.
        never.SetActive(false);
        never.Attach(Recorder(log, "n"));
        var live = w.Create("live");
        live.Attach(Recorder(log, "l"));
        log.Clear();

        w.World.Destroy(never);
        w.World.Destroy(live);
        w.Step();

        // Asked before the frame ran: it gets no first-frame or per-frame call any more.
        Assert.Equal(new[] { "l:disabled", "l:destroyed" }, FrameEvents(log));
        Assert.False(never.IsAlive());
        Assert.False(live.IsAlive());
    }

    [Fact]
    public void DestroyIsDeferredToFrameEndAndChildrenGoWithTheParent()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var parent = w.Create("p");
        var child = w.Create("c", parent);
        var pc = parent.Attach(Recorder(log, "p"));
        var cc = child.Attach(Recorder(log, "c"));
        w.Step();
        log.Clear();

        w.World.Destroy(parent);
        // Destroy has only noted the request so far. Handlers and lookups that run before the end
        // of the coming frame still meet living objects.
        Assert.True(parent.IsAlive());
        Assert.True(child.IsAlive());

        w.Step();
        // The whole subtree is disabled, parent first, before the first destruction handler runs.
        // No frame entries appear, because a request made before the frame already takes the
        // objects out of its dispatch.
        Assert.Equal(new[] { "p:disabled", "c:disabled", "p:destroyed", "c:destroyed" }, FrameEvents(log));
        Assert.False(child.IsAlive());
        // Components die with their object, so references held to them must report it too.
        Assert.False(cc.IsAlive());
        Assert.False(pc.IsAlive());
        Assert.Null(w.World.FindObject("c"));
        Assert.DoesNotContain(parent, w.World.Roots);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroyWithDelayKeepsTheTargetRunningUntilTheDelayHasPassed(bool wholeObject)
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var log = new List<string>();
        var obj = w.Create("o");
        var rec = obj.Attach(Recorder(log, "a"));
        // With frames of 0.1 s a delay of 0.35 s has not passed after three frames (0.3 s) but has
        // after four (0.4 s). The target still runs in that fourth frame, hence four "a:frame"
        // entries with "a:destroyed" last.
        w.World.Destroy(wholeObject ? obj : rec, 0.35f);

        w.Step(3); // 0.3 s
        Assert.True(rec.IsAlive());
        w.Step(); // 0.4 s
        Assert.False(rec.IsAlive());
        // Destroying a component leaves its object alive. The object goes only when it was the
        // target itself.
        Assert.Equal(!wholeObject, obj.IsAlive());
        Assert.Equal(4, FrameEvents(log).Count(e => e == "a:frame"));
        Assert.Equal("a:destroyed", log[^1]);
    }

    [Fact]
    public void DestroyWithDelayWaitsForGameTimeNotFrames()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var obj = w.Create("o");
        // The delay is shorter than one frame, so a single step at normal speed would end it. Ten
        // steps at time scale 0 add no game time and must leave the object alive.
        w.World.Destroy(obj, 0.05f);
        w.World.Time.TimeScale = 0f;
        w.Step(10);
        Assert.True(obj.IsAlive());
        w.World.Time.TimeScale = 1f;
        w.Step();
        Assert.False(obj.IsAlive());
    }

    [Fact]
    public void ComponentDestroyedDuringTheFrameGetsNoLaterCallsThatFrame()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var obj = w.Create("o");
        // Added before the victim, so its frame handler runs first and the victim's frame call is
        // still to come when Destroy is asked for.
        var killer = obj.Add<ActionComponent>();
        var victim = obj.Attach(Recorder(log, "v"));
        killer.Frame = () => w.World.Destroy(victim);
        w.Step();

        // Skip(2) removes "v:created" and "v:enabled", logged while attaching. "v:first" remains
        // because the first-frame phase was over before the killer ran; "v:frame" and "v:after"
        // must be missing.
        Assert.Equal(new[] { "v:first", "v:disabled", "v:destroyed" }, FrameEvents(log).Skip(2).ToArray());
        Assert.False(victim.IsAlive());
        Assert.True(obj.IsAlive());
        Assert.DoesNotContain(victim, obj.Components);
        Assert.Null(obj.Get<RecordingComponent>());
    }

    [Fact]
    public void ComponentAddedDuringAFrameStartsOnTheNextFrame()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var obj = w.Create("o");
        var adder = obj.Add<ActionComponent>();
        adder.Frame = () =>
        {
            // The recorder fills the log as soon as it is attached, so this condition lets just
            // one be added however many frames run.
            if (log.Count == 0) obj.Attach(Recorder(log, "n"));
        };

        w.Step();
        // Attach creates and enables at once even in the middle of a frame, but the newcomer gets
        // no "first", "frame" or "after" until the next one.
        Assert.Equal(new[] { "n:created", "n:enabled" }, FrameEvents(log));
        w.Step();
        Assert.Equal(new[] { "n:created", "n:enabled", "n:first", "n:frame", "n:after" }, FrameEvents(log));
    }

    [Fact]
    public void HandlerThatThrowsIsLoggedAndTheFrameGoesOn()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var obj = w.Create("o");
        // Attached ahead of recorder "b", so an exception that escaped the dispatch would cost "b"
        // its frame call. It throws in both frames, hence two errors.
        obj.Add<ActionComponent>().Frame = () => throw new InvalidOperationException("boom");
        obj.Attach(Recorder(log, "b"));

        w.Step(2);
        Assert.Equal(2, log.Count(e => e == "b:frame"));
        Assert.Equal(2, w.Errors.Count);
        Assert.Contains("boom", w.Errors[0].Message);
    }

    [Fact]
    public void CreationHandlerThatDeactivatesItsObjectStopsTheActivationOfTheSubtree()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var parent = w.Create("p");
        parent.SetActive(false);
        var child = w.Create("c", parent);
        child.Attach(Recorder(log, "c"));
        var hider = new ActionComponent();
        // Runs while the parent is being activated and takes the activation back from inside. The
        // hider is attached before "p2", so that component's turn has not come yet.
        hider.Created = () => parent.SetActive(false);
        parent.Attach(hider);
        var second = parent.Attach(Recorder(log, "p2"));

        parent.SetActive(true);

        Assert.False(parent.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        // Recorder "c" was attached before the hider yet logs nothing, so an object's own
        // components are activated ahead of its children.
        Assert.Empty(log);
        // "p2" has not moved past Attached, which leaves its creation to a later activation.
        Assert.Equal(ComponentState.Attached, second.State);
        w.Step();
        Assert.Empty(log);
    }

    [Fact]
    public void DisableHandlerThatReactivatesItsObjectKeepsTheComponentsEnabled()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var obj = w.Create("o");
        // Lets the handler reactivate the object once, so that a later disabling can go through.
        bool reactivated = false;
        var a = new ActionComponent();
        a.Disabled = () =>
        {
            if (reactivated) return;
            reactivated = true;
            obj.SetActive(true);
        };
        obj.Attach(a);
        var b = obj.Attach(Recorder(log, "b"));
        // The routine has no end of its own, so IsRunning can turn false only if something stops
        // it. That makes it a probe for whether "b" was disabled along the way.
        var routine = b.StartRoutine(Forever());
        log.Clear();

        // Component "a" comes first and reactivates the object before this call has finished. The
        // outer deactivation must notice that and not go on to leave "b" disabled.
        obj.SetActive(false);

        Assert.True(obj.ActiveInHierarchy);
        Assert.True(b.IsActiveAndEnabled);
        Assert.True(routine.IsRunning);
        w.Step();
        Assert.Contains("b:frame", log);
    }

    [Fact]
    public void DestroyingFromAnotherObjectsHandlerDuringDispatchIsSafe()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var objects = Enumerable.Range(0, 5).Select(i => w.Create($"o{i}")).ToArray();
        // Keeps the handler idle during the first step, so the first-frame calls are over and the
        // second step has nothing but ordinary frame calls to cut short.
        bool armed = false;
        objects[0].Add<ActionComponent>().Frame = () =>
        {
            if (!armed) return;
            // Destroys objects whose frame calls are still to come in this dispatch, and then the
            // handler's own object.
            foreach (var o in objects.Skip(1)) w.World.Destroy(o);
            w.World.Destroy(objects[0]);
        };
        for (int i = 0; i < objects.Length; i++) objects[i].Attach(Recorder(log, $"r{i}"));
        w.Step();
        log.Clear();
        armed = true;
        w.Step();

        Assert.All(objects, o => Assert.False(o.IsAlive()));
        Assert.Equal(new[] { "r0:disabled", "r0:destroyed" }, FrameEvents(log).Where(e => e.StartsWith("r0:", StringComparison.Ordinal)).ToArray());
        // Even "r0" gets no frame call: it sits on the same object as the handler but was attached
        // after it.
        Assert.DoesNotContain(log, e => e.EndsWith(":frame", StringComparison.Ordinal) || e.EndsWith(":after", StringComparison.Ordinal));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void DestructionHandlerMayDestroyOtherObjectsInTheSamePass()
    {
        using var w = new TestWorld();
        var other = w.Create("other");
        var obj = w.Create("o");
        obj.Add<ActionComponent>().Destroyed = () => w.World.Destroy(other);
        w.World.Destroy(obj);
        // One step must be enough, so the destruction pass also has to take up requests that its
        // own handlers make.
        w.Step();
        Assert.False(other.IsAlive());
    }

    [Fact]
    public void DestructionHandlerCannotReviveItsOwnObject()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var obj = w.Create("o");
        var a = new ActionComponent();
        // Both handlers try to change the activation of an object that is already going. Neither
        // may revive it or make recorder "b" log a second "disabled".
        a.Destroyed = () => obj.SetActive(true);
        a.Disabled = () => obj.SetActive(false);
        obj.Attach(a);
        obj.Attach(Recorder(log, "b"));
        log.Clear();

        w.World.Destroy(obj);
        w.Step();

        Assert.False(obj.IsAlive());
        Assert.False(obj.ActiveInHierarchy);
        Assert.Equal(new[] { "b:disabled", "b:destroyed" }, FrameEvents(log));
    }

    [Fact]
    public void HandlersOfAnObjectBeingDestroyedCannotAddToIt()
    {
        using var w = new TestWorld();
        var obj = w.Create("o");
        SceneObject? late = null;
        RecordingComponent? lateComponent = null;
        var a = obj.Add<ActionComponent>();
        // Tries to add a child while the object is being disabled; the next line tries to add a
        // component while it is being destroyed. Each attempt must leave its variable null and add
        // one entry to the errors, hence the count of two.
        a.Disabled = () => late = w.World.CreateObject("late", obj.Transform);
        a.Destroyed = () => lateComponent = obj.Add<RecordingComponent>();

        w.World.Destroy(obj);
        w.Step();

        Assert.Null(late);
        Assert.Null(lateComponent);
        Assert.Equal(2, w.Errors.Count);
        Assert.Null(w.World.FindObject("late"));
    }

    /// <summary>
    /// Throws from one hook and counts calls of another, so the draw count shows whether the same
    /// system is still called after it failed earlier in the frame.
    /// </summary>
    private sealed class ThrowingSystem : IWorldSystem
    {
        public int Draws;

        public void OnAfterInput(World world) => throw new InvalidOperationException("input hook broke");

        public void OnDraw(World world) => Draws++;
    }

    [Fact]
    public void SystemThatThrowsIsLoggedAndTheFrameGoesOn()
    {
        using var w = new TestWorld();
        var system = new ThrowingSystem();
        w.World.AddSystem(system);
        int frames = 0;
        w.Create<ActionComponent>("o").Frame = () => frames++;
        w.Step(2);
        Assert.Equal(2, frames);
        Assert.Equal(2, system.Draws);
        Assert.Equal(2, w.Errors.Count);
        Assert.Contains("input hook broke", w.Errors[0].Message);
    }

    [Fact]
    public void QuitRunsQuitHandlersThenDestroysEverything()
    {
        var log = new List<string>();
        // Held without a using, because the test disposes of the world itself at the end, after
        // Quit has already run.
        var w = new TestWorld();
        var obj = w.Create("o");
        obj.Attach(Recorder(log, "a"));
        var hidden = w.Create("hidden");
        // A hidden object is left out of scene handling but must still get its quit and
        // destruction calls.
        hidden.HideFromScenes();
        hidden.Attach(Recorder(log, "h"));
        w.Step();
        log.Clear();

        w.World.Quit();
        // All quit handlers run before the first object is torn down, so they still meet a
        // complete world. After that the objects go one by one, each disabled and destroyed before
        // the next.
        Assert.Equal(new[] { "a:quit", "h:quit", "a:disabled", "a:destroyed", "h:disabled", "h:destroyed" }, log);
        Assert.True(w.World.HasQuit);
        w.World.RunFrame(0.1f);
        // A frame asked for after quitting reaches no handler, so the log stays at the six entries
        // checked above.
        Assert.Equal(6, log.Count);
        w.Dispose();
    }

    private static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }
}
