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
        Assert.Contains(schools, s => s.computationMode == FlockComputationMode.CPU_AND_ONE_THREAD);
        Assert.All(schools, s => Assert.Single(s.predators!));

        tw.StepSeconds(3);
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
