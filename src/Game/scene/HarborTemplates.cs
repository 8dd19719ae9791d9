using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Object templates the game loads by name. "JoyStickPanel": a full-canvas panel carrying the
/// <see cref="JoyStickPanel"/>, its base image "JoyStickBack" and, centred on the base, the knob "Stick".
/// Images are drawn in code: a translucent ring with a bright rim and a white knob with a soft edge.
/// "CoinToken" and "FishToken": the small 3D tokens the sale flight throws. "WaterFVX": the splash of a catch.
/// </summary>
public static class HarborTemplates
{
    /// <summary>Diameter of the base ring in canvas units; the knob travels 95 units from its centre.</summary>
    public const float BaseSize = 250f;

    /// <summary>Diameter of the knob in canvas units.</summary>
    public const float KnobSize = 112f;

    /// <summary>Name of the coin token thrown to the pads.</summary>
    public const string CoinToken = "CoinToken";

    /// <summary>Name of the fish token thrown to the shop.</summary>
    public const string FishToken = "FishToken";

    /// <summary>Registers every template of the game with <paramref name="world"/>.</summary>
    public static void Register(World world)
    {
        world.Templates.Register("JoyStickPanel", BuildJoyStickPanel);
        world.Templates.Register(CoinToken, BuildCoinToken);
        world.Templates.Register(FishToken, BuildFishToken);
        world.Templates.Register(FishController.SplashTemplate, BuildSplash);
    }

    /// <summary>"WaterFVX": a burst of pale blue droplets thrown up in a cone that fall back and fade within a second.</summary>
    private static SceneObject BuildSplash(World world)
    {
        var splash = world.CreateTemplate(FishController.SplashTemplate);
        var burst = splash.Add<ParticleBurst>();
        burst.Count = 28;
        burst.ConeAngle = 38f;
        burst.MinSpeed = 2.5f;
        burst.MaxSpeed = 4.5f;
        burst.MinLifetime = 0.45f;
        burst.MaxLifetime = 0.9f;
        burst.MinSize = 0.12f;
        burst.MaxSize = 0.26f;
        burst.StartColor = new Color(0.86f, 0.96f, 1f, 0.95f);
        burst.EndColor = new Color(0.6f, 0.85f, 1f, 0f);
        burst.Material = new Material(Color.White, ShaderKind.Unlit, "Splash") { Transparent = true };
        return splash;
    }

    /// <summary>A gold coin standing on its edge, a little tilted so it reads as round in flight.</summary>
    private static SceneObject BuildCoinToken(World world)
    {
        var token = world.CreateTemplate(CoinToken);
        token.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        SceneArt.Part(world, "Coin", token.Transform, SceneArt.Post, SceneArt.Palette.Gold, Vector3.Zero, new Vector3(90f, 0f, 0f), new Vector3(0.5f, 0.08f, 0.5f));
        SceneArt.Part(world, "CoinFace", token.Transform, SceneArt.Post, Color.FromHex(0xFFE38A), Vector3.Zero, new Vector3(90f, 0f, 0f), new Vector3(0.34f, 0.1f, 0.34f));
        BlobShadow.Attach(world, token.Transform, LandScene.GroundTop, 0.5f);
        return token;
    }

    /// <summary>An orange fish with a lighter belly fin.</summary>
    private static SceneObject BuildFishToken(World world)
    {
        var token = world.CreateTemplate(FishToken);
        token.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        SceneArt.Part(world, "Fish", token.Transform, SceneArt.FishShape, SceneArt.Palette.Fish, Vector3.Zero, null, new Vector3(0.55f));
        BlobShadow.Attach(world, token.Transform, LandScene.GroundTop, 0.5f);
        return token;
    }

    private static SceneObject BuildJoyStickPanel(World world)
    {
        var panel = world.CreateTemplate("JoyStickPanel");
        LayoutRect.Of(panel).Stretch();

        var back = world.CreateObject("JoyStickBack", panel.Transform);
        var backRect = LayoutRect.Of(back);
        backRect.SetSize(new Vector2(BaseSize));
        var backImage = back.Add<Image>();
        backImage.Sprite = Sprite.From(BaseTexture(256));
        backImage.RaycastTarget = false;

        var stick = world.CreateObject("Stick", back.Transform);
        var stickRect = LayoutRect.Of(stick);
        stickRect.SetSize(new Vector2(KnobSize));
        var stickImage = stick.Add<Image>();
        stickImage.Sprite = Sprite.From(KnobTexture(128));
        stickImage.RaycastTarget = false;

        panel.Add<JoyStickPanel>();
        return panel;
    }

    /// <summary>The base: a dark translucent disc with a white rim and a faint inner guide ring.</summary>
    private static Texture BaseTexture(int size)
    {
        float r = size * 0.5f;
        return Texture.Create(size, size, (x, y) =>
        {
            float dx = x + 0.5f - r, dy = y + 0.5f - r;
            float d = MathF.Sqrt(dx * dx + dy * dy) / r;
            float inside = MathEx.Clamp01((1f - d) * r);
            var fill = new Color(0.08f, 0.2f, 0.35f, 0.28f);
            float rim = MathEx.Clamp01(1f - MathF.Abs(d - 0.94f) * r / 4f);
            float guide = MathEx.Clamp01(1f - MathF.Abs(d - 0.6f) * r / 1.5f) * 0.35f;
            var c = Color.Lerp(fill, new Color(1f, 1f, 1f, 0.9f), MathF.Max(rim, guide));
            return c.WithAlpha(c.A * inside);
        }, "JoyStickBase");
    }

    /// <summary>The knob: a white disc, slightly shaded toward its lower edge, with a soft outline.</summary>
    private static Texture KnobTexture(int size)
    {
        float r = size * 0.5f;
        return Texture.Create(size, size, (x, y) =>
        {
            float dx = x + 0.5f - r, dy = y + 0.5f - r;
            float d = MathF.Sqrt(dx * dx + dy * dy) / r;
            float inside = MathEx.Clamp01((1f - d) * r);
            // y runs from the top, so a positive dy is the lower half.
            float shade = 1f - 0.18f * MathEx.Clamp01(dy / r + 0.3f);
            float edge = MathEx.Clamp01((d - 0.86f) * 8f);
            var body = new Color(shade, shade, shade, 0.95f);
            var c = Color.Lerp(body, new Color(0.55f, 0.75f, 0.9f, 0.95f), edge);
            return c.WithAlpha(c.A * inside);
        }, "JoyStickKnob");
    }
}
