using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Navigation;

public sealed partial class NavMesh
{
    /// <summary>
    /// Casts the columns of a row of the grid: the walkable heights of each cell, top down. The ground a row
    /// can meet is found with one query of the world's tree over the row's strip and swept along it in x, so
    /// each column tests only the few colliders over it. A bake casts some half a million columns, and a
    /// tree walk for every column's ray and every clearance test was most of a level's load. The tests
    /// themselves are the world's exact ones, on every collider whose box meets the column, so the heights
    /// are those a ray and a box query per column give.
    /// </summary>
    internal sealed class RowCaster
    {
        // Slack around a column: its clearance box reaches 0.01 m to either side, and a shape's exact tests
        // may touch its box's faces.
        const float Reach = 0.02f;

        internal readonly PhysicsWorld World;
        readonly List<ShapeCollider> _strip = new(), _over = new();
        readonly List<(float T, float NormalY)> _hits = new();

        internal RowCaster(PhysicsWorld world) { World = world; }

        /// <summary>
        /// The heights of cells <paramref name="i0"/>..<paramref name="i1"/> of the row at <paramref name="z"/>,
        /// added to <paramref name="into"/>; each cell's count goes to <paramref name="counts"/> from <paramref name="at"/> on.
        /// The world must be synced and hold still (rows are cast in parallel).
        /// </summary>
        // Runs once a row of a bake, over hundreds of columns: compiled optimised from its first call, see CodeWarmup.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        internal void Cast(NavMeshBuildSettings s, float originX, float cs, int i0, int i1, float z,
            float top, float depth, float cosSlope, List<float> into, int[] counts, int at)
        {
            _strip.Clear();
            _over.Clear();
            float x0 = originX + (i0 + 0.5f) * cs, x1 = originX + (i1 + 0.5f) * cs;
            World.Candidates(new Vector3(x0 - Reach, float.MinValue, z - Reach), new Vector3(x1 + Reach, float.MaxValue, z + Reach),
                s.LayerMask, QueryTriggerInteraction.Ignore, _strip);
            int keep = 0;
            for (int k = 0; k < _strip.Count; k++)
                if (IsGround(_strip[k], s.LayerMask)) _strip[keep++] = _strip[k];
            _strip.RemoveRange(keep, _strip.Count - keep);
            _strip.Sort(static (a, b) => a._wMin.X.CompareTo(b._wMin.X));

            int next = 0;
            for (int i = i0; i <= i1; i++)
            {
                float x = originX + (i + 0.5f) * cs;
                // Colliders come in as their boxes reach the column and go once they are behind it.
                while (next < _strip.Count && _strip[next]._wMin.X <= x + Reach) _over.Add(_strip[next++]);
                int live = 0;
                for (int k = 0; k < _over.Count; k++)
                    if (_over[k]._wMax.X >= x - Reach) _over[live++] = _over[k];
                _over.RemoveRange(live, _over.Count - live);

                int before = into.Count;
                Column(s, x, z, top, depth, cosSlope, into);
                counts[at + i - i0] = into.Count - before;
            }
            // The scratch names colliders: a mesh kept for a return visit must not hold its scene's objects.
            _strip.Clear();
            _over.Clear();
        }

        void Column(NavMeshBuildSettings s, float x, float z, float top, float depth, float cosSlope, List<float> into)
        {
            var o = new Vector3(x, top, z);
            var down = -Vector3.UnitY;
            _hits.Clear();
            foreach (var c in _over)
            {
                if (z < c._wMin.Z - Reach || z > c._wMax.Z + Reach) continue;
                if (Geometry.Ray(c, o, down, depth, out var t, out var n, out _)) _hits.Add((t, n.Y));
            }
            // Nearest first; a column meets a handful of surfaces.
            for (int a = 1; a < _hits.Count; a++)
            {
                var h = _hits[a];
                int b = a - 1;
                for (; b >= 0 && _hits[b].T > h.T; b--) _hits[b + 1] = _hits[b];
                _hits[b + 1] = h;
            }
            float last = float.NaN;
            foreach (var (t, normalY) in _hits)
            {
                if (normalY < cosSlope) continue;
                float y = (o + down * t).Y;
                if (!float.IsNaN(last) && MathF.Abs(last - y) < 0.05f) continue;
                if (!Clear(new Vector3(x, y, z), s)) continue;
                last = y;
                into.Add(y);
            }
        }

        /// <summary>Is there room for the agent's body above a surface point (nothing solid between step height and head)?</summary>
        bool Clear(Vector3 p, NavMeshBuildSettings s)
        {
            var a = p + new Vector3(0, MathF.Min(s.StepHeight, s.AgentHeight * 0.5f), 0);
            // A surface buried under a slab thinner than a step (the ground under a kerb) has its feet inside that slab.
            var foot = p + new Vector3(0, 0.02f, 0);
            float len = MathF.Max(0.01f, s.AgentHeight - (a.Y - p.Y));
            // The box a clearance query takes, with the slack (a foot a hair above a shape is inside it).
            Vector3 lo = foot - new Vector3(0.01f + Reach, Reach, 0.01f + Reach), hi = a + new Vector3(0.01f + Reach, len + Reach, 0.01f + Reach);
            foreach (var c in _over)
            {
                if (c._wMax.X < lo.X || c._wMin.X > hi.X || c._wMax.Y < lo.Y || c._wMin.Y > hi.Y || c._wMax.Z < lo.Z || c._wMin.Z > hi.Z) continue;
                if (c.Kind != ShapeKind.Mesh && Vector3.DistanceSquared(Geometry.ClosestPoint(c, foot), foot) < 1e-8f) return false;
                if (c.Kind != ShapeKind.Mesh && Vector3.DistanceSquared(Geometry.ClosestPoint(c, a), a) < 1e-8f) return false; // inside a solid
                if (Geometry.Ray(c, a, Vector3.UnitY, len, out _, out _, out _)) return false;
            }
            return true;
        }
    }
}
