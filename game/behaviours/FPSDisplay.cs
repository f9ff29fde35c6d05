using System.Globalization;
using Platform.Core;
using Platform.Rendering.Ui;

namespace WreckingHour.Behaviours;

/// <summary>Frame-time readout in the top-left corner: smoothed milliseconds per frame and frames per second.</summary>
public sealed class FPSDisplay : Component
{
    /// <summary>Smoothed frame time in seconds.</summary>
    public float deltaTime;

    // One style reused every pass; only its size follows the window.
    readonly GuiStyle _style = new() { Alignment = TextAlign.TopLeft, TextColor = new Color(1f, 1f, 1f, 1f) };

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
        _style.FontSize = h * 2 / 100;
        float msec = deltaTime * 1000f;
        // While paused the frame time is 0 and this climbs without bound (to infinity): that is what
        // the figure means then, and formatting infinity is harmless.
        float fps = 1f / deltaTime;
        string text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", msec, fps);
        Gui.Label(new Rect(0, 0, w, h * 2 / 100), text, _style);
    }
}
