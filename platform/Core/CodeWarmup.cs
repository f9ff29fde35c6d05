using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Core;

/// <summary>
/// Compiles code before its first call, on a worker thread. A path that runs for the first time in the
/// middle of play (a level's first blast: hundreds of methods nothing had called yet) is compiled in that
/// frame, a hitch the player feels; asked for while the level loads, it is ready when the moment comes.
/// Compiling changes nothing a method does, so what runs afterwards is exactly what would have run.
/// </summary>
/// <remarks>
/// A method called only once a frame (or a few times a level) but looping over thousands of things is
/// marked <c>[MethodImpl(MethodImplOptions.AggressiveOptimization)]</c>. Left to the tiers, it runs its
/// quick first compile for hundreds of frames, and when its loops have run long enough the runtime compiles
/// an optimised version of it on the spot, on the thread that runs it: 5 to 20 ms in one frame, several
/// times over for a method with several loops (the world's draw, the trigger pairs, a walkable-area
/// refresh, seen mid-blast in <c>render level --blasts</c>). Marked, it is compiled optimised once, here
/// on the worker when its type is warmed up, or at its first call; it then gets no profile-guided
/// recompile, which such a method has little use for: the code it calls is tiered as ever. The same goes
/// for what a walkable-area bake runs once a row on every worker (casting a row, wearing it away from the
/// walls): unmarked, a level's load ran it in quick and then instrumented code on all workers at once.
/// </remarks>
public static class CodeWarmup
{
    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
        | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Starts compiling, on a worker thread, every method of <paramref name="types"/>, of the types nested in
    /// them (closures, routines) and of the value-type collections their fields and bases are made of
    /// (a <c>List</c> of a struct has code of its own, unlike one of objects). Returns the methods compiled.
    /// </summary>
    public static Task<int> Prepare(IEnumerable<Type> types)
    {
        var roots = types.Where(t => t != null).ToArray();
        return Task.Run(() =>
        {
            var seen = new HashSet<Type>();
            int compiled = 0;
            foreach (var t in roots) compiled += PrepareType(t, seen, depth: 0);
            return compiled;
        });
    }

    static int PrepareType(Type t, HashSet<Type> seen, int depth)
    {
        if (t == null || t.ContainsGenericParameters || t.IsInterface || !seen.Add(t)) return 0;
        int n = 0;
        foreach (var m in t.GetMethods(Declared)) n += PrepareMethod(m, t);
        foreach (var c in t.GetConstructors(Declared)) n += PrepareMethod(c, t);
        foreach (var nested in t.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
            n += PrepareType(Close(nested, t), seen, depth);
        if (depth > 0) return n;
        // One level of the collections behind the type's fields: their code is made for these structs alone.
        foreach (var f in t.GetFields(Declared))
            if (ShapedByValue(f.FieldType)) n += PrepareType(f.FieldType, seen, depth + 1);
        for (var b = t.BaseType; b != null && b != typeof(object); b = b.BaseType)
            if (ShapedByValue(b)) n += PrepareType(b, seen, depth + 1);
        return n;
    }

    static bool ShapedByValue(Type t) => t.IsConstructedGenericType && t.GetGenericArguments().Any(a => a.IsValueType);

    // A type nested in a generic type (a list's enumerator) takes its parent's type arguments.
    static Type Close(Type nested, Type parent)
    {
        if (!nested.IsGenericTypeDefinition || !parent.IsConstructedGenericType) return nested;
        var args = parent.GetGenericArguments();
        if (nested.GetGenericArguments().Length != args.Length) return null;
        try { return nested.MakeGenericType(args); }
        catch (ArgumentException) { return null; }
    }

    static int PrepareMethod(MethodBase m, Type owner)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return 0;
        try
        {
            if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0)
            {
                if (m is MethodInfo pinvoke) Marshal.Prelink(pinvoke);
                return 1;
            }
            if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return 0;
            if (owner.IsConstructedGenericType) RuntimeHelpers.PrepareMethod(m.MethodHandle, owner.GetGenericArguments().Select(a => a.TypeHandle).ToArray());
            else RuntimeHelpers.PrepareMethod(m.MethodHandle);
            return 1;
        }
        // A method the runtime will not compile ahead (or a library that is not there) is compiled on its
        // first call, as it always was.
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException
            or TypeLoadException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or MissingMethodException)
        {
            return 0;
        }
    }
}
