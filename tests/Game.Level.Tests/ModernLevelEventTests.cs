/*
 * Drives the modern level scene to a win or a loss and checks the log lines it writes and the real
 * time its end routine takes. Both tests boot the scene with a stored level number and services
 * on, run one frame, call start, and then force the outcome by raising score to the target or
 * setting the timer to zero. The manager is reached through its static instance, so it is read
 * only after Boot.
 */
#nullable disable
using Platform.Core;
using WreckingHour.Ads;
using WreckingHour.Level;
using static Game.Level.Tests.LevelFixture;

namespace Game.Level.Tests;

/// <summary>What the modern level tells the analytics service, and how long its end sequences take.</summary>
public class ModernLevelEventTests
{
    static GameManagerModrenMode M => GameManagerModrenMode.instance;

    [Theory]
    [InlineData(true, "Modern_Level_Win_9")]
    [InlineData(false, "Modern_Level_Failed_9")]
    public void A_modern_level_reports_its_end_once_and_nothing_at_its_start(bool win, string end)
    {
        long mark = Log.LastSeq;
        using var e = Boot("ModrenCity", new[] { ("modernLevelNo", 9) }, services: true);
        e.Frames(1);
        M.start();
        // Taken before the outcome is forced, so an event sent by the boot or by start would show
        // up here.
        var atStart = Log.Since(mark).Select(l => l.Message).ToList();
        Assert.DoesNotContain(atStart, l => l.StartsWith("Modern_Level_") || l.StartsWith("Old_City_Level_"));
        if (win) M.score = M.DinoToKill; else M.timer = 0f;
        e.Seconds(9);
        var lines = Log.Since(mark).Select(l => l.Message).ToList();
        Assert.Equal(1, lines.Count(l => l == end));
        Assert.DoesNotContain(win ? "Modern_Level_Failed_9" : "Modern_Level_Win_9", lines);
        Assert.DoesNotContain("Chal Rha hay", lines);
        Assert.Equal(win ? 0 : 1, lines.Count(l => l == "sss"));
        Assert.False(M.uiCanvas.ActiveSelf);
    }

    [Theory]
    // win or loss, ad-free day running, seconds from the routine's start to the buttons, to its end
    [InlineData(true, true, 2.0, 3.0)]
    [InlineData(true, false, 4.0, 5.0)]
    [InlineData(false, true, 2.0, 3.0)]
    [InlineData(false, false, 4.0, 5.0)]
    public void The_end_routine_takes_two_seconds_longer_with_an_ad(bool win, bool adFree, double buttonsAt, double endAt)
    {
        using var e = Boot("ModrenCity", new[] { ("modernLevelNo", 3) }, services: true);
        // The flag is static and outlives the engine, so the finally block puts it back for
        // whichever test runs next.
        AdsManager.isAdsRemovedByReward = adFree;
        try
        {
            e.Frames(1);
            M.start();
            if (win) M.score = M.DinoToKill; else M.timer = 0f;
            e.Frames(1);
            e.TickUntil(() => M.panelRoutine != null);
            // Read once the routine exists, which keeps the wait between the outcome and the
            // routine out of the measurement.
            double start = Time.RealTimeExact;
            var first = win ? M.completeBtns[0] : M.failBtns[0];
            e.TickUntil(() => first.ActiveSelf);
            // Both sides are rounded to one decimal, so 2.04 passes for 2.0 and 2.06 does not.
            Assert.Equal(buttonsAt, Time.RealTimeExact - start, 1);
            e.TickUntil(() => M.panelRoutine == null);
            Assert.Equal(endAt, Time.RealTimeExact - start, 1);
        }
        finally { AdsManager.isAdsRemovedByReward = false; }
    }
}
