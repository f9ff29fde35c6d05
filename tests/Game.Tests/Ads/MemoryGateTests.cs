using Platform.Core;
using WreckingHour.Ads;

namespace Game.Tests.Ads;

public class MemoryGateTests
{
    static AdsManager Manager(string meminfo, RuntimePlatform platform = RuntimePlatform.Linux, bool gateOn = true)
    {
        new Engine(new EngineOptions
        {
            MeminfoPath = meminfo == null ? "/nonexistent/meminfo" : AdsRig.Fixture(meminfo),
            Platform = platform,
        });
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        ads.isMemoryThreshold = gateOn;
        return ads;
    }

    [Theory]
    // whole MB are compared: 307712 kB is 300.5 MB, truncated to 300, and 300 >= 300
    [InlineData("mem-300.5mb.meminfo", 300, true)]
    [InlineData("mem-301mb.meminfo", 300, false)]
    [InlineData("mem-301mb.meminfo", 301, true)]
    // -1 means the manager's own threshold (500): exactly 500 MB is low
    [InlineData("mem-500mb.meminfo", -1, true)]
    [InlineData("mem-4gb.meminfo", 300, false)]
    [InlineData("mem-4gb.meminfo", -1, false)]
    // the last matching line wins (100 MB)
    [InlineData("two-lines-last-wins.meminfo", 300, true)]
    // spaces are squeezed out before the name is looked for: "Mem Available" is the line (400 MB)
    [InlineData("spaced-name.meminfo", 400, true)]
    [InlineData("spaced-name.meminfo", 399, false)]
    // no report, an unreadable figure, a figure past 32 bits: the gate stays open
    [InlineData(null, 300, false)]
    [InlineData("unparsable.meminfo", 300, false)]
    [InlineData("overflow.meminfo", 300, false)]
    // no available-memory line at all says nothing about memory: open, even at threshold 0
    [InlineData("no-available-line.meminfo", 0, false)]
    public void Gate_compares_whole_megabytes_with_the_threshold(string meminfo, int threshold, bool low)
    {
        var ads = Manager(meminfo);
        Assert.Equal(low, ads.IsLowMemory(threshold));
    }

    [Theory]
    [InlineData(RuntimePlatform.Linux, true, true)]
    [InlineData(RuntimePlatform.Android, true, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, true, false)]
    [InlineData(RuntimePlatform.OSXEditor, true, false)]
    [InlineData(RuntimePlatform.Android, false, false)]
    public void Gate_is_off_on_ios_the_editor_and_when_switched_off(RuntimePlatform platform, bool gateOn, bool low)
    {
        var ads = Manager("mem-300.5mb.meminfo", platform, gateOn);
        Assert.Equal(low, ads.IsLowMemory(300));
        // Switched off or skipped, the report is not even read.
        Assert.Equal(low ? 307712 : 0, AdsManager.memoryAvailable);
    }

    [Fact]
    public void A_failed_probe_keeps_the_last_figure_and_each_call_reads_afresh()
    {
        var ads = Manager("mem-500mb.meminfo");
        Assert.True(AdsManager.LoadMemoryInfo());
        Assert.Equal(512000, AdsManager.memoryAvailable);
        Engine.Current.Options.MeminfoPath = AdsRig.Fixture("unparsable.meminfo");
        Assert.False(AdsManager.LoadMemoryInfo());
        Assert.Equal(512000, AdsManager.memoryAvailable);
        Engine.Current.Options.MeminfoPath = AdsRig.Fixture("no-available-line.meminfo");
        Assert.True(AdsManager.LoadMemoryInfo());
        Assert.Equal(512000, AdsManager.memoryAvailable);
        // A report without the line after a good one: the last real figure still decides.
        Assert.True(ads.IsLowMemory(500));
        Engine.Current.Options.MeminfoPath = AdsRig.Fixture("mem-4gb.meminfo");
        Assert.False(ads.IsLowMemory(500));
    }
}
