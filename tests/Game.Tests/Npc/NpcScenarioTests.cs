/*
 * Runs spawn-npc and expect lines through Scenario on a headless yard engine, then checks the
 * ScenarioResult and, where the script passes, the objects left in the scene. Each test builds its
 * own engine and disposes it on return, so the GameObject.Find checks come while that engine is
 * still alive. One script is read from a file on disk; the others are inline strings.
 */
using System.Numerics;
using Platform.Core;
using WreckingHour.Npc;
using WreckingHour.Scenes;

namespace Game.Tests.Npc;

/// <summary>The NPC scenario lines, run over a scene with ground, the player and nothing else.</summary>
public class NpcScenarioTests
{
    static Engine NewEngine() => NpcWorld.YardEngine();

    static string ScriptPath(string name)
    {
        // Climbs from the build output folder to the drive root, where Parent is null, so the
        // script is found in the source tree.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "tests", "Game.Tests", "Npc", name);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException(name);
    }

    [Fact]
    public void Spawned_NPCs_stand_watch_facing_the_player_and_their_anim_state_can_be_checked()
    {
        using var e = NewEngine();
        var r = Scenario.RunFile(e, ScriptPath("npc_commands.scn"));
        Assert.True(r.Passed, r.ToString());
        var guard = GameObject.Find("Guard").GetComponent<AI>();
        Assert.Equal(2, guard.factionNum);
        Assert.NotNull(GameObject.Find("NPC Manager"));
    }

    [Theory]
    [InlineData("spawn-npc Guard red 10", "faction 'red' is not a whole number")]
    [InlineData("spawn-npc Guard 2", "spawn-npc needs NAME FACTION DIST")]
    [InlineData("spawn-npc Guard 2 far", "distance 'far' is not a distance in metres")]
    [InlineData("spawn-npc Guard 2 500", "no walkable area 500 m in front of the player")]
    [InlineData("spawn-npc Guard 2 10\nexpect anim Nobody 0", "no NPC named 'Nobody'")]
    [InlineData("spawn-npc Guard 2 10\nexpect anim Guard 2", "AnimState 0")]
    public void Bad_lines_fail_with_one_clear_reason(string script, string reason)
    {
        using var e = NewEngine();
        var r = Scenario.Run(e, "wait 0.2\n" + script + "\nframes 2");
        Assert.False(r.Passed);
        Assert.Contains(reason, r.Message);
    }

    [Fact]
    public void The_NPC_is_placed_in_front_of_where_the_player_looks()
    {
        using var e = NewEngine();
        var r = Scenario.Run(e, "wait 0.2\nspawn-npc Guard 3 12\nframes 1");
        Assert.True(r.Passed, r.ToString());
        var guard = GameObject.Find("Guard");
        // Precision 0 rounds to whole metres, so 11.6 or 12.4 also pass as 12.
        Assert.Equal(12f, guard.Transform.Position.Z, 0);
        Assert.Equal(0f, guard.Transform.Position.X, 0);
        // A dot product above 0.99 allows about 8 degrees off straight back towards the player.
        Assert.True(Vector3.Dot(guard.Transform.Forward, -Vector3.UnitZ) > 0.99f, "it faces the player");
    }
}
