using System.Runtime;
using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>
/// What a windowed run gives back when a scene has loaded: the moment a player expects a pause anyway.
/// A level leaves large arrays behind (its meshes, the walkable area, the static batches) that only a full
/// collection frees, GPU copies of meshes nothing draws any more, and holes in the C heap where the
/// driver kept them. Without this, resident memory kept the high-water mark of every scene played.
/// </summary>
internal static partial class SceneMemory
{
    /// <summary>Times this ran (a test checks a scene load runs it).</summary>
    public static int Releases { get; private set; }

    public static void Release(GpuRenderer gpu)
    {
        Collect(gpu);
        Releases++;
        _releasedBytes = 0;
        _framesSinceLoad = 0;
    }

    static void Collect(GpuRenderer gpu)
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        gpu?.ReleaseCollectedMeshes();
        if (OperatingSystem.IsLinux()) TrimCHeap();
    }

    static bool _noTrim;
    static long _releasedBytes;
    static int _quietFrames, _framesSinceLoad = int.MaxValue;

    /// <summary>Frames after a scene load in which its first uploads count towards the second collection;
    /// batches merged again later in play (a static prop broken) are left to the collector's own pace.</summary>
    const int SettleWindowFrames = 600;

    /// <summary>Collections made after a scene's static batches were uploaded.</summary>
    public static int Settles { get; private set; }

    /// <summary>Bytes of batch arrays let go after their upload that make a collection worth it.</summary>
    internal const long SettleBytes = 4 << 20;

    /// <summary>The renderer let go of a batch's arrays (<paramref name="bytes"/> of them).</summary>
    internal static void ArraysReleased(long bytes)
    {
        if (_framesSinceLoad >= SettleWindowFrames) return;
        _releasedBytes += bytes;
        _quietFrames = 0;
    }

    /// <summary>
    /// Called after every windowed frame. A level's static batches are merged and uploaded in its first
    /// frames, after the load's collection, and their arrays (the largest the level makes) are let go once
    /// the GPU holds them: without a second collection they sat in the large object heap as garbage through
    /// the level, tens of megabytes of it. Two quiet frames after the last such upload in the first ten
    /// seconds after a load (the level is on its start card then) the heap is collected and compacted once more.
    /// </summary>
    public static void Tick(GpuRenderer gpu)
    {
        if (_framesSinceLoad < SettleWindowFrames) _framesSinceLoad++;
        if (_releasedBytes < SettleBytes || ++_quietFrames < 3) return;
        _releasedBytes = 0;
        Settles++;
        Collect(gpu);
    }

    static void TrimCHeap()
    {
        if (_noTrim) return;
        // glibc keeps freed blocks for reuse; this hands the free pages back. Not every C library has it.
        try { malloc_trim(0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _noTrim = true; }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
