using System.Globalization;
using Microsoft.Data.Sqlite;
using Platform.Core;

namespace Platform.Services.Ads;

/// <summary>
/// The ad ledger, "ads.db" in the data directory: one row per impression, click and paid value, so that
/// `report ads` can add up what the ads did. A ledger that cannot be opened is moved aside and started
/// afresh; one that fails later stops recording (one error line) and the ads go on.
/// </summary>
public sealed class AdLedger : IDisposable
{
    public const string FileName = "ads.db";

    readonly string _dir;
    SqliteConnection _db;
    bool _failed;
    readonly object _gate = new();

    public AdLedger(string dataDir) { _dir = dataDir; }

    public string Path => _dir == null ? null : System.IO.Path.Combine(_dir, FileName);

    /// <summary>Rows written in this run (also when there is no data directory to write to).</summary>
    public int Written { get; private set; }

    public void Record(string kind, AdFormat format, string unitId, string responseId, AdValue value = null)
    {
        lock (_gate)
        {
            Written++;
            var db = Open();
            if (db == null) return;
            try
            {
                using var cmd = db.CreateCommand();
                cmd.CommandText = "INSERT INTO ad_events(at_utc, kind, format, unit_id, response_id, value_micros, currency, precision) " +
                                  "VALUES($at, $kind, $format, $unit, $resp, $micros, $cur, $prec)";
                cmd.Parameters.AddWithValue("$at", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
                cmd.Parameters.AddWithValue("$kind", kind);
                cmd.Parameters.AddWithValue("$format", format.Key());
                cmd.Parameters.AddWithValue("$unit", (object)unitId ?? DBNull.Value);
                cmd.Parameters.AddWithValue("$resp", (object)responseId ?? DBNull.Value);
                cmd.Parameters.AddWithValue("$micros", value?.Value ?? 0L);
                cmd.Parameters.AddWithValue("$cur", (object)value?.CurrencyCode ?? DBNull.Value);
                cmd.Parameters.AddWithValue("$prec", value == null ? DBNull.Value : value.Precision.ToString());
                cmd.ExecuteNonQuery();
            }
            catch (SqliteException ex)
            {
                _failed = true;
                Log.Error($"The ad ledger {Path} stopped recording: {ex.Message}");
                Close();
            }
        }
    }

    SqliteConnection Open()
    {
        if (_db != null) return _db;
        if (_failed || _dir == null) return null;
        // A corrupt ledger is moved aside and a fresh one started; if even that fails, the ads go on unrecorded.
        _db = SqliteFiles.OpenOrRecover(Path, Schema, TakesRows);
        if (_db == null) _failed = true;
        return _db;
    }

    // A ledger whose table has other columns (an older build, a hand edit) would fail every insert and
    // stop recording on every run: a trial row, rolled back, proves the table takes the game's rows, and a
    // file that does not is moved aside like a corrupt one.
    static void TakesRows(SqliteConnection db)
    {
        using var tx = db.BeginTransaction();
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO ad_events(at_utc, kind, format, unit_id, response_id, value_micros, currency, precision) " +
                          "VALUES('', 'check', 'check', NULL, NULL, 0, NULL, NULL)";
        cmd.ExecuteNonQuery();
        tx.Rollback();
    }

    internal const string Schema =
        "CREATE TABLE IF NOT EXISTS ad_events(" +
        " id INTEGER PRIMARY KEY AUTOINCREMENT, at_utc TEXT NOT NULL, kind TEXT NOT NULL, format TEXT NOT NULL," +
        " unit_id TEXT, response_id TEXT, value_micros INTEGER NOT NULL DEFAULT 0, currency TEXT, precision TEXT);";

    void Close()
    {
        try { _db?.Dispose(); } catch { }
        _db = null;
    }

    public void Dispose()
    {
        lock (_gate) Close();
    }
}

