using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Timing;
using Engine.UI;
using Orvane.CoinTween;

/// <summary>
/// The heads-up display and the owner of the coin and fish stocks. Every earning or spending goes
/// through <see cref="SetCoinCount"/> and <see cref="SetFishCount"/>, which update the counters and
/// save the totals at once ("CoinCount", "FishCount"). On <see cref="EventDefine.CathfishGameNow"/> it
/// blocks input and, 1.5 s later (2.5 s on the first visit), swaps to the water camera and hides the
/// counters; on <see cref="EventDefine.BuildGameNow"/> it restores the land view at once. It reports
/// the start and the end of play to the analytics log and fires the first-ten-coins milestone.
/// </summary>
public class GamePanel : SingletonMono<GamePanel>
{
    /// <summary>Seconds from the jump to the water view on every visit after the first.</summary>
    public const float WaterDelay = 1.5f;

    /// <summary>Seconds from the jump to the water view on the first visit.</summary>
    public const float FirstWaterDelay = 2.5f;

    /// <summary>The water camera's field of view with no fish caught on this trip, degrees.</summary>
    public const float WaterFieldOfView = 50.2f;

    /// <summary>Saved flag: the coin stock has reached 10 once. Its presence is what counts.</summary>
    public const string FirstCoinsKey = "FirstGet10Coin";

    /// <summary>Saved flag: the player has been in the water before.</summary>
    public const string FirstWaterKey = "FirstWater";

    private const int MilestoneCoins = 10;

    public Text? txtCoinCount;
    public Text? txtFishCount;
    public SceneObject? WaterFishNum;
    public SceneObject? NetUpLevelPanel;
    public int currenFishCount;
    public int currenCoinCount;
    public SceneObject? Arrow;
    public OpacityGroup? coinCanvasGroup;
    public OpacityGroup? fishCanvasGroup;
    public SceneObject? LandCamera;
    public SceneObject? WaterCamera;
    public CameraFollow? cameraFollow;
    public SceneObject? Zhuangbei;
    public CoinTweenPanel? CoinTweenPanel;
    public Transform? targetTrans;
    public Transform? ShopRectTransform;
    public RoutineHandle? UsingCoror;
    public int allTime;

    private bool _endReported;

    /// <summary>True from <see cref="WaterGame"/> until the water view has set in or land mode returns.</summary>
    public bool IsSwitchingToWater => IsCallPending(nameof(WaitWaterGame));

    protected override void OnCreated()
    {
        base.OnCreated();
        World.GetService<AnalyticsLog>()?.GameStarted();
        GameData.Instance.Init();
        currenFishCount = SavedValues.Of(World).Stock(SavedValues.FishKey);
        ShowFish(currenFishCount);
        SetCoinCount(SavedValues.Of(World).Stock(SavedValues.CoinKey));
        cameraFollow = LandCamera?.Get<CameraFollow>();
        EventCenter.AddListener(EventDefine.BuildGameNow, LandGame);
        EventCenter.AddListener(EventDefine.CathfishGameNow, WaterGame);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        EventCenter.RemoveListener(EventDefine.BuildGameNow, LandGame);
        EventCenter.RemoveListener(EventDefine.CathfishGameNow, WaterGame);
        ReportGameEnd();
    }

    /// <summary>
    /// Reports the end of play to the analytics log, once per HUD: the app calls it when the run ends
    /// (before the summary counts the events), and destruction calls it for any other end.
    /// </summary>
    public void ReportGameEnd()
    {
        if (_endReported) return;
        _endReported = true;
        World.GetService<AnalyticsLog>()?.GameFinished(new Dictionary<string, object?>
        {
            ["levelComplete"] = true,
            ["score"] = 1.0,
        });
    }

    public int GetCoinCount() => currenCoinCount;

    public int GetFishCount() => currenFishCount;

    /// <summary>Adds <paramref name="change"/> (may be negative) to the coin stock, shows and saves it; reaching 10 the first time fires the milestone.</summary>
    public void SetCoinCount(int change)
    {
        currenCoinCount += change;
        if (txtCoinCount is not null) txtCoinCount.Value = currenCoinCount.ToString(CultureInfo.InvariantCulture);
        World.Store.SetInt(SavedValues.CoinKey, currenCoinCount);
        if (currenCoinCount >= MilestoneCoins && !World.Store.HasKey(FirstCoinsKey))
        {
            Arrow?.SetActive(true);
            World.Store.SetInt(FirstCoinsKey, 1);
            EventCenter.Broadcast(EventDefine.FirstGet10Coin);
        }
    }

    /// <summary>Adds <paramref name="change"/> (may be negative) to the saved fish stock; the stored total, not the one in memory, is the base.</summary>
    public void SetFishCount(int change)
    {
        var saved = SavedValues.Of(World);
        int total = saved.Stock(SavedValues.FishKey) + change;
        currenFishCount = total;
        World.Store.SetInt(SavedValues.FishKey, total);
        ShowFish(saved.Stock(SavedValues.FishKey));
    }

    /// <summary>
    /// Flies one coin across the HUD from the world point <paramref name="start"/> to <paramref name="target"/>;
    /// <paramref name="count"/> coins are credited when it lands, 0.5 s later.
    /// </summary>
    public void CoinVFX(Vector3 start, Transform target, int count)
    {
        if (CoinTweenPanel is null) throw new InvalidOperationException("The HUD has no coin-flight panel.");
        CoinTweenPanel.ShowSingleCoin(start, target, 1, 0, 2.0f, () => SetCoinCount(count), 1.0f);
    }

    public void ShowOrHideNetUpPanel(bool show) => NetUpLevelPanel?.SetActive(show);

    public void ShowOrHideHomeUpPanel(bool show)
    {
    }

    public void ShowGoNextWorldPanel(bool show)
    {
    }

    public void ShowGoGetToolPanel(bool show)
    {
    }

    public void UpdateExe(int count)
    {
    }

    public void CurrentScene()
    {
    }

    /// <summary>On the jump into the water: the land camera stops following, input is blocked, and the water view is scheduled.</summary>
    public void WaterGame()
    {
        if (cameraFollow is not null) cameraFollow.Enabled = false;
        JoyStickDemoCharacterController.Instance.isCanMove = false;
        float delay = World.Store.GetInt(FirstWaterKey, 0) == 1 ? WaterDelay : FirstWaterDelay;
        CallLater(nameof(WaitWaterGame), delay);
    }

    /// <summary>The water view sets in: water camera, bag display, counters hidden, input released; "FirstWater" is saved.</summary>
    public void WaitWaterGame()
    {
        Zhuangbei?.SetActive(false);
        if (cameraFollow is not null) cameraFollow.Enabled = true;
        WaterCamera?.SetActive(true);
        LandCamera?.SetActive(false);
        WaterFishNum?.SetActive(true);
        SetCountersOpacity(0f);
        JoyStickDemoCharacterController.Instance.isCanMove = true;
        World.Store.SetInt(FirstWaterKey, 1);
    }

    /// <summary>Back on land, at once: the bag's camera and net size reset, land camera, counters shown.</summary>
    public void LandGame()
    {
        var bag = BagController.Instance;
        if (bag.WaterCamera is not null) bag.WaterCamera.FieldOfView = WaterFieldOfView;
        Zhuangbei?.SetActive(true);
        LandCamera?.SetActive(true);
        WaterCamera?.SetActive(false);
        WaterFishNum?.SetActive(false);
        if (bag.NetSize is not null) bag.NetSize.Transform.LocalScale = Vector3.One;
        SetCountersOpacity(1f);
    }

    private void SetCountersOpacity(float alpha)
    {
        if (coinCanvasGroup is not null) coinCanvasGroup.Alpha = alpha;
        if (fishCanvasGroup is not null) fishCanvasGroup.Alpha = alpha;
    }

    private void ShowFish(int count)
    {
        if (txtFishCount is not null) txtFishCount.Value = "X" + count.ToString(CultureInfo.InvariantCulture);
    }
}
