using System.Numerics;
using Engine.Core;
using Engine.Rendering;

/// <summary>
/// A soft round shadow on the ground under its parent (the character, a flying token): each frame, after
/// everything has moved, it lies flat at <see cref="groundHeight"/> below the parent and shrinks as the
/// parent rises. Hidden while the parent is below the ground (the character in the sea) or too high.
/// Needs a <see cref="MeshVisual"/> on the same object.
/// </summary>
public class BlobShadow : Component
{
    /// <summary>Height of the ground the shadow lies on, world units.</summary>
    public float groundHeight;

    /// <summary>Diameter when the parent stands on the ground, world units.</summary>
    public float diameter = 1f;

    /// <summary>Height above the ground at which the shadow has shrunk to half and beyond which it is hidden.</summary>
    public float fadeHeight = 6f;

    private MeshVisual? _visual;

    protected override void OnCreated() => _visual = Get<MeshVisual>();

    protected override void OnAfterFrame()
    {
        var parent = Transform.Parent;
        if (parent is null || _visual is null) return;
        var p = parent.Position;
        float height = p.Y - groundHeight;
        bool show = height > -0.3f && height < fadeHeight * 2f;
        if (_visual.Enabled != show) _visual.Enabled = show;
        if (!show) return;
        Transform.Position = new Vector3(p.X, groundHeight + 0.03f, p.Z);
        Transform.Rotation = Quaternion.Identity;
        float size = diameter * (1f - 0.5f * Math.Clamp(height, 0f, fadeHeight * 2f) / fadeHeight * 0.5f);
        var lossy = parent.LossyScale;
        Transform.LocalScale = new Vector3(size / SafeScale(lossy.X), 1f / SafeScale(lossy.Y), size / SafeScale(lossy.Z));
    }

    private static float SafeScale(float s) => MathF.Abs(s) < 1e-4f ? 1e-4f : s;

    /// <summary>Adds a soft shadow of <paramref name="diameter"/> under <paramref name="parent"/> on the ground at <paramref name="groundHeight"/>.</summary>
    public static BlobShadow Attach(World world, Transform parent, float groundHeight, float diameter)
    {
        var obj = SceneArt.Shadow(world, parent, Vector3.Zero, diameter);
        var shadow = obj.Add<BlobShadow>();
        shadow.groundHeight = groundHeight;
        shadow.diameter = diameter;
        return shadow;
    }
}
