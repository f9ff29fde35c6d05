using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Core;

[Flags]
internal enum Hook
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    OnGUI = 8,
    Focus = 16,
    Trigger = 32,
    MouseDown = 64,
    Start = 128,
}

/// <summary>Which lifecycle hooks a component type overrides, found once per type.</summary>
internal sealed class HookSet
{
    static readonly ConcurrentDictionary<Type, HookSet> Cache = new();
    public readonly Hook Mask;

    HookSet(Hook mask) { Mask = mask; }

    public bool Has(Hook h) => (Mask & h) != 0;

    public static HookSet For(Type t) => Cache.GetOrAdd(t, Build);

    static HookSet Build(Type t)
    {
        Hook m = Hook.None;
        if (Overrides(t, "Update")) m |= Hook.Update;
        if (Overrides(t, "LateUpdate")) m |= Hook.LateUpdate;
        if (Overrides(t, "FixedUpdate")) m |= Hook.FixedUpdate;
        if (Overrides(t, "OnGUI")) m |= Hook.OnGUI;
        if (Overrides(t, "OnApplicationFocus", typeof(bool))) m |= Hook.Focus;
        if (Overrides(t, "OnTriggerEnter", typeof(Collider)) || Overrides(t, "OnTriggerExit", typeof(Collider))) m |= Hook.Trigger;
        if (Overrides(t, "OnMouseDown")) m |= Hook.MouseDown;
        if (Overrides(t, "Start")) m |= Hook.Start;
        return new HookSet(m);
    }

    static bool Overrides(Type t, string name, params Type[] args)
    {
        var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return mi != null && mi.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// How the layer that finds touches and clicks (physics) hands them to components: only a component that is
/// live and overrides the hook gets it, and one that throws is logged while the others still get theirs.
/// </summary>
public static class ComponentEvents
{
    public static void TriggerEnter(Component c, Collider other) => Trigger(c, other, enter: true);
    public static void TriggerExit(Component c, Collider other) => Trigger(c, other, enter: false);

    static void Trigger(Component c, Collider other, bool enter)
    {
        if (!c._live || c._destroyed || !c._hooks.Has(Hook.Trigger)) return;
        try
        {
            if (enter) c.OnTriggerEnter(other); else c.OnTriggerExit(other);
        }
        catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")}"); }
    }

    public static void MouseDown(Component c)
    {
        if (!c._live || c._destroyed || !c._hooks.Has(Hook.MouseDown)) return;
        try { c.OnMouseDown(); }
        catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.OnMouseDown"); }
    }
}
