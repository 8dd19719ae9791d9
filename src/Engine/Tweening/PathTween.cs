using Engine.Core;

namespace Engine.Tweening;

/// <summary>Tween of the world position along a <see cref="CatmullRomPath"/>, at eased constant speed along its length.</summary>
internal sealed class PathTween : Tween
{
    public PathTween(Transform target, CatmullRomPath path, float duration)
        : base(target, duration)
    {
        Path = path;
    }

    public CatmullRomPath Path { get; }

    private protected override void Apply(float progress) =>
        Target.Position = progress >= 1f ? Path.End : Path.PointAtDistance(progress * Path.Length);
}
