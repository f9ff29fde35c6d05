using System.Numerics;
using Platform.Core;

namespace Platform.Input;

/// <summary>
/// Keyboard, mouse and gamepad as the game reads them: held, went down this frame, went up this frame.
/// One state serves windowed and headless runs; injected input (scenarios, tests) is merged with the
/// device's, so a script's "key W down" reaches exactly the code a player's key would.
/// </summary>
public static class Input
{
    public const int KeyCount = 512;

    // The devices as this engine's run sees them.
    sealed class State
    {
        public readonly bool[] _injectedKeys = new bool[KeyCount];
        public readonly bool[] _cur = new bool[KeyCount], _prev = new bool[KeyCount];
        public readonly bool[] _injectedMouse = new bool[3];
        public readonly bool[] _mouseCur = new bool[3], _mousePrev = new bool[3];
        public readonly bool[] _injectedPad = new bool[18];
        public readonly bool[] _padCur = new bool[18], _padPrev = new bool[18];
        public readonly float[] _padAxes = new float[6];
        public readonly List<int> _keyTapsNew = new(), _keyTapsRelease = new();
        public readonly List<int> _mouseTapsNew = new(), _mouseTapsRelease = new();
        public Vector2 _injectedOffset, _pendingDelta, _delta, _position = new(Screen.DefaultWidth / 2f, Screen.DefaultHeight / 2f);
        public float _pendingWheel, _wheel;
        public bool _padConnected;
        /// <summary>Headless screen centre until something moves the pointer.</summary>
        public Vector2 _headlessPointer = new(Screen.DefaultWidth / 2f, Screen.DefaultHeight / 2f);
        /// <summary>The window's device sample for this frame (set by the window layer); null in headless runs.</summary>
        public DeviceSample WindowSample;
    }

    static State S => Engine.LocalOfCurrent<State>();
    static readonly DeviceSample Empty = new();

    /// <summary>The device sample for this frame: set by the window layer (or a replay); null in headless runs.</summary>
    public static DeviceSample WindowSample { get => S.WindowSample; set => S.WindowSample = value; }

    /// <summary>Step the state to a new frame: edges are measured against the previous frame.</summary>
    public static void NewFrame(DeviceSample device)
    {
        device ??= Empty;
        var s = S;
        foreach (var k in s._keyTapsRelease) s._injectedKeys[k] = false;
        s._keyTapsRelease.Clear();
        foreach (var b in s._mouseTapsRelease) s._injectedMouse[b] = false;
        s._mouseTapsRelease.Clear();

        // The arrays in locals: the key loop runs 512 times a frame, and the state's fields would be
        // read again (with their bounds) on every pass.
        bool[] cur = s._cur, injected = s._injectedKeys, keys = device.Keys;
        Array.Copy(cur, s._prev, KeyCount);
        for (int i = 0; i < cur.Length && i < keys.Length && i < injected.Length; i++) cur[i] = keys[i] || injected[i];
        Array.Copy(s._mouseCur, s._mousePrev, 3);
        for (int i = 0; i < 3; i++) s._mouseCur[i] = device.Mouse[i] || s._injectedMouse[i];
        bool[] padCur = s._padCur, padInjected = s._injectedPad, pad = device.Pad;
        Array.Copy(padCur, s._padPrev, padCur.Length);
        for (int i = 0; i < padCur.Length; i++) padCur[i] = pad[i] || padInjected[i];
        Array.Copy(device.PadAxes, s._padAxes, s._padAxes.Length);
        s._padConnected = device.PadConnected;

        s._delta = device.MouseDelta + s._pendingDelta;
        s._injectedOffset += s._pendingDelta;
        s._pendingDelta = Vector2.Zero;
        var basePos = device == Empty ? s._headlessPointer : device.MousePosition;
        s._position = basePos + s._injectedOffset;
        s._position = new Vector2(Mathf.Clamp(s._position.X, 0, Screen.Width - 1), Mathf.Clamp(s._position.Y, 0, Screen.Height - 1));
        if (device == Empty) { s._headlessPointer = s._position; s._injectedOffset = Vector2.Zero; }
        s._wheel = device.Wheel + s._pendingWheel;
        s._pendingWheel = 0;

        s._keyTapsRelease.AddRange(s._keyTapsNew); s._keyTapsNew.Clear();
        s._mouseTapsRelease.AddRange(s._mouseTapsNew); s._mouseTapsNew.Clear();
    }

    // ---------- reading ----------
    public static bool GetKey(Key k) => Ok(k) && S._cur[(int)k];
    public static bool GetKeyDown(Key k) => Ok(k) && S._cur[(int)k] && !S._prev[(int)k];
    public static bool GetKeyUp(Key k) => Ok(k) && !S._cur[(int)k] && S._prev[(int)k];
    public static bool AnyKeyDown
    {
        get
        {
            var s = S;
            for (int i = 1; i < KeyCount; i++) if (s._cur[i] && !s._prev[i]) return true;
            for (int i = 0; i < 3; i++) if (s._mouseCur[i] && !s._mousePrev[i]) return true;
            return false;
        }
    }

    public static bool GetMouseButton(MouseButton b) => S._mouseCur[(int)b];
    public static bool GetMouseButtonDown(MouseButton b) => S._mouseCur[(int)b] && !S._mousePrev[(int)b];
    public static bool GetMouseButtonUp(MouseButton b) => !S._mouseCur[(int)b] && S._mousePrev[(int)b];
    public static bool GetMouseButton(int b) => (uint)b < 3 && S._mouseCur[b];
    public static bool GetMouseButtonDown(int b) => (uint)b < 3 && S._mouseCur[b] && !S._mousePrev[b];
    public static bool GetMouseButtonUp(int b) => (uint)b < 3 && !S._mouseCur[b] && S._mousePrev[b];

    /// <summary>Pointer position in window pixels, (0,0) top-left.</summary>
    public static Vector2 MousePosition => S._position;
    /// <summary>Pointer motion this frame in window pixels (relative motion while the cursor is locked).</summary>
    public static Vector2 MouseDelta => S._delta;
    /// <summary>Wheel notches this frame, positive away from the player.</summary>
    public static float MouseWheel => S._wheel;

    public static bool GamepadConnected => S._padConnected;
    public static bool GetPadButton(PadButton b) => S._padCur[(int)b];
    public static bool GetPadButtonDown(PadButton b) => S._padCur[(int)b] && !S._padPrev[(int)b];
    public static float GetPadAxis(PadAxis a) => S._padAxes[(int)a];

    static bool Ok(Key k) => (uint)k < KeyCount;

    // ---------- injecting (scenarios, tests, on-screen controls) ----------
    public static void SetKey(Key k, bool down) { if (Ok(k)) S._injectedKeys[(int)k] = down; }
    /// <summary>Down on the next frame, up on the one after.</summary>
    public static void TapKey(Key k) { if (!Ok(k)) return; S._injectedKeys[(int)k] = true; S._keyTapsNew.Add((int)k); }
    public static void SetMouseButton(MouseButton b, bool down) => S._injectedMouse[(int)b] = down;
    public static void TapMouseButton(MouseButton b) { S._injectedMouse[(int)b] = true; S._mouseTapsNew.Add((int)b); }
    public static void MoveMouse(Vector2 delta) => S._pendingDelta += delta;
    /// <summary>Put the pointer at a window position (headless; windowed it is offset from the device's).</summary>
    public static void SetMousePosition(Vector2 p) => S._pendingDelta += p - (S._position + S._pendingDelta);
    public static void Scroll(float notches) => S._pendingWheel += notches;
    public static void SetPadButton(PadButton b, bool down) => S._injectedPad[(int)b] = down;
}
