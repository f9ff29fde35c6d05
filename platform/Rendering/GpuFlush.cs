using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>
/// Hands the draws queued so far to the driver (<c>glFlush</c>) every few draws. A software rasteriser
/// starts shading a batch of draws only when it is handed over, so without this the whole frame is
/// first submitted on the game's thread and only then drawn by the rasteriser's threads; flushing as we
/// go lets them draw the first buildings while the game thread is still sending the rest. A GPU already
/// draws while the game sends, so there the draws are left to the driver.
/// </summary>
internal static unsafe class GpuFlush
{
    /// <summary>Draws between two hand-overs: fewer stalls on the per-batch framebuffer loads, more overlap.</summary>
    public const int DrawsPerFlush = 10;

    static delegate* unmanaged<void> _flush;
    static bool _looked;
    static int _since;

    /// <summary>Count one draw; flush when enough have gone by.</summary>
    public static void Drew()
    {
        if (++_since >= DrawsPerFlush) Now();
    }

    /// <summary>Whether the driver draws on the processor (known from the first hand-over, after the first ten draws).</summary>
    public static bool SoftwareRasteriser { get; private set; }

    /// <summary>Flush now on a software rasteriser (elsewhere, or without the GL library's entry, the driver flushes at the frame's end as ever).</summary>
    public static void Now()
    {
        _since = 0;
        if (!_looked) Look();
        if (_flush != null)
        {
            _flush();
            if (_fenceSync != null) Bound();
        }
    }

    /// <summary>
    /// Hand-overs the rasteriser may have queued before the game waits for the oldest to be drawn. Each
    /// one holds its binned triangles until drawn, and when the rasteriser's threads fell behind (a busy
    /// machine) a whole frame's worth sat queued: 30-60 MB of driver memory in a large level, kept by the
    /// C heap as its high-water mark. Six queued (about half a frame of a large level) keep the threads
    /// busy while the game sends the next: with three the game waited on them in every busy frame, and a
    /// chain of blasts ran 2-4 ms slower at its slowest frames (bench render level --blasts).
    /// </summary>
    public const int MaxQueued = 6;

    static readonly Queue<nint> _fences = new();
    static delegate* unmanaged<uint, uint, nint> _fenceSync;
    static delegate* unmanaged<nint, uint, ulong, uint> _clientWait;
    static delegate* unmanaged<nint, void> _deleteSync;

    static void Bound()
    {
        const uint SyncGpuCommandsComplete = 0x9117, AlreadySignaled = 0x911A, ConditionSatisfied = 0x911C;
        while (_fences.Count > 0 && _clientWait(_fences.Peek(), 0, 0) is AlreadySignaled or ConditionSatisfied) _deleteSync(_fences.Dequeue());
        while (_fences.Count >= MaxQueued)
        {
            var f = _fences.Dequeue();
            _clientWait(f, 0, 1_000_000_000UL);
            _deleteSync(f);
        }
        var fence = _fenceSync(SyncGpuCommandsComplete, 0);
        if (fence != 0) _fences.Enqueue(fence);
    }

    /// <summary>After the frame is shown (all of it drawn): forget its hand-overs.</summary>
    public static void EndFrame()
    {
        while (_fences.Count > 0) _deleteSync(_fences.Dequeue());
    }

    static void Look()
    {
        _looked = true;
        // glFlush is part of OpenGL 1.0, exported by name from the system's GL library on every desktop.
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var h) || !NativeLibrary.TryGetExport(h, "glFlush", out var f)
            || !NativeLibrary.TryGetExport(h, "glGetString", out var gs))
            return;
        const uint GlRenderer = 0x1F01;
        var name = Marshal.PtrToStringAnsi(((delegate* unmanaged<uint, IntPtr>)gs)(GlRenderer)) ?? "";
        SoftwareRasteriser = IsSoftware(name);
        if (SoftwareRasteriser) _flush = (delegate* unmanaged<void>)f;
        if (NativeLibrary.TryGetExport(h, "glDepthFunc", out var df)) _depthFunc = (delegate* unmanaged<uint, void>)df;
        // Fences (GL 3.2) are looked up through the GL library's loader; without them the queue is left unbounded.
        nint fs = Proc(h, "glFenceSync"), cw = Proc(h, "glClientWaitSync"), ds = Proc(h, "glDeleteSync");
        if (fs != 0 && cw != 0 && ds != 0)
        {
            _fenceSync = (delegate* unmanaged<uint, uint, nint>)fs;
            _clientWait = (delegate* unmanaged<nint, uint, ulong, uint>)cw;
            _deleteSync = (delegate* unmanaged<nint, void>)ds;
        }
    }

    static delegate* unmanaged<uint, void> _depthFunc;

    /// <summary>A GL entry of <paramref name="lib"/>: exported by name, or handed out by the GL library's loader (newer entries).</summary>
    internal static nint Proc(nint lib, string name)
    {
        if (NativeLibrary.TryGetExport(lib, name, out var f)) return f;
        string loader = OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB";
        if (!NativeLibrary.TryGetExport(lib, loader, out var l)) return 0;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return ((delegate* unmanaged<byte*, nint>)l)(p);
    }

    /// <summary>
    /// Whether <see cref="DepthTestStrict"/> can change the depth test (the GL library's entry was found
    /// at the first hand-over).
    /// </summary>
    public static bool CanSetDepthTest
    {
        get { if (!_looked) Look(); return _depthFunc != null; }
    }

    /// <summary>
    /// Strict: a pixel is drawn only where it is nearer than what is there (a tie keeps what was drawn
    /// first); otherwise the usual nearer-or-equal, where a tie goes to the later draw.
    /// </summary>
    public static void DepthTestStrict(bool strict)
    {
        if (_depthFunc == null) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        const uint Less = 0x0201, LessOrEqual = 0x0203;
        _depthFunc(strict ? Less : LessOrEqual);
    }

    /// <summary>Mesa's llvmpipe and softpipe, Google's SwiftShader, Windows' own GDI renderer.</summary>
    internal static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);
}
