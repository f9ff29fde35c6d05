/*
 * Paints the simulated ads and passes the player's clicks to them. Install chooses one of two
 * routes: with a window, Draw runs in the overlay pass, handles input and then paints the showing
 * banners and any full-screen ad; headless, a small engine system does the input half alone. Both
 * go through HandleInput, which frees the cursor while a full-screen ad is up and sends clicks to
 * AdLayout.Tap. Painting takes its rectangles from AdLayout too, so a part moved there moves on
 * screen and under the pointer together. The remaining methods are drawing helpers built on
 * Shapes2D and UiPainter.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Rendering.Ui;
using static Platform.Rendering.Shapes2D;
using CColor = Platform.Core.Color;

namespace Platform.Services.Ads;
using Input = Platform.Input.Input;

/// <summary>
/// The ads in the window: banners where their placement puts them, and the full-screen ad over
/// everything, with its close button (and a rewarded ad's countdown). Drawn in the overlay pass, above
/// all widgets; taps go to the ad under them. All the state lives in the SDK: this only paints it.
/// </summary>
public static class AdOverlay
{
    /// <summary>
    /// The two saved values mean something only while _cursorSaved is true, that is from the first
    /// frame of a full-screen ad until the first frame without one.
    /// </summary>
    static bool _cursorSaved, _wasLocked, _wasVisible;

    public static void Install(Engine engine)
    {
        // Static state outlives an engine, so a flag left set by an earlier one would make the
        // next restore a stale cursor state.
        _cursorSaved = false;
        // Nothing is drawn headless, but the ad still takes its close key and taps at the same point of
        // the frame, so a bot or a replay gets past it the way a player does.
        if (engine.Options.Headless) { engine.AddSystem(new HeadlessInput()); return; }
        // Tap lays out the full-screen ad with this same function, so the mouse position and the
        // drawn rectangles share one unit, window pixels.
        AdScreen.PixelSize = () => new Vector2(Screen.Width, Screen.Height);
        _cursorSaved = false;
        Overlay.Add(1000, Draw);
    }

    static void Draw()
    {
        var e = Engine.Current;
        if (e == null || e.Disposed) return;
        var rt = AdsRuntime.Current;
        // Input comes before painting, and rt.Showing is read again below, so the frame shows the
        // state the click left behind.
        HandleInput(rt, Input.MousePosition);
        // List order is paint order: a later banner covers an earlier one, which is why
        // AdLayout.BannerAt searches from the end.
        foreach (var b in rt.Banners)
            if (b.IsShowing) DrawBanner(b);
        if (rt.Showing != null) DrawFullScreen(rt, rt.Showing);
    }

    sealed class HeadlessInput : IEngineSystem
    {
        public void Render(Engine e)
        {
            if (AdsRuntime.Current is not { } rt) return;
            // The ads lay themselves out on their own headless screen size: the pointer is scaled onto it.
            var px = AdScreen.PixelSize();
            var p = Input.MousePosition;
            // Each axis is scaled on its own. On a 1280x720 screen with an ad size of 1920x1080, a
            // pointer at (640, 360) becomes (960, 540).
            HandleInput(rt, new Vector2(p.X * px.X / Screen.Width, p.Y * px.Y / Screen.Height));
        }
    }

    static void HandleInput(AdsRuntime rt, Vector2 pointer)
    {
        if (rt.Showing != null)
        {
            // The player needs a pointer to close the ad, even in a first-person level.
            if (!_cursorSaved) { _cursorSaved = true; _wasLocked = Cursor.Locked; _wasVisible = Cursor.Visible; }
            Cursor.Locked = false;
            Cursor.Visible = true;
            // Escape is handled by the runtime itself (AdsRuntime.Render), headless too.
        }
        else if (_cursorSaved)
        {
            _cursorSaved = false;
            Cursor.Locked = _wasLocked;
            Cursor.Visible = _wasVisible;
        }
        // Runs whether or not a full-screen ad is up; Tap itself decides between that ad and the
        // banners.
        if (Input.GetMouseButtonDown(MouseButton.Left)) AdLayout.Tap(rt, pointer);
    }

    // ---------- banners ----------

    static void DrawBanner(BannerView b)
    {
        var c = b.Creative;
        if (c == null) return;
        var parts = AdLayout.ForBanner(AdLayout.ToRect(b.ScreenRect));
        var r = parts.Area;
        if (parts.Tall) GradientV(r, c.Top, c.Bottom);
        else GradientH(r, c.Top, c.Bottom);
        // a thin frame, as banners have, so the ad reads as apart from the game
        DrawRectangleLinesEx((r), Math.Clamp(r.H * 0.02f, 1f, 3f), (new CColor(1, 1, 1, 0.35f)));
        DrawIcon(parts.Icon, c);
        // Text sizes follow the banner's height. A flat 320x50 banner gets a 15 px title and a 10
        // px tagline; a tall 300x250 one gets about 21 px and 13 px.
        float tp = parts.Tall ? r.H * 0.085f : r.H * 0.3f;
        float sub = parts.Tall ? tp * 0.62f : r.H * 0.2f;
        UiPainter.Text(c.Title, parts.Title, tp, CColor.White, parts.Tall ? TextAlign.Center : TextAlign.Left, bold: true, shadow: true);
        UiPainter.Text(c.Tagline, parts.Tagline, sub, new CColor(1, 1, 1, 0.85f), parts.Tall ? TextAlign.Center : TextAlign.Left);
        Button(parts.CallToAction, c.CallToAction, c.Accent, parts.CallToAction.H * 0.46f);
        Tag(parts.Label, c.Label);
        // A square badge in the top right corner, 2 px in from both edges; on a flat banner 50 px
        // high its side is 12 px.
        AdChoices(new Rect(r.X + r.W - r.H * (parts.Tall ? 0.07f : 0.24f) - 2, r.Y + 2, r.H * (parts.Tall ? 0.07f : 0.24f), r.H * (parts.Tall ? 0.07f : 0.24f)));
    }

    // ---------- full-screen ---------- 

    static void DrawFullScreen(AdsRuntime rt, FullScreenAd ad)
    {
        var c = ad.Creative;
        var px = AdScreen.PixelSize();
        var l = AdLayout.ForFullScreen(px, ad.Format);
        GradientV(l.Screen, c.Top, c.Bottom);
        // soft light shapes behind the product, so the card has depth
        float s = MathF.Min(px.X, px.Y);
        DrawCircleV(new Vector2(px.X * 0.18f, px.Y * 0.82f), s * 0.5f, (new CColor(1, 1, 1, 0.06f)));
        DrawCircleV(new Vector2(px.X * 0.86f, px.Y * 0.2f), s * 0.38f, (new CColor(1, 1, 1, 0.07f)));
        DrawCircleV(new Vector2(px.X * 0.5f, l.Icon.Y + l.Icon.H / 2), l.Icon.W * 0.9f, (new CColor(1, 1, 1, 0.08f)));

        UiPainter.Shadow(l.Icon, l.Icon.W * 0.22f, l.Icon.W * 0.12f, 0.4f);
        DrawIcon(l.Icon, c);
        UiPainter.Text(c.Title, l.Title, l.Title.H * 0.8f, CColor.White, TextAlign.Center, bold: true, shadow: true);
        UiPainter.Text(c.Tagline, l.Tagline, l.Tagline.H * 0.75f, new CColor(1, 1, 1, 0.9f), TextAlign.Center);
        Stars(l.Stars, c.Rating, c.Accent);
        UiPainter.Shadow(l.CallToAction, l.CallToAction.H / 2, l.CallToAction.H * 0.2f, 0.35f);
        Button(l.CallToAction, c.CallToAction, c.Accent, l.CallToAction.H * 0.45f);
        Tag(l.Label, c.Label);
        if (ad.Format != AdFormat.AppOpen) // its continue bar takes that place
            UiPainter.Text(Kind(ad.Format) + " · simulated ad network", new Rect(0, px.Y - s * 0.06f, px.X, s * 0.04f),
                s * 0.026f, new CColor(1, 1, 1, 0.55f), TextAlign.Center);

        // The pill has three states: reward earned, a known wait still running, or no known wait,
        // where no number can be promised.
        if (ad is RewardingAd ra)
        {
            string text;
            CColor col;
            if (ra.RewardEarned) { text = "Reward earned!"; col = new CColor(0.2f, 0.75f, 0.35f, 0.95f); }
            else if (rt.RewardAfterSeconds is double wait)
            {
                // Rounded up and held at 1 or more, so the text never says 0 s before RewardEarned
                // turns true. With a wait of 5 s, 3.2 s in gives 1.8 and shows 2; 5.5 s in would
                // give 0 and shows 1.
                int left = Math.Max(1, (int)Math.Ceiling(wait - (e().Clock.RealTime - rt.ShowingSince)));
                text = $"Reward in {left} s";
                col = new CColor(0, 0, 0, 0.55f);
            }
            else { text = "Watch to the end for your reward"; col = new CColor(0, 0, 0, 0.55f); }
            UiPainter.RoundedRect(l.Countdown, l.Countdown.H / 2, col);
            UiPainter.Text(text, l.Countdown, l.Countdown.H * 0.55f, CColor.White, TextAlign.Center, bold: true);
        }
        CloseButton(l.Close);
        // Other formats get an empty ContinueBar from the layout, so there is nothing to draw for
        // them.
        if (ad.Format == AdFormat.AppOpen)
        {
            UiPainter.RoundedRect(l.ContinueBar, 0, new CColor(1, 1, 1, 0.96f));
            UiPainter.Text($"Continue to {AppIdentity.Name}  >", l.ContinueBar, l.ContinueBar.H * 0.36f, new CColor(0.12f, 0.13f, 0.18f), TextAlign.Center, bold: true);
        }

        static Engine e() => Engine.Current;
    }

    static string Kind(AdFormat f) => f switch
    {
        AdFormat.AppOpen => "App-open ad",
        AdFormat.Interstitial => "Interstitial ad",
        AdFormat.Rewarded => "Rewarded ad",
        AdFormat.RewardedInterstitial => "Rewarded interstitial ad",
        _ => "Ad",
    };

    // ---------- pieces ----------

    static void CloseButton(Rect r)
    {
        // Shadow, disc, ring and cross are painted in that order, each over the last. The area
        // that takes the tap is larger than the disc: AdLayout.Tap grows this rectangle by a
        // quarter of its width on each side.
        var centre = new Vector2(r.X + r.W / 2, r.Y + r.H / 2);
        DrawCircleV(centre + new Vector2(0, r.H * 0.05f), r.W / 2, (new CColor(0, 0, 0, 0.25f)));
        DrawCircleV(centre, r.W / 2, (new CColor(0.1f, 0.1f, 0.12f, 0.8f)));
        DrawCircleLinesV(centre, r.W / 2, (new CColor(1, 1, 1, 0.6f)));
        float k = r.W * 0.2f, t = MathF.Max(2, r.W * 0.08f);
        DrawLineEx(centre + new Vector2(-k, -k), centre + new Vector2(k, k), t, (CColor.White));
        DrawLineEx(centre + new Vector2(-k, k), centre + new Vector2(k, -k), t, (CColor.White));
    }

    static void Button(Rect r, string text, CColor color, float px)
    {
        // Three layers from back to front: a darker pill 8% lower that looks like the button's
        // edge, the face, and a pale highlight on its upper part. The text goes last to stay
        // readable.
        UiPainter.RoundedRect(new Rect(r.X, r.Y + r.H * 0.08f, r.W, r.H), r.H / 2, color * 0.6f);
        UiPainter.RoundedRect(r, r.H / 2, color);
        UiPainter.RoundedRect(new Rect(r.X + r.H * 0.2f, r.Y + r.H * 0.08f, r.W - r.H * 0.4f, r.H * 0.35f), r.H * 0.17f, new CColor(1, 1, 1, 0.22f));
        UiPainter.Text(text, r, px, new CColor(0.1f, 0.08f, 0.12f), TextAlign.Center, bold: true);
    }

    static void Tag(Rect r, string text)
    {
        UiPainter.RoundedRect(r, r.H * 0.25f, new CColor(1f, 0.85f, 0.1f));
        UiPainter.Text(text, r, r.H * 0.68f, new CColor(0.1f, 0.1f, 0.1f), TextAlign.Center, bold: true);
    }

    static void AdChoices(Rect r)
    {
        UiPainter.RoundedRect(r, r.W * 0.2f, new CColor(1, 1, 1, 0.8f));
        UiPainter.Text("i", r, r.H * 0.8f, new CColor(0.1f, 0.45f, 0.9f), TextAlign.Center, bold: true);
    }

    static void DrawIcon(Rect r, AdCreative c)
    {
        UiPainter.RoundedRect(r, r.W * 0.22f, new CColor(1, 1, 1, 0.95f));
        var inner = new Rect(r.X + r.W * 0.08f, r.Y + r.H * 0.08f, r.W * 0.84f, r.H * 0.84f);
        GradientVRounded(inner, r.W * 0.18f, c.Top, c.Bottom);
        // the strips step at the corners; a thin frame in the border's colour smooths them
        var edge = new Rect(inner.X - 1, inner.Y - 1, inner.W + 2, inner.H + 2);
        // The corner is given as a fraction, twice the radius over the width, and capped at 1. For
        // an icon 187 px wide the radius is about 34.7 and the edge about 159, giving 0.44.
        DrawRectangleRoundedLinesEx((edge), MathF.Min(1f, 2 * (r.W * 0.18f + 1) / edge.W), 12, MathF.Max(2f, r.W * 0.02f), (new CColor(1, 1, 1, 0.95f)));
        var centre = new Vector2(inner.X + inner.W / 2, inner.Y + inner.H / 2);
        float rad = inner.W * 0.3f;
        var col = (c.Accent);
        switch (c.Icon)
        {
            case 0: DrawCircleV(centre, rad, col); DrawCircleV(centre, rad * 0.45f, (c.Bottom)); break;
            case 1: DrawPoly(centre, 4, rad * 1.15f, 0, col); break;
            // Two six-sided shapes, the smaller in the gradient's top colour so that the larger
            // reads as a ring.
            case 2: DrawPoly(centre, 6, rad, 30, col); DrawPoly(centre, 6, rad * 0.5f, 30, (c.Top)); break;
            // Takes 3 and anything unexpected; AdCreative.For yields 0 to 3.
            default: Star(centre, rad * 1.15f, col); break;
        }
    }

    static void Stars(Rect r, float rating, CColor color)
    {
        float step = r.W / 5f, rad = MathF.Min(step, r.H) * 0.45f;
        for (int i = 0; i < 5; i++)
        {
            var centre = new Vector2(r.X + step * (i + 0.5f), r.Y + r.H / 2);
            // The share of star i that the rating covers. Stars are drawn whole, lit from one half
            // up: 4.4 leaves 0.4 for the last star and lights four, 4.6 lights all five.
            float fill = Math.Clamp(rating - i, 0f, 1f);
            Star(centre, rad, (fill >= 0.5f ? color : new CColor(1, 1, 1, 0.3f)));
        }
    }

    static void Star(Vector2 centre, float radius, CColor color)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up, since y grows downwards, and steps 36 degrees. Even points lie
            // on the outer radius and odd ones on the inner, which makes five tips.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? radius : radius * 0.45f;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        for (int i = 0; i < 10; i++)
        {
            var a = pts[i];
            // The modulo joins the last point to the first and closes the outline.
            var b = pts[(i + 1) % 10];
            // either winding: the wrong one is culled
            DrawTriangle(centre, b, a, color);
            DrawTriangle(centre, a, b, color);
        }
    }

    /// <summary>
    /// The gradient call takes whole pixels: the position is cut down and the size rounded up, so a
    /// part thinner than one pixel still gets one.
    /// </summary>
    static void GradientV(Rect r, CColor top, CColor bottom) =>
        DrawRectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.W), (int)MathF.Ceiling(r.H), (top), (bottom));

    static void GradientH(Rect r, CColor left, CColor right) =>
        DrawRectangleGradientH((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.W), (int)MathF.Ceiling(r.H), (left), (right));

    // Rounded gradient: horizontal strips, each rounded as far as the corner reaches into it.
    static void GradientVRounded(Rect r, float radius, CColor top, CColor bottom)
    {
        // Strips are about 3 px high, with at least 8 so that a small icon still shows a gradient
        // and round corners.
        int strips = Math.Max(8, (int)(r.H / 3));
        float h = r.H / strips;
        for (int i = 0; i < strips; i++)
        {
            float y0 = i * h, yc = y0 + h / 2;
            float inset = 0;
            // The inset is how far the corner circle lies from the side at the strip's middle.
            // With height 60 and radius 10 the first strip's middle is at 1.5, so the inset is 10
            // - sqrt(100 - 72.25), about 4.7; from the fourth strip, at 10.5, it is 0. Max keeps
            // rounding errors from putting a negative number under the root.
            if (yc < radius) inset = radius - MathF.Sqrt(MathF.Max(0, radius * radius - (radius - yc) * (radius - yc)));
            else if (yc > r.H - radius) { float d = yc - (r.H - radius); inset = radius - MathF.Sqrt(MathF.Max(0, radius * radius - d * d)); }
            var col = CColor.Lerp(top, bottom, yc / r.H);
            // The extra 0.6 px overlaps the next strip, so fractional edges leave no gaps between
            // them.
            DrawRectangleRec(new Rect(r.X + inset, r.Y + y0, r.W - 2 * inset, h + 0.6f), (col));
        }
    }
}
