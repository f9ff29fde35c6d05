using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Bench;

/// <summary>
/// "replay-memory": the game replaying a short recording and one of the same frames padded out to a
/// large file (default 200 MB), side by side: peak resident memory and wall time of each process. A
/// replay is read one frame at a time, so the large one should cost only a few MB more.
/// </summary>
public static class ReplayMemoryBench
{
    const string Frame = "f 0.016666668 k - m 0 p 640 360 d 0 0 w 0 s 1280 720\n";
    const string Header = "wrecking-hour-replay 1\nseed 1\nplatform linux\noffline 0\nstart splash\nheadless 1\n";

    [BenchCase("replay-memory", "peak memory of a headless replay of a short and of a large recording [--mb N]")]
    public static void Run(string[] args)
    {
        int mb = 200;
        for (int i = 0; i + 1 < args.Length; i++) if (args[i] == "--mb") mb = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        var dir = Directory.CreateTempSubdirectory("wh-replay-bench-").FullName;
        try
        {
            var small = Path.Combine(dir, "small.replay");
            var large = Path.Combine(dir, "large.replay");
            File.WriteAllText(small, Header + string.Concat(Enumerable.Repeat(Frame, 1800)));
            using (var w = new StreamWriter(large, false, new UTF8Encoding(false), 1 << 20))
            {
                w.Write(Header);
                long frames = (long)mb * 1024 * 1024 / Frame.Length;
                for (long f = 0; f < frames; f++) w.Write(Frame);
            }
            Console.WriteLine($"{"recording",-10} {"size MB",9} {"peak MB",9} {"wall s",8}");
            var (peakS, wallS) = Measure(small, Path.Combine(dir, "a"));
            Console.WriteLine($"{"short",-10} {new FileInfo(small).Length / 1048576.0,9:0.0} {peakS / 1024.0,9:0.0} {wallS,8:0.00}");
            var (peakL, wallL) = Measure(large, Path.Combine(dir, "b"));
            Console.WriteLine($"{"large",-10} {new FileInfo(large).Length / 1048576.0,9:0.0} {peakL / 1024.0,9:0.0} {wallL,8:0.00}");
            Console.WriteLine($"large / short: peak memory x{(double)peakL / peakS:0.00} (+{(peakL - peakS) / 1024.0:0.0} MB), wall x{wallL / wallS:0.00}");
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    /// <summary>Peak resident memory (KB, from /proc's high-water mark) and wall time of one 30 s replay.</summary>
    static (long peakKb, double wall) Measure(string replay, string dataDir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "WreckingHour.dll"));
        foreach (var a in new[] { "--headless", "--data-dir", dataDir, "--replay", replay, "--seconds", "30" }) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        long peak = 0;
        while (!p.WaitForExit(20))
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{p.Id}/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        peak = Math.Max(peak, long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture));
            }
            catch (IOException) { }
        }
        return (peak, clock.Elapsed.TotalSeconds);
    }
}
