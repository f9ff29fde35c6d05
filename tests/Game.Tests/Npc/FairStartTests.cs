#nullable disable
using System.Numerics;
using Platform.Core;
using Platform.Kit;
using WreckingHour.Npc;
using WreckingHour.Scenes;

namespace Game.Tests.Npc;

/// <summary>
/// Every spawn and respawn is protected a while, a respawn is out of the shooters' sight, and the player's
/// own blast never takes more than half its health (the level-start rules are in Game.Level.Tests).
/// </summary>
public class FairStartTests
{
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
