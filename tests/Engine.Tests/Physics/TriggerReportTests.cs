/*
 * Checks which overlapping collider pairs get trigger reports, who is told, and in what order.
 * Recorders in a scene write to one shared list, which the tests compare after placing objects and
 * stepping physics. Pair sets up the common case of one zone and one mover; larger scenes are
 * built by hand. Order depends on when colliders were registered, so the creation order in a scene
 * is part of what several tests expect.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using TestSupport;
using static Engine.Tests.Physics.PhysicsFixtures;

namespace Engine.Tests.Physics;

public class TriggerReportTests
{
    /// <summary>
    /// Solid or Trigger sets the collider's trigger flag; the rest says which body it has.
    /// Controller is a CapsuleMover given no rigid body here.
    /// </summary>
    public enum Mover
    {
        SolidNoBody,
        SolidDynamic,
        SolidKinematic,
        TriggerKinematic,
        Controller,
    }

    public enum Zone
    {
        TriggerNoBody,
        TriggerKinematic,
        SolidNoBody,
    }

    /// <summary>A zone at the origin and a mover that starts far away, with a recorder on each.</summary>
    private sealed class Pair : IDisposable
    {
        public readonly TestWorld W = new();
        public readonly List<string> Log = new();
        public readonly Collider ZoneCollider;
        public readonly Collider MoverCollider;

        /// <summary>
        /// The zone is created before the mover and is therefore told first. The closing step runs
        /// while they are 10 apart, so a test starts with no overlap.
        /// </summary>
        public Pair(Zone zone, Mover mover)
        {
            ZoneCollider = Box(W, "Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: zone != Zone.SolidNoBody);
            if (zone == Zone.TriggerKinematic) Body(ZoneCollider, kinematic: true);
            Recorder(ZoneCollider, Log, "zone");

            if (mover == Mover.Controller)
            {
                var o = W.Create("Mover");
                o.Transform.Position = new Vector3(10, 0, 0);
                var cc = o.Add<CapsuleMover>();
                cc.Radius = 0.4f;
                cc.Height = 1f;
                MoverCollider = cc;
            }
            else
            {
                MoverCollider = Sphere(W, "Mover", new Vector3(10, 0, 0), 0.4f, trigger: mover == Mover.TriggerKinematic);
                // Gravity would pull it away from the zone's height between steps.
                if (mover == Mover.SolidDynamic) Body(MoverCollider, gravity: false);
                if (mover is Mover.SolidKinematic or Mover.TriggerKinematic) Body(MoverCollider, kinematic: true);
            }
            Recorder(MoverCollider, Log, "mover");
            W.StepPhysics(1);
        }

        /// <summary>
        /// Changes the transform alone; reports come with the next physics step.
        /// </summary>
        public void Place(Vector3 p) => MoverCollider.Transform.Position = p;

        /// <summary>
        /// Returns the reports since the last call. Triggers builds a new list, so clearing Log
        /// does not empty the result.
        /// </summary>
        public List<string> Take()
        {
            var t = Triggers(Log);
            Log.Clear();
            return t;
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// A pair is reported when at least one side is a trigger and at least one has a rigid body or
    /// is a controller. Thus trigger against solid with no body fails, and so does solid against
    /// solid with a body.
    /// </summary>
    [Theory]
    [InlineData(Zone.TriggerNoBody, Mover.SolidDynamic, true)]
    [InlineData(Zone.TriggerNoBody, Mover.SolidKinematic, true)]
    [InlineData(Zone.TriggerNoBody, Mover.TriggerKinematic, true)]
    [InlineData(Zone.TriggerNoBody, Mover.Controller, true)]
    [InlineData(Zone.TriggerKinematic, Mover.SolidNoBody, true)]
    [InlineData(Zone.SolidNoBody, Mover.TriggerKinematic, true)]
    [InlineData(Zone.TriggerNoBody, Mover.SolidNoBody, false)]
    [InlineData(Zone.SolidNoBody, Mover.SolidKinematic, false)]
    [InlineData(Zone.SolidNoBody, Mover.SolidDynamic, false)]
    public void Both_sides_hear_one_enter_and_one_leave_when_the_pair_qualifies(Zone zone, Mover mover, bool reported)
    {
        using var p = new Pair(zone, mover);

        p.Place(new Vector3(0.5f, 0, 0));
        p.W.StepPhysics(1);
        var enter = p.Take();
        p.W.StepPhysics(5);
        var staying = p.Take();
        p.Place(new Vector3(10, 0, 0));
        p.W.StepPhysics(1);
        var leave = p.Take();
        // Extra steps for the last Take, which would catch a repeated leave.
        p.W.StepPhysics(3);

        if (reported)
        {
            Assert.Equal(new[] { "zone:enter(Mover)", "mover:enter(Zone)" }, enter);
            Assert.Empty(staying);
            Assert.Equal(new[] { "zone:leave(Mover)", "mover:leave(Zone)" }, leave);
        }
        else
        {
            Assert.Empty(enter.Concat(staying).Concat(leave));
        }
        Assert.Empty(p.Take());
    }

    [Fact]
    public void A_body_moved_in_by_physics_gets_its_enter_in_the_step_that_overlaps()
    {
        using var p = new Pair(Zone.TriggerNoBody, Mover.SolidDynamic);
        // One unit per step: x is 2 after eight steps and 1 after nine, when the edge at 1.4 is
        // passed. The enter must come within that ninth step, so overlaps are tested after bodies
        // move.
        p.MoverCollider.Get<RigidBody>()!.Velocity = new Vector3(-50, 0, 0);
        // 10 → 1.4 (edge of the zone is 1 + radius 0.4) needs 8.6 / (50 × 0.02) = 8.6 steps.
        p.W.StepPhysics(8);
        Assert.Empty(p.Take());
        p.W.StepPhysics(1);
        Assert.Equal(new[] { "zone:enter(Mover)", "mover:enter(Zone)" }, p.Take());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deactivating_either_side_ends_the_overlap_silently_and_reactivating_inside_enters_again(bool deactivateZone)
    {
        using var p = new Pair(Zone.TriggerNoBody, Mover.SolidKinematic);
        p.Place(Vector3.Zero);
        p.W.StepPhysics(1);
        p.Take();

        var target = deactivateZone ? p.ZoneCollider.SceneObject : p.MoverCollider.SceneObject;
        target.SetActive(false);
        p.W.StepPhysics(3);
        Assert.Empty(p.Take());
        // The pair has to be forgotten, not just kept quiet, or reactivating inside would give no
        // new enter.
        Assert.Equal(0, p.W.World.Physics.TriggerPairCount);

        target.SetActive(true);
        p.W.StepPhysics(1);
        // The reactivated collider registers anew, so it is now the later one of the pair and is told second.
        var expected = deactivateZone ? new[] { "mover:enter(Zone)", "zone:enter(Mover)" } : new[] { "zone:enter(Mover)", "mover:enter(Zone)" };
        Assert.Equal(expected, p.Take());
    }

    [Fact]
    public void Disabling_the_collider_component_alone_ends_the_overlap_silently()
    {
        using var p = new Pair(Zone.TriggerNoBody, Mover.SolidKinematic);
        p.Place(Vector3.Zero);
        p.W.StepPhysics(1);
        p.Take();

        // The object stays active; the collider alone leaves the simulation.
        p.ZoneCollider.Enabled = false;
        p.W.StepPhysics(2);
        Assert.Empty(p.Take());
        p.ZoneCollider.Enabled = true;
        p.W.StepPhysics(1);
        // Enabling registers the zone again behind the mover, so the mover is now told first.
        Assert.Equal(new[] { "mover:enter(Zone)", "zone:enter(Mover)" }, p.Take());
    }

    [Fact]
    public void Destroying_one_side_gives_no_leave()
    {
        using var p = new Pair(Zone.TriggerNoBody, Mover.SolidKinematic);
        p.Place(Vector3.Zero);
        p.W.StepPhysics(1);
        p.Take();

        // The zone survives with its recorder, so a leave would be seen.
        p.W.World.Destroy(p.MoverCollider.SceneObject);
        p.W.StepPhysics(3);
        Assert.Empty(p.Take());
    }

    [Fact]
    public void A_body_hears_about_the_collider_on_its_child_and_the_other_side_is_told_the_child()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var zone = Box(w, "Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        Recorder(zone, log, "zone");
        var player = w.Create("Player");
        player.Transform.Position = new Vector3(10, 0, 0);
        var rb = player.Add<RigidBody>();
        rb.IsKinematic = true;
        // Recorder needs a collider, and the player has just a body, so this one is set up by
        // hand.
        var playerRec = player.Add<RecordingComponent>();
        playerRec.Events = log;
        playerRec.Label = "player";
        var net = Sphere(w, "Net", Vector3.Zero, 0.3f, parent: player);
        // Sphere placed the net at the world origin, inside the zone. Moving it onto the player at
        // x = 10 before the first step avoids an early enter.
        net.Transform.LocalPosition = new Vector3(0, 0, 0);
        Recorder(net, log, "net");
        w.StepPhysics(1);

        player.Transform.Position = new Vector3(0.5f, 0, 0);
        w.StepPhysics(1);

        // The zone hears the collider's name, Net, not the body's. On the other side the
        // collider's own object is told before the body's.
        Assert.Equal(new[] { "zone:enter(Net)", "net:enter(Zone)", "player:enter(Zone)" }, Triggers(log));
        Assert.Same(rb, net.AttachedBody);
    }

    [Fact]
    public void Colliders_of_one_body_are_never_a_pair()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var root = w.Create("Root");
        root.Add<RigidBody>().IsKinematic = true;
        // Trigger, solid and body are all present and the spheres coincide, so the shared body is
        // what rules the pair out.
        var a = Sphere(w, "A", Vector3.Zero, 1f, trigger: true, parent: root);
        var b = Sphere(w, "B", Vector3.Zero, 1f, parent: root);
        Recorder(a, log, "a");
        Recorder(b, log, "b");
        w.StepPhysics(3);
        Assert.Empty(Triggers(log));
    }

    [Fact]
    public void Reports_of_a_step_come_leaves_first_then_enters_in_registration_order()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var z1 = Box(w, "Z1", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var z2 = Box(w, "Z2", new Vector3(5, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var z3 = Box(w, "Z3", new Vector3(10, 0, 0), new Vector3(2, 2, 2), trigger: true);
        Recorder(z1, log, "z1");
        Recorder(z2, log, "z2");
        Recorder(z3, log, "z3");
        var m = Sphere(w, "M", new Vector3(5, 0, 0), 0.2f);
        Body(m, kinematic: true);
        var n = Sphere(w, "N", new Vector3(50, 0, 0), 0.2f);
        Body(n, kinematic: true);
        w.StepPhysics(1);
        // Drops the enter of M, which started inside Z2.
        log.Clear();

        // One step: M leaves Z2 and enters Z3; N enters Z1.
        m.Transform.Position = new Vector3(10, 0, 0);
        n.Transform.Position = Vector3.Zero;
        w.StepPhysics(1);

        // M is registered before N, yet N's enter comes first: order goes by the pair's earlier
        // collider, and Z1 precedes Z3.
        Assert.Equal(new[] { "z2:leave(M)", "z1:enter(N)", "z3:enter(M)" }, Triggers(log));
    }

    [Fact]
    public void A_handler_that_deactivates_a_zone_drops_its_remaining_reports()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var zone = Box(w, "Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        // Added ahead of the recorder and so called before it; otherwise zone:enter(M) would be
        // logged.
        zone.SceneObject.Add<SwitchOffOnEnter>();
        Recorder(zone, log, "zone");
        var m = Sphere(w, "M", new Vector3(10, 0, 0), 0.2f);
        Body(m, kinematic: true);
        Recorder(m, log, "m");
        w.StepPhysics(1);
        m.Transform.Position = Vector3.Zero;
        w.StepPhysics(1);

        // The zone switched itself off in its own handler: the mover is not told about a zone that is gone.
        Assert.Empty(Triggers(log));
        Assert.Equal(0, w.World.Physics.TriggerPairCount);
        Assert.Empty(w.Errors);
    }

    private sealed class SwitchOffOnEnter : Component
    {
        /// <summary>
        /// Switches its own object off while reports are still being handed out.
        /// </summary>
        protected internal override void OnTriggerEntered(Collider other) => SceneObject.SetActive(false);
    }
}
