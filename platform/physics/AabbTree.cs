/*
 * Finds the items whose axis-aligned boxes meet a segment or another box, without testing them
 * all. Insert returns a node id that the caller keeps and hands to Move and Remove; Move leaves it
 * unchanged. Nodes share one array and link by index, with -1 for none. InsertLeaf and RemoveLeaf
 * relink nodes, then Refit climbs toward Root, rebalancing and recomputing boxes and heights.
 * RayQuery and BoxQuery descend from Root and pass leaf items to an ILeafVisitor, and the tree
 * must not change while they run.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Core;

/// <summary>
/// A dynamic bounding-volume tree over collider boxes. Leaves hold slightly enlarged ("fat") boxes so
/// that small moves do not touch the tree; inserts pick the cheapest sibling by surface area and the
/// tree is kept balanced by rotations, so a query visits a few dozen nodes even in a city of thousands.
/// </summary>
internal sealed class AabbTree
{
    internal struct Node
    {
        public Vector3 Min, Max;
        /// <summary>
        /// Height is 0 for a leaf, one more than the taller child for an inner node, and -1 once
        /// released. An inner node has two children, never one.
        /// </summary>
        public int Parent, Child1, Child2, Height;
        public int Item;          // leaf payload (index into the world's collider table), -1 for inner nodes
        public bool IsLeaf => Child1 < 0;
    }

    internal Node[] _nodes = new Node[64];
    int _count;
    /// <summary>
    /// Head of the list of released nodes, chained through their Parent fields; -1 when none is
    /// left to reuse.
    /// </summary>
    int _free = -1;
    public int Root = -1;
    public int LeafCount { get; private set; }

    int Allocate()
    {
        if (_free >= 0)
        {
            int id = _free;
            _free = _nodes[id].Parent;
            _nodes[id] = new Node { Parent = -1, Child1 = -1, Child2 = -1, Item = -1 };
            return id;
        }
        // Growing replaces the array, so a ref into _nodes taken before this call points at the
        // old copy. Callers allocate first and take their refs afterwards; ids stay valid.
        if (_count == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        _nodes[_count] = new Node { Parent = -1, Child1 = -1, Child2 = -1, Item = -1 };
        return _count++;
    }

    void Release(int id)
    {
        _nodes[id].Parent = _free;
        _nodes[id].Height = -1;
        _free = id;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return 2f * (d.X * d.Y + d.Y * d.Z + d.Z * d.X);
    }

    /// <summary>
    /// Stores the box exactly as given, so any enlargement at insertion is up to the caller; only
    /// Move adds a margin.
    /// </summary>
    public int Insert(Vector3 min, Vector3 max, int item)
    {
        int leaf = Allocate();
        ref var n = ref _nodes[leaf];
        n.Min = min; n.Max = max; n.Item = item; n.Height = 0;
        InsertLeaf(leaf);
        LeafCount++;
        return leaf;
    }

    public void Remove(int leaf)
    {
        // Unlinking comes first because it needs the leaf's Parent, which Release overwrites with
        // the free-list link.
        RemoveLeaf(leaf);
        Release(leaf);
        LeafCount--;
    }

    public ref Node this[int id] => ref _nodes[id];

    /// <summary>Give a leaf a new box; returns false when the stored fat box still holds it.</summary>
    public bool Move(int leaf, Vector3 min, Vector3 max, float margin)
    {
        ref var n = ref _nodes[leaf];
        if (n.Min.X <= min.X && n.Min.Y <= min.Y && n.Min.Z <= min.Z && n.Max.X >= max.X && n.Max.Y >= max.Y && n.Max.Z >= max.Z)
        {
            // Still inside; only re-fit when the fat box became much too loose.
            var fat = Area(n.Min, n.Max);
            var m = new Vector3(margin * 4f);
            // With margin 0.1, a unit cube gets a stored box of side 1.2 and area 8.64. The limit
            // here is a box of side 1.8, area 19.44, so a stored box is replaced only if the
            // collider has shrunk well below it.
            if (fat <= Area(min - m, max + m)) return false;
        }
        // The leaf keeps its id and payload. Unlinking a non-root leaf releases one inner node and
        // relinking takes one back, so a move never grows the array.
        RemoveLeaf(leaf);
        var e = new Vector3(margin);
        _nodes[leaf].Min = min - e;
        _nodes[leaf].Max = max + e;
        InsertLeaf(leaf);
        return true;
    }

    void InsertLeaf(int leaf)
    {
        if (Root < 0)
        {
            Root = leaf;
            _nodes[leaf].Parent = -1;
            return;
        }
        var lmin = _nodes[leaf].Min; var lmax = _nodes[leaf].Max;
        // Walk down toward the sibling that costs least to enlarge.
        int index = Root;
        while (!_nodes[index].IsLeaf)
        {
            ref var node = ref _nodes[index];
            int c1 = node.Child1, c2 = node.Child2;
            float area = Area(node.Min, node.Max);
            float combined = Area(Vector3.Min(node.Min, lmin), Vector3.Max(node.Max, lmax));
            // Cost of stopping here and pairing the leaf with this whole subtree. If the node's
            // area is 10 and would become 16, stopping costs 32, while going down costs 12 for the
            // enlargement plus the child's own cost. A leaf child with a merged area of 14 totals
            // 26, so the walk goes on.
            float cost = 2f * combined;
            float inherit = 2f * (combined - area);
            float cost1 = ChildCost(c1, lmin, lmax) + inherit;
            float cost2 = ChildCost(c2, lmin, lmax) + inherit;
            if (cost < cost1 && cost < cost2) break;
            index = cost1 < cost2 ? c1 : c2;
        }
        int sibling = index;
        int oldParent = _nodes[sibling].Parent;
        // The sibling keeps its id and contents; a new inner node takes its place and holds both
        // it and the leaf.
        int newParent = Allocate();
        ref var np = ref _nodes[newParent];
        np.Parent = oldParent;
        np.Min = Vector3.Min(lmin, _nodes[sibling].Min);
        np.Max = Vector3.Max(lmax, _nodes[sibling].Max);
        np.Height = _nodes[sibling].Height + 1;
        np.Child1 = sibling; np.Child2 = leaf;
        _nodes[sibling].Parent = newParent;
        _nodes[leaf].Parent = newParent;
        if (oldParent >= 0)
        {
            if (_nodes[oldParent].Child1 == sibling) _nodes[oldParent].Child1 = newParent;
            else _nodes[oldParent].Child2 = newParent;
        }
        else Root = newParent;
        Refit(_nodes[leaf].Parent);
    }

    float ChildCost(int c, Vector3 lmin, Vector3 lmax)
    {
        ref var ch = ref _nodes[c];
        float a = Area(Vector3.Min(ch.Min, lmin), Vector3.Max(ch.Max, lmax));
        // A leaf child would need a new parent of the merged size, so it costs the full area; an
        // inner child already exists and costs only its growth.
        return ch.IsLeaf ? a : a - Area(ch.Min, ch.Max);
    }

    void Refit(int index)
    {
        while (index >= 0)
        {
            // Balancing may put another node on top of this subtree, so the returned index is the
            // one to recompute and climb from.
            index = Balance(index);
            ref var n = ref _nodes[index];
            ref var a = ref _nodes[n.Child1];
            ref var b = ref _nodes[n.Child2];
            n.Height = 1 + Math.Max(a.Height, b.Height);
            n.Min = Vector3.Min(a.Min, b.Min);
            n.Max = Vector3.Max(a.Max, b.Max);
            index = n.Parent;
        }
    }

    void RemoveLeaf(int leaf)
    {
        // A sole leaf has no parent or sibling, so emptying Root is enough.
        if (leaf == Root) { Root = -1; return; }
        int parent = _nodes[leaf].Parent;
        int grand = _nodes[parent].Parent;
        int sibling = _nodes[parent].Child1 == leaf ? _nodes[parent].Child2 : _nodes[parent].Child1;
        if (grand >= 0)
        {
            if (_nodes[grand].Child1 == parent) _nodes[grand].Child1 = sibling; else _nodes[grand].Child2 = sibling;
            _nodes[sibling].Parent = grand;
            Release(parent);
            Refit(grand);
        }
        else
        {
            // The sibling's own box and height do not depend on the removed leaf, so nothing needs
            // refitting.
            Root = sibling;
            _nodes[sibling].Parent = -1;
            Release(parent);
        }
        _nodes[leaf].Parent = -1;
    }

    // Rotate the taller grandchild up when one side is two levels deeper (AVL style).
    int Balance(int iA)
    {
        ref var A = ref _nodes[iA];
        // Below height 2 the children cannot differ by two levels. The height may not yet include
        // a fresh insertion, but a node still marked 1 had two leaves, and one of them has grown
        // by a single level at most.
        if (A.IsLeaf || A.Height < 2) return iA;
        int iB = A.Child1, iC = A.Child2;
        int balance = _nodes[iC].Height - _nodes[iB].Height;
        if (balance > 1) return Rotate(iA, iC, iB, true);
        if (balance < -1) return Rotate(iA, iB, iC, false);
        return iA;
    }

    /// <summary>
    /// Puts iUp in iA's place and makes iA its child; iUp hands one of its children to iA to fill
    /// the gap.
    /// </summary>
    int Rotate(int iA, int iUp, int iOther, bool upIsChild2)
    {
        ref var A = ref _nodes[iA];
        ref var U = ref _nodes[iUp];
        int iF = U.Child1, iG = U.Child2;
        U.Child1 = iA;
        U.Parent = A.Parent;
        A.Parent = iUp;
        if (U.Parent >= 0)
        {
            if (_nodes[U.Parent].Child1 == iA) _nodes[U.Parent].Child1 = iUp; else _nodes[U.Parent].Child2 = iUp;
        }
        else Root = iUp;
        int keep, give;
        // The taller child stays near the top. If iOther has height 0 and iUp's children 1 and 0,
        // iA ends at height 1 and iUp at 2, where iA stood at 3 before.
        if (_nodes[iF].Height > _nodes[iG].Height) { keep = iF; give = iG; }
        else { keep = iG; give = iF; }
        U.Child2 = keep;
        if (upIsChild2) A.Child2 = give; else A.Child1 = give;
        _nodes[give].Parent = iA;
        ref var o = ref _nodes[iOther];
        ref var gv = ref _nodes[give];
        // iA is recomputed before iUp, whose box and height now depend on it.
        A.Min = Vector3.Min(o.Min, gv.Min); A.Max = Vector3.Max(o.Max, gv.Max);
        A.Height = 1 + Math.Max(o.Height, gv.Height);
        ref var k = ref _nodes[keep];
        U.Min = Vector3.Min(A.Min, k.Min); U.Max = Vector3.Max(A.Max, k.Max);
        U.Height = 1 + Math.Max(A.Height, k.Height);
        return iUp;
    }

    /// <summary>
    /// Pending nodes of the running query, one array per thread, reused to avoid allocating. A
    /// visitor must not start another query on the same thread, since it would overwrite these
    /// entries.
    /// </summary>
    [ThreadStatic] static int[] _stack;

    /// <summary>Visit every leaf whose box meets the segment origin + t·dir, t in [0, maxT]. The visitor may shrink maxT.</summary>
    public void RayQuery<TV>(Vector3 origin, Vector3 dir, ref float maxT, ref TV visitor) where TV : struct, ILeafVisitor
    {
        if (Root < 0) return;
        var inv = SafeInverse(dir);
        var stack = _stack ??= new int[256];
        int sp = 0;
        stack[sp++] = Root;
        var nodes = _nodes;
        while (sp > 0)
        {
            int id = stack[--sp];
            ref var n = ref nodes[id];
            // Tested when popped, against the current maxT, so a hit that shortened the segment
            // also prunes nodes pushed earlier. Leaves arrive in tree order, not by distance.
            if (!SlabHit(origin, inv, n.Min, n.Max, maxT)) continue;
            if (n.IsLeaf)
            {
                if (!visitor.Visit(n.Item, ref maxT)) return;
                continue;
            }
            if (sp + 2 > stack.Length) Array.Resize(ref _stack, stack.Length * 2);
            stack = _stack;
            stack[sp++] = n.Child1;
            stack[sp++] = n.Child2;
        }
    }

    /// <summary>Visit every leaf whose box overlaps [min, max].</summary>
    public void BoxQuery<TV>(Vector3 min, Vector3 max, ref TV visitor) where TV : struct, ILeafVisitor
    {
        if (Root < 0) return;
        var stack = _stack ??= new int[256];
        int sp = 0;
        stack[sp++] = Root;
        float dummy = 0;
        var nodes = _nodes;
        while (sp > 0)
        {
            int id = stack[--sp];
            ref var n = ref nodes[id];
            // Strict comparisons, so boxes that merely touch count as overlapping.
            if (n.Min.X > max.X || n.Max.X < min.X || n.Min.Y > max.Y || n.Max.Y < min.Y || n.Min.Z > max.Z || n.Max.Z < min.Z) continue;
            if (n.IsLeaf)
            {
                if (!visitor.Visit(n.Item, ref dummy)) return;
                continue;
            }
            if (sp + 2 > stack.Length) Array.Resize(ref _stack, stack.Length * 2);
            stack = _stack;
            stack[sp++] = n.Child1;
            stack[sp++] = n.Child2;
        }
    }

    /// <summary>1/d per axis, with zero components nudged so no 0·∞ turns into NaN in the slab test.</summary>
    internal static Vector3 SafeInverse(Vector3 d) => new(
        1f / (d.X == 0f ? 1e-30f : d.X), 1f / (d.Y == 0f ? 1e-30f : d.Y), 1f / (d.Z == 0f ? 1e-30f : d.Z));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool SlabHit(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxT)
    {
        // Distances along the ray to both planes of each axis, in multiples of dir. A box spanning
        // 2 to 4 along a unit X ray from 0 gives 2 and 4: it is hit with maxT 3 and missed with
        // maxT 1. Clamping the entry to 0 makes a box around the origin count and one behind it
        // fail.
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        float tmin = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float tmax = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxT));
        return tmin <= tmax;
    }
}

/// <summary>
/// Receives leaf items whose stored box passed the query; that box may be larger than the collider,
/// so any exact test belongs in Visit. Lowering maxT narrows a RayQuery, but BoxQuery passes a
/// dummy and ignores it.
/// </summary>
internal interface ILeafVisitor
{
    /// <summary>Return false to stop the query.</summary>
    bool Visit(int item, ref float maxT);
}
