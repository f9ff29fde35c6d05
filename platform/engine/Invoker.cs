using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Platform.Core;

/// <summary>
/// Delayed calls of a component's parameterless method by name, due in game time. Names resolve once per
/// type and are cached as compiled calls, so a call costs no reflection or allocation when it fires.
/// </summary>
internal sealed class Invoker
{
    struct Entry
    {
        public double Due;
        public long Seq;
        public Component Target;
        public Action<Component> Call;
        public string Method;
        public float Repeat; // < 0: once
    }

    static readonly ConcurrentDictionary<(Type, string), Action<Component>> Resolved = new();

    readonly Engine _e;
    Entry[] _heap = new Entry[256];
    int _count;
    long _seq;

    public Invoker(Engine e) { _e = e; }

    public int Pending => _count;

    public static Action<Component> Resolve(Type type, string method)
    {
        if (Resolved.TryGetValue((type, method), out var a)) return a;
        MethodInfo mi = null;
        for (var t = type; t != null && t != typeof(Component) && mi == null; t = t.BaseType)
            mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
        if (mi == null)
            throw new ArgumentException($"{type.Name} has no parameterless method named '{method}' to call later.");
        var p = Expression.Parameter(typeof(Component), "c");
        var call = Expression.Call(Expression.Convert(p, type), mi);
        Expression body = mi.ReturnType == typeof(void) ? call : Expression.Block(typeof(void), call);
        a = Expression.Lambda<Action<Component>>(body, p).Compile();
        Resolved[(type, method)] = a;
        return a;
    }

    public void Schedule(Component target, string method, float seconds, float repeat)
    {
        if (target == null) throw new ArgumentNullException(nameof(target));
        var call = Resolve(target.GetType(), method);
        Push(new Entry
        {
            Due = _e.Clock.GameTime + MathF.Max(0f, seconds),
            Seq = _seq++,
            Target = target,
            Call = call,
            Method = method,
            Repeat = repeat,
        });
    }

    public void Cancel(Component target, string method)
    {
        for (int i = 0; i < _count; i++)
            if (_heap[i].Target == target && (method == null || _heap[i].Method == method))
                _heap[i].Target = null; // dropped when it comes due
    }

    public bool IsPending(Component target, string method)
    {
        for (int i = 0; i < _count; i++)
            if (_heap[i].Target == target && (method == null || _heap[i].Method == method)) return true;
        return false;
    }

    /// <summary>Frame step 7: run every call that is due, in due order, then by order of scheduling.</summary>
    public void Tick()
    {
        double now = _e.Clock.GameTime + Clock.Epsilon;
        while (_count > 0 && _heap[0].Due <= now)
        {
            var e = Pop();
            var t = e.Target;
            if (t == null || t._destroyed || t._go == null || t._go._destroyed) continue;
            if (e.Repeat > 0f)
            {
                e.Due += e.Repeat;
                if (e.Due <= now) e.Due = now + e.Repeat;
                e.Seq = _seq++;
                Push(e);
            }
            try { e.Call(t); }
            catch (Exception ex) { Log.Exception(ex, $"{t.GetType().Name}.{e.Method}"); }
        }
    }

    public void Clear()
    {
        Array.Clear(_heap, 0, _count);
        _count = 0;
    }

    static bool Less(in Entry a, in Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Seq < b.Seq);

    void Push(Entry e)
    {
        if (_count == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        int i = _count++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Less(e, _heap[p])) break;
            _heap[i] = _heap[p];
            i = p;
        }
        _heap[i] = e;
    }

    Entry Pop()
    {
        var top = _heap[0];
        var last = _heap[--_count];
        _heap[_count] = default;
        if (_count > 0)
        {
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= _count) break;
                int r = l + 1;
                int m = r < _count && Less(_heap[r], _heap[l]) ? r : l;
                if (!Less(_heap[m], last)) break;
                _heap[i] = _heap[m];
                i = m;
            }
            _heap[i] = last;
        }
        return top;
    }
}
