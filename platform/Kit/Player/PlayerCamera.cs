using System.Numerics;
using Platform.Core;

namespace Platform.Kit;

/// <summary>
/// What the kit knows of the player's camera: the state it reads and the few values it writes
/// (teleport, weapon view angles). The game's camera component derives from this.
/// </summary>
public abstract class PlayerCamera : Component
{
    public GameObject playerObj;
    public Transform playerObjTransform;
    public GameObject weaponObj;
    public bool thirdPersonActive;
    public bool rotating;
    public float zoomDistance, currentDistance;
    public float camSmoothSpeed = 0.075f;
    public float lerpSpeedAmt;
    public float tpPressTime;
    /// <summary>The current weapon's model, written by the inventory.</summary>
    public GameObject gun;
    public LookInput lookInput;
    public AimZoom aimZoom;
    /// <summary>Keeps the third-person view following the aim; written by the body.</summary>
    public bool constantLooking;
    public bool viewUnderwater;
    /// <summary>Game time of the last teleport of the player.</summary>
    public float movingTime = -100f;
    public Vector3 camPos, targetPos = Vector3.One, tempLerpPos = Vector3.One;
    /// <summary>Extra first-person view angles, written by the inventory (recoil kicks, switch motion).</summary>
    public Vector3 CameraAnglesAnim;
    /// <summary>The third-person body, registered by itself when it starts (may be absent).</summary>
    public PlayerBody playerBody;
    public GameObject PlayerCharacterObj;

    /// <summary>The player camera on the main camera's object, or null.</summary>
    public static PlayerCamera Main
    {
        get
        {
            var cam = GameObject.FindWithTag("MainCamera");
            return cam?.GetComponent<PlayerCamera>();
        }
    }
}
