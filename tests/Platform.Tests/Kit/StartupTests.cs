/*
 * Checks how a KitRig comes up and how the player and weapons behave from there: choice of the
 * first weapon, numbering, switching, death and respawn, look and recoil, and stored settings. The
 * tests set scene values in the beforeStart callback, which runs before the inventory reads them,
 * then write to Input.Next and step frames or seconds before reading the result. UntilReady brings
 * the first weapon up, so tests that fire or switch call it first. Waits are built from the rig's
 * own times plus a small margin, so a changed switch time does not break them.
 */
using System.Numerics;
using Platform.Core;
using Platform.Kit;

namespace Platform.Tests.Kit;

public class StartupTests
{
    /// <summary>
    /// Stands in the weapon object as its loadout and records what the inventory looked like at the
    /// moment it was asked.
    /// </summary>
    sealed class FixedLoadout : Component, IWeaponLoadout
    {
        /// <summary>
        /// A negative pick leaves firstWeapon as the scene set it.
        /// </summary>
        public int pick = -1;
        /// <summary>
        /// Static, so the test can read it without holding the component; it therefore outlives a
        /// rig and has to be cleared for each theory row.
        /// </summary>
        public static readonly List<string> Calls = new();
        public void ChooseFirstWeapon(PlayerWeapons weapons)
        {
            // Runs before the inventory has bound or numbered anything.
            Calls.Add($"loadout: current {(weapons.currentWeapon == null ? "none" : "set")}, number {weapons.weaponOrder[6].GetComponent<WeaponState>().weaponNumber}");
            if (pick >= 0) weapons.firstWeapon = pick;
        }
    }

    [Theory]
    [InlineData(3, true, 3)]     // the loadout's pick, owned
    [InlineData(6, true, 6)]
    [InlineData(4, false, 0)]    // not owned: the melee weapon
    [InlineData(-1, true, 2)]    // no pick: the scene's first weapon stays
    public void The_loadout_chooses_first_and_an_unowned_pick_falls_back_to_weapon_0(int pick, bool owned, int expected)
    {
        FixedLoadout.Calls.Clear();
        using var k = new KitRig(beforeStart: r =>
        {
            r.Weapons.firstWeapon = 2;
            r.WeaponObject.AddComponent<FixedLoadout>().pick = pick;
            // The pick doubles as the index here, so a row that is not owned needs a pick from 0
            // to 6; -1 would throw.
            if (!owned) r.Weapons.weaponOrder[pick].GetComponent<WeaponState>().owned = false;
        });
        k.Frames(1);
        // A single entry shows the loadout was asked once. Slot 6 still reads number 0, although
        // numbering later gives it 6, so the call came before numbering.
        Assert.Equal(new[] { "loadout: current none, number 0" }, FixedLoadout.Calls);
        k.UntilReady();
        var inv = k.Rig.Weapons;
        Assert.Equal(expected, inv.currentWeaponIndex);
        Assert.Same(inv.weaponOrder[expected].GetComponent<WeaponState>(), inv.currentWeapon);
        Assert.Same(inv.weaponOrder[expected], k.Rig.View.gun);
        Assert.True(inv.weaponOrder[expected].ActiveSelf);
        // Counting the active weapons catches one left showing beside the chosen one, which the
        // check before it would miss.
        Assert.Equal(1, inv.weaponOrder.Count(w => w.ActiveSelf));
        Assert.Same(k.Rig.Player, inv.playerObj);
    }

    [Fact]
    public void Start_up_numbers_the_weapons_takes_the_first_grenade_and_keeps_the_backup_out_of_the_count()
    {
        using var k = new KitRig();
        k.Frames(1);
        var inv = k.Rig.Weapons;
        for (int i = 0; i < 7; i++) Assert.Equal(i, inv.weaponOrder[i].GetComponent<WeaponState>().weaponNumber);
        Assert.Same(inv.grenadeOrder[0], inv.currentGrenade);
        var backup = inv.weaponOrder[inv.backupWeapon].GetComponent<WeaponState>();
        Assert.False(backup.droppable);
        Assert.False(backup.counted);
        // Seven slots less the uncounted backup make 6; losing slot 3 and counting again makes 5.
        Assert.Equal(6, inv.totalWeapons);
        Assert.True(inv.sunTaken);
        inv.weaponOrder[3].GetComponent<WeaponState>().owned = false;
        inv.UpdateTotalWeapons();
        Assert.Equal(5, inv.totalWeapons);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(100)]
    public void A_first_weapon_outside_the_list_is_one_error_line_and_weapon_0(int bad)
    {
        using var k = new KitRig(beforeStart: r => r.Weapons.firstWeapon = bad);
        // The mark is taken after the rig is built, so the error has to be logged while the frames
        // run, and earlier lines stay out of the count.
        long mark = Log.LastSeq;
        k.UntilReady();
        var errors = Log.Since(mark).Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains($"firstWeapon {bad}", errors[0].Message);
        Assert.Equal(0, k.Rig.Weapons.currentWeaponIndex);
        // The bad value itself is replaced too, so later readers of firstWeapon get a usable
        // index.
        Assert.Equal(0, k.Rig.Weapons.firstWeapon);
    }

    [Fact]
    public void Switching_weapons_lowers_one_raises_the_next_and_waits_for_the_ready_time()
    {
        using var k = new KitRig(beforeStart: r => r.Weapons.firstWeapon = 1);
        k.UntilReady();
        var inv = k.Rig.Weapons;
        k.Input.Next.selectWeapon = 4;
        // Two frames are enough for the switch to begin but not to reach the swap, so the index
        // still names the old weapon.
        k.Frames(2);
        Assert.True(inv.switching);
        Assert.Equal(1, inv.currentWeaponIndex);     // still lowering the pistol
        float t0 = inv.lastSwitchTime;
        k.Seconds(inv.switchTime + 0.1f);
        Assert.False(inv.switching);
        Assert.Equal(4, inv.currentWeaponIndex);
        Assert.False(inv.weaponOrder[1].ActiveSelf);
        // Not ready yet: the trigger does nothing until the ready time has passed.
        var rifle = inv.currentWeapon;
        // The end of the switch and readiness are separate states: switching is already false
        // here, yet the weapon still refuses to fire.
        Assert.False(rifle.IsReady);
        k.Input.Next.firePressed = k.Input.Next.fireHeld = true;
        k.Frames(1);
        Assert.Equal(0, rifle.shotsFired);
        k.Input.Next.fireHeld = false;
        Assert.True(t0 > 0f);
    }

    [Fact]
    public void The_player_dies_at_zero_health_loses_input_and_stands_again_at_the_spawn_point()
    {
        using var k = new KitRig(at: new Vector3(3, 0, 4));
        k.Seconds(k.Rig.Vitals.spawnProtection + 0.1f);   // nothing hurts a player who just spawned
        // Sets the timeline below: 0.2, 0.3 and 0.7 seconds after death add up to 1.2, past the 1
        // second delay, while the checks at 0.5 still find the player dead.
        k.Rig.Vitals.respawnDelay = 1f;
        k.Input.Next.move = new Vector2(0, 1);
        k.Seconds(0.5f);
        Assert.True(k.Rig.Player.Transform.Position.Z > 5f);
        k.Rig.Vitals.ApplyDamage(60f);
        Assert.Equal(40f, k.Rig.Vitals.health);
        // The first hit left 40, so 50 more through the general damage route kills.
        Damage.Deal(k.Rig.Player, new DamageInfo(50f, null, true));
        Assert.True(k.Rig.Vitals.dead);
        k.Frames(2);
        // Forward is still held in Input.Next; the frame the rig reads has been emptied because
        // the player is dead.
        Assert.Equal(Vector2.Zero, k.Rig.Input.frame.move);
        k.Seconds(0.2f);   // the last step's momentum runs out
        var at = k.Rig.Player.Transform.Position;
        k.Seconds(0.3f);
        Assert.True(Vector3.Distance(at, k.Rig.Player.Transform.Position) < 0.05f, "moved while dead");
        Assert.True(k.Rig.Motor.eyeHeightTarget < 0.5f);
        // Released before the respawn, or the player would walk off the spawn point and miss the
        // 0.2 distance check.
        k.Input.Next.move = Vector2.Zero;
        k.Seconds(0.7f);
        Assert.False(k.Rig.Vitals.dead);
        Assert.Equal(100f, k.Rig.Vitals.health);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 4), k.Rig.Player.Transform.Position) < 0.2f);
        Assert.True(k.Rig.View.movingTime > 0f);
    }

    [Fact]
    public void Look_input_turns_the_pivot_and_the_player_and_recoil_settles()
    {
        using var k = new KitRig(beforeStart: r => r.Weapons.firstWeapon = 4);
        k.UntilReady();
        k.Input.Next.look = new Vector2(30f, 10f);
        // Yaw ends at 30 after two frames, not 60, so one frame uses up the look input.
        k.Frames(2);
        Assert.Equal(30f, k.Rig.Look.yaw, 0.01f);
        Assert.Equal(10f, k.Rig.Look.pitch, 0.01f);
        var fwd = k.Rig.Pivot.Transform.Forward;
        // Yaw is measured from +Z towards +X, hence X before Z in Atan2: a level forward of (0.5,
        // 0, 0.866) gives 30 degrees.
        Assert.Equal(30f, MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI, 0.5f);
        // Positive pitch looks up: the sine of 10 degrees is about 0.17, just over the limit.
        Assert.True(fwd.Y > 0.15f);
        Assert.Equal(30f, Mathf.ToEuler(k.Rig.Player.Transform.Rotation).Y, 0.5f);
        // Pitch would go from 10 to 210, so it has to stop at maxPitch.
        k.Input.Next.look = new Vector2(0, 200f);
        k.Frames(1);
        Assert.Equal(k.Rig.Look.maxPitch, k.Rig.Look.pitch);
        k.Input.Next.firePressed = k.Input.Next.fireHeld = true;
        k.Frames(1);
        k.Input.Next.fireHeld = false;
        Assert.True(k.Rig.Look.recoilY > 0.3f);
        k.Seconds(1f);
        Assert.True(k.Rig.Look.recoilY < 0.01f);
    }

    [Fact]
    public void Settings_are_kept_under_their_own_keys_and_clamped()
    {
        using var k = new KitRig(player: false);
        KitSettings.MouseSensitivity = 2.5f;
        KitSettings.InvertY = true;
        KitSettings.FieldOfView = 300f;
        // Sensitivity is stored as a whole number of thousandths, so 2.5 becomes 2500.
        Assert.Equal(2500, Prefs.GetInt("settings.mouseSensitivity"));
        Assert.Equal(1, Prefs.GetInt("settings.invertY"));
        Assert.Equal((int)KitSettings.MaxFieldOfView, Prefs.GetInt("settings.fieldOfView"));
        // NaN fails every ordered comparison, so a plain clamp would let it through; the setting
        // has to fall back to its default.
        KitSettings.MouseSensitivity = float.NaN;
        Assert.Equal(KitSettings.DefaultSensitivity, KitSettings.MouseSensitivity);
    }
}

public class SwitchTests
{
    [Fact]
    public void A_second_choice_during_a_switch_takes_over_and_only_one_weapon_is_shown()
    {
        using var k = new KitRig(beforeStart: r => r.Weapons.firstWeapon = 1);
        k.UntilReady();
        var inv = k.Rig.Weapons;
        k.Input.Next.selectWeapon = 4;
        // Five frames leave the first switch unfinished, so the second choice arrives in the
        // middle of it.
        k.Frames(5);
        k.Input.Next.selectWeapon = 6;
        k.Frames(2);
        k.Seconds(inv.switchTime + 0.2f);
        Assert.False(inv.switching);
        Assert.Equal(6, inv.currentWeaponIndex);
        Assert.Equal(new[] { 6 }, Enumerable.Range(0, 7).Where(i => inv.weaponOrder[i].ActiveSelf));
        // The wheel steps to the next owned weapon, skipping one that is not owned.
        inv.weaponOrder[0].GetComponent<WeaponState>().owned = false;
        // Slot 6 is the last, so one step forward wraps to 0, which is no longer owned, and lands
        // on 1.
        k.Input.Next.weaponStep = 1;
        k.Frames(1);
        k.Seconds(inv.switchTime + 0.2f);
        Assert.Equal(1, inv.currentWeaponIndex);
    }
}

public class ReloadSwitchTests
{
    [Fact]
    public void Switching_during_a_reload_gives_the_reload_up_and_switches_in_the_usual_time()
    {
        using var k = new KitRig(beforeStart: r => r.Weapons.firstWeapon = 6);
        k.UntilReady();
        var inv = k.Rig.Weapons;
        var launcher = inv.currentWeapon;
        k.Input.Next.firePressed = k.Input.Next.fireHeld = true;
        k.Frames(1);
        k.Input.Next.fireHeld = false;
        k.Frames(2);
        // One shot empties the launcher, which begins its reload without a reload press.
        Assert.True(launcher.reloading);
        k.Input.Next.selectWeapon = 0;
        k.Frames(1);
        // The wait covers the switch time alone, so a switch that first sat out the reload would
        // fail here.
        k.Seconds(inv.switchTime + 0.1f);
        Assert.Equal(0, inv.currentWeaponIndex);
        Assert.False(inv.switching);
        Assert.False(launcher.reloading);
        Assert.Equal(0, launcher.ammo);    // the reload never finished
    }
}
