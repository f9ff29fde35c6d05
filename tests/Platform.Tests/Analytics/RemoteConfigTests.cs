/*
 * Checks the remote configuration client and the dependency check against a simulated server,
 * which is a JSON file in the fixture's directory. A call returns a task that completes while the
 * test ticks frames, after the latency named in that file. A fetch reports its outcome in Info,
 * and its values stay invisible until ActivateAsync. A value is then looked up as remote first,
 * then as a registered default, then as static. Rewriting the file or switching the network
 * between calls changes the next answer.
 */
using Platform.Services.Analytics;
using Platform.Core;

namespace Platform.Tests.Analytics;

public class RemoteConfigTests
{
    [Theory]
    [InlineData("success", LastFetchStatus.Success, FetchFailureReason.Invalid)]
    [InlineData("pending", LastFetchStatus.Pending, FetchFailureReason.Invalid)]
    [InlineData("error", LastFetchStatus.Failure, FetchFailureReason.Error)]
    [InlineData("throttled", LastFetchStatus.Failure, FetchFailureReason.Throttled)]
    [InlineData("other", LastFetchStatus.Failure, FetchFailureReason.Other)]
    public void Fetch_answers_what_the_server_file_says_once_its_latency_has_passed(string fetch, LastFetchStatus status, FetchFailureReason reason)
    {
        // Every row carries a throttle time, so the last assertion shows that the other answers
        // ignore it. The latency of 0.5 s is 30 frames.
        using var f = new ServiceFixture(ServiceFixture.Server(fetch, latency: 0.5, extra: ", \"throttledUntil\": \"2027-01-01T12:00:00\""));
        var task = RemoteConfig.DefaultInstance.FetchAsync(TimeSpan.Zero);
        f.Frames(29); // 29/60 s: not yet
        Assert.False(task.IsCompleted);
        Assert.Equal(LastFetchStatus.None, RemoteConfig.DefaultInstance.Info.LastFetchStatus);
        f.Frames(1);
        // The task completes successfully even when the server refuses or is still pending;
        // callers have to read Info to learn the outcome.
        Assert.True(task.IsCompletedSuccessfully);
        var info = RemoteConfig.DefaultInstance.Info;
        Assert.Equal(status, info.LastFetchStatus);
        Assert.Equal(reason, info.LastFetchFailureReason);
        // only a throttled answer tells when to ask again
        Assert.Equal(reason == FetchFailureReason.Throttled ? new DateTime(2027, 1, 1, 12, 0, 0) : default, info.ThrottledEndTime);
    }

    [Fact]
    public void Remote_values_show_only_after_activation_and_absent_keys_read_their_default()
    {
        using var f = new ServiceFixture(ServiceFixture.Server(values: "\"admobAds\": false, \"extra\": \"hello\""));
        var rc = RemoteConfig.DefaultInstance;
        // Only admobAds is also on the server, with the opposite value, so each later read shows
        // plainly which source it came from.
        rc.SetDefaultsAsync(new Dictionary<string, object> { ["admobAds"] = true, ["mainMenuAds"] = true });
        var task = rc.FetchAsync(TimeSpan.Zero);
        Assert.True(f.FramesUntil(() => task.IsCompleted));
        Assert.True(rc.GetValue("admobAds").BooleanValue);           // fetched, not yet active
        Assert.Equal(ValueSource.Default, rc.GetValue("admobAds").Source);
        // True means that fetched values were put into use. The second call at the end returns
        // false because nothing was fetched in between.
        Assert.True(rc.ActivateAsync().Result);
        Assert.False(rc.GetValue("admobAds").BooleanValue);
        Assert.Equal(ValueSource.Remote, rc.GetValue("admobAds").Source);
        Assert.True(rc.GetValue("mainMenuAds").BooleanValue);
        Assert.Equal(ValueSource.Default, rc.GetValue("mainMenuAds").Source);
        Assert.Equal("hello", rc.GetValue("extra").StringValue);
        // A key with neither a remote value nor a default still returns a value object, marked as
        // static.
        Assert.Equal(ValueSource.Static, rc.GetValue("nothing").Source);
        Assert.False(rc.ActivateAsync().Result); // nothing new to activate
    }

    [Fact]
    public void Completion_runs_on_a_worker_thread_and_the_frame_that_hands_it_over_sees_its_switch()
    {
        using var f = new ServiceFixture(ServiceFixture.Server(latency: 0.1));
        int main = Environment.CurrentManagedThreadId;
        // Starts as the main thread's id, so the final comparison fails if the continuation never
        // ran.
        int worker = main;
        var seen = new StrongBox();
        AnalyticsApp.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            worker = Environment.CurrentManagedThreadId;
            // Written last on purpose. The flag is volatile, so once the main thread sees it true,
            // the thread id stored before it is visible too.
            seen.Flag = true;
        }, TaskContinuationOptions.ExecuteSynchronously);
        // ExecuteSynchronously asks for the continuation to run on the thread that completes the
        // task, so the flag should be up when that tick returns. The count stops at 60 so that a
        // lost completion fails instead of hanging.
        int frames = 0;
        while (!seen.Flag && frames < 60) { f.Engine.Tick(); frames++; }
        Assert.True(seen.Flag);
        Assert.Equal(6, frames); // 0.1 s at 60 frames a second: the sixth frame, on every run
        Assert.NotEqual(main, worker);
    }

    sealed class StrongBox { public volatile bool Flag; }

    [Fact]
    public void Dependency_check_reports_the_status_the_server_names()
    {
        using var f = new ServiceFixture(ServiceFixture.Server(deps: "UnavailableMissing"));
        var t = AnalyticsApp.CheckAndFixDependenciesAsync();
        Assert.True(f.FramesUntil(() => t.IsCompleted));
        Assert.False(t.Result.IsAvailable);
        Assert.Equal("UnavailableMissing", t.Result.ToString());
    }

    /// <summary>
    /// The network is judged when the answer arrives, not when the request starts: it drops after
    /// 10 of the 30 frames and the fetch fails. A later fetch succeeds, so the failure does not
    /// stick.
    /// </summary>
    [Fact]
    public void Fetch_fails_with_an_error_when_the_network_is_gone_as_the_answer_arrives()
    {
        using var f = new ServiceFixture(ServiceFixture.Server(latency: 0.5));
        var t = RemoteConfig.DefaultInstance.FetchAsync(TimeSpan.Zero);
        f.Frames(10);
        f.NetworkUp = false;
        Assert.True(f.FramesUntil(() => t.IsCompleted));
        Assert.Equal(LastFetchStatus.Failure, RemoteConfig.DefaultInstance.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Error, RemoteConfig.DefaultInstance.Info.LastFetchFailureReason);
        f.NetworkUp = true;
        t = RemoteConfig.DefaultInstance.FetchAsync(TimeSpan.Zero);
        Assert.True(f.FramesUntil(() => t.IsCompleted));
        Assert.Equal(LastFetchStatus.Success, RemoteConfig.DefaultInstance.Info.LastFetchStatus);
    }

    [Fact]
    public void A_fresh_cached_fetch_does_not_ask_the_server_and_zero_expiry_always_does()
    {
        using var f = new ServiceFixture(ServiceFixture.Server(values: "\"k\": 1"));
        var rc = RemoteConfig.DefaultInstance;
        var t = rc.FetchAsync(TimeSpan.Zero);
        Assert.True(f.FramesUntil(() => t.IsCompleted));
        rc.ActivateAsync();
        // The server now answers with an error, so a success status after the next fetch can only
        // come from the cached result. The same edit is picked up by the zero expiry fetch without
        // a restart.
        File.WriteAllText(f.ServerFile, ServiceFixture.Server("error"));
        t = rc.FetchAsync(TimeSpan.FromHours(1));
        Assert.True(f.FramesUntil(() => t.IsCompleted));
        Assert.Equal(LastFetchStatus.Success, rc.Info.LastFetchStatus);
        t = rc.FetchAsync(TimeSpan.Zero);
        Assert.True(f.FramesUntil(() => t.IsCompleted));
        Assert.Equal(FetchFailureReason.Error, rc.Info.LastFetchFailureReason);
        Assert.Equal(1, rc.GetValue("k").LongValue); // a failed fetch keeps what was active
    }

    /// <summary>
    /// Each row is broken in its own way: invalid JSON, a root that is no object, an unknown fetch
    /// word, values that are no object, a negative latency and an unreadable time.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"fetch\": \"maybe\" }")]
    [InlineData("{ \"values\": 3 }")]
    [InlineData("{ \"latencySeconds\": -1 }")]
    [InlineData("{ \"throttledUntil\": \"soon\" }")]
    public void A_malformed_server_file_is_one_error_line_an_unreachable_server_and_is_never_rewritten(string text)
    {
        using var f = new ServiceFixture(text);
        var rc = RemoteConfig.DefaultInstance;
        // Two fetches fail alike, but the log must hold a single error line: the same bad file is
        // not reported again.
        for (int i = 0; i < 2; i++)
        {
            var t = rc.FetchAsync(TimeSpan.Zero);
            Assert.True(f.FramesUntil(() => t.IsCompleted));
            Assert.Equal(FetchFailureReason.Error, rc.Info.LastFetchFailureReason);
        }
        var deps = AnalyticsApp.CheckAndFixDependenciesAsync();
        Assert.True(f.FramesUntil(() => deps.IsCompleted));
        Assert.True(deps.Result.IsAvailable); // the device's own dependencies do not live on the server
        var errors = f.Lines(LogLevel.Error);
        Assert.Single(errors);
        Assert.Contains("remote-config.json is malformed", errors[0].Message);
        // The user's text stays as it was; defaults are not written over it.
        Assert.Equal(text, File.ReadAllText(f.ServerFile));
    }

    [Fact]
    public void First_run_creates_the_server_file_with_both_switches_on()
    {
        using var f = new ServiceFixture();
        // The file is read right after this with no frame ticked, so getting the service must
        // already have written it.
        _ = f.Service;
        var answer = ServerAnswer.Parse(File.ReadAllText(f.ServerFile), out var error);
        Assert.Null(error);
        Assert.Equal("success", answer.Fetch);
        Assert.Equal("Available", answer.Dependencies);
        // Values are held as text whatever their JSON type, so a JSON true reads as "true".
        Assert.Equal("true", answer.Values["admobAds"]);
        Assert.Equal("true", answer.Values["mainMenuAds"]);
    }

    [Fact]
    public void A_named_server_file_that_is_missing_is_an_unreachable_server_and_is_not_created()
    {
        var dir = Directory.CreateTempSubdirectory("wh-analytics-").FullName;
        try
        {
            var named = Path.Combine(dir, "elsewhere.json");
            // Built directly because the test names its own server file. The engine is disposed
            // when the try block ends, before the cleanup deletes its directory.
            using var e = new Engine(new EngineOptions { DataDir = dir, RemoteConfigPath = named });
            e.Device.NetworkProbe = () => true;
            var t = RemoteConfig.DefaultInstance.FetchAsync(TimeSpan.Zero);
            for (int i = 0; i < 60 && !t.IsCompleted; i++) e.Tick();
            Assert.Equal(FetchFailureReason.Error, RemoteConfig.DefaultInstance.Info.LastFetchFailureReason);
            Assert.Contains("elsewhere.json does not exist", Assert.Single(Log.Since(0), l => l.Level == LogLevel.Error).Message);
            Assert.False(File.Exists(named));
            // The client must not fall back to creating the default file either.
            Assert.False(File.Exists(Path.Combine(dir, AnalyticsService.DefaultServerFile)));
        }
        finally
        {
            // Lets go of pooled database files, which could otherwise block the delete.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Case and surrounding spaces do not matter, and a number is true unless it is zero. Empty
    /// text is a valid false, not an unreadable value.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData(" TRUE ", true)]
    [InlineData("yes", true)]
    [InlineData("on", true)]
    [InlineData("1", true)]
    [InlineData("2.5", true)]
    [InlineData("false", false)]
    [InlineData("No", false)]
    [InlineData("off", false)]
    [InlineData("0", false)]
    [InlineData("0.0", false)]
    [InlineData("", false)]
    public void Boolean_conversion_reads_the_usual_spellings(string text, bool expected)
    {
        Assert.True(ConfigValue.TryReadBoolean(text, out var b));
        Assert.Equal(expected, b);
        // The fallback is the opposite of the expected result, so the check passes only if the
        // text itself was read.
        Assert.Equal(expected, new ConfigValue(text, ValueSource.Remote, fallback: expected ? "false" : "true").BooleanValue);
    }

    /// <summary>
    /// Unreadable text takes the registered default, so "ture" reads as true when the default is
    /// true. With no default at all it reads as false.
    /// </summary>
    [Theory]
    [InlineData("ture", "true", true)]
    [InlineData("[1]", "true", true)]
    [InlineData("{\"a\":1}", "false", false)]
    [InlineData("maybe", null, false)]
    public void A_value_that_is_no_boolean_reads_as_the_registered_default(string text, string fallback, bool expected)
    {
        Assert.False(ConfigValue.TryReadBoolean(text, out _));
        Assert.Equal(expected, new ConfigValue(text, ValueSource.Remote, fallback).BooleanValue);
    }
}
