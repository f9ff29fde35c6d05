using Platform.Core;

namespace Platform.Rendering.Ui;

public static partial class UiPainter
{
    /// <summary>
    /// The index in <see cref="UiLayout.Visible"/> of the topmost widget that hides everything drawn before
    /// it: a plain opaque image over the whole window (a panel's own backdrop), or -1 when none does.
    /// Painting starts there, and the 3D world behind it is not drawn at all: under a software renderer the
    /// layers nobody can see cost more than the screen on top.
    /// </summary>
    public static int CoverIndex()
    {
        var vis = UiLayout.Visible;
        for (int i = vis.Count - 1; i >= 0; i--)
            if (IsCover(vis[i])) return i;
        return -1;
    }

    static bool IsCover(in UiLayout.Entry e)
    {
        var root = UiLayout.Root;
        if (e.Rect.X > root.X + 0.5f || e.Rect.Y > root.Y + 0.5f || e.Rect.X + e.Rect.W < root.X + root.W - 0.5f || e.Rect.Y + e.Rect.H < root.Y + root.H - 0.5f)
            return false;
        var img = e.Go.GetComponent<Image>();
        return img != null && img.Enabled && img.Sprite == null && img.CornerRadius <= 0 && img.Color.A >= 0.999f
               && (img.Fill == Image.FillKind.None || img.FillAmount >= 1f)
               && e.Go.GetComponent<Button>() == null; // a button tints its face with its state
    }
}

public static partial class UiPainter
{
    /// <summary>
    /// The index in <see cref="UiLayout.Visible"/> of the topmost translucent plain image over the whole
    /// window (a dialog's dimmer), or -1 when none is up. The world behind a dimmer stands still while it
    /// is up, so the window draws it once and reuses that picture. A tint that lets the pointer through
    /// (the shade over the menus' circling city) is no dialog: the world behind it goes on moving.
    /// </summary>
    public static int DimmerIndex()
    {
        var vis = UiLayout.Visible;
        for (int i = vis.Count - 1; i >= 0; i--)
            if (IsDimmer(vis[i])) return i;
        return -1;
    }

    /// <summary>
    /// Whether <paramref name="go"/> was painted under a dialog's dimmer in the last layout pass. Whatever
    /// lies there goes into the window's held picture, so a widget that animates itself (a pulsing button)
    /// holds still while this is true: a change under the dimmer takes a new picture, and one that changes
    /// every frame sends the menu behind the dialog back to being painted live.
    /// </summary>
    public static bool BehindDimmer(GameObject go)
    {
        int dimmer = DimmerIndex();
        var vis = UiLayout.Visible;
        for (int i = 0; i < dimmer; i++)
            if (vis[i].Go == go) return true;
        return false;
    }

    static bool IsDimmer(in UiLayout.Entry e)
    {
        if (!CoversWindow(e.Rect)) return false;
        var img = e.Go.GetComponent<Image>();
        return img != null && img.Enabled && img.BlocksInput && img.Sprite == null && img.Color.A > 0.001f && img.Color.A < 0.999f
               && (img.Fill == Image.FillKind.None || img.FillAmount >= 1f)
               && e.Go.GetComponent<Button>() == null;
    }

    static bool CoversWindow(in Rect r)
    {
        var root = UiLayout.Root;
        return r.X <= root.X + 0.5f && r.Y <= root.Y + 0.5f && r.X + r.W >= root.X + root.W - 0.5f && r.Y + r.H >= root.Y + root.H - 0.5f;
    }
}

public static partial class UiPainter
{
    /// <summary>
    /// What the visible widgets 0 through <paramref name="upTo"/> look like, as one number: which they are,
    /// where, and what of them is painted (colours, fills, sprites, text, button states, slider values). A
    /// picture that holds them painted stays good while this stays the same.
    /// </summary>
    internal static int LookOf(int upTo)
    {
        var vis = UiLayout.Visible;
        var h = new HashCode();
        h.Add(ScreenCover.Covered);
        for (int i = 0; i <= upTo && i < vis.Count; i++)
        {
            var e = vis[i];
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(e.Go));
            h.Add(e.Rect.X); h.Add(e.Rect.Y); h.Add(e.Rect.W); h.Add(e.Rect.H);
            if (e.Go.GetComponent<Image>() is { } img)
            {
                h.Add(img.Enabled); h.Add(img.Color); h.Add(img.Sprite); h.Add(img.Fill); h.Add(img.FillAmount); h.Add(img.CornerRadius);
            }
            if (e.Go.GetComponent<Text>() is { } text)
            {
                h.Add(text.Enabled); h.Add(text.Content); h.Add(text.Color); h.Add(text.FontSize); h.Add(text.Align); h.Add(text.Bold); h.Add(text.Shadow);
            }
            if (e.Go.GetComponent<Button>() is { } b)
            {
                h.Add(b.Enabled); h.Add(b.Interactable); h.Add(b.Pressed); h.Add(b.Hovered); h.Add(b.Focused);
            }
            if (e.Go.GetComponent<Slider>() is { } sl) { h.Add(sl.Enabled); h.Add(sl.Value); h.Add(sl.FillColor); }
        }
        return h.ToHashCode();
    }
}
