/*
 * Covers how RunSummary gathers values and turns them into JSON. Fields reach it directly through
 * Set or from contributors, which run when Collect is called. Collect hands a contributor's
 * exception to the callback it was given.
 */
using System.Text.Json;
using Engine.Platform;

namespace Engine.Tests.Platform;

public class RunSummaryTests
{
    [Fact]
    public void Dotted_fields_nest_and_later_values_replace_earlier_ones()
    {
        var summary = new RunSummary();
        summary.Set("frames", 3);
        summary.Set("player.position", 1f, 2f, 3f);
        // Shares the parent "player" with the field before it, so the second Set must add to that
        // object, not replace it. Three floats become a JSON array.
        summary.Set("player.euler", 0f, 90f, 0f);
        summary.Set("frames", 120);
        summary.Set("unlocked", new[] { "A", "B" });

        using var doc = JsonDocument.Parse(summary.ToJson());
        var root = doc.RootElement;

        Assert.Equal(120, root.GetProperty("frames").GetInt32());
        Assert.Equal(new[] { 1f, 2f, 3f }, root.GetProperty("player").GetProperty("position").EnumerateArray().Select(e => e.GetSingle()));
        Assert.Equal(90f, root.GetProperty("player").GetProperty("euler")[1].GetSingle());
        Assert.Equal(new[] { "A", "B" }, root.GetProperty("unlocked").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(120, summary.Get("frames")!.GetValue<int>());
        // A missing leaf under an existing parent gives null instead of throwing.
        Assert.Null(summary.Get("player.missing"));
    }

    [Fact]
    public void A_failing_contributor_is_reported_and_the_others_still_run()
    {
        var summary = new RunSummary();
        var errors = new List<Exception>();
        // The failing contributor is registered first, so finding coins afterwards proves that
        // Collect went on past the exception.
        summary.AddContributor(_ => throw new InvalidOperationException("no player"));
        summary.AddContributor(s => s.Set("coins", 4));

        summary.Collect(errors.Add);

        Assert.Single(errors);
        Assert.Equal(4, summary.Get("coins")!.GetValue<int>());
    }
}
