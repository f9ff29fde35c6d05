/*
 * Checks what a rewarded ad pays out: coins, a level skip or progress towards an ad-free day.
 * Grant is the common path: it sets the reward kind, shows a rewarded ad, lets it finish and waits
 * for the delayed payment, after which the tests read the saved values. FakeLevel stands in the
 * scene as the level being played, for the rewards that look for one. Payment happens some frames
 * after the ad ends, so checks made too early see the old values.
 */
using Platform.Services.Ads;
using Platform.Core;
using Platform.Rendering.Ui;
using WreckingHour.Ads;
using WreckingHour.Level;

namespace Game.Tests.Ads;

public class RewardTests
{
    /// <summary>A level manager of one mode, as the level scenes will have it.</summary>
    sealed class FakeLevel : Component, IWatchAdsLevel
    {
        public string Mode = "cityMode";
        public Text noOfAdsLeft;
        public GameObject adControlPanel, noAdForDay;
        public string ModeName => Mode;
        public void RemoveAdsOnWatchAds() => WatchAdsReward.Apply(noOfAdsLeft, adControlPanel, noAdForDay);
    }

    /// <summary>
    /// Needs a loaded rewarded ad and leaves the next one loaded, so calls can follow one another.
    /// The kind is set before the show but read only at payment.
    /// </summary>
    static void Grant(AdsRig rig, RewardAdType kind)
    {
        rig.Ads.currentRewardAdType = kind;
        rig.Ads.ShowAdmobRewardedAd();
        // Fails here if no ad came up, instead of later with a misleading difference in the saved
        // values.
        Assert.Equal("rewarded", rig.Sdk.Showing?.Format.Key());
        rig.Frames(1);
        rig.Sdk.FinishShowing();
        rig.Frames(1);   // the earned callback starts the routine
        rig.Seconds(1.2); // its 0.1 s wait, and the replacement ad's load
    }

    [Theory]
    [InlineData(RewardAdType.FixedCoins, 0, 500)]
    [InlineData(RewardAdType.FixedCoins, 1200, 1700)]
    [InlineData(RewardAdType.FixedCoins, 2147483600, int.MaxValue)] // held at the limit, never wrapped to a debt
    [InlineData(RewardAdType.FixedCoins, int.MaxValue, int.MaxValue)]
    [InlineData(RewardAdType.DoubleCoins, 1200, 1200)]
    [InlineData(RewardAdType.unlockCar, 1200, 1200)]
    public void Coin_rewards(RewardAdType kind, int before, int after)
    {
        using var rig = new AdsRig();
        rig.UntilReady();
        // A start of 0 leaves the key unsaved, so that row also covers a player who has no coin
        // entry yet.
        if (before > 0) Prefs.SetInt("playerCoins", before);
        rig.Mark();
        Grant(rig, kind);
        Assert.Equal(after, Prefs.GetInt("playerCoins"));
        // DoubleCoins leaves the balance alone and is recognised by this log line; the other kinds
        // must not write it.
        Assert.Equal(kind == RewardAdType.DoubleCoins, rig.Lines(LogLevel.Info).Contains("Rewarded_Seen_For_2x_Coins"));
    }

    [Fact]
    public void The_reward_is_paid_in_real_time_with_the_kind_set_last_and_never_on_an_early_close()
    {
        using var rig = new AdsRig();
        rig.UntilReady();
        rig.Ads.currentRewardAdType = RewardAdType.DoubleCoins;
        rig.Ads.ShowAdmobRewardedAdWithName("coins");
        rig.Frames(1);
        // With the game's clock stopped, the 0.1 s delay can only pass if it is counted in real
        // time.
        Time.TimeScale = 0f; // the watch-ads offer stops the game's clock
        rig.Sdk.FinishShowing();
        // another button changes the kind between the grant and the payment
        var button = new GameObject("btn").AddComponent<SetRewardType>();
        button.currentRewardAdType = RewardAdType.FixedCoins;
        // The ad was finished under DoubleCoins, but payment reads the kind current at that
        // moment, so FixedCoins is what gets paid.
        button.SetCurrentRewardAdType();
        rig.Frames(1);
        // The first frame only starts the payment routine, whose delay has not yet passed.
        Assert.Equal(0, Prefs.GetInt("playerCoins"));
        // Six frames at 60 a second are the 0.1 s of the delay.
        rig.Frames(6);
        Assert.Equal(500, Prefs.GetInt("playerCoins"));
        Assert.Equal("", rig.Ads.rewardedAdName);
        // closed early: nothing
        rig.Seconds(1.2);
        // The kind is still FixedCoins, so a wrongly paid early close would show as 1000 coins.
        rig.Ads.ShowAdmobRewardedAd();
        rig.Frames(1);
        rig.Sdk.CloseShowing();
        rig.Seconds(1);
        Assert.Equal(500, Prefs.GetInt("playerCoins"));
    }

    /// <summary>
    /// Columns are mode, level, completed count, the two values afterwards and the scene loaded.
    /// Replaying city level 3 with 7 completed moves on to 4 and leaves the 7 alone. Skipping level
    /// 15, the last, raises completed to 16 but keeps the level at 15 and goes to the menu; modern
    /// mode does the same at 30. An empty mode with no live level changes nothing.
    /// </summary>
    [Theory]
    [InlineData("cityMode", 7, 7, 8, 8, "GamePlay")]
    [InlineData("cityMode", 3, 7, 7, 4, "GamePlay")]
    [InlineData("cityMode", 14, 14, 15, 15, "GamePlay")]
    [InlineData("cityMode", 15, 15, 16, 15, "MainMenu")] // position 1 of the build list
    [InlineData("modernMode", 29, 29, 30, 30, "ModrenCity")]
    [InlineData("modernMode", 30, 30, 31, 30, "MainManu")]
    [InlineData("modernMode", 12, 20, 20, 13, "ModrenCity")]
    [InlineData("", 5, 5, 5, 5, "Splash")]
    public void Skip_level_at_the_boundaries(string mode, int level, int completed, int completedAfter, int levelAfter, string scene)
    {
        using var rig = new AdsRig();
        rig.UntilReady();
        // The empty mode is checked against the city keys, which must stay untouched.
        bool city = mode != "modernMode";
        string levelKey = city ? "cityLevelNo" : "modernLevelNo", doneKey = city ? "OldModeLevelsCompleted" : "ModrenModeLevelsCompleted";
        Prefs.SetString("modeName", mode);
        Prefs.SetInt(levelKey, level);
        Prefs.SetInt(doneKey, completed);
        Grant(rig, RewardAdType.SkipLevel);
        Assert.Equal(completedAfter, Prefs.GetInt(doneKey));
        Assert.Equal(levelAfter, Prefs.GetInt(levelKey));
        Assert.Equal(scene, SceneManager.ActiveSceneName);
        Assert.Same(rig.Ads, AdsManager.Instance); // the manager lives on across the load
    }

    [Theory]
    [InlineData("garbage\u001b[2J", "cityMode", "\"garbage\\u001b[2J\" is not a mode: the level skip goes to the cityMode level being played")]
    [InlineData("ModernMode", "modernMode", "\"ModernMode\" is not a mode: the level skip goes to the modernMode level being played")]
    [InlineData("", "cityMode", "\"\" is not a mode: the level skip goes to the cityMode level being played")]
    [InlineData("x", null, "\"x\" is not a mode and no level is being played: the level skip has nothing to skip")]
    public void A_saved_mode_name_that_is_not_a_mode_skips_the_level_being_played_with_one_line(string saved, string playing, string said)
    {
        using var rig = new AdsRig();
        rig.UntilReady();
        // In the null case no level exists, so the skip has nothing to fall back on.
        if (playing != null) new GameObject("GameManager").AddComponent<FakeLevel>().Mode = playing;
        Prefs.SetString("modeName", saved);
        Prefs.SetInt("cityLevelNo", 4); Prefs.SetInt("OldModeLevelsCompleted", 4);
        Prefs.SetInt("modernLevelNo", 6); Prefs.SetInt("ModrenModeLevelsCompleted", 6);
        rig.Mark();
        Grant(rig, RewardAdType.SkipLevel);
        // Only the pair belonging to the live level may move, each number by one; the other mode's
        // pair must stay as saved.
        Assert.Equal(playing == "cityMode" ? (5, 5) : (4, 4), (Prefs.GetInt("cityLevelNo"), Prefs.GetInt("OldModeLevelsCompleted")));
        Assert.Equal(playing == "modernMode" ? (7, 7) : (6, 6), (Prefs.GetInt("modernLevelNo"), Prefs.GetInt("ModrenModeLevelsCompleted")));
        Assert.Equal(playing switch { "cityMode" => "GamePlay", "modernMode" => "ModrenCity", _ => "Splash" }, SceneManager.ActiveSceneName);
        Assert.Single(rig.Lines(LogLevel.Error), l => l == "The saved mode name " + said + ".");
    }

    [Fact]
    public void Five_watched_ads_start_the_ad_free_day_in_the_live_level_of_the_saved_mode()
    {
        using var rig = new AdsRig();
        rig.UntilReady();
        Prefs.SetString("modeName", "cityMode");
        var go = new GameObject("GameManager");
        var label = new GameObject("noOfAdsLeft").AddComponent<Text>();
        var level = go.AddComponent<FakeLevel>();
        level.noOfAdsLeft = label;
        level.adControlPanel = new GameObject("adControlPanel");
        level.noAdForDay = new GameObject("noAdForDay");
        level.noAdForDay.SetActive(false);
        // A second live level of the other mode: the reward must pick its level by the saved mode
        // name and not take just any it finds.
        var modern = new GameObject("other").AddComponent<FakeLevel>();
        modern.Mode = "modernMode";
        var start = new DateTime(2026, 7, 1, 10, 0, 0);
        // A fixed clock lets the saved start of the ad-free day be compared exactly.
        AdsManager.LocalNow = () => start;
        rig.Ads.ShowBottomAdaptiveBanner();
        for (int i = 1; i <= 4; i++)
        {
            Grant(rig, RewardAdType.removeAdsForOneDay);
            Assert.Equal($"WATCH ADS {i}/5", label.Content);
            Assert.Equal(i, Prefs.GetInt("WatchAds"));
        }
        Assert.False(AdsManager.isAdsRemovedByReward);
        rig.Mark();
        // Stopped here so that the check for 1 below proves that the reward starts the clock
        // again.
        Time.TimeScale = 0f;
        Grant(rig, RewardAdType.removeAdsForOneDay);
        // The fifth ad does not raise the count: label and saved value stay at 4 while the ad-free
        // day begins. That is why a further ad can start the day again.
        Assert.Equal("WATCH ADS 4/5", label.Content);
        Assert.Equal(4, Prefs.GetInt("WatchAds"));
        Assert.True(AdsManager.isAdsRemovedByReward);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(level.adControlPanel.ActiveSelf);
        Assert.True(level.noAdForDay.ActiveSelf);
        Assert.False(rig.Ads.bannerviewbottomadaptive.IsShowing);
        // The start is saved as six separate numbers, in local time as LocalNow gives it.
        Assert.Equal(new[] { 2026, 7, 1, 10, 0, 0 }, new[] { "Year", "Month", "Day", "Hour", "Min", "Sec" }.Select(k => Prefs.GetInt(k)));
        Assert.Contains("Remove_Ads_For_24_Hours", rig.Lines(LogLevel.Info));
        Assert.Contains("Ads Are Removed For 24 Hours", rig.Lines(LogLevel.Info));
        // a further one at 4 starts the day again from that moment
        AdsManager.LocalNow = () => start.AddHours(5);
        Grant(rig, RewardAdType.removeAdsForOneDay);
        // The start at 10:00 plus 5 hours gives 15, so the saved time was replaced and not kept
        // from the first grant.
        Assert.Equal(15, Prefs.GetInt("Hour"));
    }

    [Theory]
    [InlineData("modernMode")]
    [InlineData("")]
    public void The_ad_free_step_needs_a_live_level_of_the_saved_mode(string savedMode)
    {
        using var rig = new AdsRig();
        rig.UntilReady();
        Prefs.SetString("modeName", savedMode);
        new GameObject("GameManager").AddComponent<FakeLevel>(); // a city level
        Grant(rig, RewardAdType.removeAdsForOneDay);
        // The key must be missing altogether, which shows that the counting step was not reached,
        // rather than that it saved a zero.
        Assert.False(Prefs.HasKey("WatchAds"));
    }

    [Fact]
    public void Two_rewards_in_quick_succession_each_pay_once()
    {
        using var rig = new AdsRig(a => a.currentRewardAdType = RewardAdType.FixedCoins);
        rig.UntilReady();
        rig.Ads.ShowAdmobRewardedAd();
        rig.Frames(1);
        rig.Sdk.FinishShowing();
        // Shown before any frame has run since the first ad finished, so the first payment is
        // still pending when the second ad opens.
        rig.Ads.ShowRewardedInterstitialAd("bonus");
        rig.Frames(1);
        rig.Sdk.FinishShowing();
        rig.Seconds(1);
        // Two payments of 500. A shared pending state would lose one and give 500, or pay one
        // twice and give more than 1000.
        Assert.Equal(1000, Prefs.GetInt("playerCoins"));
    }
}
