using System.Numerics;
using Platform.Core;

namespace Platform.Kit;
using Physics = Platform.Physics.Physics;

/// <summary>
/// Where a player who died stands up again: the spawn point, unless someone hostile to the player can see
/// it (the fight often moves onto the spawn); then the nearest spot around it on the walkable area that no
/// hostile sees. Standing up in the sights of the gang that just shot you is no second chance.
/// </summary>
public static class RespawnPoint
{
    /// <summary>How far a hostile's eyes reach when we ask who sees a spot.</summary>
    public const float SightReach = 60f;
    static readonly float[] Rings = { 8f, 14f, 20f, 28f };
    const int PerRing = 12;

    public static Vector3 Choose(Vector3 spawn, GameObject player)
    {
        var npcs = NpcDirectory.Find()?.Npcs;
        if (npcs == null || npcs.Count == 0 || Watchers(spawn, npcs, player) == 0) return spawn;
        var best = spawn;
        int fewest = int.MaxValue;
        foreach (float r in Rings)
            for (int i = 0; i < PerRing; i++)
            {
                float a = (i + 0.5f * (r == Rings[1] || r == Rings[3] ? 1 : 0)) * MathF.PI * 2f / PerRing;
                var want = spawn + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * r;
                if (!NavMesh.SamplePosition(want, out var spot, 2.5f)) continue;
                if (Physics.CheckCapsule(spot + new Vector3(0, 0.45f, 0), spot + new Vector3(0, 1.55f, 0), 0.35f,
                        KitLayers.ShotMask, QueryTriggerInteraction.Ignore)) continue;
                int seen = Watchers(spot, npcs, player);
                if (seen == 0) return spot;
                if (seen < fewest) { fewest = seen; best = spot; }
            }
        return best;
    }

    /// <summary>How many live hostiles have a clear line from their eyes to a player standing at <paramref name="spot"/>.</summary>
    static int Watchers(Vector3 spot, List<NpcBrain> npcs, GameObject player)
    {
        int n = 0;
        var eyeAt = spot + new Vector3(0, 1.5f, 0);
        foreach (var npc in npcs)
        {
            if (npc == null || !npc.IsActiveAndEnabled) continue;
            if (!(npc.huntPlayer || npc.playerAttacked || NpcBrain.AreEnemies(npc.factionNum, 1))) continue;
            var eye = npc.Transform.Position + new Vector3(0, 1.6f, 0);
            var to = eyeAt - eye;
            float d = to.Length();
            if (d > SightReach || d < 1e-3f) { if (d < 1e-3f) n++; continue; }
            if (!Blocked(eye, to / d, d, npc, player)) n++;
        }
        return n;
    }

    // Scratch shared by every look, emptied after each: a hit left in it would hold the collider, and
    // through its parents the whole level, for as long as the process lives.
    static readonly List<RaycastHit> Hits = new();

    static bool Blocked(Vector3 from, Vector3 dir, float dist, NpcBrain npc, GameObject player)
    {
        try
        {
            Physics.RaycastAll(from, dir, Hits, dist, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
            foreach (var h in Hits)
            {
                var t = h.Transform;
                if (t.IsChildOf(npc.Transform) || (player != null && t.IsChildOf(player.Transform))) continue;
                // People do not hide anyone for long; walls, buildings and parked cars do.
                if (t.GameObject.GetComponentInParent<NpcBrain>() != null) continue;
                return true;
            }
            return false;
        }
        finally { Hits.Clear(); }
    }
}
