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
    internal enum WaitKind : byte { NextFrame, GameTime, RealTime, Other, Until }

    internal Component Owner;
    internal Stack<IEnumerator> Outer;        // bodies that yielded a nested body, made on first need
    internal Routine Awaited;
    internal Routine Waiter;                  // a routine waiting on this one, resumed the moment this one ends
    internal Func<bool> Until;
    internal int Index = -1;                  // slot in the scheduler while it runs

    public bool IsDone { get; internal set; }
    public string Name { get; }

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Name = body.GetType().Name;
    }
}

internal sealed class RoutineScheduler
{
    // What the per-frame pass reads lives in one array of structs, so checking 10,000 waits walks memory
    // in order; the Routine handle is only touched when a routine ends, nests or waits on another.
    struct Slot
    {
        public IEnumerator Top;     // the body being stepped
        public Routine R;
        public double WakeAt;
        public int YieldFrame;
        public int ResumedFrame;    // frame in which it was resumed early (not stepped again that frame)
        public Routine.WaitKind Kind;
        public bool Done;
    }

    readonly Engine _e;
    readonly Clock _clock;
    Slot[] _slots = new Slot[256];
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
        var r = new Routine(owner, body);
        if (_n == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        r.Index = _n;
        _slots[_n++] = new Slot { Top = body, R = r, ResumedFrame = -1 };
        if (owner != null) owner._routines++;
        // The first step runs at once, like a plain method call, up to its first wait.
        Step(r.Index);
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
            s.Done = true;
            s.Top = null;
        }
        _stopped++;
    }

    public void StopAll(Component owner)
    {
        if (owner == null || owner._routines <= 0) return;
        for (int i = 0; i < _n && owner._routines > 0; i++)
        {
            var r = _slots[i].R;
            if (!_slots[i].Done && r.Owner == owner) End(r);
        }
    }

    /// <summary>Frame step 7: resume every routine whose wait is over.</summary>
    public void Tick()
    {
        int frame = _clock.FrameCount;
        double game = _clock.GameTime + Clock.Epsilon, real = _clock.RealTime + Clock.Epsilon;
        int n = _n; // routines started during this pass wait for the next frame
        for (int i = 0; i < n; i++)
        {
            ref var s = ref _slots[i];
            if (s.Done) continue;
            switch (s.Kind)
            {
                case Routine.WaitKind.NextFrame: if (frame <= s.YieldFrame) continue; break;
                case Routine.WaitKind.GameTime: if (game < s.WakeAt) continue; break;
                case Routine.WaitKind.RealTime: if (real < s.WakeAt) continue; break;
                case Routine.WaitKind.Other: if (!s.R.Awaited.IsDone) continue; break;
                case Routine.WaitKind.Until: if (!SafeUntil(s.R)) continue; break;
            }
            if (s.ResumedFrame == frame) continue;
            Step(i);
        }
        if (_stopped > 64 && _stopped > _n / 4) Compact();
    }

    static bool SafeUntil(Routine r)
    {
        try { return r.Until(); }
        catch (Exception ex) { Log.Exception(ex, $"WaitUntil in {r.Owner}"); return true; }
    }

    public void Compact()
    {
        int k = 0;
        for (int i = 0; i < _n; i++)
        {
            if (_slots[i].Done) { _slots[i].R.Index = -1; continue; }
            if (k != i) _slots[k] = _slots[i];
            _slots[k].R.Index = k;
            k++;
        }
        Array.Clear(_slots, k, _n - k);
        _n = k;
        _stopped = 0;
    }

    void Step(int i)
    {
        var top = _slots[i].Top;
        while (true)
        {
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                var rr = _slots[i].R;
                Log.Exception(ex, $"routine {rr.Name} of {rr.Owner}");
                Finish(i);
                return;
            }
            // The body may have started routines (the array may have grown) or stopped this one.
            ref var s = ref _slots[i];
            if (s.Done) return;
            if (!more)
            {
                var outer = s.R.Outer;
                if (outer == null || outer.Count == 0) { Finish(i); return; }
                s.Top = top = outer.Pop();
                continue; // resume the outer body at once
            }
            var cur = top.Current;
            if (cur == null) { s.Kind = Routine.WaitKind.NextFrame; s.YieldFrame = _clock.FrameCount; return; }
            switch (cur)
            {
                case WaitForSeconds w:
                    s.Kind = Routine.WaitKind.GameTime; s.WakeAt = _clock.GameTime + w.Seconds; return;
                case WaitForSecondsRealtime w:
                    s.Kind = Routine.WaitKind.RealTime; s.WakeAt = _clock.RealTime + w.Seconds; return;
                case Routine other:
                    if (other.IsDone) continue;
                    s.Kind = Routine.WaitKind.Other; s.R.Awaited = other; other.Waiter ??= s.R; return;
                case WaitUntil u:
                    s.Kind = Routine.WaitKind.Until; s.R.Until = u.Condition; return;
                case IEnumerator nested:
                    (s.R.Outer ??= new Stack<IEnumerator>(2)).Push(top);
                    s.Top = top = nested;
                    continue;
                default:
                    s.Kind = Routine.WaitKind.NextFrame; s.YieldFrame = _clock.FrameCount; return;
            }
        }
    }

    void Finish(int i)
    {
        var r = _slots[i].R;
        if (r.IsDone) return;
        End(r);
        // "yield return StartRoutine(x)" goes on in the frame x finished, as a plain call would.
        var w = r.Waiter;
        r.Waiter = null;
        if (w != null && !w.IsDone && w.Index >= 0 && _slots[w.Index].Kind == Routine.WaitKind.Other && w.Awaited == r)
        {
            _slots[w.Index].ResumedFrame = _clock.FrameCount;
            Step(w.Index);
        }
    }

    public void Clear()
    {
        for (int i = 0; i < _n; i++) { _slots[i].R.IsDone = true; _slots[i].R.Index = -1; }
        Array.Clear(_slots, 0, _n);
        _n = 0;
        _stopped = 0;
    }
}
