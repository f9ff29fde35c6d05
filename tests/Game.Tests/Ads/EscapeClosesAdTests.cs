#nullable disable
using System.Runtime.CompilerServices;
using Game.Tests.Runner;

namespace Game.Tests.Ads;

public class EscapeClosesAdTests
{
    static string Script(string name, [CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, name);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_closes_a_full_screen_ad_in_a_window_and_headless_alike(bool headless)
    {
        using var dir = new TempDir();
        var args = new List<string> { "--data-dir", dir.File("data"), "--script", Script("escape_closes_ad.scn") };
        if (headless) args.Insert(0, "--headless");
        var r = headless ? GameProcess.Run(args.ToArray()) : RunWindowed(args);
        Assert.True(r.code == 0, r.stdout + r.stderr);
        Assert.Contains("PASS escape_closes_ad.scn", r.stdout);
    }

    static (int code, string stdout, string stderr) RunWindowed(List<string> args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
        var psi = new System.Diagnostics.ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in GameProcess.XvfbArgs().Concat(new[] { host, Path.Combine(AppContext.BaseDirectory, "WreckingHour.dll") })) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException(); }
        return (p.ExitCode, o.Result, e.Result);
    }
}
