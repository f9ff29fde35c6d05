#nullable disable
using Game.Tests.Runner;

namespace Game.Tests.Proof;

/// <summary>The built game, started as a new player starts it, played by the bot from the splash to a win in city level 1.</summary>
[Collection(ChildProcessRuns.BotFirstRuns)]
public class BotFirstRunTests
{
    static string ScriptPath(string name)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "tests", "Game.Tests", "Proof", name);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException($"scenario script {name} not found above {AppContext.BaseDirectory}");
    }

    [Fact]
    public void From_a_fresh_data_directory_the_bot_goes_through_the_menus_and_wins_city_level_one_with_only_the_expected_error_lines()
    {
        using var dir = new TempDir();
        var r = GameProcess.Run("--headless", "--bot", "--data-dir", dir.File("data"), "--script", ScriptPath("bot_first_level.scn"));
        Assert.True(r.code == 0, r.stdout + r.stderr);
        Assert.Matches(@"(?m)^bot: city level 1 won, countdown left \d+\.\d s, score \d+ of 6000", r.stdout);
        // No error on the terminal: the start-up trace and the city progress line are in the log file only.
        Assert.DoesNotContain("[error]", r.stderr);
        Game.Tests.Scenarios.TraceLines.AssertInLogFile(dir.File("data"));
    }

    [Fact]
    public void After_one_level_bot_again_has_the_bot_play_the_next_level_of_the_same_run()
    {
        using var dir = new TempDir();
        var r = GameProcess.Run("--headless", "--bot", "--data-dir", dir.File("data"), "--script", ScriptPath("bot_two_levels.scn"));
        Assert.True(r.code == 0, r.stdout + r.stderr);
        var results = System.Text.RegularExpressions.Regex.Matches(r.stdout, @"(?m)^bot: city level (\d+) won").Select(m => m.Groups[1].Value);
        Assert.Equal(new[] { "1", "2" }, results);
    }
}
