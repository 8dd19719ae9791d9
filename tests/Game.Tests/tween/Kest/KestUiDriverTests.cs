/*
 * Plays colour, fade and anchored position tweens on a widget under a canvas, and checks the
 * values on its Image or LayoutRect after stepping the world. UiWidget builds the scene for the
 * tests; each then starts a tween through an entry point or on a driver component. The last test
 * also covers the scale entry point, since both share the rule that a new start drops the old
 * completion action.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Kest.Tweening;
using TestSupport;

namespace Game.Tests.tween;

public class KestUiDriverTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it, which the tests do with a using
    /// variable because the tuple itself cannot be disposed.
    /// </summary>
    private static (TestWorld World, SceneObject Widget) UiWidget(float frameTime = 1f / 60f)
    {
        var w = new TestWorld(frameTime);
        var canvas = w.Create("Canvas");
        canvas.Add<Canvas>();
        var widget = w.Create("Widget", canvas);
        widget.Add<LayoutRect>().SetSize(new Vector2(50f, 50f));
        return (w, widget);
    }

    [Fact]
    public void FadeChangesOnlyTheAlphaAndEndsExactlyOnTheTarget()
    {
        var (w, widget) = UiWidget();
        using var _ = w;
        var image = widget.Add<Image>();
        image.Color = new Color(1f, 1f, 1f, 1f);
        int calls = 0;
        image.KestTweenDoFade(0f, 0.3f).OnComplete(() => calls++);

        var alphas = new List<float>();
        // 30 frames of 1/60 s make 0.5 s, so the loop also covers frames after the 0.3 s fade has
        // ended.
        for (int i = 0; i < 30; i++)
        {
            w.Step();
            Assert.Equal(1f, image.Color.R);
            Assert.Equal(1f, image.Color.G);
            Assert.Equal(1f, image.Color.B);
            alphas.Add(image.Color.A);
        }

        Assert.Equal(new Color(1f, 1f, 1f, 0f), image.Color);
        Assert.Equal(1, calls);
        Assert.True(alphas.Zip(alphas.Skip(1)).All(p => p.Second <= p.First), "the alpha only falls");
        // Without a value strictly between the ends, a fade that jumped straight to 0 would pass
        // the other checks.
        Assert.Contains(alphas, a => a > 0f && a < 1f);
    }

    [Fact]
    public void ColourDriverOverwritesOutsideChangesWithItsRunningColour()
    {
        var (w, widget) = UiWidget(frameTime: 0.1f);
        using var _ = w;
        var image = widget.Add<Image>();
        image.Color = new Color(0f, 0f, 0f, 1f);
        var driver = widget.Add<KestTweenColorDriver>();
        driver.DoColor(new Color(1f, 0.5f, 0f, 1f), 1f);
        w.Step(2);

        // The driver keeps its own running colour and writes it whole, so blue is lost in the next
        // frame; a position driver would carry such a change along.
        image.Color = Color.Blue;
        w.Step();
        // Three frames of 0.1 s are three tenths of the way: 0.3 of red 1 and 0.15 of green 0.5.
        Assert.Equal(0.3f, image.Color.R, 4);
        Assert.Equal(0.15f, image.Color.G, 4);
        Assert.Equal(0f, image.Color.B, 4);
        w.Step(10);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), image.Color);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SingleAxisAnchorStartsKeepTheOtherAxis(bool xAxis)
    {
        var (w, widget) = UiWidget(frameTime: 0.05f);
        using var _ = w;
        var rect = widget.Get<LayoutRect>()!;
        rect.AnchoredPosition = new Vector2(10f, 20f);
        var driver = widget.Add<KestTweenAnchorPosDriver>();
        if (xAxis) driver.DoAnchorPosX(110f, 0.5f);
        else driver.DoAnchorPosY(-80f, 0.5f);

        // 0.3 of 0.5 s is six tenths of the way: X is near 70 on its way from 10 to 110, Y near
        // −40 from 20 to −80.
        w.Step(6);
        var mid = rect.AnchoredPosition;
        Assert.Equal(xAxis ? 20f : 10f, xAxis ? mid.Y : mid.X, 4);
        Assert.InRange(xAxis ? mid.X : mid.Y, xAxis ? 40f : -60f, xAxis ? 80f : -10f);
        w.Step(20);

        Assert.Equal(xAxis ? new Vector2(110f, 20f) : new Vector2(10f, -80f), rect.AnchoredPosition);
    }

    [Theory]
    [InlineData(0.25f, 0.1f)]
    [InlineData(0.35f, 0.1f)]
    [InlineData(1f / 3f, 0.05f)]
    public void The_anchored_position_lands_exactly_on_its_target_when_the_duration_does_not_divide_into_frames(float duration, float frame)
    {
        var (w, widget) = UiWidget(frame);
        using var _ = w;
        var rect = widget.Get<LayoutRect>()!;
        rect.AnchoredPosition = new Vector2(-40f, 10f);
        var driver = widget.Get<KestTweenAnchorPosDriver>() ?? widget.Add<KestTweenAnchorPosDriver>();
        int done = 0;
        driver.DoAnchorPos(new Vector2(60f, -90f), duration).OnComplete(() =>
        {
            done++;
            Assert.Equal(new Vector2(60f, -90f), rect.AnchoredPosition);
        });
        // For 0.25 s and 0.1 s frames this is 3 + 3 = 6 frames; the spare ones allow for rounding
        // and would reveal a second completion.
        w.Step((int)MathF.Ceiling(duration / frame) + 3);
        // The position check inside the action counts for nothing unless the action has run, hence
        // this count.
        Assert.Equal(1, done);
        Assert.Equal(new Vector2(60f, -90f), rect.AnchoredPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_entry_points_drop_the_completion_action_of_the_previous_tween(bool fade)
    {
        var (w, widget) = UiWidget();
        using var _ = w;
        var image = widget.Add<Image>();
        int old = 0, fresh = 0;
        KestTweenDriverBase Start() => fade
            ? image.KestTweenDoFade(0f, 0.1f)
            : widget.Transform.KestTweenDoScale(new Vector3(2f, 2f, 2f), 0.1f);

        Start().OnComplete(() => old++);
        var second = Start();
        w.Step(20);
        Assert.Equal(0, old);

        // The driver is idle by now, so this action just waits and the next start drops it; that
        // is why fresh ends at 1 and not 2.
        second.OnComplete(() => fresh++);
        Start().OnComplete(() => fresh++);
        w.Step(20);
        Assert.Equal(1, fresh);
        Assert.Equal(0, old);
    }
}
