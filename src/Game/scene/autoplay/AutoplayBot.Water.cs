using System.Numerics;
using Engine.Physics;

/// <summary>The bot in the water: after the nearest free fish, clear of the landing spot, and back to it when the trip is done.</summary>
public sealed partial class AutoplayBot
{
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
}
