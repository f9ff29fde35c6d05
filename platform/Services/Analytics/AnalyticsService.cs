using Platform.Core;

namespace Platform.Services.Analytics;

/// <summary>
/// The analytics and remote-configuration service of one run: the local "server" file, the answers in
/// flight, the remote values and the event store. It plugs into the engine's frame: at the start of each
/// frame it hands every answer whose latency has run out on the real-time clock to a worker thread and
/// lets it finish before the frame goes on, so completions run off the main thread yet land at the same
/// frame on every run. At the end of each frame queued events are sent when the device is online.
/// </summary>
public sealed class AnalyticsService : IEngineSystem
{
    public const string DefaultServerFile = "remote-config.json";
    public const string StoreFile = "analytics.db";
    /// <summary>How long a frame waits for a completion before it gives up on it and goes on.</summary>
    public static readonly TimeSpan CompletionWait = TimeSpan.FromSeconds(10);

    static readonly object InstallGate = new();
    // The engine's own service, found without a search through its systems on every event.
    sealed class Slot { public volatile AnalyticsService Service; }

    readonly object _gate = new();
    readonly List<Scheduled> _scheduled = new();
    long _seq;
    string _lastServerError;
    EventStore _store;
    int _queuedWhileOffline;
    int _queued;

    public Engine Engine { get; }
    /// <summary>The server file, or null when the run has no data directory (built-in answers).</summary>
    public string ServerPath { get; }
    public string SessionId { get; } = Guid.NewGuid().ToString("N")[..12];
    public RemoteConfig RemoteConfig { get; }
    internal AnalyticsApp App { get; set; }
    internal readonly object AppGate = new();

    readonly record struct Scheduled(double Due, long Seq, Action OnMain, Action OnWorker);

    AnalyticsService(Engine engine)
    {
        Engine = engine;
        RemoteConfig = new RemoteConfig(this);
        var o = engine.Options;
        ServerPath = !string.IsNullOrEmpty(o.RemoteConfigPath) ? o.RemoteConfigPath
            : string.IsNullOrEmpty(o.DataDir) ? null : System.IO.Path.Combine(o.DataDir, DefaultServerFile);
        // Only the data directory's own file is made on a first run; a file named on purpose that is
        // missing is a mistake to report (an unreachable server), not to paper over.
        if (ServerPath != null && string.IsNullOrEmpty(o.RemoteConfigPath) && !File.Exists(ServerPath) && !Directory.Exists(ServerPath))
        {
            try
            {
                var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(ServerPath));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.WriteAllText(ServerPath, ServerAnswer.DefaultFileText);
            }
            catch (Exception ex) { Log.Error($"Could not create the remote configuration file {ServerPath}: {ex.Message}"); }
        }
        var storePath = string.IsNullOrEmpty(o.DataDir) ? null : System.IO.Path.Combine(o.DataDir, StoreFile);
        try { _store = EventStore.Open(storePath); }
        catch (Exception ex)
        {
            Log.Error($"The analytics store {storePath} could not be opened ({ex.Message}); this run keeps its events in memory.");
            _store = EventStore.Open(null);
        }
        // Whatever an earlier run could not send waited for a network; it goes with the first online frame.
        _queued = _queuedWhileOffline = _store.QueuedCount;
    }

    public static void Install(Engine engine) => For(engine);

    /// <summary>The service of this engine (made on first use).</summary>
    public static AnalyticsService For(Engine engine)
    {
        var slot = engine.Local<Slot>();
        if (slot.Service is { } s) return s;
        lock (InstallGate)
        {
            s = engine.GetSystem<AnalyticsService>();
            if (s == null)
            {
                s = engine.AddSystem(new AnalyticsService(engine));
                // Made for its engine (by the installer, or on first use): its lines join that engine's scenario table.
                ScenarioSupport.Register();
            }
            slot.Service = s;
            return s;
        }
    }

    /// <summary>The service of the current engine.</summary>
    public static AnalyticsService Current =>
        For(Platform.Core.Engine.Current ?? throw new InvalidOperationException("No engine is running."));

    public EventStore Events => _store;

    // ---------- the server ----------
    /// <summary>
    /// What the server answers now; null when it cannot be reached (file missing, unreadable or malformed:
    /// one error line per change of the file, which is never rewritten).
    /// </summary>
    internal ServerAnswer ReadServer()
    {
        if (ServerPath == null) return new ServerAnswer();
        string text, error;
        // Only a regular file is read: a FIFO would hold the frame until someone wrote to it.
        var problem = RegularFile.Problem(ServerPath);
        if (problem != null)
        {
            ReportServer($"Remote configuration server file {ServerPath} {problem}; treating the server as unreachable.");
            return null;
        }
        try { text = File.ReadAllText(ServerPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ReportServer($"Remote configuration server {ServerPath} cannot be read ({ex.Message}); treating it as unreachable.");
            return null;
        }
        var answer = ServerAnswer.Parse(text, out error);
        if (answer == null)
        {
            ReportServer($"Remote configuration file {ServerPath} is malformed: {error}; treating the server as unreachable.");
            return null;
        }
        lock (_gate) _lastServerError = null;
        return answer;
    }

    void ReportServer(string line)
    {
        lock (_gate)
        {
            if (line == _lastServerError) return;
            _lastServerError = line;
        }
        Log.Error(line);
    }

    // ---------- answers in flight ----------
    internal double Now => Engine.Clock.RealTime;

    /// <summary>
    /// Answer a request after <paramref name="latency"/> seconds of real time: <paramref name="onMain"/>
    /// decides the outcome on the main thread (it may look at the network), then <paramref name="onWorker"/>
    /// completes the request's task on a worker thread.
    /// </summary>
    internal void Schedule(double latency, Action onMain, Action onWorker)
    {
        lock (_gate) _scheduled.Add(new Scheduled(Now + Math.Max(0, latency), ++_seq, onMain, onWorker));
    }

    public int InFlight { get { lock (_gate) return _scheduled.Count; } }

    void IEngineSystem.BeginFrame(Engine e)
    {
        // Completions may schedule more (the dependency check starts a fetch); bound the pass anyway.
        for (int guard = 0; guard < 256; guard++)
        {
            Scheduled next = default;
            bool found = false;
            lock (_gate)
            {
                int best = -1;
                for (int i = 0; i < _scheduled.Count; i++)
                {
                    var s = _scheduled[i];
                    if (s.Due > Now) continue;
                    if (best < 0 || s.Due < _scheduled[best].Due || (s.Due == _scheduled[best].Due && s.Seq < _scheduled[best].Seq)) best = i;
                }
                if (best >= 0) { next = _scheduled[best]; _scheduled.RemoveAt(best); found = true; }
            }
            if (!found) return;
            try { next.OnMain?.Invoke(); }
            catch (Exception ex) { Log.Exception(ex, "remote configuration answer"); }
            var work = Task.Factory.StartNew(next.OnWorker, CancellationToken.None, TaskCreationOptions.DenyChildAttach, TaskScheduler.Default);
            try
            {
                if (!work.Wait(CompletionWait)) Log.Error("A remote configuration completion is still running; the game goes on without waiting for it.");
            }
            catch (AggregateException ex) { Log.Exception(ex.InnerException ?? ex, "remote configuration completion"); }
        }
    }

    // ---------- events ----------
    internal void Record(string name)
    {
        bool online = Platform.Core.App.IsNetworkReachable;
        lock (_gate)
        {
            try
            {
                _store.Add(name, DateTime.UtcNow, SessionId);
                _queued++;
                if (!online) _queuedWhileOffline++;
            }
            catch (Exception ex) { Log.Error($"Analytics event {name} could not be stored: {ex.Message}"); }
        }
    }

    void IEngineSystem.EndFrame(Engine e) => DeliverIfOnline();

    /// <summary>Send what is queued when the device is online; returns how many were sent.</summary>
    public int DeliverIfOnline()
    {
        int offlineOnes, sent;
        lock (_gate)
        {
            if (_queued == 0 || !Platform.Core.App.IsNetworkReachable) return 0;
            try { sent = _store.DeliverQueued(DateTime.UtcNow); }
            catch (Exception ex)
            {
                Log.Error($"Analytics events could not be sent: {ex.Message}");
                _queued = 0; // try again with the next event rather than every frame
                return 0;
            }
            offlineOnes = _queuedWhileOffline;
            _queued = 0;
            _queuedWhileOffline = 0;
        }
        if (offlineOnes > 0) Log.Info($"Analytics: sent {sent} queued events.");
        return sent;
    }

    void IEngineSystem.Shutdown(Engine e)
    {
        lock (_gate)
        {
            _scheduled.Clear();
            try { _store?.Dispose(); } catch (Exception ex) { Log.Error($"Closing the analytics store: {ex.Message}"); }
        }
        var slot = e.Local<Slot>();
        if (slot.Service == this) slot.Service = null;
    }
}
