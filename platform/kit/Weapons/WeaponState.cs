using Platform.Core;

namespace Platform.Kit;

/// <summary>One weapon of the player's list: what it is, whether it is owned, its ammunition and timings.</summary>
public class WeaponState : Component
{
    public string displayName = "";
    /// <summary>Index in <see cref="PlayerWeapons.weaponOrder"/>, set at start-up.</summary>
    public int weaponNumber;
    public bool owned = true;
    public bool droppable = true;
    /// <summary>Counted in <see cref="PlayerWeapons.totalWeapons"/>.</summary>
    public bool counted = true;
    /// <summary>A scoped weapon: aiming in third person switches to first person.</summary>
    public bool fpZoomInThirdPerson;
    /// <summary>Seconds after being selected before it can fire or zoom.</summary>
    public float readyTime = 0.4f;
    /// <summary>Delay before a melee swing lands (0 when not swinging).</summary>
    public float meleeSwingDelay;
    /// <summary>Game time the trigger was last released.</summary>
    public float releaseTimer = -100f;
    /// <summary>Game time this weapon last started firing.</summary>
    public float lastFireStartTime = -100f;
    /// <summary>Shots nobody hears.</summary>
    public bool silent;
    public int ammo, magazineSize, reserveAmmo;
    public float damage = 25f, range = 200f, fireInterval = 0.15f, spread = 0.5f;
}
