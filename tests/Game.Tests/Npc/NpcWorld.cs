#nullable disable
using System.Numerics;
using Platform.Core;
using Platform.Kit;
using WreckingHour.Cameras;
using WreckingHour.Npc;
using WreckingHour.Scenes;

namespace Game.Tests.Npc;

/// <summary>
/// A flat 80 m square of ground with the player rig at the origin facing +Z, the "NPC Manager", and
/// helpers to place NPCs and walls and to run the clock.
/// </summary>
sealed class NpcWorld : IDisposable
{
    public readonly Engine Engine;
    public readonly PlayerRig Rig;
    public readonly NpcDirectory Registry;
    public GameObject Player => Rig.Player;

    public NpcWorld(bool withManager = true, bool withPlayer = true, int seed = 1)
    {
        Engine = new Engine(new EngineOptions { Headless = true, Seed = seed });
        WreckingHour.Program.Install(Engine);
        PhysicsSystem.Install(Engine);
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));
        if (withPlayer) Rig = PlayerSetup.Spawn(Vector3.Zero, 0f);
        if (withManager) Registry = LevelNpcs.EnsureManager();
    }

    /// <summary>
    /// An engine whose scene "Yard" is the same ground and player, built by the scenario's first frame
    /// (for the scenario-line tests, which load the scene themselves); <paramref name="extra"/> adds to it.
    /// </summary>
    public static Engine YardEngine(Action extra = null)
    {
        var e = new Engine(new EngineOptions { Headless = true });
        WreckingHour.Program.Install(e);
        PhysicsSystem.Install(e);
        e.Scenes.Add("Yard", () =>
        {
            Box("ground", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));
            extra?.Invoke();
            PlayerSetup.Spawn(Vector3.Zero, 0f);
        });
        return e;
    }

    public static GameObject Box(string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>A standard NPC at (x, z) facing <paramref name="yaw"/> degrees; <paramref name="setup"/> runs before it is switched on.</summary>
    public AI Npc(string name, int faction, float x, float z, float yaw = 180f, Action<AI> setup = null, NpcKind kind = NpcKind.Standard)
    {
        var ai = NpcFactory.Create(name, faction, new Vector3(x, 0, z), yaw, null, kind, activate: false);
        setup?.Invoke(ai);
        ai.GameObject.SetActive(true);
        return ai;
    }

    public WaypointRoute Route(string name, params (float x, float z)[] points)
    {
        var route = new GameObject(name).AddComponent<WaypointRoute>();
        foreach (var (x, z) in points) route.Add(new Vector3(x, 0, z));
        return route;
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Engine.Tick(); }
    public void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f));

    /// <summary>Run until <paramref name="condition"/> holds; false if it did not within <paramref name="seconds"/>.</summary>
    public bool Until(float seconds, Func<bool> condition)
    {
        int n = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < n; i++) { if (condition()) return true; Engine.Tick(); }
        return condition();
    }

    public float Now => Time.GameTime;

    public void Dispose() => Engine.Dispose();
}

static class NpcTestExtensions
{
    /// <summary>Let the NPC spawn and pass its first second, then stop its routines so a test can drive its steps by hand.</summary>
    public static AI Quiet(this AI ai, NpcWorld w)
    {
        w.Seconds(1.3f);
        ai.StopAllRoutines();
        ai.target = null;
        ai.TargetAIComponent = null;
        ai.targetVisible = false;
        return ai;
    }

    public static void MovePlayer(this NpcWorld w, float x, float z)
    {
        w.Rig.Root.Transform.Position = new System.Numerics.Vector3(x, 0, z);
        Platform.Physics.Physics.SyncTransforms();
    }

    /// <summary>Give the player a current weapon that last started firing <paramref name="secondsAgo"/> ago.</summary>
    public static Platform.Kit.WeaponState Fired(this NpcWorld w, float secondsAgo, bool silent = false)
    {
        var weapon = w.Rig.Weapons.currentWeapon;
        if (weapon == null)
        {
            var go = new Platform.Core.GameObject("pistol");
            go.Transform.SetParent(w.Rig.WeaponObject.Transform, false);
            weapon = w.Rig.Weapons.currentWeapon = go.AddComponent<Platform.Kit.WeaponState>();
        }
        weapon.lastFireStartTime = Platform.Core.Time.GameTime - secondsAgo;
        weapon.silent = silent;
        return weapon;
    }
}
