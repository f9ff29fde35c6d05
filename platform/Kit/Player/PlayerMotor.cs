using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Kit;
using Physics = Platform.Physics.Physics;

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
    public float swimSpeed = 3f;
    /// <summary>Downward acceleration, m/s² (a little above Earth's: jumps feel snappier).</summary>
    public float gravity = 18f;
    public float groundAcceleration = 40f, airAcceleration = 6f;
    public float crouchHeight = 1.15f, proneHeight = 0.55f;
    /// <summary>How far the eyes move sideways at full lean.</summary>
    public float leanDistance = 0.4f;
    /// <summary>
    /// The marker at the player's eyes that moves out with a lean ("LeanPoint", a small trigger sphere): what
    /// NPCs watch and shoot at when the player leans round a corner.
    /// </summary>
    public Transform leanPoint;

    /// <summary>This frame's velocity (m/s).</summary>
    public Vector3 velocity;
    /// <summary>Speed along the ground this frame (m/s).</summary>
    public float horizontalSpeed;
    /// <summary>Surface under the feet, for footsteps: "concrete" or "grass".</summary>
    public string surface = "concrete";
    /// <summary>Footsteps played so far (tests and the HUD read it).</summary>
    public int footsteps;

    CharacterController _cc;
    InputMap _input;
    LookInput _look;
    PlayerVitals _vitals;
    AudioSource _steps;
    AudioClip[] _concrete, _grass;
    float _airTop;
    float _stride;
    bool _wasGrounded = true;

    protected override void Awake()
    {
        GameObject.Layer = KitLayers.Player;
    }

    protected override void Start()
    {
        _cc = GetComponent<CharacterController>();
        _input = GetComponent<InputMap>();
        _vitals = GetComponent<PlayerVitals>();
        if (_cc != null) capsuleHeight = _cc.Height;
        _steps = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        _steps.Volume = 0.55f;
        _concrete = Sounds.Group("footstep_concrete");
        _grass = Sounds.Group("footstep_grass");
        _airTop = Transform.Position.Y;
    }

    LookInput Look
    {
        get
        {
            if (_look != null) return _look;
            var view = PlayerCamera.Main;
            if (view != null && view.playerObj == GameObject) _look = view.lookInput ?? view.Transform.Parent?.GetComponent<LookInput>();
            return _look;
        }
    }

    /// <summary>Height of the capsule for the current stance.</summary>
    public float StanceHeight => prone ? proneHeight : crouched ? crouchHeight : capsuleHeight;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_cc == null || dt <= 0f) return;
        _input?.Refresh();
        var f = _input != null ? _input.frame : default;
        bool dead = _vitals != null && _vitals.dead;
        var look = Look;
        float yaw = look != null ? look.yaw : Mathf.ToEuler(Transform.Rotation).Y;
        // While the camera orbits an idle player on its own, the body stays as it stands.
        if (!dead && !(look != null && look.idleOrbit)) Transform.Rotation = Mathf.Euler(0, yaw, 0);
        else yaw = Mathf.ToEuler(Transform.Rotation).Y;

        // Stances: C toggles crouch, Z toggles prone; standing back up needs room over the head.
        if (f.crouchPressed && !swimming)
        {
            if (prone) TrySetStance(true, false);
            else if (crouched) TrySetStance(false, false);
            else TrySetStance(true, false);
        }
        if (f.pronePressed && !swimming)
        {
            if (prone) TrySetStance(false, false);
            else TrySetStance(false, true);
        }

        strafeInput = f.move.X;
        var yawRot = Mathf.Euler(0, yaw, 0);
        var fwd = Vector3.Transform(Vector3.UnitZ, yawRot);
        var right = Vector3.Transform(Vector3.UnitX, yawRot);
        bool aiming = _vitals != null && _vitals.zoomed;
        sprinting = !dead && f.sprintHeld && f.move.Y > 0.1f && !crouched && !prone && !aiming && !swimming && grounded;
        float speed = swimming ? swimSpeed : prone ? proneSpeed : crouched ? crouchSpeed : sprinting ? sprintSpeed : walkSpeed;
        if (aiming && !sprinting) speed *= 0.6f;
        var wish = (right * f.move.X + fwd * f.move.Y) * speed;

        var hv = new Vector3(velocity.X, 0, velocity.Z);
        float accel = grounded || swimming ? groundAcceleration : airAcceleration;
        hv = Mathf.MoveTowards(hv, wish, accel * dt);

        float vy = velocity.Y;
        bool falls = !swimming;
        if (swimming)
        {
            // In water the view's pitch steers up and down, and there is no falling.
            float pitch = look != null ? look.pitch : 0f;
            vy = Mathf.MoveTowards(vy, f.move.Y * speed * MathF.Sin(pitch * Mathf.Deg2Rad) + (f.jumpPressed ? 2f : 0f), accel * dt);
            jumping = false;
        }
        else if (grounded)
        {
            falls = false;
            if (f.jumpPressed && !dead)
            {
                if (crouched || prone) TrySetStance(false, false);
                else { vy = MathF.Sqrt(2f * gravity * jumpHeight); jumping = true; falls = true; }
            }
            else vy = -2f;   // hold onto the ground going down slopes and steps
        }

        // Under gravity the frame's drop is taken at the mean of its start and end speeds, which is exact
        // for a constant pull: a jump peaks at the same height at 20 fps as at 60.
        float vyEnd = falls ? vy - gravity * dt : vy;
        velocity = new Vector3(hv.X, vyEnd, hv.Z);
        var before = Transform.Position;
        var flags = _cc.Move(new Vector3(hv.X * dt, 0.5f * (vy + vyEnd) * dt, hv.Z * dt));
        var after = Transform.Position;
        grounded = _cc.IsGrounded;
        if ((flags & CollisionFlags.Above) != 0 && velocity.Y > 0) velocity.Y = 0;
        if (grounded && velocity.Y < 0) { velocity.Y = -2f; jumping = false; }
        // What actually happened along the ground (walls stop us).
        var moved = after - before;
        horizontalSpeed = new Vector2(moved.X, moved.Z).Length() / dt;
        moving = horizontalSpeed > 0.2f && f.move != Vector2.Zero;

        if (grounded || swimming) { _airTop = after.Y; fallingDistance = 0f; }
        else { _airTop = MathF.Max(_airTop, after.Y); fallingDistance = _airTop - after.Y; }

        // Lean, not while running; held back by a wall beside the head.
        float leanWant = sprinting || dead ? 0f : Mathf.Clamp(f.lean, -1f, 1f);
        leanAmount = Mathf.MoveTowards(leanAmount, leanWant, dt * 4f);
        float reach = leanDistance;
        if (leanAmount != 0f)
        {
            var eye = after + Vector3.UnitY * eyeHeightTarget;
            var side = right * MathF.Sign(leanAmount);
            if (Physics.Raycast(eye, side, out var hit, leanDistance + 0.25f, KitLayers.ShotMask, QueryTriggerInteraction.Ignore))
                reach = MathF.Max(0f, hit.Distance - 0.25f);
        }
        leanPos = leanAmount * reach;

        eyeHeightTarget = dead ? 0.35f : StanceHeight * 0.89f;
        if (leanPoint != null) leanPoint.Position = after + Vector3.UnitY * eyeHeightTarget + right * leanPos;

        Footsteps(dt);
        _wasGrounded = grounded;
    }

    bool TrySetStance(bool crouch, bool lie)
    {
        float h = lie ? proneHeight : crouch ? crouchHeight : capsuleHeight;
        float cur = _cc.Height;
        if (h > cur + 0.01f && !Headroom(h)) return false;
        crouched = crouch; prone = lie;
        _cc.Height = h;
        _cc.Center = new Vector3(0, h * 0.5f, 0);
        return true;
    }

    /// <summary>Is there room to grow the capsule to <paramref name="height"/>?</summary>
    bool Headroom(float height)
    {
        var p = Transform.Position;
        float r = _cc.Radius * 0.95f;
        // Only the space above the ground counts: a prone capsule is shorter than two radii, and a check
        // sphere reaching below the feet would find the floor and keep the player down for good.
        float lift = r + 0.05f;
        var a = p + Vector3.UnitY * MathF.Max(_cc.Height - r, lift);
        var b = p + Vector3.UnitY * MathF.Max(height - r, lift);
        return !Physics.CheckCapsule(a, b, r, KitLayers.ShotMask, QueryTriggerInteraction.Ignore);
    }

    void Footsteps(float dt)
    {
        if (!grounded) { _stride = MathF.Min(_stride, 0.2f); return; }
        if (!_wasGrounded) { Step(0.8f); _stride = 0f; return; }   // landing
        if (!moving) { _stride = 0f; return; }
        _stride += horizontalSpeed * dt;
        float length = sprinting ? 2.0f : crouched || prone ? 1.1f : 1.5f;
        if (_stride >= length) { _stride -= length; Step(sprinting ? 1f : crouched || prone ? 0.35f : 0.7f); }
    }

    void Step(float volume)
    {
        surface = ProbeSurface();
        var set = surface == "grass" ? _grass : _concrete;
        footsteps++;
        if (set == null || set.Length == 0 || _steps == null) return;
        _steps.Pitch = Rng.Range(0.92f, 1.08f);
        _steps.PlayOneShot(set[Rng.Range(0, set.Length)], volume);
    }

    string ProbeSurface()
    {
        var origin = Transform.Position + Vector3.UnitY * 0.3f;
        if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, 1.2f, KitLayers.ShotMask, QueryTriggerInteraction.Ignore)) return surface;
        var mr = hit.GameObject.GetComponent<MeshRenderer>();
        // The city's textures are the game's: the kit knows grass by the texture's name.
        return mr?.Material != null && ProceduralTextures.NameOf(mr.Material.Texture) == "Grass" ? "grass" : "concrete";
    }
}
