using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Physics;

/// <summary>
/// A dynamic bounding-volume tree over collider boxes. Leaves hold slightly enlarged ("fat") boxes so
/// that small moves do not touch the tree; inserts pick the cheapest sibling by surface area and the
/// tree is kept balanced by rotations, so a query visits a few dozen nodes even in a city of thousands.
/// <para>
/// Why a tree of our own beside Jitter2's DynamicTree (bench <c>physics-rays</c>, the same 5,000 colliders,
/// 10,000 queries each, time of Jitter2's over ours in four runs): every hit on a 100 m ray 1.56-1.66,
/// the nearest hit 0.86-0.89, a 6 m box overlap 0.86-0.99, a 0.5 m sphere sweep 0.15-0.19. Ours holds every
/// collider, triggers and character controllers included, which the queries must report and Jitter's tree
/// does not hold (only solid static and body shapes are in it), and our rays and sweeps pass over colliders
/// they start inside, which Jitter's casts do not (its nearest hits and sweeps find more: 5,845 against
/// 5,609, 7,240 against 6,717). Jitter's casts win by their search order (nearest first, stopping early;
/// our sweep tests every collider in the box around its whole path), not by a better tree: that order is
/// what to bring here, not a second tree for the queries.
/// </para>
/// </summary>
internal sealed class AabbTree
{
    internal struct Node
    {
        public Vector3 Min, Max;
        public int Parent, Child1, Child2, Height;
        public int Item;          // leaf payload (index into the world's collider table), -1 for inner nodes
        public bool IsLeaf => Child1 < 0;
    }

    internal Node[] _nodes = new Node[64];
    int _count;
    int _free = -1;
    public int Root = -1;
    public int LeafCount { get; private set; }
    /// <summary>Leaves added one by one since the last top-down build (one-by-one trees are looser).</summary>
    public int InsertsSinceRebuild;

    /// <summary>Rebuild top-down when many leaves came in one at a time (a scene being built).</summary>
    public void RebuildIfLoose()
    {
        if (InsertsSinceRebuild > 64 && InsertsSinceRebuild * 4 > LeafCount) Rebuild();
    }

    /// <summary>Rebuild the inner nodes top-down with a binned surface-area split; leaves keep their ids.</summary>
    public void Rebuild()
    {
        InsertsSinceRebuild = 0;
        if (Root < 0) return;
        var leaves = new List<int>(LeafCount);
        var st = new Stack<int>();
        st.Push(Root);
        while (st.Count > 0)
        {
            int id = st.Pop();
            if (_nodes[id].IsLeaf) { leaves.Add(id); continue; }
            st.Push(_nodes[id].Child1); st.Push(_nodes[id].Child2);
            Release(id);
        }
        var ids = leaves.ToArray();
        var cent = new Vector3[_nodes.Length];
        foreach (var l in ids) cent[l] = (_nodes[l].Min + _nodes[l].Max) * 0.5f;
        Root = BuildRange(ids, 0, ids.Length, cent);
        _nodes[Root].Parent = -1;
    }

    const int Bins = 12;

    int BuildRange(int[] ids, int start, int count, Vector3[] cent)
    {
        if (count == 1) return ids[start];
        var cmin = new Vector3(float.MaxValue); var cmax = new Vector3(float.MinValue);
        for (int i = start; i < start + count; i++) { cmin = Vector3.Min(cmin, cent[ids[i]]); cmax = Vector3.Max(cmax, cent[ids[i]]); }
        var ext = cmax - cmin;
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        float lo = axis == 0 ? cmin.X : axis == 1 ? cmin.Y : cmin.Z;
        float span = axis == 0 ? ext.X : axis == 1 ? ext.Y : ext.Z;
        int mid = -1;
        if (span > 1e-6f)
        {
            Span<int> cnt = stackalloc int[Bins];
            var bmin = new Vector3[Bins]; var bmax = new Vector3[Bins];
            for (int b = 0; b < Bins; b++) { bmin[b] = new Vector3(float.MaxValue); bmax[b] = new Vector3(float.MinValue); }
            float k = Bins / span * 0.9999f;
            for (int i = start; i < start + count; i++)
            {
                int id = ids[i];
                float c = axis == 0 ? cent[id].X : axis == 1 ? cent[id].Y : cent[id].Z;
                int b = Math.Clamp((int)((c - lo) * k), 0, Bins - 1);
                cnt[b]++;
                bmin[b] = Vector3.Min(bmin[b], _nodes[id].Min); bmax[b] = Vector3.Max(bmax[b], _nodes[id].Max);
            }
            float best = float.MaxValue; int bestSplit = -1;
            for (int split = 1; split < Bins; split++)
            {
                var lmin = new Vector3(float.MaxValue); var lmax = new Vector3(float.MinValue); int nl = 0;
                var rmin = lmin; var rmax = lmax; int nr = 0;
                for (int b = 0; b < split; b++) if (cnt[b] > 0) { lmin = Vector3.Min(lmin, bmin[b]); lmax = Vector3.Max(lmax, bmax[b]); nl += cnt[b]; }
                for (int b = split; b < Bins; b++) if (cnt[b] > 0) { rmin = Vector3.Min(rmin, bmin[b]); rmax = Vector3.Max(rmax, bmax[b]); nr += cnt[b]; }
                if (nl == 0 || nr == 0) continue;
                float cost = Area(lmin, lmax) * nl + Area(rmin, rmax) * nr;
                if (cost < best) { best = cost; bestSplit = split; }
            }
            if (bestSplit > 0)
            {
                // Partition in place around the chosen bin boundary.
                int i = start, j = start + count - 1;
                while (i <= j)
                {
                    float c = axis == 0 ? cent[ids[i]].X : axis == 1 ? cent[ids[i]].Y : cent[ids[i]].Z;
                    int b = Math.Clamp((int)((c - lo) * k), 0, Bins - 1);
                    if (b < bestSplit) i++;
                    else { (ids[i], ids[j]) = (ids[j], ids[i]); j--; }
                }
                mid = i;
                if (mid == start || mid == start + count) mid = -1;
            }
        }
        if (mid < 0) mid = start + count / 2; // all centres together: any even split will do
        int left = BuildRange(ids, start, mid - start, cent);
        int right = BuildRange(ids, mid, start + count - mid, cent);
        int node = Allocate();
        ref var n = ref _nodes[node];
        n.Child1 = left; n.Child2 = right;
        n.Min = Vector3.Min(_nodes[left].Min, _nodes[right].Min);
        n.Max = Vector3.Max(_nodes[left].Max, _nodes[right].Max);
        n.Height = 1 + Math.Max(_nodes[left].Height, _nodes[right].Height);
        _nodes[left].Parent = node; _nodes[right].Parent = node;
        return node;
    }

    int Allocate()
    {
        if (_free >= 0)
        {
            int id = _free;
            _free = _nodes[id].Parent;
            _nodes[id] = new Node { Parent = -1, Child1 = -1, Child2 = -1, Item = -1 };
            return id;
        }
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

    public int Insert(Vector3 min, Vector3 max, int item)
    {
        int leaf = Allocate();
        ref var n = ref _nodes[leaf];
        n.Min = min; n.Max = max; n.Item = item; n.Height = 0;
        InsertLeaf(leaf);
        LeafCount++;
        InsertsSinceRebuild++;
        return leaf;
    }

    public void Remove(int leaf)
    {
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
            if (fat <= Area(min - m, max + m)) return false;
        }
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
            float cost = 2f * combined;
            float inherit = 2f * (combined - area);
            float cost1 = ChildCost(c1, lmin, lmax) + inherit;
            float cost2 = ChildCost(c2, lmin, lmax) + inherit;
            if (cost < cost1 && cost < cost2) break;
            index = cost1 < cost2 ? c1 : c2;
        }
        int sibling = index;
        int oldParent = _nodes[sibling].Parent;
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
        return ch.IsLeaf ? a : a - Area(ch.Min, ch.Max);
    }

    void Refit(int index)
    {
        while (index >= 0)
        {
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
        if (A.IsLeaf || A.Height < 2) return iA;
        int iB = A.Child1, iC = A.Child2;
        int balance = _nodes[iC].Height - _nodes[iB].Height;
        if (balance > 1) return Rotate(iA, iC, iB, true);
        if (balance < -1) return Rotate(iA, iB, iC, false);
        return iA;
    }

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
        if (_nodes[iF].Height > _nodes[iG].Height) { keep = iF; give = iG; }
        else { keep = iG; give = iF; }
        U.Child2 = keep;
        if (upIsChild2) A.Child2 = give; else A.Child1 = give;
        _nodes[give].Parent = iA;
        ref var o = ref _nodes[iOther];
        ref var gv = ref _nodes[give];
        A.Min = Vector3.Min(o.Min, gv.Min); A.Max = Vector3.Max(o.Max, gv.Max);
        A.Height = 1 + Math.Max(o.Height, gv.Height);
        ref var k = ref _nodes[keep];
        U.Min = Vector3.Min(A.Min, k.Min); U.Max = Vector3.Max(A.Max, k.Max);
        U.Height = 1 + Math.Max(A.Height, k.Height);
        return iUp;
    }

    [ThreadStatic] static int[] _stack;
    public int MaxDepth => Root < 0 ? 0 : _nodes[Root].Height;

    /// <summary>Visit every leaf whose box meets the segment origin + t·dir, t in [0, maxT]. The visitor may shrink maxT.</summary>
    public void RayQuery<TV>(Vector3 origin, Vector3 dir, ref float maxT, ref TV visitor) where TV : struct, ILeafVisitor
    {
        if (Root < 0) return;
        var inv = SafeInverse(dir);
        var stack = _stack ??= new int[256];
        var nodes = _nodes;
        if (!SlabHit(origin, inv, nodes[Root].Min, nodes[Root].Max, maxT)) return;
        int sp = 0;
        stack[sp++] = Root;
        // Boxes are tested before a node is pushed, so everything on the stack is known to be hit.
        while (sp > 0)
        {
            ref var n = ref nodes[stack[--sp]];
            if (n.Child1 < 0)
            {
                if (!visitor.Visit(n.Item, ref maxT)) return;
                continue;
            }
            ref var a = ref nodes[n.Child1];
            ref var b = ref nodes[n.Child2];
            if (sp + 2 > stack.Length) { Array.Resize(ref _stack, stack.Length * 2); stack = _stack; }
            if (SlabHit(origin, inv, a.Min, a.Max, maxT)) stack[sp++] = n.Child1;
            if (SlabHit(origin, inv, b.Min, b.Max, maxT)) stack[sp++] = n.Child2;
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
        float t1 = (min.X - o.X) * inv.X, t2 = (max.X - o.X) * inv.X;
        float lo = t1 < t2 ? t1 : t2, hi = t1 < t2 ? t2 : t1;
        t1 = (min.Y - o.Y) * inv.Y; t2 = (max.Y - o.Y) * inv.Y;
        float a = t1 < t2 ? t1 : t2, b = t1 < t2 ? t2 : t1;
        lo = a > lo ? a : lo; hi = b < hi ? b : hi;
        t1 = (min.Z - o.Z) * inv.Z; t2 = (max.Z - o.Z) * inv.Z;
        a = t1 < t2 ? t1 : t2; b = t1 < t2 ? t2 : t1;
        lo = a > lo ? a : lo; hi = b < hi ? b : hi;
        return lo <= hi && hi >= 0f && lo <= maxT;
    }
}

internal interface ILeafVisitor
{
    /// <summary>Return false to stop the query.</summary>
    bool Visit(int item, ref float maxT);
}
