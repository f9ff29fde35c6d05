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
        g.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        // 40 m blocks of buildings with 10 m streets between them.
        int blocks = 0;
        for (float x = -195; x + 40 <= 200; x += 50)
            for (float z = -195; z + 40 <= 200; z += 50)
            {
                var b = new GameObject("block");
                b.Transform.Position = new Vector3(x + 20, 8, z + 20);
                b.AddComponent<BoxCollider>().Size = new Vector3(40, 16, 40);
                blocks++;
            }
        NavMesh.BuildSettings = new NavMeshBuildSettings { CellSize = 0.5f };
        var sw = Stopwatch.StartNew();
        var mesh = NavMesh.Current;
        sw.Stop();
        Console.WriteLine($"blocks {blocks}, walkable cells {mesh.WalkableCells}, regions {mesh.RegionCount}, bake {sw.Elapsed.TotalMilliseconds:0} ms");
        var r = new Random(11);
        Vector3 Street()
        {
            // A point on a street: one coordinate on a street line, the other anywhere.
            float line = -150 + 50 * r.Next(0, 7) + (r.NextSingle() - 0.5f) * 6f; // inner streets are 10 m wide
            float along = r.NextSingle() * 396 - 198;
            return r.Next(2) == 0 ? new Vector3(line, 0, along) : new Vector3(along, 0, line);
        }
        var corners = new List<Vector3>();
        for (int i = 0; i < 50; i++) NavMesh.CalculatePath(Street(), Street(), corners);
        var times = new List<double>();
        int found = 0; double totalCorners = 0;
        for (int i = 0; i < 1000; i++)
        {
            var a = Street(); var b = Street();
            sw.Restart();
            bool ok = NavMesh.CalculatePath(a, b, corners);
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
            if (ok) { found++; totalCorners += corners.Count; }
        }
        times.Sort();
        Console.WriteLine($"paths 1000, found {found}, mean corners {totalCorners / Math.Max(1, found):0.0}");
        Console.WriteLine($"median {times[500]:0.000} ms, 90th {times[900]:0.000} ms, max {times[^1]:0.000} ms (goal <= 0.5 ms)");
    }
}
