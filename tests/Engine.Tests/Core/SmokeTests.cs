/*
 * Steps a world without objects and checks that ten frames are counted.
 */
using TestSupport;

namespace Engine.Tests.Core;

public class SmokeTests
{
    [Fact]
    public void EmptyWorldRunsFrames()
    {
        using var w = new TestWorld();
        w.Step(10);
        Assert.Equal(10, w.World.Time.FrameCount);
    }
}
