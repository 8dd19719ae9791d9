using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// Rigs the eight corner bones of a cube into a springy body before its first frame: every corner gets
/// a collider and a rigid body, and sixteen damped springs join them, the twelve edges (rings A–B–F–E and
/// D–C–G–H, joined by A–D, B–C, F–G, E–H) and the four space diagonals (A–G, B–H, F–D, E–C). With
/// <see cref="ViewLines"/> each spring also gets a debug line, drawn once where the bones stand at set-up.
/// </summary>
public sealed class BoneCube : Component
{
    public SceneObject? A, B, C, D, E, F, G, H;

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

    /// <summary>The corners in the order A … H.</summary>
    public SceneObject[] Corners => new[] { A!, B!, C!, D!, E!, F!, G!, H! };

    protected override void OnFirstFrame()
    {
        Softbody.Init(Shape, ColliderSize, RigidbodyMass, Spring, Damper, BodyFreeze.None, LineTemplate, ViewLines);
        foreach (var bone in Corners) Softbody.AddCollider(bone);

        Softbody.AddSpring(A!, D!);
        Softbody.AddSpring(B!, C!);
        Softbody.AddSpring(F!, G!);
        Softbody.AddSpring(E!, H!);

        Softbody.AddSpring(A!, G!);
        Softbody.AddSpring(B!, H!);
        Softbody.AddSpring(F!, D!);
        Softbody.AddSpring(E!, C!);

        Softbody.AddSpring(A!, B!);
        Softbody.AddSpring(B!, F!);
        Softbody.AddSpring(F!, E!);
        Softbody.AddSpring(E!, A!);

        Softbody.AddSpring(D!, C!);
        Softbody.AddSpring(C!, G!);
        Softbody.AddSpring(G!, H!);
        Softbody.AddSpring(H!, D!);
    }
}
