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

    /// <summary>The dotnet host this bench runs under (its path when the SDK gave it), to run the game's dll with.</summary>
    public static string GameHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(host) || !File.Exists(host) ? "dotnet" : host;
    }
}
