/*
 * Checks that weapons are driven by the list handed to the rig, using the default seven and a
 * longer list of nine made by copying one default with changes. The default list is checked as
 * data first. The other tests build a KitRig with a chosen arsenal, set firstWeapon before the
 * first tick, and run frames until the weapon is ready. They then follow a weapon from its number
 * key through its model, shot damage and sound to the controls card.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Platform.Kit;
using Platform.Rendering;

namespace Platform.Tests.Kit;
using Input = Platform.Input.Input;

/// <summary>The arsenal is a list: a weapon added to it gets a key, a model, a name, a sound and a card row.</summary>
public class ArsenalTests
{
    /// <summary>The default seven, a marksman's rifle with the sniper's crack, and a heavy rifle with its own model.</summary>
    public static readonly IReadOnlyList<WeaponDef> Nine = KitWeapons.Default.Concat(new[]
    {
        KitWeapons.Default[4] with
        {
            Name = "Marksman Rifle", Role = WeaponRole.Marksman, Automatic = false, Damage = 70f, FireInterval = 0.6f,
            Sound = "sniper", Scoped = true, ZoomFov = 20f,
        },
        KitWeapons.Default[4] with
        {
            Name = "Battle Rifle", Damage = 40f, FireInterval = 0.1f, Sound = "sniper", SoundPitch = 0.8f,
            Model = () => new MeshBuilder().WithColor(new Color(0.3f, 0.3f, 0.2f)).Box(new Vector3(0, 0.02f, 0.2f), new Vector3(0.06f, 0.08f, 0.7f)).ToMesh("battle rifle"),
        },
    }).ToArray();

    [Fact]
    public void Every_weapon_of_the_default_arsenal_has_what_it_needs()
    {
        Assert.Equal(7, KitWeapons.Default.Count);
        Assert.All(KitWeapons.Default, d =>
        {
            Assert.False(string.IsNullOrEmpty(d.Name));
            Assert.True(Sounds.Has(d.Sound), $"{d.Name}: no sound \"{d.Sound}\"");
            Assert.NotNull(KitWeapons.Model(d));
            Assert.NotNull(KitWeapons.BareModel(d));
        });
        // Names must be unique within the list.
        Assert.Equal(KitWeapons.Default.Count, KitWeapons.Default.Select(d => d.Name).Distinct().Count());
        // Order matters here: a weapon's place in the list decides its number key, so moving one
        // changes the player's keys.
        Assert.Equal(new[] { WeaponRole.Melee, WeaponRole.Sidearm, WeaponRole.Automatic, WeaponRole.Scatter, WeaponRole.Rifle, WeaponRole.Marksman, WeaponRole.Launcher },
            KitWeapons.Default.Select(d => d.Role));
        Assert.Contains(KitControls.Bindings, b => b.Keys == "1 - 7" && b.Action == "weapons");
    }

    [Theory]
    // arsenal size, the number key pressed, the weapon it selects (-1: none)
    [InlineData(7, 7, 6)]
    [InlineData(7, 8, -1)]
    [InlineData(9, 8, 7)]
    [InlineData(9, 9, 8)]
    public void The_number_keys_reach_every_weapon_of_the_list_and_no_further(int size, int key, int selects)
    {
        // Starting on index 2, which none of the cases selects, lets a key that does nothing be
        // told apart from one that works.
        using var k = new KitRig(arsenal: size == 9 ? Nine : KitWeapons.Default, beforeStart: r => r.Weapons.firstWeapon = 2);
        k.Engine.AddSystem(new InputSystem());
        // Without the scripted source the rig reads the devices, which is what TapKey feeds.
        k.Rig.Input.source = null;
        k.UntilReady();
        Assert.Equal(size, k.Rig.Input.weaponKeys);
        // Keys count from 1 and indexes from 0: key 8 selects index 7 among nine weapons, and
        // among seven it leaves index 2 in hand.
        Input.TapKey(Key.Alpha0 + key);
        // A second gives the switch time to finish before the index is read.
        k.Seconds(1f);
        Assert.Equal(selects < 0 ? 2 : selects, k.Rig.Weapons.currentWeaponIndex);
    }

    [Fact]
    public void A_ninth_weapon_is_built_drawn_held_named_and_heard()
    {
        using var k = new KitRig(arsenal: Nine, beforeStart: r => r.Weapons.firstWeapon = 8);
        // The third-person check below needs a body to hold the weapon.
        PlayerBody.Build(k.Rig.Player);
        var target = Dummy.Make("target", new Vector3(0, 1.5f, 10f), new Vector3(1.5f, 1.5f, 0.6f));
        k.UntilReady();
        var inv = k.Rig.Weapons;
        Assert.Equal(9, inv.weaponOrder.Length);
        Assert.Equal(8, inv.currentWeaponIndex);
        var w = inv.currentWeapon;
        Assert.Equal("Battle Rifle", w.displayName);
        // weaponNumber is the zero-based index, not the number on the key.
        Assert.Equal(8, w.weaponNumber);
        Assert.Same(Nine[8], w.definition);

        // In first person its own model, hands and all, is what the view shows.
        var shown = inv.weaponOrder[8].GetComponentsInChildren<MeshRenderer>().Single(r => r.GameObject.Name == "Battle Rifle model");
        Assert.True(shown.Enabled && shown.GameObject.ActiveInHierarchy);
        // Same instance, not just an equal mesh: Model must hand out one shared mesh per
        // definition, or this fails.
        Assert.Same(KitWeapons.Model(Nine[8]), shown.Mesh);
        // The definition names its mesh "battle rifle"; the version with hands added carries the
        // suffix "held".
        Assert.Equal("battle rifle held", shown.Mesh.Name);
        // In third person the body holds it without the hands.
        k.Rig.View.thirdPersonActive = true;
        k.Frames(2);
        Assert.Contains(k.Rig.Player.GetComponentsInChildren<MeshRenderer>(true), r => r.Enabled && ReferenceEquals(r.Mesh, KitWeapons.BareModel(Nine[8])));

        // It fires with its own numbers and sound.
        k.Rig.View.thirdPersonActive = false;
        // Aimed from the camera's position, so that the line of view passes through the target's
        // centre.
        KitScenario.AimAt(k.Rig.Look, k.Rig.Camera.Transform.Position, target.Transform.Position);
        k.Frames(1);
        k.Input.Next.firePressed = k.Input.Next.fireHeld = true;
        k.Frames(1);
        // firePressed clears itself after a frame but fireHeld does not, so the trigger has to be
        // let go by hand.
        k.Input.Next.fireHeld = false;
        k.Frames(2);
        Assert.True(target.hits > 0);
        // The number of shots is left open and the damage per hit is not: one hit leaves 960, two
        // leave 920. It must be the 40 of this definition, not the damage of the weapon it was
        // copied from.
        Assert.Equal(1000f - 40f * target.hits, target.health, 2);
        Assert.Contains(AudioHistory.Since(1), e => e.Clip == "sniper");

        // The card row is made from the arsenal's length, so nine weapons read "1 - 9".
        Assert.Equal("1 - 9", KitControls.For(inv.weaponOrder.Length).Single(b => b.Action == "weapons").Keys);
    }
}
