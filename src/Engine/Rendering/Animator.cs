using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Animation parameters of a model: named bools and floats that motion components (such as
/// <see cref="ProceduralWalk"/>) read every frame, and a playback <see cref="Speed"/> that scales how
/// fast the animation clock <see cref="PlaybackTime"/> runs. Parameters can be addressed by name or by
/// the integer key from <see cref="ParameterId"/>, which is the same for the same name everywhere.
/// Unset parameters read false / 0.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<int, float> _floats = new();
    private Dictionary<int, bool> _bools = new();

    /// <summary>Playback speed multiplier; 1 is normal, 0 freezes the clock.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds of animation played: game time scaled by <see cref="Speed"/>, advanced every frame.</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>The stable integer key of a parameter name (FNV-1a over its UTF-16 characters).</summary>
    public static int ParameterId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in name)
            {
                h = (h ^ (byte)ch) * 16777619;
                h = (h ^ (byte)(ch >> 8)) * 16777619;
            }
            return (int)h;
        }
    }

    /// <summary>Sets the float parameter <paramref name="name"/>; motion components read it from their next frame.</summary>
    public void SetFloat(string name, float value) => _floats[ParameterId(name)] = value;

    /// <summary>Sets the float parameter with key <paramref name="id"/> (from <see cref="ParameterId"/>).</summary>
    public void SetFloat(int id, float value) => _floats[id] = value;

    /// <summary>The float parameter <paramref name="name"/>, or 0 when never set.</summary>
    public float GetFloat(string name) => GetFloat(ParameterId(name));

    /// <summary>The float parameter with key <paramref name="id"/>, or 0 when never set.</summary>
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;

    /// <summary>Sets the bool parameter <paramref name="name"/>; motion components read it from their next frame.</summary>
    public void SetBool(string name, bool value) => _bools[ParameterId(name)] = value;

    /// <summary>Sets the bool parameter with key <paramref name="id"/> (from <see cref="ParameterId"/>).</summary>
    public void SetBool(int id, bool value) => _bools[id] = value;

    /// <summary>The bool parameter <paramref name="name"/>, or false when never set.</summary>
    public bool GetBool(string name) => GetBool(ParameterId(name));

    /// <summary>The bool parameter with key <paramref name="id"/>, or false when never set.</summary>
    public bool GetBool(int id) => _bools.TryGetValue(id, out var v) && v;

    /// <summary>Advances <see cref="PlaybackTime"/> by the frame's scaled time × <see cref="Speed"/>.</summary>
    protected internal override void OnFrame() => PlaybackTime += Time.FrameDeltaTime * Speed;
}
