using System.Numerics;
using Platform.Core;
using Platform.Kit;
using Platform.Rendering;

namespace WreckingHour.Level;

/// <summary>What a breakable looks like in pieces: the colours and size of its chunks.</summary>
public class BreakLook : Component
{
    public Color[] colors = { new(0.6f, 0.45f, 0.3f) };
    /// <summary>Pieces thrown on a break (the live cap may keep fewer).</summary>
    public int chunks = 6;
    /// <summary>Edge of a typical piece in metres.</summary>
    public float chunkSize = 0.25f;
    /// <summary>Speed the pieces leave with, metres per second.</summary>
    public float burst = 4f;
    /// <summary>Height above the object's origin the pieces start from.</summary>
    public float height = 0.5f;
}

/// <summary>
/// The part of a break the player feels in the same frame: rigid-body pieces that tumble and settle, the
/// score popping up where it broke, and, for explosive props, the blast that reaches their neighbours.
/// (The sound and the dust come with the break effect the object spawns.)
/// </summary>
public static class BreakFeedback
{
    public static void Broke(BreakableObject b, bool credited)
    {
        var look = b.GetComponent<BreakLook>();
        if (look != null) DebrisChunks.Throw(b, look);
        if (credited && b.score > 0) ScorePops.Pop(b.Transform.Position + Vector3.UnitY * ((look?.height ?? 0.5f) + 0.6f), b.score);
        b.GetComponent<ExplosiveProp>()?.Arm(b);
    }
}

/// <summary>
/// Debris as physics bodies, never more than <see cref="MaxLive"/> at once: a new piece beyond that takes
/// the place of the oldest, so a chain of blasts costs what 200 pieces cost. A piece that has come to rest
/// gives up its body and stays where it lies for the rest of the level as rubble ("rubble", drawn only), so
/// a smashed shop front still shows what happened; the oldest rubble goes past <see cref="MaxSettled"/>.
/// </summary>
public static class DebrisChunks
{
    public const int MaxLive = 200;
    /// <summary>Resting pieces kept in a level; past this the oldest goes.</summary>
    public const int MaxSettled = 1500;
    /// <summary>"Ignore Raycast": shots and taps pass through flying bits to what is behind them; blasts still push them.</summary>
    public const int DebrisLayer = 2;
    /// <summary>Seconds of game time a piece lies about before it goes.</summary>
    public static float Lifetime = 7f;

    // The level's pieces go with its scene: the lists are only pruned on the next break, which a level
    // left for the menus or the other mode may never see.
    sealed class Pieces : LinkedList<GameObject>, ISceneLocal { public void SceneGone() => Prune(this); }
    sealed class Rubble : LinkedList<GameObject>, ISceneLocal { public void SceneGone() => Prune(this); }
    static LinkedList<GameObject> _live => Engine.LocalOfCurrent<Pieces>();
    static LinkedList<GameObject> _settled => Engine.LocalOfCurrent<Rubble>();

    /// <summary>The grey the resting pieces are dulled toward.</summary>
    public static readonly Color RubbleDust = new(0.45f, 0.43f, 0.4f);

    /// <summary>Resting pieces in the world.</summary>
    public static int SettledCount { get { Prune(_settled); return _settled.Count; } }

    /// <summary>A piece at rest becomes rubble: no body, no collider, no longer counted against the moving pieces.</summary>
    public static void Settle(GameObject piece)
    {
        var body = piece.GetComponent<Rigidbody>();
        if (body != null) Objects.Destroy(body);
        var col = piece.GetComponent<Collider>();
        if (col != null) Objects.Destroy(col);
        // Rubble takes on the dust of the street: a bright green or red cube left lying about would pass for
        // a small bin or barrel still to be broken (bullets go through rubble).
        var look = piece.GetComponent<MeshRenderer>();
        if (look != null) look.Tint = Color.Lerp(look.Tint, RubbleDust, 0.6f);
        piece.Name = "rubble";
        _live.Remove(piece);
        var settled = _settled;
        Prune(settled);
        while (settled.Count >= MaxSettled)
        {
            var oldest = settled.First.Value;
            settled.RemoveFirst();
            if (oldest != null && !oldest.IsDestroyed) Objects.Destroy(oldest);
        }
        settled.AddLast(piece);
    }

    /// <summary>Pieces still in the world.</summary>
    public static int LiveCount { get { Prune(); return _live.Count; } }

    static void Prune() => Prune(_live);

    static void Prune(LinkedList<GameObject> list)
    {
        for (var n = list.First; n != null;)
        {
            var next = n.Next;
            if (n.Value == null || n.Value.IsDestroyed) list.Remove(n);
            n = next;
        }
    }

    /// <summary>How many sizes a piece of debris can take along each of its axes.</summary>
    public const int SizeSteps = 6;

    static float Step(float v) => MathF.Round(v * (SizeSteps - 1)) / (SizeSteps - 1);

    public static void Throw(BreakableObject b, BreakLook look)
    {
        Prune();
        var t = b.Transform;
        var origin = t.Position + Vector3.UnitY * look.height;
        var away = b.lastHitDirection.LengthSquared() > 1e-6f ? Vector3.Normalize(b.lastHitDirection) : Vector3.Zero;
        int n = Math.Max(0, look.chunks);
        for (int i = 0; i < n; i++)
        {
            while (_live.Count >= MaxLive)
            {
                var oldest = _live.First.Value;
                _live.RemoveFirst();
                if (oldest != null && !oldest.IsDestroyed) Objects.Destroy(oldest);
            }
            // Sizes come in steps: each size is a mesh of its own (and a copy on the GPU), kept for
            // the next piece of that size, so sizes drawn at random made a new one for nearly every
            // piece and memory grew with every break.
            float s = look.chunkSize * (0.6f + Step(Rng.Value) * 0.8f);
            var size = new Vector3(s, s * (0.5f + Step(Rng.Value) * 0.6f), s * (0.7f + Step(Rng.Value) * 0.6f));
            var go = new GameObject("debris") { Layer = DebrisLayer };
            go.Transform.Position = origin + Rng.InsideUnitSphere * MathF.Max(0.2f, look.height * 0.6f);
            go.Transform.Rotation = Mathf.Euler(Rng.Value * 360f, Rng.Value * 360f, Rng.Value * 360f);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Meshes.Box(size);
            r.Material = Material.Plain;
            r.Tint = look.colors.Length > 0 ? look.colors[i % look.colors.Length] : Color.White;
            go.AddComponent<BoxCollider>().Size = size;
            var body = go.AddComponent<Rigidbody>();
            body.Mass = MathF.Max(0.2f, size.X * size.Y * size.Z * 600f);
            body.Friction = 0.8f;
            body.Bounciness = 0.15f;
            body.AngularDrag = 0.4f;
            var dir = Rng.InsideUnitSphere + Vector3.UnitY * 0.8f + away * 0.9f;
            if (dir.LengthSquared() < 1e-4f) dir = Vector3.UnitY;
            body.Velocity = Vector3.Normalize(dir) * look.burst * (0.6f + Rng.Value * 0.7f);
            body.AngularVelocity = Rng.InsideUnitSphere * 8f;
            go.AddComponent<DebrisChunk>();
            _live.AddLast(go);
        }
    }
}

/// <summary>
/// A piece of debris in flight: once it has come to rest it settles into rubble that stays; one still
/// rolling (or fallen out of the world) when its time is up goes.
/// </summary>
public class DebrisChunk : Component
{
    /// <summary>Seconds a piece flies before it may settle, and the speed under which it counts as at rest.</summary>
    public const float SettleAfter = 0.8f, RestSpeed = 0.12f;
    float _born, _restingSince = -1f;
    Rigidbody _body;

    protected override void Start() { _born = Time.GameTime; _body = GetComponent<Rigidbody>(); }

    protected override void Update()
    {
        float age = Time.GameTime - _born;
        bool resting = _body == null || _body.IsSleeping || (_body.Velocity.LengthSquared() < RestSpeed * RestSpeed
            && _body.AngularVelocity.LengthSquared() < 1f);
        // At rest for a quarter of a second: not just still at the top of a bounce.
        if (!resting) _restingSince = -1f;
        else if (_restingSince < 0f) _restingSince = age;
        if (age >= SettleAfter && resting && age - _restingSince >= 0.25f && Transform.Position.Y > -5f)
        {
            DebrisChunks.Settle(GameObject);
            Destroy(this);
            return;
        }
        if (age >= DebrisChunks.Lifetime) Destroy(GameObject);
    }
}

/// <summary>
/// A prop that goes up when it breaks (a red barrel, a car's tank): a short moment later the blast pushes
/// what lies around and deals explosion damage, so neighbouring explosive props go up in a chain.
/// </summary>
public class ExplosiveProp : Component
{
    public float radius = 6f;
    public float damage = 260f;
    public float force = 14f;
    /// <summary>Seconds between the break and the blast, so a chain ripples instead of going off at once.</summary>
    public float fuse = 0.15f;

    public void Arm(BreakableObject b)
    {
        var blast = new GameObject("blast");
        blast.Transform.Position = b.Transform.Position + Vector3.UnitY * 0.6f;
        var c = blast.AddComponent<ChainBlast>();
        c.radius = radius; c.damage = damage; c.force = force; c.fuse = fuse;
        c.source = b.GameObject;
        c.attacker = b.lastAttacker;
    }
}

/// <summary>The blast of an explosive prop, going off once its fuse has burnt.</summary>
public class ChainBlast : Component
{
    public float radius = 6f, damage = 260f, force = 14f, fuse = 0.15f;
    public GameObject source, attacker;
    /// <summary>The part of a blast's damage that reaches anything but a breakable.</summary>
    public const float PeopleShare = 0.2f;
    float _left = -1f;

    protected override void Start() => _left = fuse;

    protected override void Update()
    {
        _left -= Time.DeltaTime;
        if (_left > 0f) return;
        Explode();
        Destroy(GameObject);
    }

    public void Explode()
    {
        var center = Transform.Position;
        var hit = new HashSet<IDamageable>();
        foreach (var col in Physics.Explode(center, radius, force, upwards: 1f))
        {
            if (col == null || col.GameObject == source) continue;
            var target = Damage.Find(col.GameObject);
            if (target == null || !hit.Add(target)) continue;
            var closest = (col as ShapeCollider)?.ClosestPoint(center) ?? col.Bounds.Center;
            float k = 1f - MathF.Min(1f, Vector3.Distance(center, closest) / radius);
            var dir = closest - center;
            // Built to set off the next barrel, not to end the player who shot the first one: people and
            // NPCs take a fifth of what props take.
            float amount = damage * (0.35f + 0.65f * k) * (target is BreakableObject ? 1f : PeopleShare);
            target.ApplyDamage(new DamageInfo(amount, attacker, Explosion: true, Point: closest,
                Direction: dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : Vector3.UnitY));
        }
        BlastEffects.Spawn(center, radius);
        Gunfire.ReportBlast(center, attacker, damage);
    }
}
