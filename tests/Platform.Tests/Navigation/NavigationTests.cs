/*
 * Drives path finding, agents and the keeping of baked areas through a headless engine with real
 * physics. A test first makes the engine, then the boxes, and then either asks NavMesh directly or
 * adds agents and ticks the engine. The scene tests register builders instead, and tick after a
 * load before they look at NavMesh.Current. Most layouts share one convention: ground level is y =
 * 0, and the block spans -5 to 5 in x and z.
 */
using System.Numerics;
using Platform.Core;

namespace Platform.Tests.Navigation;

public class NavigationTests
{
    /// <summary>
    /// GameObject takes no engine argument, so the tests call this before they create a box or an
    /// agent. The caller owns the engine and disposes it with using, which ends it before the next
    /// test.
    /// </summary>
    static Engine NewEngine()
    {
        var e = new Engine(new EngineOptions { Headless = true });
        PhysicsSystem.Install(e);
        return e;
    }

    /// <summary>
    /// The position is the middle of the box, not its foot: a ground 1 m thick at y = -0.5 has its
    /// top at 0, and the 10 m block at y = 5 stands on it with its roof at 10.
    /// </summary>
    static GameObject Box(string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>A 40 m square of ground with one 10 m block of buildings in the middle.</summary>
    static void Block()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Box("block", new Vector3(0, 5, 0), new Vector3(10, 10, 10));
    }

    /// <summary>
    /// Tests 201 evenly spaced points, both ends included, so a 24 m leg is probed every 0.12 m.
    /// Only X and Z count, height is ignored, and the comparisons are strict: a leg that runs along
    /// a side does not count as a cut.
    /// </summary>
    static bool SegmentMeetsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        for (int i = 0; i <= 200; i++)
        {
            var p = Vector3.Lerp(a, b, i / 200f);
            if (p.X > min.X && p.X < max.X && p.Z > min.Z && p.Z < max.Z) return true;
        }
        return false;
    }

    /// <summary>
    /// In these cases the straight line crosses the block, or no bend would be needed. The second,
    /// for instance, enters at x = -5 with z near -0.96 and leaves at x = 5 with z near 1.96.
    /// </summary>
    [Theory]
    [InlineData(-12f, 0f, 12f, 0f)]
    [InlineData(-12f, -3f, 12f, 4f)]
    [InlineData(0f, -12f, 0f, 12f)]
    [InlineData(-8f, -8f, 8f, 8f)]
    public void A_path_goes_around_the_block_and_is_pulled_tight(float x0, float z0, float x1, float z1)
    {
        using var e = NewEngine();
        Block();
        var corners = new List<Vector3>();
        Assert.True(NavMesh.CalculatePath(new Vector3(x0, 0, z0), new Vector3(x1, 0, z1), corners));
        Assert.True(corners.Count >= 3, "a path through the block needs at least one bend");
        float len = 0;
        for (int i = 1; i < corners.Count; i++)
        {
            Assert.False(SegmentMeetsBox(corners[i - 1], corners[i], new Vector3(-5, 0, -5), new Vector3(5, 10, 5)), $"leg {i} cuts the block: {corners[i - 1]} -> {corners[i]}");
            len += Vector3.Distance(corners[i - 1], corners[i]);
        }
        // The last argument is a number of decimals: the end must match the goal to one decimal,
        // and the heights below must match the street to two.
        Assert.Equal(x1, corners[^1].X, 1);
        Assert.Equal(z1, corners[^1].Z, 1);
        Assert.All(corners, c => Assert.Equal(0f, c.Y, 2));
        // Tight: no longer than going via the block's corners (plus the agent's clearance), well short of a detour.
        float direct = Vector2.Distance(new Vector2(x0, z0), new Vector2(x1, z1));
        // Going from (-12, 0) to (12, 0) by way of two block corners takes 8.6 + 10 + 8.6 = 27.2 m
        // against 24 m direct. The limit of 33 m leaves room for clearance but not for a wide
        // detour.
        Assert.InRange(len, direct, direct + 9f);
    }

    [Theory]
    [InlineData(0.15f)]
    [InlineData(0.3f)]
    public void Ground_under_a_kerb_is_not_walkable_and_the_kerb_joins_the_road(float kerb)
    {
        using var e = NewEngine();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // Centred at half its height, the slab rests on the ground, so a column here holds two
        // upward faces: the ground's at 0 and the slab's at the kerb height.
        Box("pavement", new Vector3(8, kerb / 2, 0), new Vector3(8, kerb, 40));
        // A post on the pavement, so the pavement is not one plain slab.
        Box("post", new Vector3(8, 1, 0), new Vector3(1, 2, 1));
        var corners = new List<Vector3>();
        // The query point is at street height, under the slab's top. Getting the kerb height back
        // shows that the covered ground was not offered, although it lies nearer.
        Assert.True(NavMesh.SamplePosition(new Vector3(8, 0, 5), out var onPavement, 0.5f));
        Assert.Equal(kerb, onPavement.Y, 2);
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, 5), onPavement, corners));
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, -5), new Vector3(9, kerb, 1.5f), corners));
    }

    [Fact]
    public void Agents_off_the_walkable_area_report_it_and_get_no_path()
    {
        using var e = NewEngine();
        Block();
        // The position is set before the agent is added, so the component starts where the test
        // wants it.
        NavMeshAgent Agent(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            return go.AddComponent<NavMeshAgent>();
        }
        var onGround = Agent("on the street", new Vector3(-12, 0, 0));
        var floating = Agent("in the air", new Vector3(-12, 6, 0));
        var outside = Agent("beyond the ground", new Vector3(60, 0, 0));
        var inside = Agent("inside the block", new Vector3(0, 0.5f, 0));
        var onRoof = Agent("on the roof", new Vector3(0, 10, 0));
        e.Tick();
        Assert.True(onGround.IsOnNavMesh);
        Assert.False(floating.IsOnNavMesh);
        Assert.False(outside.IsOnNavMesh);
        Assert.False(inside.IsOnNavMesh);
        Assert.True(onRoof.IsOnNavMesh); // the roof is walkable, only not connected to the street
        Assert.False(outside.SetDestination(new Vector3(12, 0, 0)));
        Assert.False(outside.HasPath);
        // Being on the mesh is not enough. The roof at y = 10 is a separate piece, so the call
        // returns false and leaves no path behind.
        Assert.False(onRoof.SetDestination(new Vector3(12, 0, 0)));
        Assert.False(onRoof.HasPath);
        Assert.True(onGround.SetDestination(new Vector3(12, 0, 0)));
        Assert.True(onGround.HasPath);

        // Disabling and enabling again re-attaches where it now stands.
        floating.Enabled = false;
        // 0.3 m above the street is close enough to attach, where 6 m was not. No tick follows, so
        // enabling itself must do the attaching and bring the height down to 0.
        floating.Transform.Position = new Vector3(-12, 0.3f, 5);
        floating.Enabled = true;
        Assert.True(floating.IsOnNavMesh);
        Assert.Equal(0f, floating.Transform.Position.Y, 2);
    }

    [Fact]
    public void An_agent_walks_around_the_block_to_its_destination_and_faces_its_motion()
    {
        using var e = NewEngine();
        Block();
        var go = new GameObject("npc");
        go.Transform.Position = new Vector3(-12, 0, 1);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = 4f; agent.Acceleration = 20f; agent.AngularSpeed = 720f;
        e.Tick();
        Assert.True(agent.SetDestination(new Vector3(12, 0, -1)));
        float start = agent.RemainingDistance;
        // The straight line is already about 24.08 m long, and the block lies across it.
        Assert.True(start > 24f);
        bool facedMotion = false;
        // The cap of 900 ticks keeps an agent that never arrives from hanging the test; it then
        // fails on HasPath below.
        for (int i = 0; i < 60 * 15 && agent.HasPath; i++)
        {
            e.Tick();
            var p = go.Transform.Position;
            Assert.False(p.X > -5 && p.X < 5 && p.Z > -5 && p.Z < 5, $"walked into the block at {p}");
            Assert.True(agent.Velocity.Length() <= agent.Speed + 1e-3f);
            // Facing is judged only near full speed, since the direction of a tiny velocity means
            // little and Normalize has no useful answer for zero. A dot product of 0.95 allows
            // about 18 degrees, and one such tick is enough.
            if (agent.Velocity.Length() > 3.5f && Vector3.Dot(go.Transform.Forward, Vector3.Normalize(agent.Velocity)) > 0.95f) facedMotion = true;
        }
        Assert.False(agent.HasPath);
        Assert.True(Vector3.Distance(go.Transform.Position, new Vector3(12, 0, -1)) < 0.3f, $"ended at {go.Transform.Position}");
        Assert.True(facedMotion);

        // Stopped agents stay put even with a path.
        Assert.True(agent.SetDestination(new Vector3(-12, 0, 1)));
        // Set before the next tick, so the agent has a fresh path but has not begun to follow it.
        agent.IsStopped = true;
        var at = go.Transform.Position;
        for (int i = 0; i < 60; i++) e.Tick();
        Assert.True(Vector3.Distance(at, go.Transform.Position) < 0.01f);
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void Two_agents_sent_to_the_same_point_do_not_end_inside_each_other()
    {
        using var e = NewEngine();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        var agents = new[] { new Vector3(-8, 0, 0.5f), new Vector3(-8, 0, -0.5f) }.Select((p, i) =>
        {
            var go = new GameObject("npc" + i);
            go.Transform.Position = p;
            return go.AddComponent<NavMeshAgent>();
        }).ToArray();
        e.Tick();
        foreach (var a in agents) Assert.True(a.SetDestination(new Vector3(8, 0, 0)));
        for (int i = 0; i < 60 * 8; i++) e.Tick();
        float gap = Vector3.Distance(agents[0].Transform.Position, agents[1].Transform.Position);
        // The 0.15 m is slack for slight overlap: two radii of 0.5 m would need a gap above 0.85
        // m.
        Assert.True(gap > agents[0].Radius + agents[1].Radius - 0.15f, $"only {gap} m apart");
    }

    [Fact]
    public void The_walkable_area_is_baked_once_per_scene_and_reused_on_a_return_visit()
    {
        using var e = NewEngine();
        e.Scenes.Add("street", Block);
        e.Scenes.Add("empty", () => Box("ground", new Vector3(0, -0.5f, 0), new Vector3(5, 1, 5)));
        e.Boot("street");
        var first = NavMesh.Current;
        Assert.True(first.WalkableCells > 1000);
        SceneManager.LoadScene("empty");
        e.Tick();
        Assert.NotSame(first, NavMesh.Current);
        Assert.True(NavMesh.Current.WalkableCells < 300);
        SceneManager.LoadScene("street");
        e.Tick();
        // Same compares references: an equal mesh baked again would not pass.
        Assert.Same(first, NavMesh.Current);
    }

    /// <summary>
    /// The areas kept for return visits stay within their budget of bytes: a scene of about the same size
    /// as the one kept lets it go (the least recently used first), a scene with next to no area does not,
    /// and the scene on show always keeps its own.
    /// </summary>
    [Fact]
    public void The_areas_kept_for_return_visits_stay_within_their_bytes()
    {
        using var e = NewEngine();
        e.Scenes.Add("street", Block);
        // As large as the street's ground but centred at x = 100, so its area takes about as many
        // bytes while being a different one.
        e.Scenes.Add("yard", () => Box("ground", new Vector3(100, -0.5f, 0), new Vector3(40, 1, 40)));
        e.Scenes.Add("menu", () => Box("ground", new Vector3(0, -0.5f, 0), new Vector3(2, 1, 2)));
        e.Boot("street");
        var nav = NavigationSystem.For(e).Service;
        var street = NavMesh.Current;
        // Room for one street-sized area and a menu's, not for two streets.
        nav.KeepBytes = street.Bytes * 3 / 2;
        NavMesh Visit(string scene)
        {
            SceneManager.LoadScene(scene);
            e.Tick();
            var m = NavMesh.Current;
            Assert.Contains(scene, nav.KeptScenes);
            Assert.True(nav.KeptBytes <= nav.KeepBytes, $"{nav.KeptBytes} bytes kept after {scene}, budget {nav.KeepBytes}");
            return m;
        }
        var menu = Visit("menu");
        Assert.Same(street, Visit("street"));
        // This visit sets the order of use: the menu is now newer than the street, which makes the
        // street the one to go when the yard arrives.
        Assert.Same(menu, Visit("menu"));
        // The street is the least recently used now, and two streets do not fit.
        var yard = Visit("yard");
        Assert.DoesNotContain("street", nav.KeptScenes);
        Assert.Contains("menu", nav.KeptScenes);
        var again = Visit("street");
        Assert.NotSame(street, again);
        Assert.Equal(street.WalkableCells, again.WalkableCells);
        // The street and yard together exceed the budget whether or not the menu is kept, so the
        // yard must go even though it was used after the menu.
        Assert.DoesNotContain("yard", nav.KeptScenes);
        Assert.NotSame(yard, Visit("yard"));
    }

    /// <summary>An area kept for a return visit holds nothing of its scene once the scene has gone, also after a refresh under a broken prop.</summary>
    [Fact]
    public void A_kept_area_holds_no_object_of_its_scene()
    {
        using var e = NewEngine();
        e.Scenes.Add("street", Block);
        e.Scenes.Add("menu", () => Box("ground", new Vector3(0, -0.5f, 0), new Vector3(2, 1, 2)));
        e.Boot("street");
        var objects = StreetPlayed(e);
        SceneManager.LoadScene("menu");
        e.Tick();
        _ = NavMesh.Current;
        // A precondition for the check below: had the street's area been dropped, its objects
        // being gone would prove nothing about kept areas.
        Assert.Contains("street", NavigationSystem.For(e).Service.KeptScenes);
        // Objects with finalizers outlive the collection that finds them, so waiting and
        // collecting again lets go of what they held.
        for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        Assert.All(objects, w => Assert.False(w.IsAlive, $"'{(w.Target as GameObject)?.Name}' of the street is still reachable"));
    }

    /// <summary>
    /// Inlined, this method's locals could stay on the caller's stack and keep street objects alive
    /// through the collections. In a frame of its own, they are gone when it returns, and only weak
    /// references come out.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static List<WeakReference> StreetPlayed(Engine e)
    {
        _ = NavMesh.Current;
        // Covers exactly the block's box, so the refresh has to look at a collider of this scene
        // and any reference it kept would show.
        NavigationSystem.For(e).Service.RefreshNow(new Bounds(new Vector3(0, 5, 0), new Vector3(10, 10, 10)));
        // ToList runs the query while the street is loaded; a lazy one would run after the switch
        // and list other objects.
        return e.AllObjects.Select(o => new WeakReference(o)).ToList();
    }
}
