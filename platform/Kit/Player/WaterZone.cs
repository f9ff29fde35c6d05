using Platform.Core;

namespace Platform.Kit;

/// <summary>
/// A trigger volume of water: the player inside swims (the motor's swimming flag), and the camera is
/// told when the eyes are below <see cref="surfaceHeight"/>.
/// </summary>
public class WaterZone : Component
{
    /// <summary>World height of the water's surface.</summary>
    public float surfaceHeight;
    PlayerMotor _inside;
    PlayerCamera _view;

    protected override void OnTriggerEnter(Collider other)
    {
        var motor = other.GetComponent<PlayerMotor>();
        if (motor == null) return;
        _inside = motor;
        motor.swimming = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var motor = other.GetComponent<PlayerMotor>();
        if (motor == null || motor != _inside) return;
        motor.swimming = false;
        _inside = null;
        var view = PlayerCamera.Main;
        if (view != null) view.viewUnderwater = false;
    }

    protected override void Update()
    {
        if (_inside == null) return;
        if (_view == null || _view.IsDestroyed) _view = PlayerCamera.Main;
        var view = _view;
        if (view != null && view.playerObj == _inside.GameObject)
            view.viewUnderwater = view.Transform.Position.Y < surfaceHeight;
    }
}
