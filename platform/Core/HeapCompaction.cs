using System.Runtime;

namespace Platform.Core;

/// <summary>
/// A full, blocking collection that compacts the large object heap as well, this once: for the moments a
/// scene's large arrays (batches, a walkable area) have just been let go, so the heap shrinks back instead of
/// keeping their high-water mark for the rest of the run.
/// </summary>
public static class HeapCompaction
{
    public static void Now()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
