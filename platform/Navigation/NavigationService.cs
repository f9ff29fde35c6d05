using System.Numerics;

namespace Platform.Navigation;

/// <summary>Walkable areas baked per scene and kept for the next visit of the same scene.</summary>
internal sealed class NavigationService
{
    readonly PhysicsWorld _world;
    readonly Dictionary<string, (long signature, NavMesh mesh)> _cache = new();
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
        long sig = Signature();
        // What broke on the last visit stands again in the scene built anew.
        if (_cache.TryGetValue(scene, out var e) && e.signature == sig && (!e.mesh.Refreshed || e.mesh.Restore(_world)))
            return e.mesh;
        var mesh = NavMesh.Build(_world, Settings);
        _cache[scene] = (sig, mesh);
        return mesh;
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

    public NavMesh Rebake()
    {
        var scene = Engine.Current?.Scenes.ActiveName ?? "";
        _cache.Remove(scene);
        _current = null;
        Version++;
        return Current;
    }

    /// <summary>What the static geometry looks like, cheaply: count and a hash of the boxes.</summary>
    long Signature()
    {
        _world.Sync(force: true);
        long h = 17;
        int n = 0;
        foreach (var c in _world.All())
        {
            if (!NavMesh.IsGround(c, Settings.LayerMask)) continue;
            n++;
            // Summed, so the order colliders happen to sit in does not matter.
            var a = Vector3.Round(c._wMin * 100f); var b = Vector3.Round(c._wMax * 100f);
            h += (long)(a.X * 73856093 + a.Y * 19349663 + a.Z * 83492791) ^ ((long)(b.X * 2654435761 + b.Y * 40503 + b.Z * 97) << 16);
        }
        return h ^ ((long)n << 40) ^ Settings.CellSize.GetHashCode() ^ ((long)Settings.AgentRadius.GetHashCode() << 20);
    }
}
