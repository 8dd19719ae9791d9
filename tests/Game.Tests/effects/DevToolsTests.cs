/*
 * Tests the small tools and demos: the screenshot key, the frame rate label, the reveal key, scene
 * switching and the coin flight demo. Each test builds a TestWorld, taps keys or clicks buttons,
 * steps frames so that the components react, then reads the log, the clock or the scene. The scene
 * tests must call GameScenes.Register before loading a scene by name.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Orvane.CoinTween;
using TestSupport;

namespace Game.Tests.effects;

public sealed class JietuTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets an empty folder and the
    /// screenshot counts start from zero.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("fishharbor-shots-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind, so that cleanup trouble does not fail a
        // test that passed.
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Without a path the world writes to this instance's temporary folder.
    /// </summary>
    private TestWorld NewWorld(string? dataPath = null) =>
        new(platform: new PlatformInfo { DataPath = dataPath ?? _data, ProductName = "FishHarbor" });

    private static List<string> InfoLines(TestWorld tw, string prefix) =>
        tw.Log.Recent(LogLevel.Information).Select(e => e.Message).Where(m => m.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    [Fact]
    public void TwoPressesOfPMakeTwoFilesNamedBySizeAndGuidAndCountOneAndTwo()
    {
        using var tw = NewWorld();
        // The screen size becomes both the folder name and the start of each file name.
        Screen.Of(tw.World).Resize(750, 1334);
        tw.Create<Jietu>("Tools");
        tw.Step();
        tw.Input.Tap(Key.P);
        tw.Step(2);
        tw.Input.Tap(Key.P);
        tw.Step(2);

        string folder = _data + "/FishHarbor_Screenshot/750x1334";
        var files = Directory.GetFiles(folder).Select(Path.GetFileName).ToList();
        Assert.Equal(2, files.Count);
        Assert.All(files, f => Assert.Matches(@"^750x1334_[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}\.png$", f));

        var logs = InfoLines(tw, "***截图成功:");
        Assert.Equal(2, logs.Count);
        for (int i = 0; i < 2; i++)
        {
            // The last number is the count of pictures of this size so far, 1 after the first
            // press and 2 after the second.
            Assert.EndsWith("  |***存放路径" + folder + "  |***该尺寸数量" + (i + 1), logs[i]);
        }
        // The file name in a log line sits between the prefix and the first "  |". Both sides are
        // sorted because a directory listing promises no order.
        Assert.Equal(files.OrderBy(f => f), logs.Select(l => l["***截图成功:".Length..l.IndexOf("  |", StringComparison.Ordinal)]).OrderBy(f => f));
    }

    [Fact]
    public void PFreezesGameTimeUntilL()
    {
        using var tw = NewWorld();
        tw.Create<Jietu>("Tools");
        tw.Step(5);
        tw.Input.Tap(Key.P);
        tw.Step();
        // Read after the frame that handled P, so the 30 frames that follow must add nothing to
        // it.
        double frozenAt = tw.World.Time.Now;
        tw.Step(30);
        Assert.Equal(0f, tw.World.Time.TimeScale);
        Assert.Equal(frozenAt, tw.World.Time.Now);

        tw.Input.Tap(Key.L);
        // This frame handles L but does not yet advance game time, so the sum below counts just
        // the 30 frames after it.
        tw.Step();
        tw.Step(30);
        Assert.Equal(1f, tw.World.Time.TimeScale);
        Assert.Equal(frozenAt + 30 * tw.FrameTime, tw.World.Time.Now, 6);
    }

    [Fact]
    public void AFolderThatCannotBeMadeLogsOneErrorWithItsPathAndTheGameGoesOnFrozen()
    {
        // A file where the screenshot folder should go.
        File.WriteAllText(Path.Combine(_data, "FishHarbor_Screenshot"), "in the way");
        // A directory cannot be created where a file of the same name exists, so the capture fails
        // on any platform.
        using var tw = NewWorld();
        tw.Create<Jietu>("Tools");
        tw.Step();
        tw.Input.Tap(Key.P);
        tw.Step(10);

        var error = Assert.Single(tw.Errors);
        // Nothing resized the screen here, so the path also shows that the test screen starts at
        // 750x1334.
        Assert.Contains(_data + "/FishHarbor_Screenshot/750x1334", error.Message);
        Assert.Empty(InfoLines(tw, "***"));
        // The freeze does not depend on the picture being saved, and L still ends it.
        Assert.Equal(0f, tw.World.Time.TimeScale);
        tw.Input.Tap(Key.L);
        tw.Step(2);
        Assert.Equal(1f, tw.World.Time.TimeScale);
    }

    /// <summary>
    /// The cases are a path ending in Assets, whose last part is replaced, a plain data folder,
    /// which gets the screenshots below it, and one with a trailing slash, which must not be
    /// doubled.
    /// </summary>
    [Theory]
    [InlineData("/home/dev/FishHarbor/Assets", "/home/dev/FishHarbor/FishHarbor_Screenshot/750x1334")]
    [InlineData("/home/dev/.local/share/FishHarbor", "/home/dev/.local/share/FishHarbor/FishHarbor_Screenshot/750x1334")]
    [InlineData("/data/FishHarbor/", "/data/FishHarbor/FishHarbor_Screenshot/750x1334")]
    public void TheFolderReplacesAssetsOrSitsBelowTheDataFolder(string dataPath, string expected) =>
        Assert.Equal(expected, Jietu.FolderFor(dataPath, "FishHarbor", "750x1334"));
}

public class FPSCounterTests
{
    [Fact]
    public void ASteadySixtyFramesASecondReads16Point7MsAnd60FpsInTheTopLeftCorner()
    {
        var culture = CultureInfo.CurrentCulture;
        // German formatting writes a decimal comma, so "16.7" shows that the label ignores the
        // current culture.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var tw = new TestWorld(frameTime: 1f / 60f);
            var counter = tw.Create<FPSCounter>("Tools");
            // The average starts at zero and closes a tenth of the gap each frame; after 200
            // frames the remaining gap is about 0.9^200, far too small to show. 1/60 s is 16.67
            // ms.
            tw.Step(200);
            var label = Assert.Single(tw.World.Gui.Labels);
            Assert.Equal("16.7 ms (60 fps)", label.Text);
            Assert.Equal(new GuiRect(0f, 0f, 750f, 26f), label.Rect);
            Assert.Equal(40, label.Style.FontSize);
            Assert.Equal(Engine.Mathematics.Color.White, label.Style.Color);
            Assert.Equal(TextAlignment.UpperLeft, label.Style.Alignment);

            // Frozen game time: the label still shows the real frame time.
            tw.World.Time.TimeScale = 0f;
            tw.Step(50);
            Assert.Equal("16.7 ms (60 fps)", tw.World.Gui.Labels.Single().Text);
            Assert.Equal(1f / 60f, counter.deltaTime, 5);
        }
        finally
        {
            // Restored even when an assertion throws, so the German culture cannot leak into other
            // tests on this thread.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void TheSmoothingMovesATenthOfTheWayEachFrame()
    {
        using var tw = new TestWorld(frameTime: 0.1f);
        var counter = tw.Create<FPSCounter>("Tools");
        tw.Step();
        // From 0, a tenth of the way to 0.1 is 0.01.
        Assert.Equal(0.01f, counter.deltaTime, 6);
        tw.Step();
        // 0.01 + (0.1 − 0.01) × 0.1 = 0.019.
        Assert.Equal(0.019f, counter.deltaTime, 6);
    }
}

public class RevealAndSceneToolTests
{
    [Fact]
    public void EachPressOfARevealsTheNextObjectAndPressesBeyondTheLastDoNothing()
    {
        using var tw = new TestWorld();
        var objects = Enumerable.Range(0, 3).Select(i =>
        {
            var o = tw.Create("Fish" + i);
            o.SetActive(false);
            return o;
        }).ToArray();
        var test = tw.Create<Test>("Tools");
        test.fish = objects;
        // Four presses for three objects: the last one must neither raise num past 3 nor index
        // beyond the array.
        for (int press = 1; press <= 4; press++)
        {
            tw.Input.Tap(Key.A);
            tw.Step();
            // A second frame without a new tap would expose a press that is counted twice.
            tw.Step();
            Assert.Equal(Math.Min(press, 3), test.num);
            // The revealed objects form a run from the start: after press 2 the expected states
            // are true, true, false.
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i < press), objects.Select(o => o.ActiveSelf));
        }
    }

    [Fact]
    public void EscapeLoadsTheMenuAndTheMenuOffersEveryRegisteredSceneItKnows()
    {
        using var tw = new TestWorld();
        GameScenes.Register(tw.World);
        tw.World.LoadSceneNow(CoinDemoScene.SceneName);
        tw.World.CreateObject("Tools").Add<QuitDemo>().menuSceneName = MenuScene.SceneName;
        tw.Step();
        tw.Input.Tap(Key.Escape);
        tw.Step();
        Assert.Equal(MenuScene.SceneName, tw.World.ActiveSceneName);

        // Schools is offered once it is registered; until then its button is left out.
        var offered = MenuScene.Entries.Select(e => e.Scene).Where(s => tw.World.FindObject(MenuScene.ButtonName(s)) is not null).ToList();
        // The expected list comes from the scene registry in menu order, so it stays right when
        // another listed scene is registered.
        Assert.Equal(MenuScene.Entries.Select(e => e.Scene).Where(tw.World.Scenes.Contains), offered);
        Assert.Contains("Harbor", offered);
        Assert.Contains("Placeholder", offered);
        Assert.Contains("CoinDemo", offered);

        tw.World.FindObject(MenuScene.ButtonName("Placeholder"))!.Get<Engine.UI.Button>()!.Click();
        // The click requests the scene, and the change is checked after a frame has run.
        tw.Step();
        Assert.Equal("Placeholder", tw.World.ActiveSceneName);
        Assert.Empty(tw.Errors);
    }

    [Fact]
    public void LoadingAnUnknownSceneLogsAnErrorAndKeepsTheScene()
    {
        using var tw = new TestWorld();
        GameScenes.Register(tw.World);
        tw.World.LoadSceneNow(MenuScene.SceneName);
        var loader = tw.World.FindComponent<SceneLoad>()!;
        loader.LoadScene("Nowhere");
        tw.Step();
        Assert.Equal(MenuScene.SceneName, tw.World.ActiveSceneName);
        // Exactly one error, and it names the scene that was asked for.
        Assert.Contains("Nowhere", Assert.Single(tw.Errors).Message);
    }
}

public class CoinTweenDemoTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it, hence the using (tw) in each test.
    /// </summary>
    private static (TestWorld World, CoinTweenDemo Demo) DemoScene()
    {
        var tw = new TestWorld();
        GameScenes.Register(tw.World);
        tw.World.LoadSceneNow(CoinDemoScene.SceneName);
        return (tw, tw.World.FindComponent<CoinTweenDemo>()!);
    }

    private static List<string> Lines(TestWorld tw) => tw.Log.Recent(LogLevel.Information).Select(e => e.Message).ToList();

    [Fact]
    public void TheDemoHasSixGroupButtonsAndOneSingleCoinButtonPerControlPointType()
    {
        var (tw, demo) = DemoScene();
        using (tw)
        {
            // Groups take indices 0 to 5 and single coins 6 to 11, which is why the tests below
            // click button 0 for a group and button 6 for one coin.
            Assert.Equal(12, demo.buttons.Length);
            Assert.Equal(
                Enumerable.Range(0, 6).Select(i => "Group" + i).Concat(Enumerable.Range(0, 6).Select(i => "Single" + i)),
                demo.buttons.Select(b => b.Name));
        }
    }

    [Fact]
    public void ButtonZeroFliesTwentyCoinsOfFifteenStraightFromTheControlPoint()
    {
        var (tw, demo) = DemoScene();
        using (tw)
        {
            tw.Step();
            demo.buttons[0].Click();
            var coins = demo.coinTweenPanel!.coinTweens;
            Assert.Equal(20, coins.Count(c => c.SceneObject.ActiveSelf));
            var control = demo.coinTweenPanel.bezierControlPoint!.Position;
            // Type 0 puts each coin's middle point exactly on the control point, with no spread.
            Assert.All(coins, c => Assert.Equal(control, c.midPos));

            tw.StepSeconds(1.1);
            var lines = Lines(tw);
            // 20 coins of 15 make the 300 shown by the counter, while the completion is logged
            // once for the whole group.
            Assert.Equal(20, lines.Count(l => l == "增加15"));
            Assert.Single(lines, l => l == "Completed");
            Assert.Equal("300", tw.World.FindObject("CoinCount")!.Get<Engine.UI.Text>()!.Value);
        }
    }

    [Fact]
    public void ButtonSixFliesOneCoinWorthThreeHundredInHalfASecond()
    {
        var (tw, demo) = DemoScene();
        using (tw)
        {
            tw.Step();
            demo.buttons[6].Click();
            Assert.Single(demo.coinTweenPanel!.coinTweens);
            // Checks at 0.45 s and about 0.55 s bracket the half-second flight.
            tw.StepSeconds(0.45);
            Assert.DoesNotContain("Completed", Lines(tw));
            tw.StepSeconds(0.1);
            var lines = Lines(tw);
            Assert.Single(lines, l => l == "增加300");
            Assert.Single(lines, l => l == "Completed");
        }
    }
}
