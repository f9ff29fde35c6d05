using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Physics;

namespace Platform.Kit;
using Physics = Platform.Physics.Physics;

/// <summary>The player's visible body in third person; registers itself with the camera when it starts.</summary>
/// <remarks>
/// A low-poly figure (legs, body, arms, head) built from simple shapes under the player object. It is
/// drawn only while the camera is in third person, and swings its legs and arms with the motor's pace.
/// </remarks>
public class PlayerBody : Component
{
    /// <summary>Game time of the last switch to first person, written by the camera.</summary>
    public float lastFirstPersonTime = -100f;

    public Color shirt = new(0.2f, 0.42f, 0.7f), trousers = new(0.18f, 0.2f, 0.26f), skin = new(0.87f, 0.68f, 0.52f);

    Transform _legL, _legR, _armL, _armR, _torso;
    MeshRenderer[] _renderers;
    PlayerMotor _motor;
    PlayerCamera _view;
    float _phase;

    /// <summary>Build the figure under <paramref name="player"/>.</summary>
    public static PlayerBody Build(GameObject player)
    {
        var go = new GameObject("Player Body");
        go.Transform.SetParent(player.Transform, false);
        var b = go.AddComponent<PlayerBody>();
        b.Make();
        return b;
    }

    void Make()
    {
        var mat = Material.PaintedMetal;
        _legL = Part("left leg", new Vector3(-0.11f, 0.9f, 0), Box(new Vector3(0, -0.42f, 0), new Vector3(0.15f, 0.86f, 0.17f), trousers, new Vector3(0, -0.84f, 0.05f), new Vector3(0.16f, 0.08f, 0.26f)), mat);
        _legR = Part("right leg", new Vector3(0.11f, 0.9f, 0), Box(new Vector3(0, -0.42f, 0), new Vector3(0.15f, 0.86f, 0.17f), trousers, new Vector3(0, -0.84f, 0.05f), new Vector3(0.16f, 0.08f, 0.26f)), mat);
        _torso = Part("torso", new Vector3(0, 0.9f, 0), new MeshBuilder()
            .WithColor(shirt).Box(new Vector3(0, 0.3f, 0), new Vector3(0.42f, 0.6f, 0.24f))
            .WithColor(trousers).Box(new Vector3(0, 0.02f, 0), new Vector3(0.4f, 0.08f, 0.22f))
            .WithColor(skin).Sphere(new Vector3(0, 0.78f, 0), 0.13f, 6, 10, 1.15f)
            .WithColor(new Color(0.25f, 0.18f, 0.12f)).Sphere(new Vector3(0, 0.84f, -0.02f), 0.125f, 5, 10, 0.8f)
            .ToMesh("player torso"), mat);
        _armL = Part("left arm", new Vector3(-0.27f, 1.45f, 0), Box(new Vector3(0, -0.3f, 0), new Vector3(0.11f, 0.6f, 0.12f), shirt, new Vector3(0, -0.62f, 0), new Vector3(0.09f, 0.1f, 0.1f), skin), mat);
        _armR = Part("right arm", new Vector3(0.27f, 1.45f, 0), Box(new Vector3(0, -0.3f, 0), new Vector3(0.11f, 0.6f, 0.12f), shirt, new Vector3(0, -0.62f, 0), new Vector3(0.09f, 0.1f, 0.1f), skin), mat);
        // The weapon hangs from the player, not from an arm or the body (which squashes when crouching): it
        // is laid along the aim first and the arms then reach for its grips, so neither can twist it off the
        // crosshair.
        var held = new GameObject("held weapon");
        held.Transform.SetParent(Transform.Parent ?? Transform, false);
        held.Transform.LocalPosition = new Vector3(0.2f, 1.3f, 0.3f);
        held.Transform.LocalScale = new Vector3(HeldScale);
        _held = held.AddComponent<MeshRenderer>();
        _held.Material = mat;
        _renderers = GetComponentsInChildren<MeshRenderer>(true).Append(_held).ToArray();
    }

    MeshRenderer _held;
    PlayerWeapons _weapons;
    int _heldIndex = -1;

    Mesh Box(Vector3 c, Vector3 s, Color col, Vector3 c2, Vector3 s2, Color? col2 = null) =>
        new MeshBuilder().WithColor(col).Box(c, s).WithColor(col2 ?? col * 0.6f).Box(c2, s2).ToMesh("body part");

    Transform Part(string name, Vector3 at, Mesh mesh, Material mat)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh; r.Material = mat;
        return go.Transform;
    }

    protected override void Start()
    {
        _motor = GetComponentInParent<PlayerMotor>();
        _view = PlayerCamera.Main;
        if (_view != null && _motor != null && _view.playerObj == _motor.GameObject)
        {
            _view.playerBody = this;
            _view.PlayerCharacterObj = GameObject;
        }
    }

    protected override void LateUpdate()
    {
        bool show = _view != null && _view.thirdPersonActive;
        if (_renderers != null) foreach (var r in _renderers) r.Enabled = show;
        if (!show || _motor == null) return;
        float dt = Time.DeltaTime;
        _phase += _motor.horizontalSpeed * dt * 2.2f;
        float swing = _motor.moving ? MathF.Sin(_phase) * MathF.Min(1f, _motor.horizontalSpeed / 4f) * 35f : 0f;
        _legL.LocalRotation = Mathf.Euler(swing, 0, 0);
        _legR.LocalRotation = Mathf.Euler(-swing, 0, 0);
        _weapons ??= _view.weaponObj?.GetComponent<PlayerWeapons>() ?? _motor.GetComponent<PlayerVitals>()?.weaponObj?.GetComponent<PlayerWeapons>();
        int index = _weapons != null ? _weapons.currentWeaponIndex : -1;
        if (index != _heldIndex) { _heldIndex = index; _held.Mesh = KitWeapons.BareModel(_weapons?.currentWeapon?.definition); }
        float crouch = _motor.prone ? 0.35f : _motor.crouched ? 0.65f : 1f;
        Transform.LocalScale = new Vector3(1f, crouch, 1f);
        Aim();
    }

    /// <summary>Where the crosshair points: what the view's centre line hits, or a point far along it.</summary>
    public Vector3 AimPoint { get; private set; }

    /// <summary>
    /// The weapon shouldered and on the crosshair, both hands on it. The camera sits over the shoulder, so a
    /// gun held parallel to the view would miss its mark by that offset: the weapon lies along the line from
    /// in front of the right shoulder to the point the view's centre line meets, at chest height, the way a
    /// rifle is carried ready; the right hand takes its grip and the left its fore end, each arm as long as
    /// its reach (a bent arm, seen from behind).
    /// </summary>
    void Aim()
    {
        var cam = _view.Transform;
        var from = cam.Position;
        var ahead = cam.Forward;
        AimPoint = Physics.Raycast(from + ahead * 0.5f, ahead, out var hit, AimRange, KitLayers.ShotMask, QueryTriggerInteraction.Ignore)
            ? hit.Point : from + ahead * AimRange;
        var body = Transform;
        float scaleY = MathF.Max(0.1f, body.LossyScale.Y);
        var up = body.Up;
        // Where the grip is held: a forearm in front of the right shoulder, a little below it; a launcher's
        // tube rides on the shoulder itself.
        var def = _weapons?.currentWeapon?.definition;
        var shoulder = _armR.Position;
        var level = body.Forward;
        var gripAt = def?.Role == WeaponRole.Launcher
            ? shoulder + level * 0.2f - up * (0.02f * scaleY)
            : shoulder + level * 0.3f - up * (0.16f * scaleY) - body.Right * 0.06f;
        var toAim = AimPoint - gripAt;
        var gun = toAim.LengthSquared() < 0.01f ? ahead : Vector3.Normalize(toAim);
        var rightGrip = (def?.RightGrip ?? Vector3.Zero) * HeldScale;
        var leftGrip = (def?.LeftGrip ?? new Vector3(0, 0, 0.3f)) * HeldScale;
        var rot = Mathf.LookRotation(gun, MathF.Abs(Vector3.Dot(gun, Vector3.UnitY)) > 0.98f ? level : Vector3.UnitY);
        var held = _held.Transform;
        held.SetPositionAndRotation(gripAt - Vector3.Transform(rightGrip, rot), rot);
        Reach(_armR, gripAt, scaleY);
        Reach(_armL, held.Position + Vector3.Transform(leftGrip, rot), scaleY);
    }

    /// <summary>The arm turned from its shoulder toward <paramref name="hand"/> and stretched or shortened to end there.</summary>
    static void Reach(Transform arm, Vector3 hand, float scaleY)
    {
        var to = hand - arm.Position;
        float reach = to.Length();
        if (reach < 1e-3f) return;
        arm.Rotation = ArmPointing(to / reach);
        arm.LocalScale = new Vector3(1f, Math.Clamp(reach / (ArmLength * scaleY), 0.3f, 2f), 1f);
    }

    /// <summary>The held weapon is drawn a little larger than the first-person one, so it reads from behind at a distance.</summary>
    public const float HeldScale = 1.35f;

    /// <summary>Shoulder to hand, metres, at the body's own scale.</summary>
    const float ArmLength = 0.62f;

    /// <summary>How far the crosshair's point is looked for, metres.</summary>
    public const float AimRange = 80f;

    /// <summary>An arm's rotation with its hand end (the arm's -y) along <paramref name="dir"/> and its front (z) as near up as it goes.</summary>
    static Quaternion ArmPointing(Vector3 dir)
    {
        var up = MathF.Abs(Vector3.Dot(dir, Vector3.UnitY)) > 0.98f ? Vector3.UnitZ : Vector3.UnitY;
        // Columns of the rotation: x = y × z; y = -dir; z = up made square to dir.
        var y = -dir;
        var z = Vector3.Normalize(up - Vector3.Dot(up, y) * y);
        var x = Vector3.Cross(y, z);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
