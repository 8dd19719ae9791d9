using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Orvane.CoinTween;

/// <summary>
/// The HUD's coin-flight panel. Keeps a pool of coin widgets and launches one coin, or a group of
/// twenty, from a point on the screen to a destination object; each coin flies on its own curve whose
/// control point is drawn around the child "BezierControlPoint", credits its share of the amount through
/// <see cref="onReceivedCoin"/> on arrival, and the last to arrive runs the caller's completion.
/// Expects the direct children "Coins" (parent of new coins), "BezierControlPoint" and "TempRect" (a UI
/// rectangle that turns anchored positions into world positions). Main thread only.
/// </summary>
public sealed class CoinTweenPanel : Component
{
    /// <summary>Coins in a group launch.</summary>
    public const int GroupSize = 20;

    /// <summary>Template of one coin widget: a UI image with a <see cref="CoinTween"/>. Scene data.</summary>
    public SceneObject? coinTweenTemplate;

    /// <summary>Parent of newly created coins: the child "Coins".</summary>
    public Transform? tweenParentTrans;

    /// <summary>Every coin the panel knows, idle or busy, in the order found or created. Only grows.</summary>
    public List<CoinTween> coinTweens = new();

    /// <summary>The child "TempRect".</summary>
    public LayoutRect? tempRect;

    /// <summary>Render mode of the nearest canvas above the panel, read when the panel is created.</summary>
    public CanvasRenderMode canvasRenderMode;

    /// <summary>The child "BezierControlPoint"; control points are drawn around its world position.</summary>
    public Transform? bezierControlPoint;

    /// <summary>Called with the amount each arriving coin credits. Add handlers with <c>+=</c>.</summary>
    public Action<int>? onReceivedCoin;

    // What each coin credits on arrival, kept per coin with its completion delegate, and the list a launch
    // picks its coins into: a launch of pooled coins allocates nothing.
    private readonly Dictionary<CoinTween, CoinCredit> _credits = new();
    private readonly List<CoinTween> _picked = new(GroupSize);

    protected override void OnCreated()
    {
        coinTweens = SceneObject.GetAllInChildren<CoinTween>(includeInactive: true);
        tweenParentTrans = FindDirectChild("Coins");
        bezierControlPoint = FindDirectChild("BezierControlPoint");
        canvasRenderMode = SceneObject.GetInParent<Canvas>()?.RenderMode ?? CanvasRenderMode.Overlay;
        tempRect = FindDirectChild("TempRect")?.SceneObject.Get<LayoutRect>();
    }

    /// <summary>Group launch from an anchored position of "TempRect" (see the 3D form).</summary>
    public void ShowCoins(Vector2 anchorPos, Transform targetTrans, int coinAmount, int type, Action? onComplete, float duration) =>
        ShowCoins(AnchoredToWorld(anchorPos), targetTrans, coinAmount, type, onComplete, duration);

    /// <summary>
    /// Launches twenty coins from <paramref name="startPos"/> (world) to <paramref name="targetTrans"/>.
    /// Coin i flies at speed factor 1 + 0.1 i, so coin 19 arrives first and coin 0 after the full
    /// <paramref name="duration"/> seconds. Each coin credits <c>coinAmount / 20</c>; coin 0 also the
    /// remainder, and then runs <paramref name="onComplete"/>. <paramref name="type"/> picks the spread
    /// of the control points (1 to 5; anything else uses "BezierControlPoint" itself).
    /// </summary>
    public void ShowCoins(Vector3 startPos, Transform targetTrans, int coinAmount, int type, Action? onComplete, float duration)
    {
        var coins = GetTweenList(GroupSize);
        int n = coins.Count;
        int timeCoin = coinAmount / n;
        int finalCoin = timeCoin + coinAmount % n;
        for (int i = 0; i < n; i++)
        {
            // Coin 0 arrives last: it credits the remainder too and then runs the caller's completion.
            var credit = CreditOf(coins[i]);
            credit.Amount = i == 0 ? finalCoin : timeCoin;
            credit.Then = i == 0 ? onComplete : null;
            coins[i].Move(i, startPos, GetBezierPosByType(type), targetTrans, -1f, credit.Arrived, duration);
        }
    }

    /// <summary>Single launch from an anchored position of "TempRect" (see the 3D form).</summary>
    public void ShowSingleCoin(Vector2 anchorPos, Transform targetTrans, int coinAmount, int type, float acce, Action? onComplete, float duration) =>
        ShowSingleCoin(AnchoredToWorld(anchorPos), targetTrans, coinAmount, type, acce, onComplete, duration);

    /// <summary>
    /// Launches one coin from <paramref name="startPos"/> (world) to <paramref name="targetTrans"/> at
    /// speed factor <paramref name="acce"/>; it arrives after <paramref name="duration"/> / <paramref name="acce"/>
    /// seconds, credits <paramref name="coinAmount"/> and then runs <paramref name="onComplete"/>.
    /// </summary>
    public void ShowSingleCoin(Vector3 startPos, Transform targetTrans, int coinAmount, int type, float acce, Action? onComplete, float duration)
    {
        var coin = GetTweenList(1)[0];
        var credit = CreditOf(coin);
        credit.Amount = coinAmount;
        credit.Then = onComplete;
        coin.Move(0, startPos, GetBezierPosByType(type), targetTrans, acce, credit.Arrived, duration);
    }

    /// <summary>
    /// Exactly <paramref name="count"/> idle coins: pooled ones first, in pool order, then new ones. The list
    /// is the panel's own, valid until the next launch.
    /// </summary>
    private List<CoinTween> GetTweenList(int count)
    {
        var result = _picked;
        result.Clear();
        foreach (var coin in coinTweens)
        {
            if (result.Count == count) break;
            if (coin.IsAlive() && !coin.SceneObject.ActiveInHierarchy) result.Add(coin);
        }
        while (result.Count < count)
        {
            var coin = CreateCoin();
            coinTweens.Add(coin);
            result.Add(coin);
        }
        return result;
    }

    private CoinTween CreateCoin()
    {
        if (coinTweenTemplate is null || !coinTweenTemplate.IsAlive())
            throw new InvalidOperationException($"The coin panel '{Name}' has no coin template.");
        if (tweenParentTrans is null || !tweenParentTrans.SceneObject.IsAlive())
            throw new InvalidOperationException($"The coin panel '{Name}' has no child \"Coins\" to hold its coins.");
        var copy = World.Instantiate(coinTweenTemplate, tweenParentTrans);
        return copy.Get<CoinTween>()
            ?? throw new InvalidOperationException($"The coin template '{coinTweenTemplate.Name}' carries no {nameof(CoinTween)}.");
    }

    /// <summary>A control point around "BezierControlPoint" by spread type; x is drawn before y, integer draws exclude their second bound.</summary>
    private Vector3 GetBezierPosByType(int typeIndex)
    {
        if (bezierControlPoint is null || !bezierControlPoint.SceneObject.IsAlive())
            throw new InvalidOperationException($"The coin panel '{Name}' has no child \"BezierControlPoint\".");
        Vector3 p = bezierControlPoint.Position;
        var random = World.Random;
        float x, y;
        switch (typeIndex)
        {
            case 1:
                x = random.Range(-1.5f, 1.5f);
                y = random.Range(-2, 0);
                break;
            case 2:
                x = random.Range(3, -3);
                y = random.Range(-3, 0);
                break;
            case 3:
                x = random.Range(6, -6);
                y = random.Range(-3, 3);
                break;
            case 4:
                x = random.Range(6, -6);
                y = random.Range(-3, 0);
                break;
            case 5:
                x = random.Range(7, -6);
                y = random.Range(-8, 0);
                break;
            default:
                return p;
        }
        // Screen-space-camera canvases measure in world units; overlay and world-space ones in pixels.
        float scale = canvasRenderMode == CanvasRenderMode.ScreenSpaceCamera ? 1f : 100f;
        return p + new Vector3(x, y, 0f) * scale;
    }

    private CoinCredit CreditOf(CoinTween coin)
    {
        if (!_credits.TryGetValue(coin, out var credit))
        {
            credit = new CoinCredit(this);
            _credits.Add(coin, credit);
        }
        return credit;
    }

    private void IncreaseCoin(int coin) => onReceivedCoin?.Invoke(coin);

    private Vector3 AnchoredToWorld(Vector2 anchorPos)
    {
        if (tempRect is null || !tempRect.IsAlive())
            throw new InvalidOperationException($"The coin panel '{Name}' has no child \"TempRect\" with a UI rectangle.");
        tempRect.AnchoredPosition = anchorPos;
        return tempRect.Transform.Position;
    }

    /// <summary>What one coin credits when it arrives and what runs after; reused from launch to launch.</summary>
    private sealed class CoinCredit
    {
        private readonly CoinTweenPanel _panel;

        public CoinCredit(CoinTweenPanel panel)
        {
            _panel = panel;
            Arrived = OnArrived;
        }

        public int Amount;
        public Action? Then;

        /// <summary>The coin's completion, made once.</summary>
        public Action Arrived { get; }

        private void OnArrived()
        {
            // Read before crediting: a handler may launch this coin again.
            var then = Then;
            Then = null;
            _panel.IncreaseCoin(Amount);
            then?.Invoke();
        }
    }

    private Transform? FindDirectChild(string name)
    {
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.Name == name) return child;
        }
        return null;
    }
}
