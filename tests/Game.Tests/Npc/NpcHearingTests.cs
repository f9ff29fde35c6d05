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

    /// <summary>
    /// An NPC 50 m from the player (beyond gunfire's 30 m), facing away; a blast goes off
    /// <paramref name="fromNpc"/> m from it, set off by the player or by someone else, with a charge that
    /// carries 20 m (100), 52 m (260) or 80 m (400).
    /// </summary>
    [Theory]
    [InlineData(10f, 260f, true, true)]
    [InlineData(10f, 260f, false, false)]    // someone else's blast does not give the player away
    [InlineData(45f, 260f, true, true)]
    [InlineData(70f, 260f, true, false)]     // beyond what 260 carries
    [InlineData(70f, 400f, true, true)]
    [InlineData(25f, 100f, true, false)]     // a small charge carries 20 m
    public void A_blast_is_heard_like_gunfire_as_far_as_its_charge_carries(float fromNpc, float charge, bool byPlayer, bool heard)
    {
        using var w = new NpcWorld();
        var a = w.Npc("A", 2, 0, 50, yaw: 0f).Quiet(w);
        var other = new GameObject("someone else");
        KitExplosion.Explode(new Vector3(0, 0.5f, 50f - fromNpc), 1f, charge, 0f, byPlayer ? w.Player : other);
        a.CanSeeTarget();
        Assert.Equal(heard, a.heardPlayer);
        Assert.Same(heard ? w.Player.Transform : null, a.target);
    }

    [Fact]
    public void A_blast_heard_once_is_old_news_two_seconds_later()
    {
        using var w = new NpcWorld();
        var a = w.Npc("A", 2, 0, 50, yaw: 0f).Quiet(w);
        KitExplosion.Explode(new Vector3(0, 0.5f, 40f), 1f, 260f, 0f, w.Player);
        w.Seconds(2.1f);
        a.CanSeeTarget();
        Assert.False(a.heardPlayer);
    }

    [Fact]
    public void The_player_rig_carries_a_lean_point_that_moves_out_with_a_lean_and_NPCs_follow_it()
    {
        using var w = new NpcWorld();
        var lean = w.Player.Transform.FindDeep("LeanPoint");
        Assert.NotNull(lean);
        Assert.Same(lean, w.Rig.Motor.leanPoint);
        Assert.True(lean.GameObject.GetComponent<Collider>().IsTrigger);
        var a = w.Npc("A", 2, 0, 8).Quiet(w);
        a.attackedTime = w.Now - 1f;   // hit lately: it watches for the head round the corner
        a.target = w.Player.Transform; a.targetEyeHeight = a.PlayerBodyHeight;
        w.Seconds(0.2f);
        var straight = lean.Position;
        w.Rig.Input.source = new LeanRight();
        w.Seconds(1f);
        Assert.True(Vector3.Distance(straight, lean.Position) > 0.3f, $"the lean point stayed at {lean.Position}");
        a.CanSeeTarget();
        Assert.Same(lean, a.target);
        Assert.Same(lean, a.LeanPoint);
    }

    sealed class LeanRight : IPlayerInputSource
    {
        public void Fill(ref PlayerInputFrame f) => f.lean = 1f;
    }
}
