/*
 * Loads, shows and pays out the rewarded and rewarded interstitial ads. A request fills its slot
 * from the load callback and hooks up that ad's events; a show operation passes the memory,
 * network and readiness gates, then gives the SDK OnRewardEarned, which starts GetReward. The
 * payout depends on currentRewardAdType alone, not on the slot or the ad name, so a caller has to
 * set that type before the reward is paid. SDK callbacks are posted through OnMainThread before
 * they touch the slots, the scene or the saved progress.
 */
using System.Collections;
using Platform.Services.Ads;
using Platform.Core;
using WreckingHour.Level;

namespace WreckingHour.Ads;

// The two rewarded slots, their three show operations, and the routine that pays a reward once the SDK
// says it was earned.
public sealed partial class AdsManager
{
    /// <summary>
    /// Null until a load succeeds. Showing an ad does not empty the slot, so holding an ad and
    /// being able to show it are separate questions.
    /// </summary>
    public RewardedAd rewardedAd;
    public RewardedInterstitialAd rewardedInterstitial;
    /// <summary>The reward the next granted rewarded ad pays; read when it is paid, not when it is shown.</summary>
    public RewardAdType currentRewardAdType;
    /// <summary>
    /// Set by the two named shows once their gates are passed, and emptied when GetReward ends.
    /// </summary>
    public string rewardedAdName = "";
    /// <summary>Shown when a named rewarded show finds no network.</summary>
    public GameObject CheckInternetPanel;

    public const int FixedCoinReward = 500;

    public void RequestRewardedAd()
    {
        // The switch is read at each request, so turning it off also stops the reloads that follow
        // a close or a failed show.
        if (!AdsSwitchOn) return;
        RewardedAd.Load(rewardedId, createAdRequest(),
            (ad, error) => OnMainThread(() =>
            {
                // A failed load leaves the slot as it was and does not retry here. The next
                // attempt comes from a show that finds nothing ready, or from the close and
                // failure handlers.
                if (ad == null || error != null)
                {
                    Log.Error("Rewarded ad failed to load an ad with error : " + ErrorText(error));
                    return;
                }
                Log.Info("Rewarded ad loaded with response : " + ResponseText(ad));
                rewardedAd = ad;
                // Handlers belong to one ad object, so each newly loaded ad needs its own
                // registration.
                RegisterEventHandlers(ad);
            }));
    }

    public void RegisterEventHandlers(RewardedAd ad)
    {
        ad.OnAdPaid += v => OnMainThread(() => Log.Info($"Rewarded ad paid {v.Value} {v.CurrencyCode}."));
        ad.OnAdImpressionRecorded += () => OnMainThread(() => Log.Info("Rewarded ad recorded an impression."));
        ad.OnAdClicked += () => OnMainThread(() => Log.Info("Rewarded ad was clicked."));
        ad.OnAdFullScreenContentOpened += () => OnMainThread(() => Log.Info("Rewarded ad full screen content opened."));
        ad.OnAdFullScreenContentClosed += () => OnMainThread(() =>
        {
            Log.Info("Rewarded ad full screen content closed.");
            // This asks the slot, not the ad that just closed: if a newer, showable ad is already
            // there, no second load is started.
            if (rewardedAd == null || !rewardedAd.CanShowAd()) RequestRewardedAd();
            // Ends the watch that the show operation started just before putting the ad up.
            ANRSupervisorObservation(ANRSupervisorObservingANRState.Stop);
        });
        ad.OnAdFullScreenContentFailed += e => OnMainThread(() =>
        {
            Log.Error("Rewarded ad failed to open full screen content with error : " + ErrorText(e));
            if (rewardedAd == null || !rewardedAd.CanShowAd()) RequestRewardedAd();
        });
    }

    /// <summary>
    /// Tells only that the slot holds an ad; the show operations also ask CanShowAd before using
    /// it.
    /// </summary>
    public bool isAdmobRewardedReady() => rewardedAd != null;

    public void RequestRewardedInterstitialAd()
    {
        if (!AdsSwitchOn) return;
        RewardedInterstitialAd.Load(rewardedInterstitialId, createAdRequest(),
            (ad, error) => OnMainThread(() =>
            {
                if (ad == null || error != null)
                {
                    Log.Error("rewarded interstitial ad failed to load an ad with error : " + ErrorText(error));
                    return;
                }
                Log.Info("Rewarded interstitial ad loaded with response : " + ResponseText(ad));
                rewardedInterstitial = ad;
                RegisterEventHandlers(ad);
            }));
    }

    public void RegisterEventHandlers(RewardedInterstitialAd ad)
    {
        ad.OnAdPaid += v => OnMainThread(() => Log.Info($"Rewarded interstitial ad paid {v.Value} {v.CurrencyCode}."));
        ad.OnAdImpressionRecorded += () => OnMainThread(() => Log.Info("Rewarded interstitial ad recorded an impression."));
        ad.OnAdClicked += () => OnMainThread(() => Log.Info("Rewarded interstitial ad was clicked."));
        ad.OnAdFullScreenContentOpened += () => OnMainThread(() => Log.Info("Rewarded interstitial ad full screen content opened."));
        ad.OnAdFullScreenContentClosed += () => OnMainThread(() =>
        {
            Log.Info("Rewarded interstitial ad full screen content closed.");
            // Same rule as for the rewarded slot: reload only when the slot holds nothing that can
            // be shown.
            if (rewardedInterstitial == null || !rewardedInterstitial.CanShowAd()) RequestRewardedInterstitialAd();
            ANRSupervisorObservation(ANRSupervisorObservingANRState.Stop);
        });
        ad.OnAdFullScreenContentFailed += e => OnMainThread(() =>
        {
            Log.Error("Rewarded interstitial ad failed to open full screen content with error : " + ErrorText(e));
            if (rewardedInterstitial == null || !rewardedInterstitial.CanShowAd()) RequestRewardedInterstitialAd();
        });
    }

    public void ShowAdmobRewardedAd()
    {
        if (IsLowMemory(NoAnyRewardBelow)) return;
        if (!App.IsNetworkReachable) return;
        // The null test has to come before CanShowAd. Any of the three failing leads to a fresh
        // SDK start, and its ready callback, OnAdmobInitialized, does the reloading.
        if (!isAdmobInitialized || rewardedAd == null || !rewardedAd.CanShowAd())
        {
            // The player sees nothing now; a later tap finds the reloaded ad.
            InitializeAdmobAds();
            return;
        }
        ANRSupervisorObservation(ANRSupervisorObservingANRState.Start);
        // Set before Show, so that the focus regain after the ad closes clears the flag instead of
        // opening an app-open ad straight after this one.
        adShowing = true;
        rewardedAd.Show(OnRewardEarned);
    }

    public void ShowAdmobRewardedAdWithName(string adname)
    {
        if (IsLowMemory(NoAnyRewardBelow)) return;
        if (!App.IsNetworkReachable) { CheckInternetPanel?.SetActive(true); return; }
        if (!isAdmobInitialized || rewardedAd == null || !rewardedAd.CanShowAd())
        {
            // The restart reloads this slot only if isRewardedAd is set, and it also requests the
            // other ad kinds that are switched on.
            InitializeAdmobAds();
            return;
        }
        ANRSupervisorObservation(ANRSupervisorObservingANRState.Start);
        // Stored only after the gates, so a refused show leaves the earlier name in place; null
        // becomes an empty string.
        rewardedAdName = adname ?? "";
        adShowing = true;
        rewardedAd.Show(OnRewardEarned);
    }

    public void ShowRewardedInterstitialAd(string adname)
    {
        if (IsLowMemory(NoAnyRewardBelow)) return;
        if (!App.IsNetworkReachable) { CheckInternetPanel?.SetActive(true); return; }
        if (!isAdmobInitialized || rewardedInterstitial == null || !rewardedInterstitial.CanShowAd())
        {
            InitializeAdmobAds();
            return;
        }
        ANRSupervisorObservation(ANRSupervisorObservingANRState.Start);
        rewardedAdName = adname ?? "";
        adShowing = true;
        // Shares its reward callback with the rewarded ad, so the same currentRewardAdType gives
        // the same payout from either slot.
        rewardedInterstitial.Show(OnRewardEarned);
    }

    // Each earned reward starts its own run of the routine, so two quick rewards each pay once.
    void OnRewardEarned(Reward reward) => OnMainThread(() => StartRoutine(GetReward()));

    public IEnumerator GetReward()
    {
        // Real time: the pause menu and the watch-ads offer hold the game's clock at 0.
        yield return new WaitForSecondsRealtime(0.1f);
        switch (currentRewardAdType)
        {
            case RewardAdType.FixedCoins:
                rewardUser();
                break;
            case RewardAdType.DoubleCoins:
                ServicesLink.LogCustomEvent("Rewarded_Seen_For_2x_Coins");
                break;
            case RewardAdType.SkipLevel:
                SkipLevel();
                break;
            case RewardAdType.removeAdsForOneDay:
                // Needs a running level of the saved mode; when there is none, the
                // null-conditional call does nothing.
                LiveWatchAdsLevel(Prefs.GetString(GameKeys.ModeName))?.RemoveAdsOnWatchAds();
                break;
        }
        rewardedAdName = "";
    }

    /// <summary>The live level manager of the saved mode, or null when none of that mode is running.</summary>
    static IWatchAdsLevel LiveWatchAdsLevel(string mode)
    {
        // Any other name returns null without searching the scene.
        if (mode != "cityMode" && mode != "modernMode") return null;
        foreach (var level in FindObjectsOfType<IWatchAdsLevel>())
            if (level.ModeName == mode) return level;
        return null;
    }

    /// <summary>
    /// The mode whose level a skip reward moves on: the saved mode name, or, when that is not a mode (a
    /// damaged store), the mode of the level being played, so the reward the player watched for is paid.
    /// </summary>
    static string SkipMode()
    {
        var saved = Prefs.GetString(GameKeys.ModeName);
        // A valid saved mode wins even if a level of the other mode is the one running; the search
        // below is only for an unusable name.
        if (saved is "cityMode" or "modernMode") return saved;
        string playing = FindObjectsOfType<IWatchAdsLevel>().Select(l => l.ModeName).FirstOrDefault(m => m is "cityMode" or "modernMode");
        var shown = saved.Length > 40 ? saved[..40] + "…" : saved;
        shown = string.Concat(shown.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
        Log.Error(playing == null
            ? $"The saved mode name \"{shown}\" is not a mode and no level is being played: the level skip has nothing to skip."
            : $"The saved mode name \"{shown}\" is not a mode: the level skip goes to the {playing} level being played.");
        // May be null, which matches no case in SkipLevel: no progress changes and no scene is
        // loaded.
        return playing;
    }

    public void rewardUser()
    {
        // The saved balance becomes whatever AddCoins returns for the old balance and the fixed
        // reward.
        Prefs.SetInt(GameKeys.PlayerCoins, WreckingHour.Level.LevelProgress.AddCoins(Prefs.GetInt(GameKeys.PlayerCoins), FixedCoinReward));
    }

    /// <summary>
    /// Moves the saved progress on by one level and loads the scene that follows. The completed
    /// count is compared with the level number before that number is raised; swapping the two steps
    /// would compare against the next level instead.
    /// </summary>
    void SkipLevel()
    {
        switch (SkipMode())
        {
            case "cityMode":
                // Only skipping the furthest level raises the completed count. With level 5 and
                // count 5, both become 6; replaying level 3 with count 5 moves to level 4 and
                // leaves the count at 5.
                if (Prefs.GetInt(GameKeys.CityLevelNo) == Prefs.GetInt(GameKeys.OldModeLevelsCompleted))
                    Prefs.SetInt(GameKeys.OldModeLevelsCompleted, Prefs.GetInt(GameKeys.OldModeLevelsCompleted) + 1);
                // Level 14 moves to 15 and loads the game scene. From 15 on, the level number
                // stays put and the chain ends, though the count may still have risen above.
                if (Prefs.GetInt(GameKeys.CityLevelNo) <= 14)
                {
                    Prefs.SetInt(GameKeys.CityLevelNo, Prefs.GetInt(GameKeys.CityLevelNo) + 1);
                    SceneManager.LoadScene(GameKeys.GamePlayScene);
                }
                else SceneManager.LoadScene(1); // by position: where the city chain of levels ends
                break;
            case "modernMode":
                if (Prefs.GetInt(GameKeys.ModernLevelNo) == Prefs.GetInt(GameKeys.ModrenModeLevelsCompleted))
                    Prefs.SetInt(GameKeys.ModrenModeLevelsCompleted, Prefs.GetInt(GameKeys.ModrenModeLevelsCompleted) + 1);
                // The same steps with a longer chain: level 29 moves to 30, while a skip at 30
                // keeps the number and returns to the menu scene.
                if (Prefs.GetInt(GameKeys.ModernLevelNo) <= 29)
                {
                    Prefs.SetInt(GameKeys.ModernLevelNo, Prefs.GetInt(GameKeys.ModernLevelNo) + 1);
                    SceneManager.LoadScene(GameKeys.ModrenCityScene);
                }
                else SceneManager.LoadScene(GameKeys.MainManuScene);
                break;
        }
    }
}
