using System.Numerics;
using Platform.Core;

namespace Platform.Kit;

/// <summary>
/// Aiming and the view's motion while walking: bob amounts, roll values, sway, the landing dip.
/// </summary>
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
}
