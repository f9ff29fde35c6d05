using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Platform.Rendering;
using Platform.Rendering.Ui;

namespace WreckingHour.Level;

/// <summary>What a thing is made of decides how it sounds and what flies when it breaks.</summary>
public enum BreakMaterial { Glass, Wood, Metal, Stone }

/// <summary>
/// The break effects a breakable spawns where it stood (its <c>breakPartical</c>): a burst of shards and
/// dust with the crash of its material, removing itself once it has played. One template per material.
/// </summary>
public static class BreakEffects
{
    // The templates are objects of a run's world: each engine makes its own.
    sealed class Templates : Dictionary<BreakMaterial, GameObject> { }
    static Dictionary<BreakMaterial, GameObject> _templates => Engine.LocalOfCurrent<Templates>();

    public static string ClipFor(BreakMaterial m) => m switch
    {
        BreakMaterial.Glass => "glass_break",
        BreakMaterial.Wood => "wood_break",
        _ => "metal_break",
    };

    public static GameObject Template(BreakMaterial m)
    {
        if (_templates.TryGetValue(m, out var t)) return t;
        t = GameObject.CreateTemplate($"{m} break");
        var ps = t.AddComponent<ParticleSystem>();
        ps.Emitting = false;
        ps.Speed = m == BreakMaterial.Glass ? 5f : 3.5f;
        ps.Spread = 80f;
        ps.Lifetime = m == BreakMaterial.Glass ? 1.1f : 1.4f;
        ps.StartSize = m == BreakMaterial.Glass ? 0.12f : 0.45f;
        ps.EndSize = m == BreakMaterial.Glass ? 0.08f : 1.2f;
        ps.GravityModifier = m == BreakMaterial.Glass ? 1f : -0.05f;
        ps.ShapeRadius = 0.5f;
        ps.FloorHeight = 0f;
        ps.Chunks = m == BreakMaterial.Glass;
        (ps.StartColor, ps.EndColor) = m switch
        {
            BreakMaterial.Glass => (new Color(0.8f, 0.92f, 1f, 0.9f), new Color(0.8f, 0.92f, 1f, 0.6f)),
            BreakMaterial.Wood => (new Color(0.72f, 0.6f, 0.45f, 0.75f), new Color(0.72f, 0.6f, 0.45f, 0f)),
            BreakMaterial.Metal => (new Color(0.55f, 0.55f, 0.58f, 0.7f), new Color(0.4f, 0.4f, 0.42f, 0f)),
            _ => (new Color(0.78f, 0.75f, 0.7f, 0.8f), new Color(0.78f, 0.75f, 0.7f, 0f)),
        };
        t.AddComponent<BurstOnWake>().count = m == BreakMaterial.Glass ? 40 : 18;
        var audio = t.AddComponent<AudioSource>();
        audio.Clip = Sounds.Get(ClipFor(m));
        audio.PlayOnAwake = true;
        audio.SpatialBlend = 1f;
        audio.MinDistance = 4f;
        audio.MaxDistance = 90f;
        audio.Pitch = 0.95f + (int)m * 0.02f;
        t.AddComponent<DestroyParticle>().timedestroy = 3f;
        _templates[m] = t;
        return t;
    }
}

/// <summary>Fires its object's particle system once, as the effect appears.</summary>
public class BurstOnWake : Component
{
    public int count = 20;

    protected override void Awake()
    {
        var ps = GetComponent<ParticleSystem>();
        if (ps == null) return;
        // Shards land on what the broken thing stood on: the pavement, not the road under it.
        if (!float.IsNegativeInfinity(ps.FloorHeight)) ps.FloorHeight = Transform.Position.Y;
        ps.Emit(count);
    }
}

/// <summary>Fire, smoke, a scorch mark and the bang of a blast.</summary>
public static class BlastEffects
{
    public static void Spawn(Vector3 center, float radius)
    {
        var fire = ParticleSystem.Burst(center, 60, new Color(1f, 0.62f, 0.18f), speed: radius * 1.2f, size: 0.9f, lifetime: 0.7f, gravity: -0.2f);
        fire.Additive = true;
        fire.EndColor = new Color(0.9f, 0.25f, 0.05f, 0f);
        var smoke = ParticleSystem.Burst(center + Vector3.UnitY * 0.5f, 30, new Color(0.22f, 0.2f, 0.2f, 0.7f), speed: 2.5f, size: 1.6f, lifetime: 2.2f, gravity: -0.25f);
        smoke.EndSize = 3.5f;
        smoke.EndColor = new Color(0.3f, 0.3f, 0.3f, 0f);
        Decals.Spawn(new Vector3(center.X, 0.03f, center.Z), Vector3.UnitY, radius * 0.8f, TextureKind.Scorch, lifetime: 40f);
        var bang = new GameObject("blast sound");
        bang.Transform.Position = center;
        var a = bang.AddComponent<AudioSource>();
        a.SpatialBlend = 1f; a.MinDistance = 6f; a.MaxDistance = 160f;
        a.Pitch = Rng.Range(0.9f, 1.05f);
        a.Clip = Sounds.Get("explosion");
        a.Play();
        bang.AddComponent<DestroyParticle>().timedestroy = 3f;
    }
}

/// <summary>
/// The "+500" that rises from where something broke, for about a second. Drawn over the world in
/// windowed runs; the list is kept headless too, so checks can see what popped.
/// </summary>
public static class ScorePops
{
    public readonly record struct Shown(Vector3 Position, int Score, float Born);

    public const float Seconds = 1.1f;
    // The pops of a run, and its overlay hook (added with the first pop).
    sealed class State
    {
        public readonly List<Shown> Pops = new();
        public readonly List<Rect> Drawn = new();
        public IDisposable Hook;
    }

    static State S => Engine.LocalOfCurrent<State>();
    static List<Shown> _pops => S.Pops;
    static List<Rect> _drawn => S.Drawn;

    /// <summary>Pops still showing.</summary>
    public static IReadOnlyList<Shown> Showing { get { Expire(); return _pops; } }

    public static void Pop(Vector3 at, int score)
    {
        Expire();
        if (_pops.Count >= 32) _pops.RemoveAt(0);
        // Things that go together (a chain of barrels) would print over each other: what breaks next to a
        // fresh pop adds to it, and the pop starts again with the sum; a later one stacks above.
        float now = Time.RealTime;
        int fresh = _pops.FindLastIndex(p => Vector3.DistanceSquared(p.Position, at) < 12f && now - p.Born < 0.35f);
        if (fresh >= 0)
        {
            var p = _pops[fresh];
            _pops[fresh] = p with { Score = p.Score + score, Born = now };
        }
        else
        {
            int near = _pops.Count(p => Vector3.DistanceSquared(p.Position, at) < 12f);
            _pops.Add(new Shown(at + Vector3.UnitY * (1.0f * near), score, now));
        }
        var s = S;
        s.Hook ??= Overlay.Add(-10, Draw);
    }

    /// <summary>Lettering of a pop in pixels, nearest to farthest, and the part of it a pop is born at.</summary>
    const float LargestPx = 64f, FarPx = 30f, BornAt = 0.7f;

    /// <summary>
    /// Loads the lettering of every size a pop grows through, so the first pops of a level do not load
    /// fonts in the frames they show (a window must be open).
    /// </summary>
    public static void LoadFonts() =>
        EffectWarmup.Lettering((int)MathF.Floor(FarPx * BornAt), (int)MathF.Ceiling(LargestPx), bold: true);

    static void Expire()
    {
        float now = Time.RealTime;
        _pops.RemoveAll(p => now - p.Born > Seconds);
    }

    static void Draw()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        Expire();
        float now = Time.RealTime;
        _drawn.Clear();
        foreach (var p in _pops)
        {
            float k = (now - p.Born) / Seconds;
            var s = cam.WorldToScreenPoint(p.Position + Vector3.UnitY * (k * 1.6f));
            if (s.Z <= 0.2f) continue;
            float px = Math.Clamp(900f / s.Z, FarPx, LargestPx) * (k < 0.12f ? BornAt + k * 2.5f : 1f);
            float alpha = k < 0.75f ? 1f : 1f - (k - 0.75f) / 0.25f;
            var text = $"+{p.Score}";
            float w = UiPainter.MeasureText(text, px, bold: true).X + 8f;
            var r = new Rect(s.X - 200, s.Y - px, 400, px * 1.4f);
            // Pops far apart in the world can meet on the screen: lift a later one clear of those drawn.
            for (int guard = 0; guard < 8 && _drawn.Any(d => MathF.Abs(d.X - s.X) < (d.W + w) / 2 && MathF.Abs(d.Y - r.Y) < MathF.Max(d.H, px) * 0.9f); guard++)
                r = r with { Y = r.Y - px };
            _drawn.Add(new Rect(s.X, r.Y, w, px));
            // A dark rim first, so the gold reads against a bright sky as well as a dark street.
            var rim = new Color(0.25f, 0.12f, 0f, 0.85f * alpha);
            float o = MathF.Max(2f, px / 16f);
            foreach (var (dx, dy) in new[] { (-o, 0f), (o, 0f), (0f, -o), (0f, o) })
                UiPainter.Text(text, new Rect(r.X + dx, r.Y + dy, r.W, r.H), px, rim, TextAlign.Center, bold: true);
            UiPainter.Text(text, r, px, new Color(1f, 0.86f, 0.22f, alpha), TextAlign.Center, bold: true, shadow: true);
        }
    }
}
