/*
 * Lays out nine crates and barrels and gives the drawn city colliders, so there is ground beneath
 * them. Each target counts its own hit points; the blow that uses them up throws debris, plays a
 * sound, books the return with PracticeTargetsClock and deactivates the object. The clock's Update
 * later calls Restore, which puts the target back at the pose its Start recorded.
 */
using System.Numerics;
using Platform.Core;
using Platform.Kit;
using Platform.Rendering;

namespace WreckingHour.Scenes;

/// <summary>
/// Crates and barrels to shoot at in the level stand-in until the real levels are built: they take
/// damage, break into debris and come back a few seconds later.
/// </summary>
public static class PracticeTargets
{
    public static void Place()
    {
        SolidifyCity();
        var spots = new (Vector3 at, bool barrel, bool loose)[]
        {
            (new(-3.5f, 0, -14), false, false), (new(-3.5f, 1, -14), false, true), (new(3f, 0, -12), true, true),
            (new(4.5f, 0, -16), false, true), (new(-2f, 0, -6), false, false), (new(2.5f, 0, -4), true, false),
            (new(-4.5f, 0, 2), false, true), (new(0.5f, 0, 8), false, false), (new(0.5f, 1, 8), false, true),
        };
        int i = 0;
        foreach (var (at, barrel, loose) in spots)
        {
            var go = Props.Spawn(barrel ? Props.Barrel(new Color(0.75f, 0.2f, 0.15f)) : Props.Crate(1f), $"target{i++}", at);
            var col = go.AddComponent<BoxCollider>();
            col.Size = barrel ? new Vector3(0.7f, 1.1f, 0.7f) : Vector3.One;
            // Half the height, so the box rests on the object's origin: a spot at y = 0 stands on
            // the ground and one at y = 1 sits on top of the crate below.
            col.Center = new Vector3(0, barrel ? 0.55f : 0.5f, 0);
            // Without a Rigidbody the other targets stay put until they break.
            if (loose) go.AddComponent<Rigidbody>().Mass = barrel ? 30f : 12f;
            go.AddComponent<PracticeTarget>();
            go.AddComponent<MinimapMarker>().color = new Color(1f, 0.6f, 0.2f);
        }
    }

    /// <summary>The backdrop city is only drawn; give its ground and its buildings something to stand on and bump into.</summary>
    static void SolidifyCity()
    {
        var ground = new GameObject("ground collider");
        // A box 1 high centred at -0.5 has its top face at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        var city = GameObject.Find("City Backdrop");
        if (city == null) return;
        foreach (Transform part in city.Transform.Children.ToArray())
        {
            var r = part.GetComponent<MeshRenderer>();
            if (r?.Mesh == null) continue;
            var b = r.Mesh.Bounds;
            // Leaves out flat parts such as a 0.1 high slab, and anything over 60 wide or deep,
            // which would become one huge block.
            if (b.Size.Y < 0.8f || b.Size.X > 60f || b.Size.Z > 60f) continue;
            var col = part.GameObject.AddComponent<BoxCollider>();
            col.Size = b.Size;
            col.Center = b.Center;
        }
    }
}

/// <summary>A practice target: breaks after enough damage and comes back.</summary>
public sealed class PracticeTarget : Component, IDamageable, IHealth
{
    public float hitPoints = 100f, maxHitPoints = 100f, respawnAfter = 6f;
    public bool broken;
    Vector3 _home;
    Quaternion _homeRot;

    public float Health => hitPoints;
    public bool IsDead => broken;

    protected internal override void Start() { _home = Transform.Position; _homeRot = Transform.Rotation; }

    public void ApplyDamage(float damage)
    {
        // Further hits on a broken target do nothing, so it is booked only once.
        if (broken) return;
        hitPoints -= damage;
        // Exactly zero breaks it too: three hits of 40 leave 60, 20, then -20.
        if (hitPoints > 0f) return;
        broken = true;
        ParticleSystem.Debris(Transform.Position + Vector3.UnitY * 0.5f, 18, new Color(0.55f, 0.38f, 0.2f), 5f, 0.18f, 2f, 0f);
        // The sound gets its own object because the target is deactivated below; that object is
        // removed after 2 seconds.
        var src = new GameObject("break sound").AddComponent<Platform.Audio.AudioSource>();
        src.Transform.Position = Transform.Position;
        src.SpatialBlend = 1f;
        var clip = Platform.Audio.Sounds.Get("wood_break");
        if (clip != null) src.PlayOneShot(clip);
        Destroy(src.GameObject, 2f);
        // The return depends on finding a clock; without one the target stays hidden.
        FindObjectOfType<PracticeTargetsClock>()?.Bring(this, respawnAfter);
        GameObject.SetActive(false);
    }

    public void Restore()
    {
        Transform.SetPositionAndRotation(_home, _homeRot);
        hitPoints = maxHitPoints;
        broken = false;
        GameObject.SetActive(true);
    }
}

/// <summary>Brings broken practice targets back (they cannot time it themselves while hidden).</summary>
public sealed class PracticeTargetsClock : Component
{
    readonly List<(PracticeTarget t, float at)> _due = new();
    /// <summary>
    /// Stores the due moment in game time: broken at 20 with a delay of 6, it returns in the first
    /// frame at or after 26.
    /// </summary>
    public void Bring(PracticeTarget t, float after) => _due.Add((t, Time.GameTime + after));
    protected internal override void Update()
    {
        // Runs backwards so that RemoveAt shifts only entries already checked.
        for (int i = _due.Count - 1; i >= 0; i--)
            if (Time.GameTime >= _due[i].at) { _due[i].t.Restore(); _due.RemoveAt(i); }
    }
}
