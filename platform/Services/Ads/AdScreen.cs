using System.Numerics;

namespace Platform.Services.Ads;

/// <summary>
/// The screen as the ads see it. The window is treated as a phone screen held sideways: density-independent
/// units (dp, 1/160 inch on a phone) are scaled so that a 640 x 360 dp screen, a common phone's, fits the
/// window (its longer side at most 640 dp, its shorter at most 360). A 1280 x 720 window is thus 640 x 360
/// dp at 2 pixels per dp, and a standard 320 x 50 banner takes half its width, as it would on the phone.
/// </summary>
/// <remarks>
/// The fit is the same one the game's canvas makes of its 1920 x 1080 reference: a banner covers the same
/// part of the reference layout at every window shape. Scaling by the shorter side alone made a 300 x 250
/// rectangle on a 4:3 or 16:10 window wider than the layout's room for it, and it covered the buttons
/// that a 16:9 window leaves clear.
/// </remarks>
public static class AdScreen
{
    public const float ShortSideDp = 360f, LongSideDp = 640f;

    /// <summary>Window size in pixels; the renderer points this at the window, headless runs use 1920 x 1080.</summary>
    public static Func<Vector2> PixelSize { get => Platform.Core.Engine.LocalOfCurrent<Size>().Pixels; set => Platform.Core.Engine.LocalOfCurrent<Size>().Pixels = value; }

    sealed class Size { public Func<Vector2> Pixels = static () => new Vector2(1920, 1080); }

    public static float PixelsPerDp
    {
        get
        {
            var px = PixelSize();
            float shortSide = MathF.Min(px.X, px.Y), longSide = MathF.Max(px.X, px.Y);
            return shortSide > 0 ? MathF.Min(shortSide / ShortSideDp, longSide / LongSideDp) : 1f;
        }
    }

    public static Vector2 SizeDp
    {
        get
        {
            var px = PixelSize();
            return px / PixelsPerDp;
        }
    }

    /// <summary>Where a banner of <paramref name="size"/> at <paramref name="position"/> sits, in pixels (x, y, w, h).</summary>
    public static (float x, float y, float w, float h) Place(AdSize size, AdPosition position)
    {
        var px = PixelSize();
        float k = PixelsPerDp;
        var (wd, hd) = size.Resolve(px / k);
        float w = MathF.Min(wd * k, px.X), h = MathF.Min(hd * k, px.Y);
        float cx = (px.X - w) / 2f, cy = (px.Y - h) / 2f;
        return position switch
        {
            AdPosition.Top => (cx, 0, w, h),
            AdPosition.Bottom => (cx, px.Y - h, w, h),
            AdPosition.TopLeft => (0, 0, w, h),
            AdPosition.TopRight => (px.X - w, 0, w, h),
            AdPosition.BottomLeft => (0, px.Y - h, w, h),
            AdPosition.BottomRight => (px.X - w, px.Y - h, w, h),
            _ => (cx, cy, w, h),
        };
    }
}
