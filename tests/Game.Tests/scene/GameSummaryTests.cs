/*
 * Loads the default scene and checks the JSON that GameSummary adds to a run summary, first on
 * land and then in the water with the shop open. Values are read back from the parsed text, so the
 * tests cover the written form too.
 */
using System.Text.Json.Nodes;
using Engine.Platform;
using TestSupport;

namespace Game.Tests.scene;

public sealed class GameSummaryTests : IDisposable
{
    private readonly TestWorld _t;

    public GameSummaryTests()
    {
        EventCenter.Clear();
        _t = new TestWorld();
        GameScenes.Register(_t.World);
        _t.World.LoadSceneNow(GameScenes.DefaultScene);
    }

    public void Dispose()
    {
        _t.Dispose();
        EventCenter.Clear();
    }

    /// <summary>
    /// Builds a new RunSummary for each call, so the second report holds nothing of the first. The
    /// callback rethrows, which turns an error in a summary section into a test failure.
    /// </summary>
    private JsonObject Collect()
    {
        var summary = new RunSummary();
        GameSummary.Register(_t.World, summary);
        summary.Collect(e => throw e);
        return JsonNode.Parse(summary.ToJson())!.AsObject();
    }

    private static float[] Floats(JsonNode? node) => node!.AsArray().Select(v => v!.GetValue<float>()).ToArray();

    [Fact]
    public void The_summary_reports_the_mode_the_pose_the_bag_and_the_shop_of_the_running_scene()
    {
        _t.StepSeconds(1.0);
        var land = Collect();
        Assert.Equal("Harbor", land["scene"]!.GetValue<string>());
        Assert.Equal("land", land["mode"]!.GetValue<string>());
        var p = Floats(land["player"]!["position"]);
        // Only X and Z are compared on land; the height is left out.
        Assert.Equal(-1.748f, p[0], 3);
        Assert.Equal(4.426f, p[2], 3);
        // A level character reads 0, never a negative zero.
        Assert.Equal("[0,0,0]", land["player"]!["euler"]!.ToJsonString());
        Assert.Equal(0f, land["bag"]!["count"]!.GetValue<float>());
        Assert.Equal(100, land["bag"]!["capacity"]!.GetValue<int>());
        Assert.False(land["shopOpen"]!.GetValue<bool>());

        EventCenter.Broadcast(EventDefine.CathfishGameNow);
        BuildController.Instance.OpenShop();
        // A single frame after the switch, the position is compared exactly, so the character must
        // still be at its water pose.
        _t.Step();
        var water = Collect();
        Assert.Equal("water", water["mode"]!.GetValue<string>());
        Assert.Equal(new[] { -1.241231f, 3.41f, -5.547f }, Floats(water["player"]!["position"]));
        var e = Floats(water["player"]!["euler"]);
        Assert.Equal(71.12f, e[0], 2);
        Assert.Equal(230.899f, e[1], 2);
        Assert.Equal(142.441f, e[2], 2);
        Assert.True(water["shopOpen"]!.GetValue<bool>());
    }
}
