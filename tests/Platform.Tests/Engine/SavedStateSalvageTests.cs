/*
 * Damages a store file in known ways and checks how much SqlitePrefsStore saves from it.
 * WriteStore makes a store with known contents, a test then spoils rows, pages, the schema or the
 * write-ahead log, and OpenAndCollectErrors opens the result, returns its values and error lines,
 * and proves that it takes writes again. Expected gives the value a key must still have, so a kept
 * value can be told from a garbled one. StoreWithLog and LeafWith supply the harder set-ups: a log
 * not yet applied, and the place of a key in the raw file.
 */
#nullable disable
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Platform.Core;

namespace Platform.Tests.Core;

/// <summary>
/// Damaged saved state: what a store keeps of a file with bad rows, damaged pages, a cut-off end, a
/// table that can't be written or a log that can't be applied.
/// </summary>
public class SavedStateSalvageTests
{
    /// <summary>
    /// Gives 154 numbers and 154 texts, enough rows to fill several 4096-byte pages, which the page
    /// damage below needs.
    /// </summary>
    const int Keys = 308;

    static string KeyName(int i) => $"key{i:D4}-" + new string('x', 40);

    /// <summary>A store the game wrote, checkpointed and closed: 308 keys, half numbers, half texts.</summary>
    static void WriteStore(string path)
    {
        using var e = new Engine();
        using var store = new SqlitePrefsStore(path);
        for (int i = 0; i < Keys; i++)
            if (i % 2 == 0) store.SetInt(KeyName(i), i * 1000);
            else store.SetString(KeyName(i), $"text {i} " + new string('t', 60));
    }

    /// <summary>
    /// Must match WriteStore value for value: Expected(2) is the int 2000, Expected(3) is "text 3 "
    /// followed by 60 t's.
    /// </summary>
    static object Expected(int i) => i % 2 == 0 ? i * 1000 : (object)$"text {i} " + new string('t', 60);

    static void Sql(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        SqliteFiles.Exec(c, sql);
    }

    /// <summary>
    /// Opens the store, writes one more key and closes it, then reopens it under a second engine to
    /// show that the result lasts. The values are copied before "after" is written, so the reopened
    /// store must hold exactly one key more. The errors are gathered before the reopening and cover
    /// only the first open, write and close.
    /// </summary>
    static List<string> OpenAndCollectErrors(string path, out Dictionary<string, object> values)
    {
        using var e = new Engine();
        long mark = Log.LastSeq;
        using (var store = new SqlitePrefsStore(path))
        {
            Assert.True(store.Persistent);
            values = new Dictionary<string, object>(store.Snapshot());
            store.SetInt("after", 7); // the store takes writes again, and keeps them
        }
        var errors = Log.Since(mark).Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        using (var e2 = new Engine())
        using (var again = new SqlitePrefsStore(path))
        {
            Assert.Equal(7, again.TryGetInt("after", out var v) ? v : -1);
            Assert.Equal(values.Count + 1, again.Snapshot().Count);
        }
        return errors;
    }

    /// <summary>
    /// The columns are filled by position: key, kind, ival, sval, with kind 0 for a number and 1
    /// for a text. 4294967296000 is 1000 times 2^32, so its low 32 bits are zero and a plain cut to
    /// int would pass as 0 without being noticed.
    /// </summary>
    public static TheoryData<string, string> BadRows => new()
    {
        { "an integer past 32 bits", "INSERT OR REPLACE INTO prefs VALUES ('TotalCoins', 0, 4294967296000, NULL);" },
        { "a REAL of 1e300", "INSERT OR REPLACE INTO prefs VALUES ('TotalCoins', 0, 1e300, NULL);" },
        { "kind 0 with a NULL value", "INSERT OR REPLACE INTO prefs VALUES ('TotalCoins', 0, NULL, NULL);" },
        { "a kind that is text", "INSERT OR REPLACE INTO prefs VALUES ('TotalCoins', 'zero', 5, NULL);" },
        { "a text kind holding a blob", "INSERT OR REPLACE INTO prefs VALUES ('TotalCoins', 1, NULL, x'00ff');" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_row_that_does_not_read_is_left_out_with_one_line_naming_its_key_and_the_rest_stays(string what, string sql)
    {
        _ = what;
        using var dir = new TempDir();
        var path = dir.File(SqlitePrefsStore.FileName);
        WriteStore(path);
        Sql(path, sql);
        var errors = OpenAndCollectErrors(path, out var values);
        Assert.Equal(Keys, values.Count);
        Assert.False(values.ContainsKey("TotalCoins"));
        for (int i = 0; i < Keys; i++) Assert.Equal(Expected(i), values[KeyName(i)]);
        // Single throws unless exactly one line names the key, and the comparison then demands
        // that this line is the whole list.
        Assert.Equal(errors.ToArray(), new[] { errors.Single(m => m.Contains("\"TotalCoins\"") && m.Contains("could not be read")) });
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    /// <summary>
    /// Each text is both the case's name and the switch label that picks the damage. The switch has
    /// no default, so a text without a matching case leaves the store whole and the test fails for
    /// want of a moved file.
    /// </summary>
    public static TheoryData<string> DamagedStores => new()
    {
        "20 flipped bytes in one leaf page",
        "cut to half its pages",
        "the table replaced by a view",
        "a trigger that aborts every insert and update",
        "not a database at all",
    };

    [Theory]
    [MemberData(nameof(DamagedStores))]
    public void A_damaged_or_unwritable_store_is_moved_aside_and_what_still_reads_is_copied_into_the_fresh_one(string damage)
    {
        using var dir = new TempDir();
        var path = dir.File(SqlitePrefsStore.FileName);
        WriteStore(path);
        int atLeast = Keys;          // how many must be kept
        string counted = $"of its {Keys}";
        switch (damage)
        {
            case "20 flipped bytes in one leaf page":
            {
                var bytes = File.ReadAllBytes(path);
                // The damage starts at byte 1, so the page still claims to be a leaf: bytes 1 to 7
                // are the rest of its header and 8 to 20 its first cell pointers. XOR with a
                // nonzero value changes each byte, whatever it held.
                var (leaf, cells) = LeafWith(bytes, KeyName(Keys / 2));
                // Over the page's header and cell pointers: the scan in key order stops at this page.
                for (int i = 0; i < 20; i++) bytes[leaf * PageSize + 1 + i] ^= 0x5A;
                File.WriteAllBytes(path, bytes);
                // Only the rows of that one page may be lost, so the salvage has to get past it
                // and read the keys on the far side too.
                atLeast = Keys - cells;
                counted = null;
                break;
            }
            case "cut to half its pages":
                // Integer division keeps whole pages: 11 pages would become 5, or 20480 bytes. How
                // many keys they hold depends on the layout, so the floor is set at 77.
                using (var f = new FileStream(path, FileMode.Open)) f.SetLength(f.Length / PageSize / 2 * PageSize);
                atLeast = Keys / 4;
                counted = null;
                break;
            case "the table replaced by a view":
                Sql(path, "ALTER TABLE prefs RENAME TO prefs_rows; CREATE VIEW prefs AS SELECT * FROM prefs_rows;");
                break;
            case "a trigger that aborts every insert and update":
                Sql(path, "CREATE TRIGGER no_insert BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'the store is frozen'); END;" +
                          "CREATE TRIGGER no_update BEFORE UPDATE ON prefs BEGIN SELECT RAISE(ABORT, 'the store is frozen'); END;");
                break;
            case "not a database at all":
                File.WriteAllBytes(path, Enumerable.Range(0, 50000).Select(i => (byte)(i * 7919 >> 3)).ToArray());
                atLeast = 0;
                counted = "none of its saved values could be read";
                break;
        }
        var errors = OpenAndCollectErrors(path, out var values);
        var line = Assert.Single(errors, m => m.Contains("moved it aside"));
        // Lines about single unreadable rows may come with the damage; with those set aside, the
        // move must be the only error.
        Assert.Equal(new[] { line }, errors.Where(m => !m.Contains("could not be read (not a value")).ToArray());
        if (counted != null) Assert.Contains(counted, line);
        var kept = Regex.Match(line, @"(\d+) (of its \d+ )?saved values kept");
        Assert.Equal(atLeast == 0 ? 0 : values.Count, kept.Success ? int.Parse(kept.Groups[1].Value) : 0);
        Assert.True(values.Count >= atLeast, $"{values.Count} kept: {line}");
        // What was kept is what was saved, never a garbled copy.
        for (int i = 0; i < Keys; i++)
            if (values.TryGetValue(KeyName(i), out var v)) Assert.Equal(Expected(i), v);
        Assert.Single(Directory.GetFiles(dir.Path, "saved-state.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
    }

    /// <summary>A store whose last writes sit only in its log, as a run killed before a checkpoint leaves it.</summary>
    static (string path, int inLog) StoreWithLog(TempDir dir)
    {
        var live = dir.File("live.db");
        WriteStore(live);
        using var c = new SqliteConnection($"Data Source={live};Pooling=False");
        c.Open();
        // With automatic checkpoints off, the 200 inserts stay in the -wal file and do not reach
        // the main one.
        SqliteFiles.Exec(c, "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0;");
        const int inLog = 200;
        for (int i = 0; i < inLog; i++)
            SqliteFiles.Exec(c, $"INSERT INTO prefs VALUES ('logged{i:D3}', 0, {i}, NULL);");
        var path = dir.File(SqlitePrefsStore.FileName);
        // Copied while c is still open: closing the last connection would checkpoint the log into
        // the database and delete it.
        File.Copy(live, path);
        File.Copy(live + "-wal", path + "-wal");
        return (path, inLog);
    }

    [Theory]
    [InlineData("garbage over frames in the middle", "frame ")]
    [InlineData("a damaged header", "its header is damaged")]
    [InlineData("not a log at all", "not a write-ahead log")]
    public void A_log_that_cannot_be_applied_says_so_and_is_kept(string damage, string said)
    {
        using var dir = new TempDir();
        var (path, inLog) = StoreWithLog(dir);
        var wal = File.ReadAllBytes(path + "-wal");
        switch (damage)
        {
            // Frame checksums are chained, so frames before the damage can still apply and those
            // after it cannot; hence the range of counts accepted below.
            case "garbage over frames in the middle": for (int i = wal.Length / 2; i < wal.Length / 2 + 300; i++) wal[i] = (byte)(i * 31); break;
            // Byte 12 lies in the header but past the magic number, so the file still looks like a
            // log while its header checksum no longer fits.
            case "a damaged header": wal[12] ^= 0xFF; break;
            case "not a log at all": for (int i = 0; i < 32; i++) wal[i] = (byte)'z'; break;
        }
        File.WriteAllBytes(path + "-wal", wal);
        var errors = OpenAndCollectErrors(path, out var values);
        var line = Assert.Single(errors);
        Assert.Contains("saved-state.db-wal holds changes that cannot be applied", line);
        Assert.Contains(said, line);
        Assert.True(values.Count >= Keys && values.Count < Keys + inLog, $"{values.Count} values");
        var copy = Assert.Single(Directory.GetFiles(dir.Path, "saved-state.db-wal.unapplied-*"));
        Assert.Equal(wal, File.ReadAllBytes(copy));
    }

    [Fact]
    public void A_whole_log_applies_without_a_word()
    {
        using var dir = new TempDir();
        var (path, inLog) = StoreWithLog(dir);
        var errors = OpenAndCollectErrors(path, out var values);
        Assert.Empty(errors);
        Assert.Equal(Keys + inLog, values.Count);
    }

    /// <summary>
    /// SQLite's default page size; the cutting, the byte damage and LeafWith compute their offsets
    /// from it.
    /// </summary>
    const int PageSize = 4096;

    /// <summary>The leaf page (a WITHOUT ROWID table is an index b-tree: type 0x0A) holding a key, and its cell count.</summary>
    static (int page, int cells) LeafWith(byte[] file, string key)
    {
        var needle = System.Text.Encoding.UTF8.GetBytes(key);
        // Page 0 is skipped because it begins with the 100-byte file header, so its type byte is
        // not at offset 0.
        for (int p = 1; p < file.Length / PageSize; p++)
        {
            var page = file.AsSpan(p * PageSize, PageSize);
            // Interior pages of an index b-tree hold keys as well, so the type byte is checked
            // along with the text. The cell count is big-endian: bytes 0x00 0x1E give 30.
            if (page[0] == 0x0A && page.IndexOf(needle) >= 0) return (p, page[3] << 8 | page[4]);
        }
        throw new InvalidOperationException($"no leaf page holds {key}");
    }
}
