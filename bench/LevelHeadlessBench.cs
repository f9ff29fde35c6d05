#nullable disable
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Kit;
using WreckingHour;
using WreckingHour.Level;
using WreckingHour.Npc;
using WreckingHour.Scenes;

namespace Bench;

/// <summary>
/// A real level headless, the whole game installed as the game installs it (file log, saved state, ads,
/// analytics, audio, the level's HUD): an empty scene, the level idle with its own NPCs, the same level
/// with 30 NPCs, and the level with the bot playing it (firing, breaking, debris and blasts), side by side
/// in one run as frames a second and times real time (a frame is 1/60 s of game time).
/// </summary>
static class LevelHeadlessBench
{
    enum Kind { Empty, Idle, Crowd, Bot }

    [BenchCase("level-headless", "a city level headless: empty scene, idle level, 30 NPCs, the bot playing (x real time) [LEVEL] [SECONDS] [ROUNDS] [empty|idle|crowd|bot: that case alone]")]
    static void Run(string[] args)
    {
        int level = args.Length > 0 && int.TryParse(args[0], out var l) ? l : 4;
        double seconds = args.Length > 1 && double.TryParse(args[1], CultureInfo.InvariantCulture, out var s) ? s : 60;
        int frames = (int)(seconds * 60);
        int rounds = args.Length > 2 && int.TryParse(args[2], out var n) ? n : 3;
        // A fourth argument (empty, idle, crowd, bot) runs that case alone, for a profiler.
        Kind? only = null;
        if (args.Length > 3)
        {
            if (!Enum.TryParse<Kind>(args[3], true, out var o) || !Enum.IsDefined(o) || int.TryParse(args[3], out _))
            {
                Console.Error.WriteLine($"level-headless: the case to run alone is empty, idle, crowd or bot, not '{args[3]}'");
                Environment.ExitCode = 2;
                return;
            }
            only = o;
        }
        foreach (var k in Enum.GetValues<Kind>()) Measure(k, level, 300);   // warm-up: the first runs pay for compiling the code paths
        var names = new[] { "empty scene", $"city level {level}, idle (its own NPCs)", $"city level {level}, 30 NPCs", $"city level {level}, the bot playing" };
        // Rounds interleave the cases, so a burst of load on a shared machine hits them alike; the best of each is kept.
        var best = new Result[names.Length];
        var ran = new bool[names.Length];
        for (int round = 0; round < rounds; round++)
            foreach (var k in Enum.GetValues<Kind>())
            {
                if (only != null && k != only) continue;
                var r = Measure(k, level, frames);
                if (!ran[(int)k] || r.CpuFps > best[(int)k].CpuFps) best[(int)k] = r;
                ran[(int)k] = true;
            }
        // Only the cases that ran: one run alone has no empty scene to compare with.
        var rows = names.Select((name, i) => (kind: (Kind)i, name, r: best[i])).Where(x => ran[(int)x.kind]).ToList();
        Console.WriteLine($"{frames} frames ({seconds:0} s of game time) a case, best of {rounds} rounds; load average {Machine.LoadAverage()}");
        Console.WriteLine($"{"case",-38} {"frames/s",9} {"x real",7} {"CPU f/s",8} {"x real",7} {"ms/frame",9} {"p99 ms",7} {"KB/frame",9} {"NPCs",5} {"score",6} {"debris",7}");
        foreach (var (_, name, r) in rows)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-38} {r.Fps,9:0} {r.Fps / 60,6:0}x {r.CpuFps,8:0} {r.CpuFps / 60,6:0}x {1000 / r.CpuFps,9:0.000} {r.P99,7:0.00} {r.KBytes,9:0.0} {r.Npcs,5} {r.Score,6} {r.Debris,7}"));
        Console.WriteLine("(frames/s by the wall clock, then by the main thread's CPU time; ms/frame is CPU time)");
        double? empty = ran[(int)Kind.Empty] ? best[(int)Kind.Empty].CpuFps : null;
        foreach (var (kind, name, r) in rows)
        {
            if (kind == Kind.Empty) continue;
            // The bot playing has its own goal, higher: a headless bot run is how levels are checked.
            double goal = kind == Kind.Bot ? 150 : 100;
            string verdict = r.Fps / 60 >= goal ? "met"
                : r.CpuFps / 60 >= goal ? "met on CPU time, not by the wall clock of this loaded machine" : "not met";
            string versus = empty is { } em ? string.Create(CultureInfo.InvariantCulture, $"{em / r.CpuFps:0.0} times the empty scene's frame time; ") : "";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name}: {versus}{r.Fps / 60:0}x real time by the wall clock, {r.CpuFps / 60:0}x on CPU time; goal >= {goal:0}x real time: {verdict}"));
        }
    }

    readonly record struct Result(double Fps, double CpuFps, double P99, double KBytes, int Npcs, int Score, int Debris);

    static Result Measure(Kind kind, int level, int frames)
    {
        var dir = Directory.CreateTempSubdirectory("wh-level-bench-").FullName;
        try
        {
            var o = new EngineOptions { Headless = true, DataDir = dir, Seed = 1 };
            var run = o.For<RunModeOptions>();
            run.Bot = kind == Kind.Bot;
            run.ScriptPath = kind == Kind.Bot ? "bench" : null;   // the bot keeps the engine running after its result
            using var e = new Engine(o);
            var sink = new FileLogSink(dir);
            Log.AddSink(sink);
            e.Prefs = SqlitePrefsStore.InDataDir(dir);
            WreckingHour.Program.Install(e);
            BuildList.Register(e);
            e.Scenes.Add("Empty", () => new GameObject("nothing"));
            e.Prefs.SetString(GameKeys.ModeName, "cityMode");
            e.Prefs.SetInt(GameKeys.CityLevelNo, level);
            e.Prefs.SetInt(GameKeys.OldModeLevelsCompleted, level);
            e.Prefs.SetString(GameKeys.SceneName, "GamePlay");
            e.Boot();
            for (int i = 0; i < 2; i++) e.Tick();
            SceneManager.LoadScene(kind == Kind.Empty ? "Empty" : "GamePlay");
            for (int i = 0; i < 60; i++) e.Tick();
            if (kind != Kind.Empty)
            {
                var gm = GameManager.instance;
                gm.GameStart();
                gm.adControlPanelClose();
                if (kind == Kind.Crowd) AddNpcs(30);
            }
            for (int i = 0; i < 120; i++) e.Tick();   // NPCs placed, first paths and contacts
            var times = new double[frames];
            long before = GC.GetAllocatedBytesForCurrentThread();
            double cpu0 = Machine.ThreadCpuSeconds();
            var total = Stopwatch.StartNew();
            var sw = new Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                e.Tick();
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            double wall = total.Elapsed.TotalSeconds;
            double cpu = Machine.ThreadCpuSeconds() - cpu0;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(times);
            int npcs = Component.FindObjectsOfType<AI>().Count(a => a.IsActiveAndEnabled);
            int debris = e.AllObjects.Count(g => !g.IsDestroyed && g.Name == "debris");
            int score = GameManager.instance?.score ?? 0;
            return new Result(frames / wall, frames / cpu, times[(int)(frames * 0.99)], bytes / 1024.0 / frames, npcs, score, debris);
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    /// <summary>Tops the level's own NPCs up to <paramref name="count"/>, both gangs, some on patrol, placed on the walkable area.</summary>
    static void AddNpcs(int count)
    {
        var player = GameObject.FindWithTag("Player");
        var centre = player != null ? player.Transform.Position : Vector3.Zero;
        var r = new Random(3);
        var path = new List<Vector3>();
        var taken = new List<Vector3>();
        int have = Component.FindObjectsOfType<AI>().Length;
        for (int attempt = 0; have < count && attempt < 4000; attempt++)
        {
            var p = centre + new Vector3(r.NextSingle() * 120 - 60, 0, r.NextSingle() * 120 - 60);
            if (Vector3.Distance(p, centre) < 30) continue;
            if (!LevelNpcSpots.Usable(p, centre, taken, path, out var spot)) continue;
            taken.Add(spot);
            var ai = NpcFactory.Create($"bench npc {have}", 2, spot, r.NextSingle() * 360, null, NpcKind.Standard, activate: false);
            if (have % 3 != 0)
            {
                var route = new GameObject($"bench route {have}").AddComponent<WaypointRoute>();
                route.Add(spot);
                for (int k = 0; k < 3; k++)
                    if (NavMesh.SamplePosition(spot + new Vector3(r.NextSingle() * 30 - 15, 0, r.NextSingle() * 30 - 15), out var q, 3f)) route.Add(q);
                ai.waypointGroup = route;
            }
            ai.GameObject.SetActive(true);
            have++;
        }
    }
}
