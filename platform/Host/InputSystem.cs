using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Rendering.Ui;

namespace Platform.Host;
using Input = Platform.Input.Input;
using Physics = Platform.Physics.Physics;

/// <summary>
/// Moves the input state to a new frame (device sample from the window, or injected input headless),
/// runs widget input, and passes a left press that no widget took to the world as a pointer ray.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    /// <summary>
    /// Also told of every world press (origin, unit direction), after physics has been handed the ray
    /// (it calls OnMouseDown on the nearest collider hit).
    /// </summary>
    public static Action<Vector3, Vector3> WorldPointerDown { get => Engine.LocalOfCurrent<Hooks>().WorldPointerDown; set => Engine.LocalOfCurrent<Hooks>().WorldPointerDown = value; }

    sealed class Hooks { public Action<Vector3, Vector3> WorldPointerDown; }

    /// <summary>This frame's device sample (the window's, or a replay's); null reads no device (headless).</summary>
    public static DeviceSample Device
    {
        get => Input.WindowSample;
        set => Input.WindowSample = value;
    }

    /// <summary>Made for the current engine: tells its actions when widgets hold the pointer and adds the input scenario lines.</summary>
    public InputSystem()
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("Create an Engine before its input system.");
        Actions.SetPointerCaptured(engine, static () => UiInput.PointerOverWidget);
        ScenarioCommands.Register("key", (_, a) => KeyCommand(a));
        ScenarioCommands.Register("mouse", (_, a) => MouseCommand(a));
    }

    public void BeginFrame(Engine e)
    {
        Input.NewFrame(Input.WindowSample);
        UiInput.Update();
        Actions.NewFrame();
    }

    public void AfterPhysics(Engine e) => HandPointerPressToPhysics();

    /// <summary>
    /// The pointer hand-over: a left press that no widget (and no full-screen ad) took goes to the world as a
    /// ray through the main camera, queued for physics to deliver as OnMouseDown in the same phase.
    /// </summary>
    public static void HandPointerPressToPhysics()
    {
        if (!Input.GetMouseButtonDown(MouseButton.Left) || UiInput.PointerOverWidget || ScreenCover.Covered) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var ray = Cursor.Locked ? cam.CenterRay() : cam.ScreenPointToRay(Input.MousePosition);
        Physics.PointerDown(ray.Origin, ray.Direction);
        WorldPointerDown?.Invoke(ray.Origin, ray.Direction);
    }

    // ---------- scenario commands ----------
    /// <summary>"key KEY down|up|tap"</summary>
    internal static string KeyCommand(string[] a)
    {
        if (a.Length < 2) return "usage: key KEY down|up|tap";
        if (!KeyNames.TryParse(a[0], out var k)) return $"unknown key '{a[0]}'";
        switch (a[1].ToLowerInvariant())
        {
            case "down": Input.SetKey(k, true); return null;
            case "up": Input.SetKey(k, false); return null;
            case "tap": Input.TapKey(k); return null;
            default: return $"key {a[0]}: expected down, up or tap, not '{a[1]}'";
        }
    }

    /// <summary>"mouse down|up|tap [left|right]", "mouse move DX DY", "mouse to X Y", "mouse wheel N"</summary>
    internal static string MouseCommand(string[] a)
    {
        if (a.Length < 1) return "usage: mouse down|up|tap [left|right] | move DX DY | to X Y | wheel N";
        static bool F(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);
        switch (a[0].ToLowerInvariant())
        {
            case "down":
            case "up":
            case "tap":
            {
                var b = MouseButton.Left;
                if (a.Length > 1)
                {
                    if (a[1].Equals("left", StringComparison.OrdinalIgnoreCase)) b = MouseButton.Left;
                    else if (a[1].Equals("right", StringComparison.OrdinalIgnoreCase)) b = MouseButton.Right;
                    else if (a[1].Equals("middle", StringComparison.OrdinalIgnoreCase)) b = MouseButton.Middle;
                    else return $"mouse {a[0]}: expected left or right, not '{a[1]}'";
                }
                if (a[0].Equals("tap", StringComparison.OrdinalIgnoreCase)) Input.TapMouseButton(b);
                else Input.SetMouseButton(b, a[0].Equals("down", StringComparison.OrdinalIgnoreCase));
                return null;
            }
            case "move":
                if (a.Length < 3 || !F(a[1], out var dx) || !F(a[2], out var dy)) return "usage: mouse move DX DY";
                Input.MoveMouse(new Vector2(dx, dy));
                return null;
            case "to":
                if (a.Length < 3 || !F(a[1], out var x) || !F(a[2], out var y)) return "usage: mouse to X Y";
                Input.SetMousePosition(new Vector2(x, y));
                return null;
            case "wheel":
                if (a.Length < 2 || !F(a[1], out var n)) return "usage: mouse wheel N";
                Input.Scroll(n);
                return null;
            default:
                return $"unknown mouse action '{a[0]}'";
        }
    }
}
