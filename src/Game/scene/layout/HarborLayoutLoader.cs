/*
 * Turns layout JSON into a HarborLayout, or stops at the first broken rule with an exception
 * naming the entry and field. Load reads the text and passes it to Parse, which opens the document
 * and runs a Reader over its root. Reader.Read goes in stages: the groups one by one, rules across
 * groups, the single zones, the landing spot, the fish, and last the clearance round the land
 * start pose. The typed helpers below it build on Field, so a missing value fails there before its
 * type is looked at. Several limits come from the character controller, WaterScene and
 * HarborBuildings, so changing those can make a layout file fail here.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

/// <summary>
/// Reads the harbour layout file (JSON) and checks it before anything is built: every field present
/// and of the right shape, unique group names that do not clash with the game's own saved keys,
/// positive prices and sizes, known building kinds, exactly one first pad, no zone or pad over the
/// character's land start pose and a landing spot clear of his water pose. The first problem found is thrown as a <see cref="HarborLayoutException"/>.
/// </summary>
public static class HarborLayoutLoader
{
    /// <summary>Saved keys the game itself uses; a group root named like one would share its value.</summary>
    public static readonly IReadOnlySet<string> ReservedKeys = new HashSet<string>(StringComparer.Ordinal)
    {
        "CoinCount", "FishCount", "FirstGet10Coin", "FirstWater", "FirstGold", "ShopNum", "NetMaxLevel",
        "NetWang", "PlayerDamage", "PlayerNetLevel", "PlayerBag", "PlayerHomeLevel", "VibratorEnable",
        "WoodToCoin_currentNeedWood", "WoodToCoin_needWood", "WoodToCoin_upLevel",
    };

    /// <summary>How far (world units) every zone and pad keeps from the land start pose: the character's width and a step.</summary>
    public const float StartClearance = 0.8f;

    /// <summary>Reads and checks the layout at <paramref name="path"/>.</summary>
    public static HarborLayout Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Line endings in the system's message become spaces because the exception promises a
            // one-line message. Only I/O and access errors are wrapped; other exceptions pass
            // through unchanged.
            throw new HarborLayoutException(path, "file", "-", $"cannot be read ({e.Message.ReplaceLineEndings(" ")})", e);
        }
        return Parse(text, path);
    }

    /// <summary>Parses and checks layout JSON; <paramref name="source"/> names the file in messages.</summary>
    public static HarborLayout Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted, so the file can be annotated by hand;
            // other departures from JSON still fail.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1, col = (e.BytePositionInLine ?? 0) + 1;
            throw new HarborLayoutException(source, "file", "-", $"not valid JSON at line {line}, position {col}", e);
        }
        using (doc)
        {
            // Elements are only valid while the document is open. Read copies everything into
            // strings, numbers and records before it returns, so the layout outlives the document.
            return new Reader(source).Read(doc.RootElement);
        }
    }

    private sealed class Reader(string source)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw Fail(...)". That
        /// works inside a switch expression and lets the compiler see that the path ends.
        /// </summary>
        private HarborLayoutException Fail(string entry, string field, string problem) => new(source, entry, field, problem);

        public HarborLayout Read(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object) throw Fail("file", "-", "the layout must be a JSON object");

            var groupsArray = Array(root, "layout", "groups");
            var groups = new List<UnlockGroupLayout>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            int firstPads = 0;
            int i = 0;
            foreach (var g in groupsArray.EnumerateArray())
            {
                // Until the name has been read, messages can only give the index, as in groups[2];
                // afterwards the entry becomes groups[2] "Home".
                string entry = $"groups[{i}]";
                if (g.ValueKind != JsonValueKind.Object) throw Fail(entry, "-", "must be an object");
                string name = String(g, entry, "name");
                entry = $"groups[{i}] \"{name}\"";
                if (ReservedKeys.Contains(name)) throw Fail(entry, "name", "is one of the game's own saved keys; each group name is a saved key of its own");
                // Add returns false for a name already in the set. The comparison is ordinal, so
                // "Home" and "home" count as different names.
                if (!names.Add(name)) throw Fail(entry, "name", "is used by an earlier group; each group name is a saved key and must be unique");
                string padText = String(g, entry, "pad");
                PadKind pad = padText switch
                {
                    "first" => PadKind.First,
                    "coin" => PadKind.Coin,
                    _ => throw Fail(entry, "pad", $"must be \"first\" or \"coin\", not \"{padText}\""),
                };
                // Only counted here; the total can be judged once the whole list has been read.
                if (pad == PadKind.First) firstPads++;
                int price = Int(g, entry, "price");
                if (price < 1) throw Fail(entry, "price", $"must be at least 1, not {price}");
                var zone = Zone(g, entry);
                string building = String(g, entry, "building");
                if (!HarborBuildings.Kinds.Contains(building))
                {
                    throw Fail(entry, "building", $"\"{building}\" is not a known building ({string.Join(", ", HarborBuildings.Kinds)})");
                }
                var site = Vec2(g, entry, "site");
                // Yaw and scale are optional: leaving them out gives 0 and 1. Writing null is not
                // the same as leaving them out, because Number goes through Field, which reports
                // null as missing.
                float yaw = g.TryGetProperty("yaw", out _) ? Number(g, entry, "yaw") : 0f;
                float scale = g.TryGetProperty("scale", out _) ? Number(g, entry, "scale") : 1f;
                if (!(scale > 0f)) throw Fail(entry, "scale", $"must be above 0, not {scale.ToString(CultureInfo.InvariantCulture)}");
                groups.Add(new UnlockGroupLayout(name, pad, price, zone, building, site, yaw, scale));
                i++;
            }
            if (groups.Count == 0) throw Fail("layout", "groups", "needs at least one group");
            if (firstPads != 1) throw Fail("layout", "groups", $"needs exactly one group with \"pad\": \"first\", found {firstPads}");
            // Needs a second pass with the full set of names, since the clashing group may come
            // later in the list. For example, "Home" followed by "Home__" fails, because "Home__"
            // is already the flag key of "Home".
            foreach (var g in groups)
            {
                if (names.Contains(g.Name + "__")) throw Fail($"group \"{g.Name}__\"", "name", $"is the unlock flag key of group \"{g.Name}\"");
            }

            var fishPad = Zone(Object(root, "layout", "fishPad"), "fishPad");
            var shopObj = Object(root, "layout", "shop");
            var shop = new ShopLayout(Vec2(shopObj, "shop", "site"), Zone(Object(shopObj, "shop", "zone"), "shop.zone"));
            var upgrade = Zone(Object(root, "layout", "upgradeSpot"), "upgradeSpot");
            var gift = Zone(Object(root, "layout", "coinGift"), "coinGift");
            var edge = Zone(Object(root, "layout", "waterEdge"), "waterEdge");
            var landingObj = Object(root, "layout", "landing");
            var landing = new WaterZone(Vec3(landingObj, "landing", "position"), PositiveVec3(landingObj, "landing", "size"));

            var waterPose = JoyStickDemoCharacterController.WaterPosition;
            // Per axis, the distance from the water pose to the face of the landing box, negative
            // when the pose is within the box's extent. With a size of 2 and a centre 1.5 away,
            // the offset is 1.5 - 1 = 0.5.
            var offset = Vector3.Abs(waterPose - landing.Position) - landing.Size * 0.5f;
            // The landing spot is refused only when all three axes are closer than the clearance;
            // a gap of 0.8 or more on a single axis is enough to accept it.
            if (offset.X < StartClearance && offset.Y < StartClearance && offset.Z < StartClearance)
            {
                throw Fail("landing", "position", "reaches the character's water pose; he would be sent back to land as soon as he dives");
            }

            var fish = new List<FishPlacement>();
            int f = 0;
            foreach (var item in Array(root, "layout", "fish").EnumerateArray())
            {
                string entry = $"fish[{f}]";
                if (item.ValueKind != JsonValueKind.Object) throw Fail(entry, "-", "must be an object");
                var p = Vec3(item, entry, "position");
                if (p.Y >= WaterScene.LandTriggerBottom)
                {
                    throw Fail(entry, "position", $"is too high: y must be below {WaterScene.LandTriggerBottom.ToString(CultureInfo.InvariantCulture)}, under the volume that turns rising fish down");
                }
                // Fish must start more than 1 unit inside either wall. If the left wall were at x
                // = -10, a fish at -9 would be refused and one at -8.9 accepted.
                if (p.X <= WaterScene.LeftWallX + 1f || p.X >= WaterScene.RightWallX - 1f)
                {
                    throw Fail(entry, "position", "lies at or beyond the side walls that wrap the fish");
                }
                bool right = false;
                // Optional, false when left out. A null here is refused as well, since only true
                // and false pass the kind test.
                if (item.TryGetProperty("facesRight", out var facing))
                {
                    if (facing.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(entry, "facesRight", "must be true or false");
                    right = facing.GetBoolean();
                }
                fish.Add(new FishPlacement(p, right));
                f++;
            }
            if (fish.Count == 0) throw Fail("layout", "fish", "needs at least one fish");

            // Ground points keep world z in the vector's Y, matching the (x, z) order of zone
            // centres, so the pose's height is dropped.
            var start = new Vector2(JoyStickDemoCharacterController.LandPosition.X, JoyStickDemoCharacterController.LandPosition.Z);
            // Covers includes its edge: a zone 2 wide and 2 deep is refused when the start pose is
            // within 1 + 0.8 = 1.8 of its centre on both axes. Landing is not passed through here
            // because it is a water volume, checked against the water pose above.
            void Clear(string entry, GroundZone z)
            {
                if (z.Covers(start, StartClearance)) throw Fail(entry, "at", "covers the character's land start pose; keep it clear so no zone acts when land mode begins");
            }
            foreach (var g in groups) Clear($"group \"{g.Name}\"", g.Zone);
            Clear("fishPad", fishPad);
            Clear("shop.zone", shop.Zone);
            Clear("upgradeSpot", upgrade);
            Clear("coinGift", gift);
            Clear("waterEdge", edge);

            return new HarborLayout(source, groups, fishPad, shop, upgrade, gift, edge, landing, fish);
        }

        private GroundZone Zone(JsonElement obj, string entry)
        {
            var at = Vec2(obj, entry, "at");
            var size = Vec2(obj, entry, "size");
            if (!(size.X > 0f && size.Y > 0f)) throw Fail(entry, "size", "needs a width and a depth above 0");
            return new GroundZone(at, size);
        }

        private JsonElement Field(JsonElement obj, string entry, string field)
        {
            // TryGetProperty throws InvalidOperationException on anything but an object, so the
            // kind is tested first to keep the failure a layout error.
            if (obj.ValueKind != JsonValueKind.Object) throw Fail(entry, field, "the entry must be an object");
            if (!obj.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null) throw Fail(entry, field, "is missing");
            return v;
        }

        private JsonElement Object(JsonElement obj, string entry, string field)
        {
            var v = Field(obj, entry, field);
            if (v.ValueKind != JsonValueKind.Object) throw Fail(entry, field, "must be an object");
            return v;
        }

        private JsonElement Array(JsonElement obj, string entry, string field)
        {
            var v = Field(obj, entry, field);
            if (v.ValueKind != JsonValueKind.Array) throw Fail(entry, field, "must be a list");
            return v;
        }

        private string String(JsonElement obj, string entry, string field)
        {
            var v = Field(obj, entry, field);
            // Text of spaces alone is refused, but accepted text is returned untrimmed, so
            // surrounding spaces become part of a group name or building kind.
            if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) throw Fail(entry, field, "must be a non-empty text");
            return v.GetString()!;
        }

        private int Int(JsonElement obj, string entry, string field)
        {
            var v = Field(obj, entry, field);
            // The kind test must come first, because TryGetInt32 throws on a non-number. Fractions
            // such as 2.5 and values outside the int range give the same message.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n)) throw Fail(entry, field, "must be a whole number");
            return n;
        }

        private float Number(JsonElement obj, string entry, string field) => ToFloat(Field(obj, entry, field), entry, field);

        private float ToFloat(JsonElement v, string entry, string field)
        {
            // The finite test catches numbers too large for a float, such as 1e40, which can parse
            // as infinity. Later range checks can therefore rely on ordinary values.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float n) || !float.IsFinite(n)) throw Fail(entry, field, "must be a finite number");
            return n;
        }

        private float[] Numbers(JsonElement obj, string entry, string field, int count)
        {
            var v = Field(obj, entry, field);
            // The length must match exactly, so a three-number position given where a ground point
            // is expected is refused, not cut short.
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) throw Fail(entry, field, $"must be a list of {count} numbers");
            var result = new float[count];
            int k = 0;
            foreach (var item in v.EnumerateArray()) result[k++] = ToFloat(item, entry, field);
            return result;
        }

        private Vector2 Vec2(JsonElement obj, string entry, string field)
        {
            var n = Numbers(obj, entry, field, 2);
            return new Vector2(n[0], n[1]);
        }

        private Vector3 Vec3(JsonElement obj, string entry, string field)
        {
            var n = Numbers(obj, entry, field, 3);
            return new Vector3(n[0], n[1], n[2]);
        }

        /// <summary>
        /// Shape errors are reported by Vec3 first; this adds only the sign rule, under which a
        /// single zero or negative side fails the whole size.
        /// </summary>
        private Vector3 PositiveVec3(JsonElement obj, string entry, string field)
        {
            var v = Vec3(obj, entry, field);
            if (!(v.X > 0f && v.Y > 0f && v.Z > 0f)) throw Fail(entry, field, "needs three sizes above 0");
            return v;
        }
    }
}
