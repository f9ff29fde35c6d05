using System.Numerics;
using Platform.Core;

namespace Platform.Input;

/// <summary>
/// What a device reported for one frame. The window backend fills one per frame; headless runs leave
/// it empty and everything comes from injected input (scenario lines, tests, on-screen controls).
/// </summary>
public sealed class DeviceSample
{
    public readonly bool[] Keys = new bool[Input.KeyCount];
    public readonly bool[] Mouse = new bool[3];
    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public float Wheel;
    public bool PadConnected;
    public readonly bool[] Pad = new bool[18];
    public readonly float[] PadAxes = new float[6];

    /// <summary>
    /// A key press the device reported since the last sample. It counts as held for this sample even when
    /// the key was let go before the frame looked: a tap shorter than a frame is then one frame down and up
    /// on the next, like any other press, instead of never being seen.
    /// </summary>
    public void LatchKeyPress(int key) { if ((uint)key < (uint)Keys.Length) Keys[key] = true; }

    /// <summary>A mouse button press since the last sample, counted like <see cref="LatchKeyPress"/>.</summary>
    public void LatchMousePress(int button) { if ((uint)button < (uint)Mouse.Length) Mouse[button] = true; }

    public void Clear()
    {
        Array.Clear(Keys); Array.Clear(Mouse); Array.Clear(Pad); Array.Clear(PadAxes);
        MouseDelta = Vector2.Zero; Wheel = 0; PadConnected = false;
    }
}
