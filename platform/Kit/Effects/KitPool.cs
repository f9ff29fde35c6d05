using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Kit;

/// <summary>The kit's object pool; its transform is the home of pooled objects (decals, shells).</summary>
/// <remarks>
/// Bullet marks are made once and reused, the oldest first once all are out. A mark parented to something
/// that is hidden or gone comes home; an arrow stuck in something that is hidden falls out of it.
/// </remarks>
public class KitPool : Component
{
    public int maxDecals = 64;
    public float decalSize = 0.22f;

    readonly List<ImpactDecal> _decals = new();
    readonly List<StuckArrow> _arrows = new();
    int _next;

    /// <summary>The current engine's pool, or null before one is made.</summary>
    public static KitPool Instance
    {
        get => Engine.LocalOfCurrent<Slot>().Pool;
        private set => Engine.LocalOfCurrent<Slot>().Pool = value;
    }

    sealed class Slot { public KitPool Pool; }

    static Mesh _quad;
    static readonly Material Hole = new("bullet hole", new Color(1f, 1f, 1f, 1f), TextureKind.BulletHole) { Transparent = true };

    protected override void Awake() => Instance = this;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>Marks in use (placed on a surface and shown).</summary>
    public int DecalsInUse
    {
        get { int n = 0; foreach (var d in _decals) if (d.parentObj.ActiveSelf && d.parentTransform.Parent != Transform) n++; return n; }
    }

    public IReadOnlyList<ImpactDecal> Decals => _decals;

    /// <summary>Put a mark at <paramref name="point"/> facing <paramref name="normal"/>, riding <paramref name="surface"/>.</summary>
    public ImpactDecal PlaceDecal(Vector3 point, Vector3 normal, Transform surface)
    {
        ImpactDecal d;
        if (_decals.Count < maxDecals) d = Make();
        else { d = _decals[_next]; _next = (_next + 1) % _decals.Count; }
        var entry = d.parentTransform;
        entry.SetParent(Transform, false);
        var n = normal.LengthSquared() > 1e-6f ? Vector3.Normalize(normal) : Vector3.UnitY;
        entry.Position = point + n * 0.012f;
        // The quad lies in its local XZ plane, facing +Y: turn +Y onto the normal, with a random twist.
        entry.Rotation = FromTo(Vector3.UnitY, n) * Mathf.Euler(0, Rng.Range(0f, 360f), 0);
        float s = decalSize * Rng.Range(0.8f, 1.2f);
        entry.LocalScale = new Vector3(s, s, s);
        if (surface != null) entry.SetParent(surface, true);
        d.parentObj.SetActive(true);
        d.GameObject.SetActive(true);
        d.placedTime = Time.GameTime;
        return d;
    }

    ImpactDecal Make()
    {
        _quad ??= new MeshBuilder().Plane(Vector3.Zero, 1f, 1f).ToMesh("bullet hole");
        var entry = new GameObject("impact");
        entry.Transform.SetParent(Transform, false);
        var mark = new GameObject("impact decal");
        mark.Transform.SetParent(entry.Transform, false);
        var r = mark.AddComponent<MeshRenderer>();
        r.Mesh = _quad;
        r.Material = Hole;
        r.MinDrawDistance = 45f;
        var d = mark.AddComponent<ImpactDecal>();
        d.parentObj = entry;
        d.parentTransform = entry.Transform;
        _decals.Add(d);
        return d;
    }

    /// <summary>Put a mark back home, hidden.</summary>
    public void Return(ImpactDecal d)
    {
        if (d?.parentTransform == null || d.parentTransform.IsDestroyed) return;
        d.parentTransform.SetParent(Transform, false);
        d.parentObj.SetActive(false);
    }

    // Tracers: a few thin bright streaks reused in turn, each shown for a moment.
    readonly List<(Transform t, float until)> _tracers = new();
    int _nextTracer;
    static Mesh _streak;
    static readonly Material Streak = new("tracer", new Color(1f, 0.9f, 0.6f, 0.75f)) { Emission = 1f, Unlit = true, Transparent = true };
    public float tracerLife = 0.045f;

    /// <summary>Show a bullet's streak from <paramref name="from"/> to <paramref name="to"/> for a moment.</summary>
    public void Tracer(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 0.5f) return;
        if (_tracers.Count < 8)
        {
            _streak ??= new MeshBuilder().Box(new Vector3(0, 0, 0.5f), Vector3.One).ToMesh("tracer");
            var go = new GameObject("tracer");
            go.Transform.SetParent(Transform, false);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = _streak; r.Material = Streak;
            _tracers.Add((go.Transform, 0f));
        }
        var i = _nextTracer;
        _nextTracer = (_nextTracer + 1) % 8;
        if (i >= _tracers.Count) i = _tracers.Count - 1;
        var t = _tracers[i].t;
        // Starts a little ahead of the muzzle and covers most of the way, so it reads as a streak, not a beam.
        t.Position = from + d * 0.08f;
        t.Rotation = Mathf.LookRotation(d / len);
        t.LocalScale = new Vector3(0.012f, 0.012f, len * 0.85f);
        t.GameObject.SetActive(true);
        _tracers[i] = (t, Time.GameTime + tracerLife);
    }

    public void Track(StuckArrow a) { if (!_arrows.Contains(a)) _arrows.Add(a); }

    protected override void LateUpdate()
    {
        for (int i = 0; i < _tracers.Count; i++)
            if (_tracers[i].t.GameObject.ActiveSelf && Time.GameTime >= _tracers[i].until) _tracers[i].t.GameObject.SetActive(false);
        for (int i = _decals.Count - 1; i >= 0; i--)
        {
            var d = _decals[i];
            if (d == null || d.IsDestroyed || d.parentTransform.IsDestroyed) { _decals.RemoveAt(i); if (_next >= _decals.Count) _next = 0; continue; }
            var on = d.parentTransform.Parent;
            if (on != Transform && d.parentObj.ActiveSelf && (on == null || !on.GameObject.ActiveInHierarchy)) Return(d);
        }
        for (int i = _arrows.Count - 1; i >= 0; i--)
        {
            var a = _arrows[i];
            if (a == null || a.IsDestroyed || a.falling) { _arrows.RemoveAt(i); continue; }
            var on = a.Transform.Parent;
            if (on == null || !on.GameObject.ActiveInHierarchy) { a.Fall(); _arrows.RemoveAt(i); }
        }
    }

    static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float d = Vector3.Dot(a, b);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(a, b));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}
