using System.Diagnostics;
using System.Text;

namespace Tests.Shared;

/// <summary>
/// A virtual X server of the test's own for one windowed run. The server picks its display number itself
/// (<c>-displayfd</c>: it takes the first number whose lock it can create and says which once it accepts
/// connections), so two test processes starting a window at the same moment never share, or race for, a
/// display, and no other run's server can go away under a window that is still drawing.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    readonly Process _server;
    readonly StringBuilder _log = new();

    /// <summary>The display's name for DISPLAY (":N").</summary>
    public string Name { get; }

    public const string Missing = "Xvfb is missing: .ci/run installs it (apt package xvfb)";

    /// <summary>Whether the X server program is on PATH.</summary>
    public static bool Available =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "Xvfb")));

    VirtualDisplay(int width, int height)
    {
        // Under timeout: a test host that dies without disposing leaves no server behind for long.
        var psi = new ProcessStartInfo("timeout") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-s", "KILL", "900", "Xvfb", "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" })
            psi.ArgumentList.Add(a);
        _server = Process.Start(psi)!;
        _server.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_log) _log.AppendLine(e.Data); };
        _server.BeginErrorReadLine();
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(60)) || !int.TryParse(number.Result?.Trim(), out var n))
        {
            Stop();
            string log;
            lock (_log) log = _log.ToString();
            throw new InvalidOperationException($"Xvfb did not start: {log}");
        }
        Name = ":" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Start a server with one screen of <paramref name="width"/> x <paramref name="height"/> (24-bit).</summary>
    public static VirtualDisplay Start(int width = 1280, int height = 720) => new(width, height);

    /// <summary>Point a child process at this display (and at no Wayland one).</summary>
    public ProcessStartInfo Use(ProcessStartInfo psi)
    {
        psi.Environment["DISPLAY"] = Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        return psi;
    }

    void Stop()
    {
        try
        {
            // Asked to stop (timeout passes it on), the server removes its lock and socket; killed, it would not.
            if (!_server.HasExited) kill(_server.Id, 15 /* SIGTERM */);
            if (!_server.WaitForExit(10_000)) _server.Kill(entireProcessTree: true);
            _server.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    public void Dispose()
    {
        Stop();
        _server.Dispose();
    }
}
