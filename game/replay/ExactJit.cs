using System.Diagnostics;

namespace WreckingHour.Replays;

/// <summary>
/// A recorded or replayed run must compute the same floats in every frame, in a window or headless.
/// The tiered JIT first runs a method's quick code and later its optimised code, and the two can round
/// Vector3 and matrix arithmetic differently; a window's slower frames reach the switch at another
/// frame than a headless run does, and the runs part. Other runs keep the tiered JIT (its instrumented
/// tier makes warm frames faster), so a run with --record or --replay starts the game again, once,
/// with every method compiled optimised from its first call.
/// </summary>
public static class ExactJit
{
    const string Knob = "DOTNET_TieredCompilation";

    /// <summary>
    /// The exit code of the game run again without tiered compilation, or null when this process is
    /// that run already (or the run records or replays nothing, or the game cannot be started again).
    /// </summary>
    public static int? RunAgainIfNeeded(string[] args)
    {
        if (!args.Any(a => a is "--record" or "--replay" || a.StartsWith("--record=", StringComparison.Ordinal) || a.StartsWith("--replay=", StringComparison.Ordinal))) return null;
        if (Environment.GetEnvironmentVariable(Knob) == "0") return null;
        var host = Environment.ProcessPath;
        if (string.IsNullOrEmpty(host)) return null;
        var psi = new ProcessStartInfo(host) { UseShellExecute = false };
        // Started through the shared host ("dotnet WreckingHour.dll"): name the game's own file again.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(ExactJit).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment[Knob] = "0";
        Process child;
        try { child = Process.Start(psi); }
        catch (Exception) { return null; } // play on here: the replay may then part from its recording in the last digits
        if (child == null) return null;
        // Ctrl-C reaches both: the child ends its run and writes its digest, this one waits for it.
        ConsoleCancelEventHandler keep = (_, e) => e.Cancel = true;
        Console.CancelKeyPress += keep;
        using (child)
        {
            child.WaitForExit();
            Console.CancelKeyPress -= keep;
            return child.ExitCode;
        }
    }
}
