using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// Walkable areas baked per scene and kept for the next visit of the same scene, within a budget of bytes:
/// a level's area is some 13 MB, and one kept for each mode a session has been through would hold the
/// areas of levels the player has left, long after, for a visit that may never come.
/// </summary>
internal sealed class NavigationService
{
    readonly PhysicsWorld _world;
    sealed class Kept { public long Signature; public NavMesh Mesh; public long Used; }
    readonly Dictionary<string, Kept> _cache = new();
    long _uses;
    /// <summary>
    /// Bytes the kept areas may come to together. The one of the scene on show always stays; the others go,
    /// the least recently used first, while the sum is over: a trip to the menus and back keeps the level's
    /// area (a menu's is next to nothing), a trip to a level of the other mode lets it go.
    /// </summary>
    internal long KeepBytes = 16L << 20;
    NavMesh _current;
    public NavMeshBuildSettings Settings = new();
    internal readonly List<NavMeshAgent> Agents = new();
    /// <summary>Numbers handed to agents as they first come on (see <see cref="NavMeshAgent"/>'s separation).</summary>
    internal int AgentSerials;
    /// <summary>Bumped whenever the current walkable area is replaced, so agents re-attach.</summary>
    internal int Version;

    public NavigationService(PhysicsWorld world) { _world = world; }

    /// <summary>A new scene was built: its walkable area is looked up (or baked) again on first use.</summary>
    public void SceneChanged() { _current = null; _refresh.Clear(); _lastRefresh = double.NegativeInfinity; Version++; }

    public NavMesh Current => _current ??= Lookup();

    NavMesh Lookup()
    {
        var scene = Engine.Current?.Scenes.ActiveName ?? "";
        long sig = Signature(out long cells);
        // What broke on the last visit stands again in the scene built anew.
        if (_cache.TryGetValue(scene, out var e) && e.Signature == sig && (!e.Mesh.Refreshed || e.Mesh.Restore(_world)))
        {
            e.Used = ++_uses;
            Trim(scene);
            return e.Mesh;
        }
        // What must go to make room goes before the bake (the area this one replaces first). A bake is the
        // largest thing a level makes, and it runs on the level's first frame, after the load's own collection:
        // on top of an area let go but not collected yet, the heap grew to hold both and the old scene, a size
        // the process then kept through the level. So once a level's area was let go for it, the heap is
        // collected and compacted after the bake, while the level is still on its start card.
        e = null;
        long released = _cache.Remove(scene, out var replaced) ? replaced.Mesh.Bytes : 0;
        replaced = null;
        released += Trim(scene, reserve: NavMesh.BytesPerCell * cells);
        var mesh = NavMesh.Build(_world, Settings);
        if (released >= CollectBytes) HeapCompaction.Now();
        _cache[scene] = new Kept { Signature = sig, Mesh = mesh, Used = ++_uses };
        Trim(scene);
        return mesh;
    }

    /// <summary>Bytes of the areas kept (the scene on show's included).</summary>
    internal long KeptBytes { get { long n = 0; foreach (var k in _cache.Values) n += k.Mesh.Bytes; return n; } }

    /// <summary>Scenes whose areas are kept.</summary>
    internal IEnumerable<string> KeptScenes => _cache.Keys;

    /// <summary>Areas let go for a bake that make a collection after it worth it (a level's is some 13 MB, a menu's next to nothing).</summary>
    internal const long CollectBytes = 4L << 20;

    /// <summary>Let go of the least recently used areas of other scenes until the kept ones and <paramref name="reserve"/> fit the budget; the bytes let go.</summary>
    long Trim(string onShow, long reserve = 0)
    {
        long total = KeptBytes + reserve, released = 0;
        while (total > KeepBytes)
        {
            string oldest = null; long used = long.MaxValue;
            foreach (var (name, k) in _cache)
                if (name != onShow && k.Used < used) { oldest = name; used = k.Used; }
            if (oldest == null) break;
            long bytes = _cache[oldest].Mesh.Bytes;
            total -= bytes; released += bytes;
            _cache.Remove(oldest);
        }
        return released;
    }

    readonly List<Bounds> _refresh = new();
    double _lastRefresh = double.NegativeInfinity;

    /// <summary>Something under <paramref name="area"/> changed: its cells are baked again at the end of the frame.</summary>
    public void QueueRefresh(Bounds area)
    {
        // Nothing baked yet: the first bake sees the change anyway.
        if (_current != null) _refresh.Add(area);
    }

    /// <summary>Bake the queued areas again (near ones together), and send agents with a path along the new one.</summary>
    public void ApplyRefresh()
    {
        if (_refresh.Count == 0) return;
        // A chain of blasts breaks things frame after frame: one bake of the cells every half second at
        // most (the first at once), so the frames in between stay smooth.
        double now = Engine.Current?.Clock.RealTime ?? 0;
        if (now < _lastRefresh + 0.5) return;
        _lastRefresh = now;
        var mesh = _current;
        if (mesh != null)
        {
            var all = _refresh[0];
            for (int i = 1; i < _refresh.Count; i++) all.Encapsulate(_refresh[i]);
            if (all.Size.X < 40f && all.Size.Z < 40f) mesh.Refresh(_world, all);
            else foreach (var b in _refresh) mesh.Refresh(_world, b);
            // Planning neither adds nor removes agents: the list itself is walked.
            for (int i = 0; i < Agents.Count; i++) Agents[i].Replan();
        }
        _refresh.Clear();
    }

    /// <summary>Bake the cells under <paramref name="area"/> again at once, past the end-of-frame queue and its pace (benches, checks).</summary>
    internal void RefreshNow(Bounds area) => _current?.Refresh(_world, area);

    /// <summary>A whole bake of the world as it stands, kept nowhere: what every refresh must come to.</summary>
    internal NavMesh BakeWhole() => NavMesh.Build(_world, Settings);

    /// <summary>A caster of rows of this world's grid, as a bake uses (the world synced first).</summary>
    internal NavMesh.RowCaster RowCaster()
    {
        _world.Sync(force: true);
        return new NavMesh.RowCaster(_world);
    }

    public NavMesh Rebake()
    {
        var scene = Engine.Current?.Scenes.ActiveName ?? "";
        _cache.Remove(scene);
        _current = null;
        Version++;
        return Current;
    }

    /// <summary>What the static geometry looks like, cheaply: count and a hash of the boxes; and the cells of the grid a bake of it takes.</summary>
    long Signature(out long cells)
    {
        _world.Sync(force: true);
        long h = 17;
        int n = 0;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var c in _world.All())
        {
            if (!NavMesh.IsGround(c, Settings.LayerMask)) continue;
            n++;
            min = Vector3.Min(min, c._wMin); max = Vector3.Max(max, c._wMax);
            // Summed, so the order colliders happen to sit in does not matter.
            var a = Vector3.Round(c._wMin * 100f); var b = Vector3.Round(c._wMax * 100f);
            h += (long)(a.X * 73856093 + a.Y * 19349663 + a.Z * 83492791) ^ ((long)(b.X * 2654435761 + b.Y * 40503 + b.Z * 97) << 16);
        }
        var (nx, nz) = n == 0 ? (0, 0) : NavMesh.Grid(min, max, Settings);
        cells = (long)nx * nz;
        return h ^ ((long)n << 40) ^ Settings.CellSize.GetHashCode() ^ ((long)Settings.AgentRadius.GetHashCode() << 20);
    }
}
