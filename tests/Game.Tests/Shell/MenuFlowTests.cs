/*
 * Boots MainManu without the installers and checks what its start code and buttons do to the
 * stored prefs, the icons, the music source and the panels. Prefs that should exist at launch go
 * in through Boot's beforeBoot callback, and one frame is then run so that the menu has read them.
 * After that a test either clicks buttons by the names they answer to or calls activePanel
 * directly, and reads the result from Prefs, the scene objects or the Mainmainu singleton.
 */
#nullable disable
using Platform.Core;
using Platform.Rendering.Ui;
using WreckingHour.Shell;
using static Game.Tests.Shell.ShellFixture;

namespace Game.Tests.Shell;

/// <summary>First-run defaults, the sound settings, the panel commands and the coin label.</summary>
public class MenuFlowTests
{
    /// <summary>
    /// Finds the object even when its panel is closed, so icons can be read without opening the
    /// settings.
    /// </summary>
    static Sprite Icon(string obj) => Obj(obj).GetComponent<Image>().Sprite;

    [Fact]
    public void A_fresh_install_gets_sound_music_and_level_one_of_each_mode()
    {
        using var e = Boot("MainManu");
        e.Frames(1);
        Assert.Equal(1, Prefs.GetInt("Sound"));
        Assert.Equal(1, Prefs.GetInt("Sound1"));
        Assert.Equal(1, Prefs.GetInt("ModrenModeLevelsCompleted"));
        Assert.Equal(1, Prefs.GetInt("OldModeLevelsCompleted"));
        var m = Mainmainu.instance;
        // Projecting each unlocked button to true makes this a count: one unlocked level gives {
        // true }, two would give { true, true } and fail. The next line pins down that it is the
        // first.
        Assert.Equal(new[] { true }, m.oldCityLevels.Where(b => b.Interactable).Select(_ => true));
        Assert.True(m.oldCityLevels[0].Interactable && m.modernLevels[0].Interactable);
        Assert.Equal(1, m.modernLevels.Count(b => b.Interactable));
        Assert.Same(m.SoundOn, Icon("SoundBtn"));
        Assert.Same(m.musicOn, Icon("musicbtn"));
        Assert.False(m.bgmusic.Mute);
        Assert.Same(m.GetComponent<Platform.Audio.AudioSource>(), m.bgmusic);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(6f, m.loadingTimer);
    }

    [Fact]
    public void The_menu_frees_a_pointer_a_level_left_locked_and_hidden()
    {
        using var e = Boot("MainManu");
        // Set after the boot but before the first frame, so it is the menu's own first frame that
        // has to free the pointer.
        Cursor.Locked = true;
        Cursor.Visible = false;
        e.Frames(1);
        Assert.True(Cursor.Visible);
        Assert.False(Cursor.Locked);
    }

    /// <summary>
    /// Sound guards the default of Sound1, and ModrenModeLevelsCompleted that of
    /// OldModeLevelsCompleted. With the first key of a pair stored, the second is left unwritten,
    /// so no city level is unlocked while the modern list opens the stored four.
    /// </summary>
    [Fact]
    public void Defaults_test_only_the_first_key_of_each_pair()
    {
        using var e = Boot("MainManu", e =>
        {
            e.Prefs.SetInt("Sound", 1);
            e.Prefs.SetInt("ModrenModeLevelsCompleted", 4);
        });
        e.Frames(1);
        Assert.False(Prefs.HasKey("Sound1"));
        Assert.False(Prefs.HasKey("OldModeLevelsCompleted"));
        Assert.Equal(0, Mainmainu.instance.oldCityLevels.Count(b => b.Interactable));
        Assert.Equal(4, Mainmainu.instance.modernLevels.Count(b => b.Interactable));
    }

    /// <summary>
    /// The mixed rows tell the two keys apart. With Sound 0 and Sound1 1 the music starts muted
    /// under its off icon; with Sound 1 and Sound1 0 it plays under its on icon. The stored Sound1
    /// is left as it was in each row.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    public void The_music_at_start_and_both_icons_follow_the_sound_key(int sound, int music)
    {
        using var e = Boot("MainManu", e => { e.Prefs.SetInt("Sound", sound); e.Prefs.SetInt("Sound1", music); });
        e.Frames(1);
        var m = Mainmainu.instance;
        Assert.Same(sound != 0 ? m.SoundOn : m.SoundOff, Icon("SoundBtn"));
        Assert.Same(sound != 0 ? m.musicOn : m.musicOff, Icon("musicbtn"));
        Assert.Equal(sound == 0, m.bgmusic.Mute);
        Assert.Equal(music, Prefs.GetInt("Sound1"));
    }

    [Fact]
    public void The_sound_button_toggles_the_effects_only()
    {
        using var e = Boot("MainManu");
        e.Frames(1);
        var m = Mainmainu.instance;
        // Click accepts only an active button, so the settings panel has to be open before its
        // buttons can be pressed.
        Click("activePanel:settings");
        Click("SoundsFtn");
        Assert.Equal(0, Prefs.GetInt("Sound"));
        Assert.Same(m.SoundOff, Icon("SoundBtn"));
        Assert.Same(m.musicOn, Icon("musicbtn"));
        Assert.False(m.bgmusic.Mute);
        Assert.Equal(1, Prefs.GetInt("Sound1"));
        Click("SoundsFtn");
        Assert.Equal(1, Prefs.GetInt("Sound"));
        Assert.Same(m.SoundOn, Icon("SoundBtn"));
    }

    /// <summary>
    /// Within a session the music button works on Sound1, the icon and the mute flag together and
    /// leaves Sound alone, although at start the mute flag is taken from Sound.
    /// </summary>
    [Fact]
    public void The_music_button_toggles_the_music_its_icon_and_its_key()
    {
        using var e = Boot("MainManu");
        e.Frames(1);
        var m = Mainmainu.instance;
        Click("activePanel:settings");
        Click("music");
        Assert.Equal(0, Prefs.GetInt("Sound1"));
        Assert.Same(m.musicOff, Icon("musicbtn"));
        Assert.True(m.bgmusic.Mute);
        Assert.Equal(1, Prefs.GetInt("Sound"));
        Click("music");
        Assert.Equal(1, Prefs.GetInt("Sound1"));
        Assert.Same(m.musicOn, Icon("musicbtn"));
        Assert.False(m.bgmusic.Mute);
    }

    [Fact]
    public void Play_shows_the_loading_panel_for_three_seconds_before_the_mode_choice()
    {
        using var e = Boot("MainManu");
        e.Frames(1);
        Click("activePanel:play");
        Assert.True(Active("loadingPanel"));
        // At 60 frames a second this is 174 frames, short of the 180 that make three seconds; the
        // 12 frames added below carry it to 186.
        e.Seconds(2.9);
        Assert.True(Active("loadingPanel"));
        Assert.False(Active("modePanel"));
        e.Seconds(0.2);
        Assert.False(Active("loadingPanel"));
        Assert.True(Active("modePanel"));
    }

    [Theory]
    [InlineData("settings", "settingsPanel", true)]
    [InlineData("quit", "quitPanel", true)]
    [InlineData("mainMenu", "mainMenuPanel", true)]
    [InlineData("mainMenu", "modePanel", false)]
    [InlineData("cityModeBack", "modePanel", true)]
    [InlineData("cityModeBack", "oldCityLevelPanel", false)]
    [InlineData("modernLevelBack", "modePanel", true)]
    [InlineData("modernLevelBack", "modernLevelPanel", false)]
    public void Panel_commands_show_and_hide_their_panels(string command, string panel, bool shown)
    {
        using var e = Boot("MainManu");
        e.Frames(1);
        var m = Mainmainu.instance;
        // Start from the opposite state so the command has something to change.
        Obj(panel).SetActive(!shown);
        m.activePanel(command);
        Assert.Equal(shown, Active(panel));
    }

    [Fact]
    public void Closing_dialogs_and_unknown_commands()
    {
        using var e = Boot("MainManu");
        e.Frames(1);
        var m = Mainmainu.instance;
        Click("activePanel:settings");
        Click("activePanel:settingsSave");
        Assert.False(Active("settingsPanel"));
        Click("activePanel:quit");
        Click("activePanel:quitNo");
        Assert.False(Active("quitPanel"));
        // The names of the active objects, in order, serve as a snapshot of the whole screen.
        // Commands are matched with their case, so "Play" does nothing where "play" opens the
        // loading panel, and an empty command is ignored too.
        var before = Engine.Current.AllObjects.Where(o => o.ActiveInHierarchy).Select(o => o.Name).ToList();
        m.activePanel("Play");
        m.activePanel("");
        Assert.Equal(before, Engine.Current.AllObjects.Where(o => o.ActiveInHierarchy).Select(o => o.Name).ToList());
        Click("activePanel:quit");
        Click("activePanel:quitYes");
        // Quitting is read as a request flag on the engine, so the test process carries on.
        Assert.True(e.QuitRequested);
    }

    [Fact]
    public void The_coin_label_reads_100_whatever_was_stored()
    {
        // The stored 7350 differs from the expected 100, which shows that the menu overwrites the
        // key and not just the label.
        using var e = Boot("MainManu", e => e.Prefs.SetInt("TotalCoins", 7350));
        e.Frames(1);
        Assert.Equal(100, Prefs.GetInt("TotalCoins"));
        Assert.Equal("100", Obj("TotalCoins").GetComponent<Text>().Content);
    }

    [Theory]
    [InlineData("Rateus")]
    [InlineData("PromoAGame")]
    [InlineData("PromoBGame")]
    [InlineData("PromoCGame")]
    [InlineData("PrivacyPolicy")]
    [InlineData("more")]
    public void Every_link_button_opens_its_own_https_address(string method)
    {
        using var e = Boot("MainManu");
        e.Frames(1);
        Click(method);
        var opened = Assert.Single(e.Device.OpenedUrls);
        Assert.StartsWith("https://", opened);
        var m = Mainmainu.instance;
        var all = new[] { m.RateUsUrl, m.PromoAUrl, m.PromoBUrl, m.PromoCUrl, m.PrivacyPolicyUrl, m.MoreGamesUrl };
        Assert.Equal(6, all.Distinct().Count());
        // The menu's addresses go through Uri first because the opened one is in normalised form;
        // a bare host, for instance, gains a trailing slash.
        Assert.Contains(opened, all.Select(u => new Uri(u).AbsoluteUri));
    }
}
