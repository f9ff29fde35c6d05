/*
 * Times the physics world in two separate cases: queries over scattered colliders, and whole steps
 * of a settling pile of debris. Both get their engine from NewEngine, which must run before
 * colliders are made, because the world is then read through the static
 * Platform.Physics.Physics.World. Rays fills the world with Scatter, times the tree against a
 * plain loop, and hands the same world, colliders and rays to CompareBroadPhases. Step takes its
 * samples from StepTimes, which passes the engine and bodies out, and keeps the last pile for the
 * trigger measurements. The random seeds are fixed, so every run measures the same layouts.
 */
#nullable disable
using System.Diagnostics;
using System.Numerics;
using Platform.Core;

namespace Bench;

static class PhysicsBench
{
    /// <summary>
    /// The caller owns the engine and has to dispose of it.
    /// </summary>
    static Engine NewEngine()
    {
        var e = new Engine(new EngineOptions { Headless = true });
        PhysicsSystem.Install(e);
        return e;
    }

    /// <summary>A city's worth of colliders: boxes, balls and pills scattered over 500 m x 500 m.</summary>
    static List<ShapeCollider> Scatter(int count, Random r)
    {
        var list = new List<ShapeCollider>(count);
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("c" + i);
            // Position takes three draws from r and the yaw a fourth, then a box takes three more,
            // a ball one and a pill none. Adding or moving a draw therefore shifts every collider
            // after it, and new timings no longer compare with old ones.
            go.Transform.Position = new Vector3(r.NextSingle() * 500 - 250, r.NextSingle() * 20, r.NextSingle() * 500 - 250);
            go.Transform.Rotation = Mathf.Euler(0, r.NextSingle() * 360, 0);
            // The shapes are dealt in turn, so 5,000 colliders come out as 1,667 boxes, 1,667
            // balls and 1,666 pills.
            switch (i % 3)
            {
                case 0: { var b = go.AddComponent<BoxCollider>(); b.Size = new Vector3(1 + r.NextSingle() * 8, 1 + r.NextSingle() * 10, 1 + r.NextSingle() * 8); list.Add(b); break; }
                case 1: { var s = go.AddComponent<SphereCollider>(); s.Radius = 0.3f + r.NextSingle() * 2; list.Add(s); break; }
                default: { var c = go.AddComponent<CapsuleCollider>(); c.Radius = 0.4f; c.Height = 1.8f; list.Add(c); break; }
            }
        }
        return list;
    }

    [BenchCase("physics-rays", "10,000 rays (100 m) against 5,000 colliders: tree vs testing every collider, and our tree vs Jitter2's DynamicTree")]
    static void Rays(string[] args)
    {
        using var e = NewEngine();
        var r = new Random(7);
        var colliders = Scatter(5000, r);
        // The colliders were placed through their transforms and no step has run, so the world is
        // brought up to date here, before the first query and outside the timed rounds.
        Platform.Physics.Physics.SyncTransforms();
        var rays = new (Vector3 o, Vector3 d)[10000];
        for (int i = 0; i < rays.Length; i++)
        {
            var o = new Vector3(r.NextSingle() * 500 - 250, 1 + r.NextSingle() * 10, r.NextSingle() * 500 - 250);
            // The vertical part is cut to a fifth so that most rays run nearly level and stay
            // among the colliders: (1, 0.2, 0) normalised climbs about 19.6 m over 100 m. Unit
            // length matters, because the 100 passed to the queries is meant as metres.
            var d = Vector3.Normalize(new Vector3(r.NextSingle() * 2 - 1, (r.NextSingle() * 2 - 1) * 0.2f, r.NextSingle() * 2 - 1));
            rays[i] = (o, d);
        }
        var hits = new List<RaycastHit>();
        var world = Platform.Physics.Physics.World;
        long treeHits = 0, bruteHits = 0;
        // Warm up both paths once.
        foreach (var (o, d) in rays.Take(500)) { hits.Clear(); world.RaycastAll(o, d, 100f, -1, QueryTriggerInteraction.Collide, hits); }
        double treeUs = 0, bruteUs = 0;
        // The best of three rounds is kept, to shed rounds slowed by other load. Round 0 assigns
        // its time outright, since a minimum against the starting 0 would stay 0.
        for (int round = 0; round < 3; round++)
        {
            var sw = Stopwatch.StartNew();
            // Reset each round, so the printed total is the hits of one pass over the rays and not
            // of three.
            treeHits = 0;
            // Mask -1 has every layer bit set and triggers are included, because the plain loop
            // below filters nothing; only then can the two hit totals be compared.
            foreach (var (o, d) in rays) { hits.Clear(); treeHits += world.RaycastAll(o, d, 100f, -1, QueryTriggerInteraction.Collide, hits); }
            sw.Stop();
            // Microseconds over 10,000 rays: a round of 20 ms comes to 2 us per ray, which is just
            // the goal.
            treeUs = round == 0 ? sw.Elapsed.TotalMicroseconds / rays.Length : Math.Min(treeUs, sw.Elapsed.TotalMicroseconds / rays.Length);

            sw.Restart();
            bruteHits = 0;
            foreach (var (o, d) in rays)
                foreach (var c in colliders)
                    if (Geometry.Ray(c, o, d, 100f, out _, out _, out _)) bruteHits++;
            sw.Stop();
            bruteUs = round == 0 ? sw.Elapsed.TotalMicroseconds / rays.Length : Math.Min(bruteUs, sw.Elapsed.TotalMicroseconds / rays.Length);
        }
        Console.WriteLine($"tree height {world.Tree.MaxDepth}");
        Console.WriteLine($"colliders {colliders.Count}, rays {rays.Length}, hits {treeHits} (every-collider test: {bruteHits})");
        Console.WriteLine($"RaycastAll through the tree : {treeUs:0.00} us per ray");
        Console.WriteLine($"testing every collider      : {bruteUs:0.00} us per ray");
        Console.WriteLine($"ratio                       : {bruteUs / treeUs:0.0}x faster with the tree (goal <= 2 us per ray)");
        CompareBroadPhases(world, colliders, rays);
    }

    /// <summary>
    /// Our AabbTree against Jitter2's DynamicTree on the same colliders (Jitter holds a static body per solid
    /// collider): the ray, overlap and sweep queries, each tree feeding the same exact test where the
    /// query is ours (all hits), and Jitter's own nearest-hit casts beside our nearest-hit casts.
    /// </summary>
    static void CompareBroadPhases(PhysicsWorld world, List<ShapeCollider> colliders, (Vector3 o, Vector3 d)[] rays)
    {
        // One step with multithreading off lets Jitter refresh its own tree before the queries
        // read it, and keeps that work out of the timings.
        world.Jitter.Step(1f / 60f, false);
        var jt = world.Jitter.DynamicTree;
        // Jitter's tree hands back its own shapes; this map leads from a shape to the collider
        // that the exact test needs.
        var owner = world._shapeOwner;
        static Jitter2.LinearMath.JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
        var proxies = new List<Jitter2.Collision.IDynamicTreeProxy>();
        var cands = new List<ShapeCollider>();
        // Keeps a collider from being counted twice for one ray when several of Jitter's shapes
        // lead back to it.
        var seen = new HashSet<ShapeCollider>();
        var hits = new List<RaycastHit>();
        var found = new List<Collider>();
        // OverlapR is half the side of the query box, so a 6 m value asks for a box 12 m across.
        const float Len = 100f, Radius = 0.5f, OverlapR = 6f;

        // Calls run once untimed to warm it up, then three times, and returns the fastest in
        // microseconds per query. The divisor is rays.Length, so a delegate must make exactly one
        // query per ray. The count is that of the last run, and as each run starts from zero it
        // covers a single pass.
        double Best(Func<long> run, out long count)
        {
            count = run();
            double best = double.MaxValue;
            for (int round = 0; round < 3; round++)
            {
                var sw = Stopwatch.StartNew();
                count = run();
                best = Math.Min(best, sw.Elapsed.TotalMicroseconds / rays.Length);
            }
            return best;
        }

        // Every hit along a 100 m ray: our tree visits boxes the segment crosses; Jitter's tree gives every box
        // the (endless) ray crosses; both feed the same exact shape test.
        double ourAll = Best(() =>
        {
            long n = 0;
            foreach (var (o, d) in rays) { hits.Clear(); n += world.RaycastAll(o, d, Len, -1, QueryTriggerInteraction.Collide, hits); }
            return n;
        }, out var ourAllHits);
        double jitAll = Best(() =>
        {
            long n = 0;
            foreach (var (o, d) in rays)
            {
                // Both are emptied for each ray: a collider met by one ray may rightly be hit
                // again by the next.
                proxies.Clear(); seen.Clear();
                jt.Query(proxies, J(o), J(d));
                foreach (var p in proxies)
                    if (p is Jitter2.Collision.Shapes.RigidBodyShape s && owner.TryGetValue(s, out var c) && seen.Add(c)
                        && Geometry.Ray(c, o, d, Len, out _, out _, out _)) n++;
            }
            return n;
        }, out var jitAllHits);

        // The nearest hit: ours against Jitter's RayCast (its own shape test).
        double ourNear = Best(() =>
        {
            long n = 0;
            // Counts rays that hit something, at most one each, so this total cannot pass 10,000,
            // while the all-hits total above can.
            foreach (var (o, d) in rays) if (world.Raycast(o, d, Len, -1, QueryTriggerInteraction.Collide, out _)) n++;
            return n;
        }, out var ourNearHits);
        double jitNear = Best(() =>
        {
            long n = 0;
            // The two nulls are the filters, so no shape is left out. The limit is a multiple of
            // the direction, which is unit length, so Len means 100 m here as well.
            foreach (var (o, d) in rays) if (jt.RayCast(J(o), J(d), Len, null, null, out _, out _, out _)) n++;
            return n;
        }, out var jitNearHits);

        // Overlap: a 6 m sphere's box at every ray origin, candidates gathered by each tree.
        double ourOver = Best(() =>
        {
            long n = 0;
            // These are candidates from the boxes with no exact shape test behind them. The total
            // depends on how closely a tree's boxes fit, so it need not equal the other tree's.
            foreach (var (o, _) in rays) { cands.Clear(); world.Candidates(o - new Vector3(OverlapR), o + new Vector3(OverlapR), -1, QueryTriggerInteraction.Collide, cands); n += cands.Count; }
            return n;
        }, out var ourOverHits);
        double jitOver = Best(() =>
        {
            long n = 0;
            foreach (var (o, _) in rays)
            {
                proxies.Clear();
                var box = new Jitter2.LinearMath.JBoundingBox(J(o - new Vector3(OverlapR)), J(o + new Vector3(OverlapR)));
                jt.Query(proxies, box);
                n += proxies.Count;
            }
            return n;
        }, out var jitOverHits);

        // Sweep: a 0.5 m sphere along the ray, nearest hit; ours against Jitter's SweepCastSphere.
        double ourSweep = Best(() =>
        {
            long n = 0;
            foreach (var (o, d) in rays) if (world.SphereCast(o, Radius, d, Len, -1, QueryTriggerInteraction.Collide, out _)) n++;
            return n;
        }, out var ourSweepHits);
        double jitSweep = Best(() =>
        {
            long n = 0;
            foreach (var (o, d) in rays)
            {
                // This call takes no length, so the sweep vector itself carries it: a unit
                // direction times Len is 100 m long.
                var jo = J(o); var jd = J(d * Len);
                if (jt.SweepCastSphere(Radius, jo, jd, null, null, out _, out _, out _, out _, out _)) n++;
            }
            return n;
        }, out var jitSweepHits);

        Console.WriteLine();
        Console.WriteLine($"broad phase on the same {colliders.Count} colliders, {rays.Length} queries each (us per query; ratio = Jitter2 / AabbTree)");
        // Read the counts along with the ratio: a tree that returns far fewer hits has not done
        // the same work. With 0.50 against 1.50 us the ratio is 3.00, in favour of AabbTree.
        Console.WriteLine($"  all hits on a 100 m ray   : AabbTree {ourAll:0.00}, DynamicTree {jitAll:0.00}, ratio {jitAll / ourAll:0.00} (hits {ourAllHits} / {jitAllHits})");
        Console.WriteLine($"  nearest hit on a ray      : AabbTree {ourNear:0.00}, DynamicTree {jitNear:0.00}, ratio {jitNear / ourNear:0.00} (hits {ourNearHits} / {jitNearHits})");
        Console.WriteLine($"  box overlap (6 m)         : AabbTree {ourOver:0.00}, DynamicTree {jitOver:0.00}, ratio {jitOver / ourOver:0.00} (candidates {ourOverHits} / {jitOverHits})");
        Console.WriteLine($"  sphere sweep (0.5 m)      : AabbTree {ourSweep:0.00}, DynamicTree {jitSweep:0.00}, ratio {jitSweep / ourSweep:0.00} (hits {ourSweepHits} / {jitSweepHits})");
    }

    [BenchCase("physics-step", "one physics step with 500 awake debris bodies (the repeatable solve order beside Jitter's regular one)")]
    static void Step(string[] args)
    {
        // The game solves contacts in a repeatable order (a replay must step alike in every process);
        // the same pile under Jitter's regular order, in the same run, shows what that costs.
        // Taken in turns, three piles each, so a change in the machine's load falls on both alike.
        var regular = new List<double>();
        var times = new List<double>();
        Engine e = null;
        List<Rigidbody> bodies = null;
        for (int round = 0; round < 3; round++)
        {
            regular.AddRange(StepTimes(Jitter2.SolveMode.Regular, out var re, out _));
            re.Dispose();
            // The engine kept from the round before goes before the next call overwrites e; in
            // round 0 there is none. The engine of the last round stays alive, because the trigger
            // passes and the body counts below still use its world.
            e?.Dispose();
            times.AddRange(StepTimes(Jitter2.SolveMode.Deterministic, out e, out bodies));
        }
        // StepTimes adds its samples in step order, and three piles are pooled here, so the lists
        // must be sorted before an index can serve as a percentile. With 360 samples the median is
        // entry 180 and the 90th percentile entry 324.
        regular.Sort();
        times.Sort();
        // e was filled through an out parameter inside the loop, so this second variable is what
        // disposes of it when the method ends.
        using var _e = e;
        double Median(List<double> t) => t[t.Count / 2];
        var world = Platform.Physics.Physics.World;
        const float dt = 1f / 60f;
        // The pass after the steps that raises trigger entry and exit: first with no triggers, then with a few zones.
        double TriggerPass()
        {
            // Steps the world 60 times but times only the trigger update after each step, so the
            // bodies have moved between samples. The result is the median, entry 30.
            var tt = new List<double>();
            for (int i = 0; i < 60; i++)
            {
                world.Step(dt);
                var sw = Stopwatch.StartNew();
                world.UpdateTriggers();
                sw.Stop();
                tt.Add(sw.Elapsed.TotalMilliseconds);
            }
            tt.Sort();
            return tt[tt.Count / 2];
        }
        double bare = TriggerPass();
        for (int i = 0; i < 8; i++)
        {
            var zone = new GameObject("zone" + i);
            // The centres run from x = -18 to 17 along z = 0, inside the area the debris was
            // dropped over, and each 2 m cube stands on the ground from y = 0 to 2.
            zone.Transform.Position = new Vector3(i * 5f - 18, 1, 0);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 2, 2);
            box.IsTrigger = true;
        }
        // Runs on the same pile as the bare pass, which by now has settled for 60 more steps.
        double zoned = TriggerPass();
        Console.WriteLine($"trigger pass median {bare:0.000} ms without triggers, {zoned:0.000} ms with 8 trigger zones");
        // By now the pile has had 260 steps: 20 to settle, 120 timed and 60 in each trigger pass.
        int awake = bodies.Count(b => !b.IsSleeping);
        times.Sort();
        Console.WriteLine($"bodies 500, awake after the timed steps {awake}");
        Console.WriteLine($"step median {times[times.Count / 2]:0.00} ms, 90th {times[(int)(times.Count * 0.9)]:0.00} ms (goal <= 4 ms)");
        Console.WriteLine($"regular solve order: step median {Median(regular):0.00} ms, 90th {regular[(int)(regular.Count * 0.9)]:0.00} ms; repeatable / regular x{Median(times) / Median(regular):0.00}");
        // Shows whether debris sank through the ground or fell off it. The thinnest box is 0.3 m,
        // so a body resting on the ground has its centre at about 0.15 or higher; a clearly
        // negative value means one got away.
        float lowest = bodies.Min(b => b.Transform.Position.Y);
        Console.WriteLine($"lowest debris at y = {lowest:0.00} (ground top at 0)");
    }

    /// <summary>120 timed steps of a settling pile of 500 debris bodies, sorted, with the world's solve order set to <paramref name="mode"/>.</summary>
    static List<double> StepTimes(Jitter2.SolveMode mode, out Engine e, out List<Rigidbody> bodies)
    {
        e = NewEngine();
        var g = new GameObject("ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        // The same seed for both solve orders gives identical piles, so a difference in time comes
        // from the order and not from the layout.
        var r = new Random(3);
        bodies = new List<Rigidbody>();
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("debris" + i);
            // Layers of 25, each 1.2 m above the last, from y = 1 up to 23.8. Body 26, for
            // example, is in column 1 of layer 1 with 26 % 7 = 5, which puts it at (-16.5, 2.2,
            // 2.5).
            go.Transform.Position = new Vector3((i % 25) * 1.5f - 18, 1 + (i / 25) * 1.2f, (i % 7) * 1.5f - 5);
            go.Transform.Rotation = Mathf.Euler(r.NextSingle() * 90, r.NextSingle() * 90, 0);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.4f + r.NextSingle() * 0.5f, 0.3f + r.NextSingle() * 0.4f, 0.4f + r.NextSingle() * 0.5f);
            bodies.Add(go.AddComponent<Rigidbody>());
        }
        var world = Platform.Physics.Physics.World;
        // Set before the first step, so the settling steps run in the same order as the timed
        // ones.
        world.Jitter.SolveMode = mode;
        const float dt = 1f / 60f;
        for (int i = 0; i < 20; i++) world.Step(dt); // build the shapes, settle the first contacts
        var times = new List<double>();
        for (int i = 0; i < 120; i++)
        {
            var sw = Stopwatch.StartNew();
            world.Step(dt);
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        return times;
    }
}
