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
            }
            _wasInWater = inWater;
            _pilot.Reset(player.Transform.Position, now);
        }
        if (inWater) _lastBagCount = _view.BagCount;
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
        // Stay while a dwell still pays, so the bot does not walk off between two ticks.
        if (_goal == AutoplayGoal.Sell && _view.Shop is { } selling && _view.Fish >= 2) return (AutoplayGoal.Sell, selling, true);
        if (_view.Shop is { } shop && _view.Fish >= 2) return (AutoplayGoal.Sell, shop, true);
        if (_view.WaterEdge is { } edge) return (AutoplayGoal.Dive, edge, false);
        return (AutoplayGoal.Wait, null, false);
    }

    private void Swim(JoyStickDemoCharacterController player, double now)
    {
        var from = player.Transform.Position;
        Vector3? target = null;
        if (!_view.BagFull && now - _diveTime < LongestTrip) target = NearestFish(from);
        if (target is { } fish)
        {
            SetGoal(AutoplayGoal.Fish, now);
            Drag(_pilot.Swim(from, fish, _view.CameraAngles.Roll, now));
            return;
        }
        SetGoal(AutoplayGoal.Land, now);
        if (_view.Landing is { } landing) Drag(_pilot.Swim(from, AutoplayView.CenterOf(landing), _view.CameraAngles.Roll, now));
        else _pointer.Lift();
    }

    private Vector3? NearestFish(Vector3 from)
    {
        _fish.Clear();
        _view.FreeFish(_fish);
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        foreach (var f in _fish)
        {
            // Out of the swimmer's reach along x: wait for it to come round.
            if (f.X < AutoplayArea.WaterMinX + 0.3f || f.X > AutoplayArea.WaterMaxX - 0.3f) continue;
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
        if (_view.Player is { } p) _pilot.Reset(p.Transform.Position, now);
        _world.Log.Info($"Autoplay: {goal} at {now:0.0} s (coins {_view.Coins}, fish {_view.Fish}, bag {_view.BagCount}).");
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

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static bool Inside(Bounds b, Vector3 p) =>
        p.X >= b.Min.X && p.X <= b.Max.X && p.Z >= b.Min.Z && p.Z <= b.Max.Z;
}
