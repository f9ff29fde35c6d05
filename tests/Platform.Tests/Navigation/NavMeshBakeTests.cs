using System.Numerics;
using Platform.Core;

namespace Platform.Tests.Navigation;

/// <summary>
/// A bake casts a row of the grid at once, sweeping the row's colliders along it. Each cell must get the
/// heights the plain rule gives, asked of the world column by column: the surfaces a ray down meets, not too
/// steep, with room for the agent above (no shape around its feet or at step height, none over its head).
/// </summary>
public class NavMeshBakeTests
{
    /// <summary>
    /// A 12 m yard, littered from a seed: boxes turned any way (their boxes reach past their shapes), posts
    /// thinner than a cell, slabs whose sides lie on cell centres, roofs over crates, balls, capsules, and a
    /// ramp and a plate made of triangles.
    /// </summary>
    static List<ShapeCollider> Yard(int seed, float cs)
    {
        var r = new Random(seed);
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(12, 1, 12);
        float R(float lo, float hi) => lo + r.NextSingle() * (hi - lo);
        GameObject At(string name, Vector3 p, float yaw = 0, float pitch = 0)
        {
            var go = new GameObject(name);
            go.Transform.Position = p;
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
            return go;
        }
        for (int k = 0; k < 40; k++)
        {
            var size = new Vector3(R(0.5f, 3f), R(0.2f, 2.5f), R(0.5f, 3f));
            At("crate", new Vector3(R(-5, 5), size.Y / 2 + (k % 4 == 0 ? R(1f, 2.5f) : 0), R(-5, 5)), R(0, MathF.PI), k % 5 == 0 ? R(-0.3f, 0.3f) : 0)
                .AddComponent<BoxCollider>().Size = size;
        }
        for (int k = 0; k < 15; k++)
            At("post", new Vector3(R(-5, 5), 1, R(-5, 5))).AddComponent<BoxCollider>().Size = new Vector3(cs * 0.3f, 2, cs * 0.3f);
        for (int k = 0; k < 6; k++)
        {
            // Sides exactly on cell centres: the origin of the grid is the yard's corner, -6.
            float x = -6 + (r.Next(4, 26) + 0.5f) * cs, z = -6 + (r.Next(4, 26) + 0.5f) * cs;
            At("slab", new Vector3(x + 1, 0.15f, z + 1)).AddComponent<BoxCollider>().Size = new Vector3(2, 0.3f, 2);
        }
        for (int k = 0; k < 8; k++)
            At("ball", new Vector3(R(-5, 5), R(0, 2), R(-5, 5))).AddComponent<SphereCollider>().Radius = R(0.2f, 1f);
        for (int k = 0; k < 8; k++)
        {
            var c = At("pipe", new Vector3(R(-5, 5), R(0.3f, 2), R(-5, 5)), R(0, MathF.PI), R(0, MathF.PI / 2)).AddComponent<CapsuleCollider>();
            c.Radius = R(0.1f, 0.5f);
            c.Height = R(1f, 4f);
        }
        At("ramp", new Vector3(2, 0.6f, -3), 0.4f, 0.3f).AddComponent<MeshCollider>().Mesh = CollisionMesh.Plane(3, 4, 3, 4);
        At("plate", new Vector3(-3, 1.2f, 3), 1.1f).AddComponent<MeshCollider>().Mesh = CollisionMesh.Box(new Vector3(2, 0.2f, 2));
        return Objects.FindObjectsOfType<ShapeCollider>().ToList();
    }

    /// <summary>The walkable heights of the column at (x, z), top down, by the plain rule over every collider.</summary>
    static List<float> Column(float x, float z, float top, float depth, NavMeshBuildSettings s, List<ShapeCollider> all)
    {
        var heights = new List<float>();
        var hits = new List<RaycastHit>();
        var up = new List<RaycastHit>();
        float cos = MathF.Cos(s.MaxSlope * MathF.PI / 180f), last = float.NaN;
        Platform.Physics.Physics.RaycastAll(new Vector3(x, top, z), -Vector3.UnitY, hits, depth);
        foreach (var h in hits)
        {
            if (h.Normal.Y < cos) continue;
            float y = h.Point.Y;
            if (!float.IsNaN(last) && MathF.Abs(last - y) < 0.05f) continue;
            var p = new Vector3(x, y, z);
            var step = p + new Vector3(0, MathF.Min(s.StepHeight, s.AgentHeight * 0.5f), 0);
            var foot = p + new Vector3(0, 0.02f, 0);
            bool Inside(Vector3 q) => all.Any(c => c is not MeshCollider && Vector3.DistanceSquared(c.ClosestPoint(q), q) < 1e-8f);
            if (Inside(foot) || Inside(step)) continue;
            if (Platform.Physics.Physics.RaycastAll(step, Vector3.UnitY, up, MathF.Max(0.01f, s.AgentHeight - (step.Y - y))) > 0) continue;
            last = y;
            heights.Add(y);
        }
        return heights;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_row_swept_at_once_gives_each_cell_the_heights_the_plain_rule_gives(int seed)
    {
        using var e = new Engine(new EngineOptions { Headless = true });
        PhysicsSystem.Install(e);
        var s = new NavMeshBuildSettings { CellSize = 0.2f };
        var all = Yard(seed, s.CellSize);
        int n = (int)(12 / s.CellSize);
        float cos = MathF.Cos(s.MaxSlope * MathF.PI / 180f), top = 8f, depth = 10f;
        var caster = NavigationSystem.For(e).Service.RowCaster();
        var row = new List<float>();
        var counts = new int[n];
        int cells = 0, stacked = 0;
        for (int j = 0; j < n; j++)
        {
            float z = -6 + (j + 0.5f) * s.CellSize;
            row.Clear();
            caster.Cast(s, -6, s.CellSize, 0, n - 1, z, top, depth, cos, row, counts, 0);
            int at = 0;
            for (int i = 0; i < n; i++)
            {
                var swept = row.GetRange(at, counts[i]);
                var plain = Column(-6 + (i + 0.5f) * s.CellSize, z, top, depth, s, all);
                Assert.True(swept.SequenceEqual(plain), $"cell ({i}, {j}): swept [{string.Join(", ", swept)}], by the rule [{string.Join(", ", plain)}]");
                at += counts[i];
                if (plain.Count > 0) cells++;
                if (plain.Count > 1) stacked++;
            }
            Assert.Equal(row.Count, at);
        }
        // The yard is not a blank floor: most cells stand on something, and some hold a floor over another.
        Assert.True(cells > n * n / 2, $"only {cells} of {n * n} cells have a walkable height");
        Assert.True(stacked > 20, $"only {stacked} cells hold more than one walkable height");
    }
}
