/*
 * Drives the Move component with held and tapped keys and checks where its object ends up. Keys
 * are lifted between phases so that each phase tests one motion alone.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using TestSupport;

namespace Game.Tests.player;

public sealed class MoveTests
{
    [Fact]
    public void Keys_drive_the_object_only_while_controls_are_on()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var mover = t.Create<Move>("Mover");
        t.Input.Hold(Key.Up);
        t.Input.Hold(Key.Right);
        // With controls off, a whole second of held keys must change nothing.
        t.Step(50);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);

        mover.ControlsOn = true;
        t.Input.Lift(Key.Right);
        // 50 frames of 0.02 s make one second, so each expected value is also a speed: 1 unit
        // forward, 90 degrees of turn and 1 unit up per second.
        t.Step(50);
        Assert.Equal(1f, mover.Transform.Position.Z, 1);

        t.Input.Lift(Key.Up);
        t.Input.Hold(Key.Right);
        t.Step(50);
        Assert.Equal(90f, mover.Transform.EulerAngles.Y, 1);

        t.Input.Lift(Key.Right);
        t.Input.Hold(Key.Space);
        t.Step(50);
        Assert.Equal(1f, mover.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.05f)]
    public void Each_press_of_Z_drops_one_small_sphere_three_units_up(float frameTime)
    {
        using var t = new TestWorld(frameTime);
        var mover = t.Create<Move>("Mover");
        mover.ControlsOn = true;
        mover.Transform.Position = new Vector3(1f, 2f, 3f);
        for (int i = 0; i < 4; i++)
        {
            t.Input.Tap(Key.Z);
            // Six frames follow each tap, so a drop repeated per frame would give more than four
            // spheres. Each appears at height 2 + 3 = 5.
            t.Step(6);
        }
        var spheres = t.World.Roots.Where(r => r.Name == "Sphere").ToList();
        Assert.Equal(4, spheres.Count);
        Assert.All(spheres, s =>
        {
            Assert.Equal(new Vector3(1f, 5f, 3f), s.Transform.Position);
            Assert.Equal(new Vector3(0.2f), s.Transform.LocalScale);
        });
    }
}
