/*
 * Prints a plain-text report from the analytics store in a data directory. Run checks that the
 * store can be read, loads its events and hands them to Write, which only formats and so needs no
 * database. Write prints totals and the time span, then counts by event name, then one table per
 * game mode built by matching event names against two patterns. The report goes to the given
 * writer and errors go to the error stream, so the two can be separated.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Platform.Services.Analytics;
using Platform.Core;

namespace WreckingHour.Services;

/// <summary>
/// "report analytics": what the device's analytics store holds, by event name, and how players moved
/// through the levels (starts, wins and failures per level, from the game's own event names).
/// </summary>
public static class AnalyticsReport
{
    /// <summary>
    /// Group 1 is the outcome and group 2 the level, the shape FirebaseManager.LogCustomEvent
    /// builds from mode, status and number. A change to either side drops events from the funnel,
    /// though they still count by name.
    /// </summary>
    static readonly Regex CityEvent = new(@"^Old_City_Level_(Start|Win|Failed)_(\d+)$", RegexOptions.CultureInvariant);
    static readonly Regex ModernEvent = new(@"^Modern_Level_(Win|Failed)_(\d+)$", RegexOptions.CultureInvariant);

    public const string About = "analytics events by name and the level funnel, from analytics.db";

    /// <summary>
    /// Returns the exit status: 0 for a printed report or a store that does not exist yet, 1 for
    /// one that cannot be read. A null dataDir leaves a path relative to the working directory.
    /// </summary>
    public static int Run(string dataDir, TextWriter output)
    {
        var path = Path.Combine(dataDir ?? "", AnalyticsService.StoreFile);
        var shown = TerminalText.Escape(path);
        // Null means no problem. The missing-file case is recognised by its exact text, so that
        // wording must stay in step with ReadableStoreProblem.
        switch (SqliteFiles.ReadableStoreProblem(path))
        {
            case null: break;
            case "does not exist":
                output.WriteLine($"No analytics events recorded yet: there is no {shown}.");
                return 0;
            case var problem:
                Console.Error.WriteLine($"error: {shown} {problem}, so it is not read as an analytics store.");
                return 1;
        }
        List<StoredEvent> events;
        try
        {
            using var db = SqliteFiles.OpenReadOnly(path);
            events = EventStore.ReadAll(db, line => Console.Error.WriteLine($"error: {TerminalText.Escape(line)}"));
        }
        catch (SqliteException ex)
        {
            Console.Error.WriteLine($"error: {shown} is not a readable analytics store ({TerminalText.Escape(SqliteFiles.Describe(ex))}).");
            return 1;
        }
        Write(events, shown, output);
        return 0;
    }

    internal static void Write(IReadOnlyList<StoredEvent> events, string source, TextWriter o)
    {
        int queued = events.Count(e => !e.Delivered);
        int sessions = events.Select(e => e.Session).Distinct().Count();
        o.WriteLine($"Analytics events in {source}: {events.Count} ({events.Count - queued} sent, {queued} queued) from {sessions} session{(sessions == 1 ? "" : "s")}");
        if (events.Count == 0) return;
        // A time that did not parse reads as the year 1: it says nothing of when, so it is named unreadable.
        var times = events.Where(e => e.Time != default).Select(e => e.Time).ToList();
        // Events without a usable time stay in every count and are left out of the span only,
        // where year 1 would become the minimum.
        int unreadable = events.Count - times.Count;
        string note = unreadable == 0 ? "" : $"; {unreadable} event{(unreadable == 1 ? " has an" : "s have an")} unreadable time";
        if (times.Count == 0) o.WriteLine($"Times: unreadable{note}");
        else o.WriteLine($"From {times.Min():yyyy-MM-dd HH:mm:ss} to {times.Max():yyyy-MM-dd HH:mm:ss} UTC{note}");

        o.WriteLine();
        o.WriteLine("Events by name");
        o.WriteLine($"  {"count",6} {"queued",6}  name");
        foreach (var g in events.GroupBy(e => e.Name).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal))
            o.WriteLine($"  {g.Count(),6} {g.Count(e => !e.Delivered),6}  {TerminalText.Escape(g.Key)}");

        // Sorted by number, so level 10 follows level 9, not level 1.
        var city = new SortedDictionary<int, int[]>();   // level -> starts, wins, failures
        var modern = new SortedDictionary<int, int[]>(); // level -> wins, failures
        foreach (var e in events)
        {
            var m = CityEvent.Match(e.Name);
            // A level number too large for int fails the parse and is skipped here rather than
            // throwing.
            if (m.Success && int.TryParse(m.Groups[2].Value, out var level))
            {
                // The row is the stored array itself, so the increment below updates the table
                // without writing it back.
                var row = city.TryGetValue(level, out var r) ? r : city[level] = new int[3];
                // The pattern admits just three outcomes, so the default arm is Failed.
                row[m.Groups[1].Value switch { "Start" => 0, "Win" => 1, _ => 2 }]++;
                continue;
            }
            m = ModernEvent.Match(e.Name);
            if (m.Success && int.TryParse(m.Groups[2].Value, out level))
            {
                var row = modern.TryGetValue(level, out var r) ? r : modern[level] = new int[2];
                row[m.Groups[1].Value == "Win" ? 0 : 1]++;
            }
        }

        o.WriteLine();
        o.WriteLine("City mode funnel");
        if (city.Count == 0) o.WriteLine("  no city level was played");
        else
        {
            o.WriteLine($"  {"level",5} {"starts",6} {"wins",5} {"failures",8} {"win rate",8}");
            foreach (var (level, r) in city)
                o.WriteLine($"  {level,5} {r[0],6} {r[1],5} {r[2],8} {Rate(r[1], r[1] + r[2]),8}");
        }

        o.WriteLine();
        o.WriteLine("Modern mode funnel (the modern mode sends no start event)");
        if (modern.Count == 0) o.WriteLine("  no modern level was finished");
        else
        {
            o.WriteLine($"  {"level",5} {"wins",5} {"failures",8} {"win rate",8}");
            foreach (var (level, r) in modern)
                o.WriteLine($"  {level,5} {r[0],5} {r[1],8} {Rate(r[0], r[0] + r[1]),8}");
        }
    }

    /// <summary>
    /// The share of finished attempts, not of starts: 2 wins and 1 failure give 67%. A level
    /// started but never finished shows a dash, which avoids dividing by zero.
    /// </summary>
    static string Rate(int wins, int finished) => finished == 0 ? "-" : $"{100.0 * wins / finished:0}%";
}
