using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Platform.Testing;

/// <summary>Finds types by short name across the loaded game assemblies, once per name.</summary>
internal static class TypeIndex
{
    static readonly Dictionary<string, Type> Cache = new(StringComparer.Ordinal);
    static Type[] _cachedFrom;

    public static Type Find(string name)
    {
        var types = GameTypes.All();
        lock (Cache)
        {
            // A newly loaded assembly may bring a better match for a name found before.
            if (!ReferenceEquals(types, _cachedFrom)) { Cache.Clear(); _cachedFrom = types; }
            if (Cache.TryGetValue(name, out var hit)) return hit;
            Type best = null;
            foreach (var t in types)
            {
                if (t.Name != name && t.FullName != name) continue;
                // Components win over same-named helpers; otherwise the first found.
                if (best == null || (!typeof(Component).IsAssignableFrom(best) && typeof(Component).IsAssignableFrom(t))) best = t;
            }
            if (best != null) Cache[name] = best;
            return best;
        }
    }
}
