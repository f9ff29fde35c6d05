using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Platform.Testing;

/// <summary>
/// The verbs a scenario script understands. Built-in commands are registered here; subsystems add their
/// own (input, screenshots, ads) by registering from their installer or a <c>[ResetOnEngineStart]</c>
/// method. Registrations live for the process: the same verb registered again replaces the old one.
/// </summary>
public static class ScenarioCommands
{
    static readonly Dictionary<string, Func<ScenarioContext, string[], string>> Commands = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Func<ScenarioContext, string[], (bool ok, string found)>> Expectations = new(StringComparer.Ordinal);
    static readonly HashSet<string> BeforeBoot = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    static ScenarioCommands() => BuiltinScenarioCommands.RegisterAll();

    /// <summary>A command line "verb arg1 arg2...": return null when it held, else a one-line reason.</summary>
    public static void Register(string verb, Func<ScenarioContext, string[], string> run)
    {
        if (string.IsNullOrWhiteSpace(verb)) throw new ArgumentException("A scenario verb needs a name.", nameof(verb));
        ArgumentNullException.ThrowIfNull(run);
        lock (Gate) { Commands[verb] = run; BeforeBoot.Remove(verb); }
    }

    /// <summary>
    /// Like <see cref="Register(string, Func{ScenarioContext, string[], string})"/>, for commands that only
    /// shape the run (saved state, network, static fields): they may run before the first scene is built.
    /// </summary>
    public static void RegisterSetup(string verb, Func<ScenarioContext, string[], string> run)
    {
        Register(verb, run);
        lock (Gate) BeforeBoot.Add(verb);
    }

    /// <summary>An expectation "expect word args..." (also usable in "until S word args..."):
    /// return (true, _) when it holds, else (false, "what was found instead").</summary>
    public static void RegisterExpectation(string word, Func<ScenarioContext, string[], (bool ok, string found)> check)
    {
        if (string.IsNullOrWhiteSpace(word)) throw new ArgumentException("An expectation needs a name.", nameof(word));
        ArgumentNullException.ThrowIfNull(check);
        lock (Gate) Expectations[word] = check;
    }

    public static bool TryGetCommand(string verb, out Func<ScenarioContext, string[], string> run)
    {
        lock (Gate) return Commands.TryGetValue(verb, out run);
    }

    public static bool TryGetExpectation(string word, out Func<ScenarioContext, string[], (bool ok, string found)> check)
    {
        lock (Gate) return Expectations.TryGetValue(word, out check);
    }

    public static bool IsKnown(string verb) { lock (Gate) return verb == "expect" || Commands.ContainsKey(verb); }

    internal static bool RunsBeforeBoot(string verb) { lock (Gate) return BeforeBoot.Contains(verb); }

    public static IReadOnlyCollection<string> Verbs { get { lock (Gate) return Commands.Keys.ToArray(); } }
    public static IReadOnlyCollection<string> ExpectationWords { get { lock (Gate) return Expectations.Keys.ToArray(); } }
}
