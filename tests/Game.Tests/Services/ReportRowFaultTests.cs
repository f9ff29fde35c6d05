#nullable disable
using Game.Tests.Runner;
using Microsoft.Data.Sqlite;

namespace Game.Tests.Services;

/// <summary>A report reads every row it can: a bad row is one line on stderr, never a stack trace or a lost report.</summary>
[Collection(ChildProcessRuns.Faults)]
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

    [Theory]
    [InlineData("(NULL, 'impression', NULL, 'u', 'r', 0, NULL, NULL)", "its format is missing")]
    [InlineData("('t', NULL, 'banner', 'u', 'r', 0, NULL, NULL)", "its kind is missing")]
    [InlineData("('t', 'paid', 'banner', 'u', 'r', NULL, 'USD', 'Estimated')", "its paid value is missing")]
    [InlineData("('t', 'paid', 'banner', 'u', 'r', 'lots', 'USD', 'Estimated')", "not a whole number")]
    [InlineData("('t', 'paid', 'banner', 'u', 'r', 9223372036854775000, 'USD', 'Estimated')", "out of range")]
    public void Report_ads_skips_an_unreadable_row_with_one_line_and_reports_the_rest(string badRow, string says)
    {
        using var dir = new TempDir();
        var db = dir.File("ads.db");
        Exec(db, LooseLedger +
                 "INSERT INTO ad_events(at_utc, kind, format, unit_id, response_id, value_micros, currency, precision) VALUES" +
                 " ('t', 'impression', 'banner', 'u', 'r', 0, NULL, NULL)," +
                 " ('t', 'click', 'banner', 'u', 'r', 0, NULL, NULL)," +
                 " ('t', 'paid', 'banner', 'u', 'r', 1000, 'USD', 'Estimated')," +
                 $" {badRow}," +
                 " ('t', 'impression', 'interstitial', 'u', 'r', 0, NULL, NULL);");
        var r = GameProcess.Run("report", "ads", "--data-dir", dir.Path);
        Assert.True(r.code == 0, r.stdout + r.stderr);
        var errors = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(errors);
        Assert.Contains("row 4 skipped", errors[0]);
        Assert.Contains(says, errors[0]);
        Assert.DoesNotContain("   at ", r.stderr);
        var lines = r.stdout.Split('\n').Select(l => l.TrimEnd()).ToArray();
        // banner: 1 impression, 1 click, 100% CTR, 0.001 USD; the interstitial row after the bad one still counts
        Assert.Contains(lines, l => l.StartsWith("  banner ") && l.Contains(" 1 ") && l.EndsWith("0.001000 USD"));
        Assert.Contains(lines, l => l.StartsWith("  interstitial ") && System.Text.RegularExpressions.Regex.IsMatch(l, @"^\s+interstitial\s+1\s+0 "));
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

    [Theory]
    [InlineData("(NULL, '2026-01-01T00:00:00Z', 's1', NULL)", "its name is missing")]
    [InlineData("('Play_Selected', NULL, 's1', NULL)", "its time is missing")]
    [InlineData("('Play_Selected', '2026-01-01T00:00:00Z', NULL, NULL)", "its session is missing")]
    [InlineData("(X'00ff', '2026-01-01T00:00:00Z', 's1', NULL)", "its name is missing or not text")]
    public void Report_analytics_skips_an_unreadable_row_with_one_line_and_reports_the_rest(string badRow, string says)
    {
        using var dir = new TempDir();
        var db = dir.File("analytics.db");
        Exec(db, "CREATE TABLE events(id INTEGER PRIMARY KEY AUTOINCREMENT, name TEXT, time TEXT, session TEXT, delivered TEXT);" +
                 "INSERT INTO events(name, time, session, delivered) VALUES" +
                 " ('Old_City_Level_Start_1', '2026-01-01T00:00:00Z', 's1', '2026-01-01T00:00:01Z')," +
                 $" {badRow}," +
                 " ('Old_City_Level_Win_1', '2026-01-01T00:00:02Z', 's1', NULL);");
        var r = GameProcess.Run("report", "analytics", "--data-dir", dir.Path);
        Assert.True(r.code == 0, r.stdout + r.stderr);
        var errors = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(errors);
        Assert.Contains("row 2 skipped", errors[0]);
        Assert.Contains(says, errors[0]);
        Assert.Contains(": 2 (1 sent, 1 queued) from 1 session", r.stdout);
        Assert.Contains("      1      1     1        0     100%", r.stdout);
    }
}
