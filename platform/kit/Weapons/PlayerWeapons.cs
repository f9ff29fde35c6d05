using System.Collections;
using Platform.Core;

namespace Platform.Kit;

/// <summary>The player's weapon inventory: selection, firing, reloading, grenades.</summary>
public class PlayerWeapons : Component
{
    /// <summary>The weapons by index: 0 melee, 1 the backup pistol, then the firearms and the launcher.</summary>
    public GameObject[] weaponOrder = System.Array.Empty<GameObject>();
    public int firstWeapon;
    public int backupWeapon = 1;
    public int currentWeaponIndex;
    public WeaponState currentWeapon;
    public GameObject[] grenadeOrder = System.Array.Empty<GameObject>();
    public GameObject currentGrenade;
    public int grenades = 3;
    public int totalWeapons;
    /// <summary>Game time of the last weapon switch.</summary>
    public float lastSwitchTime = -100f;
    /// <summary>An off-hand throw (a grenade) is under way.</summary>
    public bool offhandThrowActive;
    /// <summary>Switching between weapons is under way.</summary>
    public bool switching;

    public virtual IEnumerator SelectWeapon(int index, bool instant, bool silent) { yield break; }
    public virtual void UpdateTotalWeapons() { }
}
