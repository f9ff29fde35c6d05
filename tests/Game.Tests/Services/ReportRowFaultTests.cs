#nullable disable
using Game.Tests.Runner;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Game.Tests.Services;

/// <summary>A report reads every row it can: a bad row is one line on stderr, never a stack trace or a lost report.</summary>
[Collection(ChildProcessRuns.ReportFaults)]
public class ReportRowFaultTests
{
    static void Exec(string db, string sql)
    {
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // The ledger's columns without their NOT NULL rules, as an older build or a hand edit may leave them.
    const string LooseLedger = "CREATE TABLE ad_events(id INTEGER PRIMARY KEY AUTOINCREMENT, at_utc TEXT, kind TEXT, format TEXT," +
                               " unit_id TEXT, response_id TEXT, value_micros INTEGER, currency TEXT, precision TEXT);";

    // The analytics events' table as the service writes it.
    const string Events = "CREATE TABLE events(id INTEGER PRIMARY KEY AUTOINCREMENT, name TEXT, time TEXT, session TEXT, delivered TEXT);";

    const string AdsRows =
        "INSERT INTO ad_events(at_utc, kind, format, unit_id, response_id, value_micros, currency, precision) VALUES" +
        " ('t', 'impression', 'banner', 'u', 'r', 0, NULL, NULL)," +
        " ('t', 'click', 'banner', 'u', 'r', 0, NULL, NULL)," +
        " ('t', 'paid', 'banner', 'u', 'r', 1000, 'USD', 'Estimated')," +
        " {0}," +
        " ('t', 'impression', 'interstitial', 'u', 'r', 0, NULL, NULL);";

    const string EventRows =
        "INSERT INTO events(name, time, session, delivered) VALUES" +
        " ('Old_City_Level_Start_1', '2026-01-01T00:00:00Z', 's1', '2026-01-01T00:00:01Z')," +
        " {0}," +
        " ('Old_City_Level_Win_1', '2026-01-01T00:00:02Z', 's1', NULL);";

    // What each report still shows around the bad row: banner 1 impression, 1 click, 100% CTR, 0.001 USD,
    // and the interstitial row after the bad one; analytics 2 events, one sent, in one session.
    static readonly string[] AdsShows = { @"(?m)^  banner\b.* 1 .*0\.001000 USD[ \t]*$", @"(?m)^\s+interstitial\s+1\s+0 " };
    static readonly string[] AnalyticsShows =
    {
        Regex.Escape(": 2 (1 sent, 1 queued) from 1 session"),
        Regex.Escape("      1      1     1        0     100%"),
    };

    public static TheoryData<string, string, string, int, string, string[]> BadRows => new()
    {
        // report, its file, the bad row among good ones, the row's number, what the line says, what the report still shows
        { "ads", "ads.db", "(NULL, 'impression', NULL, 'u', 'r', 0, NULL, NULL)", 4, "its format is missing", AdsShows },
        { "ads", "ads.db", "('t', NULL, 'banner', 'u', 'r', 0, NULL, NULL)", 4, "its kind is missing", AdsShows },
        { "ads", "ads.db", "('t', 'paid', 'banner', 'u', 'r', NULL, 'USD', 'Estimated')", 4, "its paid value is missing", AdsShows },
        { "ads", "ads.db", "('t', 'paid', 'banner', 'u', 'r', 'lots', 'USD', 'Estimated')", 4, "not a whole number", AdsShows },
        { "ads", "ads.db", "('t', 'paid', 'banner', 'u', 'r', 9223372036854775000, 'USD', 'Estimated')", 4, "out of range", AdsShows },
        { "analytics", "analytics.db", "(NULL, '2026-01-01T00:00:00Z', 's1', NULL)", 2, "its name is missing", AnalyticsShows },
        { "analytics", "analytics.db", "('Play_Selected', NULL, 's1', NULL)", 2, "its time is missing", AnalyticsShows },
        { "analytics", "analytics.db", "('Play_Selected', '2026-01-01T00:00:00Z', NULL, NULL)", 2, "its session is missing", AnalyticsShows },
        { "analytics", "analytics.db", "(X'00ff', '2026-01-01T00:00:00Z', 's1', NULL)", 2, "its name is missing or not text", AnalyticsShows },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_report_skips_an_unreadable_row_with_one_line_and_reports_the_rest(string report, string file, string badRow, int row, string says, string[] shows)
    {
        using var dir = new TempDir();
        var rows = report == "ads" ? LooseLedger + string.Format(AdsRows, badRow) : Events + string.Format(EventRows, badRow);
        Exec(dir.File(file), rows);
        var r = GameProcess.Run("report", report, "--data-dir", dir.Path);
        Assert.True(r.code == 0, r.stdout + r.stderr);
        var errors = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(errors);
        Assert.Contains($"row {row} skipped", errors[0]);
        Assert.Contains(says, errors[0]);
        Assert.DoesNotContain("   at ", r.stderr);
        foreach (var pattern in shows) Assert.Matches(pattern, r.stdout);
    }

    [Fact]
    public void Report_ads_adds_totals_of_huge_paid_values_without_overflow()
    {
        using var dir = new TempDir();
        var db = dir.File("ads.db");
        Exec(db, LooseLedger +
                 "INSERT INTO ad_events(at_utc, kind, format, value_micros, currency) VALUES" +
                 " ('t', 'paid', 'banner', 9000000000000000000, 'USD'), ('t', 'paid', 'interstitial', 9000000000000000000, 'USD');");
        var r = GameProcess.Run("report", "ads", "--data-dir", dir.Path);
        Assert.True(r.code == 0 && r.stderr.Length == 0, r.stdout + r.stderr);
        Assert.Contains("18000000000000.000000 USD", r.stdout);
    }
}
