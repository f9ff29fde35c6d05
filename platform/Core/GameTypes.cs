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
                foreach (var asm in WithReferences(AppDomain.CurrentDomain.GetAssemblies()))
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

    /// <summary>
    /// The loaded assemblies and, once each, the game assemblies they reference: the platform is a set
    /// of layer assemblies that load on first use, and a layer's resetters and scenario lines must be
    /// found by the first engine even before any of its types was touched.
    /// </summary>
    static Assembly[] WithReferences(Assembly[] loaded)
    {
        List<Assembly> all = null;
        var queue = new Queue<Assembly>(loaded.Where(a => !a.IsDynamic && !Expanded.Contains(a) && !IsFramework(a)));
        while (queue.Count > 0)
        {
            var asm = queue.Dequeue();
            if (!Expanded.Add(asm)) continue;
            foreach (var name in asm.GetReferencedAssemblies())
            {
                if (IsFramework(name.Name ?? "")) continue;
                Assembly r;
                try { r = Assembly.Load(name); }
                catch (Exception) { continue; }
                (all ??= new List<Assembly>(loaded)).Add(r);
                if (!Expanded.Contains(r)) queue.Enqueue(r);
            }
        }
        return all == null ? loaded : all.Distinct().ToArray();
    }

    static readonly HashSet<Assembly> Expanded = new();

    static bool IsFramework(Assembly asm) => IsFramework(asm.GetName().Name ?? "");

    static bool IsFramework(string n)
    {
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
