#nullable disable
using System.Numerics;
using Platform.Core;
using Platform.Kit;
using WreckingHour.Npc;

namespace Game.Tests.Npc;

/// <summary>What NPCs hear after a fight and from blasts: the player's gunfire and explosions.</summary>
public class NpcHearingTests
{
    /// <summary>
    /// A red NPC shoots a yellow one dead 20 m from the player, who sneaks (crouched, so the registry does
    /// not hand the player to anyone); then the player fires. A red bystander hears it, and so does the killer,
    /// whose attack ended on a body that stays in the scene.
    /// </summary>
    [Fact]
    public void An_NPC_that_killed_its_NPC_target_still_hears_the_player_fire()
    {
        using var w = new NpcWorld();
        w.Rig.Motor.crouched = true;
        var killer = w.Npc("Killer", 2, -3, 20, yaw: 90f, setup: a =>
        {
            var gun = a.GetComponent<NpcWeapon>();
            gun.inaccuracy = 0f; gun.damage = 50f;
        });
        var victim = w.Npc("Victim", 3, 3, 20, yaw: -90f, setup: a =>
        {
            a.GetComponent<DamageReceiver>().hitPoints = 1f;
            a.GetComponent<NpcWeapon>().damage = 0f;
        });
        // Same side as the killer, 40 m from the fight and 20 m behind the player, facing away.
        var bystander = w.Npc("Bystander", 2, 0, -20, yaw: 180f);

        Assert.True(w.Until(10f, () => victim.GetComponent<DamageReceiver>().dead), "the killer never shot its target dead");
        // The killer's attack runs out on the body: past its next passes, well before anyone fires.
        w.Seconds(3f);
        Assert.False(killer.heardPlayer);
        Assert.False(bystander.heardPlayer);

        w.Fired(0f);
        Assert.True(w.Until(1f, () => bystander.heardPlayer), "the bystander did not hear the shot within 1 s");
        Assert.True(w.Until(1f, () => killer.heardPlayer), "the killer did not hear the shot within 1 s");
        Assert.NotSame(victim.Transform, killer.target);
    }

    [Fact]
    public void A_dead_NPC_held_as_a_bare_target_is_dropped_by_the_next_perception_step()
    {
        using var w = new NpcWorld();
        var a = w.Npc("A", 2, 0, 0).Quiet(w);
        var b = w.Npc("B", 3, 0, 8);
        w.Seconds(0.3f);
        b.GetComponent<DamageReceiver>().Die();
        // The attack routine's no-target end: the component is cleared, the transform is not.
        a.target = b.Transform; a.TargetAIComponent = null;
        Assert.True(b.GameObject.ActiveInHierarchy);
        a.CanSeeTarget();
        Assert.Null(a.target);
        Assert.False(a.targetVisible);
    }
}
