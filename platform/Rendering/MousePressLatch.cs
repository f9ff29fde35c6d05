using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// Remembers every mouse button press the window system reports, however short. Raylib keeps only the
/// buttons' state at the end of its event poll, so a click whose press and release arrive in one poll (a
/// touchpad tap, a synthetic click, a fast finger) would never be seen as down. Keys have raylib's queue of
/// pressed keys; buttons have none, so we put our own callback in front of raylib's with GLFW's
/// <c>glfwSetMouseButtonCallback</c>, which raylib links in but does not export: its address is read from
/// the library's symbol table, relative to an exported function. If anything about that does not hold (a
/// stripped or different library), the latch stays off and buttons work as before, held presses only.
/// </summary>
internal static unsafe class MousePressLatch
{
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;
    static readonly bool[] _pressed = new bool[8];
    static nint _window;

    /// <summary>Whether the callback is in place on the open window.</summary>
    public static bool Active => _window != 0;

    /// <summary>Put the callback in front of raylib's on <paramref name="glfwWindow"/> (once the window is open).</summary>
    public static void Install(nint glfwWindow)
    {
        if (glfwWindow == 0 || glfwWindow == _window || !OperatingSystem.IsLinux()) return;
        _window = 0;
        Array.Clear(_pressed);
        try
        {
            var setter = FindSetter();
            if (setter == 0) return;
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setter;
            _raylibCallback = set(glfwWindow, &OnButton);
            _window = glfwWindow;
        }
        catch (Exception ex) { Log.Warning($"Quick clicks may be missed: {ex.Message}"); }
    }

    /// <summary>The window is gone: a later one installs afresh.</summary>
    public static void Forget() { _window = 0; _raylibCallback = null; Array.Clear(_pressed); }

    /// <summary>Was <paramref name="button"/> pressed since the last call? Clears it.</summary>
    public static bool Take(int button)
    {
        if ((uint)button >= (uint)_pressed.Length || !_pressed[button]) return false;
        _pressed[button] = false;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(nint window, int button, int action, int mods)
    {
        // GLFW_PRESS is 1; the poll that calls us runs on the main thread, inside raylib's EndDrawing.
        if (action == 1 && (uint)button < (uint)_pressed.Length) _pressed[button] = true;
        if (_raylibCallback != null) _raylibCallback(window, button, action, mods);
    }

    static nint FindSetter()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) return 0;
        if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow)) return 0;
        var path = LoadedPath("libraylib");
        if (path == null) return 0;
        var symbols = ElfSymbols.Read(path, "InitWindow", "glfwSetMouseButtonCallback");
        if (symbols == null || !symbols.TryGetValue("InitWindow", out var initValue)
            || !symbols.TryGetValue("glfwSetMouseButtonCallback", out var setValue)) return 0;
        long bias = (long)initWindow - (long)initValue;
        // A shared object is loaded at a page boundary: any other bias means the table is not this library's.
        if ((bias & 0xFFF) != 0) return 0;
        return (nint)(bias + (long)setValue);
    }

    /// <summary>The file a loaded library came from, by a part of its name (from the process's memory map).</summary>
    static string LoadedPath(string stem)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith(stem, StringComparison.Ordinal)) return path;
        }
        return null;
    }
}

/// <summary>Reads named entries of an ELF64 file's full symbol table (<c>.symtab</c>).</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 64 || data[0] != 0x7F || data[1] != (byte)'E' || data[2] != (byte)'L' || data[3] != (byte)'F' || data[4] != 2 || data[5] != 1)
            return null;
        ulong shoff = BitConverter.ToUInt64(data, 0x28);
        int shentsize = BitConverter.ToUInt16(data, 0x3A), shnum = BitConverter.ToUInt16(data, 0x3C);
        if (shentsize < 64 || shoff + (ulong)(shentsize * shnum) > (ulong)data.Length) return null;
        var wanted = new HashSet<string>(names);
        var found = new Dictionary<string, ulong>();
        for (int i = 0; i < shnum; i++)
        {
            int sh = (int)shoff + i * shentsize;
            if (BitConverter.ToUInt32(data, sh + 4) != 2) continue;   // SHT_SYMTAB
            ulong symOff = BitConverter.ToUInt64(data, sh + 0x18), symSize = BitConverter.ToUInt64(data, sh + 0x20);
            int link = (int)BitConverter.ToUInt32(data, sh + 0x28);
            ulong entSize = BitConverter.ToUInt64(data, sh + 0x38);
            if (link >= shnum || entSize < 24 || symOff + symSize > (ulong)data.Length) return null;
            int strSh = (int)shoff + link * shentsize;
            ulong strOff = BitConverter.ToUInt64(data, strSh + 0x18), strSize = BitConverter.ToUInt64(data, strSh + 0x20);
            if (strOff + strSize > (ulong)data.Length) return null;
            for (ulong s = symOff; s + 24 <= symOff + symSize; s += entSize)
            {
                uint nameAt = BitConverter.ToUInt32(data, (int)s);
                byte type = (byte)(data[(int)s + 4] & 0xF);
                if (type != 2 || nameAt >= strSize) continue;   // STT_FUNC
                int start = (int)(strOff + nameAt), end = start;
                while (end < (int)(strOff + strSize) && data[end] != 0) end++;
                var name = System.Text.Encoding.ASCII.GetString(data, start, end - start);
                if (wanted.Contains(name)) found[name] = BitConverter.ToUInt64(data, (int)s + 8);
            }
        }
        return found;
    }
}
