/*
 * Builds and drives shots that take time to arrive: arrows and rockets on one side, thrown
 * grenades on the other. The static Launch and Throw assemble a complete object and return its
 * component, whose Update then runs the shot until it ends. An arrow or rocket moves its own
 * transform and finishes in Land, while a grenade leaves its motion to the rigid body and only
 * counts down its fuse. Rockets and grenades end in KitExplosion; an arrow deals its damage
 * through KitImpacts and is then handed to StuckArrow. Each component raises its finished flag
 * before the ending work, so a later Update cannot end the same shot twice.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Kit;
using Physics = Platform.Physics.Physics;

/// <summary>
/// An arrow or a rocket in flight. Each frame it sweeps a ray along the path it is about to travel, so a
/// fast shot never passes through a thin wall whatever the frame rate. An arrow falls a little and sticks
/// in what it hits; a rocket flies straight and blows up.
/// </summary>
public class KitProjectile : Component
{
    public WeaponKind kind;
    public Vector3 velocity;
    /// <summary>
    /// For an arrow this is the whole hit; for a rocket it is the figure at the blast's centre,
    /// which falls off with distance.
    /// </summary>
    public float damage;
    public float gravityScale;
    /// <summary>
    /// Seconds of flight left, counted down in Update.
    /// </summary>
    public float life = 8f;
    public GameObject attacker;
    public float blastRadius = 6f, blastForce = 18f;
    /// <summary>Where it ended: what it hit (null while flying or after running out of life).</summary>
    public GameObject hitObject;
    /// <summary>
    /// Set both on landing and on running out of life, so only hitObject tells the two apart.
    /// </summary>
    public bool done;

    static Mesh _arrowMesh, _rocketMesh;
    static readonly Material Flame = new("rocket flame", new Color(1f, 0.7f, 0.3f)) { Emission = 1f, Unlit = true };

    /// <summary>
    /// Without a weapon state the blast keeps the field defaults, radius 6 and force 18. The
    /// velocity also sets the initial facing, so it needs a direction.
    /// </summary>
    public static KitProjectile Launch(WeaponKind kind, Vector3 from, Vector3 velocity, float damage, GameObject attacker, WeaponState w = null)
    {
        var go = new GameObject(kind == WeaponKind.Arrow ? "arrow" : "rocket") { Layer = KitLayers.Projectile };
        go.Transform.Position = from;
        go.Transform.Rotation = Mathf.LookRotation(velocity);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = kind == WeaponKind.Arrow ? ArrowMesh() : RocketMesh();
        r.Material = Material.PaintedMetal;
        if (kind == WeaponKind.Rocket)
        {
            var flame = new GameObject("rocket flame");
            flame.Transform.SetParent(go.Transform, false);
            // Just behind the tail, which the rocket mesh puts at z = -0.4.
            flame.Transform.LocalPosition = new Vector3(0, 0, -0.42f);
            var fr = flame.AddComponent<MeshRenderer>();
            fr.Mesh = Meshes.Sphere(0.09f, 6, 8);
            fr.Material = Flame;
        }
        var p = go.AddComponent<KitProjectile>();
        p.kind = kind;
        p.velocity = velocity;
        p.damage = damage;
        p.attacker = attacker;
        // A quarter of 9.81 is about 2.45 m/s², so an arrow drops roughly 1.2 m in its first
        // second; a rocket keeps its velocity unchanged.
        p.gravityScale = kind == WeaponKind.Arrow ? 0.25f : 0f;
        if (w != null) { p.blastRadius = w.blastRadius; p.blastForce = w.blastForce; }
        return p;
    }

    /// <summary>An arrow 0.75 m long along +Z, its tip at the front.</summary>
    public static Mesh ArrowMesh() => _arrowMesh ??= new MeshBuilder()
        .WithColor(new Color(0.45f, 0.32f, 0.2f)).Box(new Vector3(0, 0, -0.1f), new Vector3(0.016f, 0.016f, 0.7f))
        .WithColor(new Color(0.7f, 0.7f, 0.74f)).Box(new Vector3(0, 0, 0.27f), new Vector3(0.03f, 0.03f, 0.06f))
        .WithColor(new Color(0.85f, 0.2f, 0.15f)).Box(new Vector3(0, 0, -0.4f), new Vector3(0.005f, 0.06f, 0.09f))
        .Box(new Vector3(0, 0, -0.4f), new Vector3(0.06f, 0.005f, 0.09f))
        .ToMesh("arrow");

    /// <summary>
    /// The cylinders are built along Y, so each is turned 90 degrees about X to point the nose
    /// along +Z, the way LookRotation faces the object. The mesh is built once and shared by every
    /// rocket.
    /// </summary>
    static Mesh RocketMesh() => _rocketMesh ??= new MeshBuilder()
        .WithColor(new Color(0.35f, 0.4f, 0.3f)).Push(Vector3.Zero, Mathf.Euler(90, 0, 0)).Cylinder(new Vector3(0, -0.4f, 0), 0.06f, 0.65f, 10).Pop()
        .WithColor(new Color(0.8f, 0.2f, 0.1f)).Push(Vector3.Zero, Mathf.Euler(90, 0, 0)).Cylinder(new Vector3(0, 0.25f, 0), 0.06f, 0.18f, 10, true, 0.005f).Pop()
        .ToMesh("rocket");

    protected override void Update()
    {
        if (done) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        life -= dt;
        // A shot that times out just disappears: a rocket does not explode here.
        if (life <= 0f) { done = true; Destroy(GameObject); return; }
        velocity += Vector3.UnitY * (-9.81f * gravityScale * dt);
        var from = Transform.Position;
        var step = velocity * dt;
        float len = step.Length();
        // A step this short has no usable direction, and dividing by its length could give NaN.
        // Life has already been reduced, so a motionless shot still expires.
        if (len <= 1e-6f) return;
        var dir = step / len;
        // The ray is exactly as long as this frame's step: at 60 m/s and 0.02 s it checks 1.2 m. A
        // hit on the shooter or anything parented under it does not stop the shot.
        if (Physics.Raycast(from, dir, out var hit, len, KitLayers.ShotMask, QueryTriggerInteraction.Ignore)
            && !IsAttacker(hit.GameObject))
        {
            Transform.Position = hit.Point;
            Land(hit, dir);
            return;
        }
        Transform.Position = from + step;
        Transform.Rotation = Mathf.LookRotation(dir);
    }

    bool IsAttacker(GameObject go) => attacker != null && go != null && go.Transform.IsChildOf(attacker.Transform);

    void Land(in RaycastHit hit, Vector3 dir)
    {
        done = true;
        hitObject = hit.GameObject;
        if (kind == WeaponKind.Rocket)
        {
            // Pulled back 0.15 m along the flight so the centre lies in front of the surface
            // struck, not on it.
            KitExplosion.Explode(hit.Point - dir * 0.15f, blastRadius, damage, blastForce, attacker);
            Destroy(GameObject);
            return;
        }
        // No decal, since the arrow itself stays as the mark.
        KitImpacts.Hit(hit, damage, dir, 2f, attacker, decal: false);
        StuckArrow.Stick(GameObject, hit, dir);
        // Only the component goes; the arrow object remains where it stuck.
        Destroy(this);
    }
}

/// <summary>A thrown grenade: a bouncing rigid body that blows up when its fuse runs out.</summary>
public class KitGrenade : Component
{
    /// <summary>
    /// Damage falls linearly to nothing at the radius: with 150 and 7 m, something 3.5 m away takes
    /// 75.
    /// </summary>
    public float fuse = 2.2f, radius = 7f, damage = 150f, force = 20f;
    public GameObject attacker;
    public bool exploded;
    float _t;

    static Mesh _mesh;

    /// <summary>The grenade model thrown when the inventory has none of its own.</summary>
    public static GameObject DefaultTemplate()
    {
        var t = GameObject.CreateTemplate("grenade");
        var r = t.AddComponent<MeshRenderer>();
        r.Mesh = _mesh ??= new MeshBuilder()
            .WithColor(new Color(0.28f, 0.34f, 0.22f)).Sphere(Vector3.Zero, 0.07f, 6, 10, 1.25f)
            .WithColor(new Color(0.6f, 0.6f, 0.6f)).Box(new Vector3(0, 0.09f, 0), new Vector3(0.035f, 0.04f, 0.035f))
            .ToMesh("grenade");
        r.Material = Material.PaintedMetal;
        t.AddComponent<KitGrenade>();
        return t;
    }

    /// <summary>
    /// A template may bring its own grenade component, collider and body; missing ones are added.
    /// Collider size and body settings are overwritten either way, but fuse, radius, damage and
    /// force are left as the component has them.
    /// </summary>
    public static KitGrenade Throw(GameObject template, Vector3 from, Vector3 velocity, GameObject attacker)
    {
        var go = template != null ? Instantiate(template, from, Quaternion.Identity) : Instantiate(DefaultTemplate(), from, Quaternion.Identity);
        go.Name = "grenade";
        go.Layer = KitLayers.Projectile;
        var g = go.GetComponent<KitGrenade>() ?? go.AddComponent<KitGrenade>();
        g.attacker = attacker;
        var col = go.GetComponent<SphereCollider>() ?? go.AddComponent<SphereCollider>();
        col.Radius = 0.08f;
        var rb = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
        rb.Mass = 0.4f;
        rb.Bounciness = 0.35f;
        rb.Friction = 0.8f;
        rb.AngularDrag = 1f;
        rb.Velocity = velocity;
        rb.AngularVelocity = new Vector3(Rng.Range(-8f, 8f), Rng.Range(-8f, 8f), Rng.Range(-8f, 8f));
        var cc = attacker?.GetComponent<CharacterController>();
        // The grenade starts close to the thrower, whose controller would otherwise deflect it.
        if (cc != null) Physics.IgnoreCollision(col, cc);
        return g;
    }

    protected override void Update()
    {
        if (exploded) return;
        _t += Time.DeltaTime;
        if (_t < fuse) return;
        exploded = true;
        // Raised 0.1 m so that a grenade lying on the ground bursts a little above it.
        KitExplosion.Explode(Transform.Position + Vector3.UnitY * 0.1f, radius, damage, force, attacker);
        Destroy(GameObject);
    }
}
