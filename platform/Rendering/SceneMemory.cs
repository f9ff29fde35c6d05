using Platform.Core;
using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>
/// What a windowed run gives back when a scene has loaded: the moment a player expects a pause anyway.
/// A level leaves large arrays behind (its meshes, the walkable area, the static batches) that only a full
/// collection frees, GPU copies of meshes nothing draws any more, and holes in the C heap where the
/// driver kept them. Without this, resident memory kept the high-water mark of every scene played.
/// </summary>
internal sealed partial class SceneMemory
{
    public void Release(GpuRenderer gpu)
    {
        Collect(gpu);
        gpu?.ReleaseIdleMeshes();
        _releasedBytes = 0;
        _framesSinceLoad = 0;
        if (gpu != null) gpu.ReleasedArrayBytes = 0;
    }

    static void Collect(GpuRenderer gpu)
    {
        HeapCompaction.Now();
        GC.WaitForPendingFinalizers();
        gpu?.ReleaseCollectedMeshes();
        if (OperatingSystem.IsLinux()) TrimCHeap();
    }

    static bool _noTrim;
    long _releasedBytes;
    int _quietFrames, _framesSinceLoad = int.MaxValue;

    /// <summary>Frames after a scene load in which its first uploads count towards the second collection;
    /// batches merged again later in play (a static prop broken) are left to the collector's own pace.</summary>
    const int SettleWindowFrames = 600;

    /// <summary>Bytes of batch arrays let go after their upload that make a collection worth it.</summary>
    internal const long SettleBytes = 4 << 20;

    /// <summary>
    /// Called after every windowed frame. A level's static batches are merged and uploaded in its first
    /// frames, after the load's collection, and their arrays (the largest the level makes) are let go once
    /// the GPU holds them: without a second collection they sat in the large object heap as garbage through
    /// the level, tens of megabytes of it. Two quiet frames after the last such upload in the first ten
    /// seconds after a load (the level is on its start card then) the heap is collected and compacted once more.
    /// </summary>
    public void Tick(GpuRenderer gpu)
    {
        long released = gpu?.ReleasedArrayBytes ?? 0;
        if (released > 0)
        {
            gpu.ReleasedArrayBytes = 0;
            if (_framesSinceLoad < SettleWindowFrames) { _releasedBytes += released; _quietFrames = 0; }
        }
        if (_framesSinceLoad < SettleWindowFrames) _framesSinceLoad++;
        if (_releasedBytes < SettleBytes || ++_quietFrames < 3) return;
        _releasedBytes = 0;
        Collect(gpu);
    }

    static void TrimCHeap()
    {
        if (_noTrim) return;
        // glibc keeps freed blocks for reuse; this hands the free pages back. Not every C library has it.
        try { malloc_trim(0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _noTrim = true; }
    }

    /// <summary>
    /// Before the window opens: the C library hands blocks above a fixed size (the GL driver's textures,
    /// buffers and held pictures) straight back to the system when they are freed. By default it raises
    /// that size to the largest block freed so far, so after the first level the driver's large blocks
    /// came from the heap and left holes there that only a trim gave back.
    /// </summary>
    internal static void TuneCHeap()
    {
        if (!OperatingSystem.IsLinux() || _noTrim) return;
        try { mallopt(MMmapThreshold, MmapThreshold); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _noTrim = true; }
    }

    const int MMmapThreshold = -3;
    internal const int MmapThreshold = 256 << 10;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
