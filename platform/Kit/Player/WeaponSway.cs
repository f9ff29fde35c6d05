using System.Numerics;
using Platform.Core;

namespace Platform.Kit;

/// <summary>The weapon's lag behind the view; switched off in third person.</summary>
/// <remarks>Moves the weapon object (the parent of every viewmodel) by the aim sway, the head bob and the landing dip.</remarks>
public class WeaponSway : Component
{
    public float side, raise;
    /// <summary>Sway in metres per unit of the aim component's sway values.</summary>
    public float amount = 0.5f;
    public float followSpeed = 10f;

    AimZoom _aim;
    ViewAnimator _anim;
    Vector3 _home;
    bool _bound;

    protected override void Start()
    {
        _home = Transform.LocalPosition;
    }

    void Bind()
    {
        if (_bound) return;
        var view = GetComponentInParent<PlayerCamera>();
        if (view?.playerObj == null) return;
        _aim = view.playerObj.GetComponent<AimZoom>();
        _anim = view.Transform.Parent?.GetComponent<ViewAnimator>();
        _bound = true;
    }

    protected override void Update()
    {
        Bind();
        float dt = Time.DeltaTime;
        if (_aim == null || dt <= 0f) return;
        float k = 1f - MathF.Exp(-followSpeed * dt);
        side += (_aim.swaySide - side) * k;
        raise += (_aim.swayRaise - raise) * k;
        var bob = _anim != null ? _anim.animPosition : Vector2.Zero;
        float hip = 1f - _aim.aimAmount * 0.85f;
        // Aimed, the sway all but stops: the sight must stay on the line of the view.
        float lag = 1f - _aim.aimAmount * 0.9f;
        Transform.LocalPosition = _home + new Vector3(side * amount * lag + bob.X * 0.5f * hip, raise * amount * lag + bob.Y * 0.6f * hip - _aim.landDip * 0.2f, 0);
        Transform.LocalRotation = Mathf.Euler(-raise * 40f * lag, side * 40f * lag, side * 60f * lag);
    }
}
