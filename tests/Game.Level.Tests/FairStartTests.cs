#nullable disable
using System.Numerics;
using Platform.Core;
using Platform.Kit;
using WreckingHour.Npc;
using WreckingHour.Scenes;

namespace Game.Level.Tests;

/// <summary>
/// The player gets a fair start: no NPC acts on the player before START or while the level is paused, and
/// no hostile starts close to the spawn or where it sees it, in every level of both modes.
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
        var vitals = PlayerCamera.Main.playerObj.GetComponent<PlayerVitals>();
        var p = vitals.Transform.Position;
        var ahead = PlayerCamera.Main.Transform.Forward;
        ahead = Vector3.Normalize(new Vector3(ahead.X, 0, ahead.Z));
        Assert.True(NavMesh.SamplePosition(p + ahead * 8f, out var spot, 3f));
        var guard = NpcFactory.Create("Guard", 2, spot, MathF.Atan2(-ahead.X, -ahead.Z) * Mathf.Rad2Deg, null, NpcKind.Standard);
        e.Seconds(6);
        Assert.Equal(100f, vitals.health);
        var player = vitals.Transform;
        Assert.False(guard.target != null && guard.target.IsChildOf(player), $"the guard targets the player before START");
        // A stray shot behind the card hurts no one either.
        Damage.Deal(vitals.GameObject, new DamageInfo(20f, guard.GameObject));
        Assert.Equal(100f, vitals.health);

        e.Script($"click {start}");
        e.TickUntil(() => guard.AnimState == 3, 8);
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

}
