using Microsoft.Data.Sqlite;
using Platform.Core;

namespace Platform.Services.Analytics;

/// <summary>One recorded event: its name, when it happened, the run it came from, and whether it was sent.</summary>
public readonly record struct StoredEvent(long Id, string Name, DateTime Time, string Session, bool Delivered);

/// <summary>
/// The events of this device in analytics.db: recorded at once, sent to the service when the device is
/// online. Events logged offline wait in the table (across runs too) until a frame finds the network.
/// </summary>
public sealed class EventStore : IDisposable
{
    readonly SqliteConnection _db;
    readonly object _gate = new();

    public string Path { get; }

    EventStore(string path, SqliteConnection db) { Path = path; _db = db; }

    const string Schema =
        "CREATE TABLE IF NOT EXISTS events (" +
        " id INTEGER PRIMARY KEY AUTOINCREMENT," +
        " name TEXT NOT NULL," +
        " time TEXT NOT NULL," +          // UTC, ISO 8601
        " session TEXT NOT NULL," +
        " delivered TEXT NULL);" +         // UTC time it was sent, NULL while queued
        "CREATE INDEX IF NOT EXISTS events_queued ON events(delivered) WHERE delivered IS NULL;";

    /// <summary>
    /// Open (or create) the store; <paramref name="path"/> null keeps it in memory, and so does a file
    /// that cannot be used even after the bad one was moved aside (the engine's recovery says why).
    /// </summary>
    public static EventStore Open(string path)
    {
        var db = path == null ? null : SqliteFiles.OpenOrRecover(path, Schema, c => ReadAll(c));
        if (db == null)
        {
            db = new SqliteConnection("Data Source=:memory:");
            db.Open();
            SqliteFiles.Exec(db, Schema);
            return new EventStore(null, db);
        }
        return new EventStore(path, db);
    }

    public long Add(string name, DateTime utc, string session)
    {
        lock (_gate)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "INSERT INTO events(name, time, session) VALUES ($n, $t, $s); SELECT last_insert_rowid();";
            cmd.Parameters.AddWithValue("$n", name);
            cmd.Parameters.AddWithValue("$t", utc.ToString("O"));
            cmd.Parameters.AddWithValue("$s", session);
            return (long)cmd.ExecuteScalar()!;
        }
    }

    public int QueuedCount
    {
        get
        {
            lock (_gate)
            {
                using var cmd = _db.CreateCommand();
                cmd.CommandText = "SELECT COUNT(*) FROM events WHERE delivered IS NULL;";
                return Convert.ToInt32(cmd.ExecuteScalar());
            }
        }
    }

    /// <summary>Mark every queued event as sent; returns how many were.</summary>
    public int DeliverQueued(DateTime utc)
    {
        lock (_gate)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "UPDATE events SET delivered = $t WHERE delivered IS NULL;";
            cmd.Parameters.AddWithValue("$t", utc.ToString("O"));
            return cmd.ExecuteNonQuery();
        }
    }

    public List<StoredEvent> ReadAll()
    {
        lock (_gate) return ReadAll(_db);
    }

    /// <summary>
    /// Every readable event, in order. A row with a NULL or a wrong type where a value belongs is skipped
    /// with one line to <paramref name="skipped"/>: one bad row must not hide the others.
    /// </summary>
    public static List<StoredEvent> ReadAll(SqliteConnection db, Action<string> skipped = null)
    {
        var r = new List<StoredEvent>();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT id, name, time, session, delivered FROM events ORDER BY id;";
        using var rd = cmd.ExecuteReader();
        while (rd.Read())
        {
            string why = rd.IsDBNull(0) || rd.GetFieldType(0) != typeof(long) ? "its id is not a number"
                : rd.IsDBNull(1) || rd.GetFieldType(1) != typeof(string) ? "its name is missing or not text"
                : rd.IsDBNull(2) || rd.GetFieldType(2) != typeof(string) ? "its time is missing or not text"
                : rd.IsDBNull(3) || rd.GetFieldType(3) != typeof(string) ? "its session is missing or not text"
                : null;
            if (why != null)
            {
                skipped?.Invoke($"analytics.db row {(rd.IsDBNull(0) ? "?" : rd.GetValue(0))} skipped: {why}");
                continue;
            }
            DateTime.TryParse(rd.GetString(2), System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out var t);
            r.Add(new StoredEvent(rd.GetInt64(0), rd.GetString(1), t, rd.GetString(3), !rd.IsDBNull(4)));
        }
        return r;
    }

    public void Dispose()
    {
        lock (_gate) _db.Dispose();
    }
}
