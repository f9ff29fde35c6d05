using System.Numerics;
using System.Reflection;
using Platform.Core;

namespace Platform.Rendering.Ui;

/// <summary>
/// What a button does when clicked: a bound operation (target component, method name, optional argument)
/// and/or plain listeners. The bound operation's label ("activePanel:play", "SoundsFtn") is how scenario
/// scripts find a button that has no distinctive name.
/// </summary>
public sealed class ClickEvent
{
    readonly List<(Action call, string label)> _calls = new();

    public IEnumerable<string> Labels => _calls.Select(c => c.label).Where(l => l != null);

    /// <summary>Whether one of the bound operations is labelled <paramref name="label"/> (the bot asks this of every button each frame: no iterator).</summary>
    public bool HasLabel(string label)
    {
        if (label == null) return false;
        var calls = _calls;
        for (int i = 0; i < calls.Count; i++)
            if (calls[i].label == label) return true;
        return false;
    }

    /// <summary>Bind to target.method(arg). The method is looked up now, so a typo fails at build time.</summary>
    public ClickEvent Bind(Component target, string method, object arg = null)
    {
        var mi = FindMethod(target.GetType(), method, arg != null)
            ?? throw new ArgumentException($"{target.GetType().Name} has no method '{method}' taking {(arg == null ? "no argument" : "one argument")}.");
        object[] args = arg == null ? Array.Empty<object>() : new[] { ConvertArg(arg, mi.GetParameters()[0].ParameterType) };
        _calls.Add((() => mi.Invoke(target, args), arg == null ? method : $"{method}:{arg}"));
        return this;
    }

    public ClickEvent Add(Action call, string label = null)
    {
        _calls.Add((call, label));
        return this;
    }

    public void RemoveAll() => _calls.Clear();

    public void Invoke()
    {
        foreach (var (call, label) in _calls.ToArray())
        {
            try { call(); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"button '{label}'"); }
            catch (Exception ex) { Log.Exception(ex, $"button '{label}'"); }
        }
    }

    static MethodInfo FindMethod(Type t, string name, bool oneArg)
    {
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.Name == name && m.GetParameters().Length == (oneArg ? 1 : 0)) return m;
        return null;
    }

    static object ConvertArg(object arg, Type to)
    {
        if (to.IsInstanceOfType(arg)) return arg;
        if (to.IsEnum) return arg is string s ? Enum.Parse(to, s) : Enum.ToObject(to, arg);
        return Convert.ChangeType(arg, to, System.Globalization.CultureInfo.InvariantCulture);
    }
}
