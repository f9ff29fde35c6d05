using System.Reflection;

namespace Platform.Core;

/// <summary>
/// Where in the composition root's list of platform systems a layer above the platform adds its own
/// (see <c>Installers.RunAll</c>): right after the named platform system, so that in every frame phase its
/// system runs after that one and before the next (a replay feeding input goes after the window, which
/// samples the devices, and before input, which reads them).
/// </summary>
public enum EngineSlot
{
    /// <summary>Before every platform system.</summary>
    First,
    AfterWindow,
    AfterInput,
    AfterAudio,
    AfterPhysics,
    AfterNavigation,
    AfterAnalytics,
    AfterAds,
    /// <summary>After every platform system (the default).</summary>
    Last,
}

/// <summary>
/// Marks a static method <c>void Install(Engine engine)</c> of a layer above the platform (the character
/// kit, the game) that plugs its systems and scenario lines into a new engine, at a named slot of the
/// composition root; several in one slot run in <see cref="Order"/>, then by name.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class EngineInstallerAttribute : Attribute
{
    public EngineSlot Slot { get; }
    public int Order { get; }

    public EngineInstallerAttribute(EngineSlot slot = EngineSlot.Last, int order = 0) { Slot = slot; Order = order; }

    /// <summary>
    /// The old numbered form, kept so code written against it still lands where it meant to: the numbers
    /// the platform's installers had (window 0, input 10, audio 30, physics and navigation 40, analytics 50,
    /// ads 60, the ads overlay 61) map to the slot after the last one below.
    /// </summary>
    public EngineInstallerAttribute(int order) : this(SlotOf(order), order) { }

    static EngineSlot SlotOf(int n) => n switch
    {
        < 0 => EngineSlot.First,
        < 10 => EngineSlot.AfterWindow,
        < 30 => EngineSlot.AfterInput,
        < 40 => EngineSlot.AfterAudio,
        < 50 => EngineSlot.AfterNavigation,
        < 60 => EngineSlot.AfterAnalytics,
        < 61 => EngineSlot.AfterAds,
        _ => EngineSlot.Last,
    };
}

public static class LayerInstallers
{
    /// <summary>Every <see cref="EngineInstallerAttribute"/> method of the loaded assemblies with its mark, in order.</summary>
    public static IReadOnlyList<(MethodInfo Method, EngineInstallerAttribute Mark)> Find() =>
        GameTypes.StaticMethodsWith<EngineInstallerAttribute>()
            .Where(x => x.Method.GetParameters() is [var p] && p.ParameterType == typeof(Engine))
            .OrderBy(x => x.Mark.Slot)
            .ThenBy(x => x.Mark.Order)
            .ThenBy(x => x.Method.DeclaringType!.FullName + "." + x.Method.Name, StringComparer.Ordinal)
            .ToList();

    /// <summary>Call those of <paramref name="slot"/> on <paramref name="engine"/>; one that throws is logged and the rest go on.</summary>
    public static void Run(Engine engine, IReadOnlyList<(MethodInfo Method, EngineInstallerAttribute Mark)> found, EngineSlot slot)
    {
        foreach (var (m, mark) in found)
        {
            if (mark.Slot != slot) continue;
            try { m.Invoke(null, new object[] { engine }); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"installer {m.DeclaringType?.Name}.{m.Name}"); }
        }
    }
}
