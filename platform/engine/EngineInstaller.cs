using System.Reflection;

namespace Platform.Core;

/// <summary>
/// Marks a static method <c>void Install(Engine engine)</c> of a layer above the platform (the character
/// kit, the game) that plugs its systems and scenario lines into a new engine. The composition root
/// (<c>Installers.RunAll</c>) calls these after the platform's own systems, lowest order first, so such a
/// layer joins every engine without the platform knowing it.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class EngineInstallerAttribute : Attribute
{
    public int Order { get; }
    public EngineInstallerAttribute(int order = 0) { Order = order; }
}

public static class LayerInstallers
{
    /// <summary>Every <see cref="EngineInstallerAttribute"/> method of the loaded assemblies, in order.</summary>
    public static IReadOnlyList<MethodInfo> Find() =>
        GameTypes.StaticMethodsWith<EngineInstallerAttribute>()
            .Where(x => x.Method.GetParameters() is [var p] && p.ParameterType == typeof(Engine))
            .OrderBy(x => x.Mark.Order)
            .ThenBy(x => x.Method.DeclaringType!.FullName + "." + x.Method.Name, StringComparer.Ordinal)
            .Select(x => x.Method)
            .ToList();

    /// <summary>Call them all on <paramref name="engine"/>; one that throws is logged and the rest go on.</summary>
    public static void RunAll(Engine engine)
    {
        foreach (var m in Find())
        {
            try { m.Invoke(null, new object[] { engine }); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"installer {m.DeclaringType?.Name}.{m.Name}"); }
        }
    }
}
