/*
 * Checks how a replay script is played back as live input. Play builds a test world that advances
 * 0.1 seconds per step and installs a source made from the parsed script; each Step then moves the
 * clock on, and the tests read pointer, key and axis state for that frame. One test calls Sample
 * directly to measure allocation, and the last holds keys through the world's own test input
 * instead of a script.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Input;

public sealed class ReplayInputSourceTests
{
    /// <summary>
    /// The default 750 by 1334 size maps script positions one to one; another size scales them, so
    /// 375 across on a 1080 wide screen becomes 375 × 1080 / 750 = 540.
    /// </summary>
    private static TestWorld Play(string script, int w = 750, int h = 1334)
    {
        var tw = new TestWorld(frameTime: 0.1f);
        Screen.Of(tw.World).Resize(w, h);
        tw.World.Input.Source = new ReplayInputSource(ReplayScript.Parse(script, "t"), Screen.Of(tw.World));
        return tw;
    }

    [Fact]
    public void PointerEventsHappenInTheFrameThatReachesTheirTimeMappedToTheScreen()
    {
        using var tw = Play("0.2 down 375 300\n0.3 move 750 1334\n0.5 up\n", 1080, 1920);
        var input = tw.World.Input;

        tw.Step();
        Assert.False(input.PointerHeld);
        tw.Step();
        Assert.True(input.PointerPressed);
        Assert.Equal(new Vector2(540f, 300f * 1920f / 1334f), input.PointerPosition);
        tw.Step();
        Assert.False(input.PointerPressed);
        Assert.Equal(new Vector2(1080f, 1920f), input.PointerPosition);
        tw.Step(2);
        Assert.True(input.PointerReleased);
        Assert.False(input.PointerHeld);
    }

    [Fact]
    public void ADownAndUpBetweenTwoFramesStillPressAndRelease()
    {
        // Both times fall after the frame at 0.1 and before the one at 0.2, so the second step
        // takes both events and ends with the pointer up.
        using var tw = Play("0.12 down 10 10\n0.15 up\n");
        var input = tw.World.Input;

        tw.Step(2);

        Assert.True(input.PointerPressed);
        Assert.True(input.PointerReleased);
        Assert.False(input.PointerHeld);
        tw.Step();
        Assert.False(input.PointerPressed || input.PointerReleased);
    }

    [Fact]
    public void KeysArePressedForAFrameOrHeldForTheirDurationAndDriveTheAxes()
    {
        // Right lasts from 0.2 to 0.5 and A from 0.2 to 0.3, so the axis reads 0 on the second
        // step, 1 on the third, and 0 again on the fifth, when Right is released.
        using var tw = Play("0.1 key P\n0.2 hold Right 0.3\n0.2 hold A 0.1\n");
        var input = tw.World.Input;
        var source = (ReplayInputSource)input.Source!;

        tw.Step();
        Assert.True(input.IsKeyPressed(Key.P));
        tw.Step();
        Assert.False(input.IsKeyPressed(Key.P));
        Assert.True(input.IsKeyReleased(Key.P));
        Assert.True(input.IsKeyPressed(Key.Right));
        Assert.Equal(0f, input.GetAxis("Horizontal"));  // left (A) and right cancel
        tw.Step();
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        tw.Step();
        Assert.True(input.IsKeyHeld(Key.Right));
        Assert.False(source.IsFinished);
        tw.Step();
        Assert.True(input.IsKeyReleased(Key.Right));
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.True(source.IsFinished);
    }

    [Fact]
    public void Playing_a_replay_allocates_nothing_per_frame_while_keys_are_held_and_after_they_end()
    {
        using var tw = Play("0.1 hold Right 10\n0.1 hold A 0.5\n0.2 move 100 100\n");
        var input = tw.World.Input.Source!;
        var frame = new InputFrame();
        input.Sample(frame, 0.15);   // first sample: the holds' table takes its entries

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            // The frame is reused, so keys must be cleared before each sample; otherwise A would
            // linger from earlier passes and the last assertion would fail.
            frame.KeysDown.Clear();
            input.Sample(frame, 0.2 + i * 0.1);   // A ends at 0.6, Right lasts throughout
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Contains(Key.Right, frame.KeysDown);
        Assert.DoesNotContain(Key.A, frame.KeysDown);
    }

    /// <summary>
    /// Two keys for one direction still give 1, not 2, and opposite keys cancel to 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Up }, 0f, 1f)]
    [InlineData(new[] { Key.S }, 0f, -1f)]
    [InlineData(new[] { Key.Left, Key.W }, -1f, 1f)]
    [InlineData(new[] { Key.D, Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.A, Key.D, Key.Down, Key.Up }, 0f, 0f)]
    public void TheKeyboardAxesReadArrowsAndWasd(Key[] held, float horizontal, float vertical)
    {
        using var tw = new TestWorld();
        foreach (var k in held) tw.Input.Hold(k);
        tw.Step();
        Assert.Equal(horizontal, tw.World.Input.GetAxis("Horizontal"));
        Assert.Equal(vertical, tw.World.Input.GetAxis("Vertical"));
    }
}
