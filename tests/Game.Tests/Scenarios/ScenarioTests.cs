#nullable disable
using Game.Tests.Runner;
using Platform.Core;
using WreckingHour.Scenes;

namespace Game.Tests.Scenarios;

/// <summary>The menu path's scenario scripts, run in-process on a fresh engine each.</summary>
public class ScenarioTests
{
    /// <summary>The scripts are read from the source tree, found upwards from the test's output folder.</summary>
    public static string ScriptPath(string name)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "tests", "Game.Tests", "Scenarios", name);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException($"scenario script {name} not found above {AppContext.BaseDirectory}");
    }

    static ScenarioResult Run(string script, string dataDir)
    {
        using var e = new Engine(new EngineOptions { Headless = true, DataDir = dataDir });
        BuildList.Register(e);
        WreckingHour.Program.Install(e);
        var r = Scenario.RunFile(e, ScriptPath(script));
        if (!r.Passed)
            foreach (var l in Log.Since(0).TakeLast(40)) Console.WriteLine($"{l.Level} {l.Message}");
        return r;
    }

    [Theory]
    [InlineData("fresh_install.scn")]
    [InlineData("modern_mode.scn")]
    [InlineData("mouse_path.scn")]
    [InlineData("city_level_one.scn")]
    [InlineData("level_rewards.scn")]
    [InlineData("kit_play.scn")]
    [InlineData("level_hud_settings.scn")]
    [InlineData("menu_escape.scn")]
    public void Script_holds(string script)
    {
        var dir = Directory.CreateTempSubdirectory("wh-shell-").FullName;
        try
        {
            var r = Run(script, dir);
            Assert.True(r.Passed, r.ToString());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_built_game_walks_a_fresh_install_to_a_city_level_with_only_the_expected_error_lines()
    {
        using var dir = new TempDir();
        var r = GameProcess.Run("--headless", "--data-dir", dir.File("data"), "--script", ScriptPath("fresh_install.scn"));
        Assert.True(r.code == 0, r.stdout + r.stderr);
        // Nothing went wrong, so the terminal shows no error: the ads manager's one-character start-up trace
        // and the city progress line are traces, written to the log file at error level only.
        Assert.DoesNotContain("[error]", r.stderr);
        TraceLines.AssertInLogFile(dir.File("data"));
    }

    [Fact]
    public void Sound_and_music_settings_survive_a_restart_and_sound_rules_the_next_start()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var first = GameProcess.Run("--headless", "--data-dir", data, "--script", ScriptPath("sound_settings_run1.scn"));
        Assert.True(first.code == 0, first.stdout + first.stderr);
        var second = GameProcess.Run("--headless", "--data-dir", data, "--script", ScriptPath("sound_settings_run2.scn"));
        Assert.True(second.code == 0, second.stdout + second.stderr);
    }
}
