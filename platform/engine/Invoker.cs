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
    // 32 bytes with one reference: asking for a call writes a single reference into the queue.
    struct Entry
    {
        public double Due;
        public long Seq;
        public Component Target;
        public int Call;     // which (type, name): an index into Calls, also how a call is cancelled by name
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
        public void Add(double due, long seq, Component target, int call, float repeat)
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

        /// <summary>Take the front off (the caller has read it); only its reference needs clearing.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void DropFirst()
        {
            Items[Head].Target = null;
            Head = (Head + 1) & (Items.Length - 1);
            Count--;
        }

        public void Clear() { Array.Clear(Items); Head = Count = 0; }
    }

    // Every (type, name) ever resolved, by index; shared by all engines, only ever appended to.
    static readonly ConcurrentDictionary<(Type, string), int> Resolved = new();
    static readonly object CallsGate = new();
    static Action<Component>[] Calls = new Action<Component>[64];
    static string[] CallNames = new string[64];
    static int CallCount;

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
    int _lastCall;

    sealed class CacheSlot
    {
        public readonly Type Type;
        public readonly string Name;
        public readonly int Call;
        public CacheSlot(Type type, string name, int call) { Type = type; Name = name; Call = call; }
    }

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
        var call = Compile(mi);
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
    int Lookup(Type type, string method)
    {
        if (ReferenceEquals(method, _lastName) && ReferenceEquals(type, _lastType)) return _lastCall;
        return LookupTable(type, method);
    }

    int LookupTable(Type type, string method)
    {
        int k = (RuntimeHelpers.GetHashCode(method) ^ RuntimeHelpers.GetHashCode(type)) & (_cache.Length - 1);
        var slot = _cache[k];
        int call;
        if (slot != null && ReferenceEquals(slot.Name, method) && ReferenceEquals(slot.Type, type)) call = slot.Call;
        else
        {
            call = ResolveId(type, method);
            _cache[k] = new CacheSlot(type, method, call);
        }
        _lastType = type; _lastName = method; _lastCall = call;
        return call;
    }

    /// <summary>
    /// Ask for a call. The common case, a component asking again for the call it asked for last with no
    /// delay, is a few stores and no call (an ordinary method could not be inlined into its caller).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Schedule(Component target, string method, float seconds, float repeat)
    {
        if (target != null && method != null && seconds <= 0f && ReferenceEquals(method, target._invokeName) && _now.Count < _now.Items.Length)
        {
            // A component's type never changes, so its last name's call holds for it.
            target._invokes++;
            ref var e = ref _now.Items[(_now.Head + _now.Count) & (_now.Items.Length - 1)];
            e.Due = _clock.GameTime; e.Seq = _seq++; e.Target = target; e.Call = target._invokeCall; e.Repeat = repeat;
            _now.Count++;
            return;
        }
        ScheduleSlow(target, method, seconds, repeat);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void ScheduleSlow(Component target, string method, float seconds, float repeat)
    {
        if (target == null) throw new ArgumentNullException(nameof(target));
        if (method == null) throw new ArgumentNullException(nameof(method));
        int call;
        if (ReferenceEquals(method, target._invokeName)) call = target._invokeCall;
        else
        {
            call = Lookup(target.GetType(), method);
            target._invokeCall = call;
            target._invokeName = method;
        }
        target._invokes++;
        if (seconds > 0f) Place(_clock.GameTime + seconds, target, call, repeat);
        else _now.Add(_clock.GameTime, _seq++, target, call, repeat);
    }

    /// <summary>A call due later: on the end of the run when it keeps it sorted, else on the heap.</summary>
    void Place(double due, Component target, int call, float repeat)
    {
        // seq only grows, so a due time not below the run's last keeps the run sorted by (due, seq).
        if (_run.Count == 0 || due >= _run.Last.Due) _run.Add(due, _seq++, target, call, repeat);
        else Push(new Entry { Due = due, Seq = _seq++, Target = target, Call = call, Repeat = repeat });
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
        Cancel(ref _now, target, call);
        Cancel(ref _run, target, call);
    }

    static void Cancel(ref Run run, Component target, int call)
    {
        for (int k = 0; k < run.Count; k++)
        {
            ref var e = ref run[k];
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
        return Holds(ref _now, target, call) || Holds(ref _run, target, call);
    }

    static bool Holds(ref Run run, Component target, int call)
    {
        for (int k = 0; k < run.Count; k++)
        {
            ref var e = ref run[k];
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
        // The loop keeps its state in fields, so the handler around it costs little; after a throw the
        // pass goes on with the next call.
        Component t = null;
        int call = 0;
        while (true)
        {
            try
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
