/*
 * Gives analytics tests an engine running on a temporary data directory that belongs to one
 * fixture. The constructor can put a server file there and then calls Start, which boots an engine
 * on that directory; calling Start again ends that run and begins another on the same files, so a
 * test can check what lasts between runs. Tests move time by ticking frames and read the outcome
 * from the service or the log. Dispose ends the last run and removes the directory.
 */
using Platform.Services.Analytics;
using Platform.Core;

namespace Platform.Tests.Analytics;

/// <summary>A data directory of its own and an engine whose network is up unless a test says otherwise.</summary>
sealed class ServiceFixture : IDisposable
{
    public readonly string Dir = Directory.CreateTempSubdirectory("wh-analytics-").FullName;
    public Engine Engine { get; private set; }
    public bool NetworkUp = true;

    public string ServerFile => Path.Combine(Dir, AnalyticsService.DefaultServerFile);

    public ServiceFixture(string serverJson = null, RuntimePlatform platform = RuntimePlatform.Linux)
    {
        // Written before the engine boots, so the first run already finds it; null leaves the
        // directory without a server file.
        if (serverJson != null) File.WriteAllText(ServerFile, serverJson);
        Start(platform);
    }

    /// <summary>A new run on the same data directory.</summary>
    public Engine Start(RuntimePlatform platform = RuntimePlatform.Linux)
    {
        // Null only on the constructor's call; later the old run must end before another opens the
        // same directory.
        Engine?.Dispose();
        Engine = new Engine(new EngineOptions { DataDir = Dir, Platform = platform });
        // The lambda reads the field at each probe, so a test can cut the network in the middle of
        // a run.
        Engine.Device.NetworkProbe = () => NetworkUp;
        Engine.Scenes.Add("Empty", () => { });
        Engine.Boot();
        return Engine;
    }

    public AnalyticsService Service => AnalyticsService.For(Engine);

    public void Frames(int n) { for (int i = 0; i < n; i++) Engine.Tick(); }

    /// <summary>Run frames until <paramref name="done"/> holds; false when it did not within the limit.</summary>
    public bool FramesUntil(Func<bool> done, int limit = 600)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done()) return true;
            Engine.Tick();
        }
        // The last tick may have fulfilled the condition, so it is checked once more.
        return done();
    }

    public List<LogEntry> Lines(LogLevel? level = null) =>
        Log.Since(0).Where(l => level == null || l.Level == level).ToList();

    /// <summary>
    /// The extra text goes in straight after the latency number, so it must bring its own leading
    /// comma. The invariant culture keeps 0.3 from becoming 0,3, which would break the JSON.
    /// </summary>
    public static string Server(string fetch = "success", string values = "\"admobAds\": true, \"mainMenuAds\": true",
        string deps = "Available", double latency = 0.3, string extra = "") =>
        $"{{ \"values\": {{ {values} }}, \"dependencies\": \"{deps}\", \"fetch\": \"{fetch}\", \"latencySeconds\": {latency.ToString(System.Globalization.CultureInfo.InvariantCulture)}{extra} }}";

    public void Dispose()
    {
        Engine?.Dispose();
        // Pooled SQLite connections keep their database files open, which can block the delete
        // that follows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Dir, true); } catch { }
    }
}
