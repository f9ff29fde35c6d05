/*
 * Makes the start-up dependency check fail three times, then lets the real one through, and counts
 * the checks and the log lines. The check is replaced while the splash scene is being built, and
 * each engine tick then gives the manager a chance to try again. The three ways of failing must
 * all end in a single error line and a finished initialization.
 */
using Platform.Services.Analytics;
using Platform.Core;
using WreckingHour.Services;
using WreckingHour.Scenes;

namespace Game.Tests.Services;

public class DependencyCheckFaultTests
{
    [Theory]
    [InlineData("faulted")]
    [InlineData("thrown")]
    [InlineData("cancelled")]
    public void A_dependency_check_that_fails_is_one_line_and_is_tried_again_on_the_next_online_frame(string how)
    {
        var dir = Directory.CreateTempSubdirectory("wh-depcheck-").FullName;
        try
        {
            using var e = new Engine(new EngineOptions { DataDir = dir });
            e.Device.NetworkProbe = () => true;
            int calls = 0, failures = 3;
            e.Scenes.Add("Splash", () =>
            {
                var m = FirebaseSetup.Create().GetComponent<FirebaseManager>();
                m.DependencyCheck = () =>
                {
                    calls++;
                    if (calls > failures) return AnalyticsApp.CheckAndFixDependenciesAsync();
                    // The thrown case fails before any task exists, while the other two return a
                    // task that has already ended. A cancelled task carries no exception in its
                    // Exception property, so it can't be handled quite like a faulted one.
                    return how switch
                    {
                        "thrown" => throw new InvalidOperationException("no service"),
                        "cancelled" => Task.FromCanceled<DependencyStatus>(new CancellationToken(true)),
                        _ => Task.FromException<DependencyStatus>(new InvalidOperationException("no service")),
                    };
                };
            });
            e.Boot();
            long mark = Log.LastSeq;
            // Far more ticks than the four checks need, so a check repeated after the success
            // would raise the count.
            for (int i = 0; i < 60; i++) e.Tick();
            Assert.Equal(failures + 1, calls); // one check a frame until one goes through, then no more
            Assert.True(FirebaseManager.isInitialized);
            var errors = Log.Since(mark).Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
            Assert.Single(errors);
            Assert.StartsWith("The Firebase dependency check failed", errors[0]);
            Assert.Contains(Log.Since(mark), l => l.Message == "Firebase Successfully Initialized...");
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // A failed delete is ignored, since an exception thrown here would replace the test's
            // own failure.
            try { Directory.Delete(dir, true); } catch { }
        }
    }
}
