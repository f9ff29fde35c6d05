namespace Platform.Core;

/// <summary>Backing store of the saved state: integers and texts by key.</summary>
public interface IPrefsStore : IDisposable
{
    bool TryGetInt(string key, out int value);
    bool TryGetString(string key, out string value);
    bool HasKey(string key);
    void SetInt(string key, int value);
    void SetString(string key, string value);
    /// <summary>Every key with its value (int or string), for reports and tests.</summary>
    IReadOnlyDictionary<string, object> Snapshot();
}

/// <summary>A store that lives only as long as the process; for tests and as a fallback.</summary>
public sealed class MemoryPrefsStore : IPrefsStore
{
    readonly Dictionary<string, object> _values = new();

    public bool TryGetInt(string key, out int value)
    {
        if (_values.TryGetValue(key, out var v) && v is int i) { value = i; return true; }
        value = 0;
        return false;
    }

    public bool TryGetString(string key, out string value)
    {
        if (_values.TryGetValue(key, out var v) && v is string s) { value = s; return true; }
        value = "";
        return false;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value ?? "";
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(_values);
    public void Dispose() { }
}

/// <summary>
/// The saved state. A key that was never written reads 0 or the empty text; reading a key as the
/// other type also gives the default. Nothing is ever deleted.
/// </summary>
public static class Prefs
{
    static IPrefsStore S => Engine.Current.Prefs;

    public static int GetInt(string key) => S.TryGetInt(key, out var v) ? v : 0;
    public static int GetInt(string key, int defaultValue) => S.TryGetInt(key, out var v) ? v : defaultValue;
    public static string GetString(string key) => S.TryGetString(key, out var v) ? v : "";
    public static string GetString(string key, string defaultValue) => S.TryGetString(key, out var v) ? v : defaultValue;
    public static bool HasKey(string key) => S.HasKey(key);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
}

/// <summary>
/// The saved state on disk: one SQLite file in WAL mode. Every value is also kept in memory, so reads
/// never touch the file; each write is one prepared statement in its own transaction, durable against a
/// crash of the process once it returns. Writing the value a key already holds costs nothing (the main
/// menu rewrites a key every frame).
/// </summary>
public sealed class SqlitePrefsStore : IPrefsStore
{
    public const string FileName = "saved-state.db";

    const string Schema = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, sval TEXT) WITHOUT ROWID;";

    readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    Microsoft.Data.Sqlite.SqliteConnection _conn;
    Microsoft.Data.Sqlite.SqliteCommand _put;
    readonly Microsoft.Data.Sqlite.SqliteParameter _pKey, _pKind, _pInt, _pText;
    bool _writeFailed;

    public string Path { get; }
    /// <summary>False when the file couldn't be used and values live in memory for this run only.</summary>
    public bool Persistent => _conn != null;

    /// <summary>Open (or recover) the store at <paramref name="path"/>; never throws for a bad file.</summary>
    public SqlitePrefsStore(string path)
    {
        Path = path;
        _conn = SqliteFiles.OpenOrRecover(path, Schema, conn => { Load(conn); ProbeWritable(conn); }, Salvage);
        if (_conn == null)
        {
            _cache.Clear();
            // A store that cannot be written (read-only folder, a directory where its log belongs) still
            // holds the player's progress: show it, even though this run's changes stay in memory.
            if (File.Exists(path) && !SqliteFiles.TryReadSnapshot(path, Load)) _cache.Clear();
            ReportSkipped();
            return;
        }
        ReportSkipped();
        _put = _conn.CreateCommand();
        _put.CommandText = "INSERT INTO prefs(key, kind, ival, sval) VALUES ($k, $t, $i, $s) " +
                           "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ival = excluded.ival, sval = excluded.sval;";
        _pKey = _put.Parameters.Add("$k", Microsoft.Data.Sqlite.SqliteType.Text);
        _pKind = _put.Parameters.Add("$t", Microsoft.Data.Sqlite.SqliteType.Integer);
        _pInt = _put.Parameters.Add("$i", Microsoft.Data.Sqlite.SqliteType.Integer);
        _pText = _put.Parameters.Add("$s", Microsoft.Data.Sqlite.SqliteType.Text);
        try { _put.Prepare(); }
        catch (Microsoft.Data.Sqlite.SqliteException ex)
        {
            // The write was tried when the file opened; should the file change under us since, play on.
            Log.Error($"{System.IO.Path.GetFileName(path)} cannot be written ({SqliteFiles.Describe(ex)}); keeping this run's changes in memory only.");
            _put.Dispose();
            _put = null;
            _conn.Dispose();
            _conn = null;
        }
    }

    /// <summary>The store in <paramref name="dataDir"/>/saved-state.db.</summary>
    public static SqlitePrefsStore InDataDir(string dataDir) => new(System.IO.Path.Combine(dataDir, FileName));

    // Keys of rows whose value could not be read, said once the store is open (a failed attempt says nothing).
    readonly List<string> _skipped = new();

    void Load(Microsoft.Data.Sqlite.SqliteConnection conn)
    {
        _cache.Clear();
        _skipped.Clear();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT key, kind, ival, sval FROM prefs;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
            if (ReadRow(r, out var key, out var value)) _cache[key] = value;
            else _skipped.Add(key);
    }

    /// <summary>
    /// One row as the game reads it. An integer outside 32 bits, a number that is not an integer, a
    /// missing integer or a row without a key is not a value the game ever wrote: that row alone is left
    /// out, so one bad row never costs the rest of the store.
    /// </summary>
    static bool ReadRow(Microsoft.Data.Sqlite.SqliteDataReader r, out string key, out object value)
    {
        value = null;
        key = r.IsDBNull(0) ? null : r.GetValue(0) as string;
        if (key == null) { key = "(a row without a key)"; return false; }
        if (r.GetValue(1) is not long kind) return false;
        if (kind == 0)
        {
            if (r.GetValue(2) is long l && l >= int.MinValue && l <= int.MaxValue) { value = (int)l; return true; }
            return false;
        }
        value = r.GetValue(3) switch { string s => s, DBNull => "", _ => null };
        return value != null;
    }

    void ReportSkipped()
    {
        foreach (var key in _skipped)
            Log.Error($"{System.IO.Path.GetFileName(Path)}: the saved value of \"{key}\" could not be read (not a value the game writes); it is left out and reads as unset.");
        _skipped.Clear();
    }

    /// <summary>
    /// A store that reads but refuses writes (its table replaced by a view, a trigger that aborts) would
    /// lose every change of the run: try a write of each kind, and take nothing of it back into the file.
    /// A write lock held by another program says nothing about the file, so that passes.
    /// </summary>
    static void ProbeWritable(Microsoft.Data.Sqlite.SqliteConnection conn)
    {
        Microsoft.Data.Sqlite.SqliteTransaction tx;
        try { tx = conn.BeginTransaction(deferred: true); }
        catch (Microsoft.Data.Sqlite.SqliteException e) when (IsBusy(e)) { return; }
        using (tx)
        {
            try
            {
                using var cmd = conn.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = "INSERT INTO prefs(key, kind, ival, sval) VALUES ($k, 0, 0, NULL) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ival = excluded.ival, sval = excluded.sval;" +
                                  "INSERT INTO prefs(key, kind, ival, sval) VALUES ($k, 1, NULL, '') ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ival = excluded.ival, sval = excluded.sval;";
                cmd.Parameters.AddWithValue("$k", "\u0001write-check");
                cmd.ExecuteNonQuery();
            }
            catch (Microsoft.Data.Sqlite.SqliteException e) when (IsBusy(e)) { }
            catch (Microsoft.Data.Sqlite.SqliteException e)
            {
                throw new Microsoft.Data.Sqlite.SqliteException($"it cannot be written ({SqliteFiles.Describe(e)})", e.SqliteErrorCode);
            }
            finally
            {
                try { tx.Rollback(); } catch (Exception) { }
            }
        }
    }

    /// <summary>
    /// Copy what still reads from a store that was moved aside into the fresh one. A damaged page stops a
    /// scan where it lies, so the rows are read from both ends; returns how many were kept of how many.
    /// </summary>
    string Salvage(string aside, Microsoft.Data.Sqlite.SqliteConnection fresh)
    {
        var rows = new Dictionary<string, object>(StringComparer.Ordinal);
        var bad = new List<string>();
        long? total = null;
        foreach (var connect in new Func<Microsoft.Data.Sqlite.SqliteConnection>[] { () => SqliteFiles.OpenReadOnly(aside), () => SqliteFiles.OpenImmutable(aside) })
        {
            Microsoft.Data.Sqlite.SqliteConnection c;
            try { c = connect(); } catch (Exception) { continue; }
            using (c)
            {
                try
                {
                    using var count = c.CreateCommand();
                    count.CommandText = "SELECT count(*) FROM prefs;";
                    total = Math.Max(total ?? 0, (long)count.ExecuteScalar());
                }
                catch (Exception) { }
                foreach (var order in new[] { "ASC", "DESC" })
                {
                    try
                    {
                        using var cmd = c.CreateCommand();
                        cmd.CommandText = $"SELECT key, kind, ival, sval FROM prefs ORDER BY key {order};";
                        using var r = cmd.ExecuteReader();
                        bool complete = true;
                        while (true)
                        {
                            try { if (!r.Read()) break; }
                            catch (Exception) { complete = false; break; }
                            if (ReadRow(r, out var key, out var value)) rows.TryAdd(key, value);
                            else if (!bad.Contains(key)) bad.Add(key);
                        }
                        if (complete) break;
                    }
                    catch (Exception) { }
                }
            }
            if (rows.Count > 0 || total != null) break;
        }
        // Where SQLite could not walk the tree (a cut-off file, a damaged interior page), the rows it
        // missed may still sit whole on their pages: those add to what was read, never replace it.
        try
        {
            foreach (var rec in SqlitePages.IndexLeafRecords(aside))
            {
                if (rec.Length != 4 || rec[0] is not string key || rec[1] is not long kind || rows.ContainsKey(key)) continue;
                object value = kind switch
                {
                    0 when rec[2] is long l && l >= int.MinValue && l <= int.MaxValue => (int)l,
                    1 when rec[3] is string str => str,
                    1 when rec[3] == null => "",
                    _ => null,
                };
                if (value != null) { rows[key] = value; bad.Remove(key); }
                else if (!bad.Contains(key)) bad.Add(key);
            }
        }
        catch (Exception) { }
        using (var tx = fresh.BeginTransaction())
        using (var put = fresh.CreateCommand())
        {
            put.Transaction = tx;
            put.CommandText = "INSERT OR REPLACE INTO prefs(key, kind, ival, sval) VALUES ($k, $t, $i, $s);";
            var k = put.Parameters.Add("$k", Microsoft.Data.Sqlite.SqliteType.Text);
            var t = put.Parameters.Add("$t", Microsoft.Data.Sqlite.SqliteType.Integer);
            var i = put.Parameters.Add("$i", Microsoft.Data.Sqlite.SqliteType.Integer);
            var s = put.Parameters.Add("$s", Microsoft.Data.Sqlite.SqliteType.Text);
            foreach (var (key, value) in rows)
            {
                k.Value = key;
                t.Value = value is int ? 0 : 1;
                i.Value = value is int n ? n : DBNull.Value;
                s.Value = value is string str ? str : DBNull.Value;
                put.ExecuteNonQuery();
            }
            tx.Commit();
        }
        _cache.Clear();
        foreach (var (key, value) in rows) _cache[key] = value;
        _skipped.Clear();
        _skipped.AddRange(bad);
        ReportSkipped();
        int read = rows.Count + bad.Count;
        if (total is long all && all >= read) return $"{rows.Count} of its {all} saved values kept";
        return read == 0 ? "none of its saved values could be read" : $"{rows.Count} saved values kept (how many it held could not be read)";
    }

    public bool TryGetInt(string key, out int value)
    {
        if (_cache.TryGetValue(key, out var v) && v is int i) { value = i; return true; }
        value = 0;
        return false;
    }

    public bool TryGetString(string key, out string value)
    {
        if (_cache.TryGetValue(key, out var v) && v is string s) { value = s; return true; }
        value = "";
        return false;
    }

    public bool HasKey(string key) => _cache.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_cache.TryGetValue(key, out var old) && old is int o && o == value) return;
        _cache[key] = value;
        Write(key, 0, value, null);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        if (_cache.TryGetValue(key, out var old) && old is string o && o == value) return;
        _cache[key] = value;
        Write(key, 1, 0, value);
    }

    // Writes that could not be made yet, newest value per key, in the order they were first kept. While
    // any wait, later writes join them instead of waiting on the file again: a frame never waits longer
    // than the busy timeout, and a write that returned is never lost to a later one.
    readonly Dictionary<string, (int kind, int i, string s)> _pending = new(StringComparer.Ordinal);
    readonly object _gate = new();
    System.Threading.Timer _retry;
    /// <summary>How often kept writes are tried again, without waiting for the file.</summary>
    public static TimeSpan RetryEvery = TimeSpan.FromMilliseconds(500);

    /// <summary>Writes kept in memory until the file takes them (another program holds its lock, say).</summary>
    public int PendingWrites { get { lock (_gate) return _pending.Count; } }

    void Write(string key, int kind, int i, string s)
    {
        if (_put == null) return;
        lock (_gate)
        {
            if (_pending.Count > 0)
            {
                _pending[key] = (kind, i, s);
                return;
            }
            try
            {
                Put(key, kind, i, s);
                _writeFailed = false;
            }
            catch (Exception ex)
            {
                _pending[key] = (kind, i, s);
                // Keep playing on the in-memory value; say so once, not every frame.
                if (!_writeFailed)
                    Log.Error(IsBusy(ex)
                        ? $"The saved state is locked by another program; your progress is kept and will be saved as soon as it is free ({key})."
                        : $"Could not write the saved state ({key}): {ex.Message}; your progress is kept and the write will be tried again.");
                _writeFailed = true;
                _retry ??= new System.Threading.Timer(_ => RetryPending(), null, RetryEvery, RetryEvery);
            }
        }
    }

    void Put(string key, int kind, int i, string s)
    {
        _pKey.Value = key;
        _pKind.Value = kind;
        _pInt.Value = kind == 0 ? i : DBNull.Value;
        _pText.Value = kind == 1 ? s : DBNull.Value;
        _put.ExecuteNonQuery();
    }

    static bool IsBusy(Exception ex) => ex is Microsoft.Data.Sqlite.SqliteException se && (se.SqliteErrorCode == 5 || se.SqliteErrorCode == 6);

    /// <summary>Try the kept writes again, in one transaction; returns whether none is left.</summary>
    /// <param name="wait">Wait up to the busy timeout for the file (at shutdown) instead of trying once.</param>
    public bool RetryPending(bool wait = false)
    {
        lock (_gate)
        {
            if (_pending.Count == 0 || _conn == null) return true;
            try
            {
                if (!wait) SqliteFiles.Exec(_conn, "PRAGMA busy_timeout=0;");
                using var tx = _conn.BeginTransaction(deferred: true);
                _put.Transaction = tx;
                foreach (var (key, v) in _pending) Put(key, v.kind, v.i, v.s);
                tx.Commit();
                int n = _pending.Count;
                _pending.Clear();
                _writeFailed = false;
                _retry?.Dispose();
                _retry = null;
                Log.Info($"The saved state is written again ({n} kept change{(n == 1 ? "" : "s")} saved).");
                return true;
            }
            catch (Exception) { return false; }
            finally
            {
                _put.Transaction = null;
                try { SqliteFiles.Exec(_conn, $"PRAGMA busy_timeout={SqliteFiles.BusyTimeoutMs};"); } catch (Exception) { }
            }
        }
    }

    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(_cache);

    public void Dispose()
    {
        _retry?.Dispose();
        _retry = null;
        if (!RetryPending(wait: true))
            Log.Error($"{PendingWrites} change(s) to the saved state could not be saved: {Path} stayed locked or unwritable.");
        lock (_gate)
        {
            _put?.Dispose();
            _conn?.Dispose();
        }
    }
}
