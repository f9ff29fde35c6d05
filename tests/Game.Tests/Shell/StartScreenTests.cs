/*
 * Follows the start screens on the engine's own clock, from splash or slider through MainMenu to
 * the menu, and then the way back from a level and its pause. Times are checked from both sides,
 * once just before the change and once just after it. The simpler flows use the fixture's Click
 * and Seconds, while the Escape tests hand an already booted level to a scenario script, because
 * they need key and mouse input.
 */
#nullable disable
using Platform.Core;
using Platform.Rendering.Ui;
using WreckingHour.Shell;
using static Game.Tests.Shell.ShellFixture;

namespace Game.Tests.Shell;

/// <summary>The splash, the slider start screen and the hand-over scene.</summary>
public class StartScreenTests
{
    [Fact]
    public void The_splash_button_comes_alive_at_ten_seconds_with_the_image_full()
    {
        using var e = Boot("Splash");
        var button = Obj("SplashLoading").GetComponent<Button>();
        var image = Obj("loadingImage").GetComponent<Image>();
        e.Frames(1);
        // Together with the frame above this makes 595 of the 600 frames, a fill of about 0.99,
        // which is inside the range below. The last 0.1 s adds six more and passes the ten
        // seconds.
        e.Seconds(9.9);
        Assert.False(button.Interactable);
        Assert.True(Active("Loading"));
        Assert.False(Active("TaptoStart"));
        Assert.InRange(image.FillAmount, 0.97f, 0.999f);
        e.Seconds(0.1);
        Assert.True(button.Interactable);
        Assert.False(Active("Loading"));
        Assert.True(Active("TaptoStart"));
        Assert.Equal(1f, image.FillAmount);
    }

    [Fact]
    public void The_tap_opens_MainMenu_at_once_and_MainMenu_hands_over_three_seconds_later()
    {
        using var e = Boot("Splash");
        e.Seconds(10.1);
        Click("LoadScene");
        // The tap only asks for the scene; it is active after the next frame.
        e.Frames(1);
        Assert.Equal("MainMenu", e.Scenes.ActiveName);
        e.Seconds(2.9);
        Assert.Equal("MainMenu", e.Scenes.ActiveName);
        e.Seconds(0.2);
        Assert.Equal("MainManu", e.Scenes.ActiveName);
    }

    [Fact]
    public void The_loading_screen_label_reads_48_at_six_seconds_and_stops_at_the_maximum()
    {
        using var e = Boot(null, start: "loading");
        var slider = Obj("LoadingBar").GetComponent<Slider>();
        var label = Obj("load").GetComponent<Text>();
        e.Frames(1);
        Assert.InRange(slider.Value, 0f, 0.01f);
        // The slider gains 1 every two seconds and the label shows 16 times its value, so six
        // seconds give 3 * 16 = 48.
        e.Seconds(6);
        Assert.Equal("48 %", label.Content);
        Assert.False(Active("Tap_To_Start"));
        e.Seconds(5.9);
        Assert.True(Active("LoadingBar"));
        e.Seconds(0.2);
        Assert.False(Active("LoadingBar"));
        Assert.True(Active("Tap_To_Start"));
        // A long wait past the end shows that value and label stay at the maximum instead of
        // counting on.
        e.Seconds(20);
        Assert.Equal((slider.MaxValue * 16).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + " %", label.Content);
        Assert.Equal(slider.MaxValue, slider.Value);
        Click("LoadScene");
        e.Frames(1);
        // Index 1 is MainMenu in the fixed scene list.
        Assert.Equal(1, e.Scenes.ActiveIndex);
    }

    /// <summary>
    /// Scenes are also addressed by index, so a changed order would send such a load elsewhere.
    /// </summary>
    [Fact]
    public void The_scene_list_stands_at_its_fixed_positions()
    {
        using var e = Boot(null);
        Assert.Equal(new[] { "Splash", "MainMenu", "GamePlay", "ModrenCity", "MainManu" }, e.Scenes.All.Select(s => s.Name));
        Assert.Equal("Splash", e.Scenes.ActiveName);
    }

    [Fact]
    public void A_level_scene_leads_back_to_the_menu()
    {
        using var e = Boot("GamePlay", e => e.Prefs.SetInt("cityLevelNo", 4));
        e.Frames(1);
        Assert.Equal("LEVEL 4", Obj("level title").GetComponent<Text>().Content);
        // The order matters, since Click fails on a button that is not active yet: the controls
        // panel closes first, then the level starts, pauses and goes home.
        Click("adControlPanelClose");
        Click("GameStart");
        Click("Puse");
        Click("Home");
        e.Seconds(5.1);
        Assert.Equal("MainManu", e.Scenes.ActiveName);
    }

    [Fact]
    public void Escape_in_a_level_pauses_it_and_escape_again_resumes()
    {
        // The level is already booted when the script starts, so the scenario gets an empty boot
        // action and carries on in it.
        using var e = Boot("ModrenCity", e => e.Prefs.SetInt("modernLevelNo", 12), installers: true);
        var r = Scenario.Run(e, """
            frames 1
            click adControlPanelClose
            click start
            key Escape tap
            frames 2
            expect active Pusepanal
            expect timescale 0
            key Escape tap
            frames 2
            expect inactive Pusepanal
            expect timescale 1
            """, boot: () => { });
        Assert.True(r.Passed, r.ToString());
    }

    /// <summary>
    /// The yaw is set to 0 while the level is paused, so a value above 20 at the end has to come
    /// from the 200 pixel move made after resuming. The rows try that move one and two frames after
    /// the key.
    /// </summary>
    [Theory]
    [InlineData(1)]   // the first frame after the key
    [InlineData(2)]
    public void After_escape_resumes_a_level_the_first_mouse_move_turns_the_view(int framesAfter)
    {
        using var e = Boot("ModrenCity", e => e.Prefs.SetInt("modernLevelNo", 2), installers: true);
        var r = Scenario.Run(e, $"""
            frames 1
            click start
            wait 1
            key Escape tap
            frames 2
            expect active Pusepanal
            setfield LookInput.yaw 0
            key Escape tap
            frames {framesAfter}
            mouse move 200 0
            frames 1
            expect inactive Pusepanal
            expect field LookInput.yaw > 20
            """, boot: () => { });
        Assert.True(r.Passed, r.ToString());
    }
}
