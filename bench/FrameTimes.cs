using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// What every drawing bench shares: the window size it is asked for (<c>--size WxH</c>, 1280x720 by
/// default) and the frame times it reports. An average hides the spikes a player sees as stutter, so the
/// benches print the median and the 99th percentile of single frames.
/// </summary>
public static class DrawSize
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    /// <summary>Takes <c>--size WxH</c> out of <paramref name="args"/>; a malformed size is one line and the default.</summary>
    public static (int width, int height) Take(ref string[] args)
    {
        int w = DefaultWidth, h = DefaultHeight;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] != "--size") { rest.Add(args[i]); continue; }
            var value = i + 1 < args.Length ? args[++i] : "";
            var parts = value.Split('x', 'X');
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var pw)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var ph) && pw >= 64 && ph >= 64 && pw <= 7680 && ph <= 4320)
                (w, h) = (pw, ph);
            else Console.Error.WriteLine($"--size wants WIDTHxHEIGHT (64x64 to 7680x4320), not \"{value}\": using {DefaultWidth}x{DefaultHeight}");
        }
        args = rest.ToArray();
        return (w, h);
    }
}

/// <summary>Single frame times of a run, in milliseconds.</summary>
public sealed class FrameTimes
{
    readonly List<double> _ms = new();
    readonly Stopwatch _sw = new();

    public int Count => _ms.Count;

    /// <summary>The time of frame <paramref name="i"/> (in the order timed).</summary>
    public double this[int i] => _ms[i];

    /// <summary>Times one call of <paramref name="frame"/>.</summary>
    public void Time(Action frame)
    {
        _sw.Restart();
        frame();
        _ms.Add(_sw.Elapsed.TotalMilliseconds);
    }

    public void Add(double ms) => _ms.Add(ms);

    public double Mean => _ms.Count == 0 ? 0 : _ms.Average();
    public double Median => Percentile(50);
    public double P99 => Percentile(99);

    /// <summary>The nearest-rank percentile: the frame that p % of the frames are no slower than.</summary>
    public double Percentile(double p)
    {
        if (_ms.Count == 0) return 0;
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>The <paramref name="n"/> slowest frames, slowest first: "#412 48.1 ms, #37 40.2 ms, …".</summary>
    public string Slowest(int n) => string.Join(", ", _ms.Select((ms, i) => (ms, i)).OrderByDescending(x => x.ms).Take(n)
        .Select(x => string.Create(CultureInfo.InvariantCulture, $"#{x.i} {x.ms:0.0} ms")));

    /// <summary>"median 12.3 ms (81 fps), p99 18.0 ms".</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"median {Median:0.00} ms ({(Median > 0 ? 1000 / Median : 0):0.0} fps), p99 {P99:0.00} ms");
}
