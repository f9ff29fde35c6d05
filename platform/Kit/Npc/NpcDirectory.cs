using System.Numerics;
using Platform.Core;

namespace Platform.Kit;
using Physics = Platform.Physics.Physics;

/// <summary>
/// The level's NPC registry, on the scene object "NPC Manager": every live NPC, the player, the target
/// search by faction, the move-to command for the player's followers, and the last shot the player fired.
/// </summary>
public class NpcDirectory : Component, IShotListener
{
    /// <summary>Every NPC of the level; each adds itself on its first frame, the damage receiver removes the dead.</summary>
    public List<NpcBrain> Npcs = new();
    /// <summary>The player's root object (found through the player camera when not set).</summary>
    public GameObject playerObj;

    /// <summary>Where and when the player last fired a shot that can be heard, and who fired it.</summary>
    public Vector3 lastShotPosition;
    public float lastShotTime = -100f;
    public GameObject lastShooter;

    /// <summary>
    /// The player is out of play for the NPCs (the level has not started, is paused or is over): none picks
    /// the player as a target, sees or hears the player, or goes on attacking; they carry on among themselves.
    /// </summary>
    public bool playerHeld;

    /// <summary>How far the use key reaches to command a companion, and how far away it can send followers.</summary>
    public float useReach = 6f, moveToReach = 60f;
    readonly List<RaycastHit> _useHits = new();
    static readonly Comparison<RaycastHit> NearestFirst = static (a, b) => a.Distance.CompareTo(b.Distance);

    public static NpcDirectory Find() => GameObject.Find("NPC Manager")?.GetComponent<NpcDirectory>();

    public void Register(NpcBrain npc) { if (npc != null && !Npcs.Contains(npc)) Npcs.Add(npc); }
    public void Unregister(NpcBrain npc) => Npcs.Remove(npc);

    /// <summary>Where and when the last blast went off, how far it carried, and who set it off.</summary>
    public Vector3 lastBlastPosition;
    public float lastBlastTime = -100f, lastBlastLoudness;
    public GameObject lastBlaster;

    public void HearShot(Vector3 position, float time, GameObject shooter)
    {
        lastShotPosition = position;
        lastShotTime = time;
        lastShooter = shooter;
    }

    public void HearBlast(Vector3 position, float time, GameObject shooter, float loudness)
    {
        HearShot(position, time, shooter);
        lastBlastPosition = position;
        lastBlastTime = time;
        lastBlastLoudness = loudness;
        lastBlaster = shooter;
    }

    /// <summary>
    /// The use key: aimed at a companion within reach it commands that companion (follow / stay); aimed
    /// anywhere else it sends the companions who follow the player to that point.
    /// </summary>
    protected override void Update()
    {
        var player = Player(null);
        var input = player != null ? player.GetComponent<InputMap>() : null;
        if (input == null || !input.frame.usePressed) return;
        var view = PlayerCamera.Main;
        if (view == null) return;
        Use(view.Transform.Position, view.Transform.Forward);
    }

    /// <summary>Act on a press of the use key along a view ray.</summary>
    public void Use(Vector3 origin, Vector3 direction)
    {
        Physics.RaycastAll(origin, direction, _useHits, moveToReach, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        // The first thing along the ray decides: a companion in front of a wall, not the wall behind it.
        _useHits.Sort(NearestFirst);
        var player = Player(null);
        for (int i = 0; i < _useHits.Count; i++)
        {
            var h = _useHits[i];
            // The player's own body and weapons are not what the player aims at.
            if (player != null && h.Transform.IsChildOf(player.Transform.Root)) continue;
            var npc = h.Transform.GameObject.GetComponentInParent<NpcBrain>();
            if (npc != null)
            {
                if (h.Distance <= useReach && npc.IsActiveAndEnabled && npc.factionNum == 1 && npc.followOnUse) npc.CommandNPC();
                return;
            }
            MoveTo(h.Point);
            return;
        }
    }

    GameObject Player(NpcBrain asking)
    {
        if (playerObj == null) playerObj = asking?.playerObj ?? PlayerCamera.Main?.playerObj;
        return playerObj;
    }

    /// <summary>
    /// Point <paramref name="npc"/> at the nearest enemy NPC within <paramref name="range"/>, or at the
    /// player's body when the NPC is hostile to the player and the player is nearer (and within the player
    /// range, shorter while the player crouches or lies prone unless the NPC heard them). A hunting NPC always
    /// gets the player. When nothing qualifies the fields keep their values.
    /// </summary>
    public void FindClosestTarget(GameObject npcObj, NpcBrain npc, Vector3 position, float range, int faction)
    {
        NpcBrain best = null;
        float bestSq = range * range;
        for (int i = 0; i < Npcs.Count; i++)
        {
            var o = Npcs[i];
            if (o == null || o == npc || o.GameObject == npcObj || !o.IsActiveAndEnabled) continue;
            if (!NpcBrain.AreEnemies(faction, o.factionNum)) continue;
            float d = Vector3.DistanceSquared(position, o.Transform.Position);
            if (d <= bestSq) { bestSq = d; best = o; }
        }

        var player = Player(npc);
        if (player != null && player.ActiveInHierarchy && !playerHeld && (faction != 1 || npc.huntPlayer))
        {
            float playerRange = range;
            var motor = player.GetComponent<PlayerMotor>();
            if (motor != null && !npc.heardPlayer)
            {
                if (motor.prone) playerRange = range * npc.sneakRangeMod * 0.75f;
                else if (motor.crouched) playerRange = range * npc.sneakRangeMod;
            }
            float pd = Vector3.Distance(position, player.Transform.Position);
            bool nearer = best == null || pd * pd < bestSq;
            if (npc.huntPlayer || (pd <= playerRange && nearer))
            {
                npc.target = player.Transform;
                npc.targetEyeHeight = npc.PlayerBodyHeight;
                npc.TargetAIComponent = null;
                npc.lastVisibleTargetPosition = npc.target.Position + npc.target.Up * npc.targetEyeHeight;
                return;
            }
        }
        if (best != null)
        {
            npc.target = best.Transform;
            npc.TargetAIComponent = best;
            npc.targetEyeHeight = best.eyeHeight;
            npc.lastVisibleTargetPosition = best.Transform.Position + best.Transform.Up * best.eyeHeight;
        }
    }

    /// <summary>Send the player's followers (faction 1, following or on an ordered move, not leading) to a point.</summary>
    public void MoveTo(Vector3 position)
    {
        bool spoken = false;
        for (int i = 0; i < Npcs.Count; i++)
        {
            var n = Npcs[i];
            if (n == null || !n.IsActiveAndEnabled || n.factionNum != 1 || n.leadPlayer) continue;
            if (!n.followPlayer && !n.orderedMove) continue;
            n.GoToPosition(position, true);
            n.followPlayer = false;
            if (!spoken)
            {
                spoken = true;
                n.PlayVoice(Rng.Value > 0.5f ? n.moveToFx1 : n.moveToFx2);
            }
        }
    }
}
