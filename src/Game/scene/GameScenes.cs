using Engine.Core;

/// <summary>
/// Registers the game's scenes and object templates with a world. Each area of the scene is built
/// by its own builder; this class only wires them together.
/// </summary>
public static class GameScenes
{
    /// <summary>The scene the app loads at start-up.</summary>
    public const string DefaultScene = "Harbor";

    /// <summary>Registers every template and scene on <paramref name="world"/>. Call once, before the first scene load.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(DefaultScene, BuildHarbor);
        PlaceholderScene.Register(world);
        SchoolsScene.Register(world);
        MenuScene.Register(world);
        CoinDemoScene.Register(world);
        DevTools.Install(world, world.GetService<Engine.Platform.RunSettings>());
    }

    /// <summary>
    /// Tells the game that the run is over (a frame or time limit, or the window closed), before the
    /// app collects the summary: the HUD reports the end of play now, so the summary counts that event.
    /// </summary>
    public static void EndRun(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.FindComponent<GamePanel>()?.ReportGameEnd();
    }

    private static void BuildHarbor(World world) => HarborScene.Build(world);
}
