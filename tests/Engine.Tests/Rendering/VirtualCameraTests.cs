/*
 * Checks which virtual camera drives the main camera and what the main camera gets back when none
 * is left. Virtual makes the candidates, each Step lets the choice take effect, and the main
 * camera's position and field of view tell which one won.
 */
using System.Numerics;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Rendering;

public sealed class VirtualCameraTests
{
    private static VirtualCamera Virtual(TestWorld tw, string name, Vector3 pos, float fov, int priority = 10)
    {
        var v = tw.Create<VirtualCamera>(name);
        v.Transform.Position = pos;
        v.FieldOfView = fov;
        v.Priority = priority;
        return v;
    }

    [Fact]
    public void TheLiveVirtualCameraDrivesTheMainCameraAndGivesBackItsLens()
    {
        using var tw = new TestWorld();
        var main = tw.Create<Camera>("Main");
        main.FieldOfView = 60f;
        var land = Virtual(tw, "Land", new Vector3(0f, 10f, -8f), 45f);
        var water = Virtual(tw, "Water", new Vector3(0f, 2f, -20f), 50.2f);
        water.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        // Both cameras have priority 10 and Water is the newer, so it would win the tie if it
        // stayed on.
        water.SceneObject.SetActive(false);

        tw.Step();
        Assert.Equal(new Vector3(0f, 10f, -8f), main.Transform.Position);
        Assert.Equal(45f, main.FieldOfView);

        // The water camera comes on and the land camera goes off (the mode switch); a change of lens
        // while live shows in the next frame.
        water.SceneObject.SetActive(true);
        land.SceneObject.SetActive(false);
        tw.Step();
        Assert.True(water.IsLive);
        Assert.Equal(new Vector3(0f, 2f, -20f), main.Transform.Position);
        Assert.True(Quaternion.Dot(water.Transform.Rotation, main.Transform.Rotation) > 0.9999f);
        // The lens is copied in each live frame and not just at take-over: 50.2 + 0.3 = 50.5.
        water.FieldOfView += 0.3f;
        tw.Step();
        Assert.Equal(50.5f, main.FieldOfView, 4);

        water.SceneObject.SetActive(false);
        tw.Step();
        // With no virtual camera active, the main camera returns to the 60 it had before the first
        // take-over, not to the 45 or 50.5 it was lent since.
        Assert.Equal(60f, main.FieldOfView);
    }

    [Fact]
    public void HigherPriorityWinsAndTheNewestWinsATie()
    {
        using var tw = new TestWorld();
        var main = tw.Create<Camera>("Main");
        var low = Virtual(tw, "Low", new Vector3(1f, 0f, 0f), 40f, priority: 5);
        var high = Virtual(tw, "High", new Vector3(2f, 0f, 0f), 50f, priority: 20);
        tw.Step();
        // The x positions 1, 2 and 3 identify the winner; priority 20 beats 5 here.
        Assert.Equal(2f, main.Transform.Position.X);

        // Equal to High in priority but created later, so it must take over.
        var tie = Virtual(tw, "Tie", new Vector3(3f, 0f, 0f), 55f, priority: 20);
        tw.Step();
        Assert.Equal(3f, main.Transform.Position.X);
        Assert.False(low.IsLive || high.IsLive);
    }
}
