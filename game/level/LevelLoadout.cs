using Platform.Core;
using Platform.Kit;

namespace WreckingHour.Level;

/// <summary>
/// Chooses the weapon a level starts with, from the stored level numbers. The inventory asks it first on
/// its first frame; the answer goes into <see cref="PlayerWeapons.firstWeapon"/> and nowhere else.
/// </summary>
/// <remarks>
/// Both stored numbers are looked at whatever mode is being played, modern first and city second, so a
/// stored city level decides in a modern level too, except that modern level 20 always starts with the
/// launcher. A number without an entry (0 for a mode never played) leaves the scene's choice alone.
/// </remarks>
public class LevelLoadout : Component, IWeaponLoadout
{
    public const string ModernLevelKey = GameKeys.ModernLevelNo;
    public const string CityLevelKey = GameKeys.CityLevelNo;

    /// <summary>Weapon index by modern level, levels 1 to 20; 21 to 30 keep the scene's weapon.</summary>
    internal static readonly int[] ModernWeapons = { 2, 3, 6, 4, 5, 5, 6, 3, 3, 2, 6, 5, 3, 4, 6, 6, 5, 3, 4, 6 };

    /// <summary>Weapon index by city level, levels 1 to 25.</summary>
    internal static readonly int[] CityWeapons = { 6, 3, 6, 4, 5, 3, 6, 6, 3, 2, 3, 4, 2, 5, 3, 2, 3, 4, 5, 6, 3, 2, 4, 5, 3 };

    /// <summary>The modern level that always starts with the launcher and keeps the city table out.</summary>
    const int LauncherLevel = 20;
    const int LauncherWeapon = 6;

    public void ChooseFirstWeapon(PlayerWeapons weapons)
    {
        if (weapons == null) return;

        // The store is asked again for every entry: nothing writes it meanwhile, and that keeps the
        // step a plain walk down each table.
        for (int level = 1; level < LauncherLevel; level++)
            if (Prefs.GetInt(ModernLevelKey) == level) weapons.firstWeapon = ModernWeapons[level - 1];

        if (Prefs.GetInt(ModernLevelKey) == LauncherLevel)
        {
            weapons.firstWeapon = LauncherWeapon;
            return;
        }

        for (int level = 1; level <= CityWeapons.Length; level++)
            if (Prefs.GetInt(CityLevelKey) == level) weapons.firstWeapon = CityWeapons[level - 1];
    }
}
