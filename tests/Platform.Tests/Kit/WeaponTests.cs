/*
 * Fires the kit's weapons at targets in a running rig and checks damage, noise, blasts, stuck
 * arrows, bullet marks, grenades and ammunition. Most tests pick the weapon in beforeStart, place
 * a Dummy, wait with UntilReady, then aim and pull the trigger through Input.Next; the blast tests
 * use a rig without a player and call KitExplosion directly. Order matters: a shot before the
 * weapon is ready does nothing, and fireHeld stays set until the test clears it. Damage is read
 * back from the Dummy, which starts with 1000 health.
 */
using System.Numerics;
using Platform.Core;
using Platform.Kit;

namespace Platform.Tests.Kit;

public class WeaponTests
{
    /// <summary>
    /// Steps one frame first so the camera stands where it will be when the angle is worked out,
    /// then turns the look straight to the target without going through look input.
    /// </summary>
    static void AimAt(KitRig k, Vector3 target)
    {
        k.Frames(1);
        KitScenario.AimAt(k.Rig.Look, k.Rig.Camera.Transform.Position, target);
    }

    [Theory]
    [InlineData(0, 1.4f)]    // crowbar: a blow
    [InlineData(1, 10f)]     // pistol: hit scan
    [InlineData(2, 10f)]     // SMG
    [InlineData(3, 10f)]     // shotgun: pellets
    [InlineData(4, 10f)]     // rifle
    [InlineData(5, 14f)]     // crossbow: an arrow in flight
    [InlineData(6, 14f)]     // rocket: a blast
    public void Every_weapon_reaches_a_damageable_in_front_of_the_player(int index, float distance)
    {
        using var k = new KitRig(beforeStart: r => r.Weapons.firstWeapon = index);
        // The crowbar's target is within arm's reach, while the arrow and rocket have 14 units to
        // fly.
        var target = Dummy.Make("target", new Vector3(0, 1.5f, distance), new Vector3(1.5f, 1.5f, 0.6f));
        k.UntilReady();
        Assert.Equal(index, k.Rig.Weapons.currentWeaponIndex);
        AimAt(k, target.Transform.Position);
        k.Rig.Vitals.zoomed = false;
        k.Input.Next.firePressed = k.Input.Next.fireHeld = true;
        k.Frames(1);
        k.Input.Next.fireHeld = false;
        // Long enough for the arrow and the rocket to arrive; the hit-scan weapons have done their
        // damage by then.
        k.Seconds(1.2f);
        Assert.True(target.hits > 0, $"weapon {index} never hurt the target");
        Assert.True(target.health < 1000f);
        // Only the rocket may mark its damage as an explosion; the other six must not.
        Assert.Equal(index == 6, target.lastExplosion);
        var w = k.Rig.Weapons.currentWeapon;
        Assert.Equal(index > 0 ? 1 : 0, w.shotsFired);   // a swing is no shot
    }

    [Fact]
    public void A_shot_is_heard_unless_the_weapon_is_silent()
    {
        using var k = new KitRig(beforeStart: r => r.Weapons.firstWeapon = 1);
        var ear = new GameObject("ear").AddComponent<Ear>();
        k.UntilReady();
        k.Input.Next.firePressed = k.Input.Next.fireHeld = true;
        k.Frames(2);
        Assert.Equal(1, ear.heard);
        Assert.Same(k.Rig.Player, ear.shooter);
        k.Rig.Weapons.currentWeapon.silent = true;
        // Gives the pistol time to be able to fire again before the second pull.
        k.Seconds(0.5f);
        k.Input.Next.firePressed = k.Input.Next.fireHeld = true;
        k.Frames(2);
        Assert.Equal(1, ear.heard);
    }

    /// <summary>
    /// Counts the shots it is told of and keeps the last shooter, so the test can tell both whether
    /// and from whom a shot was heard.
    /// </summary>
    sealed class Ear : Component, IShotListener
    {
        public int heard; public GameObject shooter;
        public void HearShot(Vector3 position, float time, GameObject s) { heard++; shooter = s; }
    }

    /// <summary>
    /// Damage falls off in a straight line, damage * (1 - gap / radius): a gap of 0.5 in a radius
    /// of 6 gives 100 * (1 - 0.083) = 91.7, and 3 gives 50. Past the radius, as with 7, it is 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 6f, 100f, 91.7f)]
    [InlineData(3f, 6f, 100f, 50f)]
    [InlineData(5.5f, 6f, 100f, 8.3f)]
    [InlineData(7f, 6f, 100f, 0f)]
    public void A_blast_hurts_less_with_distance_and_not_past_its_radius(float gap, float radius, float damage, float expected)
    {
        using var k = new KitRig(player: false);
        // A thin slab whose near face is `gap` metres from the blast.
        var d = Dummy.Make("slab", new Vector3(gap + 0.05f, 1f, 0), new Vector3(0.1f, 2f, 2f));
        k.Frames(1);
        KitExplosion.Explode(new Vector3(0, 1f, 0), radius, damage, 10f, null);
        Assert.Equal(expected, 1000f - d.health, 0.6f);
        // A slab in reach is hurt exactly once, however the blast finds it.
        Assert.Equal(expected > 0, d.hits == 1);
        Assert.Equal(expected > 0, d.lastExplosion);
    }

    [Fact]
    public void A_blast_pushes_rigid_bodies_away()
    {
        using var k = new KitRig(player: false);
        var box = KitRig.Block("crate", new Vector3(2f, 0.5f, 0), Vector3.One);
        var rb = box.AddComponent<Rigidbody>();
        k.Frames(5);
        // The blast is level with the crate's centre at X = 2, so the push goes along +X.
        KitExplosion.Explode(new Vector3(0, 0.5f, 0), 5f, 50f, 20f, null);
        k.Frames(10);
        Assert.True(box.Transform.Position.X > 2.1f, $"not pushed: {box.Transform.Position}");
    }

    [Fact]
    public void An_arrow_sticks_in_its_target_and_falls_when_the_target_is_hidden()
    {
        using var k = new KitRig(beforeStart: r => r.Weapons.firstWeapon = 5);
        var target = Dummy.Make("target", new Vector3(0, 1.5f, 12f), new Vector3(1.5f, 1.5f, 0.6f));
        k.UntilReady();
        AimAt(k, target.Transform.Position);
        k.Input.Next.firePressed = k.Input.Next.fireHeld = true;
        k.Frames(1);
        k.Input.Next.fireHeld = false;
        k.Seconds(0.6f);
        // Found through the target's children, so a hit that did not attach the arrow would give
        // null here. The reference is kept because the arrow leaves that hierarchy below.
        var arrow = target.GetComponentInChildren<StuckArrow>();
        Assert.NotNull(arrow);
        Assert.Same(target.Transform, arrow.Transform.Parent);
        Assert.True(arrow.rigidBody.IsKinematic);
        Assert.True(arrow.boxCollider.IsTrigger);
        Assert.False(arrow.falling);

        target.GameObject.SetActive(false);   // the target breaks
        k.Frames(2);
        // Hiding the parent would hide the arrow with it, so it has to detach first; then it
        // becomes a solid, moving body again, and its tag turns to Usable.
        Assert.True(arrow.falling);
        Assert.Null(arrow.Transform.Parent);
        Assert.False(arrow.rigidBody.IsKinematic);
        Assert.False(arrow.boxCollider.IsTrigger);
        Assert.Equal("Usable", arrow.Tag);
        float y = arrow.Transform.Position.Y;
        k.Seconds(0.5f);
        Assert.True(arrow.Transform.Position.Y < y - 0.3f, "the arrow did not fall");
    }

    [Fact]
    public void Bullet_marks_ride_the_surface_and_go_home_when_it_is_hidden()
    {
        using var k = new KitRig(beforeStart: r => r.Weapons.firstWeapon = 1);
        var wall = Dummy.Make("wall", new Vector3(0, 1.5f, 6f), new Vector3(4f, 3f, 0.3f));
        k.UntilReady();
        AimAt(k, wall.Transform.Position);
        k.Input.Next.firePressed = k.Input.Next.fireHeld = true;
        k.Frames(2);
        var decal = wall.GetComponentInChildren<ImpactDecal>();
        Assert.NotNull(decal);
        Assert.Same(wall.Transform, decal.parentTransform.Parent);
        // The wall is centred at 6 and 0.3 thick, so its near face lies at 5.85; the range allows
        // 0.05 either side.
        Assert.InRange(decal.parentTransform.Position.Z, 5.8f, 5.9f);
        wall.GameObject.SetActive(false);
        k.Frames(1);
        // The mark has to leave the wall before it can be used again, so it returns to the pool's
        // transform and is switched off.
        Assert.Same(KitPool.Instance.Transform, decal.parentTransform.Parent);
        Assert.False(decal.parentObj.ActiveSelf);
    }

    [Fact]
    public void A_grenade_is_thrown_on_G_and_blows_up_after_its_fuse()
    {
        using var k = new KitRig(beforeStart: r => r.Weapons.firstWeapon = 1);
        var target = Dummy.Make("wall", new Vector3(0, 1.5f, 9f), new Vector3(8f, 3f, 0.5f));
        k.UntilReady();
        k.Input.Next.grenadeHeld = true;
        k.Frames(2);
        k.Input.Next.grenadeHeld = false;
        // Read before a frame sees the key released, so the grenade is taken from the count while
        // the key is still held.
        Assert.Equal(2, k.Rig.Weapons.grenades);
        k.Seconds(3f);
        Assert.True(target.lastExplosion && target.hits > 0);
    }

    [Fact]
    public void Reload_fills_the_magazine_from_the_reserve()
    {
        using var k = new KitRig(beforeStart: r => r.Weapons.firstWeapon = 1);
        k.UntilReady();
        var w = k.Rig.Weapons.currentWeapon;
        // Each pass is a separate pull: one frame with the trigger down, then a release and a
        // quarter second for the pistol to be ready again.
        for (int i = 0; i < 3; i++) { k.Input.Next.firePressed = k.Input.Next.fireHeld = true; k.Frames(1); k.Input.Next.fireHeld = false; k.Seconds(0.25f); }
        Assert.Equal(w.magazineSize - 3, w.ammo);
        int reserve = w.reserveAmmo;
        k.Input.Next.reloadPressed = true;
        k.Seconds(w.reloadTime + 0.2f);
        Assert.Equal(w.magazineSize, w.ammo);
        // The reserve pays for the three missing rounds, not for a whole magazine.
        Assert.Equal(reserve - 3, w.reserveAmmo);
    }

    [Fact]
    public void A_weapon_keeps_its_rounds_and_its_reload_across_a_switch()
    {
        using var k = new KitRig(beforeStart: r => r.Weapons.firstWeapon = 6);
        k.UntilReady();
        var rocket = k.Rig.Weapons.currentWeapon;
        // The test rests on a magazine of one: a single shot empties it and sets off the automatic
        // reload.
        Assert.Equal(1, rocket.magazineSize);
        int reserve = rocket.reserveAmmo;
        // The rocket goes; the launcher starts reloading on its own. Halfway through, the SMG.
        k.Input.Next.firePressed = k.Input.Next.fireHeld = true; k.Frames(1); k.Input.Next.fireHeld = false;
        Assert.Equal(0, rocket.ammo);
        k.Seconds(rocket.reloadTime * 0.5f);
        Assert.True(rocket.reloading);
        k.Input.Next.selectWeapon = 2;
        k.UntilReady();
        var smg = k.Rig.Weapons.currentWeapon;
        Assert.NotSame(rocket, smg);
        for (int i = 0; i < 4; i++) { k.Input.Next.firePressed = k.Input.Next.fireHeld = true; k.Frames(1); }
        k.Input.Next.fireHeld = false;
        k.Frames(2);
        // The number of rounds fired in those four frames depends on the SMG's rate of fire, so
        // the count is read here and compared later, not assumed.
        int smgRounds = smg.ammo;
        Assert.True(smgRounds < smg.magazineSize);

        // Back to the launcher: the reload goes on from where it stopped, not from the start nor empty.
        k.Input.Next.selectWeapon = 6;
        k.UntilReady();
        Assert.Same(rocket, k.Rig.Weapons.currentWeapon);
        Assert.True(rocket.reloading, "the launcher came back without its reload");
        // Half the reload time plus a margin finishes a reload that resumed at the halfway point;
        // one started afresh would still be running, given a reload time above 0.3 seconds.
        k.Seconds(rocket.reloadTime * 0.5f + 0.15f);
        Assert.False(rocket.reloading);
        Assert.Equal(1, rocket.ammo);
        // One round left the reserve in total, so the interrupted reload was not charged twice.
        Assert.Equal(reserve - 1, rocket.reserveAmmo);
        // And the SMG kept its own rounds.
        Assert.Equal(smgRounds, smg.ammo);
    }
}
