using System.Numerics;
using Engine.Core;

/// <summary>Moves its object gently up and down about the local position it had when created (a pointer that asks to be noticed).</summary>
public class Bobbing : Component
{
    /// <summary>Half the travel, world units.</summary>
    public float amplitude = 0.25f;

    /// <summary>Full cycles per second.</summary>
    public float frequency = 1.2f;

    private Vector3 _rest;
    private float _phase;

    protected override void OnCreated() => _rest = Transform.LocalPosition;

    protected override void OnFrame()
    {
        _phase = (_phase + Time.DeltaTime * frequency) % 1f;
        Transform.LocalPosition = _rest + new Vector3(0f, amplitude * MathF.Sin(_phase * MathF.Tau), 0f);
    }
}
