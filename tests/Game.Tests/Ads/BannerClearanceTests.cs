/*
 * Plays one game session through the menus and a city level, stopping at each screen that may show
 * a banner. At each stop Covered lays the same screen out at the listed window sizes and compares
 * the banners' rectangles with those of the clickable buttons. Faults gather in one list that is
 * asserted at the end, so a failing run names the clashes of all the screens visited.
 */
#nullable disable
using System.Numerics;
using Game.Tests.Runner;
using Platform.Core;
using Platform.Rendering.Ui;
using Platform.Services.Ads;
using WreckingHour.Scenes;

namespace Game.Tests.Ads;

/// <summary>
/// A click meant for a control must never land on an ad: at every window size from 800x600 to 1920x1080,
/// no banner on screen covers a button of the screen it shows with.
/// </summary>
public class BannerClearanceTests
{
    static readonly (int w, int h)[] Sizes =
    {
        (800, 600), (900, 600), (1024, 600), (1024, 768), (1152, 864), (1280, 720), (1280, 800), (1280, 1024),
        (1366, 768), (1440, 900), (1600, 900), (1680, 1050), (1920, 1080),
    };

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: a banner ending at
    /// y 50 and a button starting at y 50 give 50 &lt; 50, which is false.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    /// <summary>Every control covered by a banner on screen, at each size, as "size: banner over control" lines.</summary>
    static List<string> Covered(string screen)
    {
        var faults = new List<string>();
        // The set of showing banners is taken once, as resizing should not change it; their
        // rectangles are read again after each resize.
        var banners = AdsRuntime.Current.Banners.Where(b => b.IsShowing).ToList();
        foreach (var (w, h) in Sizes)
        {
            // The ads and the UI learn the window size separately. Both must have the new size,
            // and the layout must have run, before any rectangles are compared.
            AdScreen.PixelSize = () => new Vector2(w, h);
            Screen.SetSize(w, h);
            UiLayout.Run(w, h);
            foreach (var e in UiLayout.Visible)
            {
                // Only what a click could reach were the banner not there: not the buttons behind a dialog.
                var button = e.Go.GetComponent<Button>();
                if (button == null || !button.Interactable || !UiInput.Topmost(button, e.Rect)) continue;
                // Layout rectangles must be turned into window coordinates before they can be
                // compared with a banner's ScreenRect.
                var r = UiLayout.ToWindow(e.Rect);
                foreach (var b in banners)
                {
                    var (x, y, bw, bh) = b.ScreenRect;
                    if (Overlap(r, new Rect(x, y, bw, bh)))
                        faults.Add($"{screen} at {w}x{h}: a {bw:0}x{bh:0} banner at ({x:0},{y:0}) covers '{e.Go.Name}' {r}");
                }
            }
        }
        return faults;
    }

    static void Script(Engine e, string text)
    {
        // Start has already booted the engine, so the boot step is empty. Successive scripts
        // therefore carry on in the same session instead of starting over.
        var r = Scenario.Run(e, text, boot: () => { });
        Assert.True(r.Passed, r.ToString());
    }

    static Engine Start(string dir)
    {
        var e = new Engine(new EngineOptions { Headless = true, DataDir = dir });
        BuildList.Register(e);
        WreckingHour.Program.Install(e);
        e.Boot();
        return e;
    }

    [Fact]
    public void No_banner_covers_a_control_of_the_menus_or_a_city_level_at_any_window_size()
    {
        using var dir = new TempDir();
        using var e = Start(dir.File("data"));
        var faults = new List<string>();
        Script(e, """
            wait 10.1
            click LoadScene
            ad close
            wait 3.2
            expect banner BottomAdaptiveBanner shown
            """);
        faults.AddRange(Covered("main menu"));
        Script(e, "click activePanel:quit\nwait 1\nexpect banner TopLeftCubeBanner shown");
        faults.AddRange(Covered("quit dialog"));
        // Answering no leaves the quit dialog, so the next script can click the menu again.
        Script(e, "click activePanel:quitNo\nwait 1");
        Script(e, """
            click activePanel:play
            wait 3.1
            click activePanel:cityMode
            ad close
            wait 1
            """);
        faults.AddRange(Covered("city level list"));
        Script(e, """
            click loadOldCityLevel:1
            wait 6.1
            expect scene GamePlay
            expect banner BottomAdaptiveBanner shown
            """);
        faults.AddRange(Covered("start card"));
        Script(e, "click GameStart\nwait 1");
        faults.AddRange(Covered("level"));
        Script(e, "click Puse\nwait 1\nexpect banner TopLeftCubeBanner shown");
        faults.AddRange(Covered("pause menu"));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
