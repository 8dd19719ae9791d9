/*
 * Builds the title screen: lighting and a camera, a 3D backdrop, then a canvas of text and scene
 * buttons. Register hands Build to the world's scene registry, and Build creates everything in one
 * pass, calling BuildBackdrop before the interface. A single SceneLoad component on the canvas
 * object serves all the buttons, each passing it a different scene name. The class keeps no state
 * between builds; what it shares is the fixed Entries table and the naming rule in ButtonName.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The scene "Menu": the title over a sea-blue backdrop with a few fish drifting behind it, and one button
/// per scene to play (Harbor, Schools, CoinDemo, Placeholder: those registered when the menu is built),
/// each loading its scene through <see cref="SceneLoad.LoadScene(string)"/>.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// Absent from Entries, so the menu offers no button leading to itself.
    /// </summary>
    public const string SceneName = "Menu";

    /// <summary>Scenes the menu offers, in the order shown, with their button labels.</summary>
    public static readonly (string Scene, string Label)[] Entries =
    {
        ("Harbor", "Play the harbour"),
        ("Schools", "Fish schools"),
        ("CoinDemo", "Coin flights"),
        ("Placeholder", "Engine showcase"),
    };

    /// <summary>Name of a scene button's object: "Load" + the scene name.</summary>
    public static string ButtonName(string scene) => "Load" + scene;

    /// <summary>
    /// Build is passed as a delegate, so its check for available scenes happens when it is invoked:
    /// a scene registered after this call but before then still gets its button.
    /// </summary>
    public static void Register(World world) => world.Scenes.Register(SceneName, Build);

    public static void Build(World world)
    {
        var light = SceneLighting.Of(world);
        light.LightDirection = new Vector3(-0.3f, -1f, 0.4f);
        light.LightColor = new Color(1f, 0.97f, 0.9f);
        light.AmbientColor = new Color(0.55f, 0.62f, 0.72f);
        // With the camera at z = -10, the fish at z = 3 to 5 lie 13 to 15 units ahead, just beyond
        // FogStart, so moving either changes how much they fade.
        light.FogColor = Color.FromHex(0x1F7FBF);
        light.FogStart = 12f;
        light.FogEnd = 40f;

        var cam = world.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cam.Add<Camera>();
        camera.FieldOfView = 50f;
        camera.ClearColor = Color.FromHex(0x2A8FCF);
        BuildBackdrop(world);

        var canvas = UiFactory.CreateCanvas(world, "MenuCanvas");
        var t = canvas.Transform;
        var title = UiFactory.CreateText(t, "Title", "Fish Harbor", 84, new Vector2(0f, -220f), new Vector2(700f, 120f), Color.White, TextAlignment.MiddleCenter, new Vector2(0.5f, 1f));
        title.Bold = true;
        title.OutlineColor = new Color(0.05f, 0.25f, 0.45f, 0.9f);
        title.OutlineWidth = 4f;
        UiFactory.CreateText(t, "Subtitle", "Choose a scene", 36, new Vector2(0f, -320f), new Vector2(700f, 60f), new Color(0.9f, 0.97f, 1f, 0.95f), TextAlignment.MiddleCenter, new Vector2(0.5f, 1f));

        var loader = canvas.SceneObject.Add<SceneLoad>();
        float y = 160f;
        foreach (var (scene, label) in Entries)
        {
            // Skipping before y is lowered keeps the column free of gaps. With all four scenes the
            // buttons sit at y = 160, 10, -140 and -290; if Schools is missing, CoinDemo moves up
            // to 10.
            if (!world.Scenes.Contains(scene)) continue;
            var button = UiFactory.CreateButton(t, ButtonName(scene), label, new Vector2(0f, y), new Vector2(520f, 110f), Color.FromHex(0xFF8A3D), anchor: new Vector2(0.5f, 0.5f));
            string target = scene;
            button.AddClickListener(() => loader.LoadScene(target));
            y -= 150f;
        }
        UiFactory.CreateText(t, "Hint", "With --dev, Esc in any scene comes back here", 26, new Vector2(0f, 90f), new Vector2(700f, 50f), new Color(0.1f, 0.3f, 0.45f, 0.95f), TextAlignment.MiddleCenter, new Vector2(0.5f, 0f));
    }

    /// <summary>Sand, a few rocks and weeds, and fish drifting slowly in the blue behind the buttons.</summary>
    private static void BuildBackdrop(World world)
    {
        var root = world.CreateObject("Backdrop");
        SceneArt.Part(world, "Sand", root.Transform, SceneArt.FlatSquare, SceneArt.Palette.SeaFloor, new Vector3(0f, -6f, 6f), null, new Vector3(60f, 1f, 40f));
        for (int i = 0; i < 6; i++)
        {
            // The six rocks run from x = -7 to 7, alternating between z = 4 and 6; the weeds
            // beside them lean -10, 0 or 10 degrees in turn.
            float x = -7f + i * 2.8f;
            SceneArt.Part(world, "Rock", root.Transform, SceneArt.Ball, SceneArt.Palette.Rock, new Vector3(x, -5.7f, 4f + (i % 2) * 2f), new Vector3(0f, i * 41f, 0f), new Vector3(1.8f, 1.1f, 1.4f));
            SceneArt.Part(world, "Weed", root.Transform, SceneArt.Cone, SceneArt.Palette.Leaf, new Vector3(x + 0.9f, -5f, 4.5f), new Vector3(0f, 0f, (i % 3 - 1) * 10f), new Vector3(0.3f, 2.2f, 0.3f));
        }
        var colors = new[] { SceneArt.Palette.Fish, SceneArt.Palette.Coral, SceneArt.Palette.Gold, Color.FromHex(0x7FD6FF) };
        for (int i = 0; i < 7; i++)
        {
            // Since 37 leaves 2 when divided by 7, the height steps run 0, 2, 4, 6, 1, 3, 5: seven
            // different heights from -3.2 to 2.2, without a visible staircase. A different fish
            // count needs a new modulus to keep heights distinct. Colours repeat from the fifth
            // fish, and neighbours face opposite ways.
            var fish = SceneArt.Part(world, "MenuFish" + i, root.Transform, SceneArt.FishShape, colors[i % colors.Length],
                new Vector3(-5f + i * 1.7f, -3.2f + (i * 37 % 7) * 0.9f, 3f + (i % 3)), new Vector3(0f, i % 2 == 0 ? 90f : -90f, 0f), new Vector3(0.9f));
            var drift = fish.Add<RandomMotion>();
            drift.positionAmplitude = 1.2f;
            drift.positionFrequency = 0.12f;
        }
    }
}
