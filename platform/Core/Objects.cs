/*
 * Searches the live world for components and builds deep copies of object trees, with destruction
 * passed on to the engine. A copy is made in two passes: CloneTree first creates every object and
 * component and records each source with its copy in a map, then RemapFields uses that finished
 * map to redirect the references held by the copied components. Both passes run inside the
 * engine's BeginDefer and EndDefer pair, so placement and activation are finished before the
 * deferral ends. The searches scan Engine.Current.AllObjects anew on each call and keep no index.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Platform.Core;

/// <summary>Creating, copying, finding and destroying objects.</summary>
public static class Objects
{
    /// <summary>Destroy at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(GameObject go, float delay = 0f) => Engine.Current.MarkDestroy(go, delay);
    public static void Destroy(Component c, float delay = 0f) => Engine.Current.MarkDestroy(c, delay);

    /// <summary>Keep this object (its root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        // Passing a child marks its topmost ancestor instead, so the flag and the scene index of
        // -1 land on the root and not on the child.
        var root = go.Transform.Root.GameObject;
        root._survivesLoad = true;
        root.SceneIndex = -1;
    }

    public static T FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // The first match in AllObjects order wins, and within one object the first in component
        // order; null means nothing matched.
        foreach (var go in Engine.Current.AllObjects)
        {
            if (go._destroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            foreach (var c in go._components)
                if (c is T t && !c._destroyed && (includeInactive || c.Enabled)) return t;
        }
        return null;
    }

    /// <summary>Every component of type T in the world (enabled ones on active objects unless asked).</summary>
    // Walks every object, a few times a blast: compiled optimised from its first call, see CodeWarmup.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        foreach (var go in Engine.Current.AllObjects)
        {
            if (go._destroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            foreach (var c in go._components)
                if (c is T t && !c._destroyed && (includeInactive || c.Enabled)) r.Add(t);
        }
        // A fresh array, empty rather than null when nothing matches.
        return r.ToArray();
    }

    public static GameObject Instantiate(GameObject template) =>
        Instantiate(template, template.Transform.Position, template.Transform.Rotation);

    /// <summary>
    /// Copy an object and everything below it. Fields that point into the copied tree are pointed at the
    /// copies; arrays and lists are copied; other references are shared. The copy wakes once it is whole.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform parent = null)
    {
        if (template == null) throw new ArgumentNullException(nameof(template));
        var e = Engine.Current;
        // Keys compare by reference, so a type that overrides Equals cannot make two distinct
        // sources share one copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        e.BeginDefer();
        GameObject root;
        try
        {
            root = CloneTree(template, null, map, pairs);
            // Remapping waits until the whole tree is cloned, because a component may refer to a
            // child or sibling that is copied after it.
            foreach (var (src, dst) in pairs) RemapFields(dst, map);
            // The parent is set only now, so a parent inside the template cannot make CloneTree
            // walk into its own copy. Position and rotation follow, so that parenting cannot alter
            // them.
            root.Transform.SetParent(parent, false);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            root.RefreshActiveTree();
        }
        finally { e.EndDefer(); }
        return root;
    }

    static GameObject CloneTree(GameObject src, Transform parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var go = GameObject.CloneShell(src, template: false);
        map[src] = go;
        map[src.Transform] = go.Transform;
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        if (parent != null) go.Transform.SetParent(parent, false);
        foreach (var c in src._components)
        {
            // The shell already has its own Transform, mapped and filled above.
            if (c is Transform || c._destroyed) continue;
            var copy = c.CloneRaw();
            copy._go = null;
            // A copy taken from a running component must count as not yet awoken or started, and
            // as neither attached nor destroyed.
            copy._awoken = copy._started = copy._live = copy._ticking = copy._destroyed = copy._startQueued = copy._pendingWake = copy._destroyMarked = false;
            copy._routines = copy._invokes = 0;
            map[c] = copy;
            pairs.Add((c, copy));
            go.Attach(copy);
        }
        foreach (var child in src.Transform._children)
            CloneTree(child.GameObject, go.Transform, map, pairs);
        return go;
    }

    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    static FieldInfo[] FieldsOf(Type t) => FieldCache.GetOrAdd(t, static t =>
    {
        var r = new List<FieldInfo>();
        // Reflection does not return a base class's private fields for a derived type, so each
        // level up to Component is read separately. Value-type, string and readonly fields are
        // left out and never remapped.
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !f.IsInitOnly) r.Add(f);
        return r.ToArray();
    });

    static void RemapFields(Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(dst.GetType()))
        {
            var v = f.GetValue(dst);
            if (v == null) continue;
            var nv = Remap(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(dst, nv);
        }
    }

    static object Remap(object v, Dictionary<object, object> map)
    {
        // For example, with A inside the tree and X outside it, a list {A, X} becomes a new list
        // {copy of A, X}. Elements are only looked up, not remapped in turn, so an array nested in
        // a list stays shared.
        if (map.TryGetValue(v, out var m)) return m;
        if (v is Array arr && !arr.GetType().GetElementType()!.IsValueType)
        {
            var copy = (Array)arr.Clone();
            for (int i = 0; i < copy.Length; i++)
            {
                var el = copy.GetValue(i);
                if (el != null && map.TryGetValue(el, out var me)) copy.SetValue(me, i);
            }
            return copy;
        }
        if (v is Array valueArr) return valueArr.Clone();
        var t = v.GetType();
        // Only an exact List<> is copied; a class derived from it, or a dictionary, falls through
        // and is shared with the source.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var el in (IList)v) list.Add(el != null && map.TryGetValue(el, out var me) ? me : el);
            return list;
        }
        return v;
    }
}
