/*
 * Tests delayed and repeating calls that a component schedules by method name. Each test builds a
 * TestWorld, usually with a 0.1 s frame, schedules calls on a Callee and steps the world by hand,
 * so the frame in which a call falls due can be worked out exactly. The Callee's list of names and
 * times is then compared with the expected calls, and the returned handle, the pending query and
 * the world's error log show what became of the schedule.
 */
using Engine.Core;
using Engine.Timing;
using TestSupport;

namespace Engine.Tests.Timing;

public class ScheduledCallTests
{
    private sealed class Callee : Component
    {
        public List<(string Name, double At)> Calls { get; } = new();

        public void Ping() => Calls.Add((nameof(Ping), Time.Now));

        private void Pong() => Calls.Add((nameof(Pong), Time.Now));

        /// <summary>
        /// Has a parameter, so scheduling it by name must be refused.
        /// </summary>
        public void WithArgument(int x) => Calls.Add(($"arg{x}", Time.Now));

        public void Throws() => throw new InvalidOperationException("call broke");
    }

    [Fact]
    public void DelayedCallRunsOnceInTheFirstFrameAtOrAfterItsDueTime()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var c = w.Create<Callee>("o");
        // Frames end at 0.1, 0.2 and 0.3, so a delay of 0.25 is still pending after two steps and
        // runs at 0.3.
        var call = c.CallLater("Ping", 0.25f);
        w.Step(2);
        Assert.Empty(c.Calls);
        Assert.True(c.IsCallPending("Ping"));
        w.Step(5);
        Assert.Equal(0.3, Assert.Single(c.Calls).At, 5);
        Assert.Equal(ScheduledCallState.Done, call.State);
        Assert.False(c.IsCallPending());
    }

    [Fact]
    public void PrivateOperationsCanBeCalledByName()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var c = w.Create<Callee>("o");
        c.CallLater("Pong", 0f);
        w.Step();
        Assert.Equal("Pong", Assert.Single(c.Calls).Name);
    }

    [Fact]
    public void RepeatingCallRunsAfterTheFirstDelayThenEveryPeriodAndCatchesUp()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var c = w.Create<Callee>("o");
        c.CallRepeating("Ping", 0.2f, 0.1f);
        w.StepSeconds(0.5);
        Assert.Equal(new[] { 0.2, 0.3, 0.4, 0.5 }, c.Calls.Select(x => Math.Round(x.At, 3)));

        // A long frame owes several periods: each one is paid in that frame.
        w.FrameTime = 0.3f;
        // The clock goes from 0.5 to 0.8, so the calls due at 0.6, 0.7 and 0.8 join the four
        // already made, giving 7.
        w.Step();
        Assert.Equal(7, c.Calls.Count);
    }

    [Theory]
    [InlineData("handle")]
    [InlineData("name")]
    [InlineData("all")]
    [InlineData("destroy")]
    public void PendingCallsCanBeCancelled(string how)
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var c = w.Create<Callee>("o");
        var ping = c.CallRepeating("Ping", 0.1f, 0.1f);
        c.CallLater("Pong", 0.3f);

        switch (how)
        {
            case "handle": ping.Cancel(); break;
            case "name": c.CancelCalls("Ping"); break;
            case "all": c.CancelCalls(); break;
            case "destroy": w.World.Destroy(c); break;
        }
        w.Step(5);

        Assert.DoesNotContain(c.Calls, x => x.Name == "Ping");
        Assert.Equal(ScheduledCallState.Cancelled, ping.State);
        // Cancelling by handle or by name touches Ping alone, while the other two ways take Pong
        // with it.
        bool pongExpected = how is "handle" or "name";
        Assert.Equal(pongExpected, c.Calls.Any(x => x.Name == "Pong"));
    }

    [Fact]
    public void CallOfAComponentDestroyedEarlierInTheFrameIsNotMade()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var obj = w.Create("o");
        var c = obj.Add<Callee>();
        c.CallLater("Ping", 0.05f);
        // The frame handler runs before due calls, so the object is gone by the time Ping, due at
        // 0.05, would be made in this same frame.
        obj.Add<ActionComponent>().Frame = () => w.World.Destroy(obj);
        w.Step();
        Assert.Empty(c.Calls);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("WithArgument")]
    [InlineData("ping")]
    public void UnknownOrUnsuitableNameThrowsAtTheCall(string name)
    {
        using var w = new TestWorld();
        var c = w.Create<Callee>("o");
        // The name is checked when the call is scheduled, not when it falls due. Matching is
        // case-sensitive, which is why "ping" fails although Ping exists.
        var ex = Assert.Throws<ArgumentException>(() => c.CallLater(name, 1f));
        Assert.Contains(name, ex.Message);
        Assert.Throws<ArgumentException>(() => c.CallRepeating(name, 1f, 1f));
    }

    [Fact]
    public void RepeatingCallNeedsAPositivePeriod()
    {
        using var w = new TestWorld();
        var c = w.Create<Callee>("o");
        Assert.Throws<ArgumentOutOfRangeException>(() => c.CallRepeating("Ping", 0f, 0f));
    }

    [Fact]
    public void ThrowingCallIsLoggedAndARepeatingOneKeepsGoing()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var c = w.Create<Callee>("o");
        c.CallRepeating("Throws", 0.1f, 0.1f);
        // Three frames of 0.1 s make three due calls, and each throws and adds one logged error.
        w.Step(3);
        Assert.Equal(3, w.Errors.Count);
        Assert.True(c.IsCallPending("Throws"));
    }

    [Fact]
    public void DueCallsRunInDueOrderAfterPerFrameHandlers()
    {
        using var w = new TestWorld(frameTime: 0.1f);
        var order = new List<string>();
        var obj = w.Create("o");
        var c = obj.Add<Callee>();
        obj.Add<ActionComponent>().Frame = () => order.Add("frame");
        // Pong is scheduled first but is due later, and both fall into the same 0.1 s frame, so
        // only sorting by due time puts Ping first.
        c.CallLater("Pong", 0.08f);
        c.CallLater("Ping", 0.05f);
        w.Step();
        Assert.Equal(new[] { "Ping", "Pong" }, c.Calls.Select(x => x.Name));
        Assert.Equal(new[] { "frame" }, order);
    }
}
