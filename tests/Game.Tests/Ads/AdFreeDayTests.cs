/*
 * Checks the ad-free day: how long it lasts, what is cleared when it ends, and what happens to a
 * missing or broken record. The start is kept in Prefs as six numbers, and CompareDate measures it
 * against AdsManager.LocalNow, a static clock the tests replace. Three of the tests call
 * CompareDate directly. The last one writes the record before the boot and lets the manager's
 * first frame judge it.
 */
using Platform.Core;
using WreckingHour.Ads;

namespace Game.Tests.Ads;

public class AdFreeDayTests
{
    static readonly string[] DateKeys = { "Year", "Month", "Day", "Hour", "Min", "Sec" };

    /// <summary>
    /// The engine is constructed before the object that lives in it. No frames are run, so the
    /// manager does only what a test calls.
    /// </summary>
    static AdsManager Manager()
    {
        new Engine();
        return new GameObject("AdsManager").AddComponent<AdsManager>();
    }

    /// <summary>
    /// Sets the clock to the start, because SaveDate records the current time. Callers must move
    /// LocalNow on afterwards, or no time will have passed.
    /// </summary>
    static void Record(AdsManager ads, DateTime start, int watched = 4)
    {
        AdsManager.LocalNow = () => start;
        ads.SaveDate();
        Prefs.SetInt("WatchAds", watched);
    }

    /// <summary>
    /// From a start at 10:00 on 9 March, one second under 24 hours keeps ads off, while exactly 24
    /// hours ends the day.
    /// </summary>
    [Theory]
    [InlineData("2026-03-10T09:59:59", true, "Difference: 23:59:59")]
    [InlineData("2026-03-10T10:00:00", false, "Difference: 1.00:00:00")]
    [InlineData("2026-03-12T08:30:00", false, "Difference: 2.22:30:00")]
    // the clock set back past the start: the day goes on until 24 h after the recorded start
    [InlineData("2026-03-07T10:00:00", true, "Difference: -2.00:00:00")]
    [InlineData("2026-03-09T10:00:00", true, "Difference: 00:00:00")]
    public void Day_runs_for_24_hours_from_the_recorded_start(string now, bool stillOff, string differenceLine)
    {
        var ads = Manager();
        Record(ads, new DateTime(2026, 3, 9, 10, 0, 0));
        AdsManager.LocalNow = () => DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        // Marked after the record is made, so index 0 is the first line CompareDate writes. The
        // lines are checked by position, which fixes their order too.
        long mark = Log.LastSeq;
        ads.CompareDate();
        var lines = Log.Since(mark).Select(e => e.Message).ToList();
        Assert.Equal(stillOff, AdsManager.isAdsRemovedByReward);
        Assert.Equal("prev date : 03/09/2026 10:00:00", lines[0]);
        Assert.StartsWith("current date : ", lines[1]);
        Assert.Equal(differenceLine, lines[2]);
        Assert.Equal(stillOff ? "Keep Ads Off" : "Re-enable ADS", lines[3]);
        // A running day must leave the record and the count alone; an expired one sets the six
        // date keys and the count to 0.
        if (stillOff)
        {
            Assert.Equal(2026, Prefs.GetInt("Year"));
            Assert.Equal(4, Prefs.GetInt("WatchAds"));
        }
        else
        {
            Assert.All(DateKeys, k => Assert.Equal(0, Prefs.GetInt(k)));
            Assert.Equal(0, Prefs.GetInt("WatchAds"));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_recorded_day_leaves_everything_as_it_was(bool flagBefore)
    {
        // Both flag values are tried because without a record the flag must be neither raised nor
        // lowered.
        var ads = Manager();
        AdsManager.isAdsRemovedByReward = flagBefore;
        long mark = Log.LastSeq;
        ads.CompareDate();
        Assert.Empty(Log.Since(mark));
        Assert.Equal(flagBefore, AdsManager.isAdsRemovedByReward);
    }

    [Fact]
    public void A_record_that_is_not_a_date_is_cleared_with_one_error_and_keeps_the_count()
    {
        var ads = Manager();
        Prefs.SetInt("Year", 2026);
        // No date has month 0, yet the year is set, so this counts as a record and not as a
        // missing one. Unlike an expired day, clearing it leaves the watched count at 4.
        Prefs.SetInt("Month", 0);
        Prefs.SetInt("Day", 31);
        Prefs.SetInt("WatchAds", 4);
        AdsManager.isAdsRemovedByReward = true;
        long mark = Log.LastSeq;
        ads.CompareDate();
        var lines = Log.Since(mark);
        Assert.Single(lines);
        Assert.Equal(LogLevel.Error, lines[0].Level);
        Assert.False(AdsManager.isAdsRemovedByReward);
        Assert.Equal(0, Prefs.GetInt("Year"));
        Assert.Equal(4, Prefs.GetInt("WatchAds"));
    }

    [Theory]
    [InlineData(23, true)]
    [InlineData(25, false)]
    public void A_day_from_an_earlier_run_is_restored_or_cleared_on_the_first_frame(int hoursAgo, bool off)
    {
        var start = new DateTime(2026, 5, 1, 12, 0, 0);
        // Record and clock are set before the boot, because the manager reads them on its first
        // frame. 23 and 25 hours lie on either side of the limit.
        using var rig = new AdsRig(beforeBoot: e =>
        {
            foreach (var (k, v) in DateKeys.Zip(new[] { 2026, 5, 1, 12, 0, 0 })) Prefs.SetInt(k, v);
            AdsManager.LocalNow = () => start.AddHours(hoursAgo);
        });
        Assert.False(AdsManager.isAdsRemovedByReward); // a new run starts with the flag down
        rig.Frames(1);
        Assert.Equal(off, AdsManager.isAdsRemovedByReward);
        Assert.Equal(off ? 2026 : 0, Prefs.GetInt("Year"));
    }
}
