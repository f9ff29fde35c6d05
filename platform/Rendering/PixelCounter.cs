using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>
/// Counts the pixels that pass the depth test in each part of the 3D pass (an occlusion query around
/// each), for the render bench: under a software rasteriser every one of them is shaded, so this is
/// where the fill cost goes. Off unless the bench turns it on; each count waits for the rasteriser.
/// </summary>
internal static unsafe class PixelCounter
{
    public static bool Enabled;
    /// <summary>Pixels counted per part of the pass since the last <see cref="Reset"/>, and the frames counted.</summary>
    public static readonly Dictionary<string, double> Counts = new();
    public static int Frames;

    static delegate* unmanaged<int, uint*, void> _gen;
    static delegate* unmanaged<uint, uint, void> _begin;
    static delegate* unmanaged<uint, void> _end;
    static delegate* unmanaged<uint, uint, uint*, void> _get;
    static bool _looked, _ok;
    static uint _query;
    const uint SamplesPassed = 0x8914, QueryResult = 0x8866;

    public static void Reset() { Counts.Clear(); Frames = 0; }

    public static void Begin()
    {
        if (!Enabled) return;
        if (!_looked) Look();
        if (!_ok) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        _begin(SamplesPassed, _query);
    }

    public static void End(string part)
    {
        if (!Enabled || !_ok) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        _end(SamplesPassed);
        uint n;
        _get(_query, QueryResult, &n);
        Counts[part] = (Counts.TryGetValue(part, out var v) ? v : 0) + n;
    }

    static void Look()
    {
        _looked = true;
        // The query entries are GL 1.5, looked up the way the driver hands out its newer entries.
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var lib)) return;
        _gen = (delegate* unmanaged<int, uint*, void>)GpuFlush.Proc(lib, "glGenQueries");
        _begin = (delegate* unmanaged<uint, uint, void>)GpuFlush.Proc(lib, "glBeginQuery");
        _end = (delegate* unmanaged<uint, void>)GpuFlush.Proc(lib, "glEndQuery");
        _get = (delegate* unmanaged<uint, uint, uint*, void>)GpuFlush.Proc(lib, "glGetQueryObjectuiv");
        if (_gen == null || _begin == null || _end == null || _get == null) return;
        uint q;
        _gen(1, &q);
        _query = q;
        _ok = true;
    }
}
