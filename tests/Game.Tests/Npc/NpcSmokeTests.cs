/*
 * Puts one faction 2 NPC ten metres in front of the player and requires its weapon to attack
 * within 8 simulated seconds, 480 ticks.
 */
using System.Numerics;
using Platform.Core;
using Platform.Kit;

namespace Game.Tests.Npc;

public class NpcSmokeTests
{
    [Fact]
    public void A_hostile_in_front_of_the_player_turns_and_shoots()
    {
        using var w = new NpcWorld();
        var npc = w.Npc("Red", 2, 0, 10);
        var weapon = npc.GetComponent<NpcWeapon>();
        Assert.True(w.Until(8f, () => weapon.attacks > 0), $"target {npc.target} visible {npc.targetVisible} anim {npc.AnimState}");
    }
}
