using System.Diagnostics;
using System.Numerics;
using Platform.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using CColor = Platform.Core.Color;

namespace Platform.Rendering.Ui;

/// <summary>
/// Paints widgets and immediate-mode labels in the window, and offers the same painting to overlay hooks
/// (ads): rounded panels with soft shadows, crisp text at any window size, and the named procedural
/// sprites. All rectangles here are in window pixels.
/// </summary>
public static partial class UiPainter
{
    // ---------- fonts ----------
    static string _regularPath, _boldPath;
    static readonly Dictionary<(bool bold, int px), Font> _fonts = new();
    static readonly Dictionary<(bool bold, int px), long> _fontUsed = new();
    static readonly List<(bool bold, int px)> _stale = new();
    static long _nextFontSweep;
    static bool _init;
    static int[] _codepoints;
    /// <summary>The characters every font is loaded with.</summary>
    internal static int[] Codepoints { get { Init(); return _codepoints; } }

    internal static void Init()
    {
        if (_init) return;
        _init = true;
        _regularPath = FindFont(false);
        _boldPath = FindFont(true) ?? _regularPath;
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713, 0x00D7 });
        _codepoints = cps.ToArray();
    }

    internal static void Shutdown()
    {
        foreach (var f in _fonts.Values) if (f.Texture.Id != GetFontDefault().Texture.Id) UnloadFont(f);
        _fonts.Clear();
        _fontUsed.Clear();
        _init = false;
    }

    /// <summary>A readable sans-serif from the system (fontconfig first, then the usual folders).</summary>
    internal static string FindFont(bool bold)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", $"-f %{{file}} \"DejaVu Sans:{(bold ? "bold" : "book")}\"")
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi);
            var file = p?.StandardOutput.ReadToEnd().Trim();
            p?.WaitForExit(2000);
            if (!string.IsNullOrEmpty(file) && File.Exists(file) && file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)) return file;
        }
        catch { /* no fontconfig: look in the folders */ }
        string[] names = bold
            ? new[] { "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf" }
            : new[] { "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf" };
        foreach (var root in new[] { "/usr/share/fonts", "/usr/local/share/fonts" })
        {
            if (!Directory.Exists(root)) continue;
            foreach (var n in names)
            {
                var hit = Directory.EnumerateFiles(root, n, SearchOption.AllDirectories).FirstOrDefault();
                if (hit != null) return hit;
            }
        }
        return null;
    }

    /// <summary>
    /// The font for this pixel size: exactly this size up to 24 px, then in steps of about 8 %, so glyphs
    /// are scaled by a few percent at most (crisp from 720p to 4K).
    /// </summary>
    public static Font FontAt(int px, bool bold)
    {
        // Sizes come in steps, so text that shrinks to fit or grows in a pop does not load a font per
        // pixel: a big font's atlas and glyphs take megabytes, and every size ever asked for used to stay.
        px = FontStep(px);
        long now = Environment.TickCount64;
        if (_fonts.TryGetValue((bold, px), out var f)) { _fontUsed[(bold, px)] = now; return f; }
        if (now >= _nextFontSweep) DropUnusedFonts(now);
        var path = bold ? _boldPath : _regularPath;
        if (path != null)
        {
            f = FontAtlas.Load(path, px, _codepoints);
            if (f.Texture.Id != 0) SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            else f = GetFontDefault();
        }
        else f = GetFontDefault();
        _fonts[(bold, px)] = f;
        _fontUsed[(bold, px)] = now;
        return f;
    }

    /// <summary>The size a font is loaded at for text of <paramref name="px"/> pixels (the step at or below it).</summary>
    internal static int FontStep(int px)
    {
        px = Math.Clamp(px, 6, 400);
        if (px <= 24) return px;
        int step = 24;
        while (true)
        {
            int next = Math.Max(step + 2, (int)MathF.Round(step * 1.08f));
            if (next > px) return step;
            step = next;
        }
    }

    /// <summary>Fonts loaded now (a test watches this stay small).</summary>
    internal static int FontsLoaded => _fonts.Count;

    // A font not asked for in half a minute goes (the drawing batch of the frame that last used it is long
    // gone by then); asked for again, it loads again.
    const long FontKeepMs = 30_000;

    static void DropUnusedFonts(long now)
    {
        _nextFontSweep = now + 5_000;
        _stale.Clear();
        foreach (var (key, used) in _fontUsed)
            if (now - used > FontKeepMs) _stale.Add(key);
        uint def = GetFontDefault().Texture.Id;
        foreach (var key in _stale)
        {
            var f = _fonts[key];
            if (f.Texture.Id != def) UnloadFont(f);
            _fonts.Remove(key);
            _fontUsed.Remove(key);
        }
    }

    internal static RlColor ToRl(CColor c) => Platform.Rendering.RaylibColors.From(c);

    static CColor Mul(CColor a, float k) => new(Math.Clamp(a.R * k, 0, 1), Math.Clamp(a.G * k, 0, 1), Math.Clamp(a.B * k, 0, 1), a.A);

    // ---------- text ----------
    public static Vector2 MeasureText(string text, float px, bool bold = false)
    {
        var f = FontAt((int)MathF.Round(px), bold);
        return MeasureTextEx(f, text ?? "", MathF.Round(px), Spacing(px));
    }

    static float Spacing(float px) => MathF.Max(0, px * 0.02f);

    /// <summary>Draw text aligned in a window-pixel rectangle; shrinks to fit the width if it must.</summary>
    public static void Text(string text, Rect r, float px, CColor color, TextAlign align = TextAlign.Center, bool bold = false, bool shadow = false)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0.001f) return;
        int size = Math.Max(6, (int)MathF.Round(px));
        var f = FontAt(size, bold);
        var m = MeasureTextEx(f, text, size, Spacing(size));
        if (m.X > r.W && r.W > 4 && !text.Contains('\n'))
        {
            size = Math.Max(6, (int)(size * r.W / m.X));
            f = FontAt(size, bold);
            m = MeasureTextEx(f, text, size, Spacing(size));
        }
        float x = align switch
        {
            TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => r.X,
            TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => r.X + r.W - m.X,
            _ => r.X + (r.W - m.X) / 2,
        };
        float y = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => r.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => r.Y + r.H - m.Y,
            _ => r.Y + (r.H - m.Y) / 2,
        };
        var pos = new Vector2(MathF.Round(x), MathF.Round(y));
        if (shadow)
        {
            float o = MathF.Max(1, MathF.Round(size / 18f));
            var sc = ToRl(new CColor(0, 0, 0, 0.45f * color.A));
            DrawTextEx(f, text, pos + new Vector2(0, o * 1.5f), size, Spacing(size), sc);
            DrawTextEx(f, text, pos + new Vector2(o, o), size, Spacing(size), sc);
        }
        DrawTextEx(f, text, pos, size, Spacing(size), ToRl(color));
    }

    // ---------- shapes ----------
    static Rectangle R(Rect r) => new(r.X, r.Y, r.W, r.H);

    static float Roundness(Rect r, float radius)
    {
        float m = MathF.Min(r.W, r.H);
        return m <= 0 ? 0 : Math.Clamp(radius * 2f / m, 0f, 1f);
    }

    public static void RoundedRect(Rect r, float radius, CColor color)
    {
        if (r.W <= 0 || r.H <= 0 || color.A <= 0.001f) return;
        if (radius <= 0.5f) DrawRectangleRec(R(r), ToRl(color));
        else DrawRectangleRounded(R(r), Roundness(r, radius), 8, ToRl(color));
    }

    /// <summary>
    /// How many rounded layers a soft shadow is made of. Each layer fills the shadow's whole area, which a
    /// software renderer pays for pixel by pixel: three read as soft as six at menu sizes, at half the cost.
    /// </summary>
    public static int ShadowLayers = 3;

    /// <summary>A soft drop shadow under a rounded rectangle.</summary>
    public static void Shadow(Rect r, float radius, float depth, float alpha = 0.35f)
    {
        int layers = ShadowLayers;
        for (int i = layers; i >= 1; i--)
        {
            float g = depth * i / layers;
            var sr = new Rect(r.X - g * 0.6f, r.Y - g * 0.3f + depth * 0.55f, r.W + g * 1.2f, r.H + g * 1.2f);
            RoundedRect(sr, radius + g, new CColor(0, 0, 0, alpha / layers * 1.2f));
        }
    }

    /// <summary>
    /// A panel with depth: soft shadow, a darker lip below and a thin border; the look of buttons and dialog
    /// boxes. <paramref name="gloss"/> adds the lighter top band that makes a button read as pressable; a
    /// dialog, plate or picture gets a thin inner rim instead, since a band across a big surface reads as a
    /// stray highlighted box behind whatever sits on it.
    /// </summary>
    public static void Panel(Rect r, CColor color, float radius, bool shadow = true, float lip = -1f, bool gloss = true)
    {
        if (r.W <= 0 || r.H <= 0) return;
        float unit = MathF.Min(r.W, r.H);
        if (lip < 0) lip = MathF.Max(2f, unit * 0.06f);
        radius = MathF.Min(radius, unit / 2);
        if (shadow && color.A > 0.5f) Shadow(r, radius, MathF.Max(4, unit * 0.12f), 0.30f * color.A);
        var body = new Rect(r.X, r.Y, r.W, r.H - lip);
        RoundedRect(r, radius, Mul(color, 0.62f));
        RoundedRect(body, radius, color);
        // Top highlight: a lighter band over the upper part (an ellipse inside round badges, so it never
        // pokes out past the circle).
        var hiColor = new CColor(1, 1, 1, 0.16f * color.A);
        if (!gloss)
        {
            if (radius > 0.5f && unit >= 24f)
            {
                float t = MathF.Max(1f, unit * 0.006f), inset = MathF.Max(1f, unit * 0.015f) + t * 0.5f;
                var rim = new Rect(body.X + inset, body.Y + inset, body.W - 2 * inset, body.H - 2 * inset);
                DrawRectangleRoundedLinesEx(R(rim), Roundness(rim, MathF.Max(0, radius - inset)), 8, t, ToRl(new CColor(1, 1, 1, 0.09f * color.A)));
            }
        }
        else if (radius >= unit / 2 - 0.5f && MathF.Abs(r.W - r.H) < 1f)
        {
            var c = body.Center;
            float br = MathF.Min(body.W, body.H) / 2;
            DrawEllipse((int)c.X, (int)(c.Y - br * 0.38f), br * 0.68f, br * 0.42f, ToRl(hiColor));
        }
        else
        {
            var hi = new Rect(body.X + unit * 0.04f, body.Y + unit * 0.03f, body.W - unit * 0.08f, body.H * 0.45f);
            RoundedRect(hi, MathF.Max(0, MathF.Min(radius - unit * 0.04f, hi.H / 2)), hiColor);
        }
        if (radius > 0.5f) DrawRectangleRoundedLinesEx(R(r), Roundness(r, radius), 8, MathF.Max(1, unit * 0.015f), ToRl(new CColor(0, 0, 0, 0.25f * color.A)));
    }

    // ---------- sprites ----------
    // Sprites are painted every frame under a handful of names: normalise each name once. A name's key
    // is a function of the name alone, the same for every engine, so one table serves the process.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> _keys = new();

    static string Key(string painter) =>
        _keys.GetOrAdd(painter ?? "", static p => new string(p.Where(char.IsLetterOrDigit).ToArray()).ToLowerInvariant());

    /// <summary>Names of the procedural sprites (case, spaces, '_' and '-' are ignored).</summary>
    static readonly string[] OwnSpriteNames =
    {
        "panel", "roundedpanel", "button", "sound_on", "sound_off", "music_on", "music_off", "lock",
        "play", "pause", "settings", "arrow_left", "arrow_right", "home", "restart", "close", "check", "video", "circle",
    };

    /// <summary>Every sprite name: the painter's own and those a layer above added (<see cref="AddSprite"/>).</summary>
    public static string[] SpriteNames
    {
        get { var t = Sprites; lock (t) return OwnSpriteNames.Concat(t.Names).ToArray(); }
    }

    // The sprites a layer above added, for its engine: a run that installs the game has the game's coins
    // and stars, a run of the platform alone does not.
    sealed class AddedSprites
    {
        public readonly Dictionary<string, Action<Rect, CColor>> Painters = new();
        public readonly List<string> Names = new();
    }

    static AddedSprites Sprites => Engine.LocalOfCurrent<AddedSprites>();

    /// <summary>
    /// A sprite that a layer above paints itself (the game's coins and stars), under <paramref name="names"/>
    /// (the first is the one listed in <see cref="SpriteNames"/>); it paints in window pixels, in the rectangle,
    /// with the tint. Adding a name again replaces its painter. The sprites belong to the current engine
    /// (its installers add them).
    /// </summary>
    public static void AddSprite(Action<Rect, CColor> paint, params string[] names)
    {
        ArgumentNullException.ThrowIfNull(paint);
        if (names.Length == 0) throw new ArgumentException("A sprite needs a name.", nameof(names));
        if (Engine.Current == null) throw new InvalidOperationException("Sprites belong to an engine: create one first.");
        var t = Sprites;
        lock (t)
        {
            if (!t.Painters.ContainsKey(Key(names[0]))) t.Names.Add(names[0]);
            foreach (var n in names) t.Painters[Key(n)] = paint;
        }
    }

    static Action<Rect, CColor> AddedPainter(string key) { var t = Sprites; lock (t) return t.Painters.TryGetValue(key, out var p) ? p : null; }

    public static bool IsKnownSprite(string painter) =>
        BadgeColor(Key(painter)) != null || AddedPainter(Key(painter)) != null || Key(painter) is "panel" or "roundedpanel" or "button" or "circle" or "white" or "";

    static CColor? BadgeColor(string k) => k switch
    {
        "soundon" or "soundoff" or "sound" or "sfxon" or "sfxoff" => new CColor(0.18f, 0.55f, 0.95f),
        "musicon" or "musicoff" or "music" => new CColor(0.58f, 0.35f, 0.90f),
        "settings" or "gear" => new CColor(0.35f, 0.45f, 0.60f),
        "play" => new CColor(0.25f, 0.75f, 0.30f),
        "pause" => new CColor(0.95f, 0.62f, 0.12f),
        "close" or "cross" => new CColor(0.90f, 0.25f, 0.25f),
        "home" => new CColor(0.18f, 0.55f, 0.95f),
        "restart" or "retry" => new CColor(0.95f, 0.62f, 0.12f),
        "arrowleft" or "arrowright" or "left" or "right" or "next" or "previous" or "back" => new CColor(0.95f, 0.62f, 0.12f),
        "lock" or "locked" => new CColor(0.42f, 0.45f, 0.50f),
        "check" or "ok" => new CColor(0.25f, 0.75f, 0.30f),
        "video" or "ad" or "watch" => new CColor(0.90f, 0.30f, 0.55f),
        _ => null,
    };

    /// <summary>Draw a named sprite in a window rectangle, tinted.</summary>
    /// <param name="gloss">Panels only: the pressable top band of a button (badges always have theirs).</param>
    public static void Sprite(string painter, Rect r, CColor tint, float cornerRadius = -1f, bool gloss = true)
    {
        var k = Key(painter);
        float s = MathF.Min(r.W, r.H);
        var c = r.Center;
        if (AddedPainter(k) is { } paint) { paint(r, tint); return; }
        if (k == "circle") { DrawCircleV(c, s / 2, ToRl(tint)); return; }
        var badge = BadgeColor(k);
        if (badge == null)
        {
            // Panels and unknown names: a rounded panel in the tint.
            Panel(r, tint, cornerRadius >= 0 ? cornerRadius : s * 0.18f, shadow: true, gloss: gloss);
            return;
        }
        // Icon on a round badge: the tint recolours the badge when it is not white.
        var bc = IsWhite(tint) ? badge.Value : new CColor(tint.R, tint.G, tint.B, 1);
        bc.A = tint.A;
        var br = new Rect(c.X - s / 2, c.Y - s / 2, s, s);
        Panel(br, bc, s / 2, shadow: true);
        var glyph = new CColor(1, 1, 1, tint.A);
        Glyph(k, new Vector2(c.X, c.Y - s * 0.03f), s * 0.30f, glyph, bc);
    }

    static bool IsWhite(CColor c) => c.R > 0.99f && c.G > 0.99f && c.B > 0.99f;

    static void Tri(Vector2 a, Vector2 b, Vector2 c, RlColor col)
    {
        // Raylib wants counter-clockwise on screen (y down).
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) DrawTriangle(a, c, b, col); else DrawTriangle(a, b, c, col);
    }

    static void Line(Vector2 a, Vector2 b, float w, RlColor col)
    {
        DrawLineEx(a, b, w, col);
        DrawCircleV(a, w / 2, col);
        DrawCircleV(b, w / 2, col);
    }

    static void Glyph(string k, Vector2 c, float g, CColor col, CColor bg)
    {
        var w = ToRl(col);
        var bgc = ToRl(bg);
        float t = MathF.Max(2, g * 0.22f);
        switch (k)
        {
            case "play":
                Tri(c + new Vector2(-g * 0.55f, -g * 0.8f), c + new Vector2(-g * 0.55f, g * 0.8f), c + new Vector2(g * 0.85f, 0), w);
                break;
            case "pause":
                DrawRectangleRounded(new Rectangle(c.X - g * 0.6f, c.Y - g * 0.75f, g * 0.4f, g * 1.5f), 0.4f, 4, w);
                DrawRectangleRounded(new Rectangle(c.X + g * 0.2f, c.Y - g * 0.75f, g * 0.4f, g * 1.5f), 0.4f, 4, w);
                break;
            case "soundon" or "sound" or "sfxon" or "soundoff" or "sfxoff":
            {
                var sc = c + new Vector2(-g * 0.35f, 0);
                DrawRectangleRec(new Rectangle(sc.X - g * 0.55f, sc.Y - g * 0.3f, g * 0.4f, g * 0.6f), w);
                Tri(sc + new Vector2(-g * 0.2f, -g * 0.3f), sc + new Vector2(g * 0.35f, -g * 0.8f), sc + new Vector2(g * 0.35f, g * 0.8f), w);
                Tri(sc + new Vector2(-g * 0.2f, -g * 0.3f), sc + new Vector2(g * 0.35f, g * 0.8f), sc + new Vector2(-g * 0.2f, g * 0.3f), w);
                if (k is "soundoff" or "sfxoff")
                {
                    var xc = c + new Vector2(g * 0.62f, 0);
                    Line(xc + new Vector2(-g * 0.3f, -g * 0.3f), xc + new Vector2(g * 0.3f, g * 0.3f), t, w);
                    Line(xc + new Vector2(-g * 0.3f, g * 0.3f), xc + new Vector2(g * 0.3f, -g * 0.3f), t, w);
                }
                else
                {
                    DrawRing(sc + new Vector2(g * 0.35f, 0), g * 0.45f, g * 0.45f + t * 0.8f, -50, 50, 16, w);
                    DrawRing(sc + new Vector2(g * 0.35f, 0), g * 0.85f, g * 0.85f + t * 0.8f, -50, 50, 16, w);
                }
                break;
            }
            case "musicon" or "music" or "musicoff":
            {
                DrawCircleV(c + new Vector2(-g * 0.45f, g * 0.55f), g * 0.3f, w);
                DrawCircleV(c + new Vector2(g * 0.55f, g * 0.35f), g * 0.3f, w);
                DrawRectangleRec(new Rectangle(c.X - g * 0.22f, c.Y - g * 0.75f, t * 0.8f, g * 1.3f), w);
                DrawRectangleRec(new Rectangle(c.X + g * 0.78f, c.Y - g * 0.95f, t * 0.8f, g * 1.3f), w);
                var beam = new[] { c + new Vector2(-g * 0.22f, -g * 0.75f), c + new Vector2(g * 0.78f + t * 0.8f, -g * 0.95f), c + new Vector2(g * 0.78f + t * 0.8f, -g * 0.6f), c + new Vector2(-g * 0.22f, -g * 0.4f) };
                Tri(beam[0], beam[1], beam[2], w); Tri(beam[0], beam[2], beam[3], w);
                if (k == "musicoff")
                {
                    Line(c + new Vector2(-g * 0.95f, -g * 0.95f), c + new Vector2(g * 0.95f, g * 0.95f), t * 1.6f, bgc);
                    Line(c + new Vector2(-g * 0.95f, -g * 0.95f), c + new Vector2(g * 0.95f, g * 0.95f), t * 0.9f, w);
                }
                break;
            }
            case "lock" or "locked":
                DrawRing(c + new Vector2(0, -g * 0.15f), g * 0.38f, g * 0.38f + t, 180, 360, 20, w);
                DrawRectangleRec(new Rectangle(c.X - g * 0.38f - t, c.Y - g * 0.15f, t, g * 0.2f), w);
                DrawRectangleRec(new Rectangle(c.X + g * 0.38f, c.Y - g * 0.15f, t, g * 0.2f), w);
                DrawRectangleRounded(new Rectangle(c.X - g * 0.7f, c.Y, g * 1.4f, g * 0.95f), 0.25f, 6, w);
                DrawCircleV(c + new Vector2(0, g * 0.38f), g * 0.14f, bgc);
                DrawRectangleRec(new Rectangle(c.X - g * 0.05f, c.Y + g * 0.4f, g * 0.1f, g * 0.3f), bgc);
                break;
            case "settings" or "gear":
                for (int i = 0; i < 4; i++)
                    DrawRectanglePro(new Rectangle(c.X, c.Y, g * 0.34f, g * 2.0f), new Vector2(g * 0.17f, g * 1.0f), i * 45f, w);
                DrawCircleV(c, g * 0.72f, w);
                DrawCircleV(c, g * 0.3f, bgc);
                break;
            case "arrowleft" or "left" or "previous" or "back":
                Line(c + new Vector2(g * 0.35f, -g * 0.7f), c + new Vector2(-g * 0.35f, 0), t * 1.3f, w);
                Line(c + new Vector2(-g * 0.35f, 0), c + new Vector2(g * 0.35f, g * 0.7f), t * 1.3f, w);
                break;
            case "arrowright" or "right" or "next":
                Line(c + new Vector2(-g * 0.35f, -g * 0.7f), c + new Vector2(g * 0.35f, 0), t * 1.3f, w);
                Line(c + new Vector2(g * 0.35f, 0), c + new Vector2(-g * 0.35f, g * 0.7f), t * 1.3f, w);
                break;
            case "home":
                Tri(c + new Vector2(0, -g * 0.95f), c + new Vector2(-g * 0.95f, -g * 0.05f), c + new Vector2(g * 0.95f, -g * 0.05f), w);
                DrawRectangleRec(new Rectangle(c.X - g * 0.62f, c.Y - g * 0.1f, g * 1.24f, g * 0.9f), w);
                DrawRectangleRec(new Rectangle(c.X - g * 0.18f, c.Y + g * 0.25f, g * 0.36f, g * 0.55f), bgc);
                break;
            case "restart" or "retry":
                DrawRing(c, g * 0.62f, g * 0.62f + t, 60, 360, 28, w);
                {
                    float a = 60 * MathF.PI / 180;
                    var tip = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (g * 0.62f + t / 2);
                    Tri(tip + new Vector2(-g * 0.45f, -g * 0.05f), tip + new Vector2(g * 0.3f, -g * 0.45f), tip + new Vector2(g * 0.25f, g * 0.35f), w);
                }
                break;
            case "close" or "cross":
                Line(c + new Vector2(-g * 0.6f, -g * 0.6f), c + new Vector2(g * 0.6f, g * 0.6f), t * 1.3f, w);
                Line(c + new Vector2(-g * 0.6f, g * 0.6f), c + new Vector2(g * 0.6f, -g * 0.6f), t * 1.3f, w);
                break;
            case "check" or "ok":
                Line(c + new Vector2(-g * 0.65f, 0), c + new Vector2(-g * 0.15f, g * 0.5f), t * 1.3f, w);
                Line(c + new Vector2(-g * 0.15f, g * 0.5f), c + new Vector2(g * 0.7f, -g * 0.55f), t * 1.3f, w);
                break;
            case "video" or "ad" or "watch":
                DrawRectangleRounded(new Rectangle(c.X - g * 0.85f, c.Y - g * 0.55f, g * 1.2f, g * 1.1f), 0.3f, 6, w);
                Tri(c + new Vector2(g * 0.4f, 0), c + new Vector2(g * 0.9f, -g * 0.45f), c + new Vector2(g * 0.9f, g * 0.45f), w);
                break;
        }
    }

    // ---------- widgets ----------
    /// <summary>Paints the visible widgets from <paramref name="from"/> through <paramref name="to"/> (indices in <see cref="UiLayout.Visible"/>).</summary>
    internal static void DrawWidgets(int from = 0, int to = int.MaxValue)
    {
        bool covered = ScreenCover.Covered;
        var visible = UiLayout.Visible;
        // Nothing under a widget that covers the whole window can be seen: start with it.
        int last = Math.Min(to, visible.Count - 1);
        for (int i = Math.Max(from, Math.Max(0, CoverIndex())); i <= last; i++)
        {
            var e = visible[i];
            var r = UiLayout.ToWindow(e.Rect);
            var go = e.Go;
            var button = go.GetComponent<Button>();
            var image = go.GetComponent<Image>();
            var slider = go.GetComponent<Slider>();
            var text = go.GetComponent<Text>();
            float press = 0;
            if (button != null && button.Enabled && button.Pressed && button.Interactable) press = MathF.Max(1, r.H * 0.04f);
            if (image != null && image.Enabled) DrawImage(image, r, button, press);
            if (slider != null && slider.Enabled) DrawSlider(slider, r);
            if (text != null && text.Enabled)
            {
                var tr = new Rect(r.X, r.Y + press, r.W, r.H);
                var col = text.Color;
                var parentButton = button ?? go.Transform.Parent?.GameObject.GetComponent<Button>();
                if (parentButton != null && parentButton.Enabled && !parentButton.Interactable) col = col * new CColor(0.75f, 0.75f, 0.75f, 0.85f);
                Text(text.Content, tr, text.FontSize * UiLayout.Scale, col, text.Align, text.Bold, text.Shadow);
            }
            if (button != null && button.Focused && button.Interactable && !covered) FocusRing(r, image != null ? ImageRadius(image, r) : 8);
        }
    }

    /// <summary>Colour of the keyboard focus ring: white, against the menus' dark panels and their coloured faces alike.</summary>
    public static readonly CColor FocusColor = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// The keyboard focus: a thick white ring with dark edges outside and in, standing off the button, so it
    /// reads on any face colour and from across the room; it breathes a little so the eye finds it.
    /// </summary>
    static void FocusRing(Rect r, float radius)
    {
        float k = MathF.Max(1f, UiLayout.Scale * 1.5f);
        float gap = 6f * k, width = MathF.Max(5f, 5f * k), edge = MathF.Max(2f, 1.5f * k);
        float beat = 0.85f + 0.15f * MathF.Sin(Time.RealTime * 5f);
        var outer = new Rect(r.X - gap - width, r.Y - gap - width, r.W + 2 * (gap + width), r.H + 2 * (gap + width));
        var ring = new Rect(r.X - gap, r.Y - gap, r.W + 2 * gap, r.H + 2 * gap);
        var inner = new Rect(ring.X + edge, ring.Y + edge, ring.W - 2 * edge, ring.H - 2 * edge);
        var dark = ToRl(new CColor(0.05f, 0.07f, 0.12f, 0.85f));
        DrawRectangleRoundedLinesEx(R(outer), Roundness(outer, radius + gap + width), 8, edge, dark);
        DrawRectangleRoundedLinesEx(R(ring), Roundness(ring, radius + gap), 8, width, ToRl(FocusColor.WithAlpha(beat)));
        DrawRectangleRoundedLinesEx(R(inner), Roundness(inner, radius + gap - edge), 8, edge, dark);
    }

    static float ImageRadius(Image img, Rect r) => img.CornerRadius > 0 ? img.CornerRadius * UiLayout.Scale : 0;

    static void DrawImage(Image img, Rect r, Button button, float press)
    {
        var col = img.Color;
        if (img.Sprite != null) col = col * img.Sprite.Tint;
        if (button != null && button.Enabled && button.TargetImage == img)
        {
            var state = !button.Interactable ? button.DisabledColor : button.Pressed ? button.PressedColor : button.Hovered ? button.HoverColor : button.NormalColor;
            col = new CColor(Math.Clamp(col.R * state.R, 0, 1), Math.Clamp(col.G * state.G, 0, 1), Math.Clamp(col.B * state.B, 0, 1), col.A * state.A);
            if (!button.Interactable)
            {
                // Disabled: a cool slate with only a hint of the face colour, so it reads as "not available"
                // rather than as a dirty version of the colour.
                var slate = new CColor(0.42f, 0.46f, 0.54f);
                col = new CColor(slate.R * 0.8f + img.Color.R * 0.2f * slate.R, slate.G * 0.8f + img.Color.G * 0.2f * slate.G,
                    slate.B * 0.8f + img.Color.B * 0.2f * slate.B, col.A);
            }
        }
        if (col.A <= 0.001f || img.FillAmount <= 0f) return;
        var dr = new Rect(r.X, r.Y + press, r.W, r.H - press);
        bool clip = img.Fill != Image.FillKind.None && img.FillAmount < 1f;
        if (clip && img.Fill == Image.FillKind.Radial)
        {
            var c = dr.Center; float rad = MathF.Min(dr.W, dr.H) / 2;
            DrawCircleSector(c, rad, -90, -90 + 360 * img.FillAmount, 48, ToRl(col));
            return;
        }
        if (clip)
        {
            Rlgl.DrawRenderBatchActive();
            if (img.Fill == Image.FillKind.Horizontal) BeginScissorMode((int)dr.X, (int)dr.Y - 20, (int)MathF.Ceiling(dr.W * img.FillAmount), (int)dr.H + 40);
            else { float h = dr.H * img.FillAmount; BeginScissorMode((int)dr.X - 20, (int)(dr.Y + dr.H - h), (int)dr.W + 40, (int)MathF.Ceiling(h)); }
        }
        float radius = ImageRadius(img, dr);
        // Only buttons are glossy: a plain image (a dialog card, a plate, a picture) is a surface, not a key.
        bool gloss = button != null;
        if (img.Sprite != null) Sprite(img.Sprite.Painter, dr, col, img.CornerRadius > 0 ? radius : -1f, gloss);
        else if (button != null || radius > 0) Panel(dr, col, radius, shadow: button != null && !clip, lip: button != null ? -1 : 0, gloss: gloss);
        else DrawRectangleRec(R(dr), ToRl(col));
        if (clip) { Rlgl.DrawRenderBatchActive(); EndScissorMode(); }
    }

    static void DrawSlider(Slider s, Rect r)
    {
        float h = MathF.Max(6, r.H * 0.5f);
        var track = new Rect(r.X, r.Y + (r.H - h) / 2, r.W, h);
        RoundedRect(new Rect(track.X, track.Y + 2, track.W, track.H), h / 2, new CColor(0, 0, 0, 0.35f));
        RoundedRect(track, h / 2, new CColor(0.12f, 0.14f, 0.2f, 0.85f * s.Color.A));
        float fw = track.W * s.NormalizedValue;
        if (fw > 1)
        {
            var fill = new Rect(track.X + 2, track.Y + 2, MathF.Max(h - 4, fw - 4), track.H - 4);
            // The widget's colour tints the track; the fill keeps its own colour (a dark track made the fill black).
            RoundedRect(fill, (h - 4) / 2, s.FillColor.WithAlpha(s.FillColor.A * s.Color.A));
            RoundedRect(new Rect(fill.X + 2, fill.Y + 1, fill.W - 4, fill.H * 0.4f), (h - 4) / 4, new CColor(1, 1, 1, 0.25f));
        }
        if (s.Interactable && r.H > 0)
        {
            var c = new Vector2(track.X + fw, track.Y + h / 2);
            DrawCircleV(c + new Vector2(0, 2), r.H * 0.5f, ToRl(new CColor(0, 0, 0, 0.3f)));
            DrawCircleV(c, r.H * 0.5f, ToRl(CColor.White));
            DrawCircleV(c, r.H * 0.32f, ToRl(s.FillColor));
        }
    }

    internal static void DrawLabels()
    {
        foreach (var l in Gui.Labels)
        {
            if (l.Backing.A > 0.001f && !string.IsNullOrEmpty(l.Text)) LabelBacking(l);
            Text(l.Text, l.Rect, l.FontSize, l.Color, l.Align, bold: false, shadow: true);
        }
    }

    /// <summary>The plate behind a label, fitted to where its text lands in the label's rectangle.</summary>
    static void LabelBacking(in Gui.LabelCommand l)
    {
        var m = MeasureText(l.Text, l.FontSize);
        float w = MathF.Min(m.X, l.Rect.W), h = m.Y;
        float x = l.Align switch
        {
            TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => l.Rect.X,
            TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => l.Rect.X + l.Rect.W - w,
            _ => l.Rect.X + (l.Rect.W - w) / 2,
        };
        float y = l.Align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => l.Rect.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => l.Rect.Y + l.Rect.H - h,
            _ => l.Rect.Y + (l.Rect.H - h) / 2,
        };
        float pad = MathF.Max(4, l.FontSize * 0.35f);
        RoundedRect(new Rect(x - pad, y - pad * 0.6f, w + pad * 2, h + pad * 1.2f), pad, l.Backing);
    }
}
