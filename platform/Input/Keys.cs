/*
 * Gives keys, mouse buttons, pad buttons and pad axes the numbers that double as array indexes in
 * Input and DeviceSample, so a value must stay below the length of its array. Key names written as
 * text become Key values through KeyNames.TryParse, which tries a single digit or letter, then the
 * aliases, then the enum's own names.
 */
namespace Platform.Input;

/// <summary>
/// Keyboard keys. The values are the window backend's key codes (the same as the letters' and digits'
/// character codes), so no translation table sits between a key press and the game.
/// </summary>
public enum Key
{
    None = 0,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    /// <summary>
    /// Unnumbered members count up from the one before, so Alpha9 is 57; Actions and TryParse rely
    /// on this run when they add a digit to Alpha0.
    /// </summary>
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96,
    Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    CapsLock = 280, ScrollLock = 281, NumLock = 282, PrintScreen = 283, Pause = 284,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0 = 320, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter = 335,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, LeftSuper = 343,
    RightShift = 344, RightControl = 345, RightAlt = 346, RightSuper = 347,
}

/// <summary>
/// Indexes the three-element mouse arrays, so a fourth button needs longer arrays and loops in
/// Input, DeviceSample and Actions.
/// </summary>
public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>Gamepad buttons, named by position (the bottom face button is "A" on most pads).</summary>
public enum PadButton
{
    /// <summary>
    /// Means no pad button in a Binding; it still takes slot 0, hence 18 slots for 17 buttons.
    /// </summary>
    None = 0,
    DpadUp = 1, DpadRight = 2, DpadDown = 3, DpadLeft = 4,
    FaceUp = 5, FaceRight = 6, FaceDown = 7, FaceLeft = 8,
    LeftBumper = 9, LeftTrigger = 10, RightBumper = 11, RightTrigger = 12,
    Select = 13, Home = 14, Start = 15, LeftStick = 16, RightStick = 17,
}

public enum PadAxis { LeftX = 0, LeftY = 1, RightX = 2, RightY = 3, LeftTrigger = 4, RightTrigger = 5 }

public static class KeyNames
{
    /// <summary>
    /// Spellings that differ from the enum names; a bare "shift", "ctrl" or "alt" picks the left
    /// key.
    /// </summary>
    static readonly Dictionary<string, Key> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["esc"] = Key.Escape, ["return"] = Key.Enter, ["shift"] = Key.LeftShift, ["lshift"] = Key.LeftShift,
        ["rshift"] = Key.RightShift, ["ctrl"] = Key.LeftControl, ["control"] = Key.LeftControl,
        ["alt"] = Key.LeftAlt, ["up"] = Key.Up, ["down"] = Key.Down, ["left"] = Key.Left, ["right"] = Key.Right,
        ["uparrow"] = Key.Up, ["downarrow"] = Key.Down, ["leftarrow"] = Key.Left, ["rightarrow"] = Key.Right,
        ["backquote"] = Key.Grave,
    };

    /// <summary>"W", "space", "Escape", "F11", "1" (a digit), "LeftShift", "shift"...</summary>
    public static bool TryParse(string name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        name = name.Trim();
        // Must precede the enum parse, which would read "7" as the number 7; here it gives 48 + 7
        // = 55, Alpha7.
        if (name.Length == 1 && char.IsDigit(name[0])) { key = Key.Alpha0 + (name[0] - '0'); return true; }
        // For example "w" becomes 'W', 22 past 'A', and 65 + 22 = 87 is Key.W.
        if (name.Length == 1 && char.IsLetter(name[0])) { key = Key.A + (char.ToUpperInvariant(name[0]) - 'A'); return true; }
        if (Aliases.TryGetValue(name, out key)) return true;
        // Enum.TryParse also accepts numeric text, so IsDefined turns away a number like "999"
        // that no key has.
        return Enum.TryParse(name, true, out key) && Enum.IsDefined(key) && key != Key.None;
    }
}
