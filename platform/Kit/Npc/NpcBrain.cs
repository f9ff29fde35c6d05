using System.Collections;
using System.Numerics;
using Platform.Audio;
using Platform.Core;

namespace Platform.Kit;

/// <summary>
/// What the kit's NPC parts (registry, damage receiver, weapon, spawn points, move triggers) read and write
/// on an NPC's behaviour. The game's behaviour component derives from this; the field names are the ones
/// that behaviour uses.
/// </summary>
public abstract class NpcBrain : Component
{
    // ---- configuration (scene) ----
    /// <summary>Side: 1 the player's, 2 and 3 rival gangs; 1, 2 and 3 are enemies of each other.</summary>
    public int factionNum = 1;
    public bool ignoreFriendlyFire;
    public bool huntPlayer;
    public bool standWatch;
    public bool walkOnPatrol = true;
    /// <summary>1-based index of the first waypoint of <see cref="waypointGroup"/>.</summary>
    public int firstWaypoint = 1;
    public bool leadPlayer;
    /// <summary>The player can order this (faction 1) NPC to follow or stay with the use key.</summary>
    public bool followOnUse;
    public float pickNextDestDist = 2.5f;
    public float eyeHeight = 0.4f;
    public float sneakRangeMod = 0.4f;
    public float attackRange = 30f;
    public WaypointRoute waypointGroup;
    public AudioClip moveToFx1, moveToFx2;

    // ---- state the kit writes ----
    public bool spawned;
    public bool followPlayer;
    public bool orderedMove;
    public bool followed;
    public bool cancelRotate;
    public bool playerAttacked;
    public bool damaged;
    public bool heardPlayer;
    public float attackedTime = -16f;
    public float attackTime = -16f;
    public Transform target;
    public NpcBrain TargetAIComponent;
    public float targetEyeHeight;
    public Vector3 lastVisibleTargetPosition;
    public int searchMask;
    public Vector3 upVec = Vector3.UnitY;
    public GameObject playerObj;
    public AudioSource vocalFx;
    public NpcSpawnPoint NPCSpawnerComponent;
    public NavMeshAgent agent;

    /// <summary>The eye: position plus up × eye height.</summary>
    public Vector3 EyePosition => Transform.Position + upVec * eyeHeight;

    /// <summary>The player's body capsule (the controller on the player object), or null.</summary>
    public CharacterController PlayerCapsule => playerObj != null ? playerObj.GetComponent<CharacterController>() : null;

    /// <summary>A quarter of the player's capsule height: where NPCs aim at the player's body.</summary>
    public float PlayerBodyHeight
    {
        get { var c = PlayerCapsule; return (c != null ? c.Height : 1.8f) * 0.25f; }
    }

    /// <summary>Start the spawn routine (spawn points call this after they set the fields).</summary>
    public abstract IEnumerator SpawnNPC();
    /// <summary>Make <paramref name="position"/> the post; with <paramref name="runToPos"/> run there.</summary>
    public abstract void GoToPosition(Vector3 position, bool runToPos);
    /// <summary>Turn in place toward a point (routine).</summary>
    public abstract IEnumerator RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking);
    /// <summary>The player used this NPC (follow / stay).</summary>
    public abstract void CommandNPC();
    /// <summary>Play a voice line on <see cref="vocalFx"/>.</summary>
    public abstract void PlayVoice(AudioClip clip);

    /// <summary>Death: every routine stops, the agent halts and the behaviour switches off for good.</summary>
    public virtual void Die()
    {
        StopAllRoutines();
        if (vocalFx != null) vocalFx.Stop();
        if (agent != null && agent.IsActiveAndEnabled) { agent.IsStopped = true; agent.ResetPath(); agent.Enabled = false; }
        Enabled = false;
    }

    /// <summary>Factions 1, 2 and 3 are each other's enemies; any other value has none.</summary>
    public static bool AreEnemies(int searching, int other) =>
        searching is >= 1 and <= 3 && other is >= 1 and <= 3 && searching != other;
}
