namespace Bench;

/// <summary>What the benches read of the machine they run on, and how they start the game's own process.</summary>
static class Machine
{
    /// <summary>The load averages over 1, 5 and 15 minutes ("?" where the system does not tell them).</summary>
    public static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return "?"; }
    }

    // The calling thread's own CPU time: on a machine shared with other builds the wall clock also counts
    // the time the thread waited for a core, so benches print both.
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct Timespec { public long Sec, Nsec; }
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out Timespec t);

    /// <summary>Seconds of CPU time the calling thread has had (NaN where the system does not tell).</summary>
    public static double ThreadCpuSeconds()
    {
        try { return ClockGetTime(3 /* CLOCK_THREAD_CPUTIME_ID */, out var t) == 0 ? t.Sec + t.Nsec * 1e-9 : double.NaN; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return double.NaN; }
    }

    /// <summary>The dotnet host this bench runs under (its path when the SDK gave it), to run the game's dll with.</summary>
    public static string GameHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(host) || !File.Exists(host) ? "dotnet" : host;
    }
}
