using Platform.Core;

namespace Platform.Kit;

/// <summary>How a weapon delivers its hit.</summary>
public enum WeaponKind { Melee, HitScan, Arrow, Rocket }

/// <summary>One weapon of the player's list: what it is, whether it is owned, its ammunition and timings.</summary>
public class WeaponState : Component
{
    public string displayName = "";
    /// <summary>What the weapon is for (the bot reaches for weapons by it).</summary>
    public WeaponRole role = WeaponRole.Rifle;
    /// <summary>The arsenal entry it was built from (its model); null for a weapon put together by hand.</summary>
    public WeaponDef definition;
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

    public WeaponKind kind = WeaponKind.HitScan;
    /// <summary>Keeps firing while the trigger is held.</summary>
    public bool automatic;
    /// <summary>Rays per shot (a shotgun's pellets); each deals <see cref="damage"/>.</summary>
    public int pellets = 1;
    /// <summary>Spread while aiming, degrees (the hip spread is <see cref="spread"/>).</summary>
    public float aimSpread = 0.1f;
    public float reloadTime = 1.5f;
    /// <summary>View kick per shot, degrees up.</summary>
    public float recoil = 1f;
    /// <summary>Push on rigid bodies hit, newton-seconds.</summary>
    public float impactForce = 3f;
    /// <summary>The field of view while aiming (0: a mild zoom of the normal view).</summary>
    public float zoomFov;
    /// <summary>Projectiles: launch speed, metres per second.</summary>
    public float projectileSpeed = 60f;
    /// <summary>Rockets: blast radius and the push it gives.</summary>
    public float blastRadius = 6f, blastForce = 18f;
    /// <summary>Name of the shot's sound.</summary>
    public string sound = "pistol";
    public float soundPitch = 1f, soundVolume = 0.9f;
    /// <summary>The viewmodel's place under the weapon object at the hip and while aiming.</summary>
    public System.Numerics.Vector3 hipPosition = new(0.22f, -0.2f, 0.45f), aimPosition = new(0f, -0.12f, 0.32f);
    /// <summary>Where shots and flashes leave the viewmodel, in its own space.</summary>
    public System.Numerics.Vector3 muzzle = new(0, 0.03f, 0.4f);
    /// <summary>Aiming shows a scope over the whole view instead of the viewmodel.</summary>
    public bool scoped;

    /// <summary>Shots fired with this weapon.</summary>
    public int shotsFired;
    /// <summary>A reload is under way.</summary>
    public bool reloading;
    /// <summary>Seconds of a reload done before the weapon was put away; it goes on from there when the weapon is back.</summary>
    public float reloadDone;
    /// <summary>Game time the weapon became current (it can fire once <see cref="readyTime"/> has passed).</summary>
    public float selectedTime = -100f;

    public bool UsesAmmo => kind != WeaponKind.Melee;
    /// <summary>Damage a second with the trigger held.</summary>
    public float DamagePerSecond => WeaponDef.Rate(damage, pellets, fireInterval);
    public bool IsReady => Time.GameTime >= selectedTime + readyTime;
}
