namespace Platform.Kit;

/// <summary>
/// The game's say in the starting weapon: a component on the weapon object that implements this is
/// asked first, on the inventory's first frame, and may write <see cref="PlayerWeapons.firstWeapon"/>.
/// </summary>
public interface IWeaponLoadout
{
    void ChooseFirstWeapon(PlayerWeapons weapons);
}
