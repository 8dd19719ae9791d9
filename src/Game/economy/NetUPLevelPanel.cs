using System.Globalization;
using Engine.Core;
using Engine.UI;

/// <summary>
/// The HUD panel that sells the net upgrade: shows the price of the next net level and its bonus,
/// and one press of the upgrade button with enough coins pays the price and raises the net level, the
/// net speed, the home level and the bag capacity, switches the net to its upgraded model and, past the
/// last net level, hides the upgrade spot for good. Its creation handler runs when it is first shown.
/// </summary>
public class NetUPLevelPanel : Component
{
    /// <summary>A net level's price and the net speed it gives.</summary>
    public sealed class NetClass(int price, float speed)
    {
        public int Price = price;
        public float Speed = speed;
    }

    /// <summary>A home level's price (never charged) and the bag capacity it gives.</summary>
    public sealed class HomeClass(int price, int volume)
    {
        public int Price = price;
        public int Volume = volume;
    }

    public Text? txtNetDamage;
    public Text? txtCoinCount;
    public Button? btnCommonUp;
    public Button? btnClose;
    public SceneObject? LevelNowUP;
    private readonly Dictionary<int, NetClass> NetLevelDic = new() { [1] = new NetClass(100, 10f) };
    private readonly Dictionary<int, HomeClass> homeLevelDic = new() { [1] = new HomeClass(100, 200) };
    private NetClass? nextNet;
    private HomeClass? nextHome;

    /// <summary>The price of the next press, or null when no further level is offered.</summary>
    public int? NextPrice => nextNet?.Price;

    protected override void OnCreated()
    {
        nextHome = new HomeClass(100, 200) { Volume = homeLevelDic[1].Volume };
        int level = GameData.Instance.PlayerNetLevel;
        if (NetLevelDic.TryGetValue(level, out var row))
        {
            nextNet = row;
            SetText(txtCoinCount, row.Price.ToString(CultureInfo.InvariantCulture));
            SetText(txtNetDamage, "+" + level.ToString(CultureInfo.InvariantCulture) + "00%");
        }
        btnCommonUp?.AddClickListener(CommonBtnClick);
        btnClose?.AddClickListener(CloseBtnClick);
    }

    /// <summary>The upgrade button: pays and upgrades when the coins cover the price; otherwise nothing.</summary>
    public void CommonBtnClick()
    {
        var hud = GamePanel.Instance;
        if (nextNet is null || hud.currenCoinCount < nextNet.Price) return;
        hud.SetCoinCount(-nextNet.Price);
        btnCommonUp?.RemoveClickListener(CommonBtnClick);
        UpNetLevel();
    }

    /// <summary>Applies the upgrade, in the order the other parts of the game rely on.</summary>
    public void UpNetLevel()
    {
        var stats = GameData.Instance;
        var store = World.Store;
        EventCenter.Broadcast(EventDefine.NetUpLevelOnce);
        stats.PlayerDamage = nextNet!.Speed;
        stats.PlayerNetLevel = stats.PlayerNetLevel + 1;
        stats.PlayerBag = nextHome!.Volume;
        stats.PlayerHomeLevel = stats.PlayerHomeLevel + 1;
        store.SetInt("PlayerBag", 200);
        store.SetInt("NetWang", 1);
        int level = stats.PlayerNetLevel;
        if (level > NetLevelDic.Count)
        {
            LevelNowUP?.SetActive(true);
            store.SetInt("NetMaxLevel", 1);
            EventCenter.Broadcast(EventDefine.HideNetUpLevelArea);
        }
        else if (NetLevelDic.TryGetValue(level, out var row))
        {
            nextNet = row;
            SetText(txtCoinCount, row.Price.ToString(CultureInfo.InvariantCulture));
            SetText(txtNetDamage, level.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The close button: hides the panel.</summary>
    public void CloseBtnClick() => SceneObject.SetActive(false);

    private static void SetText(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }
}
