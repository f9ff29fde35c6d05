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

    static readonly bool[] _injectedKeys = new bool[KeyCount];
    static readonly bool[] _cur = new bool[KeyCount], _prev = new bool[KeyCount];
    static readonly bool[] _injectedMouse = new bool[3];
    static readonly bool[] _mouseCur = new bool[3], _mousePrev = new bool[3];
    static readonly bool[] _injectedPad = new bool[18];
    static readonly bool[] _padCur = new bool[18], _padPrev = new bool[18];
    static readonly float[] _padAxes = new float[6];
    static readonly List<int> _keyTapsNew = new(), _keyTapsRelease = new();
    static readonly List<int> _mouseTapsNew = new(), _mouseTapsRelease = new();
    static Vector2 _injectedOffset, _pendingDelta, _delta, _position;
    static float _pendingWheel, _wheel;
    static bool _padConnected;
    static readonly DeviceSample Empty = new();

    /// <summary>Headless screen centre until something moves the pointer.</summary>
    static Vector2 _headlessPointer = new(640, 360);

    /// <summary>The window's device sample for this frame (set by the window layer); null in headless runs.</summary>
    internal static DeviceSample WindowSample;

    [ResetOnEngineStart]
    internal static void Reset()
    {
        WindowSample = null;
        Array.Clear(_injectedKeys); Array.Clear(_cur); Array.Clear(_prev);
        Array.Clear(_injectedMouse); Array.Clear(_mouseCur); Array.Clear(_mousePrev);
        Array.Clear(_injectedPad); Array.Clear(_padCur); Array.Clear(_padPrev); Array.Clear(_padAxes);
        _keyTapsNew.Clear(); _keyTapsRelease.Clear(); _mouseTapsNew.Clear(); _mouseTapsRelease.Clear();
        _injectedOffset = _pendingDelta = _delta = Vector2.Zero;
        _headlessPointer = new Vector2(Screen.DefaultWidth / 2f, Screen.DefaultHeight / 2f);
        _position = _headlessPointer;
        _pendingWheel = _wheel = 0;
        _padConnected = false;
    }

    /// <summary>Step the state to a new frame: edges are measured against the previous frame.</summary>
    public static void NewFrame(DeviceSample device)
    {
        device ??= Empty;
        foreach (var k in _keyTapsRelease) _injectedKeys[k] = false;
        _keyTapsRelease.Clear();
        foreach (var b in _mouseTapsRelease) _injectedMouse[b] = false;
        _mouseTapsRelease.Clear();

        Array.Copy(_cur, _prev, KeyCount);
        for (int i = 0; i < KeyCount; i++) _cur[i] = device.Keys[i] || _injectedKeys[i];
        Array.Copy(_mouseCur, _mousePrev, 3);
        for (int i = 0; i < 3; i++) _mouseCur[i] = device.Mouse[i] || _injectedMouse[i];
        Array.Copy(_padCur, _padPrev, _padCur.Length);
        for (int i = 0; i < _padCur.Length; i++) _padCur[i] = device.Pad[i] || _injectedPad[i];
        Array.Copy(device.PadAxes, _padAxes, _padAxes.Length);
        _padConnected = device.PadConnected;

        _delta = device.MouseDelta + _pendingDelta;
        _injectedOffset += _pendingDelta;
        _pendingDelta = Vector2.Zero;
        var basePos = device == Empty ? _headlessPointer : device.MousePosition;
        _position = basePos + _injectedOffset;
        _position = new Vector2(Mathf.Clamp(_position.X, 0, Screen.Width - 1), Mathf.Clamp(_position.Y, 0, Screen.Height - 1));
        if (device == Empty) { _headlessPointer = _position; _injectedOffset = Vector2.Zero; }
        _wheel = device.Wheel + _pendingWheel;
        _pendingWheel = 0;

        _keyTapsRelease.AddRange(_keyTapsNew); _keyTapsNew.Clear();
        _mouseTapsRelease.AddRange(_mouseTapsNew); _mouseTapsNew.Clear();
    }

    // ---------- reading ----------
    public static bool GetKey(Key k) => Ok(k) && _cur[(int)k];
    public static bool GetKeyDown(Key k) => Ok(k) && _cur[(int)k] && !_prev[(int)k];
    public static bool GetKeyUp(Key k) => Ok(k) && !_cur[(int)k] && _prev[(int)k];
    public static bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < KeyCount; i++) if (_cur[i] && !_prev[i]) return true;
            for (int i = 0; i < 3; i++) if (_mouseCur[i] && !_mousePrev[i]) return true;
            return false;
        }
    }

    public static bool GetMouseButton(MouseButton b) => _mouseCur[(int)b];
    public static bool GetMouseButtonDown(MouseButton b) => _mouseCur[(int)b] && !_mousePrev[(int)b];
    public static bool GetMouseButtonUp(MouseButton b) => !_mouseCur[(int)b] && _mousePrev[(int)b];
    public static bool GetMouseButton(int b) => (uint)b < 3 && _mouseCur[b];
    public static bool GetMouseButtonDown(int b) => (uint)b < 3 && _mouseCur[b] && !_mousePrev[b];
    public static bool GetMouseButtonUp(int b) => (uint)b < 3 && !_mouseCur[b] && _mousePrev[b];

    /// <summary>Pointer position in window pixels, (0,0) top-left.</summary>
    public static Vector2 MousePosition => _position;
    /// <summary>Pointer motion this frame in window pixels (relative motion while the cursor is locked).</summary>
    public static Vector2 MouseDelta => _delta;
    /// <summary>Wheel notches this frame, positive away from the player.</summary>
    public static float MouseWheel => _wheel;

    public static bool GamepadConnected => _padConnected;
    public static bool GetPadButton(PadButton b) => _padCur[(int)b];
    public static bool GetPadButtonDown(PadButton b) => _padCur[(int)b] && !_padPrev[(int)b];
    public static float GetPadAxis(PadAxis a) => _padAxes[(int)a];

    static bool Ok(Key k) => (uint)k < KeyCount;

    // ---------- injecting (scenarios, tests, on-screen controls) ----------
    public static void SetKey(Key k, bool down) { if (Ok(k)) _injectedKeys[(int)k] = down; }
    /// <summary>Down on the next frame, up on the one after.</summary>
    public static void TapKey(Key k) { if (!Ok(k)) return; _injectedKeys[(int)k] = true; _keyTapsNew.Add((int)k); }
    public static void SetMouseButton(MouseButton b, bool down) => _injectedMouse[(int)b] = down;
    public static void TapMouseButton(MouseButton b) { _injectedMouse[(int)b] = true; _mouseTapsNew.Add((int)b); }
    public static void MoveMouse(Vector2 delta) => _pendingDelta += delta;
    /// <summary>Put the pointer at a window position (headless; windowed it is offset from the device's).</summary>
    public static void SetMousePosition(Vector2 p) => _pendingDelta += p - (_position + _pendingDelta);
    public static void Scroll(float notches) => _pendingWheel += notches;
    public static void SetPadButton(PadButton b, bool down) => _injectedPad[(int)b] = down;
}
