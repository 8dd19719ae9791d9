using System.Numerics;
using Engine.Core;
using Engine.Platform;

/// <summary>
/// Adds the developer tools to every scene when the run asks for them (<see cref="RunSettings.Dev"/>):
/// an object "DevTools" with the screenshot tool (P captures and freezes, L resumes), the frame-time
/// label and Escape to the menu; in the harbour also a row of hidden markers that A reveals one by one.
/// The object belongs to the scene and goes with it.
/// </summary>
public static class DevTools
{
    public const string ObjectName = "DevTools";

    /// <summary>Name of the row of markers <see cref="Test"/> reveals in the harbour.</summary>
    public const string MarkerRowName = "DevMarkers";

    /// <summary>Markers in the row.</summary>
    public const int MarkerCount = 5;

    /// <summary>Where the first marker stands and the step between markers, in the harbour.</summary>
    public static readonly Vector3 MarkerStart = new(-5f, LandScene.GroundTop, 3f);
    public static readonly Vector3 MarkerStep = new(0f, 0f, 0.7f);

    /// <summary>Builds the tools into each scene from now on, when <paramref name="settings"/> asks for them. Call before the first load.</summary>
    public static void Install(World world, RunSettings? settings)
    {
        if (settings is not { Dev: true }) return;
        world.SceneLoaded += name => Build(world, name);
    }

    /// <summary>Builds the tools into the scene <paramref name="sceneName"/> that has just been loaded.</summary>
    public static SceneObject Build(World world, string sceneName)
    {
        var tools = world.CreateObject(ObjectName);
        tools.Add<Jietu>();
        tools.Add<FPSCounter>();
        if (sceneName != MenuScene.SceneName) tools.Add<QuitDemo>().menuSceneName = MenuScene.SceneName;
        if (sceneName == HarborScene.Name) tools.Add<Test>().fish = MarkerRow(world);
        return tools;
    }

    /// <summary>A row of small flags on the grass, each hidden until revealed.</summary>
    private static SceneObject[] MarkerRow(World world)
    {
        var row = world.CreateObject(MarkerRowName);
        var markers = new SceneObject[MarkerCount];
        for (int i = 0; i < MarkerCount; i++)
        {
            var marker = SceneArt.Group(world, "Marker" + i, row.Transform, MarkerStart + MarkerStep * i);
            SceneArt.Part(world, "Pole", marker.Transform, SceneArt.Post, SceneArt.Palette.WoodDark, new Vector3(0f, 0.45f, 0f), null, new Vector3(0.06f, 0.9f, 0.06f));
            SceneArt.Part(world, "Flag", marker.Transform, SceneArt.Cube, i % 2 == 0 ? SceneArt.Palette.Roof : SceneArt.Palette.Gold, new Vector3(0.17f, 0.75f, 0f), null, new Vector3(0.3f, 0.2f, 0.03f));
            marker.SetActive(false);
            markers[i] = marker;
        }
        return markers;
    }
}
