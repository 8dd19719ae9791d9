using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>Straight-line tween of a world or local position, from the value read at the start.</summary>
internal sealed class PositionTween : Tween
{
    private readonly Vector3 _from;
    private readonly Vector3 _to;
    private readonly bool _local;

    public PositionTween(Transform target, Vector3 to, float duration, bool local)
        : base(target, duration)
    {
        _local = local;
        _from = local ? target.LocalPosition : target.Position;
        _to = to;
    }

    private protected override void Apply(float progress)
    {
        Vector3 p = progress >= 1f ? _to : _from + (_to - _from) * progress;
        if (_local) Target.LocalPosition = p;
        else Target.Position = p;
    }
}
