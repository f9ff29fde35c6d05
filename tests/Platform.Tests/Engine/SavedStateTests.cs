/*
 * Covers the ordinary life of saved state and the basic recovery: values come back after
 * reopening, a write is visible to another connection at once, and a file that cannot be used is
 * moved aside for a fresh one or, where no file can be made, memory takes its place. The tests
 * either drive the store directly or put it on e.Prefs and go through the static Prefs calls.
 * TempDir gives each test its own folder; declared first with using, it is disposed last, after
 * the engines and connections declared later.
 */
#nullable disable
using Microsoft.Data.Sqlite;
using Platform.Core;

namespace Platform.Tests.Core;

/// <summary>
/// Owns a new folder under the system's temp path and deletes it with its contents on Dispose. A
/// failed deletion is swallowed, so a file still in use may leave a stray folder behind but does
/// not fail the test.
/// </summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("wh-test-").FullName;
    /// <summary>
    /// Path and File hide the System.IO classes of the same names inside this type, hence the full
    /// name here.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose() { try { Directory.Delete(Path, true); } catch { } }
}

public class SavedStateTests
{
    [Fact]
    public void Values_survive_reopening_and_absent_or_mistyped_keys_read_defaults()
    {
        using var dir = new TempDir();
        var path = dir.File(SqlitePrefsStore.FileName);
        using (var e = new Engine())
        {
            e.Prefs = new SqlitePrefsStore(path);
            Prefs.SetInt("Sound", 0);
            Prefs.SetInt("cityLevelNo", 14);
            Prefs.SetInt("cityLevelNo", 15);
            Prefs.SetString("modeName", "modernMode");
            // An empty text is a value in its own right: HasKey must be true for it below, unlike
            // for "never", which also reads as "".
            Prefs.SetString("btnName", "");
            Prefs.SetInt("flip", 1);
            // Writing another type replaces the earlier value: afterwards GetInt finds no number
            // and returns 0, not the old 1.
            Prefs.SetString("flip", "now text");
        }
        using (var e = new Engine())
        {
            long mark = Log.LastSeq;
            e.Prefs = new SqlitePrefsStore(path);
            Assert.True(((SqlitePrefsStore)e.Prefs).Persistent);
            Assert.Equal(0, Prefs.GetInt("Sound"));
            Assert.True(Prefs.HasKey("Sound"));
            Assert.Equal(15, Prefs.GetInt("cityLevelNo"));
            Assert.Equal("modernMode", Prefs.GetString("modeName"));
            Assert.True(Prefs.HasKey("btnName"));
            Assert.Equal("", Prefs.GetString("btnName"));
            Assert.Equal("now text", Prefs.GetString("flip"));
            Assert.Equal(0, Prefs.GetInt("flip"));
            Assert.Equal(0, Prefs.GetInt("never"));
            Assert.Equal("", Prefs.GetString("never"));
            Assert.False(Prefs.HasKey("never"));
            Assert.Equal(0, Prefs.GetInt("modeName"));
            Assert.DoesNotContain(Log.Since(mark), l => l.Level == LogLevel.Error);
        }
    }

    [Fact]
    public void A_write_is_on_disk_when_it_returns_even_if_the_store_is_never_closed()
    {
        using var dir = new TempDir();
        var path = dir.File(SqlitePrefsStore.FileName);
        using var e = new Engine();
        var store = new SqlitePrefsStore(path);
        store.SetInt("TotalCoins", 100);
        store.SetString("sceneName", "GamePlay");
        // A second, independent connection sees the rows while the first is still open (no flush asked for).
        using var other = new SqliteConnection($"Data Source={path};Pooling=False");
        other.Open();
        using var cmd = other.CreateCommand();
        // A row here fills either ival or sval, and coalesce picks the one in use. Keys sort by
        // byte, which puts the capital T of TotalCoins before the s of sceneName.
        cmd.CommandText = "SELECT key || '=' || coalesce(ival, sval) FROM prefs ORDER BY key";
        using var r = cmd.ExecuteReader();
        var rows = new List<string>();
        while (r.Read()) rows.Add(r.GetString(0));
        Assert.Equal(new[] { "TotalCoins=100", "sceneName=GamePlay" }, rows);
        store.Dispose();
    }

    /// <summary>
    /// A null content stands for a directory at the store's path. The truncated header has the
    /// right 16-byte signature followed by 300 zero bytes, so a look at the signature alone would
    /// not reject it.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "garbage", "this is not a database at all, just text that happens to be long enough"u8.ToArray() },
        { "truncated header", "SQLite format 3\0"u8.ToArray().Concat(new byte[300]).ToArray() },
        { "empty directory in the way", null },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_store_is_moved_aside_not_deleted_and_a_fresh_one_starts(string what, byte[] content)
    {
        using var dir = new TempDir();
        var path = dir.File(SqlitePrefsStore.FileName);
        if (content != null) File.WriteAllBytes(path, content);
        else Directory.CreateDirectory(path);
        using var e = new Engine();
        long mark = Log.LastSeq;
        e.Prefs = new SqlitePrefsStore(path);
        var store = (SqlitePrefsStore)e.Prefs;
        Assert.True(store.Persistent, what);
        Assert.False(Prefs.HasKey("Sound"));
        Prefs.SetInt("Sound", 1);
        var errors = Log.Since(mark).Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("moved it aside", errors[0].Message);
        // Lists files and folders alike, since one of the cases moves a folder.
        var aside = Directory.GetFileSystemEntries(dir.Path, SqlitePrefsStore.FileName + ".corrupt-*");
        Assert.Single(aside);
        // the bytes that were there are kept as they were; a folder in the store's place is moved as a folder
        Assert.Equal(content, content == null ? null : File.ReadAllBytes(aside[0]));
        Assert.Equal(content == null, Directory.Exists(aside[0]));
        // Closed first, so that the value read below comes from the file by way of a new store.
        store.Dispose();
        using var e2 = new Engine();
        e2.Prefs = new SqlitePrefsStore(path);
        Assert.Equal(1, Prefs.GetInt("Sound"));
    }

    [Fact]
    public void A_store_with_a_foreign_table_layout_is_recovered_by_its_check()
    {
        using var dir = new TempDir();
        var path = dir.File("ads.db");
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            SqliteFiles.Exec(c, "CREATE TABLE ledger (junk TEXT); INSERT INTO ledger VALUES ('old');");
        }
        using var e = new Engine();
        // The ledger table already exists, so CREATE TABLE IF NOT EXISTS leaves it alone and
        // succeeds. It is the check that finds the mismatch: selecting id and unit fails on a
        // table that has only junk, and would even if it had no rows. That failure sets off the
        // recovery.
        using var conn = SqliteFiles.OpenOrRecover(path, "CREATE TABLE IF NOT EXISTS ledger (id INTEGER PRIMARY KEY, unit TEXT NOT NULL);",
            c => SqliteFiles.Exec(c, "SELECT id, unit FROM ledger LIMIT 1;"));
        Assert.NotNull(conn);
        SqliteFiles.Exec(conn, "INSERT INTO ledger(unit) VALUES ('u1');");
        Assert.Single(Directory.GetFiles(dir.Path, "ads.db.corrupt-*"));
        Assert.Single(Log.Since(0), l => l.Level == LogLevel.Error && l.Message.StartsWith("ads.db could not be opened"));
    }

    [Fact]
    public void An_unusable_folder_keeps_the_state_in_memory_with_one_error_line()
    {
        using var dir = new TempDir();
        var blocker = dir.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        using var e = new Engine();
        long mark = Log.LastSeq;
        // The parent in this path is a plain file, so neither a folder nor a database can be
        // created beneath it.
        var store = new SqlitePrefsStore(Path.Combine(blocker, SqlitePrefsStore.FileName));
        e.Prefs = store;
        Assert.False(store.Persistent);
        Prefs.SetInt("a", 3);
        Assert.Equal(3, Prefs.GetInt("a"));
        Assert.Single(Log.Since(mark), l => l.Level == LogLevel.Error);
        Assert.Equal("x", File.ReadAllText(blocker));
    }
}
