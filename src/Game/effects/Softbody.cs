using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// The soft-body toolkit: gives bone objects small colliders and rigid bodies and ties them together
/// with damped springs, so that a set of bones moves as one springy body. The settings are shared by
/// every rig and overwritten by each <see cref="Init(ColliderShape, float, float, float, float, BodyFreeze)"/>;
/// a rig runs its <c>Init</c> and its <c>Add…</c> calls in one go, so rigs do not disturb each other.
/// Main thread only.
/// </summary>
public static class Softbody
{
    /// <summary>Shape of the collider given to each bone.</summary>
    public enum ColliderShape
    {
        Box = 0,
        Sphere = 1,
    }

    /// <summary>Shape of the collider given to each bone.</summary>
    public static ColliderShape Shape;

    /// <summary>Sphere radius, or edge length of the cube-shaped box, in local units of the bone.</summary>
    public static float ColliderSize;

    /// <summary>Mass of each bone's rigid body, kilograms.</summary>
    public static float RigidbodyMass;

    /// <summary>Spring strength of each joint, N/m.</summary>
    public static float Spring;

    /// <summary>Damping of each joint, N·s/m.</summary>
    public static float Damper;

    /// <summary>Axes frozen on every bone's rigid body: none, or rotation about all three.</summary>
    public static BodyFreeze Constraints;

    /// <summary>Template for the debug lines: an object carrying a <see cref="LineVisual"/>.</summary>
    public static LineVisual? LineTemplate;

    /// <summary>Whether each spring made by <see cref="AddSpring(SceneObject, SceneObject)"/> also gets a debug line.</summary>
    public static bool ViewLines;

    /// <summary>Stores the six physical settings and turns the debug lines off; the line template is kept.</summary>
    public static void Init(ColliderShape shape, float collidersize, float rigidbodymass, float spring, float damper, BodyFreeze constraints)
    {
        Shape = shape;
        ColliderSize = collidersize;
        RigidbodyMass = rigidbodymass;
        Spring = spring;
        Damper = damper;
        Constraints = constraints;
        ViewLines = false;
    }

    /// <summary>Stores all eight settings.</summary>
    public static void Init(ColliderShape shape, float collidersize, float rigidbodymass, float spring, float damper, BodyFreeze constraints, LineVisual? linetemplate, bool viewlines)
    {
        Init(shape, collidersize, rigidbodymass, spring, damper, constraints);
        LineTemplate = linetemplate;
        ViewLines = viewlines;
    }

    /// <summary>Gives <paramref name="go"/> a collider and a rigid body with the shared settings.</summary>
    public static RigidBody AddCollider(SceneObject go) => AddCollider(go, Shape, ColliderSize, RigidbodyMass);

    /// <summary>
    /// Gives <paramref name="go"/> a sphere collider of radius <paramref name="size"/> or a box collider of
    /// edge <paramref name="size"/> (any other shape: none), and a rigid body of mass <paramref name="mass"/>
    /// with no linear drag, angular drag 10 and the shared <see cref="Constraints"/>.
    /// </summary>
    public static RigidBody AddCollider(SceneObject go, ColliderShape shape, float size, float mass)
    {
        ArgumentNullException.ThrowIfNull(go);
        switch (shape)
        {
            case ColliderShape.Sphere:
                go.Add<SphereCollider>().Radius = size;
                break;
            case ColliderShape.Box:
                go.Add<BoxCollider>().Size = new Vector3(size);
                break;
        }
        var body = go.Add<RigidBody>();
        body.Mass = mass;
        body.Drag = 0f;
        body.AngularDrag = 10f;
        body.Constraints = Constraints;
        return body;
    }

    /// <summary>Ties the two bones with the shared spring settings and, when <see cref="ViewLines"/> is set, draws a debug line between them.</summary>
    public static SpringLink AddSpring(SceneObject go1, SceneObject go2)
    {
        var joint = AddSpring(go1, go2, Spring, Damper);
        if (ViewLines) AddLine(go1, go2);
        return joint;
    }

    /// <summary>
    /// Adds a spring joint to <paramref name="go1"/> whose other end is the rigid body of
    /// <paramref name="go2"/>; its rest length is the distance between the two now. Draws no line.
    /// </summary>
    public static SpringLink AddSpring(SceneObject go1, SceneObject go2, float spring, float damper)
    {
        ArgumentNullException.ThrowIfNull(go1);
        ArgumentNullException.ThrowIfNull(go2);
        var joint = go1.Add<SpringLink>();
        joint.ConnectedBody = go2.Get<RigidBody>();
        joint.Spring = spring;
        joint.Damper = damper;
        joint.CaptureRestLength();
        return joint;
    }

    /// <summary>A debug line from the shared <see cref="LineTemplate"/> between the two objects' positions.</summary>
    public static LineVisual? AddLine(SceneObject go1, SceneObject go2) => AddLine(go1, go2, LineTemplate);

    /// <summary>
    /// Makes a copy of <paramref name="template"/> and gives it two points, at the world positions of the
    /// two objects now; the points do not follow the objects afterwards. Without a template no line is made.
    /// </summary>
    public static LineVisual? AddLine(SceneObject go1, SceneObject go2, LineVisual? template)
    {
        ArgumentNullException.ThrowIfNull(go1);
        ArgumentNullException.ThrowIfNull(go2);
        if (!template.IsAlive()) return null;
        var copy = go1.World.Instantiate(template.SceneObject);
        var line = copy.Get<LineVisual>()!;
        line.UseWorldSpace = true;
        line.Points = new List<Vector3>(2) { go1.Transform.Position, go2.Transform.Position };
        return line;
    }
}
