using Platform.Core;
using Platform.Rendering.Ui;

namespace WreckingHour.Ads;

/// <summary>
/// The level managers' part of the ad-free-day deal: count a watched ad, and on the fifth start the day.
/// Both level managers call this from their RemoveAdsOnWatchAds with their own label and panels.
/// </summary>
public static class WatchAdsReward
{
    public const string CounterKey = GameKeys.WatchAds;

    public static void Apply(Text noOfAdsLeft, GameObject adControlPanel, GameObject noAdForDay)
    {
        if (!Prefs.HasKey(CounterKey)) Prefs.SetInt(CounterKey, 0);
        int n = Prefs.GetInt(CounterKey);
        if (n <= 3)
        {
            Prefs.SetInt(CounterKey, n + 1);
            if (noOfAdsLeft != null) noOfAdsLeft.Content = "WATCH ADS " + Prefs.GetInt(CounterKey) + "/5";
        }
        else if (n == 4)
        {
            ServicesLink.LogCustomEvent("Remove_Ads_For_24_Hours");
            Prefs.SetInt(CounterKey, 4);
            var ads = AdsManager.Instance;
            ads?.SaveDate();
            ads?.RemoveAllBanners();
            AdsManager.isAdsRemovedByReward = true;
            Time.TimeScale = 1f;
            adControlPanel?.SetActive(false);
            noAdForDay?.SetActive(true);
            Log.Info("Ads Are Removed For 24 Hours");
        }
    }
}
