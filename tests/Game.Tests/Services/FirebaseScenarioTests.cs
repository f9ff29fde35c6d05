/*
 * Plays one scenario script twice, each time on a new engine with its own data directory, and
 * compares the frame in which the fetch succeeded. The script holds the device offline, lets it
 * online, waits for the fetched switch and then logs an event, so equal frame numbers mean the
 * timing follows the engine's ticks and not the wall clock.
 */
using Platform.Core;
using WreckingHour.Services;
using WreckingHour.Scenes;

namespace Game.Tests.Services;

public class FirebaseScenarioTests
{
    [Fact]
    public void A_script_sees_the_switches_and_events_in_the_same_frames_on_every_run()
    {
        var script = """
            offline on
            frames 30
            expect no-log Remote-Config Ready!
            offline off
            until 2 field FirebaseManager.admobAds False
            expect log-order Remote-Config Ready! | Fetching Remote-Config Data... | Firebase Successfully Initialized... | False | True | Fetched Successfully...
            call FirebaseManager.LogCustomEvent Play_Selected
            expect event Play_Selected 1
            expect event Old_City_Level_Win_1 0
            """;
        var frames = new List<int>();
        for (int run = 0; run < 2; run++)
        {
            var dir = Directory.CreateTempSubdirectory("wh-fbscript-").FullName;
            try
            {
                // mainMenuAds is left out and so reads true, which is why the script expects
                // "False" and then "True" in the log.
                File.WriteAllText(Path.Combine(dir, "remote-config.json"),
                    "{ \"values\": { \"admobAds\": false }, \"fetch\": \"success\", \"latencySeconds\": 0.25 }");
                using var e = new Engine(new EngineOptions { DataDir = dir });
                e.Device.NetworkProbe = () => true;
                Platform.Services.Analytics.AnalyticsService.For(e);
                e.Scenes.Add("Splash", () => FirebaseSetup.Create());
                // Boot is handed over as a callback, so the scenario decides when the engine
                // starts and its offline step can cover the launch.
                var result = Scenario.Run(e, script, () => e.Boot());
                Assert.True(result.Passed, result.Message);
                // Single fails if the fetch succeeded twice or not at all. It also relies on the
                // log starting afresh with each engine, or the second run would find two such
                // lines.
                frames.Add(Log.Since(0).Single(l => l.Message == "Fetched Successfully...").Frame);
            }
            finally
            {
                // The engine is already disposed here, since its using scope ends with the try
                // block. Clearing the pools then closes the remaining database handles before the
                // directory is deleted.
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                Directory.Delete(dir, true);
            }
        }
        Assert.Equal(frames[0], frames[1]);
    }
}
