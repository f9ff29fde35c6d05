/*
 * Answers geometric queries on box, sphere, capsule and triangle-mesh colliders in world space:
 * first ray hit, closest point and sphere overlap. Geometry switches on the collider's kind, using
 * closed formulas for the convex shapes and handing meshes to their TriangleBvh, which calls back
 * into Geometry for the test on a single triangle. The support structs describe convex shapes in
 * their own frame by their farthest point in a direction, so the caller supplies the pose.
 * TriangleBvh builds its tree once in the constructor, and its queries then walk that tree with a
 * small stack and leave it unchanged.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>Exact ray, closest-point and support-map helpers for the collider shapes.</summary>
internal static class Geometry
{
    /// <summary>Ray (unit <paramref name="d"/>) against a collider; rays that start inside a shape do not hit it.</summary>
    public static bool Ray(ShapeCollider c, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n, out int tri)
    {
        // Only the mesh case overwrites this, so -1 tells the caller that no triangle index
        // applies.
        tri = -1;
        switch (c.Kind)
        {
            case ShapeKind.Box: return RayBox(c._wCenter, c._wRotation, c._wHalf, o, d, maxT, out t, out n);
            case ShapeKind.Sphere: return RaySphere(c._wCenter, c._wHalf.X, o, d, maxT, out t, out n);
            case ShapeKind.Capsule: return RayCapsule(c._wA, c._wB, c._wHalf.X, o, d, maxT, out t, out n);
            default:
                var m = (MeshCollider)c;
                // A mesh collider without triangle data counts as a miss, and the out values still
                // have to be set.
                if (m._tris == null) { t = 0; n = default; return false; }
                return m._tris.Ray(o, d, maxT, out t, out n, out tri);
        }
    }

    /// <summary>
    /// Slab test in the box's own frame: the ray is rotated into it, then cut against the three
    /// pairs of faces. For h = (1,1,1) at the origin, o = (-3,0,0) and d = (1,0,0), X gives t1 = 2
    /// and t2 = 4, so t is 2 and the normal is (-1,0,0).
    /// </summary>
    public static bool RayBox(Vector3 c, Quaternion q, Vector3 h, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        var iq = Quaternion.Conjugate(q);
        var lo = Vector3.Transform(o - c, iq);
        var ld = Vector3.Transform(d, iq);
        t = 0; n = default;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1; float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // A ray parallel to this pair of faces never crosses them, so dividing would be
            // meaningless; it can only hit if its origin already lies between them.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float s = -1f;
            // With a negative direction the ray enters through the positive face, so the interval
            // is swapped and the normal's sign turns with it.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            // The entry point is the latest of the three entries, and the axis that sets it is the
            // face that was hit.
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (axis < 0 || tmin < 0f || tmin > maxT) return false; // inside, behind, or too far
        t = tmin;
        var ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        n = Vector3.Transform(ln, q);
        return true;
    }

    /// <summary>
    /// Solves the quadratic with its leading coefficient taken as 1, which holds only for a unit d.
    /// From 5 units away, aimed at the centre with r = 1: b = -5, cc = 24, disc = 1, so t = 4.
    /// </summary>
    public static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        t = 0; n = default;
        var oc = o - c;
        float b = Vector3.Dot(oc, d);
        float cc = Vector3.Dot(oc, oc) - r * r;
        if (cc <= 0f) return false; // starts inside
        // The origin is outside by now, so a positive b means the ray is moving away from the
        // centre.
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxT) return false;
        n = Vector3.Normalize(o + d * t - c);
        return true;
    }

    /// <summary>
    /// Tries the side of the cylinder first and the two end spheres only if that fails. The capsule
    /// lies within the infinite cylinder, so where the ray enters that cylinder between the ends is
    /// also its first contact with the capsule.
    /// </summary>
    public static bool RayCapsule(Vector3 a, Vector3 b, float r, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        t = 0; n = default;
        if (DistSqPointSegment(o, a, b) <= r * r) return false;
        var ba = b - a; var oa = o - a;
        float baba = Vector3.Dot(ba, ba), bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa);
        float rdoa = Vector3.Dot(d, oa), oaoa = Vector3.Dot(oa, oa);
        float best = float.PositiveInfinity;
        // With unit d this is zero when the ray runs along the axis; the side equation then has no
        // usable solution and the end spheres decide.
        float qa = baba - bard * bard;
        if (baba > 1e-12f && qa > 1e-9f)
        {
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r * r * baba;
            float h = qb * qb - qa * qc;
            if (h >= 0f)
            {
                float tc = (-qb - MathF.Sqrt(h)) / qa;
                // Position along the axis scaled by baba, so 0 is end a and baba is end b; outside
                // that range the hit belongs to a cap.
                float y = baoa + tc * bard;
                if (tc >= 0f && y > 0f && y < baba) best = tc;
            }
        }
        if (float.IsPositiveInfinity(best))
        {
            if (RaySphere(a, r, o, d, maxT, out var t1, out _)) best = t1;
            if (RaySphere(b, r, o, d, maxT, out var t2, out _) && t2 < best) best = t2;
        }
        // The side hit has not been checked against maxT yet, unlike the sphere hits.
        if (best > maxT || float.IsPositiveInfinity(best)) return false;
        t = best;
        var p = o + d * t;
        // Measuring from the nearest axis point gives the right normal on both the side and the
        // caps.
        n = Vector3.Normalize(p - ClosestOnSegment(p, a, b));
        return true;
    }

    /// <summary>Two-sided ray against a triangle (Möller–Trumbore); the normal faces the ray.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 v0, Vector3 v1, Vector3 v2, float maxT, out float t)
    {
        t = 0;
        var e1 = v1 - v0; var e2 = v2 - v0;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // A determinant near zero means the ray is parallel to the triangle's plane or the
        // triangle has no area.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - v0;
        // u and v are the weights of v1 and v2; the point is inside when both are at least 0 and
        // their sum is at most 1.
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        // t is written before its range is checked, so it is meaningful only when the method
        // returns true.
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f && t <= maxT;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float l = Vector3.Dot(ab, ab);
        // Both ends coincide, so dividing by l would fail; either end is the answer.
        if (l < 1e-12f) return a;
        float s = Math.Clamp(Vector3.Dot(p - a, ab) / l, 0f, 1f);
        return a + ab * s;
    }

    public static float DistSqPointSegment(Vector3 p, Vector3 a, Vector3 b) => Vector3.DistanceSquared(p, ClosestOnSegment(p, a, b));

    /// <summary>
    /// Clamps the point in the box's frame, so a point inside comes back as itself, up to rounding.
    /// </summary>
    public static Vector3 ClosestOnBox(Vector3 c, Quaternion q, Vector3 h, Vector3 p)
    {
        var l = Vector3.Transform(p - c, Quaternion.Conjugate(q));
        l = Vector3.Clamp(l, -h, h);
        return c + Vector3.Transform(l, q);
    }

    /// <summary>
    /// Finds which region of the triangle p projects to, testing corners and edges before the face,
    /// and reuses the dot products between tests. With a = (0,0,0), b = (4,0,0), c = (0,4,0) and p
    /// = (1,-2,0): d1 = 4, d3 = -12 and vc = -128, so edge ab wins with 4 / 16 and the result is
    /// (1,0,0).
    /// </summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        // No corner or edge claimed the point, so it projects onto the face, and va, vb and vc
        // become barycentric weights once divided by their sum.
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>Closest point of a collider's surface or inside to p.</summary>
    public static Vector3 ClosestPoint(ShapeCollider c, Vector3 p)
    {
        switch (c.Kind)
        {
            case ShapeKind.Box: return ClosestOnBox(c._wCenter, c._wRotation, c._wHalf, p);
            case ShapeKind.Sphere:
            {
                var d = p - c._wCenter;
                float l = d.Length();
                // Past this test l is greater than the radius, so the division is not reached for
                // a point at the centre.
                return l <= c._wHalf.X ? p : c._wCenter + d * (c._wHalf.X / l);
            }
            case ShapeKind.Capsule:
            {
                var s = ClosestOnSegment(p, c._wA, c._wB);
                var d = p - s;
                float l = d.Length();
                return l <= c._wHalf.X ? p : s + d * (c._wHalf.X / l);
            }
            default:
                var m = (MeshCollider)c;
                return m._tris == null ? c._wCenter : m._tris.Closest(p);
        }
    }

    /// <summary>
    /// Touching counts as overlap. A centre inside a convex shape gives distance zero, whereas a
    /// mesh is measured to its triangles only.
    /// </summary>
    public static bool SphereOverlaps(ShapeCollider c, Vector3 center, float r)
    {
        var q = ClosestPoint(c, center);
        return Vector3.DistanceSquared(q, center) <= r * r;
    }
}

// ---------- support maps in each shape's own frame, for the convex tests of the narrow phase ----------

internal struct BoxSupport : ISupportMappable
{
    public Vector3 Half;
    public BoxSupport(Vector3 half) { Half = half; }
    /// <summary>
    /// The sign of each component picks a corner, so d need not have unit length, and a zero
    /// component takes the positive side.
    /// </summary>
    public void SupportMap(in JVector d, out JVector r) =>
        r = new JVector(d.X >= 0 ? Half.X : -Half.X, d.Y >= 0 ? Half.Y : -Half.Y, d.Z >= 0 ? Half.Z : -Half.Z);
    public void GetCenter(out JVector p) => p = JVector.Zero;
}

internal struct SphereSupport : ISupportMappable
{
    public float Radius;
    public SphereSupport(float r) { Radius = r; }
    public void SupportMap(in JVector d, out JVector r)
    {
        float l = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        // A direction of almost no length cannot be normalised, so a fixed surface point stands in
        // for it.
        r = l < 1e-20f ? new JVector(Radius, 0, 0) : d * (Radius / l);
    }
    public void GetCenter(out JVector p) => p = JVector.Zero;
}

/// <summary>Capsule along its own Y axis: a segment of half length <see cref="Half"/> grown by <see cref="Radius"/>.</summary>
internal struct CapsuleSupport : ISupportMappable
{
    public float Radius, Half;
    public CapsuleSupport(float r, float half) { Radius = r; Half = half; }
    public void SupportMap(in JVector d, out JVector r)
    {
        float l = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        var s = l < 1e-20f ? new JVector(Radius, 0, 0) : d * (Radius / l);
        // Shifts the sphere's point to the end cap that d leans toward. With Radius 0.5, Half 1
        // and d = (0,2,0), the point goes from (0,0.5,0) to (0,1.5,0).
        s.Y += d.Y >= 0 ? Half : -Half;
        r = s;
    }
    public void GetCenter(out JVector p) => p = JVector.Zero;
}

/// <summary>A triangle given relative to a reference point (keeps the numbers small for the solver).</summary>
internal struct TriangleSupport : ISupportMappable
{
    public Vector3 A, B, C;
    public void SupportMap(in JVector d, out JVector r)
    {
        // Only the order of the three dot products matters, so d is used without normalising.
        Vector3 dv = d;
        float a = Vector3.Dot(A, dv), b = Vector3.Dot(B, dv), c = Vector3.Dot(C, dv);
        r = a >= b ? (a >= c ? A : C) : (b >= c ? B : C);
    }
    public void GetCenter(out JVector p) => p = (A + B + C) * (1f / 3f);
}

/// <summary>Static triangle soup in world space with a bounding-volume hierarchy for rays, sweeps and overlaps.</summary>
internal sealed class TriangleBvh
{
    /// <summary>
    /// The arrays are kept, not copied: changing vertices or indices later would leave the node
    /// boxes out of date.
    /// </summary>
    public readonly Vector3[] V;
    public readonly int[] I;
    readonly Vector3[] _nMin, _nMax;
    readonly int[] _nStart, _nCount, _nLeft; // leaves: count > 0; inner: left child index, right = left + 1
    /// <summary>
    /// Triangle numbers, rearranged during the build so that each leaf owns one unbroken range.
    /// </summary>
    readonly int[] _order;
    public Vector3 Min => _nMin[0];
    public Vector3 Max => _nMax[0];
    /// <summary>
    /// Next free node. The root takes 0, so no child has index 0, and a left index of 0 marks a
    /// leaf even when its count is 0.
    /// </summary>
    int _used;

    public TriangleBvh(Vector3[] v, int[] idx)
    {
        V = v; I = idx;
        int n = idx.Length / 3;
        _order = new int[n];
        for (int i = 0; i < n; i++) _order[i] = i;
        var cent = new Vector3[n];
        var tmin = new Vector3[n]; var tmax = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var a = v[idx[i * 3]]; var b = v[idx[i * 3 + 1]]; var c = v[idx[i * 3 + 2]];
            tmin[i] = Vector3.Min(a, Vector3.Min(b, c));
            tmax[i] = Vector3.Max(a, Vector3.Max(b, c));
            cent[i] = (tmin[i] + tmax[i]) * 0.5f;
        }
        // A binary tree with at most n leaves has at most 2n - 1 nodes; an empty mesh still needs
        // its root.
        int cap = Math.Max(1, 2 * n);
        _nMin = new Vector3[cap]; _nMax = new Vector3[cap];
        _nStart = new int[cap]; _nCount = new int[cap]; _nLeft = new int[cap];
        _used = 1;
        Build(0, 0, n, cent, tmin, tmax);
    }

    /// <summary>
    /// Fits the node's box, then splits its range of _order at the median until four or fewer
    /// triangles remain. Ten triangles split into 5 and 5, then each into 2 and 3, which makes
    /// seven nodes.
    /// </summary>
    void Build(int node, int start, int count, Vector3[] cent, Vector3[] tmin, Vector3[] tmax)
    {
        var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
        var cmn = mn; var cmx = mx;
        for (int i = start; i < start + count; i++)
        {
            int t = _order[i];
            mn = Vector3.Min(mn, tmin[t]); mx = Vector3.Max(mx, tmax[t]);
            cmn = Vector3.Min(cmn, cent[t]); cmx = Vector3.Max(cmx, cent[t]);
        }
        // Without triangles the box would stay inverted, so it collapses to the origin.
        if (count == 0) { mn = mx = Vector3.Zero; }
        _nMin[node] = mn; _nMax[node] = mx;
        if (count <= 4)
        {
            _nStart[node] = start; _nCount[node] = count;
            return;
        }
        var ext = cmx - cmn;
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        float Key(int t) => axis == 0 ? cent[t].X : axis == 1 ? cent[t].Y : cent[t].Z;
        // Sorts this node's range only, leaving the ranges of other nodes intact.
        Array.Sort(_order, start, count, Comparer<int>.Create((a, b) => Key(a).CompareTo(Key(b))));
        int half = count / 2;
        // Both children are reserved before recursing, which keeps the right one at left + 1.
        int left = _used; _used += 2;
        _nLeft[node] = left; _nCount[node] = 0;
        Build(left, start, half, cent, tmin, tmax);
        Build(left + 1, start + half, count - half, cent, tmin, tmax);
    }

    public void Tri(int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = V[I[t * 3]]; b = V[I[t * 3 + 1]]; c = V[I[t * 3 + 2]];
    }

    public bool Ray(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n, out int tri)
    {
        // t serves as the current limit and shrinks with each hit, so boxes and triangles farther
        // away drop out. On a miss it still holds maxT.
        t = maxT; n = default; tri = -1;
        var inv = AabbTree.SafeInverse(d);
        // Each level of descent adds at most one pending node, and halving the ranges keeps the
        // tree far shallower than 64 levels.
        Span<int> stack = stackalloc int[64];
        int sp = 0; stack[sp++] = 0;
        while (sp > 0)
        {
            int node = stack[--sp];
            if (!AabbTree.SlabHit(o, inv, _nMin[node], _nMax[node], t)) continue;
            int cnt = _nCount[node];
            if (cnt > 0 || _nLeft[node] == 0)
            {
                for (int i = _nStart[node]; i < _nStart[node] + cnt; i++)
                {
                    int k = _order[i];
                    Tri(k, out var a, out var b, out var c);
                    if (Geometry.RayTriangle(o, d, a, b, c, t, out var tt)) { t = tt; tri = k; }
                }
                continue;
            }
            if (sp + 2 > stack.Length) continue;
            stack[sp++] = _nLeft[node];
            stack[sp++] = _nLeft[node] + 1;
        }
        if (tri < 0) return false;
        Tri(tri, out var v0, out var v1, out var v2);
        n = Vector3.Normalize(Vector3.Cross(v1 - v0, v2 - v0));
        // Triangles are two-sided, so the winding is ignored and the normal is turned against the
        // ray.
        if (Vector3.Dot(n, d) > 0) n = -n;
        return true;
    }

    /// <summary>Every triangle whose box meets [min, max].</summary>
    public void Query(Vector3 min, Vector3 max, List<int> into)
    {
        Span<int> stack = stackalloc int[64];
        int sp = 0; stack[sp++] = 0;
        while (sp > 0)
        {
            int node = stack[--sp];
            var a = _nMin[node]; var b = _nMax[node];
            if (a.X > max.X || b.X < min.X || a.Y > max.Y || b.Y < min.Y || a.Z > max.Z || b.Z < min.Z) continue;
            int cnt = _nCount[node];
            if (cnt > 0 || _nLeft[node] == 0)
            {
                // Adds the whole leaf without testing each triangle's own box, so the results are
                // candidates for an exact test. The list is appended to, not cleared.
                for (int i = _nStart[node]; i < _nStart[node] + cnt; i++) into.Add(_order[i]);
                continue;
            }
            if (sp + 2 > stack.Length) continue;
            stack[sp++] = _nLeft[node];
            stack[sp++] = _nLeft[node] + 1;
        }
    }

    public Vector3 Closest(Vector3 p)
    {
        // Grow the search box until it holds a triangle, then take the nearest inside a box of that reach.
        var list = new List<int>();
        float reach = 0.5f;
        var size = _nMax[0] - _nMin[0];
        // Exceeds the distance from p to any part of the mesh, so the doubling ends only after the
        // whole mesh has been covered.
        float limit = size.Length() + Vector3.Distance(p, (_nMin[0] + _nMax[0]) * 0.5f) + 1f;
        while (true)
        {
            list.Clear();
            Query(p - new Vector3(reach), p + new Vector3(reach), list);
            if (list.Count > 0 || reach > limit) break;
            reach *= 2f;
        }
        // Reached only when the mesh has no triangles.
        if (list.Count == 0) return (_nMin[0] + _nMax[0]) * 0.5f;
        var best = Vector3.Zero; float bd = float.MaxValue;
        // A triangle found in the box may not be the nearest overall: widen to the found distance once.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var k in list)
            {
                Tri(k, out var a, out var b, out var c);
                var q = Geometry.ClosestOnTriangle(p, a, b, c);
                float d = Vector3.DistanceSquared(p, q);
                if (d < bd) { bd = d; best = q; }
            }
            float r = MathF.Sqrt(bd);
            // A sphere of radius r then fits inside the box already searched, so no unseen
            // triangle can be nearer. The box's corners are farther off: with reach 0.5 a hit may
            // lie 0.8 away, which calls for a second query with 0.8.
            if (r <= reach) break;
            list.Clear();
            Query(p - new Vector3(r), p + new Vector3(r), list);
        }
        return best;
    }
}
