using System.Numerics;
using Platform.Core;

namespace Platform.Rendering.Ui;

/// <summary>
/// The layout pass: every live canvas is a 1920x1080 reference surface scaled to fit the window (the
/// shorter side decides; the longer side gets extra reference pixels), and every <see cref="UiRect"/> below
/// it is placed inside its parent's rectangle. Runs headless too, so <see cref="UiRect.Computed"/> is
/// valid in tests. The pass also records what is drawn, in drawing order, for painting and hit tests.
/// </summary>
public static class UiLayout
{
    /// <summary>One widget-carrying object, in drawing order (later is on top).</summary>
    public readonly record struct Entry(GameObject Go, Rect Rect, Canvas Canvas);

    static List<Entry> _visible => UiState.Current.Visible;
    static List<Canvas> _sorted => UiState.Current.Sorted;
    static int _laidOutFrame { get => UiState.Current.LaidOutFrame; set => UiState.Current.LaidOutFrame = value; }

    /// <summary>Window pixels per reference pixel.</summary>
    public static float Scale { get => UiState.Current.Scale; private set => UiState.Current.Scale = value; }
    /// <summary>The canvas rectangle in reference pixels (1920x1080 at 16:9).</summary>
    public static Rect Root { get => UiState.Current.Root; private set => UiState.Current.Root = value; }

    /// <summary>Visible widget objects of the last pass, bottom first.</summary>
    public static IReadOnlyList<Entry> Visible => _visible;

    /// <summary>Lay out every canvas for the current window size.</summary>
    public static void Run() => Run(Screen.Width, Screen.Height);

    public static void Run(int windowW, int windowH)
    {
        Scale = MathF.Min(windowW / Canvas.ReferenceWidth, windowH / Canvas.ReferenceHeight);
        if (Scale <= 0) Scale = 1;
        Root = new Rect(0, 0, windowW / Scale, windowH / Scale);
        _visible.Clear();
        _sorted.Clear();
        foreach (var c in Canvas.Live) if (c.IsActiveAndEnabled) _sorted.Add(c);
        _sorted.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a._liveSeq.CompareTo(b._liveSeq));
        foreach (var c in _sorted)
        {
            // A canvas nested inside another canvas's tree is laid out by its own entry, inside the rectangle
            // of the widget it hangs under (parents come first: lower sort orders, enabled earlier).
            var go = c.GameObject;
            var rect = go.GetComponent<UiRect>();
            var parentRect = Root;
            for (var t = go.Transform.Parent; t != null; t = t.Parent)
            {
                var pr = t.GameObject.GetComponent<UiRect>();
                if (pr != null) { parentRect = pr.Computed; break; }
            }
            var r = rect != null ? rect.Layout(parentRect) : parentRect;
            Walk(go, r, c, visible: true, isRoot: true);
        }
        _laidOutFrame = Engine.Current?.Clock.FrameCount ?? 0;
    }

    /// <summary>Lay out unless this frame already was.</summary>
    public static void EnsureCurrent()
    {
        if (_laidOutFrame != (Engine.Current?.Clock.FrameCount ?? 0)) Run();
    }

    static void Walk(GameObject go, Rect rect, Canvas canvas, bool visible, bool isRoot)
    {
        visible &= go.ActiveInHierarchy;
        // A hidden subtree is neither drawn nor hit, and its rectangles are placed afresh on the pass in
        // which it shows again; walking the level's many hidden panels every frame was most of the pass.
        if (!visible) return;
        if (HasWidget(go)) _visible.Add(new Entry(go, rect, canvas));
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.IsDestroyed || !child.ActiveSelf) continue;
            UiRect ur = null;
            Canvas nested = null;
            var cs = child.Components;
            for (int k = 0; k < cs.Count; k++)
            {
                var c = cs[k];
                if (c.IsDestroyed) continue;
                if (ur == null && c is UiRect r) ur = r;
                else if (nested == null && c is Canvas cv) nested = cv;
            }
            if (!isRoot && nested != null && nested.IsActiveAndEnabled) continue;
            var cr = ur != null ? ur.Layout(rect) : rect;
            Walk(child, cr, canvas, visible, isRoot: false);
        }
    }

    static bool HasWidget(GameObject go)
    {
        var cs = go.Components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is Widget w && w.Enabled && !w.IsDestroyed) return true;
        return false;
    }

    /// <summary>Window pixels to reference pixels.</summary>
    public static Vector2 ToReference(Vector2 windowPoint) => windowPoint / Scale;
    /// <summary>Reference rectangle to window pixels.</summary>
    public static Rect ToWindow(Rect r) => new(r.X * Scale, r.Y * Scale, r.W * Scale, r.H * Scale);
}
