/*
 * Starts the game as child processes and judges it by the text they print. Run reads the options,
 * lists the levels and sends them in parallel to Play, which writes a script, runs one process and
 * turns its result line into a Row; Print then shows the rows and totals. The script and the
 * printed line are the link to the game, so their wording must agree with what the game reads and
 * writes. Workers share just the bag of rows, and each has its own folder under a temporary root
 * that Run deletes at the end.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using WreckingHour.Level;

namespace Bench;

/// <summary>
/// The bot through every level: one headless game process a level, each from a fresh data directory,
/// the level set up by a generated script and the bot left to win or lose it. Then the same again with a
/// bot that stands still and never fires, which must win nothing.
/// </summary>
public static class PlaythroughBench
{
    /// <summary>
    /// Play reads the groups by name. Text after the last part is allowed, but any other change in
    /// the game's wording makes a level count as having no result.
    /// </summary>
    static readonly Regex Result = new(
        @"^bot: (?<mode>city|modern) level (?<n>\d+) (?<outcome>won|lost), countdown left (?<left>[\d.]+) s, score (?<score>-?\d+) of (?<target>-?\d+), (?<frames>\d+) frames, (?<wall>[\d.]+) s wall",
        RegexOptions.Compiled);

    /// <summary>
    /// LevelWall is the time the game reports for the level, while ProcessWall is measured here
    /// around the whole process, start-up included. Note stays null when there is a result and
    /// otherwise says why there is none.
    /// </summary>
    sealed record Row(string Mode, int Level, bool Idle, string Outcome, double Left, int Score, int Target, int Frames, double LevelWall, double ProcessWall, string Note);

    [BenchCase("playthrough", "the bot plays all 25 city and 30 modern levels headless, then an idle bot [--only city|modern] [--jobs N] [--no-idle]")]
    public static void Run(string[] args)
    {
        string only = null;
        // Half the processors, but at least one: 8 gives 4, and 1 / 2 rounds down to 0 and is
        // raised to 1.
        int jobs = Math.Max(1, Environment.ProcessorCount / 2);
        bool idle = true;
        for (int i = 0; i < args.Length; i++)
        {
            // The value is consumed by the ++i. An option that needs a value but comes last is
            // ignored, as are unknown words; a --jobs value that is no integer throws.
            if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
            else if (args[i] == "--jobs" && i + 1 < args.Length) jobs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--no-idle") idle = false;
        }
        var levels = new List<(string mode, int n)>();
        // Null selects both modes, and a word other than city or modern leaves the list empty.
        if (only is null or "city") foreach (var d in LevelTable.City) levels.Add(("city", d.Number));
        if (only is null or "modern") foreach (var d in LevelTable.Modern) levels.Add(("modern", d.Number));

        var root = Directory.CreateTempSubdirectory("wh-playthrough-").FullName;
        try
        {
            foreach (var asIdle in idle ? new[] { false, true } : new[] { false })
            {
                var rows = new ConcurrentBag<Row>();
                var wall = Stopwatch.StartNew();
                // Play blocks its worker until the child exits, so this limit is also the number
                // of games running at once. Rows land in the order they finish, hence the sort
                // before printing.
                Parallel.ForEach(levels, new ParallelOptions { MaxDegreeOfParallelism = jobs }, l => rows.Add(Play(root, l.mode, l.n, asIdle)));
                Print(rows.OrderBy(r => r.Mode == "city" ? 0 : 1).ThenBy(r => r.Level).ToList(), asIdle, wall.Elapsed.TotalSeconds, jobs);
            }
        }
        finally { try { Directory.Delete(root, true); } catch { } }
    }

    static Row Play(string root, string mode, int n, bool idle)
    {
        // Mode, number and pass are all in the name, as in city-3-idle, so parallel games and the
        // two passes never share saved data.
        var dir = Path.Combine(root, $"{mode}-{n}-{(idle ? "idle" : "bot")}");
        Directory.CreateDirectory(dir);
        bool modern = mode == "modern";
        var script = Path.Combine(dir, "level.scn");
        // The preferences come before the scene load so that the level starts with them. Keys and
        // scene names are matched as text: keep spellings such as ModrenCity as they are. The
        // empty last entry ends the script with a newline.
        File.WriteAllText(script, string.Join('\n',
            $"set-pref modeName text {(modern ? "modernMode" : "cityMode")}",
            $"set-pref {(modern ? "modernLevelNo" : "cityLevelNo")} int {n}",
            $"set-pref {(modern ? "ModrenModeLevelsCompleted" : "OldModeLevelsCompleted")} int {n}",
            $"set-pref sceneName text {(modern ? "ModrenCity" : "GamePlay")}",
            idle ? "bot-idle" : "# the bot plays",
            "frames 2",
            $"call SceneManager.LoadScene {(modern ? "ModrenCity" : "GamePlay")}",
            "bot-wait 320",
            ""));
        var psi = new ProcessStartInfo(Machine.GameHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "WreckingHour.dll"));
        foreach (var a in new[] { "--headless", "--bot", "--data-dir", Path.Combine(dir, "data"), "--script", script }) psi.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Read alongside standard output: if the error pipe filled up with nobody reading it, the
        // child would block and the ReadToEnd below would never return.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        sw.Stop();
        _ = err.Result;
        foreach (var line in output.Split('\n'))
        {
            var m = Result.Match(line.Trim());
            if (!m.Success) continue;
            // The invariant culture reads 12.5 correctly even where the machine uses a decimal
            // comma.
            var ci = CultureInfo.InvariantCulture;
            return new Row(mode, n, idle, m.Groups["outcome"].Value, double.Parse(m.Groups["left"].Value, ci), int.Parse(m.Groups["score"].Value, ci),
                int.Parse(m.Groups["target"].Value, ci), int.Parse(m.Groups["frames"].Value, ci), double.Parse(m.Groups["wall"].Value, ci), sw.Elapsed.TotalSeconds, null);
        }
        // No result line was found: the last FAIL or bot: line becomes the note, or the exit code
        // if there is neither.
        var why = output.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("FAIL", StringComparison.Ordinal) || l.StartsWith("bot:", StringComparison.Ordinal)) ?? $"exit {p.ExitCode}";
        return new Row(mode, n, idle, "none", 0, 0, 0, 0, 0, sw.Elapsed.TotalSeconds, why);
    }

    static void Print(List<Row> rows, bool idle, double wall, int jobs)
    {
        Console.WriteLine(idle ? "playthrough, idle bot (stands still, never fires): must win none" : "playthrough, the bot");
        Console.WriteLine($"{"level",-10} {"result",-6} {"left s",7} {"score",7} {"target",7} {"frames",7} {"level wall",10} {"speed",6} {"process",8}  note");
        foreach (var r in rows)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Mode + " " + r.Level,-10} {r.Outcome,-6} {r.Left,7:0.0} {r.Score,7} {r.Target,7} {r.Frames,7} {r.LevelWall,9:0.00}s {(r.LevelWall > 0 ? r.Frames / 60.0 / r.LevelWall : 0),5:0}x {r.ProcessWall,7:0.00}s  {r.Note}"));
        int won = rows.Count(r => r.Outcome == "won"), lost = rows.Count(r => r.Outcome == "lost"), none = rows.Count(r => r.Outcome == "none");
        // A fifth of the countdown is 50 s in city and 30 s in modern levels. Wins against a
        // target of zero or less are left out.
        int goal = rows.Count(r => r.Outcome == "won" && r.Target > 0 && r.Left >= 0.2 * (r.Mode == "city" ? 250 : 150));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"totals: {won} won, {lost} lost, {none} without a result of {rows.Count}; won with at least 20 % of the countdown left: {goal}; {rows.Sum(r => r.Frames)} level frames, {rows.Sum(r => r.LevelWall):0.0} s in levels, {wall:0.0} s wall ({jobs} at a time)"));
        // The case of no wins and no losses is kept apart, because an idle bot that finished no
        // level proves nothing.
        if (idle)
            Console.WriteLine(won > 0 ? $"idle bot: WON {won} (a level that wins itself)"
                : lost == 0 ? "idle bot: no level came to a result, so this shows nothing yet"
                : "idle bot: won none (as it must)");
        // Rows without a result hold zeros and would break the division. The speed is game time
        // over wall time at 60 frames a second: 18,000 frames are 300 s, and in 2 s of wall time
        // that is 150x.
        var timed = rows.Where(r => r.LevelWall > 0 && r.Frames > 0).ToList();
        if (timed.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"speed: {timed.Min(r => r.Frames / 60.0 / r.LevelWall):0}x to {timed.Max(r => r.Frames / 60.0 / r.LevelWall):0}x real time in the levels (goal: at least 100x)"));
        Console.WriteLine();
    }
}
