/*
 * Follows the ads manager from its first frame through SDK start, ad loading and a second
 * initialisation. Each test builds an AdsRig, which boots the game with a simulated SDK, and moves
 * it on by frames, by seconds or until the ads are ready. Initialisation begins three seconds in
 * and its answer comes some frames later, so state is read only after the matching wait. The
 * checks use the manager's public fields, the SDK's list of banners and the log, where the
 * manager's trace lines appear at error level.
 */
using Platform.Services.Ads;
using Platform.Core;
using WreckingHour.Ads;
using WreckingHour.Services;

namespace Game.Tests.Ads;

public class AdsLifecycleTests
{
    [Fact]
    public void Trace_lines_come_2_1_3_and_5_three_seconds_later()
    {
        using var rig = new AdsRig();
        rig.Frames(1);
        var errors = rig.Lines(LogLevel.Error);
        Assert.Equal(new[] { "2", "1", "3" }, errors);
        Assert.Same(rig.Ads, AdsManager.Instance);
        // Stops just short of three seconds; from here single frames are run, so the time read
        // afterwards is that of the frame that wrote the line. The loop gives up at 3.5 seconds if
        // it never comes.
        rig.Seconds(2.9);
        Assert.DoesNotContain("5", rig.Lines(LogLevel.Error));
        while (!rig.Lines(LogLevel.Error).Contains("5") && Time.GameTime < 3.5f) rig.Frames(1);
        Assert.Equal(new[] { "2", "1", "3", "5" }, rig.Lines(LogLevel.Error));
        // The upper bound leaves room for about one frame at 60 a second.
        Assert.InRange(Time.GameTime, 3.0f, 3.02f);
        Assert.False(rig.Ads.isAdmobInitialized); // "5" is written before the SDK answers
        rig.Frames(10);
        Assert.True(rig.Ads.isAdmobInitialized);
    }

    [Theory]
    [InlineData("switch off")]
    [InlineData("no services")]
    [InlineData("low memory")]
    public void Start_is_held_back_by_the_remote_switch_and_the_memory_gate(string why)
    {
        // Each case blocks the start in one way: a memory limit of 400 against a device with about
        // 300 MB, a boot without services, or the switch turned off below.
        using var rig = new AdsRig(
            configure: a => { if (why == "low memory") a.NoInitializatioBelow = 400; },
            meminfo: why == "low memory" ? "mem-300.5mb.meminfo" : "mem-4gb.meminfo",
            withServices: why != "no services");
        rig.Seconds(2.9); // the remote switch has been fetched by now
        // Must come after the fetch, which could set the switch on again, and before three
        // seconds, when the manager starts the SDK.
        if (why == "switch off") FirebaseManager.Instance.admobAds = false;
        rig.UntilReady();
        Assert.DoesNotContain("5", rig.Lines(LogLevel.Error));
        Assert.False(rig.Ads.isAdmobInitialized);
        Assert.Null(rig.Ads.interstitialAd);
        Assert.Null(rig.Ads.bannerviewbottomadaptive);
        Assert.Empty(rig.Sdk.Banners);
        // Turning the switch on later does not start the SDK by itself.
        if (why == "switch off")
        {
            FirebaseManager.Instance.admobAds = true;
            rig.Seconds(5);
            Assert.False(rig.Ads.isAdmobInitialized);
        }
    }

    [Fact]
    public void Test_mode_loads_every_ad_from_the_published_test_units_except_the_large_banners()
    {
        // The large banners are created only when asked for, so without these flags their views
        // would not exist to be checked.
        using var rig = new AdsRig(a => { a.isLargeLandscapeTopBanner = true; a.isTopRightBanner = true; });
        rig.UntilReady();
        var a = rig.Ads;
        Assert.Equal(AdsManager.TestAppOpenId, a.appOpenAd.AdUnitId);
        Assert.Equal(AdsManager.TestInterstitialId, a.interstitialAd.AdUnitId);
        Assert.Equal(AdsManager.TestInterstitialId, a.staticInterstitialAd.AdUnitId);
        Assert.Equal(AdsManager.TestRewardedId, a.rewardedAd.AdUnitId);
        Assert.Equal(AdsManager.TestRewardedInterstitialId, a.rewardedInterstitial.AdUnitId);
        Assert.Equal(AdsManager.TestBannerId, a.bannerViewtopsmallbanner.AdUnitId);
        Assert.Equal(AdsManager.TestBannerId, a.bannerViewtopleftcubebanner.AdUnitId);
        Assert.Equal(AdsManager.TestBannerId, a.bannerviewbottomadaptive.AdUnitId);
        Assert.Equal("ca-app-pub-5871392046612398/5241098358", a.bannerViewtoplargelandscapebanner.AdUnitId);
        Assert.True(a.bannerViewtopsmallbanner.IsLoaded);
        Assert.True(a.bannerViewtoprightbanner.IsLoaded);
        Assert.True(a.bannerViewtoplargelandscapebanner.IsLoaded); // a real unit: the network fills it too
    }

    [Fact]
    public void Every_request_carries_the_keyword_and_exactly_the_two_extras()
    {
        using var rig = new AdsRig();
        rig.UntilReady();
        var requests = new[]
        {
            rig.Ads.appOpenAd.Request, rig.Ads.interstitialAd.Request, rig.Ads.staticInterstitialAd.Request,
            rig.Ads.rewardedAd.Request, rig.Ads.rewardedInterstitial.Request, rig.Ads.bannerviewbottomadaptive.LastRequest,
        };
        // A request object shared by two ads would bring the count below six.
        Assert.Equal(6, requests.Distinct().Count()); // never reused
        foreach (var r in requests)
        {
            Assert.Equal(new[] { "game" }, r.Keywords);
            // Compares the whole sequence, so a third extra, a missing one or another order fails.
            Assert.Equal(new[] { ("color_bg", "9B30FF"), ("npa", "1") }, r.Extras.Select(kv => (kv.Key, kv.Value)));
        }
    }

    /// <summary>
    /// Notes for each log line the thread that wrote it. The lock is needed because the main thread
    /// and SDK threads may write at the same time.
    /// </summary>
    sealed class ThreadSink : ILogSink
    {
        public readonly List<(string line, int thread)> Lines = new();
        public void Write(in LogEntry e) { lock (Lines) Lines.Add((e.Message, Environment.CurrentManagedThreadId)); }
    }

    [Fact]
    public void Sdk_completions_arrive_off_the_main_thread_and_are_handled_on_it()
    {
        using var rig = new AdsRig();
        int main = Environment.CurrentManagedThreadId;
        var sink = new ThreadSink();
        Log.AddSink(sink);
        // Stays -1 if the callback never runs. That is checked on its own, since -1 would also
        // pass as different from the main thread.
        int sdkThread = -1;
        rig.Frames(1);
        // Loaded past the manager, so the callback records the thread the SDK itself uses, before
        // anything hands the work over to the main thread.
        InterstitialAd.Load("probe", new AdRequest.Builder().Build(), (_, _) => sdkThread = Environment.CurrentManagedThreadId);
        rig.UntilReady();
        Assert.True(rig.Ads.isAdmobInitialized);
        Assert.NotEqual(-1, sdkThread);
        Assert.NotEqual(main, sdkThread);
        // Every line the manager wrote from an SDK callback was written on the main thread.
        var fromCallbacks = sink.Lines.Where(l => l.line.Contains(" loaded with response : ")).ToList();
        // Assert.All passes on an empty list, so the count has to be checked first.
        Assert.Equal(5, fromCallbacks.Count);
        Assert.All(fromCallbacks, l => Assert.Equal(main, l.thread));
    }

    [Fact]
    public void Repeated_initialisation_destroys_the_banner_views_it_replaces()
    {
        using var rig = new AdsRig();
        rig.UntilReady();
        var oldBottom = rig.Ads.bannerviewbottomadaptive;
        // The old view is put on screen before the second start, so the test covers replacing a
        // visible banner. The last check then shows that its successor begins hidden.
        rig.Ads.ShowBottomAdaptiveBanner();
        Assert.True(oldBottom.IsShowing);
        rig.Ads.InitializeAdmobAds();
        rig.Seconds(1.5);
        // One from the normal start and one from the call above.
        Assert.Equal(2, rig.Ads.initializationCount);
        Assert.True(oldBottom.IsDestroyed);
        Assert.NotSame(oldBottom, rig.Ads.bannerviewbottomadaptive);
        Assert.Equal(14, rig.Sdk.Banners.Count); // one live view per created placement (no large group here), never more
        Assert.DoesNotContain(rig.Sdk.Banners, b => b.IsShowing);
    }

    [Fact]
    public void Network_flag_follows_the_device_every_frame()
    {
        using var rig = new AdsRig();
        rig.Frames(2);
        Assert.True(AdsManager.isNetConnected);
        App.SetOffline(true);
        // One frame after each change is enough, because the manager reads the connection anew
        // every frame.
        rig.Frames(1);
        Assert.False(AdsManager.isNetConnected);
        App.SetOffline(false);
        rig.Frames(1);
        Assert.True(AdsManager.isNetConnected);
    }
}
