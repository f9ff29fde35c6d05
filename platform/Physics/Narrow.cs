/*
 * Tests a moving or resting convex probe against a collider and reports first contact, overlap or
 * the push needed to separate them. Each generic method turns a box, sphere or capsule collider
 * into a support shape with a pose and makes one Jitter2 call; for a mesh it asks the TriangleBvh
 * for nearby triangles and tests them one at a time. The caller's min and max matter only for
 * meshes, where they must enclose the probe, and for a sweep its whole path, or triangles are
 * missed. Mesh queries share one scratch list per thread.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>Convex sweeps, overlaps and penetration between a probe shape and a collider (GJK/MPR of Jitter2).</summary>
internal static class Narrow
{
    /// <summary>
    /// Created on first use in each thread, because an initialiser on a thread-static field would
    /// run for one thread only. The next mesh query on the same thread overwrites its contents.
    /// </summary>
    [ThreadStatic] static List<int> _tris;

    /// <summary>
    /// Shortest rotation that takes +Y to the given axis. The cross product with 1 + d as the
    /// scalar part is an unnormalised half-angle quaternion: for axis X it is (0,0,-1,1), a turn of
    /// -90 degrees about Z.
    /// </summary>
    public static Quaternion RotationFromY(Vector3 axis)
    {
        float l = axis.Length();
        // An axis without length has no direction, so no rotation is applied.
        if (l < 1e-9f) return Quaternion.Identity;
        var a = axis / l;
        float d = Vector3.Dot(Vector3.UnitY, a);
        if (d > 0.99999f) return Quaternion.Identity;
        // Opposite to Y, the cross product and 1 + d both vanish, so a half turn about X is given
        // directly.
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var cr = Vector3.Cross(Vector3.UnitY, a);
        return Quaternion.Normalize(new Quaternion(cr, 1f + d));
    }

    /// <summary>Pose of the collider's convex shape (everything but meshes).</summary>
    static void Pose(ShapeCollider c, out JQuaternion rot, out JVector pos)
    {
        pos = c._wCenter;
        // CapsuleSupport runs along its own Y axis, so a capsule needs the rotation of its axis
        // instead of the collider's own.
        rot = c.Kind == ShapeKind.Capsule ? ((CapsuleCollider)c).AxisRotation : c._wRotation;
    }

    /// <summary>The mesh collider's triangles whose boxes meet [min, max] (null when it has no mesh yet).</summary>
    static List<int> NearTriangles(ShapeCollider c, Vector3 min, Vector3 max, out TriangleBvh bvh)
    {
        bvh = ((MeshCollider)c)._tris;
        if (bvh == null) return null;
        // The returned list is this shared scratch, so finish reading it before asking for
        // another.
        var list = _tris ??= new List<int>();
        list.Clear();
        bvh.Query(min, max, list);
        return list;
    }

    /// <summary>One triangle as a support shape about its centre; the caller places the shape there.</summary>
    static TriangleSupport Triangle(TriangleBvh bvh, int k, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 centre)
    {
        bvh.Tri(k, out a, out b, out c);
        centre = (a + b + c) * (1f / 3f);
        // Corners are stored relative to the centroid, so the shape must be posed at centre with
        // no rotation.
        return new TriangleSupport { A = a - centre, B = b - centre, C = c - centre };
    }

    // ---- sweeps: probe B moves by delta; lambda in [0, 1] is the fraction travelled at first contact ----
    public static bool Sweep<T>(ShapeCollider c, in T probe, Quaternion probeRot, Vector3 probePos, Vector3 delta,
        Vector3 min, Vector3 max, out float lambda, out Vector3 normal, out Vector3 point) where T : struct, ISupportMappable
    {
        // The collider goes in as the first shape with zero motion and the probe as the second
        // with the full delta, which makes p1 the contact point on the collider.
        JQuaternion qb = probeRot; JVector pb = probePos; JVector sb = delta; JVector zero = JVector.Zero;
        switch (c.Kind)
        {
            case ShapeKind.Box:
            {
                var s = new BoxSupport(c._wHalf); Pose(c, out var qa, out var pa);
                return Finish(NarrowPhase.Sweep(s, probe, qa, qb, pa, pb, zero, sb, out var p1, out _, out var n, out var l), p1, n, l, out lambda, out normal, out point);
            }
            case ShapeKind.Sphere:
            {
                var s = new SphereSupport(c._wHalf.X); Pose(c, out var qa, out var pa);
                return Finish(NarrowPhase.Sweep(s, probe, qa, qb, pa, pb, zero, sb, out var p1, out _, out var n, out var l), p1, n, l, out lambda, out normal, out point);
            }
            case ShapeKind.Capsule:
            {
                var s = new CapsuleSupport(c._wHalf.X, c._wHalf.Y); Pose(c, out var qa, out var pa);
                return Finish(NarrowPhase.Sweep(s, probe, qa, qb, pa, pb, zero, sb, out var p1, out _, out var n, out var l), p1, n, l, out lambda, out normal, out point);
            }
            default:
            {
                // Starting at infinity lets the first valid contact through; after that only an
                // earlier one replaces it.
                lambda = float.PositiveInfinity; normal = default; point = default;
                var list = NearTriangles(c, min, max, out var bvh);
                if (list == null) return false;
                bool any = false;
                JQuaternion qa = JQuaternion.Identity;
                foreach (var k in list)
                {
                    var s = Triangle(bvh, k, out var a, out var b, out var cc, out var cen);
                    JVector pa = cen;
                    if (!NarrowPhase.Sweep(s, probe, qa, qb, pa, pb, zero, sb, out var p1, out _, out var n, out var l)) continue;
                    // Contacts beyond the end of the move, or no earlier than the best so far, are
                    // dropped.
                    if (l > 1f || l >= lambda) continue;
                    any = true; lambda = l; point = p1;
                    Vector3 nn = n;
                    // When the shapes already touch at the start the sweep's normal is not relied
                    // on; the triangle's face normal is used, turned toward the probe's starting
                    // position.
                    if (l <= 0f || nn.LengthSquared() < 1e-12f)
                    {
                        nn = Vector3.Normalize(Vector3.Cross(b - a, cc - a));
                        if (Vector3.Dot(nn, probePos - cen) < 0) nn = -nn;
                    }
                    normal = nn;
                }
                return any;
            }
        }
    }

    static bool Finish(bool hit, JVector p, JVector n, float l, out float lambda, out Vector3 normal, out Vector3 point)
    {
        // The out values are filled even when the result is false, so callers must check the
        // return value first. A lambda of 0.25 with a delta 4 units long means contact after 1
        // unit.
        lambda = l; normal = n; point = p;
        return hit && l <= 1f;
    }

    // ---- overlap tests ----
    public static bool Overlaps<T>(ShapeCollider c, in T probe, Quaternion probeRot, Vector3 probePos, Vector3 min, Vector3 max) where T : struct, ISupportMappable
    {
        JQuaternion qb = probeRot; JVector pb = probePos;
        switch (c.Kind)
        {
            case ShapeKind.Box: { var s = new BoxSupport(c._wHalf); Pose(c, out var qa, out var pa); return NarrowPhase.Overlap(s, probe, qa, qb, pa, pb); }
            case ShapeKind.Sphere: { var s = new SphereSupport(c._wHalf.X); Pose(c, out var qa, out var pa); return NarrowPhase.Overlap(s, probe, qa, qb, pa, pb); }
            case ShapeKind.Capsule: { var s = new CapsuleSupport(c._wHalf.X, c._wHalf.Y); Pose(c, out var qa, out var pa); return NarrowPhase.Overlap(s, probe, qa, qb, pa, pb); }
            default:
            {
                var list = NearTriangles(c, min, max, out var bvh);
                if (list == null) return false;
                JQuaternion qa = JQuaternion.Identity;
                foreach (var k in list)
                {
                    var s = Triangle(bvh, k, out _, out _, out _, out var cen);
                    JVector pa = cen;
                    // One overlapping triangle settles the question, so the rest are skipped.
                    if (NarrowPhase.Overlap(s, probe, qa, qb, pa, pb)) return true;
                }
                return false;
            }
        }
    }

    /// <summary>
    /// Intersects the two world boxes; on each axis the larger minimum must not pass the smaller
    /// maximum. Ranges 0 to 2 and 1 to 3 leave 1 to 2, and boxes that just touch also pass.
    /// </summary>
    public static bool BoxesMeet(ShapeCollider a, ShapeCollider b)
    {
        var min = Vector3.Max(a._wMin, b._wMin); var max = Vector3.Min(a._wMax, b._wMax);
        return min.X <= max.X && min.Y <= max.Y && min.Z <= max.Z;
    }

    /// <summary>Do two colliders overlap? (mesh against mesh is never tested: both are static ground.)</summary>
    public static bool Overlaps(ShapeCollider a, ShapeCollider b)
    {
        // Puts the mesh, if there is one, in b, since only a convex shape can act as the probe.
        if (a.Kind == ShapeKind.Mesh) (a, b) = (b, a);
        // After the swap, a mesh in a means both are meshes.
        if (a.Kind == ShapeKind.Mesh) return false;
        // Any overlap must lie inside both boxes, so their intersection is enough as the search
        // range for mesh triangles.
        var min = Vector3.Max(a._wMin, b._wMin); var max = Vector3.Min(a._wMax, b._wMax);
        if (min.X > max.X || min.Y > max.Y || min.Z > max.Z) return false;
        Pose(a, out var qa, out var pa);
        switch (a.Kind)
        {
            case ShapeKind.Box: return Overlaps(b, new BoxSupport(a._wHalf), qa, pa, min, max);
            case ShapeKind.Sphere: return Overlaps(b, new SphereSupport(a._wHalf.X), qa, pa, min, max);
            default: return Overlaps(b, new CapsuleSupport(a._wHalf.X, a._wHalf.Y), qa, pa, min, max);
        }
    }

    // ---- penetration: how far and which way to move the probe out of the collider ----
    public static bool Penetration<T>(ShapeCollider c, in T probe, Quaternion probeRot, Vector3 probePos, Vector3 min, Vector3 max,
        out Vector3 normal, out float depth) where T : struct, ISupportMappable
    {
        JQuaternion qb = probeRot; JVector pb = probePos;
        normal = default; depth = 0;
        switch (c.Kind)
        {
            case ShapeKind.Box: { var s = new BoxSupport(c._wHalf); Pose(c, out var qa, out var pa); return Out(NarrowPhase.MprEpa(s, probe, qa, qb, pa, pb, out _, out _, out var n, out var d, 0.01f), n, d, out normal, out depth); }
            case ShapeKind.Sphere: { var s = new SphereSupport(c._wHalf.X); Pose(c, out var qa, out var pa); return Out(NarrowPhase.MprEpa(s, probe, qa, qb, pa, pb, out _, out _, out var n, out var d, 0.01f), n, d, out normal, out depth); }
            case ShapeKind.Capsule: { var s = new CapsuleSupport(c._wHalf.X, c._wHalf.Y); Pose(c, out var qa, out var pa); return Out(NarrowPhase.MprEpa(s, probe, qa, qb, pa, pb, out _, out _, out var n, out var d, 0.01f), n, d, out normal, out depth); }
            default:
            {
                var list = NearTriangles(c, min, max, out var bvh);
                if (list == null) return false;
                JQuaternion qa = JQuaternion.Identity;
                bool any = false;
                foreach (var k in list)
                {
                    var s = Triangle(bvh, k, out var a, out var b, out var cc, out var cen);
                    JVector pa = cen;
                    // Keeps only the deepest triangle; the pushes are not added together. Depth
                    // starts at 0, so contact without depth is ignored.
                    if (!NarrowPhase.MprEpa(s, probe, qa, qb, pa, pb, out _, out _, out var n, out var d, 0.01f) || d <= depth) continue;
                    // A triangle is a sheet: push toward the side the probe's centre is on.
                    Vector3 nn = n;
                    var fn = Vector3.Normalize(Vector3.Cross(b - a, cc - a));
                    if (Vector3.Dot(fn, probePos - cen) < 0) fn = -fn;
                    // The solver may choose the way through the sheet to the far side; the face
                    // normal then replaces its direction, while the depth stays as reported.
                    if (Vector3.Dot(nn, fn) < 0) nn = fn;
                    any = true; depth = d; normal = nn;
                }
                return any;
            }
        }
    }

    static bool Out(bool hit, JVector n, float d, out Vector3 normal, out float depth)
    {
        // Both values are written even for a miss, so they count only when the result is true.
        normal = n; depth = d;
        return hit && d > 0f;
    }
}
