using System.Numerics;
using System.Reflection;
using Platform.Core;

namespace Platform.Rendering.Ui;

/// <summary>Root of a widget tree; everything below it is laid out on a 1920x1080 reference canvas.</summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1920, ReferenceHeight = 1080;
    /// <summary>Higher draws on top and gets clicks first.</summary>
    public int SortOrder;

    // Live canvases, so the layout pass does not search the scene every frame.
    internal static List<Canvas> Live => UiState.Current.Canvases;
    internal int _liveSeq;

    protected override void OnEnable()
    {
        var ui = UiState.Current;
        if (!ui.Canvases.Contains(this)) { _liveSeq = ++ui.CanvasSeq; ui.Canvases.Add(this); }
    }
    protected override void OnDisable() => Live.Remove(this);
    protected override void OnDestroy() => Live.Remove(this);
}
