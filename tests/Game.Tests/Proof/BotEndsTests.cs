#nullable disable
using Game.Tests.Runner;
using Platform.Core;

namespace Game.Tests.Proof;

/// <summary>A headless bot run always ends with its line, whatever progress it starts from, and leaves the unlock behind.</summary>
[Collection(ChildProcessRuns.BotEnds)]
public class BotEndsTests
{
    static void SavedState(string dataDir, string mode, int progress)
    {
        // Written straight into the store, with no engine of this process: the runs are the game's own.
        Directory.CreateDirectory(dataDir);
        using var store = SqlitePrefsStore.InDataDir(dataDir);
        store.SetString("modeName", mode);
        store.SetInt("OldModeLevelsCompleted", mode == "cityMode" ? progress : 1);
        store.SetInt("ModrenModeLevelsCompleted", mode == "modernMode" ? progress : 1);
    }

    [Theory]
    [InlineData("cityMode", 21, "city level 20")]          // reached by winning the menu's last city level
    [InlineData("cityMode", 2147483647, "city level 20")]
    [InlineData("cityMode", -5, "city level 1")]
    [InlineData("modernMode", 31, "modern level 30")]
    public void From_progress_past_the_last_level_or_below_the_first_the_bot_plays_a_level_and_ends(string mode, int progress, string plays)
    {
        using var dir = new TempDir();
        SavedState(dir.File("data"), mode, progress);
        var r = GameProcess.Run("--headless", "--bot", "--data-dir", dir.File("data"), "--seconds", "900");
        Assert.True(r.code == 0, r.stdout + r.stderr);
        Assert.Matches($@"(?m)^bot: {plays} (won|lost), ", r.stdout);
    }

}

/// <summary>Headless bot runs one after another on one data directory go on from where the last stopped.</summary>
[Collection(ChildProcessRuns.BotWalksUp)]
public class BotWalksUpTests
{
    [Fact]
    public void Consecutive_headless_bot_runs_on_one_data_directory_walk_up_the_levels_and_the_report_shows_the_wins()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        for (int level = 1; level <= 2; level++)
        {
            var r = GameProcess.Run("--headless", "--bot", "--data-dir", data, "--seconds", "900");
            Assert.True(r.code == 0, r.stdout + r.stderr);
            Assert.Matches($@"(?m)^bot: city level {level} won, ", r.stdout);
        }
        var report = GameProcess.Run("report", "analytics", "--data-dir", data);
        Assert.True(report.code == 0, report.stdout + report.stderr);
        Assert.Matches(@"(?m)^\s+1\s+1\s+1\s+0\s+100%$", report.stdout);
        Assert.Matches(@"(?m)^\s+2\s+1\s+1\s+0\s+100%$", report.stdout);
    }
}
