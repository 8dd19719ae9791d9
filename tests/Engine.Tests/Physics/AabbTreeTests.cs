/*
 * Checks the bounding box tree against brute force. Random boxes are inserted, moved and removed
 * in the tree while a plain dictionary or list keeps the same boxes, and query results gathered by
 * a visitor are compared with a scan of that copy. Fixed seeds make each run repeat the same
 * operations.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class AabbTreeTests
{
    /// <summary>
    /// Gathers the user data of visited boxes. Found must be set before a query, and Visit returns
    /// true each time because the tests need the full set, not the first hit.
    /// </summary>
    private struct Collect : ITreeVisitor
    {
        public List<int> Found;

        public readonly bool Visit(int proxy, int userData)
        {
            Found.Add(userData);
            return true;
        }
    }

    /// <summary>
    /// The added 0.01 keeps each side above zero, so no box is flat.
    /// </summary>
    private static Bounds RandomBox(Random r, float spread, float maxSize)
    {
        var c = new Vector3((float)r.NextDouble(), (float)r.NextDouble(), (float)r.NextDouble()) * spread;
        var s = new Vector3((float)r.NextDouble(), (float)r.NextDouble(), (float)r.NextDouble()) * maxSize + new Vector3(0.01f);
        return Bounds.FromCenterSize(c, s);
    }

    [Fact]
    public void Queries_after_random_inserts_moves_and_removals_find_exactly_the_overlapping_boxes()
    {
        var r = new Random(7);
        var tree = new AabbTree();
        var live = new Dictionary<int, (int Proxy, Bounds Fat)>();
        int next = 0;
        for (int op = 0; op < 4000; op++)
        {
            int kind = r.Next(10);
            // Out of ten kinds, four insert, four move and two remove. Below ten live boxes an
            // insert is forced, so the other branches have a box to pick.
            if (kind < 4 || live.Count < 10)
            {
                var b = RandomBox(r, 100f, r.Next(20) == 0 ? 60f : 4f);
                live[next] = (tree.CreateProxy(b, next), b);
                next++;
            }
            else if (kind < 8)
            {
                int key = live.Keys.ElementAt(r.Next(live.Count));
                var tight = RandomBox(r, 100f, 4f);
                var fat = tight.Expanded(0.5f);
                var (proxy, _) = live[key];
                tree.MoveProxy(proxy, tight, fat);
                // The stored box is read back rather than assumed to equal the one passed in,
                // because queries are judged against what the tree holds; it must at least contain
                // the tight box.
                live[key] = (proxy, tree.FatBounds(proxy));
                Assert.True(live[key].Fat.Contains(tight.Min) && live[key].Fat.Contains(tight.Max));
            }
            else
            {
                int key = live.Keys.ElementAt(r.Next(live.Count));
                tree.DestroyProxy(live[key].Proxy);
                live.Remove(key);
            }

            if (op % 50 == 0)
            {
                var q = RandomBox(r, 100f, 15f);
                var v = new Collect { Found = new List<int>() };
                tree.Query(q, ref v);
                var expected = live.Where(kv => kv.Value.Fat.Intersects(q)).Select(kv => kv.Key).OrderBy(x => x);
                Assert.Equal(expected, v.Found.OrderBy(x => x));
            }
        }
        // Balanced: far below the count of leaves.
        Assert.InRange(tree.Height, 1, 4 * (int)Math.Ceiling(Math.Log2(live.Count + 1)));
    }

    [Fact]
    public void A_ray_query_finds_every_box_the_segment_crosses()
    {
        var r = new Random(3);
        var tree = new AabbTree();
        var boxes = new List<Bounds>();
        for (int i = 0; i < 500; i++)
        {
            var b = RandomBox(r, 50f, 3f);
            boxes.Add(b);
            tree.CreateProxy(b, i);
        }
        var origin = new Vector3(-1, 25, 25);
        var dir = Vector3.Normalize(new Vector3(1, 0.1f, -0.05f));
        float reach = 40f;
        var v = new Collect { Found = new List<int>() };
        tree.RayQuery(origin, dir, ref reach, ref v);

        for (int i = 0; i < boxes.Count; i++)
        {
            bool crosses = false;
            // Walks the segment in 4000 steps, 0.01 apart for a reach of 40. A brief graze can
            // slip between samples, so the check goes one way: a sampled crossing must be found,
            // while extra hits are accepted.
            for (int s = 0; s <= 4000 && !crosses; s++) crosses = boxes[i].Contains(origin + dir * (reach * s / 4000f));
            if (crosses) Assert.Contains(i, v.Found);
        }
    }
}
