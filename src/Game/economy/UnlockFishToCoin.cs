using System.Globalization;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// The fish-priced pad of the fish-to-coin exchange: needs 20 fish on a fresh game (saved under
/// "WoodToCoin_currentNeedWood"), shows the remaining need on its label, and shows its arrow on
/// <see cref="EventDefine.ShowWTCArrow"/>. Paying it off opens the fish shop: the need reaching 0
/// hides the arrow and starts the land camera's shop flight (<see cref="shopFlight"/>). A save that
/// holds a paid-off pad with the shop still closed (the run stopped before the flight saved the shop)
/// starts the flight in the pad's first frame.
/// </summary>
public class UnlockFishToCoin : UnLockBuildBase
{
    public const string NeedKey = "WoodToCoin_currentNeedWood";
    public const string NextNeedKey = "WoodToCoin_needWood";
    public const string LevelKey = "WoodToCoin_upLevel";

    /// <summary>Fish needed on a fresh game.</summary>
    public const int FreshNeed = 20;

    public TextLabel3D? fishTextPro;

    /// <summary>The land camera whose shop flight opens the shop when the pad is paid off (scene data).</summary>
    public CameraFollow? shopFlight;

    protected override void OnCreated()
    {
        EventCenter.AddListener(EventDefine.ShowWTCArrow, ShowArrow);
        targetFish = 5;
        currentNeedWoodKey = NeedKey;
        needWoodKey = NextNeedKey;
        upLevelKey = LevelKey;
        currentNeedFish = ReadNeed();
        nextLevelNeedFish = World.Store.GetInt(needWoodKey, 15);
        CheckUp(true);
    }

    protected override void OnDestroyed() => EventCenter.RemoveListener(EventDefine.ShowWTCArrow, ShowArrow);

    protected override void OnFirstFrame()
    {
        if (currentNeedFish <= 0 && !ShopIsOpen()) OpenShop();
    }

    protected override void OnTriggerEntered(Collider other) => MyTriggerEnter(other);

    protected override void OnTriggerLeft(Collider other) => MyTriggerExit(other);

    /// <summary>Shows the pad's arrow.</summary>
    public void ShowArrow() => arrow?.SetActive(true);

    protected override void CheckUp(bool isInit)
    {
        if (fishTextPro is not null) fishTextPro.Text = currentNeedFish.ToString(CultureInfo.InvariantCulture);
        if (!isInit && currentNeedFish <= 0) OpenShop();
    }

    private void OpenShop()
    {
        arrow?.SetActive(false);
        if (shopFlight is null)
        {
            Log.Error("The fish-to-coin pad is paid off but has no shop flight to open the shop.");
            return;
        }
        shopFlight.MoveFishToCoinPos_Shop();
    }

    private bool ShopIsOpen() => World.FindComponent<BuildController>() is { IsShopOpen: true };

    /// <summary>The saved need, clamped into 0 … 20 with a warning when the save holds a value outside it; the key is left as stored.</summary>
    private int ReadNeed()
    {
        var store = World.Store;
        int saved = store.GetInt(currentNeedWoodKey, FreshNeed);
        int clamped = Math.Clamp(saved, 0, FreshNeed);
        if (clamped != saved) Log.Warning($"Saved fish need \"{currentNeedWoodKey}\" = {saved} is outside 0…{FreshNeed}; using {clamped}.");
        return clamped;
    }
}
