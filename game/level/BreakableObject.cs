using System.Collections;
using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Platform.Kit;
using Platform.Rendering;

namespace WreckingHour.Level;

/// <summary>
/// Something in a level that breaks under damage and adds its score to the level. It breaks once: the
/// score goes to the live level manager of the scene (the city manager at build position 2, the modern
/// one at 3), its break effect is spawned where it stood and it hides itself. What it leaves behind
/// (debris, the score pop, a blast for explosive props) is thrown by <see cref="BreakFeedback"/>.
/// </summary>
public class BreakableObject : Component, IDamageable
{
    public float hitPoints = 150f;
    public ParticleSystem breakParticles;
    public bool broken;
    public Transform myTransform;
    public int score;
    public GameObject breakPartical;

    /// <summary>Where and from which way the last hit came, so the debris flies away from it.</summary>
    public Vector3 lastHitPoint, lastHitDirection;
    /// <summary>Who dealt the blow that broke it (null when not known).</summary>
    public GameObject lastAttacker;

    /// <summary>The scene positions whose level managers collect the score.</summary>
    public const int CityScene = 2, ModernScene = 3;

    bool _stored;

    protected override void Start() => StoreFirstFrameState();

    // A copy made and broken in the same frame (DestructibleObject.InsDest) has not had its first frame
    // yet; without this its transform would still be unknown when the watcher wants to destroy it.
    // Whatever the scene put in the two fields, the first frame puts the object's own in their place.
    void StoreFirstFrameState()
    {
        myTransform = Transform;
        breakParticles = GetComponent<ParticleSystem>();
        _stored = true;
    }

    public void ApplyDamage(in DamageInfo hit)
    {
        lastHitPoint = hit.Point;
        lastHitDirection = hit.Direction;
        if (hit.Attacker != null) lastAttacker = hit.Attacker;
        ApplyDamage(hit.Amount);
    }

    public void ApplyDamage(float damage)
    {
        hitPoints -= damage;
        if (hitPoints > 0f || broken) return;
        if (!_stored) StoreFirstFrameState();

        bool credited = CreditScore();

        var t = Transform;
        if (breakPartical != null) Instantiate(breakPartical, t.Position, t.Rotation);
        else Log.Error($"{GameObject.Name} broke without a break effect (breakPartical is not set).");

        if (breakParticles != null)
            breakParticles.Emit((int)MathF.Round(breakParticles.EmissionRate, MidpointRounding.ToEven));

        var audio = GetComponent<AudioSource>();
        if (audio != null)
        {
            float scale = Time.TimeScale;
            audio.Pitch = Rng.Range(0.95f * scale, scale);
            audio.Play();
        }

        broken = true;
        if (IsActiveAndEnabled) StartRoutine(DetectBroken());
        else DetectPass();
        BreakFeedback.Broke(this, credited);
        bool leavesGap = SolidBounds(out var gap);
        GameObject.SetActive(false);
        // What broke no longer stands in anyone's way: NPCs walk through where it stood.
        if (leavesGap) NavMesh.Refresh(gap);
    }

    /// <summary>
    /// The box round every solid collider of the breakable (a prop of several boxes has some on its
    /// children); false when it has none standing.
    /// </summary>
    public bool SolidBounds(out Bounds box)
    {
        box = default;
        bool any = false;
        foreach (var c in GetComponentsInChildren<Collider>())
        {
            if (!c.IsActiveAndEnabled || c.IsTrigger) continue;
            if (!any) { box = c.Bounds; any = true; }
            else box.Encapsulate(c.Bounds);
        }
        return any;
    }

    /// <summary>Adds <see cref="score"/> to the level manager of the active scene; false when no manager takes it.</summary>
    bool CreditScore()
    {
        int scene = SceneManager.ActiveSceneIndex;
        if (scene != CityScene && scene != ModernScene) return false;
        LevelManager manager = scene == CityScene ? GameManager.instance : GameManagerModrenMode.instance;
        if (manager is { IsDestroyed: false })
        {
            manager.score += score;
            return true;
        }
        string mode = scene == CityScene ? "city" : "modern";
        Log.Error($"{GameObject.Name} broke in the {mode} scene before its level manager was there: {score} points lost.");
        return false;
    }

    /// <summary>The break watcher: gives back what the kit stuck on this object, and removes it once its particles are gone.</summary>
    public IEnumerator DetectBroken()
    {
        while (true)
        {
            if (DetectPass()) yield break;
            yield return new WaitForSeconds(0.1f);
        }
    }

    /// <summary>One pass of the watcher; true once the object has been destroyed.</summary>
    bool DetectPass()
    {
        if (!broken) return false;
        // Looked up only when a decal needs a home: the watcher runs ten times a second per broken object.
        KitPool pool = null;
        foreach (var decal in GetComponentsInChildren<ImpactDecal>(includeInactive: true))
        {
            pool ??= FindObjectOfType<KitPool>(includeInactive: true);
            if (decal.parentTransform != null) decal.parentTransform.SetParent(pool?.Transform, true);
            decal.parentObj?.SetActive(false);
            decal.GameObject.SetActive(false);
        }
        foreach (var arrow in GetComponentsInChildren<StuckArrow>(includeInactive: true))
        {
            arrow.Transform.SetParent(null, true);
            if (arrow.rigidBody != null) arrow.rigidBody.IsKinematic = false;
            if (arrow.boxCollider != null) arrow.boxCollider.IsTrigger = false;
            arrow.GameObject.Tag = "Usable";
            arrow.falling = true;
        }
        if (breakParticles != null && breakParticles.ParticleCount == 0)
        {
            Destroy((myTransform ?? Transform).GameObject);
            return true;
        }
        return false;
    }
}
