using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Kit;

/// <summary>
/// Aiming and the view's motion while walking: bob amounts, roll values, sway, the landing dip.
/// </summary>
/// <remarks>
/// Each frame it decides whether the player aims (the aim button, the weapon ready, not sprinting),
/// eases the camera's field of view toward the weapon's zoom, and damps the bob while aiming.
/// </remarks>
public class AimZoom : Component
{
    /// <summary>Scales of the animated camera position (x sideways, y up).</summary>
    public Vector2 posBob = new(1f, 1f);
    /// <summary>Scales of the animated camera angles.</summary>
    public Vector3 angleBob = new(1f, 1f, 1f);
    public float sprintStrafeRoll = 2f, walkStrafeRoll = 1f, lookRoll = 0.02f, slowMoLookRoll = 0.01f, swimLookRoll = 0.02f;
    public float rollReturnSpeed = 4f, rollReturnSpeedSwim = 2f;
    /// <summary>Sideways and raise sway of the weapon; the camera zeroes them while standing still.</summary>
    public float swaySide, swayRaise;
    /// <summary>Dip of the weapon after landing, written by the camera.</summary>
    public float landDip;
    public float zoomFov = 40f, normalFov = 70f;
    /// <summary>How quickly the view zooms in and out (per second).</summary>
    public float zoomSpeed = 10f;
    /// <summary>0 at the hip, 1 fully aimed.</summary>
    public float aimAmount;
    /// <summary>How much of the weapon's zoom the view takes while aiming in third person.</summary>
    public const float ThirdPersonZoomShare = 0.4f;

    InputMap _input;
    PlayerVitals _vitals;
    PlayerMotor _motor;
    PlayerWeapons _weapons;
    Camera _camera;

    protected override void Start()
    {
        _input = GetComponent<InputMap>();
        _vitals = GetComponent<PlayerVitals>();
        _motor = GetComponent<PlayerMotor>();
    }

    void BindView()
    {
        if (_camera != null && !_camera.IsDestroyed) return;
        var view = PlayerCamera.Main;
        if (view == null || view.playerObj != GameObject) return;
        _camera = view.GetComponent<Camera>();
        _weapons = _vitals?.weaponObj?.GetComponent<PlayerWeapons>();
        view.aimZoom ??= this;
    }

    protected override void Update()
    {
        BindView();
        if (_input == null) return;
        _input.Refresh();
        var w = _weapons?.currentWeapon;
        bool ready = _weapons != null && w != null && !_weapons.switching && w.IsReady && !w.reloading;
        bool aiming = _input.frame.aimHeld && ready && !(_motor != null && _motor.sprinting) && !(_vitals != null && _vitals.dead);
        if (_vitals != null) _vitals.zoomed = aiming;

        float dt = Time.UnscaledDeltaTime;
        aimAmount = Mathf.MoveTowards(aimAmount, aiming ? 1f : 0f, dt * zoomSpeed * 0.6f);
        normalFov = KitSettings.FieldOfView;
        zoomFov = w != null && w.zoomFov > 0 ? w.zoomFov : normalFov * 0.75f;
        float bob = 1f - aimAmount * 0.8f;
        posBob = new Vector2(bob, bob);
        angleBob = new Vector3(bob, bob, bob);

        // Sway from turning: the weapon trails the view a little.
        var look = _input.frame.look;
        float sway = aiming ? 0.3f : 1f;
        swaySide = Mathf.Lerp(swaySide, Mathf.Clamp(-look.X * 0.02f, -0.06f, 0.06f) * sway, dt * 8f);
        swayRaise = Mathf.Lerp(swayRaise, Mathf.Clamp(-look.Y * 0.02f, -0.06f, 0.06f) * sway, dt * 8f);

        if (_camera != null)
        {
            // Seen from over the shoulder the camera has already come in close to aim: the weapon's full
            // zoom on top of that would fill the view with the hero's back.
            var view = PlayerCamera.Main;
            float zoomTo = view != null && view.thirdPersonActive ? Mathf.Lerp(normalFov, zoomFov, ThirdPersonZoomShare) : zoomFov;
            float want = Mathf.Lerp(normalFov, zoomTo, Smooth(aimAmount));
            _camera.FieldOfView = want;
        }
    }

    static float Smooth(float t) => t * t * (3f - 2f * t);
}
