using System.Numerics;
using Platform.Core;
using Platform.Rendering.Ui;

namespace WreckingHour.Scenes;

/// <summary>
/// Building blocks for the start screens and the menu: one look for every panel, button and label, so
/// the screens read as one game. Everything is laid out on the 1920x1080 reference canvas.
/// </summary>
public static class MenuUi
{
    // The palette: asphalt blues for panels, safety amber for the main action, signal colours for the rest.
    public static readonly Color Night = Color.FromHex("0E1624");
    public static readonly Color PanelColor = Color.FromHex("1B2A41F0");
    public static readonly Color PanelEdge = Color.FromHex("0A111CFF");
    public static readonly Color CardColor = Color.FromHex("24385AFF");
    public static readonly Color Amber = Color.FromHex("FFB321");
    public static readonly Color AmberDark = Color.FromHex("8A5200");
    public static readonly Color Blue = Color.FromHex("2F8CFF");
    public static readonly Color Green = Color.FromHex("35C26B");
    public static readonly Color Red = Color.FromHex("E5484D");
    public static readonly Color Slate = Color.FromHex("3B4C68");
    public static readonly Color Ink = Color.FromHex("101820");
    public static readonly Color Paper = Color.FromHex("F4F7FB");
    public static readonly Color Dim = Color.FromHex("000000B0");

    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    public static GameObject Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        go.AddComponent<UiRect>().Stretch();
        return go;
    }

    /// <summary>An empty rectangle that groups widgets (a page, a row).</summary>
    public static GameObject Group(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = Child(parent, name);
        go.AddComponent<UiRect>().At(anchor, pos, size);
        return go;
    }

    /// <summary>A full-size empty rectangle: a panel switched on and off as a whole.</summary>
    public static GameObject Layer(GameObject parent, string name)
    {
        var go = Child(parent, name);
        go.AddComponent<UiRect>().Stretch();
        return go;
    }

    public static Image Box(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color,
        float radius = 0, string sprite = null)
    {
        var go = Child(parent, name);
        go.AddComponent<UiRect>().At(anchor, pos, size);
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        if (sprite != null) img.Sprite = Sprites.Get(sprite);
        return img;
    }

    public static Image Fill(GameObject parent, string name, Color color, string sprite = null, bool blocks = true)
    {
        var go = Child(parent, name);
        go.AddComponent<UiRect>().Stretch();
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.BlocksInput = blocks;
        if (sprite != null) img.Sprite = Sprites.Get(sprite);
        return img;
    }

    /// <summary>A dialog card: the "panel" sprite is drawn with a drop shadow and a lip, so it stands off what is behind.</summary>
    public static GameObject Card(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size,
        Color? color = null, float radius = 36)
    {
        var card = Box(parent, name, anchor, pos, size, color ?? PanelColor, radius, "panel");
        return card.GameObject;
    }

    public static Text Label(GameObject parent, string name, string content, float fontSize, Vector2 anchor, Vector2 pos,
        Vector2 size, Color? color = null, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var go = Child(parent, name);
        go.AddComponent<UiRect>().At(anchor, pos, size);
        var t = go.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Color = color ?? Paper;
        t.Bold = bold;
        t.Align = align;
        return t;
    }

    /// <summary>
    /// A chunky button: a rounded face (the painter gives buttons their lip and shadow) with a caption
    /// centred on it. The click is bound to the operation, which also names it for scenarios.
    /// </summary>
    public static Button Button(GameObject parent, string name, string caption, Vector2 anchor, Vector2 pos, Vector2 size,
        Component target, string method, object arg = null, Color? face = null, Color? textColor = null,
        float fontSize = 44, string sprite = null, float radius = 26)
    {
        var c = face ?? Amber;
        var go = Child(parent, name);
        go.AddComponent<UiRect>().At(anchor, pos, size);
        var img = go.AddComponent<Image>();
        img.Color = c;
        img.CornerRadius = radius;
        if (sprite != null) img.Sprite = Sprites.Get(sprite);
        var b = go.AddComponent<Button>();
        if (target != null) b.OnClick.Bind(target, method, arg);
        if (!string.IsNullOrEmpty(caption))
        {
            var t = Label(go, "caption", caption, fontSize, Center, Vector2.Zero, size - new Vector2(24, 8),
                textColor ?? (c == Amber ? Ink : Paper), bold: true);
            t.Shadow = c != Amber;
        }
        return b;
    }

    /// <summary>
    /// A round icon button (settings toggles, arrows, quit): its own picture is the icon sprite, which the
    /// painter draws as a badge with a glyph; a face colour other than white recolours the badge.
    /// </summary>
    public static Button IconButton(GameObject parent, string name, string icon, Vector2 anchor, Vector2 pos, float size,
        Component target, string method, object arg = null, Color? face = null) =>
        Button(parent, name, null, anchor, pos, new Vector2(size, size), target, method, arg, face ?? Color.White,
            sprite: icon, radius: size / 2);

    /// <summary>
    /// An opaque night-city backdrop for a panel that covers the ones under it: a dark sky, a lighter
    /// band at the horizon and a skyline of dark blocks with lit windows.
    /// </summary>
    public static void CityNight(GameObject layer, int seed = 5)
    {
        Fill(layer, "night sky", Color.FromHex("0F1B2D"));
        // The sky brightens towards the horizon in 20 steps: the look of 20 overlapping translucent bands
        // that each reach the bottom, painted as 20 opaque strips with the colour the overlap gives, so the
        // window is filled once instead of blended twenty times over (software renderers feel every pass).
        Color sky = Color.FromHex("0F1B2D"), glow = Color.FromHex("3A5C8A");
        for (int k = 0; k < 20; k++)
        {
            float top = 1000 - k * 35, bottom = k == 19 ? 0 : 1000 - (k + 1) * 35;
            float keep = MathF.Pow(1f - 0.042f, k + 1);
            var c = new Color(sky.R * keep + glow.R * (1 - keep), sky.G * keep + glow.G * (1 - keep), sky.B * keep + glow.B * (1 - keep), 1f);
            Box(layer, "sky band", Bottom, new Vector2(0, -bottom), new Vector2(1920, top - bottom), c, 0).BlocksInput = false;
        }
        var rnd = new Random(seed);
        var skyline = Group(layer, "skyline", Bottom, Vector2.Zero, new Vector2(1920, 520));
        float x = -980;
        while (x < 980)
        {
            float w = rnd.Next(90, 190), h = rnd.Next(160, 470);
            var body = Color.FromHex(rnd.Next(2) == 0 ? "0B1422" : "101B2C");
            var b = Box(skyline, "tower", Bottom, new Vector2(x + w / 2, 0), new Vector2(w - 6, h), body, 0);
            b.BlocksInput = false;
            for (float wy = 26; wy < h - 20; wy += 38)
                for (float wx = 14; wx < w - 30; wx += 30)
                {
                    if (rnd.NextDouble() < 0.72) continue;
                    var lit = rnd.NextDouble() < 0.8 ? Color.FromHex("F5C566") : Color.FromHex("8FD3FF");
                    Box(b.GameObject, "window", TopLeft, new Vector2(wx, wy), new Vector2(12, 16), lit.WithAlpha(0.75f), 0).BlocksInput = false;
                }
            x += w;
        }
        Box(layer, "street", Bottom, Vector2.Zero, new Vector2(1920, 40), Color.FromHex("070C15"), 0).BlocksInput = false;
    }

    public static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        return go;
    }
}

/// <summary>The named sprites of the menus. One instance per name, since sprites compare by reference.</summary>
public static class Sprites
{
    static readonly Dictionary<string, Sprite> ByName = new();

    public static Sprite Get(string name)
    {
        lock (ByName)
        {
            if (!ByName.TryGetValue(name, out var s)) ByName[name] = s = new Sprite(name);
            return s;
        }
    }
}
