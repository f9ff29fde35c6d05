using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Platform.Testing;

/// <summary>
/// The verbs a scenario script understands, one table per engine. Built-in commands are in every table;
/// each layer adds its own (input, screenshots, ads, the game's) from its installer, so a run knows the
/// lines of the layers it was built with. The same verb registered again replaces the old one. The static
/// methods work on the current engine's table.
/// </summary>
public static class ScenarioCommands
{
    internal sealed class Table
    {
        public readonly Dictionary<string, Func<ScenarioContext, string[], string>> Commands = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Func<ScenarioContext, string[], (bool ok, string found)>> Expectations = new(StringComparer.Ordinal);
        public readonly HashSet<string> BeforeBoot = new(StringComparer.Ordinal);
        public readonly List<Func<ScenarioContext, string, GameObject>> OtherNames = new();
        public readonly object Gate = new();

        public Table() => BuiltinScenarioCommands.RegisterAll(this);

        public void Register(string verb, Func<ScenarioContext, string[], string> run)
        {
            if (string.IsNullOrWhiteSpace(verb)) throw new ArgumentException("A scenario verb needs a name.", nameof(verb));
            ArgumentNullException.ThrowIfNull(run);
            lock (Gate) { Commands[verb] = run; BeforeBoot.Remove(verb); }
        }

        public void RegisterSetup(string verb, Func<ScenarioContext, string[], string> run)
        {
            Register(verb, run);
            lock (Gate) BeforeBoot.Add(verb);
        }

        public void RegisterExpectation(string word, Func<ScenarioContext, string[], (bool ok, string found)> check)
        {
            if (string.IsNullOrWhiteSpace(word)) throw new ArgumentException("An expectation needs a name.", nameof(word));
            ArgumentNullException.ThrowIfNull(check);
            lock (Gate) Expectations[word] = check;
        }
    }

    static Table Current => (Engine.Current ?? throw new InvalidOperationException("Scenario lines belong to an engine: create one first.")).Local<Table>();

    /// <summary>A command line "verb arg1 arg2...": return null when it held, else a one-line reason.</summary>
    public static void Register(string verb, Func<ScenarioContext, string[], string> run) => Current.Register(verb, run);

    /// <summary>
    /// Like <see cref="Register(string, Func{ScenarioContext, string[], string})"/>, for commands that only
    /// shape the run (saved state, network, static fields): they may run before the first scene is built.
    /// </summary>
    public static void RegisterSetup(string verb, Func<ScenarioContext, string[], string> run) => Current.RegisterSetup(verb, run);

    /// <summary>An expectation "expect word args..." (also usable in "until S word args..."):
    /// return (true, _) when it holds, else (false, "what was found instead").</summary>
    public static void RegisterExpectation(string word, Func<ScenarioContext, string[], (bool ok, string found)> check) => Current.RegisterExpectation(word, check);

    public static bool TryGetCommand(string verb, out Func<ScenarioContext, string[], string> run)
    {
        var t = Current;
        lock (t.Gate) return t.Commands.TryGetValue(verb, out run);
    }

    public static bool TryGetExpectation(string word, out Func<ScenarioContext, string[], (bool ok, string found)> check)
    {
        var t = Current;
        lock (t.Gate) return t.Expectations.TryGetValue(word, out check);
    }

    /// <summary>
    /// Other names an object answers to, asked when no object carries the name itself (the widgets add
    /// a button's bound operation, e.g. "activePanel:play"). Adding the same lookup again changes nothing.
    /// </summary>
    public static void RegisterOtherNames(Func<ScenarioContext, string, GameObject> lookup)
    {
        ArgumentNullException.ThrowIfNull(lookup);
        var t = Current;
        lock (t.Gate) if (!t.OtherNames.Contains(lookup)) t.OtherNames.Add(lookup);
    }

    /// <summary>The object <paramref name="engine"/>'s other names give for <paramref name="name"/>, or null.</summary>
    internal static GameObject ByOtherName(ScenarioContext ctx, Engine engine, string name)
    {
        var t = engine.Local<Table>();
        Func<ScenarioContext, string, GameObject>[] lookups;
        lock (t.Gate) lookups = t.OtherNames.ToArray();
        foreach (var other in lookups)
            if (other(ctx, name) is GameObject go) return go;
        return null;
    }

    public static bool IsKnown(string verb) { var t = Current; lock (t.Gate) return verb == "expect" || t.Commands.ContainsKey(verb); }

    internal static bool RunsBeforeBoot(string verb) { var t = Current; lock (t.Gate) return t.BeforeBoot.Contains(verb); }

    public static IReadOnlyCollection<string> Verbs { get { var t = Current; lock (t.Gate) return t.Commands.Keys.ToArray(); } }
    public static IReadOnlyCollection<string> ExpectationWords { get { var t = Current; lock (t.Gate) return t.Expectations.Keys.ToArray(); } }
}
