using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Kit;

/// <summary>
/// The player's default arsenal, each weapon with its own first-person model built from simple shapes:
/// 0 crowbar, 1 backup pistol, 2 SMG, 3 shotgun, 4 assault rifle, 5 scoped crossbow, 6 rocket launcher.
/// </summary>
public static class KitWeapons
{
    public static readonly string[] Names = { "Crowbar", "Pistol", "SMG", "Shotgun", "Assault Rifle", "Crossbow", "Rocket Launcher" };

    static readonly Color Gun = new(0.16f, 0.17f, 0.19f), Steel = new(0.55f, 0.57f, 0.6f), Wood = new(0.5f, 0.32f, 0.18f),
        Olive = new(0.33f, 0.38f, 0.24f), Red = new(0.75f, 0.16f, 0.12f), Grip = new(0.1f, 0.1f, 0.1f), Tan = new(0.7f, 0.6f, 0.42f);
    static readonly Material Flash = new("muzzle flash", new Color(1f, 0.85f, 0.45f, 0.9f)) { Emission = 1f, Unlit = true, Transparent = true };

    /// <summary>Build all seven weapons under the rig's weapon object, owned, plus a grenade, and hand them to the inventory.</summary>
    public static GameObject[] BuildDefaultLoadout(PlayerRig rig) => BuildDefaultLoadout(rig.Weapons);

    public static GameObject[] BuildDefaultLoadout(PlayerWeapons inventory)
    {
        var order = new GameObject[7];
        for (int i = 0; i < 7; i++) order[i] = Build(i, inventory.Transform);
        inventory.weaponOrder = order;
        inventory.grenadeOrder = new[] { KitGrenade.DefaultTemplate() };
        inventory.backupWeapon = 1;
        return order;
    }

    /// <summary>One weapon object: its state, its model and its muzzle flash.</summary>
    public static GameObject Build(int index, Transform parent)
    {
        var go = new GameObject($"weaponOrder[{index}]");
        go.Transform.SetParent(parent, false);
        var w = go.AddComponent<WeaponState>();
        w.displayName = Names[index];
        Configure(index, w);
        var model = new GameObject($"{w.displayName} model");
        model.Transform.SetParent(go.Transform, false);
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = Model(index);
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

    static void Configure(int i, WeaponState w)
    {
        switch (i)
        {
            case 0:
                w.kind = WeaponKind.Melee; w.damage = 40f; w.range = 2.2f; w.fireInterval = 0.55f; w.silent = true;
                w.readyTime = 0.3f; w.sound = "click"; w.hipPosition = new(0.3f, -0.3f, 0.45f); w.aimPosition = w.hipPosition;
                break;
            case 1:
                w.damage = 22f; w.fireInterval = 0.16f; w.spread = 1.2f; w.aimSpread = 0.25f; w.magazineSize = 12; w.reserveAmmo = 72;
                w.recoil = 1.4f; w.reloadTime = 1.3f; w.sound = "pistol"; w.readyTime = 0.3f;
                w.hipPosition = new(0.2f, -0.2f, 0.42f); w.aimPosition = new(0f, -0.06f, 0.32f); w.muzzle = new(0, 0.045f, 0.2f);
                break;
            case 2:
                w.damage = 14f; w.fireInterval = 0.075f; w.automatic = true; w.spread = 2.2f; w.aimSpread = 0.8f; w.magazineSize = 30; w.reserveAmmo = 180;
                w.recoil = 0.55f; w.reloadTime = 1.6f; w.sound = "rifle"; w.soundPitch = 1.3f; w.soundVolume = 0.7f;
                w.hipPosition = new(0.2f, -0.21f, 0.4f); w.aimPosition = new(0f, -0.068f, 0.24f); w.muzzle = new(0, 0.04f, 0.42f);
                break;
            case 3:
                w.damage = 11f; w.pellets = 9; w.fireInterval = 0.85f; w.spread = 4.5f; w.aimSpread = 3.2f; w.magazineSize = 8; w.reserveAmmo = 40;
                w.recoil = 5f; w.reloadTime = 2.2f; w.sound = "shotgun"; w.impactForce = 1.5f;
                w.hipPosition = new(0.22f, -0.22f, 0.42f); w.aimPosition = new(0f, -0.066f, 0.26f); w.muzzle = new(0, 0.05f, 0.7f);
                break;
            case 4:
                w.damage = 26f; w.fireInterval = 0.11f; w.automatic = true; w.spread = 1.6f; w.aimSpread = 0.3f; w.magazineSize = 30; w.reserveAmmo = 150;
                w.recoil = 0.9f; w.reloadTime = 2f; w.sound = "rifle"; w.zoomFov = 45f;
                w.hipPosition = new(0.21f, -0.22f, 0.4f); w.aimPosition = new(0f, -0.083f, 0.3f); w.muzzle = new(0, 0.04f, 0.68f);
                break;
            case 5:
                w.kind = WeaponKind.Arrow; w.damage = 90f; w.fireInterval = 1f; w.spread = 0.8f; w.aimSpread = 0f; w.magazineSize = 1; w.reserveAmmo = 20;
                w.recoil = 1.5f; w.reloadTime = 1.1f; w.sound = "bow"; w.silent = true; w.projectileSpeed = 70f;
                w.fpZoomInThirdPerson = true; w.scoped = true; w.zoomFov = 22f; w.readyTime = 0.5f;
                w.hipPosition = new(0.2f, -0.2f, 0.42f); w.aimPosition = new(0f, -0.1f, 0.3f); w.muzzle = new(0, 0.05f, 0.55f);
                break;
            case 6:
                w.kind = WeaponKind.Rocket; w.damage = 160f; w.fireInterval = 1.2f; w.spread = 0.6f; w.aimSpread = 0.1f; w.magazineSize = 1; w.reserveAmmo = 8;
                w.recoil = 4f; w.reloadTime = 2.2f; w.sound = "grenade_launcher"; w.projectileSpeed = 38f; w.blastRadius = 6.5f; w.blastForce = 22f;
                w.readyTime = 0.7f; w.zoomFov = 50f;
                w.hipPosition = new(0.24f, -0.2f, 0.35f); w.aimPosition = new(0.12f, -0.14f, 0.3f); w.muzzle = new(0, 0.06f, 0.75f);
                break;
        }
        w.ammo = w.magazineSize;
    }

    static Mesh _flash;
    static Mesh FlashMesh() => _flash ??= new MeshBuilder().WithColor(Color.White)
        .Box(Vector3.Zero, new Vector3(0.07f, 0.015f, 0.015f)).Box(Vector3.Zero, new Vector3(0.015f, 0.07f, 0.015f))
        .Sphere(new Vector3(0, 0, 0.02f), 0.025f, 4, 6).ToMesh("muzzle flash");

    static readonly Mesh[] _models = new Mesh[7], _bare = new Mesh[7];

    /// <summary>Weapon <paramref name="i"/> alone, without the hands (what the third-person body holds).</summary>
    public static Mesh BareModel(int i) => (uint)i < 7 ? _bare[i] ??= i switch
    {
        0 => Crowbar(), 1 => Pistol(), 2 => Smg(), 3 => Shotgun(), 4 => Rifle(), 5 => Crossbow(), _ => Launcher(),
    } : null;

    /// <summary>The first-person model of weapon <paramref name="i"/>, along +Z, the grip at the origin.</summary>
    public static Mesh Model(int i) => _models[i] ??= WithHands(i, i switch
    {
        0 => Crowbar(), 1 => Pistol(), 2 => Smg(), 3 => Shotgun(), 4 => Rifle(), 5 => Crossbow(), _ => Launcher(),
    });

    static readonly Color Glove = new(0.2f, 0.17f, 0.14f), Sleeve = new(0.22f, 0.3f, 0.4f);

    // Where each weapon is held: the right hand on the grip, the left under the fore-end (none for the pistol's second hand).
    static readonly Vector3[] RightGrip = { new(0, -0.02f, -0.02f), new(0, -0.06f, -0.005f), new(0, -0.06f, 0.02f), new(0, -0.04f, -0.06f), new(0, -0.06f, -0.02f), new(0, -0.07f, 0.02f), new(0, -0.05f, 0.05f) };
    static readonly Vector3?[] LeftGrip = { null, new(-0.02f, -0.08f, 0.0f), new(0, -0.03f, 0.26f), new(0, -0.02f, 0.4f), new(0, 0.0f, 0.38f), new(0, -0.03f, 0.3f), new(0, -0.04f, 0.3f) };

    /// <summary>Gloved hands and sleeves holding the weapon, running out of the bottom of the view.</summary>
    static Mesh WithHands(int i, Mesh weapon)
    {
        var b = new MeshBuilder();
        b.Add(weapon);
        Arm(b, RightGrip[i], new Vector3(0.1f, -0.32f, -0.38f));
        if (LeftGrip[i] is Vector3 l) Arm(b, l, new Vector3(-0.3f, -0.36f, -0.05f));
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
        b.WithColor(Steel).Box(new Vector3(0, 0.055f, 0.16f), new Vector3(0.006f, 0.01f, 0.01f));       // sight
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
        b.WithColor(Steel).Box(new Vector3(0, 0.06f, 0.05f), new Vector3(0.012f, 0.015f, 0.04f));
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
        // An open red-dot sight: two posts and a bar, the dot hanging in the middle of the frame.
        b.WithColor(Grip).Box(new Vector3(0, 0.06f, 0.1f), new Vector3(0.05f, 0.012f, 0.05f));
        b.Box(new Vector3(-0.022f, 0.083f, 0.1f), new Vector3(0.006f, 0.046f, 0.02f));
        b.Box(new Vector3(0.022f, 0.083f, 0.1f), new Vector3(0.006f, 0.046f, 0.02f));
        b.Box(new Vector3(0, 0.106f, 0.1f), new Vector3(0.05f, 0.006f, 0.02f));
        b.WithColor(new Color(1f, 0.1f, 0.05f)).Box(new Vector3(0, 0.083f, 0.1f), new Vector3(0.0025f, 0.0025f, 0.001f));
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
        b.WithColor(Olive).Push(new Vector3(0, 0.06f, -0.35f), Along).Cylinder(Vector3.Zero, 0.07f, 1.1f, 14).Pop();
        b.WithColor(Gun).Push(new Vector3(0, 0.06f, 0.72f), Along).Cylinder(Vector3.Zero, 0.08f, 0.06f, 14).Pop();
        b.Push(new Vector3(0, 0.06f, -0.4f), Along).Cylinder(Vector3.Zero, 0.08f, 0.06f, 14).Pop();
        b.WithColor(Grip).Box(new Vector3(0, -0.04f, 0.05f), new Vector3(0.035f, 0.1f, 0.045f));
        b.Box(new Vector3(0, -0.03f, 0.3f), new Vector3(0.035f, 0.08f, 0.04f));
        b.WithColor(Gun).Box(new Vector3(-0.09f, 0.1f, 0.15f), new Vector3(0.04f, 0.05f, 0.12f));                  // sight
        b.WithColor(Red).Box(new Vector3(0, 0.135f, 0.6f), new Vector3(0.03f, 0.015f, 0.05f));
        return b.ToMesh("rocket launcher");
    }
}
