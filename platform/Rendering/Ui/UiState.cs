using System.Numerics;
using Platform.Core;

namespace Platform.Rendering.Ui;

/// <summary>
/// The widgets of one run: its live canvases, the last layout pass, the pointer and focus, and who may
/// claim the pointer or cover the screen (registered by the layers above as they install). Lives on its
/// engine, so a new run starts with none of the last one's.
/// </summary>
internal sealed class UiState
{
    // canvases
    public readonly List<Canvas> Canvases = new();
    public int CanvasSeq;

    // buttons switched on, in the order they came on
    public readonly List<Button> LiveButtons = new();

    // layout
    public readonly List<UiLayout.Entry> Visible = new();
    public readonly List<Canvas> Sorted = new();
    public int LaidOutFrame = -1;
    public float Scale = Platform.Input.Screen.DefaultWidth / Canvas.ReferenceWidth;
    public Rect Root = new(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    // pointer and focus
    public bool PointerOverWidget;
    public Button HoveredButton, PressedButton, FocusedButton;
    public Slider DraggedSlider;
    public Vector2 LastPointer;
    public readonly List<Func<Vector2, bool>> Blockers = new();

    // what covers the screen
    public readonly List<Func<bool>> Covers = new();

    public static UiState Current => Engine.LocalOfCurrent<UiState>();
}
