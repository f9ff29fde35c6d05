/*
 * Runs the built game as child processes against data directories that are shared, read-only or
 * given an empty name, and checks the exit code, the error lines and what is left on disk. Each
 * test makes its own TempDir, drives the game with small scripts through GameProcess or
 * RunAsNobody, and looks at the outcome in the output, in the file system or with a further run. A
 * live first copy or removed permissions are undone in a finally block.
 */
#nullable disable
using System.Diagnostics;

namespace Game.Tests.Runner;

/// <summary>The data directory shared, or not writable: found by running the game as a player might.</summary>
[Collection(ChildProcessRuns.DataDirFaults)]
public class DataDirFaultTests
{
    [Fact]
    public void A_second_copy_on_the_same_data_dir_says_so_in_one_line_exits_2_and_leaves_the_first_alone()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var log = Path.Combine(data, "logs", "wrecking-hour.log");
        // The huge wait keeps this copy alive, and so holding the directory, until the finally
        // block kills it.
        var first = dir.Write("first.txt", "set-pref TotalCoins int 40\nwait 100000000");
        using var p = GameProcess.Start("--headless", "--data-dir", data, "--script", first);
        try
        {
            // Polls for at most 400 × 50 ms = 20 s for the log line; the loop after it allows 600
            // × 50 ms = 30 s for the saved value.
            for (int i = 0; i < 400 && !(File.Exists(log) && File.ReadAllText(log).Contains("starting")); i++) Thread.Sleep(50);
            // Its write is on disk before the second copy comes (a busy machine can take seconds to get there).
            for (int i = 0; i < 600 && SavedInt(Path.Combine(data, "saved-state.db"), "TotalCoins") != 40; i++) Thread.Sleep(50);
            Thread.Sleep(500);
            // This script would set TotalCoins to 0, so the last check for 40 also shows that the
            // refused copy wrote nothing.
            var r = GameProcess.Run("--headless", "--data-dir", data, "--script", dir.Write("second.txt", "set-pref TotalCoins int 0\nframes 1"));
            Assert.Equal(2, r.code);
            var lines = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains("another copy of the game is using the data directory", lines[0]);
            Assert.False(p.HasExited);
            // The first copy's live log was not rotated away under it.
            Assert.False(File.Exists(log + ".1"));
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            // Kill returns before the process has ended; without this wait the check run could
            // still meet the first copy's lock.
            p.WaitForExit(10_000);
        }
        // Once the first copy is gone, the lock is free and its write is there.
        var check = GameProcess.Run("--headless", "--data-dir", data, "--script", dir.Write("check.txt", "expect pref TotalCoins 40"));
        Assert.True(check.code == 0, check.stdout + check.stderr);
    }

    /// <summary>A saved int as another reader sees it (the store is in WAL mode), or null.</summary>
    static long? SavedInt(string db, string key)
    {
        if (!File.Exists(db)) return null;
        // A store that is locked or has no table yet throws, which counts as no value so that the
        // caller's loop simply tries again.
        try
        {
            using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
            c.Open();
            using var q = c.CreateCommand();
            q.CommandText = "SELECT ival FROM prefs WHERE key = $k";
            q.Parameters.AddWithValue("$k", key);
            // SQLite integers arrive as long; a missing row gives null and a NULL column gives
            // DBNull, and neither matches, so both come back as null.
            return q.ExecuteScalar() is long v ? v : null;
        }
        catch (Microsoft.Data.Sqlite.SqliteException) { return null; }
    }

    /// <summary>
    /// Starts the game through setpriv under uid and gid 65534, without root's extra groups, so
    /// that file permissions really apply to it. The result has the same shape as that of
    /// GameProcess.Run.
    /// </summary>
    static (int code, string stdout, string stderr) RunAsNobody(params string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "/usr/bin/dotnet";
        var psi = new ProcessStartInfo("setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", host, Path.Combine(AppContext.BaseDirectory, "WreckingHour.dll") }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child would otherwise inherit root's home, which an ordinary user normally cannot
        // write to.
        psi.Environment["HOME"] = "/tmp";
        psi.Environment["DOTNET_CLI_HOME"] = "/tmp";
        using var p = Process.Start(psi)!;
        // Both pipes are read at the same time as the wait; a child that fills an unread pipe
        // would block and never exit.
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(GameProcess.RunLimitMs)) { p.Kill(true); throw new TimeoutException(); }
        return (p.ExitCode, o.Result, e.Result);
    }

    [Fact]
    public void A_read_only_data_dir_shows_the_saved_progress_and_says_once_that_changes_will_not_be_saved()
    {
        // Root writes anywhere: the game runs as an ordinary user, as a player's would.
        Assert.True(Environment.UserName != "root" || File.Exists("/usr/bin/setpriv"), "setpriv (util-linux) is needed to run the game as an ordinary user");
        using var dir = new TempDir();
        var data = dir.File("data");
        var r1 = GameProcess.Run("--headless", "--data-dir", data, "--script", dir.Write("save.txt", "set-pref cityLevelNo int 7\nset-pref modeName text modernMode\nframes 2"));
        Assert.True(r1.code == 0, r1.stdout + r1.stderr);
        var check = dir.Write("check.txt", "expect pref cityLevelNo 7\nexpect pref modeName modernMode\nset-pref cityLevelNo int 8\nframes 5\nexpect pref cityLevelNo 8");
        // Directories become r-x (555) and files r-- (444). The array is complete before the loop
        // starts, so changing modes does not disturb the listing.
        foreach (var f in Directory.GetFileSystemEntries(dir.Path, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(f, Directory.Exists(f) ? (UnixFileMode)0b101_101_101 : (UnixFileMode)0b100_100_100);
        // The listing leaves out the top folder itself. It is created for its owner alone, so this
        // mode also lets the other user in to read the scripts.
        File.SetUnixFileMode(dir.Path, (UnixFileMode)0b101_101_101);
        try
        {
            // Compared again after the run: the game may leave no new log, journal or renamed file
            // behind.
            var before = Directory.GetFileSystemEntries(data, "*", SearchOption.AllDirectories).OrderBy(x => x).ToArray();
            var r = Environment.UserName == "root" ? RunAsNobody("--headless", "--data-dir", data, "--script", check)
                                                   : GameProcess.Run("--headless", "--data-dir", data, "--script", check);
            Assert.True(r.code == 0, r.stdout + r.stderr);
            var errors = ProbedFaultTests.Lines(r.stderr);
            Assert.Single(errors);
            Assert.Contains("cannot be written", errors[0]);
            Assert.Contains("changes will not be saved", errors[0]);
            Assert.Equal(before, Directory.GetFileSystemEntries(data, "*", SearchOption.AllDirectories).OrderBy(x => x).ToArray());
        }
        finally
        {
            // The top folder comes first, then its contents; without write permission on the
            // directories an ordinary user's TempDir could not be deleted.
            File.SetUnixFileMode(dir.Path, (UnixFileMode)0b111_101_101);
            foreach (var f in Directory.GetFileSystemEntries(dir.Path, "*", SearchOption.AllDirectories))
                File.SetUnixFileMode(f, Directory.Exists(f) ? (UnixFileMode)0b111_101_101 : (UnixFileMode)0b110_100_100);
        }
    }

    [Theory]
    [InlineData("", "--headless", "--seconds", "1")]
    [InlineData("   ", "--headless", "--seconds", "1")]
    [InlineData("", "report", "analytics")]
    public void An_empty_data_dir_name_is_refused_in_one_line_rather_than_meaning_the_default_folder(string name, params string[] args)
    {
        // The name goes last on the command line, so the third case also covers the option after
        // the report command. Blanks alone count as empty.
        using var dir = new TempDir();
        // Were the empty name taken as the default folder, the run would write under this XDG home.
        var r = GameProcess.RunWith(dir.Path, args.Concat(new[] { "--data-dir", name }).ToArray());
        Assert.Equal(2, r.code);
        Assert.Equal("error: --data-dir needs a folder name, not an empty one (see --help)", Assert.Single(r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }
}
