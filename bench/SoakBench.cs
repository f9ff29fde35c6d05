using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;
using Platform.Core;
using WreckingHour.Bot;
using WreckingHour.Scenes;

namespace Bench;

/// <summary>
/// Long random play, headless: taps, keys and pointer moves at random, and now and then the bot's menu
/// hand so the run keeps getting into the levels. Counts exceptions and unexpected error lines, and
/// watches the resident memory: after the first minute, and what must hold, less than 10 % growth after
/// the first five minutes and under 300 MB throughout.
/// </summary>
public static class SoakBench
{
    // Error lines the game writes on purpose: the ads manager's one-character start-up trace and the
    // progress line of the menu, and the ads that fail to load or show while the device is offline.
    static readonly Regex Expected = new(@"^(\S|Completed Levels : \d+|[A-Za-z ]+ ad failed to load an ad with error : .*|[A-Za-z ]+ ad failed to show .*)$", RegexOptions.Compiled);

    sealed class Sink : ILogSink
    {
        public int Exceptions, Unexpected, Expected;
        public readonly List<string> Samples = new();
        public void Write(in LogEntry e)
        {
            if (e.Level != LogLevel.Error) return;
            if (e.Message.StartsWith("Exception in ", StringComparison.Ordinal)) Exceptions++;
            else if (SoakBench.Expected.IsMatch(e.Message)) { Expected++; return; }
            else Unexpected++;
            if (Samples.Count < 10) Samples.Add($"frame {e.Frame}: {e.Message}");
        }
    }

    static readonly Key[] Keys =
    [
        Key.W, Key.A, Key.S, Key.D, Key.Space, Key.LeftShift, Key.C, Key.R, Key.G, Key.F, Key.V, Key.Escape,
        Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7, Key.Enter, Key.Tab,
    ];

    [BenchCase("soak", "random input through menus and levels, headless: exceptions, error lines, memory [--minutes N] [--seed N]")]
    public static void Run(string[] args)
    {
        double minutes = 30;
        int seed = 7;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--minutes") minutes = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            if (args[i] == "--seed") seed = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        }
        var dir = Directory.CreateTempSubdirectory("wh-soak-").FullName;
        var rng = new Random(seed);
        var sink = new Sink();
        var wall = Stopwatch.StartNew();
        long rssAtMinute = 0, rssAtFive = 0, rssAtTen = 0, rssPeak = 0;
        var samples = new List<(double min, long rss, long managed, long committed)>();
        var scenes = new Dictionary<string, int>();
        var sceneFrames = new Dictionary<string, long>();
        try
        {
            using var e = new Engine(new EngineOptions { Headless = true, DataDir = dir, Seed = seed });
            Log.AddSink(sink);
            e.Prefs = SqlitePrefsStore.InDataDir(dir);
            WreckingHour.Program.Install(e);
            BuildList.Register(e);
            var menu = new MenuPilot { Mode = "cityMode" };
            e.Boot();
            long frames = (long)(minutes * 3600);
            string lastScene = null;
            for (long f = 0; f < frames; f++)
            {
                Chaos(rng, e, menu);
                e.Tick();
                var scene = e.Scenes.Active?.Name ?? "-";
                if (scene != lastScene) { scenes[scene] = scenes.GetValueOrDefault(scene) + 1; lastScene = scene; }
                sceneFrames[scene] = sceneFrames.GetValueOrDefault(scene) + 1;
                if (f % 3600 == 0 && f > 0)
                {
                    if (Environment.GetEnvironmentVariable("SOAK_DEBUG") == "1")
                        Console.WriteLine($"  [{f / 3600}] {scene} covered={Platform.Rendering.Ui.ScreenCover.Covered} ts={e.Clock.TimeScale} buttons: " + string.Join(" ", Platform.Rendering.Ui.UiLayout.Visible.Select(v => v.Go.GetComponent<Platform.Rendering.Ui.Button>()).Where(b => b != null && b.Interactable).Select(b => b.OnClick.Labels.FirstOrDefault() ?? b.Name)));
                    // Garbage that is merely not collected yet is not growth: measure what stays.
                    GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
                    var rss = Process.GetCurrentProcess().WorkingSet64;
                    samples.Add((f / 3600.0, rss, GC.GetTotalMemory(false), GC.GetGCMemoryInfo().TotalCommittedBytes));
                    if (f == 3600) rssAtMinute = rss;
                    if (f == 3600 * 5) rssAtFive = rss;
                    if (f == 3600 * 10) rssAtTen = rss;
                    rssPeak = Math.Max(rssPeak, rss);
                }
            }
            GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
            var end = Process.GetCurrentProcess().WorkingSet64;
            samples.Add((minutes, end, GC.GetTotalMemory(false), GC.GetGCMemoryInfo().TotalCommittedBytes));
            Log.RemoveSink(sink);
            Console.WriteLine($"soak: {minutes:0.#} min of game time ({frames} frames) in {wall.Elapsed.TotalSeconds:0.0} s wall, seed {seed}");
            Console.WriteLine($"  scenes entered: {string.Join(", ", scenes.Select(kv => $"{kv.Key} x{kv.Value} ({sceneFrames[kv.Key] / 3600.0:0.0} min)"))}");
            Console.WriteLine($"  unhandled exceptions: {sink.Exceptions}; unexpected error lines: {sink.Unexpected}; expected error lines: {sink.Expected}");
            foreach (var s in sink.Samples) Console.WriteLine($"    {s}");
            foreach (var s in samples.Where((_, i) => i < 5 || i % 5 == 0 || i == samples.Count - 1))
                Console.WriteLine($"  minute {s.min,5:0.#}: resident {s.rss / 1048576.0,7:0.0} MiB, managed {s.managed / 1048576.0,7:0.0} MiB (the collector holds {s.committed / 1048576.0,5:0.0})");
            if (rssAtMinute > 0)
            {
                double growth = (end - (double)rssAtMinute) / rssAtMinute * 100;
                Console.WriteLine($"  resident growth after the first minute: {growth:+0.0;-0.0} % (peak {rssPeak / 1048576.0:0.0} MiB); limit 10 %");
                var managed0 = samples[0].managed;
                Console.WriteLine($"  managed heap after the first minute: {(samples[^1].managed - (double)managed0) / Math.Max(1, managed0) * 100:+0.0;-0.0} %" +
                    (Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") == "0" ? "" : " (the resident figure includes the JIT's tier-up of code first run late; DOTNET_TieredCompilation=0 takes it out)"));
                if (rssAtTen > 0) Console.WriteLine($"  resident growth from minute 10 to the end: {(end - (double)rssAtTen) / rssAtTen * 100:+0.0;-0.0} %");
                // A run of five minutes or less is judged from its first minute.
                double settled = rssAtFive > 0 ? (end - (double)rssAtFive) / rssAtFive * 100 : growth;
                if (rssAtFive > 0) Console.WriteLine($"  resident growth after the first five minutes: {settled:+0.0;-0.0} % (limit 10 %)");
                bool small = rssPeak < 300L * 1000 * 1000 && end < 300L * 1000 * 1000;
                Console.WriteLine($"  resident peak {Math.Max(rssPeak, end) / 1e6:0.0} MB (limit 300 MB): {(small ? "met" : "not met")}");
                Console.WriteLine(sink.Exceptions == 0 && sink.Unexpected == 0 && settled < 10 && small ? "soak: PASS" : "soak: FAIL");
            }
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    static void Chaos(Random rng, Engine e, MenuPilot menu)
    {
        int roll = rng.Next(1000);
        if (roll < 30) Input.TapMouseButton(MouseButton.Left);
        else if (roll < 60) Input.SetMousePosition(new Vector2(rng.Next(Screen.Width), rng.Next(Screen.Height)));
        else if (roll < 90) Input.TapKey(Keys[rng.Next(Keys.Length)]);
        else if (roll < 110) { var k = Keys[rng.Next(4)]; Input.SetKey(k, rng.Next(2) == 0); }
        else if (roll < 140) Input.MoveMouse(new Vector2(rng.Next(-40, 41), rng.Next(-30, 31)));
        else if (roll < 145) Input.Scroll(rng.Next(-2, 3));
        else if (roll < 150) Input.SetMouseButton(MouseButton.Right, rng.Next(2) == 0);
        else if (roll < 152) e.SetFocus(!e.HasFocus);
        else if (roll < 153) e.Device.Offline = !e.Device.Offline;
        // The bot's hand keeps the run moving towards a level between the random presses.
        if (rng.Next(4) == 0)
        {
            menu.Mode = rng.Next(2) == 0 ? "cityMode" : "modernMode";
            // In a level the hand presses START (and "no thanks" to the offer that holds the clock), so
            // the levels' countdowns run and end as they do for a player.
            if (LevelStatus.Read().InLevel) menu.TickLevel(e);
            else menu.Tick(e);
        }
        if (!e.HasFocus && rng.Next(60) == 0) e.SetFocus(true);
    }
}
