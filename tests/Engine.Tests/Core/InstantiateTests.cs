/*
 * Covers copying scene objects: what a copy shares with its source, what it gets anew, when its
 * creation handlers run and where it is placed. Build makes a template with a child, plus a live
 * object outside it, and fills a Holder with fields of many kinds that refer to both. The tests
 * instantiate the template and compare the copy's Holder with the source's, which the returned
 * Fixture keeps at hand. The last tests cover live and destroyed sources and the template
 * registry, which builds a template once and then returns the same one.
 */
using System.Numerics;
using Engine.Core;
using TestSupport;
using Engine.Mathematics;

namespace Engine.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// The attribute makes a copied component get its own instance of this class. SharedAsset has
    /// no such mark, and its instance is shared between source and copy.
    /// </summary>
    [CopiedWithOwner]
    public sealed class Settings
    {
        public int Level;
        /// <summary>
        /// Points at the template's child, so the copier has to redirect references inside the
        /// copied class as well as those held directly by the component.
        /// </summary>
        public SceneObject? Target;
    }

    public sealed class SharedAsset
    {
        public int Uses;
    }

    public sealed class Holder : Component
    {
        public SceneObject? Child;
        public Transform? ChildTransform;
        public Holder? Sibling;
        public Component? Outside;
        public SceneObject[] Objects = Array.Empty<SceneObject>();
        public List<Transform> Transforms = new();
        public int[] Numbers = Array.Empty<int>();
        public Vector3[] Points = Array.Empty<Vector3>();
        public Settings? Settings;
        /// <summary>
        /// Set to the same instance as Settings. The copy must keep that identity and not end up
        /// with two separate objects.
        /// </summary>
        public Settings? SameSettings;
        public SharedAsset? Asset;
        /// <summary>
        /// The comparer is part of what must be copied: the entry is stored as "Kid" and later read
        /// as "KID".
        /// </summary>
        public Dictionary<string, SceneObject> ByName = new(StringComparer.OrdinalIgnoreCase);
        /// <summary>
        /// A stack lists its items from the top down, so pushing them in that order into a new
        /// stack would turn it upside down.
        /// </summary>
        public Stack<int> History = new();
        public HashSet<string> Flags = new();
        /// <summary>
        /// A readonly field gets its own list in the copy too.
        /// </summary>
        public readonly List<int> Owned = new();
        /// <summary>
        /// The reference sits inside a value type, so copying the tuple as it is would leave it
        /// pointing at the template's child.
        /// </summary>
        public (SceneObject? Obj, int N) Pair;
        public int CreatedCount;
        public bool WasActiveWhenCreated;

        protected internal override void OnCreated()
        {
            CreatedCount++;
            // Noted at the moment of creation, because looking later would not show whether the
            // copy was already active when the handler ran.
            WasActiveWhenCreated = SceneObject.ActiveInHierarchy;
        }
    }

    private sealed class Fixture
    {
        public required SceneObject Template { get; init; }
        public required SceneObject Child { get; init; }
        public required Holder RootHolder { get; init; }
        public required Holder ChildHolder { get; init; }
        public required RecordingComponent Outside { get; init; }
        public required SharedAsset Asset { get; init; }
    }

    /// <summary>
    /// The template root stands at (1, 2, 3) with the child at (0, 1, 0) below it, numbers on which
    /// the pose test relies.
    /// </summary>
    private static Fixture Build(TestWorld w)
    {
        var outsideObj = w.Create("outside");
        var outside = outsideObj.Add<RecordingComponent>();
        var asset = new SharedAsset();
        var t = w.World.CreateTemplate("tpl");
        t.Transform.LocalPosition = new Vector3(1, 2, 3);
        var child = w.World.CreateObject("child", t.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var rootHolder = t.Add<Holder>();
        var childHolder = child.Add<Holder>();
        var settings = new Settings { Level = 3, Target = child };
        rootHolder.Child = child;
        rootHolder.ChildTransform = child.Transform;
        rootHolder.Sibling = childHolder;
        rootHolder.Outside = outside;
        // One object inside the template and one outside it, so a single array shows both that
        // elements are redirected and that they are left alone.
        rootHolder.Objects = new[] { child, outsideObj };
        rootHolder.Transforms = new List<Transform> { child.Transform, outsideObj.Transform };
        rootHolder.Numbers = new[] { 1, 2, 3 };
        rootHolder.Points = new[] { Vector3.One };
        rootHolder.Settings = settings;
        rootHolder.SameSettings = settings;
        rootHolder.Asset = asset;
        rootHolder.ByName["Kid"] = child;
        rootHolder.History.Push(1);
        rootHolder.History.Push(2);
        rootHolder.History.Push(3);
        rootHolder.Flags.Add("a");
        rootHolder.Owned.Add(7);
        rootHolder.Pair = (child, 4);
        // Closes a circle between root and child, so the copier must finish despite the loop and
        // link the two new holders to each other.
        childHolder.Sibling = rootHolder;
        return new Fixture { Template = t, Child = child, RootHolder = rootHolder, ChildHolder = childHolder, Outside = outside, Asset = asset };
    }

    [Fact]
    public void TemplatesRunNoHandlersAndAreFoundByNoLookUp()
    {
        using var w = new TestWorld();
        var f = Build(w);
        w.Step(2);
        // Neither handlers nor look-ups reach a template, even after two steps and even when
        // inactive objects are asked for. The child counts as a template through its parent.
        Assert.Equal(0, f.RootHolder.CreatedCount);
        Assert.False(f.Template.ActiveInHierarchy);
        Assert.False(f.Child.ActiveInHierarchy);
        Assert.True(f.Child.IsTemplate);
        Assert.Null(w.World.FindObject("tpl"));
        Assert.Null(w.World.FindObject("child"));
        Assert.Empty(w.World.FindComponents<Holder>(includeInactive: true));
        Assert.DoesNotContain(f.Template, w.World.Roots);
    }

    [Fact]
    public void ReferencesInsideTheTemplateGoToTheCopiesAndOutsideOnesStay()
    {
        using var w = new TestWorld();
        var f = Build(w);
        var copy = w.World.Instantiate(f.Template);
        var h = copy.Get<Holder>()!;
        var copiedChild = copy.Transform.Find("child")!.SceneObject;
        var ch = copiedChild.Get<Holder>()!;

        Assert.NotSame(f.RootHolder, h);
        Assert.Same(copiedChild, h.Child);
        Assert.Same(copiedChild.Transform, h.ChildTransform);
        Assert.Same(ch, h.Sibling);
        // The way back round the circle: the child's holder refers to the new root holder and not
        // to the template's.
        Assert.Same(h, ch.Sibling);
        Assert.Same(f.Outside, h.Outside);
        Assert.Same(f.Asset, h.Asset);
        Assert.Equal(new object[] { copiedChild, f.Outside.SceneObject }, h.Objects);
        Assert.Equal(new[] { copiedChild.Transform, f.Outside.Transform }, h.Transforms);
        Assert.Same(copiedChild, h.ByName["KID"]);
        Assert.Same(copiedChild, h.Pair.Obj);
        Assert.Equal(4, h.Pair.N);
    }

    [Fact]
    public void CollectionsAndOwnedClassesAreCopiedNotShared()
    {
        using var w = new TestWorld();
        var f = Build(w);
        var h = w.World.Instantiate(f.Template).Get<Holder>()!;

        Assert.NotSame(f.RootHolder.Numbers, h.Numbers);
        Assert.NotSame(f.RootHolder.Points, h.Points);
        Assert.NotSame(f.RootHolder.Transforms, h.Transforms);
        Assert.NotSame(f.RootHolder.Owned, h.Owned);
        Assert.NotSame(f.RootHolder.Flags, h.Flags);
        Assert.NotSame(f.RootHolder.Settings, h.Settings);
        // Two fields that shared one object share one object again, now the copy's own.
        Assert.Same(h.Settings, h.SameSettings);
        Assert.Equal(3, h.Settings!.Level);
        Assert.Same(h.Child, h.Settings.Target);

        // ToArray starts at the top, so 3, 2, 1 is the order that pushing 1, 2, 3 gives.
        Assert.Equal(new[] { 3, 2, 1 }, h.History.ToArray());
        Assert.Equal(new[] { 7 }, h.Owned);
        // Changes the copy and then reads the template, since distinct instances alone would not
        // prove that the contents are separate.
        h.Numbers[0] = 99;
        h.Owned.Add(8);
        h.Settings.Level = 9;
        Assert.Equal(1, f.RootHolder.Numbers[0]);
        Assert.Single(f.RootHolder.Owned);
        Assert.Equal(3, f.RootHolder.Settings!.Level);
    }

    [Fact]
    public void CreationHandlersOfTheCopyRunDuringTheCallWithTheWholeCopyInPlace()
    {
        using var w = new TestWorld();
        var f = Build(w);
        var copy = w.World.Instantiate(f.Template);
        var h = copy.Get<Holder>()!;
        var ch = copy.Transform.Find("child")!.SceneObject.Get<Holder>()!;
        // No step has run since the copy was made, so both handlers must have run inside
        // Instantiate.
        Assert.Equal(1, h.CreatedCount);
        Assert.Equal(1, ch.CreatedCount);
        Assert.True(h.WasActiveWhenCreated);
        Assert.False(copy.IsTemplate);
        Assert.Contains(copy, w.World.Roots);
        // The copy keeps the template's name and, unlike the template, can be found by it.
        Assert.Same(copy, w.World.FindObject("tpl"));
    }

    [Fact]
    public void InactiveTemplateRootGivesAnInactiveCopyThatIsCreatedWhenShown()
    {
        using var w = new TestWorld();
        var f = Build(w);
        // This switches the template's own flag, which the copy inherits. It is a separate matter
        // from a template being inactive in the hierarchy, which does not pass to copies.
        f.Template.SetActive(false);
        var copy = w.World.Instantiate(f.Template);
        var h = copy.Get<Holder>()!;
        Assert.False(copy.ActiveSelf);
        // Creation waits until the copy is first activated, then happens once.
        Assert.Equal(0, h.CreatedCount);
        copy.SetActive(true);
        Assert.Equal(1, h.CreatedCount);
    }

    [Fact]
    public void CopyUnderAParentKeepsTheLocalPoseAndAtTheRootTakesTheSourceWorldPose()
    {
        using var w = new TestWorld();
        var f = Build(w);
        var parent = w.Create("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);

        // The local pose (1, 2, 3) is kept below a parent at (10, 0, 0), which puts the copy at
        // (11, 2, 3) in the world.
        var underParent = w.World.Instantiate(f.Template, parent.Transform);
        Assert.Same(parent.Transform, underParent.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), underParent.Transform.LocalPosition);
        Assert.Equal(new Vector3(11, 2, 3), underParent.Transform.Position);

        // Copying a live child to the root keeps where it is in the world.
        var liveChild = underParent.Transform.Find("child")!.SceneObject;
        var atRoot = w.World.Instantiate(liveChild);
        Assert.Null(atRoot.Transform.Parent);
        // The live child sits at (0, 1, 0) below (11, 2, 3), so its world position is (11, 3, 3),
        // and the parentless copy takes that as its own.
        Assert.Equal(new Vector3(11, 3, 3), atRoot.Transform.Position);
        // Copied under another parent, a live child keeps its local pose there.
        var other = w.Create("other");
        other.Transform.Position = new Vector3(-5, 0, 0);
        var moved = w.World.Instantiate(liveChild, other.Transform);
        Assert.Equal(liveChild.Transform.LocalPosition, moved.Transform.LocalPosition);
        Assert.Equal(liveChild.Transform.LocalPosition + new Vector3(-5, 0, 0), moved.Transform.Position);

        // An explicit pose replaces the template's (1, 2, 3). The child's offset runs along the
        // turning axis, so the quarter turn leaves it one unit above the root, at (5, 6, 5).
        var placed = w.World.Instantiate(f.Template, new Vector3(5, 5, 5), Quaternion.CreateFromAxisAngle(WorldAxis.Up, MathF.PI / 2));
        Assert.Equal(new Vector3(5, 5, 5), placed.Transform.Position);
        Assert.Contains(placed, w.World.Roots);
        Assert.True(Vector3.Distance(new Vector3(5, 6, 5), placed.Transform.Find("child")!.Position) < 1e-4f);
        // A quarter turn about the up axis takes forward to right. The small tolerance absorbs
        // rounding in the rotation.
        Assert.True(Vector3.Distance(WorldAxis.Right, placed.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void CopyingALiveObjectCopiesItsCurrentStateAndLeavesTheSourceAlone()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var src = w.Create("src");
        var rec = src.Attach(new RecordingComponent { Events = log, Label = "s" });
        rec.Enabled = false;
        w.Step();
        // The copy gets its own list with the source's entries in it, so the log must be empty
        // before copying for "s:created" to stand alone.
        log.Clear();

        var copy = w.World.Instantiate(src);
        var copied = copy.Get<RecordingComponent>()!;
        Assert.False(copied.Enabled);
        // The copy's creation was written to the copy's list, which leaves the source's log
        // untouched.
        Assert.Empty(log);
        Assert.Equal(new[] { "s:created" }, copied.Events);
        Assert.NotSame(rec, copied);
        Assert.Equal(ComponentState.Created, copied.State);
    }

    [Fact]
    public void DestroyedSourceCannotBeCopied()
    {
        using var w = new TestWorld();
        var src = w.Create("src");
        // Destroys at once and not at the end of a frame, so the very next call meets a dead
        // source. Both ways of calling Instantiate must refuse it.
        w.World.DestroyNow(src);
        Assert.Throws<ArgumentException>(() => w.World.Instantiate(src));
        Assert.Throws<ArgumentException>(() => w.World.Instantiate(src, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void RegisteredTemplatesAreBuiltOnceOnFirstLoad()
    {
        using var w = new TestWorld();
        int builds = 0;
        // The builder counts its runs: two loads must return one and the same template from a
        // single run.
        w.World.Templates.Register("Splash", world =>
        {
            builds++;
            return world.CreateTemplate("Splash");
        });
        Assert.True(w.World.Templates.Contains("Splash"));
        var a = w.World.Templates.Load("Splash");
        var b = w.World.Templates.Load("Splash");
        Assert.Same(a, b);
        Assert.Equal(1, builds);
        // Names are matched with regard to case, and an unknown name gives null instead of an
        // exception.
        Assert.Null(w.World.Templates.Load("splash"));
    }
}
