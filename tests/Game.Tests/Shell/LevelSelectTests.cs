/*
 * Boots the main menu with chosen saved progress, drives it through Mainmainu and its buttons, and
 * checks pages, locks and the scene that finally loads. Progress is a level number counted from 1,
 * while pages and the button arrays count from 0, so level n sits at index n - 1. Entering a mode
 * stores "modeName", and showPanels reads that to decide which of the two lists to turn. The last
 * two tests step the clock across the delay between pressing a level and loading its scene.
 */
#nullable disable
using Platform.Core;
using WreckingHour.Shell;
using static Game.Tests.Shell.ShellFixture;

namespace Game.Tests.Shell;

/// <summary>The level lists of the main menu: unlocks, pages, arrows and the hand-over to a level.</summary>
public class LevelSelectTests
{
    /// <summary>
    /// The values are stored in Boot's callback so that the menu finds them when it starts. A null
    /// argument leaves its key unset, which is different from storing 0.
    /// </summary>
    static Engine Menu(int? city = null, int? modern = null, string mode = null)
    {
        var e = Boot("MainManu", e =>
        {
            if (modern is int q) e.Prefs.SetInt("ModrenModeLevelsCompleted", q);
            if (city is int p) e.Prefs.SetInt("OldModeLevelsCompleted", p);
            if (mode != null) e.Prefs.SetString("modeName", mode);
        });
        e.Frames(1);
        return e;
    }

    /// <summary>
    /// Requires exactly one active page, so two overlapping pages or an empty list fail here before
    /// any index is compared.
    /// </summary>
    static int ShownPage(string field, int count)
    {
        var shown = Enumerable.Range(0, count).Where(i => Active($"{field}[{i}]")).ToArray();
        Assert.Single(shown);
        return shown[0];
    }

    /// <summary>
    /// The first page covers progress up to 5 and the later ones four levels each: 5 gives page 0,
    /// 6 to 9 page 1, 10 to 13 page 2, and 14 to 17 page 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(13, 2)]
    [InlineData(14, 3)]
    [InlineData(17, 3)]
    public void Entering_the_city_mode_opens_the_page_of_the_players_next_level(int progress, int page)
    {
        using var e = Menu(city: progress, modern: 1);
        var m = Mainmainu.instance;
        m.activePanel("cityMode");
        Assert.Equal(page, ShownPage("oldModePanels", m.oldModePanels.Length));
        Assert.Equal(page, m.citylevelPanelCounter);
        Assert.Equal("cityMode", Prefs.GetString("modeName"));
        Assert.True(Active("oldCityLevelPanel"));
        Assert.False(Active("modePanel"));
        // Progress 0 would give index -1, so the button check starts at 1.
        if (progress >= 1)
        {
            // The level to play next (the highest unlocked) sits on the page shown, and can be pressed.
            var next = m.oldCityLevels[progress - 1];
            Assert.True(next.IsActiveAndEnabled && next.Interactable);
        }
    }

    [Theory]
    [InlineData(18)]
    [InlineData(25)]
    public void City_progress_of_18_or_more_keeps_the_page_the_list_showed(int progress)
    {
        // The list starts on page 0 and is turned twice to page 2. Progress is raised while the
        // list is closed, and on return page 2 is still shown because no page is chosen for 18 or
        // more.
        using var e = Menu(city: 1, modern: 1);
        var m = Mainmainu.instance;
        m.activePanel("cityMode");
        m.showPanels("next");
        m.showPanels("next");
        m.activePanel("cityModeBack");
        Prefs.SetInt("OldModeLevelsCompleted", progress);
        m.activePanel("cityMode");
        Assert.Equal(2, ShownPage("oldModePanels", m.oldModePanels.Length));
        Assert.Equal(2, m.citylevelPanelCounter);
    }

    [Fact]
    public void City_pages_turn_within_their_bounds_only()
    {
        using var e = Menu(city: 1, modern: 1);
        var m = Mainmainu.instance;
        m.activePanel("cityMode");
        m.showPanels("previous");
        Assert.Equal(0, ShownPage("oldModePanels", m.oldModePanels.Length));
        // Presses past the last page change nothing, so the counter stops at Length - 1 and stays
        // in step with the page shown.
        for (int i = 0; i < 10; i++) m.showPanels("next");
        Assert.Equal(m.oldModePanels.Length - 1, ShownPage("oldModePanels", m.oldModePanels.Length));
        Assert.Equal(m.oldModePanels.Length - 1, m.citylevelPanelCounter);
        // Every city level is on exactly one page.
        var levelsOnPages = m.oldModePanels.SelectMany(p => p.GetComponentsInChildren<Platform.Rendering.Ui.Button>(true))
            .Where(b => b.OnClick.Labels.Any(l => l.StartsWith("loadOldCityLevel:"))).ToList();
        // Inactive children are included, since only one page is active at a time. Twenty buttons
        // that are also twenty distinct ones means no button was found under two pages.
        Assert.Equal(20, levelsOnPages.Count);
        Assert.Equal(20, levelsOnPages.Distinct().Count());
    }

    /// <summary>
    /// Pages hold ten levels, so the page is (progress - 1) / 10: 10 gives 0, 11 gives 1 and 21
    /// gives 2. Forward is hidden on the last page and Backward on the first.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true, false)]
    [InlineData(10, 0, true, false)]
    [InlineData(11, 1, true, true)]
    [InlineData(20, 1, true, true)]
    [InlineData(21, 2, false, true)]
    [InlineData(30, 2, false, true)]
    public void Entering_the_modern_mode_opens_the_progress_page_with_its_arrows(int progress, int page, bool forward, bool backward)
    {
        using var e = Menu(city: 1, modern: progress);
        var m = Mainmainu.instance;
        m.activePanel("modernMode");
        Assert.Equal(page, ShownPage("ModrenModePanels", 3));
        Assert.Equal(page, m.modernlevelPanelCounter);
        Assert.Equal(forward, Active("forward"));
        Assert.Equal(backward, Active("Backward"));
        Assert.True(m.modernLevels[progress - 1].IsActiveAndEnabled);
    }

    [Fact]
    public void Modern_arrows_follow_the_page_and_stop_at_the_ends()
    {
        using var e = Menu(city: 1, modern: 1);
        var m = Mainmainu.instance;
        m.activePanel("modernMode");
        Click("forward");
        Assert.Equal(1, ShownPage("ModrenModePanels", 3));
        Assert.True(Active("forward") && Active("Backward"));
        Click("forward");
        Assert.Equal(2, ShownPage("ModrenModePanels", 3));
        Assert.False(Active("forward"));
        m.showPanels("next"); // already on the last page
        Assert.Equal(2, m.modernlevelPanelCounter);
        Assert.False(Active("forward"));
        Click("Backward");
        Click("Backward");
        Assert.Equal(0, ShownPage("ModrenModePanels", 3));
        Assert.False(Active("Backward"));
        m.showPanels("previous");
        Assert.Equal(0, m.modernlevelPanelCounter);
        Assert.False(Active("Backward"));
    }

    [Fact]
    public void Page_buttons_turn_the_list_of_the_mode_last_entered()
    {
        // The stored mode starts as modern, so the test passes only if entering the city list
        // overwrites it and leaving that list does not put it back.
        using var e = Menu(city: 1, modern: 1, mode: "modernMode");
        var m = Mainmainu.instance;
        m.activePanel("cityMode");
        m.activePanel("cityModeBack");
        // "modeName" now says city: the modern list's counter is left alone.
        m.showPanels("next");
        Assert.Equal(1, m.citylevelPanelCounter);
        Assert.Equal(0, m.modernlevelPanelCounter);
        // An unknown direction is ignored and does not count as next or previous.
        m.showPanels("sideways");
        Assert.Equal(1, m.citylevelPanelCounter);
    }

    /// <summary>
    /// The last two columns are the expected numbers of open levels: progress is raised to at least
    /// 1 and capped by the list, so 25 opens 20 city levels and -5 opens one.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(3, 7, 3, 7)]
    [InlineData(20, 30, 20, 30)]
    [InlineData(25, 40, 20, 30)]
    [InlineData(0, 0, 1, 1)] // progress below the first level reads as 1: level 1 is always open
    [InlineData(-5, 2, 1, 2)]
    public void Unlocked_buttons_follow_progress_up_to_the_list_sizes(int city, int modern, int cityOpen, int modernOpen)
    {
        using var e = Menu(city: city, modern: modern);
        var m = Mainmainu.instance;
        Assert.Equal(20, m.oldCityLevels.Length);
        Assert.Equal(30, m.modernLevels.Length);
        for (int i = 0; i < 20; i++) Assert.Equal(i < cityOpen, m.oldCityLevels[i].Interactable);
        for (int i = 0; i < 30; i++) Assert.Equal(i < modernOpen, m.modernLevels[i].Interactable);
        var lines = Log.Since(0);
        // Both modes log the same text, and only the level tells them apart: Info for modern,
        // Error for city. The number is raised to 1 but not capped, so modern progress of 40 logs
        // 40 although 30 buttons open.
        Assert.Contains(lines, l => l.Level == LogLevel.Info && l.Message == "Completed Levels : " + Math.Max(1, modern));
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message == "Completed Levels : " + Math.Max(1, city));
    }

    [Fact]
    public void Locked_levels_show_a_padlock_beside_their_number_and_unlocked_ones_only_the_number()
    {
        using var e = Menu(city: 2, modern: 1);
        var m = Mainmainu.instance;
        m.activePanel("cityMode");
        m.activePanel("modernMode");
        e.Frames(1);
        // With city progress 2, indexes 0 and 1 are open and index 2 is the first locked one; with
        // modern progress 1, index 1 is already locked.
        foreach (var (button, open) in new[] { (m.oldCityLevels[0], true), (m.oldCityLevels[1], true), (m.oldCityLevels[2], false), (m.modernLevels[1], false) })
        {
            var badge = button.GetComponent<LevelBadge>();
            Assert.True(badge.number.ActiveSelf); // a locked tile still says which level it is
            Assert.Equal(!open, badge.padlock.ActiveSelf);
        }
    }

    [Fact]
    public void A_second_level_press_during_the_delay_overwrites_the_choice_without_restarting_it()
    {
        using var e = Menu(city: 3, modern: 3);
        var m = Mainmainu.instance;
        m.activePanel("cityMode");
        Click("loadOldCityLevel:1");
        Assert.True(Active("loadingPanel"));
        e.Seconds(2);
        // The second press replaces the scene name and sets the modern level, but the city level
        // number from the first press stays stored.
        m.loadModernLevel(3);
        Assert.Equal("ModrenCity", Prefs.GetString("sceneName"));
        Assert.Equal(1, Prefs.GetInt("cityLevelNo"));
        Assert.Equal(3, Prefs.GetInt("modernLevelNo"));
        // This brings the time since the first press to 5.9 seconds, and the next step to 6.1, so
        // the load comes six seconds after that first press. A restarted delay would not end until
        // 8.
        e.Seconds(3.9);
        Assert.Equal("MainManu", e.Scenes.ActiveName);
        e.Seconds(0.2);
        Assert.Equal("ModrenCity", e.Scenes.ActiveName);
    }

    [Theory]
    [InlineData("GamePlay", "GamePlay")]
    [InlineData("ModrenCity", "ModrenCity")]
    [InlineData("MainManu", "MainManu")]
    public void The_delay_loads_only_the_two_level_scenes(string stored, string expected)
    {
        using var e = Menu(city: 1, modern: 1);
        var m = Mainmainu.instance;
        m.loadOldCityLevel(1);
        // The name is replaced after the press, so the result shows that it is read when the delay
        // ends and not when the level is chosen.
        Prefs.SetString("sceneName", stored);
        e.Seconds(6.1);
        Assert.Equal(expected, e.Scenes.ActiveName);
        // The active name alone can't tell a refused load from a reload of the menu; a count still
        // at 1 shows that nothing was loaded.
        Assert.Equal(expected == "MainManu" ? 1 : 2, e.Scenes.LoadCount);
    }
}
