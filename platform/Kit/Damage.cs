using System.Numerics;
using Platform.Core;

namespace Platform.Kit;

/// <summary>Anything that can be hurt: breakables, NPCs, the player.</summary>
public interface IDamageable
{
    /// <summary>Take <paramref name="damage"/> points of damage.</summary>
    void ApplyDamage(float damage);

    /// <summary>
    /// Take a hit with what is known about it (who dealt it, whether it was an explosion). Receivers that
    /// care about the attacker override this; the rest only see the amount.
    /// </summary>
    void ApplyDamage(in DamageInfo hit) => ApplyDamage(hit.Amount);
}

/// <summary>Something with health that scenario checks and the HUD can read.</summary>
public interface IHealth
{
    float Health { get; }
    bool IsDead { get; }
}

/// <summary>One hit: the amount, who dealt it and how.</summary>
public readonly record struct DamageInfo(float Amount, GameObject Attacker = null, bool Explosion = false,
    Vector3 Point = default, Vector3 Direction = default);

/// <summary>Delivers hits to the first damageable component on a collider's object or its parents.</summary>
public static class Damage
{
    /// <summary>The damageable that a hit on <paramref name="target"/> reaches, or null.</summary>
    public static IDamageable Find(GameObject target)
    {
        for (var t = target?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<IDamageable>() is { } d) return d;
        return null;
    }

    /// <summary>Deal a hit to what <paramref name="target"/> belongs to; false when nothing there can be hurt.</summary>
    public static bool Deal(GameObject target, in DamageInfo hit)
    {
        var d = Find(target);
        if (d == null) return false;
        d.ApplyDamage(hit);
        return true;
    }
}
