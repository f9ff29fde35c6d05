/*
 * Plays a headless yard in which the bot supplies the player's input, to show that it picks a
 * weapon by role and strength wherever it stands in the list. The scene holds a crate 12 m ahead
 * and a loadout of nine weapons. The test ticks until the crate breaks or time runs out, then
 * checks which weapons were held and fired.
 */
#nullable disable
using System.Numerics;
using Platform.Core;
using Platform.Kit;
using WreckingHour;
using WreckingHour.Bot;
using WreckingHour.Cameras;
using WreckingHour.Level;
using WreckingHour.Scenes.Levels;

namespace Game.Tests.Proof;

/// <summary>The bot reaches for a weapon by what it is, so one added at the end of the list gets used.</summary>
public class BotArsenalTests
{
    /// <summary>
    /// The Battle Rifle lands at index 8 and copies the role of the rifle at index 4, so only its
    /// stats can win it the choice.
    /// </summary>
    static readonly IReadOnlyList<WeaponDef> Nine = KitWeapons.Default.Concat(new[]
    {
        KitWeapons.Default[4] with { Name = "Marksman Rifle", Role = WeaponRole.Marksman, Automatic = false, Damage = 70f, FireInterval = 0.6f, Sound = "sniper" },
        // Harder-hitting than the assault rifle: the bot's rifle of choice.
        KitWeapons.Default[4] with { Name = "Battle Rifle", Damage = 40f, FireInterval = 0.1f, Sound = "sniper" },
    }).ToArray();

    [Fact]
    public void The_bot_takes_up_a_ninth_weapon_when_it_is_the_best_of_its_role_and_breaks_with_it()
    {
        var dir = Directory.CreateTempSubdirectory("wh-botarsenal-").FullName;
        try
        {
            // Disposed on leaving the try block, before the finally deletes its data folder.
            using var e = new Engine(new EngineOptions { Headless = true, DataDir = dir });
            WreckingHour.Program.Install(e);
            // Filled in by the scene builder during Boot, so both are null until then.
            PlayerRig rig = null;
            BreakableObject crate = null;
            e.Scenes.Add("Yard", () =>
            {
                var ground = new GameObject("ground");
                ground.Transform.Position = new Vector3(0, -0.5f, 0);
                ground.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
                crate = Breakables.Spawn(BreakableKind.Crate, null, new Vector3(0, 0, 12), 0f, 100, name: "crate");
                rig = PlayerRig.Build<CameraControl>(Vector3.Zero, 0f);
                KitWeapons.BuildLoadout(rig.Weapons, Nine);
                // Starting on index 2 means that reaching index 8 takes a real switch.
                rig.Weapons.firstWeapon = 2;
                new GameObject("KitPool").AddComponent<KitPool>();
                rig.Input.source = new BotPlayerInput(rig.Player);
            });
            e.Boot("Yard");
            bool held = false;
            // At most 1200 ticks, 20 seconds at 60 a second.
            for (int i = 0; i < 60 * 20 && !crate.broken; i++)
            {
                e.Tick();
                held |= rig.Weapons.currentWeaponIndex == 8;
            }
            var ninth = rig.Weapons.weaponOrder[8].GetComponent<WeaponState>();
            Assert.True(held, $"the bot never took up the ninth weapon; it held {rig.Weapons.currentWeapon?.displayName}");
            Assert.True(ninth.shotsFired > 0, "the bot never fired the ninth weapon");
            Assert.True(crate.broken, $"the crate still stands at {crate.hitPoints} hit points");
            // The first switch went straight to it: the SMG it started with, then the battle rifle, nothing between.
            Assert.All(rig.Weapons.weaponOrder.Where((_, k) => k != 2 && k != 8), w => Assert.Equal(0, w.GetComponent<WeaponState>().shotsFired));
        }
        finally { Directory.Delete(dir, true); }
    }
}
