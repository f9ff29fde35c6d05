using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Navigation;

/// <summary>
/// Baking again, in place, the cells under something that was taken away or put down: their columns are cast
/// again, worn away from walls as the bake does, written over the old nodes, and only the rectangles over them
/// (and their neighbours) are merged anew. The result is the walkable area a whole bake of the world would give, for the cost of
/// the few cells, and with scratch that is kept for the next refresh.
/// </summary>
public sealed partial class NavMesh
{
    // Scratch of a refresh, kept: the raw columns of the cells baked again (and a ring of erosion reach
    // around them), and their nodes after erosion.
    RowCaster _caster;
    // Sized for a prop of about 12 m x 12 m, so the first breaks of a level make nothing either.
    const int ScratchCells = 2048;
    readonly List<float> _rawY = new(ScratchCells * 2), _newY = new(ScratchCells * 2);
    int[] _rawStart = new int[ScratchCells], _newStart = new int[ScratchCells];
    readonly List<int> _taken = new(256), _made = new(256), _neighbours = new(256);
    // The areas refreshed since the bake, for a return visit to put back; at most MaxAreas, so a level of
    // many breaks keeps a list of fixed size (an area that meets or lies nearest another is joined to it).
    const int MaxAreas = 64;
    readonly List<Bounds> _refreshed = new(MaxAreas);

    /// <summary>
    /// Bake again only the cells under <paramref name="area"/> (and an agent radius around it), after
    /// something there was taken away or put down, and merge the rectangles over them anew. Allocation-free
    /// once its scratch has grown to the size of the areas refreshed: a prop that breaks leaves the walkable
    /// area in the frame it breaks.
    /// </summary>
    internal void Refresh(PhysicsWorld world, Bounds area)
    {
        if (Nx == 0 || Nz == 0) return;
        NoteRefreshed(area);
        RefreshCells(world, area);
    }

    void NoteRefreshed(Bounds area)
    {
        int nearest = -1; float best = float.MaxValue;
        for (int i = 0; i < _refreshed.Count; i++)
        {
            var b = _refreshed[i];
            var gap = Vector3.Max(Vector3.Zero, Vector3.Max(b.Min - area.Max, area.Min - b.Max));
            float d = gap.X * gap.X + gap.Z * gap.Z;
            if (d < best) { best = d; nearest = i; }
        }
        if (nearest >= 0 && (best == 0f || _refreshed.Count == MaxAreas))
        {
            var joined = _refreshed[nearest];
            joined.Encapsulate(area);
            _refreshed[nearest] = joined;
        }
        else _refreshed.Add(area);
    }

    /// <summary>Whether cells were baked again since the bake (the mesh no longer is the one of the scene as built).</summary>
    internal bool Refreshed => _refreshed.Count > 0;

    /// <summary>
    /// The scene was built again from scratch: bake again every area refreshed since the bake, so the walkable
    /// area is the scene's as built (what broke last time stands again) without a whole bake. False, with
    /// nothing done, when those areas cover so much of the grid that a whole bake (its rows in parallel) is cheaper.
    /// </summary>
    internal bool Restore(PhysicsWorld world)
    {
        float covered = 0f;
        foreach (var b in _refreshed) covered += b.Size.X * b.Size.Z;
        if (covered > 0.25f * Nx * Nz * Cell * Cell) return false;
        for (int i = 0; i < _refreshed.Count; i++) RefreshCells(world, _refreshed[i]);
        _refreshed.Clear();
        return true;
    }

    // Runs a few times a level, over thousands of cells: compiled optimised from its first call, see CodeWarmup.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void RefreshCells(PhysicsWorld world, Bounds area)
    {
        world.Sync(force: true);
        var s = Settings;
        float cs = Cell;
        int k = ErosionReach;
        int i0 = Math.Max(0, (int)MathF.Floor((area.Min.X - Origin.X) / cs) - k - 1);
        int i1 = Math.Min(Nx - 1, (int)MathF.Floor((area.Max.X - Origin.X) / cs) + k + 1);
        int j0 = Math.Max(0, (int)MathF.Floor((area.Min.Z - Origin.Y) / cs) - k - 1);
        int j1 = Math.Min(Nz - 1, (int)MathF.Floor((area.Max.Z - Origin.Y) / cs) + k + 1);
        if (i0 > i1 || j0 > j1) return;

        // 1. Raw columns a ring wider, so the cells in the area are worn away from the walls as the bake does.
        var fresh = new FreshColumns(this, Math.Max(0, i0 - k), Math.Min(Nx - 1, i1 + k), Math.Max(0, j0 - k), Math.Min(Nz - 1, j1 + k));
        int ringCells = fresh.W * (fresh.J1 - fresh.J0 + 1);
        if (_rawStart.Length < ringCells + 1) _rawStart = new int[Math.Max(ringCells + 1, _rawStart.Length * 2)];
        _rawY.Clear();
        _caster ??= new RowCaster(world);   // a mesh is refreshed by the world it was baked from
        float cosSlope = MathF.Cos(s.MaxSlope * MathF.PI / 180f);
        for (int j = fresh.J0, c = 0; j <= fresh.J1; j++, c += fresh.W)
        {
            int start = _rawY.Count;
            _caster.Cast(s, Origin.X, cs, fresh.I0, fresh.I1, Origin.Y + (j + 0.5f) * cs, _top, _depth, cosSlope, _rawY, _rawStart, c);
            // Each cell's count becomes where its heights start.
            for (int cell = c; cell < c + fresh.W; cell++)
            {
                int n = _rawStart[cell];
                _rawStart[cell] = start;
                start += n;
            }
        }
        _rawStart[ringCells] = _rawY.Count;

        // 2. The cells' nodes after erosion.
        int w = i1 - i0 + 1, boxCells = w * (j1 - j0 + 1);
        if (_newStart.Length < boxCells + 1) _newStart = new int[Math.Max(boxCells + 1, _newStart.Length * 2)];
        _newY.Clear();
        for (int j = j0, c = 0; j <= j1; j++)
            for (int i = i0; i <= i1; i++, c++)
            {
                _newStart[c] = _newY.Count;
                int rc = fresh.Index(i, j);
                for (int n = _rawStart[rc]; n < _rawStart[rc + 1]; n++)
                {
                    float y = _rawY[n];
                    if (KeepsClear(i, j, y, fresh)) _newY.Add(y);
                }
            }
        _newStart[boxCells] = _newY.Count;

        // 3. Take apart the rectangles over the cells (before their nodes change), and the span they cover.
        int takenMark = ++_markGen;
        _taken.Clear();
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                int cell = j * Nx + i;
                for (int n = CellStart[cell]; n < CellEnd[cell]; n++)
                {
                    int r = NodeRect[n];
                    if (r < 0 || _rectMark[r] == takenMark) continue;
                    _rectMark[r] = takenMark;
                    _taken.Add(r);
                }
            }
        // Their neighbours too: merged together with them the loose nodes make fewer, larger rectangles (and
        // paths like a whole bake's) than when boxed in by rectangles shaped by what stood there.
        for (int t = 0, taken = _taken.Count; t < taken; t++)
        {
            int r = _taken[t];
            for (int pi = Rects[r].FirstLink; pi >= 0; pi = Portals[pi].Next(r))
            {
                int o = Portals[pi].A == r ? Portals[pi].B : Portals[pi].A;
                if (_rectMark[o] == takenMark) continue;
                _rectMark[o] = takenMark;
                _taken.Add(o);
            }
        }
        int ui0 = i0, uj0 = j0, ui1 = i1, uj1 = j1;
        foreach (int r in _taken)
        {
            var R = Rects[r];
            ui0 = Math.Min(ui0, R.I0); uj0 = Math.Min(uj0, R.J0); ui1 = Math.Max(ui1, R.I1); uj1 = Math.Max(uj1, R.J1);
        }
        foreach (int r in _taken) TakeApart(r, takenMark);

        // 4. Write the new nodes over the old, in the cell's room or, when it has grown past it, at the free end.
        for (int j = j0, c = 0; j <= j1; j++)
            for (int i = i0; i <= i1; i++, c++)
            {
                int cell = j * Nx + i;
                int from = _newStart[c], count = _newStart[c + 1] - from;
                int old = CellEnd[cell] - CellStart[cell];
                if (count > _cellRoom[cell])
                {
                    // A little room to spare: what broke here may break further.
                    int room = count + 1;
                    if (_nodeEnd + room > NodeY.Length)
                    {
                        int size = Math.Max(_nodeEnd + room, NodeY.Length + SpareNodes(NodeY.Length));
                        Array.Resize(ref NodeY, size);
                        Array.Resize(ref NodeRect, size);
                    }
                    CellStart[cell] = _nodeEnd;
                    _cellRoom[cell] = room;
                    _nodeEnd += room;
                }
                int at = CellStart[cell];
                for (int n = 0; n < count; n++) { NodeY[at + n] = _newY[from + n]; NodeRect[at + n] = -1; }
                CellEnd[cell] = at + count;
                WalkableCells += count - old;
            }

        // 5. Merge the loose nodes anew, and join the new rectangles to each other and to those around them.
        int madeMark = ++_markGen;
        _made.Clear();
        MergeNodes(ui0, uj0, ui1, uj1, _made, madeMark);
        foreach (int r in _made) LinkEdges(r, -1);
        // Rectangles left or below a new one reach it across their own right or top edge.
        int seenMark = ++_markGen;
        _neighbours.Clear();
        foreach (int r in _made)
        {
            var R = Rects[r];
            for (int j = R.J0; j <= R.J1; j++)
                for (int i = R.I0; i <= R.I1; i++)
                {
                    NoteNeighbour(i - 1, j, right: true, madeMark, seenMark);
                    NoteNeighbour(i, j - 1, right: false, madeMark, seenMark);
                }
        }
        foreach (int x in _neighbours) LinkEdges(x, madeMark);
    }

    /// <summary>An old rectangle with a node in cell (i, j) whose right (or top) edge runs along that cell is a neighbour to link.</summary>
    void NoteNeighbour(int i, int j, bool right, int madeMark, int seenMark)
    {
        if ((uint)i >= (uint)Nx || (uint)j >= (uint)Nz) return;
        int cell = j * Nx + i;
        for (int n = CellStart[cell]; n < CellEnd[cell]; n++)
        {
            int x = NodeRect[n];
            if (x < 0 || _rectMark[x] == madeMark || _rectMark[x] == seenMark) continue;
            if (right ? Rects[x].I1 != i : Rects[x].J1 != j) continue;
            _rectMark[x] = seenMark;
            _neighbours.Add(x);
        }
    }

    /// <summary>Erosion's view during a refresh: the fresh raw columns inside the ring, nothing outside the grid.</summary>
    readonly struct FreshColumns : IWalkableNodes
    {
        readonly NavMesh _m;
        public readonly int I0, I1, J0, J1, W;
        public FreshColumns(NavMesh m, int i0, int i1, int j0, int j1) { _m = m; I0 = i0; I1 = i1; J0 = j0; J1 = j1; W = i1 - i0 + 1; }
        public int Index(int i, int j) => (j - J0) * W + (i - I0);

        public bool Has(int i, int j, float y, float tolerance)
        {
            // Erosion looks no further than its reach: outside the ring is outside the grid.
            if (i < I0 || i > I1 || j < J0 || j > J1) return _m.NodeAt(i, j, y, tolerance) >= 0;
            int c = Index(i, j);
            var raw = _m._rawY;
            for (int n = _m._rawStart[c], end = _m._rawStart[c + 1]; n < end; n++)
                if (MathF.Abs(raw[n] - y) <= tolerance) return true;
            return false;
        }
    }
}
