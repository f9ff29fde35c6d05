using System.Numerics;
using Platform.Core;

namespace Platform.Kit;

/// <summary>
/// Creates an NPC at its own position and rotation, hands it its route (or sets it hunting the player)
/// and sends it running to its first waypoint (or to the player). The NPC's set-up then runs exactly one
/// spawn routine: the one started here.
/// </summary>
public class NpcSpawnPoint : Component
{
    /// <summary>
    /// Builds the NPC, INACTIVE, at a position and rotation; the spawn point sets its fields and then
    /// activates it, so its set-up already sees them.
    /// </summary>
    public Func<Vector3, Quaternion, GameObject> npcFactory;
    public bool huntPlayer;
    public WaypointRoute waypointGroup;
    /// <summary>1-based index of the waypoint the NPC runs to first.</summary>
    public int firstWaypoint = 1;
    public bool spawnOnStart = true;
    /// <summary>The NPCs this point made that are still alive.</summary>
    public List<NpcBrain> spawnedNpcs = new();

    protected override void Start()
    {
        if (spawnOnStart) Spawn();
    }

    public NpcBrain Spawn()
    {
        if (npcFactory == null) { Log.Error($"NPC spawn point '{Name}' has nothing to spawn."); return null; }
        var go = npcFactory(Transform.Position, Transform.Rotation);
        var npc = go?.GetComponent<NpcBrain>();
        if (npc == null) { Log.Error($"NPC spawn point '{Name}': the spawned object has no NPC behaviour."); return null; }
        npc.spawned = true;
        npc.NPCSpawnerComponent = this;
        if (huntPlayer) npc.huntPlayer = true;
        npc.waypointGroup = waypointGroup;
        npc.walkOnPatrol = false;
        npc.standWatch = false;
        npc.firstWaypoint = firstWaypoint;
        go.SetActive(true);
        spawnedNpcs.Add(npc);
        npc.StartRoutine(npc.SpawnNPC());
        // The destination is the same waypoint the NPC's spawn routine posts it at, kept inside the route.
        if (huntPlayer)
        {
            var player = npc.playerObj ?? PlayerCamera.Main?.playerObj;
            if (player != null) npc.GoToPosition(player.Transform.Position, true);
        }
        else if (waypointGroup != null && waypointGroup.Count > 0)
        {
            int i = Math.Clamp(firstWaypoint - 1, 0, waypointGroup.Count - 1);
            var wp = waypointGroup.wayPoints[i];
            if (wp != null) npc.GoToPosition(wp.Position, true);
        }
        return npc;
    }
}
