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

    static List<MethodInfo> _found;
    static int _assemblyCount;

    static List<MethodInfo> Find()
    {
        int count = AppDomain.CurrentDomain.GetAssemblies().Length;
        if (_found != null && count == _assemblyCount) return _found;
        _assemblyCount = count;
        var r = new List<(int order, string key, MethodInfo m)>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic || AssemblyFilter.IsFramework(asm)) continue;
            foreach (var t in AssemblyFilter.TypesOf(asm))
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var a = m.GetCustomAttribute<EngineInstallerAttribute>();
                    var p = m.GetParameters();
                    if (a != null && p.Length == 1 && p[0].ParameterType == typeof(Engine))
                        r.Add((a.Order, t.FullName + "." + m.Name, m));
                }
        }
        _found = r.OrderBy(x => x.order).ThenBy(x => x.key, StringComparer.Ordinal).Select(x => x.m).ToList();
        return _found;
    }

    /// <summary>Assemblies loaded later (a test project) may bring more installers.</summary>
    public static void Rescan() => _found = null;
}
