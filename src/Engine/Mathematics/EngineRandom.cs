using System.Numerics;

namespace Engine.Mathematics;

/// <summary>
/// The engine's seedable generator (xoshiro128**). The same seed gives the same sequence on every
/// machine. Not thread-safe: the main thread owns the world's instance.
/// </summary>
public sealed class EngineRandom
{
    private uint _s0, _s1, _s2, _s3;

    /// <summary>A generator whose sequence is fixed by <paramref name="seed"/>.</summary>
    public EngineRandom(int seed)
    {
        Reseed(seed);
    }

    /// <summary>The seed last given.</summary>
    public int Seed { get; private set; }

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        // SplitMix32 spreads the seed over the state so that nearby seeds give unrelated sequences.
        uint x = (uint)seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    /// <summary>32 random bits.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A value in [0, 1], both ends possible.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>
    /// A float in [<paramref name="min"/>, <paramref name="max"/>]; both ends are possible (the bounds may come
    /// in either order), and equal bounds give exactly that value. Every call takes one draw from the
    /// generator, so a seeded sequence of draws does not depend on the bounds.
    /// </summary>
    public float Range(float min, float max)
    {
        // Weighted form: a draw of exactly 0 or 1 gives exactly min or max. With equal bounds the
        // weighted sum can round to a neighbouring float, so the value itself is returned.
        float t = Value;
        return min == max ? min : min * (1f - t) + max * t;
    }

    /// <summary>
    /// An integer from <paramref name="first"/> (included) towards <paramref name="second"/> (excluded):
    /// (0, 3) gives 0, 1 or 2; (3, −3) gives −2 … 3; equal bounds give that value.
    /// </summary>
    public int Range(int first, int second)
    {
        if (first == second) return first;
        if (first < second)
        {
            ulong span = (ulong)((long)second - first);
            return (int)(first + (long)(NextUInt() % span));
        }
        else
        {
            ulong span = (ulong)((long)first - second);
            return (int)(second + 1 + (long)(NextUInt() % span));
        }
    }

    /// <summary>A uniform point inside (or on) the unit sphere.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    /// <summary>A uniform point inside (or on) the unit circle.</summary>
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    /// <summary>A point on the unit sphere, uniformly spread.</summary>
    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var p = InsideUnitSphere();
            float l = p.Length();
            if (l > 1e-4f) return p / l;
        }
    }

    /// <summary>A uniformly distributed random rotation.</summary>
    public Quaternion Rotation()
    {
        // Shoemake's method.
        float u1 = Value, u2 = Value * MathF.Tau, u3 = Value * MathF.Tau;
        float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
    }

    private static uint SplitMix(ref uint x)
    {
        uint z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }
}
