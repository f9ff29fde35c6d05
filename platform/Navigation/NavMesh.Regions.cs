using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Navigation;

/// <summary>
/// The rectangles that paths run over: walkable nodes merged greedily (rows first) into rectangles of at most
/// <see cref="MaxSide"/> cells, joined by portals where they touch. A refresh takes apart only the rectangles
/// over the cells it baked again and merges their nodes anew, so rectangle and portal numbers are reused
/// (free lists) and nothing is made once the arrays have room.
/// </summary>
public sealed partial class NavMesh
{
    /// <summary>A rectangle of cells [I0..I1] x [J0..J1]; its portals are a list threaded through them, in the order they were made.</summary>
    internal struct Rect { public int I0, J0, I1, J1; public Vector3 Center; public bool Live; public int FirstLink, LastLink; }

    /// <summary>The edge run between rectangles A and B, from P to Q; NextA / NextB go on with A's and B's lists (-1 ends them).</summary>
    internal struct Portal
    {
        public int A, B; public Vector3 P, Q; public int NextA, NextB;
        public Vector3 Mid => (P + Q) * 0.5f;
        /// <summary>The portal after this one in the list of rectangle <paramref name="r"/> (one of its two).</summary>
        public readonly int Next(int r) => A == r ? NextA : NextB;
    }

    const int MaxSide = 48;

    // Rects[0 .. _rectEnd) and Portals[0 .. _portalEnd) are in use, less the dead ones (a dead rectangle is
    // not Live, a dead portal has A = -1), which are kept on free lists threaded through them (by I0 and by
    // NextA) for the next ones made; the arrays may be longer.
    internal Rect[] Rects = Array.Empty<Rect>();
    internal Portal[] Portals = Array.Empty<Portal>();
    int _rectEnd, _portalEnd, _freeRect = -1, _freePortal = -1;
    public int RegionCount { get; private set; }

    // Rectangle marks of a refresh: taken apart (= _takenMark), made anew (= _madeMark).
    int[] _rectMark = Array.Empty<int>();
    int _markGen;
    readonly int[] _row = new int[MaxSide], _prevRow = new int[MaxSide], _nextRow = new int[MaxSide];

    /// <summary>Merge every node into rectangles and join them: the bake's last step.</summary>
    void BuildRegions()
    {
        Array.Fill(NodeRect, -1, 0, _nodeEnd);
        int guess = Math.Max(16, _nodeEnd / 64);
        Rects = new Rect[guess]; _rectMark = new int[guess];
        Portals = new Portal[guess * 3];
        _rectEnd = _portalEnd = 0; RegionCount = 0;
        _freeRect = _freePortal = -1;
        var made = new List<int>(guess);
        int madeMark = ++_markGen;
        MergeNodes(0, 0, Nx - 1, Nz - 1, made, madeMark);
        foreach (int r in made) LinkEdges(r, -1);
    }

    /// <summary>
    /// Greedy merge of the nodes in cells [i0..i1] x [j0..j1] that belong to no rectangle (all others do), rows
    /// first: each grows along its row, then upward while the whole next row fits at about the same height.
    /// </summary>
    // With TakeApart and LinkEdges, what a refresh runs over its box: compiled optimised from its first call, see CodeWarmup.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void MergeNodes(int i0, int j0, int i1, int j1, List<int> made, int madeMark)
    {
        float step = Settings.StepHeight;
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                int cell = j * Nx + i;
                for (int n0 = CellStart[cell]; n0 < CellEnd[cell]; n0++)
                {
                    if (NodeRect[n0] >= 0) continue;
                    int id = NewRect();
                    // Grow along the row.
                    var row = _row;
                    int len = 0;
                    row[len++] = n0;
                    int ri1 = i;
                    while (ri1 + 1 < Nx && ri1 - i + 1 < MaxSide)
                    {
                        int nn = NodeAt(ri1 + 1, j, NodeY[row[len - 1]], step);
                        if (nn < 0 || NodeRect[nn] >= 0) break;
                        row[len++] = nn; ri1++;
                    }
                    for (int c = 0; c < len; c++) NodeRect[row[c]] = id;
                    // Grow upward while the whole next row fits.
                    int rj1 = j;
                    var prev = _prevRow;
                    Array.Copy(row, prev, len);
                    var next = _nextRow;
                    while (rj1 + 1 < Nz && rj1 - j + 1 < MaxSide)
                    {
                        bool fits = true;
                        for (int c = 0; c < len; c++)
                        {
                            int nn = NodeAt(i + c, rj1 + 1, NodeY[prev[c]], step);
                            if (nn < 0 || NodeRect[nn] >= 0) { fits = false; break; }
                            if (c > 0 && MathF.Abs(NodeY[nn] - NodeY[next[c - 1]]) > step) { fits = false; break; }
                            next[c] = nn;
                        }
                        if (!fits) break;
                        for (int c = 0; c < len; c++) NodeRect[next[c]] = id;
                        (prev, next) = (next, prev);
                        rj1++;
                    }
                    float cy = NodeY[row[len / 2]];
                    Rects[id] = new Rect
                    {
                        Live = true, I0 = i, J0 = j, I1 = ri1, J1 = rj1, FirstLink = -1, LastLink = -1,
                        Center = new Vector3(Origin.X + (i + ri1 + 1) * 0.5f * Cell, cy, Origin.Y + (j + rj1 + 1) * 0.5f * Cell),
                    };
                    _rectMark[id] = madeMark;
                    made.Add(id);
                }
            }
    }

    /// <summary>
    /// Portals across the right and top edges of rectangle <paramref name="r"/>, one per run of the same
    /// neighbour; with <paramref name="onlyMark"/> &gt;= 0 only toward neighbours carrying that mark.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void LinkEdges(int r, int onlyMark)
    {
        float step = Settings.StepHeight;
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
                if (runB >= 0 && (onlyMark < 0 || _rectMark[runB] == onlyMark))
                {
                    float x = Origin.X + (R.I1 + 1) * Cell;
                    AddPortal(r, runB, new Vector3(x, ya, Origin.Y + runStart * Cell), new Vector3(x, yb, Origin.Y + j * Cell));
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
                if (runB >= 0 && (onlyMark < 0 || _rectMark[runB] == onlyMark))
                {
                    float z = Origin.Y + (R.J1 + 1) * Cell;
                    AddPortal(r, runB, new Vector3(Origin.X + runStart * Cell, ya, z), new Vector3(Origin.X + i * Cell, yb, z));
                }
                runB = b; runStart = i; ya = y;
            }
            yb = y;
        }
    }

    int NodeOfRect(int i, int j, int r)
    {
        int k = j * Nx + i;
        for (int n = CellStart[k], end = CellEnd[k]; n < end; n++) if (NodeRect[n] == r) return n;
        return -1;
    }

    /// <summary>A rectangle number for <see cref="MergeNodes"/> to fill in: a dead one's, or one past the end.</summary>
    int NewRect()
    {
        int id;
        if (_freeRect >= 0) { id = _freeRect; _freeRect = Rects[id].I0; }
        else
        {
            if (_rectEnd == Rects.Length)
            {
                int size = Math.Max(16, Rects.Length * 3 / 2);
                Array.Resize(ref Rects, size); Array.Resize(ref _rectMark, size);
            }
            id = _rectEnd++;
        }
        RegionCount++;
        return id;
    }

    void FreeRect(int r)
    {
        Rects[r] = new Rect { Live = false, I0 = _freeRect, FirstLink = -1, LastLink = -1 };
        _freeRect = r;
        RegionCount--;
    }

    void AddPortal(int a, int b, Vector3 p, Vector3 q)
    {
        int id;
        if (_freePortal >= 0) { id = _freePortal; _freePortal = Portals[id].NextA; }
        else
        {
            if (_portalEnd == Portals.Length) Array.Resize(ref Portals, Math.Max(32, Portals.Length * 3 / 2));
            id = _portalEnd++;
        }
        Portals[id] = new Portal { A = a, B = b, P = p, Q = q, NextA = -1, NextB = -1 };
        Append(a, id); Append(b, id);
    }

    /// <summary>Portal <paramref name="pi"/> goes last in rectangle <paramref name="r"/>'s list.</summary>
    void Append(int r, int pi)
    {
        ref var R = ref Rects[r];
        if (R.LastLink < 0) R.FirstLink = pi;
        else
        {
            ref var last = ref Portals[R.LastLink];
            if (last.A == r) last.NextA = pi; else last.NextB = pi;
        }
        R.LastLink = pi;
    }

    /// <summary>Take portal <paramref name="pi"/> out of rectangle <paramref name="r"/>'s list (a few portals long).</summary>
    void Unlink(int r, int pi)
    {
        ref var R = ref Rects[r];
        int prev = -1;
        for (int cur = R.FirstLink; cur >= 0; prev = cur, cur = Portals[cur].Next(r))
        {
            if (cur != pi) continue;
            int next = Portals[cur].Next(r);
            if (prev < 0) R.FirstLink = next;
            else
            {
                ref var p = ref Portals[prev];
                if (p.A == r) p.NextA = next; else p.NextB = next;
            }
            if (R.LastLink == pi) R.LastLink = prev;
            return;
        }
    }

    /// <summary>Take rectangle <paramref name="r"/> apart: its nodes belong to none, its portals go (also from its neighbours' lists).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void TakeApart(int r, int takenMark)
    {
        var R = Rects[r];
        for (int j = R.J0; j <= R.J1; j++)
            for (int i = R.I0; i <= R.I1; i++)
            {
                int n = NodeOfRect(i, j, r);
                if (n >= 0) NodeRect[n] = -1;
            }
        for (int pi = Rects[r].FirstLink; pi >= 0;)
        {
            ref var p = ref Portals[pi];
            int next = p.Next(r);
            int o = p.A == r ? p.B : p.A;
            // A portal to a rectangle still to be taken apart is left for that one to free.
            if (_rectMark[o] == takenMark && Rects[o].Live) { pi = next; continue; }
            if (_rectMark[o] != takenMark) Unlink(o, pi);
            p.A = p.B = -1;
            p.NextA = _freePortal;
            _freePortal = pi;
            pi = next;
        }
        FreeRect(r);
    }
}
