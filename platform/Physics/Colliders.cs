using System.Numerics;
using Jitter2.LinearMath;

namespace Platform.Physics;

internal enum ShapeKind { Box, Sphere, Capsule, Mesh }

/// <summary>
/// Base of every collider the physics layer knows: a shape placed by its object's transform (plus a local
/// <see cref="Center"/>), on its object's layer, solid or a trigger. Colliders join the world when they are
/// enabled on an active object and leave it when disabled or destroyed.
/// </summary>
public abstract class ShapeCollider : Collider
{
    Vector3 _center;

    /// <summary>Offset of the shape from its object's origin, in the object's local space.</summary>
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    /// <summary>The rigid body that moves this collider, if any (on this object or a parent).</summary>
    public Rigidbody AttachedRigidbody => _body;

    public int Layer => GameObject.Layer;

    // ---- state owned by the physics world (reset on every wake, so copies never share it) ----
    internal PhysicsWorld _world;
    internal int _slot = -1;
    internal int _leaf = -1;
    internal int _seenVersion = int.MinValue;
    internal bool _shapeDirty = true;
    internal Rigidbody _body;
    internal Jitter2.Dynamics.RigidBody _staticBody;
    internal List<Jitter2.Collision.Shapes.RigidBodyShape> _jitterShapes;
    internal bool _wasTrigger;
    internal int _id;

    // World-space placement, refreshed when the transform moves.
    internal Vector3 _wCenter;
    internal Quaternion _wRotation = Quaternion.Identity;
    internal Vector3 _wHalf;        // box half extents; sphere: (r, 0, 0); capsule: (r, half segment length, 0)
    internal Vector3 _wA, _wB;      // capsule segment ends
    internal Vector3 _wMin, _wMax;  // world box

    internal abstract ShapeKind Kind { get; }

    public override Bounds Bounds
    {
        get
        {
            if (_world == null || _seenVersion != Transform.Version || _shapeDirty) UpdateWorldShape();
            return Bounds.FromMinMax(_wMin, _wMax);
        }
    }

    internal void ShapeChanged()
    {
        _shapeDirty = true;
        _world?.ColliderChanged(this);
    }

    /// <summary>Recompute the world placement from the transform.</summary>
    internal void UpdateWorldShape()
    {
        var t = Transform;
        _seenVersion = t.Version;
        _shapeDirty = false;
        var m = t.LocalToWorld;
        _wRotation = t.Rotation;
        _wCenter = Vector3.Transform(_center, m);
        ComputeWorld(m, Vector3.Abs(t.LossyScale));
    }

    internal abstract void ComputeWorld(in Matrix4x4 m, Vector3 scale);

    protected override void Awake()
    {
        _world = null; _slot = -1; _leaf = -1; _seenVersion = int.MinValue; _shapeDirty = true;
        _body = null; _staticBody = null; _jitterShapes = null;
    }

    protected override void OnEnable() => PhysicsWorld.For(Engine.Current)?.Add(this);
    protected override void OnDisable() => _world?.Remove(this);
    protected override void OnDestroy() => _world?.Remove(this);

    /// <summary>Closest point of the shape to <paramref name="p"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        if (_world == null || _seenVersion != Transform.Version || _shapeDirty) UpdateWorldShape();
        return Geometry.ClosestPoint(this, p);
    }
}

/// <summary>A box of <see cref="Size"/> (local units) around <see cref="ShapeCollider.Center"/>.</summary>
public sealed class BoxCollider : ShapeCollider
{
    Vector3 _size = Vector3.One;
    public Vector3 Size { get => _size; set { _size = Vector3.Abs(value); ShapeChanged(); } }
    internal override ShapeKind Kind => ShapeKind.Box;

    internal override void ComputeWorld(in Matrix4x4 m, Vector3 scale)
    {
        _wHalf = _size * scale * 0.5f;
        var ex = new Bounds { Extents = _wHalf }.Transformed(Matrix4x4.CreateFromQuaternion(_wRotation)).Extents;
        _wMin = _wCenter - ex; _wMax = _wCenter + ex;
    }
}

/// <summary>A ball of <see cref="Radius"/> (scaled by the largest axis of the object's scale).</summary>
public sealed class SphereCollider : ShapeCollider
{
    float _radius = 0.5f;
    public float Radius { get => _radius; set { _radius = MathF.Max(0f, value); ShapeChanged(); } }
    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override void ComputeWorld(in Matrix4x4 m, Vector3 scale)
    {
        float r = _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        _wHalf = new Vector3(r, 0, 0);
        _wMin = _wCenter - new Vector3(r); _wMax = _wCenter + new Vector3(r);
    }
}

/// <summary>A capsule: <see cref="Height"/> end to end (caps included), along local X, Y or Z (<see cref="Direction"/> 0, 1, 2).</summary>
public class CapsuleCollider : ShapeCollider
{
    float _radius = 0.5f, _height = 2f;
    int _direction = 1;
    public float Radius { get => _radius; set { _radius = MathF.Max(0f, value); ShapeChanged(); } }
    public float Height { get => _height; set { _height = MathF.Max(0f, value); ShapeChanged(); } }
    public int Direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }
    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override void ComputeWorld(in Matrix4x4 m, Vector3 scale)
    {
        float axisScale = _direction == 0 ? scale.X : _direction == 1 ? scale.Y : scale.Z;
        float radScale = _direction == 0 ? MathF.Max(scale.Y, scale.Z) : _direction == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        float r = _radius * radScale;
        float half = MathF.Max(0f, _height * axisScale * 0.5f - r);
        var axis = _direction == 0 ? Vector3.UnitX : _direction == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var wAxis = Vector3.Transform(axis, _wRotation);
        _wHalf = new Vector3(r, half, 0);
        _wA = _wCenter - wAxis * half; _wB = _wCenter + wAxis * half;
        _wMin = Vector3.Min(_wA, _wB) - new Vector3(r); _wMax = Vector3.Max(_wA, _wB) + new Vector3(r);
    }

    /// <summary>Rotation that takes the capsule's own Y axis to its world axis.</summary>
    internal Quaternion AxisRotation => _direction switch
    {
        0 => _wRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => _wRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => _wRotation,
    };
}

/// <summary>Triangles for a <see cref="MeshCollider"/>: positions and three indices per triangle. Shared by copies.</summary>
public sealed class CollisionMesh
{
    public readonly Vector3[] Vertices;
    public readonly int[] Indices;
    public int TriangleCount => Indices.Length / 3;

    public CollisionMesh(Vector3[] vertices, int[] indices)
    {
        if (vertices == null || indices == null) throw new ArgumentNullException(vertices == null ? nameof(vertices) : nameof(indices));
        if (indices.Length % 3 != 0) throw new ArgumentException("A collision mesh needs three indices per triangle.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(indices));
        Vertices = vertices;
        Indices = indices;
    }

    /// <summary>An axis-aligned box as twelve triangles (handy for level geometry).</summary>
    public static CollisionMesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var v = new Vector3[8];
        for (int i = 0; i < 8; i++) v[i] = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        int[] idx = { 0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4, 2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5 };
        return new CollisionMesh(v, idx);
    }

    /// <summary>A flat grid of quads in the XZ plane, centred on the origin.</summary>
    public static CollisionMesh Plane(float sizeX, float sizeZ, int cellsX = 1, int cellsZ = 1)
    {
        cellsX = Math.Max(1, cellsX); cellsZ = Math.Max(1, cellsZ);
        var v = new Vector3[(cellsX + 1) * (cellsZ + 1)];
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
                v[z * (cellsX + 1) + x] = new Vector3(-sizeX / 2 + sizeX * x / cellsX, 0, -sizeZ / 2 + sizeZ * z / cellsZ);
        var idx = new List<int>();
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int a = z * (cellsX + 1) + x, b = a + 1, c = a + cellsX + 1, d = c + 1;
                idx.AddRange(new[] { a, c, b, b, c, d });
            }
        return new CollisionMesh(v, idx.ToArray());
    }
}

/// <summary>
/// Static triangle geometry (ground, buildings). Rays, casts, overlaps and character controllers collide
/// with it; rigid bodies rest on it. It is meant to stand still: moving it re-bakes its triangles.
/// </summary>
public sealed class MeshCollider : ShapeCollider
{
    CollisionMesh _mesh;
    public CollisionMesh Mesh { get => _mesh; set { _mesh = value; ShapeChanged(); } }
    internal override ShapeKind Kind => ShapeKind.Mesh;

    internal TriangleBvh _tris;

    internal override void ComputeWorld(in Matrix4x4 m, Vector3 scale)
    {
        if (_mesh == null || _mesh.TriangleCount == 0)
        {
            _tris = null;
            _wMin = _wMax = _wCenter;
            return;
        }
        var world = new Vector3[_mesh.Vertices.Length];
        var local = Matrix4x4.CreateTranslation(Center) * m;
        for (int i = 0; i < world.Length; i++) world[i] = Vector3.Transform(_mesh.Vertices[i], local);
        _tris = new TriangleBvh(world, _mesh.Indices);
        _wMin = _tris.Min; _wMax = _tris.Max;
    }

    protected override void Awake()
    {
        base.Awake();
        _tris = null;
    }
}
