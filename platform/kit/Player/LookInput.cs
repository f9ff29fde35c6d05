using System.Numerics;
using Platform.Core;

namespace Platform.Kit;

/// <summary>Turns look input into the view's yaw and pitch, with recoil; sits on the look pivot.</summary>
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
}
