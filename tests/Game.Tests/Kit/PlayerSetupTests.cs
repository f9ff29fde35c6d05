/*
 * Spawns a player through PlayerSetup.Spawn on a small hand-built stage in a headless engine, then
 * checks what the rig is made of and how it plays. Level sets up the stage and returns the running
 * engine, which the calling test must dispose. One test reads the rig's parts after a few ticks;
 * the other plays a scenario whose lines run in order, each depending on the state the earlier
 * ones left.
 */
#nullable disable
using System.Numerics;
using Platform.Core;
using Platform.Kit;
using WreckingHour.Cameras;
using WreckingHour.Level;
using WreckingHour.Scenes;

namespace Game.Tests.Kit;

/// <summary>What a level gets from PlayerSetup.Spawn, played through scenario lines.</summary>
public class PlayerSetupTests
{
    /// <summary>
    /// Nothing clamps its health: a hit of 130 leaves -30, which still counts as dead.
    /// </summary>
    sealed class Target : Component, IDamageable, IHealth
    {
        public float hp = 100f;
        public float Health => hp;
        public bool IsDead => hp <= 0f;
        public void ApplyDamage(float damage) => hp -= damage;
    }

    static Engine Level(out PlayerRig rig)
    {
        var e = new Engine(new EngineOptions { Headless = true });
        WreckingHour.Program.Install(e);
        var floor = new GameObject("floor");
        // The box is 1 thick and centred half a unit down, so its top lies at y = 0, the height
        // the player is spawned at.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        var t = new GameObject("target");
        t.Transform.Position = new Vector3(2, 1, 12);
        t.AddComponent<BoxCollider>().Size = Vector3.One;
        t.AddComponent<Target>();
        new GameObject("spot").Transform.Position = new Vector3(5, 0, 5);
        rig = PlayerSetup.Spawn(new Vector3(0, 0, 0), 0f);
        return e;
    }

    [Fact]
    public void Spawn_gives_the_rig_our_camera_the_level_loadout_seven_owned_weapons_and_a_pool()
    {
        using var e = Level(out var rig);
        // The rig is read only after the engine has run a few frames, not straight after the
        // spawn.
        for (int i = 0; i < 5; i++) e.Tick();
        Assert.IsType<CameraControl>(rig.View);
        Assert.Same(rig.View, PlayerCamera.Main);
        Assert.NotNull(rig.WeaponObject.GetComponent<LevelLoadout>());
        Assert.Equal(7, rig.Weapons.weaponOrder.Length);
        Assert.All(rig.Weapons.weaponOrder, w => Assert.True(w.GetComponent<WeaponState>().owned));
        // Seven weapons give 6 here: the value is one less than the length of weaponOrder, not a
        // count.
        Assert.Equal(6, rig.Weapons.totalWeapons);
        Assert.NotNull(KitPool.Instance);
        Assert.Same(rig.Player.GetComponentInChildren<PlayerBody>(), rig.View.playerBody);
        Assert.Equal("Player", rig.Player.Tag);
    }

    [Fact]
    public void A_scripted_level_session_shoots_the_target_and_the_player_survives_a_hit()
    {
        using var e = Level(out _);
        // Key 2 selects index 1, as the indices start at 0. The closing distances prove the
        // teleport: from the spot at (5, 0, 5) the target at (2, 1, 12) is about 7.7 away, within
        // 9, while from the spawn it is about 12.2.
        var r = Scenario.Run(e, string.Join('\n',
            "frames 5",
            "key 2 tap",
            "wait 1",
            "expect field PlayerWeapons.currentWeaponIndex 1",
            "aim target",
            "mouse down left",
            "frames 2",
            "mouse up left",
            "expect health target < 100",
            // The first seconds after the spawn nothing hurts the player; after them a hit counts in full.
            "damage player 30",
            "expect health player = 100",
            "wait 2",
            "damage player 30",
            "expect health player = 70",
            "teleport spot",
            "frames 10",
            "expect near spot 0.1",
            "expect near target 9"));
        Assert.True(r.Passed, r.ToString());
    }
}
