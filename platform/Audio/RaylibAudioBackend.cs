using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Audio;

/// <summary>
/// The sound card through raylib: one float stereo stream whose callback pulls samples from our mixer on
/// the device's thread, so a slow frame never starves the speakers.
/// </summary>
public sealed unsafe class RaylibAudioBackend : MixingBackend, IDisposable
{
    static volatile RaylibAudioBackend _live;
    AudioStream _stream;
    bool _open;

    RaylibAudioBackend() : base(Synth.Rate) { }

    public override bool HasDevice => _open;

    /// <summary>Open the default output; null when there is none (no card, no sound server, or it refused).</summary>
    public static IAudioBackend TryOpen()
    {
        if (!DeviceLikelyPresent()) return null;
        RaylibAudioBackend opened = null;
        // Our one line says how it went; the library's own chatter about it is swallowed.
        Quietly(() => opened = Open());
        return opened;
    }

    static RaylibAudioBackend Open()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return null;
        var b = new RaylibAudioBackend();
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        b._stream = Raylib.LoadAudioStream((uint)Synth.Rate, 32, 2);
        if (!Raylib.IsAudioStreamValid(b._stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }
        _live = b;
        Raylib.SetAudioStreamCallback(b._stream, &Fill);
        Raylib.PlayAudioStream(b._stream);
        b._open = true;
        return b;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        try
        {
            var b = _live;
            if (b == null) span.Clear();
            else b.Mixer.Render(span);
        }
        catch
        {
            // Nothing may escape into the device thread; a bad block is just silence.
            span.Clear();
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _live = null;
        Quietly(() =>
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            Raylib.CloseAudioDevice();
        });
    }

    /// <summary>
    /// On Linux, a machine with no sound card and no sound server (a CI box, a container) makes the
    /// device library print a page of errors before it gives up; look first, and don't knock.
    /// </summary>
    static bool DeviceLikelyPresent()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(run) && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0"))))
            return true;
        return false;
    }

    // The device library writes its own diagnostics straight to the process's stdout and stderr; while it
    // probes, point both at /dev/null so a failed probe costs the player one line of ours, not a page.
    static void Quietly(Action a)
    {
        if (!OperatingSystem.IsLinux()) { a(); return; }
        int nul = -1, out1 = -1, err2 = -1;
        try
        {
            Console.Out.Flush(); Console.Error.Flush();
            nul = open("/dev/null", 1);
            if (nul >= 0) { out1 = dup(1); err2 = dup(2); }
            if (out1 >= 0 && err2 >= 0) { dup2(nul, 1); dup2(nul, 2); }
        }
        catch { /* no libc: just run it loud */ }
        try { a(); }
        finally
        {
            try
            {
                fflush(IntPtr.Zero);
                if (out1 >= 0) { dup2(out1, 1); close(out1); }
                if (err2 >= 0) { dup2(err2, 2); close(err2); }
                if (nul >= 0) close(nul);
            }
            catch { }
        }
    }

    [DllImport("libc", SetLastError = true)] static extern int open(string path, int flags);
    [DllImport("libc")] static extern int dup(int fd);
    [DllImport("libc")] static extern int dup2(int fd, int fd2);
    [DllImport("libc")] static extern int close(int fd);
    [DllImport("libc")] static extern int fflush(IntPtr stream);
}
