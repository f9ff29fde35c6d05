namespace Platform.Bridge;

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
public sealed partial class JavaClass
{
    public string Name { get; }

    public JavaClass(string className)
    {
        Name = className;
        Bind(className);
    }

    /// <summary>Call a static method with no arguments that returns nothing.</summary>
    public void CallStatic(string method) => Call(method);

    partial void Bind(string className);
    partial void Call(string method);
}
