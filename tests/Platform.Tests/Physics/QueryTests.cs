/*
 * Checks rays, sphere casts, overlaps, layer masks and pointer clicks against colliders placed at
 * known spots. Put makes a named object with one collider, and the expected distances are worked
 * out by hand from its position and size. Rays see new colliders without a tick, while a pointer
 * press waits for the next Tick to be delivered. The last class moves many colliders between rays
 * within one frame, to check that the queries keep up with them.
 */
using System.Numerics;
using Platform.Core;

namespace Platform.Tests.Physics;

public class QueryTests
{
    static Engine NewEngine()
    {
        var e = new Engine(new EngineOptions { Headless = true });
        PhysicsSystem.Install(e);
        return e;
    }

    /// <summary>
    /// The collider keeps its default size until the caller changes it; a default box is 1 m on a
    /// side. No Rigidbody is added, so nothing put here falls during a tick.
    /// </summary>
    static T Put<T>(string name, Vector3 pos, int layer = 0) where T : ShapeCollider, new()
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = pos;
        return go.AddComponent<T>();
    }

    [Fact]
    public void A_ray_through_several_colliders_reports_each_once_nearest_first_and_honours_the_mask()
    {
        using var e = NewEngine();
        var box = Put<BoxCollider>("box", new Vector3(0, 0, 5));
        box.Size = new Vector3(2, 2, 1);
        var ball = Put<SphereCollider>("ball", new Vector3(0, 0, 10), layer: 3);
        ball.Radius = 1f;
        var pill = Put<CapsuleCollider>("pill", new Vector3(0, 0, 15));
        pill.Radius = 0.5f; pill.Height = 3f;
        var wall = Put<MeshCollider>("wall", new Vector3(0, 0, 20));
        wall.Mesh = CollisionMesh.Box(new Vector3(4, 4, 0.2f));
        var behind = Put<BoxCollider>("behind origin", new Vector3(0, 0, -5));
        // Its near face is at 39.5, beyond the 30 m ray.
        var far = Put<BoxCollider>("past the end", new Vector3(0, 0, 40));

        var hits = Platform.Physics.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ * 3f /* not unit on purpose */, 30f, Platform.Physics.Physics.AllLayers);
        Assert.Equal(new[] { "box", "ball", "pill", "wall" }, hits.Select(h => h.Collider.Name));
        // Near surfaces, not centres: 5 - 0.5, 10 - 1, 15 - 0.5 and 20 - 0.1. The direction has
        // length 3, so the values also show that distance is in metres and not in multiples of
        // that vector.
        Assert.Equal(new[] { 4.5f, 9f, 14.5f, 19.9f }, hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.All(hits, h => Assert.True(Vector3.Distance(h.Normal, -Vector3.UnitZ) < 1e-3f, $"{h.Collider.Name} normal {h.Normal}"));
        // The ray starts at the origin and runs along Z, so the hit point's Z equals the distance.
        Assert.All(hits, h => Assert.Equal(h.Distance, h.Point.Z, 3));

        // All bits but that of layer 3, which leaves out the ball alone.
        var noLayer3 = Platform.Physics.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 30f, ~(1 << 3));
        Assert.DoesNotContain(noLayer3, h => h.Collider == ball);
        Assert.Equal(3, noLayer3.Length);

        Assert.True(Platform.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var first, 30f, 1 << 3));
        Assert.Same(ball, first.Collider);
    }

    [Theory]
    [InlineData(true, false, 0)]   // switched off: gone
    [InlineData(false, true, 0)]   // a trigger, and the query ignores triggers
    [InlineData(false, false, 1)]
    public void Disabled_colliders_and_ignored_triggers_are_not_hit(bool disable, bool trigger, int expected)
    {
        using var e = NewEngine();
        var box = Put<BoxCollider>("box", new Vector3(0, 0, 5));
        box.IsTrigger = trigger;
        if (disable) box.Enabled = false;
        var hits = Platform.Physics.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 10f, Platform.Physics.Physics.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(expected, hits.Length);
    }

    [Fact]
    public void A_moved_or_rotated_collider_is_found_where_it_now_stands()
    {
        using var e = NewEngine();
        var box = Put<BoxCollider>("box", new Vector3(0, 0, 5));
        // Lets the engine run once with the box in its first place, so that the move which follows
        // has an old position to leave behind.
        e.Tick();
        box.Transform.Position = new Vector3(20, 0, 5);
        Platform.Physics.Physics.SyncTransforms();
        // The old place must be empty as well, or the box would be found twice.
        Assert.False(Platform.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        Assert.True(Platform.Physics.Physics.Raycast(new Vector3(20, 0, 0), Vector3.UnitZ, out var hit, 10f));
        Assert.Equal(4.5f, hit.Distance, 3);

        // Turned 45° about Y, a unit box's corner points at the ray: it comes half a diagonal nearer.
        box.Transform.Rotation = Mathf.Euler(0, 45, 0);
        Platform.Physics.Physics.SyncTransforms();
        Assert.True(Platform.Physics.Physics.Raycast(new Vector3(20, 0, 0), Vector3.UnitZ, out hit, 10f));
        Assert.Equal(5f - MathF.Sqrt(0.5f), hit.Distance, 3);
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_does_not_report_it()
    {
        using var e = NewEngine();
        // The capsule surrounds the ray's origin, as a character's own collider does when it looks
        // out from its centre.
        var own = Put<CapsuleCollider>("own", Vector3.Zero);
        var other = Put<BoxCollider>("other", new Vector3(0, 0, 3));
        var hits = Platform.Physics.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 10f);
        Assert.Equal(new[] { "other" }, hits.Select(h => h.Collider.Name));
    }

    [Fact]
    public void Sphere_cast_stops_at_the_first_wall_and_overlap_finds_what_the_ball_touches()
    {
        using var e = NewEngine();
        var wall = Put<BoxCollider>("wall", new Vector3(0, 0, 5));
        wall.Size = new Vector3(4, 4, 1);
        var post = Put<BoxCollider>("post beside the path", new Vector3(0.7f, 0, 2.5f));
        post.Size = new Vector3(0.2f, 4, 0.2f);

        // A thin ray slips past the post; a 0.3 m ball grazes it... only if it reaches: 0.7 - 0.1 = 0.6 > 0.3.
        Assert.True(Platform.Physics.Physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, out var hit, 10f));
        Assert.Same(wall, hit.Collider);
        // The distance is how far the ball's centre travels: it stops one radius before the face
        // at 4.5, which is 4.2.
        Assert.Equal(4.5f - 0.3f, hit.Distance, 2);
        Assert.True(Vector3.Distance(hit.Normal, -Vector3.UnitZ) < 0.01f);

        // A fat ball hits the post first.
        Assert.True(Platform.Physics.Physics.SphereCast(Vector3.Zero, 0.7f, Vector3.UnitZ, out hit, 10f));
        Assert.Same(post, hit.Collider);

        // From z = 4.2 a radius of 0.35 reaches 4.55, just into the wall at 4.5; the 0.25 used
        // below ends at 4.45 and misses.
        var touching = Platform.Physics.Physics.OverlapSphere(new Vector3(0, 0, 4.2f), 0.35f);
        Assert.Equal(new[] { "wall" }, touching.Select(c => c.Name));
        Assert.Empty(Platform.Physics.Physics.OverlapSphere(new Vector3(0, 0, 4.2f), 0.25f));
    }

    [Fact]
    public void Layer_names_make_masks()
    {
        using var e = NewEngine();
        LayerMask.SetLayerName(10, "Characters");
        Assert.Equal(1 << 10, LayerMask.GetMask("Characters"));
        // A mask is the OR of its layers' bits; Default is layer 0, hence the 1. An unknown name
        // adds no bit.
        Assert.Equal((1 << 10) | 1, LayerMask.GetMask("Characters", "Default"));
        Assert.Equal(0, LayerMask.GetMask("No such layer"));
        // 1 + 1024 + 2048 + 8192 + 1048576, the bits 0, 10, 11, 13 and 20.
        Assert.Equal(1059841, LayerMask.FromLayers(0, 10, 11, 13, 20));
    }

    [Fact]
    public void Pointer_down_reaches_the_nearest_collider_object_only()
    {
        using var e = NewEngine();
        var near = Put<BoxCollider>("near", new Vector3(0, 0, 3));
        var nearProbe = near.GameObject.AddComponent<ClickProbe>();
        var far = Put<BoxCollider>("far", new Vector3(0, 0, 6));
        var farProbe = far.GameObject.AddComponent<ClickProbe>();
        e.Tick();
        Platform.Physics.Physics.PointerDown(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(0, nearProbe.Clicks); // delivered in the frame's physics step
        e.Tick();
        Assert.Equal(1, nearProbe.Clicks);
        Assert.Equal(0, farProbe.Clicks);
        // Points along X, where there is nothing. The count must stay at 1, which also shows that
        // the first press is not delivered again.
        Platform.Physics.Physics.PointerDown(Vector3.Zero, Vector3.UnitX);
        e.Tick();
        Assert.Equal(1, nearProbe.Clicks);
    }

    sealed class ClickProbe : Component
    {
        public int Clicks;
        protected internal override void OnMouseDown() => Clicks++;
    }
}

/// <summary>
/// Covers many moves between queries with no tick or explicit sync in between, so the ray itself
/// must take account of where the boxes are now.
/// </summary>
public class MidFrameMoveTests
{
    [Fact]
    public void Moving_many_colliders_between_rays_in_one_frame_never_reports_one_twice()
    {
        using var e = new Engine(new EngineOptions { Headless = true });
        PhysicsSystem.Install(e);
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("b" + i);
            // A grid of 20 columns and 10 rows, 2 m apart. Box 45 stands at x = 10, z = 7.
            go.Transform.Position = new Vector3((i % 20) * 2f, 0, (i / 20) * 2f + 3);
            boxes.Add(go.AddComponent<BoxCollider>());
        }
        e.Tick();
        var r = new Random(5);
        for (int round = 0; round < 50; round++)
        {
            // Shifts each box by up to 1.5 m along x and z, enough for boxes to overlap and change
            // order along the ray. The fixed seed makes a failure repeatable.
            foreach (var b in boxes)
                b.Transform.Position += new Vector3((float)r.NextDouble() - 0.5f, 0, (float)r.NextDouble() - 0.5f) * 3f;
            var hits = Platform.Physics.Physics.RaycastAll(new Vector3(-5, 0, (float)r.NextDouble() * 20), Vector3.UnitX, 60f);
            Assert.Equal(hits.Length, hits.Select(h => h.Collider).Distinct().Count());
            foreach (var h in hits)
            {
                var c = (BoxCollider)h.Collider;
                // The boxes are 1 m wide and never turned, so a true hit lies within 0.5 m of the
                // box's present centre along z; one made against an old position can lie further
                // off.
                Assert.True(MathF.Abs(h.Point.Z - c.Transform.Position.Z) <= 0.5f + 1e-3f, "hit where the box no longer stands");
            }
        }
    }
}
