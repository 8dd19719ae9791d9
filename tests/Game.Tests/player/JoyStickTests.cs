/*
 * Checks the on-screen joystick by running a headless world frame by frame and reading what the
 * panel hands to its subscribers. A test usually gets the panel through Panel(), subscribes
 * Record, sets pointer or key state and then calls Step, because input only counts once a frame
 * has run. Each subscription is called once per frame, so _received grows by one per frame and
 * registration, and _received[^1] is the newest offset. The panel belongs to the world that is
 * current when it is requested, which is why the constructor builds a new world for each test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using TestSupport;

namespace Game.Tests.player;

public sealed class JoyStickTests : IDisposable
{
    /// <summary>
    /// Half of 750 × 1334. A finger here puts the base at anchored position zero, and one pixel of
    /// pointer travel is one canvas unit, so offsets from this point can be compared directly with
    /// the handed vectors.
    /// </summary>
    private static readonly Vector2 Centre = new(375f, 667f);
    private readonly TestWorld _t;
    private readonly List<Vector2> _received = new();

    public JoyStickTests()
    {
        // The event centre is static and outlives a world, so listeners left by an earlier test
        // have to go before the new world is built.
        EventCenter.Clear();
        _t = new TestWorld();
        HarborTemplates.Register(_t.World);
    }

    public void Dispose() => _t.Dispose();

    private void Record(Vector2 v) => _received.Add(v);

    private JoyStickPanel Panel() => JoyStickPanel.GetJoyStickPanel(true, null);

    [Fact]
    public void The_first_request_without_a_canvas_makes_the_standard_canvas_and_later_ones_return_the_same_panel()
    {
        var panel = Panel();
        var canvas = _t.World.FindObject("StandardCanvas");
        Assert.NotNull(canvas);
        Assert.NotNull(canvas.Get<Canvas>());
        Assert.NotNull(canvas.Get<CanvasFit>());
        Assert.NotNull(canvas.Get<PointerRouter>());
        Assert.Same(canvas.Transform, panel.Transform.Parent);
        Assert.Equal(0, panel.Transform.SiblingIndex);

        var other = _t.Create("Elsewhere");
        // Both arguments differ from the first call, yet the same panel must come back. The
        // non-zero alpha below shows that a later request for an invisible joystick doesn't hide
        // the existing one.
        Assert.Same(panel, JoyStickPanel.GetJoyStickPanel(false, other.Transform));
        Assert.NotEqual(0f, panel.BackRect!.SceneObject.Get<Image>()!.Color.A);
    }

    [Fact]
    public void The_panel_goes_behind_the_other_widgets_of_an_existing_canvas()
    {
        var canvas = _t.Create("HUD");
        canvas.Add<Canvas>();
        // This widget exists before the panel, so the panel has to be moved to index 0; merely
        // appending it would leave it at index 1.
        _t.Create("Counter", canvas);
        var panel = Panel();
        Assert.Same(canvas.Transform, panel.Transform.Parent);
        Assert.Equal(0, panel.Transform.SiblingIndex);
        Assert.Null(_t.World.FindObject("StandardCanvas"));
    }

    [Fact]
    public void Nothing_shows_until_a_finger_is_down_and_an_idle_joystick_hands_zero()
    {
        var panel = Panel().OnJoyStickInput(Record);
        // Two frames give exactly two zeros: subscribers are called while idle too, so a character
        // learns that it should stand still.
        _t.Step(2);
        Assert.False(panel.BackRect!.SceneObject.ActiveInHierarchy);
        Assert.Equal(new[] { Vector2.Zero, Vector2.Zero }, _received);
    }

    [Fact]
    public void A_finger_held_still_hands_zero_with_base_and_knob_shown()
    {
        var panel = Panel().OnJoyStickInput(Record);
        // The finger lands at (275, 367), and the base must appear there: 275 − 375 = −100 and 367
        // − 667 = −300. The offset is measured from the base, not from the screen centre, so it
        // stays zero.
        _t.Input.Press(Centre + new Vector2(-100f, -300f));
        _t.Step(3);
        Assert.True(panel.BackRect!.SceneObject.ActiveInHierarchy);
        Assert.True(panel.StickRect!.SceneObject.ActiveInHierarchy);
        Assert.Equal(-100f, panel.BackRect.AnchoredPosition.X, 3);
        Assert.Equal(-300f, panel.BackRect.AnchoredPosition.Y, 3);
        Assert.All(_received, v => Assert.Equal(Vector2.Zero, v));

        _t.Input.Release();
        _t.Step();
        Assert.False(panel.BackRect.SceneObject.ActiveInHierarchy);
        Assert.Equal(Vector2.Zero, _received[^1]);
    }

    [Fact]
    public void Dragging_200_units_right_hands_200_puts_the_knob_on_the_rim_and_the_base_creeps_after_the_finger()
    {
        var panel = Panel().OnJoyStickInput(Record);
        _t.Input.Press(Centre);
        // This frame fixes the base at the centre. If the pointer moved before it, the base would
        // appear under the moved finger and the offset would be zero.
        _t.Step();
        _t.Input.PointerPosition = Centre + new Vector2(200f, 0f);
        _t.Step();

        // The handed offset is the full 200 units, while the knob stops at 95. The rim limits only
        // the picture, not the value.
        Assert.Equal(200f, _received[^1].X, 3);
        Assert.Equal(0f, _received[^1].Y, 3);
        Assert.Equal(95f, panel.StickRect!.AnchoredPosition.X, 3);
        Assert.Equal(0f, panel.StickRect.AnchoredPosition.Y, 3);

        float lastX = _received[^1].X;
        float baseX = panel.BackRect!.AnchoredPosition.X;
        // The finger stays still at 200 while the base moves towards it, so the handed offset must
        // shrink as the base advances. With a frame time of 1/60 s, five steps leave between 200 ×
        // (59/60)^5 ≈ 183.9 and 200 × (59/60)^4 ≈ 187.0; the two exponents allow for the one-frame
        // lag.
        for (int i = 0; i < 5; i++)
        {
            _t.Step();
            Assert.True(_received[^1].X < lastX);
            Assert.True(panel.BackRect.AnchoredPosition.X > baseX);
            lastX = _received[^1].X;
            baseX = panel.BackRect.AnchoredPosition.X;
        }
        // The base closes the gap by Δt × FollowSpeed of it per frame (measured on the previous frame).
        Assert.InRange(lastX, 200f * MathF.Pow(1f - _t.FrameTime, 5f) - 0.01f, 200f * MathF.Pow(1f - _t.FrameTime, 4f) + 0.01f);
    }

    [Fact]
    public void Inside_the_ring_the_knob_sits_under_the_finger_and_the_base_stays()
    {
        var panel = Panel().OnJoyStickInput(Record);
        _t.Input.Press(Centre);
        _t.Step();
        // The offset (30, −40) is 50 units long, inside the rim at 95. The base must therefore not
        // creep, and three frames give it time to show if it did.
        _t.Input.PointerPosition = Centre + new Vector2(30f, -40f);
        _t.Step(3);
        AssertNear(new Vector2(30f, -40f), _received[^1]);
        AssertNear(new Vector2(30f, -40f), panel.StickRect!.AnchoredPosition);
        AssertNear(Vector2.Zero, panel.BackRect!.AnchoredPosition);
    }

    [Fact]
    public void A_subscriber_added_twice_runs_twice_and_one_removal_leaves_one()
    {
        var panel = Panel().OnJoyStickInput(Record).OnJoyStickInput(Record);
        _t.Step();
        Assert.Equal(2, _received.Count);

        panel.OutJoyStickInput(Record);
        // Clearing drops the two calls from the first frame, so the single entry left comes from
        // the one remaining registration.
        _received.Clear();
        _t.Step();
        Assert.Single(_received);
    }

    [Fact]
    public void Removal_takes_the_last_registration_and_ignores_strangers_and_empty_lists()
    {
        var order = new List<string>();
        void A(Vector2 _) => order.Add("A");
        void B(Vector2 _) => order.Add("B");
        var panel = Panel();

        panel.OutJoyStickInput(A);
        Assert.Equal(0, panel.SubscriberCount);

        // The list is now A, B, A. Removing the unknown Record leaves all three, and removing A
        // takes the last one, so the frame runs A, B; removing the first one instead would give B,
        // A.
        panel.OnJoyStickInput(A).OnJoyStickInput(B).OnJoyStickInput(A);
        panel.OutJoyStickInput(Record);
        Assert.Equal(3, panel.SubscriberCount);
        panel.OutJoyStickInput(A);
        _t.Step();
        Assert.Equal(new[] { "A", "B" }, order);
    }

    [Fact]
    public void Changes_made_by_a_subscriber_during_the_call_take_effect_from_the_next_frame()
    {
        var order = new List<string>();
        var panel = Panel();
        void Late(Vector2 _) => order.Add("late");
        // Changes the subscriber list while it is being run. In the first frame Staying must still
        // be called although an entry before it went away, and Late must wait; the second frame
        // then runs Staying before Late, which was added at the end.
        void Leaving(Vector2 _)
        {
            order.Add("leaving");
            panel.OutJoyStickInput(Leaving);
            panel.OnJoyStickInput(Late);
        }
        void Staying(Vector2 _) => order.Add("staying");
        panel.OnJoyStickInput(Leaving).OnJoyStickInput(Staying);

        _t.Step();
        Assert.Equal(new[] { "leaving", "staying" }, order);
        order.Clear();
        _t.Step();
        Assert.Equal(new[] { "staying", "late" }, order);
    }

    [Fact]
    public void Handing_on_the_offset_allocates_nothing_while_the_subscribers_stay_the_same()
    {
        int calls = 0;
        // Only counts, because Record would add to a list whose growth allocates and would spoil
        // the measurement.
        void Count(Vector2 _) => calls++;
        var panel = Panel().OnJoyStickInput(Count).OnJoyStickInput(Count).OnJoyStickInput(Count);
        _t.Input.Press(Centre);
        _t.Step();
        _t.Input.PointerPosition = Centre + new Vector2(40f, 10f);
        // Two frames run before measuring, so that one-time work such as showing the panel and
        // starting the drag isn't counted. They are also why the total is 3 × 502 = 1506 calls: 2
        // warm-up frames plus 500 measured ones.
        _t.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        _t.Step(500);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(3 * 502, calls);
    }

    [Fact]
    public void A_second_world_gets_its_own_panel_while_the_first_one_lives()
    {
        var first = Panel().OnJoyStickInput(Record);
        // Constructing a world also makes it the current one, so the next Panel() call builds a
        // panel here, with no subscribers carried over from the first world.
        using var other = new TestWorld();
        HarborTemplates.Register(other.World);
        var second = Panel();
        Assert.NotSame(first, second);
        Assert.Same(other.World, second.World);
        Assert.Equal(0, second.SubscriberCount);
        Assert.Same(second, Panel());

        // And a world made current again keeps the panel it sees from then on.
        _t.World.MakeCurrent();
        // Only the owning world is checked, so the test leaves open whether this is the first
        // panel or a new one.
        var again = Panel();
        Assert.Same(_t.World, again.World);
    }

    [Fact]
    public void Keys_steer_through_the_same_subscribers_only_while_no_finger_is_down()
    {
        var panel = Panel().OnJoyStickInput(Record);
        // The panel asks this function for an offset only when no finger is down, and passes the
        // result to the ordinary subscribers.
        panel.IdleInput = () => KeyboardStick.Read(_t.World.Input);
        _t.Input.Hold(Key.Right);
        _t.Step();
        Assert.Equal(new Vector2(KeyboardStick.DragLength, 0f), _received[^1]);

        // Right is still held here, so the zero shows that a still finger overrides the keys and
        // isn't added to them.
        _t.Input.Press(Centre);
        _t.Step();
        Assert.Equal(Vector2.Zero, _received[^1]);

        _t.Input.Release();
        _t.Input.Lift(Key.Right);
        _t.Input.Hold(Key.W);
        _t.Input.Hold(Key.D);
        _t.Step();
        // Two keys at once must not steer harder than one: the length stays DragLength, so each
        // axis gets about 0.707 of it.
        Assert.Equal(KeyboardStick.DragLength, _received[^1].Length(), 3);
        Assert.Equal(_received[^1].X, _received[^1].Y, 3);
    }

    [Fact]
    public void An_invisible_joystick_still_steers()
    {
        // Invisible means alpha 0 on both images, while the objects keep working, so the 50-unit
        // drag below is handed on as usual.
        var panel = JoyStickPanel.GetJoyStickPanel(false, null).OnJoyStickInput(Record);
        Assert.Equal(0f, panel.BackRect!.SceneObject.Get<Image>()!.Color.A);
        Assert.Equal(0f, panel.StickRect!.SceneObject.Get<Image>()!.Color.A);
        _t.Input.Press(Centre);
        _t.Step();
        _t.Input.PointerPosition = Centre + new Vector2(0f, 50f);
        _t.Step();
        AssertNear(new Vector2(0f, 50f), _received[^1]);
    }

    /// <summary>
    /// Compares by distance, so both axes share one tolerance of 0.001 and a failure prints both
    /// vectors in full.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.001f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_destroyed_panel_is_made_again_on_the_next_request()
    {
        var first = Panel();
        _t.World.Destroy(first.SceneObject);
        // The new request comes a frame after the destroy, so a panel requested within the same
        // frame is not covered.
        _t.Step();
        var second = Panel();
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive());
    }
}
