using System.Collections.Concurrent;
using System.Diagnostics;
using Platform.Core;

namespace Platform.Services.Bridge;

/// <summary>
/// The ANR plugin of the Android build: a handler thread (the process-executer class) that files ANR
/// reports, and the supervisor class "ANRSupervisor" whose watchdog thread notices a main thread that
/// has stopped finishing frames. Neither ever calls back into the game: the watchdog writes one log line
/// per stall and hands the report to the handler thread, which appends it to logs/anr.log.
/// </summary>
public sealed class AnrPlugin : IEngineSystem
{
    /// <summary>Fully qualified name of the plugin's process-executer class, in the game's package.</summary>
    public static string DefaultProcessExecuterClass => AppIdentity.Package + ".anr.ProcessExecuter";
    public const string SupervisorClass = "ANRSupervisor";

    /// <summary>The process-executer class the game looks up; a setting, so a rebuilt plugin can move packages.</summary>
    public static string ProcessExecuterClass { get => Engine.LocalOfCurrent<Setting>().Name ?? DefaultProcessExecuterClass; set => Engine.LocalOfCurrent<Setting>().Name = value; }

    // The run's choice of class name (null: the default, which follows the game's package).
    sealed class Setting { public string Name; }

    readonly Engine _engine;
    readonly object _gate = new();
    AnrHandlerThread _handler;
    AnrWatchdog _watchdog;

    AnrPlugin(Engine engine) { _engine = engine; }

    /// <summary>The plugin of this engine's run (made on first use).</summary>
    public static AnrPlugin For(Engine engine)
    {
        var p = engine.GetSystem<AnrPlugin>();
        return p ?? engine.AddSystem(new AnrPlugin(engine));
    }

    public AnrHandlerThread Handler { get { lock (_gate) return _handler; } }
    public AnrWatchdog Watchdog { get { lock (_gate) return _watchdog; } }

    internal IEnumerable<JavaClassDefinition> Classes()
    {
        yield return new JavaClassDefinition(ProcessExecuterClass, new Dictionary<string, Action>
        {
            ["create"] = () => { lock (_gate) _handler ??= new AnrHandlerThread(_engine.Options.DataDir); },
            ["start"] = () =>
            {
                lock (_gate)
                {
                    if (_handler == null) throw new InvalidOperationException("create was not called");
                    _handler.Start();
                }
            },
        });
        yield return new JavaClassDefinition(SupervisorClass, new Dictionary<string, Action>
        {
            ["create"] = () => { lock (_gate) _watchdog ??= AnrWatchdog.ForEngine(_engine, r => Handler?.Post(r)); },
            ["start"] = () => RequireWatchdog().Start(),
            ["stop"] = () => RequireWatchdog().Stop(),
        });
    }

    AnrWatchdog RequireWatchdog()
    {
        lock (_gate) return _watchdog ?? throw new InvalidOperationException("create was not called");
    }

    void IEngineSystem.Shutdown(Engine e)
    {
        AnrWatchdog w; AnrHandlerThread h;
        lock (_gate) { w = _watchdog; h = _handler; }
        w?.Stop();
        h?.Stop();
    }
}

/// <summary>
/// Watches a frame counter that the main thread bumps once per frame. When the counter has not moved for
/// <see cref="StallSeconds"/> of wall-clock time, one log line reports the stall (one per stall: the next
/// report needs the main thread to have moved again). <see cref="Poll"/> does one check, so the rule can be
/// driven with a fake clock; <see cref="Start"/> runs it on its own thread.
/// </summary>
public sealed class AnrWatchdog
{
    public const double StallSeconds = 5.0;
    public static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(200);

    readonly Func<int> _frames;
    readonly Func<double> _clock;
    readonly Action<string> _report;
    readonly object _gate = new();
    int _lastFrame;
    double _lastProgressAt;
    bool _reported;
    Thread _thread;
    ManualResetEventSlim _stop;

    /// <param name="frames">the main thread's frame counter (read from the watchdog thread)</param>
    /// <param name="clock">seconds of wall-clock time</param>
    /// <param name="report">gets the report text of each stall, besides the log line</param>
    public AnrWatchdog(Func<int> frames, Func<double> clock, Action<string> report = null)
    {
        _frames = frames;
        _clock = clock;
        _report = report;
        Rearm();
    }

    internal static AnrWatchdog ForEngine(Engine e, Action<string> report)
    {
        var clock = e.Clock;
        return new AnrWatchdog(() => Volatile.Read(ref clock.FrameCount), () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency, report);
    }

    public bool Running { get { lock (_gate) return _thread != null; } }
    public int StallsReported { get; private set; }

    /// <summary>Start watching from now (a thread already running keeps running).</summary>
    public void Start()
    {
        lock (_gate)
        {
            Rearm();
            if (_thread != null) return;
            var stop = _stop = new ManualResetEventSlim(false);
            _thread = new Thread(() =>
            {
                while (!stop.Wait(PollInterval)) Poll();
            }) { IsBackground = true, Name = "ANRSupervisor" };
            _thread.Start();
        }
    }

    public void Stop()
    {
        Thread t; ManualResetEventSlim stop;
        lock (_gate) { t = _thread; stop = _stop; _thread = null; _stop = null; }
        if (t == null) return;
        stop.Set();
        if (t != Thread.CurrentThread) t.Join(TimeSpan.FromSeconds(2));
        stop.Dispose();
    }

    void Rearm()
    {
        lock (_gate)
        {
            _lastFrame = _frames();
            _lastProgressAt = _clock();
            _reported = false;
        }
    }

    /// <summary>One check; true when it reported a stall.</summary>
    public bool Poll()
    {
        string line;
        lock (_gate)
        {
            int frame = _frames();
            double now = _clock();
            if (frame != _lastFrame)
            {
                _lastFrame = frame;
                _lastProgressAt = now;
                _reported = false;
                return false;
            }
            double stalled = now - _lastProgressAt;
            if (_reported || stalled < StallSeconds) return false;
            _reported = true;
            StallsReported++;
            line = $"ANRSupervisor: main thread has not finished a frame for {stalled:0.0} s (stuck after frame {frame})";
        }
        Log.Error(line);
        try { _report?.Invoke($"{DateTime.UtcNow:O} {line}"); } catch { /* the watchdog must outlive its listeners */ }
        return true;
    }
}

/// <summary>
/// The plugin's handler thread: files ANR reports away from the main thread, so a stalled game never
/// waits on a disk write. Reports go to logs/anr.log in the data directory (kept in memory without one).
/// </summary>
public sealed class AnrHandlerThread
{
    readonly string _file;
    readonly BlockingCollection<string> _queue = new();
    readonly List<string> _filed = new();
    Thread _thread;

    internal AnrHandlerThread(string dataDir)
    {
        _file = string.IsNullOrEmpty(dataDir) ? null : Path.Combine(dataDir, "logs", "anr.log");
    }

    public bool Running => _thread != null;
    public string ReportFile => _file;
    public IReadOnlyList<string> Filed { get { lock (_filed) return _filed.ToArray(); } }

    internal void Start()
    {
        if (_thread != null) return;
        _thread = new Thread(Run) { IsBackground = true, Name = "ANR handler" };
        _thread.Start();
    }

    internal void Post(string report)
    {
        if (!_queue.IsAddingCompleted) _queue.Add(report);
    }

    void Run()
    {
        foreach (var r in _queue.GetConsumingEnumerable())
        {
            lock (_filed) _filed.Add(r);
            if (_file == null) continue;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
                File.AppendAllText(_file, r + Environment.NewLine);
            }
            catch (Exception ex) { Log.Error($"ANR handler could not write {_file}: {ex.Message}"); }
        }
    }

    internal void Stop()
    {
        _queue.CompleteAdding();
        _thread?.Join(TimeSpan.FromSeconds(2));
    }
}
