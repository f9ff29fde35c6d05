/*
 * Checks the menu's geometry in two ways. Most tests boot a headless menu with some levels
 * unlocked, open a panel, and compare rectangles that RectOf takes from a fresh 1280x720 layout,
 * or check which arrows are active. The slider's colours cannot be told from rectangles, so the
 * last test runs the real game in a window, has a script save a screenshot, and samples its
 * pixels.
 */
#nullable disable
using System.Runtime.CompilerServices;
using Game.Tests.Runner;
using Platform.Core;
using Platform.Rendering.Ui;
using WreckingHour.Shell;
using static Game.Tests.Shell.ShellFixture;

namespace Game.Tests.Shell;

/// <summary>Layout faults seen in screenshots of the menus, checked on the laid-out rectangles (and pixels where only they tell).</summary>
public class MenuLayoutFaultTests
{
    /// <summary>
    /// Strict comparisons mean that rectangles which only share an edge do not overlap: spans 0 to
    /// 10 and 10 to 20 give false.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    /// <summary>
    /// Lays the screen out anew on each call, so the object must be active by then. An empty
    /// rectangle fails here, since it could otherwise pass an overlap check without meaning
    /// anything.
    /// </summary>
    static Rect RectOf(GameObject go)
    {
        UiLayout.Run(1280, 720); // the layout of what is on screen now, as a window would draw it
        var r = go.GetComponent<UiRect>().Computed;
        Assert.True(r.W > 0 && r.H > 0, $"{go.Name} was not laid out");
        return r;
    }

    static Engine Menu()
    {
        // With 12 modern levels completed, indices 0 to 11 are unlocked and index 12 is the first
        // locked tile, which the padlock test relies on.
        var e = Boot("MainManu", e => { e.Prefs.SetInt("OldModeLevelsCompleted", 3); e.Prefs.SetInt("ModrenModeLevelsCompleted", 12); });
        e.Frames(1);
        return e;
    }

    [Theory]
    [InlineData("play", "modePanel")]
    [InlineData("cityMode", "oldCityLevelPanel")]
    [InlineData("modernMode", "modernLevelPanel")]
    public void BACK_overlaps_nothing_else_that_can_be_pressed_on_its_panel(string open, string panel)
    {
        using var e = Menu();
        Mainmainu.instance.activePanel(open);
        // The "play" command shows the loading panel for three seconds before the mode panel, so
        // four seconds suit all three rows.
        e.Seconds(4);
        var p = Obj(panel);
        var back = p.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "back button");
        var others = p.GetComponentsInChildren<Button>().Where(b => b != back && b.GameObject.ActiveInHierarchy).ToList();
        // Without another active button the loop below would check nothing and still pass.
        Assert.NotEmpty(others);
        foreach (var b in others)
            Assert.False(Overlap(RectOf(back.GameObject), RectOf(b.GameObject)), $"BACK {RectOf(back.GameObject)} overlaps {b.GameObject.Name} {RectOf(b.GameObject)}");
    }

    [Fact]
    public void The_city_list_shows_an_arrow_only_where_it_leads_to_another_page()
    {
        using var e = Menu();
        var m = Mainmainu.instance;
        m.activePanel("cityMode");
        e.Frames(1);
        // With three pages, for example, page 0 shows only next, page 1 both arrows and page 2
        // only previous. The frame after each click lets the arrows catch up with the counter.
        for (int page = 0; page < m.oldModePanels.Length; page++)
        {
            Assert.Equal(page, m.citylevelPanelCounter);
            Assert.Equal(page > 0, Active("city previous"));
            Assert.Equal(page < m.oldModePanels.Length - 1, Active("city next"));
            if (page < m.oldModePanels.Length - 1) { Click("city next"); e.Frames(1); }
        }
        // and back again: every shown arrow moves the page
        for (int page = m.oldModePanels.Length - 1; page > 0; page--)
        {
            Click("city previous");
            e.Frames(1);
            Assert.Equal(page - 1, m.citylevelPanelCounter);
        }
        Assert.False(Active("city previous"));
    }

    [Fact]
    public void A_locked_tiles_padlock_sits_in_its_corner_clear_of_the_middle_of_its_number()
    {
        using var e = Menu();
        var m = Mainmainu.instance;
        m.activePanel("modernMode");
        e.Frames(1);
        var badge = m.modernLevels[12].GetComponent<LevelBadge>(); // level 13: locked, two digits
        Assert.False(m.modernLevels[12].Interactable);
        Assert.True(badge.number.ActiveInHierarchy && badge.padlock.ActiveInHierarchy);
        var n = RectOf(badge.number);
        var lockRect = RectOf(badge.padlock);
        // Only the number's centre must stay clear; the padlock may still touch the edges of the
        // number's rectangle.
        Assert.False(lockRect.Contains(n.Center), $"padlock {lockRect} covers the number's middle {n.Center}");
    }

    static string Script(string name, [CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, name);

    [Fact]
    public void The_loading_sliders_fill_shows_in_its_own_colour_on_the_track()
    {
        using var dir = new TempDir();
        var shot = dir.File("loading.png");
        var script = dir.Write("s.scn", $"wait 6.5\nscreenshot {shot}");
        var (code, stdout, stderr) = GameProcess.RunWindowed("--offline", "--start", "loading", "--data-dir", dir.File("data"), "--script", script);
        Assert.True(code == 0, stdout + stderr);
        var img = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            // The sample points below are window pixels and hold only at this width, where one
            // reference pixel is 640/960, or two thirds, of a window pixel. That puts the bar's
            // centre at 360 + 190 * 2/3, about 487.
            Assert.Equal(1280, img.Width);
            // The bar spans 960x40 reference pixels centred 190 below the middle: 640 window pixels from x 320, centred on y 487.
            // At 6.5 s it is a little over half full: a point a quarter of the way along is inside the fill.
            var fill = Raylib_cs.Raylib.GetImageColor(img, 320 + 160, 487);
            // The bar fills in 12 s, so at 6.5 s the fill reaches about 54%, or x 667. The sample
            // at x 480 lies inside it and the one at x 880, 87.5% along, lies on bare track.
            Assert.True(fill.R > 200 && fill.G > 130 && fill.B < 110, $"fill pixel is ({fill.R}, {fill.G}, {fill.B})");
            var track = Raylib_cs.Raylib.GetImageColor(img, 320 + 560, 487);
            Assert.True(track.R < 90 && track.G < 90, $"track pixel is ({track.R}, {track.G}, {track.B})");
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }
}
