using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// Rigs a sphere of seven bones, a centre <see cref="root"/> and two bones on each axis, before its first
/// frame, with rotation frozen on every bone. Every bone gets a collider and a rigid body, and eighteen
/// damped springs join them: the centre to each of the six axis bones, and each axis bone to the four
/// bones on the other two axes (x–y, x–y2, x–z, x–z2, x2–y, x2–y2, x2–z, x2–z2, y–z, y–z2, y2–z, y2–z2).
/// The two bones of one axis are not tied to each other directly: they hold their distance through the
/// centre and the ring of the other axes, which keeps the sphere round without a stiff rod through it.
/// </summary>
public sealed class BoneSphere : Component
{
    public SceneObject? root, x, x2, y, y2, z, z2;

    /// <summary>Spring strength, N/m.</summary>
    public float Spring = 100f;

    /// <summary>Damping, N·s/m.</summary>
    public float Damper = 0.2f;

    /// <summary>Bone collider shape.</summary>
    public Softbody.ColliderShape Shape = Softbody.ColliderShape.Box;

    /// <summary>Collider size (sphere radius or box edge), in the bones' local units.</summary>
    public float ColliderSize = 0.002f;

    /// <summary>Mass of each bone, kilograms.</summary>
    public float RigidbodyMass = 1f;

    /// <summary>Debug line template.</summary>
    public LineVisual? LineTemplate;

    /// <summary>Draw a debug line per spring.</summary>
    public bool ViewLines = true;

    protected override void OnFirstFrame()
    {
        Softbody.Init(Shape, ColliderSize, RigidbodyMass, Spring, Damper, BodyFreeze.FreezeRotation, LineTemplate, ViewLines);
        var axes = new[] { x!, x2!, y!, y2!, z!, z2! };
        Softbody.AddCollider(root!);
        foreach (var bone in axes) Softbody.AddCollider(bone);

        foreach (var bone in axes) Softbody.AddSpring(root!, bone);
        // Each axis pair (0-1 x, 2-3 y, 4-5 z) to the bones of the later axes: every cross-axis pair once.
        for (int i = 0; i < axes.Length; i++)
        {
            for (int j = i + 1; j < axes.Length; j++)
            {
                if (i / 2 == j / 2) continue;
                Softbody.AddSpring(axes[i], axes[j]);
            }
        }
    }
}
