using System.Reflection;

namespace Platform.Core;

/// <summary>
/// The types of the game's own assemblies (everything but the runtime, test framework and native
/// wrappers), gathered once per assembly. Resetters, installers, report commands and the scenario type
/// lookup all read them from here. An assembly loaded later (the game assembly, loaded after a first
/// engine in a test process) joins on the next call.
/// </summary>
internal static class GameTypes
{
    static readonly object Gate = new();
    static readonly HashSet<Assembly> Seen = new();
    static Type[] _types = Array.Empty<Type>();

    /// <summary>
    /// Every type of the game assemblies loaded so far, assemblies in the order first seen. The same array
    /// comes back until an assembly joins, so a caller may keep what it derived while the reference holds.
    /// </summary>
    public static Type[] All()
    {
        lock (Gate)
        {
            List<Type> grown = null;
            // Reading an assembly's types loads the assemblies they derive from (the game loads the kit
            // this way), so look again until a pass finds nothing new.
            for (bool more = true; more;)
            {
                more = false;
                foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
                {
                    if (asm.IsDynamic || !Seen.Add(asm) || IsFramework(asm)) continue;
                    (grown ??= new List<Type>(_types)).AddRange(TypesOf(asm));
                    more = true;
                }
            }
            if (grown != null) _types = grown.ToArray();
            return _types;
        }
    }

    /// <summary>Static methods of the game types marked with <typeparamref name="T"/>, in type order, with their mark.</summary>
    public static IReadOnlyList<(MethodInfo Method, T Mark)> StaticMethodsWith<T>() where T : Attribute
    {
        var types = All();
        lock (Gate)
        {
            if (ReferenceEquals(Marked<T>.From, types)) return Marked<T>.Found;
            var r = new List<(MethodInfo, T)>();
            foreach (var t in types)
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.GetCustomAttribute<T>(false) is T a) r.Add((m, a));
            Marked<T>.Found = r.ToArray();
            Marked<T>.From = types;
            return Marked<T>.Found;
        }
    }

    static class Marked<T> where T : Attribute
    {
        public static Type[] From;
        public static (MethodInfo, T)[] Found;
    }

    static bool IsFramework(Assembly asm)
    {
        var n = asm.GetName().Name ?? "";
        return n.StartsWith("System") || n.StartsWith("Microsoft") || n.StartsWith("xunit") || n.StartsWith("Raylib")
            || n.StartsWith("Jitter") || n.StartsWith("netstandard") || n.StartsWith("mscorlib") || n.StartsWith("SQLitePCL")
            || n.StartsWith("testhost") || n.StartsWith("coverlet") || n.StartsWith("Newtonsoft") || n.StartsWith("NuGet");
    }

    static Type[] TypesOf(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { return ex.Types.Where(t => t != null).ToArray(); }
        catch (Exception) { return Array.Empty<Type>(); }
    }
}
