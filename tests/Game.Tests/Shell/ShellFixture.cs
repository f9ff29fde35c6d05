#nullable disable
using Platform.Core;
using Platform.Rendering.Ui;
using WreckingHour.Scenes;

namespace Game.Tests.Shell;

/// <summary>A fresh engine with the game's scenes, booted into one of them, and a few look-ups.</summary>
internal static class ShellFixture
{
    public static Engine Boot(string scene, Action<Engine> beforeBoot = null, string start = "splash", bool installers = false)
    {
        var e = new Engine(new EngineOptions { Headless = true, StartScreen = start });
        BuildList.Register(e);
        if (installers) WreckingHour.Program.Install(e);
        beforeBoot?.Invoke(e);
        e.Boot(scene);
        return e;
    }

    public static void Frames(this Engine e, int n)
    {
        for (int i = 0; i < n; i++) e.Tick();
    }

    /// <summary>Advance whole frames covering <paramref name="seconds"/>, as a scenario's wait does.</summary>
    public static void Seconds(this Engine e, double seconds) => e.Frames((int)Math.Ceiling(seconds * 60 - 1e-9));

    public static GameObject Obj(string name) =>
        GameObject.FindIncludingInactive(name) ?? throw new Xunit.Sdk.XunitException($"no object named '{name}'");

    public static Button Btn(string name) =>
        Objects.FindObjectsOfType<Button>(includeInactive: true).FirstOrDefault(b => b.Answers(name))
        ?? throw new Xunit.Sdk.XunitException($"no button answering '{name}'");

    /// <summary>Press a button as a player would; fails the test if it cannot be pressed.</summary>
    public static void Click(string name)
    {
        var b = Objects.FindObjectsOfType<Button>().FirstOrDefault(x => x.Answers(name) && x.IsActiveAndEnabled)
            ?? throw new Xunit.Sdk.XunitException($"no active button answering '{name}'");
        Assert.True(b.Click(), $"button '{name}' is not interactable");
    }

    public static bool Active(string name) => Obj(name).ActiveInHierarchy;
}
