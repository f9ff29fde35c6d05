using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>
/// What the runtime compiled on the game's thread while it was listening, from its own JIT events: each
/// method with the time between its start and its code being ready. A compile that long in a frame is a
/// hitch of that frame (the quick first compile of a method, or the optimised one the runtime makes on
/// the spot for a loop that has run long in its quick code). Linux only (the thread is told by its
/// system id); elsewhere it hears nothing.
/// </summary>
sealed partial class MainThreadCompiles : EventListener
{
    readonly long _thread = OperatingSystem.IsLinux() ? gettid() : -1;
    readonly ConcurrentDictionary<long, DateTime> _started = new();
    readonly ConcurrentQueue<(double ms, string name)> _done = new();
    DateTime _until = DateTime.MaxValue;

    [LibraryImport("libc")]
    private static partial int gettid();

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The runtime's JIT keyword, verbose: method compile started and method loaded.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.OSThreadId != _thread || e.PayloadNames == null || e.TimeStamp > _until) return;
        int id = e.PayloadNames.IndexOf("MethodID");
        if (id < 0) return;
        long method = Convert.ToInt64(e.Payload[id]);
        if (e.EventName.StartsWith("MethodJittingStarted")) _started[method] = e.TimeStamp;
        else if (e.EventName.StartsWith("MethodLoadVerbose") && _started.TryRemove(method, out var t0))
        {
            string ns = e.Payload[e.PayloadNames.IndexOf("MethodNamespace")] as string, name = e.Payload[e.PayloadNames.IndexOf("MethodName")] as string;
            _done.Enqueue(((e.TimeStamp - t0).TotalMilliseconds, $"{ns}::{name}"));
        }
    }

    /// <summary>Compiles from now on are not counted (what comes after the part measured).</summary>
    public void Stop() => _until = DateTime.UtcNow;

    /// <summary>The compiles of at least <paramref name="ms"/> heard so far (events arrive a little late: wait before asking).</summary>
    public List<(double ms, string name)> Longer(double ms) => _done.Where(d => d.ms >= ms).OrderByDescending(d => d.ms).ToList();

    /// <summary>One line: how many compiles of 1 ms or more, their time, the longest ones.</summary>
    public string Summary()
    {
        if (_thread < 0) return "main-thread compiles: not heard on this system";
        Thread.Sleep(1500);
        var slow = Longer(1.0);
        var top = string.Join(", ", slow.Take(4).Select(d => $"{d.name} {d.ms:0.0} ms"));
        return $"main-thread compiles of 1 ms or more: {slow.Count}, {slow.Sum(d => d.ms):0.0} ms in all{(slow.Count > 0 ? "; longest: " + top : "")}";
    }
}
