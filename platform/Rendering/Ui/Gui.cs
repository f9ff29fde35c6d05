using Platform.Core;

namespace Platform.Rendering.Ui;

/// <summary>Look of an immediate-mode label.</summary>
public sealed class GuiStyle
{
    public TextAlign Alignment = TextAlign.TopLeft;
    /// <summary>Font size in window pixels.</summary>
    public int FontSize = 16;
    public Color TextColor = Color.White;
    /// <summary>A plate drawn behind the text, fitted to it with a small margin; clear draws none.</summary>
    public Color Backing = Color.Clear;
}

/// <summary>
/// Immediate-mode interface pass: components draw labels from their interface hook every frame. The
/// commands of the current frame are kept for the renderer (and for tests in headless runs).
/// Rectangles are in window pixels, (0,0) top-left.
/// </summary>
public static class Gui
{
    public readonly record struct LabelCommand(Rect Rect, string Text, TextAlign Align, int FontSize, Color Color, Color Backing = default);

    // The engine's labels of its current frame.
    sealed class FrameLabels { public readonly List<LabelCommand> List = new(); public int Frame = -1; }
    static readonly FrameLabels NoEngine = new();
    static FrameLabels Of => Engine.Current?.Local<FrameLabels>() ?? NoEngine;

    /// <summary>Labels drawn during the current frame's interface pass.</summary>
    public static IReadOnlyList<LabelCommand> Labels
    {
        get { Sync(); return Of.List; }
    }

    public static void Label(Rect rect, string text, GuiStyle style = null)
    {
        Sync();
        style ??= DefaultStyle;
        Of.List.Add(new LabelCommand(rect, text ?? "", style.Alignment, style.FontSize, style.TextColor, style.Backing));
    }

    static readonly GuiStyle DefaultStyle = new();

    static void Sync()
    {
        int f = Engine.Current?.Clock.FrameCount ?? 0;
        var labels = Of;
        if (f != labels.Frame) { labels.List.Clear(); labels.Frame = f; }
    }
}

/// <summary>
/// Whether something (a full-screen ad) covers the whole screen and takes all input, so that no widget
/// or game object behind it can be clicked.
/// </summary>
public static class ScreenCover
{
    /// <summary>
    /// Let something that can cover the whole screen (the ads runtime's full-screen ad) say when it does;
    /// registered on its engine as it installs. Dispose the result to stop.
    /// </summary>
    public static IDisposable Register(Engine engine, Func<bool> isCovered)
    {
        ArgumentNullException.ThrowIfNull(isCovered);
        var covers = engine.Local<UiState>().Covers;
        covers.Add(isCovered);
        return new Registration(covers, isCovered);
    }

    public static bool Covered
    {
        get
        {
            var covers = UiState.Current.Covers;
            for (int i = 0; i < covers.Count; i++)
                if (covers[i]()) return true;
            return false;
        }
    }

    sealed class Registration(List<Func<bool>> covers, Func<bool> isCovered) : IDisposable
    {
        public void Dispose() => covers.Remove(isCovered);
    }
}
