/*
 * Builds a crate wall across the straight way, measures the detour, breaks the wall, and measures
 * again one frame later. It checks both a fresh path query and the corners of an agent that was
 * already walking the detour.
 */
#nullable disable
using System.Numerics;
using Platform.Core;
using WreckingHour.Level;
using WreckingHour.Npc;

namespace Game.Tests.Level;

/// <summary>What breaks leaves the walkable area: paths and NPCs go through where it stood.</summary>
public class WalkableAfterBreakTests
{
    /// <summary>
    /// Sums the gaps between neighbouring corners; a path of no corners or one corner measures 0.
    /// </summary>
    static float Length(List<Vector3> path)
    {
        float d = 0;
        for (int i = 1; i < path.Count; i++) d += Vector3.Distance(path[i - 1], path[i]);
        return d;
    }

    [Fact]
    public void A_broken_wall_of_crates_opens_the_way_in_the_next_frame_and_an_NPC_on_its_way_takes_it()
    {
        using var w = new Game.Tests.Npc.NpcWorld();
        var wall = new GameObject("crate wall");
        wall.Transform.Position = new Vector3(0, 1f, 10f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(30f, 2f, 1f);
        var b = wall.AddComponent<BreakableObject>();
        b.hitPoints = 10f;
        b.breakPartical = BreakEffects.Template(BreakMaterial.Wood);
        var npc = w.Npc("Walker", 1, 0, 2, yaw: 0f, setup: a => a.standWatch = true);
        w.Seconds(1f);

        // The wall reaches 15 m to either side, so the way round its end is about 34 m against 16
        // m straight through.
        var path = new List<Vector3>();
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, 2), new Vector3(0, 0, 18), path));
        Assert.True(Length(path) > 25f, $"the way round is {Length(path)} m");
        var agent = npc.GetComponent<NavMeshAgent>();
        agent.SetDestination(new Vector3(0, 0, 18));
        Assert.True(Length(new List<Vector3>(agent.PathCorners)) > 25f);

        // Damage of 100 against 10 hit points breaks the wall at once; the single frame afterwards
        // is the time allowed for the walkable area and the agent to catch up.
        b.ApplyDamage(100f);
        w.Frames(1);
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, 2), new Vector3(0, 0, 18), path));
        Assert.InRange(Length(path), 15.5f, 16.5f);
        // The agent already under way plans again: it no longer heads for the wall's end.
        var corners = new List<Vector3>(agent.PathCorners);
        Assert.True(Length(corners) < 17f, $"the agent's way is still {Length(corners)} m");
    }
}
