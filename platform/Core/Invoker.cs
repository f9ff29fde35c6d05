using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Core;

/// <summary>
/// Delayed calls of a component's parameterless method by name, due in game time, run by due time and
/// then by order of asking. Calls with a delay wait in a priority queue; calls with none are due at once
/// and wait in arrival order in a plain queue beside it (bench <c>engine</c>: through the priority queue
/// alone, 1,000 such calls a frame cost 18 times the hand-written loop). A name resolves once per type to
/// a delegate, and a component remembers the last name it asked for, so asking again skips the look-up.
/// </summary>
internal sealed class Invoker
{
    struct Entry
    {
        public double Due;
        public long Seq;
        public Component Target;
        public int Call;     // index into Calls: which (type, name), also how a call is cancelled by name
        public float Repeat; // < 0: once
    }

    // Every (type, name) ever resolved, by index; shared by all engines, only ever appended to.
    static readonly ConcurrentDictionary<(Type, string), int> Resolved = new();
    static readonly object CallsGate = new();
    static Action<Component>[] Calls = new Action<Component>[64];
    static string[] CallNames = new string[64];
    static int CallCount;

    readonly Clock _clock;
    Entry[] _heap = new Entry[256];
    int _count;
    // Calls with no delay, in order of asking: their due times never fall (game time never goes back).
    Entry[] _now = new Entry[256];
    int _nowHead, _nowCount;
    long _seq;

    public Invoker(Engine e) { _clock = e.Clock; }

    static int ResolveId(Type type, string method)
    {
        if (method == null) throw new ArgumentNullException(nameof(method));
        if (Resolved.TryGetValue((type, method), out var id)) return id;
        MethodInfo mi = null;
        for (var t = type; t != null && t != typeof(Component) && mi == null; t = t.BaseType)
            mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
        if (mi == null)
            throw new ArgumentException($"{type.Name} has no parameterless method named '{method}' to call later.");
        var call = Bind(mi);
        lock (CallsGate)
        {
            if (Resolved.TryGetValue((type, method), out id)) return id;
            if (CallCount == Calls.Length)
            {
                // New arrays, filled before they are published: a reader sees the old or the new, both whole.
                var calls = new Action<Component>[Calls.Length * 2];
                var names = new string[calls.Length];
                Array.Copy(Calls, calls, CallCount);
                Array.Copy(CallNames, names, CallCount);
                CallNames = names;
                Calls = calls;
            }
            id = CallCount;
            Calls[id] = call;
            CallNames[id] = method;
            CallCount++;
            Resolved[(type, method)] = id;
            return id;
        }
    }

    /// <summary>An open delegate onto the method (virtual dispatch when it is virtual), taking the component.</summary>
    static Action<Component> Bind(MethodInfo mi)
    {
        var owner = mi.DeclaringType!;
        if (owner.IsValueType) throw new ArgumentException($"{owner.Name}.{mi.Name} is on a value type and cannot be called later.");
        var make = typeof(Invoker).GetMethod(nameof(BindFor), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(owner);
        return (Action<Component>)make.Invoke(null, new object[] { mi });
    }

    static Action<Component> BindFor<T>(MethodInfo mi) where T : class
    {
        if (mi.ReturnType == typeof(void))
        {
            var call = mi.CreateDelegate<Action<T>>();
            return c => call(Unsafe(c));
        }
        var generic = typeof(Invoker).GetMethod(nameof(BindReturning), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(typeof(T), mi.ReturnType);
        return (Action<Component>)generic.Invoke(null, new object[] { mi });

        // Only ever called on components of the type the call was resolved for.
        static T Unsafe(Component c) => System.Runtime.CompilerServices.Unsafe.As<T>(c);
    }

    static Action<Component> BindReturning<T, TR>(MethodInfo mi) where T : class
    {
        var call = mi.CreateDelegate<Func<T, TR>>();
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
            target._invokeCall = ResolveId(target.GetType(), method);
            target._invokeName = method;
        }
        target._invokes++;
        var e = new Entry { Due = _clock.GameTime, Seq = _seq++, Target = target, Call = target._invokeCall, Repeat = repeat };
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

    /// <summary>The call a name stands for on this target; -1 for any, -2 when the type has no such method.</summary>
    static int CallFor(Component target, string method)
    {
        if (method == null) return -1;
        try { return ResolveId(target.GetType(), method); }
        catch (ArgumentException) { return -2; }
    }

    public void Cancel(Component target, string method)
    {
        if (target._invokes == 0) return;
        int call = CallFor(target, method);
        if (call == -2) return;
        // Cancelled entries stay where they are, without a target, and are dropped when they come due.
        for (int i = 0; i < _count; i++)
            if (_heap[i].Target == target && (call < 0 || _heap[i].Call == call))
            { _heap[i].Target = null; target._invokes--; }
        for (int k = 0; k < _nowCount; k++)
        {
            ref var e = ref _now[(_nowHead + k) & (_now.Length - 1)];
            if (e.Target == target && (call < 0 || e.Call == call)) { e.Target = null; target._invokes--; }
        }
    }

    public bool IsPending(Component target, string method)
    {
        if (target._invokes == 0) return false;
        int call = CallFor(target, method);
        if (call == -2) return false;
        for (int i = 0; i < _count; i++)
            if (_heap[i].Target == target && (call < 0 || _heap[i].Call == call)) return true;
        for (int k = 0; k < _nowCount; k++)
        {
            ref var e = ref _now[(_nowHead + k) & (_now.Length - 1)];
            if (e.Target == target && (call < 0 || e.Call == call)) return true;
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
        double now = _clock.GameTime + Clock.Epsilon;
        long limit = _seq;
        Component t = null;
        int call = 0;
        // After a throw the pass goes on with the next call.
        while (true)
        {
            try
            {
                while (true)
                {
                    // The least (due, seq) of the two fronts goes first.
                    bool fromNow = _nowCount > 0 && _now[_nowHead].Seq < limit;
                    bool fromHeap = _count > 0 && _heap[0].Due <= now && _heap[0].Seq < limit;
                    if (fromNow && fromHeap) fromNow = Less(_now[_nowHead], _heap[0]);
                    else if (!fromNow && !fromHeap) return;
                    Entry e;
                    if (fromNow)
                    {
                        e = _now[_nowHead];
                        _now[_nowHead].Target = null;
                        _nowHead = (_nowHead + 1) & (_now.Length - 1);
                        _nowCount--;
                    }
                    else e = Pop();
                    t = e.Target; call = e.Call;
                    if (t == null) continue; // cancelled
                    if (t._destroyed) { t._invokes--; continue; } // destroying an object marks its components too
                    if (e.Repeat > 0f)
                    {
                        double due = e.Due + e.Repeat;
                        if (due <= now) due = now - Clock.Epsilon + e.Repeat;
                        Push(new Entry { Due = due, Seq = _seq++, Target = t, Call = call, Repeat = e.Repeat });
                    }
                    else t._invokes--;
                    Calls[call](t);
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{t?.GetType().Name}.{CallNames[call]}");
            }
        }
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
