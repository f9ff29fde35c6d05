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

    public void Clear()
    {
        Array.Clear(Keys); Array.Clear(Mouse); Array.Clear(Pad); Array.Clear(PadAxes);
        MouseDelta = Vector2.Zero; Wheel = 0; PadConnected = false;
    }
}
