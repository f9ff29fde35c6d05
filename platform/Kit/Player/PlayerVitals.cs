using System.Collections;
using System.Numerics;
using Platform.Core;

namespace Platform.Kit;
using Physics = Platform.Physics.Physics;

/// <summary>The player's health; death and respawn at the level's spawn point.</summary>
/// <remarks>
/// Death drops the view to the ground and takes the input away; after <see cref="respawnDelay"/> seconds
/// of game time the player stands again at <see cref="spawnPosition"/> (or, when hostiles see it, at the
/// nearest spot they do not: <see cref="RespawnPoint"/>) with full health and a few seconds' protection. The level's
/// countdown is not this component's business and keeps running.
/// </remarks>
public class PlayerVitals : Component, IDamageable, IHealth
{
    public float health = 100f, maxHealth = 100f;
    public bool dead;
    /// <summary>The object that carries <see cref="PlayerWeapons"/>.</summary>
    public GameObject weaponObj;
    /// <summary>The player is aiming.</summary>
    public bool zoomed;
    /// <summary>The player object was detached from its root at start.</summary>
    public bool rootRemoved;
    /// <summary>Where the player comes back after dying; the level sets it.</summary>
    public Vector3 spawnPosition;
    public float spawnYaw;
    public float respawnDelay = 3f;
    /// <summary>Game time of the last hit taken (the HUD flashes red after it).</summary>
    public float lastHitTime = -100f;
    /// <summary>Times the player died so far.</summary>
    public int deaths;
    /// <summary>Nothing hurts the player (a level may set it).</summary>
    public bool invulnerable;
    /// <summary>The level has not started, is paused or is over: nothing hurts the player (the level sets it).</summary>
    public bool outOfPlay;
    /// <summary>Seconds nothing hurts the player after each spawn and respawn, to get their bearings.</summary>
    public float spawnProtection = 3f;
    /// <summary>Game time until which the player is protected (see <see cref="Protect"/>).</summary>
    public float protectedUntil = -100f;
    /// <summary>The most one of the player's own blasts takes, as a share of full health.</summary>
    public float ownBlastShare = 0.5f;
    /// <summary>Where the last hit came from (the attacker, or the blast's centre), for the HUD's arc.</summary>
    public Vector3 lastHitFrom;

    public float Health => health;
    public bool IsDead => dead;

    /// <summary>Nothing hurts the player this frame: set by a level, held out of play, or just spawned.</summary>
    public bool Protected => invulnerable || outOfPlay || Time.GameTime < protectedUntil;

    /// <summary>Nothing hurts the player for the next <paramref name="seconds"/> of game time.</summary>
    public void Protect(float seconds) => protectedUntil = MathF.Max(protectedUntil, Time.GameTime + seconds);

    protected override void Start() => Protect(spawnProtection);

    public virtual void ApplyDamage(float damage) => ApplyDamage(new DamageInfo(damage));

    public virtual void ApplyDamage(in DamageInfo hit)
    {
        if (dead || Protected || !(hit.Amount > 0f)) return;
        float amount = hit.Amount;
        bool own = IsOwn(hit.Attacker);
        // A rocket at something a metre away must not end the player who fired it.
        if (own && hit.Explosion) amount = MathF.Min(amount, maxHealth * ownBlastShare);
        health = MathF.Max(0f, health - amount);
        lastHitTime = Time.GameTime;
        lastHitFrom = hit.Attacker != null && !own ? hit.Attacker.Transform.Position
            : hit.Explosion || hit.Direction == default ? hit.Point
            : hit.Point - hit.Direction * 5f;
        if (health <= 0f) Die();
    }

    /// <summary>Whether <paramref name="attacker"/> is the player (its object, or anything under it).</summary>
    bool IsOwn(GameObject attacker) => attacker != null && attacker.Transform.IsChildOf(Transform);


    public void Die()
    {
        if (dead) return;
        dead = true;
        health = 0f;
        deaths++;
        zoomed = false;
        var input = GetComponent<InputMap>();
        if (input != null) input.inputEnabled = false;
        // The view falls over sideways as the eyes drop to the ground (the motor lowers them).
        var view = PlayerCamera.Main;
        if (view != null && view.playerObj == GameObject)
        {
            view.CameraAnglesAnim = new Vector3(0.4f, 0f, 1.2f);
            // The tilt lasts as long as the camera's "Death" state plays.
            view.GetComponent<Animator>()?.Play("Death", respawnDelay);
        }
        Log.Info("Player died.");
        StartRoutine(RespawnAfterDelay());
    }

    IEnumerator RespawnAfterDelay()
    {
        yield return new WaitForSeconds(respawnDelay);
        Respawn();
    }

    /// <summary>Stand again at the spawn point with full health.</summary>
    public void Respawn()
    {
        health = maxHealth;
        dead = false;
        var input = GetComponent<InputMap>();
        if (input != null) input.inputEnabled = true;
        KitTeleport.Teleport(GameObject, RespawnPoint.Choose(spawnPosition, GameObject), spawnYaw);
        Protect(spawnProtection);
        var view = PlayerCamera.Main;
        if (view != null && view.playerObj == GameObject) view.CameraAnglesAnim = Vector3.Zero;
        Log.Info("Player respawned.");
    }

    /// <summary>Restore health (a pick-up, a level start).</summary>
    public void Heal(float amount)
    {
        if (dead || !(amount > 0f)) return;
        health = MathF.Min(maxHealth, health + amount);
    }
}

/// <summary>Moves the player somewhere at once and tells the camera it was not a walk.</summary>
public static class KitTeleport
{
    public static void Teleport(GameObject player, Vector3 position, float? yaw = null)
    {
        if (player == null) return;
        player.Transform.Position = position;
        var motor = player.GetComponent<PlayerMotor>();
        if (motor != null) { motor.velocity = Vector3.Zero; motor.fallingDistance = 0f; }
        Physics.SyncTransforms();
        var view = PlayerCamera.Main;
        if (view == null || view.playerObj != player) return;
        if (yaw is float y && view.lookInput != null) { view.lookInput.yaw = y; view.lookInput.pitch = 0f; }
        view.camPos = position;
        view.targetPos = position;
        view.tempLerpPos = position;
        view.movingTime = Time.GameTime;
        // The pivot follows at once as well, so nothing sees the old place for a frame.
        var pivot = view.Transform.Parent;
        if (pivot != null && motor != null) pivot.Position = position + Vector3.UnitY * motor.eyeHeightTarget;
    }
}
