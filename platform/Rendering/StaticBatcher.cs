using System.Numerics;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// Merges static renderers per material and per square cell of the ground into a few large meshes, so a
/// city block of thousands of objects costs a handful of draw calls, and whole cells drop out of view
/// together. A cell is rebuilt only when one of its members comes or goes.
/// </summary>
public static class StaticBatcher
{
    /// <summary>Cell sizes: small things (under <see cref="SmallThing"/> metres) in small cells, so distance and detail
    /// choices are made close to them; buildings and roads in large ones, for few draws.</summary>
    public const float CellSize = 96f, SmallCellSize = 32f, SmallThing = 8f;
    /// <summary>The GPU draws 16-bit indices: each merged mesh stays below this many vertices.</summary>
    public const int MaxVertices = 65000;

    public sealed class Cell
    {
        public readonly Material Material;
        public readonly int Layer;
        public readonly (int x, int z) Coord;
        internal readonly List<MeshRenderer> Members = new();
        public readonly List<Mesh> Merged = new();
        /// <summary>The same members with their low-detail meshes (empty when none has one).</summary>
        public readonly List<Mesh> MergedLow = new();
        public Bounds Bounds;
        /// <summary>Largest member's size (metres), for how far away the batch is still worth drawing.</summary>
        public float MaxMemberSize;
        internal bool Dirty = true;
        public int MemberCount => Members.Count;

        internal Cell(Material m, int layer, (int, int) coord) { Material = m; Layer = layer; Coord = coord; }
    }

    // The current engine's render world keeps the cells.
    static Dictionary<(Material, int, int, int), Cell> _cells => RenderWorld.Current.Cells;
    static List<Cell> _list => RenderWorld.Current.CellList;
    static bool _dirty { get => RenderWorld.Current.CellsDirty; set => RenderWorld.Current.CellsDirty = value; }
    /// <summary>Merged meshes replaced by a rebuild; the GPU side frees their buffers.</summary>
    internal static List<Mesh> Discarded => RenderWorld.Current.Discarded;

    public static IReadOnlyList<Cell> Cells => _list;

    static (Material, int, int, int) KeyOf(MeshRenderer r, out (int, int) coord)
    {
        var b = r.Bounds;
        var c = b.Center;
        var sz = b.Size;
        bool small = MathF.Max(sz.X, MathF.Max(sz.Y, sz.Z)) < SmallThing;
        float cs = small ? SmallCellSize : CellSize;
        coord = ((int)MathF.Floor(c.X / cs), (int)MathF.Floor(c.Z / cs));
        // Small and large cells never share a key: the layer's high bits tell them apart.
        return (r.Material ?? Material.Plain, r.GameObject.Layer | (small ? 1 << 8 : 0), coord.Item1, coord.Item2);
    }

    internal static void Add(MeshRenderer r)
    {
        if (r.Mesh == null) return;
        var key = KeyOf(r, out var coord);
        if (!_cells.TryGetValue(key, out var cell))
        {
            cell = new Cell(key.Item1, key.Item2, coord);
            _cells[key] = cell;
            _list.Add(cell);
        }
        cell.Members.Add(r);
        cell.Dirty = _dirty = true;
        r._inBatch = true;
        r._cellKey = key;
    }

    internal static void Remove(MeshRenderer r)
    {
        r._inBatch = false;
        var key = r._cellKey;
        if (_cells.TryGetValue(key, out var cell) && cell.Members.Remove(r)) cell.Dirty = _dirty = true;
    }

    /// <summary>
    /// Take in renderers marked static after they were enabled (the usual order: add the component, then
    /// set its fields), and let go of those no longer marked.
    /// </summary>
    static void Sync()
    {
        var live = MeshRenderer.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            if (r.Static == r._inBatch) continue;
            if (r.Static) { if (r.Mesh != null) Add(r); }
            else Remove(r);
        }
    }

    /// <summary>Rebuild the merged meshes of every cell that changed.</summary>
    public static void Rebuild()
    {
        Sync();
        if (!_dirty) return;
        _dirty = false;
        var b = new MeshBuilder();
        for (int i = _list.Count - 1; i >= 0; i--)
        {
            var cell = _list[i];
            if (!cell.Dirty) continue;
            cell.Dirty = false;
            Discarded.AddRange(cell.Merged);
            Discarded.AddRange(cell.MergedLow);
            cell.Merged.Clear();
            cell.MergedLow.Clear();
            if (cell.Members.Count == 0)
            {
                _cells.Remove((cell.Material, cell.Layer, cell.Coord.x, cell.Coord.z));
                _list.RemoveAt(i);
                continue;
            }
            cell.MaxMemberSize = 0;
            bool first = true;
            foreach (var r in cell.Members)
            {
                if (r.Mesh == null) continue;
                var rb = r.Bounds;
                var sz = rb.Size;
                cell.MaxMemberSize = MathF.Max(cell.MaxMemberSize, MathF.Max(sz.X, MathF.Max(sz.Y, sz.Z)));
                if (first) { cell.Bounds = rb; first = false; } else cell.Bounds.Encapsulate(rb);
            }
            Merge(b, cell, cell.Merged, static r => r.Mesh, "batch");
            if (cell.Members.Any(r => r.LowDetailMesh != null))
                Merge(b, cell, cell.MergedLow, static r => r.LowDetailMesh ?? r.Mesh, "far batch");
        }
    }

    /// <summary>Merge the cell's members (the mesh <paramref name="pick"/> chooses for each) into
    /// <paramref name="into"/>, starting a new mesh whenever the next member would pass <see cref="MaxVertices"/>.</summary>
    static void Merge(MeshBuilder b, Cell cell, List<Mesh> into, Func<MeshRenderer, Mesh> pick, string what)
    {
        b.Clear();
        foreach (var r in cell.Members)
        {
            var m = pick(r);
            if (m == null) continue;
            if (b.VertexCount + m.VertexCount > MaxVertices && b.VertexCount > 0)
            {
                into.Add(DrawOnly(b.ToMesh($"{what} {cell.Material.Name} {cell.Coord}")));
                b.Clear();
            }
            b.Transform = r.Transform.LocalToWorld;
            b.Add(m);
        }
        if (b.VertexCount > 0) into.Add(DrawOnly(b.ToMesh($"{what} {cell.Material.Name} {cell.Coord}")));
    }

    static Mesh DrawOnly(Mesh m) { m.DrawOnly = true; return m; }

    /// <summary>Merge every cell again (a renderer that lost its GPU copies of batches whose arrays went).</summary>
    internal static void RebuildAll()
    {
        foreach (var cell in _list) cell.Dirty = true;
        _dirty = true;
    }
}
