using System.Collections;
using System.Numerics;
using Platform.Core;

namespace Platform.Kit;
using Physics = Platform.Physics.Physics;

/// <summary>The player's health; death and respawn at the level's spawn point.</summary>
/// <remarks>
/// Death drops the view to the ground and takes the input away; after <see cref="respawnDelay"/> seconds
/// of game time the player stands again at <see cref="spawnPosition"/> with full health. The level's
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

    public float Health => health;
    public bool IsDead => dead;

    public virtual void ApplyDamage(float damage) => ApplyDamage(new DamageInfo(damage));

    public virtual void ApplyDamage(in DamageInfo hit)
    {
        if (dead || invulnerable || !(hit.Amount > 0f)) return;
        health = MathF.Max(0f, health - hit.Amount);
        lastHitTime = Time.GameTime;
        if (health <= 0f) Die();
    }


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
        KitTeleport.Teleport(GameObject, spawnPosition, spawnYaw);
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
