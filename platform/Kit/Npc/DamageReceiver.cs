using Platform.Audio;
using Platform.Core;

namespace Platform.Kit;

/// <summary>
/// An NPC's health: takes hits, turns the NPC toward whoever hurts it once it is badly hurt, flinches and
/// cries out, and on death stops the NPC for good (it falls and stays down).
/// </summary>
public class DamageReceiver : Component, IDamageable, IHealth
{
    public float hitPoints = 100f;
    /// <summary>Health the NPC started with (set on first use from <see cref="hitPoints"/>).</summary>
    public float initialHitPoints = -1f;
    public bool dead;
    /// <summary>Below this share of the initial health, a hit from a known attacker makes the NPC fight back.</summary>
    public float retaliateBelow = 0.65f;
    public float hurtVolume = 0.8f;
    /// <summary>Seconds between two hurt cries.</summary>
    public float hurtSoundGap = 0.6f;
    public float lastHurtSound = -100f;
    /// <summary>Game time of death.</summary>
    public float deathTime = -1f;

    NpcBrain _brain;
    HumanoidModel _model;
    AudioClip[] _cries;

    public float Health => hitPoints;
    public bool IsDead => dead;

    NpcBrain Brain => _brain ??= GetComponent<NpcBrain>();

    protected override void Awake()
    {
        if (initialHitPoints < 0f) initialHitPoints = hitPoints;
    }

    public void ApplyDamage(float damage) => ApplyDamage(new DamageInfo(damage));

    public void ApplyDamage(in DamageInfo hit)
    {
        if (dead || hit.Amount <= 0f || float.IsNaN(hit.Amount)) return;
        if (initialHitPoints < 0f) initialHitPoints = hitPoints;
        var npc = Brain;
        if (npc != null)
        {
            npc.attackedTime = Time.GameTime;
            if (!hit.Explosion && hit.Attacker != null && !npc.damaged && !npc.huntPlayer && hitPoints < initialHitPoints * retaliateBelow)
                TurnOn(npc, hit.Attacker);
        }
        hitPoints -= hit.Amount;
        _model ??= GetComponentInChildren<HumanoidModel>();
        if (hitPoints <= 0f) { Die(); return; }
        _model?.Flinch();
        if (Time.GameTime > lastHurtSound + hurtSoundGap && npc?.vocalFx != null)
        {
            lastHurtSound = Time.GameTime;
            // Looked up at the first cry and kept: a group lookup makes a new array each time.
            var cries = _cries ??= Sounds.Group("npc_hurt");
            if (cries.Length > 0) { npc.vocalFx.Volume = hurtVolume; npc.PlayVoice(cries[Rng.Range(0, cries.Length)]); }
        }
    }

    static void TurnOn(NpcBrain npc, GameObject attacker)
    {
        var player = npc.playerObj;
        bool byPlayer = attacker.CompareTag("Player")
            || (player != null && (attacker == player || attacker.Transform.IsChildOf(player.Transform.Root)));
        if (byPlayer)
        {
            if (npc.ignoreFriendlyFire || player == null) return;
            npc.target = player.Transform;
            npc.targetEyeHeight = npc.PlayerBodyHeight;
            npc.TargetAIComponent = null;
            npc.playerAttacked = true;
            npc.damaged = true;
            return;
        }
        var other = attacker.GetComponentInParent<NpcBrain>();
        if (other == null || other == npc || other.factionNum == npc.factionNum) return;
        npc.target = other.Transform;
        npc.TargetAIComponent = other;
        npc.targetEyeHeight = other.eyeHeight;
        npc.damaged = true;
    }

    /// <summary>Health gone: stop the NPC, take it out of the registry and its spawn point, fall down.</summary>
    public void Die()
    {
        if (dead) return;
        dead = true;
        hitPoints = 0f;
        deathTime = Time.GameTime;
        var npc = Brain;
        if (npc != null)
        {
            NpcDirectory.Find()?.Unregister(npc);
            npc.NPCSpawnerComponent?.spawnedNpcs.Remove(npc);
            npc.Die();
        }
        // The body no longer blocks shots or the player.
        foreach (var c in GetComponentsInChildren<Collider>()) c.Enabled = false;
        _model ??= GetComponentInChildren<HumanoidModel>();
        _model?.Fall();
        var weapon = GetComponent<NpcWeapon>();
        if (weapon != null) weapon.Enabled = false;
    }
}
