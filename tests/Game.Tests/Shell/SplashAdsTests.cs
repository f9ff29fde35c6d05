/*
 * Plays short scripts on the two start screens to see what the tap does with an interstitial
 * loaded, with none, and too early. Run builds a new engine for each script in its own temporary
 * data folder, optionally with an ads file that empties the interstitial slots, and returns the
 * scenario's result for the test to judge.
 */
#nullable disable
using Platform.Services.Ads;
using Platform.Core;
using WreckingHour.Scenes;

namespace Game.Tests.Shell;

/// <summary>The start screens' tap with and without a static interstitial to show.</summary>
public class SplashAdsTests
{
    static ScenarioResult Run(string script, string adsConfig = null, string start = "splash")
    {
        var dir = Directory.CreateTempSubdirectory("wh-splash-").FullName;
        try
        {
            string cfg = null;
            if (adsConfig != null) File.WriteAllText(cfg = Path.Combine(dir, "ads.json"), adsConfig);
            // Being declared inside the try block, the engine is disposed before the finally block
            // deletes the folder it uses.
            using var e = new Engine(new EngineOptions { Headless = true, DataDir = dir, AdsConfigPath = cfg, StartScreen = start });
            BuildList.Register(e);
            WreckingHour.Program.Install(e);
            return Scenario.Run(e, script);
        }
        finally { Directory.Delete(dir, true); }
    }

    // The game serves the network's test units; an entry naming the interstitial test unit empties both
    // interstitial slots.
    const string NoInterstitials = """{ "units": { "ca-app-pub-3940256099942544/1033173712": { "fill": false, "error": "No fill." } } }""";

    /// <summary>
    /// The times lie just past the moment each screen accepts a tap, 10 s for the splash and 12 s
    /// for the slider screen. They are written with the invariant culture because a comma as
    /// decimal mark would change the script line.
    /// </summary>
    [Theory]
    [InlineData("splash", "LoadScene", "MainMenu", 10.1)]
    [InlineData("loading", "LoadScene", "MainMenu", 12.1)]
    public void With_no_static_interstitial_the_tap_loads_the_next_scene_without_an_ad(string start, string button, string next, double at)
    {
        var r = Run($"""
            wait {at.ToString(System.Globalization.CultureInfo.InvariantCulture)}
            click {button}
            expect fullscreen none
            frames 1
            expect scene {next}
            expect fullscreen none
            """, NoInterstitials, start);
        Assert.True(r.Passed, r.ToString());
    }

    /// <summary>
    /// The ad is expected straight after the click with no frame between, and the scene one frame
    /// later while the ad is still open, so the load does not wait for it to close.
    /// </summary>
    [Theory]
    [InlineData("splash", 10.1)]
    [InlineData("loading", 12.1)]
    public void With_a_static_interstitial_loaded_the_tap_shows_it_and_loads_the_next_scene_in_the_same_step(string start, double at)
    {
        var r = Run($"""
            wait {at.ToString(System.Globalization.CultureInfo.InvariantCulture)}
            click LoadScene
            expect fullscreen interstitial
            frames 1
            expect scene MainMenu
            """, start: start);
        Assert.True(r.Passed, r.ToString());
    }

    [Fact]
    public void The_splash_cannot_be_tapped_before_its_ten_seconds()
    {
        var r = Run("""
            wait 9.9
            click LoadScene
            """);
        Assert.False(r.Passed);
        Assert.Equal(2, r.FailedLine);
        Assert.Contains("interactable", r.Message);
    }
}
