using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Kest.Tweening;
using Orvane.CoinTween;

/// <summary>
/// A coin-flight show on its own overlay canvas: a "Collect" button near the bottom launches twenty
/// coins that fly into a coin counter at the top, which counts up as they land. Launches also come on a
/// timer (every <see cref="burstInterval"/> seconds) unless turned off. Build it with <see cref="Build"/>.
/// </summary>
public sealed class CoinBurstDemo : Component
{
    /// <summary>Name of the demo's root object (its canvas).</summary>
    public const string RootName = "CoinBurstDemo";

    /// <summary>Coins credited by one burst.</summary>
    public const int BurstAmount = 300;

    /// <summary>Control-point spread of a burst (see <see cref="CoinTweenPanel.ShowCoins(Vector3, Transform, int, int, Action?, float)"/>).</summary>
    public const int BurstSpread = 3;

    public CoinTweenPanel? panel;

    /// <summary>Where the coins start: the button's rectangle.</summary>
    public LayoutRect? startRect;

    /// <summary>The counter's coin icon, the coins' destination.</summary>
    public Transform? counterIcon;

    public Text? counterText;

    /// <summary>Coins counted so far.</summary>
    public int coins;

    /// <summary>Bursts completed so far.</summary>
    public int burstsCompleted;

    /// <summary>Seconds between timed bursts; 0 or less turns the timer off.</summary>
    public float burstInterval = 3f;

    private float _untilNextBurst = 0.5f;

    // Delegates made once, so a timed burst and its arrivals allocate nothing.
    private Action? _burstCompleted;
    private Action? _shrinkIcon;
    private Transform? _pulsedIcon;

    /// <summary>
    /// Builds the demo under a new overlay canvas named <see cref="RootName"/>, registering the coin
    /// template when the world has none, and returns it. With <paramref name="launchOnTimer"/> false it
    /// launches only when asked (<see cref="LaunchBurst()"/> or the button).
    /// </summary>
    public static CoinBurstDemo Build(World world, bool launchOnTimer = true)
    {
        var template = CoinWidget.Load(world);

        var canvas = UiFactory.CreateCanvas(world, RootName);
        canvas.SortOrder = 10;
        var root = canvas.SceneObject;

        // Counter at the top: a dark pill with the coin icon and the count.
        var counter = Element(world, "CoinCounter", root, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(280f, 88f));
        var pill = counter.Add<Image>();
        pill.Sprite = Sprite.From(TextureShapes.RoundedRect(128, 64, 30f));
        pill.Color = new Color(0.08f, 0.16f, 0.28f, 0.72f);
        pill.RaycastTarget = false;
        var icon = Element(world, "CoinIcon", counter, new Vector2(0.5f, 0.5f), new Vector2(-88f, 0f), new Vector2(CoinWidget.Size, CoinWidget.Size));
        var iconImage = icon.Add<Image>();
        iconImage.Sprite = Sprite.From(CoinArt.CreateTexture());
        iconImage.RaycastTarget = false;
        var countObj = Element(world, "CoinCount", counter, new Vector2(0.5f, 0.5f), new Vector2(36f, 0f), new Vector2(170f, 72f));
        var count = countObj.Add<Text>();
        count.Value = "0";
        count.FontSize = 48;
        count.Bold = true;
        count.Alignment = TextAlignment.MiddleLeft;
        count.Color = Color.White;
        count.OutlineColor = new Color(0.35f, 0.22f, 0.02f, 1f);

        // The button the coins spring from.
        var button = Element(world, "CollectButton", root, new Vector2(0.5f, 0f), new Vector2(0f, 220f), new Vector2(300f, 96f));
        var face = button.Add<Image>();
        face.Sprite = Sprite.From(TextureShapes.RoundedRect(128, 64, 28f));
        face.Color = new Color(0.98f, 0.62f, 0.16f, 1f);
        var labelObj = Element(world, "Label", button, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280f, 80f));
        var label = labelObj.Add<Text>();
        label.Value = $"Collect {BurstAmount}";
        label.FontSize = 40;
        label.Bold = true;
        label.Color = Color.White;
        label.RaycastTarget = false;
        var click = button.Add<Button>();
        click.TargetGraphic = face;

        // The coin panel: children first, since the panel looks them up when it is created.
        var panelObj = world.CreateObject("CoinTweenPanel", root.Transform);
        panelObj.Add<LayoutRect>().Stretch();
        world.CreateObject("Coins", panelObj.Transform).Add<LayoutRect>().Stretch();
        Element(world, "BezierControlPoint", panelObj, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(10f, 10f));
        Element(world, "TempRect", panelObj, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        var coinPanel = panelObj.Add<CoinTweenPanel>();
        coinPanel.coinTweenTemplate = template;

        var demo = root.Add<CoinBurstDemo>();
        demo.panel = coinPanel;
        demo.startRect = button.Get<LayoutRect>();
        demo.counterIcon = icon.Transform;
        demo.counterText = count;
        demo.burstInterval = launchOnTimer ? demo.burstInterval : 0f;
        coinPanel.onReceivedCoin += demo.OnCoinReceived;
        click.AddClickListener(demo.LaunchBurst);
        return demo;
    }

    /// <summary>Launches a burst of twenty coins worth <see cref="BurstAmount"/> that fly for one second.</summary>
    public void LaunchBurst() => LaunchBurstOver(1f);

    /// <summary>Launches a burst of twenty coins whose slowest coin flies for <paramref name="duration"/> seconds.</summary>
    public void LaunchBurstOver(float duration)
    {
        if (!panel.IsAlive() || !startRect.IsAlive() || counterIcon is null) return;
        panel.ShowCoins(startRect.Transform.Position, counterIcon, BurstAmount, BurstSpread, _burstCompleted ??= OnBurstCompleted, duration);
    }

    protected override void OnFrame()
    {
        if (burstInterval <= 0f) return;
        _untilNextBurst -= Time.DeltaTime;
        if (_untilNextBurst > 0f) return;
        _untilNextBurst += burstInterval;
        LaunchBurst();
    }

    private void OnCoinReceived(int amount)
    {
        coins += amount;
        if (counterText.IsAlive())
        {
            Span<char> digits = stackalloc char[16];
            coins.TryFormat(digits, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
            counterText.SetValue(digits[..written]);
        }
        if (counterIcon is not null)
        {
            // The icon pulses: up to 1.25 in 0.06 s, then back to 1 in 0.12 s.
            _pulsedIcon = counterIcon;
            counterIcon.KestTweenDoScale(new Vector3(1.25f, 1.25f, 1f), 0.06f)
                .OnComplete(_shrinkIcon ??= ShrinkIcon);
        }
    }

    private void ShrinkIcon() => _pulsedIcon?.KestTweenDoScale(Vector3.One, 0.12f);

    private void OnBurstCompleted() => burstsCompleted++;

    private static SceneObject Element(World world, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = world.CreateObject(name, parent.Transform);
        var rect = obj.Add<LayoutRect>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.SetSize(size);
        rect.AnchoredPosition = position;
        return obj;
    }
}
