using System.Numerics;
using Platform.Rendering.Ui;

namespace Platform.Services.Ads;

/// <summary>
/// Where the parts of an ad sit on the window, in pixels: the same numbers draw the ad and decide what a
/// tap hit, so what the player sees is what the tap does (and a test can tap without a window).
/// </summary>
public static class AdLayout
{
    public readonly record struct FullScreen(Rect Screen, Rect Close, Rect Label, Rect Icon, Rect Title, Rect Tagline,
        Rect Stars, Rect CallToAction, Rect Countdown, Rect ContinueBar);

    public static FullScreen ForFullScreen(Vector2 px, AdFormat format)
    {
        float w = px.X, h = px.Y, s = MathF.Min(w, h);
        float m = MathF.Round(s * 0.035f);
        float close = MathF.Max(36f, MathF.Round(s * 0.085f));
        bool appOpen = format == AdFormat.AppOpen;
        float barH = appOpen ? MathF.Round(h * 0.11f) : 0f;
        float top = h * (appOpen ? 0.12f : 0.14f);
        float icon = MathF.Round(s * 0.26f);
        var iconR = new Rect(MathF.Round((w - icon) / 2), MathF.Round(top), icon, icon);
        float ty = iconR.Y + icon + s * 0.05f;
        var title = new Rect(w * 0.1f, ty, w * 0.8f, s * 0.1f);
        var tagline = new Rect(w * 0.1f, title.Y + title.H + s * 0.01f, w * 0.8f, s * 0.06f);
        var stars = new Rect(w / 2 - s * 0.16f, tagline.Y + tagline.H + s * 0.02f, s * 0.32f, s * 0.055f);
        float ctaW = MathF.Min(w * 0.5f, s * 0.75f), ctaH = MathF.Round(s * 0.12f);
        var cta = new Rect(MathF.Round((w - ctaW) / 2), stars.Y + stars.H + s * 0.05f, ctaW, ctaH);
        var label = new Rect(m, m, MathF.Round(s * 0.17f), MathF.Round(s * 0.055f));
        var countdown = new Rect(w - m - close - m - s * 0.36f, m + (close - s * 0.065f) / 2, s * 0.36f, s * 0.065f);
        return new FullScreen(new Rect(0, 0, w, h), new Rect(w - m - close, m, close, close), label, iconR, title, tagline,
            stars, cta, countdown, appOpen ? new Rect(0, h - barH, w, barH) : default);
    }

    public readonly record struct BannerParts(Rect Area, Rect Icon, Rect Title, Rect Tagline, Rect CallToAction, Rect Label, bool Tall);

    public static BannerParts ForBanner(Rect r)
    {
        // Tall creatives (medium rectangles, 320 x 100 and up) stack; flat ones line up left to right.
        bool tall = r.H >= r.W * 0.3f;
        float pad = MathF.Round(MathF.Min(r.W, r.H) * (tall ? 0.06f : 0.12f));
        if (tall)
        {
            float icon = MathF.Round(MathF.Min(r.W, r.H) * 0.36f);
            var iconR = new Rect(r.X + (r.W - icon) / 2, r.Y + pad * 1.6f, icon, icon);
            var title = new Rect(r.X + pad, iconR.Y + icon + pad * 0.5f, r.W - 2 * pad, r.H * 0.12f);
            var tagline = new Rect(r.X + pad, title.Y + title.H, r.W - 2 * pad, r.H * 0.08f);
            float ctaH = r.H * 0.16f;
            var cta = new Rect(r.X + pad * 2, r.Y + r.H - pad - ctaH, r.W - pad * 4, ctaH);
            return new BannerParts(r, iconR, title, tagline, cta, new Rect(r.X + 4, r.Y + 4, r.H * 0.22f, r.H * 0.075f), true);
        }
        else
        {
            float icon = r.H - 2 * pad;
            var iconR = new Rect(r.X + pad, r.Y + pad, icon, icon);
            float ctaW = MathF.Min(r.W * 0.26f, r.H * 2.6f);
            var cta = new Rect(r.X + r.W - pad - ctaW, r.Y + r.H * 0.22f, ctaW, r.H * 0.56f);
            float tx = iconR.X + icon + pad;
            // the label heads the text column, clear of the icon
            var label = new Rect(tx, r.Y + r.H * 0.07f, r.H * 0.8f, r.H * 0.22f);
            var title = new Rect(tx, r.Y + r.H * 0.3f, cta.X - pad - tx, r.H * 0.36f);
            var tagline = new Rect(tx, r.Y + r.H * 0.66f, cta.X - pad - tx, r.H * 0.26f);
            return new BannerParts(r, iconR, title, tagline, cta, label, false);
        }
    }

    public static Rect ToRect((float x, float y, float w, float h) t) => new(t.x, t.y, t.w, t.h);

    static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.W + 2 * by, r.H + 2 * by);

    /// <summary>
    /// A tap at <paramref name="p"/> (window pixels), as the player's finger or mouse gives it: on a
    /// full-screen ad the close button (or the app-open ad's continue bar) closes it and anywhere else is a
    /// click; otherwise a banner under the point gets the click. True when an ad took the tap.
    /// </summary>
    public static bool Tap(AdsRuntime rt, Vector2 p)
    {
        var ad = rt.Showing;
        if (ad != null)
        {
            var l = ForFullScreen(AdScreen.PixelSize(), ad.Format);
            if (Grow(l.Close, l.Close.W * 0.25f).Contains(p) || (ad.Format == AdFormat.AppOpen && l.ContinueBar.Contains(p))) ad.Close();
            else ad.Click();
            return true;
        }
        var hit = BannerAt(rt, p);
        hit?.Click();
        return hit != null;
    }

    /// <summary>The topmost banner on screen under <paramref name="p"/> (window pixels), or null.</summary>
    public static BannerView BannerAt(AdsRuntime rt, Vector2 p)
    {
        var banners = rt.Banners;
        for (int i = banners.Count - 1; i >= 0; i--)
        {
            var b = banners[i];
            if (b.IsShowing && ToRect(b.ScreenRect).Contains(p)) return b;
        }
        return null;
    }
}
