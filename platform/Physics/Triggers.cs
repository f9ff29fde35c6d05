using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Physics;

/// <summary>
/// Trigger contacts and pointer-down. A pair raises hooks when one side is a trigger and at least one side
/// moves under physics (has a rigid body) or is a character controller; static against static never does.
/// </summary>
internal sealed partial class PhysicsWorld
{
    Dictionary<long, (ShapeCollider a, ShapeCollider b)> _pairs = new(), _next = new();
    readonly List<(ShapeCollider a, ShapeCollider b, bool enter)> _events = new();
    readonly List<(Vector3 o, Vector3 d)> _pointer = new();
    readonly List<ShapeCollider> _tcand = new();
    readonly List<ShapeCollider> _triggers = new();
    /// <summary>Up to this many triggers, a solid mover is tested against each of them instead of querying the tree.</summary>
    const int FewTriggers = 16;

    internal static bool IsMover(ShapeCollider c) => c._body != null || c is CharacterController;

    static long Key(ShapeCollider a, ShapeCollider b)
    {
        if (a._id == 0) a._id = ++s_ids;
        if (b._id == 0) b._id = ++s_ids;
        int x = Math.Min(a._id, b._id), y = Math.Max(a._id, b._id);
        return ((long)x << 32) | (uint)y;
    }

    static int s_ids;

    /// <summary>Find this pass's trigger contacts and raise entry and exit once each.</summary>
    public void UpdateTriggers()
    {
        Sync();
        _next.Clear();
        // Every pair has a trigger in it, and scenes have few: a world without any has no pairs to look for,
        // and a solid mover (debris, say) need only be held against the triggers rather than queried around.
        _triggers.Clear();
        foreach (var c in _slots)
            if (c is { IsTrigger: true }) _triggers.Add(c);
        if (_triggers.Count > 0) FindPairs();
        _events.Clear();
        foreach (var kv in _next)
            if (!_pairs.ContainsKey(kv.Key)) _events.Add((kv.Value.a, kv.Value.b, true));
        foreach (var kv in _pairs)
            if (!_next.ContainsKey(kv.Key)) _events.Add((kv.Value.a, kv.Value.b, false));
        (_pairs, _next) = (_next, _pairs);
        foreach (var (a, b, enter) in _events)
        {
            Deliver(a, b, enter);
            Deliver(b, a, enter);
        }
    }

    // Once a step, over every trigger: compiled optimised from its first call, see CodeWarmup.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void FindPairs()
    {
        var slots = _slots;
        for (int i = 0; i < slots.Count; i++)
        {
            var m = slots[i];
            if (m == null || !IsMover(m)) continue;
            List<ShapeCollider> near;
            if (!m.IsTrigger && _triggers.Count <= FewTriggers) near = _triggers;
            else
            {
                _tcand.Clear();
                Candidates(m._wMin, m._wMax, -1, QueryTriggerInteraction.Collide, _tcand);
                near = _tcand;
            }
            foreach (var x in near)
            {
                if (x == m || !(m.IsTrigger || x.IsTrigger)) continue;
                Refresh(x);
                // Boxes apart is the common answer and the cheapest to reach.
                if (!Narrow.BoxesMeet(m, x)) continue;
                if (x._body != null && x._body == m._body) continue;
                if (!CanTouch(m, x)) continue;
                long k = Key(m, x);
                if (_next.ContainsKey(k)) continue;
                if (!Narrow.Overlaps(m, x)) continue;
                // Keep the trigger first so entry and exit always pass the same "other".
                _next[k] = x.IsTrigger ? (x, m) : (m, x);
            }
        }
    }

    /// <summary>Is this pair touching as of the last trigger pass?</summary>
    internal bool InContact(ShapeCollider a, ShapeCollider b) => _pairs.ContainsKey(Key(a, b));

    /// <summary>
    /// Who hears about a collider: the components of its object, then those of its body's object when that
    /// is another one. A copy, so hooks that add or remove components do not upset the caller's loop.
    /// </summary>
    static List<Component> Listeners(ShapeCollider c)
    {
        var go = c.GameObject;
        var targets = new List<Component>(go.Components);
        var bodyGo = c._body?.GameObject;
        if (bodyGo != null && bodyGo != go && !bodyGo.IsDestroyed) targets.AddRange(bodyGo.Components);
        return targets;
    }

    static void Deliver(ShapeCollider self, ShapeCollider other, bool enter)
    {
        var go = self.GameObject;
        if (go == null || go.IsDestroyed) return;
        foreach (var c in Listeners(self))
        {
            if (enter) ComponentEvents.TriggerEnter(c, other); else ComponentEvents.TriggerExit(c, other);
        }
    }

    public void QueuePointerDown(Vector3 origin, Vector3 direction) => _pointer.Add((origin, direction));

    /// <summary>The nearest collider under each queued pointer ray gets OnMouseDown on its object's components.</summary>
    public void DeliverPointer()
    {
        if (_pointer.Count == 0) return;
        var rays = _pointer.ToArray();
        _pointer.Clear();
        foreach (var (o, d) in rays)
        {
            if (!Raycast(o, d, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide, out var hit)) continue;
            foreach (var c in Listeners((ShapeCollider)hit.Collider)) ComponentEvents.MouseDown(c);
        }
    }
}
