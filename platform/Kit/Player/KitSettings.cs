using Platform.Core;

namespace Platform.Kit;
using Physics = Platform.Physics.Physics;

/// <summary>
/// The player's desktop preferences: mouse sensitivity, inverted look and field of view. They live in the
/// saved state under keys of their own; the pause menu calls the setters, which store at once.
/// </summary>
public static class KitSettings
{
    public const string SensitivityKey = "settings.mouseSensitivity";
    public const string InvertYKey = "settings.invertY";
    public const string FieldOfViewKey = "settings.fieldOfView";

    public const float DefaultSensitivity = 1f, MinSensitivity = 0.1f, MaxSensitivity = 5f;
    public const float DefaultFieldOfView = 70f, MinFieldOfView = 55f, MaxFieldOfView = 100f;

    /// <summary>Degrees of turn per pixel of mouse motion at sensitivity 1.</summary>
    public const float DegreesPerPixel = 0.12f;

    // What this run read from (and wrote to) its saved state.
    sealed class State
    {
        public bool Loaded;
        public float Sensitivity = DefaultSensitivity, Fov = DefaultFieldOfView;
        public bool InvertY;
    }

    // Stored as thousandths, since the saved state holds integers and texts.
    static State Load()
    {
        var s = Engine.LocalOfCurrent<State>();
        if (s.Loaded) return s;
        s.Loaded = true;
        if (Prefs.HasKey(SensitivityKey)) s.Sensitivity = Clamp(Prefs.GetInt(SensitivityKey) / 1000f, MinSensitivity, MaxSensitivity, DefaultSensitivity);
        if (Prefs.HasKey(FieldOfViewKey)) s.Fov = Clamp(Prefs.GetInt(FieldOfViewKey), MinFieldOfView, MaxFieldOfView, DefaultFieldOfView);
        s.InvertY = Prefs.GetInt(InvertYKey) != 0;
        return s;
    }

    static float Clamp(float v, float min, float max, float fallback) =>
        float.IsNaN(v) || float.IsInfinity(v) ? fallback : Mathf.Clamp(v, min, max);

    public static float MouseSensitivity
    {
        get => Load().Sensitivity;
        set { var s = Load(); s.Sensitivity = Clamp(value, MinSensitivity, MaxSensitivity, DefaultSensitivity); Prefs.SetInt(SensitivityKey, (int)MathF.Round(s.Sensitivity * 1000f)); }
    }

    public static bool InvertY
    {
        get => Load().InvertY;
        set { Load().InvertY = value; Prefs.SetInt(InvertYKey, value ? 1 : 0); }
    }

    public static float FieldOfView
    {
        get => Load().Fov;
        set { var s = Load(); s.Fov = MathF.Round(Clamp(value, MinFieldOfView, MaxFieldOfView, DefaultFieldOfView)); Prefs.SetInt(FieldOfViewKey, (int)s.Fov); }
    }

    // Operations a menu button can be bound to (one step per press).
    public static void SetMouseSensitivity(float value) => MouseSensitivity = value;
    public static void SetInvertY(bool value) => InvertY = value;
    public static void ToggleInvertY() => InvertY = !InvertY;
    public static void SetFieldOfView(float value) => FieldOfView = value;
    public static void SensitivityUp() => MouseSensitivity = MathF.Round((MouseSensitivity + 0.1f) * 10f) / 10f;
    public static void SensitivityDown() => MouseSensitivity = MathF.Round((MouseSensitivity - 0.1f) * 10f) / 10f;
    public static void FieldOfViewUp() => FieldOfView += 5f;
    public static void FieldOfViewDown() => FieldOfView -= 5f;
}

/// <summary>The physics layers the kit puts its own objects on, so its rays pass the player.</summary>
public static class KitLayers
{
    public const int Player = 8;
    public const int Projectile = 9;
    /// <summary>The first-person weapon and hands: drawn over the world in their own depth range.</summary>
    public const int ViewModel = 10;
    /// <summary>What the player's shots and the ground probe hit: everything but the player and shots in flight.</summary>
    public const int ShotMask = Physics.DefaultRaycastLayers & ~(1 << Player) & ~(1 << Projectile);

    /// <summary>Name the kit's layers in the current engine's run.</summary>
    internal static void Name()
    {
        LayerMask.SetLayerName(Player, "Player");
        LayerMask.SetLayerName(Projectile, "Projectile");
        LayerMask.SetLayerName(ViewModel, "ViewModel");
    }
}
