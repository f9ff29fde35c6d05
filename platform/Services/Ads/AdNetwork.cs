/*
 * Turns the ad settings file into an AdNetworkConfig and works out from it how each ad request is
 * answered. Load guards the file access and hands the text to Parse, which fills the network-wide
 * values and one Entry per format or unit through small checking helpers that throw
 * FormatException with the setting's path. Decide then layers those values for one request, from
 * the widest setting to the narrowest. TestUnits holds the ad unit ids that Decide exempts from
 * format settings and that AdCreative labels as test ads.
 */
using System.Globalization;
using System.Text.Json;
using Platform.Core;

namespace Platform.Services.Ads;

/// <summary>
/// The simulated ad network's settings, read from the file given with --ads-config. Without a file every
/// request fills after 1 s; a file can make a format or a single ad unit fail, answer slower or faster,
/// fail to open, or pay a different value. A unit's entry wins over its format's.
/// </summary>
public sealed class AdNetworkConfig
{
    /// <summary>
    /// A null field means "not set" and lets the wider setting through, while false and 0 count as
    /// set. That is why the value types here are nullable.
    /// </summary>
    public sealed class Entry
    {
        public bool? Fill;
        /// <summary>
        /// Only the text of a failure: an entry with an error but no "fill": false still fills.
        /// </summary>
        public string Error;
        public double? LatencySeconds;
        /// <summary>When set, showing an ad of this kind fails with this message.</summary>
        public string OpenError;
        public long? ValueMicros;
    }

    public double LatencySeconds = 1.0;
    public readonly Dictionary<AdFormat, Entry> Formats = new();
    public readonly Dictionary<string, Entry> Units = new();
    /// <summary>
    /// Null leaves the amount to DefaultMicros, which differs by format; 0 is a real setting and
    /// makes impressions pay nothing.
    /// </summary>
    public long? PaidMicros;
    public string PaidCurrency = "USD";
    public PrecisionType PaidPrecision = PrecisionType.Estimated;

    /// <summary>
    /// A new object on each call, because the fields and dictionaries can be changed by whoever
    /// holds it.
    /// </summary>
    public static AdNetworkConfig Defaults() => new();

    /// <summary>
    /// Read the file. Anything wrong with it (missing, not JSON, wrong types, unknown format) gives one
    /// error line and the defaults: a bad file never stops the game.
    /// </summary>
    public static AdNetworkConfig Load(string path, Action<string> error)
    {
        if (string.IsNullOrEmpty(path)) return Defaults();
        try
        {
            // Thrown rather than reported here, so that a file problem takes the same path as a
            // parse error: one message, then the defaults.
            if (RegularFile.Problem(path) is { } problem) throw new FormatException($"the file {problem}");
            return Parse(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is FormatException or JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Messages may span several lines; only the first is kept so the report stays a single
            // line.
            var why = ex is JsonException je ? $"not valid JSON ({FirstLine(je.Message)})" : FirstLine(ex.Message);
            error?.Invoke($"Ads config '{path}' ignored: {why}; every request fills after 1 s.");
            return Defaults();
        }
    }

    static string FirstLine(string s)
    {
        int i = s.IndexOfAny(new[] { '\r', '\n' });
        return i < 0 ? s : s[..i];
    }

    /// <summary>
    /// All or nothing: the first bad or unknown setting throws, and the half-filled config is
    /// dropped with it. Names are matched with exact case, so a misspelt one is an error and not
    /// silently skipped. Comments and trailing commas are accepted.
    /// </summary>
    public static AdNetworkConfig Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level must be an object");
        var c = new AdNetworkConfig();
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "latencySeconds": c.LatencySeconds = Seconds(p.Value, "latencySeconds"); break;
                case "formats":
                    foreach (var f in Obj(p.Value, "formats").EnumerateObject())
                    {
                        if (!AdFormats.TryParse(f.Name, out var fmt))
                            throw new FormatException($"unknown format '{f.Name}' (known: banner, app-open, interstitial, rewarded, rewarded-interstitial)");
                        // The indexer overwrites, so if a name occurs twice in the file the later
                        // entry replaces the earlier one whole; their fields are not merged.
                        c.Formats[fmt] = ParseEntry(f.Value, $"formats.{f.Name}");
                    }
                    break;
                case "units":
                    foreach (var u in Obj(p.Value, "units").EnumerateObject())
                        c.Units[u.Name] = ParseEntry(u.Value, $"units.{u.Name}");
                    break;
                case "paid":
                    foreach (var q in Obj(p.Value, "paid").EnumerateObject())
                    {
                        if (q.Name == "valueMicros") c.PaidMicros = Micros(q.Value, "paid.valueMicros");
                        else if (q.Name == "currency") c.PaidCurrency = Str(q.Value, "paid.currency");
                        else if (q.Name == "precision")
                        {
                            var s = Str(q.Value, "paid.precision");
                            // Hyphens and underscores are removed and case is ignored, so
                            // "publisher-provided" is looked up as "publisherprovided".
                            if (!Enum.TryParse<PrecisionType>(s.Replace("-", "").Replace("_", ""), true, out var pr))
                                throw new FormatException($"paid.precision '{s}' is not one of unknown, estimated, publisher-provided, precise");
                            c.PaidPrecision = pr;
                        }
                        else throw new FormatException($"unknown setting 'paid.{q.Name}'");
                    }
                    break;
                default: throw new FormatException($"unknown setting '{p.Name}'");
            }
        }
        return c;
    }

    /// <summary>
    /// The where argument is the path so far, such as "formats.banner", and goes into each message
    /// so the user can find the bad setting.
    /// </summary>
    static Entry ParseEntry(JsonElement e, string where)
    {
        var r = new Entry();
        foreach (var p in Obj(e, where).EnumerateObject())
        {
            switch (p.Name)
            {
                case "fill":
                    if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new FormatException($"{where}.fill must be true or false");
                    r.Fill = p.Value.GetBoolean();
                    break;
                case "error": r.Error = Str(p.Value, $"{where}.error"); break;
                case "openError": r.OpenError = Str(p.Value, $"{where}.openError"); break;
                case "latencySeconds": r.LatencySeconds = Seconds(p.Value, $"{where}.latencySeconds"); break;
                case "valueMicros": r.ValueMicros = Micros(p.Value, $"{where}.valueMicros"); break;
                default: throw new FormatException($"unknown setting '{where}.{p.Name}'");
            }
        }
        return r;
    }

    static JsonElement Obj(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Object ? e : throw new FormatException($"{where} must be an object");

    static string Str(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.String ? e.GetString() : throw new FormatException($"{where} must be a text");

    static double Seconds(JsonElement e, string where)
    {
        // The kind is tested first because TryGetDouble throws on an element that is not a number.
        // The bounds are inclusive, and a huge value such as 1e999 is refused as well.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || double.IsNaN(d) || d < 0 || d > 3600)
            throw new FormatException($"{where} must be a number of seconds from 0 to 3600");
        return d;
    }

    static long Micros(JsonElement e, string where)
    {
        // TryGetInt64 refuses fractions and values beyond 64 bits, so 1.5 is an error and is not
        // rounded.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out var v) || v < 0)
            throw new FormatException($"{where} must be a whole number of micros, 0 or more");
        return v;
    }

    /// <summary>What the network does with one request.</summary>
    public readonly record struct Decision(bool Fill, string Error, double Latency, string OpenError, long ValueMicros);

    /// <summary>
    /// Starts from the network-wide values and lets the format's entry, then the unit's, overwrite
    /// what they set. With latencySeconds 2 at the top, 5 for banner and 0 for one banner unit,
    /// that unit answers after 0 s, other banners after 5 s and other formats after 2 s. A null
    /// unitId gets no unit entry.
    /// </summary>
    public Decision Decide(AdFormat format, string unitId)
    {
        bool fill = true;
        string error = "No fill.";
        double latency = LatencySeconds;
        string openError = null;
        long micros = PaidMicros ?? DefaultMicros(format);
        // The published test units always serve their test creatives, whatever a format's setting says;
        // only an entry naming the test unit itself changes it.
        if (!TestUnits.IsTestUnit(unitId) && Formats.TryGetValue(format, out var f)) Apply(f);
        if (unitId != null && Units.TryGetValue(unitId, out var u)) Apply(u);
        // Error is filled in even when Fill is true, so Fill has to be read first.
        return new Decision(fill, error, latency, openError, micros);

        // Writes straight into the locals above, so the order of the two calls is what gives a
        // unit precedence over its format.
        void Apply(Entry e)
        {
            if (e.Fill.HasValue) fill = e.Fill.Value;
            if (e.Error != null) error = e.Error;
            if (e.LatencySeconds.HasValue) latency = e.LatencySeconds.Value;
            if (e.OpenError != null) openError = e.OpenError;
            if (e.ValueMicros.HasValue) micros = e.ValueMicros.Value;
        }
    }

    /// <summary>Rough eCPM-like figures per impression, so an unconfigured ledger still shows revenue.</summary>
    public static long DefaultMicros(AdFormat f) => f switch
    {
        AdFormat.Banner => 120,
        AdFormat.AppOpen => 900,
        AdFormat.Interstitial => 1500,
        AdFormat.Rewarded => 3200,
        AdFormat.RewardedInterstitial => 2600,
        _ => 0,
    };
}

/// <summary>The network's published test ad units: they always fill, with creatives marked "Test Ad".</summary>
public static class TestUnits
{
    public const string Banner = "ca-app-pub-3940256099942544/6300978111";
    public const string AdaptiveBanner = "ca-app-pub-3940256099942544/9214589741";
    public const string AppOpen = "ca-app-pub-3940256099942544/9257395921";
    public const string Interstitial = "ca-app-pub-3940256099942544/1033173712";
    public const string Rewarded = "ca-app-pub-3940256099942544/5224354917";
    public const string RewardedInterstitial = "ca-app-pub-3940256099942544/5354046379";

    static readonly HashSet<string> All = new() { Banner, AdaptiveBanner, AppOpen, Interstitial, Rewarded, RewardedInterstitial };

    /// <summary>
    /// An exact, case-sensitive match; null is simply not a test unit.
    /// </summary>
    public static bool IsTestUnit(string unitId) => unitId != null && All.Contains(unitId);
}
