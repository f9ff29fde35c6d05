using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Kit;

/// <summary>
/// The player's default arsenal, each weapon with its own first-person model built from simple shapes,
/// and the builder that turns an arsenal (a list of <see cref="WeaponDef"/>) into the inventory's weapons.
/// The list's length is the number of weapons: the number keys, the controls card, the models, the HUD's
/// names, the sounds and the bot's choice all follow it.
/// </summary>
public static class KitWeapons
{
    static readonly Color Gun = new(0.16f, 0.17f, 0.19f), Steel = new(0.55f, 0.57f, 0.6f), Wood = new(0.5f, 0.32f, 0.18f),
        Olive = new(0.33f, 0.38f, 0.24f), Red = new(0.75f, 0.16f, 0.12f), Grip = new(0.1f, 0.1f, 0.1f), Tan = new(0.7f, 0.6f, 0.42f);
    static readonly Material Flash = new("muzzle flash", new Color(1f, 0.85f, 0.45f, 0.9f)) { Emission = 1f, Unlit = true, Transparent = true };

    /// <summary>The weapons every level hands the player, by index: 0 crowbar, 1 backup pistol, 2 SMG,
    /// 3 shotgun, 4 assault rifle, 5 scoped crossbow, 6 rocket launcher.</summary>
    public static readonly IReadOnlyList<WeaponDef> Default = new WeaponDef[]
    {
        new()
        {
            Name = "Crowbar", Role = WeaponRole.Melee, Model = Crowbar, RightGrip = new(0, -0.02f, -0.02f),
            Kind = WeaponKind.Melee, Damage = 40f, Range = 2.2f, FireInterval = 0.55f, Silent = true, ReadyTime = 0.3f, Sound = "click",
            HipPosition = new(0.3f, -0.3f, 0.45f), AimPosition = null,
        },
        new()
        {
            Name = "Pistol", Role = WeaponRole.Sidearm, Model = Pistol, RightGrip = new(0, -0.06f, -0.005f), LeftGrip = new(-0.02f, -0.08f, 0.0f),
            Damage = 22f, FireInterval = 0.16f, Spread = 1.2f, AimSpread = 0.25f, MagazineSize = 12, ReserveAmmo = 72,
            Recoil = 1.4f, ReloadTime = 1.3f, Sound = "pistol", ReadyTime = 0.3f,
            HipPosition = new(0.2f, -0.2f, 0.42f), AimPosition = new(0f, -0.08f, 0.3f), Muzzle = new(0, 0.045f, 0.2f),
            SightPoint = new(0, 0.08f, 0.16f),
        },
        new()
        {
            Name = "SMG", Role = WeaponRole.Automatic, Model = Smg, RightGrip = new(0, -0.06f, 0.02f), LeftGrip = new(0, -0.03f, 0.26f),
            Damage = 14f, FireInterval = 0.075f, Automatic = true, Spread = 2.2f, AimSpread = 0.8f, MagazineSize = 30, ReserveAmmo = 180,
            Recoil = 0.55f, ReloadTime = 1.6f, Sound = "rifle", SoundPitch = 1.3f, SoundVolume = 0.7f,
            HipPosition = new(0.2f, -0.21f, 0.4f), AimPosition = new(0f, -0.115f, 0.22f), Muzzle = new(0, 0.04f, 0.42f),
            SightPoint = new(0, 0.115f, 0.08f),
        },
        new()
        {
            Name = "Shotgun", Role = WeaponRole.Scatter, Model = Shotgun, RightGrip = new(0, -0.04f, -0.06f), LeftGrip = new(0, -0.02f, 0.4f),
            Damage = 11f, Pellets = 9, FireInterval = 0.85f, Spread = 4.5f, AimSpread = 3.2f, MagazineSize = 8, ReserveAmmo = 40,
            Recoil = 5f, ReloadTime = 2.2f, Sound = "shotgun", ImpactForce = 1.5f,
            HipPosition = new(0.22f, -0.22f, 0.42f), AimPosition = new(0f, -0.12f, 0.16f), Muzzle = new(0, 0.05f, 0.7f),
            SightPoint = new(0, 0.12f, 0.66f),
        },
        new()
        {
            Name = "Assault Rifle", Role = WeaponRole.Rifle, Model = Rifle, RightGrip = new(0, -0.06f, -0.02f), LeftGrip = new(0, 0.0f, 0.38f),
            Damage = 26f, FireInterval = 0.11f, Automatic = true, Spread = 1.6f, AimSpread = 0.3f, MagazineSize = 30, ReserveAmmo = 150,
            Recoil = 0.9f, ReloadTime = 2f, Sound = "rifle", ZoomFov = 45f,
            HipPosition = new(0.21f, -0.22f, 0.4f), AimPosition = new(0f, -0.12f, 0.2f), Muzzle = new(0, 0.04f, 0.68f),
            SightPoint = new(0, 0.12f, 0.1f),
        },
        new()
        {
            Name = "Crossbow", Role = WeaponRole.Marksman, Model = Crossbow, RightGrip = new(0, -0.07f, 0.02f), LeftGrip = new(0, -0.03f, 0.3f),
            Kind = WeaponKind.Arrow, Damage = 90f, FireInterval = 1f, Spread = 0.8f, AimSpread = 0f, MagazineSize = 1, ReserveAmmo = 20,
            Recoil = 1.5f, ReloadTime = 1.1f, Sound = "bow", Silent = true, ProjectileSpeed = 70f,
            FirstPersonZoomInThirdPerson = true, Scoped = true, ZoomFov = 22f, ReadyTime = 0.5f,
            HipPosition = new(0.2f, -0.2f, 0.42f), AimPosition = new(0f, -0.085f, 0.3f), Muzzle = new(0, 0.05f, 0.55f),
            SightPoint = new(0, 0.085f, 0.12f),
        },
        new()
        {
            Name = "Rocket Launcher", Role = WeaponRole.Launcher, Model = Launcher, RightGrip = new(0, -0.05f, 0.05f), LeftGrip = new(0, -0.04f, 0.3f),
            Kind = WeaponKind.Rocket, Damage = 160f, FireInterval = 1.2f, Spread = 0.6f, AimSpread = 0.1f, MagazineSize = 1, ReserveAmmo = 8,
            Recoil = 4f, ReloadTime = 2.2f, Sound = "grenade_launcher", ProjectileSpeed = 38f, BlastRadius = 6.5f, BlastForce = 22f,
            ReadyTime = 0.7f, ZoomFov = 50f,
            // On the right shoulder, low; aimed, the view runs through its sight's frame, left of the tube.
            HipPosition = new(0.3f, -0.27f, 0.32f), AimPosition = new(0.13f, -0.17f, 0.15f), Muzzle = new(0, 0.06f, 0.8f),
            SightPoint = new(-0.13f, 0.17f, 0.15f),
        },
    };

    /// <summary>Build the default arsenal under the rig's weapon object, owned, plus a grenade, and hand it to the inventory.</summary>
    public static GameObject[] BuildDefaultLoadout(PlayerRig rig) => BuildLoadout(rig.Weapons, Default);

    public static GameObject[] BuildDefaultLoadout(PlayerWeapons inventory) => BuildLoadout(inventory, Default);

    /// <summary>
    /// Build every weapon of <paramref name="arsenal"/> under the inventory, in its order, owned, plus a
    /// grenade; the first sidearm is the backup weapon.
    /// </summary>
    public static GameObject[] BuildLoadout(PlayerWeapons inventory, IReadOnlyList<WeaponDef> arsenal)
    {
        var order = new GameObject[arsenal.Count];
        for (int i = 0; i < order.Length; i++) order[i] = Build(arsenal[i], i, inventory.Transform);
        inventory.weaponOrder = order;
        inventory.grenadeOrder = new[] { KitGrenade.DefaultTemplate() };
        int backup = IndexOf(arsenal, WeaponRole.Sidearm);
        if (backup >= 0) inventory.backupWeapon = backup;
        return order;
    }

    static int IndexOf(IReadOnlyList<WeaponDef> arsenal, WeaponRole role)
    {
        for (int i = 0; i < arsenal.Count; i++) if (arsenal[i].Role == role) return i;
        return -1;
    }

    /// <summary>One weapon object at <paramref name="index"/> of the inventory: its state, its model and its muzzle flash.</summary>
    public static GameObject Build(WeaponDef def, int index, Transform parent)
    {
        var go = new GameObject($"weaponOrder[{index}]");
        go.Transform.SetParent(parent, false);
        var w = go.AddComponent<WeaponState>();
        def.ApplyTo(w);
        var model = new GameObject($"{w.displayName} model");
        model.Transform.SetParent(go.Transform, false);
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = Model(def);
        r.Material = Material.PaintedMetal;
        if (w.kind != WeaponKind.Melee)
        {
            var flash = new GameObject("muzzle flash");
            flash.Transform.SetParent(go.Transform, false);
            flash.Transform.LocalPosition = w.muzzle;
            var fr = flash.AddComponent<MeshRenderer>();
            fr.Mesh = FlashMesh();
            fr.Material = Flash;
            flash.SetActive(false);
        }
        go.Transform.LocalPosition = w.hipPosition;
        return go;
    }

    static Mesh _flash;
    static Mesh FlashMesh() => _flash ??= new MeshBuilder().WithColor(Color.White)
        .Box(Vector3.Zero, new Vector3(0.07f, 0.015f, 0.015f)).Box(Vector3.Zero, new Vector3(0.015f, 0.07f, 0.015f))
        .Sphere(new Vector3(0, 0, 0.02f), 0.025f, 4, 6).ToMesh("muzzle flash");

    // Meshes never change once made, so one copy of each serves every engine.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<WeaponDef, Mesh> _models = new(), _bare = new();

    /// <summary>The weapon alone, without the hands (what the third-person body holds); null for none.</summary>
    public static Mesh BareModel(WeaponDef def) => def?.Model == null ? null : _bare.GetValue(def, d => d.Model());

    /// <summary>The first-person model of a weapon, along +Z, the grip at the origin, with the hands holding it.</summary>
    public static Mesh Model(WeaponDef def) => def?.Model == null ? null : _models.GetValue(def, d => WithHands(d, BareModel(d)));

    static readonly Color Glove = new(0.2f, 0.17f, 0.14f), Sleeve = new(0.22f, 0.3f, 0.4f);

    /// <summary>Gloved hands and sleeves holding the weapon, running out of the bottom of the view.</summary>
    static Mesh WithHands(WeaponDef def, Mesh weapon)
    {
        var b = new MeshBuilder();
        b.Add(weapon);
        Arm(b, def.RightGrip, new Vector3(0.1f, -0.32f, -0.38f));
        if (def.LeftGrip is Vector3 l) Arm(b, l, new Vector3(-0.3f, -0.36f, -0.05f));
        return b.ToMesh($"{weapon.Name} held");
    }

    static void Arm(MeshBuilder b, Vector3 hand, Vector3 elbow)
    {
        b.WithColor(Glove).Box(hand, new Vector3(0.055f, 0.06f, 0.085f));
        var d = elbow - hand;
        float len = d.Length();
        var rot = Mathf.LookRotation(d / len);
        b.WithColor(Sleeve).Push(hand + d * 0.5f + d / len * 0.04f, rot).Box(Vector3.Zero, new Vector3(0.07f, 0.07f, len)).Pop();
    }

    static Quaternion Along => Mathf.Euler(90, 0, 0);

    // Aimed, the eye looks along the sight's line, so the higher the sight stands over the gun, the lower and
    // smaller the gun sits in the view: the sights stand on risers and the stock goes under the screen's edge.

    /// <summary>An open red-dot sight on a riser from <paramref name="baseY"/>: a frame round the dot at <paramref name="dot"/>.</summary>
    static void ReflexSight(MeshBuilder b, Vector3 dot, float baseY)
    {
        const float half = 0.022f;
        float top = dot.Y - half - 0.003f;
        b.WithColor(Grip).Box(new Vector3(dot.X, (baseY + top) * 0.5f, dot.Z), new Vector3(0.01f, top - baseY, 0.03f));
        Frame(b, dot, half);
        b.WithColor(new Color(1f, 0.1f, 0.05f)).Box(dot, new Vector3(0.0025f, 0.0025f, 0.001f));
    }

    /// <summary>A square ring of thin bars round <paramref name="c"/>, the hole <paramref name="half"/> from its middle to each bar's middle.</summary>
    static void Frame(MeshBuilder b, Vector3 c, float half)
    {
        const float bar = 0.006f, deep = 0.02f;
        b.WithColor(Grip).Box(c + new Vector3(-half, 0, 0), new Vector3(bar, 2 * half + bar, deep));
        b.Box(c + new Vector3(half, 0, 0), new Vector3(bar, 2 * half + bar, deep));
        b.Box(c + new Vector3(0, half, 0), new Vector3(2 * half + bar, bar, deep));
        b.Box(c + new Vector3(0, -half, 0), new Vector3(2 * half + bar, bar, deep));
    }

    static Mesh Crowbar()
    {
        var b = new MeshBuilder();
        b.WithColor(Grip).Box(new Vector3(0, -0.02f, -0.02f), new Vector3(0.035f, 0.035f, 0.14f));
        b.WithColor(Red).Push(new Vector3(0, 0, 0.05f), Mathf.Euler(-50, -20, 0)).Box(new Vector3(0, 0, 0.22f), new Vector3(0.025f, 0.025f, 0.5f)).Pop();
        var tip = new Vector3(0, 0, 0.05f) + Vector3.Transform(new Vector3(0, 0, 0.47f), Mathf.Euler(-50, -20, 0));
        b.WithColor(Steel).Push(tip, Mathf.Euler(-100, -20, 0)).Box(new Vector3(0, 0, 0.04f), new Vector3(0.022f, 0.022f, 0.12f)).Pop();
        return b.ToMesh("crowbar");
    }

    static Mesh Pistol()
    {
        var b = new MeshBuilder();
        b.WithColor(Gun).Box(new Vector3(0, 0.03f, 0.07f), new Vector3(0.035f, 0.04f, 0.22f));            // slide
        b.WithColor(Steel).Box(new Vector3(0, 0.03f, 0.19f), new Vector3(0.02f, 0.02f, 0.02f));          // muzzle
        b.WithColor(Grip).Push(new Vector3(0, -0.04f, 0f), Mathf.Euler(14, 0, 0)).Box(Vector3.Zero, new Vector3(0.032f, 0.11f, 0.05f)).Pop();
        b.WithColor(Gun).Box(new Vector3(0, -0.005f, 0.05f), new Vector3(0.008f, 0.025f, 0.05f));        // trigger guard
        // A tall front post: aimed, the slide sits well under the line of the view.
        b.WithColor(Steel).Box(new Vector3(0, 0.065f, 0.16f), new Vector3(0.006f, 0.03f, 0.01f));
        return b.ToMesh("pistol");
    }

    static Mesh Smg()
    {
        var b = new MeshBuilder();
        b.WithColor(Gun).Box(new Vector3(0, 0.02f, 0.12f), new Vector3(0.05f, 0.06f, 0.3f));
        b.WithColor(Steel).Push(new Vector3(0, 0.03f, 0.3f), Along).Cylinder(Vector3.Zero, 0.014f, 0.12f, 8).Pop();
        b.WithColor(Grip).Push(new Vector3(0, -0.05f, 0.02f), Mathf.Euler(12, 0, 0)).Box(Vector3.Zero, new Vector3(0.035f, 0.1f, 0.045f)).Pop();
        b.WithColor(Gun).Box(new Vector3(0, -0.07f, 0.14f), new Vector3(0.03f, 0.13f, 0.04f));            // magazine
        b.WithColor(Grip).Box(new Vector3(0, 0.01f, -0.1f), new Vector3(0.02f, 0.03f, 0.16f));            // folding stock
        ReflexSight(b, new Vector3(0, 0.115f, 0.08f), 0.05f);
        return b.ToMesh("smg");
    }

    static Mesh Shotgun()
    {
        var b = new MeshBuilder();
        b.WithColor(Gun).Push(new Vector3(0, 0.045f, 0.1f), Along).Cylinder(Vector3.Zero, 0.02f, 0.6f, 10).Pop();    // barrel
        b.WithColor(Gun).Push(new Vector3(0, 0.012f, 0.1f), Along).Cylinder(Vector3.Zero, 0.017f, 0.5f, 10).Pop();   // tube
        b.WithColor(Wood).Box(new Vector3(0, 0.01f, 0.4f), new Vector3(0.05f, 0.045f, 0.16f));                       // pump
        b.WithColor(Gun).Box(new Vector3(0, 0.025f, 0.02f), new Vector3(0.05f, 0.07f, 0.18f));                       // receiver
        b.WithColor(Wood).Push(new Vector3(0, -0.02f, -0.16f), Mathf.Euler(12, 0, 0)).Box(Vector3.Zero, new Vector3(0.045f, 0.08f, 0.28f)).Pop();
        // Ghost-ring sights on a rail: a wide ring over the receiver, a tall post at the muzzle.
        b.WithColor(Grip).Box(new Vector3(0, 0.0825f, 0.04f), new Vector3(0.01f, 0.045f, 0.03f));
        Frame(b, new Vector3(0, 0.12f, 0.04f), 0.016f);
        b.WithColor(Steel).Box(new Vector3(0, 0.0925f, 0.66f), new Vector3(0.006f, 0.055f, 0.008f));
        return b.ToMesh("shotgun");
    }

    static Mesh Rifle()
    {
        var b = new MeshBuilder();
        b.WithColor(Tan).Box(new Vector3(0, 0.02f, 0.1f), new Vector3(0.05f, 0.07f, 0.34f));                        // receiver
        b.WithColor(Gun).Box(new Vector3(0, 0.03f, 0.38f), new Vector3(0.045f, 0.05f, 0.22f));                      // handguard
        b.WithColor(Steel).Push(new Vector3(0, 0.035f, 0.49f), Along).Cylinder(Vector3.Zero, 0.011f, 0.18f, 8).Pop();
        b.WithColor(Gun).Push(new Vector3(0, -0.08f, 0.17f), Mathf.Euler(-15, 0, 0)).Box(Vector3.Zero, new Vector3(0.03f, 0.14f, 0.06f)).Pop();   // curved mag
        b.WithColor(Grip).Push(new Vector3(0, -0.05f, -0.02f), Mathf.Euler(15, 0, 0)).Box(Vector3.Zero, new Vector3(0.035f, 0.1f, 0.045f)).Pop();
        b.WithColor(Tan).Box(new Vector3(0, -0.035f, -0.18f), new Vector3(0.045f, 0.08f, 0.22f));                   // stock
        ReflexSight(b, new Vector3(0, 0.12f, 0.1f), 0.055f);
        return b.ToMesh("rifle");
    }

    static Mesh Crossbow()
    {
        var b = new MeshBuilder();
        b.WithColor(Wood).Box(new Vector3(0, 0.0f, 0.1f), new Vector3(0.045f, 0.05f, 0.5f));                        // stock
        b.WithColor(Gun).Box(new Vector3(0, 0.02f, 0.38f), new Vector3(0.5f, 0.025f, 0.03f));                       // limbs
        b.WithColor(Steel).Box(new Vector3(-0.24f, 0.02f, 0.31f), new Vector3(0.006f, 0.006f, 0.14f));              // string
        b.Box(new Vector3(0.24f, 0.02f, 0.31f), new Vector3(0.006f, 0.006f, 0.14f));
        b.Box(new Vector3(0, 0.02f, 0.24f), new Vector3(0.48f, 0.005f, 0.005f));
        b.WithColor(Grip).Push(new Vector3(0, 0.085f, 0.12f), Along).Cylinder(Vector3.Zero, 0.025f, 0.2f, 10).Pop(); // scope
        b.WithColor(Steel).Box(new Vector3(0, 0.055f, 0.18f), new Vector3(0.015f, 0.03f, 0.02f));
        b.WithColor(Red).Box(new Vector3(0, 0.04f, 0.3f), new Vector3(0.01f, 0.01f, 0.3f));                         // loaded bolt
        b.WithColor(Grip).Push(new Vector3(0, -0.06f, 0.02f), Mathf.Euler(15, 0, 0)).Box(Vector3.Zero, new Vector3(0.035f, 0.1f, 0.045f)).Pop();
        return b.ToMesh("crossbow");
    }

    static Mesh Launcher()
    {
        var b = new MeshBuilder();
        b.WithColor(Olive).Push(new Vector3(0, 0.06f, -0.25f), Along).Cylinder(Vector3.Zero, 0.055f, 1.05f, 14).Pop();
        b.WithColor(Gun).Push(new Vector3(0, 0.06f, 0.77f), Along).Cylinder(Vector3.Zero, 0.064f, 0.06f, 14).Pop();
        b.Push(new Vector3(0, 0.06f, -0.3f), Along).Cylinder(Vector3.Zero, 0.064f, 0.06f, 14).Pop();
        b.WithColor(Grip).Box(new Vector3(0, -0.04f, 0.05f), new Vector3(0.035f, 0.1f, 0.045f));
        b.Box(new Vector3(0, -0.03f, 0.3f), new Vector3(0.035f, 0.08f, 0.04f));
        b.WithColor(Gun).Box(new Vector3(-0.09f, 0.1f, 0.15f), new Vector3(0.07f, 0.015f, 0.05f));                // the sight's mount
        ReflexSight(b, new Vector3(-0.13f, 0.17f, 0.15f), 0.1f);
        b.WithColor(Red).Box(new Vector3(0, 0.135f, 0.6f), new Vector3(0.03f, 0.015f, 0.05f));
        return b.ToMesh("rocket launcher");
    }
}
