/*
 * Measures how long the navigation mesh takes to bake, to answer path queries and to be patched
 * after a change, each in a headless engine with a world of box colliders built for the run. Both
 * benches follow one order: place the colliders, read NavMesh.Current under a stopwatch as the
 * bake, run unmeasured warm-up work, then time single operations and print percentiles from the
 * sorted times. Fixed random seeds make each run draw the same sequence of positions. The refresh
 * bench ends by checking the patched mesh against a fresh bake, using Length to compare their
 * paths.
 */
#nullable disable
using System.Diagnostics;
using System.Numerics;
using Platform.Core;

namespace Bench;

static class NavBench
{
    [BenchCase("nav-paths", "path queries across a 400 m x 400 m street grid (median ms)")]
    static void Paths(string[] args)
    {
        using var e = new Engine(new EngineOptions { Headless = true });
        PhysicsSystem.Install(e);
        var g = new GameObject("ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        // The box is 1 m thick and centred at -0.5, so its top face lies at y = 0, the height the
        // query points use.
        g.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        // 40 m blocks of buildings with 10 m streets between them.
        int blocks = 0;
        // Starts run -195, -145, ... 155, eight a side, so 64 blocks. The first two span -195 to
        // -155 and -145 to -105, which leaves a street centred on -150.
        for (float x = -195; x + 40 <= 200; x += 50)
            for (float z = -195; z + 40 <= 200; z += 50)
            {
                var b = new GameObject("block");
                b.Transform.Position = new Vector3(x + 20, 8, z + 20);
                b.AddComponent<BoxCollider>().Size = new Vector3(40, 16, 40);
                blocks++;
            }
        // Must be set before NavMesh.Current is read below, since that read is what gets timed as
        // the bake.
        NavMesh.BuildSettings = new NavMeshBuildSettings { CellSize = 0.5f };
        var sw = Stopwatch.StartNew();
        var mesh = NavMesh.Current;
        sw.Stop();
        Console.WriteLine($"blocks {blocks}, walkable cells {mesh.WalkableCells}, regions {mesh.RegionCount}, bake {sw.Elapsed.TotalMilliseconds:0} ms");
        var r = new Random(11);
        // Next(0, 7) gives 0 to 6, so the lines are -150, -100, ... 150, the centres of the seven
        // inner streets. The jitter stays within 3 m of the centre, at least 2 m from the walls 5
        // m away. The last draw picks which axis the street follows.
        Vector3 Street()
        {
            // A point on a street: one coordinate on a street line, the other anywhere.
            float line = -150 + 50 * r.Next(0, 7) + (r.NextSingle() - 0.5f) * 6f; // inner streets are 10 m wide
            float along = r.NextSingle() * 396 - 198;
            return r.Next(2) == 0 ? new Vector3(line, 0, along) : new Vector3(along, 0, line);
        }
        var corners = new List<Vector3>();
        // Unmeasured queries first, so that first-call compilation and the growth of the shared
        // corner list weigh less on the timed ones.
        for (int i = 0; i < 50; i++) NavMesh.CalculatePath(Street(), Street(), corners);
        var times = new List<double>();
        int found = 0; double totalCorners = 0;
        for (int i = 0; i < 1000; i++)
        {
            // Both ends are drawn before the clock restarts, so only the query is timed. Queries
            // that find no path stay in the times too.
            var a = Street(); var b = Street();
            sw.Restart();
            bool ok = NavMesh.CalculatePath(a, b, corners);
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
            if (ok) { found++; totalCorners += corners.Count; }
        }
        times.Sort();
        // Max keeps the mean at 0 rather than NaN when no path was found.
        Console.WriteLine($"paths 1000, found {found}, mean corners {totalCorners / Math.Max(1, found):0.0}");
        Console.WriteLine($"median {times[500]:0.000} ms, 90th {times[900]:0.000} ms, max {times[^1]:0.000} ms (goal <= 0.5 ms)");
    }

    /// <summary>
    /// Props on a street grid broken and put back one by one, each followed by a refresh of the cells under it,
    /// against a whole bake of the same world: time and bytes of one refresh, the walkable area they end with,
    /// and paths over the two.
    /// </summary>
    [BenchCase("nav-refresh", "cells under a broken prop baked again in place vs a whole bake (ms and bytes a refresh) [ROUNDS]")]
    static void Refresh(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 400;
        using var e = new Engine(new EngineOptions { Headless = true });
        PhysicsSystem.Install(e);
        var g = new GameObject("ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        // Starts are -95, -55, -15, 25 and 65, so 25 blocks, with 10 m streets centred on -60,
        // -20, 20 and 60: the lines the props and query points use below.
        for (float x = -95; x + 30 <= 100; x += 40)
            for (float z = -95; z + 30 <= 100; z += 40)
            {
                var b = new GameObject("block");
                b.Transform.Position = new Vector3(x + 15, 8, z + 15);
                b.AddComponent<BoxCollider>().Size = new Vector3(30, 16, 30);
            }
        // Crates, cars and fences along the 10 m streets between the blocks.
        var r = new Random(7);
        var props = new List<GameObject>();
        for (int i = 0; i < 150; i++)
        {
            float line = -60 + 40 * r.Next(0, 4) + (r.NextSingle() - 0.5f) * 6f;
            float along = r.NextSingle() * 180 - 90;
            bool alongX = r.Next(2) == 0;
            var size = (i % 3) switch { 0 => new Vector3(1, 1, 1), 1 => new Vector3(4.2f, 1.4f, 1.9f), _ => new Vector3(6, 1.2f, 0.3f) };
            var p = new GameObject("prop");
            // Half the height as y stands the prop on the ground, whichever size was chosen.
            p.Transform.Position = alongX ? new Vector3(along, size.Y * 0.5f, line) : new Vector3(line, size.Y * 0.5f, along);
            p.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, r.NextSingle() * MathF.PI);
            p.AddComponent<BoxCollider>().Size = size;
            props.Add(p);
        }
        var nav = NavigationSystem.For(e).Service;
        var world = PhysicsWorld.For(e);
        var sw = Stopwatch.StartNew();
        // Read once and kept: the closing comparison relies on the refreshes changing this same
        // mesh.
        var mesh = NavMesh.Current;
        double bakeMs = sw.Elapsed.TotalMilliseconds;
        Console.WriteLine($"load average {Machine.LoadAverage()}; grid {mesh.Nx} x {mesh.Nz}, walkable cells {mesh.WalkableCells}, regions {mesh.RegionCount}, {props.Count} props; first bake {bakeMs:0} ms");
        long bytes = 0;
        // A prop breaks (or is put back) and the physics world takes it in, as a frame's physics step does;
        // then its cells are baked again: the part measured.
        double Toggle(int i)
        {
            var p = props[i % props.Count];
            // The bounds are taken before the toggle, and the sync comes before the byte count and
            // the clock, so neither includes the physics update.
            var area = p.GetComponent<BoxCollider>().Bounds;
            p.SetActive(!p.ActiveSelf);
            world.Sync(force: true);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            nav.RefreshNow(area);
            double ms = sw.Elapsed.TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            return ms;
        }
        // Every prop broken and put back once: the scratch grows to its size, cells move where they must.
        for (int i = 0; i < props.Count * 2; i++) Toggle(i);
        bytes = 0;
        var times = new double[rounds];
        // 7 shares no factor with 150, so the steps reach every prop before repeating one. With
        // 400 rounds, 100 props are toggled a third time and end up broken, so the final world is
        // a mixed one.
        for (int i = 0; i < rounds; i++) times[i] = Toggle(i * 7);
        Array.Sort(times);
        var whole = new double[3];
        long wholeBytes = 0;
        NavMesh baked = null;
        // Baked only after the last toggle, so both meshes describe the same world. The bytes and
        // the mesh kept are those of the third bake, the time is the median of three.
        for (int i = 0; i < whole.Length; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            baked = nav.BakeWhole();
            whole[i] = sw.Elapsed.TotalMilliseconds;
            wholeBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        Array.Sort(whole);
        Console.WriteLine($"refresh in place: median {times[rounds / 2]:0.000} ms, 99th {times[rounds * 99 / 100]:0.000} ms, {bytes / (double)rounds:0} bytes a refresh ({rounds} refreshes)");
        Console.WriteLine($"whole bake:       median {whole[1]:0.000} ms, {wholeBytes / 1024.0:0} KB a bake (main thread; the rows are cast in parallel)");
        Console.WriteLine($"same walkable cells as a whole bake: {(baked.WalkableCells == mesh.WalkableCells ? "yes" : "NO")} ({mesh.WalkableCells} / {baked.WalkableCells}); regions {mesh.RegionCount} refreshed, {baked.RegionCount} whole");
        // The same walkable area cut into other rectangles: paths over the two should be about as long.
        var ca = new List<Vector3>(); var cb = new List<Vector3>();
        var ratios = new List<double>();
        int agree = 0, tries = 0;
        for (int i = 0; i < 1000; i++)
        {
            Vector3 Street()
            {
                float line = -60 + 40 * r.Next(0, 4) + (r.NextSingle() - 0.5f) * 6f;
                float along = r.NextSingle() * 180 - 90;
                return r.Next(2) == 0 ? new Vector3(line, 0, along) : new Vector3(along, 0, line);
            }
            var a = Street(); var b = Street();
            bool okA = mesh.FindPath(a, b, ca), okB = baked.FindPath(a, b, cb);
            tries++;
            // Two failures count as agreement too.
            if (okA == okB) agree++;
            // Paths of 1 m or less are left out, as a tiny divisor would blow up the ratio. For
            // example, 52 m against 50 m gives 1.04.
            if (okA && okB && Length(cb) > 1f) ratios.Add(Length(ca) / Length(cb));
        }
        ratios.Sort();
        Console.WriteLine($"paths: {agree} of {tries} found alike; length over the refreshed mesh / over a whole bake: min {ratios[0]:0.000}, 10th {ratios[ratios.Count / 10]:0.000}, median {ratios[ratios.Count / 2]:0.000}, 90th {ratios[ratios.Count * 9 / 10]:0.000}, max {ratios[^1]:0.000}");
    }

    /// <summary>
    /// Sums the straight legs between corners: (0,0,0), (3,0,0), (3,0,4) gives 3 + 4 = 7. An empty
    /// or one-point path gives 0.
    /// </summary>
    static float Length(List<Vector3> path)
    {
        float d = 0;
        for (int i = 1; i < path.Count; i++) d += Vector3.Distance(path[i - 1], path[i]);
        return d;
    }
}
