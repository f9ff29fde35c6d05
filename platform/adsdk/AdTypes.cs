using System.Globalization;
using System.Text;

namespace Platform.AdSdk;

/// <summary>The five kinds of ad the network serves; the names are the ones the network file uses.</summary>
public enum AdFormat { Banner, AppOpen, Interstitial, Rewarded, RewardedInterstitial }

public static class AdFormats
{
    /// <summary>The format's name as the network file and the ledger write it ("app-open", …).</summary>
    public static string Key(this AdFormat f) => f switch
    {
        AdFormat.Banner => "banner",
        AdFormat.AppOpen => "app-open",
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        AdFormat.RewardedInterstitial => "rewarded-interstitial",
        _ => f.ToString().ToLowerInvariant(),
    };

    public static bool TryParse(string key, out AdFormat format)
    {
        foreach (AdFormat f in Enum.GetValues<AdFormat>())
            if (f.Key() == key) { format = f; return true; }
        format = default;
        return false;
    }
}

/// <summary>
/// What a load asks the network for. Built once per load with <see cref="Builder"/>; the keywords and
/// extras stay readable so that a test (or the network) can see exactly what was sent.
/// </summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; }
    /// <summary>Extras in the order they were added.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Extras { get; }

    AdRequest(List<string> keywords, List<KeyValuePair<string, string>> extras)
    {
        Keywords = keywords.AsReadOnly();
        Extras = extras.AsReadOnly();
    }

    /// <summary>The value of an extra, or null when the request does not carry it.</summary>
    public string GetExtra(string key)
    {
        foreach (var kv in Extras) if (kv.Key == key) return kv.Value;
        return null;
    }

    public sealed class Builder
    {
        readonly List<string> _keywords = new();
        readonly List<KeyValuePair<string, string>> _extras = new();

        public Builder AddKeyword(string keyword)
        {
            if (!string.IsNullOrEmpty(keyword) && !_keywords.Contains(keyword)) _keywords.Add(keyword);
            return this;
        }

        /// <summary>Adds an extra; adding the same key again replaces its value, as a map would.</summary>
        public Builder AddExtra(string key, string value)
        {
            if (string.IsNullOrEmpty(key)) return this;
            int i = _extras.FindIndex(kv => kv.Key == key);
            var kv = new KeyValuePair<string, string>(key, value ?? "");
            if (i >= 0) _extras[i] = kv; else _extras.Add(kv);
            return this;
        }

        public AdRequest Build() => new(new List<string>(_keywords), new List<KeyValuePair<string, string>>(_extras));
    }
}

/// <summary>Screen positions a banner can be anchored to.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>Screen orientation an app-open ad is laid out for.</summary>
public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight }

/// <summary>
/// A banner size in density-independent units. Full-width sizes take the screen width when they are
/// placed; the anchored adaptive size picks its height from the width it was asked for.
/// </summary>
public sealed class AdSize : IEquatable<AdSize>
{
    public enum Kind { Standard, Smart, Custom, AnchoredAdaptive }

    /// <summary>Pass as a width to mean "the whole screen width".</summary>
    public const int FullWidth = -1;

    public int Width { get; }
    public int Height { get; }
    public Kind SizeKind { get; }
    public ScreenOrientation Orientation { get; }

    public AdSize(int width, int height) : this(width, height, Kind.Custom, ScreenOrientation.LandscapeLeft) { }

    AdSize(int width, int height, Kind kind, ScreenOrientation orientation)
    {
        if (kind == Kind.Custom && (width <= 0 || height <= 0))
            throw new ArgumentOutOfRangeException(nameof(width), $"A custom banner size needs a positive width and height, got {width} x {height}.");
        Width = width; Height = height; SizeKind = kind; Orientation = orientation;
    }

    /// <summary>The standard 320 x 50 banner.</summary>
    public static readonly AdSize Banner = new(320, 50, Kind.Standard, ScreenOrientation.LandscapeLeft);
    public static readonly AdSize MediumRectangle = new(300, 250, Kind.Standard, ScreenOrientation.LandscapeLeft);
    public static readonly AdSize IABBanner = new(468, 60, Kind.Standard, ScreenOrientation.LandscapeLeft);
    public static readonly AdSize Leaderboard = new(728, 90, Kind.Standard, ScreenOrientation.LandscapeLeft);
    /// <summary>Spans the screen width; 32, 50 or 90 high depending on the screen's height.</summary>
    public static readonly AdSize SmartBanner = new(FullWidth, 0, Kind.Smart, ScreenOrientation.LandscapeLeft);

    public bool IsFullWidth => Width == FullWidth;

    /// <summary>
    /// The anchored adaptive size for the orientation the screen has now. The height follows the width
    /// (about 15 % of it), between 50 and 90, and never more than a sixth of the screen's height, so a
    /// landscape phone keeps most of its screen.
    /// </summary>
    public static AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width)
    {
        var screen = AdScreen.SizeDp;
        var orientation = screen.X >= screen.Y ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        return AnchoredAdaptive(width, orientation);
    }

    public static AdSize GetPortraitAnchoredAdaptiveBannerAdSizeWithWidth(int width) => AnchoredAdaptive(width, ScreenOrientation.Portrait);
    public static AdSize GetLandscapeAnchoredAdaptiveBannerAdSizeWithWidth(int width) => AnchoredAdaptive(width, ScreenOrientation.LandscapeLeft);

    static AdSize AnchoredAdaptive(int width, ScreenOrientation o) => new(width, 0, Kind.AnchoredAdaptive, o);

    /// <summary>Size in dp on a screen of <paramref name="screenDp"/> dp.</summary>
    public (float w, float h) Resolve(System.Numerics.Vector2 screenDp)
    {
        float w = IsFullWidth ? screenDp.X : Width;
        switch (SizeKind)
        {
            case Kind.Smart:
                return (screenDp.X, screenDp.Y <= 400 ? 32 : screenDp.Y <= 720 ? 50 : 90);
            case Kind.AnchoredAdaptive:
                float h = Math.Clamp(MathF.Round(w * 0.15f), 50f, 90f);
                h = MathF.Min(h, MathF.Max(32f, MathF.Floor(screenDp.Y / 6f)));
                return (w, h);
            default:
                return (w, Height);
        }
    }

    public bool Equals(AdSize o) => o is not null && o.Width == Width && o.Height == Height && o.SizeKind == SizeKind && o.Orientation == Orientation;
    public override bool Equals(object obj) => Equals(obj as AdSize);
    public override int GetHashCode() => HashCode.Combine(Width, Height, SizeKind, Orientation);

    public override string ToString() => SizeKind switch
    {
        Kind.Smart => "smart (full width)",
        Kind.AnchoredAdaptive => $"anchored adaptive {(IsFullWidth ? "full width" : Width.ToString(CultureInfo.InvariantCulture))}",
        _ => $"{Width}x{Height}",
    };
}

/// <summary>How exact a paid value is.</summary>
public enum PrecisionType { Unknown = 0, Estimated = 1, PublisherProvided = 2, Precise = 3 }

/// <summary>What an impression earned: micros of the currency (1 000 000 = one unit).</summary>
public sealed class AdValue
{
    public long Value { get; init; }
    public string CurrencyCode { get; init; } = "USD";
    public PrecisionType Precision { get; init; } = PrecisionType.Estimated;
    public override string ToString() => $"{Value} {CurrencyCode} ({Precision})";
}

/// <summary>The network's account of one served ad.</summary>
public sealed class ResponseInfo
{
    public string ResponseId { get; init; }
    public string AdapterClassName { get; init; } = "Platform.AdSdk.SimulatedNetworkAdapter";
    public string UnitId { get; init; }
    public double LatencyMillis { get; init; }

    public string GetResponseId() => ResponseId;
    public string GetMediationAdapterClassName() => AdapterClassName;

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append("{ \"Response ID\": \"").Append(ResponseId).Append("\", ");
        sb.Append("\"Mediation Adapter Class Name\": \"").Append(AdapterClassName).Append("\", ");
        sb.Append("\"Ad Unit\": \"").Append(UnitId).Append("\", ");
        sb.Append("\"Latency\": ").Append(LatencyMillis.ToString("0", CultureInfo.InvariantCulture)).Append(" }");
        return sb.ToString();
    }
}

/// <summary>An error the network or the SDK reports: a code, a domain and a message.</summary>
public class AdError
{
    public int Code { get; }
    public string Domain { get; }
    public string Message { get; }

    public AdError(int code, string message, string domain = "com.google.android.gms.ads")
    {
        Code = code; Message = message ?? ""; Domain = domain;
    }

    public int GetCode() => Code;
    public string GetMessage() => Message;
    public string GetDomain() => Domain;
    public override string ToString() => $"Code: {Code}, Message: {Message}, Domain: {Domain}";

    // Codes as the network reports them.
    public const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3;
    public const int AdReused = 1, AdNotReady = 3, AppNotForeground = 4, AnotherAdShowing = 5;
}

/// <summary>Why a load brought no ad.</summary>
public sealed class LoadAdError : AdError
{
    public ResponseInfo ResponseInfo { get; }
    public LoadAdError(int code, string message, ResponseInfo info = null) : base(code, message) { ResponseInfo = info; }
    public ResponseInfo GetResponseInfo() => ResponseInfo;
}

/// <summary>What a rewarded ad pays: the network's reward type and amount.</summary>
public sealed class Reward
{
    public string Type { get; init; } = "coins";
    public double Amount { get; init; } = 1;
}

/// <summary>State of each ad source after initialisation.</summary>
public sealed class InitializationStatus
{
    public IReadOnlyDictionary<string, string> AdapterStates { get; init; } = new Dictionary<string, string>();
    public override string ToString() => string.Join(", ", AdapterStates.Select(kv => $"{kv.Key}: {kv.Value}"));
}
