using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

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
        public Action<Component> Call;  // one delegate per (type, name): also how a call is cancelled by name
        public float Repeat; // < 0: once
    }

    static readonly ConcurrentDictionary<(Type, string), Action<Component>> Resolved = new();
    static readonly ConcurrentDictionary<Action<Component>, string> Names = new();

    readonly Engine _e;
    // Calls due later wait in a heap ordered by (due, seq). Calls asked for with no delay are already due:
    // they go to a queue, which stays in (due, seq) order by itself, and the two are merged when run.
    Entry[] _heap = new Entry[256];
    int _count;
    Entry[] _now = new Entry[256];
    int _nowHead, _nowCount;
    long _seq;
    // The last name looked up: a component that asks for the same call every frame skips the table.
    Type _lastType;
    string _lastName;
    Action<Component> _lastCall;

    public Invoker(Engine e) { _e = e; }

    public int Pending => _count + _nowCount;

    public static Action<Component> Resolve(Type type, string method)
    {
        if (method == null) throw new ArgumentNullException(nameof(method));
        if (Resolved.TryGetValue((type, method), out var a)) return a;
        MethodInfo mi = null;
        for (var t = type; t != null && t != typeof(Component) && mi == null; t = t.BaseType)
            mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
        if (mi == null)
            throw new ArgumentException($"{type.Name} has no parameterless method named '{method}' to call later.");
        if (mi.ReturnType == typeof(void) && !mi.DeclaringType!.IsValueType)
        {
            // An open delegate on the declaring type: as fast as a virtual call, no compiled expression.
            a = (Action<Component>)typeof(Invoker).GetMethod(nameof(Bind), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(mi.DeclaringType).Invoke(null, new object[] { mi })!;
        }
        else
        {
            var p = Expression.Parameter(typeof(Component), "c");
            var call = Expression.Call(Expression.Convert(p, mi.DeclaringType!), mi);
            a = Expression.Lambda<Action<Component>>(Expression.Block(typeof(void), call), p).Compile();
        }
        a = Resolved.GetOrAdd((type, method), a);
        Names.TryAdd(a, method);
        return a;
    }

    static Action<Component> Bind<T>(MethodInfo mi) where T : class
    {
        var d = mi.CreateDelegate<Action<T>>();
        return c => d(Unsafe.As<T>(c));
    }

    public void Schedule(Component target, string method, float seconds, float repeat)
    {
        if (target == null) throw new ArgumentNullException(nameof(target));
        var type = target.GetType();
        Action<Component> call;
        if (ReferenceEquals(method, _lastName) && type == _lastType) call = _lastCall;
        else
        {
            call = Resolve(type, method);
            _lastType = type; _lastName = method; _lastCall = call;
        }
        target._invokes++;
        var e = new Entry
        {
            Due = _e.Clock.GameTime + (seconds > 0f ? seconds : 0f),
            Seq = _seq++,
            Target = target,
            Call = call,
            Repeat = repeat,
        };
        if (seconds > 0f) Push(e);
        else Enqueue(e);
    }

    /// <summary>The delegate a name stands for on this target, or null when the type has no such method.</summary>
    static Action<Component> CallFor(Component target, string method)
    {
        if (method == null) return null;
        try { return Resolve(target.GetType(), method); }
        catch (ArgumentException) { return null; }
    }

    public void Cancel(Component target, string method)
    {
        if (target._invokes == 0) return;
        var call = CallFor(target, method);
        if (method != null && call == null) return;
        for (int i = 0; i < _count; i++)
            if (_heap[i].Target == target && (call == null || _heap[i].Call == call))
            { _heap[i].Target = null; target._invokes--; } // dropped when it comes due
        for (int k = 0; k < _nowCount; k++)
        {
            ref var e = ref _now[(_nowHead + k) & (_now.Length - 1)];
            if (e.Target == target && (call == null || e.Call == call)) { e.Target = null; target._invokes--; }
        }
    }

    public bool IsPending(Component target, string method)
    {
        if (target._invokes == 0) return false;
        var call = CallFor(target, method);
        if (method != null && call == null) return false;
        for (int i = 0; i < _count; i++)
            if (_heap[i].Target == target && (call == null || _heap[i].Call == call)) return true;
        for (int k = 0; k < _nowCount; k++)
        {
            ref var e = ref _now[(_nowHead + k) & (_now.Length - 1)];
            if (e.Target == target && (call == null || e.Call == call)) return true;
        }
        return false;
    }

    /// <summary>
    /// Frame step 7: run every call that is due, in due order, then by order of scheduling. Calls asked
    /// for while this runs wait for the next frame, so a method that calls itself again with no delay
    /// runs once a frame instead of hanging the frame.
    /// </summary>
    public void Tick()
    {
        double now = _e.Clock.GameTime + Clock.Epsilon;
        long limit = _seq;
        while (true)
        {
            bool heapDue = _count > 0 && _heap[0].Due <= now && _heap[0].Seq < limit;
            if (_nowCount > 0 && _now[_nowHead].Seq < limit && (!heapDue || Less(_now[_nowHead], _heap[0])))
            {
                // Calls asked for with no delay: the common case, taken straight from the queue.
                ref var q = ref _now[_nowHead];
                var t = q.Target;
                var call = q.Call;
                float repeat = q.Repeat;
                double due = q.Due;
                q.Target = null; q.Call = null;
                _nowHead = (_nowHead + 1) & (_now.Length - 1);
                _nowCount--;
                if (t != null) Run(t, call, repeat, due, now);
                continue;
            }
            if (!heapDue) break;
            var e = Pop();
            if (e.Target != null) Run(e.Target, e.Call, e.Repeat, e.Due, now);
        }
    }

    void Run(Component t, Action<Component> call, float repeat, double due, double now)
    {
        if (t._destroyed) { t._invokes--; return; } // destroying an object marks its components too
        if (repeat > 0f)
        {
            due += repeat;
            if (due <= now) due = now - Clock.Epsilon + repeat;
            Push(new Entry { Due = due, Seq = _seq++, Target = t, Call = call, Repeat = repeat });
        }
        else t._invokes--;
        try { call(t); }
        catch (Exception ex) { Log.Exception(ex, $"{t.GetType().Name}.{(Names.TryGetValue(call, out var n) ? n : "?")}"); }
    }

    public void Clear()
    {
        Array.Clear(_heap, 0, _count);
        _count = 0;
        Array.Clear(_now);
        _nowHead = _nowCount = 0;
    }

    static bool Less(in Entry a, in Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Seq < b.Seq);

    void Enqueue(in Entry e)
    {
        if (_nowCount == _now.Length)
        {
            var bigger = new Entry[_now.Length * 2];
            for (int k = 0; k < _nowCount; k++) bigger[k] = _now[(_nowHead + k) & (_now.Length - 1)];
            _now = bigger;
            _nowHead = 0;
        }
        _now[(_nowHead + _nowCount) & (_now.Length - 1)] = e;
        _nowCount++;
    }

    void Push(in Entry e)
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
