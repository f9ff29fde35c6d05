/*
 * Starts the game's DLL under the dotnet host and checks from outside how it saves, runs scripts,
 * refuses options and stops. Run, RunWith and RunWindowed all end in Finish, which waits for the
 * exit and returns the code and both outputs; Start hands back a live process that the caller must
 * end and dispose. TempDir gives a test its own folder and deletes it on disposal. Saved values
 * are mostly checked by a second run whose script expects what the first one set.
 */
#nullable disable
using System.Diagnostics;
using Tests.Shared;

namespace Game.Tests.Runner;

/// <summary>Runs the built game as a separate process, the way a player or a script would.</summary>
public static class GameProcess
{
    /// <summary>
    /// The null makes Finish point XDG_DATA_HOME at a folder that no run is meant to create.
    /// </summary>
    public static (int code, string stdout, string stderr) Run(params string[] args) => RunWith(null, args);

    /// <summary>How long a run may take before the test gives up on it as hung.</summary>
    public const int RunLimitMs = 10 * 60_000;

    /// <summary>
    /// For runs that the test itself has to kill. XDG_DATA_HOME stays as inherited here, unlike in
    /// Finish, so callers pass --data-dir.
    /// </summary>
    public static Process Start(params string[] args)
    {
        var p = Process.Start(GameStart(args))!;
        // The empty handlers drain and discard the output; an unread pipe would fill up and block
        // the game.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    public static (int code, string stdout, string stderr) RunWith(string xdgDataHome, params string[] args) =>
        Finish(GameStart(args), xdgDataHome);

    /// <summary>The game in a window on a virtual X server of its own (1280x720), started for this run alone.</summary>
    public static (int code, string stdout, string stderr) RunWindowed(params string[] args)
    {
        // A machine without a virtual display fails the test with a message rather than skipping
        // it.
        Assert.True(VirtualDisplay.Available, VirtualDisplay.Missing);
        // The display is the run's own, so windowed runs go side by side (the suite has a handful): a
        // limit here would hold the longest of them, the headless recording replayed in a window, behind
        // the others' windows.
        using var display = VirtualDisplay.Start();
        return Finish(display.Use(GameStart(args)), null);
    }

    /// <summary>
    /// Prefers the host named by DOTNET_HOST_PATH, which the dotnet command sets for its children,
    /// so the game runs on the same installation as the tests. If it is unset or names no file,
    /// dotnet is looked up on the PATH.
    /// </summary>
    static string Host()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(host) || !File.Exists(host) ? "dotnet" : host;
    }

    /// <summary>The game's command line.</summary>
    static ProcessStartInfo GameStart(string[] args)
    {
        // Redirecting the outputs and changing the environment both require UseShellExecute to be
        // false.
        var psi = new ProcessStartInfo(Host()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "WreckingHour.dll"));
        // ArgumentList quotes each entry by itself, so empty values and paths with spaces reach
        // the game as single arguments.
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    static (int code, string stdout, string stderr) Finish(ProcessStartInfo psi, string xdgDataHome)
    {
        // With no folder given, the path is a tell-tale:
        // A_headless_run_stops_after_the_given_seconds_of_virtual_time asserts that it does not
        // exist, which would catch a run that ignored --data-dir.
        psi.Environment["XDG_DATA_HOME"] = xdgDataHome ?? Path.Combine(Path.GetTempPath(), "wh-xdg-should-not-be-used");
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, because a child blocked on a full pipe would never exit.
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        // Only a guard against a hang: a windowed run plays frame by frame, and on a machine running
        // several suites at once a half-minute replay can take minutes.
        if (!p.WaitForExit(RunLimitMs)) { p.Kill(true); throw new TimeoutException("the game did not exit"); }
        // Each Result blocks until its pipe is closed, so the text is complete even if the exit
        // was noticed first.
        return (p.ExitCode, outTask.Result, errTask.Result);
    }
}

public sealed class TempDir : IDisposable
{
    /// <summary>
    /// The folder is made once, when the object is constructed, under a unique name, so tests
    /// running side by side do not meet.
    /// </summary>
    public string Path { get; } = Directory.CreateTempSubdirectory("wh-game-").FullName;
    /// <summary>
    /// The Path property hides the System.IO class of that name, hence the full name; File hides
    /// its class in the same way in Write.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public string Write(string name, string text) { System.IO.File.WriteAllText(File(name), text); return File(name); }
    /// <summary>
    /// Errors are swallowed so that a file still in use cannot turn a passed test into a failed
    /// one.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, true); } catch { } }
}

[Collection(ChildProcessRuns.Headless)]
public class GameProcessTests
{
    [Fact]
    public void Saved_state_keeps_its_values_across_two_runs_of_the_game()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        // The opening no-pref line proves that the store starts empty, so the values found by the
        // second run can only come from this one.
        var first = dir.Write("first.txt", """
            expect no-pref cityLevelNo
            set-pref cityLevelNo int 7
            set-pref modeName text modernMode
            frames 2
            """);
        var second = dir.Write("second.txt", """
            expect pref cityLevelNo 7
            expect pref modeName modernMode
            expect no-pref Sound
            """);
        var r1 = GameProcess.Run("--headless", "--data-dir", data, "--script", first);
        Assert.True(r1.code == 0, r1.stdout + r1.stderr);
        var r2 = GameProcess.Run("--headless", "--data-dir", data, "--script", second);
        Assert.True(r2.code == 0, r2.stdout + r2.stderr);
        Assert.Contains("PASS second.txt", r2.stdout);
        Assert.True(File.Exists(Path.Combine(data, "saved-state.db")));
        Assert.Contains("Wrecking Hour starting", File.ReadAllText(Path.Combine(data, "logs", "wrecking-hour.log")));
    }

    [Fact]
    public void A_corrupt_saved_state_is_moved_aside_with_one_error_line_and_the_game_goes_on()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        // These bytes are compared with the file set aside, which must be kept unchanged.
        var junk = "definitely not an SQLite file, but someone's precious bytes"u8.ToArray();
        File.WriteAllBytes(Path.Combine(data, "saved-state.db"), junk);
        var script = dir.Write("s.txt", """
            expect no-pref Sound
            set-pref Sound int 1
            wait 0.5
            expect pref Sound 1
            """);
        var r = GameProcess.Run("--headless", "--data-dir", data, "--script", script);
        Assert.True(r.code == 0, r.stdout + r.stderr);
        // Without the filter the trace lines would break the count of exactly one error.
        var errorLines = NotTrace(r.stderr);
        Assert.Single(errorLines);
        Assert.Contains("saved-state.db could not be opened", errorLines[0]);
        var aside = Directory.GetFiles(data, "saved-state.db.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(junk, File.ReadAllBytes(aside[0]));
        // The next run opens the fresh store without complaint and still has the value.
        var again = dir.Write("again.txt", "expect pref Sound 1");
        var r2 = GameProcess.Run("--headless", "--data-dir", data, "--script", again);
        Assert.True(r2.code == 0 && NotTrace(r2.stderr).Length == 0, r2.stdout + r2.stderr);
    }

    // The ads manager writes one-character trace lines at error level while it starts; they are not faults.
    static string[] NotTrace(string stderr) =>
        stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !System.Text.RegularExpressions.Regex.IsMatch(l.Trim(), @"^\[error\] \S$")).ToArray();

    [Theory]
    [InlineData("expect scene Splash\nframes 3\nexpect scene Nowhere", 1, "FAIL line 3: expected scene Nowhere; found scene Splash")]
    [InlineData("# just a comment\nwait 0.1\nexpect scene Splash", 0, "PASS")]
    [InlineData("wait 0.1\njump 3", 1, "FAIL line 2: unknown command 'jump'")]
    public void A_script_run_exits_0_or_1_with_the_failing_line(string script, int code, string output)
    {
        using var dir = new TempDir();
        var r = GameProcess.Run("--headless", "--data-dir", dir.File("data"), "--script", dir.Write("s.txt", script));
        Assert.Equal(code, r.code);
        Assert.Contains(output, r.stdout);
    }

    /// <summary>
    /// The pairs cover values outside a fixed set, a word for a number, a negative time, missing
    /// files and an unknown option. The last names a listed option that is refused in this
    /// combination.
    /// </summary>
    [Theory]
    [InlineData("--platform", "windows")]
    [InlineData("--seed", "many")]
    [InlineData("--seconds", "-1")]
    [InlineData("--script", "/no/such/script.txt")]
    [InlineData("--remote-config", "/no/such/remote.json")]
    [InlineData("--start", "menu")]
    [InlineData("--frobnicate", "1")]
    [InlineData("--screenshot", "x.png")]
    public void Bad_options_are_one_line_on_stderr_and_exit_code_2(string option, string value)
    {
        using var dir = new TempDir();
        var r = GameProcess.Run("--headless", "--data-dir", dir.File("data"), option, value);
        Assert.Equal(2, r.code);
        Assert.Single(r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: ", r.stderr);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var r = GameProcess.Run("--help");
        Assert.Equal(0, r.code);
        foreach (var o in new[] { "--headless", "--data-dir", "--script", "--seconds", "--screenshot", "--at", "--seed", "--offline",
                     "--platform", "--remote-config", "--ads-config", "--meminfo", "--start", "report" })
            Assert.Contains(o, r.stdout);
    }

    [Fact]
    public void A_headless_run_stops_after_the_given_seconds_of_virtual_time()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        // The 30 seconds are the game's own clock, so the run need not take that long.
        var r = GameProcess.Run("--headless", "--data-dir", data, "--seconds", "30");
        Assert.True(r.code == 0, r.stdout + r.stderr);
        Assert.True(Directory.Exists(Path.Combine(data, "logs")));
        Assert.False(Directory.Exists(Path.Combine(Path.GetTempPath(), "wh-xdg-should-not-be-used")));
    }

    [Fact]
    public void Without_a_data_dir_the_game_uses_and_creates_its_folder_under_XDG_DATA_HOME()
    {
        using var dir = new TempDir();
        var xdg = dir.File("xdg");
        // No --data-dir is passed, and the xdg folder does not exist yet, so the game has to
        // create the whole path.
        var r = GameProcess.RunWith(xdg, "--headless", "--script", dir.Write("s.txt", "set-pref Sound int 1\nframes 1"));
        Assert.True(r.code == 0, r.stdout + r.stderr);
        Assert.True(File.Exists(Path.Combine(xdg, "wrecking-hour", "saved-state.db")));
        Assert.True(File.Exists(Path.Combine(xdg, "wrecking-hour", "logs", "wrecking-hour.log")));
    }

    [Fact]
    public void A_write_survives_the_game_being_killed_right_after_it()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        // Writes, then runs "forever" (far longer than the test waits) until it is killed.
        var script = dir.Write("long.txt", "set-pref cityLevelNo int 9\nset-pref modeName text cityMode\nwait 100000000");
        using var p = GameProcess.Start("--headless", "--data-dir", data, "--script", script);
        try
        {
            var db = Path.Combine(data, "saved-state.db");
            var seen = false;
            // At most 600 × 50 ms = 30 s; an early exit of the game ends the loop too, and the
            // assertion after it then fails.
            for (int i = 0; i < 600 && !seen && !p.HasExited; i++)
            {
                Thread.Sleep(50);
                if (!File.Exists(db)) continue;
                try
                {
                    // Read-only, so that polling can neither create nor change the store. Until
                    // the table exists the query throws, and the next round tries again.
                    using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "SELECT count(*) FROM prefs";
                    // Two rows, one for each set-pref; stopping at the first could kill the game
                    // between its writes.
                    seen = Convert.ToInt64(cmd.ExecuteScalar()) == 2;
                }
                catch (Microsoft.Data.Sqlite.SqliteException) { }
            }
            Assert.True(seen, "the game never wrote its saved state");
            Assert.False(p.HasExited);
        }
        finally
        {
            // A killed process runs no shutdown code, so whatever the check run finds was saved at
            // the time of the write.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(10_000);
        }
        var check = dir.Write("check.txt", "expect pref cityLevelNo 9\nexpect pref modeName cityMode");
        var r = GameProcess.Run("--headless", "--data-dir", data, "--script", check);
        Assert.True(r.code == 0, r.stdout + r.stderr);
    }
}
