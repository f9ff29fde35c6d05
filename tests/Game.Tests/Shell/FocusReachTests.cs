/*
 * Taps keys on a booted menu or level scene and checks which button UiInput reports as focused.
 * The menu tests open a panel through Mainmainu.activePanel, let any transition finish, then tap
 * Tab and tick before reading the focus. The end-panel test does the same through a scenario
 * script, because it must first start a level and bring it to its end.
 */
#nullable disable
using Platform.Core;
using Platform.Rendering.Ui;
using WreckingHour.Shell;
using static Game.Tests.Shell.ShellFixture;

namespace Game.Tests.Shell;

/// <summary>Tab, the arrows and Enter move among the buttons a click could reach, never those behind an overlay.</summary>
public class FocusReachTests
{
    /// <summary>
    /// The first value is the command given to activePanel, the second the object whose name must
    /// appear in the path of each focused button.
    /// </summary>
    [Theory]
    [InlineData("cityMode", "oldCityLevelPanel")]
    [InlineData("modernMode", "modernLevelPanel")]
    [InlineData("play", "modePanel")]
    [InlineData("settings", "settingsPanel")]
    [InlineData("quit", "quitPanel")]
    public void Tab_reaches_only_the_buttons_of_the_panel_on_top(string open, string panel)
    {
        // Progress of 3 in both modes unlocks several level buttons, so the level lists offer more
        // than one place for the focus to go.
        using var e = Boot("MainManu", e => { e.Prefs.SetInt("OldModeLevelsCompleted", 3); e.Prefs.SetInt("ModrenModeLevelsCompleted", 3); }, installers: true);
        e.Frames(1);
        Mainmainu.instance.activePanel(open);
        e.Seconds(4); // past the loading look that PLAY shows first
        Assert.True(Active(panel), $"{panel} is not up");
        var seen = new HashSet<string>();
        // The path is checked after each press, because focus could slip behind the panel at any
        // step and not just on the first.
        for (int i = 0; i < 40; i++)
        {
            Input.TapKey(Key.Tab); e.Tick(); e.Tick();
            var f = UiInput.FocusedButton;
            Assert.NotNull(f);
            Assert.True(f.GameObject.Path.Contains(panel), $"Tab {i + 1} focused {f.GameObject.Path}, behind {panel}");
            seen.Add(f.GameObject.Path);
        }
        Assert.NotEmpty(seen);
    }

    [Fact]
    public void Tab_then_Enter_on_the_city_level_list_presses_a_level_list_button_not_the_quit_dialog()
    {
        using var e = Boot("MainManu", e => e.Prefs.SetInt("OldModeLevelsCompleted", 3), installers: true);
        e.Frames(1);
        Mainmainu.instance.activePanel("cityMode");
        e.Frames(2);
        Input.TapKey(Key.Tab); e.Tick(); e.Tick();
        Input.TapKey(Key.Enter); e.Tick(); e.Tick();
        // A press that reached a button behind the list could open the quit dialog or a web page,
        // so both are checked.
        Assert.False(Active("quitPanel"));
        Assert.Empty(e.Device.OpenedUrls);
    }

    [Theory]
    // panel opened (null: the main menu itself), the button the first Tab lands on
    [InlineData(null, "play button")]
    [InlineData("play", "city card")]
    [InlineData("quit", "quit no")]
    public void The_first_Tab_lands_on_the_screen_s_main_button(string open, string first)
    {
        using var e = Boot("MainManu", installers: true);
        e.Frames(1);
        if (open != null) Mainmainu.instance.activePanel(open);
        e.Seconds(4);
        Input.TapKey(Key.Tab); e.Tick(); e.Tick();
        // The null-conditional makes a missing focus fail as a plain mismatch with the expected
        // name.
        Assert.Equal(first, UiInput.FocusedButton?.GameObject.Name);
    }

    [Theory]
    // scene, how its level starts, its manager, the end it comes to, the button the first Tab lands on
    [InlineData("GamePlay", "GameStart", "GameManager", "Panals", "completeBtns[1]")]        // NEXT LEVEL
    [InlineData("GamePlay", "GameStart", "GameManager", "FailPanal", "failBtns[1]")]         // TRY AGAIN
    [InlineData("ModrenCity", "start", "GameManagerModrenMode", "Panals", "completeBtns[1]")]
    [InlineData("ModrenCity", "start", "GameManagerModrenMode", "FailPanal", "failBtns[1]")]
    public void On_the_end_panels_the_first_Tab_lands_on_the_way_on(string scene, string start, string manager, string end, string first)
    {
        // Both level numbers are stored before the scene boots, so each row finds a chosen level
        // whichever scene it opens.
        using var e = Boot(scene, e => { e.Prefs.SetInt("cityLevelNo", 1); e.Prefs.SetInt("modernLevelNo", 2); }, installers: true);
        // A start value may name several buttons separated by "|", each becoming its own click
        // line; "GameStart" gives the single line "click GameStart".
        var starts = string.Join("\n", start.Split('|').Select(b => "click " + b));
        // The boot callback is empty because the engine is already running. The script waits for
        // the expected button to become active, and then a little longer, before it taps Tab, so
        // the focus is judged on a settled panel.
        var r = Scenario.Run(e, $"""
            frames 1
            {starts}
            wait 1
            call {manager}.{end}
            until 12 active {first}
            wait 1.5
            key Tab tap
            frames 2
            """, boot: () => { });
        Assert.True(r.Passed, r.ToString());
        Assert.Equal(first, UiInput.FocusedButton?.GameObject.Name);
    }
}
