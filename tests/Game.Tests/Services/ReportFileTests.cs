/*
 * Checks how the ads and analytics reports behave when a store is the wrong kind of file or holds
 * damaged text. The first test runs the game as a child process and reads its exit code and
 * output. The others fill a store through the engine, dispose it, spoil rows with direct SQL and
 * then call the report in-process with a StringWriter. That order matters, because the rows must
 * be written and the connections closed before they are altered.
 */
#nullable disable
using Game.Tests.Runner;
using Microsoft.Data.Sqlite;
using Platform.Core;
using Platform.Services.Ads;
using WreckingHour.Services;
using Events = Platform.Services.Analytics.Analytics;

namespace Game.Tests.Services;

/// <summary>The reports on stores that are not plain files, and on stored text a terminal would act on.</summary>
public class ReportFileTests
{
    /// <summary>
    /// Runs the mkfifo command, so these cases need a system that provides it. Opening a FIFO for
    /// reading normally blocks until a writer appears, which is how a careless report would hang.
    /// </summary>
    static void Mkfifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [InlineData("analytics", "analytics.db", "a FIFO", "is not a regular file")]
    [InlineData("analytics", "analytics.db", "a directory", "is a directory, not a file")]
    [InlineData("analytics", "analytics.db", "a FIFO for its -wal", "cannot be read: its analytics.db-wal is not a regular file")]
    [InlineData("ads", "ads.db", "a FIFO", "is not a regular file")]
    [InlineData("ads", "ads.db", "a directory", "is a directory, not a file")]
    [InlineData("ads", "ads.db", "a FIFO for its -wal", "cannot be read: its ads.db-wal is not a regular file")]
    public void A_store_that_is_not_a_regular_file_is_one_line_and_never_waits(string report, string file, string what, string said)
    {
        using var dir = new TempDir();
        var path = dir.File(file);
        switch (what)
        {
            case "a FIFO": Mkfifo(path); break;
            case "a directory": Directory.CreateDirectory(path); break;
            // The database itself is an ordinary empty file here, so the -wal file beside it is
            // the only thing the report can object to.
            default:
                File.WriteAllBytes(path, []);
                Mkfifo(path + "-wal");
                break;
        }
        var r = GameProcess.Run("report", report, "--data-dir", dir.Path);
        Assert.Equal(1, r.code);
        var line = Assert.Single(r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Only the start of the line is compared, so the report may add detail after it. Math.Min
        // keeps the slice within a shorter line, which then fails as a mismatch instead of an
        // exception.
        Assert.Equal($"error: {path} {said}", line[..Math.Min(line.Length, $"error: {path} {said}".Length)]);
        Assert.Equal("", r.stdout);
    }

    /// <summary>
    /// Holds terminal sequences that set the window title and clear the screen, plus a
    /// right-to-left override.
    /// </summary>
    const string Hostile = "Win\u001b]0;owned\u0007\u001b[2J\u202Eevil";
    const string Shown = "Win\\u001b]0;owned\\u0007\\u001b[2J\\u202eevil";

    [Fact]
    public void Stored_names_with_control_characters_are_shown_escaped_and_a_bad_time_as_unreadable()
    {
        using var dir = new TempDir();
        using (var e = new Engine(new EngineOptions { DataDir = dir.Path }))
        {
            e.Device.NetworkProbe = () => false;
            // One event is later given the hostile name, one a bad time, and the third stays good,
            // so the report has a valid time to show as well.
            foreach (var n in new[] { "Play_Selected", "Old_City_Level_Win_1", "Old_City_Level_Win_2" }) Events.LogEvent(n);
            e.Tick();
            using (var ledger = new AdLedger(dir.Path)) ledger.Record("paid", AdFormat.Banner, "unit", "resp", new AdValue { Value = 1250, CurrencyCode = "USD" });
        }
        // Pooled connections outlive the engine, so they are closed before another connection
        // edits the files.
        SqliteConnection.ClearAllPools();
        Sql(dir.File("analytics.db"), "UPDATE events SET name = $h WHERE name = 'Play_Selected'; UPDATE events SET time = 'garbage' WHERE name = 'Old_City_Level_Win_2';");
        Sql(dir.File("ads.db"), "UPDATE ad_events SET currency = $h;");

        var analytics = new StringWriter();
        Assert.Equal(0, AnalyticsReport.Run(dir.Path, analytics));
        var text = analytics.ToString();
        // U+202E is a format character that char.IsControl does not report, so it is tested
        // separately. The newline is exempt because the report itself is made of lines.
        Assert.DoesNotContain(text, c => char.IsControl(c) && c != '\n' || c == '\u202E');
        Assert.Contains("  " + Shown, text);
        Assert.Contains("; 1 event has an unreadable time", text);
        // A time that failed to parse must not appear as DateTime's default value.
        Assert.DoesNotContain("0001-01-01", text);

        var ads = new StringWriter();
        Assert.Equal(0, AdsReport.Run(dir.Path, ads));
        Assert.DoesNotContain(ads.ToString(), c => char.IsControl(c) && c != '\n' || c == '\u202E');
        // The ledger stores millionths: 1250 prints as 0.001250, followed by the escaped currency.
        Assert.Contains("0.001250 " + Shown, ads.ToString());
    }

    [Fact]
    public void A_store_whose_every_time_is_bad_says_so_instead_of_a_range()
    {
        using var dir = new TempDir();
        using (var e = new Engine(new EngineOptions { DataDir = dir.Path }))
        {
            e.Device.NetworkProbe = () => false;
            Events.LogEvent("Play_Selected");
            e.Tick();
        }
        SqliteConnection.ClearAllPools();
        // The value has the shape of a date but no such month or day exists, and as the only event
        // it leaves nothing to build a range from.
        Sql(dir.File("analytics.db"), "UPDATE events SET time = '9999-99-99';");
        var o = new StringWriter();
        Assert.Equal(0, AnalyticsReport.Run(dir.Path, o));
        Assert.Contains("Times: unreadable; 1 event has an unreadable time", o.ToString());
    }

    /// <summary>
    /// Without pooling, the connection lets go of the file as soon as it is disposed. The hostile
    /// text is bound as a parameter, and only when the statement names $h.
    /// </summary>
    static void Sql(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        if (sql.Contains("$h")) cmd.Parameters.AddWithValue("$h", Hostile);
        cmd.ExecuteNonQuery();
    }
}
