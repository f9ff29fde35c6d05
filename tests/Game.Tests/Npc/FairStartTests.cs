#nullable disable
using System.Numerics;
using Game.Tests.Level;
using Platform.Core;
using Platform.Kit;
using WreckingHour.Npc;
using WreckingHour.Scenes;

namespace Game.Tests.Npc;

/// <summary>
/// The player gets a fair start: no NPC acts on the player before START or while the level is paused, no
/// hostile starts close to the spawn or where it sees it, and every spawn and respawn is protected a while.
/// </summary>
public class FairStartTests
{
    public static IEnumerable<object[]> AllLevels() =>
        Enumerable.Range(1, 25).Select(n => new object[] { false, n })
            .Concat(Enumerable.Range(1, 30).Select(n => new object[] { true, n }));

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void No_hostile_starts_within_25_m_of_the_spawn_or_where_it_can_see_it(bool modern, int level)
    {
        using var e = modern ? LevelFixture.Modern(level) : LevelFixture.City(level);
        e.Frames(3);
        var spawn = GameObject.FindWithTag("PlayerPos");
        Assert.NotNull(spawn);
        var at = spawn.Transform.Position;
        var hostiles = Component.FindObjectsOfType<AI>().Where(a => a.factionNum != 1).ToList();
        Assert.NotEmpty(hostiles);
        var hits = new List<RaycastHit>();
        foreach (var npc in hostiles)
        {
            var p = npc.Transform.Position;
            float d = Vector3.Distance(p, at);
            Assert.True(d >= 25f, $"{npc.Name} starts {d:0.0} m from the spawn at {p}");
            if (d > npc.attackRange) continue;
            // Within its notice range something solid (not a person) must stand between its eyes and the player's.
            var eye = p + new Vector3(0, 1.6f, 0);
            var to = at + new Vector3(0, 1.5f, 0) - eye;
            Physics.RaycastAll(eye, Vector3.Normalize(to), hits, to.Length(), Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
            bool blocked = hits.Any(h => h.Transform.GetComponentInParent<AI>() == null && h.Transform.GetComponentInParent<PlayerMotor>() == null);
            Assert.True(blocked, $"{npc.Name} at {p}, {d:0.0} m away, sees the spawn");
        }
    }

    [Theory]
    [InlineData(false, 1, "GameStart")]    // the start card
    [InlineData(false, 17, "GameStart")]   // an instruction panel
    [InlineData(true, 1, "start")]         // the modern instruction panel
    public void NPCs_leave_the_player_be_until_START_and_while_paused(bool modern, int level, string start)
    {
        using var e = modern ? LevelFixture.Modern(level) : LevelFixture.City(level);
        e.Frames(3);
        // The level's companion would draw the gunman's fire: the player is all it has to shoot at.
        foreach (var friend in Component.FindObjectsOfType<AI>().Where(a => a.factionNum == 1)) friend.GameObject.SetActive(false);
        // A red-gang gunman 8 m in front of the player, facing it, long before the player presses START.
        e.Script("spawn-npc Guard 2 8\nwait 6");
        var guard = GameObject.Find("Guard").GetComponent<AI>();
        var vitals = PlayerCamera.Main.playerObj.GetComponent<PlayerVitals>();
        Assert.Equal(100f, vitals.health);
        var player = vitals.Transform;
        Assert.False(guard.target != null && guard.target.IsChildOf(player), $"the guard targets the player before START");
        // A stray shot behind the card hurts no one either.
        Damage.Deal(vitals.GameObject, new DamageInfo(20f, guard.GameObject));
        Assert.Equal(100f, vitals.health);

        e.Script($"click {start}\nuntil 8 anim Guard 3");
        // The first seconds after START are the player's: then the gunman's hits land.
        float started = Time.GameTime;
        e.TickUntil(() => vitals.health < 100f, 30);
        Assert.True(Time.GameTime - started >= 2.9f, $"hurt {Time.GameTime - started:0.00} s after START");

        e.Script("click Puse\nframes 2");
        float paused = vitals.health;
        int shots = guard.NPCAttackComponent.shotsFired;
        e.Seconds(6);
        Assert.Equal(paused, vitals.health);
        Assert.Equal(shots, guard.NPCAttackComponent.shotsFired);
        e.Script("click Resume\nframes 2");
    }

    [Fact]
    public void After_a_respawn_nothing_hurts_the_player_for_three_seconds()
    {
        using var w = new NpcWorld();
        w.Seconds(3.5f);
        var vitals = w.Player.GetComponent<PlayerVitals>();
        vitals.ApplyDamage(30f);
        Assert.Equal(70f, vitals.health);
        vitals.ApplyDamage(500f);
        Assert.True(vitals.dead);
        w.Until(5f, () => !vitals.dead);
        Assert.Equal(100f, vitals.health);
        float back = Time.GameTime;
        w.Seconds(2.5f);
        vitals.ApplyDamage(40f);
        Assert.Equal(100f, vitals.health);
        w.Seconds(0.6f);
        Assert.True(Time.GameTime - back >= 3f);
        vitals.ApplyDamage(40f);
        Assert.Equal(60f, vitals.health);
    }

    [Fact]
    public void A_player_whose_spawn_is_in_a_gunmans_sight_comes_back_out_of_it()
    {
        using var w = new NpcWorld();
        // A wall to hide behind 10 m to the left of the spawn, and a gunman 14 m ahead with the spawn in view.
        NpcWorld.Box("wall", new Vector3(-10, 1.5f, 2), new Vector3(1, 3, 12));
        var gunman = w.Npc("Gunman", 2, 0, 14, 180f);
        w.Seconds(3.5f);
        var vitals = w.Player.GetComponent<PlayerVitals>();
        Assert.Equal(Vector3.Zero, vitals.spawnPosition);
        vitals.ApplyDamage(500f);
        w.Until(5f, () => !vitals.dead);

        var p = w.Player.Transform.Position;
        Assert.True(Vector3.Distance(p, Vector3.Zero) > 1f, "came back in the gunman's sight at the spawn");
        Assert.True(Vector3.Distance(p, Vector3.Zero) < 30f, $"came back far from the spawn, at {p}");
        var eye = gunman.Transform.Position + new Vector3(0, 1.6f, 0);
        var to = p + new Vector3(0, 1.5f, 0) - eye;
        Assert.True(Physics.Raycast(eye, Vector3.Normalize(to), out var hit, to.Length(), Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            && hit.Transform.Name == "wall", $"the gunman still sees the player at {p}");

        // With no one hostile about, the spawn itself it is.
        gunman.GameObject.SetActive(false);
        w.Seconds(3.5f);
        vitals.ApplyDamage(500f);
        w.Until(5f, () => !vitals.dead);
        Assert.True(Vector3.Distance(w.Player.Transform.Position, Vector3.Zero) < 0.5f);
    }

    [Fact]
    public void The_players_own_blast_takes_at_most_half_its_health_and_others_blasts_are_not_capped()
    {
        using var w = new NpcWorld();
        w.Seconds(3.5f);
        var vitals = w.Player.GetComponent<PlayerVitals>();
        var feet = w.Player.Transform.Position + new Vector3(0, 0.5f, 1f);
        // A rocket's blast a metre in front of the player who fired it.
        KitExplosion.Explode(feet, 5f, 300f, 10f, w.Player);
        Assert.Equal(50f, vitals.health);
        Assert.False(vitals.dead);
        w.Seconds(1f);
        KitExplosion.Explode(feet, 5f, 300f, 10f, w.Player);
        Assert.Equal(0f, vitals.health);   // two of them are too many

        w.Until(5f, () => !vitals.dead);
        w.Seconds(3.5f);
        var enemy = w.Npc("Bomber", 2, 0, 30);
        KitExplosion.Explode(w.Player.Transform.Position + new Vector3(0, 0.5f, 1f), 5f, 300f, 10f, enemy.GameObject);
        Assert.True(vitals.dead, "someone else's blast was capped");
    }
}
