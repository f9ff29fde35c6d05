using System.Numerics;
using Platform.Core;

namespace Platform.Kit;

/// <summary>Animated head motion (bob while walking and running); sits on the look pivot.</summary>
public class ViewAnimator : Component
{
    /// <summary>Animated camera position, x sideways and y up.</summary>
    public Vector2 animPosition;
    /// <summary>Animated camera angles, degrees.</summary>
    public Vector3 animAngles;

    /// <summary>Steps per metre walked; a full bob cycle is two steps.</summary>
    public float stepsPerMetre = 0.62f;
    public float walkBob = 0.035f, sprintBob = 0.06f, crouchBob = 0.02f;
    /// <summary>Angle rates the camera adds each frame at full bob (small: they build up while they last).</summary>
    public float angleBob = 0.06f;

    PlayerMotor _motor;
    float _phase, _amount;

    protected override void Start()
    {
        var cam = GetComponentInChildren<PlayerCamera>(true);
        _motor = cam?.playerObj?.GetComponent<PlayerMotor>();
    }

    protected override void Update()
    {
        if (_motor == null) return;
        float dt = Time.DeltaTime;
        float speed = _motor.horizontalSpeed;
        bool bobbing = _motor.grounded && _motor.moving && !_motor.swimming;
        float target = !bobbing ? 0f : _motor.sprinting ? sprintBob : _motor.crouched || _motor.prone ? crouchBob : walkBob;
        _amount = Mathf.MoveTowards(_amount, target, dt * 0.25f);
        _phase += speed * stepsPerMetre * MathF.PI * dt;
        if (_phase > MathF.Tau * 100f) _phase -= MathF.Tau * 100f;
        float s = MathF.Sin(_phase), c = MathF.Cos(_phase);
        animPosition = new Vector2(s * _amount * 0.6f, -MathF.Abs(c) * _amount);
        float a = _amount <= 0f ? 0f : angleBob * _amount / walkBob;
        animAngles = new Vector3(s * a * 0.5f, MathF.Cos(2f * _phase) * a, s * a);
    }
}
