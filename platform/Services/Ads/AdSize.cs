using System.Globalization;
using System.Text;

namespace Platform.Services.Ads;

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
