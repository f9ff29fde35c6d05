/*
 * Boots an engine on a temporary data directory with a made-up memory report, ticks it until the
 * bottom banner has loaded, then times calls on the ads manager through Time. All measurements
 * share that one manager and differ by its isMemoryThreshold flag, so each depends on the value
 * set just before it. A plain read of the same file serves as the baseline, and the printed ratios
 * set the gate against that read, against the switched-off gate and against a whole banner show.
 */
#nullable disable
using System.Diagnostics;
using Platform.Core;
using WreckingHour.Ads;
using WreckingHour.Services;
using WreckingHour.Scenes;

namespace Bench;

/// <summary>
/// The ads manager's per-call costs, side by side in one run: the memory gate (one read of a
/// /proc/meminfo-sized report per call) against the gate switched off, and a banner show with and
/// without the gate.
/// </summary>
public static class AdsBench
{
    [BenchCase("ads", "memory gate (IsLowMemory on a meminfo file) and banner shows, gate on vs off")]
    static void Run(string[] args)
    {
        int n = args.Length > 0 && int.TryParse(args[0], out var k) ? k : 20000;
        var dir = Directory.CreateTempSubdirectory("wh-bench-ads").FullName;
        var meminfo = Path.Combine(dir, "meminfo");
        File.WriteAllLines(meminfo, MeminfoLines());
        using var e = new Engine(new EngineOptions { DataDir = dir, MeminfoPath = meminfo });
        e.Device.NetworkProbe = () => true;
        AdsManager ads = null;
        // The manager is created inside the scene's callback, so ads stays null until Boot has run
        // the scene.
        e.Scenes.Add("S", () => { FirebaseSetup.Create(); ads = AdsSetup.Create(); ads.IsBottomBanner = true; });
        e.Boot();
        for (int i = 0; i < 300; i++) e.Tick(); // SDK started, banners loaded
        // Comparing with true also catches a missing banner, because the null-conditional then
        // yields null rather than false.
        if (ads.bannerviewbottomadaptive?.IsLoaded != true) { Console.WriteLine("banners did not load"); return; }

        Console.WriteLine($"ads bench: {n} calls each, meminfo of {File.ReadAllLines(meminfo).Length} lines");
        ads.isMemoryThreshold = true;
        double gateOn = Time(n, () => ads.IsLowMemory(200));
        // The same read without any parsing: a gate/read ratio near 1 means the file access is
        // nearly the whole cost of the gate.
        double readOnly = Time(n, () => File.ReadAllText(meminfo));
        ads.isMemoryThreshold = false;
        double gateOff = Time(n, () => ads.IsLowMemory(200));
        ads.isMemoryThreshold = true;
        double showOn = Time(n, ads.ShowBottomAdaptiveBanner);
        double smallOn = Time(n, ads.ShowBottomSmallBanner);
        ads.isMemoryThreshold = false;
        double showOff = Time(n, ads.ShowBottomAdaptiveBanner);
        Console.WriteLine($"  IsLowMemory, gate on (reads the file)   {gateOn,10:0.0} ns/call");
        Console.WriteLine($"  File.ReadAllText of the same report     {readOnly,10:0.0} ns/call   (gate/read = {gateOn / readOnly:0.00})");
        Console.WriteLine($"  IsLowMemory, gate off                   {gateOff,10:0.0} ns/call   (on/off = {gateOn / gateOff:0}x)");
        Console.WriteLine($"  ShowBottomAdaptiveBanner, gate on       {showOn,10:0.0} ns/call   (clears 18 placements first)");
        Console.WriteLine($"  ShowBottomSmallBanner, gate on          {smallOn,10:0.0} ns/call");
        Console.WriteLine($"  ShowBottomAdaptiveBanner, gate off      {showOff,10:0.0} ns/call   (gate share of a show = {(showOn - showOff) / showOn:P0})");
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Returns nanoseconds per call, after up to 500 untimed calls that keep first-call costs out
    /// of the result. For example, 20000 calls in 40 ms give 40 * 1e6 / 20000 = 2000.
    /// </summary>
    static double Time(int n, Action a)
    {
        for (int i = 0; i < Math.Min(n, 500); i++) a();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) a();
        return sw.Elapsed.TotalMilliseconds * 1e6 / n;
    }

    // A phone's report: the same keys a kernel writes, MemAvailable third.
    static IEnumerable<string> MeminfoLines()
    {
        yield return "MemTotal:        3875216 kB";
        yield return "MemFree:          210344 kB";
        yield return "MemAvailable:    1407712 kB";
        string[] rest =
        {
            "Buffers", "Cached", "SwapCached", "Active", "Inactive", "Active(anon)", "Inactive(anon)", "Active(file)",
            "Inactive(file)", "Unevictable", "Mlocked", "SwapTotal", "SwapFree", "Dirty", "Writeback", "AnonPages",
            "Mapped", "Shmem", "KReclaimable", "Slab", "SReclaimable", "SUnreclaim", "KernelStack", "PageTables",
            "NFS_Unstable", "Bounce", "WritebackTmp", "CommitLimit", "Committed_AS", "VmallocTotal", "VmallocUsed",
            "VmallocChunk", "Percpu", "AnonHugePages", "ShmemHugePages", "ShmemPmdMapped", "CmaTotal", "CmaFree",
            "HugePages_Total", "HugePages_Free", "HugePages_Rsvd", "HugePages_Surp", "Hugepagesize", "Hugetlb",
            "DirectMap4k", "DirectMap2M",
        };
        // A fixed recurrence gives varied but repeatable values: 84308, then 590156, then 4131092
        // % 4000037 = 131055. The remainder keeps v * 7 near 28 million at most, well inside an
        // int.
        int v = 12044;
        foreach (var key in rest) yield return $"{key + ":",-16}{(v = v * 7 % 4000037),10} kB";
    }
}
