/*
 * Checks the size a world's Screen starts with and how Resize treats bad and repeated sizes.
 */
using Engine.Platform;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Rendering;

public sealed class ScreenTests
{
    [Fact]
    public void AWorldWithRunSettingsStartsAtTheirWindowSizeOtherwiseAtTheReference()
    {
        using var plain = new TestWorld();
        Assert.Equal((750, 1334), (Screen.Of(plain.World).Width, Screen.Of(plain.World).Height));

        using var run = new TestWorld();
        // Set before this world's Screen is first asked for, since it gives the starting size.
        run.World.SetService(new RunSettings { WindowWidth = 450, WindowHeight = 800 });
        var screen = Screen.Of(run.World);
        Assert.Equal((450, 800), (screen.Width, screen.Height));

        int raised = 0;
        screen.Resized += (_, _) => raised++;
        screen.Resize(0, -5);
        // The call before was raised from 0 and -5 to 1 by 1, so this one changes nothing and
        // raises no event.
        screen.Resize(1, 1);
        Assert.Equal((1, 1), (screen.Width, screen.Height));
        Assert.Equal(1, raised);
    }
}
