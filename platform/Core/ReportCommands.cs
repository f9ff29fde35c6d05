namespace Platform.Core;

/// <summary>
/// Marks <c>static int Run(string dataDir, TextWriter output)</c> as the subcommand "report NAME" of the
/// game's command line (e.g. "report analytics"). Found by reflection, so adding one edits no shared file.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ReportCommandAttribute : Attribute
{
    public string Name { get; }
    public string About { get; }
    public ReportCommandAttribute(string name, string about = null) { Name = name; About = about ?? $"print the {name} report"; }
}

public static class ReportCommands
{
    public readonly record struct Entry(string Name, string About, Func<string, TextWriter, int> Run);

    /// <summary>Every report in the loaded game assemblies, by name.</summary>
    public static IReadOnlyList<Entry> All()
    {
        var r = new List<Entry>();
        foreach (var (m, a) in GameTypes.StaticMethodsWith<ReportCommandAttribute>())
        {
            var p = m.GetParameters();
            if (m.ReturnType != typeof(int) || p.Length != 2 || p[0].ParameterType != typeof(string) || p[1].ParameterType != typeof(TextWriter))
                throw new InvalidOperationException($"report '{a.Name}' ({m.DeclaringType?.Name}.{m.Name}) must be static int Run(string dataDir, TextWriter output)");
            var run = (Func<string, TextWriter, int>)Delegate.CreateDelegate(typeof(Func<string, TextWriter, int>), m);
            r.Add(new Entry(a.Name, a.About, run));
        }
        return r.OrderBy(e => e.Name, StringComparer.Ordinal).ToList();
    }
}
