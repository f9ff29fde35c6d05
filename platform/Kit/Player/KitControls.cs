namespace Platform.Kit;

/// <summary>
/// The default desktop bindings as players read them: the in-game controls cards and the README's table
/// list exactly these rows, so a binding changed in <see cref="InputMap"/> is changed here too.
/// </summary>
public static class KitControls
{
    public readonly record struct Binding(string Keys, string Action, string Pad);

    /// <summary>The bindings with the default arsenal's number keys.</summary>
    public static readonly Binding[] Bindings = For(KitWeapons.Default.Count);

    /// <summary>The bindings for an inventory of <paramref name="weapons"/> weapons: one number key each, up to 9.</summary>
    public static Binding[] For(int weapons) => new Binding[]
    {
        new("W A S D", "move", "left stick"),
        new("Mouse", "look", "right stick"),
        new("Left button", "fire", "right trigger"),
        new("Right button", "aim", "left trigger"),
        new("R", "reload", "left face button"),
        new("G", "grenade", "right bumper"),
        new("F", "use (commands a friendly NPC)", "top face button"),
        new("V", "view (first / third person)", "right stick press"),
        new("Space", "jump", "bottom face button"),
        new("Left Shift", "sprint", "left stick press"),
        new("C", "crouch", "right face button"),
        new("Z", "prone", "Select"),
        new("Q / E", "lean", ""),
        new("X", "melee", "left bumper"),
        new(WeaponKeys(weapons), "weapons", "d-pad left / right"),
        new("Escape", "pause", "Start"),
        new("F1", "controls card", ""),
    };

    static string WeaponKeys(int weapons)
    {
        int n = Math.Clamp(weapons, 1, InputMap.MaxWeaponKeys);
        return n == 1 ? "1" : $"1 - {n}";
    }

    /// <summary>The short key name a card has room for.</summary>
    public static string ShortKeys(Binding b) => b.Keys switch
    {
        "Left button" => "L. click", "Right button" => "R. click", "Left Shift" => "L. Shift", "Escape" => "Esc", _ => b.Keys,
    };

    /// <summary>The short action name a card has room for.</summary>
    public static string ShortAction(Binding b)
    {
        int cut = b.Action.IndexOf(" (", StringComparison.Ordinal);
        string a = cut > 0 ? b.Action[..cut] : b.Action;
        return a switch { "use" => "command ally", "view" => "switch view", "controls card" => "show controls", _ => a };
    }
}
