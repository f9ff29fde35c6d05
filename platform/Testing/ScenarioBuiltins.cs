/*
 * Fills a scenario command table with the verbs and expectations that need only the engine. The
 * table's constructor calls RegisterAll, so these entries go in first and a later registration
 * under the same name replaces them. A command returns null when it held, else a one-line reason;
 * an expectation returns whether it held and what was found. Messages and values that may contain
 * spaces are read from the raw line through ctx.Rest, not from the split arguments. Log
 * expectations share ctx.MarkSeq, which the mark command moves, and until repeats any expectation
 * between frames through ctx.Check.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Platform.Testing;

/// <summary>The scenario commands and expectations the engine itself understands.</summary>
internal static class BuiltinScenarioCommands
{
    const BindingFlags Inst = BindingFlags.Public | BindingFlags.Instance;
    /// <summary>
    /// FlattenHierarchy lets public statics declared on a base class be found through the derived
    /// type's name; reflection leaves them out otherwise.
    /// </summary>
    const BindingFlags Stat = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;
    static readonly CultureInfo CI = CultureInfo.InvariantCulture;

    internal static void RegisterAll(ScenarioCommands.Table t)
    {
        t.Register("wait", Wait);
        t.Register("frames", Frames);
        t.Register("until", Until);
        t.RegisterSetup("focus", Focus);
        t.RegisterSetup("offline", Offline);
        t.RegisterSetup("set-pref", SetPref);
        // From here on, log expectations see only lines numbered above the current last one.
        t.RegisterSetup("mark", (ctx, _) => { ctx.MarkSeq = Log.LastSeq; return null; });
        t.Register("call", Call);
        t.Register("setfield", SetField);

        t.RegisterExpectation("scene", ExpectScene);
        t.RegisterExpectation("pref", ExpectPref);
        t.RegisterExpectation("no-pref", ExpectNoPref);
        t.RegisterExpectation("active", (c, a) => ExpectActive(c, a, true));
        t.RegisterExpectation("inactive", (c, a) => ExpectActive(c, a, false));
        t.RegisterExpectation("field", ExpectField);
        t.RegisterExpectation("timescale", ExpectTimeScale);
        t.RegisterExpectation("log", (c, a) => ExpectLog(c, a, present: true));
        t.RegisterExpectation("no-log", (c, a) => ExpectLog(c, a, present: false));
        t.RegisterExpectation("log-count", ExpectLogCount);
        t.RegisterExpectation("log-order", ExpectLogOrder);
    }

    // ---------- time ----------

    static string Wait(ScenarioContext ctx, string[] a)
    {
        // The upper bound also keeps the headless frame count, at most 6e10, well inside a long.
        if (a.Length != 1 || !TryDouble(a[0], out var s) || s < 0 || s > 1e9) return $"wait needs a number of seconds, found '{string.Join(' ', a)}'";
        if (ctx.Engine.Options.Headless)
        {
            // Headless time is counted at 60 frames a second, rounded up: 0.51 s is 30.6, so 31
            // frames. The small subtraction stops a product that lands a hair above a whole number
            // from costing an extra frame.
            long n = (long)Math.Ceiling(s * 60 - 1e-9), ran = 0;
            while (ran < n)
            {
                // RunFrames takes an int and n can exceed its range, so frames are requested in
                // chunks of at most 1,048,576.
                int chunk = (int)Math.Min(n - ran, 1 << 20);
                int got = ctx.RunFrames(chunk);
                ran += got;
                // A short chunk means the context can no longer advance, so asking again would
                // loop without progress.
                if (got < chunk) return $"wait {a[0]} ran {ran} of {n} frames: {ctx.StopReason()}";
            }
            return null;
        }
        // Boot before reading the clock, so the deadline counts from the moment the first scene is
        // built.
        ctx.EnsureBooted();
        double until = ctx.Engine.Clock.RealTime + s;
        while (ctx.Engine.Clock.RealTime + Clock.Epsilon < until)
            if (!ctx.Step()) return $"wait {a[0]} stopped early: {ctx.StopReason()}";
        return null;
    }

    static string Frames(ScenarioContext ctx, string[] a)
    {
        if (a.Length != 1 || !int.TryParse(a[0], NumberStyles.Integer, CI, out var n) || n < 0) return $"frames needs a whole number, found '{string.Join(' ', a)}'";
        // RunFrames boots before its loop, so "frames 0" builds the first scene without ticking.
        int ran = ctx.RunFrames(n);
        return ran == n ? null : $"frames {n} ran {ran}: {ctx.StopReason()}";
    }

    /// <summary>
    /// Checks the condition before the first frame and again after each one. With 0 seconds it is
    /// checked just once and no frame runs.
    /// </summary>
    static string Until(ScenarioContext ctx, string[] a)
    {
        if (a.Length < 2 || !TryDouble(a[0], out var s) || s < 0) return "until needs seconds and a condition, e.g. 'until 5 scene MainManu'";
        var word = a[1];
        // The condition's own raw text, without the seconds and the word. ctx.Check makes it the
        // current line during the check, so the expectation's Rest counts from its own first
        // argument: for "until 5 pref name Ann Lee", Rest(1) is "Ann Lee".
        var raw = ScenarioParser.RestAfter(ctx.Current.RawArgs, 2);
        var args = a[2..];
        ctx.EnsureBooted();
        double deadline = ctx.Engine.Clock.RealTime + s;
        int frames = 0;
        while (true)
        {
            var (ok, found) = ctx.Check(word, args, raw);
            if (ok) return null;
            // Tested after the check, so a condition that comes true on the last frame still
            // passes.
            if (ctx.Engine.Clock.RealTime + Clock.Epsilon >= deadline)
                return $"expected {word} {raw} within {a[0]} s; after {frames} frames found {found}";
            if (!ctx.Step()) return $"expected {word} {raw} within {a[0]} s; {ctx.StopReason()} after {frames} frames, found {found}";
            frames++;
        }
    }

    // ---------- input and device ----------

    static string Focus(ScenarioContext ctx, string[] a)
    {
        if (a.Length != 1 || a[0] is not ("lost" or "regained")) return $"focus needs 'lost' or 'regained', found '{string.Join(' ', a)}'";
        ctx.Engine.SetFocus(a[0] == "regained");
        return null;
    }

    static string Offline(ScenarioContext ctx, string[] a)
    {
        if (a.Length != 1 || a[0] is not ("on" or "off")) return $"offline needs 'on' or 'off', found '{string.Join(' ', a)}'";
        ctx.Engine.Device.Offline = a[0] == "on";
        return null;
    }

    /// <summary>
    /// An int value must be a single word within int range; a text value is the raw rest of the
    /// line, spaces included. As a setup verb it may run before boot, so the first scene can
    /// already read the value.
    /// </summary>
    static string SetPref(ScenarioContext ctx, string[] a)
    {
        if (a.Length < 2 || a[1] is not ("int" or "text")) return "set-pref needs KEY int|text VALUE";
        if (a[1] == "int")
        {
            if (a.Length != 3 || !int.TryParse(a[2], NumberStyles.Integer, CI, out var v)) return $"set-pref {a[0]} int needs a whole number, found '{string.Join(' ', a[2..])}'";
            ctx.Engine.Prefs.SetInt(a[0], v);
        }
        else ctx.Engine.Prefs.SetString(a[0], ctx.Rest(2));
        return null;
    }

    // ---------- reflection ----------

    static string Call(ScenarioContext ctx, string[] a)
    {
        if (a.Length < 1) return "call needs TYPE.METHOD";
        var (t, name, err) = ScenarioContext.ParseTarget(a[0]);
        if (err != null) return err;
        var args = a[1..];
        // Overloads are narrowed by exact argument count, so optional parameters must be written
        // out too. Among those left, the first whose parameters all parse is called; reflection
        // promises no order, so scripts shouldn't depend on which of two fitting overloads wins.
        var candidates = t.GetMethods(Inst | Stat).Where(m => m.Name == name && m.GetParameters().Length == args.Length).ToList();
        if (candidates.Count == 0)
        {
            var any = t.GetMethods(Inst | Stat).Where(m => m.Name == name).ToList();
            return any.Count == 0 ? $"{t.Name} has no public method '{name}'"
                : $"{t.Name}.{name} takes {string.Join(" or ", any.Select(m => m.GetParameters().Length).Distinct())} arguments, found {args.Length}";
        }
        // The target is looked up only once the arguments have parsed, so a bad argument is
        // reported ahead of a missing component.
        return ScenarioContext.CallFirstThatParses(candidates, t, name, args, m =>
        {
            if (m.IsStatic) return (null, null);
            var live = ctx.FindLiveComponent(t);
            return live == null ? (null, $"no live {t.Name} to call {name} on") : (live, null);
        });
    }

    static string SetField(ScenarioContext ctx, string[] a)
    {
        if (a.Length < 2) return "setfield needs TYPE.FIELD VALUE";
        var (t, name, err) = ScenarioContext.ParseTarget(a[0]);
        if (err != null) return err;
        var text = ctx.Rest(1);
        var (member, type, isStatic) = FindMember(t, name);
        if (member == null) return $"{t.Name} has no public field '{name}'";
        object value;
        // ParseValue reports text it can't convert as FormatException, which becomes the command's
        // reason here instead of ending the script run.
        try { value = ScenarioContext.ParseValue(text, type); }
        catch (FormatException ex) { return $"{t.Name}.{name}: {ex.Message}"; }
        object target = null;
        if (!isStatic)
        {
            target = ctx.FindLiveComponent(t);
            if (target == null) return $"no live {t.Name} to set {name} on";
        }
        return ScenarioContext.Assign(member, t, name, target, value);
    }

    /// <summary>
    /// Looks for an instance field, then a static field, then properties in the same order. Only
    /// public members are found, and a null member means there is none.
    /// </summary>
    static (MemberInfo member, Type type, bool isStatic) FindMember(Type t, string name)
    {
        var f = t.GetField(name, Inst) ?? t.GetField(name, Stat);
        if (f != null) return (f, f.FieldType, f.IsStatic);
        var p = t.GetProperty(name, Inst) ?? t.GetProperty(name, Stat);
        // Indexers are passed over because reading them needs arguments. A property without a
        // getter must have a setter, so the fallback to SetMethod is not null.
        if (p != null && p.GetIndexParameters().Length == 0) return (p, p.PropertyType, p.GetMethod?.IsStatic ?? p.SetMethod.IsStatic);
        return (null, null, false);
    }

    // ---------- expectations ----------

    static (bool, string) ExpectScene(ScenarioContext ctx, string[] a)
    {
        if (a.Length != 1) return (false, "expect scene needs one scene name");
        var active = ctx.Engine.Scenes.ActiveName;
        return (active == a[0], active.Length == 0 ? "no scene loaded" : $"scene {active}");
    }

    static (bool, string) ExpectPref(ScenarioContext ctx, string[] a)
    {
        if (a.Length < 2) return (false, "expect pref needs KEY VALUE");
        var store = ctx.Engine.Prefs;
        var want = ctx.Rest(1);
        // The stored type decides how to compare. An int is compared as its invariant text, so a
        // saved 7 matches "7" but not "07".
        if (store.TryGetInt(a[0], out var i)) return (i.ToString(CI) == want, $"{a[0]} = {i}");
        if (store.TryGetString(a[0], out var s)) return (s == want, $"{a[0]} = \"{s}\"");
        return (false, $"no saved {a[0]}");
    }

    static (bool, string) ExpectNoPref(ScenarioContext ctx, string[] a)
    {
        if (a.Length != 1) return (false, "expect no-pref needs one KEY");
        var store = ctx.Engine.Prefs;
        if (!store.HasKey(a[0])) return (true, null);
        if (store.TryGetInt(a[0], out var i)) return (false, $"{a[0]} = {i}");
        store.TryGetString(a[0], out var s);
        return (false, $"{a[0]} = \"{s}\"");
    }

    static (bool, string) ExpectActive(ScenarioContext ctx, string[] a, bool wantActive)
    {
        if (a.Length != 1) return (false, "needs one object name");
        var objs = ctx.FindObjects(a[0]);
        // FindObjects matches real names only; FindObject then also asks the other-name lookups,
        // such as a button's bound operation.
        if (objs.Count == 0 && ctx.FindObject(a[0]) is GameObject other) objs.Add(other);
        if (objs.Count == 0) return (false, $"no object named '{a[0]}'");
        // Several objects may share a name: "active" needs at least one of them active, "inactive"
        // needs all of them inactive.
        bool anyActive = objs.Any(o => o.ActiveInHierarchy);
        if (anyActive == wantActive) return (true, null);
        // FindObjects sorts active objects first, so this is an active one whenever anyActive is
        // true.
        var o = objs[0];
        if (anyActive) return (false, $"'{o.Path}' is active");
        return (false, o.ActiveSelf ? $"'{o.Path}' is switched on but a parent is inactive" : $"'{o.Path}' is inactive");
    }

    static (bool, string) ExpectField(ScenarioContext ctx, string[] a)
    {
        if (a.Length < 2) return (false, "expect field needs TYPE.FIELD [<|>|!=|=] VALUE");
        // The first word is tried as TYPE.FIELD before it is taken for an object name. When the
        // line is handed to field-on, the arguments and current line are unchanged, so its Rest
        // counts from the object name.
        var (t, name, err) = ScenarioContext.ParseTarget(a[0]);
        // "expect field NAME TYPE.FIELD ..." names the object: the same as field-on.
        if (err != null && a.Length >= 3 && ScenarioContext.ParseTarget(a[1]).error == null
            && ScenarioCommands.TryGetExpectation("field-on", out var on))
            return on(ctx, a);
        if (err != null) return (false, err);
        var (member, type, isStatic) = FindMember(t, name);
        if (member == null) return (false, $"{t.Name} has no public field '{name}'");
        object target = null;
        if (!isStatic)
        {
            target = ctx.FindLiveComponent(t);
            if (target == null) return (false, $"no live {t.Name}");
        }
        object value = member is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)member).GetValue(target);
        // An operator counts only if a value follows it. "TYPE.FIELD > 2" compares with "2";
        // "TYPE.FIELD New Game" tests equality with "New Game"; "TYPE.FIELD =" tests equality with
        // the text "=".
        bool compared = a.Length >= 3 && ScenarioContext.IsComparison(a[1]);
        bool ok = ScenarioContext.Compare(value, compared ? a[1] : "=", ctx.Rest(compared ? 2 : 1), type, out var found);
        return (ok, $"{t.Name}.{name} = {found}");
    }

    static (bool, string) ExpectTimeScale(ScenarioContext ctx, string[] a)
    {
        if (a.Length != 1 || !TryDouble(a[0], out var want)) return (false, "expect timescale needs a number");
        var now = ctx.Engine.Clock.TimeScale;
        // The tolerance is absolute: 0.50005 passes for 0.5, 0.501 does not.
        return (Math.Abs(now - want) <= 1e-4, $"time scale {ScenarioContext.Format(now)}");
    }

    /// <summary>An optional leading "info" or "error" word, then the message as the rest of the line.</summary>
    static (LogLevel? level, int skip) LevelOf(string[] a)
    {
        // A level word standing alone is the message itself: "log error" looks for a line reading
        // "error".
        if (a.Length >= 2 && a[0] == "info") return (LogLevel.Info, 1);
        if (a.Length >= 2 && a[0] == "error") return (LogLevel.Error, 1);
        return (null, 0);
    }

    /// <summary>
    /// Without a level word any level matches. "info" also accepts warnings, which have no word of
    /// their own, while "error" accepts errors only.
    /// </summary>
    static bool LevelMatches(LogLevel? want, LogLevel have) =>
        want == null || want == have || (want == LogLevel.Info && have == LogLevel.Warning);

    static string LevelWord(LogLevel? l) => l == null ? "" : l == LogLevel.Error ? "error " : "info ";

    static (bool, string) ExpectLog(ScenarioContext ctx, string[] a, bool present)
    {
        if (a.Length == 0) return (false, "needs a log message");
        var (level, skip) = LevelOf(a);
        var text = ctx.Rest(skip);
        var lines = Log.Since(ctx.MarkSeq);
        var hit = lines.Where(l => l.Message == text && LevelMatches(level, l.Level)).ToList();
        if (present)
        {
            if (hit.Count > 0) return (true, null);
            // Looks again without the level, so a right message at the wrong level gets its own
            // reason.
            var sameText = lines.FirstOrDefault(l => l.Message == text);
            // Seq 0 is read as "nothing matched", the default entry from FirstOrDefault, so real
            // lines need nonzero numbers.
            if (sameText.Seq != 0) return (false, $"the line at {sameText.Level.ToString().ToLowerInvariant()} level");
            return (false, Nearest(lines, text));
        }
        return hit.Count == 0 ? (true, null) : (false, $"{hit.Count} {LevelWord(level)}line(s) \"{text}\", the first at frame {hit[0].Frame}");
    }

    static (bool, string) ExpectLogCount(ScenarioContext ctx, string[] a)
    {
        if (a.Length < 2 || !int.TryParse(a[^1], NumberStyles.Integer, CI, out var want)) return (false, "expect log-count needs [info|error] TEXT N");
        // The count is dropped before looking for a level, so in "log-count error 2" the word
        // "error" is the message.
        var (level, skip) = LevelOf(a[..^1]);
        // The count is the last word: take the raw text up to it.
        var raw = ctx.Rest(skip);
        // Searching from the end keeps equal digits inside the message: "Wave 2 done 2" is cut at
        // the second 2, leaving "Wave 2 done".
        int cut = raw.LastIndexOf(a[^1], StringComparison.Ordinal);
        var text = ScenarioParser.RestAfter(raw[..cut].Trim(), 0);
        int n = Log.Since(ctx.MarkSeq).Count(l => l.Message == text && LevelMatches(level, l.Level));
        return (n == want, $"{n} {LevelWord(level)}line(s) \"{text}\"");
    }

    static (bool, string) ExpectLogOrder(ScenarioContext ctx, string[] a)
    {
        // The split comes before quotes are removed, so each part may be quoted separately.
        var parts = ctx.Rest(0).Split('|').Select(p => ScenarioParser.RestAfter(p.Trim(), 0)).ToArray();
        if (parts.Length < 2 || parts.Any(p => p.Length == 0)) return (false, "expect log-order needs TEXT | TEXT | …");
        var lines = Log.Since(ctx.MarkSeq);
        // Index where the next search starts. Taking the earliest match for each part leaves the
        // most lines for the rest, and unrelated lines may lie between. A text listed twice needs
        // two logged lines.
        int at = 0;
        for (int k = 0; k < parts.Length; k++)
        {
            int found = -1;
            for (int i = at; i < lines.Count; i++) if (lines[i].Message == parts[k]) { found = i; break; }
            if (found < 0)
            {
                // Tells a wrong order from a missing line. With B, A logged and "A | B" expected,
                // A is found at index 1, the search for B starts at 2 and fails, and B among the
                // first two gives "only before".
                bool earlier = lines.Take(at).Any(l => l.Message == parts[k]);
                if (k == 0 || !earlier) return (false, $"no line \"{parts[k]}\"{(k > 0 ? $" after \"{parts[k - 1]}\"" : "")}; {Nearest(lines, parts[k])}");
                return (false, $"\"{parts[k]}\" only before \"{parts[k - 1]}\"");
            }
            at = found + 1;
        }
        return (true, null);
    }

    /// <summary>What was logged instead, to make a failing log expectation easy to read.</summary>
    static string Nearest(List<LogEntry> lines, string text)
    {
        if (lines.Count == 0) return "no lines logged since the mark";
        // A line containing the wanted text qualifies at any length; one contained in it must be
        // longer than 3 characters, so a stray "ok" isn't offered as closest. Ignoring case brings
        // out a message that differs only in capitals.
        var similar = lines.FirstOrDefault(l => l.Message.Contains(text, StringComparison.OrdinalIgnoreCase) || text.Contains(l.Message, StringComparison.OrdinalIgnoreCase) && l.Message.Length > 3);
        if (similar.Seq != 0) return $"no such line; closest: \"{similar.Message}\"";
        var last = lines[^1];
        return $"no such line among {lines.Count} (last: \"{last.Message}\")";
    }

    /// <summary>
    /// NaN has to be refused here because it would slip past the callers' range tests: both NaN
    /// &lt; 0 and NaN &gt; 1e9 are false.
    /// </summary>
    static bool TryDouble(string s, out double d) => double.TryParse(s, NumberStyles.Float, CI, out d) && !double.IsNaN(d) && !double.IsInfinity(d);
}
