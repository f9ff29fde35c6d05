using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Kit;

/// <summary>
/// The player as a level holds it:
/// root / "Player" (tag "Player": controller, motor, vitals, aim, input; its "LeanPoint" at the eyes) / "PlayerPos"
/// root / "Look Pivot" (look input, view animator) / "Main Camera" (camera, the game's camera component)
///                                             / "Weapons" (inventory, sway) / the weapons
/// </summary>
public sealed class PlayerRig
{
    public GameObject Root, Player, Pivot, Camera, WeaponObject, PlayerPos;
    public PlayerMotor Motor;
    public PlayerVitals Vitals;
    public InputMap Input;
    public LookInput Look;
    public AimZoom Aim;
    public PlayerWeapons Weapons;
    public PlayerCamera View;

    /// <summary>Build the rig standing at <paramref name="position"/>, facing <paramref name="yaw"/> degrees.</summary>
    public static PlayerRig Build<TCamera>(Vector3 position, float yaw) where TCamera : PlayerCamera, new()
    {
        var r = new PlayerRig();
        r.Root = new GameObject("Player Rig");
        r.Root.Transform.Position = position;

        r.Player = new GameObject("Player") { Tag = "Player" };
        r.Player.Transform.SetParent(r.Root.Transform, false);
        r.Player.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0, 0);
        var cc = r.Player.AddComponent<CharacterController>();
        cc.Height = 1.8f; cc.Radius = 0.35f; cc.Center = new Vector3(0, 0.9f, 0);
        r.Motor = r.Player.AddComponent<PlayerMotor>();
        r.Motor.homeParent = r.Root;
        r.Vitals = r.Player.AddComponent<PlayerVitals>();
        r.Vitals.spawnPosition = position;
        r.Vitals.spawnYaw = yaw;
        r.Aim = r.Player.AddComponent<AimZoom>();
        r.Input = r.Player.AddComponent<InputMap>();
        // The head's marker for leaning round corners: a trigger, so it neither stops the player nor shots.
        var lean = new GameObject("LeanPoint") { Layer = KitLayers.Player };
        lean.Transform.SetParent(r.Player.Transform, false);
        lean.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        var leanCol = lean.AddComponent<SphereCollider>();
        leanCol.Radius = 0.2f; leanCol.IsTrigger = true;
        r.Motor.leanPoint = lean.Transform;

        r.PlayerPos = new GameObject("PlayerPos");
        r.PlayerPos.Transform.SetParent(r.Root.Transform, false);

        r.Pivot = new GameObject("Look Pivot");
        r.Pivot.Transform.SetParent(r.Root.Transform, false);
        r.Pivot.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        r.Look = r.Pivot.AddComponent<LookInput>();
        r.Look.yaw = yaw;
        r.Pivot.AddComponent<ViewAnimator>();

        r.Camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        r.Camera.Transform.SetParent(r.Pivot.Transform, false);
        var cam = r.Camera.AddComponent<Camera>();
        cam.FieldOfView = 70f; cam.NearClipPlane = 0.05f;
        cam.OverlayMask = 1 << KitLayers.ViewModel;
        r.Camera.AddComponent<Animator>();

        r.WeaponObject = new GameObject("Weapons");
        r.WeaponObject.Transform.SetParent(r.Camera.Transform, false);
        r.Weapons = r.WeaponObject.AddComponent<PlayerWeapons>();
        r.WeaponObject.AddComponent<WeaponSway>();
        r.Vitals.weaponObj = r.WeaponObject;

        r.View = r.Camera.AddComponent<TCamera>();
        r.View.playerObj = r.Player;
        return r;
    }
}
