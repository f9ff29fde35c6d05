/*
 * Exercises how NPCs fight: the timing of an attack, what shots and strikes hit, reloading,
 * hearing, searching, and the ways an attack pass ends. Each test builds its own NpcWorld, and
 * advances it by frames or seconds. Some let the NPCs find their own targets; others call Quiet
 * first and write the target, its AI component and the timers by hand, then call Fire,
 * CanSeeTarget or the AttackTarget routine directly. Those fields have to be set before the call,
 * since the call acts on them at once. Crate stands in the line of fire and tallies the damage it
 * takes.
 */
using System.Numerics;
using Platform.Core;
using Platform.Kit;
using WreckingHour.Npc;

namespace Game.Tests.Npc;

/// <summary>A crate that counts what it is dealt, as a breakable would.</summary>
sealed class Crate : Component, IDamageable
{
    /// <summary>
    /// The totals grow with each hit and are not reset, so a test can compare them with the
    /// weapon's shot count and damage.
    /// </summary>
    public float Taken;
    public int Hits;
    public GameObject LastAttacker;
    public void ApplyDamage(float damage) { Taken += damage; Hits++; }
    /// <summary>
    /// Passes the amount on to the plain overload, so a hit is counted once whichever way it
    /// arrives. The attacker is noted only here; a plain hit leaves the previous one in place.
    /// </summary>
    public void ApplyDamage(in DamageInfo hit) { LastAttacker = hit.Attacker; ApplyDamage(hit.Amount); }
}

/// <summary>Attacks: when, how long, what they hit, and how they end.</summary>
public class NpcCombatTests
{
    [Fact]
    public void An_attack_winds_up_fires_once_and_pauses_for_the_set_times()
    {
        using var w = new NpcWorld(seed: 7);
        var a = w.Npc("A", 2, 0, 8);
        var weapon = a.GetComponent<NpcWeapon>();
        // A value of -1 means the moment has not been seen yet. The loop fills the three in order,
        // start, shot, end, and stops at the end or after 600 frames, which is 10 s.
        float start = -1, fired = -1, done = -1;
        int anim = -1;
        for (int f = 0; f < 60 * 10 && done < 0; f++)
        {
            w.Frames(1);
            if (start < 0 && !a.attackFinished) { start = w.Now; anim = a.AnimState; }
            if (start >= 0 && fired < 0 && weapon.attacks == 1) fired = w.Now;
            if (fired >= 0 && a.attackFinished) done = w.Now;
        }
        Assert.True(done > 0, "no attack within 10 s");
        Assert.Equal(3, anim);
        // The shot comes 0.35 s after the attack begins. The allowance of 0.02 s is a little over
        // one frame of 1/60 s, the finest step at which the loop can notice a change.
        Assert.InRange(fired - start, 0.35f - 0.02f, 0.35f + 0.02f);
        // The shot sets attackTime 2 s ahead, while the attack itself is over sooner: 0.7 to 1.45
        // s after its start, or roughly 0.35 to 1.1 s after the shot.
        Assert.Equal(fired + 2f, a.attackTime, 2);
        Assert.InRange(done - start, 0.7f - 0.02f, 1.45f + 0.02f);
        Assert.Equal(0, a.AnimState);
    }

    [Fact]
    public void The_first_attack_pass_says_an_alert_and_no_taunt_comes_sooner_than_the_delay()
    {
        using var w = new NpcWorld();
        // A chance of 1 takes luck out of it, so only the delay can hold a taunt back.
        var a = w.Npc("A", 2, 0, 8, setup: ai => { ai.tauntChance = 1f; });
        Assert.True(w.Until(4f, () => a.alertTaunt));
        float alertAt = a.lastTauntTime;
        w.Seconds(1.5f);
        Assert.Equal(alertAt, a.lastTauntTime);      // taunts wait tauntDelay after the alert
        w.Seconds(1.5f);
        Assert.True(a.lastTauntTime > alertAt + a.tauntDelay - 0.01f, "a taunt follows once the delay is over");
    }

    [Fact]
    public void Gunfire_hits_what_is_first_on_the_line_and_can_break_a_breakable()
    {
        using var w = new NpcWorld();
        var a = w.Npc("A", 2, 0, 0, yaw: 0f).Quiet(w);
        var crateGo = NpcWorld.Box("crate", new Vector3(0, 1.2f, 5), new Vector3(1, 1, 1));
        var crate = crateGo.AddComponent<Crate>();
        // The box was placed without a frame passing; syncing lets physics queries find it where
        // it now stands.
        Physics.SyncTransforms();
        // The target stands behind the crate: the burst goes on, and every shot stops in the crate.
        var b = w.Npc("B", 3, 0, 10).Quiet(w);
        a.target = b.Transform; a.TargetAIComponent = b;
        var weapon = a.GetComponent<NpcWeapon>();
        weapon.inaccuracy = 0f;
        // The aim point is level with the crate's centre. The crate fills z 4.5 to 5.5 and heights
        // 0.7 to 1.7, so with no inaccuracy the line to B at z 10 runs into it.
        a.lastVisibleTargetPosition = new Vector3(0, 1.2f, 10);
        weapon.Fire();
        // Fire only begins the burst; the second that follows leaves time for its remaining shots,
        // which the crate's hit count must match.
        w.Seconds(1f);
        Assert.Equal(100f, b.GetComponent<DamageReceiver>().Health);
        Assert.Equal(weapon.shotsPerAttack, crate.Hits);
        Assert.Equal(weapon.damage * weapon.shotsPerAttack, crate.Taken, 3);
        Assert.Same(a.GameObject, crate.LastAttacker);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]    // a layer of the player's own, outside what sight tests
    public void Gunfire_reaches_the_player_whatever_layer_the_player_is_on(int layer)
    {
        using var w = new NpcWorld();
        w.Player.Layer = layer;
        var a = w.Npc("A", 2, 0, 8).Quiet(w);
        a.target = w.Player.Transform;
        // The eye height and the last seen point both use the player's body height, so the shot is
        // aimed at the body and not at the feet.
        a.targetEyeHeight = a.PlayerBodyHeight;
        a.lastVisibleTargetPosition = w.Player.Transform.Position + new Vector3(0, a.PlayerBodyHeight, 0);
        var weapon = a.GetComponent<NpcWeapon>();
        weapon.inaccuracy = 0f;
        weapon.Fire();
        // The shot reached the player's vitals (the first damageable on the player object).
        Assert.Equal(1, weapon.hitsLanded);
    }

    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(4f, false)]
    public void A_melee_strike_lands_only_within_reach(float distance, bool lands)
    {
        using var w = new NpcWorld();
        var a = w.Npc("A", 2, 0, 0, kind: NpcKind.Melee).Quiet(w);
        var b = w.Npc("B", 3, 0, distance).Quiet(w);
        a.target = b.Transform;
        a.TargetAIComponent = b;
        a.GetComponent<NpcWeapon>().Fire();
        // The strike lands within the Fire call itself. At 1.5 m it takes the weapon's damage off
        // 100 exactly once; at 4 m health stays at 100.
        Assert.Equal(lands ? 100f - a.GetComponent<NpcWeapon>().damage : 100f, b.GetComponent<DamageReceiver>().Health, 3);
    }

    [Fact]
    public void The_weapon_refuses_while_reloading_and_reloads_an_empty_magazine()
    {
        using var w = new NpcWorld();
        var a = w.Npc("A", 2, 0, 0, yaw: 0f).Quiet(w);
        var weapon = a.GetComponent<NpcWeapon>();
        a.lastVisibleTargetPosition = new Vector3(0, 1.5f, 20);
        // With an empty magazine the first Fire starts the reload in place of a shot, and the
        // second is refused while it runs, so shotsFired stays 0. The magazine is full again once
        // reloadTime has passed.
        weapon.ammo = 0;
        weapon.Fire();
        Assert.True(weapon.reloading);
        weapon.Fire();
        Assert.Equal(0, weapon.shotsFired);
        w.Seconds(weapon.reloadTime + 0.1f);
        Assert.False(weapon.reloading);
        Assert.Equal(weapon.magazineSize, weapon.ammo);
    }

    [Fact]
    public void Rival_gangs_that_meet_fight_until_one_falls()
    {
        using var w = new NpcWorld(seed: 3);
        // The player is put far off, so that the two rivals, who belong to different factions,
        // have each other to fight.
        w.MovePlayer(0, -38);
        var red = w.Npc("Red", 2, -5, 20, yaw: 90f);
        var yellow = w.Npc("Yellow", 3, 5, 22, yaw: -90f);
        var rh = red.GetComponent<DamageReceiver>();
        var yh = yellow.GetComponent<DamageReceiver>();
        // Either may fall; the checks below work out which one did. The health figures in the
        // message show how far the fight got if neither falls within 60 s.
        Assert.True(w.Until(60f, () => rh.IsDead || yh.IsDead), $"red {rh.Health} yellow {yh.Health}");
        var dead = rh.IsDead ? red : yellow;
        Assert.False(dead.Enabled);
        Assert.DoesNotContain(dead, w.Registry.Npcs);
        w.Seconds(2f);
        var winner = dead == red ? yellow : red;
        Assert.NotSame(dead, winner.TargetAIComponent);   // the fallen rival is no longer fought
    }

    [Fact]
    public void An_NPC_hears_a_fight_it_cannot_see()
    {
        using var w = new NpcWorld();
        w.MovePlayer(0, -38);
        var a = w.Npc("A", 2, 0, 0).Quiet(w);
        var b = w.Npc("B", 3, 0, 12).Quiet(w);
        // The wall stands halfway between the two and is taller than they are, so it blocks sight
        // but not hearing.
        NpcWorld.Box("wall", new Vector3(0, 1.5f, 6), new Vector3(4, 3, 0.4f));
        Physics.SyncTransforms();
        a.target = b.Transform; a.TargetAIComponent = b; a.targetEyeHeight = b.eyeHeight;
        // An attackTime still in the future is what marks B as shooting. A single CanSeeTarget
        // call then leaves targetVisible false, sets heardTarget, and puts the search's timeout 6
        // s ahead.
        b.attackTime = w.Now + 1.5f;   // B is shooting at someone
        a.CanSeeTarget();
        Assert.False(a.targetVisible);
        Assert.True(a.heardTarget);
        Assert.Equal(w.Now + 6f, a.timeout, 3);
    }

    [Fact]
    public void A_heard_target_is_searched_for_six_seconds_and_then_forgotten()
    {
        using var w = new NpcWorld();
        w.MovePlayer(0, -38);
        var a = w.Npc("A", 2, 0, 0).Quiet(w);
        var b = w.Npc("B", 3, 0, 20).Quiet(w);
        // A wall across the whole ground: B can be neither seen nor reached.
        NpcWorld.Box("wall", new Vector3(0, 1.5f, 10), new Vector3(80, 3, 0.4f));
        Physics.SyncTransforms();
        // The bake has to follow the placing of the wall; on the old walkable area A could still
        // find a way to B.
        NavMesh.Bake();
        a.target = b.Transform; a.TargetAIComponent = b; a.targetEyeHeight = b.eyeHeight;
        // Puts A in the state of having just heard B, with the search running until 6 s from now.
        a.heardTarget = true; a.alertTaunt = true;
        a.timeout = w.Now + 6f;
        float begun = w.Now;
        var attack = a.StartRoutine(a.AttackTarget());
        w.Seconds(1f);
        Assert.False(attack.IsDone);
        Assert.Equal(a.runSpeed, a.speedAmt);   // still searching, at a run
        Assert.True(w.Until(8f, () => attack.IsDone));
        // The search lasts its 6 s, with up to 0.7 s more for the routine to come round to its
        // next check. It then clears the target, the heard flag and the alert.
        Assert.InRange(w.Now - begun, 5.9f, 6.7f);
        Assert.Null(a.target);
        Assert.False(a.heardTarget);
        Assert.False(a.alertTaunt);
    }

    [Fact]
    public void An_attack_ends_when_the_target_leaves_the_notice_range()
    {
        using var w = new NpcWorld();
        w.MovePlayer(0, -38);
        var a = w.Npc("A", 2, 0, 0).Quiet(w);
        var b = w.Npc("B", 3, 0, 20).Quiet(w);
        a.target = b.Transform; a.TargetAIComponent = b;
        // B is 20 m away and the range in use is cut to 10 m, so the first look at the distance
        // ends the attack and brings the speed back to a walk.
        a.attackRangeAmt = 10f;
        var attack = a.StartRoutine(a.AttackTarget());
        w.Frames(1);
        Assert.True(attack.IsDone);
        Assert.Null(a.target);
        Assert.Equal(a.walkSpeed, a.speedAmt);
    }

    /// <summary>
    /// The player's object goes away in the middle of an attack pass: perception drops it, and the pass
    /// goes on as one that lost sight of its target.
    /// </summary>
    [Theory]
    [InlineData(false)]   // search time over: the search ends there (alert cleared, agent stopped)
    [InlineData(true)]    // still searching: the search is forgotten, and the next pass finds no target
    public void A_target_lost_during_an_attack_pass_ends_the_attack_as_the_pass_says(bool stillSearching)
    {
        using var w = new NpcWorld();
        var a = w.Npc("A", 2, 0, 8).Quiet(w);
        a.target = w.Player.Transform;
        a.targetEyeHeight = a.PlayerBodyHeight;
        a.alertTaunt = true;
        a.damaged = true;
        // A timeout of 0 already lies in the past, so the search counts as over; 3 s ahead leaves
        // it running.
        a.timeout = stillSearching ? w.Now + 3f : 0f;
        a.attackFinished = true;   // whatever attack the settling second began is over
        w.Player.SetActive(false);
        // Starting the routine runs it up to its first wait before returning, so the target is
        // already gone on the next line, with no frame in between.
        var attack = a.StartRoutine(a.AttackTarget());
        Assert.Null(a.target);
        if (!stillSearching)
        {
            Assert.True(attack.IsDone);
            Assert.False(a.alertTaunt);
            Assert.True(a.damaged);          // the search-over end leaves it
            Assert.True(a.agent.IsStopped);
            Assert.Equal(0f, a.speedAmt);
        }
        else
        {
            Assert.False(attack.IsDone);
            Assert.Equal(0f, a.timeout);     // the search found nothing to run to
            Assert.False(a.damaged);
            Assert.Equal(a.runSpeed, a.speedAmt);
            // The running branch needs a further pass: the first one drops the search and waits,
            // and the next finds no target and ends.
            Assert.True(w.Until(0.5f, () => attack.IsDone));
            Assert.True(a.alertTaunt);       // ended through the no-target end, which keeps it
        }
    }

    [Fact]
    public void A_hunter_switches_to_the_red_side_and_runs_at_the_player_from_anywhere()
    {
        using var w = new NpcWorld();
        // The hunter is made in faction 3 and 36 m out. Hunting moves it to faction 2 and widens
        // its range to 2048 m, so the distance does not stop it noticing the player.
        var a = w.Npc("hunter", 3, 0, 36, setup: ai => ai.huntPlayer = true);
        w.Seconds(2f);
        Assert.Equal(2, a.factionNum);
        Assert.Equal(2048f, a.attackRange);
        Assert.Equal(2, a.AnimState);
        Assert.True(w.Until(15f, () => a.GetComponent<NpcWeapon>().attacks > 0));
        // The player has not moved from the origin, so this distance shows that the hunter closed
        // to within shooting range before it attacked.
        Assert.True(Vector3.Distance(a.Transform.Position, Vector3.Zero) < a.shootRange);
    }
}
