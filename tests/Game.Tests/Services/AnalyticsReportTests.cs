/*
 * Checks the text report made from the analytics events stored in a data directory. The first test
 * logs events through a real engine, some sent and one left queued, closes the engine and then
 * compares whole lines of the report, column spacing included. The second runs the report on an
 * empty directory, which must succeed without creating a store.
 */
using Platform.Services.Analytics;
using Platform.Core;
using WreckingHour.Services;
using Events = Platform.Services.Analytics.Analytics;

namespace Game.Tests.Services;

public class AnalyticsReportTests
{
    [Fact]
    public void Report_counts_events_by_name_and_lays_out_the_level_funnel()
    {
        var dir = Directory.CreateTempSubdirectory("wh-report-").FullName;
        try
        {
            using (var e = new Engine(new EngineOptions { DataDir = dir }))
            {
                bool online = true;
                // The probe reads the local variable at each call, so changing online switches the
                // network for the running engine.
                e.Device.NetworkProbe = () => online;
                foreach (var n in new[] { "Old_City_Level_Start_1", "Old_City_Level_Failed_1", "Old_City_Level_Start_1", "Old_City_Level_Win_1",
                                          "Old_City_Level_Start_2", "Modern_Level_Win_10", "Play_Selected" })
                    Events.LogEvent(n);
                // This tick sends the seven events logged so far. The eighth comes after the
                // network is gone and no tick follows, so it stays queued: 8 in all, 7 sent, 1
                // queued.
                e.Tick();
                online = false;
                Events.LogEvent("Old_City_Level_Start_12");
            }
            var text = new StringWriter();
            Assert.Equal(0, AnalyticsReport.Run(dir, text));
            var lines = text.ToString().Split('\n').Select(l => l.TrimEnd()).ToList();
            Assert.Contains(lines, l => l.Contains(": 8 (7 sent, 1 queued) from 1 session"));
            // The columns are the total and how many of those are still queued.
            Assert.Contains("       2      0  Old_City_Level_Start_1", lines);
            Assert.Contains("       1      1  Old_City_Level_Start_12", lines);
            // level, starts, wins, failures, win rate
            Assert.Contains("      1      2     1        1      50%", lines);
            // One start with neither a win nor a failure gives a dash, not 0%: the rate needs a
            // finished attempt.
            Assert.Contains("      2      1     0        0        -", lines);
            Assert.Contains("     12      1     0        0        -", lines);
            // The modern mode's row has no starts column: level 10, one win, no failures.
            Assert.Contains("     10     1        0     100%", lines);
            // levels sort by number, not by text
            Assert.True(lines.IndexOf("      2      1     0        0        -") < lines.IndexOf("     12      1     0        0        -"));
        }
        finally
        {
            // Pooled SQLite connections can keep the store file open after they are closed, so
            // they are let go before the folder is deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Report_on_a_data_directory_without_a_store_says_so_and_succeeds()
    {
        var dir = Directory.CreateTempSubdirectory("wh-report-").FullName;
        try
        {
            var text = new StringWriter();
            Assert.Equal(0, AnalyticsReport.Run(dir, text));
            Assert.StartsWith("No analytics events recorded yet", text.ToString());
            Assert.False(File.Exists(Path.Combine(dir, AnalyticsService.StoreFile))); // a report never creates one
        }
        finally { Directory.Delete(dir, true); }
    }
}
