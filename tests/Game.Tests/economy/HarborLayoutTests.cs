/*
 * Checks the layout loader, the shipped layout and the scene built from a layout. The fault cases
 * each change one thing in the rig's fixture JSON, parse it and compare the exception's entry and
 * field with the expected ones. Two tests read the shipped layout, one for its prices and counts
 * and one for what the camera sees during its flights. The last test builds a rig and compares the
 * placed objects with the numbers in the fixture.
 */
using System.Text.Json.Nodes;

namespace Game.Tests.economy;

/// <summary>The layout file's loader: the shipped file, and one clear message per malformed or inconsistent entry.</summary>
public sealed class HarborLayoutTests
{
    [Fact]
    public void The_shipped_layout_has_a_first_pad_at_10_five_distinct_100_coin_buildings_and_about_30_fish()
    {
        var layout = HarborLayout.Shipped;
        var first = Assert.Single(layout.Groups, g => g.Pad == PadKind.First);
        Assert.Equal(10, first.Price);
        var coin = layout.Groups.Where(g => g.Pad == PadKind.Coin).ToList();
        Assert.True(coin.Count >= 5);
        Assert.All(coin, g => Assert.Equal(100, g.Price));
        // Equal counts before and after Distinct mean that no two coin groups share a building.
        Assert.Equal(coin.Count, coin.Select(g => g.Building).Distinct().Count());
        Assert.InRange(layout.Fish.Count, 25, 40);
    }

    [Fact]
    public void The_shop_and_the_fish_pad_stand_where_the_shop_flight_looks_and_the_pads_where_the_first_coins_flight_looks()
    {
        var layout = HarborLayout.Shipped;
        // The land camera's view: 36 degrees down, 56 degrees of vertical field, portrait 750 x 1334.
        static bool Sees(System.Numerics.Vector3 eye, System.Numerics.Vector2 at)
        {
            var p = new System.Numerics.Vector3(at.X, LandScene.GroundTop, at.Y) - eye;
            float pitch = 36f * MathF.PI / 180f;
            var forward = new System.Numerics.Vector3(0f, -MathF.Sin(pitch), MathF.Cos(pitch));
            var up = new System.Numerics.Vector3(0f, MathF.Cos(pitch), MathF.Sin(pitch));
            float depth = System.Numerics.Vector3.Dot(p, forward);
            // Half of the 56 degree field is 28 degrees, so the half height is about 0.532 per
            // unit of depth and the half width 0.532 * 750 / 1334, about 0.299.
            float halfH = MathF.Tan(28f * MathF.PI / 180f);
            float halfW = halfH * 750f / 1334f;
            // The depth has to be positive, as a point behind the eye could otherwise pass the two
            // ratio checks. The factor 0.9 keeps a margin of a tenth at each edge.
            return depth > 0f && MathF.Abs(System.Numerics.Vector3.Dot(p, up) / depth) < halfH * 0.9f && MathF.Abs(p.X / depth) < halfW * 0.9f;
        }
        var shopEye = new System.Numerics.Vector3(-1.73f, 14.8f, 2.84f);
        var firstCoinsEye = new System.Numerics.Vector3(-1.73f, 13.28f, -4.19f);
        Assert.True(Sees(shopEye, layout.Shop.Site));
        Assert.True(Sees(shopEye, layout.Shop.Zone.At));
        Assert.True(Sees(shopEye, layout.FishPad.At));
        Assert.All(layout.Groups, g => Assert.True(Sees(firstCoinsEye, g.Zone.At), g.Name));
    }

    /// <summary>
    /// The JSON is parsed anew for each call, so one case's change cannot leak into the next.
    /// </summary>
    private static string Fixture(Action<JsonNode> change)
    {
        var node = JsonNode.Parse(HarborRig.FixtureJson)!;
        change(node);
        return node.ToJsonString();
    }

    /// <summary>
    /// Each row holds a description, the JSON, the expected entry and the expected field. A fault
    /// inside a list entry is named by index, with the group's name if it has one; a duplicate name
    /// is blamed on the later group, here groups[2]. Faults of the whole, such as two first pads,
    /// name "layout", and text that is not JSON has "-" as its field. Group names double as store
    /// keys, so a group called CoinCount would share its key with the coin stock.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        { "group without a price", Fixture(n => n["groups"]![1]!.AsObject().Remove("price")), "groups[1] \"Home\"", "price" },
        { "duplicate group name", Fixture(n => n["groups"]![2]!["name"] = "Home"), "groups[2] \"Home\"", "name" },
        { "group named like a saved key", Fixture(n => n["groups"]![1]!["name"] = "CoinCount"), "groups[1] \"CoinCount\"", "name" },
        { "zone with no size", Fixture(n => n["fishPad"]!["size"] = new JsonArray(0, 1.4)), "fishPad", "size" },
        { "zone size missing", Fixture(n => n["upgradeSpot"]!.AsObject().Remove("size")), "upgradeSpot", "size" },
        { "zero price", Fixture(n => n["groups"]![0]!["price"] = 0), "groups[0] \"First\"", "price" },
        { "building scale of zero", Fixture(n => n["groups"]![2]!["scale"] = 0), "groups[2] \"Mill\"", "scale" },
        { "unknown building", Fixture(n => n["groups"]![2]!["building"] = "castle"), "groups[2] \"Mill\"", "building" },
        { "position of two numbers where three are needed", Fixture(n => n["landing"]!["position"] = new JsonArray(1, 2)), "landing", "position" },
        { "two first pads", Fixture(n => n["groups"]![1]!["pad"] = "first"), "layout", "groups" },
        { "pad kind unknown", Fixture(n => n["groups"]![1]!["pad"] = "gold"), "groups[1] \"Home\"", "pad" },
        { "fish above the sea", Fixture(n => n["fish"]![1]!["position"] = new JsonArray(0, 8, -5.5)), "fish[1]", "position" },
        { "fish beyond a side wall", Fixture(n => n["fish"]![0]!["position"] = new JsonArray(20, -2, -5.5)), "fish[0]", "position" },
        { "fish facing given as text", Fixture(n => n["fish"]![0]!["facesRight"] = "yes"), "fish[0]", "facesRight" },
        { "no fish list", Fixture(n => n.AsObject().Remove("fish")), "layout", "fish" },
        { "a pad over the start pose", Fixture(n => n["groups"]![2]!["at"] = new JsonArray(-1.5, 4.6)), "group \"Mill\"", "at" },
        { "a landing spot over the water pose", Fixture(n => n["landing"]!["position"] = new JsonArray(-1.3, 3.6, -5.5)), "landing", "position" },
        { "text where a number belongs", Fixture(n => n["shop"]!["site"] = new JsonArray("a", 2)), "shop", "site" },
        { "not JSON", "{ \"groups\": [ ", "file", "-" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_malformed_or_inconsistent_layout_is_refused_with_one_line_naming_the_file_the_entry_and_the_field(string fault, string json, string entry, string field)
    {
        var e = Assert.Throws<HarborLayoutException>(() => HarborLayoutLoader.Parse(json, "/data/bad-layout.json"));
        // Entry and Field are compared in full, while the message only has to contain them, so its
        // wording may change as long as it stays on one line.
        Assert.Equal(entry, e.Entry);
        Assert.Equal(field, e.Field);
        Assert.Contains("/data/bad-layout.json", e.Message);
        Assert.Contains(entry, e.Message);
        Assert.Contains($"\"{field}\"", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // The description only labels the case in the test output; this line makes use of the
        // parameter.
        Assert.False(string.IsNullOrWhiteSpace(fault));
    }

    [Fact]
    public void A_missing_file_is_refused_with_its_path()
    {
        // Nothing creates this file, so Load has to fail on reading, before any JSON is parsed.
        string path = Path.Combine(Path.GetTempPath(), "no-such-harbor-layout.json");
        var e = Assert.Throws<HarborLayoutException>(() => HarborLayoutLoader.Load(path));
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void The_builder_places_what_the_layout_file_says()
    {
        using var rig = new HarborRig();
        Assert.Equal(new[] { "First", "Home", "Mill" }, rig.Harbor.Groups.Select(g => g.Root.Name));
        var mill = rig.Harbor["Mill"];
        // The building stands at the group's "site" of (6, 7), not at its pad's "at" of (4, 4).
        Assert.Equal(HarborWorld.OnGround(new System.Numerics.Vector2(6f, 7f)), mill.BuildParent.Transform.Position);
        Assert.Equal(30, mill.Pad.UnlockPrice);
        // The layout's scale sits on the child, not on BuildParent, whose own scale the raise
        // animates up to one.
        Assert.Equal(new System.Numerics.Vector3(0.9f), mill.BuildParent.Transform.GetChild(0).LocalScale);
        Assert.Equal(HarborWorld.OnGround(new System.Numerics.Vector2(-1.7f, 15f)), rig.Scene.Land.FishShop.Transform.Position);
        Assert.Equal(2, rig.Scene.Water.Fish.Length);
        // The fish have swum for one frame since they were placed.
        Assert.True(System.Numerics.Vector3.Distance(new System.Numerics.Vector3(2f, -4f, -5.5f), rig.Scene.Water.Fish[1].Transform.Position) < 0.2f);
    }
}
