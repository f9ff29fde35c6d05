/*
 * Covers what happens to an NPC outside a fight's normal course: being hurt, dying, being spawned
 * or ordered to move, and being set up with something missing. Each test builds an NpcWorld,
 * prepares the case, lets frames or seconds pass where the behaviour needs them, and reads the
 * result from the NPC, the registry, the log or the audio history. Tests of the log take a mark
 * first, so that only later lines count. The last test fills a whole level through
 * LevelNpcs.Populate and checks where its NPCs stand.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Platform.Kit;
using WreckingHour.Npc;
using WreckingHour.Scenes;

namespace Game.Tests.Npc;

/// <summary>Hits, death, and the set-up's failure cases.</summary>
public class NpcDamageAndSetupTests
{
    /// <summary>
    /// Each row gives the health before a hit of 5, who deals it, and whether the NPC should turn.
    /// From 100 it drops to 95 and the NPC lets it pass; from 60 it drops to 55, where it turns on
    /// the player or a rival, but not on its own side or an unknown attacker.
    /// </summary>
    [Theory]
    [InlineData(100f, "player", false, false, false)]   // not yet badly hurt
    [InlineData(60f, "player", false, false, true)]
    [InlineData(60f, "player", true, false, false)]     // explosions never turn it
    [InlineData(60f, "player", false, true, false)]     // friendly fire ignored
    [InlineData(60f, "rival", false, false, true)]
    [InlineData(60f, "same side", false, false, false)]
    [InlineData(60f, "nobody", false, false, false)]
    public void A_badly_hurt_NPC_turns_on_whoever_hit_it(float health, string attacker, bool explosion, bool ignoreFriendlyFire, bool turns)
    {
        using var w = new NpcWorld();
        w.MovePlayer(0, -38);
        var a = w.Npc("A", 2, 0, 0, setup: ai => ai.ignoreFriendlyFire = ignoreFriendlyFire).Quiet(w);
        var rival = w.Npc("rival", 3, 20, 0).Quiet(w);
        var friend = w.Npc("friend", 2, -20, 0).Quiet(w);
        // A row of "nobody" gives a null attacker. The target check below reads the attacker's
        // transform only in rows that turn, and those have one.
        var by = attacker switch { "player" => w.Player, "rival" => rival.GameObject, "same side" => friend.GameObject, _ => null };
        var dr = a.GetComponent<DamageReceiver>();
        dr.hitPoints = health;
        dr.ApplyDamage(new DamageInfo(5f, by, explosion));
        Assert.Equal(health - 5f, dr.Health);
        Assert.Equal(w.Now, a.attackedTime, 3);   // every hit is noted
        Assert.Equal(turns, a.damaged);
        Assert.Same(turns ? by.Transform : null, a.target);
        // Turning on a rival sets damaged and the target but leaves playerAttacked false; that
        // flag is for hits by the player.
        Assert.Equal(turns && attacker == "player", a.playerAttacked);
    }

    [Fact]
    public void Death_stops_the_NPC_for_good_and_takes_it_out_of_the_registry_and_its_spawn_point()
    {
        using var w = new NpcWorld();
        var spawner = new GameObject("spawn point").AddComponent<NpcSpawnPoint>();
        spawner.Transform.Position = new Vector3(0, 0, 12);
        // The factory leaves the NPC inactive, and the spawn point does the rest. Three frames are
        // enough for it to appear in both the spawn point's list and the registry.
        spawner.npcFactory = (p, r) => NpcFactory.Create("spawned", 2, p, 180f, null, activate: false).GameObject;
        w.Frames(3);
        var npc = Assert.Single(spawner.spawnedNpcs);
        Assert.Contains(npc, w.Registry.Npcs);
        var ai = (AI)npc;
        var dr = npc.GetComponent<DamageReceiver>();
        // A hit of 150 is more than the NPC's health. Health stops at 0, and the NPC leaves both
        // lists in the same call, before another frame runs.
        dr.ApplyDamage(new DamageInfo(150f, w.Player));
        Assert.True(dr.IsDead);
        Assert.False(ai.Enabled);
        Assert.DoesNotContain(npc, w.Registry.Npcs);
        Assert.Empty(spawner.spawnedNpcs);
        // The fall moves the model's hips down to the ground, while the NPC's own transform must
        // stay exactly where it died.
        var at = npc.Transform.Position;
        w.Seconds(3f);
        var model = npc.GetComponentInChildren<HumanoidModel>();
        Assert.True(model.fallen);
        Assert.True(model.hips.Position.Y < 0.4f, "the body lies on the ground");
        Assert.Equal(at, npc.Transform.Position);
        dr.ApplyDamage(50f);
        Assert.Equal(0f, dr.Health);
    }

    /// <summary>
    /// firstWaypoint counts from 1, while wayPoints is indexed from 0. So 2 means index 1, the
    /// point at (14, 10), and 7 on this route of three is held to index 2, at (18, 14).
    /// </summary>
    [Theory]
    [InlineData(2, 1)]   // runs to its first waypoint and stands watch there: it does not walk the route
    [InlineData(7, 2)]   // past the end of the route: the last waypoint, never an index outside it
    public void A_spawn_point_runs_exactly_one_spawn_and_sends_the_NPC_to_a_waypoint_within_its_route(int first, int expectedIndex)
    {
        using var w = new NpcWorld();
        w.MovePlayer(0, -38);
        var route = w.Route("route", (10, 10), (14, 10), (18, 14));
        var spawner = new GameObject("spawn point").AddComponent<NpcSpawnPoint>();
        spawner.waypointGroup = route;
        spawner.firstWaypoint = first;
        // Counts the factory's calls over the 8 s, to show that the spawn point does not make a
        // second NPC.
        int made = 0;
        spawner.npcFactory = (p, r) => { made++; var ai = NpcFactory.Create("spawned", 3, p, 0f, null, activate: false); ai.attackRange = 5f; return ai.GameObject; };
        w.Seconds(8f);
        Assert.Equal(1, made);
        var npc = (AI)spawner.spawnedNpcs[0];
        Assert.True(npc.orderedMove);
        var wp = route.wayPoints[expectedIndex].Position;
        // The points lie at least 4 m apart, so an NPC standing at a neighbouring waypoint would
        // fail the 2.6 m limit.
        Assert.True(Vector3.Distance(npc.Transform.Position, wp) < 2.6f, $"at {npc.Transform.Position}");
        // The second look, 6 s later, tells standing watch from passing by on the way to the next
        // waypoint.
        w.Seconds(6f);
        Assert.True(Vector3.Distance(npc.Transform.Position, wp) < 2.6f, "it stays there");
    }

    [Fact]
    public void A_move_trigger_sends_its_NPC_when_the_player_walks_in_and_the_NPC_turns_to_the_player_on_arrival()
    {
        using var w = new NpcWorld();
        var npc = w.Npc("guide", 1, 6, 6, yaw: 90f);
        var dest = new GameObject("destination").Transform;
        dest.Position = new Vector3(6, 0, 16);
        // The zone covers x -2 to 2 and z 6 to 10. The guide at x 6 stands outside it, and so does
        // the player at the start.
        var zone = NpcWorld.Box("move zone", new Vector3(0, 1, 8), new Vector3(4, 2, 4));
        zone.GetComponent<BoxCollider>().IsTrigger = true;
        var trigger = zone.AddComponent<NpcMoveTrigger>();
        trigger.npcToMove = npc; trigger.destination = dest;
        w.Seconds(1.5f);
        // Nothing may fire before the player enters, even with the guide standing close by.
        Assert.False(trigger.fired);
        // The player walks into the zone.
        for (int f = 0; f < 90 && !trigger.fired; f++)
        {
            // The player moves 0.1 m a frame, with a frame run after each step so that the overlap
            // can be noticed. Ninety steps make 9 m, enough to get well inside the zone.
            w.Rig.Player.GetComponent<CharacterController>().Move(new Vector3(0, 0, 0.1f));
            w.Frames(1);
        }
        Assert.True(trigger.fired);
        Assert.True(npc.followed);
        Assert.True(npc.orderedMove);
        Assert.True(w.Until(8f, () => !npc.followed), "arrives");
        w.Seconds(2f);
        // Height is dropped so that only the heading counts; a dot product above 0.9 means the
        // guide faces within about 26 degrees of the player.
        var toPlayer = w.Player.Transform.Position - npc.Transform.Position; toPlayer.Y = 0;
        Assert.True(Vector3.Dot(npc.Transform.Forward, Vector3.Normalize(toPlayer)) > 0.9f, "it faces the player");
    }

    /// <summary>
    /// The name does double duty: it picks which part of the world is left out, and it must appear
    /// in the error the NPC logs.
    /// </summary>
    [Theory]
    [InlineData("NPC Manager")]
    [InlineData("CameraControl")]
    public void Without_what_it_needs_an_NPC_says_so_once_and_stays_still(string missing)
    {
        using var w = new NpcWorld(withManager: missing != "NPC Manager", withPlayer: missing != "CameraControl");
        long mark = Log.LastSeq;
        var a = w.Npc("lonely", 2, 0, 8);
        w.Seconds(4f);
        // Only errors after the mark that name this NPC are counted. One in 4 s shows that the
        // complaint is not repeated as frames go by.
        var errors = Log.Since(mark).Where(l => l.Level == LogLevel.Error && l.Message.Contains("lonely")).ToList();
        Assert.Single(errors);
        Assert.Contains(missing, errors[0].Message);
        Assert.True(a.inert);
        Assert.Equal(0, a.GetComponent<NpcWeapon>().attacks);
        Assert.Equal(new Vector3(0, 0, 8), a.Transform.Position);
        // never listed among the level's NPCs (without a manager there is no list at all)
        Assert.False(w.Registry?.Npcs.Contains(a) ?? false);
    }

    [Fact]
    public void An_NPC_off_the_walkable_area_logs_the_navmesh_line_and_does_nothing()
    {
        using var w = new NpcWorld();
        long mark = Log.LastSeq;
        // At x 200 the NPC is beyond the ground, so there is no walkable area near it.
        var far = w.Npc("far out", 2, 200, 0);
        w.Seconds(2f);
        Assert.Single(Log.Since(mark), l => l.Message == "<color=red>NPC can't find Navmesh:</color> Please bake Navmesh for this scene or reposition NPC closer to navmesh.");
        // A spawnTime still at 0 shows that set-up stopped before the NPC counted as spawned; it
        // has no target and has not moved.
        Assert.Equal(0f, far.spawnTime);
        Assert.Null(far.target);
        Assert.Equal(new Vector3(200, 0, 0), far.Transform.Position);
    }

    [Fact]
    public void Switching_an_NPC_off_and_on_adds_no_second_set_of_sources_or_side_routines()
    {
        using var w = new NpcWorld();
        var route = w.Route("route", (0, 20), (0, 30));
        w.MovePlayer(3, 22);   // within earshot of the steps
        var a = w.Npc("A", 1, 0, 20, setup: ai => { ai.waypointGroup = route; ai.walkStepTime = 0.5f; });
        w.Seconds(2f);
        int sources = a.GetComponents<AudioSource>().Length;
        // Three rounds of off and on would leave four footstep routines running if each switch
        // added one.
        for (int i = 0; i < 3; i++) { a.Enabled = false; w.Frames(1); a.Enabled = true; w.Seconds(1f); }
        Assert.Equal(sources, a.GetComponents<AudioSource>().Length);
        w.Seconds(2f);
        // One footstep routine: steps every 0.5 s, not two or four at a time.
        int steps = AudioHistory.Since(2f).Count(e => e.Clip.StartsWith("footstep") && e.Source.StartsWith("A"));
        // A step each 0.5 s makes 4 in 2 s, give or take one at the edges of the window. Two
        // routines would make about 8.
        Assert.InRange(steps, 3, 5);
    }

    [Fact]
    public void The_players_weapons_are_found_when_first_needed_even_if_the_camera_had_not_found_them_at_set_up()
    {
        using var w = new NpcWorld();
        var weapons = w.Rig.WeaponObject;
        // The weapons are hidden before the NPC is made, so its set-up cannot find them and the
        // component reads null.
        w.Rig.Vitals.weaponObj = null;   // as before the camera's first frame
        var a = w.Npc("A", 2, 0, 12, yaw: 0f).Quiet(w);
        Assert.Null(a.PlayerWeaponsComponent);
        w.Rig.Vitals.weaponObj = weapons;
        w.Rig.View.weaponObj = weapons;
        w.Fired(0.5f);
        // The call has to look the weapons up again to hear the shot, so an early null must not be
        // kept as the final answer.
        a.CanSeeTarget();
        Assert.True(a.heardPlayer);
        Assert.Same(w.Rig.Weapons, a.PlayerWeaponsComponent);
    }

    [Fact]
    public void Removal_by_chance_leaves_the_registry_before_the_object_goes()
    {
        using var w = new NpcWorld();
        // A chance of 0 makes the removal certain. The neighbour keeps the usual chance and must
        // still be listed, which shows that only the removed NPC was taken out.
        var a = w.Npc("unlucky", 2, 0, 12, setup: ai => ai.randomSpawnChance = 0f);
        var b = w.Npc("lucky", 2, 4, 12);
        w.Frames(2);
        Assert.True(a.GameObject.IsDestroyed);
        Assert.DoesNotContain(a, w.Registry.Npcs);
        Assert.Contains(b, w.Registry.Npcs);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(8, false)]
    [InlineData(4, true)]
    public void Each_level_places_its_NPCs_on_the_walkable_area_clear_of_walls(int number, bool modern)
    {
        using var w = new NpcWorld();
        // The gangs start down the street the player faces, further than the yard reaches.
        NpcWorld.Box("street ahead", new Vector3(0, -0.5f, 100), new Vector3(40, 1, 130));
        // A few blocks around the player to keep out of.
        for (int i = 0; i < 6; i++) NpcWorld.Box($"block {i}", new Vector3(-25 + i * 10, 3, 18 + (i % 2) * 8), new Vector3(5, 6, 5));
        var root = new GameObject("Level");
        // The ground and blocks must exist before this call, as the places it picks are checked
        // against them below.
        LevelNpcs.Populate(modern, number, root);
        w.Frames(2);
        var npcs = root.GetComponentsInChildren<AI>();
        var plan = LevelNpcs.PlanFor(modern, number);
        // The plan gives the expected number: both gangs, plus one if the level has a companion.
        Assert.Equal(plan.RedGang + plan.YellowGang + (plan.Companion ? 1 : 0), npcs.Length);
        foreach (var n in npcs)
        {
            var p = n.Transform.Position;
            Assert.True(NavMesh.SamplePosition(p, out _, 0.3f), $"{n.Name} at {p} is off the walkable area");
            // With its radius of 0.25 the capsule spans heights 0.2 to 1.8 above the feet, which
            // keeps it off the ground. Colliders belonging to an NPC or the player are left out,
            // so what remains is a wall or another obstacle.
            var inside = Physics.OverlapCapsule(p + new Vector3(0, 0.45f, 0), p + new Vector3(0, 1.55f, 0), 0.25f)
                .Where(c => c.GetComponentInParent<AI>() == null && c.GetComponentInParent<PlayerMotor>() == null);
            Assert.Empty(inside);
            Assert.True(Vector3.Distance(p, Vector3.Zero) > 2.5f, "no NPC stands in the player");
        }
        Assert.Single(Component.FindObjectsOfType<NpcDirectory>());
    }
}
