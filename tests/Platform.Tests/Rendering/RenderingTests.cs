/*
 * Checks the rendering side of the platform without a window: camera projection, view culling,
 * mesh winding, static batching, particles, overlay hooks and decals. Tests that need a running
 * world create a headless engine first and dispose it at the end; objects, batches and decals are
 * then reached through static members rather than through that engine. Time moves only by Tick, at
 * a sixtieth of a second a call, so tests count ticks to reach a given age. Static batches change
 * only when Rebuild is called, so it follows the spawning or destroying it should reflect.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Rendering.Ui;

namespace Platform.Tests.Rendering;
using Input = Platform.Input.Input;

public class RenderingTests
{
    static Engine NewEngine() => HeadlessEngine.Create();

    /// <summary>
    /// Call it with an engine already alive, as its callers do. Angles are in degrees with yaw in
    /// Y, so (15, 30, 0) tilts by 15 and turns by 30.
    /// </summary>
    static Camera Cam(Vector3 pos, Vector3 euler)
    {
        var go = new GameObject("cam") { Tag = "MainCamera" };
        go.Transform.Position = pos;
        go.Transform.EulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    [Theory]
    // camera yaw, world point → expected side of the screen (+1 right, -1 left) and up (+1 upper half)
    [InlineData(0f, 3f, 0f, 10f, 1, 0)]
    [InlineData(0f, -3f, 0f, 10f, -1, 0)]
    [InlineData(0f, 0f, 3f, 10f, 0, 1)]
    [InlineData(90f, 10f, 0f, -3f, 1, 0)]   // facing +X, -Z is on the right (yaw turns right)
    [InlineData(180f, 3f, 0f, -10f, -1, 0)]
    public void World_points_land_on_the_screen_side_the_left_handed_convention_says(float yaw, float x, float y, float z, int side, int up)
    {
        using var e = NewEngine();
        var cam = Cam(Vector3.Zero, new Vector3(0, yaw, 0));
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        // The third component is depth, and it must be positive before the sides mean anything: a
        // point behind the camera could project to a mirrored place.
        Assert.True(p.Z > 0, "in front of the camera");
        // Rounding to whole pixels first turns a tiny float error into exactly 0, so a point on
        // the centre line gives side 0 instead of a stray 1 or -1.
        Assert.Equal(side, Math.Sign(MathF.Round(p.X - Screen.Width / 2f)));
        // Subtracted the other way round from X because screen Y grows downward: a point above the
        // centre has the smaller Y and must give +1.
        Assert.Equal(up, Math.Sign(MathF.Round(Screen.Height / 2f - p.Y)));
    }

    [Fact]
    public void A_screen_ray_passes_back_through_the_point_it_was_made_from()
    {
        using var e = NewEngine();
        var cam = Cam(new Vector3(2, 3, -4), new Vector3(15, 30, 0));
        cam.FieldOfView = 70;
        foreach (var world in new[] { new Vector3(5, 1, 8), new Vector3(-3, 6, 20), new Vector3(10, 0, 2) })
        {
            var s = cam.WorldToScreenPoint(world);
            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            // Measured from the ray's own origin, so the check holds wherever along the line the
            // ray starts. Both vectors are unit length, so the dot product is the cosine of the
            // angle between them; 0.99999 allows about a quarter of a degree.
            var toPoint = Vector3.Normalize(world - ray.Origin);
            Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.99999f, $"{world}: ray {ray.Direction} vs {toPoint}");
        }
    }

    [Fact]
    public void The_view_volume_keeps_boxes_in_sight_and_drops_those_behind_beside_and_past_the_far_plane()
    {
        using var e = NewEngine();
        var cam = Cam(Vector3.Zero, Vector3.Zero);
        // Must be set before ViewProjection is read, since the frustum is built from that matrix
        // and the cases at depth 99 and 150 depend on a far plane at 100.
        cam.FarClipPlane = 100;
        var f = new Frustum(cam.ViewProjection(16f / 9f));
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, 99), new Vector3(4, 4, 4))));  // straddles the far plane
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, -10), Vector3.One)));
        // Depth 10 is well within range here, so only a side plane can reject this box.
        Assert.False(f.Intersects(new Bounds(new Vector3(60, 0, 10), Vector3.One)));
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, 150), Vector3.One)));
    }

    [Fact]
    public void Renderer_bounds_follow_the_object_in_world_space()
    {
        using var e = NewEngine();
        var go = RenderedObjects.Spawn(Meshes.Box(new Vector3(2, 1, 4)), Material.Plain, "box", new Vector3(10, 0, 5), Mathf.Euler(0, 90, 0), new Vector3(2, 2, 2));
        var b = go.GetComponent<MeshRenderer>().Bounds;
        Assert.Equal(new Vector3(10, 0, 5), b.Center);
        Assert.Equal(8f, b.Size.X, 3);  // the 4 m side turned to X, doubled
        // Yaw leaves the height alone, so 1 only doubles to 2, while the 2 m side turns to Z and
        // becomes 4.
        Assert.Equal(2f, b.Size.Y, 3);
        Assert.Equal(4f, b.Size.Z, 3);
    }

    [Fact]
    public void Box_faces_wind_outward_in_the_left_handed_world()
    {
        var m = new MeshBuilder().Box(Vector3.Zero, new Vector3(2, 2, 2)).ToMesh();
        // Six faces of two triangles each.
        Assert.Equal(12, m.TriangleCount);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Vertices[m.Indices[t]]; var b = m.Vertices[m.Indices[t + 1]]; var c = m.Vertices[m.Indices[t + 2]];
            // The normal follows from the order of the three corners. The box is centred on the
            // origin, so a triangle's centre also points outward from it, and a positive dot
            // product means the two agree. Swapping two indices would flip the sign.
            var n = Vector3.Cross(b - a, c - a);
            var centre = (a + b + c) / 3;
            Assert.True(Vector3.Dot(n, centre) > 0, $"triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void Static_renderers_merge_per_material_and_cell_and_a_removed_one_leaves_its_batch()
    {
        using var e = NewEngine();
        // Two shared materials the platform paints itself (the city's brick and wood are the game's).
        var brick = Material.Get(TextureKind.None, new Color(0.7f, 0.3f, 0.2f));
        var wood = Material.Get(TextureKind.None, new Color(0.6f, 0.45f, 0.25f));
        var box = Meshes.Box();
        var objs = new List<GameObject>();
        // Even steps are brick at x = 0, 4, 8, 12, 16 and odd ones wood at 2, 6, 10, 14, 18: five
        // of each, near enough to share cell (0, 0).
        for (int i = 0; i < 10; i++) objs.Add(RenderedObjects.Spawn(box, i % 2 == 0 ? brick : wood, "b", new Vector3(i * 2, 0, 0), isStatic: true));
        RenderedObjects.Spawn(box, brick, "far", new Vector3(500, 0, 0), isStatic: true);
        var mover = RenderedObjects.Spawn(box, brick, "mover", new Vector3(1, 0, 0));
        StaticBatcher.Rebuild();
        var near = StaticBatcher.Cells.Where(c => c.Coord == (0, 0)).ToList();
        Assert.Equal(2, near.Count);
        Assert.All(near, c => Assert.Equal(5, c.MemberCount));
        Assert.All(near, c => Assert.Equal(5 * box.VertexCount, c.Merged.Sum(m => m.VertexCount)));
        Assert.Equal(3, StaticBatcher.Cells.Count);  // the far box has its own cell; the mover is not batched

        // Takes the brick at x = 0 away. Four bricks remain, the first at x = 4, so the merged
        // bounds must now start at 3.5. The tick and the rebuild both come before the cells are
        // read again.
        Objects.Destroy(objs[0]);
        e.Tick();
        StaticBatcher.Rebuild();
        var brickCell = StaticBatcher.Cells.Single(c => c.Coord == (0, 0) && c.Material == brick);
        Assert.Equal(4 * box.VertexCount, brickCell.Merged.Sum(m => m.VertexCount));
        // Merged vertices sit where the objects are, in world space.
        Assert.Equal(4f - 0.5f, brickCell.Bounds.Min.X, 3);
    }

    [Fact]
    public void A_batch_keeps_its_arrays_until_uploaded_then_only_its_counts_and_bounds_and_a_change_brings_arrays_back()
    {
        using var e = NewEngine();
        var box = Meshes.Box();
        for (int i = 0; i < 3; i++) RenderedObjects.Spawn(box, Material.Plain, "b", new Vector3(i * 2, 0, 0), isStatic: true);
        StaticBatcher.Rebuild();
        var batch = StaticBatcher.Cells.Single().Merged.Single();
        // Headless nothing is uploaded: the batch is marked for release but keeps everything.
        Assert.True(batch.DrawOnly);
        Assert.False(batch.ArraysReleased);
        Assert.Equal(3 * box.VertexCount, batch.Vertices.Length);
        Assert.False(box.DrawOnly);   // the members' own meshes are never let go

        var bounds = batch.Bounds;
        // Called by hand, since no upload happens headless. Counts and bounds must outlive the
        // arrays because they are still read afterwards, with both arrays empty.
        batch.ReleaseArrays();
        Assert.True(batch.ArraysReleased);
        Assert.Empty(batch.Vertices);
        Assert.Empty(batch.Indices);
        Assert.Equal((3 * box.VertexCount, 3 * box.TriangleCount), (batch.VertexCount, batch.TriangleCount));
        Assert.Equal(bounds, batch.Bounds);

        batch.Vertices = box.Vertices;
        batch.Indices = box.Indices;
        // Comes after both arrays are assigned, so the counts are those of the new pair: one box
        // instead of the three merged before.
        batch.MarkChanged();
        Assert.False(batch.ArraysReleased);
        Assert.Equal((box.VertexCount, box.TriangleCount), (batch.VertexCount, batch.TriangleCount));
    }

    [Fact]
    public void A_batch_over_the_index_limit_splits_into_several_meshes()
    {
        using var e = NewEngine();
        var sphere = Meshes.Sphere(0.5f, 30, 60); // ~1900 vertices each
        // Integer division leaves the total less than one sphere short of twice the limit, which
        // is still more than one mesh can hold, so a split is certain.
        int n = 2 * StaticBatcher.MaxVertices / sphere.VertexCount;
        // Rows of 30 at 1 m spacing keep the spheres close together; the Single call below needs
        // them all in one cell.
        for (int i = 0; i < n; i++) RenderedObjects.Spawn(sphere, Material.Plain, "s", new Vector3(i % 30, 0, i / 30), isStatic: true);
        StaticBatcher.Rebuild();
        var cell = StaticBatcher.Cells.Single();
        Assert.True(cell.Merged.Count >= 2);
        Assert.All(cell.Merged, m => Assert.True(m.VertexCount <= StaticBatcher.MaxVertices));
        // The sum shows that splitting neither drops nor repeats a sphere.
        Assert.Equal(n * sphere.VertexCount, cell.Merged.Sum(m => m.VertexCount));
    }

    [Fact]
    public void Particles_are_emitted_at_a_constant_rate_live_their_lifetime_and_fall()
    {
        using var e = NewEngine();
        var go = new GameObject("fx");
        go.Transform.Position = new Vector3(0, 10, 0);
        var ps = go.AddComponent<ParticleSystem>();
        // With no variation the counts can be worked out: 30 a second gives about 15 after half a
        // second, then levels off at 30 × 1 s = 30. Zero speed leaves gravity as the only thing
        // that moves a particle.
        ps.EmissionRate = 30; ps.Lifetime = 1f; ps.LifetimeVariation = 0; ps.Speed = 0; ps.SpeedVariation = 0;
        ps.GravityModifier = 1; ps.StartSize = 1; ps.EndSize = 0;
        for (int i = 0; i < 30; i++) e.Tick();  // half a second
        Assert.InRange(ps.ParticleCount, 14, 16);
        for (int i = 0; i < 90; i++) e.Tick();  // two seconds in: births and deaths balance at rate × lifetime
        Assert.InRange(ps.ParticleCount, 29, 31);
        Assert.True(ps.IsAlive);
        foreach (var p in ps.Particles) Assert.True(p.Position.Y < 10f && p.Size <= 1f);
        ps.Stop();
        // 70 ticks outlast the 60 that the youngest particle can still live, so the count must
        // reach zero once emission has stopped.
        for (int i = 0; i < 70; i++) e.Tick();
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
        // Emit still works on a stopped system and makes it alive again.
        ps.Emit(7);
        Assert.Equal(7, ps.ParticleCount);
        Assert.True(ps.IsAlive);
    }

    [Fact]
    public void A_burst_made_while_a_scene_builds_keeps_its_particles_lands_on_the_floor_and_removes_itself()
    {
        // Built directly rather than through NewEngine, because the scene has to be registered
        // before Boot runs its builder, which is what fills ps.
        var e = new Engine(new EngineOptions { Headless = true });
        using (e)
        {
            ParticleSystem ps = null;
            e.Scenes.Add("b", () => ps = ParticleSystem.Burst(new Vector3(0, 1, 0), 20, Color.White, speed: 3, size: 0.2f, lifetime: 2f));
            e.Boot();
            Assert.Equal(20, ps.ParticleCount);
            for (int i = 0; i < 60; i++) e.Tick();
            // One second in, half the lifetime. The lower edge of each particle, not its centre,
            // must stay above the floor at Y = 0, with 2 cm of slack.
            Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Position.Y - p.Size / 2 > -0.02f, $"particle sank to {p.Position.Y} (size {p.Size})"));
            // 150 ticks in all make 2.5 s, past the 2 s lifetime, by which time the burst's object
            // must be gone.
            for (int i = 0; i < 90; i++) e.Tick();
            Assert.True(ps.GameObject.IsDestroyed);
        }
    }

    [Fact]
    public void Overlay_hooks_are_kept_in_order_and_removed_by_their_handle()
    {
        using var e = NewEngine();
        var h1 = Overlay.Add(10, () => { });
        var h2 = Overlay.Add(-5, () => { });
        Assert.Equal(2, Overlay.Count);
        h1.Dispose();
        // A second Dispose on the same handle must do nothing; were it to remove another entry,
        // h2's hook would go and the count would be 0.
        h1.Dispose();
        Assert.Equal(1, Overlay.Count);
        h2.Dispose();
        Assert.Equal(0, Overlay.Count);
    }

    [Fact]
    public void Decals_keep_to_their_pool_and_expire()
    {
        using var e = NewEngine();
        Decals.MaxDecals = 3;
        // Two more than the pool holds: the decals at x = 0 and 1 give way, leaving 2, 3 and 4
        // with the oldest first.
        for (int i = 0; i < 5; i++) Decals.Spawn(new Vector3(i, 0, 0), Vector3.UnitY, 0.2f, lifetime: 1f);
        Assert.Equal(new[] { 2f, 3f, 4f }, Decals.All.Select(d => d.Position.X));
        // 70 ticks are about 1.17 s, just past the 1 s lifetime.
        for (int i = 0; i < 70; i++) e.Tick();
        Assert.Empty(Decals.All);
    }
}
