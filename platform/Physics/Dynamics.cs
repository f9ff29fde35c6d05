using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>The rigid-body half of the world: a Jitter2 world with a static body per solid collider.</summary>
internal sealed partial class PhysicsWorld
{
    internal World Jitter;
    internal readonly Dictionary<RigidBodyShape, ShapeCollider> _shapeOwner = new(ReferenceEqualityComparer.Instance);
    internal readonly List<Rigidbody> _bodies = new();

    void InitDynamics()
    {
        Jitter = new World();
        Jitter.SubstepCount = 1;
        Jitter.SolverIterations = (6, 2);
        // Jitter's regular solver takes the contacts in the order its broad phase finds them, and that
        // order follows a hash set seeded afresh by every process: two runs of one replay (a window's and
        // a headless one, or any two) then stepped tumbling debris a hair apart, and the player's final
        // place parted in the last digit. Solved island by island in the order of the shapes' numbers,
        // every process steps alike (bench physics-step: no slower).
        Jitter.SolveMode = SolveMode.Deterministic;
        Jitter.BroadPhaseFilter = new LayerFilter(this);
    }

    sealed class LayerFilter : IBroadPhaseFilter
    {
        readonly PhysicsWorld _w;
        public LayerFilter(PhysicsWorld w) { _w = w; }
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            if (!_w._shapeOwner.TryGetValue(sa, out var ca) || !_w._shapeOwner.TryGetValue(sb, out var cb)) return true;
            return _w.CanTouch(ca, cb);
        }
    }

    public Vector3 Gravity
    {
        get => Jitter.Gravity;
        set => Jitter.Gravity = value;
    }

    // ---------------- static colliders ----------------
    bool WantsStatic(ShapeCollider c) => c._body == null && !c.IsTrigger && c is not CharacterController;

    void RebuildStatic(ShapeCollider c)
    {
        RemoveStatic(c);
        if (c._slot < 0 || !WantsStatic(c)) return;
        var shapes = MakeShapes(c, Vector3.Zero, Quaternion.Identity, forStatic: true);
        if (shapes.Count == 0) return;
        var b = Jitter.CreateRigidBody();
        b.MotionType = MotionType.Static;
        b.Tag = c;
        foreach (var s in shapes) { b.AddShape(s, MassInertiaUpdateMode.Preserve); _shapeOwner[s] = c; }
        c._staticBody = b;
        c._jitterShapes = shapes;
        if (c.Kind != ShapeKind.Mesh) PlaceStatic(c);
    }

    void PlaceStatic(ShapeCollider c)
    {
        var b = c._staticBody;
        if (b == null) return;
        if (c.Kind == ShapeKind.Mesh) return; // baked in world space
        b.Position = c._wCenter;
        b.Orientation = c.Kind == ShapeKind.Capsule ? ((CapsuleCollider)c).AxisRotation : c._wRotation;
    }

    void RemoveStatic(ShapeCollider c)
    {
        if (c._staticBody == null) return;
        if (c._jitterShapes != null) foreach (var s in c._jitterShapes) _shapeOwner.Remove(s);
        Jitter.Remove(c._staticBody);
        c._staticBody = null;
        c._jitterShapes = null;
    }

    /// <summary>Jitter shapes for a collider, placed relative to a body frame (identity for static ones at their own centre).</summary>
    List<RigidBodyShape> MakeShapes(ShapeCollider c, Vector3 bodyPos, Quaternion bodyRot, bool forStatic)
    {
        var r = new List<RigidBodyShape>();
        if (c.Kind == ShapeKind.Mesh)
        {
            var bvh = ((MeshCollider)c)._tris;
            if (bvh == null || !forStatic) return r;
            var verts = new JVector[bvh.V.Length];
            for (int i = 0; i < verts.Length; i++) verts[i] = bvh.V[i];
            var mesh = new TriangleMesh(verts, bvh.I, true);
            foreach (var t in TriangleShape.CreateAllShapes(mesh)) r.Add(t);
            return r;
        }
        RigidBodyShape s = c.Kind switch
        {
            ShapeKind.Box => new BoxShape(Math.Max(c._wHalf.X * 2f, 1e-3f), Math.Max(c._wHalf.Y * 2f, 1e-3f), Math.Max(c._wHalf.Z * 2f, 1e-3f)),
            ShapeKind.Sphere => new SphereShape(Math.Max(c._wHalf.X, 1e-3f)),
            _ => new CapsuleShape(Math.Max(c._wHalf.X, 1e-3f), Math.Max(c._wHalf.Y * 2f, 1e-4f)),
        };
        if (!forStatic)
        {
            var inv = Quaternion.Conjugate(bodyRot);
            var local = Vector3.Transform(c._wCenter - bodyPos, inv);
            var rot = inv * (c.Kind == ShapeKind.Capsule ? ((CapsuleCollider)c).AxisRotation : c._wRotation);
            if (local.LengthSquared() > 1e-10f || Math.Abs(Math.Abs(rot.W) - 1f) > 1e-6f)
            {
                JQuaternion jq = rot;
                s = new TransformedShape(s, local, JMatrix.CreateFromQuaternion(jq));
            }
        }
        r.Add(s);
        return r;
    }

    // ---------------- bodies ----------------
    internal void AttachToBody(ShapeCollider c)
    {
        var rb = c.GameObject.GetComponentInParent<Rigidbody>();
        if (rb != null && !rb.IsActiveAndEnabled) rb = null;
        if (rb != null && rb._jbody == null) rb = null;
        c._body = rb;
        if (rb != null) { rb._shapesDirty = true; RemoveStatic(c); }
        else RebuildStatic(c);
    }

    void DetachFromBody(ShapeCollider c)
    {
        RemoveStatic(c);
        if (c._body != null) c._body._shapesDirty = true;
        c._body = null;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb._jbody != null) return;
        var b = Jitter.CreateRigidBody();
        b.Tag = rb;
        rb._jbody = b;
        rb._world = this;
        var t = rb.Transform;
        b.Position = t.Position;
        b.Orientation = t.Rotation;
        rb._writtenVersion = t.Version;
        rb.ApplySettings();
        _bodies.Add(rb);
        // Claim the colliders below it that belong to no nearer body.
        foreach (var c in rb.GameObject.GetComponentsInChildren<ShapeCollider>())
            if (c._world == this && c._slot >= 0)
            {
                RemoveStatic(c);
                AttachToBody(c);
            }
        rb._shapesDirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb._jbody == null) return;
        foreach (var s in rb._shapes) _shapeOwner.Remove(s);
        rb._shapes.Clear();
        Jitter.Remove(rb._jbody);
        rb._jbody = null;
        _bodies.Remove(rb);
        foreach (var c in rb.GameObject.GetComponentsInChildren<ShapeCollider>(includeInactive: true))
            if (c._body == rb && c._world == this && c._slot >= 0) AttachToBody(c);
            else if (c._body == rb) c._body = null;
    }

    void RebuildBodyShapes(Rigidbody rb)
    {
        rb._shapesDirty = false;
        var b = rb._jbody;
        foreach (var s in rb._shapes) _shapeOwner.Remove(s);
        rb._shapes.Clear();
        b.ClearShapes(MassInertiaUpdateMode.Preserve);
        var t = rb.Transform;
        var pos = t.Position; var rot = t.Rotation;
        foreach (var c in rb.GameObject.GetComponentsInChildren<ShapeCollider>(includeInactive: true))
        {
            if (c._body != rb || c._slot < 0 || c.IsTrigger) continue;
            Refresh(c);
            foreach (var s in MakeShapes(c, pos, rot, forStatic: false))
            {
                b.AddShape(s, MassInertiaUpdateMode.Preserve);
                _shapeOwner[s] = c;
                rb._shapes.Add(s);
            }
        }
        if (rb._shapes.Count > 0) b.SetMassInertia(Math.Max(rb.Mass, 1e-4f));
        else b.SetMassInertia(JSymmetricMatrix.Identity, 1f / Math.Max(rb.Mass, 1e-4f), true);
        rb.ApplySettings();
    }

    /// <summary>One fixed step: pull moved transforms in, step the solver, write poses back.</summary>
    public void Step(float dt)
    {
        Sync(force: true);
        if (_bodies.Count == 0) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb._shapesDirty) RebuildBodyShapes(rb);
            var t = rb.Transform;
            if (t.Version != rb._writtenVersion)
            {
                // Moved by game code: kinematic bodies carry their motion as velocity, others teleport.
                var b = rb._jbody;
                Vector3 p = t.Position;
                if (rb.IsKinematic) b.Velocity = (p - (Vector3)b.Position) / dt;
                b.Position = p;
                b.Orientation = t.Rotation;
                b.SetActivationState(true);
                rb._writtenVersion = t.Version;
            }
            else if (rb.IsKinematic && ((Vector3)rb._jbody.Velocity).LengthSquared() > 0 && !rb._keepKinematicVelocity)
                rb._jbody.Velocity = JVector.Zero;
            rb._keepKinematicVelocity = false;
        }
        Jitter.Step(dt, _bodies.Count > 64);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb._jbody;
            if (rb.IsKinematic || !b.IsActive) continue;
            var t = rb.Transform;
            t.SetPositionAndRotation(b.Position, b.Orientation);
            rb._writtenVersion = t.Version;
            foreach (var s in rb._shapes)
                if (_shapeOwner.TryGetValue(s, out var c)) Refresh(c);
        }
        // Colliders that are children of a moved body were marked by their transforms; catch them on the next sync.
        _syncedFrame = -1;
    }

    internal void Shutdown()
    {
        try { Jitter.Dispose(); } catch { }
    }
}
