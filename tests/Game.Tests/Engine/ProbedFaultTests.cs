/*
 * Gives the game bad option values, paths that are not files and displays it cannot open, and
 * checks that it ends with one line and exit code 2. The exception is a bad remote config inside
 * the data directory, where the run goes on with its defaults. Argument cases go through
 * GameProcess.Run, while display cases use RunEnv to change the environment. Lines strips trace
 * output before errors are counted and also serves DataDirFaultTests.
 */
#nullable disable
using System.Diagnostics;
using Tests.Shared;

namespace Game.Tests.Runner;

/// <summary>Faults found by probing the game from the command line: each case once ended in a crash or a hang.</summary>
[Collection(ChildProcessRuns.Faults)]
public class ProbedFaultTests
{
    /// <summary>
    /// Works like GameProcess.RunWith but lays env over the inherited environment. Its entries are
    /// applied after XDG_DATA_HOME, so a caller may replace that too.
    /// </summary>
    internal static (int code, string stdout, string stderr) RunEnv(Dictionary<string, string> env, params string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "WreckingHour.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "wh-xdg-should-not-be-used");
        foreach (var (k, v) in env)
        {
            // A null removes the variable. Leaving it alone would let the child inherit the
            // tester's real display and open a window there.
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        // Both pipes are drained during the wait, since a full one would stop the game from
        // exiting.
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(GameProcess.RunLimitMs)) { p.Kill(true); throw new TimeoutException("the game did not exit: " + string.Join(' ', args)); }
        return (p.ExitCode, outTask.Result, errTask.Result);
    }

    /// <summary>
    /// Opening a FIFO for reading blocks until somebody writes to it, so a game that did not check
    /// the file type would hang until RunLimitMs.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Drops blank lines and those with a single character after the tag: "[error] x" goes,
    /// "[error] xy" stays.
    /// </summary>
    internal static string[] Lines(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !System.Text.RegularExpressions.Regex.IsMatch(l.Trim(), @"^\[error\] \S$")).ToArray();

    /// <summary>
    /// 5abc checks that trailing text is not ignored, and 1e400 is beyond the range of a double, so
    /// it parses to infinity instead of failing. Zero is refused as well: a run needs a positive
    /// length.
    /// </summary>
    [Theory]
    [InlineData("--seconds", "abc")]
    [InlineData("--seconds", "5abc")]
    [InlineData("--seconds", "")]
    [InlineData("--seconds", "1e400")]
    [InlineData("--seconds", "Infinity")]
    [InlineData("--seconds", "-Infinity")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "0")]
    [InlineData("--at", "abc")]
    [InlineData("--at", "1e400")]
    [InlineData("--script", "")]
    [InlineData("--remote-config", "")]
    [InlineData("--ads-config", "")]
    [InlineData("--meminfo", "")]
    [InlineData("--meminfo", "/no/such/meminfo")]
    [InlineData("--ads-config", "/no/such/ads.json")]
    public void A_bad_option_value_is_one_line_and_exit_code_2(string option, string value)
    {
        using var dir = new TempDir();
        var args = new List<string> { "--headless", "--data-dir", dir.File("data"), option, value };
        // The --at value gets a screenshot to go with it, so that the refusal comes from the value
        // and not from a missing partner.
        if (option == "--at") args.AddRange(new[] { "--screenshot", dir.File("x.png") });
        var r = GameProcess.Run(args.ToArray());
        Assert.True(r.code == 2, $"exit {r.code}: {r.stderr}");
        Assert.Single(r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: ", r.stderr);
        // The runtime starts its report of an uncaught exception with this word.
        Assert.DoesNotContain("Unhandled", r.stderr);
    }

    [Theory]
    [InlineData("--script", "fifo", "is not a regular file")]
    [InlineData("--remote-config", "fifo", "is not a regular file")]
    [InlineData("--ads-config", "fifo", "is not a regular file")]
    [InlineData("--meminfo", "fifo", "is not a regular file")]
    [InlineData("--script", "dir", "is a directory")]
    [InlineData("--remote-config", "dir", "is a directory")]
    [InlineData("--ads-config", "dir", "is a directory")]
    [InlineData("--meminfo", "dir", "is a directory")]
    public void A_file_option_naming_something_that_is_not_a_readable_file_is_one_line_and_exit_code_2(string option, string kind, string says)
    {
        using var dir = new TempDir();
        var target = dir.File("target");
        if (kind == "fifo") MakeFifo(target); else Directory.CreateDirectory(target);
        // The one-second limit ends the run soon if the target were wrongly accepted, so the test
        // fails on the exit code.
        var r = GameProcess.Run("--headless", "--data-dir", dir.File("data"), "--seconds", "1", option, target);
        Assert.True(r.code == 2, $"exit {r.code}: {r.stderr}");
        var lines = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(says, lines[0]);
    }

    [Theory]
    [InlineData("fifo", "is not a regular file")]
    [InlineData("dir", "is a directory, not a file")]
    public void A_remote_config_in_the_data_dir_that_is_not_a_file_is_one_line_and_the_defaults(string kind, string says)
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        var server = Path.Combine(data, "remote-config.json");
        if (kind == "fifo") MakeFifo(server); else Directory.CreateDirectory(server);
        // Both switches stay on when the server cannot be reached.
        var script = dir.Write("s.txt", "wait 5\nexpect field FirebaseManager.admobAds True\nexpect field FirebaseManager.mainMenuAds True");
        var r = GameProcess.Run("--headless", "--data-dir", data, "--script", script);
        Assert.True(r.code == 0, r.stdout + r.stderr);
        // Only lines naming the file are counted; other errors do not matter here.
        var errors = Lines(r.stderr).Where(l => l.Contains("remote-config.json")).ToArray();
        Assert.Single(errors);
        Assert.Contains(says, errors[0]);
        // The path does exist, so the message must not call it missing, nor may the game try to
        // create a default there.
        Assert.DoesNotContain("does not exist", errors[0]);
        Assert.DoesNotContain("Could not create", r.stderr);
    }

    [Theory]
    [InlineData(":12345", null)]
    [InlineData(null, "wayland-bogus-12345")]
    [InlineData(":12345", "wayland-bogus-12345")]
    public void A_windowed_run_on_an_unreachable_display_is_one_line_and_exit_code_2(string display, string wayland)
    {
        using var dir = new TempDir();
        // Without --headless the game must open a window. Each null takes one variable away, so
        // the cases cover X alone, Wayland alone and both.
        var r = RunEnv(new() { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland }, "--data-dir", dir.File("data"), "--seconds", "2");
        Assert.True(r.code == 2, $"exit {r.code}: {r.stderr}");
        Assert.Equal(new[] { "No display found: run with --headless" }, Lines(r.stderr));
    }

    [Fact]
    public void A_windowed_run_whose_X_authority_is_refused_is_one_line_and_exit_code_2()
    {
        using var dir = new TempDir();
        // A server of the test's own that wants a cookie the game does not have.
        var auth = dir.File("xauth");
        using (var xa = Process.Start(new ProcessStartInfo("xauth", $"-f {auth} add :0 . 0123456789abcdef0123456789abcdef") { UseShellExecute = false })!) xa.WaitForExit();
        Assert.True(VirtualDisplay.Available, VirtualDisplay.Missing);
        using var x = VirtualDisplay.Start(640, 480, auth);
        // The display name is real and its server is running, so only the missing cookie file can
        // cause the refusal. Wayland is removed so that it cannot serve as a way out.
        var r = RunEnv(new() { ["DISPLAY"] = x.Name, ["XAUTHORITY"] = dir.File("no-cookies"), ["WAYLAND_DISPLAY"] = null },
            "--data-dir", dir.File("data"), "--seconds", "2");
        Assert.True(r.code == 2, $"exit {r.code}: {r.stderr}");
        Assert.Equal(new[] { "No display found: run with --headless" }, Lines(r.stderr));
    }
}
