using System.Numerics;

namespace Platform.Services.Ads;

/// <summary>
/// The screen as the ads see it. The window is treated as a phone screen: density-independent units
/// (dp, 1/160 inch on a phone) are scaled so that the window's shorter side is 360 dp, the width class
/// of a common phone. A 1280 x 720 window is thus 640 x 360 dp at 2 pixels per dp, and a standard
/// 320 x 50 banner takes half its width, as it would on a phone held sideways.
/// </summary>
public static class AdScreen
{
    public const float ShortSideDp = 360f;

    /// <summary>Window size in pixels; the renderer points this at the window, headless runs use 1920 x 1080.</summary>
    public static Func<Vector2> PixelSize { get => Platform.Core.Engine.LocalOfCurrent<Size>().Pixels; set => Platform.Core.Engine.LocalOfCurrent<Size>().Pixels = value; }

    sealed class Size { public Func<Vector2> Pixels = static () => new Vector2(1920, 1080); }

    public static float PixelsPerDp
    {
        get
        {
            var px = PixelSize();
            float shortSide = MathF.Min(px.X, px.Y);
            return shortSide > 0 ? shortSide / ShortSideDp : 1f;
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
