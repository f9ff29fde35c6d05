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
    /// <summary>Bumped whenever the current walkable area is replaced, so agents re-attach.</summary>
    internal int Version;

    public NavigationService(PhysicsWorld world) { _world = world; }

    /// <summary>A new scene was built: its walkable area is looked up (or baked) again on first use.</summary>
    public void SceneChanged() { _current = null; Version++; }

    public NavMesh Current => _current ??= Lookup();

    NavMesh Lookup()
    {
        var scene = Engine.Current?.Scenes.ActiveName ?? "";
        long sig = Signature();
        if (_cache.TryGetValue(scene, out var e) && e.signature == sig) return e.mesh;
        var mesh = NavMesh.Build(_world, Settings);
        _cache[scene] = (sig, mesh);
        return mesh;
    }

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
