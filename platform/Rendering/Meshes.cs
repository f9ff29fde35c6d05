/*
 * Builds simple shapes on first request and hands the same Mesh instance to later callers with
 * equal arguments, so a change to a returned mesh shows wherever it is used.
 */
using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Basic shapes as meshes (unit sizes unless given), shared between all renderers that use them.
/// </summary>
public static class Meshes
{
    static readonly Dictionary<string, Mesh> _cache = new();

    static Mesh Cached(string key, Func<Mesh> make)
    {
        // Building happens inside the lock, so two threads asking for one key can't both build it.
        // If make throws, nothing is stored and the next call tries again.
        lock (_cache)
        {
            if (!_cache.TryGetValue(key, out var m)) _cache[key] = m = make();
            return m;
        }
    }

    public static Mesh Box(Vector3? size = null, float uvTile = 0f)
    {
        var s = size ?? Vector3.One;
        // The key holds the resolved size, so Box() and Box(Vector3.One) share one entry.
        return Cached($"box{s}{uvTile}", () => new MeshBuilder().Box(Vector3.Zero, s, uvTile).ToMesh("box"));
    }
    public static Mesh Plane(float width = 10, float depth = 10, float uvTile = 0f) =>
        Cached($"plane{width},{depth},{uvTile}", () => new MeshBuilder().Plane(Vector3.Zero, width, depth, uvTile).ToMesh("plane"));
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 18) =>
        Cached($"cyl{radius},{height},{segments}", () => new MeshBuilder().Cylinder(new Vector3(0, -height / 2, 0), radius, height, segments).ToMesh("cylinder"));
    public static Mesh Sphere(float radius = 0.5f, int rings = 10, int segments = 16) =>
        Cached($"sph{radius},{rings},{segments}", () => new MeshBuilder().Sphere(Vector3.Zero, radius, rings, segments).ToMesh("sphere"));
    public static Mesh Capsule(float radius = 0.5f, float height = 2f) =>
        Cached($"cap{radius},{height}", () => new MeshBuilder().Capsule(new Vector3(0, -height / 2, 0), radius, height).ToMesh("capsule"));
}
