namespace Platform.Services.Analytics;

/// <summary>
/// Result of the dependency check: "Available" or the name of what is wrong. Any name the service
/// reports is kept as it is, so a log line can say exactly what the check found.
/// </summary>
public readonly record struct DependencyStatus(string Name)
{
    public static readonly DependencyStatus Available = new("Available");
    public bool IsAvailable => Name == Available.Name;
    public override string ToString() => Name ?? "";
}

public enum LastFetchStatus
{
    /// <summary>No fetch has completed yet.</summary>
    None,
    Success,
    Failure,
    Pending,
}

public enum FetchFailureReason
{
    /// <summary>The last fetch did not fail.</summary>
    Invalid,
    Throttled,
    Error,
    /// <summary>A failure for some other reason.</summary>
    Other,
}

public enum ValueSource { Static, Default, Remote }

/// <summary>What the last completed fetch came to.</summary>
public sealed class ConfigInfo
{
    public LastFetchStatus LastFetchStatus { get; init; }
    public FetchFailureReason LastFetchFailureReason { get; init; }
    /// <summary>Local time until which the server refuses fetches (meaningful after a throttled failure).</summary>
    public DateTime ThrottledEndTime { get; init; }
    /// <summary>Local time of the last successful fetch; MinValue before one.</summary>
    public DateTime FetchTime { get; init; }
}

/// <summary>
/// A remote-configuration value as text, with the conversions the game reads it through.
/// </summary>
public readonly struct ConfigValue
{
    readonly string _fallback;

    public string StringValue { get; }
    public ValueSource Source { get; }

    public ConfigValue(string value, ValueSource source, string fallback = null)
    {
        StringValue = value ?? "";
        Source = source;
        _fallback = fallback;
    }

    /// <summary>
    /// The value read as a boolean. Accepted, ignoring case and surrounding spaces: "true", "t", "yes",
    /// "y", "on" and any number other than 0 read true; "false", "f", "no", "n", "off", "0" and the empty
    /// text read false. Anything else (a typo on the server, a list, an object) is not a boolean: it reads
    /// as the key's registered default when there is one, and false otherwise, so a garbled server value
    /// never flips a switch the game registered a default for.
    /// </summary>
    public bool BooleanValue =>
        TryReadBoolean(StringValue, out var b) ? b
        : _fallback != null && TryReadBoolean(_fallback, out var d) && d;

    public long LongValue => long.TryParse(StringValue.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var l) ? l : 0;

    public double DoubleValue => double.TryParse(StringValue.Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) ? d : 0;

    public static bool TryReadBoolean(string text, out bool value)
    {
        var s = (text ?? "").Trim().ToLowerInvariant();
        switch (s)
        {
            case "true": case "t": case "yes": case "y": case "on": value = true; return true;
            case "false": case "f": case "no": case "n": case "off": case "": value = false; return true;
        }
        if (double.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) && !double.IsNaN(d))
        {
            value = d != 0;
            return true;
        }
        value = false;
        return false;
    }

    public override string ToString() => StringValue;
}
