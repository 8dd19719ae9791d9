/*
 * Plays one pointer replay through the Harbor scene twice, headless and in a window, and compares
 * the end states as text. EndState makes a fresh world with the same seed, time step and script
 * for both runs, so the host is what differs between them. The headless text is first checked for
 * signs of play, since two runs in which nothing happened would also be equal.
 */
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using TestSupport;

namespace Engine.Desktop.Tests;

/// <summary>The Harbor scene's fishing loop in a real window: it must see exactly what a headless run sees.</summary>
[Collection("Window")]
public sealed class HarborWindowTests
{
    /// <summary>South over the coin gift to the water's edge, then down and across through the fish.</summary>
    private const string Replay = """
        0.50 down 375 500
        0.60 move 375 400
        7.70 move 330 420
        10.20 move 470 470
        """;

    private static string EndState(bool windowed)
    {
        using var tw = new TestWorld(seed: 3);
        var world = tw.World;
        // At 1/30 s a step, 13 seconds are about 390 frames, which leaves nearly three seconds
        // after the last replay entry at 10.20.
        var settings = new RunSettings { Seconds = 13, FixedDt = 1f / 30f, ReplayPath = "loop.replay", WindowWidth = 300, WindowHeight = 534 };
        world.SetService(settings);
        GameScenes.Register(world);
        world.Input.Source = new ReplayInputSource(ReplayScript.Parse(Replay, "loop.replay"), Screen.Of(world));

        var result = windowed
            ? DesktopHost.RunForResult(world, settings, GameScenes.DefaultScene)
            : HeadlessHost.Run(world, settings, GameScenes.DefaultScene);

        // The property is static and shared by both runs, so it has to be read before the next run
        // builds its own scene.
        var scene = HarborScene.LastBuilt!;
        var p = scene.Player.Player.Transform.Position;
        var hud = scene.Hud;
        // The R format keeps a float's full precision, so even a last-bit drift shows. The random
        // value reveals whether one run drew more numbers than the other.
        string state = $"frames {result.Frames}, time {world.Time.Now:R}, random {world.Random.Value:R}, "
            + $"player {p.X:R} {p.Y:R} {p.Z:R}, water {scene.Player.Controller.IsInWater}, coins {hud.Panel.currenCoinCount}, "
            + $"bag {hud.Bag.fishNum:R}, caught {scene.Water.Fish.Count(f => f.IsCaught)}, view {scene.Water.WaterVirtualCamera.FieldOfView:R}, "
            + $"first water {tw.Store.GetInt("FirstWater", 0)}, fish at {string.Join(" ", scene.Water.Fish.Select(f => f.Transform.Position.X.ToString("R")))}";
        return state;
    }

    [WindowFact]
    public void The_same_replay_ends_in_the_same_state_headless_and_in_a_window()
    {
        string headless = EndState(windowed: false);
        Assert.Contains("water True, coins 10", headless);
        Assert.Contains("first water 1", headless);
        // The comma matters: it matches an empty bag but not a fraction such as 0.5.
        Assert.DoesNotContain("bag 0,", headless);

        Assert.Equal(headless, EndState(windowed: true));
    }
}
