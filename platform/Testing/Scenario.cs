using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Platform.Testing;

/// <summary>Runs a scenario script against an engine, line by line, stopping at the first line that fails.</summary>
public static class Scenario
{
    /// <summary>Read and run a script file. A missing or unreadable file throws IOException (the runner's exit 2).</summary>
    public static ScenarioResult RunFile(Engine engine, string path, Action boot = null, double? realTimeLimit = null)
    {
        var text = File.ReadAllText(path);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? Directory.GetCurrentDirectory();
        return Run(engine, text, boot, realTimeLimit, dir);
    }

    /// <summary>
    /// Run script text. Commands that only shape the run (set-pref, offline, mark, static setfield) run
    /// before the first scene is built while nothing else came before them; the first other command
    /// builds it (through <paramref name="boot"/>), and nothing advances time until a time command.
    /// </summary>
    sealed class Watchers { public Action<ScenarioLine> Running; }

    /// <summary>Have <paramref name="running"/> told of each line of a script on <paramref name="engine"/> just before it runs (a recorder notes the commands it cannot hold); null stops it.</summary>
    public static void OnRunning(Engine engine, Action<ScenarioLine> running) => engine.Local<Watchers>().Running = running;

    public static ScenarioResult Run(Engine engine, string text, Action boot = null, double? realTimeLimit = null, string scriptDir = null)
    {
        var lines = ScenarioParser.Parse(text);
        var ctx = new ScenarioContext(engine, boot)
        {
            RealTimeLimit = realTimeLimit,
            ScriptDir = scriptDir ?? Directory.GetCurrentDirectory(),
            MarkSeq = 0,
        };
        // Every verb is checked before anything runs, so a typo on line 40 doesn't cost a 30 s run.
        foreach (var l in lines)
        {
            if (!ScenarioCommands.IsKnown(l.Verb))
                return Fail(l, $"unknown command '{l.Verb}' (known: {string.Join(", ", ScenarioCommands.Verbs.Append("expect").OrderBy(v => v, StringComparer.Ordinal))})", ctx);
            if (l.Verb == "expect")
            {
                if (l.Args.Length == 0) return Fail(l, "expect needs an expectation, e.g. 'expect scene MainManu'", ctx);
                if (!ScenarioCommands.TryGetExpectation(l.Args[0], out _))
                    return Fail(l, $"unknown expectation '{l.Args[0]}' (known: {string.Join(", ", ScenarioCommands.ExpectationWords.OrderBy(v => v, StringComparer.Ordinal))})", ctx);
            }
            // An until's condition is an expectation too: a typo there must not wait out its whole time first.
            if (l.Verb == "until" && l.Args.Length >= 2 && !ScenarioCommands.TryGetExpectation(l.Args[1], out _))
                return Fail(l, $"unknown condition '{l.Args[1]}' (known: {string.Join(", ", ScenarioCommands.ExpectationWords.OrderBy(v => v, StringComparer.Ordinal))})", ctx);
        }
        foreach (var l in lines)
        {
            ctx.Current = l;
            if (!ctx.Booted && !ScenarioCommands.RunsBeforeBoot(l.Verb) && !IsStaticSetfield(l)) ctx.EnsureBooted();
            string error;
            engine.Local<Watchers>().Running?.Invoke(l);
            try
            {
                if (l.Verb == "expect")
                {
                    var (ok, found) = ctx.Check(l.Args[0], l.Args[1..], ScenarioParser.RestAfter(l.RawArgs, 1));
                    error = ok ? null : $"expected {l.RawArgs}; found {found}";
                }
                else
                {
                    ScenarioCommands.TryGetCommand(l.Verb, out var run);
                    error = run(ctx, l.Args);
                }
            }
            catch (Exception ex)
            {
                var inner = ex is TargetInvocationException { InnerException: not null } t ? t.InnerException : ex;
                error = $"{l.Verb} threw {inner.GetType().Name}: {inner.Message}";
            }
            if (error != null) return Fail(l, error, ctx);
        }
        ctx.EnsureBooted();
        return new ScenarioResult(true, 0, null, ctx.FramesRun);
    }

    static bool IsStaticSetfield(ScenarioLine l)
    {
        if (l.Verb != "setfield" || l.Args.Length < 1) return false;
        var (t, m, _) = ScenarioContext.ParseTarget(l.Args[0]);
        if (t == null) return false;
        const BindingFlags S = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        return t.GetField(m, S) != null || t.GetProperty(m, S) != null;
    }

    /// <summary>The longest failure message a run prints; a failing line of megabytes is cut, not echoed whole.</summary>
    public const int MaxMessageLength = 2000;

    static ScenarioResult Fail(ScenarioLine l, string message, ScenarioContext ctx) =>
        new(false, l.Number, Cut(message), ctx.FramesRun);

    static string Cut(string message)
    {
        if (message == null || message.Length <= MaxMessageLength) return message;
        int keep = MaxMessageLength - 200, tail = 120;
        return $"{message[..keep]} … ({message.Length - keep - tail} characters cut) … {message[^tail..]}";
    }
}
