/*
 * Runs the game as a child process with a broken ads file and checks that it logs one error and
 * plays on with default settings. The script waits for the SDK and shows a banner, and a second
 * process then reads the statistics the first one left in the data directory.
 */
using Game.Tests.Runner;

namespace Game.Tests.Ads;

/// <summary>
/// Tests in the same xUnit collection do not run at the same time as each other.
/// </summary>
[Collection(ChildProcessRuns.Headless)]
public class AdsProcessTests
{
    [Fact]
    public void A_malformed_ads_file_costs_one_error_line_and_the_game_runs_on_with_the_defaults()
    {
        using var dir = new TempDir();
        // The bare word maybe is not valid JSON, so parsing fails.
        var bad = dir.Write("ads.json", "{ \"formats\": { \"interstitial\": { \"fill\": maybe } } }");
        var script = dir.Write("s.scn", "until 6 field AdsManager.isAdmobInitialized true\nwait 1.2\ncall AdsManager.ShowBottomAdaptiveBanner\nexpect banner BottomAdaptiveBanner shown\n");
        var r = GameProcess.Run("--headless", "--data-dir", dir.File("data"), "--ads-config", bad,
            "--meminfo", AdsRig.Fixture("mem-4gb.meminfo"), "--script", script);
        Assert.True(r.code == 0, r.stdout + r.stderr);
        // Drops the manager's one-character trace lines, which are also written as errors, so that
        // only the complaint about the file remains.
        var errors = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Trim())
            .Where(l => !System.Text.RegularExpressions.Regex.IsMatch(l, @"^\[error\] \S$")).ToList();
        Assert.Single(errors);
        Assert.Contains("ads.json", errors[0]);
        Assert.Contains("Interstitial ad loaded with response : ", r.stdout);

        var report = GameProcess.Run("report", "ads", "--data-dir", dir.File("data"));
        Assert.True(report.code == 0, report.stdout + report.stderr);
        var banner = report.stdout.Split('\n').Single(l => l.TrimStart().StartsWith("banner "));
        // Field 0 is the word banner, so field 1 is the first figure after it and must count the
        // one banner shown.
        Assert.Equal("1", banner.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
    }
}
