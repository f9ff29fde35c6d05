using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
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

    /// <summary>Entries kept in (due, seq) order by the way they arrive: a ring, taken from the front.</summary>
    struct Run
    {
        public Entry[] Items;
        public int Head, Count;

        public Run(int capacity) { Items = new Entry[capacity]; Head = Count = 0; }

        public ref Entry First => ref Items[Head];
        public ref Entry Last => ref Items[(Head + Count - 1) & (Items.Length - 1)];
        public ref Entry this[int k] => ref Items[(Head + k) & (Items.Length - 1)];

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Add(double due, long seq, Component target, Action<Component> call, float repeat)
        {
            if (Count == Items.Length) Grow();
            ref var e = ref Items[(Head + Count) & (Items.Length - 1)];
            e.Due = due; e.Seq = seq; e.Target = target; e.Call = call; e.Repeat = repeat;
            Count++;
        }

        void Grow()
        {
            var bigger = new Entry[Items.Length * 2];
            for (int k = 0; k < Count; k++) bigger[k] = Items[(Head + k) & (Items.Length - 1)];
            Items = bigger;
            Head = 0;
        }

        /// <summary>Take the front off (the caller has read it); only its references need clearing.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void DropFirst()
        {
            ref var e = ref Items[Head];
            e.Target = null; e.Call = null;
            Head = (Head + 1) & (Items.Length - 1);
            Count--;
        }

        public void Clear() { Array.Clear(Items); Head = Count = 0; }
    }

    static readonly ConcurrentDictionary<(Type, string), Action<Component>> Resolved = new();
    static readonly ConcurrentDictionary<Action<Component>, string> Names = new();

    readonly Engine _e;
    readonly Clock _clock;
    // Where a call waits depends on how it arrives, and the three are merged by (due, seq) when run, so
    // the order is exactly that of one queue sorted by due time, then by order of asking:
    // - no delay: already due, in order by itself (game time never goes back);
    // - a delay that keeps the due times rising (the same delay asked for by many components, repeats):
    //   appended to a run that stays sorted, so asking and running are O(1);
    // - anything else: a heap ordered by (due, seq).
    Run _now = new(256);
    Run _run = new(256);
    Entry[] _heap = new Entry[256];
    int _count;
    long _seq;
    // Method names are literals in practice: a small table keyed by the string's and type's identity
    // finds the call without hashing the name's characters.
    readonly CacheSlot[] _cache = new CacheSlot[64];
    // The last one found: a component asking for the same call over and over skips even the table.
    Type _lastType;
    string _lastName;
    Action<Component> _lastCall;

    sealed class CacheSlot
    {
        public readonly Type Type;
        public readonly string Name;
        public readonly Action<Component> Call;
        public CacheSlot(Type type, string name, Action<Component> call) { Type = type; Name = name; Call = call; }
    }

    public Invoker(Engine e) { _e = e; _clock = e.Clock; }

    public int Pending => _count + _now.Count + _run.Count;

    public static Action<Component> Resolve(Type type, string method)
    {
        if (method == null) throw new ArgumentNullException(nameof(method));
        if (Resolved.TryGetValue((type, method), out var a)) return a;
        MethodInfo mi = null;
        for (var t = type; t != null && t != typeof(Component) && mi == null; t = t.BaseType)
            mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
        if (mi == null)
            throw new ArgumentException($"{type.Name} has no parameterless method named '{method}' to call later.");
        a = Compile(mi);
        a = Resolved.GetOrAdd((type, method), a);
        Names.TryAdd(a, method);
        return a;
    }

    /// <summary>
    /// One delegate straight onto the method: a tiny method taking the component and calling it (virtually
    /// when it is virtual), bound like an instance delegate so calling it is a single indirect call.
    /// </summary>
    static Action<Component> Compile(MethodInfo mi)
    {
        var owner = mi.DeclaringType!;
        if (owner.IsValueType) throw new ArgumentException($"{owner.Name}.{mi.Name} is on a value type and cannot be called later.");
        var dm = new DynamicMethod($"later_{owner.Name}_{mi.Name}", typeof(void), new[] { typeof(object), typeof(Component) }, typeof(Invoker).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        // No cast: the call is only ever made on components of the type it was resolved for.
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(mi.IsVirtual ? OpCodes.Callvirt : OpCodes.Call, mi);
        if (mi.ReturnType != typeof(void)) il.Emit(OpCodes.Pop);
        il.Emit(OpCodes.Ret);
        return (Action<Component>)dm.CreateDelegate(typeof(Action<Component>), null);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    Action<Component> Lookup(Type type, string method)
    {
        if (ReferenceEquals(method, _lastName) && ReferenceEquals(type, _lastType)) return _lastCall;
        return LookupTable(type, method);
    }

    Action<Component> LookupTable(Type type, string method)
    {
        var call = FromTable(type, method);
        _lastType = type; _lastName = method; _lastCall = call;
        return call;
    }

    Action<Component> FromTable(Type type, string method)
    {
        int k = (RuntimeHelpers.GetHashCode(method) ^ RuntimeHelpers.GetHashCode(type)) & (_cache.Length - 1);
        var slot = _cache[k];
        if (slot != null && ReferenceEquals(slot.Name, method) && ReferenceEquals(slot.Type, type)) return slot.Call;
        var call = Resolve(type, method);
        _cache[k] = new CacheSlot(type, method, call);
        return call;
    }

    public void Schedule(Component target, string method, float seconds, float repeat)
    {
        if (target == null) throw new ArgumentNullException(nameof(target));
        if (method == null) throw new ArgumentNullException(nameof(method));
        var call = Lookup(target.GetType(), method);
        target._invokes++;
        if (seconds > 0f) Place(_clock.GameTime + seconds, target, call, repeat);
        else _now.Add(_clock.GameTime, _seq++, target, call, repeat);
    }

    /// <summary>A call due later: on the end of the run when it keeps it sorted, else on the heap.</summary>
    void Place(double due, Component target, Action<Component> call, float repeat)
    {
        // seq only grows, so a due time not below the run's last keeps the run sorted by (due, seq).
        if (_run.Count == 0 || due >= _run.Last.Due) _run.Add(due, _seq++, target, call, repeat);
        else Push(new Entry { Due = due, Seq = _seq++, Target = target, Call = call, Repeat = repeat });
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
        // Cancelled entries stay where they are, without a target, and are dropped when they come due.
        for (int i = 0; i < _count; i++)
            if (_heap[i].Target == target && (call == null || _heap[i].Call == call))
            { _heap[i].Target = null; target._invokes--; }
        Cancel(ref _now, target, call);
        Cancel(ref _run, target, call);
    }

    static void Cancel(ref Run run, Component target, Action<Component> call)
    {
        for (int k = 0; k < run.Count; k++)
        {
            ref var e = ref run[k];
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
        return Holds(ref _now, target, call) || Holds(ref _run, target, call);
    }

    static bool Holds(ref Run run, Component target, Action<Component> call)
    {
        for (int k = 0; k < run.Count; k++)
        {
            ref var e = ref run[k];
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
        double now = _clock.GameTime + Clock.Epsilon;
        long limit = _seq;
        // After a throw the pass goes on with the next call.
        while (true)
        {
            try
            {
                RunDue(now, limit);
                return;
            }
            catch (Exception ex)
            {
                var call = _runningCall;
                Log.Exception(ex, $"{_runningTarget?.GetType().Name}.{(call != null && Names.TryGetValue(call, out var n) ? n : "?")}");
            }
        }
    }

    // The call being made, for the handler above.
    Component _runningTarget;
    Action<Component> _runningCall;

    // Kept apart from the handler so the loop's variables stay in registers (variables a handler reads
    // live in memory).
    [MethodImpl(MethodImplOptions.NoInlining)]
    void RunDue(double now, long limit)
    {
        while (true)
        {
            // The front of each of the three that may run now; the least (due, seq) goes first.
            // Calls with no delay are due by the time they were asked for.
            int from = 0;
            if (_now.Count > 0 && _now.First.Seq < limit) from = 1;
            if (_run.Count > 0)
            {
                ref var r = ref _run.First;
                if (r.Due <= now && r.Seq < limit && (from == 0 || Less(r, _now.First))) from = 2;
            }
            if (_count > 0)
            {
                ref var h = ref _heap[0];
                if (h.Due <= now && h.Seq < limit &&
                    (from == 0 || Less(h, from == 1 ? ref _now.First : ref _run.First))) from = 3;
            }
            if (from == 0) return;

            Component t;
            Action<Component> call;
            float repeat;
            double due;
            if (from == 1)
            {
                ref var q = ref _now.First;
                t = q.Target; call = q.Call; repeat = q.Repeat; due = q.Due;
                _now.DropFirst();
            }
            else if (from == 2)
            {
                ref var q = ref _run.First;
                t = q.Target; call = q.Call; repeat = q.Repeat; due = q.Due;
                _run.DropFirst();
            }
            else
            {
                var e = Pop();
                t = e.Target; call = e.Call; repeat = e.Repeat; due = e.Due;
            }
            if (t == null) continue; // cancelled
            if (t._destroyed) { t._invokes--; continue; } // destroying an object marks its components too
            if (repeat > 0f)
            {
                due += repeat;
                if (due <= now) due = now - Clock.Epsilon + repeat;
                Place(due, t, call, repeat);
            }
            else t._invokes--;
            _runningTarget = t;
            _runningCall = call;
            call(t);
        }
    }

    public void Clear()
    {
        Array.Clear(_heap, 0, _count);
        _count = 0;
        _now.Clear();
        _run.Clear();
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
