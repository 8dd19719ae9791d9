/*
 * Loads the placeholder scene and lets time run to check its two live parts: a ball that must fall
 * and come to rest, and a coin burst that must reach its counter.
 */
using Engine.Physics;
using TestSupport;

namespace Game.Tests.scene;

public class PlaceholderSceneTests
{
    [Fact]
    public void The_dropped_ball_falls_lands_and_rests_on_the_sand()
    {
        using var w = new TestWorld();
        PlaceholderScene.Register(w.World);
        w.World.LoadSceneNow(PlaceholderScene.SceneName);
        var ball = w.World.FindObject(PlaceholderScene.DroppedBallName)!;
        var body = ball.Get<RigidBody>()!;

        // Half a second of free fall at 9.81 covers about 1.2 units, just over the one unit asked
        // for.
        w.StepSeconds(0.5);
        Assert.True(ball.Transform.Position.Y < PlaceholderScene.DropHeight - 1f, "the ball falls");

        w.StepSeconds(5.5);
        float restY = ball.Transform.Position.Y;
        // The resting height is read before and after these two seconds, so slow sinking or
        // creeping would show as a difference.
        w.StepSeconds(2.0);

        // Radius 0.5 at scale 0.9 on sand whose top is at y = 0.
        Assert.InRange(restY, 0.40f, 0.50f);
        Assert.Equal(restY, ball.Transform.Position.Y, 0.005f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_coin_burst_shows_in_the_scene_and_credits_its_counter()
    {
        using var w = new TestWorld();
        PlaceholderScene.Register(w.World);
        w.World.LoadSceneNow(PlaceholderScene.SceneName);
        var demo = w.World.FindComponent<CoinBurstDemo>()!;

        // The coins are credited over time, so the count is read only after the burst has had two
        // seconds to finish.
        w.StepSeconds(2.0);

        Assert.Equal(CoinBurstDemo.BurstAmount, demo.coins);
        Assert.Empty(w.Errors);
    }
}
