/*
 * Checks the transform hierarchy: world poses derived from parents, reparenting, movement and
 * rotation in local or world space, world setters, sibling order and LookAt. World poses are
 * cached, so several tests read a pose first, change something higher up and read again to see
 * that the stale value is dropped. Expected positions are worked out by hand from simple angles
 * such as 90 degrees, and comparisons allow a small distance for float rounding.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using TestSupport;

namespace Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The tolerance limits the distance between the two points, not the error on each axis, and a
    /// distance equal to it still passes.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPoseFollowsTheParentChainAndItsChanges()
    {
        using var w = new TestWorld();
        var parent = w.Create("p");
        var child = w.Create("c", parent);
        var grandchild = w.Create("g", child);
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        grandchild.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The parent's yaw of 90° turns local +z into world +x and its scale doubles lengths: the
        // child lands at 1 + 2·1 = 3, the grandchild at 1 + 2·2 = 5.
        AssertClose(new Vector3(3, 0, 0), child.Transform.Position);
        AssertClose(new Vector3(5, 0, 0), grandchild.Transform.Position);
        AssertClose(WorldAxis.Right, grandchild.Transform.Forward);

        // The cached world pose must notice a change two levels up.
        parent.Transform.LocalPosition = new Vector3(0, 10, 0);
        AssertClose(new Vector3(4, 10, 0), grandchild.Transform.Position);
        child.Transform.LocalPosition = Vector3.Zero;
        // With the child's offset gone, only the grandchild's own unit is left, doubled to 2.
        AssertClose(new Vector3(2, 10, 0), grandchild.Transform.Position);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseByDefaultAndTheCacheFollowsTheNewParent()
    {
        using var w = new TestWorld();
        var a = w.Create("a");
        a.Transform.LocalPosition = new Vector3(10, 0, 0);
        var b = w.Create("b");
        b.Transform.LocalPosition = new Vector3(0, 5, 0);
        b.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var c = w.Create("c", a);
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        var g = w.Create("g", c);
        g.Transform.LocalPosition = new Vector3(1, 0, 0);
        _ = g.Transform.Position; // warm the caches under the old parent
        // c stands at (11, 0, 0), from the parent's 10 plus its own 1.
        var world = c.Transform.Position;

        c.Transform.SetParent(b.Transform);
        AssertClose(world, c.Transform.Position);
        // g was not reparented itself, but its cached pose hangs on c. It stays at 12 only if c
        // kept its rotation as well as its position.
        AssertClose(new Vector3(12, 0, 0), g.Transform.Position);

        b.Transform.LocalPosition = new Vector3(0, 6, 0);
        // Raising the new parent by 1 must raise both c and g, which shows that their caches now
        // follow b and no longer a.
        AssertClose(new Vector3(11, 1, 0), c.Transform.Position);
        AssertClose(new Vector3(12, 1, 0), g.Transform.Position);

        var local = c.Transform.LocalPosition;
        // Keeps the local values instead, so the world pose changes. Under b the local position
        // had become (-5, -11, 0), which puts c at (5, -11, 0) below a.
        c.Transform.SetParent(a.Transform, keepWorldPose: false);
        Assert.Equal(local, c.Transform.LocalPosition);
        AssertClose(a.Transform.TransformPoint(local), c.Transform.Position);
        // g sits one unit along c's x axis, so its place in a's space is c's local position plus
        // that axis, turned and scaled by c.
        AssertClose(a.Transform.TransformPoint(local + Vector3.Transform(WorldAxis.Right, c.Transform.LocalRotation) * c.Transform.LocalScale), g.Transform.Position);
    }

    [Fact]
    public void ReparentingUnderADirtyParentGivesTheNewWorldPose()
    {
        using var w = new TestWorld();
        var a = w.Create("a");
        var b = w.Create("b");
        var c = w.Create("c", a);
        // Fills c's cache under a, so a stale value would read as the origin after the move to b.
        _ = c.Transform.Position;
        b.Transform.LocalPosition = new Vector3(0, 3, 0); // b dirty, never read
        c.Transform.SetParent(b.Transform, keepWorldPose: false);
        AssertClose(new Vector3(0, 3, 0), c.Transform.Position);
    }

    [Fact]
    public void ReparentingChangesActivationAndRootMembership()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var hiddenParent = w.Create("hp");
        hiddenParent.SetActive(false);
        var obj = w.Create("o");
        obj.Attach(new RecordingComponent { Events = log, Label = "o" });
        log.Clear();

        // Moving an active object below an inactive parent has the same effect as deactivating it,
        // and it also stops being a root.
        obj.Transform.SetParent(hiddenParent.Transform);
        Assert.Equal(new[] { "o:disabled" }, log);
        Assert.DoesNotContain(obj, w.World.Roots);

        // A null parent makes the object a root again. It is enabled once more without a second
        // creation, since "created" was logged before the list was cleared.
        obj.Transform.SetParent(null);
        Assert.Equal(new[] { "o:disabled", "o:enabled" }, log);
        Assert.Contains(obj, w.World.Roots);
        // An object may not become its own parent, nor the child of its own descendant as tried
        // below. Either would close a loop in the parent chain.
        Assert.Throws<InvalidOperationException>(() => hiddenParent.Transform.SetParent(hiddenParent.Transform));
        var child = w.Create("child", obj);
        Assert.Throws<InvalidOperationException>(() => obj.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void TranslateAndRotateWorkInTheObjectsOwnFrameByDefault()
    {
        using var w = new TestWorld();
        var t = w.Create("o").Transform;
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        t.Translate(new Vector3(0, 0, 2));
        // After a yaw of 90° the object's own +z points along world +x, so moving 2 along z ends
        // at x = 2.
        AssertClose(new Vector3(2, 0, 0), t.Position);
        t.Translate(new Vector3(0, 0, 1), Space.World);
        AssertClose(new Vector3(2, 0, 1), t.Position);

        t.Rotate(new Vector3(90, 0, 0));
        // Pitching about its own x axis (now world −z) turns forward (+x) down.
        AssertClose(-WorldAxis.Up, t.Forward);
        // Clears the pitch and yaw, so that the world-space turn below starts from a known pose.
        t.Rotation = Quaternion.Identity;
        t.Rotate(new Vector3(0, 90, 0), Space.World);
        AssertClose(WorldAxis.Right, t.Forward);
    }

    [Fact]
    public void WorldSettersUnderARotatedScaledParentRoundTrip()
    {
        using var w = new TestWorld();
        var p = w.Create("p");
        p.Transform.LocalPosition = new Vector3(3, -1, 2);
        p.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var c = w.Create("c", p).Transform;

        // The setter has to undo the parent's position, rotation and scale to find the local value
        // that gives this world position.
        c.Position = new Vector3(-1.241231f, 3.41f, -5.547f);
        c.EulerAngles = new Vector3(71.12f, 230.899f, 142.441f);
        AssertClose(new Vector3(-1.241231f, 3.41f, -5.547f), c.Position);
        // These are degrees that went through a quaternion under a rotated parent and back, so the
        // tolerance is wider than for positions.
        AssertClose(new Vector3(71.12f, 230.899f, 142.441f), c.EulerAngles, 0.01f);
        // The child's own scale was left alone, so what it reads is the parent's 2 on each axis.
        AssertClose(new Vector3(2, 2, 2), c.LossyScale);
        AssertClose(c.Position, p.Transform.TransformPoint(c.LocalPosition));
        AssertClose(c.LocalPosition, p.Transform.InverseTransformPoint(c.Position));
        AssertClose(WorldAxis.Right, p.Transform.InverseTransformDirection(p.Transform.TransformDirection(WorldAxis.Right)));
    }

    [Fact]
    public void AnUnsetRotationReadsAsNoRotation()
    {
        using var w = new TestWorld();
        var t = w.Create("o").Transform;
        // The default quaternion is all zeros and describes no rotation. It has to read back as
        // identity, or directions derived from it would collapse to zero.
        t.Rotation = default;
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
        AssertClose(WorldAxis.Forward, t.Forward);
    }

    [Fact]
    public void SiblingOrderCanBeChanged()
    {
        using var w = new TestWorld();
        var p = w.Create("p");
        var a = w.Create("a", p).Transform;
        var b = w.Create("b", p).Transform;
        var c = w.Create("c", p).Transform;
        a.SetAsLastSibling();
        // Moving a to the end closes the gap it leaves: a, b, c becomes b, c, a. Bringing c to the
        // front then gives c, b, a, with a at zero-based index 2.
        Assert.Equal(new[] { b, c, a }, p.Transform.Children);
        c.SetAsFirstSibling();
        Assert.Equal(new[] { c, b, a }, p.Transform.Children);
        Assert.Equal(2, a.SiblingIndex);
    }

    [Fact]
    public void LookAtTurnsForwardTowardTheTarget()
    {
        using var w = new TestWorld();
        var t = w.Create("o").Transform;
        t.Position = new Vector3(1, 1, 1);
        // The target lies 5 units along −z at the same height, so the object makes a half turn
        // about the vertical axis. Up stays up and the yaw reads 180°.
        t.LookAt(new Vector3(1, 1, -4));
        AssertClose(-WorldAxis.Forward, t.Forward);
        AssertClose(WorldAxis.Up, t.Up);
        Assert.Equal(180f, MathEx.ToEuler(t.Rotation).Y, 3);
    }
}
