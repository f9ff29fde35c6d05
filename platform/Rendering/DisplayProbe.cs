using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>
/// Asks the X server named by DISPLAY for a connection before the window library tries. The library
/// reports an unreachable display (or refused X authority) only as a warning and then crashes on its first
/// call into the half-made window, so the game must know beforehand.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Whether a display connection can be made now (always true off Linux, where it is not checked).</summary>
    public static unsafe bool CanConnect()
    {
        if (!OperatingSystem.IsLinux()) return true;
        // The window library speaks X11 only: without libX11 it could not open a window either.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return false;
        // NULL: the display named by DISPLAY, with the same authority rules the window library meets.
        // Xlib writes its own complaint (a refused authority, say) to stderr; the game says it in one line.
        int saved = QuietStderr();
        IntPtr display;
        try { display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero); }
        finally { RestoreStderr(saved); }
        if (display == IntPtr.Zero) return false;
        // Kept open until the window library has its own connection (ReleaseHeld): an X server without
        // -noreset (Xvfb as xvfb-run starts it) resets when its last client leaves, and a connection
        // asked for during the reset is refused, so the window library then failed now and then.
        ReleaseHeld();
        _held = display;
        _close = close;
        return true;
    }

    static IntPtr _held, _close;

    /// <summary>Closes the connection the last successful probe kept open (the window has its own by now).</summary>
    internal static unsafe void ReleaseHeld()
    {
        if (_held == IntPtr.Zero) return;
        ((delegate* unmanaged<IntPtr, int>)_close)(_held);
        _held = IntPtr.Zero;
    }

    static int QuietStderr()
    {
        try
        {
            int nul = open("/dev/null", 1 /* O_WRONLY */);
            if (nul < 0) return -1;
            int saved = dup(2);
            if (saved >= 0) dup2(nul, 2);
            close(nul);
            return saved;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return -1; }
    }

    static void RestoreStderr(int saved)
    {
        if (saved < 0) return;
        dup2(saved, 2);
        close(saved);
    }

    [DllImport("libc")] static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc")] static extern int dup(int fd);
    [DllImport("libc")] static extern int dup2(int fd, int fd2);
    [DllImport("libc")] static extern int close(int fd);
}
