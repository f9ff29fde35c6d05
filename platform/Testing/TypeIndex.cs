using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Platform.Testing;

/// <summary>
/// Finds the type a scenario line names (<c>call TYPE.METHOD</c>, <c>setfield TYPE.FIELD</c>) by its
/// short or full name among the assemblies the run has loaded, once per name: a script names the
/// game's own types, which are loaded by the time it runs.
/// </summary>
internal static class TypeIndex
{
    static readonly Dictionary<string, Type> Cache = new(StringComparer.Ordinal);
    static int _cachedFrom = -1;

    public static Type Find(string name)
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        lock (Cache)
        {
            // A newly loaded assembly may bring a better match for a name found before.
            if (assemblies.Length != _cachedFrom) { Cache.Clear(); _cachedFrom = assemblies.Length; }
            if (Cache.TryGetValue(name, out var hit)) return hit;
            Type best = null;
            foreach (var asm in assemblies)
            {
                if (asm.IsDynamic || IsFramework(asm.GetName().Name ?? "")) continue;
                foreach (var t in TypesOf(asm))
                {
                    if (t.Name != name && t.FullName != name) continue;
                    // Components win over same-named helpers; otherwise the first found.
                    if (best == null || (!typeof(Component).IsAssignableFrom(best) && typeof(Component).IsAssignableFrom(t))) best = t;
                }
            }
            if (best != null) Cache[name] = best;
            return best;
        }
    }

    static bool IsFramework(string n) =>
        n.StartsWith("System") || n.StartsWith("Microsoft") || n.StartsWith("xunit") || n.StartsWith("Raylib")
        || n.StartsWith("Jitter") || n.StartsWith("netstandard") || n.StartsWith("mscorlib") || n.StartsWith("SQLitePCL")
        || n.StartsWith("testhost") || n.StartsWith("coverlet") || n.StartsWith("Newtonsoft") || n.StartsWith("NuGet");

    static Type[] TypesOf(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { return ex.Types.Where(t => t != null).ToArray(); }
        catch (Exception) { return Array.Empty<Type>(); }
    }
}
