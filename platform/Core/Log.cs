namespace Platform.Core;

public enum LogLevel { Info, Warning, Error }

/// <param name="Trace">A developer's trace line: kept in the capture and the log file at its level, not shown on the terminal.</param>
public readonly record struct LogEntry(long Seq, LogLevel Level, string Message, double RealTime, int Frame, bool Trace = false);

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

    /// <summary>
    /// A trace line at <paramref name="level"/>: written to the capture and the log file exactly as any other
    /// line of that level (scenarios and tools read it there), but not printed to the terminal, where a
    /// player would take a bare "[error] 2" for something gone wrong.
    /// </summary>
    public static void Trace(LogLevel level, string message) => Write(level, message, trace: true);

    public static void Exception(Exception ex, string where) =>
        Write(LogLevel.Error, $"Exception in {where}: {ex.GetType().Name}: {ex.Message}");

    public static void Write(LogLevel level, string message) => Write(level, message, trace: false);

    static void Write(LogLevel level, string message, bool trace)
    {
        message ??= "";
        var e = Engine.Current;
        LogEntry entry;
        lock (Gate)
        {
            entry = new LogEntry(++_seq, level, message, e?.Clock.RealTime ?? 0, e?.Clock.FrameCount ?? 0, trace);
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
            foreach (var s in Sinks)
            {
                try { s.Flush(); if (s is IDisposable d) d.Dispose(); } catch { }
            }
            Sinks.Clear();
        }
    }
}

/// <summary>Writes lines to stdout (info, warnings) and stderr (errors); trace lines stay off the terminal.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry e)
    {
        if (e.Trace) return;
        if (e.Level == LogLevel.Error) Console.Error.WriteLine($"[error] {e.Message}");
        else Console.Out.WriteLine(e.Level == LogLevel.Warning ? $"[warn] {e.Message}" : $"[info] {e.Message}");
    }
}

/// <summary>
/// Writes log lines to "logs/NAME.log" in the data directory (NAME the game's file stem). Each run starts a new file; the
/// previous runs' files are kept as .1 (newest) to .<see cref="Keep"/>, and a file that grows past
/// <see cref="MaxBytes"/> is rotated the same way. Lines are flushed as written so a crash loses none.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public static string FileName => AppIdentity.FileStem + ".log";
    public const int Keep = 5;
    public const long MaxBytes = 8L * 1024 * 1024;

    readonly string _path;
    StreamWriter _w;
    long _bytes;
    bool _broken;

    public string FilePath => _path;

    public FileLogSink(string dataDir)
    {
        var dir = Path.Combine(dataDir, "logs");
        Directory.CreateDirectory(dir);
        _path = Path.Combine(dir, FileName);
        Rotate();
        OpenFile();
    }

    void OpenFile()
    {
        _w = new StreamWriter(new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new System.Text.UTF8Encoding(false)) { AutoFlush = true };
        _bytes = _w.BaseStream.Length;
    }

    void Rotate()
    {
        if (!File.Exists(_path)) return;
        var oldest = $"{_path}.{Keep}";
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int i = Keep - 1; i >= 1; i--)
            if (File.Exists($"{_path}.{i}")) File.Move($"{_path}.{i}", $"{_path}.{i + 1}");
        File.Move(_path, $"{_path}.1");
    }

    public void Write(in LogEntry e)
    {
        if (_broken || _w == null) return;
        try
        {
            var level = e.Level switch { LogLevel.Error => "error", LogLevel.Warning => "warn", _ => "info" };
            var line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{level}] f{e.Frame} t{e.RealTime:0.000} {e.Message}";
            _w.WriteLine(line);
            _bytes += line.Length + 1;
            if (_bytes > MaxBytes)
            {
                _w.Dispose();
                Rotate();
                OpenFile();
            }
        }
        catch (Exception)
        {
            // A full disk must not stop the game; the console and the capture still get the lines.
            _broken = true;
        }
    }

    public void Flush()
    {
        try { _w?.Flush(); } catch { }
    }

    public void Dispose()
    {
        try { _w?.Dispose(); } catch { }
        _w = null;
    }
}
