/*
 * Stores boxes in a binary tree kept in one node array, where an inner node's box is the union of
 * its two children's, so one failed test lets a query skip a whole subtree. CreateProxy returns a
 * node index that callers pass to MoveProxy as the shape moves and to DestroyProxy at the end.
 * Insertion and removal relink the nodes around one leaf, then Refit climbs to the root, renewing
 * boxes and heights and rotating where needed. Query and RayQuery walk down with the same stack
 * field, so a visitor must not start another query on this tree or change it.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A balanced bounding-volume tree of boxes (the broad phase). Leaves hold a fattened box, so a shape
/// that moves a little stays in its leaf and is not re-inserted; shapes that never move are never touched
/// again. Queries use an explicit stack and allocate nothing once the tree has grown.
/// </summary>
internal sealed class AabbTree
{
    /// <summary>
    /// Marks a missing link; 0 cannot, because it is a valid node index.
    /// </summary>
    private const int Null = -1;

    private struct Node
    {
        public Bounds Box;
        /// <summary>
        /// The parent while the node is in the tree, but the next free index while it is on the
        /// free list.
        /// </summary>
        public int Parent;
        public int Left;
        public int Right;
        /// <summary>
        /// 0 for a leaf, 1 + the taller child for an inner node, -1 for a free node.
        /// </summary>
        public int Height;
        public int UserData;

        /// <summary>
        /// Testing one side is enough, because an inner node gets both children together in
        /// InsertLeaf.
        /// </summary>
        public readonly bool IsLeaf => Left == Null;
    }

    private Node[] _nodes = new Node[64];
    private int _root = Null;
    private int _free = Null;
    private int _nodeCount;
    private int[] _stack = new int[64];

    public AabbTree()
    {
        LinkFree(0);
    }

    /// <summary>
    /// Counts levels below the root, so an empty tree and a single leaf both give 0.
    /// </summary>
    public int Height => _root == Null ? 0 : _nodes[_root].Height;

    public Bounds FatBounds(int proxy) => _nodes[proxy].Box;

    public int CreateProxy(Bounds fat, int userData)
    {
        int id = Allocate();
        _nodes[id].Box = fat;
        _nodes[id].UserData = userData;
        _nodes[id].Height = 0;
        InsertLeaf(id);
        return id;
    }

    /// <summary>
    /// The index goes to the head of the free list and may be handed out by the next allocation, so
    /// the caller must drop it.
    /// </summary>
    public void DestroyProxy(int proxy)
    {
        RemoveLeaf(proxy);
        Release(proxy);
    }

    /// <summary>Keeps the leaf when <paramref name="tight"/> still fits in its fat box; otherwise re-inserts it with <paramref name="fat"/>. True when re-inserted.</summary>
    public bool MoveProxy(int proxy, Bounds tight, Bounds fat)
    {
        var cur = _nodes[proxy].Box;
        if (cur.Min.X <= tight.Min.X && cur.Min.Y <= tight.Min.Y && cur.Min.Z <= tight.Min.Z &&
            cur.Max.X >= tight.Max.X && cur.Max.Y >= tight.Max.Y && cur.Max.Z >= tight.Max.Z)
        {
            return false;
        }
        // RemoveLeaf frees the old parent but not the leaf, so the proxy index survives the move
        // and InsertLeaf can reuse the freed parent.
        RemoveLeaf(proxy);
        _nodes[proxy].Box = fat;
        InsertLeaf(proxy);
        return true;
    }

    /// <summary>Visits every leaf whose fat box overlaps <paramref name="box"/>.</summary>
    public void Query<T>(in Bounds box, ref T visitor) where T : struct, ITreeVisitor
    {
        if (_root == Null) return;
        int sp = 0;
        _stack[sp++] = _root;
        while (sp > 0)
        {
            int id = _stack[--sp];
            ref var node = ref _nodes[id];
            if (!node.Box.Intersects(box)) continue;
            if (node.IsLeaf)
            {
                // A false return from the visitor ends the whole query, not just this branch.
                if (!visitor.Visit(id, node.UserData)) return;
                continue;
            }
            EnsureStack(sp + 2);
            _stack[sp++] = node.Left;
            _stack[sp++] = node.Right;
        }
    }

    /// <summary>Visits every leaf whose fat box the segment origin → origin + dir × maxDistance crosses. The visitor may shorten the ray through <paramref name="maxDistance"/>.</summary>
    public void RayQuery<T>(Vector3 origin, Vector3 dir, ref float maxDistance, ref T visitor) where T : struct, ITreeVisitor
    {
        if (_root == Null) return;
        // A zero component gives an infinite inverse, which RayHitsBox is written to handle.
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        int sp = 0;
        _stack[sp++] = _root;
        while (sp > 0)
        {
            int id = _stack[--sp];
            ref var node = ref _nodes[id];
            // maxDistance is read afresh for each node, so a hit that shortens the ray also prunes
            // nodes already on the stack.
            if (!RayHitsBox(node.Box, origin, inv, maxDistance)) continue;
            if (node.IsLeaf)
            {
                if (!visitor.Visit(id, node.UserData)) return;
                continue;
            }
            EnsureStack(sp + 2);
            _stack[sp++] = node.Left;
            _stack[sp++] = node.Right;
        }
    }

    /// <summary>
    /// Slab test: intersects the distance ranges in which the ray lies between each pair of faces.
    /// With the origin at x = 0, inv.X = 1 and faces at 2 and 4, the x range is 2 to 4. An origin
    /// inside the box gives a negative tmin and still hits; a box wholly behind has a negative tmax
    /// and misses.
    /// </summary>
    private static bool RayHitsBox(in Bounds b, Vector3 o, Vector3 inv, float maxDistance)
    {
        float t1 = (b.Min.X - o.X) * inv.X, t2 = (b.Max.X - o.X) * inv.X;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (b.Min.Y - o.Y) * inv.Y; t2 = (b.Max.Y - o.Y) * inv.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (b.Min.Z - o.Z) * inv.Z; t2 = (b.Max.Z - o.Z) * inv.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        // NaN comes from 0 × ∞ (origin on a slab plane, direction parallel to it): keep the box to be safe.
        if (float.IsNaN(tmin) || float.IsNaN(tmax)) return true;
        return tmax >= MathF.Max(tmin, 0f) && tmin <= maxDistance;
    }

    private void EnsureStack(int size)
    {
        // One doubling suffices: callers have just popped an entry, so they need at most one slot
        // beyond the current length.
        if (size > _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
    }

    /// <summary>
    /// Takes the head of the free list, doubling the array when the list is empty. Growth replaces
    /// the array, so no ref into _nodes may be held across this call.
    /// </summary>
    private int Allocate()
    {
        if (_free == Null)
        {
            int old = _nodes.Length;
            Array.Resize(ref _nodes, old * 2);
            LinkFree(old);
        }
        int id = _free;
        _free = _nodes[id].Parent;
        _nodes[id].Parent = Null;
        _nodes[id].Left = Null;
        _nodes[id].Right = Null;
        _nodeCount++;
        return id;
    }

    private void Release(int id)
    {
        _nodes[id].Parent = _free;
        _nodes[id].Height = -1;
        _nodes[id].Left = Null;
        _free = id;
        _nodeCount--;
    }

    /// <summary>
    /// Chains the nodes from this index to the array's end and makes them the whole free list, so
    /// the list must be empty beforehand.
    /// </summary>
    private void LinkFree(int from)
    {
        for (int i = from; i < _nodes.Length - 1; i++)
        {
            _nodes[i].Parent = i + 1;
            _nodes[i].Height = -1;
            _nodes[i].Left = Null;
        }
        _nodes[^1].Parent = Null;
        _nodes[^1].Height = -1;
        _nodes[^1].Left = Null;
        _free = from;
    }

    private void InsertLeaf(int leaf)
    {
        if (_root == Null)
        {
            _root = leaf;
            _nodes[leaf].Parent = Null;
            return;
        }

        // Choose the sibling that grows the total surface area least.
        var leafBox = _nodes[leaf].Box;
        int index = _root;
        // Stopping here costs twice the combined area; descending costs the child's figure plus
        // this node's growth. With area 10 and combined 12, stopping costs 24 and inherit is 4, so
        // a leaf child whose union is 8 costs 12 and the walk goes down.
        while (!_nodes[index].IsLeaf)
        {
            int left = _nodes[index].Left, right = _nodes[index].Right;
            float area = _nodes[index].Box.SurfaceArea;
            float combined = _nodes[index].Box.Union(leafBox).SurfaceArea;
            float cost = 2f * combined;
            float inherit = 2f * (combined - area);
            float costLeft = ChildCost(left, leafBox) + inherit;
            float costRight = ChildCost(right, leafBox) + inherit;
            if (cost < costLeft && cost < costRight) break;
            index = costLeft < costRight ? left : right;
        }

        int sibling = index;
        int oldParent = _nodes[sibling].Parent;
        // The sibling keeps its index and moves one level down beneath a new inner node, so
        // existing proxy indices stay valid.
        int newParent = Allocate();
        _nodes[newParent].Parent = oldParent;
        _nodes[newParent].Box = leafBox.Union(_nodes[sibling].Box);
        _nodes[newParent].Height = _nodes[sibling].Height + 1;
        _nodes[newParent].Left = sibling;
        _nodes[newParent].Right = leaf;
        _nodes[sibling].Parent = newParent;
        _nodes[leaf].Parent = newParent;
        if (oldParent == Null) _root = newParent;
        else if (_nodes[oldParent].Left == sibling) _nodes[oldParent].Left = newParent;
        else _nodes[oldParent].Right = newParent;

        Refit(_nodes[leaf].Parent);
    }

    /// <summary>
    /// A leaf child would need a new parent of the united area, while an inner child only grows by
    /// the difference.
    /// </summary>
    private float ChildCost(int child, in Bounds leafBox)
    {
        float area = _nodes[child].Box.Union(leafBox).SurfaceArea;
        return _nodes[child].IsLeaf ? area : area - _nodes[child].Box.SurfaceArea;
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == _root)
        {
            _root = Null;
            return;
        }
        int parent = _nodes[leaf].Parent;
        int grand = _nodes[parent].Parent;
        int sibling = _nodes[parent].Left == leaf ? _nodes[parent].Right : _nodes[parent].Left;
        if (grand != Null)
        {
            if (_nodes[grand].Left == parent) _nodes[grand].Left = sibling;
            else _nodes[grand].Right = sibling;
            _nodes[sibling].Parent = grand;
            Release(parent);
            Refit(grand);
        }
        else
        {
            // The parent was the root, so the sibling takes over with its box and height unchanged
            // and no refit is needed.
            _root = sibling;
            _nodes[sibling].Parent = Null;
            Release(parent);
        }
    }

    private void Refit(int index)
    {
        while (index != Null)
        {
            // Balancing comes first and may put another node in this place; the climb continues
            // from the node it returns.
            index = Balance(index);
            int l = _nodes[index].Left, r = _nodes[index].Right;
            _nodes[index].Height = 1 + Math.Max(_nodes[l].Height, _nodes[r].Height);
            _nodes[index].Box = _nodes[l].Box.Union(_nodes[r].Box);
            index = _nodes[index].Parent;
        }
    }

    /// <summary>One tree rotation at <paramref name="a"/> when its children's heights differ by more than one; returns the subtree's new root.</summary>
    private int Balance(int a)
    {
        ref var A = ref _nodes[a];
        if (A.IsLeaf || A.Height < 2) return a;
        int b = A.Left, c = A.Right;
        // The child heights are already current because Refit works upwards, whereas this node's
        // own height may still be the old one.
        int balance = _nodes[c].Height - _nodes[b].Height;
        if (balance > 1) return Rotate(a, c, rightHeavy: true);
        if (balance < -1) return Rotate(a, b, rightHeavy: false);
        return a;
    }

    /// <summary>Lifts the taller child <paramref name="up"/> above <paramref name="a"/>.</summary>
    private int Rotate(int a, int up, bool rightHeavy)
    {
        int f = _nodes[up].Left, g = _nodes[up].Right;
        _nodes[up].Left = a;
        // Must be read before the next line overwrites a's parent.
        _nodes[up].Parent = _nodes[a].Parent;
        _nodes[a].Parent = up;
        int upParent = _nodes[up].Parent;
        if (upParent != Null)
        {
            if (_nodes[upParent].Left == a) _nodes[upParent].Left = up;
            else _nodes[upParent].Right = up;
        }
        else
        {
            _root = up;
        }

        int keep, move;
        // The taller grandchild stays under up and the shorter fills the slot up left in a. With a
        // sibling of height 0 and grandchildren of 1 and 0, a drops to height 1 and up ends at 2,
        // where the subtree stood at 3.
        if (_nodes[f].Height > _nodes[g].Height) { keep = f; move = g; }
        else { keep = g; move = f; }
        _nodes[up].Right = keep;
        if (rightHeavy) _nodes[a].Right = move;
        else _nodes[a].Left = move;
        _nodes[move].Parent = a;

        // a is renewed before up, whose box and height are built from it.
        int al = _nodes[a].Left, ar = _nodes[a].Right;
        _nodes[a].Box = _nodes[al].Box.Union(_nodes[ar].Box);
        _nodes[a].Height = 1 + Math.Max(_nodes[al].Height, _nodes[ar].Height);
        int ul = _nodes[up].Left, ur = _nodes[up].Right;
        _nodes[up].Box = _nodes[ul].Box.Union(_nodes[ur].Box);
        _nodes[up].Height = 1 + Math.Max(_nodes[ul].Height, _nodes[ur].Height);
        return up;
    }
}
