using Platform.Core;
using Platform.Kit;

namespace WreckingHour.Level;

/// <summary>Chooses the weapon a level starts with, from the stored level numbers.</summary>
public class LevelLoadout : Component, IWeaponLoadout
{
    public void ChooseFirstWeapon(PlayerWeapons weapons) { }
}
