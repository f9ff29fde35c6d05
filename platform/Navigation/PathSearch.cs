using System.Numerics;

namespace Platform.Navigation;

public sealed partial class NavMesh
{
    float[] _g; int[] _parent, _via, _stamp; Vector3[] _entry; int _gen;
    readonly PriorityQueue<int, float> _open = new();
    // Reused by every search (main thread only, like the arrays above): agents re-plan every few tenths of a second.
    readonly List<int> _chain = new();
    readonly List<Vector3> _left = new(), _right = new();

    /// <summary>Corners of the shortest walkable route from <paramref name="from"/> to <paramref name="to"/>, or false when there is none.</summary>
    internal bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, float snap = 1f)
    {
        corners.Clear();
        if (!Nearest(from, snap, out var a, out var na) || !Nearest(to, snap, out var b, out var nb)) return false;
        int ra = NodeRect[na], rb = NodeRect[nb];
        if (ra < 0 || rb < 0) return false;
        if (ra == rb)
        {
            corners.Add(a); corners.Add(b);
            return true;
        }
        int n = Rects.Length;
        if (_g == null || _g.Length < n)
        {
            _g = new float[n]; _parent = new int[n]; _via = new int[n]; _stamp = new int[n]; _entry = new Vector3[n];
        }
        int gen = ++_gen;
        _open.Clear();
        _g[ra] = 0; _parent[ra] = -1; _via[ra] = -1; _stamp[ra] = gen; _entry[ra] = a;
        _open.Enqueue(ra, Vector3.Distance(a, b));
        bool found = false;
        while (_open.TryDequeue(out int r, out float f))
        {
            if (r == rb) { found = true; break; }
            float gr = _g[r];
            if (f > gr + Vector3.Distance(_entry[r], b) + 1e-3f) continue; // stale entry
            var er = _entry[r];
            for (int pi = Rects[r].FirstLink; pi >= 0; pi = Portals[pi].Next(r))
            {
                ref var p = ref Portals[pi];
                int o = p.A == r ? p.B : p.A;
                // Enter the next rectangle where the portal lies nearest the straight line toward the goal.
                var e1 = Geometry.ClosestOnSegment(er, p.P, p.Q);
                var e2 = Geometry.ClosestOnSegment(b, p.P, p.Q);
                var e = (e1 + e2) * 0.5f;
                float g = gr + Vector3.Distance(er, e);
                if (_stamp[o] == gen && g >= _g[o]) continue;
                _stamp[o] = gen; _g[o] = g; _parent[o] = r; _via[o] = pi; _entry[o] = e;
                _open.Enqueue(o, g + Vector3.Distance(e, b));
            }
        }
        if (!found) return false;
        // Portals from start to goal, each as (left, right) seen while walking through it.
        var chain = _chain;
        chain.Clear();
        for (int r = rb; _via[r] >= 0; r = _parent[r]) chain.Add(_via[r]);
        chain.Reverse();
        var left = _left; var right = _right;
        left.Clear(); right.Clear();
        left.Add(a); right.Add(a);
        int cur = ra;
        foreach (int pi in chain)
        {
            var p = Portals[pi];
            int next = p.A == cur ? p.B : p.A;
            var d = Rects[next].Center - Rects[cur].Center;
            var v = p.Q - p.P;
            // Looking along d (x right, z forward), a positive cross means Q lies to the left.
            if (d.X * v.Z - d.Z * v.X > 0) { left.Add(p.Q); right.Add(p.P); }
            else { left.Add(p.P); right.Add(p.Q); }
            cur = next;
        }
        left.Add(b); right.Add(b);
        Funnel(left, right, corners);
        return true;
    }

    static float Area2(Vector3 a, Vector3 b, Vector3 c)
    {
        float ax = b.X - a.X, az = b.Z - a.Z, bx = c.X - a.X, bz = c.Z - a.Z;
        return bx * az - ax * bz;
    }

    static bool Same(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-4f && MathF.Abs(a.Z - b.Z) < 1e-4f;

    /// <summary>String pulling through the portal chain: the path bends only at portal ends.</summary>
    static void Funnel(List<Vector3> left, List<Vector3> right, List<Vector3> pts)
    {
        var apex = left[0]; var pl = left[0]; var pr = right[0];
        int apexI = 0, li = 0, ri = 0;
        pts.Add(apex);
        for (int i = 1; i < left.Count; i++)
        {
            var l = left[i]; var r = right[i];
            if (Area2(apex, pr, r) <= 0f)
            {
                if (Same(apex, pr) || Area2(apex, pl, r) > 0f) { pr = r; ri = i; }
                else
                {
                    apex = pl; apexI = li;
                    if (!Same(pts[^1], apex)) pts.Add(apex);
                    pl = pr = apex; li = ri = apexI;
                    i = apexI;
                    continue;
                }
            }
            if (Area2(apex, pl, l) >= 0f)
            {
                if (Same(apex, pl) || Area2(apex, pr, l) < 0f) { pl = l; li = i; }
                else
                {
                    apex = pr; apexI = ri;
                    if (!Same(pts[^1], apex)) pts.Add(apex);
                    pl = pr = apex; li = ri = apexI;
                    i = apexI;
                    continue;
                }
            }
        }
        var end = left[^1];
        if (!Same(pts[^1], end) || pts.Count == 1) pts.Add(end);
    }

    // ---------------- what game code calls ----------------
    static NavigationService Service => NavigationSystem.For(Engine.Current)?.Service ?? throw new InvalidOperationException("No engine is running.");

    /// <summary>The walkable area of the active scene (baked on first use, kept per scene).</summary>
    public static NavMesh Current => Service.Current;

    /// <summary>Settings for bakes from now on.</summary>
    public static NavMeshBuildSettings BuildSettings { get => Service.Settings; set => Service.Settings = value ?? new NavMeshBuildSettings(); }

    /// <summary>Bake the active scene's walkable area again now (after its static geometry changed).</summary>
    public static NavMesh Bake() => Service.Rebake();

    /// <summary>
    /// The solid things in <paramref name="area"/> changed (a prop broke, something was put down): those
    /// cells of the walkable area are baked again at the end of this frame, and agents on their way plan again.
    /// </summary>
    public static void Refresh(Bounds area) =>
        // Without navigation in the engine nothing was baked (and none is added here, mid-frame).
        Engine.Current?.GetSystem<NavigationSystem>()?.Service.QueueRefresh(area);

    /// <summary>Corners of a walkable route; false when either end is off the walkable area or they are not connected.</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) => Current.FindPath(from, to, corners);

    /// <summary>Nearest walkable point within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 position, out Vector3 hit, float maxDistance) => Current.Nearest(position, maxDistance, out hit, out _);
}
