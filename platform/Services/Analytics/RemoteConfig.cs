using Platform.Core;

namespace Platform.Services.Analytics;

/// <summary>
/// The application instance of the service. The dependency check is the one thing to do before using
/// the rest; the default instance is made on first access.
/// </summary>
public sealed class AnalyticsApp
{
    public const string DefaultName = "[DEFAULT]";

    public string Name { get; }

    AnalyticsApp(string name) { Name = name; }

    /// <summary>The default application instance of this run, created on first access.</summary>
    public static AnalyticsApp DefaultInstance
    {
        get
        {
            var s = AnalyticsService.Current;
            lock (s.AppGate) return s.App ??= new AnalyticsApp(DefaultName);
        }
    }

    /// <summary>
    /// Check (and, where it can, fix) what the service needs on this device. Completes on a worker thread
    /// after the server's latency with "Available" or the status the server reports. It never fails: a
    /// server file that cannot be read still leaves the local dependencies available.
    /// </summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var s = AnalyticsService.Current;
        var answer = s.ReadServer();
        var status = answer == null ? DependencyStatus.Available : new DependencyStatus(answer.Dependencies);
        var tcs = new TaskCompletionSource<DependencyStatus>();
        s.Schedule(answer?.LatencySeconds ?? ServerAnswer.DefaultLatency, null, () => tcs.TrySetResult(status));
        return tcs.Task;
    }
}

/// <summary>
/// Remote configuration: values registered as defaults, fetched from the server, and activated. A key
/// reads its activated remote value, else its registered default, else the empty text. Activation and
/// defaults are in-memory swaps, so they take effect before their tasks are even returned; only the
/// fetch goes to the server and completes later, on a worker thread. Safe to use from any thread.
/// </summary>
public sealed class RemoteConfig
{
    readonly AnalyticsService _service;
    readonly object _gate = new();
    readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    Dictionary<string, string> _active = new(StringComparer.Ordinal);
    Dictionary<string, string> _fetched;
    double? _lastSuccessAt;
    ConfigInfo _info = new() { LastFetchStatus = LastFetchStatus.None, FetchTime = DateTime.MinValue };

    internal RemoteConfig(AnalyticsService service) { _service = service; }

    /// <summary>The remote configuration of the current run.</summary>
    public static RemoteConfig DefaultInstance => AnalyticsService.Current.RemoteConfig;

    /// <summary>Register defaults (booleans are stored as "true"/"false", numbers in invariant form).</summary>
    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        lock (_gate)
            foreach (var kv in defaults)
            {
                if (kv.Key == null) continue;
                if (kv.Value == null) _defaults.Remove(kv.Key);
                else _defaults[kv.Key] = kv.Value switch
                {
                    bool b => b ? "true" : "false",
                    IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
                    _ => kv.Value.ToString(),
                };
            }
        return Task.CompletedTask;
    }

    /// <summary>
    /// Ask the server for values. A successful fetch younger than <paramref name="cacheExpiration"/>
    /// answers from the cache without asking; zero always asks. The task completes (on a worker thread)
    /// once the answer is in, whatever it was: read <see cref="Info"/> for the outcome. Without a network
    /// when the answer is due, or with a server file that cannot be read, the fetch fails with
    /// <see cref="FetchFailureReason.Error"/>.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var tcs = new TaskCompletionSource();
        bool cached;
        lock (_gate) cached = _lastSuccessAt.HasValue && cacheExpiration > TimeSpan.Zero && _service.Now - _lastSuccessAt.Value < cacheExpiration.TotalSeconds;
        if (cached)
        {
            _service.Schedule(0, () => { lock (_gate) _info = new ConfigInfo { LastFetchStatus = LastFetchStatus.Success, FetchTime = _info.FetchTime }; }, () => tcs.TrySetResult());
            return tcs.Task;
        }
        var answer = _service.ReadServer();
        _service.Schedule(answer?.LatencySeconds ?? ServerAnswer.DefaultLatency, () => Answer(answer), () => tcs.TrySetResult());
        return tcs.Task;
    }

    void Answer(ServerAnswer answer)
    {
        bool online = App.IsNetworkReachable;
        lock (_gate)
        {
            var fetchTime = _info.FetchTime;
            if (answer == null || !online) { _info = Failed(FetchFailureReason.Error, fetchTime); return; }
            switch (answer.Fetch)
            {
                case "success":
                    _fetched = new Dictionary<string, string>(answer.Values, StringComparer.Ordinal);
                    _lastSuccessAt = _service.Now;
                    _info = new ConfigInfo { LastFetchStatus = LastFetchStatus.Success, FetchTime = DateTime.Now };
                    break;
                case "pending":
                    _info = new ConfigInfo { LastFetchStatus = LastFetchStatus.Pending, FetchTime = fetchTime };
                    break;
                case "throttled":
                    _info = new ConfigInfo
                    {
                        LastFetchStatus = LastFetchStatus.Failure,
                        LastFetchFailureReason = FetchFailureReason.Throttled,
                        // A server that throttles without saying until when: assume the usual hour.
                        ThrottledEndTime = answer.ThrottledUntil ?? DateTime.Now.AddHours(1),
                        FetchTime = fetchTime,
                    };
                    break;
                case "error": _info = Failed(FetchFailureReason.Error, fetchTime); break;
                default: _info = Failed(FetchFailureReason.Other, fetchTime); break;
            }
        }
    }

    static ConfigInfo Failed(FetchFailureReason reason, DateTime fetchTime) =>
        new() { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = reason, FetchTime = fetchTime };

    /// <summary>What the last completed fetch came to.</summary>
    public ConfigInfo Info { get { lock (_gate) return _info; } }

    /// <summary>Make the last fetched values the ones read; true when there were fresh values to activate.</summary>
    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            if (_fetched == null) return Task.FromResult(false);
            _active = _fetched;
            _fetched = null;
            return Task.FromResult(true);
        }
    }

    public ConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            _defaults.TryGetValue(key ?? "", out var def);
            if (key != null && _active.TryGetValue(key, out var v)) return new ConfigValue(v, ValueSource.Remote, def);
            if (def != null) return new ConfigValue(def, ValueSource.Default);
            return new ConfigValue("", ValueSource.Static);
        }
    }

    /// <summary>Every key that has a value (remote or default).</summary>
    public IReadOnlyCollection<string> Keys
    {
        get { lock (_gate) return _defaults.Keys.Union(_active.Keys).ToArray(); }
    }
}
