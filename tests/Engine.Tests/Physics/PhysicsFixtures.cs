/*
 * Builds named scene objects with one collider each for the physics tests. The shape builders
 * create the object, place it and return the collider, so a test can go on to rotate or scale it.
 * Body and Recorder then add a rigid body or an event log to that collider's own object, and
 * Triggers filters such a log.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using TestSupport;

namespace Engine.Tests.Physics;

/// <summary>Small builders for physics scenes.</summary>
internal static class PhysicsFixtures
{
    public static BoxCollider Box(TestWorld w, string name, Vector3 position, Vector3 size, bool trigger = false, SceneObject? parent = null)
    {
        var o = w.Create(name, parent);
        // World position, set after parenting: a child placed at x = 2 under a parent at x = 2
        // stays at 2. Size is local, so a parent's scale still multiplies it.
        o.Transform.Position = position;
        var b = o.Add<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return b;
    }

    public static SphereCollider Sphere(TestWorld w, string name, Vector3 position, float radius, bool trigger = false, SceneObject? parent = null)
    {
        var o = w.Create(name, parent);
        o.Transform.Position = position;
        var s = o.Add<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return s;
    }

    /// <summary>
    /// Height counts the round ends: 4 with radius 0.5 reaches 2 from the centre.
    /// </summary>
    public static CapsuleCollider Capsule(TestWorld w, string name, Vector3 position, float radius, float height, CapsuleDirection dir)
    {
        var o = w.Create(name);
        o.Transform.Position = position;
        var c = o.Add<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = dir;
        return c;
    }

    public static RigidBody Body(Collider c, bool kinematic = false, bool gravity = true)
    {
        var rb = c.SceneObject.Add<RigidBody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        return rb;
    }

    /// <summary>A ground slab whose top face is y = 0.</summary>
    public static BoxCollider Ground(TestWorld w, float width = 40f) => Box(w, "Ground", new Vector3(0, -0.5f, 0), new Vector3(width, 1, width));

    public static RecordingComponent Recorder(Collider c, List<string> log, string label)
    {
        var r = c.SceneObject.Add<RecordingComponent>();
        // Recorders may share one list, which keeps the order of calls across objects.
        r.Events = log;
        r.Label = label;
        return r;
    }

    /// <summary>Only the trigger reports of a recording.</summary>
    public static List<string> Triggers(List<string> log) => log.Where(e => e.Contains(":enter(") || e.Contains(":leave(")).ToList();
}
