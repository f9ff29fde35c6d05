using System.Numerics;
using System.Reflection;
using Platform.Core;

namespace Platform.Rendering.Ui;

/// <summary>
/// Placement of a widget inside its parent widget's rectangle, in reference pixels of a 1920x1080 canvas.
/// Anchors are fractions of the parent rectangle, (0,0) at its top-left and y growing down, as on screens.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    /// <summary>Pivot inside the widget's own rectangle, (0,0) top-left.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point, reference pixels, y down.</summary>
    public Vector2 Position;
    /// <summary>Size added to the anchors' span, reference pixels.</summary>
    public Vector2 Size = new(100, 100);

    /// <summary>Rectangle in reference pixels, computed by the layout pass (x, y top-left, w, h).</summary>
    public Rect Computed;

    public UiRect Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new(0.5f, 0.5f);
        Position = Vector2.Zero; Size = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    public UiRect At(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor; Pivot = anchor; Position = position; Size = size;
        return this;
    }

    /// <summary>Lay out this rectangle inside <paramref name="parent"/>.</summary>
    public Rect Layout(Rect parent)
    {
        float x0 = parent.X + parent.W * AnchorMin.X, x1 = parent.X + parent.W * AnchorMax.X;
        float y0 = parent.Y + parent.H * AnchorMin.Y, y1 = parent.Y + parent.H * AnchorMax.Y;
        float w = (x1 - x0) + Size.X, h = (y1 - y0) + Size.Y;
        float ax = x0 + (x1 - x0) * Pivot.X, ay = y0 + (y1 - y0) * Pivot.Y;
        Computed = new Rect(ax + Position.X - w * Pivot.X, ay + Position.Y - h * Pivot.Y, w, h);
        return Computed;
    }
}
