using System.Numerics;
using Platform.Core;
using Platform.Kit;
using WreckingHour.Cameras;

namespace Game.Tests.Camera;

/// <summary>Input for the player that a test sets frame by frame; filling it twice gives the same frame.</summary>
public sealed class ScriptedInput : IPlayerInputSource
{
    public PlayerInputFrame Current = new() { selectWeapon = -1 };
    public void Fill(ref PlayerInputFrame frame) => frame = Current;
}

/// <summary>
/// Runs after the kit's own per-frame work and before the camera's late pass: puts the scripted input
/// into the input map and lets a test hold kit values where it wants them, whatever the kit computed.
/// </summary>
public sealed class Pins : Component
{
    public InputMap Map;
    public ScriptedInput Input;
    public Action Each;

    protected override void Update()
    {
        Input.Fill(ref Map.frame);
        Each?.Invoke();
    }
}

/// <summary>
/// The player rig with our camera, standing on a floor in a headless engine with physics, holding one
/// weapon. Built in a scene so a test can load it again.
/// </summary>
public sealed class CameraRig : IDisposable
{
    public const string SceneName = "Camera Test";

    public readonly Engine Engine;
    public PlayerRig Rig;
    public CameraControl Cam;
    public WeaponState Weapon;
    public ScriptedInput Input;
    public Pins Pins;
    public WorldShift Shift;

    /// <summary>Called on each build, after the rig exists and before its first frame.</summary>
    readonly Action<CameraRig> _setUp;

    public CameraRig(bool thirdPerson = false, bool worldShift = false, float frameTime = 1f / 60f, Action<CameraRig> setUp = null)
    {
        _setUp = setUp;
        Engine = new Engine(new EngineOptions { Headless = true });
        if (frameTime != 1f / 60f) Engine.FrameTimeSource = () => frameTime;
        PhysicsSystem.Install(Engine);
        Engine.Scenes.Add(SceneName, () => Build(thirdPerson, worldShift));
        Engine.Boot(SceneName);
    }

    void Build(bool thirdPerson, bool worldShift)
    {
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);

        Rig = PlayerRig.Build<CameraControl>(Vector3.Zero, 0f);
        Cam = (CameraControl)Rig.View;
        Cam.thirdPersonActive = thirdPerson;
        if (worldShift) Shift = Rig.Player.AddComponent<WorldShift>();

        var gun = new GameObject("weaponOrder[0]");
        gun.Transform.SetParent(Rig.WeaponObject.Transform, false);
        Weapon = gun.AddComponent<WeaponState>();
        Rig.Weapons.weaponOrder = new[] { gun };
        Rig.Weapons.currentWeapon = Weapon;

        Input = new ScriptedInput();
        Rig.Input.source = Input;
        Pins = new GameObject("test pins").AddComponent<Pins>();
        Pins.Map = Rig.Input;
        Pins.Input = Input;
        _setUp?.Invoke(this);
    }

    public float Now => Time.GameTime;
    public Transform CameraT => Rig.Camera.Transform;
    public Transform PivotT => Rig.Pivot.Transform;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Tick();
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f - 1e-3f));

    /// <summary>Hold the view button for <paramref name="frames"/> frames (the first one is the press), then let go on the next.</summary>
    public void HoldView(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Input.Current.viewPressed = i == 0;
            Input.Current.viewHeld = true;
            Engine.Tick();
        }
        Input.Current.viewPressed = false;
        Input.Current.viewHeld = false;
        Engine.Tick();
    }

    public void Dispose() => Engine.Dispose();
}
