using System.Numerics;
using Platform.Core;

namespace Platform.Kit;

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
public class InputMap : Component
{
    public IPlayerInputSource source;
    /// <summary>This frame's input; read it, do not write it (set <see cref="source"/> instead).</summary>
    public PlayerInputFrame frame;

    // The flags the camera reads, mirrored from the frame so they read plainly.
    public bool viewPressed => frame.viewPressed;
    public bool viewHeld => frame.viewHeld;
    public float moveX => frame.move.X;
    public float moveY => frame.move.Y;
    public bool fireHeld => frame.fireHeld;
    public bool grenadeHeld => frame.grenadeHeld;
    public bool meleePressed => frame.meleePressed;
    public bool aimHeld => frame.aimHeld;
}
