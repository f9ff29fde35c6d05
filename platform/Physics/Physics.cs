using System.Numerics;

namespace Platform.Physics;

/// <summary>Queries and settings of the current engine's physics world.</summary>
public static class Physics
{
    public const int AllLayers = -1;
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>Every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    internal static PhysicsWorld World => PhysicsWorld.For(Engine.Current) ?? throw new InvalidOperationException("No engine is running.");

    /// <summary>Whether queries report triggers when they are not told (default true).</summary>
    public static bool QueriesHitTriggers { get => World.QueriesHitTriggers; set => World.QueriesHitTriggers = value; }

    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    /// <summary>Take in transform moves made since the last look (queries do this once per frame on their own).</summary>
    public static void SyncTransforms() => World.Sync(force: true);

    // ---- rays ----
    /// <summary>Every collider the segment from <paramref name="origin"/> along <paramref name="direction"/> meets, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        World.RaycastAll(origin, direction, maxDistance, layerMask, triggers, list);
        return list.ToArray();
    }

    /// <summary>Like <see cref="RaycastAll(Vector3, Vector3, float, int, QueryTriggerInteraction)"/> into a reused list (cleared first); returns the count.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        return World.RaycastAll(origin, direction, maxDistance, layerMask, triggers, results);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, maxDistance, layerMask, triggers, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, maxDistance, layerMask, triggers, out _);

    /// <summary>First hit on the segment between two points.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(start, end - start, Vector3.Distance(start, end), layerMask, triggers, out hit);

    // ---- casts ----
    /// <summary>First collider a sphere of <paramref name="radius"/> meets moving along the ray (colliders it starts in are passed over).</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCast(origin, radius, direction, maxDistance, layerMask, triggers, out hit);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        World.SphereCastAll(origin, radius, direction, maxDistance, layerMask, triggers, list);
        return list.ToArray();
    }

    // ---- overlaps ----
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        World.OverlapSphere(center, radius, layerMask, triggers, list);
        return list.ToArray();
    }

    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        return World.OverlapSphere(center, radius, layerMask, triggers, results);
    }

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        return World.OverlapSphere(center, radius, layerMask, triggers, list) > 0;
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        World.OverlapBox(center, halfExtents, rotation, layerMask, triggers, list);
        return list.ToArray();
    }

    /// <summary>Colliders meeting the capsule around the segment from <paramref name="point0"/> to <paramref name="point1"/>.</summary>
    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        World.OverlapCapsule(point0, point1, radius, layerMask, triggers, list);
        return list.ToArray();
    }

    public static bool CheckCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        OverlapCapsule(point0, point1, radius, layerMask, triggers).Length > 0;

    // ---- collision rules ----
    /// <summary>Make two colliders pass through each other (rigid bodies, controllers and trigger contacts).</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);
    public static bool GetIgnoreCollision(Collider a, Collider b) => World.Ignored(a, b);
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !World.LayersCollide(layer1, layer2);

    // ---- pointer ----
    /// <summary>
    /// A press along a ray (through the main camera, where no widget was under the pointer): the nearest
    /// collider hit gets OnMouseDown on its object's components, in step 4 of the frame.
    /// </summary>
    public static void PointerDown(Vector3 origin, Vector3 direction) => World.QueuePointerDown(origin, direction);

    // ---- blasts ----
    /// <summary>
    /// A blast at <paramref name="center"/>: every rigid body within <paramref name="radius"/> gets an impulse
    /// of up to <paramref name="force"/> away from it, falling off linearly with distance. Returns every
    /// collider within the radius (so the caller can deal damage).
    /// </summary>
    public static Collider[] Explode(Vector3 center, float radius, float force, float upwards = 0f, int layerMask = AllLayers)
    {
        var hits = OverlapSphere(center, radius, layerMask, QueryTriggerInteraction.Ignore);
        var done = new HashSet<Rigidbody>();
        foreach (var c in hits)
        {
            var rb = (c as ShapeCollider)?.AttachedRigidbody;
            if (rb != null && done.Add(rb)) rb.AddExplosionForce(force, center, radius, upwards);
        }
        return hits;
    }
}
