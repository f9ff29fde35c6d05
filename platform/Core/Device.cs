using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Platform.Core;

/// <summary>The machine the game runs on: model name, network, and the browser for links.</summary>
public class Device
{
    double _netCheckedAt = double.NegativeInfinity;
    long _netProbedAt;
    bool _netUp;

    /// <summary>Forced offline (--offline, or switched at run time).</summary>
    public bool Offline { get; set; }

    /// <summary>Replaces the real interface check (tests).</summary>
    public Func<bool> NetworkProbe { get; set; }

    /// <summary>Replaces starting the browser (tests, headless runs): gets the address, returns success.</summary>
    public Func<string, bool> UrlOpener { get; set; }

    public List<string> OpenedUrls { get; } = new();

    public string Model => MachineModel;

    // The machine does not change while the process runs: read once, not on every engine start.
    static readonly string MachineModel = ReadModel();

    /// <summary>A non-loopback interface that is up and has an address. Checked at most once a second.</summary>
    public bool NetworkUp
    {
        get
        {
            if (NetworkProbe != null) return NetworkProbe();
            double now = Engine.Current?.Clock.RealTime ?? 0;
            // Also at most ten times a second of wall time: a headless run's clock races ahead, and
            // asking the system about every interface a hundred times a wall second was a tenth of a level's frame.
            long wall = Stopwatch.GetTimestamp();
            if (now - _netCheckedAt >= 1.0 && (_netProbedAt == 0 || Stopwatch.GetElapsedTime(_netProbedAt, wall).TotalSeconds >= 0.1))
            {
                _netCheckedAt = now;
                _netProbedAt = wall;
                _netUp = ProbeInterfaces();
            }
            return _netUp;
        }
    }

    static bool ProbeInterfaces()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up) continue;
                if (ni.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                if (ni.GetIPProperties().UnicastAddresses.Count > 0) return true;
            }
        }
        catch (Exception) { /* no interface information: treat as offline */ }
        return false;
    }

    static string ReadModel()
    {
        foreach (var path in new[] { "/sys/devices/virtual/dmi/id/product_name", "/proc/device-tree/model" })
        {
            try
            {
                if (File.Exists(path))
                {
                    var s = File.ReadAllText(path).Trim('\0', ' ', '\n', '\r');
                    if (s.Length > 0) return s;
                }
            }
            catch (Exception) { }
        }
        return Environment.MachineName;
    }

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Error($"Refused to open '{url}': only https addresses are opened.");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        Log.Info($"Opening {uri.AbsoluteUri}");
        if (UrlOpener != null) return UrlOpener(uri.AbsoluteUri);
        if (Engine.Current?.Options.Headless == true) return true; // nobody to show a browser to
        try
        {
            // No shell: the address is one argument to the desktop's opener.
            var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            psi.RedirectStandardError = true;
            psi.RedirectStandardOutput = true;
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception ex)
        {
            Log.Error($"Could not open {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }
}
