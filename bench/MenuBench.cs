using System.Diagnostics;
using Platform.Core;
using Platform.Rendering;
using WreckingHour.Scenes;
using WreckingHour.Shell;

namespace Bench;

/// <summary>
/// The game's menu screens in a 1280x720 window, uncapped: frames per second of each, beside the 3D
/// screens behind them. The flat panels must not cost more than the city. Run under Xvfb.
/// </summary>
public static class MenuBench
{
    static readonly (string name, string scene, string panel)[] Screens =
    {
        ("splash (3D city)", "Splash", null),
        ("main menu (3D city)", "MainManu", null),
        ("settings", "MainManu", "settings"),
        ("quit dialog", "MainManu", "quit"),
        ("mode choice", "MainManu", "play"),
        ("city level list", "MainManu", "cityMode"),
        ("modern level list", "MainManu", "modernMode"),
        ("loading (--start loading)", "Splash", "loading-start"),
        ("level stand-in", "GamePlay", null),
    };

    [BenchCase("render-menus", "every menu screen at 1280x720, uncapped: fps of each (goal >= 60 under Xvfb)")]
    public static void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 180;
        var dir = Directory.CreateTempSubdirectory("wh-bench-menus-").FullName;
        Console.WriteLine($"menu screens, {frames} frames each after a warm-up (1280x720, uncapped):");
        foreach (var (name, scene, panel) in Screens)
        {
            var o = new EngineOptions { Headless = false, DataDir = dir, StartScreen = panel == "loading-start" ? "loading" : "splash" };
            o.Extra["uncapped"] = "1";
            using var engine = new Engine(o);
            engine.Prefs.SetInt("OldModeLevelsCompleted", 7);
            engine.Prefs.SetInt("ModrenModeLevelsCompleted", 12);
            Installers.RunAll(engine);
            if (engine.StartupFailure != null) { Console.Error.WriteLine(engine.StartupFailure + " (run under xvfb-run)"); return; }
            BuildList.Register(engine);
            engine.Boot(scene);
            for (int i = 0; i < 5; i++) engine.Tick();
            if (panel != null && panel != "loading-start") Mainmainu.instance.activePanel(panel);
            // The mode choice and the level lists come after the loading look PLAY shows; let it pass.
            for (int i = 0; i < (panel == "play" ? 260 : 60); i++) engine.Tick();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) engine.Tick();
            double ms = sw.Elapsed.TotalMilliseconds / frames;
            Console.WriteLine($"  {name,-28} {ms,6:0.00} ms  {1000 / ms,6:0.0} fps  {(1000 / ms >= 60 ? "met" : "NOT met")}");
        }
        try { Directory.Delete(dir, true); } catch { }
    }
}
