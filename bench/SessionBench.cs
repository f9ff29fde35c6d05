using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// A player's long session in the real game process, windowed by default: the bot plays one level after
/// another, city and modern in turn, with the main menu in between, from a fresh data directory, while the
/// process's resident memory is read every ten seconds (growth: the highest sample of the minute after the
/// first five against that of the last minute, since a sample lands in a level or in the menu). <c>--from N</c> starts both modes at level N (the
/// later levels are the larger ones: a short run there shows what a long session comes to). What must hold: after the first five minutes it
/// grows by less than 10 %, and it stays under 300 MB throughout. Run under Xvfb.
/// </summary>
public static class SessionBench
{
    const double GrowthLimit = 10, PeakLimitMb = 300, SettleMinutes = 5;

    [BenchCase("session", "the game windowed, the bot through levels with menus between: resident memory [--minutes N] [--from LEVEL] [--headless]")]
    static void Run(string[] args)
    {
        double minutes = 30;
        bool headless = false;
        int first = 1;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--minutes" && i + 1 < args.Length) minutes = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--from" && i + 1 < args.Length) first = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (args[i] == "--headless") headless = true;
        }
        var dir = Directory.CreateTempSubdirectory("wh-session-").FullName;
        try
        {
            var script = Path.Combine(dir, "session.scn");
            File.WriteAllText(script, Script(levels: (int)Math.Ceiling(minutes * 3) + 2, first));
            var psi = new ProcessStartInfo(Machine.GameHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "WreckingHour.dll"));
            foreach (var a in new[] { "--bot", "--data-dir", Path.Combine(dir, "data"), "--script", script, "--seconds", (minutes * 60).ToString(CultureInfo.InvariantCulture) })
                psi.ArgumentList.Add(a);
            if (headless) psi.ArgumentList.Add("--headless");
            var wall = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            int levels = 0;
            p.OutputDataReceived += (_, e) => { if (e.Data?.StartsWith("bot: ", StringComparison.Ordinal) == true) Interlocked.Increment(ref levels); };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var samples = new List<(double min, double mb)>();
            // Headless runs game time faster than the wall clock: the samples are by the wall clock either way.
            while (!p.WaitForExit(10_000))
            {
                double mb = ResidentMb(p.Id);
                if (mb > 0) samples.Add((wall.Elapsed.TotalMinutes, mb));
            }
            Console.WriteLine($"session: {(headless ? "headless" : "windowed")}, {minutes:0.#} min asked, {wall.Elapsed.TotalMinutes:0.0} min wall, {levels} levels played, exit code {p.ExitCode}; load average {Machine.LoadAverage()}");
            if (samples.Count == 0) { Console.WriteLine("  no memory samples (the game ended at once: is there a display? run under xvfb-run)"); return; }
            foreach (var s in samples.Where((_, i) => i % 3 == 0 || i == samples.Count - 1))
                Console.WriteLine($"  minute {s.min,5:0.0}: resident {s.mb,6:0.0} MB");
            double peak = samples.Max(s => s.mb);
            // A level holds more than the menu between levels, and one sample lands in either: the growth is
            // read between the highest sample of the minute after the settling time and that of the last minute.
            double settleAt = Math.Min(SettleMinutes, minutes / 3), end = samples[^1].min;
            double Highest(double from, double to) => samples.Where(s => s.min >= from && s.min <= to).Select(s => s.mb).DefaultIfEmpty(0).Max();
            double settled = Highest(settleAt, settleAt + 1), last = Highest(end - 1, end);
            double growth = settled > 0 ? (last - settled) / settled * 100 : 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  highest in minute {settleAt:0.0}-{settleAt + 1:0.0}: {settled:0.0} MB; in the last minute: {last:0.0} MB"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  resident growth after minute {settleAt:0.0}: {Math.Round(growth, 1):+0.0;-0.0;0.0} % (limit {GrowthLimit} %); peak {peak:0.0} MB (limit {PeakLimitMb} MB)"));
            Console.WriteLine(growth < GrowthLimit && peak < PeakLimitMb ? "session: PASS" : "session: FAIL");
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    /// <summary>Levels one after another, city and modern in turn, the main menu shown between them.</summary>
    static string Script(int levels, int first)
    {
        var lines = new List<string> { "set-pref OldModeLevelsCompleted int 25", "set-pref ModrenModeLevelsCompleted int 30" };
        for (int k = 0; k < levels; k++)
        {
            bool modern = k % 2 == 1;
            int n = (k / 2 + first - 1) % (modern ? 30 : 25) + 1;
            lines.Add($"set-pref modeName text {(modern ? "modernMode" : "cityMode")}");
            lines.Add($"set-pref {(modern ? "modernLevelNo" : "cityLevelNo")} int {n}");
            lines.Add($"set-pref sceneName text {(modern ? "ModrenCity" : "GamePlay")}");
            if (k > 0) lines.Add("bot-again");
            lines.Add($"call SceneManager.LoadScene {(modern ? "ModrenCity" : "GamePlay")}");
            lines.Add("bot-wait 320");
            lines.Add("call SceneManager.LoadScene MainManu");
            lines.Add("wait 8");
        }
        return string.Join('\n', lines) + "\n";
    }

    static double ResidentMb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1000.0;
        }
        catch (IOException) { }
        return 0;
    }
}
