/*
 * Runs the game as a child process, windowed and headless, with a script that closes a full-screen
 * ad by Escape, and judges it by exit code and PASS line.
 */
#nullable disable
using System.Runtime.CompilerServices;
using Game.Tests.Runner;

namespace Game.Tests.Ads;

/// <summary>
/// Shares a collection with other windowed runs, because xUnit does not run tests of one collection
/// in parallel.
/// </summary>
[Collection(ChildProcessRuns.Windowed)]
public class EscapeClosesAdTests
{
    static string Script(string name, [CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, name);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_closes_a_full_screen_ad_in_a_window_and_headless_alike(bool headless)
    {
        using var dir = new TempDir();
        var args = new List<string> { "--data-dir", dir.File("data"), "--script", Script("escape_closes_ad.scn") };
        if (headless) args.Insert(0, "--headless");
        var r = headless ? GameProcess.Run(args.ToArray()) : GameProcess.RunWindowed(args.ToArray());
        Assert.True(r.code == 0, r.stdout + r.stderr);
        Assert.Contains("PASS escape_closes_ad.scn", r.stdout);
    }
}
