using System.Numerics;
using System.Reflection;
using Platform.Core;

namespace Platform.Kit;

/// <summary>Turns look input into the view's yaw and pitch, with recoil; sits on the look pivot.</summary>
/// <remarks>
/// In first person it turns the pivot itself. When the camera component on the pivot's child has no
/// per-frame step of its own, this also keeps the pivot at the player's eyes (with the head bob, the lean
/// and the weapons' view kicks), so a bare camera under the pivot already plays in first person.
/// </remarks>
public class LookInput : Component
{
    public float yaw, pitch;
    /// <summary>Recoil kick, degrees, vertical and horizontal.</summary>
    public float recoilY, recoilX;
    /// <summary>Game time the view was last moved by something other than the player (a view switch).</summary>
    public float movedTime;
    public bool thirdPerson, idleOrbit;
    /// <summary>The last frame's yaw change.</summary>
    public float horizontalDelta;
    public Quaternion yawRotation = Quaternion.Identity, pitchRotation = Quaternion.Identity, baseRotation = Quaternion.Identity;
    public float minPitch = -85f, maxPitch = 85f;
    /// <summary>How fast the recoil settles back, per second (a fraction of what is left).</summary>
    public float recoilRecovery = 9f;
    /// <summary>Look input is scaled by this while aiming, so a zoomed view does not turn too fast.</summary>
    public float aimSensitivityScale = 0.6f;

    InputMap _input;
    PlayerMotor _motor;
    PlayerVitals _vitals;
    PlayerCamera _view;
    ViewAnimator _anim;
    AimZoom _aim;
    Animator _camAnimator;
    bool _placeView;
    float _dampOrg, _dampVel;
    bool _orgSet;

    protected override void Start() => Bind();

    void Bind()
    {
        if (_view != null) return;
        _view = GetComponentInChildren<PlayerCamera>(true);
        var player = _view?.playerObj;
        _input = player?.GetComponent<InputMap>();
        _motor = player?.GetComponent<PlayerMotor>();
        _vitals = player?.GetComponent<PlayerVitals>();
        _aim = player?.GetComponent<AimZoom>();
        _anim = GetComponent<ViewAnimator>();
        _camAnimator = _view?.GetComponent<Animator>();
        if (_view != null) { _view.lookInput ??= this; _view.aimZoom ??= _aim; }
        _placeView = _view != null && !HasOwnFrameStep(_view.GetType());
    }

    /// <summary>Does the camera type run a per-frame step of its own (then it places the view)?</summary>
    static bool HasOwnFrameStep(Type t)
    {
        const BindingFlags F = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        foreach (var name in new[] { "LateUpdate", "Update" })
        {
            var m = t.GetMethod(name, F, null, Type.EmptyTypes, null);
            if (m != null && m.DeclaringType != typeof(Component) && m.DeclaringType != typeof(PlayerCamera)) return true;
        }
        return false;
    }

    protected override void Update()
    {
        Bind();
        if (_input == null) return;
        _input.Refresh();
        var look = _input.frame.look;
        if (_vitals != null && _vitals.zoomed) look *= aimSensitivityScale;
        horizontalDelta = look.X;
        yaw = Wrap(yaw + look.X);
        pitch = Mathf.Clamp(pitch + look.Y, minPitch, maxPitch);

        float k = 1f - MathF.Exp(-recoilRecovery * Time.DeltaTime);
        recoilY -= recoilY * k;
        recoilX -= recoilX * k;

        yawRotation = Mathf.Euler(0, yaw + recoilX, 0);
        pitchRotation = Mathf.Euler(-Mathf.Clamp(pitch + recoilY, minPitch, maxPitch), 0, 0);
        if (!thirdPerson)
            Transform.Rotation = baseRotation * yawRotation * pitchRotation;
    }

    /// <summary>Add a recoil kick: degrees up and sideways.</summary>
    public void Kick(float up, float side)
    {
        recoilY += up;
        recoilX += side;
    }

    static float Wrap(float a)
    {
        a %= 360f;
        return a > 180f ? a - 360f : a < -180f ? a + 360f : a;
    }

    protected override void LateUpdate()
    {
        if (!_placeView || _motor == null || _view == null || thirdPerson || _view.thirdPersonActive) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var player = _motor.Transform;
        if (!_orgSet) { _dampOrg = _motor.eyeHeightTarget; _orgSet = true; }
        _dampOrg = Mathf.SmoothDamp(_dampOrg, _motor.eyeHeightTarget, ref _dampVel, _motor.eyeHeightDamping, dt);
        Vector2 ap = _anim != null ? _anim.animPosition : Vector2.Zero;
        Vector3 aa = _anim != null ? _anim.animAngles : Vector3.Zero;
        Vector2 pb = _aim != null ? _aim.posBob : Vector2.One;
        Vector3 ab = _aim != null ? _aim.angleBob : Vector3.One;
        var right = player.Right;
        Transform.Position = player.Position + right * (_motor.leanPos + ap.X * pb.X) + Vector3.UnitY * (_dampOrg + ap.Y * pb.Y);

        // The view's own angles: kicks added as a rate, bob and lean roll on top, all settling back.
        if (_camAnimator != null && _camAnimator.NormalizedTime > 0.99f) _view.CameraAnglesAnim = Vector3.Zero;
        float ret = _aim != null ? _aim.rollReturnSpeed : 4f;
        var cam = _view.Transform;
        var local = Mathf.Slerp(cam.LocalRotation, Quaternion.Identity, dt * ret);
        var e = Signed(Mathf.ToEuler(local));
        float deltaAmt = Mathf.Clamp(dt, 0f, 1f) * 75f;
        var c = _view.CameraAnglesAnim;
        float roll = _motor.sprinting ? (_aim?.sprintStrafeRoll ?? 2f) : (_aim?.walkStrafeRoll ?? 1f);
        e.X += -aa.Y * ab.Y * deltaAmt + deltaAmt * c.X;
        e.Y += -aa.X * ab.X * deltaAmt + deltaAmt * c.Y;
        e.Z += -aa.Z * ab.Z * deltaAmt + deltaAmt * c.Z - 3f * _motor.leanAmount * dt * ret * 4f
               - _motor.strafeInput * roll * dt * ret;
        cam.LocalRotation = Mathf.Euler(e.X, e.Y, e.Z);
        cam.LocalPosition = Vector3.Zero;
    }

    static Vector3 Signed(Vector3 e) => new(S(e.X), S(e.Y), S(e.Z));
    static float S(float a) => a > 180f ? a - 360f : a;
}
