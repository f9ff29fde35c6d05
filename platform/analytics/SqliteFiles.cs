/*
 * Gives the caller an open, checked and initialised connection, which the caller then owns.
 * Opening tries the file first; on failure the file and its side files are moved away and a second
 * attempt creates a new one. If the move fails, an in-memory database takes over, whose data is
 * gone once its connection closes.
 */
using Microsoft.Data.Sqlite;
using Platform.Core;

namespace Platform.Analytics;

/// <summary>
/// Opens a SQLite file of the data directory. A file that is not a database, or is damaged, is moved
/// aside with a timestamp (never deleted), one error line says so, and a fresh file is started.
/// </summary>
internal static class SqliteFiles
{
    /// <summary>
    /// A null path asks for the in-memory database directly. The init callback can run twice, on
    /// the damaged file and on its replacement, and a SqliteException it throws also causes the
    /// move.
    /// </summary>
    public static SqliteConnection OpenOrMoveAside(string path, Action<SqliteConnection> init, string what)
    {
        if (path == null)
        {
            var mem = new SqliteConnection("Data Source=:memory:");
            mem.Open();
            init(mem);
            return mem;
        }
        try { return Open(path, init); }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            SqliteConnection.ClearAllPools();
            var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            try
            {
                File.Move(path, aside);
                // The write-ahead log belongs to the old database; left behind, SQLite could try
                // to apply it to the fresh file of the same name.
                foreach (var side in new[] { "-wal", "-shm" })
                    if (File.Exists(path + side)) File.Move(path + side, aside + side);
                Log.Error($"The {what} {path} could not be read ({ex.Message}); moved it to {aside} and started a fresh one.");
            }
            catch (Exception moveEx)
            {
                Log.Error($"The {what} {path} could not be read ({ex.Message}) nor moved aside ({moveEx.Message}); keeping this run's {what} in memory.");
                return OpenOrMoveAside(null, init, what);
            }
            return Open(path, init);
        }
    }

    static SqliteConnection Open(string path, Action<SqliteConnection> init)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Without pooling, disposing the connection really closes the file, which the move after a
        // failed open relies on where open files can't be renamed.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        try
        {
            c.Open();
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "PRAGMA journal_mode=WAL;";
                cmd.ExecuteNonQuery();
                cmd.CommandText = "PRAGMA quick_check;";
                var r = cmd.ExecuteScalar() as string;
                // A healthy database answers with the single row "ok"; otherwise the first problem
                // found goes into the exception and from there into the log.
                if (r != "ok") throw new InvalidOperationException($"integrity check says {r}");
            }
            init(c);
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }
}
