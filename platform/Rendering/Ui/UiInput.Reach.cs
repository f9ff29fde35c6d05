using System.Numerics;
using Platform.Core;

namespace Platform.Rendering.Ui;

public static partial class UiInput
{
    /// <summary>
    /// Whether a click could reach <paramref name="b"/> (laid out at <paramref name="r"/>, reference units):
    /// some point of it has the button as the topmost widget that takes input, and no banner claims it. A
    /// button behind an overlay (a dialog's dimmed backdrop, a panel laid over a list) is out of reach, and
    /// so out of the keyboard's and gamepad's reach too.
    /// </summary>
    public static bool Reachable(Button b, Rect r) => Reaches(b, r, throughBlockers: false);

    /// <summary>
    /// Whether some point of <paramref name="b"/> (laid out at <paramref name="r"/>) has the button as the
    /// topmost widget that takes input, whatever is drawn over the widgets: the part of the screen a layout
    /// must keep clear of banners.
    /// </summary>
    public static bool Topmost(Button b, Rect r) => Reaches(b, r, throughBlockers: true);

    static bool Reaches(Button b, Rect r, bool throughBlockers)
    {
        if (r.W <= 0 || r.H <= 0) return false;
        // A few points across the button: one corner showing from under a card still takes clicks.
        for (int iy = 1; iy <= 3; iy++)
            for (int ix = 1; ix <= 3; ix++)
            {
                var p = new Vector2(r.X + r.W * ix / 4f, r.Y + r.H * iy / 4f);
                if (!throughBlockers && ClaimedByBlocker(p * UiLayout.Scale)) continue;
                if (TopButtonAt(p) == b) return true;
            }
        return false;
    }

    static Button TopButtonAt(Vector2 referencePoint)
    {
        var vis = UiLayout.Visible;
        for (int i = vis.Count - 1; i >= 0; i--)
        {
            var e = vis[i];
            if (!e.Rect.Contains(referencePoint) || !Blocks(e.Go)) continue;
            return FindButton(e.Go);
        }
        return null;
    }

    static bool ReachableNow(Button b)
    {
        foreach (var e in UiLayout.Visible)
            if (e.Go == b.GameObject) return Reachable(b, e.Rect);
        return false;
    }
}
