using System.Globalization;
using Platform.Core;
using Platform.Kit;
using Platform.Rendering.Ui;

namespace WreckingHour.Behaviours;

/// <summary>Frame-time readout in the top-left corner: smoothed milliseconds per frame and frames per second.</summary>
public sealed class FPSDisplay : Component
{
    /// <summary>Smoothed frame time in seconds.</summary>
    public float deltaTime;

    // One style reused every pass; only its size follows the window. The plate keeps the figures
    // readable over a bright sky or a white wall.
    readonly GuiStyle _style = new() { Alignment = TextAlign.TopLeft, TextColor = new Color(1f, 1f, 1f, 1f), Backing = new Color(0.05f, 0.07f, 0.1f, 0.72f) };

    /// <summary>Gap to the window's edges (and to the minimap), in window pixels.</summary>
    public const float Margin = 14f;

    /// <summary>Whether the readout is drawn: off until F3, and it stays as the player set it across scenes.</summary>
    public static bool Shown { get => Engine.LocalOfCurrent<Readout>().Shown; set => Engine.LocalOfCurrent<Readout>().Shown = value; }

    sealed class Readout { public bool Shown; }

    protected override void Update()
    {
        deltaTime += (Time.DeltaTime - deltaTime) * 0.1f;
        if (Input.GetKeyDown(Key.F3)) Shown = !Shown;
    }

    protected override void OnGUI()
    {
        if (!Shown) return;
        int w = Screen.Width, h = Screen.Height;
        // Two hundredths of the height was too small to read on a laptop: three, and never below 16 px.
        _style.FontSize = Math.Max(16, h * 3 / 100);
        float msec = deltaTime * 1000f;
        // While paused the frame time is 0 and this climbs without bound (to infinity): that is what
        // the figure means then, and formatting infinity is harmless.
        float fps = 1f / deltaTime;
        string text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", msec, fps);
        Gui.Label(Place(w, _style.FontSize), text, _style);
    }

    /// <summary>
    /// The readout's rectangle: in from the top-left corner far enough that its plate is not cut by the
    /// window's edge, and below a minimap that sits in that corner.
    /// </summary>
    static Rect Place(int w, int size)
    {
        // Wide enough for "999.9 ms (9999 fps)"; a longer text shrinks to fit rather than run under the map.
        float x = Margin, y = Margin, width = MathF.Max(0, MathF.Min(w - 2 * Margin, size * 11f)), height = size * 1.3f;
        foreach (var map in MinimapView.Live)
        {
            var a = map.Area;
            if (a.X < x + width && x < a.X + a.W && a.Y < y + height && y < a.Y + a.H)
                y = MathF.Max(y, a.Y + a.H + Margin);
        }
        return new Rect(x, y, width, height);
    }
}
