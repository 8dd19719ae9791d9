using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using FishFlock;
using TestSupport;

namespace Game.Tests.flock;

public class FlockSceneryTests
{
    [Fact]
    public void The_schools_swim_round_the_rock_and_away_from_the_predator()
    {
        using var tw = new TestWorld();
        var origin = new Vector3(0, -3, 20);
        FlockScenery.Build(tw.World, origin);
        var schools = tw.World.FindComponents<FishFlockController>();
        Assert.Equal(2, schools.Count);
        var coral = Assert.Single(schools, s => s.computationMode == FlockComputationMode.CPU);
        var lagoon = Assert.Single(schools, s => s.computationMode == FlockComputationMode.CPU_AND_ONE_THREAD);
        var rock = tw.World.FindObject("FlockRock")!;
        var predator = tw.World.FindObject("FlockPredator")!;
        Assert.All(schools, s => Assert.Same(predator.Get<FlockPredator>(), Assert.Single(s.predators!)));

        // Lead each school straight at a danger: the worker school at the rock, the main-thread school
        // at the circling predator. They must keep out of the rock and clear of the predator all the same.
        lagoon.followTarget = true;
        lagoon.target = rock.Transform;
        coral.followTarget = true;
        coral.target = predator.Transform;
        coral.groupAreaSpeed = 5f;   // close on its heels

        int insideRock = 0;
        float closestToPredator = float.MaxValue;
        for (int frame = 0; frame < 360; frame++)
        {
            long passes = lagoon.threadProcess!.Passes;
            tw.Step();
            Assert.True(FlockFixture.Eventually(() => lagoon.threadProcess!.Passes > passes));
            if (frame < 120) continue;   // time to reach the danger
            var r = rock.Transform.Position;
            foreach (var f in lagoon.fishesData!)
            {
                var o = f.position - r;
                if (MathF.Abs(o.X) < 1.2f && MathF.Abs(o.Y) < 1.2f && MathF.Abs(o.Z) < 1.2f) insideRock++;
            }
            var q = predator.Transform.Position;
            foreach (var f in coral.fishesData!)
            {
                float d = Vector3.Distance(f.position, q);
                closestToPredator = MathF.Min(closestToPredator, d);
            }
        }
        // Led into the rock, fish press against it now and then, but only a few are ever inside at once
        // (without avoidance about a fifth of them are); none comes within 2 units of the predator (it flees
        // from 3.5; without flight they swim right up to it).
        int lagoonSamples = lagoon.fishesData!.Length * 240;
        Assert.True(insideRock < lagoonSamples / 10, $"{insideRock} of {lagoonSamples} fish positions inside the rock");
        Assert.True(closestToPredator > 2f, $"a fish came within {closestToPredator} of the predator");

        foreach (var school in schools)
        {
            FlockFixture.AssertFinite(school.fishesData!);
            var c = school.Transform.Position;
            // Fish may overshoot the anchor's box a little, never wander off.
            Assert.All(school.fishesData!, f => Assert.True(Vector3.Distance(c, f.position) < 20f, $"{f.position}"));
            Assert.All(school.fishesTransforms!, t => Assert.NotNull(t!.SceneObject.Get<MeshVisual>()!.Mesh));
        }
        Assert.Empty(tw.Log.Recent(LogLevel.Warning));
        Assert.Empty(tw.Errors);
    }

    [Fact]
    public void The_fish_mesh_is_a_closed_low_poly_body_facing_forward()
    {
        var mesh = FlockScenery.CreateFishMesh();
        Assert.InRange(mesh.Indices.Length / 3, 8, 64);
        Assert.True(mesh.Bounds.Max.Z > 0.5f && mesh.Bounds.Min.Z < -0.5f);
        Assert.NotNull(mesh.Colors);
        // Every body facet faces away from the body's centre line.
        for (int i = 0; i < 24; i += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[i]], b = mesh.Vertices[mesh.Indices[i + 1]], c = mesh.Vertices[mesh.Indices[i + 2]];
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), centroid - new Vector3(0, 0.03f, 0.05f)) > 0f, $"facet {i / 3}");
        }
    }
}
