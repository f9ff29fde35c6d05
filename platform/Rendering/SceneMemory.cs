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
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        gpu?.ReleaseCollectedMeshes();
        if (OperatingSystem.IsLinux()) TrimCHeap();
        Releases++;
    }

    static bool _noTrim;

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
