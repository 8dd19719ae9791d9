/*
 * Makes small schools for the tests and checks on them. A controller is configured while its
 * object is inactive, so set-up sees the final values, and activation then builds the school
 * before Create returns. AssertFinite catches NaN and infinity in fish records, and Eventually
 * waits for something that another thread brings about.
 */
using System.Numerics;
using Engine.Core;
using FishFlock;
using TestSupport;

namespace Game.Tests.flock;

/// <summary>Builds flocks the way the scene does: configured on an inactive object, then activated (which runs set-up).</summary>
internal static class FlockFixture
{
    public static FishFlockController Create(TestWorld tw, Action<FishFlockController>? configure = null, Vector3? position = null, string name = "Flock")
    {
        var obj = tw.World.CreateObject(name);
        obj.SetActive(false);
        if (position is { } p) obj.Transform.Position = p;
        var flock = obj.Add<FishFlockController>();
        flock.renderingMode = FlockRenderingMode.SCENEOBJECT;
        flock.gfxProfile = new FlockGfxProfile { fishTemplate = tw.World.CreateTemplate("Fish") };
        flock.fishesCount = 10;
        // Runs after the defaults above, so a test can replace them, and before activation, so
        // set-up reads the result.
        configure?.Invoke(flock);
        obj.SetActive(true);
        return flock;
    }

    public static void AssertFinite(FishData[] fish)
    {
        foreach (var f in fish)
        {
            Assert.True(float.IsFinite(f.position.X) && float.IsFinite(f.position.Y) && float.IsFinite(f.position.Z), $"position {f.position}");
            Assert.True(float.IsFinite(f.velocity.X) && float.IsFinite(f.velocity.Y) && float.IsFinite(f.velocity.Z), $"velocity {f.velocity}");
        }
    }

    /// <summary>Polls <paramref name="condition"/> for up to <paramref name="milliseconds"/>; for waiting on worker threads.</summary>
    public static bool Eventually(Func<bool> condition, int milliseconds = 3000)
    {
        var end = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Thread.Sleep(2);
        }
        // One last try after the deadline, so a condition met during the final sleep still counts.
        return condition();
    }
}
