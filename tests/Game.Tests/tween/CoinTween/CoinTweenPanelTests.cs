/*
 * Tests CoinTweenPanel, which flies pooled coins along a curve to a target and reports each credit
 * and the end of a launch. Rig builds a canvas, panel and target and logs the callbacks in order,
 * while Run steps the world and notes when each coin lands. An active coin is in use and an
 * inactive one is free, so pool size and active count are the main measures. Many launch tests
 * never step time, which keeps every coin in use and its chosen points unchanged.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Orvane.CoinTween;
using TestSupport;

namespace Game.Tests.tween;

public class CoinTweenPanelTests
{
    /// <summary>A canvas with a coin panel (its three children), a destination and a log of credits and completions.</summary>
    private sealed class Rig : IDisposable
    {
        public Rig(CanvasRenderMode mode = CanvasRenderMode.Overlay, float frameTime = 1f / 60f, int preplacedCoins = 0)
        {
            W = new TestWorld(frameTime);
            var canvasObj = W.Create("Canvas");
            canvasObj.Add<Canvas>().RenderMode = mode;
            var panelObj = W.Create("CoinTweenPanel", canvasObj);
            panelObj.Add<LayoutRect>().Stretch();
            var coins = W.Create("Coins", panelObj);
            coins.Add<LayoutRect>().Stretch();
            Control = W.Create("BezierControlPoint", panelObj);
            Control.Add<LayoutRect>().AnchoredPosition = new Vector2(30f, 200f);
            W.Create("TempRect", panelObj).Add<LayoutRect>();
            Template = CoinWidget.Load(W.World);
            for (int i = 0; i < preplacedCoins; i++) W.World.Instantiate(Template, coins.Transform);
            // Added last, once the children and any preplaced coins exist: the pool already counts
            // those coins when the rig is finished.
            Panel = panelObj.Add<CoinTweenPanel>();
            Panel.coinTweenTemplate = Template;
            Panel.onReceivedCoin += c => Log.Add($"credit {c}");
            Target = W.Create("CoinTarget", canvasObj);
            Target.Add<LayoutRect>().AnchoredPosition = new Vector2(-200f, 600f);
        }

        public TestWorld W { get; }
        public CoinTweenPanel Panel { get; }
        public SceneObject Template { get; }
        public SceneObject Control { get; }
        public SceneObject Target { get; }
        public List<string> Log { get; } = new();

        /// <summary>Coin indices in the order they arrived, and the game time of each arrival.</summary>
        public List<(int Index, double Time)> Arrivals { get; } = new();

        /// <summary>
        /// Coins whose landing is already noted. A landed coin can stay active while it fades, and
        /// without this set each of those frames would count as another arrival.
        /// </summary>
        private readonly HashSet<CoinTween> _arrived = new();

        public void Done() => Log.Add("done");

        public int Busy => Panel.coinTweens.Count(c => c.SceneObject.ActiveSelf);

        /// <summary>Steps frames, noting each coin's arrival (its timer reaching its duration).</summary>
        public void Run(double seconds)
        {
            // The tiny allowance absorbs rounding in the summed frame times, which could otherwise
            // cost an extra frame.
            double end = W.World.Time.Now + seconds - 1e-9;
            while (W.World.Time.Now < end)
            {
                W.Step();
                foreach (var c in Panel.coinTweens)
                {
                    // A timer exactly equal to the duration marks a landed coin; one in flight is
                    // still short of it.
                    bool idle = c.tweenTimer == c.tweenDuration;
                    if (idle && c.SceneObject.ActiveSelf && _arrived.Add(c)) Arrivals.Add((c.index, W.World.Time.Now));
                    // Forgetting a coin once it is back in the pool lets its next flight be noted
                    // again.
                    if (!c.SceneObject.ActiveSelf) _arrived.Remove(c);
                }
            }
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void GroupOf300SplitsIntoTwentyCreditsOf15WithCoin19FirstAndCoin0Last()
    {
        using var rig = new Rig();
        var start = new Vector3(375f, 200f, 0f);
        rig.Panel.ShowCoins(start, rig.Target.Transform, 300, 0, rig.Done, 1f);

        Assert.Equal(20, rig.Panel.coinTweens.Count);
        // The coins stand at the start as soon as they are launched, before any frame has run.
        Assert.All(rig.Panel.coinTweens, c => Assert.True(Vector3.Distance(start, c.Transform.Position) < 1e-3f));
        rig.Run(1.5);

        // 300 / 20 = 15 for each coin, and the completion is reported once, after the last credit.
        Assert.Equal(Enumerable.Repeat("credit 15", 20).Append("done"), rig.Log);
        Assert.Equal(20, rig.Arrivals.Count);
        Assert.Equal(19, rig.Arrivals[0].Index);
        Assert.Equal(0, rig.Arrivals[^1].Index);
        // Throws on a repeated key, so this also proves that no index landed twice.
        var arrivalOf = rig.Arrivals.ToDictionary(a => a.Index, a => a.Time);
        for (int i = 0; i < 19; i++) Assert.True(arrivalOf[i] >= arrivalOf[i + 1], $"coin {i} lands before coin {i + 1}");
        // Coin i flies at 1 + 0.1 i: coin 19 after 1/2.9 s, coin 0 after the full second.
        Assert.Equal(1 / 2.9, rig.Arrivals[0].Time, 1.5 / 60);
        Assert.Equal(1.0, rig.Arrivals[^1].Time, 1.5 / 60);
        Assert.Equal(0, rig.Busy);
        // Finished coins stay in the pool as inactive objects, so its size does not shrink.
        Assert.Equal(20, rig.Panel.coinTweens.Count);
    }

    /// <summary>
    /// Each coin gets amount / 20 truncated toward zero and coin 0 takes what the other nineteen
    /// leave. For 45 that is 19 × 2 = 38 and 7 left; for -25 it is 19 × -1 = -19 and -6 left.
    /// </summary>
    [Theory]
    [InlineData(7, 0, 7)]
    [InlineData(-25, -1, -6)]
    [InlineData(45, 2, 7)]
    public void GroupAmountsSplitWithTheRemainderOnCoin0(int amount, int eachOther, int coin0)
    {
        using var rig = new Rig();
        rig.Panel.ShowCoins(Vector3.Zero, rig.Target.Transform, amount, 0, rig.Done, 0.5f);
        rig.Run(1.0);

        // Coin 0 is the slowest, so its odd share comes last, just before the completion. Shares
        // of zero are still reported.
        var expected = Enumerable.Repeat($"credit {eachOther}", 19).Append($"credit {coin0}").Append("done");
        Assert.Equal(expected, rig.Log);
    }

    [Fact]
    public void SingleHudCoinArrivesAfterHalfASecondAndIsIdleThreeTenthsLater()
    {
        using var rig = new Rig();
        var start = new Vector3(600f, 300f, 0f);
        rig.Panel.ShowSingleCoin(start, rig.Target.Transform, 1, 0, 2f, rig.Done, 1f);
        var coin = Assert.Single(rig.Panel.coinTweens);

        // Speed 2 over a duration of 1 gives a flight of half a second. Stopping two frames short
        // shows that nothing is credited early.
        rig.Run(0.5 - 2.0 / 60);
        Assert.Empty(rig.Log);
        rig.Run(2.0 / 60 + 1.0 / 60);
        Assert.Equal(new[] { "credit 1", "done" }, rig.Log);
        Assert.True(coin.SceneObject.ActiveSelf, "grows and fades before going back to the pool");
        var arrivalSpot = coin.Transform.Position;
        // The coin is drawn just short of the target, because the drawn point trails the timer by
        // a frame.
        Assert.NotEqual(rig.Target.Transform.Position, arrivalSpot);

        rig.Run(0.3 + 2.0 / 60);
        Assert.False(coin.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(2f, 2f, 2f), coin.Transform.LocalScale);
        Assert.Equal(0f, coin.image!.Color.A);
        Assert.Equal(arrivalSpot, coin.Transform.Position);
        // The end of the fade reports nothing further: credit and completion both belong to the
        // landing.
        Assert.Equal(new[] { "credit 1", "done" }, rig.Log);

        // The next launch reuses the coin, opaque and at its normal size again.
        rig.Panel.ShowSingleCoin(start, rig.Target.Transform, 1, 0, 2f, null, 1f);
        Assert.Single(rig.Panel.coinTweens);
        Assert.Equal(Vector3.One, coin.Transform.LocalScale);
        Assert.Equal(1f, coin.image!.Color.A);
    }

    [Fact]
    public void OverlappingLaunchesGrowThePoolAndEveryCoinEndsIdle()
    {
        using var rig = new Rig(preplacedCoins: 5);
        Assert.Equal(5, rig.Panel.coinTweens.Count);
        var preplaced = rig.Panel.coinTweens.ToList();

        rig.Panel.ShowCoins(Vector3.Zero, rig.Target.Transform, 20, 2, rig.Done, 1f);
        // The five preplaced coins are used first and fifteen new ones make up the twenty.
        Assert.Equal(20, rig.Panel.coinTweens.Count);
        Assert.All(preplaced, c => Assert.True(c.SceneObject.ActiveSelf));
        rig.Run(0.5);
        int idleNow = rig.Panel.coinTweens.Count(c => !c.SceneObject.ActiveSelf);
        rig.Panel.ShowCoins(Vector3.Zero, rig.Target.Transform, 20, 2, rig.Done, 1f);
        // The second launch reuses the idle coins and creates 20 - idleNow more. With 6 idle, 14
        // are added to the 20, giving 34.
        Assert.Equal(40 - idleNow, rig.Panel.coinTweens.Count);
        rig.Panel.ShowSingleCoin(Vector3.Zero, rig.Target.Transform, 5, 0, 1f, rig.Done, 0.4f);

        rig.Run(2.0);

        Assert.Equal(0, rig.Busy);
        Assert.Equal(3, rig.Log.Count(l => l == "done"));
        // The launches carry 20 + 20 + 5 = 45. The slice drops the seven characters of "credit "
        // and leaves the number.
        Assert.Equal(45, rig.Log.Where(l => l.StartsWith("credit", StringComparison.Ordinal)).Sum(l => int.Parse(l[7..])));
        int poolSize = rig.Panel.coinTweens.Count;
        rig.Panel.ShowCoins(Vector3.Zero, rig.Target.Transform, 20, 2, null, 1f);
        // With every coin idle, a launch of twenty is served entirely from the pool.
        Assert.Equal(poolSize, rig.Panel.coinTweens.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(6)]
    [InlineData(99)]
    public void TypesOutsideOneToFiveUseTheControlPointItself(int type)
    {
        using var rig = new Rig();
        rig.Panel.ShowCoins(Vector3.Zero, rig.Target.Transform, 20, type, null, 1f);
        rig.Panel.ShowSingleCoin(Vector3.Zero, rig.Target.Transform, 1, type, 1f, null, 1f);
        var p = rig.Control.Transform.Position;
        // No time passes between the launches, so the single coin cannot reuse one of the twenty.
        Assert.Equal(21, rig.Panel.coinTweens.Count);
        Assert.All(rig.Panel.coinTweens, c => Assert.Equal(p, c.midPos));
    }

    /// <summary>
    /// Bounds are offsets from the control point before scaling by canvas mode, and both ends can
    /// occur. They must agree with the draws listed in SpreadDraws.
    /// </summary>
    public static TheoryData<int, float, float, float, float, bool> SpreadCases => new()
    {
        // type, x min, x max, y min, y max, x is whole
        { 1, -1.5f, 1.5f, -2f, -1f, false },
        { 2, -2f, 3f, -3f, -1f, true },
        { 3, -5f, 6f, -3f, 2f, true },
        { 4, -5f, 6f, -3f, -1f, true },
        { 5, -5f, 7f, -8f, -1f, true },
    };

    [Theory]
    [MemberData(nameof(SpreadCases))]
    public void ControlPointSpreadStaysInItsBoundsAndScalesWithTheCanvasMode(int type, float xMin, float xMax, float yMin, float yMax, bool wholeX)
    {
        // Offsets count one to one in camera mode and a hundredfold in the other two, so an offset
        // of -2 is 200 units below the control point on an overlay.
        foreach (var (mode, scale) in new[] { (CanvasRenderMode.ScreenSpaceCamera, 1f), (CanvasRenderMode.Overlay, 100f), (CanvasRenderMode.WorldSpace, 100f) })
        {
            using var rig = new Rig(mode);
            var p = rig.Control.Transform.Position;
            var xs = new HashSet<float>();
            var ys = new HashSet<float>();
            // 40 launches of 20 without a step leave all 800 coins in use, so no control point is
            // overwritten by a later launch.
            for (int launch = 0; launch < 40; launch++) rig.Panel.ShowCoins(Vector3.Zero, rig.Target.Transform, 20, type, null, 1f);
            foreach (var c in rig.Panel.coinTweens)
            {
                var o = (c.midPos - p) / scale;
                Assert.Equal(0f, o.Z, 3);
                Assert.InRange(o.X, xMin - 1e-3f, xMax + 1e-3f);
                Assert.InRange(o.Y, yMin - 1e-3f, yMax + 1e-3f);
                Assert.Equal(MathF.Round(o.Y), o.Y, 3);
                if (wholeX) Assert.Equal(MathF.Round(o.X), o.X, 3);
                // Rounding removes the error left by the division, so the sets hold exact values
                // that the range ends can be looked up in.
                xs.Add(MathF.Round(o.X, 2));
                ys.Add(MathF.Round(o.Y));
            }
            // 800 draws reach both ends of every integer range.
            Assert.Contains(yMin, ys);
            Assert.Contains(yMax, ys);
            if (wholeX)
            {
                Assert.Contains(xMin, xs);
                Assert.Contains(xMax, xs);
            }
        }
    }

    /// <summary>
    /// Whole-number ranges include the first argument and exclude the second, even in descending
    /// order: Range(3, -3) gives -2 to 3, as SpreadCases expects for type 2. Only type 1 draws x
    /// from the fractional range.
    /// </summary>
    public static TheoryData<int, Func<EngineRandom, Vector2>> SpreadDraws => new()
    {
        // type, the offset drawn from the engine generator: x first, then y
        { 1, r => { float x = r.Range(-1.5f, 1.5f); return new Vector2(x, r.Range(-2, 0)); } },
        { 2, r => { float x = r.Range(3, -3); return new Vector2(x, r.Range(-3, 0)); } },
        { 3, r => { float x = r.Range(6, -6); return new Vector2(x, r.Range(-3, 3)); } },
        { 4, r => { float x = r.Range(6, -6); return new Vector2(x, r.Range(-3, 0)); } },
        { 5, r => { float x = r.Range(7, -6); return new Vector2(x, r.Range(-8, 0)); } },
    };

    [Theory]
    [MemberData(nameof(SpreadDraws))]
    public void Each_coin_draws_its_control_point_x_before_y(int type, Func<EngineRandom, Vector2> draw)
    {
        // In camera mode the scale is 1, so the drawn offset is added to the control point as it
        // is.
        using var rig = new Rig(CanvasRenderMode.ScreenSpaceCamera);
        var p = rig.Control.Transform.Position;
        for (int seed = 1; seed <= 30; seed++)
        {
            // Reseeding just before the launch makes the coin's draws the first of the sequence,
            // which a new generator with the same seed then repeats. Drawing y before x would give
            // other values.
            rig.W.World.Random.Reseed(seed);
            rig.Panel.ShowSingleCoin(Vector3.Zero, rig.Target.Transform, 1, type, 1f, null, 1f);
            var coin = rig.Panel.coinTweens.Single(c => c.SceneObject.ActiveSelf);
            var expected = draw(new EngineRandom(seed));
            Assert.Equal(new Vector3(p.X + expected.X, p.Y + expected.Y, p.Z), coin.midPos);
            // Deactivating the coin frees it for the next seed and keeps exactly one active, as
            // Single requires.
            coin.SceneObject.SetActive(false);
        }
    }

    [Fact]
    public void AMovingDestinationIsFollowedEveryFrame()
    {
        using var rig = new Rig();
        var coinStart = new Vector3(100f, 100f, 0f);
        rig.Panel.ShowSingleCoin(coinStart, rig.Target.Transform, 1, 0, 1f, null, 1f);
        var coin = rig.Panel.coinTweens[0];

        for (int frame = 0; frame < 50; frame++)
        {
            // The target moves before the step, so the coin must be drawn against its new position
            // in that same frame. Fifty frames stay within the one-second flight.
            rig.Target.Transform.Position += new Vector3(3f, -2f, 0f);
            // Read before the step, because a frame draws the coin at the timer's value from
            // before it advances.
            float t = coin.tweenTimer / coin.tweenDuration;
            rig.W.Step();
            var expected = CoinTween.GetBezierPos(t, coinStart, coin.midPos, rig.Target.Transform.Position);
            Assert.True(Vector3.Distance(expected, coin.Transform.Position) < 1e-2f, $"frame {frame}: {coin.Transform.Position} vs {expected}");
        }
    }

    [Fact]
    public void ADestinationDestroyedMidFlightStillEndsTheFlightWhereItLastWas()
    {
        using var rig = new Rig();
        rig.Panel.ShowSingleCoin(Vector3.Zero, rig.Target.Transform, 4, 0, 1f, rig.Done, 0.5f);
        rig.Run(0.2);
        var lastSeen = rig.Target.Transform.Position;
        rig.W.World.Destroy(rig.Target);
        rig.Run(1.0);

        // Losing the target does not lose the coins: the credit and the completion still arrive.
        Assert.Equal(new[] { "credit 4", "done" }, rig.Log);
        Assert.Equal(0, rig.Busy);
        // The last drawn point is one frame short of the end: within a frame's travel of the old spot.
        Assert.True(Vector3.Distance(lastSeen, rig.Panel.coinTweens[0].Transform.Position) < 40f);
        Assert.Empty(rig.W.Errors);
    }

    [Fact]
    public void AnchoredFormsStartWhereTempRectLandsForThatAnchoredPosition()
    {
        using var rig = new Rig();
        var temp = rig.Panel.tempRect!;
        temp.AnchoredPosition = new Vector2(-120f, -400f);
        var expected = temp.Transform.Position;
        // Moved back to zero after measuring, so the launch has to place the rectangle itself to
        // reach the expected start.
        temp.AnchoredPosition = Vector2.Zero;

        rig.Panel.ShowCoins(new Vector2(-120f, -400f), rig.Target.Transform, 20, 0, null, 1f);
        rig.Panel.ShowSingleCoin(new Vector2(-120f, -400f), rig.Target.Transform, 1, 0, 1f, null, 1f);

        Assert.All(rig.Panel.coinTweens, c =>
        {
            Assert.Equal(expected, c.startPos);
            Assert.True(Vector3.Distance(expected, c.Transform.Position) < 1e-3f);
        });
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(1f, -2f)]
    public void AZeroDurationOrNonPositiveSpeedLeavesTheCoinShownAtItsStart(float duration, float acce)
    {
        using var rig = new Rig();
        var start = new Vector3(50f, 60f, 0f);
        rig.Panel.ShowSingleCoin(start, rig.Target.Transform, 1, 0, acce, rig.Done, duration);
        // Three seconds is far longer than a normal flight here, yet neither a credit nor a
        // completion comes, so callers must not count on the callback for such values.
        rig.Run(3.0);

        var coin = Assert.Single(rig.Panel.coinTweens);
        Assert.True(coin.SceneObject.ActiveSelf);
        Assert.Equal(start, coin.Transform.Position);
        Assert.Empty(rig.Log);
    }

    [Fact]
    public void BezierPointBlendsTheThreePoints()
    {
        var a = new Vector3(0f, 0f, 0f);
        var b = new Vector3(4f, 8f, 0f);
        var c = new Vector3(8f, 0f, 2f);
        Assert.Equal(a, CoinTween.GetBezierPos(0f, a, b, c));
        Assert.Equal(c, CoinTween.GetBezierPos(1f, a, b, c));
        // The weights at t are (1 - t)², 2t(1 - t) and t². Halfway they are 0.25, 0.5 and 0.25,
        // which gives (4, 4, 0.5); at both ends the middle point has no weight.
        Assert.Equal(0.25f * a + 0.5f * b + 0.25f * c, CoinTween.GetBezierPos(0.5f, a, b, c));
    }
}
