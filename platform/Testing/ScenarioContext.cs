using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Platform.Testing;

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
        // The names the engine's layers added (ScenarioCommands.RegisterOtherNames).
        return ScenarioCommands.ByOtherName(this, Engine, name);
    }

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

    /// <summary>
    /// Calls the first of <paramref name="candidates"/> whose parameters all parse from <paramref name="args"/>,
    /// on the target <paramref name="targetOf"/> gives for it (null for a static method), and starts the routine
    /// it returns the way the game would. Null when the call was made, else the reason it was not.
    /// </summary>
    public static string CallFirstThatParses(IEnumerable<MethodInfo> candidates, Type t, string name, string[] args,
        Func<MethodInfo, (object target, string error)> targetOf)
    {
        string lastError = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            var values = new object[ps.Length];
            bool parsed = true;
            for (int i = 0; i < ps.Length && parsed; i++)
            {
                try { values[i] = ParseValue(args[i], ps[i].ParameterType); }
                catch (FormatException ex) { lastError = $"argument {i + 1} of {t.Name}.{name}: {ex.Message}"; parsed = false; }
            }
            if (!parsed) continue;
            var (target, error) = targetOf(m);
            if (error != null) return error;
            object result;
            try { result = m.Invoke(target, values); }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            { return $"{t.Name}.{name} threw {ex.InnerException.GetType().Name}: {ex.InnerException.Message}"; }
            // A routine method does nothing until it is started.
            if (result is IEnumerator body && target is Component owner) owner.StartRoutine(body);
            return null;
        }
        return lastError;
    }

    /// <summary>Sets a field or property found by name; null when set, else why it cannot be.</summary>
    public static string Assign(MemberInfo member, Type t, string name, object target, object value)
    {
        switch (member)
        {
            case FieldInfo f:
                if (f.IsInitOnly || f.IsLiteral) return $"{t.Name}.{name} is read-only";
                f.SetValue(target, value); break;
            case PropertyInfo p:
                if (p.SetMethod == null || !p.SetMethod.IsPublic) return $"{t.Name}.{name} is read-only";
                p.SetValue(target, value); break;
        }
        return null;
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

    /// <summary>The comparison words of <c>expect field</c>-style lines.</summary>
    public static bool IsComparison(string word) => word is "<" or ">" or "!=" or "=";

    /// <summary>
    /// Compare <paramref name="actual"/> with what the script wrote: <c>=</c> and <c>!=</c> as
    /// <see cref="ValueMatches"/> and its negation, <c>&lt;</c> and <c>&gt;</c> on numbers only.
    /// </summary>
    public static bool Compare(object actual, string op, string expected, Type t, out string found)
    {
        switch (op)
        {
            case "=": return ValueMatches(actual, expected, t, out found);
            case "!=": return !ValueMatches(actual, expected, t, out found);
        }
        found = Format(actual);
        if (!IsNumber(actual)) { found += $" (not a number, so not {op} {expected})"; return false; }
        if (!double.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out var want))
        { found += $" ('{expected}' is not a number)"; return false; }
        double have = Convert.ToDouble(actual, CultureInfo.InvariantCulture);
        return op == "<" ? have < want : have > want;
    }

    static bool IsNumber(object v) => v is sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal;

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
