/*
 * Checks soft bodies whose bones are joined by springs, and a skin mesh that deforms with those
 * bones. CubeRig builds an inactive cube of bones under one root and lets the caller adjust it.
 * Its Start then activates the root and steps the world once, after which tests read the
 * colliders, bodies, springs and lines found on the bones. The settings of Softbody are static, so
 * each Init call changes what later AddCollider, AddSpring and AddLine calls produce. The physics
 * tests switch gravity off before starting, so that only the springs and the test's own pushes
 * move the bones.
 */
using Engine.Mathematics;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using TestSupport;

namespace Game.Tests.effects;

/// <summary>A cube of eight bones with edge <see cref="Edge"/>, corners named as the rig expects, and a line template.</summary>
internal sealed class CubeRig : IDisposable
{
    public const float Edge = 1f;

    /// <summary>Box coordinates of A … H: ring A–B–F–E at the bottom, D–C–G–H above it.</summary>
    public static readonly Vector3[] Layout =
    {
        new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0),
        new(0, 0, 1), new(1, 0, 1), new(1, 1, 1), new(0, 1, 1),
    };

    /// <summary>
    /// The root is switched off before BoneCube is added, so the bones, the line template and the
    /// caller's settings are all in place before Start activates it. The configure action runs last
    /// and can therefore override anything set here.
    /// </summary>
    public CubeRig(Action<BoneCube>? configure = null, Vector3? origin = null)
    {
        var w = World.World;
        var template = w.CreateTemplate("Line");
        LineTemplate = template.Add<LineVisual>();
        Root = w.CreateObject("Jelly");
        Root.SetActive(false);
        Root.Transform.Position = origin ?? Vector3.Zero;
        Bones = new SceneObject[8];
        for (int i = 0; i < 8; i++)
        {
            // The name follows from the index, 0 giving A and 7 giving H. Tests identify springs
            // by these names, and Bone relies on the same order.
            Bones[i] = w.CreateObject(((char)('A' + i)).ToString(), Root.Transform);
            Bones[i].Transform.LocalPosition = Layout[i] * Edge;
        }
        Cube = Root.Add<BoneCube>();
        (Cube.A, Cube.B, Cube.C, Cube.D, Cube.E, Cube.F, Cube.G, Cube.H) = (Bones[0], Bones[1], Bones[2], Bones[3], Bones[4], Bones[5], Bones[6], Bones[7]);
        Cube.LineTemplate = LineTemplate;
        configure?.Invoke(Cube);
    }

    public TestWorld World { get; } = new();

    public SceneObject Root { get; }

    public SceneObject[] Bones { get; }

    public BoneCube Cube { get; }

    public LineVisual LineTemplate { get; }

    /// <summary>
    /// Subtracting 'A' turns the name into an index, so 'G' gives 6. A character outside A to H
    /// throws an index error.
    /// </summary>
    public SceneObject Bone(char name) => Bones[name - 'A'];

    /// <summary>
    /// Collected anew on each read, bone by bone. A spring is found through the bone that holds it,
    /// so it appears once even though it joins two.
    /// </summary>
    public List<SpringLink> Springs => Bones.SelectMany(b => b.GetAll<SpringLink>()).ToList();

    /// <summary>
    /// Searches the whole world, not just the rig. The line on the template isn't counted: a rig
    /// with lines turned off is expected to give zero.
    /// </summary>
    public List<LineVisual> Lines => World.World.FindComponents<LineVisual>();

    /// <summary>
    /// Must run before springs, lines or the skin's mesh are read, since they are expected only
    /// after activation and a first step.
    /// </summary>
    public void Start()
    {
        Root.SetActive(true);
        World.Step();
    }

    public void Dispose() => World.Dispose();
}

public class SoftbodyTests
{
    [Theory]
    [InlineData(true, 16)]
    [InlineData(false, 0)]
    public void ADefaultCubeGetsBoxBonesSixteenSpringsAndALinePerSpring(bool viewLines, int lines)
    {
        using var rig = new CubeRig(c => c.ViewLines = viewLines);
        rig.Start();

        foreach (var bone in rig.Bones)
        {
            var box = Assert.Single(bone.GetAll<BoxCollider>());
            // No size is configured here, so this pins the default collider size, just as the
            // values below pin the default body settings.
            Assert.Equal(new Vector3(0.002f), box.Size);
            Assert.Empty(bone.GetAll<SphereCollider>());
            var body = Assert.Single(bone.GetAll<RigidBody>());
            Assert.Equal(1f, body.Mass);
            Assert.Equal(0f, body.Drag);
            Assert.Equal(10f, body.AngularDrag);
            Assert.Equal(BodyFreeze.None, body.Constraints);
        }

        var springs = rig.Springs;
        Assert.Equal(16, springs.Count);
        Assert.All(springs, s =>
        {
            Assert.Equal(100f, s.Spring);
            Assert.Equal(0.2f, s.Damper);
        });
        // The joint lives on the first bone of each pair; twelve edges and four space diagonals.
        var pairs = springs.Select(s => s.SceneObject.Name + s.ConnectedBody!.SceneObject.Name).OrderBy(p => p).ToArray();
        // Both lists are sorted, so the order in which springs are made is free. The order inside
        // a name is not: "AD" means the spring sits on A and is connected to D, and "DA" would
        // fail.
        var expected = new[] { "AD", "BC", "FG", "EH", "AG", "BH", "FD", "EC", "AB", "BF", "FE", "EA", "DC", "CG", "GH", "HD" }.OrderBy(p => p).ToArray();
        Assert.Equal(expected, pairs);
        // Rest lengths must match the distances in Layout: an edge such as A to D is 1, while a
        // diagonal such as A to G spans (1, 1, 1), which is √3 or about 1.732.
        Assert.Equal(12, springs.Count(s => MathF.Abs(s.RestLength - 1f) < 1e-4f));
        Assert.Equal(4, springs.Count(s => MathF.Abs(s.RestLength - MathF.Sqrt(3f)) < 1e-4f));

        Assert.Equal(lines, rig.Lines.Count);
    }

    [Fact]
    public void SphereShapeGivesSphereCollidersOfTheColliderSize()
    {
        using var rig = new CubeRig(c =>
        {
            c.Shape = Softbody.ColliderShape.Sphere;
            c.ColliderSize = 0.15f;
        });
        rig.Start();
        Assert.All(rig.Bones, b =>
        {
            // ColliderSize is taken as the sphere's radius, not its diameter.
            Assert.Equal(0.15f, Assert.Single(b.GetAll<SphereCollider>()).Radius);
            Assert.Empty(b.GetAll<BoxCollider>());
        });
    }

    [Fact]
    public void DebugLinesStayWhereTheyWereDrawnWhenTheRigMoves()
    {
        using var rig = new CubeRig();
        // Without gravity the bones are still at their starting positions when the line is looked
        // up below, which the exact comparison of points needs.
        rig.World.World.Physics.Gravity = Vector3.Zero;
        rig.Start();
        var line = rig.Lines.Single(l => l.Points[0] == rig.Bone('A').Transform.Position && l.Points[1] == rig.Bone('D').Transform.Position);
        // Copied, so that a later change to the line's own points would show up as a difference
        // instead of altering both sides.
        var drawn = line.Points.ToArray();
        Assert.Equal(2, drawn.Length);

        // Each bone moves by the same amount, so spring lengths stay as they were and only the
        // rig's place changes.
        foreach (var bone in rig.Bones) bone.Transform.Position += new Vector3(3f, 0f, 0f);
        rig.World.StepPhysics(5);
        Assert.Equal(drawn, line.Points);
    }

    [Fact]
    public void TheShortInitTurnsLinesOffButKeepsTheTemplate()
    {
        using var tw = new TestWorld();
        var template = tw.World.CreateTemplate("Line").Add<LineVisual>();
        // Sets a template and turns lines on first, so that the short form below has something to
        // switch off and something to keep.
        Softbody.Init(Softbody.ColliderShape.Box, 0.1f, 2f, 50f, 1f, BodyFreeze.None, template, true);
        Softbody.Init(Softbody.ColliderShape.Sphere, 0.2f, 3f, 60f, 2f, BodyFreeze.FreezeRotation);
        Assert.False(Softbody.ViewLines);
        Assert.Same(template, Softbody.LineTemplate);
        Assert.Equal(BodyFreeze.FreezeRotation, Softbody.Constraints);

        var a = tw.Create("a");
        var b = tw.Create("b");
        b.Transform.Position = new Vector3(0f, 2f, 0f);
        // Takes mass and constraints from the latest Init, hence 3 and FreezeRotation instead of
        // the first call's 2 and None.
        var body = Softbody.AddCollider(b);
        Assert.Equal(3f, body.Mass);
        Assert.Equal(BodyFreeze.FreezeRotation, body.Constraints);
        Softbody.AddCollider(a);
        var joint = Softbody.AddSpring(a, b);
        Assert.Equal((60f, 2f), (joint.Spring, joint.Damper));
        // AddSpring consults ViewLines, which the short Init left false, so the joint comes
        // without a line.
        Assert.Empty(tw.World.FindComponents<LineVisual>());

        // The explicit line form still draws from the kept template.
        Assert.NotNull(Softbody.AddLine(a, b));
        Assert.Single(tw.World.FindComponents<LineVisual>());
    }

    [Fact]
    public void APushedRigSpringsBackToItsRestShape()
    {
        using var rig = new CubeRig(c =>
        {
            // Stronger damping than the default 0.2, so that the oscillation has died away by the
            // final checks.
            c.Damper = 2f;
            c.ViewLines = false;
        });
        rig.World.World.Physics.Gravity = Vector3.Zero;
        rig.Start();

        // Squeeze two opposite corners toward each other: no net push, no spin, only a deformation.
        var squeeze = new Vector3(1f, 1f, 1f) * 3f;
        // With the default mass of 1, an impulse of 3 per axis changes the velocity by 3 per axis,
        // and G receives the exact opposite.
        rig.Bone('A').Get<RigidBody>()!.AddForce(squeeze, ForceKind.Impulse);
        rig.Bone('G').Get<RigidBody>()!.AddForce(-squeeze, ForceKind.Impulse);
        // Taken before the first physics step, so these are still the undeformed positions.
        var rest = rig.Bones.Select(b => b.Transform.Position).ToArray();
        rig.World.StepPhysics(10);
        // Relative stretch: 0 at rest, and equal for shortening and lengthening. If A to G shrank
        // from 1.732 to 1.6, the ratio would be 0.924 and the result 0.076, above the 0.05 asked
        // for.
        float worst = rig.Springs.Max(s => MathF.Abs(s.CurrentDistance / s.RestLength - 1f));
        Assert.True(worst > 0.05f, $"the push should deform the rig (worst stretch {worst:P1})");

        rig.World.StepPhysics(1500);
        worst = rig.Springs.Max(s => MathF.Abs(s.CurrentDistance / s.RestLength - 1f));
        Assert.True(worst < 0.01f, $"the rig should be back in shape (worst stretch {worst:P1})");
        for (int i = 0; i < 8; i++)
        {
            // Spring lengths alone would also be right for a rig that had drifted or turned, so
            // each bone must be back at its own starting point and nearly still.
            Assert.True(Vector3.Distance(rest[i], rig.Bones[i].Transform.Position) < 0.02f);
            Assert.True(rig.Bones[i].Get<RigidBody>()!.Velocity.Length() < 0.02f);
        }
    }

    [Fact]
    public void ASphereRigTiesTheCentreToEveryAxisBoneAndEachAxisBoneToTheOtherAxes()
    {
        using var tw = new TestWorld();
        var root = tw.Create("root");
        root.SetActive(false);
        var names = new[] { "x", "x2", "y", "y2", "z", "z2" };
        // Runs parallel to the names, so "x2" sits opposite "x", and each bone is one unit from
        // the root.
        var dirs = new[] { WorldAxis.Right, -WorldAxis.Right, WorldAxis.Up, -WorldAxis.Up, WorldAxis.Forward, -WorldAxis.Forward };
        var bones = names.Select((n, i) =>
        {
            var b = tw.World.CreateObject(n, root.Transform);
            b.Transform.LocalPosition = dirs[i];
            return b;
        }).ToArray();
        var sphere = root.Add<BoneSphere>();
        sphere.ViewLines = false;
        (sphere.root, sphere.x, sphere.x2, sphere.y, sphere.y2, sphere.z, sphere.z2) = (root, bones[0], bones[1], bones[2], bones[3], bones[4], bones[5]);
        root.SetActive(true);
        tw.Step();

        var all = bones.Prepend(root).ToArray();
        Assert.All(all, b => Assert.Equal(BodyFreeze.FreezeRotation, Assert.Single(b.GetAll<RigidBody>()).Constraints));
        var springs = all.SelectMany(b => b.GetAll<SpringLink>()).ToList();
        // Six bones make 15 pairs. Leaving out the three opposite pairs gives 12, and the six
        // springs held by the root bring the total to 18.
        Assert.Equal(18, springs.Count);
        Assert.Equal(6, springs.Count(s => s.SceneObject == root));
        var pairs = springs.Select(s => (s.SceneObject.Name, s.ConnectedBody!.SceneObject.Name)).ToList();
        // Trimming the 2 leaves the axis name, so "x" and "x2" both become "x" and a spring
        // between opposite bones would be caught.
        Assert.DoesNotContain(pairs, p => p.Item1.TrimEnd('2') == p.Item2.TrimEnd('2'));
        // Puts the two names in ordinal order first, so that x to y and y to x count as the same
        // pair and a doubled spring lowers the count.
        Assert.Equal(18, pairs.Select(p => string.CompareOrdinal(p.Item1, p.Item2) < 0 ? p : (p.Item2, p.Item1)).Distinct().Count());
        // Bones one unit out on perpendicular axes are √2 apart, which singles out the 12 springs
        // between axes.
        Assert.Equal(12, springs.Count(s => MathF.Abs(s.RestLength - MathF.Sqrt(2f)) < 1e-4f));
    }
}

public class SoftbodySkinTests
{
    [Fact]
    public void TheMeshFollowsTheCornerBonesByTrilinearBlend()
    {
        using var rig = new CubeRig(c => c.ViewLines = false);
        rig.World.World.Physics.Gravity = Vector3.Zero;
        var shared = new Mesh("Blob")
        {
            // A corner, the centre of the box, and the middle of the top face.
            Vertices = new[] { new Vector3(0f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0.5f, 1f, 0.5f) },
            Indices = new[] { 0, 1, 2 },
        };
        var visual = rig.Root.Add<MeshVisual>();
        visual.Mesh = shared;
        var skin = rig.Root.Add<SoftbodySkin>();
        skin.cube = rig.Cube;
        rig.Start();

        // The skin must deform a mesh of its own and hand it to the visual, because the shared
        // mesh could be in use elsewhere.
        var mesh = skin.Mesh!;
        Assert.NotSame(shared, mesh);
        Assert.Same(mesh, visual.Mesh);
        // Read after the start, so that only changes from the deformation below are measured.
        int version = mesh.Version, vertexVersion = mesh.VertexVersion;

        // Squash the top face down by 0.4 and push corner A sideways; hold the bones still while it is read.
        foreach (var bone in rig.Bones)
        {
            var body = bone.Get<RigidBody>()!;
            // Kinematic bodies aren't moved by spring forces, so the bones stay exactly where the
            // test puts them.
            body.IsKinematic = true;
        }
        foreach (var name in "DCGH") rig.Bone(name).Transform.Position -= new Vector3(0f, 0.4f, 0f);
        rig.Bone('A').Transform.Position += new Vector3(-0.2f, 0f, 0f);
        rig.World.Step();

        // A vertex on a corner takes its whole weight from that bone, so it moves by the full 0.2.
        Assert.Equal(new Vector3(-0.2f, 0f, 0f), mesh.Vertices[0]);
        // The centre: the mean of the eight corners.
        Assert.Equal(new Vector3(0.5f - 0.2f / 8f, 0.3f, 0.5f), mesh.Vertices[1]);
        // The middle of the top face weighs D, C, G and H a quarter each. All four are now at 0.6,
        // and moving A has no influence.
        Assert.Equal(0.6f, mesh.Vertices[2].Y, 5);
        Assert.Equal(new Vector3(0.5f, 1f, 0.5f), shared.Vertices[2]);
        // Deforming counts as a vertex change only: VertexVersion rises while Version stays the
        // same.
        Assert.Equal(version, mesh.Version);
        Assert.True(mesh.VertexVersion > vertexVersion);
        Assert.Equal(1f, mesh.Normals[0].Length(), 4);
    }
}
