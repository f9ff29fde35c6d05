using System.Diagnostics;
using Platform.Core;
using Platform.Rendering;
using WreckingHour.Scenes;
using WreckingHour.Shell;

namespace Bench;

/// <summary>
/// The game's menu screens in one window (1280x720 unless <c>--size</c> says otherwise), uncapped: the
/// median and 99th-percentile frame time of each, beside the 3D screens behind them. The flat panels must
/// not cost more than the city, and a dialog over the world held still costs no more than that picture
/// laid down plus the dialog's widgets. Run under Xvfb.
/// </summary>
public static class MenuBench
{
    static readonly (string name, string scene, string panel)[] Screens =
    {
        ("splash (3D city)", "Splash", null),
        ("main menu (3D city)", "MainManu", null),
        ("settings", "MainManu", "settings"),
        ("settings, world live", "MainManu", "settings live"),
        ("quit dialog", "MainManu", "quit"),
        ("quit dialog, world live", "MainManu", "quit live"),
        ("mode choice", "MainManu", "play"),
        ("city level list", "MainManu", "cityMode"),
        ("modern level list", "MainManu", "modernMode"),
        ("loading (--start loading)", "Splash", "loading-start"),
        ("level stand-in", "GamePlay", null),
        ("level pause menu", "GamePlay", "pause"),
        ("level pause, world live", "GamePlay", "pause live"),
    };

    [BenchCase("render-menus", "every menu screen, uncapped [FRAMES] [ROUNDS] [--size WxH]: median and p99 frame time of each (goal >= 60 fps under Xvfb)")]
    public static void Run(string[] args)
    {
        var (width, height) = DrawSize.Take(ref args);
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 180;
        var dir = Directory.CreateTempSubdirectory("wh-bench-menus-").FullName;
        Console.WriteLine($"menu screens, {frames} frames each after a warm-up, the round with the best median kept ({width}x{height}, uncapped; load average {Machine.LoadAverage()}):");
        // One engine and one window for every screen, as in a run of the game.
        // Offline: no ad loads, so no interstitial lands on top of a screen in one round and not in another.
        var o = new EngineOptions { Headless = false, DataDir = dir, Offline = true };
        o.For<WindowOptions>().Uncapped = true;
        o.For<WindowOptions>().Width = width;
        o.For<WindowOptions>().Height = height;
        using var engine = new Engine(o);
        WreckingHour.Program.Install(engine);
        if (engine.StartupFailure != null) { Console.Error.WriteLine(engine.StartupFailure + " (run under xvfb-run)"); return; }
        engine.Prefs.SetInt("OldModeLevelsCompleted", 7);
        engine.Prefs.SetInt("ModrenModeLevelsCompleted", 12);
        BuildList.Register(engine);
        engine.Boot("Splash");
        // Rounds over all the screens, keeping each screen's best: on a shared machine the other load only
        // ever slows a round down, so the best round is the nearest to what the screen itself costs.
        int rounds = args.Length > 1 && int.TryParse(args[1], out var rn) ? rn : 3;
        if (Environment.GetEnvironmentVariable("WH_SHADOW_LAYERS") is { } sl && int.TryParse(sl, out var layers)) Platform.Rendering.Ui.UiPainter.ShadowLayers = layers;
        var best = new FrameTimes[Screens.Length];
        var passes = new int[Screens.Length];
        var pictureBest = new FrameTimes[Screens.Length];
        double emptyBest = double.MaxValue;
        for (int round = 0; round < rounds; round++)
        {
            for (int k = 0; k < Screens.Length; k++)
            {
                var (name, scene, panel) = Screens[k];
                engine.Options.StartScreen = panel == "loading-start" ? "loading" : "splash";
                SceneManager.LoadScene(scene);
                for (int i = 0; i < 5; i++) engine.Tick();
                // "live": the world behind a dialog's dimmer drawn every frame, as before it was held still (a
                // comparison only: the game itself always holds it).
                bool live = panel?.EndsWith(" live") == true;
                Window.HoldWorldBehindDimmers = !live;
                var shown = live ? panel[..^5] : panel;
                if (shown == "pause") WreckingHour.Level.GameManager.instance.Puse();
                else if (shown != null && shown != "loading-start") Mainmainu.instance.activePanel(shown);
                // The mode choice comes after the loading look PLAY shows; let it pass.
                for (int i = 0; i < (panel == "play" ? 260 : 30); i++) engine.Tick();
                var times = new FrameTimes();
                int passesBefore = Window.WorldPasses;
                for (int i = 0; i < frames; i++) times.Time(engine.Tick);
                if (best[k] == null || times.Median < best[k].Median) { best[k] = times; passes[k] = Window.WorldPasses - passesBefore; }
                if (!live && Platform.Rendering.Ui.UiPainter.DimmerIndex() >= 0)
                {
                    var pic = PictureAndWidgets(frames);
                    if (pictureBest[k] == null || pic.Median < pictureBest[k].Median) pictureBest[k] = pic;
                }
                Window.HoldWorldBehindDimmers = true;
                Time.TimeScale = 1f; // the pause menu stops the clock; the next screen's scene needs it running
                if (Environment.GetEnvironmentVariable("WH_BENCH_PROBE") == "1") Probe(frames);
            }
            var empty = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) { Raylib_cs.Raylib.BeginDrawing(); Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255)); Raylib_cs.Raylib.EndDrawing(); }
            emptyBest = Math.Min(emptyBest, empty.Elapsed.TotalMilliseconds / frames);
        }
        Console.WriteLine($"  {"empty frame (clear and swap)",-28} {emptyBest,6:0.00} ms  {1000 / emptyBest,6:0.0} fps");
        Console.WriteLine($"  {"screen",-28} {"median",9} {"fps",6} {"p99",9}  60 fps  3D passes");
        int under = 0, seen = 0;
        for (int k = 0; k < Screens.Length; k++)
        {
            var t = best[k];
            bool met = t.Median <= 1000.0 / 60;
            // The game holds the world behind every dialog's dimmer: a "world live" row is what that saves,
            // a screen no player ever gets, so it counts for no goal.
            bool live = Screens[k].panel?.EndsWith(" live") == true;
            if (!live) { seen++; if (!met) under++; }
            var verdict = live ? "(never shown)" : met ? "met" : "NOT met";
            Console.WriteLine($"  {Screens[k].name,-28} {t.Median,6:0.00} ms {1000 / t.Median,6:0.0} {t.P99,6:0.00} ms  {verdict,-7} {passes[k],4}");
            if (pictureBest[k] is { } pic)
                Console.WriteLine($"  {"  (held picture + widgets)",-28} {pic.Median,6:0.00} ms {1000 / pic.Median,6:0.0} {pic.P99,6:0.00} ms  screen / that: {t.Median / pic.Median:0.00} (goal <= 1, within the noise)");
        }
        Console.WriteLine($"screens under 60 fps: {under} of the {seen} a player sees");
        Console.WriteLine("  (a \"world live\" row draws the 3D world behind the dialog every frame, for comparison only: the game never");
        Console.WriteLine("   does, it holds the world still in one picture behind every dialog's dimmer, the main menu's settings and quit included)");
        try { Directory.Delete(dir, true); } catch { }
    }

    /// <summary>
    /// What a held screen may cost at most: a window-sized picture copied in and the dialog's widgets
    /// (those above its dimmer) on top, with no engine frame around them.
    /// </summary>
    static FrameTimes PictureAndWidgets(int frames)
    {
        int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        var target = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        var times = new FrameTimes();
        for (int i = 0; i < frames; i++)
            times.Time(() =>
            {
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                Raylib_cs.Rlgl.DisableColorBlend();
                Raylib_cs.Raylib.DrawTextureRec(target.Texture, new Raylib_cs.Rectangle(0, 0, w, -h), System.Numerics.Vector2.Zero, new Raylib_cs.Color(255, 255, 255, 255));
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                Raylib_cs.Rlgl.EnableColorBlend();
                Platform.Rendering.Ui.UiLayout.Run(w, h);
                Platform.Rendering.Ui.UiPainter.DrawWidgets(Platform.Rendering.Ui.UiPainter.DimmerIndex() + 1);
                Platform.Rendering.Ui.UiPainter.DrawLabels();
                Raylib_cs.Raylib.EndDrawing();
            });
        Raylib_cs.Raylib.UnloadRenderTexture(target);
        return times;
    }

    // Where a menu frame goes: layout alone, and the widgets painted and swapped without the world.
    static void Probe(int frames)
    {
        int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Platform.Rendering.Ui.UiLayout.Run(w, h);
        double layout = sw.Elapsed.TotalMilliseconds / frames;
        sw.Restart();
        for (int i = 0; i < frames; i++)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            Platform.Rendering.Ui.UiLayout.Run(w, h);
            Platform.Rendering.Ui.UiPainter.DrawWidgets();
            Raylib_cs.Raylib.EndDrawing();
        }
        double ui = sw.Elapsed.TotalMilliseconds / frames;
        sw.Restart();
        for (int i = 0; i < frames; i++)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            Raylib_cs.Raylib.EndDrawing();
        }
        double empty = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"      probe: layout {layout:0.00} ms; widgets painted and swapped {ui:0.00} ms; empty frame {empty:0.00} ms; {Platform.Rendering.Ui.UiLayout.Visible.Count} widgets, cover at {Platform.Rendering.Ui.UiPainter.CoverIndex()}");
    }
}
