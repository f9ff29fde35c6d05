/*
 * Checks the extra pieces of a level at two depths. The first tests build a level's content alone,
 * under a bare parent object, and inspect how its windows, parcels, spawn points and move triggers
 * are wired. The seed test boots the whole scene several times to see chance at work, and the last
 * one plays a level through a script. Each test owns its engine and disposes it, because objects
 * and managers are reached through static lookups.
 */
#nullable disable
using System.Numerics;
using Platform.Core;
using Platform.Kit;
using WreckingHour.Level;
using WreckingHour.Npc;
using WreckingHour.Scenes.Levels;
using static Game.Level.Tests.LevelFixture;

namespace Game.Level.Tests;

/// <summary>The pieces every level holds beside its breakables: shop windows, parcels, spawn points, an ambush.</summary>
public class LevelPiecesTests
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    [InlineData(false, 9)]
    [InlineData(false, 19)]
    [InlineData(true, 1)]
    [InlineData(true, 2)]
    [InlineData(true, 30)]
    public void Every_level_holds_each_kind_of_piece(bool modern, int n)
    {
        // The engine has to exist before any GameObject is made; no scene is booted, so only the
        // built content is under test.
        using var e = new Engine();
        var levels = new GameObject("levels");
        var level = modern ? LevelContent.BuildModernLevel(n, levels.Transform) : LevelContent.BuildCityLevel(n, levels.Transform);

        // Passing true takes in inactive children, so a piece that starts switched off is still
        // checked.
        var windows = level.GetComponentsInChildren<DestructibleObject>(true);
        Assert.NotEmpty(windows);
        Assert.All(windows, w =>
        {
            var glass = w.Glass.GetComponent<BreakableObject>();
            Assert.True(glass.score > 0 && glass.hitPoints <= 200f, $"{w.Name}: the copy must break under InsDest's 200 and score");
            var hit = w.GetComponent<HitBinding>();
            // The hit must be bound to this very window; a binding left on another one would break
            // the wrong glass.
            Assert.Same(w, hit.receiver);
            Assert.Equal(nameof(DestructibleObject.InsDest), hit.operation);
            Assert.NotNull(w.GetComponent<Collider>());
        });

        var parcels = level.GetComponentsInChildren<Destructible>(true);
        Assert.NotEmpty(parcels);
        Assert.All(parcels, p => Assert.True(p.destroyedVersion != null && p.GetComponent<Collider>() != null, p.Name));

        var points = level.GetComponentsInChildren<NpcSpawnPoint>(true);
        Assert.True(points.Length >= 2);
        Assert.All(points, p => Assert.NotNull(p.npcFactory));
        // Not every point needs a route, but at least one must have a waypoint group with
        // something in it.
        Assert.Contains(points, p => p.waypointGroup != null && p.waypointGroup.Count > 0);

        var triggers = level.GetComponentsInChildren<NpcMoveTrigger>(true);
        Assert.NotEmpty(triggers);
        Assert.All(triggers, t =>
        {
            Assert.NotNull(t.npcToMove);
            Assert.NotNull(t.destination);
            Assert.True(t.GetComponent<Collider>().IsTrigger);
        });
        // Nothing hostile of these pieces starts within 25 m of the player's start.
        var start = level.Transform.Find("Spawn").Position;
        foreach (var p in points) Assert.True(Vector3.Distance(start, p.Transform.Position) > 25f, p.Name);
        // What counts is where the NPC to be moved stands, not where its trigger lies: the player
        // has to walk into the trigger, so that may be nearer.
        foreach (var t in triggers) Assert.True(Vector3.Distance(start, t.npcToMove.Transform.Position) > 25f, t.npcToMove.Name);
    }

    [Fact]
    public void Some_spawn_points_send_their_NPC_only_by_chance_so_seeds_differ()
    {
        using var e = new Engine();
        var level = LevelContent.BuildCityLevel(2, new GameObject("levels").Transform);
        // Each factory is called by hand at the origin just to read the chance off the NPC it
        // makes, so the result does not depend on a random draw.
        var chances = level.GetComponentsInChildren<NpcSpawnPoint>(true)
            .Select(p => ((AI)p.npcFactory(Vector3.Zero, Quaternion.Identity).GetComponent<NpcBrain>()).randomSpawnChance).ToList();
        // A chance of 1 is a certain NPC; the next check wants another strictly between 0 and 1,
        // which is what lets seeds differ.
        Assert.Contains(1f, chances);
        Assert.Contains(chances, c => c > 0f && c < 1f);
    }

    /// <summary>How many of the chance spawn point's NPCs stay over a run of seeds: some seeds keep it, others not.</summary>
    [Fact]
    public void Another_seed_meets_other_NPCs()
    {
        // Holds one entry per seed, telling whether the NPC of spawn point 2 was there; both
        // outcomes must occur within the eight seeds.
        var kept = new List<bool>();
        for (int seed = 1; seed <= 8; seed++)
        {
            using var e = new Engine(new EngineOptions { Headless = true, Seed = seed });
            WreckingHour.Scenes.BuildList.Register(e);
            e.Prefs.SetInt("cityLevelNo", 2);
            e.Boot("GamePlay");
            // Thirty frames, half a second of play, let the spawn points act before the NPCs are
            // counted.
            e.Frames(30);
            // The NPC of point 1 must be present for every seed, which shows that a missing NPC at
            // point 2 is down to chance and not to spawning as a whole. Destroyed objects are
            // filtered out so that a removed NPC does not count as kept.
            Assert.Single(e.AllObjects, o => !o.IsDestroyed && o.Name == "spawn point 1 NPC");
            kept.Add(e.AllObjects.Any(o => !o.IsDestroyed && o.Name == "spawn point 2 NPC"));
        }
        Assert.Contains(true, kept);
        Assert.Contains(false, kept);
    }

    [Fact]
    public void In_play_the_ambush_runs_in_the_window_breaks_when_shot_and_the_parcels_fall_apart_when_clicked()
    {
        // With the game's installers: the scenario lines come with them.
        using var e = Boot("GamePlay", new[] { ("cityLevelNo", 2) }, services: true);
        e.Frames(2);
        // Play has to be started first, since NPCs hold back until then and the ambush would not
        // run.
        GameManager.instance.GameStart();
        // The order matters: each state is checked before the step meant to change it. The
        // ambusher has no order and is over 25 m away before the teleport into its zone, and the
        // score is 0 before the glass is damaged, so the later values show the effect of those
        // steps.
        e.Script("""
            wait 2
            # the spawn points' NPCs and the ambusher stand on the walkable area, waiting
            expect count "spawn point 1 NPC" 1
            expect field-on "Ambusher 1" AI.inert = false
            expect field-on "Ambusher 1" AI.orderedMove = false
            expect distance "Ambusher 1" player > 25
            teleport "ambush zone 1"
            frames 5
            expect field-on "Ambusher 1" AI.orderedMove = true
            until 8 distance "Ambusher 1" player < 16
            expect field GameManager.score = 0
            damage "shop window glass 1" 5
            expect gone "shop window glass 1"
            frames 2
            expect field GameManager.score > 0
            tap "parcels 1"
            frames 2
            expect gone "parcels 1"
            expect count "flattened parcels" 1
            """);
        Assert.All(Component.FindObjectsOfType<AI>(), a => Assert.False(a.inert, a.Name));
    }
}
