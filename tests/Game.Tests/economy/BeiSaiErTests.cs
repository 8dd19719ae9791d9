/*
 * Checks the curve and the token flights of BeiSaiEr. xUnit makes a new instance for each test
 * case, so the constructor builds a separate world with two token templates and the thrower, and
 * Dispose ends it. A flight test throws, steps the world while sampling the token's position, then
 * checks the peak, the landing point and that the token is gone. Time comes from the world's own
 * clock, not from real time.
 */
using System.Numerics;
using Engine.Core;
using TestSupport;

namespace Game.Tests.economy;

public sealed class BeiSaiErTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly BeiSaiEr _sale;
    private readonly SceneObject _fish;
    private readonly SceneObject _coin;

    public BeiSaiErTests()
    {
        _fish = _t.World.CreateTemplate("FishToken");
        _coin = _t.World.CreateTemplate("CoinToken");
        // A turn of 30 degrees differs from the default rotation, so the later comparison shows
        // that a token takes its template's rotation.
        _coin.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        _sale = _t.Create<BeiSaiEr>("BeiSaiEr");
        _sale.Fish = _fish;
        _sale.Coin = _coin;
    }

    public void Dispose() => _t.Dispose();

    private Transform At(string name, Vector3 p)
    {
        var o = _t.Create(name);
        o.Transform.Position = p;
        return o.Transform;
    }

    /// <summary>
    /// ToList keeps the tokens found now, so a test can still ask them for IsAlive after they have
    /// left the world.
    /// </summary>
    private List<SceneObject> Tokens(string name) => _t.World.Roots.Where(r => r.Name == name).ToList();

    [Theory]
    [InlineData(0f, 1f, 2f, 3f)]
    [InlineData(1f, 7f, 8f, 9f)]
    [InlineData(0.5f, 5f, 6f, 7f)]
    public void The_curve_starts_at_start_ends_at_end_and_weighs_a_quarter_half_quarter_in_the_middle(float t, float x, float y, float z)
    {
        var start = new Vector3(1f, 2f, 3f);
        var center = new Vector3(6f, 7f, 8f);
        var end = new Vector3(7f, 8f, 9f);
        // At t = 0.5: 0.25 (1, 2, 3) + 0.5 (6, 7, 8) + 0.25 (7, 8, 9) = (5, 6, 7).
        var p = BeiSaiEr.GetBezierPoint(t, start, center, end);
        Assert.Equal(new Vector3(x, y, z), p);
    }

    [Fact]
    public void A_level_throw_peaks_two_and_a_half_units_over_the_middle_and_lands_on_the_target_after_one_second()
    {
        var from = At("From", new Vector3(0f, 1f, 0f));
        var to = At("To", new Vector3(6f, 1f, 2f));

        _sale.ThrowSelfCoin(from, to, isCoin: false);
        var token = Assert.Single(Tokens("FishToken"));
        Assert.Equal(from.Position, token.Transform.Position);
        Assert.Empty(Tokens("CoinToken"));
        float top = float.MinValue;
        Vector3 atTop = default;
        // The loop stops short of one second because the token is gone soon after landing, and its
        // last position has to be read before that.
        while (_t.World.Time.Now < 0.99)
        {
            _t.Step();
            if (token.Transform.Position.Y > top)
            {
                top = token.Transform.Position.Y;
                atTop = token.Transform.Position;
            }
        }
        // The ends moving after the throw do not bend the flight.
        to.Position = new Vector3(-20f, 0f, 0f);
        _t.StepSeconds(0.02);

        // Both ends lie at height 1, so the peak is 1 + 2.5 = 3.5, with X halfway from 0 to 6. The
        // rounding allows for frames that miss the exact top.
        Assert.Equal(3.5f, top, 1);
        Assert.Equal(3f, atTop.X, 0);
        Assert.True(Vector3.Distance(new Vector3(6f, 1f, 2f), token.Transform.Position) < 1e-4f, $"landed at {token.Transform.Position}");
        _t.Step();
        Assert.False(token.IsAlive());
    }

    [Fact]
    public void Two_throws_in_one_frame_fly_two_tokens_and_a_throw_on_the_spot_still_rises()
    {
        var spot = At("Spot", new Vector3(2f, 0f, 2f));

        _sale.ThrowSelfCoin(spot, spot, isCoin: true);
        _sale.ThrowSelfCoin(spot, spot, isCoin: true);
        var tokens = Tokens("CoinToken");
        Assert.Equal(2, tokens.Count);
        Assert.All(tokens, t => Assert.Equal(_coin.Transform.Rotation, t.Transform.Rotation));
        float top = 0f;
        while (_t.World.Time.Now < 0.99)
        {
            _t.Step();
            top = MathF.Max(top, tokens[0].Transform.Position.Y);
            Assert.Equal(tokens[0].Transform.Position, tokens[1].Transform.Position);
        }
        _t.StepSeconds(0.02);

        Assert.Equal(2.5f, top, 1);
        Assert.All(tokens, t => Assert.True(Vector3.Distance(spot.Position, t.Transform.Position) < 1e-4f));
        _t.Step();
        Assert.All(tokens, t => Assert.False(t.IsAlive()));
    }
}
