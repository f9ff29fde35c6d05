/*
 * Checks how full-screen ads are gated, shown, reloaded and logged, and how they interact with the
 * window's focus. Tests boot an AdsRig, wait until the ads are loaded, call a show on the manager
 * and then advance frames, since opened and closed events and focus changes arrive on a later
 * frame. The manager's adShowing flag links many of the cases: it is set by a show and cleared by
 * a focus regain, and while it is set a regain does not bring up an app-open ad.
 */
using Platform.Services.Ads;
using Platform.Core;
using Platform.Rendering.Ui;
using WreckingHour.Ads;

namespace Game.Tests.Ads;

public class FullScreenTests
{
    /// <summary>
    /// Turns the ad on screen into its format key, or \"none\", so that the tables can state the
    /// expected result as plain text.
    /// </summary>
    static string OnScreen(AdsRig rig) => rig.Sdk.Showing?.Format.Key() ?? "none";

    [Theory]
    [InlineData("ShowAppOpen", "ok", "app-open")]
    [InlineData("ShowAppOpen", "low-memory", "none")]
    [InlineData("ShowAppOpen", "sdk-not-ready", "none")]
    [InlineData("ShowAppOpen", "offline", "app-open")]
    [InlineData("ShowInterstitial", "ok", "interstitial")]
    [InlineData("ShowInterstitial", "low-memory", "none")]
    [InlineData("ShowInterstitial", "sdk-not-ready", "none")]
    // the static interstitial's show has no memory gate (its request has)
    [InlineData("ShowStaticInterstitial", "low-memory", "interstitial")]
    [InlineData("ShowStaticInterstitial", "sdk-not-ready", "none")]
    [InlineData("ShowAdmobRewardedAd", "ok", "rewarded")]
    [InlineData("ShowAdmobRewardedAd", "low-memory", "none")]
    [InlineData("ShowAdmobRewardedAd", "offline", "none")]
    [InlineData("ShowAdmobRewardedAd", "sdk-not-ready", "none")]
    [InlineData("ShowAdmobRewardedAdWithName", "ok", "rewarded")]
    [InlineData("ShowAdmobRewardedAdWithName", "offline", "none")]
    [InlineData("ShowRewardedInterstitialAd", "ok", "rewarded-interstitial")]
    [InlineData("ShowRewardedInterstitialAd", "offline", "none")]
    [InlineData("ShowRewardedInterstitialAd", "sdk-not-ready", "none")]
    public void Each_show_applies_its_gates(string op, string condition, string expected)
    {
        // The limit of 400 MB lies between the two reports used here, 300.5 MB and 4 GB. The gates
        // are thus open during start-up and close only in the low-memory case.
        using var rig = new AdsRig(a => { a.NoAppOpenBelow = a.NoAnyInterstitialBelow = a.NoAnyRewardBelow = 400; });
        rig.UntilReady();
        var ads = rig.Ads;
        // Counted after start-up, so that only a restart caused by the show itself adds to it.
        int inits = ads.initializationCount;
        switch (condition)
        {
            // The report is swapped after the ads have loaded, so a refusal comes from the gate on
            // the show and not from a missing ad.
            case "low-memory": rig.Engine.Options.MeminfoPath = AdsRig.Fixture("mem-300.5mb.meminfo"); break;
            case "sdk-not-ready": ads.isAdmobInitialized = false; break;
            case "offline": App.SetOffline(true); break;
        }
        var m = typeof(AdsManager).GetMethod(op)!;
        // Reflection needs an argument array that matches the signature: the named shows take one
        // string, the others nothing.
        m.Invoke(ads, m.GetParameters().Length == 1 ? new object[] { "extraLife" } : null);
        Assert.Equal(expected, OnScreen(rig));
        Assert.Equal(expected != "none", ScreenCover.Covered);
        Assert.Equal(expected != "none", ads.adShowing);
        // True for ShowAdmobRewardedAdWithName and ShowRewardedInterstitialAd, the two operations
        // that take a name.
        bool named = op != "ShowAdmobRewardedAd" && op.Contains("Reward");
        // only the two named shows tell the player there is no network
        Assert.Equal(named && condition == "offline", ads.CheckInternetPanel.ActiveSelf);
        // only a named rewarded show that reached the screen keeps the name, for the reward it pays out
        Assert.Equal(named && expected != "none" ? "extraLife" : "", ads.rewardedAdName);
        // a rewarded show that finds the SDK not ready starts it again
        rig.Frames(10);
        // Unlike the named test above, this takes in ShowAdmobRewardedAd too. App-open and
        // interstitial shows leave the count as it was.
        bool reinit = op.Contains("Reward") && condition == "sdk-not-ready";
        Assert.Equal(inits + (reinit ? 1 : 0), ads.initializationCount);
    }

    [Fact]
    public void An_interstitial_shown_twice_reloads_from_its_opened_event_only()
    {
        using var rig = new AdsRig();
        rig.UntilReady();
        var first = rig.Ads.interstitialAd;
        rig.Ads.ShowInterstitial();
        Assert.Same(first, rig.Sdk.Showing);
        rig.Ads.ShowInterstitial(); // still up: nothing new
        rig.Frames(1); // opened: a new load is asked for
        rig.Sdk.CloseShowing();
        rig.Frames(1);
        rig.Ads.ShowInterstitial();
        Assert.Null(rig.Sdk.Showing); // the replacement hasn't landed
        // A replacement lands 1 s after it is asked for, and it was asked for when the first ad
        // opened.
        rig.Seconds(1);
        Assert.NotSame(first, rig.Ads.interstitialAd);
        rig.Ads.ShowInterstitial();
        Assert.Same(rig.Ads.interstitialAd, rig.Sdk.Showing);
    }

    [Fact]
    public void A_failed_interstitial_load_is_logged_once_and_never_retried()
    {
        // In a raw string with two dollar signs only doubled braces are filled in, so the single
        // ones stay as JSON. The entry makes this one unit answer without an ad.
        using var rig = new AdsRig(adsConfigJson: $$"""{ "units": { "{{AdsManager.TestInterstitialId}}": { "fill": false, "error": "No fill." } } }""");
        rig.UntilReady();
        // Ten more seconds give a retry ample time to log a second failure, if there were one.
        rig.Seconds(10);
        var failures = rig.Lines(LogLevel.Error).Where(l => l.StartsWith("interstitial ad failed to load an ad with error : ")).ToList();
        Assert.Equal(new[] { "interstitial ad failed to load an ad with error : Code: 3, Message: No fill., Domain: com.google.android.gms.ads" }, failures);
        // the static interstitial shares the test unit, and is logged under its own prefix
        Assert.Single(rig.Lines(LogLevel.Error), l => l.StartsWith("staticinterstitial ad failed to load an ad with error : "));
        Assert.Null(rig.Ads.interstitialAd);
        rig.Ads.ShowInterstitial();
        Assert.Null(rig.Sdk.Showing);
    }

    [Fact]
    public void App_open_shows_on_focus_regain_but_never_straight_after_a_full_screen_ad()
    {
        using var rig = new AdsRig();
        rig.UntilReady();
        // An interstitial closes: the regain that follows only clears the flag.
        rig.Ads.ShowInterstitial();
        // The ad takes the focus on the frame after the show, not during the call.
        rig.Frames(1);
        Assert.False(rig.Engine.HasFocus);
        rig.Sdk.CloseShowing();
        rig.Frames(1);
        Assert.True(rig.Engine.HasFocus);
        Assert.Null(rig.Sdk.Showing);
        Assert.False(rig.Ads.adShowing);
        // The next regain (the player comes back to the app) shows the app-open ad.
        rig.Engine.SetFocus(false);
        rig.Engine.SetFocus(true);
        // Kept so that the later check can tell the replacement from the ad already used.
        var shown = rig.Ads.appOpenAd;
        Assert.Equal("app-open", OnScreen(rig));
        rig.Frames(1);
        rig.Sdk.CloseShowing();
        rig.Frames(1);
        Assert.Null(rig.Sdk.Showing);
        // Back again before the replacement loaded: the stale ad cannot show.
        rig.Engine.SetFocus(false);
        rig.Engine.SetFocus(true);
        Assert.Null(rig.Sdk.Showing);
        // Lets the replacement land. The failed attempt just before must not have left adShowing
        // set, or the next regain would only clear the flag.
        rig.Seconds(1);
        Assert.NotSame(shown, rig.Ads.appOpenAd);
        rig.Engine.SetFocus(false);
        rig.Engine.SetFocus(true);
        Assert.Equal("app-open", OnScreen(rig));
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("app-open")]
    [InlineData("rewarded")]
    public void Leaving_and_coming_back_while_a_full_screen_ad_is_up_never_tries_an_app_open_ad_over_it(string format)
    {
        using var rig = new AdsRig();
        rig.UntilReady();
        rig.Mark();
        switch (format)
        {
            case "interstitial": rig.Ads.ShowInterstitial(); break;
            case "app-open": rig.Ads.ShowAppOpen(); break;
            default: rig.Ads.ShowAdmobRewardedAd(); break;
        }
        rig.Frames(1);
        Assert.Equal(format, OnScreen(rig));
        // A regain normally clears adShowing, so a single cycle could pass while the second one
        // tried an app-open ad. Repeating it shows that the flag holds for as long as the ad is
        // up.
        for (int cycle = 0; cycle < 100; cycle++)
        {
            rig.Engine.SetFocus(false);
            rig.Frames(1);
            rig.Engine.SetFocus(true);
            rig.Frames(1);
        }
        Assert.Equal(format, OnScreen(rig));
        // The screen check alone would miss an attempt that was refused because another ad was up;
        // such an attempt leaves this line in the log.
        Assert.DoesNotContain(rig.Lines(), l => l.StartsWith("App open ad failed", StringComparison.Ordinal));
        // The ad closes (the game already had the focus back): the first regain after it still only
        // clears the flag, and the next one shows an app-open ad.
        rig.Sdk.CloseShowing();
        // Longer than the 1 s load, so a missing app-open ad below is due to the flag and not to
        // an ad still loading.
        rig.Seconds(1.5);
        Assert.Null(rig.Sdk.Showing);
        Assert.True(rig.Ads.adShowing);
        rig.Engine.SetFocus(false);
        rig.Engine.SetFocus(true);
        Assert.Null(rig.Sdk.Showing);
        Assert.False(rig.Ads.adShowing);
        rig.Engine.SetFocus(false);
        rig.Engine.SetFocus(true);
        Assert.Equal("app-open", OnScreen(rig));
    }

    [Fact]
    public void Paid_events_log_micros_and_currency_as_the_network_gives_them()
    {
        // The amount is given in micros and must be logged unchanged: 1250 stays 1250 and is not
        // turned into 0.00125.
        using var rig = new AdsRig(adsConfigJson: """{ "paid": { "valueMicros": 1250, "currency": "EUR" } }""");
        rig.UntilReady();
        rig.Mark();
        rig.Ads.ShowAppOpen();
        rig.Frames(1);
        // Equal compares the order as well, so opened must come before impression and impression
        // before paid. Load messages are filtered out because they are not part of the show.
        Assert.Equal(new[] { "App open ad full screen content opened.", "App open ad recorded an impression.", "App open ad paid 1250 EUR." },
            rig.Lines(LogLevel.Info).Where(l => l.StartsWith("App open ad") && !l.Contains("loaded")));
    }

    [Fact]
    public void Every_show_is_supervised_and_every_close_ends_the_supervision()
    {
        // The supervision runs on Android only, so the platform is set here. The configured
        // openError makes the rewarded interstitial load normally and then fail to open.
        using var rig = new AdsRig(platform: RuntimePlatform.Android,
            adsConfigJson: $$"""{ "units": { "{{AdsManager.TestRewardedInterstitialId}}": { "openError": "Internal error." } } }""");
        rig.UntilReady();
        Assert.Contains("ANR Handler Thread Started", rig.Lines(LogLevel.Info));
        rig.Mark();
        rig.Ads.ShowInterstitial();
        rig.Frames(1);
        rig.Sdk.CloseShowing();
        rig.Frames(1);
        rig.Ads.ShowAdmobRewardedAd();
        rig.Frames(1);
        // FinishShowing ends the ad with its reward earned, where CloseShowing above ends it
        // without; both must stop the supervision.
        rig.Sdk.FinishShowing();
        rig.Frames(1);
        // A show that fails to open starts the supervision and nothing stops it.
        rig.Ads.ShowRewardedInterstitialAd("x");
        rig.Frames(1);
        var anr = rig.Lines(LogLevel.Info).Where(l => l.StartsWith("ANRSupervisor")).ToList();
        // The supervisor is created once, on first use. The two ads that closed give a start and
        // stop pair each, and the show that failed to open gives the last start alone.
        Assert.Equal(new[] { "ANRSupervisor create", "ANRSupervisor start", "ANRSupervisor stop", "ANRSupervisor start", "ANRSupervisor stop", "ANRSupervisor start" }, anr);
        Assert.Single(rig.Lines(LogLevel.Error), l => l == "Rewarded interstitial ad failed to open full screen content with error : Code: 0, Message: Internal error., Domain: com.google.android.gms.ads");
    }

    [Fact]
    public void Off_android_no_plugin_is_looked_up()
    {
        using var rig = new AdsRig();
        rig.UntilReady();
        rig.Ads.ShowInterstitial();
        rig.Frames(1);
        rig.Sdk.CloseShowing();
        rig.Frames(1);
        Assert.DoesNotContain(rig.Lines(), l => l.StartsWith("ANR"));
        Assert.False(rig.Ads.isANRSupervisorInitilized);
    }

    [Fact]
    public void Rewarded_slots_reload_at_close_not_at_open()
    {
        using var rig = new AdsRig();
        rig.UntilReady();
        var first = rig.Ads.rewardedAd;
        rig.Ads.ShowAdmobRewardedAd();
        // Twice the 1 s load time, so a reload asked for at opening would already have replaced
        // the slot.
        rig.Seconds(2);
        Assert.Same(first, rig.Ads.rewardedAd); // still up, nothing asked for
        rig.Sdk.CloseShowing();
        rig.Frames(1);
        rig.Seconds(1);
        Assert.NotSame(first, rig.Ads.rewardedAd);
        Assert.True(rig.Ads.rewardedAd.CanShowAd());
    }

    [Fact]
    public void Static_interstitial_request_is_held_back_by_low_memory()
    {
        // Memory is low from boot on, so the gate is met when the ad is requested rather than when
        // it is shown.
        using var rig = new AdsRig(a => a.NoAnyInterstitialBelow = 400, meminfo: "mem-300.5mb.meminfo");
        rig.UntilReady();
        Assert.True(rig.Ads.isAdmobInitialized);
        Assert.Null(rig.Ads.staticInterstitialAd);
        Assert.NotNull(rig.Ads.interstitialAd); // its request has no memory gate
    }
}

/// <summary>
/// Checks focus changes as a component sees them, through a probe that records each callback in
/// order.
/// </summary>
public class FocusTests
{
    [Fact]
    public void An_ad_opened_and_closed_within_one_frame_still_costs_and_returns_the_focus()
    {
        using var rig = new AdsRig();
        rig.UntilReady();
        var focus = new List<bool>();
        var probe = new Platform.Core.GameObject("probe").AddComponent<FocusProbe>();
        // Set only after AddComponent returns, which is why the probe tolerates a null list.
        probe.Seen = focus;
        rig.Frames(1);
        rig.Ads.ShowInterstitial();
        // No frame runs between show and close, so both changes are still pending when the frames
        // below begin.
        rig.Sdk.CloseShowing();
        rig.Frames(2);
        // The loss must be delivered before the regain. If the two cancelled out, no regain would
        // clear adShowing, and the player's next return would be wasted on clearing it.
        Assert.Equal(new[] { false, true }, focus);
        // the regain after the ad only cleared the flag: no app-open ad straight after it
        Assert.Null(rig.Sdk.Showing);
        Assert.False(rig.Ads.adShowing);
    }

    sealed class FocusProbe : Platform.Core.Component
    {
        public List<bool> Seen;
        protected override void OnApplicationFocus(bool hasFocus) => Seen?.Add(hasFocus);
    }
}
