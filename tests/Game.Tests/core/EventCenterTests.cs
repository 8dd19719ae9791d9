/*
 * Pins down how the static event table in EventCenter adds, removes and broadcasts listeners under
 * EventDefine codes, down to the exact text of its exceptions. xUnit builds a new instance of the
 * class for each test case, so the constructor empties the shared table and the call log starts
 * empty. Listener objects write to that log, and a typical test registers some of them,
 * broadcasts, changes the table, broadcasts again and compares the log. The later tests fix the
 * numbers and names of the codes and follow the table through scene reloads in a TestWorld.
 */
using Engine.Core;
using TestSupport;

namespace Game.Tests.core;

public class EventCenterTests
{
    /// <summary>
    /// Entries land here in the order the listeners run, so comparing the whole list checks order
    /// and number of calls at once.
    /// </summary>
    private readonly List<string> _calls = new();

    /// <summary>
    /// The table is static and outlives a test instance. Clearing it before a test, not after,
    /// means that a test which failed halfway cannot pass its entries on to the next one here.
    /// </summary>
    public EventCenterTests() => EventCenter.Clear();

    /// <summary>
    /// A plain class, so two instances with the same name are still different receivers, and
    /// delegates built from them are not equal.
    /// </summary>
    private sealed class Listener(string name, List<string> calls)
    {
        public void Heard() => calls.Add(name);

        public void HeardInt(int value) => calls.Add($"{name}:{value}");
    }

    [Fact]
    public void Broadcast_of_a_code_nobody_registered_for_does_nothing()
    {
        // Both shapes of broadcast are tried because without an entry there is no stored delegate
        // type to conflict with. The count afterwards shows that broadcasting does not create an
        // entry either.
        EventCenter.Broadcast(EventDefine.FishAlive);
        EventCenter.Broadcast(EventDefine.FishAlive, 1, "two");
        Assert.Equal(0, EventCenter.EntryCount);
    }

    [Fact]
    public void Listeners_run_in_order_added_and_removal_takes_the_last_occurrence()
    {
        var a = new Listener("a", _calls);
        var b = new Listener("b", _calls);
        EventCenter.AddListener(EventDefine.BuildGameNow, a.Heard);
        EventCenter.AddListener(EventDefine.BuildGameNow, b.Heard);
        // The same delegate is added twice on purpose: it must be kept twice, not merged, so that
        // the removal below has two occurrences to choose from.
        EventCenter.AddListener(EventDefine.BuildGameNow, a.Heard);

        EventCenter.Broadcast(EventDefine.BuildGameNow);
        Assert.Equal(new[] { "a", "b", "a" }, _calls);

        // A freshly built delegate from the same receiver and method is equal to the stored one.
        EventCenter.RemoveListener(EventDefine.BuildGameNow, new CallBack(a.Heard));
        _calls.Clear();
        EventCenter.Broadcast(EventDefine.BuildGameNow);
        // Taking out the first occurrence would have left b, a. The order a, b proves that the
        // search runs from the end.
        Assert.Equal(new[] { "a", "b" }, _calls);
    }

    [Fact]
    public void Removing_a_listener_that_is_not_registered_changes_nothing()
    {
        var a = new Listener("a", _calls);
        var other = new Listener("a", _calls); // same method, other receiver
        EventCenter.AddListener(EventDefine.CathfishGameNow, a.Heard);

        // The entry exists and the delegate type fits, so the call is not refused; it just finds
        // no match. If listeners were matched by method alone, a would be gone and the log below
        // would be empty.
        EventCenter.RemoveListener(EventDefine.CathfishGameNow, other.Heard);
        EventCenter.Broadcast(EventDefine.CathfishGameNow);

        Assert.Equal(new[] { "a" }, _calls);
    }

    [Fact]
    public void Removing_the_last_listener_drops_the_entry()
    {
        var a = new Listener("a", _calls);
        EventCenter.AddListener(EventDefine.MaxFishNum, a.Heard);
        EventCenter.RemoveListener(EventDefine.MaxFishNum, a.Heard);

        Assert.False(EventCenter.HasEntry(EventDefine.MaxFishNum));
        // A missing entry is treated differently by the two operations: broadcasting passes
        // silently, while removing throws.
        EventCenter.Broadcast(EventDefine.MaxFishNum);
        var e = Assert.Throws<Exception>(() => EventCenter.RemoveListener(EventDefine.MaxFishNum, a.Heard));
        Assert.Equal("移除监听错误：没有事件码MaxFishNum", e.Message);
        Assert.Empty(_calls);
    }

    /// <summary>
    /// Rows hold a label, an operation and the expected message. The operations are lambdas, so
    /// building the table touches no events; they run inside the test, after it has registered an
    /// int listener for FishAlive. The last row uses BoatMove, which has no entry at that point.
    /// </summary>
    public static TheoryData<string, Action, string> Refusals()
    {
        // The bodies stay empty because the refused delegates are not meant to run. What counts is
        // their signatures, which must fit the AddListener or RemoveListener overload in the row.
        static void Nop()
        {
        }
        static void NopInt(int _)
        {
        }
        static void NopIntString(int _, string __)
        {
        }
        // Messages write type arguments with their runtime names, such as Int32 for int. In the
        // add and remove conflicts the stored delegate type comes first and the offered one
        // second; the broadcast message names neither.
        return new TheoryData<string, Action, string>
        {
            {
                "int listeners, parameterless add",
                () => EventCenter.AddListener(EventDefine.FishAlive, Nop),
                "尝试为事件FishAlive添加不同类型的委托，当前事件所对应的委托是CallBack<Int32>，要添加的委托类型为CallBack"
            },
            {
                "int listeners, two-parameter add",
                () => EventCenter.AddListener<int, string>(EventDefine.FishAlive, NopIntString),
                "尝试为事件FishAlive添加不同类型的委托，当前事件所对应的委托是CallBack<Int32>，要添加的委托类型为CallBack<Int32, String>"
            },
            {
                "int listeners, parameterless remove",
                () => EventCenter.RemoveListener(EventDefine.FishAlive, Nop),
                "移除监听错误：尝试为事件FishAlive移除不同类型的委托，当前委托类型为CallBack<Int32>，要移除的委托类型为CallBack"
            },
            {
                "int listeners, broadcast without values",
                () => EventCenter.Broadcast(EventDefine.FishAlive),
                "广播事件错误：事件FishAlive对应委托具有不同的类型"
            },
            {
                "int listeners, broadcast with a string",
                () => EventCenter.Broadcast(EventDefine.FishAlive, "x"),
                "广播事件错误：事件FishAlive对应委托具有不同的类型"
            },
            {
                "unknown code, remove",
                () => EventCenter.RemoveListener<int>(EventDefine.BoatMove, NopInt),
                "移除监听错误：没有事件码BoatMove"
            },
        };
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refused_operations_throw_their_message_and_keep_the_registered_listeners(string _, Action operation, string message)
    {
        var a = new Listener("a", _calls);
        // Must come before the operation, since the FishAlive rows are refused just because an int
        // listener is already stored there.
        EventCenter.AddListener<int>(EventDefine.FishAlive, a.HeardInt);

        var e = Assert.Throws<Exception>(operation);

        Assert.Equal(message, e.Message);
        Assert.Equal(typeof(Exception), e.GetType());
        // A single "a:7" shows that the refused operation neither removed the listener nor added
        // it again.
        EventCenter.Broadcast(EventDefine.FishAlive, 7);
        Assert.Equal(new[] { "a:7" }, _calls);
    }

    [Fact]
    public void An_empty_listener_leaves_an_entry_without_listeners()
    {
        // The cast selects the parameterless overload, as a bare null has no type. The code then
        // has an entry whose delegate is null, which is a different state from having no entry.
        EventCenter.AddListener(EventDefine.ShowWTCArrow, (CallBack?)null);
        Assert.True(EventCenter.HasEntry(EventDefine.ShowWTCArrow));

        // With no entry this broadcast would do nothing; with an empty one it throws the message
        // for mismatched types. Removal has a message of its own for this state.
        var broadcast = Assert.Throws<Exception>(() => EventCenter.Broadcast(EventDefine.ShowWTCArrow));
        Assert.Equal("广播事件错误：事件ShowWTCArrow对应委托具有不同的类型", broadcast.Message);
        var remove = Assert.Throws<Exception>(() => EventCenter.RemoveListener(EventDefine.ShowWTCArrow, () => { }));
        Assert.Equal("移除监听错误：事件ShowWTCArrow没有对应的委托", remove.Message);

        // Any kind may still be added afterwards.
        var a = new Listener("a", _calls);
        // The code was first used with a parameterless CallBack, yet an int listener is accepted,
        // because a null delegate leaves no type to compare with.
        EventCenter.AddListener<int>(EventDefine.ShowWTCArrow, a.HeardInt);
        EventCenter.Broadcast(EventDefine.ShowWTCArrow, 3);
        Assert.Equal(new[] { "a:3" }, _calls);
    }

    [Fact]
    public void Changes_made_during_a_broadcast_apply_from_the_next_broadcast()
    {
        var b = new Listener("b", _calls);
        var c = new Listener("c", _calls);
        // Declared before it is assigned because the lambda refers to itself. By the time the
        // broadcast runs it, the captured variable holds the finished delegate.
        CallBack? selfRemoving = null;
        selfRemoving = () =>
        {
            _calls.Add("a");
            EventCenter.RemoveListener(EventDefine.FishAlive, selfRemoving);
            EventCenter.RemoveListener(EventDefine.FishAlive, b.Heard);
            EventCenter.AddListener(EventDefine.FishAlive, c.Heard);
        };
        EventCenter.AddListener(EventDefine.FishAlive, selfRemoving);
        EventCenter.AddListener(EventDefine.FishAlive, b.Heard);

        // Before the call the listeners are selfRemoving and b; during it the table changes to c
        // alone. Delegates are immutable, so the running broadcast goes on with the list it
        // started with: b is still heard and c is not.
        EventCenter.Broadcast(EventDefine.FishAlive);
        Assert.Equal(new[] { "a", "b" }, _calls);

        _calls.Clear();
        EventCenter.Broadcast(EventDefine.FishAlive);
        Assert.Equal(new[] { "c" }, _calls);
    }

    [Fact]
    public void A_throwing_listener_ends_the_broadcast_and_reaches_the_caller()
    {
        var b = new Listener("b", _calls);
        // The throwing listener has to be added first, otherwise b would run before the exception
        // and the empty log would prove nothing.
        EventCenter.AddListener(EventDefine.NetUpLevelOnce, () => throw new InvalidOperationException("boom"));
        EventCenter.AddListener(EventDefine.NetUpLevelOnce, b.Heard);

        Assert.Throws<InvalidOperationException>(() => EventCenter.Broadcast(EventDefine.NetUpLevelOnce));
        Assert.Empty(_calls);
    }

    [Fact]
    public void Every_arity_hands_on_its_values_in_order()
    {
        var got = new List<string>();
        // Each arity gets a code of its own, because one entry holds a single delegate type and a
        // second arity under the same code would be refused.
        EventCenter.AddListener<int>(EventDefine.PlayerUpLevel, a => got.Add($"{a}"));
        EventCenter.AddListener<int, string>(EventDefine.PlayerInBoat, (a, b) => got.Add($"{a}{b}"));
        EventCenter.AddListener<int, string, bool>(EventDefine.BoatMove, (a, b, c) => got.Add($"{a}{b}{c}"));
        EventCenter.AddListener<int, string, bool, char>(EventDefine.HomeUpLevelOnce, (a, b, c, d) => got.Add($"{a}{b}{c}{d}"));
        EventCenter.AddListener<int, string, bool, char, double>(EventDefine.HideHomeUpLevelArea, (a, b, c, d, e) => got.Add($"{a}{b}{c}{d}{e}"));

        EventCenter.Broadcast(EventDefine.PlayerUpLevel, 1);
        EventCenter.Broadcast(EventDefine.PlayerInBoat, 1, "s");
        EventCenter.Broadcast(EventDefine.BoatMove, 1, "s", true);
        EventCenter.Broadcast(EventDefine.HomeUpLevelOnce, 1, "s", true, 'c');
        EventCenter.Broadcast(EventDefine.HideHomeUpLevelArea, 1, "s", true, 'c', 2.5);

        Assert.Equal(new[] { "1", "1s", "1sTrue", "1sTruec", "1sTruec2.5" }, got);
    }

    [Theory]
    [InlineData(0, "BuildGameNow")]
    [InlineData(1, "CathfishGameNow")]
    [InlineData(2, "ShowWTCArrow")]
    [InlineData(3, "FirstGet10Coin")]
    [InlineData(4, "FirstGet20Fish")]
    [InlineData(5, "HideNetUpLevelArea")]
    [InlineData(6, "NetUpLevelOnce")]
    [InlineData(7, "MaxFishNum")]
    [InlineData(8, "FishAlive")]
    [InlineData(9, "PlayerUpLevel")]
    [InlineData(10, "PlayerInBoat")]
    [InlineData(11, "BoatMove")]
    [InlineData(12, "HomeUpLevelOnce")]
    [InlineData(13, "HideHomeUpLevelArea")]
    [InlineData(14, "CameraMoveUnlockBridgePriceBuild")]
    [InlineData(15, "UnlockBridgePriceBuild")]
    [InlineData(16, "CameraMoveUnlockDockPriceBuild")]
    [InlineData(17, "UnlockDockPriceBuild")]
    public void Every_event_code_keeps_its_fixed_value_and_printable_name(int value, string name)
    {
        // Checked in both directions: the name for a number and the number for a name. Inserting a
        // code in the middle, for instance, would shift the later numbers and fail their rows.
        Assert.Equal(name, ((EventDefine)value).ToString());
        Assert.Equal(value, (int)Enum.Parse<EventDefine>(name));
    }

    [Fact]
    public void EventDefine_has_exactly_the_18_codes_as_a_32_bit_integer()
    {
        // The rows above cannot notice an extra code. Comparing the full list of values with 0 to
        // 17 also catches additions, gaps and duplicates.
        Assert.Equal(Enumerable.Range(0, 18), Enum.GetValues<EventDefine>().Select(e => (int)e));
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(typeof(EventDefine)));
    }

    /// <summary>
    /// Adds its handler when created and removes the same method when destroyed, so its
    /// registration lasts as long as the component. The counter is static because the test has no
    /// reference to the instances that the scene builds.
    /// </summary>
    private sealed class RegisteringComponent : Component
    {
        public static int Heard;

        protected override void OnCreated() => EventCenter.AddListener(EventDefine.BuildGameNow, OnBuild);

        protected override void OnDestroyed() => EventCenter.RemoveListener(EventDefine.BuildGameNow, OnBuild);

        private void OnBuild() => Heard++;
    }

    [Fact]
    public void The_table_outlives_a_scene_reload_keeping_only_live_registrations()
    {
        using var t = new TestWorld();
        t.World.Scenes.Register("S", w => w.CreateObject("r").Add<RegisteringComponent>());
        var keeper = new Listener("keeper", _calls);
        EventCenter.AddListener(EventDefine.BuildGameNow, keeper.Heard);
        // The static counter would otherwise carry over a value from an earlier run in the same
        // process.
        RegisteringComponent.Heard = 0;

        t.World.LoadSceneNow("S");
        // Loading again destroys the first component, which takes its handler out, and creates a
        // second one. Without that removal the broadcast would count 2 instead of 1.
        t.World.LoadSceneNow("S");
        EventCenter.Broadcast(EventDefine.BuildGameNow);

        Assert.Equal(1, RegisteringComponent.Heard);
        Assert.Equal(new[] { "keeper" }, _calls);
    }
}
