using Platform.Core;

namespace Platform.Input;

/// <summary>One way to trigger an action: a key, a mouse button, a pad button, or a wheel direction.</summary>
public readonly record struct Binding(Key Key = Key.None, MouseButton? Mouse = null, PadButton Pad = PadButton.None, int Wheel = 0)
{
    public static Binding Of(Key k) => new(Key: k);
    public static Binding Of(MouseButton b) => new(Mouse: b);
    public static Binding Of(PadButton b) => new(Pad: b);
    public static Binding WheelUp => new(Wheel: 1);
    public static Binding WheelDown => new(Wheel: -1);

    public override string ToString() =>
        Key != Key.None ? Key.ToString() : Mouse != null ? $"Mouse {Mouse}" : Pad != PadButton.None ? $"Pad {Pad}" : Wheel > 0 ? "Wheel up" : "Wheel down";
}

/// <summary>
/// Named actions with default bindings, so game code asks for "Jump" rather than for the space bar.
/// Mouse bindings ignore a press that began over a widget or while the screen is covered: a click on a
/// button never also fires the weapon behind it.
/// </summary>
public static class Actions
{
    public const string MoveForward = "MoveForward", MoveBack = "MoveBack", MoveLeft = "MoveLeft", MoveRight = "MoveRight";
    public const string Fire = "Fire", Aim = "Aim", Jump = "Jump", Crouch = "Crouch", Sprint = "Sprint", Reload = "Reload";
    public const string Use = "Use", SwitchView = "SwitchView", Pause = "Pause", Fullscreen = "Fullscreen";
    public const string NextWeapon = "NextWeapon", PreviousWeapon = "PreviousWeapon";
    public static string Weapon(int n) => "Weapon" + n;

    // The bindings of a run, made with the defaults when its engine first asks.
    sealed class State
    {
        public readonly Dictionary<string, List<Binding>> Map = new(StringComparer.OrdinalIgnoreCase);
        public readonly bool[] MouseBlocked = new bool[3];
        /// <summary>Asked each frame whether the pointer is taken (over a widget, the screen covered); the input system installs it.</summary>
        public Func<bool> PointerCaptured;
        public State() => Defaults(Map);
    }

    static State S => Engine.LocalOfCurrent<State>();

    /// <summary>
    /// Tell this engine's actions how to know the pointer is over a widget or the screen is covered (the
    /// input system does, as it is added): a mouse press that starts then fires no action.
    /// </summary>
    public static void SetPointerCaptured(Engine engine, Func<bool> captured) => engine.Local<State>().PointerCaptured = captured;

    static void Defaults(Dictionary<string, List<Binding>> map)
    {
        void Bind(string action, params Binding[] bindings) => map[action] = bindings.ToList();
        Bind(MoveForward, Binding.Of(Key.W), Binding.Of(Key.Up), Binding.Of(PadButton.DpadUp));
        Bind(MoveBack, Binding.Of(Key.S), Binding.Of(Key.Down), Binding.Of(PadButton.DpadDown));
        Bind(MoveLeft, Binding.Of(Key.A), Binding.Of(Key.Left), Binding.Of(PadButton.DpadLeft));
        Bind(MoveRight, Binding.Of(Key.D), Binding.Of(Key.Right), Binding.Of(PadButton.DpadRight));
        Bind(Fire, Binding.Of(MouseButton.Left), Binding.Of(PadButton.RightTrigger));
        Bind(Aim, Binding.Of(MouseButton.Right), Binding.Of(PadButton.LeftTrigger));
        Bind(Jump, Binding.Of(Key.Space), Binding.Of(PadButton.FaceDown));
        Bind(Crouch, Binding.Of(Key.C), Binding.Of(PadButton.FaceRight));
        Bind(Sprint, Binding.Of(Key.LeftShift), Binding.Of(PadButton.LeftStick));
        Bind(Reload, Binding.Of(Key.R), Binding.Of(PadButton.FaceLeft));
        Bind(Use, Binding.Of(Key.E), Binding.Of(PadButton.FaceUp));
        Bind(SwitchView, Binding.Of(Key.V), Binding.Of(PadButton.RightStick));
        Bind(Pause, Binding.Of(Key.Escape), Binding.Of(PadButton.Start));
        Bind(Fullscreen, Binding.Of(Key.F11));
        Bind(NextWeapon, Binding.WheelDown, Binding.Of(PadButton.RightBumper));
        Bind(PreviousWeapon, Binding.WheelUp, Binding.Of(PadButton.LeftBumper));
        for (int i = 1; i <= 9; i++) Bind(Weapon(i), Binding.Of(Key.Alpha0 + i));
    }

    /// <summary>Replace an action's bindings.</summary>
    public static void Bind(string action, params Binding[] bindings) => S.Map[action] = bindings.ToList();

    public static IReadOnlyList<Binding> BindingsOf(string action) => S.Map.TryGetValue(action, out var l) ? l : Array.Empty<Binding>();
    public static IEnumerable<string> Names => S.Map.Keys;

    /// <summary>Called by the input system once per frame, after the device state moved on.</summary>
    public static void NewFrame()
    {
        var s = S;
        bool captured = s.PointerCaptured?.Invoke() ?? false;
        for (int i = 0; i < 3; i++)
        {
            if (Input.GetMouseButtonDown(i)) s.MouseBlocked[i] = captured;
            else if (!Input.GetMouseButton(i)) s.MouseBlocked[i] = false;
        }
    }

    /// <summary>Held this frame.</summary>
    public static bool Get(string action) => Any(action, held: true);
    /// <summary>Started this frame.</summary>
    public static bool Down(string action) => Any(action, held: false);

    static bool Any(string action, bool held)
    {
        var s = S;
        if (!s.Map.TryGetValue(action, out var list)) return false;
        foreach (var b in list)
        {
            if (b.Key != Key.None && (held ? Input.GetKey(b.Key) : Input.GetKeyDown(b.Key))) return true;
            if (b.Mouse is MouseButton m && !s.MouseBlocked[(int)m] && (held ? Input.GetMouseButton(m) : Input.GetMouseButtonDown(m))) return true;
            if (b.Pad != PadButton.None && (held ? Input.GetPadButton(b.Pad) : Input.GetPadButtonDown(b.Pad))) return true;
            if (b.Wheel != 0 && Math.Sign(Input.MouseWheel) == b.Wheel) return true;
        }
        return false;
    }
}

/// <summary>
/// Virtual axes of the touch-controls kit: analogue values the game reads by name. Desktop input feeds
/// them ("Horizontal"/"Vertical" from the movement keys or the left stick, "Mouse X"/"Mouse Y" from
/// pointer motion, "Mouse Scroll Wheel" from the wheel), and on-screen sticks may set them directly.
/// </summary>
public static class VirtualAxes
{
    public const string Horizontal = "Horizontal", Vertical = "Vertical", MouseX = "Mouse X", MouseY = "Mouse Y";
    public const string MouseScrollWheel = "Mouse Scroll Wheel";

    /// <summary>Axis units per wheel notch: a notch zooms the third-person camera by half a metre (5 × 0.1).</summary>
    public const float WheelUnitsPerNotch = 0.1f;
    /// <summary>Axis units per pixel of pointer motion.</summary>
    public static float MouseSensitivity { get => S.MouseSensitivity; set => S.MouseSensitivity = value; }

    sealed class State
    {
        public float MouseSensitivity = 0.1f;
        public readonly Dictionary<string, float> Overrides = new(StringComparer.Ordinal);
    }

    static State S => Engine.LocalOfCurrent<State>();
    static Dictionary<string, float> _overrides => S.Overrides;

    /// <summary>An on-screen control holds an axis at a value until it lets go (<see cref="Release"/>).</summary>
    public static void SetAxis(string name, float value) => _overrides[name] = value;
    public static void Release(string name) => _overrides.Remove(name);

    public static float GetAxis(string name)
    {
        if (_overrides.TryGetValue(name, out var v)) return v;
        switch (name)
        {
            case Horizontal:
            {
                float k = (Actions.Get(Actions.MoveRight) ? 1 : 0) - (Actions.Get(Actions.MoveLeft) ? 1 : 0);
                return k != 0 ? k : DeadZone(Input.GetPadAxis(PadAxis.LeftX));
            }
            case Vertical:
            {
                float k = (Actions.Get(Actions.MoveForward) ? 1 : 0) - (Actions.Get(Actions.MoveBack) ? 1 : 0);
                return k != 0 ? k : -DeadZone(Input.GetPadAxis(PadAxis.LeftY));
            }
            case MouseX: return Input.MouseDelta.X * MouseSensitivity + DeadZone(Input.GetPadAxis(PadAxis.RightX)) * 2f;
            case MouseY: return -Input.MouseDelta.Y * MouseSensitivity - DeadZone(Input.GetPadAxis(PadAxis.RightY)) * 2f;
            case MouseScrollWheel: return Input.MouseWheel * WheelUnitsPerNotch;
            default: return 0f;
        }
    }

    /// <summary>Like <see cref="GetAxis"/> but -1, 0 or 1.</summary>
    public static float GetAxisRaw(string name) => MathF.Sign(GetAxis(name));

    static float DeadZone(float v) => MathF.Abs(v) < 0.15f ? 0f : v;
}
