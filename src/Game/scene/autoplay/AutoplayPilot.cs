using System.Numerics;
using Engine.Mathematics;

/// <summary>
/// Turns "go there" into a joystick offset the way the character reads it: on land the knob's (x, y)
/// is the walking direction (x, z) turned by the camera's heading; in the water it is the swimming
/// direction (x, y) turned by the camera's roll. Also notices when the character makes no headway and
/// steers sideways for a moment to get round what is in the way. Positions are world units, times
/// seconds of game time.
/// </summary>
public sealed class AutoplayPilot
{
    /// <summary>Knob offset at full speed, canvas units: just inside the joystick's rim, so the base does not drift after the finger.</summary>
    public const float FullOffset = JoyStickPanel.Radius * 0.95f;

    /// <summary>How long the character may make no headway before a detour, seconds.</summary>
    public const float StuckAfter = 1.2f;

    /// <summary>How long a detour lasts, seconds.</summary>
    public const float DetourFor = 0.9f;

    private Vector3 _checkpoint;
    private double _checkpointTime = double.NegativeInfinity;
    private double _detourUntil = double.NegativeInfinity;
    private Vector2 _detour;
    private int _detourSide = 1;

    /// <summary>Detours taken so far.</summary>
    public int Detours { get; private set; }

    /// <summary>Forgets the headway record (after a mode switch or a new goal).</summary>
    public void Reset(Vector3 position, double now)
    {
        _checkpoint = position;
        _checkpointTime = now;
        _detourUntil = double.NegativeInfinity;
    }

    /// <summary>The knob offset that walks from <paramref name="from"/> to <paramref name="to"/> on land, slowing in the last unit; zero when there.</summary>
    public Vector2 Walk(Vector3 from, Vector3 to, float cameraYawDegrees, double now)
    {
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        var heading = Quaternion.CreateFromAxisAngle(WorldAxis.Up, cameraYawDegrees * MathEx.Deg2Rad);
        var local = Vector3.Transform(new Vector3(d.X, 0f, d.Y), Quaternion.Inverse(heading));
        return Steer(new Vector2(local.X, local.Z), d.Length(), from, now);
    }

    /// <summary>The knob offset that swims from <paramref name="from"/> to <paramref name="to"/> in the x-y plane; zero when there.</summary>
    public Vector2 Swim(Vector3 from, Vector3 to, float cameraRollDegrees, double now)
    {
        var d = new Vector2(to.X - from.X, to.Y - from.Y);
        var roll = Quaternion.CreateFromAxisAngle(WorldAxis.Forward, cameraRollDegrees * MathEx.Deg2Rad);
        var local = Vector3.Transform(new Vector3(d.X, d.Y, 0f), Quaternion.Inverse(roll));
        return Steer(new Vector2(local.X, local.Y), d.Length(), from, now);
    }

    private Vector2 Steer(Vector2 direction, float distance, Vector3 position, double now)
    {
        if (now < _detourUntil) return _detour;
        if (distance < 1e-4f) return Vector2.Zero;
        if (now - _checkpointTime >= StuckAfter)
        {
            bool stuck = Vector3.Distance(position, _checkpoint) < 0.3f && distance > 0.6f;
            _checkpoint = position;
            _checkpointTime = now;
            if (stuck)
            {
                // Sideways and a little back, alternating sides, to slide round the obstacle.
                var n = Vector2.Normalize(direction);
                _detour = (new Vector2(-n.Y, n.X) * _detourSide - n * 0.3f) * FullOffset;
                _detourSide = -_detourSide;
                _detourUntil = now + DetourFor;
                Detours++;
                return _detour;
            }
        }
        float speed = Math.Clamp(distance / 1.2f, 0.35f, 1f);
        return Vector2.Normalize(direction) * FullOffset * speed;
    }
}
