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

    VirtualDisplay(int width, int height, string auth)
    {
        // Under timeout: a test host that dies without disposing leaves no server behind for long.
        var psi = new ProcessStartInfo("timeout") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-s", "KILL", "900", "Xvfb", "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" })
            psi.ArgumentList.Add(a);
        if (auth != null) { psi.ArgumentList.Add("-auth"); psi.ArgumentList.Add(auth); }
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
    /// <param name="auth">An X authority file whose cookie the server then asks of every client.</param>
    public static VirtualDisplay Start(int width = 1280, int height = 720, string auth = null) => new(width, height, auth);

    /// <summary>Point a child process at this display (and at no Wayland one).</summary>
    public ProcessStartInfo Use(ProcessStartInfo psi)
    {
        psi.Environment["DISPLAY"] = Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        return psi;
    }

    /// <summary>
    /// The server dies now, as a crashed one would (SIGKILL): the display goes away under whoever is using
    /// it. Its lock and socket, which a killed server cannot remove, are removed here.
    /// </summary>
    public void Kill()
    {
        int number = int.Parse(Name[1..], System.Globalization.CultureInfo.InvariantCulture);
        string lockFile = $"/tmp/.X{number}-lock", socket = $"/tmp/.X11-unix/X{number}";
        // The server is the one child of the timeout that started it.
        int server = -1;
        try
        {
            var children = File.ReadAllText($"/proc/{_server.Id}/task/{_server.Id}/children").Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (children.Length == 1) server = int.Parse(children[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        if (server <= 0) { Stop(); return; }
        kill(server, 9 /* SIGKILL */);
        _server.WaitForExit(10_000);
        try
        {
            if (File.Exists(lockFile) && File.ReadAllText(lockFile).Trim() == server.ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                File.Delete(socket);
                File.Delete(lockFile);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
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
