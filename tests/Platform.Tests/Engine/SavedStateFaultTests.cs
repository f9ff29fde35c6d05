/*
 * Breaks the conditions around the SQLite stores on purpose and checks what survives: a write lock
 * held by a second connection, an events table of the wrong shape, a directory where a -wal or
 * -shm file belongs, and a path that cannot be created. Each test works in its own TempDir, marks
 * the log with Log.LastSeq and reads only the lines after it, so the place of the mark decides
 * which errors count. Results are also checked from outside the store, through a separate
 * connection, the ads report or the directory listing.
 */
#nullable disable
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Platform.Core;

namespace Platform.Tests.Core;

/// <summary>Saved data under conditions found by probing: a locked file, odd companions, a wrong schema.</summary>
public class SavedStateFaultTests
{
    /// <summary>
    /// BEGIN IMMEDIATE takes SQLite's write lock at once, without writing a row, and the open
    /// transaction holds it until the returned connection is disposed, which is up to the caller.
    /// Pooling is off so that Dispose closes the file handle and lets go of the lock instead of
    /// parking the connection in a pool.
    /// </summary>
    static SqliteConnection HoldWriteLock(string path)
    {
        var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        SqliteFiles.Exec(c, "BEGIN IMMEDIATE;");
        return c;
    }

    [Fact]
    public void A_write_lock_held_by_another_program_never_holds_a_frame_past_the_busy_timeout_and_loses_nothing()
    {
        using var dir = new TempDir();
        var path = dir.File(SqlitePrefsStore.FileName);
        using var e = new Engine();
        var store = new SqlitePrefsStore(path);
        store.SetInt("cityLevelNo", 1);
        long mark = Log.LastSeq;
        var other = HoldWriteLock(path);
        var clock = Stopwatch.StartNew();
        // A run of frames that each write: only the first waits for the lock, and no longer than its timeout.
        for (int frame = 2; frame <= 30; frame++) store.SetInt("cityLevelNo", frame);
        store.SetString("modeName", "modernMode");
        // The bound covers all 30 blocked writes together: one busy timeout plus 1.5 s of slack.
        // If each write waited for itself, the total would be about 30 timeouts.
        Assert.True(clock.Elapsed < TimeSpan.FromMilliseconds(SqliteFiles.BusyTimeoutMs + 1500), $"the writes waited {clock.Elapsed}");
        // Pending writes are counted by key: the 29 values for cityLevelNo collapse into the last
        // one, and modeName is the second.
        Assert.Equal(2, store.PendingWrites);
        Assert.Equal(30, store.TryGetInt("cityLevelNo", out var v) ? v : -1); // the game reads its own write
        Assert.Single(Log.Since(mark), l => l.Level == LogLevel.Error && l.Message.Contains("locked by another program"));

        other.Dispose(); // the other program lets go: the kept writes land without another write to carry them
        // Polls for up to 5 s (100 times 50 ms), because the retry runs on the store's own
        // schedule and nothing here sets it off.
        for (int i = 0; i < 100 && store.PendingWrites > 0; i++) Thread.Sleep(50);
        Assert.Equal(0, store.PendingWrites);
        using (var check = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False"))
        {
            check.Open();
            using var cmd = check.CreateCommand();
            cmd.CommandText = "SELECT ival FROM prefs WHERE key = 'cityLevelNo'";
            Assert.Equal(30L, cmd.ExecuteScalar());
            cmd.CommandText = "SELECT sval FROM prefs WHERE key = 'modeName'";
            Assert.Equal("modernMode", cmd.ExecuteScalar());
        }
        store.Dispose();
    }

    [Fact]
    public void Writes_still_kept_when_the_game_closes_are_tried_once_more_and_reported_if_they_fail()
    {
        using var dir = new TempDir();
        var path = dir.File(SqlitePrefsStore.FileName);
        using var e = new Engine();
        var store = new SqlitePrefsStore(path);
        store.SetInt("TotalCoins", 10);
        // Disposed only when the method ends, so the lock is still held during store.Dispose() and
        // the last attempt has to fail.
        using var other = HoldWriteLock(path);
        store.SetInt("TotalCoins", 500);
        // Taken after the blocked write, so a line logged by that write is not counted, only what
        // closing reports.
        long mark = Log.LastSeq;
        store.Dispose();
        Assert.Single(Log.Since(mark), l => l.Level == LogLevel.Error && l.Message.Contains("could not be saved"));
    }

    /// <summary>
    /// Each schema already has something named ad_events that the ledger cannot record into: a
    /// table with too few columns, a table whose placement is NOT NULL without a default, and a
    /// view, which SQLite does not let a plain INSERT write to.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE ad_events(id INTEGER PRIMARY KEY, what TEXT);")]
    [InlineData("CREATE TABLE ad_events(id INTEGER PRIMARY KEY AUTOINCREMENT, at_utc TEXT NOT NULL, kind TEXT NOT NULL, format TEXT NOT NULL," +
                " unit_id TEXT, response_id TEXT, value_micros INTEGER NOT NULL DEFAULT 0, currency TEXT, precision TEXT, placement TEXT NOT NULL);")]
    [InlineData("CREATE TABLE other(x); CREATE VIEW ad_events AS SELECT x AS kind FROM other;")]
    public void An_ad_ledger_with_a_wrong_schema_is_moved_aside_and_a_fresh_one_records(string schema)
    {
        using var dir = new TempDir();
        var path = dir.File(Platform.Services.Ads.AdLedger.FileName);
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False")) { c.Open(); SqliteFiles.Exec(c, schema); }
        using var e = new Engine();
        long mark = Log.LastSeq;
        using (var ledger = new Platform.Services.Ads.AdLedger(dir.Path))
        {
            ledger.Record("impression", Platform.Services.Ads.AdFormat.Banner, "unit", "resp");
            ledger.Record("click", Platform.Services.Ads.AdFormat.Banner, "unit", "resp");
        }
        Assert.Single(Directory.GetFiles(dir.Path, "ads.db.corrupt-*"));
        Assert.DoesNotContain(Log.Since(mark), l => l.Message.Contains("stopped recording"));
        var banner = Platform.Services.Ads.AdsReport.Read(path).Single(r => r.Format == "banner");
        Assert.Equal((1L, 1L), (banner.Impressions, banner.Clicks));
    }

    [Theory]
    [InlineData("-wal")]
    [InlineData("-shm")]
    public void A_companion_that_is_a_directory_leaves_the_good_database_where_it_is_and_says_what_is_wrong(string suffix)
    {
        using var dir = new TempDir();
        var path = dir.File(SqlitePrefsStore.FileName);
        using (var e = new Engine())
        using (var store = new SqlitePrefsStore(path)) store.SetInt("cityLevelNo", 12);
        var before = File.ReadAllBytes(path);
        // Works only because the store above is closed: a log file still at this path would make
        // CreateDirectory throw.
        Directory.CreateDirectory(path + suffix);
        using (var e = new Engine())
        {
            long mark = Log.LastSeq;
            using var store = new SqlitePrefsStore(path);
            Assert.Equal(12, store.TryGetInt("cityLevelNo", out var v) ? v : -1); // the progress is still shown
            var errors = Log.Since(mark).Where(l => l.Level == LogLevel.Error).ToList();
            Assert.Single(errors);
            Assert.Contains($"saved-state.db{suffix} is a directory", errors[0].Message);
            Assert.Contains("left where it is", errors[0].Message);
        }
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
        // A moved directory would not show up in GetFiles, so directories are looked for
        // separately.
        Assert.Empty(Directory.GetDirectories(dir.Path, "*.corrupt-*"));
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_store_that_cannot_be_created_says_so_and_never_claims_to_have_moved_a_file()
    {
        using var dir = new TempDir();
        // A name longer than the file system allows: nothing exists to move aside, and nothing can be created.
        var path = dir.File(new string('s', 300) + ".db");
        using var e = new Engine();
        long mark = Log.LastSeq;
        using (var store = new SqlitePrefsStore(path))
        {
            Assert.False(store.Persistent);
            store.SetInt("cityLevelNo", 3); // kept in memory for the run
            Assert.Equal(3, store.TryGetInt("cityLevelNo", out var v) ? v : -1);
        }
        var errors = Log.Since(mark).Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Single(errors);
        Assert.Contains("could not be created", errors[0]);
        Assert.DoesNotContain("moved", errors[0]);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }
}
