/*
 * Totals the ad ledger's events by ad format and prints them as a fixed-width table with a total
 * line. Run checks the ledger file, has Read add up the rows, and passes the result to Write only
 * once reading has finished, so a database error partway leaves no partial table. The report goes
 * to the given writer, while errors and skipped rows go to standard error. Run returns 0 after a
 * report or when no ledger exists yet, and 1 when the file can't be read as one.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Platform.Core;

namespace Platform.Services.Ads;

/// <summary>"report ads": impressions, clicks and revenue per ad format, from the ad ledger.</summary>
public static class AdsReport
{
    /// <summary>
    /// Currency is "" until a paid row supplies one; Write and Money treat that as no currency.
    /// </summary>
    public readonly record struct Row(string Format, long Impressions, long Clicks, long Micros, string Currency);

    public const string About = "impressions, clicks and revenue per ad format, from ads.db";

    public static int Run(string dataDir, TextWriter output)
    {
        var path = Path.Combine(dataDir ?? "", AdLedger.FileName);
        var shown = TerminalText.Escape(path);
        switch (SqliteFiles.ReadableStoreProblem(path))
        {
            case null: break;
            // This text has to match the helper's wording exactly, or a missing ledger would fall
            // through to the error case and return 1.
            case "does not exist":
                output.WriteLine($"No ads recorded yet: there is no {shown}.");
                return 0;
            case var problem:
                Console.Error.WriteLine($"error: {shown} {problem}, so it is not read as an ad ledger.");
                return 1;
        }
        List<Row> rows;
        try { rows = Read(path, line => Console.Error.WriteLine($"error: {TerminalText.Escape(line)}")); }
        catch (SqliteException ex)
        {
            Console.Error.WriteLine($"error: {shown} is not a readable ad ledger ({TerminalText.Escape(SqliteFiles.Describe(ex))}).");
            return 1;
        }
        Write(rows, shown, output);
        return 0;
    }

    /// <summary>
    /// Add up the ledger row by row. A row that cannot be read (a NULL where a value belongs, a value of
    /// the wrong type, a paid value out of range) is skipped with one line to <paramref name="skipped"/>;
    /// the rest are counted.
    /// </summary>
    public static List<Row> Read(string path, Action<string> skipped = null)
    {
        using var db = SqliteFiles.OpenReadOnly(path);
        using var cmd = db.CreateCommand();
        // Id order decides which paid row is the one skipped when a total overflows, so repeated
        // runs over the same ledger agree.
        cmd.CommandText = "SELECT id, kind, format, value_micros, currency FROM ad_events ORDER BY id";
        var byFormat = new Dictionary<string, Row>();
        using (var r = cmd.ExecuteReader())
            while (r.Read())
            {
                var id = r.IsDBNull(0) ? "?" : r.GetValue(0).ToString();
                var why = Unreadable(r, out var kind, out var format, out var micros, out var currency);
                // On an unreadable row format may be null, which a dictionary lookup would throw
                // on, so why is tested first; the placeholder row made then is never stored.
                var row = why == null && byFormat.TryGetValue(format, out var found) ? found : new Row(format, 0, 0, 0, "");
                if (why == null)
                {
                    try
                    {
                        // If the checked addition overflows, it throws before row is assigned, so
                        // the format keeps its earlier total and only this paid row is skipped.
                        row = kind switch
                        {
                            "impression" => row with { Impressions = row.Impressions + 1 },
                            "click" => row with { Clicks = row.Clicks + 1 },
                            "paid" => row with { Micros = checked(row.Micros + micros), Currency = string.IsNullOrEmpty(row.Currency) || string.CompareOrdinal(currency, row.Currency) > 0 ? currency : row.Currency },
                            _ => row,
                        };
                    }
                    catch (OverflowException) { why = $"the paid value {micros} micros takes the {format} total out of range"; }
                }
                if (why != null) { skipped?.Invoke($"ads.db row {id} skipped: {why}"); continue; }
                byFormat[format] = row;
            }
        // Every format gets a line, in the SDK's order, so a missing one reads as zero rather than as absent.
        var rows = new List<Row>();
        foreach (AdFormat f in Enum.GetValues<AdFormat>())
            rows.Add(byFormat.TryGetValue(f.Key(), out var row) ? row : new Row(f.Key(), 0, 0, 0, ""));
        return rows;
    }

    /// <summary>
    /// Returns null for a usable row, otherwise the reason to skip it. SQLite can hold a different
    /// type in each row of a column, so types are checked before the typed getters run. Only paid
    /// rows have their value and currency read; for other kinds micros stays 0 and currency null.
    /// </summary>
    static string Unreadable(SqliteDataReader r, out string kind, out string format, out long micros, out string currency)
    {
        kind = format = currency = null;
        micros = 0;
        if (r.IsDBNull(1) || r.GetFieldType(1) != typeof(string)) return "its kind is missing or not text";
        if (r.IsDBNull(2) || r.GetFieldType(2) != typeof(string)) return "its format is missing or not text";
        kind = r.GetString(1);
        format = r.GetString(2);
        if (kind != "paid") return null;
        if (r.IsDBNull(3) || r.GetFieldType(3) != typeof(long)) return "its paid value is missing or not a whole number of micros";
        micros = r.GetInt64(3);
        if (micros < 0) return $"its paid value {micros} micros is negative";
        currency = r.IsDBNull(4) ? "" : Convert.ToString(r.GetValue(4), CultureInfo.InvariantCulture);
        return null;
    }

    static void Write(List<Row> rows, string source, TextWriter o)
    {
        var ci = CultureInfo.InvariantCulture;
        o.WriteLine($"Ad ledger {source}");
        // The widths here must match those of the format rows and the total line; a negative width
        // aligns left.
        o.WriteLine($"  {"format",-22} {"impressions",11} {"clicks",7} {"CTR",7} {"revenue",14}");
        foreach (var r in rows)
        {
            // 3 clicks on 200 impressions give 1.5%; with no impressions a dash avoids dividing by
            // zero.
            string ctr = r.Impressions > 0 ? (100.0 * r.Clicks / r.Impressions).ToString("0.0", ci) + "%" : "-";
            o.WriteLine($"  {TerminalText.Escape(r.Format),-22} {r.Impressions,11} {r.Clicks,7} {ctr,7} {TerminalText.Escape(Money(r.Micros, r.Currency)),14}");
        }
        long imp = rows.Sum(r => r.Impressions), clicks = rows.Sum(r => r.Clicks);
        decimal micros = rows.Sum(r => (decimal)r.Micros); // each format's total fits a long; all of them need not
        // Formats without revenue are left out, since their empty currency would count as a second
        // one beside USD and turn the total into "mixed currencies".
        var currencies = rows.Where(r => r.Micros > 0).Select(r => r.Currency).Distinct().ToList();
        string total = currencies.Count <= 1 ? Money(micros, currencies.FirstOrDefault() ?? "") : "mixed currencies";
        string totalCtr = imp > 0 ? (100.0 * clicks / imp).ToString("0.0", ci) + "%" : "-";
        o.WriteLine($"  {"total",-22} {imp,11} {clicks,7} {totalCtr,7} {TerminalText.Escape(total),14}");
    }

    /// <summary>Micros as money with six decimals: 1250 micros is 0.001250.</summary>
    public static string Money(long micros, string currency) => Money((decimal)micros, currency);

    /// <summary>
    /// Takes a decimal so the grand total can exceed a long: 2500000 with USD gives "2.500000 USD".
    /// </summary>
    static string Money(decimal micros, string currency) =>
        (micros / 1_000_000m).ToString("0.000000", CultureInfo.InvariantCulture) + (string.IsNullOrEmpty(currency) ? "" : " " + currency);
}
