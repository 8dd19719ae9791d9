using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A one-shot burst of small round particles (spray, sparks) that fly out from the object in a cone
/// around its forward axis (+z), fall under <see cref="Gravity"/>, shrink and fade, and are gone after
/// their lifetime. The burst starts when the component is created (unless <see cref="PlayOnCreated"/> is
/// false) or on <see cref="Play"/>; the particles live in world space, so moving the object afterwards
/// does not carry them. Simulated in the per-frame phase with game time; the back end draws the living
/// particles as camera-facing discs among the transparent surfaces. Sizes are world units, speeds world
/// units per second, angles degrees. Main thread only; nothing is allocated after <see cref="Play"/>.
/// </summary>
public sealed class ParticleBurst : Renderer
{
    private Vector3[] _position = Array.Empty<Vector3>();
    private Vector3[] _velocity = Array.Empty<Vector3>();
    private float[] _age = Array.Empty<float>();
    private float[] _lifetime = Array.Empty<float>();
    private float[] _size = Array.Empty<float>();
    private int _alive;

    /// <summary>Particles per burst.</summary>
    public int Count { get; set; } = 24;

    /// <summary>Half-angle of the emission cone around the forward axis, degrees (0 a jet, 90 a half sphere).</summary>
    public float ConeAngle { get; set; } = 35f;

    /// <summary>Launch speed range, world units per second.</summary>
    public float MinSpeed { get; set; } = 2f;

    /// <summary>Launch speed range, world units per second.</summary>
    public float MaxSpeed { get; set; } = 4f;

    /// <summary>Lifetime range of one particle, seconds.</summary>
    public float MinLifetime { get; set; } = 0.5f;

    /// <summary>Lifetime range of one particle, seconds.</summary>
    public float MaxLifetime { get; set; } = 0.9f;

    /// <summary>Diameter range at birth, world units; a particle shrinks to <see cref="EndSizeFactor"/> of it.</summary>
    public float MinSize { get; set; } = 0.12f;

    /// <summary>Diameter range at birth, world units.</summary>
    public float MaxSize { get; set; } = 0.22f;

    /// <summary>Share of the birth size left at the end of life.</summary>
    public float EndSizeFactor { get; set; } = 0.4f;

    /// <summary>Downward acceleration, world units per second squared.</summary>
    public float Gravity { get; set; } = 9.81f;

    /// <summary>Colour at birth.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of life (usually the same hue, transparent).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Whether creation starts the burst.</summary>
    public bool PlayOnCreated { get; set; } = true;

    /// <summary>Particles still alive.</summary>
    public int AliveCount => _alive;

    /// <summary>Starts a new burst from the object's current pose, replacing any particles still alive.</summary>
    public void Play()
    {
        int n = Math.Max(0, Count);
        if (_position.Length != n)
        {
            _position = new Vector3[n];
            _velocity = new Vector3[n];
            _age = new float[n];
            _lifetime = new float[n];
            _size = new float[n];
        }
        var random = World.Random;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        float maxTilt = Math.Clamp(ConeAngle, 0f, 180f) * MathEx.Deg2Rad;
        for (int i = 0; i < n; i++)
        {
            float tilt = maxTilt * MathF.Sqrt(random.Value);
            float turn = random.Range(0f, MathF.Tau);
            var local = new Vector3(MathF.Sin(tilt) * MathF.Cos(turn), MathF.Sin(tilt) * MathF.Sin(turn), MathF.Cos(tilt));
            _velocity[i] = Vector3.Transform(local, rotation) * random.Range(MinSpeed, MaxSpeed);
            _position[i] = origin;
            _age[i] = 0f;
            _lifetime[i] = MathF.Max(0.01f, random.Range(MinLifetime, MaxLifetime));
            _size[i] = random.Range(MinSize, MaxSize);
        }
        _alive = n;
    }

    /// <summary>
    /// The state of particle <paramref name="index"/> (0 ≤ index &lt; <see cref="Count"/>) for drawing:
    /// false when it has died; otherwise its world position, diameter and colour now.
    /// </summary>
    public bool TryGetParticle(int index, out Vector3 position, out float size, out Color color)
    {
        if ((uint)index >= (uint)_age.Length || _age[index] >= _lifetime[index])
        {
            position = default;
            size = 0f;
            color = default;
            return false;
        }
        float t = _age[index] / _lifetime[index];
        position = _position[index];
        size = _size[index] * (1f + (EndSizeFactor - 1f) * t);
        color = Color.Lerp(StartColor, EndColor, t);
        return true;
    }

    /// <summary>Starts the burst unless <see cref="PlayOnCreated"/> is false.</summary>
    protected internal override void OnCreated()
    {
        if (PlayOnCreated) Play();
    }

    /// <summary>Advances the living particles by the frame's game time.</summary>
    protected internal override void OnFrame()
    {
        if (_alive == 0) return;
        float dt = Time.DeltaTime;
        var fall = new Vector3(0f, -Gravity * dt, 0f);
        int alive = 0;
        for (int i = 0; i < _age.Length; i++)
        {
            if (_age[i] >= _lifetime[i]) continue;
            _velocity[i] += fall;
            _position[i] += _velocity[i] * dt;
            _age[i] += dt;
            if (_age[i] < _lifetime[i]) alive++;
        }
        _alive = alive;
    }
}
