/*
 * Checks how analytics events are validated, queued, delivered and kept across runs, using the
 * ServiceFixture's engine, data directory and switchable network. LogEvent either stores an event
 * or writes one error line. Stored events stay undelivered until a frame runs with the network up.
 * The store outlives the engine, so a test can call Start again and read what the earlier run left
 * behind.
 */
using Platform.Services.Analytics;
using Platform.Core;
using Events = Platform.Services.Analytics.Analytics;

namespace Platform.Tests.Analytics;

public class EventTests
{
    /// <summary>
    /// A null second value means the name is accepted; otherwise it is a fragment of the expected
    /// error. The limit is inclusive: 40 characters pass and 41 fail. An accented letter is
    /// refused, so letters here means the plain ASCII ones.
    /// </summary>
    [Theory]
    [InlineData("Old_City_Level_Start_7", null)]
    [InlineData("a", null)]
    [InlineData("Z123456789012345678901234567890123456789", null)] // 40 characters
    [InlineData("Z1234567890123456789012345678901234567890", "longer than 40")]
    [InlineData("", "empty")]
    [InlineData(null, "empty")]
    [InlineData("7_levels", "start with a letter")]
    [InlineData("_private", "start with a letter")]
    [InlineData("level start", "only letters, digits and underscores")]
    [InlineData("level-start", "only letters, digits and underscores")]
    [InlineData("niveau_réussi", "only letters, digits and underscores")]
    public void Event_names_follow_the_rules_and_a_broken_one_is_an_error_line_not_an_event(string name, string broken)
    {
        using var f = new ServiceFixture();
        Events.LogEvent(name);
        var stored = f.Service.Events.ReadAll();
        if (broken == null)
        {
            Assert.Equal(name, Assert.Single(stored).Name);
            Assert.Empty(f.Lines(LogLevel.Error));
        }
        else
        {
            Assert.Empty(stored);
            Assert.Contains(broken, Assert.Single(f.Lines(LogLevel.Error)).Message);
        }
    }

    [Fact]
    public void A_control_character_in_a_bad_name_does_not_break_the_log_line()
    {
        using var f = new ServiceFixture();
        Events.LogEvent("bad\nname");
        var line = Assert.Single(f.Lines(LogLevel.Error)).Message;
        Assert.DoesNotContain("\n", line);
        Assert.Contains("bad\\u000aname", line);
    }

    [Fact]
    public void Events_logged_offline_wait_and_go_with_the_first_online_frame()
    {
        using var f = new ServiceFixture();
        f.NetworkUp = false;
        Events.LogEvent("Play_Selected");
        Events.LogEvent("City_Mode_Selected");
        // Frames alone do not deliver anything: after five of them offline both events are still
        // marked as waiting.
        f.Frames(5);
        Assert.All(f.Service.Events.ReadAll(), e => Assert.False(e.Delivered));
        f.NetworkUp = true;
        f.Frames(1);
        var events = f.Service.Events.ReadAll();
        Assert.Equal(new[] { "Play_Selected", "City_Mode_Selected" }, events.Select(e => e.Name));
        Assert.All(events, e => Assert.True(e.Delivered));
        Assert.Contains(f.Lines(LogLevel.Info), l => l.Message == "Analytics: sent 2 queued events.");
    }

    [Fact]
    public void Events_still_queued_when_the_game_closes_are_kept_and_sent_by_the_next_run()
    {
        using var f = new ServiceFixture();
        f.NetworkUp = false;
        Events.LogEvent("Old_City_Level_Win_3");
        f.Frames(2);
        // Taken before the restart, because the service then has a new session. The old event must
        // keep this id even though the next run sends it.
        var firstSession = f.Service.SessionId;
        f.NetworkUp = true;
        f.Start();
        Events.LogEvent("Old_City_Level_Start_4");
        f.Frames(1);
        var events = f.Service.Events.ReadAll();
        Assert.Equal(2, events.Count);
        Assert.All(events, e => Assert.True(e.Delivered));
        Assert.Equal(firstSession, events[0].Session);
        Assert.NotEqual(firstSession, events[1].Session);
    }

    [Fact]
    public void A_corrupt_store_is_moved_aside_with_one_error_line_and_a_fresh_one_starts()
    {
        using var f = new ServiceFixture();
        f.Engine.Dispose();
        // Pooled connections can hold the file open after the engine is gone, so they are released
        // before it is overwritten.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        var db = Path.Combine(f.Dir, AnalyticsService.StoreFile);
        // Removes leftover SQLite side files so that the bad text is all the next start finds.
        // File.Delete does nothing if one is absent.
        foreach (var side in new[] { "-wal", "-shm" }) File.Delete(db + side);
        File.WriteAllText(db, "this is not a database, just some text that happens to be here");
        f.Start();
        Events.LogEvent("Play_Selected");
        Assert.Single(f.Service.Events.ReadAll());
        Assert.Contains("moved it aside", Assert.Single(f.Lines(LogLevel.Error)).Message);
        // The damaged content is kept under a new name, not deleted.
        var aside = Directory.GetFiles(f.Dir, "analytics.db.corrupt-*").Single();
        Assert.StartsWith("this is not a database", File.ReadAllText(aside));
    }
}
