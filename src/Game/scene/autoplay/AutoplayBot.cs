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
public sealed partial class AutoplayBot : IInputSource, IWorldSystem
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
}
