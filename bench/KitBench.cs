/*
 * Measures the milliseconds and main-thread bytes an engine frame costs in a street of box
 * colliders, in three passes: no player, a walking player, a firing one. Each pass builds its own
 * headless engine and street, ticks 300 unmeasured frames, then averages over 3000. Walker feeds
 * the rig scripted input from a frame counter, so the passes with a player follow the same script
 * except for the trigger.
 */
#nullable disable
using System.Diagnostics;
using System.Numerics;
using Platform.Core;
using Platform.Kit;

namespace Bench;

static class KitBench
{
    sealed class Cam : PlayerCamera { }

    sealed class Walker : IPlayerInputSource
    {
        public int Frame;
        public bool Fire;
        public void Fill(ref PlayerInputFrame f)
        {
            Frame++;
            f.move = new Vector2(MathF.Sin(Frame * 0.03f), 1f);
            f.look = new Vector2(0.6f, MathF.Sin(Frame * 0.07f) * 0.5f);
            // Aim flips every 90 calls: held for frames 1 to 89, released for 90 to 179, held
            // again from 180.
            f.aimHeld = (Frame / 90) % 2 == 0;
            f.fireHeld = Fire;
            f.selectWeapon = -1;
        }
    }

    [BenchCase("kit-frame", "the player walking, looking and aiming (and firing the SMG) in a street: ms and bytes a frame")]
    static void Frame(string[] args)
    {
        foreach (int mode in new[] { 0, 1, 2 })
        {
            // Scoped to the loop body, so the engine is disposed before the next pass builds its
            // own, also when mode 0 leaves by continue.
            using var e = new Engine(new EngineOptions { Headless = true });
            PhysicsSystem.Install(e);
            var g = new GameObject("ground");
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);
            for (int i = 0; i < 200; i++)
            {
                var b = new GameObject("block");
                // Twenty columns by ten rows, 12 apart: block 37 is column 17, row 1, so x = 84
                // and z = 42. Centre height 4 with size 8 rests each block on the ground's top at
                // y = 0.
                b.Transform.Position = new Vector3((i % 20) * 12 - 120, 4, (i / 20) * 12 + 30);
                b.AddComponent<BoxCollider>().Size = new Vector3(6, 8, 6);
            }
            new GameObject("KitPool").AddComponent<KitPool>();
            bool fire = mode == 2;
            if (mode == 0)
            {
                // The same street without the player: what the engine itself costs.
                for (int i = 0; i < 300; i++) e.Tick();
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                var s0 = Stopwatch.StartNew();
                for (int i = 0; i < 3000; i++) e.Tick();
                s0.Stop();
                Console.WriteLine($"empty  : {s0.Elapsed.TotalMilliseconds / 3000:0.000} ms a frame, {(GC.GetAllocatedBytesForCurrentThread() - b0) / 3000.0:0.0} bytes a frame");
                continue;
            }
            var rig = PlayerRig.Build<Cam>(Vector3.Zero, 0f);
            KitWeapons.BuildDefaultLoadout(rig);
            rig.Weapons.firstWeapon = 2;
            // Same index as firstWeapon; the large reserve is there to outlast the 3300 frames of
            // firing.
            rig.Weapons.weaponOrder[2].GetComponent<WeaponState>().reserveAmmo = 1_000_000;
            var src = new Walker { Fire = fire };
            rig.Input.source = src;
            for (int i = 0; i < 300; i++) e.Tick();
            const int N = 3000;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < N; i++) e.Tick();
            sw.Stop();
            // Turns the starting count into the difference before the report's string is
            // allocated; other threads' allocations are not counted.
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Console.WriteLine($"{(fire ? "firing " : "walking")}: {sw.Elapsed.TotalMilliseconds / N:0.000} ms a frame, {bytes / (double)N:0.0} bytes a frame");
        }
    }
}
