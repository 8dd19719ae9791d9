/*
 * Covers the ways to find objects and components: by name, by tag, by type across the world, up
 * and down a hierarchy, and by child path. World-wide searches skip inactive objects by default,
 * while a child path or a look at the object itself still sees them. Each test builds a small tree
 * in its own world and compares the results by identity, so creation order matters: it sets the
 * order of the roots and of the results.
 */
using Engine.Core;
using TestSupport;

namespace Engine.Tests.Core;

public class LookupTests
{
    private sealed class Marker : Component
    {
    }

    private sealed class OtherMarker : Component
    {
    }

    [Fact]
    public void FindObjectReturnsTheFirstActiveObjectDepthFirstInRootOrder()
    {
        using var w = new TestWorld();
        var r1 = w.Create("r1");
        var inactive = w.Create("target", r1);
        inactive.SetActive(false);
        // Lies two levels down, under "mid", while another "target" below is a root. Depth-first
        // order finds this one first; a search level by level would return the root.
        var deep = w.Create("target", w.Create("mid", r1));
        w.Create("target");

        Assert.Same(deep, w.World.FindObject("target"));
        Assert.Null(w.World.FindObject("Target"));
        // Hides "mid", not the target. The target becomes inactive through its parent, so the
        // search moves on to the second root.
        deep.Transform.Parent!.SceneObject.SetActive(false);
        Assert.Same(w.World.Roots[1], w.World.FindObject("target"));
    }

    [Fact]
    public void TagLookUpsSkipInactiveObjectsAndCompareExactly()
    {
        using var w = new TestWorld();
        var a = w.Create("a");
        a.Tag = "Player";
        var b = w.Create("b", a);
        b.Tag = "Player";
        var c = w.Create("c");
        c.Tag = "player";
        var d = w.Create("d");
        d.Tag = "Player";
        d.SetActive(false);

        // The child follows its parent in the result. "c" is missing because of the lower-case
        // tag, "d" because it is inactive.
        Assert.Equal(new[] { a, b }, w.World.FindObjectsWithTag("Player"));
        Assert.Same(a, w.World.FindObjectWithTag("Player"));
        Assert.Null(w.World.FindObjectWithTag("Enemy"));
    }

    [Fact]
    public void ComponentLookUpsSkipInactiveObjectsUnlessAsked()
    {
        using var w = new TestWorld();
        var root = w.Create("root");
        var m1 = root.Add<Marker>();
        var hiddenChild = w.Create("hidden", root);
        var m2 = hiddenChild.Add<Marker>();
        hiddenChild.SetActive(false);
        var disabled = w.Create("disabled").Add<Marker>();
        // Turns off the component, not its object. World searches filter by the activity of the
        // object, so this marker is still found.
        disabled.Enabled = false;
        root.Add<OtherMarker>();

        Assert.Equal(new[] { m1, disabled }, w.World.FindComponents<Marker>());
        Assert.Equal(new[] { m1, m2, disabled }, w.World.FindComponents<Marker>(includeInactive: true));
        Assert.Same(m1, w.World.FindComponent<Marker>());
        Assert.Same(m2, hiddenChild.GetInChildren<Marker>(includeInactive: true));
        // The default search skips even its starting object when that is inactive.
        Assert.Null(hiddenChild.GetInChildren<Marker>());
        Assert.Equal(new[] { m1, m2 }, root.GetAllInChildren<Marker>(includeInactive: true));
        // The search upward begins at the object itself and accepts it while inactive, so it gives
        // m2 and not the root's m1.
        Assert.Same(m2, hiddenChild.GetInParent<Marker>());
        Assert.Same(m2, hiddenChild.Get<Marker>());
    }

    [Fact]
    public void GetInParentWalksUpToTheNearestAncestorWithTheKind()
    {
        using var w = new TestWorld();
        var root = w.Create("root");
        var rm = root.Add<Marker>();
        var mid = w.Create("mid", root);
        var leaf = w.Create("leaf", mid);
        Assert.Same(rm, leaf.GetInParent<Marker>());
        var mm = mid.Add<Marker>();
        Assert.Same(mm, leaf.GetInParent<Marker>());
        Assert.Null(leaf.GetInParent<OtherMarker>());
    }

    [Fact]
    public void DestroyedThingsAreNotFound()
    {
        using var w = new TestWorld();
        var obj = w.Create("gone");
        var m = obj.Add<Marker>();
        w.World.Destroy(obj);
        w.Step();
        Assert.Null(w.World.FindObject("gone"));
        Assert.Empty(w.World.FindComponents<Marker>(includeInactive: true));
        Assert.False(m.IsAlive());
        // IsAlive can be called on a null reference and answers false, so callers need no null
        // check first.
        Assert.False(((EngineObject?)null).IsAlive());

        // A destroyed child leaves its parent's children; destroying nothing, or twice, does nothing.
        var parent = w.Create("parent");
        var child = w.Create("child", parent);
        var sibling = w.Create("sibling", parent);
        w.World.Destroy(child);
        w.World.Destroy(null);
        w.Step();
        w.World.Destroy(child);
        w.Step();
        Assert.Equal(new[] { sibling.Transform }, parent.Transform.Children);
        Assert.Null(parent.Transform.Find("child"));
    }

    [Fact]
    public void ChildPathLookUpFindsInactiveChildren()
    {
        using var w = new TestWorld();
        var root = w.Create("root");
        var a = w.Create("a", root);
        var b = w.Create("b", a);
        a.SetActive(false);
        Assert.Same(b.Transform, root.Transform.Find("a/b"));
        Assert.Same(a.Transform, root.Transform.Find("a"));
        Assert.Null(root.Transform.Find("a/c"));
        // Each path segment is matched against direct children. "b" is a grandchild and needs its
        // full path "a/b".
        Assert.Null(root.Transform.Find("b"));
    }
}
