using System.Numerics;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// Triangles with positions, normals, texture coordinates and colours, kept on the CPU (so headless
/// runs have bounds) and uploaded to the GPU the first time a window draws them. Front faces wind so
/// that cross(b - a, c - a) points outward in our left-handed world.
/// </summary>
public sealed class Mesh
{
    public string Name;
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Vector2[] Uvs = Array.Empty<Vector2>();
    /// <summary>Per-vertex colours, RGBA bytes packed little-endian (R lowest).</summary>
    public uint[] Colors = Array.Empty<uint>();
    public int[] Indices = Array.Empty<int>();
    public Bounds Bounds;

    /// <summary>Set by the GPU side; bumped when the data changes so it is uploaded again.</summary>
    internal object Gpu;
    public int Version { get; private set; }

    public int VertexCount => _keptVertices >= 0 ? _keptVertices : Vertices.Length;
    public int TriangleCount => (_keptVertices >= 0 ? _keptIndices : Indices.Length) / 3;

    /// <summary>Set on meshes that only the GPU draws (the static batches): once uploaded, their arrays go.</summary>
    internal bool DrawOnly;
    int _keptVertices = -1, _keptIndices;

    /// <summary>Whether the arrays went after the upload (the counts and bounds stay).</summary>
    internal bool ArraysReleased => _keptVertices >= 0;

    /// <summary>
    /// Drop the CPU arrays of a mesh the GPU holds: a level's static batches are the largest arrays it
    /// makes, and after their upload nothing reads them (headless runs never upload, so they keep them).
    /// </summary>
    internal void ReleaseArrays()
    {
        _keptVertices = Vertices.Length; _keptIndices = Indices.Length;
        Vertices = Array.Empty<Vector3>(); Normals = Array.Empty<Vector3>(); Uvs = Array.Empty<Vector2>();
        Colors = Array.Empty<uint>(); Indices = Array.Empty<int>();
    }

    public Mesh(string name = "mesh") { Name = name; }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; return; }
        var min = Vertices[0]; var max = Vertices[0];
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Tell the GPU side the arrays changed.</summary>
    public void MarkChanged() { Version++; _keptVertices = -1; RecalculateBounds(); }

    public static uint Pack(Color c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(c.R) | (B(c.G) << 8) | (B(c.B) << 16) | (B(c.A) << 24);
    }
}

/// <summary>
/// Builds meshes from parts: quads, boxes, cylinders, spheres, placed by a current transform. Winding is
/// fixed from the outward normal, so callers only say which way a face looks.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _v = new();
    readonly List<Vector3> _n = new();
    readonly List<Vector2> _uv = new();
    readonly List<uint> _c = new();
    readonly List<int> _i = new();
    readonly Stack<Matrix4x4> _stack = new();

    /// <summary>Where parts go (row vectors: local * Transform = world).</summary>
    public Matrix4x4 Transform = Matrix4x4.Identity;
    public Color Color = Color.White;

    public int VertexCount => _v.Count;

    public MeshBuilder Push(Matrix4x4 local)
    {
        _stack.Push(Transform);
        Transform = local * Transform;
        return this;
    }

    public MeshBuilder Push(Vector3 position, Quaternion? rotation = null, Vector3? scale = null) =>
        Push(Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position));

    public MeshBuilder Pop() { Transform = _stack.Pop(); return this; }

    public MeshBuilder WithColor(Color c) { Color = c; return this; }

    int Vertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        _v.Add(Vector3.Transform(p, Transform));
        var tn = Vector3.TransformNormal(n, Transform);
        _n.Add(tn.LengthSquared() > 0 ? Vector3.Normalize(tn) : Vector3.UnitY);
        _uv.Add(uv);
        _c.Add(Mesh.Pack(c));
        return _v.Count - 1;
    }

    void Tri(int a, int b, int c)
    {
        // Keep cross(b-a, c-a) along the vertices' normals (outward), whatever order the caller used.
        var pa = _v[a]; var pb = _v[b]; var pc = _v[c];
        var face = Vector3.Cross(pb - pa, pc - pa);
        var hint = _n[a] + _n[b] + _n[c];
        if (Vector3.Dot(face, hint) < 0) { _i.Add(a); _i.Add(c); _i.Add(b); }
        else { _i.Add(a); _i.Add(b); _i.Add(c); }
    }

    /// <summary>A flat quad a-b-c-d (a perimeter in either direction) facing <paramref name="normal"/>.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        int ia = Vertex(a, normal, uvA, Color), ib = Vertex(b, normal, uvB, Color), ic = Vertex(c, normal, uvC, Color), id = Vertex(d, normal, uvD, Color);
        Tri(ia, ib, ic); Tri(ia, ic, id);
        return this;
    }

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        int ia = Vertex(a, normal, Vector2.Zero, Color), ib = Vertex(b, normal, new(1, 0), Color), ic = Vertex(c, normal, new(0, 1), Color);
        Tri(ia, ib, ic);
        return this;
    }

    /// <summary>
    /// A box centred at <paramref name="center"/>. Texture coordinates run in metres divided by
    /// <paramref name="uvTile"/> (0 = one tile per face), u to the right as seen from outside, v up.
    /// </summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, float uvTile = 0f, bool top = true, bool bottom = true)
    {
        var h = size * 0.5f;
        void Face(Vector3 n, Vector3 up, float wu, float wv)
        {
            var u = Vector3.Cross(n, up);
            var nu = u * (MathF.Abs(Vector3.Dot(u, Vector3.UnitX)) * h.X + MathF.Abs(Vector3.Dot(u, Vector3.UnitY)) * h.Y + MathF.Abs(Vector3.Dot(u, Vector3.UnitZ)) * h.Z);
            var nv = up * (MathF.Abs(up.X) * h.X + MathF.Abs(up.Y) * h.Y + MathF.Abs(up.Z) * h.Z);
            var nn = n * (MathF.Abs(n.X) * h.X + MathF.Abs(n.Y) * h.Y + MathF.Abs(n.Z) * h.Z);
            var c0 = center + nn;
            float su = uvTile > 0 ? wu / uvTile : 1f, sv = uvTile > 0 ? wv / uvTile : 1f;
            // v = 0 at the top of the face so textures read the right way up.
            Quad(c0 - nu - nv, c0 - nu + nv, c0 + nu + nv, c0 + nu - nv, n,
                new(0, sv), new(0, 0), new(su, 0), new(su, sv));
        }
        Face(Vector3.UnitZ, Vector3.UnitY, size.X, size.Y);
        Face(-Vector3.UnitZ, Vector3.UnitY, size.X, size.Y);
        Face(Vector3.UnitX, Vector3.UnitY, size.Z, size.Y);
        Face(-Vector3.UnitX, Vector3.UnitY, size.Z, size.Y);
        if (top) Face(Vector3.UnitY, Vector3.UnitZ, size.X, size.Z);
        if (bottom) Face(-Vector3.UnitY, Vector3.UnitZ, size.X, size.Z);
        return this;
    }

    /// <summary>A horizontal plane facing up, centred at <paramref name="center"/>.</summary>
    public MeshBuilder Plane(Vector3 center, float width, float depth, float uvTileU = 0f, float uvTileV = 0f)
    {
        float hx = width / 2, hz = depth / 2;
        float su = uvTileU > 0 ? width / uvTileU : 1f, sv = uvTileV > 0 ? depth / uvTileV : (uvTileU > 0 ? depth / uvTileU : 1f);
        return Quad(center + new Vector3(-hx, 0, -hz), center + new Vector3(-hx, 0, hz), center + new Vector3(hx, 0, hz), center + new Vector3(hx, 0, -hz),
            Vector3.UnitY, new(0, 0), new(0, sv), new(su, sv), new(su, 0));
    }

    /// <summary>An upright cylinder (or cone when the radii differ) standing on <paramref name="baseCenter"/>.</summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, float radius, float height, int segments = 16, bool caps = true, float topRadius = -1f)
    {
        if (topRadius < 0) topRadius = radius;
        segments = Math.Max(3, segments);
        float slope = (radius - topRadius) / MathF.Max(height, 1e-4f);
        var top = baseCenter + Vector3.UnitY * height;
        // Side: one ring of shared vertices at the bottom and one at the top (smooth normals).
        int side = _v.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var n = Vector3.Normalize(d + Vector3.UnitY * slope);
            Vertex(baseCenter + d * radius, n, new((float)i / segments, 1), Color);
            Vertex(top + d * topRadius, n, new((float)i / segments, 0), Color);
        }
        for (int i = 0; i < segments; i++)
        {
            int a = side + i * 2, b = a + 1, c = a + 3, d = a + 2;
            Tri(a, b, c); Tri(a, c, d);
        }
        if (caps)
        {
            void Cap(Vector3 centre, float r, Vector3 n)
            {
                if (r <= 0) return;
                int c0 = Vertex(centre, n, new(0.5f, 0.5f), Color);
                for (int i = 0; i < segments; i++)
                {
                    float a = i * MathF.Tau / segments;
                    var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    Vertex(centre + d * r, n, new(0.5f + d.X / 2, 0.5f + d.Z / 2), Color);
                }
                for (int i = 0; i < segments; i++) Tri(c0, c0 + 1 + i, c0 + 1 + (i + 1) % segments);
            }
            Cap(top, topRadius, Vector3.UnitY);
            Cap(baseCenter, radius, -Vector3.UnitY);
        }
        return this;
    }

    /// <summary>A cylinder lying along the X axis (wheels, logs).</summary>
    public MeshBuilder CylinderX(Vector3 center, float radius, float length, int segments = 14)
    {
        Push(Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(center + new Vector3(length / 2, 0, 0)));
        Cylinder(Vector3.Zero, radius, length, segments);
        return Pop();
    }

    public MeshBuilder Sphere(Vector3 center, float radius, int rings = 8, int segments = 12, float yScale = 1f)
    {
        rings = Math.Max(2, rings); segments = Math.Max(3, segments);
        int start = _v.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                Vertex(center + new Vector3(n.X, n.Y * yScale, n.Z) * radius, n, new((float)s / segments, (float)r / rings), Color);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * (segments + 1) + s, b = a + segments + 1;
                if (r > 0) Tri(a, b, a + 1);
                if (r < rings - 1) Tri(a + 1, b, b + 1);
            }
        return this;
    }

    /// <summary>An upright capsule of total height <paramref name="height"/> standing on <paramref name="baseCenter"/>.</summary>
    public MeshBuilder Capsule(Vector3 baseCenter, float radius, float height, int segments = 12)
    {
        float body = MathF.Max(0, height - 2 * radius);
        Cylinder(baseCenter + Vector3.UnitY * radius, radius, body, segments, caps: false);
        Sphere(baseCenter + Vector3.UnitY * radius, radius, 6, segments);
        Sphere(baseCenter + Vector3.UnitY * (radius + body), radius, 6, segments);
        return this;
    }

    /// <summary>Append another mesh through the current transform.</summary>
    public MeshBuilder Add(Mesh m, Color? tint = null)
    {
        int start = _v.Count;
        for (int k = 0; k < m.Vertices.Length; k++)
        {
            var c = m.Colors.Length > k ? m.Colors[k] : 0xFFFFFFFFu;
            if (tint is Color t) c = Mesh.Pack(Unpack(c) * t);
            _v.Add(Vector3.Transform(m.Vertices[k], Transform));
            var n = Vector3.TransformNormal(m.Normals.Length > k ? m.Normals[k] : Vector3.UnitY, Transform);
            _n.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            _uv.Add(m.Uvs.Length > k ? m.Uvs[k] : Vector2.Zero);
            _c.Add(c);
        }
        // A mirroring transform flips the winding; keep faces pointing out.
        bool flip = Transform.GetDeterminant() < 0;
        for (int k = 0; k + 2 < m.Indices.Length; k += 3)
        {
            _i.Add(start + m.Indices[k]);
            _i.Add(start + (flip ? m.Indices[k + 2] : m.Indices[k + 1]));
            _i.Add(start + (flip ? m.Indices[k + 1] : m.Indices[k + 2]));
        }
        return this;
    }

    static Color Unpack(uint c) => new((c & 255) / 255f, ((c >> 8) & 255) / 255f, ((c >> 16) & 255) / 255f, (c >> 24) / 255f);

    public Mesh ToMesh(string name = "mesh")
    {
        var m = new Mesh(name)
        {
            Vertices = _v.ToArray(), Normals = _n.ToArray(), Uvs = _uv.ToArray(), Colors = _c.ToArray(), Indices = _i.ToArray(),
        };
        m.RecalculateBounds();
        return m;
    }

    public void Clear() { _v.Clear(); _n.Clear(); _uv.Clear(); _c.Clear(); _i.Clear(); Transform = Matrix4x4.Identity; _stack.Clear(); }
}
