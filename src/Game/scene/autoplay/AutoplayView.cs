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
        // The catchable fish join the scene with the fishing work; until then the water is empty.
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
}
