#nullable disable
using System.Diagnostics;
using System.Numerics;
using Platform.Core;
using Platform.Kit;
using WreckingHour.Cameras;

namespace Bench;

/// <summary>
/// The player camera over a rig walking a circle among crates: the engine's frame without the camera
/// (bare) beside the same frame with it, and the camera's update alone, in third and in first person;
/// bytes allocated per frame and time per update.
/// </summary>
static class CameraBench
{
    sealed class Walker : Component
    {
        public Transform Player;
        public float Radius = 8f;
        protected internal override void Update()
        {
            // A slow circle, so the follow point, the orbit and the sphere cast have work every frame.
            float a = Time.GameTime * 0.4f;
            Player.Position = new Vector3(MathF.Cos(a) * Radius, 0f, MathF.Sin(a) * Radius);
        }
    }

    /// <summary>Holds the stick forward (or nothing, for the idle orbit), whatever the devices say.</summary>
    sealed class Stick : IPlayerInputSource
    {
        public Vector2 Move;
        public void Fill(ref PlayerInputFrame frame) { frame = default; frame.move = Move; frame.selectWeapon = -1; }
    }

    sealed class Rig
    {
        public Engine Engine;
        public PlayerRig Player;
        public CameraControl Cam;
    }

    static Rig Build(bool thirdPerson, bool idle)
    {
        var r = new Rig { Engine = new Engine(new EngineOptions { Headless = true }) };
        PhysicsSystem.Install(r.Engine);
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        // Crates in rings around the walk: some block the view, most only sit in the tree.
        var rnd = new Random(3);
        for (int i = 0; i < 400; i++)
        {
            var go = new GameObject("crate" + i);
            float a = rnd.NextSingle() * MathF.Tau, d = 3f + rnd.NextSingle() * 60f;
            go.Transform.Position = new Vector3(MathF.Cos(a) * d, 1f, MathF.Sin(a) * d);
            go.AddComponent<BoxCollider>().Size = new Vector3(1 + rnd.NextSingle() * 2, 2, 1 + rnd.NextSingle() * 2);
        }
        r.Player = PlayerRig.Build<CameraControl>(Vector3.Zero, 0f);
        r.Cam = (CameraControl)r.Player.View;
        r.Cam.thirdPersonActive = thirdPerson;
        var gun = new GameObject("weaponOrder[0]");
        gun.Transform.SetParent(r.Player.WeaponObject.Transform, false);
        r.Player.Weapons.weaponOrder = new[] { gun };
        r.Player.Weapons.currentWeapon = gun.AddComponent<WeaponState>();
        // Moving, third person keeps the active (pivot-carried) placement; idle, the camera orbits alone.
        r.Player.Input.source = new Stick { Move = idle ? Vector2.Zero : new Vector2(0, 1) };
        r.Player.Input.source.Fill(ref r.Player.Input.frame);
        r.Player.Motor.moving = true;
        new GameObject("walker").AddComponent<Walker>().Player = r.Player.Player.Transform;
        for (int i = 0; i < 120; i++) r.Engine.Tick();
        return r;
    }

    /// <summary>Bytes and microseconds per frame of <paramref name="frames"/> engine frames.</summary>
    static (double bytes, double us) Frames(Engine e, int frames)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) e.Tick();
        sw.Stop();
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        return ((double)(b1 - b0) / frames, sw.Elapsed.TotalMilliseconds * 1000.0 / frames);
    }

    /// <summary>The camera's update alone, run again and again inside one frame (the clocks stand still).</summary>
    static (double bytes, double us) Updates(CameraControl cam, int count)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) cam.LateUpdate();
        sw.Stop();
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        return ((double)(b1 - b0) / count, sw.Elapsed.TotalMilliseconds * 1000.0 / count);
    }

    /// <summary>Arguments: [frames] (default 20000).</summary>
    [BenchCase("camera", "player camera over a rig in third and first person: bytes per frame and time per update vs the bare frame")]
    static void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 20_000;
        Console.WriteLine($"{frames} frames each; 'bare' is the same engine frame with the camera switched off");
        Console.WriteLine($"{"view",-14}{"bare B/frame",14}{"camera B/frame",16}{"bare us/frame",15}{"camera us/frame",17}{"update us",11}{"update B",10}{"ratio",8}");
        foreach (var (third, idle) in new[] { (true, false), (true, true), (false, false) })
        {
            var r = Build(third, idle);
            // Rounds alternate so drift in the machine's speed hits both sides alike; the best round counts.
            double bareB = 0, camB = 0, bareUs = double.MaxValue, camUs = double.MaxValue, upUs = double.MaxValue, upB = 0;
            for (int round = 0; round < 3; round++)
            {
                r.Cam.Enabled = false;
                var bare = Frames(r.Engine, frames);
                r.Cam.Enabled = true;
                var with = Frames(r.Engine, frames);
                var up = Updates(r.Cam, frames);
                bareB = bare.bytes; camB = with.bytes; upB = up.bytes;
                bareUs = Math.Min(bareUs, bare.us); camUs = Math.Min(camUs, with.us); upUs = Math.Min(upUs, up.us);
            }
            string view = !third ? "first person" : !r.Cam.thirdPersonActive ? "third (lost!)" : idle ? "third, orbit" : "third person";
            Console.WriteLine($"{view,-14}{bareB,14:0.0}{camB,16:0.0}{bareUs,15:0.00}{camUs,17:0.00}{upUs,11:0.00}{upB,10:0.0}{camUs / bareUs,8:0.00}");
            r.Engine.Dispose();
        }
        Console.WriteLine("'update' is the camera's update alone; the frame's extra time over 'bare' also holds the physics");
        Console.WriteLine("world's once-a-frame catch-up with moved transforms, which the first query of a frame pays.");
    }
}
