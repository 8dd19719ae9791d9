/*
 * Checks that a paused world stops its handlers, routines, delayed calls and physics while real
 * time runs on, and that a pause differs from a time scale of zero. It also drives the pause
 * switch through simulated gamepad, keyboard and pointer input. Counts are taken before and after
 * stepping, so the figures rest on TestWorld's default frame, 120 of which make 2 s.
 */
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using System.Collections;
using TestSupport;

namespace Engine.Tests.Core;

public class PauseTests
{
    /// <summary>
    /// Has one counter for each kind of work a world runs for a component, so a pause that misses
    /// one of them shows up as a changed number.
    /// </summary>
    private sealed class Busy : Component
    {
        public int Frames, Steps, Routine, Calls;

        protected internal override void OnCreated()
        {
            StartRoutine(Loop());
            // Counts game time from creation, so time spent paused must not bring the call closer.
            CallLater(nameof(Ping), 0.5f);
        }

        protected internal override void OnFrame() => Frames++;

        protected internal override void OnPhysicsStep() => Steps++;

        public void Ping() => Calls++;

        private IEnumerator Loop()
        {
            while (true)
            {
                Routine++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_paused_world_runs_no_handler_routine_call_or_physics_step_and_keeps_its_game_time()
    {
        using var tw = new TestWorld();
        var busy = tw.Create<Busy>("busy");
        tw.Step(10);
        var before = (busy.Frames, busy.Steps, busy.Routine, busy.Calls);
        double time = tw.World.Time.Now;
        double real = tw.World.Time.RealNow;

        tw.World.Paused = true;
        tw.Step(120);

        Assert.Equal(before, (busy.Frames, busy.Steps, busy.Routine, busy.Calls));
        Assert.Equal(time, tw.World.Time.Now);
        Assert.Equal(0f, tw.World.Time.DeltaTime);
        // Real time goes on during the pause: 120 frames of 1/60 s make 2.0 s.
        Assert.Equal(real + 2.0, tw.World.Time.RealNow, 3);

        // After the pause the delayed call is still 0.5 s of game time after its start, not due at once.
        tw.World.Paused = false;
        tw.Step(10);
        Assert.Equal(0, busy.Calls);
        Assert.Equal(before.Frames + 10, busy.Frames);
        // Twenty unpaused frames make about 0.33 s, short of the 0.5 s delay. Another 0.2 s brings
        // the total to about 0.53 s and the call falls due.
        tw.StepSeconds(0.2);
        Assert.Equal(1, busy.Calls);
    }

    [Fact]
    public void Pausing_is_not_the_time_scale()
    {
        using var tw = new TestWorld();
        var busy = tw.Create<Busy>("busy");
        tw.World.Time.TimeScale = 0f;
        tw.Step(5);
        // A frozen clock still runs the per-frame handlers; only a pause stops them.
        Assert.Equal(5, busy.Frames);
        tw.World.Paused = true;
        tw.Step(5);
        Assert.Equal(5, busy.Frames);
        Assert.Equal(0f, tw.World.Time.TimeScale);
    }

    [Fact]
    public void Start_pauses_and_start_space_or_a_press_resume_without_clicking_through()
    {
        using var tw = new TestWorld();
        var busy = tw.Create<Busy>("busy");
        var changes = new List<bool>();
        tw.World.PausedChanged += changes.Add;
        PauseSwitch.Of(tw.World);

        tw.Input.HoldButton(GamepadButton.Start);
        tw.Step();
        Assert.True(tw.World.Paused);
        tw.Step(3);   // still held: no toggling back
        Assert.True(tw.World.Paused);
        // The switch reacts to the button going down, not to its being held, so it has to be
        // lifted for a frame before a second press counts.
        tw.Input.LiftButton(GamepadButton.Start);
        tw.Step();
        tw.Input.HoldButton(GamepadButton.Start);
        tw.Step();
        Assert.False(tw.World.Paused);
        tw.Input.LiftButton(GamepadButton.Start);

        tw.Input.Tap(Key.Pause);
        tw.Step();
        Assert.True(tw.World.Paused);
        tw.Input.Tap(Key.Space);
        tw.Step();
        Assert.False(tw.World.Paused);

        // Paused by code this time. A pointer press must end that pause just as it would one
        // started from a button.
        tw.World.Paused = true;
        tw.Input.Press(new System.Numerics.Vector2(10f, 10f));
        tw.Step();
        Assert.False(tw.World.Paused);
        // One entry for each real change. The three frames with the button held add none.
        Assert.Equal(new[] { true, false, true, false, true, false }, changes);
        Assert.True(busy.Frames > 0);
    }
}
