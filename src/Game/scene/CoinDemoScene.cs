using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Orvane.CoinTween;

/// <summary>
/// The scene "CoinDemo": a coin-flight test bench. A start pad near the bottom, a coin counter at the top
/// (the coins' destination) and twelve buttons under a <see cref="CoinTweenDemo"/>: six group flights
/// (control-point types 0 to 5) and six single coins (types 0 to 5). The counter adds up every credit.
/// </summary>
public static class CoinDemoScene
{
    public const string SceneName = "CoinDemo";

    /// <summary>Single-coin buttons: one per control-point type of the coin panel (0 to 5).</summary>
    public const int SingleButtons = 6;

    public static void Register(World world) => world.Scenes.Register(SceneName, Build);

    public static void Build(World world)
    {
        var cam = world.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cam.Add<Camera>();
        camera.ClearColor = Color.FromHex(0x20466E);

        var template = CoinWidget.Load(world);
        var canvas = UiFactory.CreateCanvas(world, "CoinDemoCanvas");
        var t = canvas.Transform;
        var title = UiFactory.CreateText(t, "Title", "Coin flights", 56, new Vector2(0f, -70f), new Vector2(700f, 80f), Color.White, TextAlignment.MiddleCenter, new Vector2(0.5f, 1f));
        title.Bold = true;

        // The destination: a counter pill with the coin icon.
        var pill = UiFactory.CreateImage(t, "Counter", new Vector2(0f, -180f), new Vector2(300f, 90f), new Color(0.05f, 0.12f, 0.22f, 0.8f), UiFactory.RoundedSprite, new Vector2(0.5f, 1f));
        pill.Type = ImageType.Sliced;
        var icon = UiFactory.CreateImage(pill.Transform, "CoinTarget", new Vector2(-95f, 0f), new Vector2(CoinWidget.Size, CoinWidget.Size), Color.White, Sprite.From(CoinArt.CreateTexture()), new Vector2(0.5f, 0.5f));
        icon.RaycastTarget = false;
        var count = UiFactory.CreateText(pill.Transform, "CoinCount", "0", 46, new Vector2(40f, 0f), new Vector2(180f, 70f), Color.White, TextAlignment.MiddleLeft, new Vector2(0.5f, 0.5f));
        count.Bold = true;

        // The start: a pad in the middle of the screen; its rectangle is anchored like the panel's "TempRect".
        var start = UiFactory.CreateImage(t, "CoinStart", new Vector2(0f, 170f), new Vector2(120f, 120f), new Color(1f, 0.77f, 0.2f, 0.35f), Sprite.From(TextureShapes.Disc(128)), new Vector2(0.5f, 0.5f));
        start.RaycastTarget = false;

        var panelObj = world.CreateObject("CoinTweenPanel", t);
        panelObj.Add<LayoutRect>().Stretch();
        world.CreateObject("Coins", panelObj.Transform).Add<LayoutRect>().Stretch();
        UiFactory.CreateRect(panelObj.Transform, "BezierControlPoint", new Vector2(0f, 260f), new Vector2(10f, 10f), new Vector2(0.5f, 0.5f));
        UiFactory.CreateRect(panelObj.Transform, "TempRect", Vector2.Zero, new Vector2(10f, 10f), new Vector2(0.5f, 0.5f));
        var panel = panelObj.Add<CoinTweenPanel>();
        panel.coinTweenTemplate = template;

        // The buttons sit under the demo object, which is activated last so it collects them all.
        var demoObj = world.CreateObject("CoinTweenDemo", t);
        demoObj.SetActive(false);
        demoObj.Add<LayoutRect>().Stretch();
        for (int i = 0; i < CoinTweenDemo.GroupButtons + SingleButtons; i++)
        {
            bool group = i < CoinTweenDemo.GroupButtons;
            int type = group ? i : i - CoinTweenDemo.GroupButtons;
            float x = group ? -180f : 180f;
            float y = -150f - type * 96f;
            UiFactory.CreateButton(demoObj.Transform, (group ? "Group" : "Single") + type, (group ? "20 coins, type " : "1 coin, type ") + type,
                new Vector2(x, y), new Vector2(330f, 80f), group ? Color.FromHex(0xFF8A3D) : Color.FromHex(0x3C9BE8), anchor: new Vector2(0.5f, 0.5f));
        }
        var demo = demoObj.Add<CoinTweenDemo>();
        demo.coinTweenPanel = panel;
        demo.startTrans = start.SceneObject;
        demo.targetTrans = icon.SceneObject;
        var counter = demoObj.Add<CoinCounter>();
        counter.text = count;
        panel.onReceivedCoin += counter.Add;
        demoObj.SetActive(true);
    }

    /// <summary>Adds up the coins the panel credits and shows the total.</summary>
    public sealed class CoinCounter : Component
    {
        public Text? text;

        public int total;

        public void Add(int amount)
        {
            total += amount;
            if (text.IsAlive()) text.Value = total.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
