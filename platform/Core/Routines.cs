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

/// <summary>A running routine: a body stepped by the engine, and what it waits for.</summary>
public sealed class Routine
{
    internal enum WaitKind : byte { NextFrame, GameTime, RealTime, Other, Until, Done }

    internal Component Owner;
    internal int Index = -1;                  // slot in the scheduler while it runs
    internal double WakeAt;
    internal Routine Awaited, Waiter;         // the routine it waits on; one waiting on it, resumed when it ends
    internal Func<bool> Until;
    internal Stack<IEnumerator> Outer;        // bodies that yielded a nested body, made on first need

    public bool IsDone { get; internal set; }
    public string Name { get; internal set; }

    internal Routine() { }
}

/// <summary>
/// Frame step 7's routines, stepped in the order they were started. A body is stepped up to its next wait;
/// one that throws ends its routine with one error line and the others go on. What the per-frame pass
/// reads for every routine (the body, its wait, the frame it last waited a frame) is one array of 16-byte
/// slots, so checking 10,000 waits walks little memory in order (bench <c>engine</c>); the rest of a
/// routine sits in its handle.
/// </summary>
internal sealed class RoutineScheduler
{
    struct Slot
    {
        public IEnumerator Top;    // the body being stepped
        public int Frame;          // frame it last waited a frame, or was resumed early: no second step then
        public Routine.WaitKind Kind;
    }

    readonly Clock _clock;
    Slot[] _slots = new Slot[256];
    Routine[] _all = new Routine[256];
    int _n, _ended;

    public RoutineScheduler(Engine e) { _clock = e.Clock; }

    public int Count => _n - _ended;

    public Routine Start(Component owner, IEnumerator body, Routine reuse = null)
    {
        if (body == null) throw new ArgumentNullException(nameof(body));
        var r = reuse != null && reuse.IsDone && reuse.Waiter == null ? Recycle(reuse, owner, body) : NewRoutine(owner, body);
        if (owner != null && !owner._live)
        {
            Log.Error($"Routine {r.Name} cannot start: {owner} is disabled or inactive.");
            r.IsDone = true;
            return r;
        }
        if (_n == _slots.Length)
        {
            Array.Resize(ref _slots, _n * 2);
            Array.Resize(ref _all, _n * 2);
        }
        r.Index = _n;
        _slots[_n] = new Slot { Top = body, Frame = -1 };
        _all[_n++] = r;
        if (owner != null) owner._routines++;
        // The first step runs at once, like a plain method call, up to its first wait.
        StepSafe(r.Index);
        return r;
    }

    // Handles are made 1,024 at a time, apart from the bodies: bodies started in a loop then lie side by
    // side in memory as they would without the engine, and the pass that steps them reads fewer cache lines.
    readonly Routine[] _fresh = new Routine[1024];
    int _freshNext = 1024;

    Routine NewRoutine(Component owner, IEnumerator body)
    {
        if (_freshNext == _fresh.Length)
        {
            for (int k = 0; k < _fresh.Length; k++) _fresh[k] = new Routine();
            _freshNext = 0;
        }
        var r = _fresh[_freshNext];
        _fresh[_freshNext++] = null;
        r.Owner = owner;
        r.Name = body.GetType().Name;
        return r;
    }

    // The slot an ended routine leaves until the next sweep keeps this in its place, so the handle can run
    // again elsewhere without the old slot reaching it.
    static readonly Routine Vacated = new() { IsDone = true };

    /// <summary>An ended routine's handle, made ready for <paramref name="body"/>.</summary>
    Routine Recycle(Routine r, Component owner, IEnumerator body)
    {
        if (r.Index >= 0 && r.Index < _n && _all[r.Index] == r) _all[r.Index] = Vacated;
        r.Index = -1;
        r.IsDone = false;
        r.Owner = owner;
        r.Name = body.GetType().Name;
        r.WakeAt = 0;
        r.Awaited = null;
        r.Until = null;
        r.Outer?.Clear();
        return r;
    }

    public void Stop(Routine r)
    {
        if (r == null || r.IsDone) return;
        r.IsDone = true;
        if (r.Owner != null) r.Owner._routines--;
        r.Owner = null;
        if (r.Index >= 0) _slots[r.Index] = new Slot { Kind = Routine.WaitKind.Done };
        _ended++;
    }

    public void StopAll(Component owner)
    {
        if (owner == null) return;
        for (int i = 0; i < _n && owner._routines > 0; i++)
            if (_all[i].Owner == owner) Stop(_all[i]);
    }

    /// <summary>Resume every routine whose wait is over; those started during the pass wait for the next frame.</summary>
    public void Tick()
    {
        int n = _n;
        // A body that throws ends its routine, and the pass goes on with the next one. The handler sits
        // outside the loop so the loop keeps its variables in registers.
        for (_cursor = 0; _cursor < n; _cursor++)
        {
            try { Pass(n); }
            catch (Exception ex) { Failed(_cursor, ex); }
        }
        if (_ended > 64 && _ended > _n / 4) Sweep();
    }

    int _cursor; // the routine being stepped, for the handler above

    void Pass(int n)
    {
        int frame = _clock.FrameCount;
        double game = _clock.GameTime + Clock.Epsilon, real = _clock.RealTime + Clock.Epsilon;
        var slots = _slots;
        for (int i = _cursor; i < n; _cursor = ++i)
        {
            ref var s = ref slots[i];
            if (s.Frame == frame) continue;
            switch (s.Kind)
            {
                case Routine.WaitKind.NextFrame:
                    // The common case, stepped right here: one MoveNext, one Current.
                    var top = s.Top;
                    bool more = top.MoveNext();
                    object cur = more ? top.Current : null;
                    if (slots != _slots) { slots = _slots; s = ref slots[i]; } // the body started routines: the array grew
                    if (cur == null && more && s.Kind != Routine.WaitKind.Done) { s.Frame = frame; continue; }
                    After(i, top, more, cur);
                    break;
                case Routine.WaitKind.GameTime: if (game >= _all[i].WakeAt) Step(i); break;
                case Routine.WaitKind.RealTime: if (real >= _all[i].WakeAt) Step(i); break;
                case Routine.WaitKind.Other: if (_all[i].Awaited.IsDone) Step(i); break;
                case Routine.WaitKind.Until: if (SafeUntil(_all[i])) Step(i); break;
            }
            slots = _slots;
        }
    }

    static bool SafeUntil(Routine r)
    {
        // A waiting condition is game code too.
        try { return r.Until(); }
        catch (Exception ex) { Log.Exception(ex, $"WaitUntil in {r.Owner}"); return true; }
    }

    void Sweep()
    {
        int k = 0;
        for (int i = 0; i < _n; i++)
        {
            var r = _all[i];
            if (r.IsDone) { r.Index = -1; continue; }
            _slots[k] = _slots[i];
            _all[k] = r;
            r.Index = k++;
        }
        Array.Clear(_slots, k, _n - k);
        Array.Clear(_all, k, _n - k);
        _n = k;
        _ended = 0;
    }

    void StepSafe(int i)
    {
        try { Step(i); }
        catch (Exception ex) { Failed(i, ex); }
    }

    void Failed(int i, Exception ex)
    {
        var r = _all[i];
        Log.Exception(ex, $"routine {r.Name} of {r.Owner}");
        Finish(r);
    }

    void Step(int i)
    {
        var top = _slots[i].Top;
        bool more = top.MoveNext();
        After(i, top, more, more && _slots[i].Kind != Routine.WaitKind.Done ? top.Current : null);
    }

    /// <summary>Go on after the body moved: take up what it yielded (<paramref name="cur"/>) or its end,
    /// stepping straight on through nested bodies and finished waits until the routine waits or ends.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)] // keeps the pass's loop small
    void After(int i, IEnumerator top, bool more, object cur)
    {
        var r = _all[i];
        while (true)
        {
            // The body may have started routines (the arrays may have grown) or stopped this one.
            ref var s = ref _slots[i];
            if (s.Kind == Routine.WaitKind.Done) return;
            if (!more)
            {
                if (r.Outer is not { Count: > 0 }) { Finish(r); return; }
                s.Top = top = r.Outer.Pop(); // resume the outer body at once
            }
            else
            {
                switch (cur)
                {
                    case null: s.Kind = Routine.WaitKind.NextFrame; s.Frame = _clock.FrameCount; return;
                    case WaitForSeconds w: s.Kind = Routine.WaitKind.GameTime; r.WakeAt = _clock.GameTime + w.Seconds; return;
                    case WaitForSecondsRealtime w: s.Kind = Routine.WaitKind.RealTime; r.WakeAt = _clock.RealTime + w.Seconds; return;
                    case WaitUntil u: s.Kind = Routine.WaitKind.Until; r.Until = u.Condition; return;
                    case Routine other:
                        if (other.IsDone) break;
                        s.Kind = Routine.WaitKind.Other; r.Awaited = other; other.Waiter ??= r;
                        return;
                    case IEnumerator nested:
                        (r.Outer ??= new Stack<IEnumerator>(2)).Push(top);
                        s.Top = top = nested;
                        break;
                    default: s.Kind = Routine.WaitKind.NextFrame; s.Frame = _clock.FrameCount; return;
                }
            }
            more = top.MoveNext();
            cur = more && _slots[i].Kind != Routine.WaitKind.Done ? top.Current : null;
        }
    }

    void Finish(Routine r)
    {
        if (r.IsDone) return;
        Stop(r);
        // "yield return StartRoutine(x)" goes on in the frame x finished, as a plain call would.
        var w = r.Waiter;
        r.Waiter = null;
        if (w != null && !w.IsDone && w.Index >= 0 && _slots[w.Index].Kind == Routine.WaitKind.Other && w.Awaited == r)
        {
            _slots[w.Index].Frame = _clock.FrameCount;
            StepSafe(w.Index);
        }
    }

    public void Clear()
    {
        for (int i = 0; i < _n; i++) { _all[i].IsDone = true; _all[i].Index = -1; }
        Array.Clear(_slots, 0, _n);
        Array.Clear(_all, 0, _n);
        _n = _ended = 0;
    }
}
