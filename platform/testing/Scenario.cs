using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Platform.Core;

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

/// <summary>
/// What a scenario command sees: the engine, the line being run, and the helpers the built-in commands
/// use (advancing frames, finding buttons, objects and components, parsing values).
/// </summary>
public sealed class ScenarioContext
{
    public Engine Engine { get; }
    /// <summary>The line being run.</summary>
    public ScenarioLine Current { get; internal set; }
    public int LineNumber => Current?.Number ?? 0;
    /// <summary>Folder of the script, for commands that take file names.</summary>
    public string ScriptDir { get; init; } = Directory.GetCurrentDirectory();
    /// <summary>Log expectations look only at lines newer than this sequence number (see <c>mark</c>).</summary>
    public long MarkSeq { get; set; }
    /// <summary>Whether the first scene has been built (commands before that shape the first frame).</summary>
    public bool Booted { get; private set; }
    /// <summary>Frames run by the script so far.</summary>
    public int FramesRun { get; private set; }
    /// <summary>Stop advancing once real time reaches this (the runner's --seconds).</summary>
    public double? RealTimeLimit { get; init; }
    /// <summary>Set when a time limit cut the script short.</summary>
    public bool HitTimeLimit { get; private set; }

    /// <summary>Free slots for subsystems that keep per-script state (queued input, the last screenshot).</summary>
    public Dictionary<string, object> Items { get; } = new();

    readonly Action _boot;

    public ScenarioContext(Engine engine, Action boot = null)
    {
        Engine = engine;
        _boot = boot ?? (() => engine.Boot());
    }

    /// <summary>Build the first scene if that hasn't happened yet.</summary>
    public void EnsureBooted()
    {
        if (Booted) return;
        Booted = true;
        _boot();
    }

    /// <summary>Whether the script may still advance time (not quit, not past the runner's time limit).</summary>
    public bool CanAdvance => !Engine.QuitRequested && !Engine.Disposed && !OverLimit();

    bool OverLimit()
    {
        if (RealTimeLimit is double s && Engine.Clock.RealTime + Clock.Epsilon >= s) { HitTimeLimit = true; return true; }
        return false;
    }

    /// <summary>Advance <paramref name="n"/> frames; returns how many ran (fewer when the game quit).</summary>
    public int RunFrames(int n)
    {
        EnsureBooted();
        int ran = 0;
        while (ran < n && CanAdvance)
        {
            Engine.Tick();
            ran++;
            FramesRun++;
        }
        return ran;
    }

    /// <summary>Advance one frame; false when the game can no longer advance.</summary>
    public bool Step() => RunFrames(1) == 1;

    /// <summary>Why time can't advance, for failure messages.</summary>
    public string StopReason()
    {
        if (Engine.QuitRequested) return $"the game quit at frame {Engine.Clock.FrameCount}";
        if (HitTimeLimit || OverLimit()) return $"the run's time limit of {RealTimeLimit:0.###} s was reached";
        return "the engine stopped";
    }

    // ---------- finding things ----------

    /// <summary>Every live object with this name, active ones first.</summary>
    public List<GameObject> FindObjects(string name)
    {
        var r = new List<GameObject>();
        foreach (var go in Engine.AllObjects)
            if (!go.IsDestroyed && go.Name == name) r.Add(go);
        r.Sort((a, b) => b.ActiveInHierarchy.CompareTo(a.ActiveInHierarchy));
        return r;
    }

    /// <summary>The object with this name, the active one if there are several; hidden ones too.</summary>
    public GameObject FindObject(string name)
    {
        var list = FindObjects(name);
        if (list.Count > 0) return list[0];
        foreach (var other in OtherNames)
            if (other(this, name) is GameObject go) return go;
        return null;
    }

    /// <summary>
    /// Other names an object answers to, asked when no object carries the name itself (the widgets add
    /// a button's bound operation, e.g. "activePanel:play").
    /// </summary>
    public static readonly List<Func<ScenarioContext, string, GameObject>> OtherNames = new();

    /// <summary>A component type by its short name (or full name) among the loaded game assemblies.</summary>
    public static Type ResolveType(string name) => TypeIndex.Find(name);

    /// <summary>The first live (enabled, active) component of this type, in creation order.</summary>
    public Component FindLiveComponent(Type t)
    {
        foreach (var go in Engine.AllObjects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            foreach (var c in go.Components)
                if (t.IsInstanceOfType(c) && c.IsActiveAndEnabled) return c;
        }
        return null;
    }

    /// <summary>Split "Type.Member" into a type and the member name; null type when unknown.</summary>
    public static (Type type, string member, string error) ParseTarget(string text)
    {
        int dot = text.LastIndexOf('.');
        if (dot <= 0 || dot == text.Length - 1) return (null, null, $"expected TYPE.MEMBER, found '{text}'");
        var tn = text[..dot];
        var t = ResolveType(tn);
        if (t == null) return (null, null, $"no type named '{tn}'");
        return (t, text[(dot + 1)..], null);
    }

    // ---------- values ----------

    /// <summary>Parse a scenario word into a value of type <paramref name="t"/>; throws FormatException with a readable message.</summary>
    public static object ParseValue(string text, Type t)
    {
        var ci = CultureInfo.InvariantCulture;
        var u = Nullable.GetUnderlyingType(t);
        if (u != null) return text == "null" ? null : ParseValue(text, u);
        if (t == typeof(string)) return text;
        if (t == typeof(bool))
        {
            if (text is "true" or "True" or "1") return true;
            if (text is "false" or "False" or "0") return false;
            throw new FormatException($"'{text}' is not true or false");
        }
        if (t.IsEnum)
        {
            foreach (var n in Enum.GetNames(t))
                if (n == text) return Enum.Parse(t, n);
            if (long.TryParse(text, NumberStyles.Integer, ci, out var num)) return Enum.ToObject(t, num);
            throw new FormatException($"'{text}' is not a member of {t.Name} ({string.Join(", ", Enum.GetNames(t))})");
        }
        if (t == typeof(Vector3))
        {
            var p = SplitNumbers(text, 3);
            return new Vector3(p[0], p[1], p[2]);
        }
        if (t == typeof(Vector2))
        {
            var p = SplitNumbers(text, 2);
            return new Vector2(p[0], p[1]);
        }
        if (t == typeof(object)) return text;
        if (typeof(IConvertible).IsAssignableFrom(t))
        {
            try { return Convert.ChangeType(text, t, ci); }
            catch (Exception ex) when (ex is FormatException or OverflowException or InvalidCastException)
            { throw new FormatException($"'{text}' is not a valid {t.Name}"); }
        }
        throw new FormatException($"values of type {t.Name} can't be written in a script");
    }

    static float[] SplitNumbers(string text, int n)
    {
        var parts = text.Trim('(', ')').Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != n) throw new FormatException($"'{text}' is not {n} numbers separated by commas");
        var r = new float[n];
        for (int i = 0; i < n; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out r[i]))
                throw new FormatException($"'{parts[i]}' is not a number");
        return r;
    }

    /// <summary>Does <paramref name="actual"/> equal what the script wrote? Floats compare with a small tolerance.</summary>
    public static bool ValueMatches(object actual, string expected, Type t, out string found)
    {
        found = Format(actual);
        if (actual == null) return expected == "null";
        object want;
        try { want = ParseValue(expected, t); }
        catch (FormatException) { return found == expected; }
        switch (actual)
        {
            case float f: return Close(f, Convert.ToDouble(want, CultureInfo.InvariantCulture));
            case double d: return Close(d, Convert.ToDouble(want, CultureInfo.InvariantCulture));
            case Vector3 v when want is Vector3 w: return Close(v.X, w.X) && Close(v.Y, w.Y) && Close(v.Z, w.Z);
            case Vector2 v when want is Vector2 w: return Close(v.X, w.X) && Close(v.Y, w.Y);
            default: return Equals(actual, want);
        }
    }

    static bool Close(double a, double b) => Math.Abs(a - b) <= 1e-4 * Math.Max(1.0, Math.Abs(b));

    public static string Format(object v) => v switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        float f => f.ToString("0.######", CultureInfo.InvariantCulture),
        double d => d.ToString("0.######", CultureInfo.InvariantCulture),
        IFormattable fm => fm.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString(),
    };

    /// <summary>The raw text after the first <paramref name="skip"/> arguments; a fully quoted rest loses its quotes.</summary>
    public string Rest(int skip) => ScenarioParser.RestAfter(Current.RawArgs, skip);

    /// <summary>Check an expectation by word; used by <c>expect</c> and <c>until</c>.</summary>
    public (bool ok, string found) Check(string word, string[] args, string raw)
    {
        if (!ScenarioCommands.TryGetExpectation(word, out var check))
            return (false, $"unknown expectation '{word}'");
        var saved = Current;
        Current = new ScenarioLine { Number = saved?.Number ?? 0, Text = saved?.Text, Verb = word, Args = args, RawArgs = raw };
        try { return check(this, args); }
        finally { Current = saved; }
    }
}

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

/// <summary>Turns script text into lines; knows comments and quoted words, nothing about verbs.</summary>
public static class ScenarioParser
{
    public static List<ScenarioLine> Parse(string text)
    {
        var lines = new List<ScenarioLine>();
        var all = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < all.Length; i++)
        {
            var s = StripComment(all[i]).Trim();
            if (s.Length == 0) continue;
            int sp = IndexOfSpace(s);
            var verb = sp < 0 ? s : s[..sp];
            var raw = sp < 0 ? "" : s[(sp + 1)..].Trim();
            lines.Add(new ScenarioLine { Number = i + 1, Text = s, Verb = verb, RawArgs = raw, Args = Tokenize(raw) });
        }
        return lines;
    }

    static int IndexOfSpace(string s)
    {
        for (int i = 0; i < s.Length; i++) if (char.IsWhiteSpace(s[i])) return i;
        return -1;
    }

    /// <summary>'#' starts a comment, unless it is inside double quotes.</summary>
    static string StripComment(string line)
    {
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '"') quoted = !quoted;
            else if (line[i] == '#' && !quoted) return line[..i];
        }
        return line;
    }

    public static string[] Tokenize(string raw)
    {
        var r = new List<string>();
        int i = 0;
        while (i < raw.Length)
        {
            while (i < raw.Length && char.IsWhiteSpace(raw[i])) i++;
            if (i >= raw.Length) break;
            if (raw[i] == '"')
            {
                int end = raw.IndexOf('"', i + 1);
                if (end < 0) end = raw.Length;
                r.Add(raw[(i + 1)..end]);
                i = end + 1;
            }
            else
            {
                int start = i;
                while (i < raw.Length && !char.IsWhiteSpace(raw[i])) i++;
                r.Add(raw[start..i]);
            }
        }
        return r.ToArray();
    }

    /// <summary>The raw text after <paramref name="skip"/> words; a rest wrapped in double quotes loses them.</summary>
    public static string RestAfter(string raw, int skip)
    {
        int i = 0;
        for (int k = 0; k < skip; k++)
        {
            while (i < raw.Length && char.IsWhiteSpace(raw[i])) i++;
            if (i < raw.Length && raw[i] == '"')
            {
                int end = raw.IndexOf('"', i + 1);
                i = end < 0 ? raw.Length : end + 1;
            }
            else while (i < raw.Length && !char.IsWhiteSpace(raw[i])) i++;
        }
        var rest = raw[Math.Min(i, raw.Length)..].Trim();
        if (rest.Length >= 2 && rest[0] == '"' && rest[^1] == '"' && rest.IndexOf('"', 1) == rest.Length - 1) rest = rest[1..^1];
        return rest;
    }
}

/// <summary>Outcome of a script: passed, or the first line that didn't hold and why.</summary>
public readonly record struct ScenarioResult(bool Passed, int FailedLine, string Message, int Frames)
{
    public int ExitCode => Passed ? 0 : 1;
    public override string ToString() => Passed ? $"PASS ({Frames} frames)" : $"FAIL line {FailedLine}: {Message}";
}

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
        }
        foreach (var l in lines)
        {
            ctx.Current = l;
            if (!ctx.Booted && !ScenarioCommands.RunsBeforeBoot(l.Verb) && !IsStaticSetfield(l)) ctx.EnsureBooted();
            string error;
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

    static ScenarioResult Fail(ScenarioLine l, string message, ScenarioContext ctx) =>
        new(false, l.Number, message, ctx.FramesRun);
}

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
