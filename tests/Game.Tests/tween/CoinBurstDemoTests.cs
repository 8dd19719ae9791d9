/*
 * Runs the coin burst demo in a headless world, launched by its timer, by its button and by a
 * direct call, and checks coins in flight, the total and the counter text. A last test samples
 * pixels of the generated coin picture.
 */
using System.Numerics;
using Engine.UI;
using Orvane.CoinTween;
using TestSupport;

namespace Game.Tests.tween;

public class CoinBurstDemoTests
{
    [Fact]
    public void TimedBurstFliesTwentyCoinsIntoTheCounter()
    {
        using var w = new TestWorld();
        var demo = CoinBurstDemo.Build(w.World);
        Assert.True(w.World.Templates.Contains(CoinWidget.TemplateName));

        w.StepSeconds(0.5 + 0.1);
        Assert.Equal(20, demo.panel!.coinTweens.Count(c => c.SceneObject.ActiveSelf));
        w.StepSeconds(1.0);

        Assert.Equal(CoinBurstDemo.BurstAmount, demo.coins);
        Assert.Equal("300", demo.counterText!.Value);
        Assert.Equal(1, demo.burstsCompleted);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void ButtonAndDirectCallLaunchWithoutTheTimer()
    {
        using var w = new TestWorld();
        var demo = CoinBurstDemo.Build(w.World, launchOnTimer: false);
        w.StepSeconds(5.0);
        // An empty pool after five seconds shows that no burst was launched, not merely that one
        // has finished.
        Assert.Empty(demo.panel!.coinTweens);

        var button = w.World.FindObject("CollectButton")!;
        // Press and release fall in separate frames, so the button sees both halves of the click.
        w.Input.Press(new Vector2(button.Transform.Position.X, button.Transform.Position.Y));
        w.Step();
        w.Input.Release();
        w.Step();
        Assert.Equal(20, demo.panel.coinTweens.Count);
        // The first twenty coins are still in use, so this burst needs twenty more and the pool
        // reaches 40.
        demo.LaunchBurstOver(0.5f);
        w.StepSeconds(1.5);

        Assert.Equal(40, demo.panel.coinTweens.Count);
        Assert.Equal(2 * CoinBurstDemo.BurstAmount, demo.coins);
        Assert.Equal(2, demo.burstsCompleted);
    }

    [Fact]
    public void CoinPictureIsAnOpaqueGoldDiscOnTransparency()
    {
        var t = CoinArt.CreateTexture(64);
        Assert.Equal(0f, t.GetPixel(0, 0).A);
        Assert.Equal(0f, t.GetPixel(63, 63).A);
        var centre = t.GetPixel(40, 36);
        Assert.Equal(1f, centre.A);
        Assert.True(centre.R > centre.G && centre.G > centre.B, $"gold, not {centre}");
        var rim = t.GetPixel(32, 2);
        Assert.True(rim.R < centre.R, "the rim is darker than the face");
    }
}
