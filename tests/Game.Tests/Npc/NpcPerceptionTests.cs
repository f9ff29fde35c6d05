using System.Numerics;
using Platform.Core;
using Platform.Kit;

namespace Game.Tests.Npc;

/// <summary>Who an NPC takes for an enemy, what it sees and what it hears.</summary>
public class NpcPerceptionTests
{
    [Theory]
    [InlineData(1, 2, true)]
    [InlineData(1, 3, true)]
    [InlineData(2, 1, true)]
    [InlineData(2, 3, true)]
    [InlineData(3, 1, true)]
    [InlineData(3, 2, true)]
    [InlineData(1, 1, false)]
    [InlineData(2, 2, false)]
    [InlineData(3, 3, false)]
    [InlineData(4, 2, false)]
    [InlineData(2, 4, false)]
    [InlineData(0, 1, false)]
    public void The_registry_search_follows_the_faction_table(int searching, int other, bool enemy)
    {
        using var w = new NpcWorld();
        w.MovePlayer(0, -35);   // out of every range: only the NPC can be found
        var a = w.Npc("A", searching, 0, 0).Quiet(w);
        var b = w.Npc("B", other, 0, 8);
        w.Frames(1);
        w.Registry.FindClosestTarget(a.GameObject, a, a.Transform.Position, 30f, searching);
        if (enemy) { Assert.Same(b.Transform, a.target); Assert.Same(b, a.TargetAIComponent); Assert.Equal(b.eyeHeight, a.targetEyeHeight); }
        else Assert.Null(a.target);
    }

    [Fact]
    public void The_search_takes_the_nearest_enemy_within_range_and_never_the_caller()
    {
        using var w = new NpcWorld();
        w.MovePlayer(0, -35);
        var a = w.Npc("A", 2, 0, 0).Quiet(w);
        var far = w.Npc("far", 3, 0, 20);
        var near = w.Npc("near", 1, 6, 0);
        w.Npc("beyond", 3, 0, -32);
        w.Frames(1);
        w.Registry.FindClosestTarget(a.GameObject, a, a.Transform.Position, 30f, 2);
        Assert.Same(near.Transform, a.target);
        w.Registry.FindClosestTarget(a.GameObject, a, a.Transform.Position, 4f, 2);
        Assert.Same(near.Transform, a.target);   // nothing within 4 m: the fields keep their values
    }

    [Theory]
    [InlineData(2, 10f, "stand", 30f, true)]
    [InlineData(1, 10f, "stand", 30f, false)]    // the player's side never hunts the player
    [InlineData(2, 10f, "crouch", 30f, true)]    // crouched: 0.4 x 30 = 12 m
    [InlineData(2, 14f, "crouch", 30f, false)]
    [InlineData(2, 8f, "prone", 30f, true)]      // prone: 0.4 x 0.75 x 30 = 9 m
    [InlineData(2, 10f, "prone", 30f, false)]
    [InlineData(2, 14f, "crouch-heard", 30f, true)]  // once heard, sneaking no longer helps
    [InlineData(3, 31f, "stand", 30f, false)]
    [InlineData(2, 31f, "hunt", 30f, true)]     // a hunter always gets the player
    public void The_player_is_found_within_the_player_range(int faction, float distance, string how, float range, bool found)
    {
        using var w = new NpcWorld();
        var a = w.Npc("A", faction, 0, distance).Quiet(w);
        var motor = w.Rig.Motor;
        motor.crouched = how.StartsWith("crouch");
        motor.prone = how == "prone";
        a.heardPlayer = how.EndsWith("heard");
        a.huntPlayer = how == "hunt";
        w.Registry.FindClosestTarget(a.GameObject, a, a.Transform.Position, range, faction);
        if (found)
        {
            Assert.Same(w.Player.Transform, a.target);
            Assert.Null(a.TargetAIComponent);
            Assert.Equal(1.8f * 0.25f, a.targetEyeHeight, 3);
        }
        else Assert.Null(a.target);
    }

    [Theory]
    [InlineData(5f, "player")]
    [InlineData(15f, "npc")]
    public void The_player_wins_only_when_nearer_than_every_enemy_NPC(float playerDistance, string expected)
    {
        using var w = new NpcWorld();
        w.MovePlayer(0, -playerDistance);
        var a = w.Npc("A", 2, 0, 0, yaw: 90f).Quiet(w);
        var rival = w.Npc("rival", 3, 10, 0);
        w.Frames(1);
        w.Registry.FindClosestTarget(a.GameObject, a, a.Transform.Position, 30f, 2);
        Assert.Same(expected == "player" ? w.Player.Transform : rival.Transform, a.target);
    }

    /// <summary>A calm NPC at the origin facing +Z, the player 8 m away at <paramref name="degrees"/> off its facing.</summary>
    [Theory]
    [InlineData(0f, "calm", true)]
    [InlineData(90f, "calm", true)]
    [InlineData(110f, "calm", true)]
    [InlineData(125f, "calm", false)]
    [InlineData(180f, "calm", false)]
    [InlineData(180f, "sprinting", true)]
    [InlineData(180f, "searching", true)]
    [InlineData(180f, "hit", true)]
    public void A_calm_NPC_does_not_see_a_player_well_behind_it(float degrees, string state, bool seen)
    {
        using var w = new NpcWorld();
        float r = degrees * MathF.PI / 180f;
        w.MovePlayer(MathF.Sin(r) * 8f, MathF.Cos(r) * 8f);
        var a = w.Npc("A", 2, 0, 0, yaw: 0f).Quiet(w);
        a.timeout = 0f;
        w.Rig.Motor.sprinting = state == "sprinting";
        if (state == "searching") a.timeout = w.Now + 3f;
        if (state == "hit") a.attackedTime = w.Now - 1f;
        a.target = w.Player.Transform;
        a.targetEyeHeight = a.PlayerBodyHeight;
        a.CanSeeTarget();
        Assert.Equal(seen, a.targetVisible);
        Assert.Equal(!seen && state == "calm", a.playerIsBehind);
    }

    [Theory]
    [InlineData("between", false)]
    [InlineData("behind the player", true)]
    [InlineData("beside the line", true)]
    public void Sight_stops_at_the_first_thing_on_the_line(string wall, bool seen)
    {
        using var w = new NpcWorld();
        var a = w.Npc("A", 2, 0, 12).Quiet(w);
        var at = wall switch { "between" => new Vector3(0, 1.5f, 6), "behind the player" => new Vector3(0, 1.5f, -3), _ => new Vector3(4, 1.5f, 6) };
        NpcWorld.Box("wall", at, new Vector3(3, 3, 0.4f));
        Physics.SyncTransforms();
        a.target = w.Player.Transform;
        a.targetEyeHeight = a.PlayerBodyHeight;
        a.CanSeeTarget();
        Assert.Equal(seen, a.targetVisible);
        Assert.Equal(!seen, a.sightBlocked);
        // Only the target's own collider is kept as the hit to attack: a wall on the line never is.
        Assert.NotEqual("wall", a.attackHit.GameObject?.Name);
    }

    [Fact]
    public void A_target_beyond_the_notice_range_is_not_seen()
    {
        using var w = new NpcWorld();
        var a = w.Npc("A", 2, 0, 20).Quiet(w);
        a.target = w.Player.Transform;
        a.targetEyeHeight = a.PlayerBodyHeight;
        a.attackRangeAmt = 15f;
        a.CanSeeTarget();
        Assert.False(a.targetVisible);
        Assert.True(a.sightBlocked);
    }

    [Theory]
    [InlineData(2, 1f, false, -100f, 12f, true)]
    [InlineData(2, 1f, true, -100f, 12f, false)]     // a silent weapon is never heard
    [InlineData(2, 2.5f, false, -100f, 12f, false)]  // fired too long ago
    [InlineData(2, 1f, false, -1f, 12f, false)]      // just let go of a carried object
    [InlineData(2, 1f, false, -100f, 33f, false)]    // beyond the listening range
    [InlineData(1, 1f, false, -100f, 12f, false)]    // a companion does not listen for the player
    public void Gunfire_is_heard_within_the_rules(int faction, float firedAgo, bool silent, float releasedAgo, float distance, bool heard)
    {
        using var w = new NpcWorld();
        // Facing away from the player: only hearing can bring the player in.
        var a = w.Npc("A", faction, 0, distance, yaw: 0f).Quiet(w);
        w.Fired(firedAgo, silent);
        w.Rig.Motor.lastReleaseTime = w.Now + releasedAgo;
        a.CanSeeTarget();
        Assert.Equal(heard, a.heardPlayer);
        if (heard)
        {
            Assert.Same(w.Player.Transform, a.target);
            Assert.Equal(w.Now + 6f, a.timeout, 3);
            Assert.False(a.targetVisible);  // no sight test in the step that heard
        }
    }

    [Fact]
    public void A_shot_reported_to_the_registry_is_heard_like_the_weapon_itself()
    {
        using var w = new NpcWorld();
        var a = w.Npc("A", 3, 0, 12, yaw: 0f).Quiet(w);
        w.Fired(50f);
        Gunfire.Report(w.Player.Transform.Position, w.Player);
        a.CanSeeTarget();
        Assert.True(a.heardPlayer);
    }

    [Fact]
    public void Perception_changes_nothing_in_the_first_second_after_spawning()
    {
        using var w = new NpcWorld();
        var a = w.Npc("A", 2, 0, 8);
        w.Seconds(0.5f);   // spawned at 0.1 s
        a.StopAllRoutines();
        a.target = w.Player.Transform;
        w.Fired(0.5f);
        a.CanSeeTarget();
        Assert.False(a.targetVisible);
        Assert.False(a.heardPlayer);
    }

    [Fact]
    public void A_companion_ignores_the_player_until_hurt_by_them_and_then_for_good()
    {
        using var w = new NpcWorld();
        var friend = w.Npc("friend", 1, 0, 8);
        w.Fired(0.2f);
        w.Seconds(2f);
        Assert.Null(friend.target);
        Assert.False(friend.heardPlayer);
        var health = friend.GetComponent<DamageReceiver>();
        health.hitPoints = 60f;   // badly hurt already: the next hit from the player turns it
        health.ApplyDamage(new DamageInfo(5f, w.Player));
        Assert.True(friend.playerAttacked);
        Assert.Same(w.Player.Transform, friend.target);
        w.Seconds(2f);
        Assert.True(friend.targetVisible);
    }

    /// <summary>
    /// An NPC 8 m in front of the player, aiming at <paramref name="from"/>, with the player leaning by
    /// <paramref name="lean"/>: leaning means more than 0.1, straightening up means less than 0.1.
    /// </summary>
    [Theory]
    [InlineData("body", 0.5f, true, "lean")]    // hit lately: it watches the head round the corner
    [InlineData("body", 0.5f, false, "body")]   // calm: the body
    [InlineData("body", 0.1f, true, "body")]    // 0.1 is not leaning yet
    [InlineData("lean", 0.1f, true, "lean")]    // ... nor straightened up: the head is kept
    [InlineData("lean", 0.05f, true, "body")]   // straightened up: back to the body
    [InlineData("lean", -0.5f, false, "lean")]  // leaning left counts the same
    public void A_leaning_player_is_watched_at_the_lean_point(string from, float lean, bool hit, string expected)
    {
        using var w = new NpcWorld();
        var leanPoint = w.Player.Transform.FindDeep("LeanPoint");
        var a = w.Npc("A", 2, 0, 8).Quiet(w);
        a.attackedTime = hit ? w.Now - 1f : -16f;
        a.target = from == "lean" ? leanPoint : w.Player.Transform;
        a.targetEyeHeight = from == "lean" ? 0f : a.PlayerBodyHeight;
        w.Rig.Motor.leanAmount = lean;
        a.CanSeeTarget();
        Assert.Same(expected == "lean" ? leanPoint : w.Player.Transform, a.target);
        Assert.Equal(expected == "lean" ? 0f : a.PlayerBodyHeight, a.targetEyeHeight, 4);
    }

    [Fact]
    public void A_lost_target_is_dropped()
    {
        using var w = new NpcWorld();
        var a = w.Npc("A", 2, 0, 0).Quiet(w);
        var b = w.Npc("B", 3, 0, 8);
        a.target = b.Transform; a.TargetAIComponent = b; a.heardTarget = true;
        b.Enabled = false;
        a.CanSeeTarget();
        Assert.Null(a.target);
        Assert.Null(a.TargetAIComponent);
        Assert.False(a.heardTarget);
    }
}
