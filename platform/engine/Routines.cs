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
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal WaitKind Kind;
    internal double WakeAt;
    internal int YieldFrame;
    internal Routine Awaited;
    internal Routine Waiter;          // a routine waiting on this one, resumed the moment this one ends
    internal int ResumedFrame = -1;   // frame in which a waiter was resumed early (not stepped again that frame)
    internal Func<bool> Until;

    public bool IsDone { get; internal set; }
    public string Name { get; }

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
        Name = body.GetType().Name;
    }
}

internal sealed class RoutineScheduler
{
    readonly Engine _e;
    readonly List<Routine> _list = new();
    int _stopped;

    public RoutineScheduler(Engine e) { _e = e; }

    public int Count => _list.Count - _stopped;

    public Routine Start(Component owner, IEnumerator body)
    {
        if (body == null) throw new ArgumentNullException(nameof(body));
        if (owner != null && !owner._live)
        {
            Log.Error($"Routine {body.GetType().Name} cannot start: {owner} is disabled or inactive.");
            var dead = new Routine(owner, body) { IsDone = true };
            return dead;
        }
        var r = new Routine(owner, body);
        _list.Add(r);
        // The first step runs at once, like a plain method call, up to its first wait.
        Step(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r == null || r.IsDone) return;
        r.IsDone = true;
        r.Owner = null;
        _stopped++;
    }

    public void StopAll(Component owner)
    {
        var list = _list;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Owner == owner && !list[i].IsDone) Stop(list[i]);
    }

    /// <summary>Frame step 7: resume every routine whose wait is over.</summary>
    public void Tick()
    {
        var c = _e.Clock;
        int n = _list.Count; // routines started during this pass wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var r = _list[i];
            if (r.IsDone || r.ResumedFrame == c.FrameCount) continue;
            bool due = r.Kind switch
            {
                Routine.WaitKind.NextFrame => c.FrameCount > r.YieldFrame,
                Routine.WaitKind.GameTime => c.GameTime + Clock.Epsilon >= r.WakeAt,
                Routine.WaitKind.RealTime => c.RealTime + Clock.Epsilon >= r.WakeAt,
                Routine.WaitKind.Other => r.Awaited.IsDone,
                Routine.WaitKind.Until => SafeUntil(r),
                _ => true,
            };
            if (due) Step(r);
        }
        if (_stopped > 64 && _stopped > _list.Count / 4) Compact();
    }

    static bool SafeUntil(Routine r)
    {
        try { return r.Until(); }
        catch (Exception ex) { Log.Exception(ex, $"WaitUntil in {r.Owner}"); return true; }
    }

    public void Compact()
    {
        _list.RemoveAll(r => r.IsDone);
        _stopped = 0;
    }

    void Step(Routine r)
    {
        var c = _e.Clock;
        while (true)
        {
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception(ex, $"routine {r.Name} of {r.Owner}");
                Finish(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside its own step
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { Finish(r); return; }
                continue; // resume the outer routine at once
            }
            switch (top.Current)
            {
                case null:
                    r.Kind = Routine.WaitKind.NextFrame; r.YieldFrame = c.FrameCount; return;
                case WaitForSeconds w:
                    r.Kind = Routine.WaitKind.GameTime; r.WakeAt = c.GameTime + w.Seconds; return;
                case WaitForSecondsRealtime w:
                    r.Kind = Routine.WaitKind.RealTime; r.WakeAt = c.RealTime + w.Seconds; return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.Kind = Routine.WaitKind.Other; r.Awaited = other; other.Waiter ??= r; return;
                case WaitUntil u:
                    r.Kind = Routine.WaitKind.Until; r.Until = u.Condition; return;
                case IEnumerator nested:
                    r.Stack.Push(nested); continue;
                default:
                    r.Kind = Routine.WaitKind.NextFrame; r.YieldFrame = c.FrameCount; return;
            }
        }
    }

    void Finish(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        r.Owner = null;
        _stopped++;
        // "yield return StartRoutine(x)" goes on in the frame x finished, as a plain call would.
        var w = r.Waiter;
        r.Waiter = null;
        if (w != null && !w.IsDone && w.Kind == Routine.WaitKind.Other && w.Awaited == r)
        {
            w.ResumedFrame = _e.Clock.FrameCount;
            Step(w);
        }
    }

    public void Clear()
    {
        foreach (var r in _list) r.IsDone = true;
        _list.Clear();
        _stopped = 0;
    }
}
