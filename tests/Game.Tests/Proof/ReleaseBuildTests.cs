#nullable disable
using System.Diagnostics;
using Game.Tests.Runner;

namespace Game.Tests.Proof;

/// <summary>
/// The build a player downloads: <c>tools/release</c> makes the self-contained, trimmed Linux folder (once
/// per test run, into a temporary folder), and that folder's own executable, with no SDK in sight, plays
/// the new player's first run from a fresh data directory. A trimmed-away piece of the framework that the
/// game reaches by reflection shows up here, not on a player's machine.
/// </summary>
[Collection(ChildProcessRuns.Release)]
public class ReleaseBuildTests
{
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "WreckingHour.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    static (int code, string output) Run(string file, string workDir, IDictionary<string, string> env, int timeoutMs, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workDir };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The test host's own MSBuild settings must not reach a nested build.
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || k == "VSTEST_HOST_DEBUG").ToList())
            psi.Environment.Remove(key);
        // Build nodes of its own that end with it: a reused node may belong to another build on the machine
        // (another suite's, run at the same time) and be ended with that one's process tree mid-build
        // ("Child node exited prematurely").
        psi.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); return (-1, $"timed out after {timeoutMs / 1000} s\n{outTask.Result}{errTask.Result}"); }
        return (p.ExitCode, outTask.Result + errTask.Result);
    }

    [Fact]
    public void The_released_linux_folder_runs_headless_from_a_fresh_data_directory_through_the_first_level_with_its_icon_and_desktop_entry()
    {
        using var dir = new TempDir();
        var root = RepoRoot();
        var noEnv = new Dictionary<string, string>();
        var (code, output) = Run("bash", root, noEnv, 15 * 60_000, Path.Combine(root, "tools", "release"), "--rid", "linux-x64", dir.File("dist"));
        Assert.True(code == 0, $"tools/release exited {code}:\n{output}");
        var folder = dir.File(Path.Combine("dist", "wrecking-hour-linux-x64"));
        var exe = Path.Combine(folder, "WreckingHour");
        Assert.True(File.Exists(exe), output);
        Assert.True(File.Exists(Path.Combine(dir.File("dist"), "wrecking-hour-linux-x64.tar.gz")));
        // Self-contained: the runtime is in the folder.
        Assert.True(File.Exists(Path.Combine(folder, "libcoreclr.so")), "no runtime in the folder");

        var png = File.ReadAllBytes(Path.Combine(folder, "wrecking-hour.png"));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png.Take(4));
        var desktop = File.ReadAllText(Path.Combine(folder, "wrecking-hour.desktop"));
        Assert.Contains("[Desktop Entry]", desktop);
        Assert.Contains("Exec=WreckingHour", desktop);
        Assert.Contains("Icon=wrecking-hour", desktop);

        // Started the way a player starts it: its own executable, no dotnet on the way, nothing of the SDK's.
        var script = Path.Combine(root, "tests", "Game.Tests", "Proof", "bot_first_level.scn");
        var env = new Dictionary<string, string>
        {
            ["XDG_DATA_HOME"] = dir.File("xdg"),
            ["DOTNET_ROOT"] = dir.File("no-dotnet-here"),
            ["PATH"] = "/usr/bin:/bin",
        };
        var game = Run(exe, dir.Path, env, 180_000, "--headless", "--bot", "--data-dir", dir.File("data"), "--script", script);
        Assert.True(game.code == 0, $"the released game exited {game.code}:\n{game.output}");
        Assert.Matches(@"(?m)^bot: city level 1 won", game.output);
        Assert.Contains("PASS bot_first_level.scn", game.output);
        Assert.True(File.Exists(dir.File(Path.Combine("data", "saved-state.db"))));
    }
}
