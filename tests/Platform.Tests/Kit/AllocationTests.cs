using System.Numerics;
using Platform.Core;
using Platform.Kit;

namespace Platform.Tests.Kit;

public class AllocationTests
{
    /// <summary>Bytes the engine allocates over <paramref name="frames"/> frames after a warm-up.</summary>
    static long Allocated(KitRig k, int frames, Action<int> each)
    {
        for (int i = 0; i < 120; i++) { each(i); k.Frames(1); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) { each(i); k.Frames(1); }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Walking_looking_and_aiming_allocate_no_more_than_an_empty_scene()
    {
        long baseline;
        using (var empty = new KitRig(player: false))
            baseline = Allocated(empty, 300, _ => { });

        using var k = new KitRig(beforeStart: r => r.Weapons.firstWeapon = 4);
        long used = Allocated(k, 300, i =>
        {
            k.Input.Next.move = new Vector2(MathF.Sin(i * 0.05f), 1f);
            k.Input.Next.look = new Vector2(0.8f, MathF.Sin(i * 0.1f));
            k.Input.Next.aimHeld = (i / 40) % 2 == 0;
            k.Input.Next.sprintHeld = (i / 70) % 2 == 1;
        });
        // Footsteps and the odd physics query may allocate a little; a per-frame allocation would be
        // hundreds of bytes times 300 frames.
        Assert.True(used - baseline < 16 * 1024, $"{used - baseline} bytes over 300 frames beyond an empty scene");
    }
}
