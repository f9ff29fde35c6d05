using System.Numerics;
using Platform.Core;
using Platform.Rendering.Ui;

namespace Platform.Kit;
using Input = Platform.Input.Input;

/// <summary>What the player asks for in one frame, from whatever device (or from a bot).</summary>
public struct PlayerInputFrame
{
    public Vector2 move;        // x strafe, y forward, each -1..1
    public Vector2 look;        // degrees this frame, x yaw, y pitch
    public bool fireHeld, firePressed, aimHeld, jumpPressed, sprintHeld, crouchPressed, pronePressed;
    public bool reloadPressed, usePressed, grenadeHeld, meleePressed, viewPressed, viewHeld, pausePressed;
    public float lean;          // -1..1
    public int selectWeapon;    // -1 none, else weapon index
    public int weaponStep;      // -1 previous, 1 next, 0 none
}

/// <summary>Something other than the devices that drives the player (the bot, a test).</summary>
public interface IPlayerInputSource
{
    void Fill(ref PlayerInputFrame frame);
}

/// <summary>
/// Turns keyboard, mouse and gamepad into the player's input each frame. While <see cref="source"/> is
/// set, it fills the frame instead of the devices.
/// </summary>
/// <remarks>
/// Every reader calls <see cref="Refresh"/> first, so the frame is filled once, before the first reader
/// of the frame, whatever order the engine runs the components in. Desktop bindings: W A S D move, mouse
/// look, left button fire, right button aim, R reload, G grenade, F use, V view, Space jump, Left Shift
/// sprint, C crouch, Z prone, Q/E lean, X melee, 1 to the number of weapons (<see cref="weaponKeys"/>) the
/// weapons, wheel to step weapons, Escape pause.
/// </remarks>
public class InputMap : Component
{
    public IPlayerInputSource source;
    /// <summary>This frame's input; read it, do not write it (set <see cref="source"/> instead).</summary>
    public PlayerInputFrame frame;
    /// <summary>Off while the player is dead: every reader then sees an empty frame.</summary>
    public bool inputEnabled = true;
    /// <summary>Gamepad right-stick turn rate, degrees per second at full tilt.</summary>
    public float padLookSpeed = 160f;
    /// <summary>Lock the cursor while playing (free it on pause, on losing focus and when this goes away).</summary>
    public bool manageCursor = true;
    /// <summary>
    /// How many weapons the number keys select, 1 the first: the inventory sets it to the length of its
    /// list at start-up (the keys stop at 9; the wheel reaches the rest).
    /// </summary>
    public int weaponKeys = KitWeapons.Default.Count;
    public const int MaxWeaponKeys = 9;

    // The flags the camera reads, mirrored from the frame so they read plainly.
    public bool viewPressed => frame.viewPressed;
    public bool viewHeld => frame.viewHeld;
    public float moveX => frame.move.X;
    public float moveY => frame.move.Y;
    public bool fireHeld => frame.fireHeld;
    public bool grenadeHeld => frame.grenadeHeld;
    public bool meleePressed => frame.meleePressed;
    public bool aimHeld => frame.aimHeld;

    int _filledFrame = -1;
    bool _prevPadFire;

    /// <summary>
    /// Set by a menu shown over a running level (an end-of-level panel, a settings card) so the pointer
    /// is free to use it; a pause (time scale 0) frees it on its own.
    /// </summary>
    public static bool menuOpen { get => Engine.LocalOfCurrent<MenuFlag>().Open; set => Engine.LocalOfCurrent<MenuFlag>().Open = value; }

    sealed class MenuFlag { public bool Open; }

    /// <summary>
    /// Is the game being played right now (not paused, focused, no menu or full-screen ad over it)? The
    /// cursor is locked only then.
    /// </summary>
    public static bool Playing => Time.TimeScale > 0f && App.HasFocus && !menuOpen && !ScreenCover.Covered;

    /// <summary>Fill this frame's input if nobody has yet.</summary>
    public void Refresh()
    {
        int f = Time.FrameCount;
        if (f == _filledFrame) return;
        _filledFrame = f;
        frame = default;
        frame.selectWeapon = -1;
        if (!inputEnabled || !IsActiveAndEnabled) return;
        if (source != null) { source.Fill(ref frame); return; }
        ReadDevices(ref frame);
    }

    protected override void Update()
    {
        Refresh();
        if (manageCursor)
        {
            bool lockIt = Playing;
            Cursor.Locked = lockIt;
            Cursor.Visible = !lockIt;
        }
    }

    protected override void OnDisable() => FreeCursor();
    protected override void OnDestroy() => FreeCursor();
    protected override void OnApplicationFocus(bool hasFocus) { if (!hasFocus) FreeCursor(); }

    void FreeCursor()
    {
        if (!manageCursor) return;
        Cursor.Locked = false;
        Cursor.Visible = true;
    }

    void ReadDevices(ref PlayerInputFrame f)
    {
        bool playing = Playing;
        f.pausePressed = Actions.Down(Actions.Pause);
        if (!playing) return;

        float mx = (Actions.Get(Actions.MoveRight) ? 1 : 0) - (Actions.Get(Actions.MoveLeft) ? 1 : 0);
        float my = (Actions.Get(Actions.MoveForward) ? 1 : 0) - (Actions.Get(Actions.MoveBack) ? 1 : 0);
        if (mx == 0 && my == 0 && Input.GamepadConnected)
        {
            mx = DeadZone(Input.GetPadAxis(PadAxis.LeftX));
            my = -DeadZone(Input.GetPadAxis(PadAxis.LeftY));
        }
        var move = new Vector2(mx, my);
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        f.move = move;

        // Mouse motion counts only while the cursor is held by the game (not while it points at a menu).
        // Playing, a managed cursor is the game's from this frame on: Update locks it only after this read,
        // and waiting for that would drop the first move after un-pausing.
        float sens = KitSettings.MouseSensitivity * KitSettings.DegreesPerPixel;
        var d = Cursor.Locked || manageCursor ? Input.MouseDelta : Vector2.Zero;
        float lx = d.X * sens, ly = -d.Y * sens;
        if (Input.GamepadConnected)
        {
            float step = padLookSpeed * Time.UnscaledDeltaTime * KitSettings.MouseSensitivity;
            lx += DeadZone(Input.GetPadAxis(PadAxis.RightX)) * step;
            ly -= DeadZone(Input.GetPadAxis(PadAxis.RightY)) * step;
        }
        if (KitSettings.InvertY) ly = -ly;
        f.look = new Vector2(lx, ly);

        bool padFire = Input.GamepadConnected && Input.GetPadAxis(PadAxis.RightTrigger) > 0.5f;
        bool padAim = Input.GamepadConnected && Input.GetPadAxis(PadAxis.LeftTrigger) > 0.5f;
        f.fireHeld = Actions.Get(Actions.Fire) || padFire;
        f.firePressed = Actions.Down(Actions.Fire) || (padFire && !_prevPadFire);
        f.aimHeld = Actions.Get(Actions.Aim) || padAim;
        _prevPadFire = padFire;

        f.jumpPressed = Actions.Down(Actions.Jump);
        f.sprintHeld = Actions.Get(Actions.Sprint);
        f.crouchPressed = Actions.Down(Actions.Crouch);
        f.pronePressed = Input.GetKeyDown(Key.Z) || Input.GetPadButtonDown(PadButton.Select);
        f.reloadPressed = Actions.Down(Actions.Reload);
        f.usePressed = Input.GetKeyDown(Key.F) || Input.GetPadButtonDown(PadButton.FaceUp);
        f.grenadeHeld = Input.GetKey(Key.G) || Input.GetPadButton(PadButton.RightBumper);
        f.meleePressed = Input.GetKeyDown(Key.X) || Input.GetPadButtonDown(PadButton.LeftBumper);
        f.viewPressed = Actions.Down(Actions.SwitchView);
        f.viewHeld = Actions.Get(Actions.SwitchView);
        f.lean = (Input.GetKey(Key.E) ? 1f : 0f) - (Input.GetKey(Key.Q) ? 1f : 0f);

        for (int i = 1; i <= weaponKeys && i <= MaxWeaponKeys; i++)
            if (Input.GetKeyDown(Key.Alpha0 + i)) { f.selectWeapon = i - 1; break; }
        float wheel = Input.MouseWheel;
        if (wheel < 0 || Input.GetPadButtonDown(PadButton.DpadRight)) f.weaponStep = 1;
        else if (wheel > 0 || Input.GetPadButtonDown(PadButton.DpadLeft)) f.weaponStep = -1;
    }

    static float DeadZone(float v) => MathF.Abs(v) < 0.15f ? 0f : v;
}
