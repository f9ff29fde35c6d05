/*
 * Points the memory probe at a pipe, a folder and an invalid path, and requires it to answer false
 * promptly instead of hanging or throwing.
 */
#nullable disable
using Game.Tests.Runner;
using Platform.Core;
using WreckingHour.Ads;

namespace Game.Tests.Ads;

public class MemoryProbeFaultTests
{
    [Theory]
    [InlineData("fifo")]
    [InlineData("dir")]
    [InlineData("empty-name")]
    public void The_memory_probe_returns_false_at_once_for_anything_but_a_readable_file(string kind)
    {
        using var dir = new TempDir();
        var path = dir.File("meminfo");
        // Opening a pipe for reading can block until a writer appears, and none does here.
        if (kind == "fifo") ProbedFaultTests.MakeFifo(path);
        else if (kind == "dir") Directory.CreateDirectory(path);
        else path = "";
        using var e = new Engine(new EngineOptions { MeminfoPath = path == "" ? "\0bad" : path });
        // Run on another thread so that a hang becomes a failed assertion after 5 s.
        var probe = Task.Run(AdsManager.LoadMemoryInfo);
        Assert.True(probe.Wait(TimeSpan.FromSeconds(5)), "the probe hung");
        Assert.False(probe.Result);
    }
}
