using System.Numerics;
using Engine.Input;
using TestSupport;

namespace Game.Tests.player;

public sealed class GamepadTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.1f, 0.1f, 0f, 0f)]           // tilt 0.14: inside the dead zone
    [InlineData(0.15f, 0f, 0f, 0f)]            // on its edge
    [InlineData(1f, 0f, 200f, 0f)]             // full tilt: a 200-unit drag
    [InlineData(0f, -1f, 0f, -200f)]
    [InlineData(0.5f, 0f, 82.353f, 0f)]        // (0.5 − 0.15) / 0.85 of the way
    [InlineData(-0.6f, 0.8f, -120f, 160f)]     // full tilt on a diagonal keeps the direction
    [InlineData(1f, 1f, 141.421f, 141.421f)]   // a square pad's corner counts as full tilt
    public void The_stick_reads_as_a_drag_with_a_dead_zone_and_200_units_at_full_tilt(float x, float y, float ox, float oy)
    {
        var offset = GamepadStick.FromStick(new Vector2(x, y));
        Assert.Equal(ox, offset.X, 2);
        Assert.Equal(oy, offset.Y, 2);
    }

    [Fact]
    public void Held_keys_win_over_the_stick()
    {
        using var t = new TestWorld();
        t.Input.GamepadStick = new Vector2(0f, 1f);
        t.Step();
        Assert.Equal(new Vector2(0f, 200f), DesktopSteering.Read(t.World.Input));
        t.Input.Hold(Key.Right);
        t.Step();
        Assert.Equal(new Vector2(200f, 0f), DesktopSteering.Read(t.World.Input));
    }

    /// <summary>The player's positions every 10 frames over 2 s of the Harbor scene, steered by <paramref name="steer"/> after a short settle.</summary>
    private static List<Vector3> Walk(Action<TestWorld> steer)
    {
        EventCenter.Clear();
        try
        {
            using var t = new TestWorld();
            GameScenes.Register(t.World);
            t.World.LoadSceneNow(GameScenes.DefaultScene);
            var player = HarborScene.LastBuilt!.Player.Player.Transform;
            t.StepSeconds(0.5);
            steer(t);
            var path = new List<Vector3>();
            for (int i = 0; i < 120; i++)
            {
                t.Step();
                if (i % 10 == 9) path.Add(player.Position);
            }
            Assert.Empty(t.Errors);
            return path;
        }
        finally
        {
            EventCenter.Clear();
        }
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(-0.3f, 0.3f)]
    [InlineData(0f, -0.45f)]
    public void The_stick_moves_the_player_exactly_as_the_drag_of_the_same_offset(float x, float y)
    {
        // The default test screen is the 750 × 1334 reference, so a canvas unit is a pixel.
        var centre = new Vector2(375f, 600f);
        var stick = new Vector2(x, y);
        var offset = GamepadStick.FromStick(stick);
        Assert.InRange(offset.Length(), 1f, JoyStickPanel.Radius);   // inside the ring: the press point stays put

        var dragged = Walk(t =>
        {
            t.Input.Press(centre);
            t.Step();
            t.Input.PointerPosition = centre + offset;
        });
        var tilted = Walk(t =>
        {
            t.Step();   // the drag's press frame hands (0, 0); so does an untilted stick
            t.Input.GamepadStick = stick;
        });

        Assert.True(Vector3.Distance(dragged[0], dragged[^1]) > 1f, "the drag did not move the player");
        for (int i = 0; i < dragged.Count; i++)
        {
            Assert.True(Vector3.Distance(dragged[i], tilted[i]) < 1e-3f, $"at sample {i}: drag {dragged[i]}, stick {tilted[i]}");
        }
    }
}
