/*
 * Runs a simulated ad SDK inside an engine that the tests tick by hand, and checks loading,
 * showing, clicking, rewards, banner placement and the ledger report. A test boots an engine,
 * calls a static Load or creates a BannerView, ticks until the latency has run out, then acts on
 * the ad and reads its events or state. Sixty ticks make one second, which is why 60 frames are
 * enough for a default load. The tests reach the SDK through static members such as
 * AdsRuntime.Current and AdScreen.PixelSize, so each one sets up its own engine first. Ledger
 * totals are read after the engine is disposed.
 */
using Platform.Services.Ads;
using Platform.Core;
using Platform.Rendering.Ui;

namespace Platform.Tests.Ads;

public class AdSdkTests
{
    /// <summary>
    /// Takes the ads configuration as JSON text, not as a path: the text goes to a temp file whose
    /// GUID name keeps tests from sharing it, and the engine gets that path. With null the path
    /// stays null and the built-in defaults apply, such as the one second latency. A null dataDir
    /// is passed on as it is.
    /// </summary>
    static Engine NewEngine(string dataDir = null, string config = null)
    {
        string cfg = null;
        if (config != null)
        {
            cfg = Path.Combine(Path.GetTempPath(), $"wh-ads-{Guid.NewGuid():N}.json");
            File.WriteAllText(cfg, config);
        }
        var e = new Engine(new EngineOptions { DataDir = dataDir, AdsConfigPath = cfg });
        // Set before Boot so the device counts as online from the first frame, whatever the
        // machine's real network does. The offline case goes through App.SetOffline instead.
        e.Device.NetworkProbe = () => true;
        e.Scenes.Add("S", () => { });
        e.Boot();
        return e;
    }

    static void Frames(Engine e, int n) { for (int i = 0; i < n; i++) e.Tick(); }

    static AdRequest Request() => new AdRequest.Builder().AddKeyword("game").AddExtra("npa", "1").Build();

    [Fact]
    public void Request_builder_keeps_keywords_and_extras_in_order_and_a_repeated_key_replaces()
    {
        var r = new AdRequest.Builder().AddKeyword("game").AddKeyword("game").AddExtra("a", "1").AddExtra("b", "2").AddExtra("a", "3").Build();
        // A repeated keyword is stored once. A repeated extra keeps the place of its first use but
        // takes the last value: a=1, b=2, a=3 reads back as (a, 3), (b, 2).
        Assert.Equal(new[] { "game" }, r.Keywords);
        Assert.Equal(new[] { ("a", "3"), ("b", "2") }, r.Extras.Select(kv => (kv.Key, kv.Value)));
        Assert.Equal("2", r.GetExtra("b"));
        Assert.Null(r.GetExtra("c"));
    }

    /// <summary>
    /// The frame count is latency times 60: 0.25 s gives 15. With zero latency the count is 1, so
    /// the first Frames call ticks nothing and the null check proves that Load does not call back
    /// before it returns.
    /// </summary>
    [Theory]
    [InlineData(null, 60)]                                                       // 1 s by default
    [InlineData("""{ "formats": { "interstitial": { "latencySeconds": 0.25 } } }""", 15)]
    [InlineData("""{ "latencySeconds": 0 }""", 1)]                               // answered on the next frame
    public void A_load_completes_on_the_frame_its_latency_runs_out_off_the_main_thread(string config, int frames)
    {
        using var e = NewEngine(config: config);
        InterstitialAd got = null;
        int thread = -1;
        // Runs on another thread, yet the test reads both variables right after a tick without
        // waiting. It therefore relies on the callback having finished by the time Tick returns.
        InterstitialAd.Load("unit", Request(), (ad, err) => { got = ad; thread = Environment.CurrentManagedThreadId; });
        Frames(e, frames - 1);
        Assert.Null(got);
        Frames(e, 1);
        Assert.NotNull(got);
        // The starting value -1 would pass this too; the NotNull check above is what shows that
        // the callback really ran and stored its thread.
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.True(got.CanShowAd());
        Assert.Contains("sim-", got.GetResponseInfo().ToString());
    }

    /// <summary>
    /// Two separate causes: online with fill switched off gives code 3 and the message from the
    /// configuration, while default settings with the app offline give code 2 and a network
    /// message.
    /// </summary>
    [Theory]
    [InlineData("""{ "formats": { "interstitial": { "fill": false, "error": "No fill." } } }""", false, "Code: 3, Message: No fill., Domain: com.google.android.gms.ads")]
    [InlineData(null, true, "Code: 2, Message: Network Error., Domain: com.google.android.gms.ads")]
    public void A_load_that_brings_nothing_reports_why(string config, bool offline, string error)
    {
        using var e = NewEngine(config: config);
        App.SetOffline(offline);
        InterstitialAd got = null;
        LoadAdError err = null;
        InterstitialAd.Load("unit", Request(), (ad, er) => { got = ad; err = er; });
        Frames(e, 61);
        Assert.Null(got);
        // The ad is null before the load as well, so this text is the real proof that the callback
        // came. If it had not, err would be null and the comparison would fail.
        Assert.Equal(error, err?.ToString());
    }

    [Fact]
    public void A_full_screen_ad_covers_the_game_takes_its_focus_and_can_be_shown_once()
    {
        using var e = NewEngine();
        var events = new List<string>();
        InterstitialAd ad = null;
        InterstitialAd.Load("unit", Request(), (a, _) => ad = a);
        Frames(e, 60);
        // The handlers are attached before Show so that the opening events are caught, and they
        // share one list so that their order can be checked, not just their presence.
        ad.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdImpressionRecorded += () => events.Add("impression");
        ad.OnAdPaid += v => events.Add($"paid {v.Value} {v.CurrencyCode}");
        ad.OnAdClicked += () => events.Add("clicked");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.OnAdFullScreenContentFailed += er => events.Add("failed " + er.Message);
        ad.Show();
        // The cover and CanShowAd have already changed when Show returns, with no tick in between.
        // Focus and the event list are looked at only after a frame.
        Assert.True(ScreenCover.Covered);
        Assert.False(ad.CanShowAd());
        Frames(e, 1);
        Assert.False(e.HasFocus);
        // The amount is in millionths of the currency unit, so 1500 USD here means 0.0015 dollars.
        Assert.Equal(new[] { "opened", "impression", "paid 1500 USD" }, events);
        ad.Click();
        Frames(e, 1);
        Assert.True(ad.IsShowing); // a click leaves it up
        ad.Close();
        Assert.False(ScreenCover.Covered);
        Frames(e, 1);
        Assert.True(e.HasFocus);
        // Showing a used ad again does not throw. It reports through the failed event, and the
        // full list below proves that no second opening, impression or payment is recorded.
        ad.Show();
        Frames(e, 1);
        Assert.Equal(new[] { "opened", "impression", "paid 1500 USD", "clicked", "closed", "failed The ad has already been shown." }, events);
    }

    [Fact]
    public void Only_one_full_screen_ad_at_a_time()
    {
        using var e = NewEngine();
        InterstitialAd a = null, b = null;
        InterstitialAd.Load("u1", Request(), (x, _) => a = x);
        InterstitialAd.Load("u2", Request(), (x, _) => b = x);
        Frames(e, 60);
        string failed = null;
        b.OnAdFullScreenContentFailed += er => failed = er.Message;
        a.Show();
        // The second ad is loaded and valid, so only the first one being up can refuse it. The
        // refusal arrives through its own failed event and leaves the first ad showing.
        b.Show();
        Frames(e, 1);
        Assert.Same(a, AdsRuntime.Current.Showing);
        Assert.Equal("Another full screen ad is already showing.", failed);
    }

    [Fact]
    public void A_rewarded_ad_pays_only_when_watched_to_the_end()
    {
        using var e = NewEngine();
        RewardedAd ad = null, ad2 = null;
        // The same unit id is loaded twice at once and yields two independent ads, one for each
        // way of ending.
        RewardedAd.Load("u", Request(), (x, _) => ad = x);
        RewardedAd.Load("u", Request(), (x, _) => ad2 = x);
        Frames(e, 60);
        var log = new List<string>();
        ad.OnAdFullScreenContentClosed += () => log.Add("closed");
        ad.Show(r => log.Add($"reward {r.Type} {r.Amount}"));
        // 600 frames are 10 s, twice the 5 s countdown that RewardCountdownTests sets, so a
        // countdown of that length would have paid by now.
        Frames(e, 600); // headless: nobody watches, nothing pays by itself
        Assert.DoesNotContain(log, l => l.StartsWith("reward"));
        // FinishShowing stands for watching to the end: it pays and also closes the ad, with the
        // reward reported before the close.
        Assert.True(AdsRuntime.Current.FinishShowing());
        Frames(e, 1);
        Assert.Equal(new[] { "reward coins 10", "closed" }, log);
        ad2.Show(r => log.Add("second reward"));
        // Closing early ends the ad without running the reward callback.
        AdsRuntime.Current.CloseShowing();
        Frames(e, 1);
        Assert.DoesNotContain("second reward", log);
    }

    [Fact]
    public void Banner_shows_after_it_loaded_and_counts_one_impression_per_load()
    {
        var dir = Directory.CreateTempSubdirectory("wh-ledger").FullName;
        // The block ends the engine before the ledger is read from disk below.
        using (var e = NewEngine(dir))
        {
            var b = new BannerView("u", AdSize.Banner, AdPosition.Bottom);
            // IsVisible is only the wish to be seen and is true from the start. IsShowing also
            // needs a finished load, so it is still false here.
            Assert.True(b.IsVisible);
            Assert.False(b.IsShowing);
            // Hiding before the load must survive it: after 60 frames the banner is loaded but not
            // showing.
            b.Hide();
            b.LoadAd(Request());
            Frames(e, 60);
            Assert.True(b.IsLoaded);
            Assert.False(b.IsShowing);
            // Toggling visibility within one load must not add impressions; the ledger check below
            // expects exactly one.
            b.Show(); b.Hide(); b.Show();
            Assert.True(b.IsShowing);
            b.Click();
            b.Destroy();
            // Show after Destroy has no effect, and the runtime no longer lists the banner.
            b.Show();
            Assert.False(b.IsShowing);
            Assert.DoesNotContain(b, AdsRuntime.Current.Banners);
        }
        var rows = AdsReport.Read(Path.Combine(dir, AdLedger.FileName));
        var banner = rows.Single(r => r.Format == "banner");
        // One impression, one click and 120 micros, which is 0.00012 USD.
        Assert.Equal((1L, 1L, 120L, "USD"), (banner.Impressions, banner.Clicks, banner.Micros, banner.Currency));
        Assert.All(rows.Where(r => r.Format != "banner"), r => Assert.Equal(0, r.Impressions));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Report_adds_up_impressions_clicks_and_revenue_per_format()
    {
        var dir = Directory.CreateTempSubdirectory("wh-report").FullName;
        // Two shows at 2,500,000 micros add up to 5.000000 EUR, and one click on two impressions
        // is 50.0%.
        using (var e = NewEngine(dir, """{ "paid": { "valueMicros": 2500000, "currency": "EUR" } }"""))
        {
            for (int i = 0; i < 2; i++)
            {
                InterstitialAd ad = null;
                InterstitialAd.Load("u", Request(), (x, _) => ad = x);
                Frames(e, 60);
                ad.Show();
                if (i == 0) ad.Click();
                ad.Close();
                Frames(e, 1);
            }
        }
        var o = new StringWriter();
        Assert.Equal(0, AdsReport.Run(dir, o));
        // Matches at the start of the line, so a format whose name merely contains the word, such
        // as rewarded-interstitial, is not picked up.
        var line = o.ToString().Split('\n').Single(l => l.TrimStart().StartsWith("interstitial"));
        Assert.Equal(new[] { "interstitial", "2", "1", "50.0%", "5.000000", "EUR" }, line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_corrupt_ledger_is_moved_aside_and_a_fresh_one_records()
    {
        var dir = Directory.CreateTempSubdirectory("wh-corrupt").FullName;
        File.WriteAllText(Path.Combine(dir, AdLedger.FileName), "this is not a database, just some text that fills a page or so");
        using (var e = NewEngine(dir))
        {
            var b = new BannerView("u", AdSize.Banner, AdPosition.Top);
            b.LoadAd(Request());
            Frames(e, 60);
            Assert.Contains(Log.Since(0), l => l.Level == LogLevel.Error && l.Message.Contains("moved it aside"));
        }
        // The moved file is named after the ledger plus a dot and a suffix, so the live ledger
        // does not match. The SQLite side files -wal and -shm are left out because they would
        // break the count of one.
        Assert.Single(Directory.GetFiles(dir), f => Path.GetFileName(f).StartsWith(AdLedger.FileName + ".") && !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(1, AdsReport.Read(Path.Combine(dir, AdLedger.FileName)).Single(r => r.Format == "banner").Impressions);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The size travels as a word because an AdSize object cannot be an attribute argument. The
    /// expected values are x, y, width and height in pixels from the top left.
    /// </summary>
    [Theory]
    // a 1280 x 720 window is 640 x 360 dp at 2 px per dp
    [InlineData(1280, 720, "Banner", AdPosition.Top, 320, 0, 640, 100)]
    [InlineData(1280, 720, "Banner", AdPosition.BottomRight, 640, 620, 640, 100)]
    [InlineData(1280, 720, "Cube", AdPosition.TopLeft, 0, 0, 600, 500)]
    // narrower than 16:9 the width rules: 800 x 600 is 640 x 480 dp at 1.25 px per dp, 1680 x 1050 at 2.625
    [InlineData(800, 600, "Cube", AdPosition.TopLeft, 0, 0, 375, 312.5f)]
    [InlineData(1680, 1050, "Cube", AdPosition.TopRight, 892.5f, 0, 787.5f, 656.25f)]
    // smart banners are 32 dp high on screens up to 400 dp tall
    [InlineData(1280, 720, "Smart", AdPosition.Bottom, 0, 656, 1280, 64)]
    // adaptive full width: 15 % of 640 dp is 96, capped at 90 and at a sixth of 360 dp
    [InlineData(1280, 720, "Adaptive", AdPosition.Bottom, 0, 600, 1280, 120)]
    [InlineData(1920, 1080, "Adaptive", AdPosition.Top, 0, 0, 1920, 180)]
    public void Banners_are_placed_in_dp_scaled_to_the_window(int w, int h, string size, AdPosition pos, float x, float y, float bw, float bh)
    {
        using var e = NewEngine();
        // Replaces the source of the window size, so each row can pretend to have its own window.
        AdScreen.PixelSize = () => new System.Numerics.Vector2(w, h);
        var s = size switch
        {
            "Banner" => AdSize.Banner,
            "Cube" => new AdSize(300, 250),
            "Smart" => AdSize.SmartBanner,
            _ => AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth),
        };
        // Sizes are multiplied by the scale, then aligned to the edges. A 320 x 50 dp banner at
        // scale 2 is 640 x 100 px, so bottom right puts it at x 1280 - 640 = 640 and y 720 - 100 =
        // 620. The adaptive height of 60 dp becomes 120 px at scale 2 and 180 px at scale 3.
        Assert.Equal((x, y, bw, bh), AdScreen.Place(s, pos));
    }

    [Fact]
    public void Scenario_ad_commands_act_on_the_ad_on_screen_and_fail_without_one()
    {
        using var e = NewEngine();
        var ctx = new ScenarioContext(e);
        _ = AdsRuntime.Current;   // the SDK's lines join the run with its runtime
        Assert.True(ScenarioCommands.TryGetCommand("ad", out var ad));
        Assert.True(ScenarioCommands.TryGetExpectation("fullscreen", out var expect));
        // A command answers null when it worked and a message when it did not, while an
        // expectation answers whether it held together with what is really on screen.
        Assert.Equal("ad close: no full-screen ad is shown", ad(ctx, new[] { "close" }));
        Assert.Equal((true, "none"), expect(ctx, new[] { "none" }));
        RewardedInterstitialAd ri = null;
        RewardedInterstitialAd.Load("u", Request(), (x, _) => ri = x);
        Frames(e, 60);
        bool paid = false;
        ri.Show(_ => paid = true);
        // The match is on the exact format: a rewarded interstitial does not pass as an
        // interstitial, and the answer names the format found.
        Assert.Equal((false, "rewarded-interstitial"), expect(ctx, new[] { "interstitial" }));
        Assert.Null(ad(ctx, new[] { "click" }));
        Assert.Equal(1, ri.Clicks);
        // The reward command finishes the ad, so it both pays and takes it off the screen; the
        // next expectation finds none.
        Assert.Null(ad(ctx, new[] { "reward" }));
        Frames(e, 1);
        Assert.True(paid);
        Assert.Equal((true, "none"), expect(ctx, new[] { "none" }));
        Assert.StartsWith("usage", ad(ctx, new[] { "skip" }));
    }
}

/// <summary>
/// Checks which ad a tap at a given pixel goes to and whether it closes or clicks. Tap returns true
/// when an ad took the tap and false when it belongs to the game.
/// </summary>
public class AdTapTests
{
    [Fact]
    public void A_tap_closes_on_the_close_button_or_continue_bar_and_clicks_anywhere_else()
    {
        using var e = new Engine(new EngineOptions());
        e.Device.NetworkProbe = () => true;
        e.Scenes.Add("S", () => { });
        e.Boot();
        // Must equal the size given to ForFullScreen below, or the centres computed here would
        // miss the buttons that Tap tests against.
        AdScreen.PixelSize = () => new System.Numerics.Vector2(1280, 720);
        var rt = AdsRuntime.Current;
        var req = new AdRequest.Builder().Build();
        AppOpenAd app = null;
        InterstitialAd inter = null;
        AppOpenAd.Load("a", ScreenOrientation.LandscapeLeft, req, (x, _) => app = x);
        InterstitialAd.Load("i", req, (x, _) => inter = x);
        var banner = new BannerView("b", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(req);
        for (int i = 0; i < 60; i++) e.Tick();

        // The loaded banner stays up beneath the full-screen ads. Its click count is still exactly
        // 1 at the end, so none of the taps on them reached it.
        inter.Show();
        var l = AdLayout.ForFullScreen(new(1280, 720), AdFormat.Interstitial);
        Assert.True(AdLayout.Tap(rt, l.CallToAction.Center));
        Assert.Equal(1, inter.Clicks);
        Assert.True(inter.IsShowing);
        Assert.True(AdLayout.Tap(rt, l.Close.Center));
        Assert.False(inter.IsShowing);

        app.Show();
        var la = AdLayout.ForFullScreen(new(1280, 720), AdFormat.AppOpen);
        // The continue bar dismisses the app open ad and must not count as a click, unlike the
        // call to action above.
        Assert.True(AdLayout.Tap(rt, la.ContinueBar.Center));
        Assert.Null(rt.Showing);
        Assert.Equal(0, app.Clicks);

        // the bottom banner: 640 x 100 px, centred at the bottom
        Assert.False(AdLayout.Tap(rt, new(100, 700)));
        // The banner spans x 320 to 960 and y 620 to 720. The point (640, 700) is inside it, while
        // (100, 700) lies left of it and is passed on.
        Assert.True(AdLayout.Tap(rt, new(640, 700)));
        Assert.Equal(1, banner.Clicks);
        banner.Hide();
        Assert.False(AdLayout.Tap(rt, new(640, 700)));
    }
}

public class RewardCountdownTests
{
    /// <summary>
    /// The two rows sit on either side of the boundary: one frame short of the countdown pays
    /// nothing, the last frame pays.
    /// </summary>
    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    public void With_a_player_watching_a_rewarded_ad_pays_when_its_countdown_ends(int frames, bool paid)
    {
        using var e = new Engine(new EngineOptions());
        e.Device.NetworkProbe = () => true;
        e.Scenes.Add("S", () => { });
        e.Boot();
        var rt = AdsRuntime.Current;
        // Set before Show so that the countdown applies to this ad.
        rt.RewardAfterSeconds = 5; // what a windowed run uses
        RewardedAd ad = null;
        RewardedAd.Load("u", new AdRequest.Builder().Build(), (x, _) => ad = x);
        for (int i = 0; i < 60; i++) e.Tick();
        bool got = false;
        ad.Show(_ => got = true);
        for (int i = 0; i < frames; i++) e.Tick(); // 5 s is 300 frames
        Assert.Equal(paid, got);
        Assert.True(ad.IsShowing); // paying does not close it: the player does
    }
}
