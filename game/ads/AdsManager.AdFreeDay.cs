using System.Globalization;
using Platform.Core;

namespace WreckingHour.Ads;

// The ad-free day: its start is kept in the saved state, and CompareDate decides from it whether the day
// still runs.
public sealed partial class AdsManager
{
    /// <summary>The device's local clock; tests turn it.</summary>
    public static Func<DateTime> LocalNow { get => Run.LocalNow; set => Run.LocalNow = value; }

    public void SaveDate()
    {
        var now = LocalNow();
        Prefs.SetInt(GameKeys.AdFreeYear, now.Year);
        Prefs.SetInt(GameKeys.AdFreeMonth, now.Month);
        Prefs.SetInt(GameKeys.AdFreeDay, now.Day);
        Prefs.SetInt(GameKeys.AdFreeHour, now.Hour);
        Prefs.SetInt(GameKeys.AdFreeMin, now.Minute);
        Prefs.SetInt(GameKeys.AdFreeSec, now.Second);
    }

    public void CompareDate()
    {
        int year = Prefs.GetInt(GameKeys.AdFreeYear);
        if (year == 0) return;
        int month = Prefs.GetInt(GameKeys.AdFreeMonth), day = Prefs.GetInt(GameKeys.AdFreeDay);
        int hour = Prefs.GetInt(GameKeys.AdFreeHour), min = Prefs.GetInt(GameKeys.AdFreeMin), sec = Prefs.GetInt(GameKeys.AdFreeSec);
        DateTime start;
        try
        {
            start = new DateTime(year, month, day, hour, min, sec, DateTimeKind.Local);
        }
        catch (ArgumentOutOfRangeException)
        {
            // SaveDate always writes all six together, so this is a damaged record: it cannot say when a
            // day began, so no day runs. The record goes; the watch-ads count is the player's and stays.
            Log.Error($"The ad-free day record {year}-{month}-{day} {hour}:{min}:{sec} is not a date; it is cleared.");
            isAdsRemovedByReward = false;
            ClearDayRecord();
            return;
        }
        Log.Info("prev date : " + start.ToString(CultureInfo.InvariantCulture));
        var now = LocalNow();
        Log.Info("current date : " + now.ToString(CultureInfo.InvariantCulture));
        var difference = now - start;
        Log.Info("Difference: " + difference.ToString());
        if (difference.Days >= 1)
        {
            isAdsRemovedByReward = false;
            Prefs.SetInt(GameKeys.WatchAds, 0);
            ClearDayRecord();
            Log.Info("Re-enable ADS");
        }
        else
        {
            isAdsRemovedByReward = true;
            Log.Info("Keep Ads Off");
        }
    }

    static void ClearDayRecord()
    {
        Prefs.SetInt(GameKeys.AdFreeYear, 0);
        Prefs.SetInt(GameKeys.AdFreeMonth, 0);
        Prefs.SetInt(GameKeys.AdFreeDay, 0);
        Prefs.SetInt(GameKeys.AdFreeHour, 0);
        Prefs.SetInt(GameKeys.AdFreeMin, 0);
        Prefs.SetInt(GameKeys.AdFreeSec, 0);
    }
}
