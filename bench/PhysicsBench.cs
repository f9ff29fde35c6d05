#nullable disable
using System.Diagnostics;
using System.Numerics;
using Platform.Core;

namespace Bench;

static class PhysicsBench
{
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
            go.Transform.Position = new Vector3(r.NextSingle() * 500 - 250, r.NextSingle() * 20, r.NextSingle() * 500 - 250);
            go.Transform.Rotation = Mathf.Euler(0, r.NextSingle() * 360, 0);
            switch (i % 3)
            {
                case 0: { var b = go.AddComponent<BoxCollider>(); b.Size = new Vector3(1 + r.NextSingle() * 8, 1 + r.NextSingle() * 10, 1 + r.NextSingle() * 8); list.Add(b); break; }
                case 1: { var s = go.AddComponent<SphereCollider>(); s.Radius = 0.3f + r.NextSingle() * 2; list.Add(s); break; }
                default: { var c = go.AddComponent<CapsuleCollider>(); c.Radius = 0.4f; c.Height = 1.8f; list.Add(c); break; }
            }
        }
        return list;
    }

    [BenchCase("physics-rays", "10,000 rays (100 m) against 5,000 colliders: tree vs testing every collider")]
    static void Rays(string[] args)
    {
        using var e = NewEngine();
        var r = new Random(7);
        var colliders = Scatter(5000, r);
        Platform.Core.Physics.SyncTransforms();
        var rays = new (Vector3 o, Vector3 d)[10000];
        for (int i = 0; i < rays.Length; i++)
        {
            var o = new Vector3(r.NextSingle() * 500 - 250, 1 + r.NextSingle() * 10, r.NextSingle() * 500 - 250);
            var d = Vector3.Normalize(new Vector3(r.NextSingle() * 2 - 1, (r.NextSingle() * 2 - 1) * 0.2f, r.NextSingle() * 2 - 1));
            rays[i] = (o, d);
        }
        var hits = new List<RaycastHit>();
        var world = Platform.Core.Physics.World;
        long treeHits = 0, bruteHits = 0;
        // Warm up both paths once.
        foreach (var (o, d) in rays.Take(500)) { hits.Clear(); world.RaycastAll(o, d, 100f, -1, QueryTriggerInteraction.Collide, hits); }
        double treeUs = 0, bruteUs = 0;
        for (int round = 0; round < 3; round++)
        {
            var sw = Stopwatch.StartNew();
            treeHits = 0;
            foreach (var (o, d) in rays) { hits.Clear(); treeHits += world.RaycastAll(o, d, 100f, -1, QueryTriggerInteraction.Collide, hits); }
            sw.Stop();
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
    }

    [BenchCase("physics-step", "one physics step with 500 awake debris bodies")]
    static void Step(string[] args)
    {
        using var e = NewEngine();
        var g = new GameObject("ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        var r = new Random(3);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("debris" + i);
            go.Transform.Position = new Vector3((i % 25) * 1.5f - 18, 1 + (i / 25) * 1.2f, (i % 7) * 1.5f - 5);
            go.Transform.Rotation = Mathf.Euler(r.NextSingle() * 90, r.NextSingle() * 90, 0);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.4f + r.NextSingle() * 0.5f, 0.3f + r.NextSingle() * 0.4f, 0.4f + r.NextSingle() * 0.5f);
            bodies.Add(go.AddComponent<Rigidbody>());
        }
        var world = Platform.Core.Physics.World;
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
        // The pass after the steps that raises trigger entry and exit: first with no triggers, then with a few zones.
        double TriggerPass()
        {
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
            zone.Transform.Position = new Vector3(i * 5f - 18, 1, 0);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 2, 2);
            box.IsTrigger = true;
        }
        double zoned = TriggerPass();
        Console.WriteLine($"trigger pass median {bare:0.000} ms without triggers, {zoned:0.000} ms with 8 trigger zones");
        int awake = bodies.Count(b => !b.IsSleeping);
        times.Sort();
        Console.WriteLine($"bodies 500, awake after the timed steps {awake}");
        Console.WriteLine($"step median {times[times.Count / 2]:0.00} ms, 90th {times[(int)(times.Count * 0.9)]:0.00} ms (goal <= 4 ms)");
        float lowest = bodies.Min(b => b.Transform.Position.Y);
        Console.WriteLine($"lowest debris at y = {lowest:0.00} (ground top at 0)");
    }
}
