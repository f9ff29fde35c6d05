/*
 * Summarises the ad ledger as a text table: one SQL query groups the events by format, the result
 * is spread over the known formats, and the writer adds click rates and a total line. Reading is
 * separate from printing, so the figures can be had without the table. A missing ledger counts as
 * an empty report, not an error, while an unreadable one ends with exit code 1.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Platform.Core;

namespace Platform.AdSdk;

/// <summary>"report ads": impressions, clicks and revenue per ad format, from the ad ledger.</summary>
public static class AdsReport
{
    public readonly record struct Row(string Format, long Impressions, long Clicks, long Micros, string Currency);

    [ReportCommand("ads", "impressions, clicks and revenue per ad format, from ads.db")]
    public static int Run(string dataDir, TextWriter output)
    {
        var path = Path.Combine(dataDir ?? "", AdLedger.FileName);
        if (!File.Exists(path))
        {
            output.WriteLine($"No ads recorded yet: there is no {path}.");
            return 0;
        }
        // Rows are read completely before anything is printed, so a database error leaves no
        // half-written table in the output.
        List<Row> rows;
        try { rows = Read(path); }
        catch (SqliteException ex)
        {
            Console.Error.WriteLine($"error: {path} is not a readable ad ledger ({ex.Message}).");
            return 1;
        }
        Write(rows, path, output);
        return 0;
    }

    public static List<Row> Read(string path)
    {
        using var db = SqliteFiles.OpenReadOnly(path);
        using var cmd = db.CreateCommand();
        // SQLite comparisons yield 1 or 0, so SUM over one counts the matching events. COALESCE
        // covers a format without paid events, whose NULL currency would make GetString throw.
        cmd.CommandText =
            "SELECT format," +
            " SUM(kind = 'impression'), SUM(kind = 'click'), SUM(CASE WHEN kind = 'paid' THEN value_micros ELSE 0 END)," +
            " COALESCE(MAX(CASE WHEN kind = 'paid' THEN currency END), '')" +
            " FROM ad_events GROUP BY format";
        var byFormat = new Dictionary<string, Row>();
        using (var r = cmd.ExecuteReader())
            while (r.Read())
                byFormat[r.GetString(0)] = new Row(r.GetString(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetString(4));
        // Every format gets a line, in the SDK's order, so a missing one reads as zero rather than as absent.
        var rows = new List<Row>();
        // Driven by the enum, so a ledger format whose key matches none of its values gets no line
        // and is left out of the total too.
        foreach (AdFormat f in Enum.GetValues<AdFormat>())
            rows.Add(byFormat.TryGetValue(f.Key(), out var row) ? row : new Row(f.Key(), 0, 0, 0, ""));
        return rows;
    }

    static void Write(List<Row> rows, string source, TextWriter o)
    {
        var ci = CultureInfo.InvariantCulture;
        o.WriteLine($"Ad ledger {source}");
        o.WriteLine($"  {"format",-22} {"impressions",11} {"clicks",7} {"CTR",7} {"revenue",14}");
        foreach (var r in rows)
        {
            // 3 clicks on 200 impressions print as 1.5%; without impressions a dash avoids
            // dividing by zero.
            string ctr = r.Impressions > 0 ? (100.0 * r.Clicks / r.Impressions).ToString("0.0", ci) + "%" : "-";
            o.WriteLine($"  {r.Format,-22} {r.Impressions,11} {r.Clicks,7} {ctr,7} {Money(r.Micros, r.Currency),14}");
        }
        long imp = rows.Sum(r => r.Impressions), clicks = rows.Sum(r => r.Clicks), micros = rows.Sum(r => r.Micros);
        // Only formats that earned something count here, so the empty currency of a zero row
        // doesn't turn a single-currency total into a mixed one. Amounts in different currencies
        // can't be added, hence the text instead of a sum.
        var currencies = rows.Where(r => r.Micros > 0).Select(r => r.Currency).Distinct().ToList();
        string total = currencies.Count <= 1 ? Money(micros, currencies.FirstOrDefault() ?? "") : "mixed currencies";
        string totalCtr = imp > 0 ? (100.0 * clicks / imp).ToString("0.0", ci) + "%" : "-";
        o.WriteLine($"  {"total",-22} {imp,11} {clicks,7} {totalCtr,7} {total,14}");
    }

    /// <summary>Micros as money with six decimals: 1250 micros is 0.001250.</summary>
    public static string Money(long micros, string currency) =>
        (micros / 1_000_000m).ToString("0.000000", CultureInfo.InvariantCulture) + (string.IsNullOrEmpty(currency) ? "" : " " + currency);
}
