using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;

/// <summary>
/// A bot that plays the game as a player does, through the one pointer a finger drives: drags on the
/// floating joystick to walk and swim, taps on the HUD's buttons. It reads the world from the scene
/// (<see cref="AutoplayView"/>) and pursues the loop: the coin gift, the first pad, fishing trips until
/// the bag is full or the water is empty, landing, the exchange pad, selling, the 100-coin pads, the
/// upgrade. It is the world's input source: it decides in the input phase of each frame, from the world
/// as the previous frame left it, and checks <see cref="AutoplayInvariants"/> at the end of each frame.
/// In a window it is an attract mode; headless it is the soak test. Main thread only.
/// </summary>
public sealed class AutoplayBot : IInputSource, IWorldSystem
{
    /// <summary>Longest stay in the water before the bot swims back with what it has, game seconds.</summary>
    public const double LongestTrip = 150.0;

    /// <summary>How close to a dwell spot's centre the finger is lifted, world units.</summary>
    public const float StandRadius = 0.45f;

    /// <summary>What the bot expects the upgrade to cost before its panel has shown the price.</summary>
    public const int GuessedUpgradePrice = 100;

    /// <summary>Coins the bot brings to a 100-coin pad at the least (fewer when the pad needs fewer).</summary>
    public const int PadStake = 40;

    /// <summary>How far from the landing spot's volume the bot keeps while it still fishes, world units.</summary>
    public const float LandingBerth = 0.3f;

    private readonly World _world;
    private readonly AutoplayView _view;
    private readonly AutoplayPilot _pilot = new();
    private readonly AutoplayPointer _pointer = new();
    private readonly AutoplayInvariants _invariants;
    private readonly List<Vector3> _fish = new();
    private AutoplayGoal _goal = AutoplayGoal.Wait;
    private double _diveTime;
    private int _lastFish;
    private int _lastBagCount;
    private Vector3 _lastWaterPosition;
    private UnlockPriceArea? _padTarget;
    private float _bodyReach;
    private bool _wasInWater;

    private AutoplayBot(World world)
    {
        _world = world;
        _view = new AutoplayView(world);
        _invariants = new AutoplayInvariants(_view, world.Log);
    }

    /// <summary>The bot's reading of the scene.</summary>
    public AutoplayView View => _view;

    /// <summary>The rule checks run at the end of every frame.</summary>
    public AutoplayInvariants Invariants => _invariants;

    /// <summary>What the bot is doing now.</summary>
    public AutoplayGoal Goal => _goal;

    /// <summary>Trips into the water that ended with a landing.</summary>
    public int Trips { get; private set; }

    /// <summary>Most fish in the bag at a landing.</summary>
    public int BestTrip { get; private set; }

    /// <summary>Fish that left the stock while the bot stood selling.</summary>
    public int FishSold { get; private set; }

    /// <summary>
    /// Makes a bot the input source of <paramref name="world"/>, checks its rules every frame and adds
    /// its figures ("autoplay.*") to the run summary when one is registered. Call once, before the scene
    /// loads; the hosts keep an input source that is already set.
    /// </summary>
    public static AutoplayBot Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var bot = new AutoplayBot(world);
        world.Input.Source = bot;
        world.AddSystem(bot);
        world.SetService(bot);
        world.GetService<RunSummary>()?.AddContributor(bot.Fill);
        return bot;
    }

    /// <inheritdoc/>
    public void Sample(InputFrame frame, double gameTime)
    {
        Decide(gameTime);
        _pointer.Fill(frame, Screen.Of(_world));
    }

    /// <inheritdoc/>
    public void OnFrameEnd(World world) => _invariants.Check(world, world.Time.Now);

    /// <inheritdoc/>
    public void OnSceneLoaded(World world, string sceneName) => _view.Refresh();

    private void Decide(double now)
    {
        var player = _view.Player;
        if (player is null)
        {
            SetGoal(AutoplayGoal.Wait, now);
            _pointer.Lift();
            return;
        }
        bool inWater = player.IsInWater;
        if (inWater != _wasInWater)
        {
            if (inWater) _diveTime = now;
            else
            {
                Trips++;
                BestTrip = Math.Max(BestTrip, _lastBagCount);
                _world.Log.Info($"Autoplay: trip {Trips} ended after {now - _diveTime:0.0} s with {_lastBagCount} fish, last seen in the water at ({_lastWaterPosition.X:0.0}, {_lastWaterPosition.Y:0.0}).");
            }
            _wasInWater = inWater;
            _pilot.Reset(player.Transform.Position, now);
        }
        if (inWater)
        {
            _lastBagCount = _view.BagCount;
            _lastWaterPosition = player.Transform.Position;
        }
        if (_goal == AutoplayGoal.Sell && _view.Fish < _lastFish) FishSold += _lastFish - _view.Fish;
        _lastFish = _view.Fish;

        if (!_view.CanSteer)
        {
            SetGoal(AutoplayGoal.Wait, now);
            _pointer.Lift();
            return;
        }
        if (inWater) Swim(player, now);
        else Walk(player, now);
    }

    private void Walk(JoyStickDemoCharacterController player, double now)
    {
        var (goal, zone, dwell) = ChooseOnLand();
        SetGoal(goal, now);
        if (goal == AutoplayGoal.Upgrade && TapUpgradePanel()) return;
        if (zone is null)
        {
            _pointer.Lift();
            return;
        }
        var from = player.Transform.Position;
        var to = AutoplayView.CenterOf(zone);
        if (dwell && Flat(to - from).Length() < StandRadius && Inside(AutoplayView.BoundsOf(zone), from))
        {
            _pointer.Lift();
            return;
        }
        Drag(_pilot.Walk(from, to, _view.CameraAngles.Yaw, now));
    }

    private (AutoplayGoal Goal, Component? Zone, bool Dwell) ChooseOnLand()
    {
        if (_view.CoinGift is { } gift) return (AutoplayGoal.CoinGift, gift, false);
        int coins = _view.Coins, fish = _view.Fish;

        // Stay while a dwell still pays, so the bot does not walk off between two ticks.
        switch (_goal)
        {
            case AutoplayGoal.Sell when _view.Shop is { } selling && fish >= 2:
                return (AutoplayGoal.Sell, selling, true);
            case AutoplayGoal.ExchangePad when _view.Exchange is { } paying && fish >= 1:
                return (AutoplayGoal.ExchangePad, paying, true);
            case AutoplayGoal.CoinPad when _padTarget.IsAlive() && _padTarget.IsActiveAndEnabled && coins >= 1:
                return (AutoplayGoal.CoinPad, _padTarget, true);
            case AutoplayGoal.Upgrade when _view.UpgradeSpot is { } upgrading && coins >= UpgradePrice:
                return (AutoplayGoal.Upgrade, upgrading, true);
        }

        if (_view.FirstPad is { } first && coins >= 1) return (AutoplayGoal.FirstPad, first, true);
        if (_view.Exchange is { } exchange && !_view.ShopOpen && fish >= 1) return (AutoplayGoal.ExchangePad, exchange, true);
        if (_view.Shop is { } shop && fish >= 2) return (AutoplayGoal.Sell, shop, true);
        if (_view.FirstPad is null)
        {
            // The upgrade comes once a 100-coin pad stands (or none is left): the coins are saved up for it.
            var pad = _view.CheapestCoinPad;
            var spot = _view.UpgradeSpot;
            bool upgradeNext = spot is not null && (_view.PaidPads >= 2 || pad is null);
            if (upgradeNext && coins >= UpgradePrice) return (AutoplayGoal.Upgrade, spot, true);
            if (!upgradeNext && pad is not null && coins >= Math.Min(pad.CurrentNeedCoin, PadStake))
            {
                _padTarget = pad;
                return (AutoplayGoal.CoinPad, pad, true);
            }
        }
        if (_view.WaterEdge is { } edge) return (AutoplayGoal.Dive, edge, false);
        return (AutoplayGoal.Wait, null, false);
    }

    /// <summary>
    /// The upgrade's price as the panel states it once it has been shown; before that the bot takes it to
    /// cost what a building pad costs, and finds out at the spot.
    /// </summary>
    private int UpgradePrice => _view.UpgradePanel?.NextPrice ?? GuessedUpgradePrice;

    /// <summary>At the upgrade spot with its panel up: taps the upgrade while the coins cover it, else closes the panel.</summary>
    private bool TapUpgradePanel()
    {
        if (!_view.UpgradePanelShown || _view.UpgradePanel is not { } panel) return false;
        var button = panel.NextPrice is { } price && _view.Coins >= price ? panel.btnCommonUp : panel.btnClose;
        if (AutoplayView.ScreenCenterOf(button) is not { } at) return false;
        if (_pointer.IsDown) _pointer.Lift();
        else _pointer.Tap(at);
        return true;
    }

    private void Swim(JoyStickDemoCharacterController player, double now)
    {
        var from = player.Transform.Position;
        // The landing spot reacts to the character's body, which reaches out from its pivot as far as
        // the body is long, whichever way it turns while it swims: the spot is grown by that much.
        if (player.SceneObject.Get<Collider>() is { } body) _bodyReach = MathF.Max(_bodyReach, MaxOf(body.Bounds.Size));
        Bounds? berth = _view.Landing is { } spot ? AutoplayView.BoundsOf(spot).Expanded(_bodyReach + LandingBerth) : null;
        Vector3? target = null;
        if (!_view.BagFull && now - _diveTime < LongestTrip) target = NearestFish(from, berth);
        if (target is { } fish)
        {
            SetGoal(AutoplayGoal.Fish, now);
            // Keep clear of the landing spot while still fishing: away from it when close, under it when it is in the way.
            if (berth is { } near)
            {
                if (InPlane(near, from)) fish = new Vector3(from.X, near.Min.Y - 1f, from.Z);
                else if (Crosses(near, from, fish)) fish = new Vector3(fish.X < from.X ? near.Min.X - 0.3f : near.Max.X + 0.3f, near.Min.Y - 0.6f, from.Z);
            }
            Drag(_pilot.Swim(from, fish, _view.CameraAngles.Roll, now));
            return;
        }
        SetGoal(AutoplayGoal.Land, now);
        if (_view.Landing is { } landing) Drag(_pilot.Swim(from, AutoplayView.CenterOf(landing), _view.CameraAngles.Roll, now));
        else _pointer.Lift();
    }

    private Vector3? NearestFish(Vector3 from, Bounds? landing)
    {
        _fish.Clear();
        _view.FreeFish(_fish);
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        foreach (var f in _fish)
        {
            // Out of the swimmer's reach along x: wait for it to come round.
            if (f.X < AutoplayArea.WaterMinX + 0.3f || f.X > AutoplayArea.WaterMaxX - 0.3f) continue;
            // A fish by the landing spot would take the bot ashore before the trip is done.
            if (landing is { } l && InPlane(l, f)) continue;
            float d = new Vector2(f.X - from.X, f.Y - from.Y).LengthSquared();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = f;
            }
        }
        return best;
    }

    private void Drag(Vector2 offset)
    {
        if (offset == Vector2.Zero) _pointer.Lift();
        else _pointer.Drag(offset);
    }

    private void SetGoal(AutoplayGoal goal, double now)
    {
        if (goal == _goal) return;
        _goal = goal;
        var at = _view.Player?.Transform.Position ?? Vector3.Zero;
        _pilot.Reset(at, now);
        _world.Log.Info($"Autoplay: {goal} at {now:0.0} s, ({at.X:0.0}, {at.Y:0.0}, {at.Z:0.0}) (coins {_view.Coins}, fish {_view.Fish}, bag {_view.BagCount}).");
    }

    private void Fill(RunSummary summary)
    {
        summary.Set("autoplay.goal", _goal.ToString());
        summary.Set("autoplay.trips", Trips);
        summary.Set("autoplay.bestTrip", BestTrip);
        summary.Set("autoplay.fishSold", FishSold);
        summary.Set("autoplay.taps", _pointer.Taps);
        summary.Set("autoplay.detours", _pilot.Detours);
        summary.Set("autoplay.checks", (double)_invariants.Checks);
        summary.Set("autoplay.broken", (double)_invariants.Broken);
    }

    private static float MaxOf(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    private static bool Crosses(Bounds b, Vector3 from, Vector3 to)
    {
        for (int i = 1; i <= 16; i++)
        {
            if (InPlane(b, Vector3.Lerp(from, to, i / 16f))) return true;
        }
        return false;
    }

    private static bool InPlane(Bounds b, Vector3 p) =>
        p.X >= b.Min.X && p.X <= b.Max.X && p.Y >= b.Min.Y && p.Y <= b.Max.Y;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static bool Inside(Bounds b, Vector3 p) =>
        p.X >= b.Min.X && p.X <= b.Max.X && p.Z >= b.Min.Z && p.Z <= b.Max.Z;
}
