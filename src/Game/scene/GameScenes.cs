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
    }

    private static void BuildHarbor(World world) => HarborScene.Build(world);
}
