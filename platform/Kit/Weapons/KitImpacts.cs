using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Kit;
using Physics = Platform.Physics.Physics;

/// <summary>What a hit does to what it meets: damage, a push, a mark.</summary>
public static class KitImpacts
{
    /// <summary>A bullet, pellet or blow lands: hurt what it belongs to, push its body, leave a mark.</summary>
    public static bool Hit(in RaycastHit hit, float damage, Vector3 dir, float force, GameObject attacker, bool decal)
    {
        var go = hit.GameObject;
        if (go == null) return false;
        bool hurt = Damage.Deal(go, new DamageInfo(damage, attacker, false, hit.Point, dir));
        var rb = hit.Rigidbody;
        if (rb != null && !rb.IsKinematic && force > 0f) rb.AddForceAtPosition(dir * force, hit.Point, ForceMode.Impulse);
        if (decal) KitPool.Instance?.PlaceDecal(hit.Point, hit.Normal, hit.Transform);
        Sparks(hit.Point, hit.Normal, hurt);
        return hurt;
    }

    static void Sparks(Vector3 at, Vector3 normal, bool flesh)
    {
        if (Engine.Current?.Options.Headless ?? true) return;
        var ps = ParticleSystem.Burst(at + normal * 0.03f, 6, flesh ? new Color(0.9f, 0.75f, 0.4f) : new Color(0.75f, 0.72f, 0.66f), 2.5f, 0.06f, 0.35f, 1f, float.NegativeInfinity);
        ps.Direction = normal;
        ps.Spread = 45f;
    }
}

/// <summary>
/// A blast: every damageable within the radius is hurt once, by its nearest collider, the damage falling
/// off linearly from full at the centre to none at the edge; rigid bodies are pushed; a flash, a sound
/// and a shake of the player's view go with it.
/// </summary>
public static class KitExplosion
{
    static readonly Dictionary<IDamageable, (float dist, GameObject go)> Nearest = new();

    /// <summary>Damage a blast of full <paramref name="damage"/> deals at <paramref name="distance"/>.</summary>
    public static float Falloff(float damage, float distance, float radius) =>
        radius <= 0f ? 0f : damage * Mathf.Clamp01(1f - distance / radius);

    public static int Explode(Vector3 center, float radius, float damage, float force, GameObject attacker)
    {
        var cols = Physics.Explode(center, radius, force, 1.2f);
        Nearest.Clear();
        foreach (var c in cols)
        {
            var d = Damage.Find(c.GameObject);
            if (d == null) continue;
            var p = c is ShapeCollider sc ? sc.ClosestPoint(center) : c.Transform.Position;
            float dist = Vector3.Distance(center, p);
            if (!Nearest.TryGetValue(d, out var best) || dist < best.dist) Nearest[d] = (dist, c.GameObject);
        }
        int hurt = 0;
        // Copied first: a receiver that breaks may start another blast (a barrel) from inside its damage.
        var list = Nearest.ToArray();
        Nearest.Clear();
        foreach (var (d, (dist, go)) in list)
        {
            float amount = Falloff(damage, dist, radius);
            if (amount <= 0f) continue;
            var dir = go.Transform.Position - center;
            d.ApplyDamage(new DamageInfo(amount, attacker, true, center, dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : Vector3.UnitY));
            hurt++;
        }
        Show(center, radius);
        Shake(center, radius);
        Gunfire.ReportBlast(center, attacker, damage);
        return hurt;
    }

    static void Show(Vector3 center, float radius)
    {
        var fx = new GameObject("explosion");
        fx.Transform.Position = center;
        var src = fx.AddComponent<AudioSource>();
        src.SpatialBlend = 1f; src.MinDistance = 4f; src.MaxDistance = 160f;
        var clip = Sounds.Get("explosion");
        if (clip != null) src.PlayOneShot(clip, 1f);
        fx.AddComponent<KitFlash>().radius = radius;
        Component.Destroy(fx, 3f);
        if (Engine.Current?.Options.Headless ?? true) return;
        ParticleSystem.Burst(center, 46, new Color(1f, 0.62f, 0.2f), radius * 1.6f, 0.55f, 0.7f, -0.15f, float.NegativeInfinity);
        ParticleSystem.Burst(center, 30, new Color(0.22f, 0.2f, 0.2f, 0.8f), radius * 0.7f, 0.9f, 1.8f, -0.3f, float.NegativeInfinity);
        ParticleSystem.Debris(center, 14, new Color(0.3f, 0.28f, 0.26f), 7f, 0.12f, 2.2f, center.Y - 2f);
        if (Physics.Raycast(center + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var ground, 3f, KitLayers.ShotMask, QueryTriggerInteraction.Ignore))
            Decals.Spawn(ground.Point + ground.Normal * 0.02f, ground.Normal, radius * 0.7f, TextureKind.Scorch, null, 40f);
    }

    static void Shake(Vector3 center, float radius)
    {
        var view = PlayerCamera.Main;
        if (view == null) return;
        float d = Vector3.Distance(view.Transform.Position, center);
        float k = Mathf.Clamp01(1f - d / (radius * 5f));
        if (k <= 0f) return;
        view.CameraAnglesAnim = new Vector3(Rng.Range(-1f, 1f), Rng.Range(-1f, 1f), Rng.Range(-1.5f, 1.5f)) * (0.6f * k);
        view.GetComponent<Animator>()?.Play("Shake", 0.3f);
        view.lookInput?.Kick(2.5f * k, Rng.Range(-1f, 1f) * k);
    }
}

/// <summary>The bright ball of a blast, growing and fading in a moment.</summary>
public class KitFlash : Component
{
    public float radius = 4f, life = 0.35f;
    float _age;
    MeshRenderer _r;
    static Mesh _ball;
    static readonly Material Fire = new("blast flash", new Color(1f, 0.78f, 0.35f, 0.85f)) { Emission = 1f, Unlit = true, Transparent = true };

    protected override void Start()
    {
        _ball ??= new MeshBuilder().Sphere(Vector3.Zero, 0.5f, 8, 12).ToMesh("blast flash");
        var go = new GameObject("flash ball");
        go.Transform.SetParent(Transform, false);
        _r = go.AddComponent<MeshRenderer>();
        _r.Mesh = _ball;
        _r.Material = Fire;
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        float t = _age / life;
        if (_r == null) return;
        if (t >= 1f) { _r.GameObject.SetActive(false); return; }
        float s = radius * (0.3f + 0.65f * MathF.Sqrt(t));
        _r.Transform.LocalScale = new Vector3(s, s, s);
        _r.Tint = new Color(1f, 1f - 0.4f * t, 1f - 0.7f * t, 1f - t);
    }
}
