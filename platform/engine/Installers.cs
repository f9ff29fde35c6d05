using System.Reflection;

namespace Platform.Core;

/// <summary>
/// Marks a static method <c>void Install(Engine engine)</c> that plugs a subsystem into a new engine
/// (rendering, physics, audio, services). The runner calls every installer, lowest order first, after the
/// engine and its saved state exist and before the first scene is built. Each subsystem keeps its own
/// installer beside its code, so adding one touches no shared file.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class EngineInstallerAttribute : Attribute
{
    public int Order { get; }
    public EngineInstallerAttribute(int order = 0) { Order = order; }
}

public static class Installers
{
    /// <summary>Call every installer found in the loaded game assemblies.</summary>
    public static void RunAll(Engine engine)
    {
        foreach (var m in Find())
        {
            try { m.Invoke(null, new object[] { engine }); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"installer {m.DeclaringType?.Name}.{m.Name}"); }
        }
    }

    static List<MethodInfo> Find() =>
        GameTypes.StaticMethodsWith<EngineInstallerAttribute>()
            .Where(x => x.Method.GetParameters() is [var p] && p.ParameterType == typeof(Engine))
            .OrderBy(x => x.Mark.Order)
            .ThenBy(x => x.Method.DeclaringType!.FullName + "." + x.Method.Name, StringComparer.Ordinal)
            .Select(x => x.Method)
            .ToList();
}
