using Platform.Core;

namespace Platform.Kit;

/// <summary>
/// The player's walker on a character controller: walk, sprint, crouch, prone, jump, lean, swim.
/// The camera and the NPCs read the public state below every frame.
/// </summary>
public class PlayerMotor : Component
{
    /// <summary>The object the player object normally lives under (the rig's root).</summary>
    public GameObject homeParent;
    /// <summary>Sideways lean offset of the eyes, in metres (negative left).</summary>
    public float leanPos;
    /// <summary>Lean input, -1 (left) to 1 (right).</summary>
    public float leanAmount;
    /// <summary>Eye height above the player object's position that the view settles to.</summary>
    public float eyeHeightTarget = 1.6f;
    /// <summary>Smoothing time the view uses to reach <see cref="eyeHeightTarget"/>.</summary>
    public float eyeHeightDamping = 0.1f;
    public bool crouched, prone, moving, sprinting, swimming, jumping, grounded;
    /// <summary>Standing capsule height; NPCs aim at a quarter of it above the feet.</summary>
    public float capsuleHeight = 1.8f;
    /// <summary>Sideways input this frame, -1 to 1.</summary>
    public float strafeInput;
    /// <summary>How far the player has fallen since leaving the ground (0 on the ground).</summary>
    public float fallingDistance;
    /// <summary>Game time the player last let go of a carried object.</summary>
    public float lastReleaseTime = -100f;

    public float walkSpeed = 4.5f, sprintSpeed = 7.5f, crouchSpeed = 2.2f, proneSpeed = 1.1f, jumpHeight = 1.1f;
}
