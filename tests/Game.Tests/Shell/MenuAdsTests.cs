/*
 * Drives the menu through scenario scripts and direct calls, then asks the scenario which ad is on
 * screen. Each test first goes through ToMenu, which boots the engine and plays the splash through
 * to MainManu, closing the interstitial on the way so that later checks start with nothing
 * fullscreen. Script then continues on that same engine, so a test can mix script lines with calls
 * on the singletons.
 */
#nullable disable
using Platform.Core;
using WreckingHour.Scenes;
using WreckingHour.Services;
using WreckingHour.Shell;

namespace Game.Tests.Shell;

/// <summary>The menu's ad calls against the real ads manager and its simulated network.</summary>
public class MenuAdsTests
{
    /// <summary>A full game, run from launch to the main menu with every ad loaded.</summary>
    static Engine ToMenu()
    {
        // Installation comes before the script because Scenario.Run does the booting here. The
        // waits clear two delays: the splash button wakes at 10 s, and MainMenu hands over to
        // MainManu after 3 s.
        var e = new Engine(new EngineOptions { Headless = true });
        BuildList.Register(e);
        WreckingHour.Program.Install(e);
        Script(e, "wait 10.1\nclick LoadScene\nad close\nwait 3.2\nexpect scene MainManu", boot: true);
        return e;
    }

    /// <summary>Run script lines on the live engine; fails the test on the first line that does not hold.</summary>
    static void Script(Engine e, string text, bool boot = false)
    {
        // An empty boot action keeps the scenario from booting again, which would throw away the
        // menu the test has reached.
        var r = boot ? Scenario.Run(e, text) : Scenario.Run(e, text, boot: () => { });
        Assert.True(r.Passed, r.ToString());
    }

    [Theory]
    [InlineData(false, "none")]
    [InlineData(true, "interstitial")]
    public void The_menus_interstitial_wrapper_obeys_the_main_menu_switch(bool mainMenuAds, string shown)
    {
        using var e = ToMenu();
        FirebaseManager.Instance.mainMenuAds = mainMenuAds;
        Mainmainu.instance.ShowInstertitialAd();
        Script(e, $"expect fullscreen {shown}");
    }

    [Theory]
    [InlineData("cityMode", false, "none")]
    [InlineData("cityMode", true, "interstitial")]
    [InlineData("modernMode", false, "none")]
    [InlineData("modernMode", true, "interstitial")]
    public void Entering_a_mode_shows_an_interstitial_only_while_the_switch_is_on(string mode, bool mainMenuAds, string shown)
    {
        using var e = ToMenu();
        FirebaseManager.Instance.mainMenuAds = mainMenuAds;
        Mainmainu.instance.activePanel(mode);
        Script(e, $"expect fullscreen {shown}");
    }

    [Fact]
    public void Loading_and_quit_panels_put_up_the_medium_rectangle_and_the_menu_banner_comes_back()
    {
        using var e = ToMenu();
        Script(e, """
            expect banner BottomAdaptiveBanner shown
            click activePanel:quit
            expect banner TopLeftCubeBanner shown
            expect banner BottomAdaptiveBanner hidden
            click activePanel:quitNo
            expect banner BottomAdaptiveBanner shown
            expect banner TopLeftCubeBanner hidden
            call Mainmainu.loadOldCityLevel 1
            expect banner TopLeftCubeBanner shown
            """);
    }

    [Fact]
    public void The_loading_banner_shows_only_in_the_menu_and_levels_but_hides_in_any_scene()
    {
        using var e = ToMenu();
        // Back to "MainMenu", a scene the loading banner does not serve.
        SceneManager.LoadScene("MainMenu");
        // The requested scene takes over on the next frame, so one must pass before the panel is
        // built.
        e.Tick();
        var holder = new GameObject("loading panel");
        holder.SetActive(false);
        holder.AddComponent<LoadingScreenAd>();
        holder.SetActive(true);
        Script(e, "expect banner TopLeftCubeBanner hidden");
        // Put up by hand, since the panel showed nothing here; otherwise the last check would hold
        // without the panel hiding anything.
        WreckingHour.Ads.AdsManager.Instance.ShowTopLeftCubeBanner();
        Script(e, "expect banner TopLeftCubeBanner shown");
        holder.SetActive(false);
        Script(e, "expect banner TopLeftCubeBanner hidden");
    }
}
