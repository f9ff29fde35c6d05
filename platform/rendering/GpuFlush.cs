using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>
/// Hands the draws queued so far to the driver (<c>glFlush</c>) every few draws. A software rasteriser
/// starts shading a batch of draws only when it is handed over, so without this the whole frame is
/// first submitted on the game's thread and only then drawn by the rasteriser's threads; flushing as we
/// go lets them draw the first buildings while the game thread is still sending the rest. On a GPU
/// driver a flush just submits its command buffer early, which costs next to nothing.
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

    /// <summary>Flush now (when the GL library offers it; otherwise the driver flushes at the frame's end as ever).</summary>
    public static void Now()
    {
        _since = 0;
        if (!_looked) Look();
        if (_flush != null) _flush();
    }

    static void Look()
    {
        _looked = true;
        // glFlush is part of OpenGL 1.0, exported by name from the system's GL library on every desktop.
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(lib, out var h) && NativeLibrary.TryGetExport(h, "glFlush", out var f))
            _flush = (delegate* unmanaged<void>)f;
    }
}
