#nullable disable
using System.Diagnostics;
using System.Numerics;
using Platform.Core;
using Platform.Kit;
using WreckingHour.Npc;
using WreckingHour.Scenes;

namespace Bench;

static class NpcBench
{
    /// <summary>
    /// A 200 m block of streets with the player in it, run with no NPCs and with 30 (watchers and patrols of
    /// both gangs and companions), side by side: the difference is what perception, movement and animation cost.
    /// </summary>
    [BenchCase("npc", "30 NPCs watching and patrolling vs the same level empty (ms and bytes a frame)")]
    static void Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out var c) ? c : 30;
        Measure(count, true);   // warm-up: the first run pays for compiling the code paths
        var empty = Measure(0, false);
        var calm = Measure(count, false);
        var fight = Measure(count, true);
        Console.WriteLine($"{Frames} frames a case after {WarmUpFrames} to settle; load average {Machine.LoadAverage()}");
        Console.WriteLine($"{"scene",-36} {"ms/frame",9} {"bytes/frame",12} {"bytes in all",13} {"alive",6} {"fighting",9}");
        foreach (var (name, r) in new[] { ("level, no NPCs", empty), ($"level, {count} NPCs (calm)", calm), ($"level, {count} NPCs (gangs in sight)", fight) })
            Console.WriteLine($"{name,-36} {r.ms,9:0.000} {r.bytes / (double)Frames,12:0.0} {r.bytes,13} {r.alive,6} {r.busy,9}");
        Console.WriteLine($"NPC cost (calm): {calm.ms - empty.ms:0.000} ms and {(calm.bytes - empty.bytes) / (double)Frames:0.0} bytes a frame (goal <= 1 ms, 0 bytes)");
        Console.WriteLine($"NPC cost (fighting): {fight.ms - empty.ms:0.000} ms and {(fight.bytes - empty.bytes) / (double)Frames:0.0} bytes a frame (goal 0 bytes)");
    }

    // Every frame of the window is counted: the bytes are all the main thread allocated in it.
    const int WarmUpFrames = 60 * 6, Frames = 1200;

    static (double ms, long bytes, int alive, int busy) Measure(int count, bool inSight)
    {
        using var e = new Engine(new EngineOptions { Headless = true, Seed = 5 });
        WreckingHour.Program.Install(e);
        PhysicsSystem.Install(e);
        var g = new GameObject("ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        for (float x = -90; x + 30 <= 100; x += 45)
            for (float z = -90; z + 30 <= 100; z += 45)
            {
                if (MathF.Abs(x + 15) < 20 && MathF.Abs(z + 15) < 20) continue;   // a square around the player
                var b = new GameObject("block");
                b.Transform.Position = new Vector3(x + 15, 8, z + 15);
                b.AddComponent<BoxCollider>().Size = new Vector3(30, 16, 30);
            }
        var rig = PlayerSetup.Spawn(new Vector3(-15, 0, -15), 0f);
        LevelNpcs.EnsureManager();
        var r = new Random(3);
        var path = new List<Vector3>();
        int made = 0;
        for (int attempt = 0; made < count && attempt < 2000; attempt++)
        {
            // Calm: each gang in its own half, far from the player and from each other; the companions
            // stay with the player. In sight: the gangs mixed together.
            bool friend = made % 5 == 4;
            var p = friend && !inSight
                ? rig.Root.Transform.Position + new Vector3(r.NextSingle() * 16 - 8, 0, r.NextSingle() * 16 - 8)
                : new Vector3(r.NextSingle() * 190 - 95, 0, r.NextSingle() * 190 - 95);
            if (!(friend && !inSight) && Vector3.Distance(p, rig.Root.Transform.Position) < 45) continue;
            int faction = friend ? 1 : (inSight ? 2 + made % 2 : (p.X < 0 ? 2 : 3));
            if (!inSight && !friend && MathF.Abs(p.X) < 25) continue;
            if (!LevelNpcSpots.Usable(p, p, null, path, out var spot)) continue;
            var ai = NpcFactory.Create($"npc{made}", faction, spot, r.NextSingle() * 360, null, NpcKind.Standard, activate: false);
            ai.damaged = false;
            if (made % 3 != 0 && !(friend && !inSight))
            {
                var route = new GameObject($"route{made}").AddComponent<WaypointRoute>();
                route.Add(spot);
                for (int k = 0; k < 3; k++)
                    if (NavMesh.SamplePosition(spot + new Vector3(r.NextSingle() * 30 - 15, 0, r.NextSingle() * 30 - 15), out var q, 3f)) route.Add(q);
                ai.waypointGroup = route;
            }
            if (inSight) ai.GetComponent<DamageReceiver>().hitPoints = 1e9f;   // nobody falls: the fight goes on
            ai.GameObject.SetActive(true);
            made++;
        }
        for (int i = 0; i < WarmUpFrames; i++) e.Tick();   // spawned, past the first second, routes and paths under way
        const int frames = Frames;
        var times = new double[frames];
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            e.Tick();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        int alive = Component.FindObjectsOfType<AI>().Count(a => a.IsActiveAndEnabled);
        int busy = Component.FindObjectsOfType<AI>().Count(a => a.IsActiveAndEnabled && a.target != null);
        return (times[frames / 2], bytes, alive, busy);
    }
}
