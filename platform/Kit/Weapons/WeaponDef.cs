using System.Numerics;
using Platform.Rendering;

namespace Platform.Kit;

/// <summary>What a weapon is for: how a player (and the bot) reaches for it.</summary>
public enum WeaponRole
{
    /// <summary>A blow at arm's length; the last resort.</summary>
    Melee,
    /// <summary>The backup pistol: never dropped, not counted.</summary>
    Sidearm,
    /// <summary>A fast-firing gun for the middle distance (the SMG).</summary>
    Automatic,
    /// <summary>Pellets: a burst up close.</summary>
    Scatter,
    /// <summary>The all-round gun, near and far.</summary>
    Rifle,
    /// <summary>Long, careful shots.</summary>
    Marksman,
    /// <summary>A blast: for tough things far enough away.</summary>
    Launcher,
}

/// <summary>
/// One weapon of an arsenal: what it is called and for, the numbers its <see cref="WeaponState"/> gets,
/// the sound of its shot, its model and where the hands hold it. A list of these is an arsenal
/// (<see cref="KitWeapons.Default"/>); its order is the order of <see cref="PlayerWeapons.weaponOrder"/>
/// and of the number keys.
/// </summary>
public sealed record WeaponDef
{
    public string Name { get; init; } = "";
    public WeaponRole Role { get; init; }
    /// <summary>The weapon alone along +Z, the grip at the origin (the third-person body holds this; the view adds hands).</summary>
    public Func<Mesh> Model { get; init; }
    /// <summary>Where the right hand holds the model, and the left (none: a one-handed weapon).</summary>
    public Vector3 RightGrip { get; init; }
    public Vector3? LeftGrip { get; init; }

    public WeaponKind Kind { get; init; } = WeaponKind.HitScan;
    public float Damage { get; init; } = 25f;
    public float Range { get; init; } = 200f;
    public float FireInterval { get; init; } = 0.15f;
    public bool Automatic { get; init; }
    public int Pellets { get; init; } = 1;
    public float Spread { get; init; } = 0.5f;
    public float AimSpread { get; init; } = 0.1f;
    public int MagazineSize { get; init; }
    public int ReserveAmmo { get; init; }
    public float ReloadTime { get; init; } = 1.5f;
    public float Recoil { get; init; } = 1f;
    public float ImpactForce { get; init; } = 3f;
    public float ReadyTime { get; init; } = 0.4f;
    public float ZoomFov { get; init; }
    public bool Scoped { get; init; }
    public bool FirstPersonZoomInThirdPerson { get; init; }
    public bool Silent { get; init; }
    public float ProjectileSpeed { get; init; } = 60f;
    public float BlastRadius { get; init; } = 6f;
    public float BlastForce { get; init; } = 18f;
    /// <summary>The clip its shot plays (a name of the sound library), with its pitch and volume.</summary>
    public string Sound { get; init; } = "pistol";
    public float SoundPitch { get; init; } = 1f;
    public float SoundVolume { get; init; } = 0.9f;
    public Vector3 HipPosition { get; init; } = new(0.22f, -0.2f, 0.45f);
    /// <summary>The viewmodel's place while aiming; null: where it is held at the hip.</summary>
    public Vector3? AimPosition { get; init; } = new Vector3(0f, -0.12f, 0.32f);
    public Vector3 Muzzle { get; init; } = new(0, 0.03f, 0.4f);
    /// <summary>The point of the sight (model space) that sits on the line of the view when aimed; null when none is modelled.</summary>
    public Vector3? SightPoint { get; init; }

    /// <summary>Damage a second with the trigger held: how the weapons of one role are ranked.</summary>
    public float DamagePerSecond => Rate(Damage, Pellets, FireInterval);

    /// <summary>Damage a second of <paramref name="pellets"/> hits of <paramref name="damage"/> every <paramref name="interval"/> seconds.</summary>
    public static float Rate(float damage, int pellets, float interval) => damage * Math.Max(1, pellets) / MathF.Max(interval, 1e-3f);

    /// <summary>Gives a weapon's state these numbers, a full magazine, and this definition.</summary>
    public void ApplyTo(WeaponState w)
    {
        w.definition = this;
        w.displayName = Name;
        w.role = Role;
        w.kind = Kind;
        w.damage = Damage;
        w.range = Range;
        w.fireInterval = FireInterval;
        w.automatic = Automatic;
        w.pellets = Pellets;
        w.spread = Spread;
        w.aimSpread = AimSpread;
        w.magazineSize = MagazineSize;
        w.reserveAmmo = ReserveAmmo;
        w.reloadTime = ReloadTime;
        w.recoil = Recoil;
        w.impactForce = ImpactForce;
        w.readyTime = ReadyTime;
        w.zoomFov = ZoomFov;
        w.scoped = Scoped;
        w.fpZoomInThirdPerson = FirstPersonZoomInThirdPerson;
        w.silent = Silent;
        w.projectileSpeed = ProjectileSpeed;
        w.blastRadius = BlastRadius;
        w.blastForce = BlastForce;
        w.sound = Sound;
        w.soundPitch = SoundPitch;
        w.soundVolume = SoundVolume;
        w.hipPosition = HipPosition;
        w.aimPosition = AimPosition ?? HipPosition;
        w.muzzle = Muzzle;
        w.ammo = MagazineSize;
    }
}
