using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Platform.Core;

/// <summary>
/// Opening the game's SQLite files (saved state, analytics, ad ledger) so that a bad file never stops the
/// game: a file that is corrupt or can't be opened is moved aside with a timestamp (never deleted), one
/// error line is logged, and a fresh file takes its place.
/// </summary>
public static class SqliteFiles
{
    /// <summary>How long SQLite waits for another process's lock before a statement gives up.</summary>
    public const int BusyTimeoutMs = 2000;

    /// <summary>
    /// Open <paramref name="path"/> in WAL mode with synchronous=NORMAL (a returned write survives a crash
    /// of the process), create the schema, and run <paramref name="check"/> (e.g. read every row) to prove
    /// the file is usable. On any failure the file (and its -wal/-shm companions) is moved aside and a
    /// fresh one is made the same way. Returns null, after one error line, only when even a fresh file
    /// can't be made (unwritable folder) or the file is locked by another running copy of the game; the
    /// caller then keeps its data in memory. <paramref name="salvage"/>, when given, copies what still
    /// reads from the file moved aside (its path) into the fresh one and says how much, for the one line.
    /// </summary>
    public static SqliteConnection OpenOrRecover(string path, string schemaSql, Action<SqliteConnection> check = null,
                                                 Func<string, SqliteConnection, string> salvage = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex)
        {
            Log.Error($"Could not create the folder for {path}: {ex.Message}; keeping this data in memory only.");
            return null;
        }

        // SQLite's companions must be files; a directory in their place makes every open fail, and the
        // database itself is not at fault, so it stays where it is.
        foreach (var suffix in new[] { "-wal", "-shm" })
            if ((Directory.Exists(path + suffix) || File.Exists(path + suffix)) && RegularFile.Problem(path + suffix) is { } what)
            {
                Log.Error($"{Path.GetFileName(path)}{suffix} {what}, so {Path.GetFileName(path)} cannot be opened for writing: it is left where it is; " +
                          $"move {Path.GetFileName(path)}{suffix} out of the way to save again. Keeping this run's changes in memory only.");
                return null;
            }

        ReportUnappliedLog(path);
        var (conn, error, busy) = TryOpen(path, schemaSql, check);
        if (conn != null) return conn;
        if (busy)
        {
            Log.Error($"{Path.GetFileName(path)} is in use by another process ({error}); keeping this run's data in memory only.");
            return null;
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            // Nothing was there to move aside: say what failed, not that a file was moved.
            if (!FolderWritable(folder)) ReportReadOnlyFolder(folder, error);
            else Log.Error($"{Path.GetFileName(path)} could not be created ({error}); keeping this run's data in memory only.");
            return null;
        }
        if (!FolderWritable(folder) || error.Contains("readonly database", StringComparison.Ordinal))
        {
            // Unwritable is not corrupt: the file stays as it is, and what it holds can still be read.
            ReportReadOnlyFolder(folder, error);
            return null;
        }

        string aside;
        try { aside = MoveAside(path); }
        catch (Exception ex)
        {
            Log.Error($"{Path.GetFileName(path)} could not be opened ({error}) nor moved aside ({ex.Message}); keeping this run's data in memory only.");
            return null;
        }
        var (fresh, error2, _) = TryOpen(path, schemaSql, check);
        if (fresh == null)
        {
            Log.Error($"{Path.GetFileName(path)} could not be opened ({error}); moved it to {Path.GetFileName(aside)}, but a fresh one failed too ({error2}); keeping this run's data in memory only.");
            return null;
        }
        string kept = null;
        if (salvage != null)
        {
            try { kept = salvage(aside, fresh); }
            catch (Exception ex) { kept = $"nothing could be copied from it ({Describe(ex)})"; }
        }
        Log.Error($"{Path.GetFileName(path)} could not be opened ({error}); moved it aside to {Path.GetFileName(aside)} and started a fresh one{(kept == null ? "" : $", {kept}")}.");
        return fresh;
    }

    static (SqliteConnection conn, string error, bool busy) TryOpen(string path, string schemaSql, Action<SqliteConnection> check)
    {
        SqliteConnection conn = null;
        try
        {
            // No pooling: a handle left in a pool would keep a bad file open while we move it aside.
            // Default Timeout 1: the library retries a busy statement until its timeout runs out (30 s by
            // default), each try waiting the busy timeout; 1 s stops it after the first.
            var cs = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadWriteCreate, DefaultTimeout = 1 }.ToString();
            conn = new SqliteConnection(cs);
            conn.Open();
            Exec(conn, $"PRAGMA busy_timeout={BusyTimeoutMs};");
            var mode = Scalar(conn, "PRAGMA journal_mode=WAL;");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new SqliteException($"the file refused write-ahead logging (journal mode {mode})", 1);
            Exec(conn, "PRAGMA synchronous=NORMAL;");
            var ok = Scalar(conn, "PRAGMA quick_check;");
            if (ok != "ok") throw new SqliteException($"quick check says: {ok}", 11);
            if (!string.IsNullOrWhiteSpace(schemaSql)) Exec(conn, schemaSql);
            check?.Invoke(conn);
            return (conn, null, false);
        }
        catch (Exception ex)
        {
            try { conn?.Dispose(); } catch { }
            bool busy = ex is SqliteException se && (se.SqliteErrorCode == 5 || se.SqliteErrorCode == 6); // BUSY, LOCKED
            return (null, Describe(ex), busy);
        }
    }

    /// <summary>An exception as a phrase for one log line: SQLite's own words, without its error-code preamble.</summary>
    public static string Describe(Exception ex)
    {
        var msg = ex.Message.Replace('\n', ' ').Replace('\r', ' ');
        const string prefix = "SQLite Error ";
        if (msg.StartsWith(prefix)) { int c = msg.IndexOf(": ", StringComparison.Ordinal); if (c > 0) msg = msg[(c + 2)..]; }
        return msg.Trim().TrimEnd('.');
    }

    /// <summary>Move the file and its journal companions to "NAME.corrupt-YYYYMMDD-HHMMSS[-n]"; returns the new main path.</summary>
    public static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target) || File.Exists(target + "-wal"); n++) target = $"{path}.corrupt-{stamp}-{n}";
        if (File.Exists(path)) File.Move(path, target);
        else if (Directory.Exists(path)) Directory.Move(path, target);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }

    static readonly HashSet<string> ReadOnlyFolders = new(StringComparer.Ordinal);

    /// <summary>Whether a file can be made in <paramref name="folder"/> now (tried with a file that is removed at once).</summary>
    public static bool FolderWritable(string folder)
    {
        try
        {
            var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception) { return false; }
    }

    /// <summary>The one line a run says about a data folder it cannot write; later stores in the same folder add none.</summary>
    public static void ReportReadOnlyFolder(string folder, string why)
    {
        lock (ReadOnlyFolders)
            if (!ReadOnlyFolders.Add(folder)) return;
        Log.Error($"The data directory {folder} cannot be written{(string.IsNullOrEmpty(why) ? "" : $" ({why})")}: what is saved there is read, but this run's changes will not be saved.");
    }

    /// <summary>
    /// Read a store as it stands on disk without writing anything beside it (no -wal or -shm is made or
    /// read): for a folder that cannot be written. Returns false when even that fails.
    /// </summary>
    public static bool TryReadSnapshot(string path, Action<SqliteConnection> read)
    {
        try
        {
            var uri = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1";
            using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = uri, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            conn.Open();
            read(conn);
            return true;
        }
        catch (Exception) { return false; }
    }

    /// <summary>
    /// Why a store can't be read by a report, as a phrase, or null when it can: the store must be a
    /// regular file, and so must its -wal and -shm where they exist (SQLite opens them too, and a FIFO
    /// there would wait for a writer forever).
    /// </summary>
    public static string ReadableStoreProblem(string path)
    {
        var p = RegularFile.Problem(path);
        if (p != null) return p;
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (RegularFile.Problem(path + suffix) is { } q && q != "does not exist")
                return $"cannot be read: its {Path.GetFileName(path)}{suffix} {q}";
        return null;
    }

    /// <summary>Open an existing store for reading only (reports), leaving the file exactly as it is.</summary>
    public static SqliteConnection OpenReadOnly(string path)
    {
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        try { conn.Open(); }
        catch { conn.Dispose(); throw; }
        return conn;
    }

    /// <summary>Open a file for reading exactly as its main file stands, ignoring any -wal beside it.</summary>
    public static SqliteConnection OpenImmutable(string path)
    {
        var uri = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1";
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = uri, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        try { conn.Open(); }
        catch { conn.Dispose(); throw; }
        return conn;
    }

    /// <summary>
    /// SQLite applies a write-ahead log only up to its first damaged frame and drops the rest without a
    /// word (and overwrites it with the next write). Before opening: say so, and keep a copy of the log.
    /// </summary>
    static void ReportUnappliedLog(string path)
    {
        var wal = path + "-wal";
        string problem;
        try { problem = WalCheck.Problem(wal); }
        catch (Exception) { return; } // unreadable now: the open itself will say what is wrong
        if (problem == null) return;
        string kept;
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var copy = $"{wal}.unapplied-{stamp}";
            for (int n = 2; File.Exists(copy); n++) copy = $"{wal}.unapplied-{stamp}-{n}";
            File.Copy(wal, copy);
            kept = $"a copy of the log is kept as {Path.GetFileName(copy)}";
        }
        catch (Exception ex) { kept = $"no copy of the log could be kept ({ex.Message})"; }
        Log.Error($"{Path.GetFileName(wal)} holds changes that cannot be applied ({problem}): {Path.GetFileName(path)} opens with the changes before them; {kept}.");
    }

    public static void Exec(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    static string Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
