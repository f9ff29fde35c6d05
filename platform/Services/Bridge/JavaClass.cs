using Platform.Core;

namespace Platform.Services.Bridge;

/// <summary>A platform class could not be found, or one of its calls failed.</summary>
public sealed class JavaBridgeException : Exception
{
    public JavaBridgeException(string message, Exception inner = null) : base(message, inner) { }
}

/// <summary>
/// A handle on a class of the platform's Java layer, found by its fully qualified name. Construction
/// throws <see cref="JavaBridgeException"/> when the class is not present on this platform; static calls
/// throw it when the method is missing or fails.
/// </summary>
public sealed class JavaClass
{
    readonly JavaClassDefinition _definition;

    public string Name { get; }

    public JavaClass(string className)
    {
        Name = className;
        _definition = JavaLayer.Find(className);
    }

    /// <summary>Call a static method with no arguments that returns nothing.</summary>
    public void CallStatic(string method)
    {
        if (method == null || !_definition.StaticMethods.TryGetValue(method, out var body))
            throw new JavaBridgeException($"{Name} has no static method '{method}'.");
        try { body(); }
        catch (JavaBridgeException) { throw; }
        catch (Exception ex) { throw new JavaBridgeException($"{Name}.{method} failed: {ex.Message}", ex); }
    }

    public override string ToString() => Name;
}

/// <summary>A class the Java layer offers: its name and its static methods without arguments.</summary>
public sealed class JavaClassDefinition
{
    public string Name { get; }
    public IReadOnlyDictionary<string, Action> StaticMethods { get; }

    public JavaClassDefinition(string name, IReadOnlyDictionary<string, Action> staticMethods)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        StaticMethods = staticMethods ?? new Dictionary<string, Action>();
    }
}

/// <summary>
/// The platform's Java layer. Only an Android build has one: there the plugins shipped with the game
/// (the ANR plugin's two classes) are present; on every other platform every look-up fails, the way a
/// desktop or iOS build finds no Java classes at all.
/// </summary>
public static class JavaLayer
{
    // The classes of one run's Java layer: the game's plugins, joined on first look-up, and what was registered.
    sealed class Layer
    {
        public readonly object Gate = new();
        public readonly Dictionary<string, JavaClassDefinition> Extra = new(StringComparer.Ordinal);
        public bool PluginsJoined;
    }

    static Layer Current => Engine.LocalOfCurrent<Layer>();

    /// <summary>Whether the current run has a Java layer at all.</summary>
    public static bool Present => Engine.Current != null && App.Platform == RuntimePlatform.Android;

    /// <summary>Add a class to the Java layer of this run (a plugin of our own, or a test's stand-in).</summary>
    public static void Register(JavaClassDefinition definition)
    {
        var l = Current;
        lock (l.Gate) l.Extra[definition.Name] = definition;
    }

    internal static JavaClassDefinition Find(string className)
    {
        if (string.IsNullOrEmpty(className)) throw new JavaBridgeException("A Java class name is required.");
        if (!Present)
        {
            var platform = Engine.Current == null ? "no engine" : App.Platform.ToString();
            throw new JavaBridgeException($"Java class {className} not found: there is no Java layer on {platform}.");
        }
        var l = Current;
        lock (l.Gate)
        {
            EnsurePlugins(l);
            if (l.Extra.TryGetValue(className, out var d)) return d;
        }
        throw new JavaBridgeException($"Java class {className} not found.");
    }

    // The game's own plugins are part of every Android build; they join the layer on first look-up.
    static void EnsurePlugins(Layer l)
    {
        if (l.PluginsJoined) return;
        l.PluginsJoined = true;
        foreach (var d in AnrPlugin.For(Engine.Current).Classes()) l.Extra.TryAdd(d.Name, d);
    }
}
