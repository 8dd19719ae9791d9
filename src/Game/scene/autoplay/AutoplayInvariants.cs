using System.Numerics;
using Engine.Core;
using Engine.Logging;

/// <summary>
/// What must hold in every frame of play, checked by the bot at the end of each frame: the HUD's coin
/// and fish stocks are never negative, the bag is empty again right after every landing, the character
/// stays on the island or in the water area, and no transform in the scene holds a NaN or an infinity.
/// A broken rule is logged as an error (again at most every 10 s of game time per rule while it stays
/// broken) and counted.
/// </summary>
public sealed class AutoplayInvariants
{
    /// <summary>Game seconds between two error lines about the same rule while it stays broken.</summary>
    public const double RepeatAfter = 10.0;

    /// <summary>How far past the walkable area or the water area the character may be, world units.</summary>
    public const float Slack = 0.75f;

    private readonly AutoplayView _view;
    private readonly EngineLog _log;
    private readonly Dictionary<string, double> _lastReported = new();
    private readonly Stack<Transform> _walk = new();
    private bool _wasInWater;

    public AutoplayInvariants(AutoplayView view, EngineLog log)
    {
        _view = view;
        _log = log;
    }

    /// <summary>Frames checked.</summary>
    public long Checks { get; private set; }

    /// <summary>Times a rule was found broken (every frame counts).</summary>
    public long Broken { get; private set; }

    /// <summary>Landings seen (water to land).</summary>
    public int Landings { get; private set; }

    /// <summary>Checks every rule against the world as it stands at the end of the frame at <paramref name="now"/>.</summary>
    public void Check(World world, double now)
    {
        Checks++;
        if (_view.Hud is { } hud)
        {
            if (hud.currenCoinCount < 0) Report("coins", now, $"the coin stock is {hud.currenCoinCount}");
            if (hud.currenFishCount < 0) Report("fish", now, $"the fish stock is {hud.currenFishCount}");
        }
        if (_view.Player is { } player)
        {
            bool inWater = player.IsInWater;
            if (_wasInWater && !inWater)
            {
                Landings++;
                if (_view.Bag is { } bag && bag.fishNum != 0f) Report("bag", now, $"the bag holds {bag.fishNum} fish right after a landing");
            }
            _wasInWater = inWater;
            CheckWhere(player, inWater, now);
        }
        foreach (var root in world.Roots) CheckTransforms(root.Transform, now);
    }

    private void CheckWhere(JoyStickDemoCharacterController player, bool inWater, double now)
    {
        var p = player.Transform.Position;
        bool inside = inWater ? AutoplayArea.InWater(p, Slack) : AutoplayArea.OnIsland(p, Slack);
        if (!inside) Report("where", now, $"the character is at ({p.X:0.##}, {p.Y:0.##}, {p.Z:0.##}), outside the {(inWater ? "water area" : "island")}");
    }

    private void CheckTransforms(Transform root, double now)
    {
        _walk.Clear();
        _walk.Push(root);
        while (_walk.Count > 0)
        {
            var t = _walk.Pop();
            if (!Finite(t.LocalPosition) || !Finite(t.LocalScale) || !Finite(t.LocalRotation))
            {
                Report("nan", now, $"the transform of '{t.SceneObject.Name}' holds a value that is not a number");
            }
            for (int i = 0; i < t.ChildCount; i++) _walk.Push(t.GetChild(i));
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private void Report(string rule, double now, string what)
    {
        Broken++;
        if (_lastReported.TryGetValue(rule, out double last) && now - last < RepeatAfter) return;
        _lastReported[rule] = now;
        _log.Error($"Autoplay: broken rule at {now:0.00} s: {what}.");
    }
}
