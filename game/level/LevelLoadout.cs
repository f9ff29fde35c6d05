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
/// launcher (<see cref="LevelDef.LoadoutOverridesCity"/>). A number without an entry (0 for a mode never
/// played) leaves the scene's choice alone. The entries are the level table's (<see cref="LevelTable"/>).
/// </remarks>
public class LevelLoadout : Component, IWeaponLoadout
{
    public const string ModernLevelKey = GameKeys.ModernLevelNo;
    public const string CityLevelKey = GameKeys.CityLevelNo;

    public void ChooseFirstWeapon(PlayerWeapons weapons)
    {
        if (weapons == null) return;

        // The store is asked again for every entry: nothing writes it meanwhile, and that keeps the
        // step a plain walk down each table.
        foreach (var level in LevelTable.Modern)
        {
            if (!level.LoadoutEntry || Prefs.GetInt(ModernLevelKey) != level.Number) continue;
            weapons.firstWeapon = level.FirstWeapon;
            if (level.LoadoutOverridesCity) return;
        }

        foreach (var level in LevelTable.City)
            if (level.LoadoutEntry && Prefs.GetInt(CityLevelKey) == level.Number) weapons.firstWeapon = level.FirstWeapon;
    }
}
