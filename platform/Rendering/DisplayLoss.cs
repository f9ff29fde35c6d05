using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// An X server that goes away under the window, while it opens or later. Left to themselves, Xlib prints
/// a few raw lines and exits 1 ("XIO: fatal IO error ..."), and while the window is still opening the GL
/// driver may first crash on the dead connection (a signal, no line at all). The game says it in one line
/// on stderr (and in the log file) and exits with code 2, as for a display it never found.
/// </summary>
internal static unsafe class DisplayLoss
{
    /// <summary>The line for a display lost while the window opens (the graphics driver may be what failed).</summary>
    public static string OpeningLine(string display) =>
        $"The window could not be opened: the display {display} went away or its graphics driver failed; run with --headless";

    /// <summary>The line for a display lost once the window is up.</summary>
    public static string LostLine(string display) => $"The display {display} went away: the game has stopped";

    static bool _installed;
    static volatile bool _opening;
    static string _display = "";
    static IntPtr _previousErrorHandler;
    static readonly Signals Guard = new();

    /// <summary>From here on a lost display is one line and exit 2; until <see cref="EndOpening"/> it is the opening line.</summary>
    public static void BeginOpening(string display)
    {
        if (!OperatingSystem.IsLinux()) return;
        _display = display ?? "";
        _opening = true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "XSetIOErrorHandler", out var setIo) || !NativeLibrary.TryGetExport(lib, "XSetErrorHandler", out var setError))
            return;
        // Xlib keeps one handler of each kind for the process, the window library's connection included.
        if (!_installed)
        {
            ((delegate* unmanaged<delegate* unmanaged<IntPtr, int>, IntPtr>)setIo)(&OnIoError);
            _installed = true;
        }
        // A protocol error outside the window library's own guarded calls would end the run through
        // Xlib's default handler (raw lines, exit 1); while opening it is one more way of not opening.
        _previousErrorHandler = ((delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr>)setError)(&OnProtocolError);
        _setError = setError;
        Guard.Arm(OpeningLine(_display));
    }

    static IntPtr _setError;

    /// <summary>The window is up (or did not open and said so): a crash is no longer the display's going.</summary>
    public static void EndOpening()
    {
        if (!_opening) return;
        _opening = false;
        Guard.Disarm();
        if (_setError != IntPtr.Zero)
            ((delegate* unmanaged<IntPtr, IntPtr>)_setError)(_previousErrorHandler);
    }

    [UnmanagedCallersOnly]
    static int OnIoError(IntPtr display)
    {
        Fail(_opening ? OpeningLine(_display) : LostLine(_display));
        return 0;
    }

    [UnmanagedCallersOnly]
    static int OnProtocolError(IntPtr display, IntPtr error)
    {
        Fail(OpeningLine(_display));
        return 0;
    }

    /// <summary>The one line, then out: nothing more can be drawn, and Xlib would exit on return anyway.</summary>
    static void Fail(string line)
    {
        try
        {
            Log.Trace(LogLevel.Error, line);
            Log.FlushSinks();
        }
        catch { /* the line on stderr is what counts */ }
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        fixed (byte* p = bytes) write(2, p, (nint)bytes.Length);
        _exit(2);
    }

    [DllImport("libc")] static extern nint write(int fd, byte* buf, nint count);
    [DllImport("libc")] static extern void _exit(int status);

    /// <summary>
    /// While the window opens, a crash on the opening thread (the GL driver's, on a connection that died
    /// under it) prints the opening line and exits 2 instead of ending the run by the signal. The handler
    /// is a few instructions of machine code, as a signal handler must be: it may not call into the
    /// runtime. A crash on any other thread goes on to the handler that was there before (the runtime's).
    /// Linux on x86-64 only; elsewhere a crash stays a crash.
    /// </summary>
    sealed class Signals
    {
        const int SIGABRT = 6, SIGBUS = 7, SIGSEGV = 11;
        static readonly int[] Caught = { SIGSEGV, SIGBUS, SIGABRT };
        const int ActionSize = 152; // struct sigaction on x86-64 glibc: handler, 128-byte mask, flags, restorer
        const int PageSize = 4096, StubSize = 0x50, TidAt = 0x100, ChainsAt = 0x108, LengthAt = 0x180, TextAt = 0x200;
        const int ExitPath = 0x15; // where a stub's write-and-exit starts

        readonly byte[][] _previous = new byte[Caught.Length][];
        byte* _page;
        bool _armed;

        /// <summary>
        /// One signal's handler at <paramref name="at"/>: push rdi/rsi/rdx, gettid, pop them again, compare
        /// with the opening thread's id; another thread's signal jumps on to the handler before (its chain
        /// slot); the opening thread's writes the line to fd 2 and calls exit_group(2).
        /// </summary>
        static void EmitStub(byte* page, int at, int chainAt)
        {
            var c = new List<byte>();
            void Rel(int target) // a rip-relative operand: the target less the end of its instruction
            {
                int disp = target - (at + c.Count + 4);
                c.AddRange(BitConverter.GetBytes(disp));
            }
            c.AddRange(new byte[] { 0x57, 0x56, 0x52 });             // push rdi; push rsi; push rdx
            c.AddRange(new byte[] { 0xB8, 0xBA, 0x00, 0x00, 0x00 }); // mov eax, 186 (gettid)
            c.AddRange(new byte[] { 0x0F, 0x05 });                   // syscall
            c.AddRange(new byte[] { 0x5A, 0x5E, 0x5F });             // pop rdx; pop rsi; pop rdi
            c.AddRange(new byte[] { 0x3B, 0x05 }); Rel(TidAt);       // cmp eax, [rip+tid]
            c.AddRange(new byte[] { 0x75, 0x26 });                   // jne chain (0x3B)
            System.Diagnostics.Debug.Assert(c.Count == ExitPath);
            c.AddRange(new byte[] { 0xBF, 0x02, 0x00, 0x00, 0x00 }); // mov edi, 2
            c.AddRange(new byte[] { 0x48, 0x8D, 0x35 }); Rel(TextAt); // lea rsi, [rip+line]
            c.AddRange(new byte[] { 0x8B, 0x15 }); Rel(LengthAt);    // mov edx, [rip+length]
            c.AddRange(new byte[] { 0xB8, 0x01, 0x00, 0x00, 0x00 }); // mov eax, 1 (write)
            c.AddRange(new byte[] { 0x0F, 0x05 });                   // syscall
            c.AddRange(new byte[] { 0xBF, 0x02, 0x00, 0x00, 0x00 }); // mov edi, 2
            c.AddRange(new byte[] { 0xB8, 0xE7, 0x00, 0x00, 0x00 }); // mov eax, 231 (exit_group)
            c.AddRange(new byte[] { 0x0F, 0x05 });                   // syscall
            c.Add(0xF4);                                             // hlt
            System.Diagnostics.Debug.Assert(c.Count == 0x3B);
            c.AddRange(new byte[] { 0xFF, 0x25 }); Rel(chainAt);     // chain: jmp [rip+slot]
            if (c.Count > StubSize) throw new InvalidOperationException("signal stub too long");
            c.ToArray().CopyTo(new Span<byte>(page + at, c.Count));
        }

        public void Arm(string line)
        {
            if (_armed || RuntimeInformation.ProcessArchitecture != Architecture.X64) return;
            var text = Encoding.UTF8.GetBytes(line + "\n");
            if (text.Length > PageSize - TextAt) return;
            if (_page == null)
            {
                var p = mmap(IntPtr.Zero, PageSize, 3 /* PROT_READ | PROT_WRITE */, 0x22 /* MAP_PRIVATE | MAP_ANONYMOUS */, -1, 0);
                if (p == -1) return;
                _page = (byte*)p;
            }
            else if (mprotect((IntPtr)_page, PageSize, 3) != 0) return;
            text.CopyTo(new Span<byte>(_page + TextAt, text.Length));
            *(int*)(_page + LengthAt) = text.Length;
            *(int*)(_page + TidAt) = gettid();
            var old = new byte[Caught.Length][];
            for (int i = 0; i < Caught.Length; i++)
            {
                old[i] = new byte[ActionSize];
                int at = i * StubSize, chainAt = ChainsAt + i * 8;
                EmitStub(_page, at, chainAt);
                fixed (byte* o = old[i])
                {
                    if (sigaction(Caught[i], null, o) != 0) { old[i] = null; continue; }
                    // SIG_DFL (0) and SIG_IGN (1) are no handler to jump to: another thread's crash then
                    // takes the exit path too (the run ends by it either way).
                    long before = *(long*)o;
                    *(long*)(_page + chainAt) = before is 0 or 1 ? (long)(_page + at + ExitPath) : before;
                }
            }
            if (mprotect((IntPtr)_page, PageSize, 5 /* PROT_READ | PROT_EXEC */) != 0) return;
            var act = stackalloc byte[ActionSize];
            for (int i = 0; i < Caught.Length; i++)
            {
                if (old[i] == null) continue;
                // The same flags, mask and restorer as the handler before, so that jumping on to it hands
                // it the very frame the kernel made.
                old[i].CopyTo(new Span<byte>(act, ActionSize));
                *(long*)act = (long)(_page + i * StubSize);
                if (sigaction(Caught[i], act, null) == 0) _previous[i] = old[i];
            }
            _armed = true;
        }

        public void Disarm()
        {
            if (!_armed) return;
            _armed = false;
            for (int i = 0; i < Caught.Length; i++)
            {
                if (_previous[i] == null) continue;
                fixed (byte* o = _previous[i]) sigaction(Caught[i], o, null);
                _previous[i] = null;
            }
        }

        [DllImport("libc")] static extern int gettid();
        [DllImport("libc")] static extern int sigaction(int sig, byte* act, byte* oldact);
        [DllImport("libc")] static extern IntPtr mmap(IntPtr addr, nuint length, int prot, int flags, int fd, nint offset);
        [DllImport("libc")] static extern int mprotect(IntPtr addr, nuint length, int prot);
    }
}
