using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// Puts its object under the physics solver: it falls, tumbles, rests and sleeps on the solid colliders of
/// the world. Its shape is made of the solid colliders on its object and below it. A kinematic body is
/// moved by game code only (and pushes others); making it non-kinematic lets it fall from where it is.
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    bool _kinematic, _gravity = true;
    float _drag, _angularDrag = 0.05f;
    float _friction = 0.6f, _bounciness;

    internal PhysicsWorld _world;
    internal JBody _jbody;
    internal bool _shapesDirty;
    internal int _writtenVersion;
    internal bool _keepKinematicVelocity;
    internal List<RigidBodyShape> _shapes = new();

    public float Mass { get => _mass; set { _mass = MathF.Max(1e-4f, value); if (_jbody != null) _shapesDirty = true; } }
    public bool IsKinematic { get => _kinematic; set { if (_kinematic == value) return; _kinematic = value; ApplySettings(); } }
    public bool UseGravity { get => _gravity; set { _gravity = value; ApplySettings(); } }
    /// <summary>Linear drag per second (0 = none).</summary>
    public float Drag { get => _drag; set { _drag = MathF.Max(0f, value); ApplySettings(); } }
    public float AngularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0f, value); ApplySettings(); } }
    public float Friction { get => _friction; set { _friction = Math.Clamp(value, 0f, 10f); ApplySettings(); } }
    public float Bounciness { get => _bounciness; set { _bounciness = Math.Clamp(value, 0f, 1f); ApplySettings(); } }

    public Vector3 Velocity
    {
        get => _jbody != null ? _jbody.Velocity : Vector3.Zero;
        set { if (_jbody == null) return; _jbody.Velocity = value; _jbody.SetActivationState(true); if (_kinematic) _keepKinematicVelocity = true; }
    }

    public Vector3 AngularVelocity
    {
        get => _jbody != null ? _jbody.AngularVelocity : Vector3.Zero;
        set { if (_jbody == null) return; _jbody.AngularVelocity = value; _jbody.SetActivationState(true); }
    }

    /// <summary>Where the solver has the body now (the transform follows after each step).</summary>
    public Vector3 Position => _jbody != null ? _jbody.Position : Transform.Position;

    public bool IsSleeping => _jbody != null && !_jbody.IsActive;
    public void Sleep() => _jbody?.SetActivationState(false);
    public void WakeUp() => _jbody?.SetActivationState(true);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_jbody == null || _kinematic) return;
        switch (mode)
        {
            case ForceMode.Force: { JVector f = force; _jbody.AddForce(f); break; }
            case ForceMode.Acceleration: { JVector f = force * _mass; _jbody.AddForce(f); break; }
            case ForceMode.Impulse: _jbody.Velocity = (Vector3)_jbody.Velocity + force / _mass; break;
            case ForceMode.VelocityChange: _jbody.Velocity = (Vector3)_jbody.Velocity + force; break;
        }
        _jbody.SetActivationState(true);
    }

    /// <summary>A force or impulse applied at a world point: pushes and spins.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_jbody == null || _kinematic) return;
        if (mode == ForceMode.Force || mode == ForceMode.Acceleration)
        {
            JVector f = mode == ForceMode.Force ? force : force * _mass;
            JVector p = position;
            _jbody.AddForce(f, p);
        }
        else
        {
            var impulse = mode == ForceMode.Impulse ? force : force * _mass;
            JVector j = impulse; JVector p = position;
            _jbody.ApplyImpulse(j, p);
        }
        _jbody.SetActivationState(true);
    }

    public void AddTorque(Vector3 torque)
    {
        if (_jbody == null || _kinematic) return;
        _jbody.Torque = (Vector3)_jbody.Torque + torque;
        _jbody.SetActivationState(true);
    }

    /// <summary>
    /// Push away from <paramref name="center"/>: full <paramref name="force"/> (an impulse) at the centre,
    /// falling off linearly to nothing at <paramref name="radius"/>; <paramref name="upwards"/> lifts the push
    /// as if the blast sat that far below the centre.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwards = 0f)
    {
        if (_jbody == null || _kinematic || radius <= 0f) return;
        var pos = Position;
        var from = center - new Vector3(0, upwards, 0);
        var d = pos - from;
        float dist = Vector3.Distance(pos, center);
        if (dist > radius) return;
        float k = 1f - dist / radius;
        var dir = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitY;
        AddForce(dir * force * k, ForceMode.Impulse);
        // A little spin so debris tumbles instead of sliding.
        AngularVelocity += Vector3.Cross(dir, Vector3.UnitY) * (-k * force / MathF.Max(_mass, 0.1f) * 0.5f);
    }

    /// <summary>Move a kinematic body to a pose during the next step (it pushes what it meets).</summary>
    public void MovePosition(Vector3 position)
    {
        if (_jbody == null) { Transform.Position = position; return; }
        if (_kinematic)
        {
            float dt = Engine.Current.Clock.FixedDeltaTime;
            _jbody.Velocity = (position - (Vector3)_jbody.Position) / dt;
            _keepKinematicVelocity = true;
        }
        Transform.Position = position;
    }

    internal void ApplySettings()
    {
        var b = _jbody;
        if (b == null) return;
        var want = _kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (b.MotionType != want)
        {
            b.MotionType = want;
            if (_kinematic) { b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero; }
        }
        b.AffectedByGravity = _gravity;
        float dt = Engine.Current?.Clock.FixedDeltaTime ?? 1f / 60f;
        b.Damping = (Math.Clamp(0.002f + _drag * dt, 0f, 1f), Math.Clamp(0.005f + _angularDrag * dt, 0f, 1f));
        b.Friction = _friction;
        b.Restitution = _bounciness;
        b.SetActivationState(true);
    }

    protected override void Awake()
    {
        _world = null; _jbody = null; _shapesDirty = false;
        // A copy must not keep the original's solver shapes.
        _shapes = new List<RigidBodyShape>();
    }

    protected override void OnEnable() => PhysicsWorld.For(Engine.Current)?.AddBody(this);
    protected override void OnDisable() => _world?.RemoveBody(this);
    protected override void OnDestroy() => _world?.RemoveBody(this);
}
