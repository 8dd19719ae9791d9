/*
 * Exercises the draw list that a world builds each frame, reading its items directly so that no
 * graphics back end is needed. Scene sets up a world with a camera at the origin, Box adds cubes
 * to it, and Frame steps the world, after which the tests inspect the list and the static batches.
 * Still cubes are expected to merge into batches, while cubes under an object with a Ticker stay
 * separate and so show culling, sorting and instancing. List contents are read after a step, since
 * changes to the scene show up there.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Rendering;

/// <summary>The frame's draw list: merged still scenery, culling, sorting and instancing, without a back end.</summary>
public sealed class DrawListTests
{
    /// <summary>
    /// Shared by all boxes, so that equal boxes differ only in material and pose and can form
    /// instanced runs.
    /// </summary>
    private static readonly Mesh Cube = Mesh.Cube();

    /// <summary>A component with a per-frame handler: its object may move at any time.</summary>
    private sealed class Ticker : Component
    {
        public int Frames;

        protected internal override void OnFrame() => Frames++;
    }

    /// <summary>A renderer kind the engine does not draw itself.</summary>
    private sealed class OwnDrawn : Renderer
    {
    }

    /// <summary>
    /// Owns the test world and disposes it. The unrotated camera looks along +Z, so boxes need a
    /// positive Z to be seen.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly TestWorld Tw = new();
        public readonly DrawList List;

        public Scene()
        {
            var cam = Tw.Create<Camera>("Camera");
            cam.Transform.Position = Vector3.Zero;
            List = DrawList.Of(Tw.World);
        }

        public StaticBatcher Batcher => RenderRegistry.Of(Tw.World).StaticBatches;

        /// <summary>
        /// Adds a cube that counts as still scenery unless something about it, its parent or its
        /// material says otherwise. Passing a parent with a Ticker is how the tests keep a box out
        /// of the static batches.
        /// </summary>
        public MeshVisual Box(string name, Vector3 position, Material material, SceneObject? parent = null, Vector3? scale = null)
        {
            var obj = Tw.Create(name, parent);
            obj.Transform.Position = position;
            if (scale is { } s) obj.Transform.LocalScale = s;
            var mv = obj.Add<MeshVisual>();
            mv.Mesh = Cube;
            mv.Material = material;
            return mv;
        }

        public void Frame() => Tw.Step();

        public void Dispose() => Tw.Dispose();
    }

    /// <summary>
    /// A plain loop, because a ReadOnlySpan does not implement IEnumerable and LINQ's Count cannot
    /// take it.
    /// </summary>
    private static int Count(ReadOnlySpan<DrawItem> items, DrawItemKind kind)
    {
        int n = 0;
        foreach (var i in items) n += i.Kind == kind ? 1 : 0;
        return n;
    }

    [Fact]
    public void Still_scenery_merges_into_one_mesh_per_material_and_region_in_world_space()
    {
        using var s = new Scene();
        var red = new Material(new Color(1f, 0f, 0f));
        var blue = new Material(new Color(0f, 0f, 1f));
        for (int i = 0; i < 6; i++)
        {
            s.Box("near red " + i, new Vector3(i + 0.5f, 0f, 20f), red);
            s.Box("near blue " + i, new Vector3(i + 0.5f, 2f, 20f), blue);
        }
        // Another region (32 units on) keeps its own batch, so it can be culled on its own.
        s.Box("far red", new Vector3(1f, 0f, 20f + StaticBatcher.RegionSize), red);

        s.Frame();

        // Near red, near blue and far red make three batches, with 6 + 6 + 1 = 13 members.
        Assert.Equal(3, s.Batcher.Batches.Count);
        Assert.Equal(13, s.Batcher.MemberCount);
        Assert.Equal(3, s.List.Opaque.Length);
        var nearRed = s.Batcher.Batches.Single(b => b.Material == red && b.MemberCount == 6);
        // Baked into world space: six unit cubes side by side from x = 0 to 6 around z = 20.
        Assert.Equal(new Vector3(0f, -0.5f, 19.5f), nearRed.Bounds.Min);
        Assert.Equal(new Vector3(6f, 0.5f, 20.5f), nearRed.Bounds.Max);
        Assert.Equal(6 * Cube.Vertices.Length, nearRed.Mesh.Vertices.Length);
        // The vertices are already in world space, so any other model matrix would move the merged
        // mesh a second time.
        foreach (var item in s.List.Opaque) Assert.Equal(Matrix4x4.Identity, item.Model);
    }

    [Fact]
    public void A_mirrored_member_keeps_its_triangles_facing_out()
    {
        using var s = new Scene();
        var grey = new Material(Color.White);
        // A negative scale on one axis mirrors the cube, which reverses the winding of its
        // triangles; merging has to turn them back.
        s.Box("mirrored", new Vector3(0f, 0f, 10f), grey, scale: new Vector3(-2f, 1f, 1f));

        s.Frame();

        var merged = s.Batcher.Batches.Single().Mesh;
        var v = merged.Vertices;
        var idx = merged.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var front = Mesh.FrontNormal(v[idx[t]], v[idx[t + 1]], v[idx[t + 2]]);
            // Vector from the cube's centre to the triangle's centre. The box is convex, so this
            // points outward and a positive dot product means the face does too.
            var centre = (v[idx[t]] + v[idx[t + 1]] + v[idx[t + 2]]) / 3f - new Vector3(0f, 0f, 10f);
            Assert.True(Vector3.Dot(front, centre) > 0f, $"triangle {t / 3} faces inward");
            // The stored normals are separate data from the winding, so they are checked on their
            // own.
            Assert.True(Vector3.Dot(merged.Normals[idx[t]], centre) > 0f, $"normal of triangle {t / 3} points inward");
        }
    }

    [Fact]
    public void A_member_that_moves_or_is_hidden_leaves_its_batch_in_the_same_frame()
    {
        using var s = new Scene();
        var grey = new Material(Color.White);
        var a = s.Box("a", new Vector3(1f, 0f, 10f), grey);
        var b = s.Box("b", new Vector3(2f, 0f, 10f), grey);
        var c = s.Box("c", new Vector3(3f, 0f, 10f), grey);
        s.Frame();
        Assert.Single(s.List.Opaque.ToArray());

        // One member moves and another is hidden before the same step, so the batch must shed both
        // at once and keep b.
        a.Transform.Position = new Vector3(1f, 1f, 10f);
        c.SceneObject.SetActive(false);
        s.Frame();

        // The batch holds b alone; a is drawn on its own where it is now; c is not drawn.
        var batch = s.Batcher.Batches.Single();
        Assert.Equal(1, batch.MemberCount);
        Assert.Equal(new Vector3(2f, 0f, 10f), batch.Bounds.Center);
        var own = s.List.Opaque.ToArray().Single(i => i.Renderer == a);
        Assert.Equal(new Vector3(1f, 1f, 10f), own.Model.Translation);
        Assert.DoesNotContain(s.List.Opaque.ToArray(), i => i.Renderer == c);
        Assert.Equal(2, s.List.Opaque.Length);

        // Having moved, a stays out of later batches.
        s.Tw.StepSeconds(StaticBatcher.SettleSeconds + 0.1);
        Assert.Contains(s.List.Opaque.ToArray(), i => i.Renderer == a);
    }

    [Fact]
    public void Scenery_shown_later_is_merged_once_the_batches_have_stood_a_while()
    {
        using var s = new Scene();
        var grey = new Material(Color.White);
        s.Box("old", new Vector3(1f, 0f, 10f), grey);
        s.Frame();
        var late = s.Box("late", new Vector3(2f, 0f, 10f), grey);
        s.Frame();
        // The existing batch is not rebuilt at once: until the settling time has passed, the
        // newcomer is drawn by itself.
        Assert.Contains(s.List.Opaque.ToArray(), i => i.Renderer == late);

        s.Tw.StepSeconds(StaticBatcher.SettleSeconds);

        Assert.Equal(2, s.Batcher.Batches.Single().MemberCount);
        Assert.Single(s.List.Opaque.ToArray());
    }

    [Fact]
    public void Objects_that_may_move_and_surfaces_that_cannot_be_merged_are_drawn_on_their_own()
    {
        using var s = new Scene();
        var grey = new Material(Color.White);
        var wobbly = new Material(Color.White);
        // A float parameter set on the material is enough to keep its box out of the batches,
        // though it stays opaque.
        wobbly.SetFloat("_WobbleX", 0.1f);
        var glass = new Material(new Color(1f, 1f, 1f, 0.5f));
        var moverRoot = s.Tw.Create("mover");
        // The handler sits on the parent, but the child moves along with it and so must not be
        // merged either.
        moverRoot.Add<Ticker>();
        var child = s.Box("child of a mover", new Vector3(0f, 0f, 10f), grey, moverRoot);
        var param = s.Box("wobbly", new Vector3(2f, 0f, 10f), wobbly);
        var blended = s.Box("glass", new Vector3(-2f, 0f, 10f), glass);
        s.Box("still", new Vector3(4f, 0f, 10f), grey);

        s.Frame();

        // Only "still" qualifies: the others have a moving parent, a material parameter or a
        // half-transparent colour.
        Assert.Equal(1, s.Batcher.MemberCount);
        var opaque = s.List.Opaque.ToArray();
        Assert.Contains(opaque, i => i.Renderer == child);
        Assert.Contains(opaque, i => i.Renderer == param);
        Assert.Equal(blended, s.List.Blended.ToArray().Single().Renderer);
    }

    [Fact]
    public void What_lies_outside_the_view_is_left_out()
    {
        using var s = new Scene();
        var grey = new Material(Color.White);
        var mover = s.Tw.Create("mover");
        // Keeps the boxes out of the static batches, so each has an item of its own that can be
        // looked up by renderer.
        mover.Add<Ticker>();
        var front = s.Box("front", new Vector3(0f, 0f, 10f), grey, mover);
        var behind = s.Box("behind", new Vector3(0f, 0f, -10f), grey, mover);
        var side = s.Box("far left", new Vector3(-200f, 0f, 10f), grey, mover);
        var beyond = s.Box("beyond the far plane", new Vector3(0f, 0f, 1200f), grey, mover);
        // Half the view width at depth 10 is 10 * tan 30° * 750 / 1334, about 3.25. The centre
        // lies 0.4 beyond that and the cube reaches 0.5 to each side, so a strip of 0.1 is still
        // in view. Culling by the centre alone would lose it.
        var edge = s.Box("across the left edge", new Vector3(-10f * MathF.Tan(30f * MathF.PI / 180f) * 750f / 1334f - 0.4f, 0f, 10f), grey, mover);

        s.Frame();

        var drawn = s.List.Opaque.ToArray().Select(i => i.Renderer).ToArray();
        Assert.Contains(front, drawn);
        Assert.Contains(edge, drawn);
        Assert.DoesNotContain(behind, drawn);
        Assert.DoesNotContain(side, drawn);
        Assert.DoesNotContain(beyond, drawn);
        // Behind, far left and beyond the far plane; the box across the edge must not be counted.
        Assert.Equal(3, s.List.Culled);
    }

    /// <summary>
    /// The first two rows sit on either side of the threshold: one copy fewer gives separate items,
    /// and exactly the threshold already gives an instanced one.
    /// </summary>
    [Theory]
    [InlineData(DrawList.InstancingThreshold - 1, 0)]
    [InlineData(DrawList.InstancingThreshold, 1)]
    [InlineData(40, 1)]
    public void Runs_of_equal_moving_surfaces_become_one_instanced_item(int copies, int instanced)
    {
        using var s = new Scene();
        var grey = new Material(Color.White);
        var other = new Material(new Color(0.5f, 0.5f, 0.5f));
        var mover = s.Tw.Create("school");
        mover.Add<Ticker>();
        var poses = new List<Vector3>();
        for (int i = 0; i < copies; i++)
        {
            // The small spacing keeps even 40 copies within 1.95 units, so none is culled and the
            // counts stay exact.
            var p = new Vector3(i * 0.05f, 0f, 10f);
            s.Box("fish " + i, p, grey, mover);
            poses.Add(p);
        }
        s.Box("odd one", new Vector3(0f, 1f, 10f), other, mover);

        s.Frame();

        Assert.Equal(instanced, Count(s.List.Opaque, DrawItemKind.Instanced));
        if (instanced == 1)
        {
            var item = s.List.Opaque.ToArray().Single(i => i.Kind == DrawItemKind.Instanced);
            Assert.Equal(copies, item.InstanceCount);
            // Sorted by X because the order of instances within a run is not part of what is
            // checked. The poses were added with rising X, so the two sequences can be compared
            // directly.
            var drawnAt = s.List.Instances.Slice(item.FirstInstance, item.InstanceCount).ToArray().Select(m => m.Translation).OrderBy(v => v.X);
            Assert.Equal(poses, drawnAt);
            // The whole run is one item, and the box with the other material is the second.
            Assert.Equal(2, s.List.Opaque.Length);
        }
        else
        {
            Assert.Equal(copies + 1, s.List.Opaque.Length);
        }
    }

    [Fact]
    public void Opaque_items_are_sorted_by_material_and_blended_ones_farthest_first()
    {
        using var s = new Scene();
        var mover = s.Tw.Create("mover");
        mover.Add<Ticker>();
        var m1 = new Material(Color.White);
        var m2 = new Material(Color.White);
        var glass = new Material(new Color(1f, 1f, 1f, 0.4f));
        // The materials alternate as m2, m1, m2, so the two m2 boxes end up side by side only if
        // the list is sorted.
        s.Box("a", new Vector3(0f, 0f, 10f), m2, mover);
        s.Box("b", new Vector3(1f, 0f, 10f), m1, mover);
        s.Box("c", new Vector3(2f, 0f, 10f), m2, mover);
        var nearGlass = s.Box("near glass", new Vector3(0f, 0f, 5f), glass, mover);
        var farGlass = s.Box("far glass", new Vector3(0f, 0f, 30f), glass, mover);
        // Has no mesh, yet must still reach the opaque list, marked Custom and sorted by its
        // material like the rest.
        var custom = s.Tw.Create("own").Add<OwnDrawn>();

        s.Frame();

        var materials = s.List.Opaque.ToArray().Select(i => i.Material).ToArray();
        Assert.Equal(new[] { custom.Material, m1, m2, m2 }.OrderBy(m => m.Id), materials);
        Assert.Equal(DrawItemKind.Custom, s.List.Opaque.ToArray().Single(i => i.Renderer == custom).Kind);
        // Blending depends on what is already painted behind a surface, so the glass at 30 comes
        // before the glass at 5, although it was created later.
        Assert.Equal(new Renderer[] { farGlass, nearGlass }, s.List.Blended.ToArray().Select(i => i.Renderer!));
    }

    [Fact]
    public void A_steady_frame_builds_the_list_without_allocating()
    {
        using var s = new Scene();
        var grey = new Material(Color.White);
        var mover = s.Tw.Create("mover");
        mover.Add<Ticker>();
        for (int i = 0; i < 50; i++)
        {
            // Lays the boxes out in five rows of ten: i % 10 picks the column, and the integer
            // division i / 10 picks the row.
            s.Box("still " + i, new Vector3(0.5f + i % 10 * 0.5f, i / 10, 20f), grey);
            s.Box("moving " + i, new Vector3(0.5f + i % 10 * 0.5f, i / 10, 15f), grey, mover);
        }
        // Twice the settling time lets merging finish first, so that no batch is rebuilt while
        // allocations are measured.
        s.Tw.StepSeconds(StaticBatcher.SettleSeconds * 2);
        var camera = Camera.Main(s.Tw.World);
        // One build first: its one-time set-up (type initialisers, the first growth of the arrays) is not
        // a steady frame, and whether another test ran it earlier depends on the test order.
        s.List.Build(s.Tw.World, camera);

        // Counts this thread's allocations only, so tests running in parallel on other threads do
        // not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) s.List.Build(s.Tw.World, camera);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The 50 still boxes are one merged item and the 50 moving ones one instanced item, so
        // both paths were covered by the measurement.
        Assert.Equal(2, s.List.Opaque.Length);
    }
}
