using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Platform.Testing;

/// <summary>One parsed line of a scenario script.</summary>
public sealed class ScenarioLine
{
    public int Number { get; init; }
    /// <summary>The line as written, comment removed and trimmed.</summary>
    public string Text { get; init; }
    public string Verb { get; init; }
    /// <summary>Whitespace-separated arguments after the verb; "quoted words" stay one argument.</summary>
    public string[] Args { get; init; }
    /// <summary>Everything after the verb, as written.</summary>
    public string RawArgs { get; init; }
}
