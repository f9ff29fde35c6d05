namespace Platform.Core;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(long Seq, LogLevel Level, string Message, double RealTime, int Frame);

/// <summary>Where log lines go besides the in-memory capture: the console, a file, a test.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
    void Flush() { }
}

/// <summary>
/// The game's log: info and error lines, kept in memory for tests and scenarios and passed to sinks.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static readonly List<LogEntry> Captured = new();
    static readonly List<ILogSink> Sinks = new();
    static long _seq;

    /// <summary>Lines kept in memory; older ones are dropped past this.</summary>
    public const int CaptureLimit = 200_000;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex, string where) =>
        Write(LogLevel.Error, $"Exception in {where}: {ex.GetType().Name}: {ex.Message}");

    public static void Write(LogLevel level, string message)
    {
        message ??= "";
        var e = Engine.Current;
        LogEntry entry;
        lock (Gate)
        {
            entry = new LogEntry(++_seq, level, message, e?.Clock.RealTime ?? 0, e?.Clock.FrameCount ?? 0);
            if (Captured.Count >= CaptureLimit) Captured.RemoveRange(0, CaptureLimit / 4);
            Captured.Add(entry);
            foreach (var s in Sinks)
            {
                try { s.Write(entry); } catch { /* a broken sink must never take the game down */ }
            }
        }
    }

    /// <summary>Sequence number of the newest line so far (0 before any).</summary>
    public static long LastSeq { get { lock (Gate) return _seq; } }

    /// <summary>Copy of captured lines newer than <paramref name="afterSeq"/>.</summary>
    public static List<LogEntry> Since(long afterSeq)
    {
        lock (Gate)
        {
            var r = new List<LogEntry>();
            for (int i = Captured.Count - 1; i >= 0 && Captured[i].Seq > afterSeq; i--) r.Add(Captured[i]);
            r.Reverse();
            return r;
        }
    }

    public static void AddSink(ILogSink sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (Gate) Sinks.Remove(sink); }

    public static void FlushSinks()
    {
        lock (Gate) foreach (var s in Sinks) { try { s.Flush(); } catch { } }
    }

    /// <summary>Forget captured lines and sinks; a new engine starts with a clean log.</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            Captured.Clear();
            foreach (var s in Sinks) { try { s.Flush(); } catch { } }
            Sinks.Clear();
        }
    }
}

/// <summary>Writes lines to stdout (info) and stderr (errors).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry e)
    {
        if (e.Level == LogLevel.Error) Console.Error.WriteLine($"[error] {e.Message}");
        else Console.Out.WriteLine(e.Level == LogLevel.Warning ? $"[warn] {e.Message}" : $"[info] {e.Message}");
    }
}
