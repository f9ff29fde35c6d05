using System.Collections;

namespace Platform.Core;

/// <summary>Wait this many seconds of game time (frozen at time scale 0).</summary>
public sealed class WaitForSeconds
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Wait this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float Seconds;
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
}

/// <summary>Wait until the condition holds, checked once a frame.</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}

/// <summary>A running routine: a step function that yields what it waits for.</summary>
public sealed class Routine
{
    internal enum WaitKind : byte { NextFrame, GameTime, RealTime, Other, Until, Done }

    // The handle is kept small (48 bytes): one is made beside every body started, and bodies stepped
    // every frame sit closer in memory for it. What a running routine waits on lives in the scheduler.
    internal Component Owner;
    internal Routine Waiter;                  // a routine waiting on this one, resumed the moment this one ends
    internal int Index = -1;                  // slot in the scheduler while it runs

    public bool IsDone { get; internal set; }
    public string Name { get; internal set; }

    internal Routine() { }

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Name = body.GetType().Name;
    }
}

internal sealed class RoutineScheduler
{
    // What the per-frame pass reads lives in one array of 16-byte structs, so checking 10,000 waits walks
    // little memory in order: a wait a frame at a time is decided by Kind and YieldFrame alone, and a
    // routine that has ended is Kind Done. The rest sits beside it in a second array, read for timed
    // waits and when a routine ends, nests or waits on another.
    struct Slot
    {
        public IEnumerator Top;     // the body being stepped
        public int YieldFrame;
        public Routine.WaitKind Kind;
    }

    struct Cold
    {
        public Routine R;
        public double WakeAt;
        public Stack<IEnumerator> Outer;   // bodies that yielded a nested body, made on first need
        public Routine Awaited;
        public Func<bool> Until;
        public int ResumedFrame;           // frame in which it was resumed early (not stepped again that frame)
    }

    readonly Engine _e;
    readonly Clock _clock;
    Slot[] _slots = new Slot[256];
    Cold[] _cold = new Cold[256];
    int _n;
    int _stopped;

    public RoutineScheduler(Engine e) { _e = e; _clock = e.Clock; }

    public int Count => _n - _stopped;

    public Routine Start(Component owner, IEnumerator body)
    {
        if (body == null) throw new ArgumentNullException(nameof(body));
        if (owner != null && !owner._live)
        {
            Log.Error($"Routine {body.GetType().Name} cannot start: {owner} is disabled or inactive.");
            return new Routine(owner, body) { IsDone = true };
        }
        var r = NewHandle(owner, body);
        if (_n == _slots.Length)
        {
            Array.Resize(ref _slots, _slots.Length * 2);
            Array.Resize(ref _cold, _slots.Length);
        }
        r.Index = _n;
        _slots[_n] = new Slot { Top = body };
        _cold[_n++] = new Cold { R = r, ResumedFrame = -1 };
        if (owner != null) owner._routines++;
        // The first step runs at once, like a plain method call, up to its first wait.
        StepSafe(r.Index);
        return r;
    }

    // Handles are made in batches (48 KB each), so a body and its handle are not made one after the
    // other: bodies started in a loop then lie side by side in memory, as they would without the engine,
    // and the pass that steps them every frame reads fewer cache lines. Small batches barely help: the
    // bodies must run on for many in a row.
    readonly Routine[] _spare = new Routine[1024];
    int _spareNext = 1024;

    Routine NewHandle(Component owner, IEnumerator body)
    {
        if (_spareNext == _spare.Length)
        {
            for (int k = 0; k < _spare.Length; k++) _spare[k] = new Routine();
            _spareNext = 0;
        }
        var r = _spare[_spareNext];
        _spare[_spareNext++] = null;
        r.Owner = owner;
        r.Name = body.GetType().Name;
        return r;
    }

    public void Stop(Routine r)
    {
        if (r == null || r.IsDone) return;
        End(r);
    }

    void End(Routine r)
    {
        r.IsDone = true;
        if (r.Owner != null) r.Owner._routines--;
        r.Owner = null;
        if (r.Index >= 0)
        {
            ref var s = ref _slots[r.Index];
            s.Kind = Routine.WaitKind.Done;
            s.Top = null;
        }
        _stopped++;
    }

    public void StopAll(Component owner)
    {
        if (owner == null || owner._routines <= 0) return;
        for (int i = 0; i < _n && owner._routines > 0; i++)
        {
            var r = _cold[i].R;
            if (_slots[i].Kind != Routine.WaitKind.Done && r.Owner == owner) End(r);
        }
    }

    /// <summary>Frame step 7: resume every routine whose wait is over.</summary>
    public void Tick()
    {
        int frame = _clock.FrameCount;
        _game = _clock.GameTime + Clock.Epsilon;
        _real = _clock.RealTime + Clock.Epsilon;
        int n = _n; // routines started during this pass wait for the next frame
        int i = 0;
        // A throwing body ends its routine and the pass goes on with the next one.
        while (i < n)
        {
            try
            {
                Pass(i, n, frame);
                break;
            }
            catch (Exception ex)
            {
                i = _cursor;
                Failed(i, ex);
                i++;
            }
        }
        if (_stopped > 64 && _stopped > _n / 4) Compact();
    }

    int _cursor; // the routine being stepped, for the handler above
    double _game, _real; // this pass's clocks for timed waits (fields: the fast path keeps no floats alive)

    // Kept apart from the handler so the loop's variables stay in registers (variables a handler reads
    // live in memory).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    void Pass(int i, int n, int frame)
    {
        var slots = _slots;
        for (; i < n; i++)
        {
            ref var s = ref slots[i];
            var kind = s.Kind;
            if (kind == Routine.WaitKind.NextFrame)
            {
                // A body that waits a frame at a time, the common case, is stepped right here: one
                // MoveNext, one Current, nothing else unless it yields something other than null.
                // (A routine resumed early in this frame has its YieldFrame at this frame already.)
                if (frame <= s.YieldFrame) continue;
                _cursor = i;
                var top = s.Top;
                bool more = top.MoveNext();
                // Current is read before looking whether the body stopped its own routine: reading it
                // after MoveNext said true is always allowed, and a stopped slot ignores what follows.
                object cur = more ? top.Current : null;
                if (slots != _slots) { slots = _slots; s = ref slots[i]; } // the body started routines: the array grew
                if (cur == null && more) { s.YieldFrame = frame; continue; }
                Continue(i, top, more, cur); // first looks whether the routine was stopped
                slots = _slots;
            }
            else if (kind != Routine.WaitKind.Done)
            {
                _cursor = i;
                // A waiting condition is game code too: it may start routines, so look again.
                ref var c = ref _cold[i];
                if (Due(kind, ref c, _game, _real) && c.ResumedFrame != frame) Step(i);
                slots = _slots;
            }
        }
    }

    static bool Due(Routine.WaitKind kind, ref Cold c, double game, double real) => kind switch
    {
        Routine.WaitKind.GameTime => game >= c.WakeAt,
        Routine.WaitKind.RealTime => real >= c.WakeAt,
        Routine.WaitKind.Other => c.Awaited.IsDone,
        Routine.WaitKind.Until => SafeUntil(c.Until, c.R),
        _ => true,
    };

    static bool SafeUntil(Func<bool> until, Routine r)
    {
        try { return until(); }
        catch (Exception ex) { Log.Exception(ex, $"WaitUntil in {r.Owner}"); return true; }
    }

    public void Compact()
    {
        int k = 0;
        for (int i = 0; i < _n; i++)
        {
            if (_slots[i].Kind == Routine.WaitKind.Done) { _cold[i].R.Index = -1; continue; }
            if (k != i) { _slots[k] = _slots[i]; _cold[k] = _cold[i]; }
            _cold[k].R.Index = k;
            k++;
        }
        Array.Clear(_slots, k, _n - k);
        Array.Clear(_cold, k, _n - k);
        _n = k;
        _stopped = 0;
    }

    void StepSafe(int i)
    {
        try { Step(i); }
        catch (Exception ex) { Failed(i, ex); }
    }

    void Failed(int i, Exception ex)
    {
        var r = _cold[i].R;
        Log.Exception(ex, $"routine {r.Name} of {r.Owner}");
        Finish(i);
    }

    /// <summary>Resume the body until its next wait; an exception from the body goes to the caller.</summary>
    void Step(int i)
    {
        var top = _slots[i].Top;
        bool more = top.MoveNext();
        object cur = null;
        if (more)
        {
            if (_slots[i].Kind == Routine.WaitKind.Done) return; // the body stopped its own routine
            cur = top.Current;
        }
        Continue(i, top, more, cur);
    }

    /// <summary>Go on after <paramref name="top"/> moved: take up what it yielded (<paramref name="cur"/>) or
    /// its end, stepping on at once through nested bodies until the routine waits or ends.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)] // keeps the pass's loop small
    void Continue(int i, IEnumerator top, bool more, object cur)
    {
        while (true)
        {
            // The body may have started routines (the array may have grown) or stopped this one.
            ref var s = ref _slots[i];
            if (s.Kind == Routine.WaitKind.Done) return;
            if (!more)
            {
                var outer = _cold[i].Outer;
                if (outer == null || outer.Count == 0) { Finish(i); return; }
                s.Top = top = outer.Pop(); // resume the outer body at once
            }
            else
            {
                if (cur == null) { s.Kind = Routine.WaitKind.NextFrame; s.YieldFrame = _clock.FrameCount; return; }
                if (!Wait(ref s, i, cur, ref top)) return;
            }
            more = top.MoveNext();
            cur = null;
            if (more)
            {
                if (_slots[i].Kind == Routine.WaitKind.Done) return;
                cur = top.Current;
            }
        }
    }

    /// <summary>Take up what a body yielded; true when the body is to be stepped again at once.</summary>
    bool Wait(ref Slot s, int i, object cur, ref IEnumerator top)
    {
        ref var c = ref _cold[i];
        switch (cur)
        {
            case WaitForSeconds w:
                s.Kind = Routine.WaitKind.GameTime; c.WakeAt = _clock.GameTime + w.Seconds; return false;
            case WaitForSecondsRealtime w:
                s.Kind = Routine.WaitKind.RealTime; c.WakeAt = _clock.RealTime + w.Seconds; return false;
            case Routine other:
                if (other.IsDone) return true;
                s.Kind = Routine.WaitKind.Other; c.Awaited = other; other.Waiter ??= c.R; return false;
            case WaitUntil u:
                s.Kind = Routine.WaitKind.Until; c.Until = u.Condition; return false;
            case IEnumerator nested:
                (c.Outer ??= new Stack<IEnumerator>(2)).Push(top);
                s.Top = top = nested;
                return true;
            default:
                s.Kind = Routine.WaitKind.NextFrame; s.YieldFrame = _clock.FrameCount; return false;
        }
    }

    void Finish(int i)
    {
        var r = _cold[i].R;
        if (r.IsDone) return;
        End(r);
        // "yield return StartRoutine(x)" goes on in the frame x finished, as a plain call would.
        var w = r.Waiter;
        r.Waiter = null;
        if (w != null && !w.IsDone && w.Index >= 0 && _slots[w.Index].Kind == Routine.WaitKind.Other && _cold[w.Index].Awaited == r)
        {
            _cold[w.Index].ResumedFrame = _clock.FrameCount;
            StepSafe(w.Index);
        }
    }

    public void Clear()
    {
        for (int i = 0; i < _n; i++) { _cold[i].R.IsDone = true; _cold[i].R.Index = -1; }
        Array.Clear(_slots, 0, _n);
        Array.Clear(_cold, 0, _n);
        _n = 0;
        _stopped = 0;
    }
}
