using System.Numerics;
using Platform.Core;
using Platform.Kit;

namespace WreckingHour.Cameras;

/// <summary>
/// Places and turns the player's view every frame: first person at the eyes (head bob, lean, strafe and
/// look roll, the weapon's landing dip), or third person orbiting the player at a zoomable distance with
/// a shoulder offset, a sphere cast that keeps the line of sight clear, free orbit while standing still
/// or while the view button is held, and a swap to first person while a scoped weapon aims.
/// </summary>
/// <remarks>
/// Sits on the main camera, whose parent is the look pivot. Third person moves and turns the pivot (or
/// the camera alone while orbiting freely); first person puts both at the eyes and only rolls and bobs
/// the camera under the pivot the look input turns. Runs in the late pass, after the motor, the look and
/// the inventory have had their frame. Allocates nothing per frame and casts at most one sphere.
/// </remarks>
public class CameraControl : PlayerCamera
{
    // ---- settings (the scene may override them) ----

    /// <summary>The view button may switch to third person; without it the button is ignored.</summary>
    public bool allowThirdPerson = true;
    /// <summary>A quick tap in third person may switch back to first person.</summary>
    public bool allowFirstPerson = true;
    /// <summary>Third-person offsets: x the shoulder offset, y the height above the follow point.</summary>
    /// <remarks>
    /// Over the right shoulder at head height: aiming (at the nearest distance) the hero stands in the left
    /// part of the view, head beside the crosshair, the weapon between them; at the hip the hero stands
    /// left of the crosshair instead of behind it.
    /// </remarks>
    public Vector2 offset = new(-1.0f, 1.8f);
    /// <summary>Nearest third-person distance, and the distance while aiming.</summary>
    public float minZoom = 1.45f;
    /// <summary>Farthest third-person distance.</summary>
    public float maxZoom = 10f;
    /// <summary>Limits of the third-person pitch, degrees.</summary>
    public float verticalMin = -25f, verticalMax = 85f;
    /// <summary>Radius of the line-of-sight sphere cast.</summary>
    public float sphereSizeTpCol = 0.3f;
    /// <summary>Added to a blocked distance so the camera stops short of the obstacle.</summary>
    public float rayTestPadding = -0.5f;
    /// <summary>Height offset the view settles to while switching to first person.</summary>
    public float fpZoomHeadHeight = 1.27f;
    /// <summary>Distance used at the start and the end of a view switch.</summary>
    public float tpModeSwitchZoomDist = 0.65f;
    /// <summary>Layers the line-of-sight cast hits.</summary>
    /// <remarks>
    /// Not the player's own layer: crouched and looking up, the cast starts above the lowered head and
    /// would stop on the player's capsule, pulling the camera into the body it is meant to look at. Nor
    /// what flies past (rockets, arrows, grenades) or tumbles about after a break: the view would jump in
    /// and out for a moment with every shot and every crate.
    /// </remarks>
    public int clipMask = Physics.DefaultRaycastLayers & ~(1 << KitLayers.Player) & ~(1 << KitLayers.Projectile)
        & ~(1 << WreckingHour.Level.DebrisChunks.DebrisLayer);

    // ---- fixed tuning ----
    internal float returnSpeedAmt = 4f;
    internal const float landTime = 0.35f;
    internal const float landAmt = 1f;

    // ---- state: view switching ----
    public bool tpPressState = true;
    public bool tpSwitching;
    public bool tpScopeState;
    public bool tpState;
    public bool angleState;
    public bool idleRotating;
    public bool rotated;

    // ---- state: follow point ----
    public Vector3 dampVel;
    public float dampOrg, dampVelocity;
    public float stancePos, stancePosAmt;

    // ---- state: third person ----
    public float vertical, horizontal;
    public Quaternion camRotation = Quaternion.Identity;
    public Vector3 direction;
    public Vector3 targetPos2;
    public Vector2 offsetAmt;
    public float previousZoomDist;
    public bool zoomState;
    public float smoothedDistance;
    public float targetDistance;
    public float distanceVelocity;

    // ---- state: first person ----
    public float rollAmt, lookRollAmt, deltaAmt;
    public Vector3 tempCamAngles;

    // ---- state: landing ----
    public bool landState;
    public float landStartTime, landValue, gunDown;

    // ---- references, looked up on the first frame ----
    public Transform myTransform;
    public Transform mainCameraTransform;
    public Transform pivotTransform;
    public PlayerVitals playerVitals;
    public WeaponSway weaponSway;
    public PlayerMotor playerMotor;
    public InputMap inputMap;
    public ViewAnimator viewAnimator;
    public PlayerWeapons playerWeapons;
    public WorldShift worldShift;
    public Animator animator;
    /// <summary>The current weapon, taken from the inventory every frame.</summary>
    public WeaponState weaponState;

    bool _lookedUp;
    bool _reportedMissing;

    public CameraControl()
    {
        // Nothing has teleported yet: the window after a teleport counts from game time 0.
        movingTime = 0f;
    }

    protected override void Start()
    {
        LookUp();
        offsetAmt = offset;
        currentDistance = 0f;
        zoomDistance = 0f;
    }

    void LookUp()
    {
        myTransform = Transform;
        pivotTransform = myTransform.Parent;
        // We normally are the main camera; only a rig built otherwise needs the search.
        if (Gone(mainCameraTransform))
            mainCameraTransform = CompareTag("MainCamera") ? myTransform : GameObject.FindWithTag("MainCamera")?.Transform ?? myTransform;
        if (playerObj != null)
        {
            playerObjTransform = playerObj.Transform;
            playerVitals = playerObj.GetComponent<PlayerVitals>();
            playerMotor = playerObj.GetComponent<PlayerMotor>();
            aimZoom = playerObj.GetComponent<AimZoom>();
            inputMap = playerObj.GetComponent<InputMap>();
            worldShift = playerObj.GetComponent<WorldShift>();
        }
        if (playerVitals != null) weaponObj = playerVitals.weaponObj;
        if (pivotTransform != null)
        {
            lookInput = pivotTransform.GameObject.GetComponent<LookInput>();
            viewAnimator = pivotTransform.GameObject.GetComponent<ViewAnimator>();
        }
        if (weaponObj != null)
        {
            weaponSway = weaponObj.GetComponent<WeaponSway>();
            playerWeapons = weaponObj.GetComponent<PlayerWeapons>();
        }
        animator = GetComponent<Animator>();
        _lookedUp = true;
    }

    /// <summary>The name of the first required reference that is missing (or destroyed), or null when all are there.</summary>
    string MissingReference()
    {
        if (Gone(playerObj)) return nameof(playerObj);
        if (Gone(pivotTransform)) return "look pivot (the camera's parent)";
        if (Gone(playerVitals)) return nameof(PlayerVitals);
        if (Gone(lookInput)) return nameof(LookInput);
        if (Gone(weaponObj)) return nameof(weaponObj);
        if (Gone(weaponSway)) return nameof(WeaponSway);
        if (Gone(playerMotor)) return nameof(PlayerMotor);
        if (Gone(aimZoom)) return nameof(AimZoom);
        if (Gone(viewAnimator)) return nameof(ViewAnimator);
        if (Gone(playerWeapons)) return nameof(PlayerWeapons);
        if (Gone(inputMap)) return nameof(InputMap);
        if (Gone(animator)) return nameof(Animator);
        if (Gone(playerWeapons.currentWeapon)) return "current " + nameof(WeaponState);
        return null;
    }

    static bool Gone(Component c) => c == null || c.IsDestroyed;
    static bool Gone(GameObject go) => go == null || go.IsDestroyed;

    protected override void LateUpdate()
    {
        if (!_lookedUp) LookUp();
        var missing = MissingReference();
        if (missing != null)
        {
            // A scene that forgot a part of the rig: say so once, and leave the view where it is.
            // The look-up is tried again, so a rig that completes itself later still gets a camera.
            if (!_reportedMissing)
            {
                _reportedMissing = true;
                Log.Error($"CameraControl on '{GameObject.Name}': no {missing}; the camera stays put until it is there.");
            }
            LookUp();
            return;
        }

        float timeScale = Time.TimeScale, dt = Time.DeltaTime, smoothDt = Time.SmoothDeltaTime, now = Time.GameTime;
        if (timeScale > 0f && dt > 0f && smoothDt > 0f && now > 0f)
        {
            weaponState = playerWeapons.currentWeapon;
            ViewButton(now, dt);
            ScopedWeapon(now);
            AnimatedAngles();
            FollowPoint(now, dt, smoothDt, timeScale);
            EyeHeightAndStance(dt, smoothDt);
            BasePosition();
            if (thirdPersonActive) ThirdPerson(now, dt, smoothDt, timeScale);
            else FirstPerson(now, dt, timeScale);
        }
        LandingDip(now, dt);
    }

    // ---- step 2 ----
    void ViewButton(float now, float dt)
    {
        if (!allowThirdPerson) return;
        if (inputMap.viewPressed)
        {
            tpPressTime = now;
            tpPressState = false;
            if (!thirdPersonActive)
            {
                // First person switches on the press; the release of this same press must not undo it.
                thirdPersonActive = true;
                tpPressState = true;
            }
        }
        if (inputMap.viewHeld)
        {
            if (now > tpPressTime + 0.2f && !playerVitals.zoomed) rotating = true;
        }
        else
        {
            // A tap is measured in frames (thirty of them), not seconds. A press that became a free
            // orbit is no tap, even when it let go inside that window.
            if (now < tpPressTime + 30f * dt && !tpPressState && !rotating)
            {
                if (!thirdPersonActive) thirdPersonActive = true;
                else if (allowFirstPerson && !tpSwitching) tpSwitching = true;
            }
            rotating = false;
            if (idleRotating) rotated = false;
            tpPressState = true;
        }
    }

    // ---- step 3 ----
    void ScopedWeapon(float now)
    {
        if (!weaponState.fpZoomInThirdPerson)
        {
            tpScopeState = false;
            return;
        }
        bool aiming = playerVitals.zoomed;
        if (aiming && thirdPersonActive && now > playerWeapons.lastSwitchTime + weaponState.readyTime)
        {
            // The scope is a first-person sight: cut to it, no transition.
            tpScopeState = true;
            thirdPersonActive = false;
        }
        if (tpScopeState && !aiming)
        {
            thirdPersonActive = true;
            tpScopeState = false;
        }
    }

    // ---- step 4 ----
    void AnimatedAngles()
    {
        if (animator.NormalizedTime > 0.99f) CameraAnglesAnim = Vector3.Zero;
    }

    // ---- step 5 ----
    void FollowPoint(float now, float dt, float smoothDt, float timeScale)
    {
        var player = playerObjTransform;
        targetPos = player.Position;
        if (!thirdPersonActive) targetPos += player.Right * playerMotor.leanPos;

        if (worldShift != null && !worldShift.IsDestroyed && now < worldShift.lastShiftTime + 0.1f * timeScale)
        {
            // The world was just moved under us: jump with it instead of gliding across the shift.
            tempLerpPos = player.Position;
        }
        else if (now < movingTime + 0.75f)
        {
            lerpSpeedAmt = 0f;
        }
        else
        {
            lerpSpeedAmt = Mathf.MoveTowards(lerpSpeedAmt, InNormalHierarchy() ? camSmoothSpeed : 0.01f, dt);
        }
        tempLerpPos = Mathf.SmoothDamp(tempLerpPos, targetPos, ref dampVel, lerpSpeedAmt, smoothDt);
    }

    /// <summary>
    /// The player object stands where it normally lives (under its home object, or at the top when it was
    /// taken off its root at start), not riding on something that carries it.
    /// </summary>
    bool InNormalHierarchy()
    {
        var parent = playerObjTransform.Parent;
        if (playerVitals.rootRemoved) return parent == null;
        var home = playerMotor.homeParent;
        return home != null && parent == home.Transform;
    }

    // ---- step 6 ----
    void EyeHeightAndStance(float dt, float smoothDt)
    {
        dampOrg = Mathf.SmoothDamp(dampOrg, playerMotor.eyeHeightTarget, ref dampVelocity, playerMotor.eyeHeightDamping, smoothDt);
        if (playerMotor.crouched && playerMotor.moving) stancePos = offsetAmt.Y * 0.5f;
        else if (playerMotor.prone) stancePos = offsetAmt.Y * -0.7f;
        else if (playerMotor.swimming && playerVitals.zoomed) stancePos = offsetAmt.Y * -0.3f;
        else stancePos = 0f;
        stancePosAmt = Mathf.Lerp(stancePosAmt, stancePos, 4f * dt);
    }

    // ---- step 7 ----
    void BasePosition()
    {
        var player = playerObjTransform;
        if (thirdPersonActive)
        {
            camPos = tempLerpPos + player.Up * stancePosAmt;
        }
        else
        {
            var anim = viewAnimator.animPosition;
            var bob = aimZoom.posBob;
            camPos = tempLerpPos + player.Right * (anim.X * bob.X) + Vector3.UnitY * (dampOrg + anim.Y * bob.Y);
        }
    }

    // ---- step 8 ----
    void ThirdPerson(float now, float dt, float smoothDt, float timeScale)
    {
        var pivot = pivotTransform;
        var up = playerObjTransform.Up;

        if (!tpState)
        {
            lookInput.movedTime = now;
            lookInput.yaw = pivot.EulerAngles.Y;
            camRotation = pivot.Rotation;
            currentDistance = 0f;
            smoothedDistance = playerMotor.sprinting ? tpModeSwitchZoomDist - 0.35f : tpModeSwitchZoomDist - 0.2f;
            zoomDistance = maxZoom * 0.65f;
            // Every press of the view button starts from the same distance: an aim that was under way
            // when the view last left third person must not restore its older (wheel-zoomed) distance now.
            zoomState = false;
            previousZoomDist = zoomDistance;
            weaponSway.Enabled = false;
            tpState = true;
        }

        weaponObj.Transform.Rotation = mainCameraTransform.Rotation;
        lookInput.thirdPerson = true;

        vertical = ClampAngle(lookInput.pitch + lookInput.recoilY, verticalMin, verticalMax);
        horizontal = ClampAngle(lookInput.yaw, -360f, 360f);

        smoothedDistance = Mathf.Lerp(smoothedDistance, zoomDistance, 9f * smoothDt);
        targetPos2 = camPos + up * (offsetAmt.Y * 1.25f);

        // Divided by the time scale so the orbit keeps its pace in slow motion.
        camRotation = Mathf.Slerp(camRotation, Mathf.Euler(-vertical, horizontal, 0f), smoothDt * 0.35f * 60f / timeScale);

        // The shoulder offset is folded into the direction per unit of distance, so it stays the same
        // sideways distance however far the camera is; at distance 0 the last direction stands.
        if (smoothedDistance != 0f)
            direction = Vector3.Transform(new Vector3(-offsetAmt.X / smoothedDistance, 0f, -1f), camRotation);

        bool aiming = playerVitals.zoomed;
        if (tpSwitching)
        {
            offsetAmt.X = Mathf.Lerp(offsetAmt.X, 0f, 6f * smoothDt);
            zoomDistance = tpModeSwitchZoomDist;
            offsetAmt.Y = Mathf.Lerp(offsetAmt.Y, fpZoomHeadHeight, 6f * smoothDt);
            currentDistance = Mathf.SmoothDamp(currentDistance, 0f, ref distanceVelocity, 0.075f, dt);
            if (smoothedDistance < tpModeSwitchZoomDist + 0.2f)
            {
                currentDistance = 0f;
                smoothedDistance = 0f;
                targetDistance = 0f;
                zoomDistance = 0f;
                if (playerBody != null && !playerBody.IsDestroyed) playerBody.lastFirstPersonTime = now;
                thirdPersonActive = false;
                tpSwitching = false;
            }
        }
        else
        {
            targetDistance = AdjustLineOfSight(targetPos2, direction);
            currentDistance = MathF.Min(
                Mathf.SmoothDamp(currentDistance, targetDistance, ref distanceVelocity, 0.15f, dt),
                targetDistance + 0.5f);
            float t = 6f * smoothDt;
            offsetAmt = new Vector2(Mathf.Lerp(offsetAmt.X, offset.X, t), Mathf.Lerp(offsetAmt.Y, offset.Y, t));

            if (aiming)
            {
                if (!zoomState)
                {
                    previousZoomDist = zoomDistance;
                    zoomState = true;
                }
                if (now > playerWeapons.lastSwitchTime + weaponState.readyTime && weaponState.meleeSwingDelay == 0f)
                    zoomDistance = minZoom;
            }
            else
            {
                if (zoomState)
                {
                    zoomDistance = previousZoomDist;
                    zoomState = false;
                }
                if (rotating)
                    zoomDistance = Mathf.Clamp(zoomDistance - 5f * VirtualAxes.GetAxis(VirtualAxes.MouseScrollWheel), minZoom, maxZoom);
            }
        }

        var input = inputMap;
        bool moveInput = input.moveX != 0f || input.moveY != 0f;
        bool active = !rotating && (moveInput || input.fireHeld || input.grenadeHeld || input.meleePressed
            || now < weaponState.releaseTimer + 0.1f || playerWeapons.offhandThrowActive || constantLooking || aiming);
        // The line of sight may pull the camera in up to the player, never through it: a wall close behind
        // on the first frames after V made the sum negative, which put the camera in front of the player
        // and, divided by the still small distance, threw the shoulder offset many metres to the side.
        float along = Mathf.Clamp(currentDistance + smoothedDistance, 0f, maxZoom);
        var placed = camPos + direction * along + up * offsetAmt.Y;
        var self = myTransform;
        if (active)
        {
            if (!angleState)
            {
                // Back from free orbit: line the camera up with the pivot before the pivot takes over.
                if (rotated)
                {
                    lookInput.yaw = pivot.EulerAngles.Y;
                    rotated = false;
                }
                self.SetPositionAndRotation(pivot.Position, pivot.Rotation);
                angleState = true;
            }
            idleRotating = false;
            lookInput.idleOrbit = false;
            pivot.Rotation = camRotation;
            pivot.Position = placed;
        }
        else
        {
            if (angleState)
            {
                pivot.Rotation = self.Rotation;
                angleState = false;
            }
            if (rotating && moveInput)
            {
                rotated = true;
                idleRotating = false;
            }
            else idleRotating = true;
            lookInput.idleOrbit = true;
            self.Rotation = camRotation;
            self.Position = placed;
        }

        if (!playerMotor.moving)
        {
            aimZoom.swaySide = 0f;
            aimZoom.swayRaise = 0f;
        }
    }

    // ---- step 9 ----
    void FirstPerson(float now, float dt, float timeScale)
    {
        var pivot = pivotTransform;
        var self = myTransform;

        if (tpState)
        {
            lookInput.movedTime = now;
            lookInput.Enabled = false;
            pivot.Rotation = Mathf.Euler(-vertical, horizontal, 0f);
            self.Rotation = pivot.Rotation;
            lookInput.Enabled = true;
            lookInput.yaw = horizontal;
            lookInput.pitch = vertical;
            lookInput.horizontalDelta = 0f;
            lookInput.recoilX = 0f;
            lookInput.recoilY = 0f;
            lookInput.yawRotation = Quaternion.Identity;
            lookInput.pitchRotation = Quaternion.Identity;
            lookInput.baseRotation = Quaternion.Identity;
            weaponSway.Enabled = true;
            weaponSway.side = 0f;
            weaponSway.raise = 0f;
            tpState = false;
        }

        pivot.Position = camPos;
        self.Position = camPos;
        lookInput.thirdPerson = false;

        // Straight after a load the view may still carry the last scene's roll: take it out fast.
        if (Time.TimeSinceLevelLoad < 1f) returnSpeedAmt = 32f;
        else returnSpeedAmt = viewUnderwater ? aimZoom.rollReturnSpeedSwim : aimZoom.rollReturnSpeed;

        if (playerMotor.sprinting)
        {
            rollAmt = aimZoom.sprintStrafeRoll;
            lookRollAmt = (1f - timeScale) * -1000f * aimZoom.slowMoLookRoll;
        }
        else
        {
            rollAmt = aimZoom.walkStrafeRoll;
            if (viewUnderwater) lookRollAmt = aimZoom.swimLookRoll * -100f;
            else if (timeScale < 1f) lookRollAmt = (1f - timeScale) * -500f * aimZoom.slowMoLookRoll;
            else lookRollAmt = aimZoom.lookRoll * -100f;
        }

        self.LocalRotation = Mathf.Slerp(self.LocalRotation, Quaternion.Identity, dt * returnSpeedAmt);
        deltaAmt = Mathf.Clamp(dt, 0f, 1f) * 75f;

        var e = self.LocalEulerAngles;
        var a = viewAnimator.animAngles;
        var b = aimZoom.angleBob;
        var c = CameraAnglesAnim;
        float roll = dt * returnSpeedAmt;
        // Pitch takes the animation's y components and yaw its x components.
        tempCamAngles = new Vector3(
            e.X - a.Y * b.Y * deltaAmt + deltaAmt * c.X,
            e.Y - a.X * b.X * deltaAmt + deltaAmt * c.Y,
            e.Z - a.Z * b.Z * deltaAmt + deltaAmt * c.Z
                - 3f * playerMotor.leanAmount * roll
                - playerMotor.strafeInput * rollAmt * roll
                - aimZoom.swaySide * lookRollAmt * roll);
        self.LocalRotation = Mathf.Euler(tempCamAngles);
    }

    // ---- step 10 ----
    void LandingDip(float now, float dt)
    {
        if (playerMotor.fallingDistance < 1.25f && !playerMotor.jumping)
        {
            if (!landState)
            {
                landStartTime = now;
                landState = true;
            }
        }
        else if (landState && now > landStartTime + landTime)
        {
            landState = false;
        }

        if (now < landStartTime + landTime)
        {
            float step = landAmt * MathF.Min(dt, 0.1f);
            if (now <= landStartTime + landTime * 0.5f) landValue -= step;
            else landValue += step;
        }
        else landValue = 0f;

        gunDown = landValue * (playerVitals.zoomed ? 0.1f : 0.3f);
        aimZoom.landDip = now < movingTime + 0.75f ? 0f : gunDown;
    }

    /// <summary>
    /// <paramref name="angle"/> reduced to the remainder of its division by 360 (keeping its sign), then
    /// clamped to [<paramref name="min"/>, <paramref name="max"/>].
    /// </summary>
    public static float ClampAngle(float angle, float min, float max) => Mathf.Clamp(angle % 360f, min, max);

    /// <summary>
    /// How much nearer than <see cref="PlayerCamera.zoomDistance"/> the camera must come to see
    /// <paramref name="target"/> along <paramref name="direction"/>: a negative correction (hit distance −
    /// zoom distance + padding), or 0 when nothing solid is in the way. Things tagged "Usable" or
    /// "NoHitMark" never block the view; trigger volumes neither.
    /// </summary>
    public float AdjustLineOfSight(Vector3 target, Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-12f || zoomDistance <= 0f) return 0f;
        if (Physics.SphereCast(target, sphereSizeTpCol, direction, out var hit, zoomDistance, clipMask, QueryTriggerInteraction.Ignore))
        {
            var go = hit.Collider.GameObject;
            if (go.Tag != "Usable" && go.Tag != "NoHitMark")
                return hit.Distance - zoomDistance + rayTestPadding;
        }
        return 0f;
    }
}
