using System.Numerics;
using Platform.Core;
using Platform.Kit;

namespace Platform.Tests.Kit;

/// <summary>A camera with no step of its own: the look pivot then places the first-person view.</summary>
public sealed class BareCamera : PlayerCamera { }

/// <summary>Drives the player in tests, through the same input frame the devices fill.</summary>
public sealed class ScriptedInput : IPlayerInputSource
{
    public PlayerInputFrame Next = new() { selectWeapon = -1 };
    /// <summary>Pressed-this-frame flags are cleared after one frame, as a real press would be.</summary>
    public void Fill(ref PlayerInputFrame frame)
    {
        frame = Next;
        Next.firePressed = Next.jumpPressed = Next.crouchPressed = Next.pronePressed = Next.reloadPressed = false;
        Next.meleePressed = Next.viewPressed = false;
        Next.selectWeapon = -1;
        Next.weaponStep = 0;
        Next.look = Vector2.Zero;
    }
}

/// <summary>A headless engine with physics, a floor, and the player rig with the default weapons (or another arsenal).</summary>
public sealed class KitRig : IDisposable
{
    public readonly Engine Engine;
    public PlayerRig Rig;
    public readonly ScriptedInput Input = new();

    public KitRig(float fps = 60f, bool player = true, Vector3? at = null, Action<PlayerRig> beforeStart = null, IReadOnlyList<WeaponDef> arsenal = null)
    {
        Engine = new Engine(new EngineOptions { Headless = true });
        Engine.FrameTimeSource = () => 1f / fps;
        PhysicsSystem.Install(Engine);
        KitInstaller.Install(Engine);
        Block("floor", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        new GameObject("KitPool").AddComponent<KitPool>();
        if (!player) return;
        Rig = PlayerRig.Build<BareCamera>(at ?? Vector3.Zero, 0f);
        KitWeapons.BuildLoadout(Rig.Weapons, arsenal ?? KitWeapons.Default);
        Rig.Input.source = Input;
        beforeStart?.Invoke(Rig);
    }

    public static GameObject Block(string name, Vector3 center, Vector3 size, Quaternion? rot = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        if (rot.HasValue) go.Transform.Rotation = rot.Value;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Engine.Tick(); }
    public void Seconds(float s) => Frames((int)MathF.Ceiling(s * (1f / Engine.FrameTimeSource()) - 1e-3f));

    /// <summary>Run until the inventory is ready to fire its current weapon.</summary>
    public void UntilReady(int limit = 240)
    {
        for (int i = 0; i < limit; i++)
        {
            Engine.Tick();
            var w = Rig.Weapons.currentWeapon;
            if (Rig.Weapons.started && !Rig.Weapons.switching && w != null && w.IsReady) { Engine.Tick(); return; }
        }
        throw new Xunit.Sdk.XunitException("weapon never became ready");
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Something to shoot: takes damage, can be "broken" by hiding it.</summary>
public sealed class Dummy : Component, IDamageable, IHealth
{
    public float health = 1000f;
    public int hits;
    public bool lastExplosion;
    public float Health => health;
    public bool IsDead => health <= 0f;
    public void ApplyDamage(float damage) => ApplyDamage(new DamageInfo(damage));
    public void ApplyDamage(in DamageInfo hit) { health -= hit.Amount; hits++; lastExplosion = hit.Explosion; }

    public static Dummy Make(string name, Vector3 center, Vector3? size = null)
    {
        var go = KitRig.Block(name, center, size ?? Vector3.One);
        return go.AddComponent<Dummy>();
    }
}
