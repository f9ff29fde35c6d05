using System.Numerics;
using Platform.Core;

namespace Platform.Kit;

/// <summary>The player's health; death and respawn at the level's spawn point.</summary>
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

    public float Health => health;
    public bool IsDead => dead;

    public virtual void ApplyDamage(float damage) { }
}
