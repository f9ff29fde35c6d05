using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// The colliders of one engine, their broad phase, the queries over them, the ignore lists and the
/// trigger contacts; rigid bodies live in a Jitter world beside them. Owned by <see cref="PhysicsSystem"/>.
/// </summary>
internal sealed partial class PhysicsWorld
{
    readonly Engine _engine;
    internal readonly List<ShapeCollider> _slots = new();
    readonly Stack<int> _freeSlots = new();
    internal readonly AabbTree Tree = new();
    int _syncedFrame = -1;

    // Pairs told to ignore each other, both directions.
    readonly Dictionary<Collider, HashSet<Collider>> _ignore = new(ReferenceEqualityComparer.Instance);
    // Layer pairs that never collide, as a bit matrix.
    internal readonly uint[] _layerIgnore = new uint[32];

    public bool QueriesHitTriggers = true;

    internal PhysicsSystem System;

    public PhysicsWorld(Engine engine, PhysicsSystem system)
    {
        _engine = engine;
        System = system;
        InitDynamics();
    }

    /// <summary>The world of this engine, made (with its system) on first use.</summary>
    public static PhysicsWorld For(Engine e)
    {
        if (e == null || e.Disposed) return null;
        var sys = e.GetSystem<PhysicsSystem>() ?? e.AddSystem(new PhysicsSystem(e));
        return sys.World;
    }

    // ---------------- membership ----------------
    public void Add(ShapeCollider c)
    {
        if (c._world == this && c._slot >= 0 && c._slot < _slots.Count && _slots[c._slot] == c) return;
        c._world = this;
        if (c._id == 0) c._id = ++s_ids;
        c._slot = _freeSlots.Count > 0 ? _freeSlots.Pop() : _slots.Count;
        if (c._slot == _slots.Count) _slots.Add(c); else _slots[c._slot] = c;
        c.UpdateWorldShape();
        c._wasTrigger = c.IsTrigger;
        c._leaf = Tree.Insert(c._wMin - new Vector3(Margin(c)), c._wMax + new Vector3(Margin(c)), c._slot);
        AttachToBody(c);
    }

    public void Remove(ShapeCollider c)
    {
        if (c._world != this || c._slot < 0) return;
        if (c._leaf >= 0) Tree.Remove(c._leaf);
        _slots[c._slot] = null;
        _freeSlots.Push(c._slot);
        c._leaf = -1; c._slot = -1;
        DetachFromBody(c);
        c._world = null;
        // Its trigger pairs end at the next trigger pass, which reports the exits.
    }

    static float Margin(ShapeCollider c) => c._body != null || c is CharacterController ? 0.25f : 0.01f;

    /// <summary>A collider's size or centre changed through its properties.</summary>
    internal void ColliderChanged(ShapeCollider c)
    {
        if (c._slot < 0) return;
        Refresh(c);
        if (c._body != null) c._body._shapesDirty = true;
        else RebuildStatic(c);
    }

    /// <summary>Bring one collider's world shape and tree box up to date.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Refresh(ShapeCollider c)
    {
        if (c._seenVersion == c.Transform.Version && !c._shapeDirty) return;
        bool wasMesh = c.Kind == ShapeKind.Mesh;
        c.UpdateWorldShape();
        Tree.Move(c._leaf, c._wMin, c._wMax, Margin(c));
        if (c._body == null && c._staticBody != null)
        {
            if (wasMesh) RebuildStatic(c);
            else PlaceStatic(c);
        }
    }

    // Colliders found moved while a tree walk is under way: their shapes are updated at once, their
    // tree boxes only after the walk (moving a leaf mid-walk would upset the traversal).
    readonly List<ShapeCollider> _deferredMoves = new();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void RefreshInWalk(ShapeCollider c)
    {
        if (c._seenVersion == c.Transform.Version && !c._shapeDirty) return;
        c.UpdateWorldShape();
        c._seenVersion = int.MinValue; // the full refresh still has to run after the walk
        _deferredMoves.Add(c);
    }

    void FlushMoves()
    {
        for (int i = 0; i < _deferredMoves.Count; i++)
        {
            var c = _deferredMoves[i];
            if (c._slot >= 0) Refresh(c);
        }
        _deferredMoves.Clear();
    }

    /// <summary>Catch up with everything moved by game code since the last look (once per frame, or on demand).</summary>
    public void Sync(bool force = false)
    {
        Tree.RebuildIfLoose();
        int frame = _engine.Clock.FrameCount;
        if (!force && frame == _syncedFrame) return;
        _syncedFrame = frame;
        var slots = _slots;
        for (int i = 0; i < slots.Count; i++)
        {
            var c = slots[i];
            if (c == null) continue;
            Refresh(c);
            if (c.IsTrigger != c._wasTrigger)
            {
                c._wasTrigger = c.IsTrigger;
                if (c._body != null) c._body._shapesDirty = true;
                else RebuildStatic(c);
            }
        }
    }

    internal bool Ignored(Collider a, Collider b) => _ignore.TryGetValue(a, out var s) && s.Contains(b);

    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (a == null || b == null || ReferenceEquals(a, b)) return;
        if (ignore)
        {
            Set(a).Add(b); Set(b).Add(a);
        }
        else
        {
            if (_ignore.TryGetValue(a, out var sa)) sa.Remove(b);
            if (_ignore.TryGetValue(b, out var sb)) sb.Remove(a);
        }
        HashSet<Collider> Set(Collider k)
        {
            if (!_ignore.TryGetValue(k, out var s)) _ignore[k] = s = new HashSet<Collider>(ReferenceEqualityComparer.Instance);
            return s;
        }
        // The trigger pass honours it at once; contacts already in the solver drop at the next step.
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "Layers run from 0 to 31.");
        if (ignore) { _layerIgnore[a] |= 1u << b; _layerIgnore[b] |= 1u << a; }
        else { _layerIgnore[a] &= ~(1u << b); _layerIgnore[b] &= ~(1u << a); }
    }

    internal bool LayersCollide(int a, int b) => (_layerIgnore[a] & (1u << b)) == 0;

    internal bool CanTouch(ShapeCollider a, ShapeCollider b) =>
        LayersCollide(a.GameObject.Layer, b.GameObject.Layer) && !Ignored(a, b);

    public void ComponentDestroyed(Component c)
    {
        if (c is Collider col && _ignore.Remove(col, out var set))
            foreach (var o in set) if (_ignore.TryGetValue(o, out var os)) os.Remove(col);
    }

    // ---------------- queries ----------------
    bool Accept(ShapeCollider c, int mask, QueryTriggerInteraction q)
    {
        if (c == null || (mask & (1 << c.GameObject.Layer)) == 0) return false;
        if (c.IsTrigger)
        {
            bool hit = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
            if (!hit) return false;
        }
        return true;
    }

    struct RayAllVisitor : ILeafVisitor
    {
        public PhysicsWorld W; public Vector3 O, D; public float Max; public int Mask; public QueryTriggerInteraction Q;
        public List<RaycastHit> Hits;
        public bool Visit(int item, ref float maxT)
        {
            var c = W._slots[item];
            if (!W.Accept(c, Mask, Q)) return true;
            W.RefreshInWalk(c);
            if (Geometry.Ray(c, O, D, Max, out var t, out var n, out var tri))
                Hits.Add(new RaycastHit { Collider = c, Distance = t, Point = O + D * t, Normal = n, TriangleIndex = tri });
            return true;
        }
    }

    struct RayFirstVisitor : ILeafVisitor
    {
        public PhysicsWorld W; public Vector3 O, D; public int Mask; public QueryTriggerInteraction Q;
        public RaycastHit Best; public bool Any;
        public bool Visit(int item, ref float maxT)
        {
            var c = W._slots[item];
            if (!W.Accept(c, Mask, Q)) return true;
            W.RefreshInWalk(c);
            if (Geometry.Ray(c, O, D, maxT, out var t, out var n, out var tri) && (!Any || t < Best.Distance))
            {
                Any = true;
                maxT = t;
                Best = new RaycastHit { Collider = c, Distance = t, Point = O + D * t, Normal = n, TriangleIndex = tri };
            }
            return true;
        }
    }

    static readonly Comparison<RaycastHit> ByDistance = (a, b) => a.Distance.CompareTo(b.Distance);

    // Sorted as a span with the comparison itself: a list's sort by comparer makes a delegate of the
    // comparer's method on every call, and rays are cast every frame.
    static void SortByDistance(List<RaycastHit> into, int start, int count) =>
        global::System.Runtime.InteropServices.CollectionsMarshal.AsSpan(into).Slice(start, count).Sort(ByDistance);

    /// <summary>Every collider the segment meets (one hit each, nearest first), appended to <paramref name="into"/>.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, List<RaycastHit> into)
    {
        Sync();
        int start = into.Count;
        if (!NormalizeRay(ref direction, ref maxDistance)) return 0;
        var v = new RayAllVisitor { W = this, O = origin, D = direction, Max = maxDistance, Mask = mask, Q = q, Hits = into };
        float maxT = maxDistance;
        Tree.RayQuery(origin, direction, ref maxT, ref v);
        if (_deferredMoves.Count > 0) FlushMoves();
        int n = into.Count - start;
        if (n > 1) SortByDistance(into, start, n);
        return n;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        Sync();
        hit = default;
        if (!NormalizeRay(ref direction, ref maxDistance)) return false;
        var v = new RayFirstVisitor { W = this, O = origin, D = direction, Mask = mask, Q = q };
        float maxT = maxDistance;
        Tree.RayQuery(origin, direction, ref maxT, ref v);
        if (_deferredMoves.Count > 0) FlushMoves();
        hit = v.Best;
        return v.Any;
    }

    static bool NormalizeRay(ref Vector3 d, ref float max)
    {
        float l = d.Length();
        if (!(l > 1e-12f) || float.IsNaN(max) || max < 0f) return false;
        d /= l;
        if (float.IsPositiveInfinity(max)) max = 1e7f;
        return true;
    }

    struct BoxCollect : ILeafVisitor
    {
        public PhysicsWorld W; public int Mask; public QueryTriggerInteraction Q; public List<ShapeCollider> Out;
        public bool Visit(int item, ref float maxT)
        {
            // One leaf per collider, so no collider comes twice.
            var c = W._slots[item];
            if (!W.Accept(c, Mask, Q)) return true;
            Out.Add(c);
            return true;
        }
    }

    /// <summary>Candidate colliders whose boxes meet [min, max] (shapes not yet refreshed or tested).</summary>
    internal void Candidates(Vector3 min, Vector3 max, int mask, QueryTriggerInteraction q, List<ShapeCollider> into)
    {
        var v = new BoxCollect { W = this, Mask = mask, Q = q, Out = into };
        Tree.BoxQuery(min, max, ref v);
    }

    readonly List<ShapeCollider> _cand = new();

    public int OverlapSphere(Vector3 center, float radius, int mask, QueryTriggerInteraction q, List<Collider> into)
    {
        Sync();
        _cand.Clear();
        var r = new Vector3(radius);
        Candidates(center - r, center + r, mask, q, _cand);
        int n = 0;
        foreach (var c in _cand)
        {
            Refresh(c);
            if (Geometry.SphereOverlaps(c, center, radius)) { into.Add(c); n++; }
        }
        return n;
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int mask, QueryTriggerInteraction q, List<Collider> into)
    {
        Sync();
        _cand.Clear();
        var probe = new BoxSupport(halfExtents);
        var ex = new Bounds { Extents = halfExtents }.Transformed(Matrix4x4.CreateFromQuaternion(rotation)).Extents;
        Candidates(center - ex, center + ex, mask, q, _cand);
        int n = 0;
        foreach (var c in _cand)
        {
            Refresh(c);
            if (Narrow.Overlaps(c, probe, rotation, center, center - ex, center + ex)) { into.Add(c); n++; }
        }
        return n;
    }

    public int OverlapCapsule(Vector3 a, Vector3 b, float radius, int mask, QueryTriggerInteraction q, List<Collider> into)
    {
        Sync();
        _cand.Clear();
        var min = Vector3.Min(a, b) - new Vector3(radius); var max = Vector3.Max(a, b) + new Vector3(radius);
        Candidates(min, max, mask, q, _cand);
        var center = (a + b) * 0.5f;
        var probe = new CapsuleSupport(radius, Vector3.Distance(a, b) * 0.5f);
        var rot = Narrow.RotationFromY(b - a);
        int n = 0;
        foreach (var c in _cand)
        {
            Refresh(c);
            if (Narrow.Overlaps(c, probe, rot, center, min, max)) { into.Add(c); n++; }
        }
        return n;
    }

    /// <summary>A sphere sweep's direction made unit and its length capped; the colliders whose boxes meet the swept box go into the candidates.</summary>
    bool SweepCandidates(Vector3 origin, float radius, ref Vector3 direction, ref float maxDistance, int mask, QueryTriggerInteraction q, out Vector3 min, out Vector3 max)
    {
        min = max = default;
        if (!NormalizeRay(ref direction, ref maxDistance)) return false;
        if (maxDistance > 1e5f) maxDistance = 1e5f;
        var end = origin + direction * maxDistance;
        min = Vector3.Min(origin, end) - new Vector3(radius); max = Vector3.Max(origin, end) + new Vector3(radius);
        _cand.Clear();
        Candidates(min, max, mask, q, _cand);
        return true;
    }

    /// <summary>First collider a sphere meets moving along the ray; colliders it starts inside are passed over.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        Sync();
        hit = default;
        if (!SweepCandidates(origin, radius, ref direction, ref maxDistance, mask, q, out var min, out var max)) return false;
        var probe = new SphereSupport(radius);
        var delta = direction * maxDistance;
        float best = float.PositiveInfinity;
        foreach (var c in _cand)
        {
            Refresh(c);
            if (!Narrow.Sweep(c, probe, Quaternion.Identity, origin, delta, min, max, out var lambda, out var n, out var p)) continue;
            if (lambda <= 0f) continue; // started inside it
            float dist = lambda * maxDistance;
            if (dist < best)
            {
                best = dist;
                hit = new RaycastHit { Collider = c, Distance = dist, Normal = n, Point = p, TriangleIndex = -1 };
            }
        }
        return hit.Collider != null;
    }

    /// <summary>All colliders hit by a moving sphere, nearest first.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction q, List<RaycastHit> into)
    {
        Sync();
        if (!SweepCandidates(origin, radius, ref direction, ref maxDistance, mask, q, out var min, out var max)) return 0;
        var probe = new SphereSupport(radius);
        int start = into.Count;
        foreach (var c in _cand)
        {
            Refresh(c);
            if (!Narrow.Sweep(c, probe, Quaternion.Identity, origin, direction * maxDistance, min, max, out var lambda, out var n, out var p) || lambda <= 0f) continue;
            into.Add(new RaycastHit { Collider = c, Distance = lambda * maxDistance, Normal = n, Point = p, TriangleIndex = -1 });
        }
        int count = into.Count - start;
        if (count > 1) SortByDistance(into, start, count);
        return count;
    }

    /// <summary>Live colliders, for tools and the walkable-area bake.</summary>
    internal IEnumerable<ShapeCollider> All()
    {
        foreach (var c in _slots) if (c != null) yield return c;
    }

    internal int ColliderCount => Tree.LeafCount;
}
