using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Platform.Core;

/// <summary>
/// Delayed calls of a component's parameterless method by name, due in game time, run by due time and
/// then by order of asking. Calls with a delay wait in a binary heap; calls with none are due at once and
/// wait in arrival order in a ring beside it (bench <c>engine</c>: through the heap alone, 1,000 such calls a
/// frame cost 18 times the hand-written loop). A name resolves once per type to a delegate, and a component
/// remembers the last name it asked for, so asking again skips the look-up.
/// </summary>
internal sealed class Invoker
{
    struct Entry
    {
        public double Due;
        public long Seq;
        public Component Target;   // null once cancelled: dropped when it comes due
        public string Name;
        public Action<Component> Call;
        public float Repeat;       // < 0: once
    }

    // Every (type, name) resolved so far, shared by all engines: a type's methods never change.
    static readonly ConcurrentDictionary<(Type, string), Action<Component>> Calls = new();

    readonly Clock _clock;
    Entry[] _heap = new Entry[256];
    int _count;
    // Calls with no delay, in order of asking: their due times never fall (game time never goes back).
    Entry[] _now = new Entry[256];
    int _nowHead, _nowCount;
    long _seq;

    public Invoker(Engine e) { _clock = e.Clock; }

    /// <summary>A call onto the method (virtual when it is virtual), taking the component.</summary>
    static Action<Component> Bind((Type Type, string Name) key)
    {
        MethodInfo mi = null;
        for (var t = key.Type; t != null && t != typeof(Component) && mi == null; t = t.BaseType)
            mi = t.GetMethod(key.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
        if (mi == null)
            throw new ArgumentException($"{key.Type.Name} has no parameterless method named '{key.Name}' to call later.");
        if (mi.ReturnType == typeof(void))
            return (Action<Component>)typeof(Invoker).GetMethod(nameof(Open), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(mi.DeclaringType!).Invoke(null, new object[] { mi })!;
        // A method that returns something (rare): its value is dropped.
        var c = Expression.Parameter(typeof(Component));
        return Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(c, mi.DeclaringType!), mi), c).Compile();
    }

    // An open delegate: a plain (or virtual) call, as fast as calling the method by hand. Only ever called on
    // components of the type the call was resolved for.
    static Action<Component> Open<T>(MethodInfo mi) where T : class
    {
        var call = mi.CreateDelegate<Action<T>>();
        return c => call(System.Runtime.CompilerServices.Unsafe.As<T>(c));
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void Schedule(Component target, string method, float seconds, float repeat)
    {
        if (target == null) throw new ArgumentNullException(nameof(target));
        if (method == null) throw new ArgumentNullException(nameof(method));
        // A component's type never changes, so the call of the last name it asked for holds for it.
        if (!ReferenceEquals(method, target._invokeName))
        {
            target._invokeCall = Calls.GetOrAdd((target.GetType(), method), Bind);
            target._invokeName = method;
        }
        target._invokes++;
        var e = new Entry { Due = _clock.GameTime, Seq = _seq++, Target = target, Name = method, Call = target._invokeCall, Repeat = repeat };
        if (seconds > 0f) { e.Due += seconds; Push(e); }
        else Enqueue(e);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void Enqueue(in Entry e)
    {
        if (_nowCount == _now.Length)
        {
            var bigger = new Entry[_now.Length * 2];
            for (int k = 0; k < _nowCount; k++) bigger[k] = _now[(_nowHead + k) & (_now.Length - 1)];
            _now = bigger;
            _nowHead = 0;
        }
        _now[(_nowHead + _nowCount++) & (_now.Length - 1)] = e;
    }

    /// <summary>Cancel the target's pending calls of <paramref name="method"/> (null: all of them).</summary>
    public void Cancel(Component target, string method)
    {
        if (target._invokes > 0) Find(target, method, cancel: true);
    }

    public bool IsPending(Component target, string method) => target._invokes > 0 && Find(target, method, cancel: false) > 0;

    int Find(Component target, string method, bool cancel)
    {
        int found = 0;
        for (int i = 0; i < _count; i++) found += Match(ref _heap[i], target, method, cancel);
        for (int k = 0; k < _nowCount; k++) found += Match(ref _now[(_nowHead + k) & (_now.Length - 1)], target, method, cancel);
        return found;
    }

    static int Match(ref Entry e, Component target, string method, bool cancel)
    {
        if (e.Target != target || (method != null && e.Name != method)) return 0;
        if (cancel) { e.Target = null; target._invokes--; }
        return 1;
    }

    /// <summary>
    /// Frame step 7: run every call that is due, in due order, then by order of scheduling. Calls asked
    /// for while this runs wait for the next frame, so a method that calls itself again with no delay
    /// runs once a frame instead of hanging the frame. A call that throws is one error line.
    /// </summary>
    public void Tick()
    {
        double now = _clock.GameTime + Clock.Epsilon;
        long limit = _seq;
        Component t = null;
        string name = null;
        // The handler sits outside the loop so the loop keeps its variables in registers; after a throw
        // the pass goes on with the next call.
        while (true)
        {
            try
            {
                while (Next(now, limit, out var e))
                {
                    t = e.Target; name = e.Name;
                    if (t == null) continue;
                    if (t._destroyed) { t._invokes--; continue; } // destroying an object marks its components too
                    if (e.Repeat > 0f)
                    {
                        e.Due += e.Repeat;
                        if (e.Due <= now) e.Due = now - Clock.Epsilon + e.Repeat;
                        e.Seq = _seq++;
                        Push(e);
                    }
                    else t._invokes--;
                    e.Call(t);
                }
                return;
            }
            catch (Exception ex) { Log.Exception(ex, $"{t?.GetType().Name}.{name}"); }
        }
    }

    /// <summary>Take the least (due, order) of the two fronts, if it is due and was asked for before the pass.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    bool Next(double now, long limit, out Entry e)
    {
        bool fromNow = _nowCount > 0 && _now[_nowHead].Seq < limit;
        bool fromHeap = _count > 0 && _heap[0].Due <= now && _heap[0].Seq < limit;
        if (fromNow && fromHeap) fromNow = Less(_now[_nowHead], _heap[0]);
        else if (!fromNow && !fromHeap) { e = default; return false; }
        if (!fromNow) { e = Pop(); return true; }
        e = _now[_nowHead];
        _now[_nowHead] = default;
        _nowHead = (_nowHead + 1) & (_now.Length - 1);
        _nowCount--;
        return true;
    }

    public void Clear()
    {
        Array.Clear(_heap, 0, _count);
        _count = 0;
        Array.Clear(_now);
        _nowHead = _nowCount = 0;
    }

    static bool Less(in Entry a, in Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Seq < b.Seq);

    void Push(in Entry e)
    {
        if (_count == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        int i = _count++;
        for (int p; i > 0 && Less(e, _heap[p = (i - 1) >> 1]); i = p) _heap[i] = _heap[p];
        _heap[i] = e;
    }

    Entry Pop()
    {
        var top = _heap[0];
        var last = _heap[--_count];
        _heap[_count] = default;
        if (_count == 0) return top;
        int i = 0;
        for (int l; (l = 2 * i + 1) < _count; )
        {
            int m = l + 1 < _count && Less(_heap[l + 1], _heap[l]) ? l + 1 : l;
            if (!Less(_heap[m], last)) break;
            _heap[i] = _heap[m];
            i = m;
        }
        _heap[i] = last;
        return top;
    }
}
