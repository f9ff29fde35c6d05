using System.Numerics;

namespace Platform.Navigation;

/// <summary>How the walkable area is baked.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Grid cell size in metres.</summary>
    public float CellSize = 0.4f;
    public float AgentRadius = 0.4f;
    public float AgentHeight = 1.8f;
    /// <summary>Highest ledge an agent walks up.</summary>
    public float StepHeight = 0.4f;
    public float MaxSlope = 45f;
    /// <summary>Layers whose static colliders are ground and obstacles.</summary>
    public int LayerMask = -1;
}

/// <summary>
/// The walkable ground of a scene: a height grid of walkable cells (with room for the agent's height,
/// kept an agent radius away from walls and drops), merged into rectangles joined by portals. Paths run A*
/// over the rectangles and are pulled tight through the portals.
/// </summary>
public sealed partial class NavMesh
{
    internal readonly NavMeshBuildSettings Settings;
    internal readonly float Cell;
    internal readonly Vector2 Origin;     // world x, z of cell (0, 0)'s corner
    internal readonly int Nx, Nz;
    internal readonly int[] CellStart;    // nodes of cell k: NodeY[CellStart[k] .. CellStart[k + 1])
    internal float[] NodeY;
    internal int[] NodeRect;
    internal Rect[] Rects = Array.Empty<Rect>();
    internal Portal[] Portals = Array.Empty<Portal>();
    internal int[][] RectLinks = Array.Empty<int[]>(); // portal indices per rect
    public int WalkableCells { get; private set; }
    public int RegionCount => Rects.Length;

    internal struct Rect { public int I0, J0, I1, J1; public Vector3 Center; }
    internal struct Portal { public int A, B; public Vector3 P, Q; public Vector3 Mid => (P + Q) * 0.5f; }

    NavMesh(NavMeshBuildSettings s, Vector2 origin, int nx, int nz)
    {
        Settings = s; Cell = s.CellSize; Origin = origin; Nx = nx; Nz = nz;
        CellStart = new int[nx * nz + 1];
    }

    internal static NavMesh Empty(NavMeshBuildSettings s)
    {
        var m = new NavMesh(s, Vector2.Zero, 0, 0) { NodeY = Array.Empty<float>(), NodeRect = Array.Empty<int>() };
        return m;
    }

    // ---------------- bake ----------------
    internal static bool IsGround(ShapeCollider c, int mask) =>
        c._body == null && !c.IsTrigger && c is not CharacterController && (mask & (1 << c.GameObject.Layer)) != 0;

    internal static NavMesh Build(PhysicsWorld world, NavMeshBuildSettings s)
    {
        world.Sync(force: true);
        var statics = world.All().Where(c => IsGround(c, s.LayerMask)).ToList();
        if (statics.Count == 0) return Empty(s);
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var c in statics) { min = Vector3.Min(min, c._wMin); max = Vector3.Max(max, c._wMax); }
        float cs = MathF.Max(0.05f, s.CellSize);
        int nx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs));
        int nz = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cs));
        if ((long)nx * nz > 16_000_000) throw new InvalidOperationException($"A {nx} x {nz} walkable grid is too large; raise the cell size.");
        var m = new NavMesh(s, new Vector2(min.X, min.Z), nx, nz);
        float cosSlope = MathF.Cos(s.MaxSlope * MathF.PI / 180f);
        float top = max.Y + 1f, depth = max.Y - min.Y + 2f;
        m._top = top; m._depth = depth;
        // Columns are independent and the world holds still while baking: rows run in parallel.
        var rowY = new List<float>[nz];
        var rowCount = new int[nz][];
        Parallel.For(0, nz, () => (hits: new List<RaycastHit>(), cand: new List<ShapeCollider>()), (j, _, tl) =>
        {
            var ysRow = new List<float>(nx);
            var counts = new int[nx];
            for (int i = 0; i < nx; i++)
            {
                float x = min.X + (i + 0.5f) * cs, z = min.Z + (j + 0.5f) * cs;
                int before = ysRow.Count;
                Column(world, s, x, z, top, depth, cosSlope, tl.hits, tl.cand, ysRow);
                counts[i] = ysRow.Count - before;
            }
            rowY[j] = ysRow; rowCount[j] = counts;
            return tl;
        }, _ => { });
        var ys = new List<float>(rowY.Sum(r => r.Count));
        for (int j = 0; j < nz; j++)
        {
            int at = 0;
            for (int i = 0; i < nx; i++)
            {
                m.CellStart[j * nx + i] = ys.Count;
                for (int c = 0; c < rowCount[j][i]; c++) ys.Add(rowY[j][at++]);
            }
        }
        m.CellStart[nx * nz] = ys.Count;
        m.NodeY = ys.ToArray();
        m.Erode(cs);
        m.BuildRegions();
        return m;
    }

    float _top, _depth;

    /// <summary>The walkable heights of one column of the grid, top down, added to <paramref name="into"/>.</summary>
    static void Column(PhysicsWorld world, NavMeshBuildSettings s, float x, float z, float top, float depth, float cosSlope,
        List<RaycastHit> hits, List<ShapeCollider> cand, List<float> into)
    {
        hits.Clear();
        world.RaycastAll(new Vector3(x, top, z), -Vector3.UnitY, depth, s.LayerMask, QueryTriggerInteraction.Ignore, hits);
        float last = float.NaN;
        foreach (var h in hits)
        {
            var c = (ShapeCollider)h.Collider;
            if (!IsGround(c, s.LayerMask) || h.Normal.Y < cosSlope) continue;
            float y = h.Point.Y;
            if (!float.IsNaN(last) && MathF.Abs(last - y) < 0.05f) continue;
            if (!Clear(world, new Vector3(x, y, z), s, cand)) continue;
            last = y;
            into.Add(y);
        }
    }

    /// <summary>
    /// Bake again only the cells under <paramref name="area"/> (and an agent radius around it), after
    /// something there was taken away or put down, then join the regions anew. Much cheaper than a whole
    /// bake: a prop that breaks leaves the walkable area in the same frame.
    /// </summary>
    internal void Refresh(PhysicsWorld world, Bounds area)
    {
        if (Nx == 0 || Nz == 0) return;
        world.Sync(force: true);
        var s = Settings;
        float cs = Cell;
        int k = (int)MathF.Ceiling(s.AgentRadius / cs - 0.25f);
        int i0 = Math.Max(0, (int)MathF.Floor((area.Min.X - Origin.X) / cs) - k - 1);
        int i1 = Math.Min(Nx - 1, (int)MathF.Floor((area.Max.X - Origin.X) / cs) + k + 1);
        int j0 = Math.Max(0, (int)MathF.Floor((area.Min.Z - Origin.Y) / cs) - k - 1);
        int j1 = Math.Min(Nz - 1, (int)MathF.Floor((area.Max.Z - Origin.Y) / cs) + k + 1);
        if (i0 > i1 || j0 > j1) return;
        // Raw columns a ring wider, so the cells in the area are worn away from the walls as the bake does.
        int ri0 = Math.Max(0, i0 - k), ri1 = Math.Min(Nx - 1, i1 + k), rj0 = Math.Max(0, j0 - k), rj1 = Math.Min(Nz - 1, j1 + k);
        int w = ri1 - ri0 + 1;
        var raw = new List<float>[w * (rj1 - rj0 + 1)];
        float cosSlope = MathF.Cos(s.MaxSlope * MathF.PI / 180f);
        var hits = new List<RaycastHit>();
        var cand = new List<ShapeCollider>();
        for (int j = rj0; j <= rj1; j++)
            for (int i = ri0; i <= ri1; i++)
            {
                var col = new List<float>(2);
                Column(world, s, Origin.X + (i + 0.5f) * cs, Origin.Y + (j + 0.5f) * cs, _top, _depth, cosSlope, hits, cand, col);
                raw[(j - rj0) * w + (i - ri0)] = col;
            }
        bool RawAt(int i, int j, float y, float tolerance)
        {
            if (i < ri0 || i > ri1 || j < rj0 || j > rj1) return NodeAt(i, j, y, tolerance) >= 0;
            foreach (var ny in raw[(j - rj0) * w + (i - ri0)]) if (MathF.Abs(ny - y) <= tolerance) return true;
            return false;
        }
        float step = s.StepHeight;
        float reach = (s.AgentRadius + cs * 0.5f) * (s.AgentRadius + cs * 0.5f);
        var ys = new List<float>(NodeY.Length + 64);
        var starts = new int[CellStart.Length];
        for (int j = 0; j < Nz; j++)
            for (int i = 0; i < Nx; i++)
            {
                int cell = j * Nx + i;
                starts[cell] = ys.Count;
                if (i < i0 || i > i1 || j < j0 || j > j1)
                {
                    for (int n = CellStart[cell]; n < CellStart[cell + 1]; n++) ys.Add(NodeY[n]);
                    continue;
                }
                foreach (var y in raw[(j - rj0) * w + (i - ri0)])
                {
                    bool ok = true;
                    for (int dj = -k; dj <= k && ok; dj++)
                        for (int di = -k; di <= k && ok; di++)
                        {
                            if (di == 0 && dj == 0) continue;
                            if ((di * di + dj * dj) * cs * cs > reach) continue;
                            if (!RawAt(i + di, j + dj, y, step * MathF.Max(1, MathF.Max(Math.Abs(di), Math.Abs(dj))))) ok = false;
                        }
                    if (ok) ys.Add(y);
                }
            }
        starts[Nx * Nz] = ys.Count;
        Array.Copy(starts, CellStart, starts.Length);
        NodeY = ys.ToArray();
        WalkableCells = NodeY.Length;
        BuildRegions();
    }

    /// <summary>Is there room for the agent's body above a surface point (nothing solid between step height and head)?</summary>
    static bool Clear(PhysicsWorld world, Vector3 p, NavMeshBuildSettings s, List<ShapeCollider> cand)
    {
        var a = p + new Vector3(0, MathF.Min(s.StepHeight, s.AgentHeight * 0.5f), 0);
        // A surface buried under a slab thinner than a step (the ground under a kerb) has its feet inside that slab.
        var foot = p + new Vector3(0, 0.02f, 0);
        float len = MathF.Max(0.01f, s.AgentHeight - (a.Y - p.Y));
        cand.Clear();
        world.Candidates(foot - new Vector3(0.01f, 0, 0.01f), a + new Vector3(0.01f, len, 0.01f), s.LayerMask, QueryTriggerInteraction.Ignore, cand);
        foreach (var c in cand)
        {
            if (!IsGround(c, s.LayerMask)) continue;
            world.Refresh(c);
            if (c.Kind != ShapeKind.Mesh && Vector3.DistanceSquared(Geometry.ClosestPoint(c, foot), foot) < 1e-8f) return false;
            if (c.Kind != ShapeKind.Mesh && Vector3.DistanceSquared(Geometry.ClosestPoint(c, a), a) < 1e-8f) return false; // inside a solid
            if (Geometry.Ray(c, a, Vector3.UnitY, len, out _, out _, out _)) return false;
        }
        return true;
    }

    internal int NodeAt(int i, int j, float y, float tolerance)
    {
        if ((uint)i >= (uint)Nx || (uint)j >= (uint)Nz) return -1;
        int k = j * Nx + i;
        int best = -1; float bd = tolerance;
        for (int n = CellStart[k]; n < CellStart[k + 1]; n++)
        {
            float d = MathF.Abs(NodeY[n] - y);
            if (d <= bd) { bd = d; best = n; }
        }
        return best;
    }

    /// <summary>Drop nodes closer than the agent radius to a wall or a drop: any neighbour within it that is not walkable at about the same height.</summary>
    void Erode(float cs)
    {
        int k = (int)MathF.Ceiling(Settings.AgentRadius / cs - 0.25f);
        var keep = new bool[NodeY.Length];
        float step = Settings.StepHeight;
        for (int j = 0; j < Nz; j++)
            for (int i = 0; i < Nx; i++)
            {
                int cell = j * Nx + i;
                for (int n = CellStart[cell]; n < CellStart[cell + 1]; n++)
                {
                    bool ok = true;
                    float y = NodeY[n];
                    for (int dj = -k; dj <= k && ok; dj++)
                        for (int di = -k; di <= k && ok; di++)
                        {
                            if (di == 0 && dj == 0) continue;
                            if ((di * di + dj * dj) * cs * cs > (Settings.AgentRadius + cs * 0.5f) * (Settings.AgentRadius + cs * 0.5f)) continue;
                            if (NodeAt(i + di, j + dj, y, step * MathF.Max(1, MathF.Max(Math.Abs(di), Math.Abs(dj)))) < 0) ok = false;
                        }
                    keep[n] = ok;
                }
            }
        var ys = new List<float>(NodeY.Length);
        var starts = new int[CellStart.Length];
        for (int cell = 0; cell < Nx * Nz; cell++)
        {
            starts[cell] = ys.Count;
            for (int n = CellStart[cell]; n < CellStart[cell + 1]; n++) if (keep[n]) ys.Add(NodeY[n]);
        }
        starts[Nx * Nz] = ys.Count;
        Array.Copy(starts, CellStart, starts.Length);
        NodeY = ys.ToArray();
        WalkableCells = NodeY.Length;
    }

    /// <summary>Merge walkable cells into rectangles (greedy, rows first) and join touching ones by portals.</summary>
    void BuildRegions()
    {
        NodeRect = new int[NodeY.Length];
        Array.Fill(NodeRect, -1);
        float step = Settings.StepHeight;
        const int MaxSide = 48;
        var rects = new List<Rect>();
        var colNode = new int[MaxSide + 1];
        for (int j = 0; j < Nz; j++)
            for (int i = 0; i < Nx; i++)
            {
                int cell = j * Nx + i;
                for (int n0 = CellStart[cell]; n0 < CellStart[cell + 1]; n0++)
                {
                    if (NodeRect[n0] >= 0) continue;
                    int id = rects.Count;
                    // Grow along the row.
                    var row = new List<int> { n0 };
                    int i1 = i;
                    while (i1 + 1 < Nx && i1 - i + 1 < MaxSide)
                    {
                        int nn = NodeAt(i1 + 1, j, NodeY[row[^1]], step);
                        if (nn < 0 || NodeRect[nn] >= 0) break;
                        row.Add(nn); i1++;
                    }
                    foreach (var n in row) NodeRect[n] = id;
                    // Grow upward while the whole next row fits.
                    int j1 = j;
                    var prev = row;
                    while (j1 + 1 < Nz && j1 - j + 1 < MaxSide)
                    {
                        var next = new List<int>(prev.Count);
                        for (int c = 0; c < prev.Count; c++)
                        {
                            int nn = NodeAt(i + c, j1 + 1, NodeY[prev[c]], step);
                            if (nn < 0 || NodeRect[nn] >= 0) { next = null; break; }
                            if (c > 0 && MathF.Abs(NodeY[nn] - NodeY[next[c - 1]]) > step) { next = null; break; }
                            next.Add(nn);
                        }
                        if (next == null) break;
                        foreach (var n in next) NodeRect[n] = id;
                        prev = next; j1++;
                    }
                    float cy = NodeY[row[row.Count / 2]];
                    rects.Add(new Rect { I0 = i, J0 = j, I1 = i1, J1 = j1, Center = new Vector3(Origin.X + (i + i1 + 1) * 0.5f * Cell, cy, Origin.Y + (j + j1 + 1) * 0.5f * Cell) });
                }
            }
        Rects = rects.ToArray();
        // Portals across the right and top edges of each rectangle, one per run of the same neighbour.
        var portals = new List<Portal>();
        var links = new List<int>[Rects.Length];
        for (int r = 0; r < Rects.Length; r++) links[r] = new List<int>();
        void Add(int a, int b, Vector3 p, Vector3 q)
        {
            int idx = portals.Count;
            portals.Add(new Portal { A = a, B = b, P = p, Q = q });
            links[a].Add(idx); links[b].Add(idx);
        }
        for (int r = 0; r < Rects.Length; r++)
        {
            var R = Rects[r];
            // right edge: cells (I1, j) -> (I1 + 1, j)
            int runB = -1, runStart = 0; float ya = 0, yb = 0;
            for (int j = R.J0; j <= R.J1 + 1; j++)
            {
                int b = -1; float y = 0;
                if (j <= R.J1)
                {
                    int na = NodeOfRect(R.I1, j, r);
                    if (na >= 0)
                    {
                        int nb = NodeAt(R.I1 + 1, j, NodeY[na], step);
                        if (nb >= 0) { b = NodeRect[nb]; y = NodeY[nb]; }
                    }
                }
                if (b != runB)
                {
                    if (runB >= 0)
                    {
                        float x = Origin.X + (R.I1 + 1) * Cell;
                        Add(r, runB, new Vector3(x, ya, Origin.Y + runStart * Cell), new Vector3(x, yb, Origin.Y + j * Cell));
                    }
                    runB = b; runStart = j; ya = y;
                }
                yb = y;
            }
            // top edge: cells (i, J1) -> (i, J1 + 1)
            runB = -1; runStart = 0;
            for (int i = R.I0; i <= R.I1 + 1; i++)
            {
                int b = -1; float y = 0;
                if (i <= R.I1)
                {
                    int na = NodeOfRect(i, R.J1, r);
                    if (na >= 0)
                    {
                        int nb = NodeAt(i, R.J1 + 1, NodeY[na], step);
                        if (nb >= 0) { b = NodeRect[nb]; y = NodeY[nb]; }
                    }
                }
                if (b != runB)
                {
                    if (runB >= 0)
                    {
                        float z = Origin.Y + (R.J1 + 1) * Cell;
                        Add(r, runB, new Vector3(Origin.X + runStart * Cell, ya, z), new Vector3(Origin.X + i * Cell, yb, z));
                    }
                    runB = b; runStart = i; ya = y;
                }
                yb = y;
            }
        }
        Portals = portals.ToArray();
        RectLinks = links.Select(l => l.ToArray()).ToArray();
    }

    int NodeOfRect(int i, int j, int r)
    {
        int k = j * Nx + i;
        for (int n = CellStart[k]; n < CellStart[k + 1]; n++) if (NodeRect[n] == r) return n;
        return -1;
    }

    // ---------------- look-ups ----------------
    /// <summary>The walkable node under a point: same cell, standing height within tolerance (below up to a step, above up to the agent's height).</summary>
    internal int Locate(Vector3 p, float below, float above)
    {
        if (Nx == 0) return -1;
        int i = (int)MathF.Floor((p.X - Origin.X) / Cell), j = (int)MathF.Floor((p.Z - Origin.Y) / Cell);
        if ((uint)i >= (uint)Nx || (uint)j >= (uint)Nz) return -1;
        int k = j * Nx + i;
        int best = -1; float bd = float.MaxValue;
        for (int n = CellStart[k]; n < CellStart[k + 1]; n++)
        {
            float dy = p.Y - NodeY[n];
            if (dy < -below || dy > above) continue;
            if (MathF.Abs(dy) < bd) { bd = MathF.Abs(dy); best = n; }
        }
        return best;
    }

    /// <summary>Nearest walkable point within <paramref name="maxDistance"/> (horizontal search ring by ring).</summary>
    internal bool Nearest(Vector3 p, float maxDistance, out Vector3 result, out int node)
    {
        result = p; node = -1;
        if (Nx == 0) return false;
        int ci = (int)MathF.Floor((p.X - Origin.X) / Cell), cj = (int)MathF.Floor((p.Z - Origin.Y) / Cell);
        int rings = (int)MathF.Ceiling(maxDistance / Cell) + 1;
        float best = maxDistance * maxDistance;
        float above = Settings.AgentHeight, below = MathF.Max(Settings.StepHeight, maxDistance);
        for (int r = 0; r <= rings; r++)
        {
            if (node >= 0 && (r - 1) * Cell > MathF.Sqrt(best)) break;
            for (int dj = -r; dj <= r; dj++)
                for (int di = -r; di <= r; di++)
                {
                    if (Math.Max(Math.Abs(di), Math.Abs(dj)) != r) continue;
                    int i = ci + di, j = cj + dj;
                    if ((uint)i >= (uint)Nx || (uint)j >= (uint)Nz) continue;
                    int k = j * Nx + i;
                    for (int n = CellStart[k]; n < CellStart[k + 1]; n++)
                    {
                        float dy = p.Y - NodeY[n];
                        if (dy < -below || dy > above) continue;
                        var c = new Vector3(Math.Clamp(p.X, Origin.X + i * Cell, Origin.X + (i + 1) * Cell), NodeY[n], Math.Clamp(p.Z, Origin.Y + j * Cell, Origin.Y + (j + 1) * Cell));
                        float d = (c - p).LengthSquared();
                        if (d <= best) { best = d; node = n; result = c; }
                    }
                }
        }
        return node >= 0;
    }

    internal float HeightAt(Vector3 p, float near)
    {
        int n = Locate(new Vector3(p.X, near, p.Z), Settings.StepHeight * 2f, Settings.StepHeight * 2f);
        return n >= 0 ? NodeY[n] : near;
    }
}
