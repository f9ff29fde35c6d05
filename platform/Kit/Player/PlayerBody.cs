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
        var held = new GameObject("held weapon");
        held.Transform.SetParent(_armR, false);
        held.Transform.LocalPosition = new Vector3(0, -0.62f, 0.02f);
        held.Transform.LocalRotation = Mathf.Euler(90, 0, 0);
        _held = held.AddComponent<MeshRenderer>();
        _held.Material = mat;
        _renderers = GetComponentsInChildren<MeshRenderer>(true);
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
    /// Both hands on the weapon and the weapon on the crosshair. The camera sits over the shoulder, so a gun
    /// held parallel to the view would miss its mark by that offset: the right arm points the weapon at
    /// the point the view's centre line meets, and the left hand takes the weapon a little way along it.
    /// </summary>
    void Aim()
    {
        var cam = _view.Transform;
        var from = cam.Position;
        var ahead = cam.Forward;
        AimPoint = Physics.Raycast(from + ahead * 0.5f, ahead, out var hit, AimRange, KitLayers.ShotMask, QueryTriggerInteraction.Ignore)
            ? hit.Point : from + ahead * AimRange;
        var shoulder = _armR.Position;
        var toAim = AimPoint - shoulder;
        if (toAim.LengthSquared() < 0.01f) toAim = ahead;
        var gun = Vector3.Normalize(toAim);
        _armR.Rotation = ArmPointing(gun);
        // The left hand holds the weapon's fore end: the arm reaches across to it, as long as it must.
        var grip = _held.Transform.Position + gun * 0.25f;
        var toGrip = grip - _armL.Position;
        float reach = toGrip.Length();
        if (reach > 1e-3f)
        {
            _armL.Rotation = ArmPointing(toGrip / reach);
            float scaleY = MathF.Max(0.1f, Transform.LossyScale.Y);
            _armL.LocalScale = new Vector3(1f, Math.Clamp(reach / (ArmLength * scaleY), 0.5f, 2f), 1f);
        }
    }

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
