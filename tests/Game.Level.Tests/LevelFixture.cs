#nullable disable
using Platform.Core;
using WreckingHour.Scenes;

namespace Game.Level.Tests;

/// <summary>A fresh engine booted straight into a level scene, optionally behind the first scene's managers.</summary>
internal static class LevelFixture
{
    /// <param name="prefs">Saved integers written before the level is built.</param>
    /// <param name="services">Start from the first scene, so the ads and analytics managers live in the level.</param>
    public static Engine Boot(string scene, (string key, int value)[] prefs = null, bool services = false)
    {
        var e = new Engine(new EngineOptions { Headless = true });
        BuildList.Register(e);
        if (services) WreckingHour.Program.Install(e);
        else Platform.Rendering.Ui.WidgetScenarioCommands.Register(); // a bare level still takes clicks from a script
        e.Prefs.SetInt("Sound", 1);
        foreach (var (k, v) in prefs ?? Array.Empty<(string, int)>()) e.Prefs.SetInt(k, v);
        if (services)
        {
            e.Boot();
            e.Tick(); // the managers store themselves on their first frame
            SceneManager.LoadScene(scene);
            e.Tick();
        }
        else e.Boot(scene);
        return e;
    }

    public static Engine City(int level, params (string key, int value)[] prefs) =>
        Boot("GamePlay", prefs.Append(("cityLevelNo", level)).ToArray());

    public static Engine Modern(int level, params (string key, int value)[] prefs) =>
        Boot("ModrenCity", prefs.Append(("modernLevelNo", level)).ToArray());

    public static void Frames(this Engine e, int n)
    {
        for (int i = 0; i < n; i++) e.Tick();
    }

    /// <summary>Whole frames covering <paramref name="seconds"/> of real time, as a scenario's wait does.</summary>
    public static void Seconds(this Engine e, double seconds) => e.Frames((int)Math.Ceiling(seconds * 60 - 1e-9));

    /// <summary>Tick until <paramref name="done"/> holds; fails the test after <paramref name="maxSeconds"/>.</summary>
    public static void TickUntil(this Engine e, Func<bool> done, double maxSeconds = 20)
    {
        for (int i = 0; !done(); i++)
        {
            if (i > maxSeconds * 60) throw new Xunit.Sdk.XunitException($"still waiting after {maxSeconds} s");
            e.Tick();
        }
    }

    public static GameObject Obj(string name) =>
        GameObject.FindIncludingInactive(name) ?? throw new Xunit.Sdk.XunitException($"no object named '{name}'");

    public static bool Active(string name) => Obj(name).ActiveInHierarchy;

    /// <summary>Run script lines on the live engine; fails the test at the first line that does not hold.</summary>
    public static void Script(this Engine e, string text)
    {
        var r = Scenario.Run(e, text, boot: () => { });
        Assert.True(r.Passed, r.ToString());
    }

    public static int Count(string message, long since = 0) => Log.Since(since).Count(l => l.Message == message);
}
