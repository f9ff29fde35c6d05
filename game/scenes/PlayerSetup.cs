using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Platform.Kit;
using WreckingHour.Cameras;
using WreckingHour.Level;

namespace WreckingHour.Scenes;

/// <summary>Puts the player into a level scene: the kit's rig with our camera and loadout.</summary>
public static class PlayerSetup
{
    public static PlayerRig Spawn(Vector3 position, float yaw)
    {
        var rig = PlayerRig.Build<CameraControl>(position, yaw);
        // The level's loadout is asked first, on the inventory's first frame.
        rig.WeaponObject.AddComponent<LevelLoadout>();
        KitWeapons.BuildDefaultLoadout(rig);
        PlayerBody.Build(rig.Player);
        rig.Camera.AddComponent<AudioListener>();
        var hud = rig.Root.AddComponent<KitHud>();
        hud.vitals = rig.Vitals;
        hud.weapons = rig.Weapons;
        // The level's own cards show health and the weapon; the kit keeps the crosshair, scope, hit marker
        // and hurt flash. The map takes the top left, which is free while playing (the pause and info buttons
        // hold the top right, and the panels that put an ad there hide the map).
        hud.showVitals = false;
        hud.showWeapon = false;
        var map = rig.Root.AddComponent<MinimapView>();
        map.leftCorner = true;
        hud.controlsCardTop = map.marginPx + 2 * map.radiusPx + 24f;
        if (KitPool.Instance == null || KitPool.Instance.IsDestroyed) new GameObject("KitPool").AddComponent<KitPool>();
        return rig;
    }
}
