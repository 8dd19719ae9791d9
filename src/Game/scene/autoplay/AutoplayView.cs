using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// What the bot knows of the world, read from the scene as a player would see it: where the character
/// is and in which mode, what the HUD's counters and the bag show, where the zones and pads stand and
/// which are there. Looks the objects up once per scene load (and again when one has gone); reads
/// only, never calls into the game.
/// </summary>
public sealed class AutoplayView
{
    private readonly World _world;
    private JoyStickDemoCharacterController? _player;
    private GamePanel? _hud;
    private BagController? _bag;
    private CathfishTrigger? _waterEdge;
    private LandGameTrigger? _landing;
    private CoinTrigger? _coinGift;
    private FishToCoinActionTrigger? _shop;
    private List<FishController>? _fish;
    private List<CoinPricePad>? _pads;
    private UnlockFishToCoin? _exchange;
    private BuildHouseActionTrigger? _upgradeSpot;
    private NetUPLevelPanel? _upgradePanel;
    private BuildController? _build;

    public AutoplayView(World world)
    {
        _world = world;
    }

    /// <summary>The character, or null before the scene has one.</summary>
    public JoyStickDemoCharacterController? Player => Alive(ref _player, static w => w.FindComponent<JoyStickDemoCharacterController>());

    /// <summary>The HUD.</summary>
    public GamePanel? Hud => Alive(ref _hud, static w => w.FindComponent<GamePanel>());

    /// <summary>The net bag.</summary>
    public BagController? Bag => Alive(ref _bag, static w => w.FindComponent<BagController>());

    /// <summary>The water's edge.</summary>
    public CathfishTrigger? WaterEdge => Alive(ref _waterEdge, static w => w.FindComponents<CathfishTrigger>(includeInactive: true).FirstOrDefault());

    /// <summary>The landing spot.</summary>
    public LandGameTrigger? Landing => Alive(ref _landing, static w => w.FindComponents<LandGameTrigger>(includeInactive: true).FirstOrDefault());

    /// <summary>The coin gift while it lies on the path (it removes itself once taken).</summary>
    public CoinTrigger? CoinGift
    {
        get
        {
            var gift = Alive(ref _coinGift, static w => w.FindComponents<CoinTrigger>(includeInactive: true).FirstOrDefault());
            return gift is { IsActiveAndEnabled: true } ? gift : null;
        }
    }

    /// <summary>The shop's selling zone while the shop stands (it is hidden until opened).</summary>
    public FishToCoinActionTrigger? Shop
    {
        get
        {
            var shop = Alive(ref _shop, static w => w.FindComponents<FishToCoinActionTrigger>(includeInactive: true).FirstOrDefault());
            return shop is { IsActiveAndEnabled: true } ? shop : null;
        }
    }

    /// <summary>Coins on the HUD's counter.</summary>
    public int Coins => Hud?.currenCoinCount ?? 0;

    /// <summary>Fish on the HUD's counter.</summary>
    public int Fish => Hud?.currenFishCount ?? 0;

    /// <summary>Fish in the bag.</summary>
    public int BagCount => Bag is { } bag ? (int)bag.fishNum : 0;

    /// <summary>True while the bag takes no more fish.</summary>
    public bool BagFull => Bag is { } bag && !bag.HasRoom;

    /// <summary>True while the character may be steered (not held by a mode switch or a camera flight).</summary>
    public bool CanSteer => Player is { isCanMove: true } && !(Hud?.IsSwitchingToWater ?? false);

    /// <summary>The main camera's heading (yaw) and roll, degrees, as the character reads them for steering.</summary>
    public (float Yaw, float Roll) CameraAngles
    {
        get
        {
            var cam = Camera.Main(_world);
            if (cam is null) return (0f, 0f);
            var e = cam.Transform.LocalEulerAngles;
            return (e.Y, e.Z);
        }
    }

    /// <summary>Appends the positions of the fish that swim free (not in the net, not stowed) to <paramref name="into"/>.</summary>
    public void FreeFish(List<Vector3> into)
    {
        if (_fish is null || AnyDestroyed(_fish)) _fish = _world.FindComponents<FishController>(includeInactive: true);
        foreach (var f in _fish)
        {
            if (f.IsActiveAndEnabled && f.IsSwimming && !f.IsCaught) into.Add(f.Transform.Position);
        }
    }

    /// <summary>Forgets every looked-up object; the next read looks again (after a scene load).</summary>
    public void Refresh()
    {
        _player = null;
        _hud = null;
        _bag = null;
        _waterEdge = null;
        _landing = null;
        _coinGift = null;
        _shop = null;
        _fish = null;
        _pads = null;
        _exchange = null;
        _upgradeSpot = null;
        _upgradePanel = null;
        _build = null;
    }

    /// <summary>The first coin pad while it still stands (the other pads take coins only once it is paid).</summary>
    public BuildCoinFirst? FirstPad
    {
        get
        {
            foreach (var pad in Pads)
            {
                if (pad is BuildCoinFirst first && first.IsActiveAndEnabled) return first;
            }
            return null;
        }
    }

    /// <summary>The locked 100-coin pad that needs the fewest coins, or null when every one is paid.</summary>
    public UnlockPriceArea? CheapestCoinPad
    {
        get
        {
            UnlockPriceArea? best = null;
            foreach (var pad in Pads)
            {
                if (pad is UnlockPriceArea area && area.IsActiveAndEnabled && area.CurrentNeedCoin > 0
                    && (best is null || area.CurrentNeedCoin < best.CurrentNeedCoin)) best = area;
            }
            return best;
        }
    }

    /// <summary>Coin pads paid off so far (the first pad included).</summary>
    public int PaidPads
    {
        get
        {
            int n = 0;
            foreach (var pad in Pads)
            {
                if (!pad.SceneObject.ActiveInHierarchy) n++;
            }
            return n;
        }
    }

    /// <summary>The fish-priced exchange pad while it still needs fish.</summary>
    public UnlockFishToCoin? Exchange
    {
        get
        {
            var pad = Alive(ref _exchange, static w => w.FindComponents<UnlockFishToCoin>(includeInactive: true).FirstOrDefault());
            return pad is { IsActiveAndEnabled: true, CurrentNeedFish: > 0 } ? pad : null;
        }
    }

    /// <summary>True once the fish shop stands.</summary>
    public bool ShopOpen => Alive(ref _build, static w => w.FindComponent<BuildController>()) is { IsShopOpen: true };

    /// <summary>The upgrade spot while a further upgrade is offered.</summary>
    public BuildHouseActionTrigger? UpgradeSpot
    {
        get
        {
            var spot = Alive(ref _upgradeSpot, static w => w.FindComponents<BuildHouseActionTrigger>(includeInactive: true).FirstOrDefault());
            return spot is { IsActiveAndEnabled: true } ? spot : null;
        }
    }

    /// <summary>The upgrade panel on the HUD, shown or not.</summary>
    public NetUPLevelPanel? UpgradePanel => Alive(ref _upgradePanel, static w => w.FindComponents<NetUPLevelPanel>(includeInactive: true).FirstOrDefault());

    /// <summary>True while the upgrade panel is up on the HUD.</summary>
    public bool UpgradePanelShown => UpgradePanel is { } panel && panel.SceneObject.ActiveInHierarchy;

    /// <summary>Centre of a HUD widget on the screen, pixels from the bottom-left, or null when it is not shown.</summary>
    public static Vector2? ScreenCenterOf(Component? widget)
    {
        if (widget is null || !widget.SceneObject.ActiveInHierarchy) return null;
        var rect = widget.SceneObject.Get<Engine.UI.LayoutRect>();
        if (rect is null) return null;
        var corners = rect.GetWorldCorners();
        return new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
    }

    private List<CoinPricePad> Pads
    {
        get
        {
            if (_pads is null || AnyDestroyed(_pads)) _pads = _world.FindComponents<CoinPricePad>(includeInactive: true);
            return _pads;
        }
    }

    /// <summary>Centre of the trigger volume of <paramref name="zone"/> (its position when it has none), world units.</summary>
    public static Vector3 CenterOf(Component zone)
    {
        var box = zone.SceneObject.Get<Collider>() ?? zone.SceneObject.GetInChildren<Collider>(includeInactive: true);
        return box is not null ? box.Bounds.Center : zone.Transform.Position;
    }

    /// <summary>The trigger volume of <paramref name="zone"/>, or a small box round its position.</summary>
    public static Bounds BoundsOf(Component zone)
    {
        var box = zone.SceneObject.Get<Collider>() ?? zone.SceneObject.GetInChildren<Collider>(includeInactive: true);
        return box is not null ? box.Bounds : Bounds.FromCenterSize(zone.Transform.Position, new Vector3(1f));
    }

    private T? Alive<T>(ref T? cached, Func<World, T?> find) where T : Component
    {
        if (!cached.IsAlive()) cached = find(_world);
        return cached.IsAlive() ? cached : null;
    }

    // A plain loop: this runs every frame, and a LINQ scan over the list would allocate its enumerator.
    private static bool AnyDestroyed<T>(List<T> components) where T : Component
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (!components[i].IsAlive()) return true;
        }
        return false;
    }
}
