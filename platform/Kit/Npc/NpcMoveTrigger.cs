using Platform.Core;

namespace Platform.Kit;

/// <summary>
/// A scripted move: when the player enters this trigger, its NPC goes to <see cref="destination"/>
/// (running or walking); on arrival it turns to face the player.
/// </summary>
public class NpcMoveTrigger : Component
{
    public NpcBrain npcToMove;
    public Transform destination;
    public bool runToDestination = true;
    /// <summary>Fire only the first time the player enters.</summary>
    public bool once = true;
    public bool fired;

    protected override void OnTriggerEnter(Collider other)
    {
        if (npcToMove == null || destination == null || !npcToMove.IsActiveAndEnabled) return;
        if (once && fired) return;
        if (!IsPlayer(other)) return;
        fired = true;
        npcToMove.GoToPosition(destination.Position, runToDestination);
        npcToMove.followed = true;
    }

    static bool IsPlayer(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.GameObject.CompareTag("Player")) return true;
        return false;
    }

    protected override void Update()
    {
        var npc = npcToMove;
        if (npc == null || !npc.followed || !npc.IsActiveAndEnabled || destination == null) return;
        if (System.Numerics.Vector3.Distance(npc.Transform.Position, destination.Position) >= npc.pickNextDestDist) return;
        npc.followed = false;
        npc.cancelRotate = false;
        var player = npc.playerObj;
        if (player != null) npc.StartRoutine(npc.RotateTowards(player.Transform.Position, 10f, 2f, false));
    }
}
