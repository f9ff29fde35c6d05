#nullable disable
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
        Installers.RunAll(e);
        var r = Scenario.RunFile(e, ScriptPath(script));
        if (!r.Passed)
            foreach (var l in Log.Since(0).TakeLast(40)) Console.WriteLine($"{l.Level} {l.Message}");
        return r;
    }

    [Theory]
    [InlineData("fresh_install.scn")]
    [InlineData("modern_mode.scn")]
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
}
