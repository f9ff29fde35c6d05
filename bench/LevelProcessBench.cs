using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>
/// A whole headless game process, start to exit, as a player's machine or a test pays for it: the game
/// boots, loads a city level by script and the bot plays it to its end. What a short process costs is
/// mostly the JIT's and the loader's work, which a bench inside one warm process never sees. Several
/// builds (or one build under different runtime settings) are run in turn, round after round, so a burst
/// of load on a shared machine falls on all of them alike.
/// </summary>
static class LevelProcessBench
{
    static readonly Regex Result = new(
        @"^bot: city level (?<n>\d+) (?<outcome>won|lost), .*?, (?<frames>\d+) frames, (?<wall>[\d.]+) s wall",
        RegexOptions.Compiled);
    static readonly Regex Passed = new(@"^PASS \S+ \((?<frames>\d+) frames\)", RegexOptions.Compiled);

    sealed class Candidate
    {
        public string Dll, Label;
        public readonly List<(string Key, string Value)> Env = new();
        public readonly List<Sample> Runs = new();
        public string Name => Label ?? (Env.Count == 0 ? Dll : Dll + " " + string.Join(' ', Env.Select(e => e.Key + "=" + e.Value)));
    }

    readonly record struct Sample(double Wall, double User, double Sys, double PeakMb, string Outcome, int Frames, double LevelWall);

    [BenchCase("level-process", "whole headless game processes into a city level, the bot playing it out: wall and CPU time (user+sys) [--runs N] [--level N] [--frames N: that many frames of play, not to the level's end, so builds whose bots win at different speeds do the same work] [--dll PATH [--as NAME] [--env K=V]...]... (PATH: a WreckingHour.dll or a self-contained build's WreckingHour)")]
    static void Run(string[] args)
    {
        int runs = 5, level = 4, frames = 0;
        var candidates = new List<Candidate>();
        Candidate Last()
        {
            if (candidates.Count == 0) candidates.Add(new Candidate { Dll = OwnDll() });
            return candidates[^1];
        }
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--runs": runs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--level": level = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--dll": candidates.Add(new Candidate { Dll = Path.GetFullPath(Next()) }); break;
                case "--as": Last().Label = Next(); break;
                case "--env":
                    var kv = Next();
                    int eq = kv.IndexOf('=');
                    if (eq <= 0) { Console.Error.WriteLine($"level-process: --env wants KEY=VALUE, not \"{kv}\""); return; }
                    Last().Env.Add((kv[..eq], kv[(eq + 1)..]));
                    break;
                default: Console.Error.WriteLine($"level-process: unknown argument {args[i]}"); return;
            }
        }
        Last();
        foreach (var c in candidates.Where(c => !File.Exists(c.Dll)))
        {
            Console.Error.WriteLine($"level-process: no game at {c.Dll}");
            return;
        }

        var root = Directory.CreateTempSubdirectory("wh-level-process-").FullName;
        try
        {
            var script = Path.Combine(root, "level.scn");
            File.WriteAllText(script, string.Join('\n',
                "set-pref modeName text cityMode",
                $"set-pref cityLevelNo int {level}",
                $"set-pref OldModeLevelsCompleted int {level}",
                "set-pref sceneName text GamePlay",
                "frames 2",
                "call SceneManager.LoadScene GamePlay",
                frames > 0 ? $"frames {frames}" : "bot-wait 320",
                ""));
            Console.WriteLine($"city level {level}{(frames > 0 ? $", {frames} frames of the bot's play" : "")}, {runs} runs a build after one unrecorded run each; load average at start {Machine.LoadAverage()}");
            foreach (var c in candidates) Measure(root, script, c);   // the first start of a build reads it from disk
            for (int round = 0; round < runs; round++)
                for (int k = 0; k < candidates.Count; k++)
                {
                    // The order turns each round, so no build always runs right after the same one.
                    var c = candidates[(k + round) % candidates.Count];
                    c.Runs.Add(Measure(root, script, c));
                }
            Print(candidates, level);
        }
        finally { try { Directory.Delete(root, true); } catch { } }
    }

    static Sample Measure(string root, string script, Candidate c)
    {
        var data = Path.Combine(root, "data-" + Guid.NewGuid().ToString("N"));
        // A .dll runs under the dotnet host; anything else is a self-contained build's own launcher.
        bool dll = c.Dll.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(dll ? Machine.GameHost() : c.Dll) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (dll) psi.ArgumentList.Add(c.Dll);
        foreach (var a in new[] { "--headless", "--bot", "--data-dir", data, "--script", script }) psi.ArgumentList.Add(a);
        foreach (var (k, v) in c.Env) psi.Environment[k] = v;
        var before = ChildrenUsage();
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        // The child's peak resident size, read while it runs (the kernel's high-water mark, so a late read is enough).
        double peak = 0;
        while (!p.WaitForExit(25)) peak = Math.Max(peak, PeakMb(p.Id));
        p.WaitForExit();
        sw.Stop();
        var after = ChildrenUsage();
        _ = err.Result;
        try { Directory.Delete(data, true); } catch { }
        Sample Ended(string outcome, Match m, double levelWall) => new(sw.Elapsed.TotalSeconds, after.User - before.User, after.Sys - before.Sys, peak,
            outcome, m == null ? 0 : int.Parse(m.Groups["frames"].Value, CultureInfo.InvariantCulture), levelWall);
        var lines = output.Result.Split('\n').Select(l => l.Trim()).ToList();
        if (lines.Select(l => Result.Match(l)).FirstOrDefault(m => m.Success) is { } won)
            return Ended(won.Groups["outcome"].Value, won, double.Parse(won.Groups["wall"].Value, CultureInfo.InvariantCulture));
        // A run of so many frames ends with the script's pass line instead of the bot's result.
        if (p.ExitCode == 0 && lines.Select(l => Passed.Match(l)).FirstOrDefault(m => m.Success) is { } played)
            return Ended("played", played, 0);
        return Ended($"none (exit {p.ExitCode})", null, 0);
    }

    static void Print(List<Candidate> candidates, int level)
    {
        Console.WriteLine($"load average at end {Machine.LoadAverage()}");
        Console.WriteLine($"{"build",-44} {"wall s",-17} {"CPU s (user+sys)",-17} {"user s",6} {"sys s",6} {"peak MB",7} {"bot x real",10}  results");
        double baseCpu = 0;
        foreach (var c in candidates)
        {
            var cpu = c.Runs.Select(r => r.User + r.Sys).ToList();
            var timed = c.Runs.Where(r => r.LevelWall > 0).Select(r => r.Frames / 60.0 / r.LevelWall).ToList();
            if (baseCpu == 0) baseCpu = Median(cpu);
            var results = string.Join(", ", c.Runs.GroupBy(r => r.Outcome).Select(g => $"{g.Count()} {g.Key}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Shorten(c.Name, 44),-44} {Spread(c.Runs.Select(r => r.Wall).ToList()),-17} {Spread(cpu),-17} {Median(c.Runs.Select(r => r.User).ToList()),6:0.00} {Median(c.Runs.Select(r => r.Sys).ToList()),6:0.00} {Median(c.Runs.Select(r => r.PeakMb).ToList()),7:0} {(timed.Count > 0 ? Median(timed) : 0),9:0}x  {results}; CPU {Median(cpu) / baseCpu:0.00}x the first"));
        }
        Console.WriteLine("(medians with the lowest and highest run; CPU time is all the process's threads; bot x real is the level's game time by its wall time)");
    }

    static string Spread(List<double> v) => string.Create(CultureInfo.InvariantCulture, $"{Median(v):0.00} ({v.Min():0.00}-{v.Max():0.00})");

    static double Median(List<double> v)
    {
        if (v.Count == 0) return 0;
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    static string Shorten(string s, int n) => s.Length <= n ? s : "…" + s[^(n - 1)..];

    static string OwnDll() => Path.Combine(AppContext.BaseDirectory, "WreckingHour.dll");

    static double PeakMb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    // The CPU time of the children this process has waited for, all their threads: the runs are one at a
    // time, so the difference across a run is that run's child.
    [StructLayout(LayoutKind.Sequential)]
    struct Rusage
    {
        public long UtimeSec, UtimeUsec, StimeSec, StimeUsec;
        public long MaxRss, IxRss, IdRss, IsRss, MinFlt, MajFlt, NSwap, InBlock, OuBlock, MsgSnd, MsgRcv, NSignals, NvCsw, NivCsw;
    }

    [DllImport("libc", EntryPoint = "getrusage", SetLastError = true)]
    static extern int GetRusage(int who, out Rusage usage);

    static (double User, double Sys) ChildrenUsage()
    {
        if (GetRusage(-1 /* RUSAGE_CHILDREN */, out var u) != 0) return (double.NaN, double.NaN);
        return (u.UtimeSec + u.UtimeUsec * 1e-6, u.StimeSec + u.StimeUsec * 1e-6);
    }
}
