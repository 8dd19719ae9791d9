/*
 * Turns a building kind name into a set of simple coloured shapes under a caller's transform.
 * Build creates a named group, passes its transform to the one private method the name selects,
 * and returns the group. Those methods keep no state and place everything in local units through
 * the helpers imported from SceneArt, so moving or turning the returned root carries the whole
 * building. Part returns the object it makes, which lets Solid be applied to the main body alone.
 * Sizes and offsets are hand-set and depend on each other, so resizing a wall or tower means
 * moving whatever is attached to it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using static SceneArt;

/// <summary>
/// The low-poly buildings that unlock groups raise, each built around its foot at the local origin and
/// facing −z (toward the land camera): a well, a home, a boathouse, a market stall, a lighthouse and a
/// windmill garden. Every building carries a soft shadow and a solid box over its main body; the meshes
/// are plain objects without per-frame work.
/// </summary>
public static class HarborBuildings
{
    /// <summary>Building kinds the layout file may name.</summary>
    public static readonly IReadOnlyList<string> Kinds = new[] { "well", "home", "boathouse", "market", "lighthouse", "windmill" };

    /// <summary>
    /// These add to the shared Palette, and several serve more than one building: changing Red, for
    /// example, recolours the flower box, the boat, the awning, some fruit and the lighthouse.
    /// </summary>
    private static readonly Color Stone = Color.FromHex(0xC9CED6);
    private static readonly Color StoneDark = Color.FromHex(0x9AA3AE);
    private static readonly Color Blue = Color.FromHex(0x4F8FE0);
    private static readonly Color Teal = Color.FromHex(0x39B8A8);
    private static readonly Color Red = Color.FromHex(0xE8574A);
    private static readonly Color Cream = Color.FromHex(0xFFF0C8);
    private static readonly Color Glass = Color.FromHex(0xBFEFFF);

    /// <summary>Builds the building of <paramref name="kind"/> under <paramref name="parent"/>; returns its root.</summary>
    public static SceneObject Build(World world, string kind, Transform parent)
    {
        var root = Group(world, "Building_" + kind, parent, Vector3.Zero);
        var t = root.Transform;
        // The cases must stay in step with Kinds, since a name listed there without a case here
        // throws. Matching is exact and case-sensitive, so "Well" or null ends in the default
        // branch.
        switch (kind)
        {
            case "well": Well(world, t); break;
            case "home": Home(world, t); break;
            case "boathouse": Boathouse(world, t); break;
            case "market": Market(world, t); break;
            case "lighthouse": Lighthouse(world, t); break;
            case "windmill": Windmill(world, t); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown building kind.");
        }
        return root;
    }

    private static void Well(World world, Transform t)
    {
        // A little smaller than the others: it stands close beside the start of the path.
        t = Group(world, "WellBody", t, Vector3.Zero).Transform;
        // The scale sits on the inner group, leaving the returned root's own scale alone. Because
        // t now points at that group, every part below shrinks with it: the 1.5 wide ring comes
        // out 1.2 wide.
        t.LocalScale = new Vector3(0.8f);
        Shadow(world, t, Vector3.Zero, 2.4f);
        Solid(Part(world, "WellRing", t, Post, Stone, new Vector3(0f, 0.4f, 0f), null, new Vector3(1.5f, 0.8f, 1.5f)));
        Part(world, "WellWater", t, Disc, Palette.Sea, new Vector3(0f, 0.78f, 0f), null, new Vector3(1.2f, 0.3f, 1.2f));
        Part(world, "PostL", t, Cube, Palette.WoodDark, new Vector3(-0.65f, 1.3f, 0f), null, new Vector3(0.14f, 1.8f, 0.14f));
        Part(world, "PostR", t, Cube, Palette.WoodDark, new Vector3(0.65f, 1.3f, 0f), null, new Vector3(0.14f, 1.8f, 0.14f));
        Part(world, "Roof", t, Cone, Palette.Roof, new Vector3(0f, 2.35f, 0f), new Vector3(0f, 45f, 0f), new Vector3(2.2f, 0.8f, 2.2f));
        Part(world, "Bucket", t, Post, Palette.Wood, new Vector3(0f, 1.35f, 0f), null, new Vector3(0.32f, 0.3f, 0.32f));
        Part(world, "Rope", t, Cube, Palette.Wall, new Vector3(0f, 1.8f, 0f), null, new Vector3(0.04f, 0.6f, 0.04f));
        Part(world, "Beam", t, Cube, Palette.Wood, new Vector3(0f, 2.1f, 0f), null, new Vector3(1.4f, 0.1f, 0.1f));
    }

    private static void Home(World world, Transform t)
    {
        Shadow(world, t, Vector3.Zero, 4.6f);
        Solid(Part(world, "HomeWalls", t, Cube, Cream, new Vector3(0f, 1.2f, 0f), null, new Vector3(3.2f, 2.4f, 2.8f)));
        Part(world, "HomeRoof", t, Cone, Blue, new Vector3(0f, 3.15f, 0f), new Vector3(0f, 45f, 0f), new Vector3(5f, 1.6f, 5f));
        Part(world, "Chimney", t, Cube, StoneDark, new Vector3(0.9f, 3.6f, 0.5f), null, new Vector3(0.4f, 1.1f, 0.4f));
        // The walls are 2.8 deep, so their front face lies at z = -1.4. Centring the door and
        // windows at -1.41 lets them stand slightly proud of it instead of sharing its plane and
        // flickering; a change of wall depth must move them too.
        Part(world, "Door", t, Cube, Palette.WoodDark, new Vector3(0f, 0.7f, -1.41f), null, new Vector3(0.8f, 1.4f, 0.05f));
        Part(world, "WindowL", t, Cube, Glass, new Vector3(-1.0f, 1.45f, -1.41f), null, new Vector3(0.6f, 0.6f, 0.05f));
        Part(world, "WindowR", t, Cube, Glass, new Vector3(1.0f, 1.45f, -1.41f), null, new Vector3(0.6f, 0.6f, 0.05f));
        Part(world, "Step", t, Cube, Stone, new Vector3(0f, 0.08f, -1.7f), null, new Vector3(1.2f, 0.16f, 0.5f));
        Part(world, "FlowerBox", t, Cube, Red, new Vector3(-1.0f, 1.05f, -1.5f), null, new Vector3(0.7f, 0.16f, 0.2f));
    }

    private static void Boathouse(World world, Transform t)
    {
        Shadow(world, t, Vector3.Zero, 4.4f);
        Solid(Part(world, "ShedWalls", t, Cube, Teal, new Vector3(0f, 1.1f, 0.2f), null, new Vector3(3.4f, 2.2f, 2.6f)));
        // The two slabs tilt in opposite directions so their inner ends rise and meet at the
        // ridge. Half of 2.1 at 28° reaches about 0.93 sideways, so from x = -0.9 the left slab
        // ends just past the centre line, and its outer end overhangs the wall at -1.7.
        Part(world, "ShedRoofL", t, Cube, Palette.Wall, new Vector3(-0.9f, 2.55f, 0.2f), new Vector3(0f, 0f, 28f), new Vector3(2.1f, 0.16f, 3f));
        Part(world, "ShedRoofR", t, Cube, Palette.Wall, new Vector3(0.9f, 2.55f, 0.2f), new Vector3(0f, 0f, -28f), new Vector3(2.1f, 0.16f, 3f));
        Part(world, "BoatDoor", t, Cube, Palette.WoodDark, new Vector3(0f, 0.85f, -1.11f), null, new Vector3(1.8f, 1.7f, 0.05f));
        // Grouping the hull and seat lets the boat be moved as one. At x = 2.3 the 0.9 wide hull
        // starts at 1.85, clear of the shed wall at 1.7, and the height of 0.25 is half the
        // hull's, so it rests on the ground.
        var boat = Group(world, "Boat", t, new Vector3(2.3f, 0.25f, -0.6f));
        Part(world, "Hull", boat.Transform, Ball, Red, Vector3.Zero, null, new Vector3(0.9f, 0.5f, 2.2f));
        Part(world, "Seat", boat.Transform, Cube, Palette.Wood, new Vector3(0f, 0.18f, 0f), null, new Vector3(0.7f, 0.06f, 0.25f));
        Part(world, "Oar", t, Cube, Palette.Wood, new Vector3(-2.1f, 0.9f, -0.9f), new Vector3(0f, 0f, 12f), new Vector3(0.1f, 1.8f, 0.1f));
        Part(world, "Barrel", t, Post, Palette.Wood, new Vector3(-2.0f, 0.4f, 0.6f), null, new Vector3(0.6f, 0.8f, 0.6f));
    }

    private static void Market(World world, Transform t)
    {
        Shadow(world, t, Vector3.Zero, 4.0f);
        Solid(Part(world, "StallCounter", t, Cube, Palette.Wood, new Vector3(0f, 0.5f, -0.2f), null, new Vector3(2.8f, 1f, 1f)));
        Part(world, "StallBack", t, Cube, Palette.WoodDark, new Vector3(0f, 1.2f, 0.6f), null, new Vector3(2.8f, 2.4f, 0.2f));
        // Four strips, each 0.7 wide and 0.7 apart, are centred from -1.05 to 1.05, so they join
        // without gaps and span -1.4 to 1.4, the width of the counter.
        for (int i = 0; i < 4; i++)
        {
            Part(world, "Awning" + i, t, Cube, i % 2 == 0 ? Red : Palette.Wall, new Vector3(-1.05f + i * 0.7f, 2.5f, -0.1f), new Vector3(-18f, 0f, 0f), new Vector3(0.7f, 0.08f, 1.9f));
        }
        Part(world, "PoleL", t, Cube, Palette.WoodDark, new Vector3(-1.35f, 1.2f, -0.9f), null, new Vector3(0.1f, 2.4f, 0.1f));
        Part(world, "PoleR", t, Cube, Palette.WoodDark, new Vector3(1.35f, 1.2f, -0.9f), null, new Vector3(0.1f, 2.4f, 0.1f));
        Color[] fruit = { Palette.Gold, Red, Palette.Leaf, Palette.Fish };
        for (int i = 0; i < 8; i++)
        {
            // Colours repeat every four pieces while depth alternates between two rows. Piece 5,
            // for example, is Red at x = 0.45 in the back row, z = -0.15.
            Part(world, "Fruit" + i, t, Ball, fruit[i % fruit.Length], new Vector3(-1.1f + i * 0.31f, 1.1f, -0.35f + (i % 2) * 0.2f), null, new Vector3(0.28f));
        }
        Part(world, "Crate", t, Cube, Palette.Wood, new Vector3(1.8f, 0.3f, -0.5f), new Vector3(0f, 20f, 0f), new Vector3(0.6f));
    }

    private static void Lighthouse(World world, Transform t)
    {
        Shadow(world, t, Vector3.Zero, 3.6f);
        Part(world, "Base", t, Post, StoneDark, new Vector3(0f, 0.3f, 0f), null, new Vector3(2.4f, 0.6f, 2.4f));
        Color[] bands = { Palette.Wall, Red, Palette.Wall, Red };
        for (int i = 0; i < bands.Length; i++)
        {
            // Each band is 0.16 narrower than the one below, giving widths 1.7, 1.54, 1.38 and
            // 1.22. The centres rise by the band height of 1.1, so the bands stack without gaps up
            // to 4.95, where the gallery sits; adding a band means raising the gallery, lamp and
            // cap.
            float w = 1.7f - i * 0.16f;
            var band = Part(world, "Band" + i, t, Post, bands[i], new Vector3(0f, 1.1f + i * 1.1f, 0f), null, new Vector3(w, 1.1f, w));
            // Only the lowest band is made solid; the wider base and the upper bands are visual.
            if (i == 0) Solid(band);
        }
        Part(world, "Gallery", t, Post, Palette.WoodDark, new Vector3(0f, 5.0f, 0f), null, new Vector3(1.7f, 0.14f, 1.7f));
        Part(world, "Lamp", t, Post, Palette.Arrow, new Vector3(0f, 5.45f, 0f), null, new Vector3(0.9f, 0.8f, 0.9f));
        Part(world, "Cap", t, Cone, Red, new Vector3(0f, 6.2f, 0f), null, new Vector3(1.2f, 0.8f, 1.2f));
        Part(world, "Door", t, Cube, Palette.WoodDark, new Vector3(0f, 0.95f, -0.8f), null, new Vector3(0.5f, 0.9f, 0.05f));
    }

    private static void Windmill(World world, Transform t)
    {
        Shadow(world, t, Vector3.Zero, 4.4f);
        Solid(Part(world, "MillTower", t, Post, Cream, new Vector3(0f, 1.5f, 0.4f), null, new Vector3(1.9f, 3f, 1.9f)));
        Part(world, "MillCap", t, Cone, Palette.Roof, new Vector3(0f, 3.5f, 0.4f), null, new Vector3(2.2f, 1.1f, 2.2f));
        // The tower's front is at z = 0.4 - 0.95 = -0.55, so -0.62 keeps the thin sails just in
        // front of it.
        var hub = Group(world, "Sails", t, new Vector3(0f, 3.0f, -0.62f));
        hub.Transform.LocalEulerAngles = new Vector3(0f, 0f, 20f);
        Part(world, "Hub", hub.Transform, Ball, Palette.WoodDark, Vector3.Zero, null, new Vector3(0.35f));
        for (int i = 0; i < 4; i++)
        {
            var arm = Group(world, "Sail" + i, hub.Transform, Vector3.Zero);
            // Each arm turns a quarter further about the hub, on top of the hub's own 20°, giving
            // 20°, 110°, 200° and 290°. The spar and cloth are placed in the arm's space, so one
            // set of offsets serves all four and each cloth lies on the same side of its spar.
            arm.Transform.LocalEulerAngles = new Vector3(0f, 0f, i * 90f);
            Part(world, "Spar", arm.Transform, Cube, Palette.WoodDark, new Vector3(0f, 1.05f, 0f), null, new Vector3(0.1f, 2.1f, 0.06f));
            Part(world, "Cloth", arm.Transform, Cube, Palette.Wall, new Vector3(0.22f, 1.2f, 0f), null, new Vector3(0.38f, 1.6f, 0.03f));
        }
        Part(world, "MillDoor", t, Cube, Palette.WoodDark, new Vector3(0f, 0.55f, -0.52f), null, new Vector3(0.55f, 1.1f, 0.05f));
        // The garden in front: beds of vegetables and a little fence.
        for (int i = 0; i < 3; i++)
        {
            var bed = Part(world, "Bed" + i, t, Cube, Palette.Cliff, new Vector3(-1.9f, 0.1f, -0.9f + i * 0.9f), null, new Vector3(1.3f, 0.2f, 0.6f));
            for (int k = 0; k < 3; k++)
            {
                // Sprouts are children of the bed, so its scale of (1.3, 0.2, 0.6) multiplies
                // their numbers. A height of 1.2 becomes 0.24, and the 0.3 spacing becomes 0.39.
                // Resizing the bed therefore reshapes its sprouts.
                Part(world, "Sprout", bed.Transform, Ball, k % 2 == 0 ? Palette.Leaf : Palette.GrassDark, new Vector3(-0.3f + k * 0.3f, 1.2f, 0f), null, new Vector3(0.22f, 1.2f, 0.4f));
            }
        }
        Part(world, "Pumpkin", t, Ball, Palette.Fish, new Vector3(1.6f, 0.22f, -0.8f), null, new Vector3(0.5f, 0.42f, 0.5f));
    }
}
