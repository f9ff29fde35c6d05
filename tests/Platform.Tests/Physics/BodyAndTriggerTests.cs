/*
 * Checks trigger events, falling bodies, explosions, the repeatability of a tumbling pile and
 * copied objects against a headless engine. A test creates the engine first, builds its scene from
 * GameObjects, then drives time with Tick, since bodies move and trigger hooks run there. In the
 * trigger tests, Setup builds a zone and a walker, Walk carries the walker through it, and a
 * TriggerLog on both sides records what it heard. Those logs are compared as whole lists, so a
 * repeated event fails a test just as a missing one does.
 */
using System.Numerics;
using Platform.Core;

namespace Platform.Tests.Physics;

public class BodyAndTriggerTests
{
    /// <summary>
    /// The caller owns the engine and must dispose it. The frame time source keeps its default, so
    /// the tests here count ticks, not seconds.
    /// </summary>
    static Engine NewEngine()
    {
        var e = new Engine(new EngineOptions { Headless = true });
        PhysicsSystem.Install(e);
        return e;
    }

    /// <summary>
    /// Its top face lies at y = 0 (centre -0.5 plus half of the 1 m height), so the rest heights
    /// below can be read as half the size of a body. It has no Rigidbody and therefore stays put.
    /// </summary>
    static BoxCollider Ground(Engine e)
    {
        var go = new GameObject("ground");
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        var b = go.AddComponent<BoxCollider>();
        b.Size = new Vector3(50, 1, 50);
        return b;
    }

    /// <summary>
    /// Keeps the events in the order they arrive, with the other side's name, so one list shows
    /// order, count and partner.
    /// </summary>
    sealed class TriggerLog : Component
    {
        public readonly List<string> Events = new();
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    }

    /// <summary>A 2 m trigger box.</summary>
    static GameObject Zone(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        return go;
    }

    /// <summary>
    /// The zone is 2 m wide around z = 5, so it spans z = 4 to 6. The walker starts at z = 0 with a
    /// radius of 0.3 and is well clear of it. Both logs start empty.
    /// </summary>
    static (TriggerLog zone, TriggerLog mover, GameObject moverGo) Setup(Engine e, bool controller)
    {
        var zone = Zone("zone", new Vector3(0, 1, 5)).AddComponent<TriggerLog>();

        var go = new GameObject("walker");
        go.Transform.Position = new Vector3(0, 1, 0);
        if (controller)
        {
            var cc = go.AddComponent<CharacterController>();
            cc.Radius = 0.3f; cc.Height = 1.8f;
        }
        else
        {
            var c = go.AddComponent<SphereCollider>();
            c.Radius = 0.3f;
            // Kinematic, so that gravity does not pull it down: these scenes have no ground. The
            // body itself is needed too, because a collider without one raises no trigger events,
            // as the rock test below shows.
            go.AddComponent<Rigidbody>().IsKinematic = true;
        }
        var mover = go.AddComponent<TriggerLog>();
        return (zone, mover, go);
    }

    /// <summary>
    /// Moves in equal parts with a tick after each, so physics sees the positions in between. From
    /// 0 to 5 in 20 frames is 0.25 m a tick.
    /// </summary>
    static void Walk(Engine e, GameObject go, float toZ, int frames)
    {
        var cc = go.GetComponent<CharacterController>();
        float fromZ = go.Transform.Position.Z;
        for (int i = 1; i <= frames; i++)
        {
            // The float product comes first, so dividing by the int loses no fraction; the last
            // frame lands on toZ.
            float z = fromZ + (toZ - fromZ) * i / frames;
            // The controller takes a displacement, measured from where it really stands, so a move
            // that fell short is made up in the next frame. The other mover is simply placed, with
            // x and y fixed at 0 and 1.
            if (cc != null) cc.Move(new Vector3(0, 0, z - go.Transform.Position.Z));
            else go.Transform.Position = new Vector3(0, 1, z);
            e.Tick();
        }
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(false, 30)]   // enough other zones that a solid mover is looked up in the tree, not held against each zone
    [InlineData(true, 30)]
    public void Entering_and_leaving_a_trigger_raises_each_hook_once_on_both_objects(bool controller, int otherZones)
    {
        using var e = NewEngine();
        var (zone, mover, go) = Setup(e, controller);
        // These start at x = 6 and are 2 m wide, so the nearest edge is at x = 5, far from the
        // path along x = 0. If one were hit, its name would show up in the mover's log.
        for (int i = 0; i < otherZones; i++) Zone("far zone", new Vector3(6 + i * 3, 1, 5));
        e.Tick();
        Walk(e, go, 5f, 20);   // into the zone, and stay a while
        // The walker stands still inside; an enter raised again while staying would lengthen the
        // lists.
        for (int i = 0; i < 10; i++) e.Tick();
        Assert.Equal(new[] { "enter walker" }, zone.Events);
        Assert.Equal(new[] { "enter zone" }, mover.Events);
        // 0.35 m a tick: the sphere leaves the zone once its centre passes 6.3, which is at the
        // fourth step (z = 6.4).
        Walk(e, go, 12f, 20);
        Assert.Equal(new[] { "enter walker", "exit walker" }, zone.Events);
        Assert.Equal(new[] { "enter zone", "exit zone" }, mover.Events);
    }

    [Fact]
    public void A_static_collider_in_a_trigger_raises_nothing_and_ignored_pairs_never_meet()
    {
        using var e = NewEngine();
        var (zone, mover, go) = Setup(e, controller: false);
        var rock = new GameObject("rock");
        // Right at the zone's centre, yet without a Rigidbody, so this overlap must stay silent.
        rock.Transform.Position = new Vector3(0, 1, 5);
        rock.AddComponent<SphereCollider>();
        // Ignored before the walk, since an enter logged earlier would stay in the lists. The name
        // is written out in full because plain Physics would mean this file's own namespace,
        // Platform.Tests.Physics.
        Platform.Physics.Physics.IgnoreCollision(go.GetComponent<Collider>(), zone.GetComponent<Collider>());
        Walk(e, go, 5f, 10);
        e.Tick();
        Assert.Empty(zone.Events);
        Assert.Empty(mover.Events);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("hide object")]
    [InlineData("destroy object")]
    public void Switching_off_a_collider_inside_a_trigger_raises_exit(string how)
    {
        using var e = NewEngine();
        var (zone, mover, go) = Setup(e, controller: false);
        Walk(e, go, 5f, 10);
        Assert.Equal(new[] { "enter walker" }, zone.Events);
        // The strings must match the InlineData above; one that matches neither case destroys the
        // object.
        switch (how)
        {
            case "disable collider": go.GetComponent<SphereCollider>().Enabled = false; break;
            case "hide object": go.SetActive(false); break;
            default: Objects.Destroy(go); break;
        }
        e.Tick();
        // The second tick would reveal an exit that is raised twice.
        e.Tick();
        Assert.Equal(new[] { "enter walker", "exit walker" }, zone.Events);
        // the mover hears its own exit only while it is still there to hear it
        Assert.Equal(how == "disable collider" ? new[] { "enter zone", "exit zone" } : new[] { "enter zone" }, mover.Events);
    }

    [Fact]
    public void A_kinematic_body_switched_off_falls_and_comes_to_rest_on_the_ground()
    {
        using var e = NewEngine();
        Ground(e);
        var arrow = new GameObject("arrow");
        arrow.Transform.Position = new Vector3(0, 3, 0);
        var box = arrow.AddComponent<BoxCollider>();
        // The long side decides the rest height: lying flat the centre is at 0.05, standing on end
        // at 0.4. The range asserted at the end takes in both, with a little slack.
        box.Size = new Vector3(0.1f, 0.1f, 0.8f);
        box.IsTrigger = true;
        var rb = arrow.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        for (int i = 0; i < 30; i++) e.Tick();
        Assert.Equal(3f, arrow.Transform.Position.Y, 4); // held while kinematic

        // Both flags change on a live body: the first lets gravity act, the second makes the box
        // solid, without which the ground could not hold it.
        rb.IsKinematic = false;
        box.IsTrigger = false;
        for (int i = 0; i < 10; i++) e.Tick();
        Assert.True(arrow.Transform.Position.Y < 2.9f, $"still at {arrow.Transform.Position.Y}");
        for (int i = 0; i < 300; i++) e.Tick();
        float y = arrow.Transform.Position.Y;
        Assert.InRange(y, 0.03f, 0.45f); // lying or standing on the ground, not through it
        Assert.True(rb.Velocity.Length() < 0.1f);
    }

    [Fact]
    public void An_explosion_throws_near_debris_harder_than_far_debris()
    {
        using var e = NewEngine();
        Ground(e);
        // A default box is 1 m on a side, so a centre at 0.5 puts the crate right on the ground.
        Rigidbody Crate(float x)
        {
            var go = new GameObject("crate");
            go.Transform.Position = new Vector3(x, 0.5f, 0);
            go.AddComponent<BoxCollider>();
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 2f;
            return rb;
        }
        // The blast below is centred at x = 0 and given 10 as its reach, so 2 and 6 lie inside it
        // and 15 lies outside.
        var near = Crate(2f); var far = Crate(6f); var outside = Crate(15f);
        // Lets the crates settle first, so that the speed of the outside one can be compared with
        // zero.
        for (int i = 0; i < 60; i++) e.Tick();
        var hit = Platform.Physics.Physics.Explode(new Vector3(0, 0.5f, 0), 10f, 20f);
        Assert.Contains(hit, c => c.AttachedRigidbodyOf() == near);
        Assert.DoesNotContain(hit, c => c.AttachedRigidbodyOf() == outside);
        // Read before another tick: the blast must change the velocities at once, and only the
        // next tick turns them into movement.
        Assert.True(near.Velocity.X > far.Velocity.X && far.Velocity.X > 0f, $"near {near.Velocity} far {far.Velocity}");
        Assert.Equal(0f, outside.Velocity.Length(), 3);
        e.Tick();
        Assert.True(near.Transform.Position.X > 2f);
    }

    /// <summary>Every body's pose and motion, bit for bit, after <paramref name="steps"/> steps of a tumbling pile.</summary>
    static string PileAfter(int steps, int farBoxes)
    {
        using var e = NewEngine();
        // Boxes far off touch nothing, but they take other places in Jitter's broad phase, so the pile's
        // pairs come out of its pair set in another order.
        for (int i = 0; i < farBoxes; i++)
        {
            var far = new GameObject("far" + i);
            far.Transform.Position = new Vector3(500 + i * 3, 0, 500);
            far.AddComponent<BoxCollider>();
        }
        // Ground and debris come after the far boxes, so that those are already in place when the
        // pile is added.
        Ground(e);
        // A fixed seed gives the same numbers in each run. A body draws four, two for its rotation
        // and then two for its size, so adding or reordering a draw changes the whole pile.
        var r = new Random(7);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("debris" + i);
            // Ten layers of four, because i / 4 is an integer division. For i = 5 this gives x =
            // -0.5, y = 0.75, z = 0.4.
            go.Transform.Position = new Vector3((i % 4) * 0.5f - 1f, 0.4f + (i / 4) * 0.35f, (i % 3) * 0.45f - 0.5f);
            go.Transform.Rotation = Mathf.Euler(r.NextSingle() * 90, r.NextSingle() * 90, 0);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.4f + r.NextSingle() * 0.3f, 0.3f, 0.4f + r.NextSingle() * 0.3f);
            bodies.Add(go.AddComponent<Rigidbody>());
        }
        for (int i = 0; i < steps; i++) e.Tick();
        var sb = new System.Text.StringBuilder();
        // Writes the raw bits of the floats as hex, so a difference that decimal rounding would
        // hide still changes the text.
        static string Bits(Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}{BitConverter.SingleToInt32Bits(v.Z):x8}";
        foreach (var b in bodies)
            sb.Append(b.Name).Append(' ').Append(Bits(b.Transform.Position)).Append(' ').Append(Bits(b.Velocity)).Append(' ').Append(Bits(b.AngularVelocity)).Append('\n');
        return sb.ToString();
    }

    [Fact]
    public void A_tumbling_pile_comes_to_the_same_bits_whatever_the_process_made_before_it()
    {
        // A replay in another process (a window's, or a headless one) must step its debris exactly as the
        // recorded run did. Jitter keeps its candidate pairs in a hash set whose order follows the
        // process's own random hash seed, so each process finds the contacts in another order; they must
        // still be solved alike. (Here the other order comes from other places in the broad phase.)
        var first = PileAfter(90, 0);
        // Proves that the text reaches the last of the 40 bodies; two empty results would also be
        // equal.
        Assert.Contains("debris39", first);
        foreach (var far in new[] { 1, 7, 60 })
            Assert.Equal(first, PileAfter(90, far));
    }
}

static class ColliderTestExtensions
{
    /// <summary>
    /// Gives null for a null collider and for one that is not a ShapeCollider, so it can be used on
    /// whatever a query returns.
    /// </summary>
    public static Rigidbody AttachedRigidbodyOf(this Collider c) => (c as ShapeCollider)?.AttachedRigidbody;
}

/// <summary>
/// Checks that instances of a template, and a copy of an object already in the scene, get colliders
/// and bodies of their own. Different start heights and positions tell the copies apart.
/// </summary>
public class CopyTests
{
    [Fact]
    public void Copies_of_live_objects_and_templates_collide_and_fall_on_their_own()
    {
        using var e = new Engine(new EngineOptions { Headless = true });
        PhysicsSystem.Install(e);
        var g = new GameObject("ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);

        var template = GameObject.CreateTemplate("crate");
        template.AddComponent<BoxCollider>();
        template.AddComponent<Rigidbody>();
        var a = Objects.Instantiate(template, new Vector3(-3, 5, 0), Quaternion.Identity);
        var b = Objects.Instantiate(template, new Vector3(3, 2, 0), Quaternion.Identity);
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0, 1, 10);
        wall.AddComponent<BoxCollider>();
        var wall2 = Objects.Instantiate(wall, new Vector3(0, 1, 20), Quaternion.Identity);

        e.Tick();
        // The ray runs at y = 1 along x = 0, between the crates at x = -3 and 3, so only the two
        // walls lie in its way, the original nearer than its copy.
        var hits = Platform.Physics.Physics.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitZ, 30f);
        Assert.Equal(new[] { wall.GetComponent<Collider>(), wall2.GetComponent<Collider>() }, hits.Select(h => h.Collider));

        for (int i = 0; i < 20; i++) e.Tick();
        Assert.True(a.Transform.Position.Y < 5f && b.Transform.Position.Y < 2f);
        Assert.True(a.Transform.Position.Y > b.Transform.Position.Y);
        for (int i = 0; i < 200; i++) e.Tick();
        // Half of a 1 m crate above the ground at y = 0. The x checks show that the two fell
        // straight down without disturbing one another.
        Assert.Equal(0.5f, a.Transform.Position.Y, 1);
        Assert.Equal(0.5f, b.Transform.Position.Y, 1);
        Assert.Equal(-3f, a.Transform.Position.X, 1);
        Assert.Equal(3f, b.Transform.Position.X, 1);
    }
}
