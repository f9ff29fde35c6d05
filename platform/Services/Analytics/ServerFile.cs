/*
 * Turns the text of a JSON settings file into the one answer that a dependency check or a
 * configuration fetch acts on. Parse walks the top-level properties once, gathering them into
 * locals that start at the defaults, and builds the ServerAnswer only after each recognised
 * property has passed its check, so a caller gets a whole answer or null with a reason.
 * AnalyticsApp takes the dependency name and latency from it; RemoteConfig takes the outcome,
 * values, throttle end and latency.
 */
using System.Globalization;
using System.Text.Json;

namespace Platform.Services.Analytics;

/// <summary>
/// The remote-configuration "server": a JSON file that says what the next dependency check and fetch
/// answer. It is read afresh for every request, so it can be edited while the game runs.
/// </summary>
public sealed class ServerAnswer
{
    /// <summary>
    /// Entries must be lower case, because Parse lower-cases the text before looking it up here.
    /// RemoteConfig has no case for "other", so it ends in the default branch as a failure with
    /// reason Other.
    /// </summary>
    public static readonly string[] FetchOutcomes = { "success", "pending", "error", "throttled", "other" };

    public IReadOnlyDictionary<string, string> Values { get; init; } = new Dictionary<string, string>();
    public string Dependencies { get; init; } = "Available";
    public string Fetch { get; init; } = "success";
    /// <summary>
    /// Null when the file names no end; RemoteConfig then assumes one hour from now for a throttled
    /// fetch.
    /// </summary>
    public DateTime? ThrottledUntil { get; init; }
    public double LatencySeconds { get; init; } = DefaultLatency;

    /// <summary>
    /// Also the delay callers use when there is no answer to take a latency from.
    /// </summary>
    public const double DefaultLatency = 0.3;

    /// <summary>What a fresh data directory gets: both ad switches on, every request answered.</summary>
    public const string DefaultFileText =
        "{\n  \"values\": { \"admobAds\": true, \"mainMenuAds\": true },\n  \"dependencies\": \"Available\",\n  \"fetch\": \"success\",\n  \"latencySeconds\": 0.3\n}\n";

    /// <summary>Parse the file's text; on failure returns null and a one-line reason.</summary>
    public static ServerAnswer Parse(string text, out string error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "the top level is not an object"; return null; }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            string deps = "Available", fetch = "success";
            DateTime? until = null;
            double latency = DefaultLatency;
            foreach (var p in root.EnumerateObject())
            {
                // Names match case-sensitively and unknown ones are skipped without an error, so
                // "Fetch" leaves the outcome at "success".
                switch (p.Name)
                {
                    case "values":
                        if (p.Value.ValueKind != JsonValueKind.Object) { error = "\"values\" is not an object"; return null; }
                        foreach (var v in p.Value.EnumerateObject())
                        {
                            // A JSON null leaves the key out, so a read falls back to the
                            // registered default. Numbers keep their written form: 1.50 stays
                            // "1.50".
                            var s = ValueText(v.Value);
                            if (s != null) values[v.Name] = s;
                        }
                        break;
                    case "dependencies":
                        if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(p.Value.GetString())) { error = "\"dependencies\" is not a status name"; return null; }
                        // Case is kept, and DependencyStatus compares exactly, so "available" does
                        // not count as available.
                        deps = p.Value.GetString()!.Trim();
                        break;
                    case "fetch":
                        // A non-string becomes null here and shares the error for an unknown
                        // outcome.
                        fetch = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()!.Trim().ToLowerInvariant() : null;
                        if (fetch == null || Array.IndexOf(FetchOutcomes, fetch) < 0)
                        { error = $"\"fetch\" must be one of {string.Join(", ", FetchOutcomes)}"; return null; }
                        break;
                    case "throttledUntil":
                        if (p.Value.ValueKind == JsonValueKind.Null) break;
                        if (p.Value.ValueKind != JsonValueKind.String ||
                            !DateTime.TryParse(p.Value.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var t))
                        { error = "\"throttledUntil\" is not a date and time like 2027-01-01T12:00:00"; return null; }
                        until = t.Kind == DateTimeKind.Utc ? t.ToLocalTime() : t;
                        break;
                    case "latencySeconds":
                        // The kind is tested first because TryGetDouble throws on anything but a
                        // number, and the catch below takes only JsonException.
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out latency) || latency < 0 || latency > 3600 || double.IsNaN(latency))
                        { error = "\"latencySeconds\" is not a number of seconds from 0 to 3600"; return null; }
                        break;
                }
            }
            return new ServerAnswer { Values = values, Dependencies = deps, Fetch = fetch, ThrottledUntil = until, LatencySeconds = latency };
        }
        catch (JsonException ex)
        {
            // LineNumber counts from zero, hence the added 1.
            error = $"not valid JSON (line {(ex.LineNumber ?? 0) + 1})";
            return null;
        }
    }

    // Remote values travel as text, the way the service stores them; null means "no value" (key absent).
    static string ValueText(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.Null => null,
        _ => v.GetRawText(),
    };
}
