using System.Numerics;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// Sparks, dust, smoke and debris: particles emitted at a constant rate over time while
/// <see cref="Emitting"/>, or in bursts with <see cref="Emit"/>, each living <see cref="Lifetime"/> seconds,
/// pulled by gravity, with size and colour blended from start to end over its life. Simulated in game
/// time on every run (headless too); drawn as camera-facing soft quads.
/// </summary>
public sealed class ParticleSystem : Component
{
    public struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Size;
        /// <summary>Tumble of a chunk: axis times turns per second (radians).</summary>
        public Vector3 Spin;
        public float Angle;
    }

    public bool Emitting = true;
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;
    /// <summary>Seconds the emitter runs after <see cref="Play"/> (0: until stopped).</summary>
    public float Duration;
    public float Lifetime = 1.2f;
    public float LifetimeVariation = 0.25f;
    public float Speed = 3f;
    public float SpeedVariation = 0.35f;
    /// <summary>Multiplier of world gravity (9.81 m/s² down); negative floats up, as smoke does.</summary>
    public float GravityModifier = 1f;
    public float StartSize = 0.25f, EndSize = 0.05f;
    public Color StartColor = Color.White, EndColor = new(1, 1, 1, 0);
    /// <summary>Emission direction in the object's local space, and the cone half-angle around it in degrees.</summary>
    public Vector3 Direction = Vector3.UnitY;
    public float Spread = 25f;
    /// <summary>Radius of the sphere particles are born in.</summary>
    public float ShapeRadius;
    public int MaxParticles = 400;
    /// <summary>Additive blending (fire, sparks) instead of alpha blending (smoke, dust).</summary>
    public bool Additive;
    /// <summary>Draw each particle as a small tumbling solid chunk (debris) instead of a soft spot.</summary>
    public bool Chunks;
    /// <summary>Height of the ground particles land on (negative infinity: none), and how much of their speed a bounce keeps.</summary>
    public float FloorHeight = float.NegativeInfinity;
    public float Bounce = 0.3f;
    /// <summary>Destroy the object once the emitter stopped and the last particle died.</summary>
    public bool DestroyWhenDone;

    Particle[] _p;
    int _count;
    float _accumulator, _elapsed;

    internal static List<ParticleSystem> Live => RenderWorld.Current.Particles;

    public int ParticleCount => _count;
    /// <summary>Still emitting, or particles still alive.</summary>
    public bool IsAlive => _count > 0 || (Emitting && IsActiveAndEnabled);
    internal ReadOnlySpan<Particle> Particles => _p == null ? default : _p.AsSpan(0, _count);

    // A burst made while a scene is being built emits before it wakes: keep what it emitted.
    protected override void Awake() { if (_p == null) { _p = new Particle[Math.Max(1, MaxParticles)]; _count = 0; } }
    protected override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
    protected override void OnDisable() => Live.Remove(this);
    protected override void OnDestroy() => Live.Remove(this);

    public void Play() { Emitting = true; _elapsed = 0; }
    public void Stop() => Emitting = false;
    public void Clear() => _count = 0;

    /// <summary>Emit <paramref name="n"/> particles at once.</summary>
    public void Emit(int n)
    {
        if (_p == null || _p.Length != Math.Max(1, MaxParticles)) { var old = _p; _p = new Particle[Math.Max(1, MaxParticles)]; if (old != null) { _count = Math.Min(_count, _p.Length); Array.Copy(old, _p, _count); } }
        var t = Transform;
        var dirWorld = Vector3.Normalize(t.TransformDirection(Direction.LengthSquared() > 0 ? Direction : Vector3.UnitY));
        for (int i = 0; i < n; i++)
        {
            if (_count >= _p.Length) break;
            var d = RandomInCone(dirWorld, Spread);
            float speed = Speed * (1f + (EffectRandom.Value * 2f - 1f) * SpeedVariation);
            float life = MathF.Max(0.01f, Lifetime * (1f + (EffectRandom.Value * 2f - 1f) * LifetimeVariation));
            _p[_count++] = new Particle
            {
                Position = t.Position + (ShapeRadius > 0 ? EffectRandom.InsideUnitSphere * ShapeRadius : Vector3.Zero),
                Velocity = d * speed, Age = 0, Life = life, Size = StartSize * (Chunks ? 0.6f + EffectRandom.Value * 0.8f : 1f),
                Spin = EffectRandom.InsideUnitSphere * 12f, Angle = EffectRandom.Value * MathF.Tau,
            };
        }
    }

    static Vector3 RandomInCone(Vector3 axis, float halfAngle)
    {
        if (halfAngle <= 0) return axis;
        if (halfAngle >= 180) { var s = EffectRandom.InsideUnitSphere; return s.LengthSquared() > 1e-6f ? Vector3.Normalize(s) : axis; }
        float cosMax = MathF.Cos(halfAngle * Mathf.Deg2Rad);
        float z = cosMax + (1 - cosMax) * EffectRandom.Value;
        float phi = EffectRandom.Value * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        var rot = Mathf.LookRotation(axis, MathF.Abs(axis.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        return Vector3.Transform(local, rot);
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>Advance the particles by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (dt <= 0) return;
        if (_p == null) Awake();
        if (Emitting)
        {
            _elapsed += dt;
            _accumulator += EmissionRate * dt;
            int n = (int)_accumulator;
            if (n > 0) { _accumulator -= n; Emit(n); }
            if (Duration > 0 && _elapsed >= Duration) Emitting = false;
        }
        var g = new Vector3(0, -9.81f * GravityModifier, 0);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _p[i];
            p.Age += dt;
            if (p.Age >= p.Life) { _p[i] = _p[--_count]; i--; continue; }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            if (p.Position.Y < FloorHeight + p.Size * 0.5f && p.Velocity.Y < 0)
            {
                // Debris lands: it bounces a little and skids to a stop instead of sinking into the street.
                p.Position.Y = FloorHeight + p.Size * 0.5f;
                p.Velocity = new Vector3(p.Velocity.X * 0.6f, -p.Velocity.Y * Bounce, p.Velocity.Z * 0.6f);
            }
            float k = p.Age / p.Life;
            if (Chunks)
            {
                // Chunks keep their size; they stop tumbling once they lie on the floor.
                bool resting = p.Position.Y <= FloorHeight + p.Size * 0.5f + 0.01f && MathF.Abs(p.Velocity.Y) < 0.5f;
                if (!resting) p.Angle += p.Spin.Length() * dt;
            }
            else p.Size = StartSize + (EndSize - StartSize) * k;
        }
        if (DestroyWhenDone && !Emitting && _count == 0) Destroy(GameObject);
    }

    internal Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Age / p.Life);

    /// <summary>Broken bits flying from a break: solid chunks in the colour of what broke, landing on the floor.</summary>
    public static ParticleSystem Debris(Vector3 position, int count, Color color, float speed = 5f, float size = 0.22f, float lifetime = 2.5f, float floorHeight = 0f)
    {
        var ps = Burst(position, 0, color, speed, size, lifetime, 1f, floorHeight);
        ps.Chunks = true;
        ps.EndColor = color;
        ps.Spread = 60;
        ps.Emit(count);
        return ps;
    }

    /// <summary>A one-shot burst object at a place: sparks, dust puffs. It removes itself when done.</summary>
    public static ParticleSystem Burst(Vector3 position, int count, Color color, float speed = 4f, float size = 0.2f, float lifetime = 1f, float gravity = 1f, float floorHeight = 0f)
    {
        var go = new GameObject("burst");
        go.Transform.Position = position;
        var ps = go.AddComponent<ParticleSystem>();
        ps.Emitting = false; ps.Speed = speed; ps.StartSize = size; ps.EndSize = size * 0.3f; ps.Lifetime = lifetime;
        ps.StartColor = color; ps.EndColor = color.WithAlpha(0); ps.Spread = 70; ps.GravityModifier = gravity;
        ps.DestroyWhenDone = true;
        ps.FloorHeight = floorHeight;
        ps.EndColor = color.WithAlpha(0.6f);
        ps.Emit(count);
        return ps;
    }
}
