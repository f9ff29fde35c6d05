using System.Numerics;
using System.Runtime.CompilerServices;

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
/// over the rectangles and are pulled tight through the portals. What breaks or is put down is baked again
/// in place (<see cref="Refresh"/>), so play keeps the walkable area true without a whole bake.
/// </summary>
public sealed partial class NavMesh
{
    internal readonly NavMeshBuildSettings Settings;
    internal readonly float Cell;
    internal readonly Vector2 Origin;     // world x, z of cell (0, 0)'s corner
    internal readonly int Nx, Nz;
    // Nodes of cell k: NodeY[CellStart[k] .. CellEnd[k]), with room for _cellRoom[k] at CellStart[k]. A cell
    // that gains nodes beyond its room moves to the free end of the arrays: node numbers are never kept
    // from one frame to the next, only rectangles and portals are.
    internal readonly int[] CellStart, CellEnd;
    readonly int[] _cellRoom;
    internal float[] NodeY;
    internal int[] NodeRect;
    int _nodeEnd;                         // first free slot at the end of NodeY / NodeRect
    public int WalkableCells { get; private set; }

    /// <summary>Bytes a baked area takes for each cell of its grid, about (three numbers a cell, and a node of two for about every cell of a street level).</summary>
    internal const long BytesPerCell = 20;

    /// <summary>What the area's arrays take, in bytes (the grid, its nodes, rectangles and portals, and the refresh's scratch).</summary>
    internal long Bytes =>
        4L * (CellStart.Length + CellEnd.Length + _cellRoom.Length + NodeRect.Length + _rectMark.Length + _rawStart.Length + _newStart.Length)
        + 4L * (NodeY.Length + _rawY.Capacity + _newY.Capacity)
        + (long)Unsafe.SizeOf<Rect>() * Rects.Length + (long)Unsafe.SizeOf<Portal>() * Portals.Length;

    NavMesh(NavMeshBuildSettings s, Vector2 origin, int nx, int nz)
    {
        Settings = s; Cell = s.CellSize; Origin = origin; Nx = nx; Nz = nz;
        CellStart = new int[nx * nz];
        CellEnd = new int[nx * nz];
        _cellRoom = new int[nx * nz];
    }

    internal static NavMesh Empty(NavMeshBuildSettings s)
    {
        var m = new NavMesh(s, Vector2.Zero, 0, 0) { NodeY = Array.Empty<float>(), NodeRect = Array.Empty<int>() };
        return m;
    }

    // ---------------- bake ----------------
    internal static bool IsGround(ShapeCollider c, int mask) =>
        c._body == null && !c.IsTrigger && c is not CharacterController && (mask & (1 << c.GameObject.Layer)) != 0;

    static float CellOf(NavMeshBuildSettings s) => MathF.Max(0.05f, s.CellSize);

    /// <summary>The cells across and along of the grid a bake of ground spanning <paramref name="min"/>..<paramref name="max"/> takes.</summary>
    internal static (int nx, int nz) Grid(Vector3 min, Vector3 max, NavMeshBuildSettings s)
    {
        float cs = CellOf(s);
        return (Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs)), Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cs)));
    }

    internal static NavMesh Build(PhysicsWorld world, NavMeshBuildSettings s)
    {
        world.Sync(force: true);
        var statics = world.All().Where(c => IsGround(c, s.LayerMask)).ToList();
        if (statics.Count == 0) return Empty(s);
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var c in statics) { min = Vector3.Min(min, c._wMin); max = Vector3.Max(max, c._wMax); }
        float cs = CellOf(s);
        var (nx, nz) = Grid(min, max, s);
        if ((long)nx * nz > 16_000_000) throw new InvalidOperationException($"A {nx} x {nz} walkable grid is too large; raise the cell size.");
        var m = new NavMesh(s, new Vector2(min.X, min.Z), nx, nz);
        float cosSlope = MathF.Cos(s.MaxSlope * MathF.PI / 180f);
        float top = max.Y + 1f, depth = max.Y - min.Y + 2f;
        m._top = top; m._depth = depth;
        // Columns are independent and the world holds still while baking: rows run in parallel. Each row's
        // heights are cast into a scratch list of its thread and kept as an array of their own length, and
        // each cell's count waits in CellEnd: a bake is the largest thing a level makes, and its scratch is
        // what the heap must grow to hold over it.
        var rowY = new float[nz][];
        var cellEnd = m.CellEnd;
        Parallel.For(0, nz, () => (caster: new RowCaster(world), ys: new List<float>(nx * 2)), (j, _, tl) =>
        {
            var ysRow = tl.ys;
            ysRow.Clear();
            tl.caster.Cast(s, min.X, cs, 0, nx - 1, min.Z + (j + 0.5f) * cs, top, depth, cosSlope, ysRow, cellEnd, j * nx);
            rowY[j] = ysRow.ToArray();
            return tl;
        }, _ => { });
        long total = 0;
        foreach (var r in rowY) total += r.Length;
        var ys = new float[total];
        int end = 0;
        for (int j = 0; j < nz; j++)
        {
            var row = rowY[j];
            rowY[j] = null;
            Array.Copy(row, 0, ys, end, row.Length);
            for (int i = 0; i < nx; i++)
            {
                int cell = j * nx + i;
                m.CellStart[cell] = end;
                end += cellEnd[cell];
                cellEnd[cell] = end;
            }
        }
        m.NodeY = ys;
        m.Erode();
        m.BuildRegions();
        return m;
    }

    float _top, _depth;

    internal int NodeAt(int i, int j, float y, float tolerance)
    {
        if ((uint)i >= (uint)Nx || (uint)j >= (uint)Nz) return -1;
        int k = j * Nx + i;
        int best = -1; float bd = tolerance;
        for (int n = CellStart[k], end = CellEnd[k]; n < end; n++)
        {
            float d = MathF.Abs(NodeY[n] - y);
            if (d <= bd) { bd = d; best = n; }
        }
        return best;
    }

    /// <summary>Cells (i + di, j + dj) within the agent radius of a cell's centre that erosion looks at, as offsets.</summary>
    int ErosionReach => (int)MathF.Ceiling(Settings.AgentRadius / Cell - 0.25f);

    /// <summary>Is a node at height <paramref name="y"/> in cell (i, j) an agent radius clear of walls and drops, by <paramref name="walkable"/>?</summary>
    // Asked for every node of a bake, from parallel rows: compiled optimised from its first call, see CodeWarmup.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool KeepsClear<T>(int i, int j, float y, in T walkable) where T : struct, IWalkableNodes
    {
        int k = ErosionReach;
        float cs = Cell, step = Settings.StepHeight;
        float reach = (Settings.AgentRadius + cs * 0.5f) * (Settings.AgentRadius + cs * 0.5f);
        for (int dj = -k; dj <= k; dj++)
            for (int di = -k; di <= k; di++)
            {
                if (di == 0 && dj == 0) continue;
                if ((di * di + dj * dj) * cs * cs > reach) continue;
                if (!walkable.Has(i + di, j + dj, y, step * MathF.Max(1, MathF.Max(Math.Abs(di), Math.Abs(dj))))) return false;
            }
        return true;
    }

    /// <summary>Where erosion asks whether a neighbour is walkable at about a height: the raw bake, or a refresh's fresh columns.</summary>
    internal interface IWalkableNodes { bool Has(int i, int j, float y, float tolerance); }

    readonly struct MeshNodes : IWalkableNodes
    {
        readonly NavMesh _m;
        public MeshNodes(NavMesh m) { _m = m; }
        public bool Has(int i, int j, float y, float tolerance) => _m.NodeAt(i, j, y, tolerance) >= 0;
    }

    /// <summary>
    /// Drop nodes closer than the agent radius to a wall or a drop: any neighbour within it that is not walkable
    /// at about the same height. The nodes are then packed cell by cell, with spare room at the end for refreshes.
    /// </summary>
    void Erode()
    {
        // The rows are judged in parallel: each reads the raw nodes, which stay as they are until all are done.
        var keep = new bool[NodeY.Length];
        var keptInRow = new int[Nz];
        Parallel.For(0, Nz, j => keptInRow[j] = ErodeRow(j, keep));
        int kept = 0;
        foreach (var n in keptInRow) kept += n;
        var ys = new float[kept + SpareNodes(kept)];
        int at = 0;
        for (int cell = 0; cell < Nx * Nz; cell++)
        {
            int from = CellStart[cell], to = CellEnd[cell];
            CellStart[cell] = at;
            for (int n = from; n < to; n++) if (keep[n]) ys[at++] = NodeY[n];
            CellEnd[cell] = at;
            _cellRoom[cell] = at - CellStart[cell];
        }
        NodeY = ys;
        NodeRect = new int[ys.Length];
        _nodeEnd = at;
        WalkableCells = at;
    }

    // Runs once a row of a bake, over hundreds of cells: compiled optimised from its first call, see CodeWarmup.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    int ErodeRow(int j, bool[] keep)
    {
        var raw = new MeshNodes(this);
        int kept = 0;
        for (int i = 0; i < Nx; i++)
        {
            int cell = j * Nx + i;
            for (int n = CellStart[cell]; n < CellEnd[cell]; n++)
                if (keep[n] = KeepsClear(i, j, NodeY[n], raw)) kept++;
        }
        return kept;
    }

    /// <summary>Room kept past the packed nodes for cells that a refresh gives more nodes than they had.</summary>
    static int SpareNodes(int nodes) => 256 + nodes / 16;

    // ---------------- look-ups ----------------
    /// <summary>The walkable node under a point: same cell, standing height within tolerance (below up to a step, above up to the agent's height).</summary>
    internal int Locate(Vector3 p, float below, float above)
    {
        if (Nx == 0) return -1;
        int i = (int)MathF.Floor((p.X - Origin.X) / Cell), j = (int)MathF.Floor((p.Z - Origin.Y) / Cell);
        if ((uint)i >= (uint)Nx || (uint)j >= (uint)Nz) return -1;
        int k = j * Nx + i;
        int best = -1; float bd = float.MaxValue;
        for (int n = CellStart[k], end = CellEnd[k]; n < end; n++)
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
                    for (int n = CellStart[k], end = CellEnd[k]; n < end; n++)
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
