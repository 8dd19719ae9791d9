/*
 * Tests springs between pairs of bodies: when the rest length is fixed, how energy fades or holds,
 * and whether a cube of springs stays whole. Bone makes a tiny body, Tie links two of them and
 * Energy measures the pair. The rest length is taken at the first physics step after linking, so
 * the energy tests step once before they stretch the spring.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using TestSupport;
using static Engine.Tests.Physics.PhysicsFixtures;

namespace Engine.Tests.Physics;

public class SpringJointTests
{
    private static RigidBody Bone(TestWorld w, string name, Vector3 at, bool gravity)
    {
        var c = Box(w, name, at, new Vector3(0.002f, 0.002f, 0.002f));
        var rb = Body(c, gravity: gravity);
        // Without drag, a change in linear energy comes from the spring and its damper, which the
        // energy tests rely on.
        rb.Drag = 0f;
        rb.AngularDrag = 10f;
        return rb;
    }

    private static SpringLink Tie(RigidBody a, RigidBody b, float spring = 100f, float damper = 0.2f)
    {
        var j = a.SceneObject.Add<SpringLink>();
        j.ConnectedBody = b;
        j.Spring = spring;
        j.Damper = damper;
        return j;
    }

    /// <summary>
    /// Adds the motion of both bodies to the ½·k·x² of the spring. Spin and height are left out, so
    /// use it with gravity off and after RestLength is set. A stretch of 0.5 at spring 100 holds
    /// 12.5.
    /// </summary>
    private static float Energy(RigidBody a, RigidBody b, SpringLink j)
    {
        float x = Vector3.Distance(a.Position, b.Position) - j.RestLength;
        return 0.5f * a.Mass * a.Velocity.LengthSquared() + 0.5f * b.Mass * b.Velocity.LengthSquared() + 0.5f * j.Spring * x * x;
    }

    [Fact]
    public void The_rest_length_is_the_distance_when_the_joint_takes_effect_and_a_damped_spring_loses_energy()
    {
        using var w = new TestWorld();
        var a = Bone(w, "A", Vector3.Zero, gravity: false);
        var b = Bone(w, "B", new Vector3(1, 0, 0), gravity: false);
        var j = Tie(a, b);
        w.StepPhysics(1);
        Assert.True(j.HasRestLength);
        Assert.Equal(1f, j.RestLength, 5);

        // Stretches the spring after its length was fixed at 1; the next step carries the new
        // place into the simulation.
        b.Transform.Position = new Vector3(1.5f, 0, 0);
        w.StepPhysics(1);
        float start = Energy(a, b, j);
        var samples = new List<float>();
        for (int s = 0; s < 10; s++)
        {
            w.StepSeconds(1);
            samples.Add(Energy(a, b, j));
        }

        // Damping 0.2 on a reduced mass of 0.5 takes energy away as e^(−0.4 t): about 2 % left after 10 s.
        Assert.True(samples[^1] < start * 0.05f, $"energy {start} → {samples[^1]}");
        for (int i = 1; i < samples.Count; i++) Assert.True(samples[i] <= samples[i - 1] * 1.02f, $"energy rose at {i} s");
        Assert.Equal(1f, Vector3.Distance(a.Position, b.Position), 1);
    }

    [Fact]
    public void A_spring_without_damping_keeps_its_energy_at_the_step_length()
    {
        using var w = new TestWorld();
        var a = Bone(w, "A", Vector3.Zero, gravity: false);
        var b = Bone(w, "B", new Vector3(1, 0, 0), gravity: false);
        var j = Tie(a, b, damper: 0f);
        w.StepPhysics(1);
        // A stretch of 0.3 stores 4.5. Two unit masses on spring 100 swing in about 0.44 s, or 22
        // steps, which makes some 45 swings in the 20 s.
        b.Transform.Position = new Vector3(1.3f, 0, 0);
        w.StepPhysics(1);
        float start = Energy(a, b, j);
        w.StepSeconds(20);
        Assert.InRange(Energy(a, b, j), start * 0.8f, start * 1.2f);
    }

    [Fact]
    public void A_cube_of_eight_bones_on_sixteen_springs_falls_and_settles_without_blowing_up()
    {
        using var w = new TestWorld();
        Ground(w);
        var corners = new Vector3[]
        {
            new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1),
            new(0, 1, 0), new(1, 1, 0), new(1, 1, 1), new(0, 1, 1),
        };
        var bones = corners.Select((c, i) => Bone(w, $"Bone{i}", c + new Vector3(0, 2, 0), gravity: true)).ToArray();
        // Four bottom edges, four top edges, four uprights, then the four space diagonals. Joints
        // are made in this order, so joints[i] belongs to pairs[i] below.
        var pairs = new (int, int)[]
        {
            (0, 1), (1, 2), (2, 3), (3, 0), (4, 5), (5, 6), (6, 7), (7, 4),
            (0, 4), (1, 5), (2, 6), (3, 7), (0, 6), (1, 7), (2, 4), (3, 5),
        };
        var joints = pairs.Select(p => Tie(bones[p.Item1], bones[p.Item2])).ToArray();

        // Sixteen springs do not make eight points rigid (that takes eighteen), so the cube may sag and
        // shear; what must hold is that it stays whole, finite and above the ground.
        w.StepSeconds(15);

        foreach (var b in bones)
        {
            var p = b.Position;
            Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(p.Z));
            // The bones start at y = 2 and 3, so this also proves they fell.
            Assert.InRange(p.Y, -0.05f, 1.3f);
        }
        for (int i = 0; i < joints.Length; i++)
        {
            float d = Vector3.Distance(bones[pairs[i].Item1].Position, bones[pairs[i].Item2].Position);
            Assert.InRange(d, joints[i].RestLength * 0.8f, joints[i].RestLength * 1.2f);
        }
    }

    [Fact]
    public void A_joint_added_before_its_connected_body_is_set_captures_the_rest_length_at_the_next_step()
    {
        using var w = new TestWorld();
        var a = Bone(w, "A", Vector3.Zero, gravity: false);
        var b = Bone(w, "B", new Vector3(0, 0, 2), gravity: false);
        var j = a.SceneObject.Add<SpringLink>();
        Assert.False(j.HasRestLength);
        j.ConnectedBody = b;
        // Moved after the link was set but before a step: 3 rather than 2 shows that the step
        // takes the measure.
        b.Transform.Position = new Vector3(0, 0, 3);
        w.StepPhysics(1);
        Assert.Equal(3f, j.RestLength, 4);
    }
}
