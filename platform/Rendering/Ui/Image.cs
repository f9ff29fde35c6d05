using System.Numerics;
using System.Reflection;
using Platform.Core;

namespace Platform.Rendering.Ui;

/// <summary>A picture: sprite, tint, and a fill amount for progress bars.</summary>
public sealed class Image : Widget
{
    public enum FillKind { None, Horizontal, Vertical, Radial }

    public Sprite Sprite;
    public FillKind Fill = FillKind.None;
    float _fillAmount = 1f;
    /// <summary>Corner rounding in reference pixels for panels and buttons.</summary>
    public float CornerRadius;

    /// <summary>How much of the image shows, 0 to 1; values outside are capped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }
}
