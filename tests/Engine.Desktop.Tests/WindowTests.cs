/*
 * Drives complete runs through DesktopHost and judges them by the captured PNG and by the state
 * the world is left in. Each test fills a TestWorld, registers a scene, runs a fixed number of
 * frames and reads the capture back with PngImage, counting y from the bottom. Colours are
 * compared with a tolerance, since drawing may shift them a little. One test runs the same replay
 * through HeadlessHost as well, to show that the window does not change the game. The "Window"
 * collection defined here keeps window tests from running side by side.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using TestSupport;

namespace Engine.Desktop.Tests;

/// <summary>
/// Raylib has one global window per process, so two window tests at once would disturb each other.
/// Test classes that name this collection run one after another, and not in parallel with other
/// collections.
/// </summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection
{
}

/// <summary>Real windows under a (virtual) display: what reaches the screen, read back from captures.</summary>
[Collection("Window")]
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own folder and
    /// cannot read another's capture.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fh-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_dir);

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

    [WindowFact]
    public void PlaceholderSceneCapturesAPortraitPictureWithSceneAndUi()
    {
        using var tw = new TestWorld();
        PlaceholderScene.Register(tw.World);
        string shot = Path.Combine(_dir, "shot.png");

        var result = DesktopHost.RunForResult(tw.World, new RunSettings { Frames = 20, ScreenshotPath = shot, WindowWidth = 360, WindowHeight = 640 }, PlaceholderScene.SceneName);

        Assert.Equal(20, result.Frames);
        // The world may go on headless once its window is gone.
        tw.Step(3);
        var png = PngImage.Read(shot);
        Assert.Equal((360, 640), (png.Width, png.Height));
        var colours = new HashSet<int>();
        // Packs red, green and blue into one number, so (0x9A, 0xD7, 0xF5) becomes 0x9AD7F5. Alpha
        // is left out: a difference in it alone does not count as another colour.
        for (int i = 0; i < png.Rgba.Length; i += 4) colours.Add(png.Rgba[i] << 16 | png.Rgba[i + 1] << 8 | png.Rgba[i + 2]);
        Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours: the frame looks blank");
        // The sky fills the top corners; the white title sits at the top centre over it.
        Assert.True(Near(png.AtBottomLeft(4, 636), (0x9A, 0xD7, 0xF5), 40), $"top-left is {png.AtBottomLeft(4, 636)}");
        // Counts near-white pixels in the top 80 rows and the middle half of the width, 14,400
        // pixels in all. More than 150 is enough to show the title without depending on the exact
        // shape of its letters.
        int white = 0;
        for (int y = 640 - 80; y < 640; y++)
        {
            for (int x = 90; x < 270; x++) white += Near(png.AtBottomLeft(x, y), (255, 255, 255), 12) ? 1 : 0;
        }
        Assert.True(white > 150, $"only {white} white title pixels at the top");
    }

    /// <summary>
    /// Four samples are asked for outright, because the automatic choice gives a software renderer
    /// none and a virtual display often has just that. The expected "4x" therefore needs a driver
    /// that offers at least four.
    /// </summary>
    [WindowFact]
    public void AMultisampledSceneIsResolvedIntoTheWindowAndTheChoiceIsLoggedOnce()
    {
        using var tw = new TestWorld();
        PlaceholderScene.Register(tw.World);
        string shot = Path.Combine(_dir, "msaa.png");

        DesktopHost.RunForResult(tw.World, new RunSettings { Frames = 10, ScreenshotPath = shot, WindowWidth = 360, WindowHeight = 640, Msaa = 4 }, PlaceholderScene.SceneName);

        Assert.Single(tw.World.Log.Recent(), e => e.Message.StartsWith("Multisampling: 4x", StringComparison.Ordinal));
        var png = PngImage.Read(shot);
        // The sky of the scene (drawn into the target) and the white title (drawn over it) both arrive.
        Assert.True(Near(png.AtBottomLeft(4, 636), (0x9A, 0xD7, 0xF5), 40), $"top-left is {png.AtBottomLeft(4, 636)}");
        int white = 0;
        for (int y = 640 - 80; y < 640; y++)
        {
            for (int x = 90; x < 270; x++) white += Near(png.AtBottomLeft(x, y), (255, 255, 255), 12) ? 1 : 0;
        }
        Assert.True(white > 150, $"only {white} white title pixels at the top");
    }

    [WindowFact]
    public void ReplayedClickOnTheButtonShowsInTheCapture()
    {
        using var tw = new TestWorld();
        PlaceholderScene.Register(tw.World);
        string shot = Path.Combine(_dir, "click.png");
        // Replay positions are not window pixels: the same click also hits the button in windows
        // of other sizes. Here the canvas is 750 units wide over 375 pixels, so (375, 230) lands
        // near pixel (187, 115), counted from the bottom.
        var script = ReplayScript.Parse("0.20 down 375 230\n0.30 up\n", "click.replay");
        tw.World.Input.Source = new ReplayInputSource(script, Screen.Of(tw.World));

        DesktopHost.RunForResult(tw.World, new RunSettings { Frames = 40, ScreenshotPath = shot, ReplayPath = "click.replay", WindowWidth = 375, WindowHeight = 667 }, PlaceholderScene.SceneName);

        var counter = tw.World.FindObject(PlaceholderScene.CounterName)!.Get<Text>()!;
        Assert.Equal("1", counter.Value);
        // Time advances by a sixtieth of a second per frame, however long the frames really take.
        // Both replay events, at 0.20 and 0.30, thus fall well inside the 40 frames.
        Assert.Equal(40.0 / 60.0, tw.World.Time.Now, 6);
        // The button's body (left part, clear of its label) now shows the second colour.
        var png = PngImage.Read(shot);
        var want = PlaceholderScene.ButtonColors[1];
        // This is pixel (112, 115): the height of the click, but 75 pixels left of the centre,
        // where the label's letters cannot spoil the colour.
        var px = png.AtBottomLeft(375 / 2 - 75, 115);
        Assert.True(Near(px, Bytes(want), 45), $"button pixel {px} is not the clicked colour {Bytes(want)}");
    }

    [WindowFact]
    public void AReplayedRunEndsInTheSameStateHeadlessAndInAWindow()
    {
        // Two clicks (one dragged a little), a debug toggle and a held key, while the ball falls and the
        // coin burst flies: the window may not change what the game sees.
        const string replay = "0.20 down 375 230\n0.30 up\n0.50 down 375 230\n0.55 move 380 236\n0.60 up\n0.80 key F3\n0.90 hold Right 0.5\n";

        // Builds a fresh world for each call, so the two runs share nothing but the script and the
        // settings' values. The result is one string, so a failed comparison shows the values that
        // differ.
        string EndState(bool windowed)
        {
            using var tw = new TestWorld();
            var world = tw.World;
            var settings = new RunSettings { Frames = 100, ReplayPath = "run.replay", WindowWidth = 360, WindowHeight = 640 };
            world.SetService(settings);
            PlaceholderScene.Register(world);
            world.Input.Source = new ReplayInputSource(ReplayScript.Parse(replay, "run.replay"), Screen.Of(world));

            var result = windowed
                ? DesktopHost.RunForResult(world, settings, PlaceholderScene.SceneName)
                : HeadlessHost.Run(world, settings, PlaceholderScene.SceneName);

            var ball = world.FindObject(PlaceholderScene.DroppedBallName)!.Transform.Position;
            var clicks = world.FindComponent<PlaceholderScene.ClickCounter>()!.Clicks;
            var coins = world.FindComponent<CoinBurstDemo>()!.coins;
            // The R format writes floating-point numbers so that they read back exactly, which
            // makes even a tiny drift visible. The random value is included because one extra draw
            // in either run would change it.
            return $"frames {result.Frames}, time {world.Time.Now:R}, random {world.Random.Value:R}, ball {ball.X:R} {ball.Y:R} {ball.Z:R}, clicks {clicks}, coins {coins}";
        }

        string headless = EndState(windowed: false);
        // Without this check, two runs in which the replay did nothing would also compare equal.
        Assert.Contains("clicks 2", headless);
        Assert.Equal(headless, EndState(windowed: true));
    }

    [WindowFact]
    public void ObjectsRightOfAndAboveTheCameraAxisAppearRightAndHigh()
    {
        using var tw = new TestWorld();
        var world = tw.World;
        world.Scenes.Register("Axes", w =>
        {
            var cam = w.CreateObject("Camera").Add<Camera>();
            cam.ClearColor = Color.Black;
            // Fog would blend the cubes towards another colour, and the strict red and green tests
            // below need them pure. The unlit material in Cube serves the same end.
            SceneLighting.Of(w).FogEnabled = false;
            Cube(w, new Vector3(2.5f, 0f, 10f), Color.Red);
            Cube(w, new Vector3(0f, 2.5f, 10f), Color.Green);
        });
        string shot = Path.Combine(_dir, "axes.png");

        DesktopHost.RunForResult(world, new RunSettings { Frames = 3, ScreenshotPath = shot, WindowWidth = 300, WindowHeight = 400 }, "Axes");

        var png = PngImage.Read(shot);
        var red = Centroid(png, p => p.R > 120 && p.G < 60 && p.B < 60);
        var green = Centroid(png, p => p.G > 120 && p.R < 60 && p.B < 60);
        // The picture's centre is (150, 200). Red must lie more than 20 pixels right of it and
        // level with it, so a mirrored x axis fails here; the next line does the same for green
        // and an upturned y axis.
        Assert.True(red.X > 150 + 20 && MathF.Abs(red.Y - 200) < 20, $"red (+x) centre at {red}");
        Assert.True(green.Y > 200 + 20 && MathF.Abs(green.X - 150) < 20, $"green (+y) centre at {green}");
    }

    private sealed class Resizer : Component
    {
        protected override void OnFrame()
        {
            // Resizes once, after the window has been running at its first size, and leaves the
            // rest of the 20 frames for the change to reach the screen, the canvas and the
            // capture.
            if (Time.FrameCount == 5) Raylib_cs.Raylib.SetWindowSize(300, 600);
        }
    }

    [WindowFact]
    public void AResizedWindowResizesTheScreenTheCanvasAndTheCapture()
    {
        using var tw = new TestWorld();
        tw.World.Scenes.Register("Resize", w =>
        {
            PlaceholderScene.Build(w);
            w.CreateObject("Resizer").Add<Resizer>();
        });
        string shot = Path.Combine(_dir, "resized.png");

        DesktopHost.RunForResult(tw.World, new RunSettings { Frames = 20, ScreenshotPath = shot, WindowWidth = 360, WindowHeight = 640 }, "Resize");

        Assert.Equal((300, 600), (Screen.Of(tw.World).Width, Screen.Of(tw.World).Height));
        var canvas = tw.World.FindObject("HudCanvas")!.Get<Canvas>()!;
        // The canvas keeps its width of 750 units: 300 pixels give a scale of 0.4, and 600 pixels
        // of height then make 1500 units.
        Assert.Equal(750f, canvas.Size.X, 2);
        Assert.Equal(1500f, canvas.Size.Y, 2);
        var png = PngImage.Read(shot);
        Assert.Equal((300, 600), (png.Width, png.Height));
    }

    private static void Cube(World w, Vector3 at, Color color)
    {
        var obj = w.CreateObject("Cube");
        obj.Transform.Position = at;
        var r = obj.Add<MeshVisual>();
        r.Mesh = Mesh.Cube();
        r.Material = new Material(color, ShaderKind.Unlit);
    }

    /// <summary>
    /// Averages the positions of the matching pixels, with y from the bottom. Needing more than 20
    /// matches keeps stray pixels from passing as an object and the division from meeting zero.
    /// </summary>
    private static Vector2 Centroid(PngImage png, Func<(byte R, byte G, byte B), bool> match)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = 0; y < png.Height; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                if (!match(png.AtBottomLeft(x, y))) continue;
                sx += x;
                sy += y;
                n++;
            }
        }
        Assert.True(n > 20, "the object is not on screen");
        return new Vector2((float)(sx / n), (float)(sy / n));
    }

    /// <summary>
    /// The cast cuts off the fraction, so 0.5 becomes 127; callers compare with a tolerance that
    /// absorbs the rounding.
    /// </summary>
    private static (byte, byte, byte) Bytes(Color c) => ((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255));

    /// <summary>
    /// The tolerance holds for each channel on its own and includes its limit: with 40, a red of
    /// 0x9A (154) accepts 114 to 194.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) a, (int R, int G, int B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// The casts to int pick the other overload; with plain bytes this method would call itself
    /// without end.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, int tolerance) =>
        Near(a, ((int)b.R, (int)b.G, (int)b.B), tolerance);
}
