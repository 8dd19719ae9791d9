using System.Numerics;
using Engine.Desktop.Window;

namespace Engine.Desktop.Tests;

public sealed class WindowHabitsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fh-habits-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData(1920, 1080, true, 656, 0, 607, 1080)]     // landscape full screen: letterboxed in the middle
    [InlineData(1280, 1024, true, 352, 0, 576, 1024)]
    [InlineData(1080, 1920, true, 0, 0, 1080, 1920)]      // a portrait screen narrower than the reference: all of it
    [InlineData(1920, 1080, false, 0, 0, 1920, 1080)]     // a window fills itself, whatever its shape
    [InlineData(450, 800, false, 0, 0, 450, 800)]
    public void The_game_area_is_letterboxed_only_in_full_screen_on_a_wide_screen(int w, int h, bool full, int x, int y, int vw, int vh)
    {
        Assert.Equal(new Viewport(x, y, vw, vh), Viewport.For(w, h, full));
    }

    [Theory]
    [InlineData(656f, 0f, 0f, 1080f)]          // top-left corner of the area
    [InlineData(959.5f, 540f, 303.5f, 540f)]   // the middle
    [InlineData(1263f, 1080f, 607f, 0f)]       // bottom-right corner
    [InlineData(100f, 300f, 0f, 780f)]         // on the left bar: held to the area's edge
    [InlineData(1900f, -5f, 607f, 1080f)]
    public void Pointer_positions_map_into_the_letterboxed_area(float wx, float wy, float sx, float sy)
    {
        var area = Viewport.For(1920, 1080, fullscreen: true);
        Assert.Equal(new Vector2(sx, sy), area.ToScreen(new Vector2(wx, wy)));
    }

    [Theory]
    // On the first screen: kept.
    [InlineData(100, 80, 450, 800, 100, 80, 450, 800)]
    // On the second screen, right of the first: kept.
    [InlineData(2000, 50, 450, 800, 2000, 50, 450, 800)]
    // Far off every screen (a monitor that was unplugged): centred on the first.
    [InlineData(5000, 3000, 450, 800, 735, 140, 450, 800)]
    // Only a sliver on screen, or the title bar above the top: pulled back too.
    [InlineData(-420, 100, 450, 800, 735, 140, 450, 800)]
    [InlineData(100, -300, 450, 800, 735, 140, 450, 800)]
    // Larger than the first screen: also made to fit it.
    [InlineData(-4000, 0, 2500, 1400, 0, 0, 1920, 1080)]
    public void A_saved_position_off_every_screen_is_pulled_back_onto_the_first(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var screens = new[] { (0, 0, 1920, 1080), (1920, 0, 1280, 1024) };
        var pulled = new WindowPlacement(x, y, w, h, Fullscreen: true).PulledOnScreen(screens);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, Fullscreen: true), pulled);
    }

    [Fact]
    public void The_placement_survives_a_save_and_a_load_and_a_broken_file_reads_as_none()
    {
        string path = Path.Combine(_dir, WindowPlacement.FileName);
        Assert.Null(WindowPlacement.Load(path));

        var placement = new WindowPlacement(12, 34, 500, 900, true);
        Assert.True(placement.Save(path));
        Assert.Equal(placement, WindowPlacement.Load(path));

        File.WriteAllText(path, "{ not json");
        Assert.Null(WindowPlacement.Load(path));
        File.WriteAllText(path, """{"X":0,"Y":0,"Width":0,"Height":-5,"Fullscreen":false}""");
        Assert.Null(WindowPlacement.Load(path));
    }
}
