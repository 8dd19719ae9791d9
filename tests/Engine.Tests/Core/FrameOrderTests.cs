/*
 * Pins the order of calls within a frame, and the rules for world systems and for quitting.
 * Components, routines, a delayed call and a system write into one shared list, and a test steps
 * the world and compares the list with the expected sequence. Further tests check that shapes and
 * labels last one frame, that systems draw by order but are looked up by when they were added, and
 * that a world which has quit makes no more frames.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Timing;
using TestSupport;

namespace Engine.Tests.Core;

/// <summary>
/// Every kind of call of one frame recorded into one list, in the order the world makes them. Where the
/// order is the engine's own choice it is pinned too: due delayed calls run before routines; debug
/// shapes are collected before the immediate-mode GUI, and both before the systems draw.
/// </summary>
public class FrameOrderTests
{
    private sealed class FrameRecorder : Component
    {
        /// <summary>
        /// The victim and the recording system are handed this same list, since separate lists
        /// could not show the order between objects.
        /// </summary>
        public List<string> Calls { get; } = new();

        public SceneObject? Doomed { get; set; }

        protected internal override void OnFirstFrame() => Calls.Add("first");
        protected internal override void OnPhysicsStep() => Calls.Add("physics");
        protected internal override void OnFrame()
        {
            Calls.Add("frame");
            // True in the second step of the test. The destruction is asked for in the middle of
            // that frame, so the test can see how long it is put off.
            if (Time.FrameCount == 2) World.Destroy(Doomed);
        }

        protected internal override void OnAfterFrame() => Calls.Add("after");
        protected internal override void OnDebugDraw(DebugDraw draw) => Calls.Add("debug");
        protected internal override void OnImmediateGui(ImmediateGui gui) => Calls.Add("gui");

        public void Ping() => Calls.Add("delayed");

        /// <summary>
        /// Yields before it records, as do the two routines below, so starting the routine adds
        /// nothing and an entry always means a resumption.
        /// </summary>
        public IEnumerator NextFrames()
        {
            while (true)
            {
                yield return null;
                Calls.Add("routine:next-frame");
            }
        }

        /// <summary>
        /// The wait is far shorter than the 0.02 s frame, so it has run out by the next frame and
        /// the routine resumes once per frame.
        /// </summary>
        public IEnumerator EverySecondOfAFrame()
        {
            while (true)
            {
                yield return Wait.Seconds(0.0001f);
                Calls.Add("routine:seconds");
            }
        }

        public IEnumerator FrameEnds()
        {
            while (true)
            {
                yield return Wait.FrameEnd;
                Calls.Add("routine:frame-end");
            }
        }
    }

    private sealed class Victim : Component
    {
        /// <summary>
        /// Stays null until the test assigns it, so the handlers must cope with having no list.
        /// </summary>
        public List<string>? Calls { get; set; }

        protected internal override void OnDisabled() => Calls?.Add("destroy:disabled");
        protected internal override void OnDestroyed() => Calls?.Add("destroy:destroyed");
    }

    private sealed class RecordingSystem : IWorldSystem
    {
        public List<string>? Calls { get; set; }

        public void OnAfterInput(World world) => Calls?.Add("system:after-input");
        public void OnDraw(World world) => Calls?.Add("system:draw");
        public void OnFrameEnd(World world) => Calls?.Add("system:frame-end");
    }

    [Fact]
    public void One_frame_makes_every_kind_of_call_in_the_engine_order()
    {
        using var w = new TestWorld(frameTime: 0.02f);
        w.World.Debug.Visible = true;
        var r = w.Create<FrameRecorder>("recorder");
        var victim = w.Create<Victim>("victim");
        victim.Calls = r.Calls;
        r.Doomed = victim.SceneObject;
        w.World.AddSystem(new RecordingSystem { Calls = r.Calls });
        r.StartRoutine(r.NextFrames());
        r.StartRoutine(r.EverySecondOfAFrame());
        r.StartRoutine(r.FrameEnds());
        // Due at 0.01 s and then at 0.03 s. With frames of 0.02 s, one call falls into the first
        // frame and one into the second.
        r.CallRepeating(nameof(FrameRecorder.Ping), 0.01f, 0.02f);

        w.Step();   // the first frame: one physics step, with the first-frame handler before it
        Assert.Equal(
            new[]
            {
                "first", "physics", "system:after-input", "frame",
                "delayed", "routine:next-frame", "routine:seconds", "after",
                "debug", "gui", "system:draw", "routine:frame-end", "system:frame-end",
            },
            r.Calls);

        // Cleared so that the second frame stands alone. It lacks "first", which comes once in a
        // component's life, and the victim goes after the frame end although its destruction was
        // asked for in "frame".
        r.Calls.Clear();
        w.Step();   // a later frame, in which the frame handler asks for a destruction
        Assert.Equal(
            new[]
            {
                "physics", "system:after-input", "frame",
                "delayed", "routine:next-frame", "routine:seconds", "after",
                "debug", "gui", "system:draw", "routine:frame-end", "system:frame-end",
                "destroy:disabled", "destroy:destroyed",
            },
            r.Calls);
    }

    /// <summary>
    /// Adds one line and one label per frame, so any left over from earlier frames would raise the
    /// counts.
    /// </summary>
    private sealed class Drawer : Component
    {
        protected internal override void OnDebugDraw(DebugDraw draw) => draw.Line(Vector3.Zero, Vector3.One, Color.White);

        protected internal override void OnImmediateGui(ImmediateGui gui) => gui.Label(new GuiRect(0, 0, 10, 10), "x");
    }

    private sealed class OrderedSystem : IWorldSystem
    {
        public required string Name { get; init; }

        public required List<string> Calls { get; init; }

        public int Order { get; init; }

        public void OnDraw(World world) => Calls.Add(Name);
    }

    [Fact]
    public void Each_frame_collects_its_own_shapes_and_labels_and_systems_run_by_ascending_order()
    {
        using var w = new TestWorld();
        w.World.Debug.Visible = true;
        w.Create<Drawer>("drawer");
        var calls = new List<string>();
        // Added out of order on purpose: −1 must come before 5, and the two systems with order 5
        // must keep the order in which they were added.
        w.World.AddSystem(new OrderedSystem { Name = "late", Order = 5, Calls = calls });
        w.World.AddSystem(new OrderedSystem { Name = "early", Order = -1, Calls = calls });
        w.World.AddSystem(new OrderedSystem { Name = "also late", Order = 5, Calls = calls });
        // Three frames are run, so shapes or labels that piled up would number three and not one.
        // The calls pile up by design, and Take(3) picks out the first frame.
        w.Step(3);
        Assert.Single(w.World.Debug.Shapes);
        Assert.Single(w.World.Gui.Labels);
        Assert.Equal(new[] { "early", "late", "also late" }, calls.Take(3));
    }

    /// <summary>
    /// Compiles with no members because the interface supplies default bodies. It is added first,
    /// so a look-up that ignored the type would return it.
    /// </summary>
    private sealed class OtherSystem : IWorldSystem
    {
    }

    [Fact]
    public void A_system_is_found_by_kind_first_added_first_and_looking_allocates_nothing()
    {
        using var w = new TestWorld();
        var first = new OrderedSystem { Name = "first", Order = 5, Calls = new List<string>() };
        w.World.AddSystem(new OtherSystem());
        w.World.AddSystem(first);
        // Its lower order makes it run earlier, but the look-up still returns the one added first.
        w.World.AddSystem(new OrderedSystem { Name = "second", Order = -1, Calls = new List<string>() });

        Assert.Same(first, w.World.GetSystem<OrderedSystem>());
        Assert.Null(w.World.GetSystem<ScreenCapture>());
        // The look-ups above have already run the method, so one-time costs fall outside the
        // measurement. The counter covers this thread alone, so tests running in parallel do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) w.World.GetSystem<OrderedSystem>();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Quitting_runs_once_tells_of_the_unloaded_scene_and_ends_the_frames()
    {
        // Has no using declaration, because disposing the world is a step of the test itself.
        var w = new TestWorld();
        var log = new List<string>();
        w.World.Scenes.Register("Harbor", world => world.CreateObject("o").Attach(new RecordingComponent { Events = log, Label = "o" }));
        w.World.LoadSceneNow("Harbor");
        var unloaded = new List<string>();
        w.World.SceneUnloaded += unloaded.Add;
        w.Step();
        int frames = w.World.Time.FrameCount;

        w.World.Dispose();   // quits first
        Assert.True(w.World.HasQuit);
        // After the disposal both this call and the step below must do nothing: the log keeps a
        // single quit and a single destruction, and the frame count stands still.
        w.World.Quit();
        w.Step();

        Assert.Equal(new[] { "Harbor" }, unloaded);
        Assert.Single(log, e => e == "o:quit");
        Assert.Single(log, e => e == "o:destroyed");
        Assert.Equal(frames, w.World.Time.FrameCount);
        // SkipWhile drops the entries before the quit, so frames that ran earlier do not count
        // against the check.
        Assert.DoesNotContain("o:frame", log.SkipWhile(e => e != "o:quit"));
    }
}
