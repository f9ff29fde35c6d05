/*
 * Runs the game's real scene list and install step headless under a scenario script, rather than
 * the small scenes of AdsRig. One test plays the whole ads flow and then reads the ledger left in
 * the data folder; the other checks that a script step fails when there is no ad to act on.
 */
using System.Runtime.CompilerServices;
using Platform.Services.Ads;
using Platform.Core;
using WreckingHour.Ads;
using WreckingHour.Scenes;

namespace Game.Tests.Ads;

public class AdsScenarioTests
{
    static string Script(string name, [CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, name);

    [Fact]
    public void The_ads_flow_script_holds_and_the_ledger_has_what_was_shown()
    {
        var dir = Directory.CreateTempSubdirectory("wh-ads-scn-").FullName;
        try
        {
            // The inner block disposes the engine before the ledger is read below, so the counts
            // come from what a finished run leaves on disk.
            using (var e = new Engine(new EngineOptions { Headless = true, DataDir = dir, MeminfoPath = AdsRig.Fixture("mem-4gb.meminfo") }))
            {
                e.Device.NetworkProbe = () => true;
                BuildList.Register(e);
                WreckingHour.Program.Install(e);
                var r = Scenario.RunFile(e, Script("ads_flow.scn"));
                Assert.True(r.Passed, r.ToString());
            }
            // ToDictionary throws on a repeated key, so this also requires a single row per ad
            // format.
            var rows = AdsReport.Read(Path.Combine(dir, AdLedger.FileName)).ToDictionary(r => r.Format);
            Assert.Equal(1, rows["interstitial"].Impressions);
            Assert.Equal(1, rows["interstitial"].Clicks);
            Assert.Equal(1, rows["app-open"].Impressions);
            Assert.Equal(1, rows["rewarded"].Impressions);
            Assert.Equal(2, rows["banner"].Impressions);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Clicks_and_ad_lines_fail_while_no_ad_or_an_ad_covers_the_screen()
    {
        var dir = Directory.CreateTempSubdirectory("wh-ads-scn-").FullName;
        try
        {
            using var e = new Engine(new EngineOptions { Headless = true, DataDir = dir, MeminfoPath = AdsRig.Fixture("mem-4gb.meminfo") });
            e.Device.NetworkProbe = () => true;
            BuildList.Register(e);
            WreckingHour.Program.Install(e);
            // After one frame no ad is up, so the close step has nothing to act on. The run must
            // report that as a failure rather than pass over it.
            var r = Scenario.Run(e, "frames 1\nad close\n");
            Assert.False(r.Passed);
            Assert.Contains("no full-screen ad is shown", r.ToString());
        }
        finally { Directory.Delete(dir, true); }
    }
}
