/*
 * Ticks an engine by hand to check when, and in what order, delayed calls and routine steps run.
 * The random test gives the same calls to the engine and to a slow list, then compares what both
 * ran after every tick. The other tests use small fixed cases in which a step throws, stops a
 * routine or starts hundreds more. Components report through static lists or public counters; the
 * lists outlive an engine, so a test clears the one it reads before asking for anything.
 */
#nullable disable
using System.Collections;
using Platform.Core;

namespace Platform.Tests.Core;

/// <summary>
/// Delayed calls and routines under mixed loads, checked against a plain list that does the same thing the
/// slow way: every call runs in the frame it is due, in (due, order asked) order.
/// </summary>
public class DelayedCallOrderTests
{
    sealed class Callee : Component
    {
        public static List<string> Ran = new();
        public int Id;
        public void A() => Ran.Add($"{Id}.A");
        public void B() => Ran.Add($"{Id}.B");
        public void C() => Ran.Add($"{Id}.C");
        public void Boom() { Ran.Add($"{Id}.Boom"); throw new InvalidOperationException("bang"); }
    }

    /// <summary>The slow reference: a list searched in full for the least (due, seq) that is due.</summary>
    sealed class Model
    {
        /// <summary>
        /// Kept unsorted, since RunFrame searches it in full; `seq` alone carries the order asked.
        /// A `repeat` of zero or less marks a call that runs once.
        /// </summary>
        readonly List<(double due, long seq, int id, string name, float repeat)> _pending = new();
        long _seq;

        /// <summary>
        /// A delay of zero or less is due at once, so no due time lies before the time of asking.
        /// At now 2.0, delays of -1 and 0 both give 2.0 and run in the order asked.
        /// </summary>
        public void Add(double now, int id, string name, float seconds, float repeat) =>
            _pending.Add((now + (seconds > 0f ? seconds : 0f), _seq++, id, name, repeat));

        /// <summary>
        /// Drops every pending entry for the pair, repeating or not, because one name can be queued
        /// many times on one component.
        /// </summary>
        public void Cancel(int id, string name) => _pending.RemoveAll(p => p.id == id && p.name == name);
        public bool Has(int id, string name) => _pending.Exists(p => p.id == id && p.name == name);

        public List<string> RunFrame(double gameTime)
        {
            // The margin lets a call due exactly at this frame run in it, even if summed frame
            // times fall a hair short.
            double now = gameTime + Clock.Epsilon;
            // Numbers handed out from here on belong to repeats queued during this frame. Holding
            // them back means a repeat runs at most once a frame and the loop comes to an end.
            long limit = _seq;
            var ran = new List<string>();
            while (true)
            {
                int best = -1;
                for (int i = 0; i < _pending.Count; i++)
                {
                    var p = _pending[i];
                    if (p.due > now || p.seq >= limit) continue;
                    // Earliest due first, lower number on a tie: calls numbered 7 and 3, both due
                    // at 0.5, run as 3 then 7 wherever they stand in the list.
                    if (best < 0 || p.due < _pending[best].due || (p.due == _pending[best].due && p.seq < _pending[best].seq)) best = i;
                }
                if (best < 0) return ran;
                var e = _pending[best];
                _pending.RemoveAt(best);
                if (e.repeat > 0f)
                {
                    // Counted from the due time and not from the frame that ran it, so lateness
                    // does not add up: due 0.25 at a rate of 0.1 gives 0.35, even if the frame
                    // stood at 0.26.
                    double due = e.due + e.repeat;
                    // If the next turn has passed too, missed turns are dropped and counting
                    // restarts from `gameTime`. With due 1.0, repeat 0.1 and a frame at 1.5, the
                    // next turn is 1.6.
                    if (due <= now) due = now - Clock.Epsilon + e.repeat;
                    _pending.Add((due, _seq++, e.id, e.name, e.repeat));
                }
                ran.Add($"{e.id}.{e.name}");
            }
        }
    }

    // Delays asked for in runs of the same value (the common case), rising, falling, and mixed with none.
    public static TheoryData<string> Patterns => new() { "same", "rising", "falling", "mixed" };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void Calls_run_in_the_frame_they_are_due_in_due_then_asking_order(string pattern)
    {
        using var e = new Engine();
        e.Scenes.Add("Empty", () => { });
        e.Boot();
        Callee.Ran.Clear();
        var callees = new Callee[40];
        for (int i = 0; i < callees.Length; i++) { callees[i] = new GameObject("c" + i).AddComponent<Callee>(); callees[i].Id = i; }
        var model = new Model();
        var rng = new Random(pattern.GetHashCode() & 0xffff);
        string[] names = { "A", "B", "C" };
        float[] delays = { 0f, 1f / 60f, 0.05f, 0.25f, 0.5f, 0.5f, 1f, 1.5f };
        int asked = 0;

        for (int frame = 0; frame < 240; frame++)
        {
            e.Tick();
            double t = e.Clock.GameTime;
            // What ran in this frame must be what the model runs at this frame's time.
            var expected = model.RunFrame(t);
            // New calls reach both sides further down, after this check, so the model ran from the
            // same pending calls the engine had when it ticked. Comparing whole lists checks frame
            // and order together.
            Assert.Equal(expected, Callee.Ran);
            Callee.Ran.Clear();
            // Asked for between frames; the next frame's step 7 takes them up.
            int count = rng.Next(0, 30);
            for (int k = 0; k < count; k++)
            {
                var c = callees[rng.Next(callees.Length)];
                var name = names[rng.Next(names.Length)];
                // The counter wraps at 50: rising climbs from 0 to 0.49 and starts over, falling
                // drops from 1 to 0.51. It carries on across frames.
                float d = pattern switch
                {
                    "same" => 0.5f,
                    "rising" => 0.01f * (asked % 50),
                    "falling" => 1f - 0.01f * (asked % 50),
                    _ => delays[rng.Next(delays.Length)],
                };
                asked++;
                if (rng.Next(12) == 0)
                {
                    float rate = rng.Next(2) == 0 ? 0.1f : 0.3f;
                    c.InvokeRepeating(name, d, rate);
                    // The floor leaves both rates used here unchanged; a `repeat` above zero is
                    // what makes RunFrame queue the call again.
                    model.Add(t, c.Id, name, d, MathF.Max(rate, 0.0001f));
                }
                else
                {
                    c.Invoke(name, d);
                    model.Add(t, c.Id, name, d, -1f);
                }
            }
            if (rng.Next(8) == 0)
            {
                var c = callees[rng.Next(callees.Length)];
                var name = names[rng.Next(names.Length)];
                Assert.Equal(model.Has(c.Id, name), c.IsInvoking(name));
                c.CancelInvoke(name);
                model.Cancel(c.Id, name);
                Assert.False(c.IsInvoking(name));
            }
        }
        // Makes sure the load was real: 0 to 29 calls a frame average 14.5, so 240 frames give
        // about 3480.
        Assert.True(asked > 2000);
    }

    [Fact]
    public void A_throwing_call_is_logged_once_and_the_calls_after_it_still_run_in_order()
    {
        using var e = new Engine();
        e.Scenes.Add("Empty", () => { });
        e.Boot();
        Callee.Ran.Clear();
        var a = new GameObject("a").AddComponent<Callee>(); a.Id = 1;
        var b = new GameObject("b").AddComponent<Callee>(); b.Id = 2;
        long mark = Log.LastSeq;
        a.Invoke(nameof(Callee.A), 0f);
        a.Invoke(nameof(Callee.Boom), 0f);
        b.Invoke(nameof(Callee.B), 0f);
        b.Invoke(nameof(Callee.Boom), 0.1f);
        a.Invoke(nameof(Callee.C), 0.1f);
        // Six frames of 1/60 reach the 0.1 second calls, and the seventh would show one that ran
        // twice.
        for (int i = 0; i < 7; i++) e.Tick();
        Assert.Equal(new[] { "1.A", "1.Boom", "2.B", "2.Boom", "1.C" }, Callee.Ran);
        Assert.Equal(2, Log.Since(mark).Count(l => l.Level == LogLevel.Error && l.Message == "Exception in Callee.Boom: InvalidOperationException: bang"));
        Assert.False(a.IsInvoking(null) || b.IsInvoking(null));
    }

    sealed class Stepper : Component
    {
        public static List<string> Seen = new();
        public IEnumerator Frames(string id, int n)
        {
            for (int i = 0; i < n; i++) { Seen.Add($"{id}{i}@{Time.FrameCount}"); yield return null; }
        }
        public IEnumerator Throws(string id)
        {
            Seen.Add($"{id}@{Time.FrameCount}");
            yield return null;
            throw new InvalidOperationException("step");
        }
        public IEnumerator Mixed(string id)
        {
            yield return null;
            Seen.Add($"{id}.a@{Time.FrameCount}");
            yield return Frames(id + ".n", 2);          // nested: runs in this frame, then a frame a step
            Seen.Add($"{id}.b@{Time.FrameCount}");
            yield return new WaitForSeconds(0f);        // due, but this frame's pass is past it: next frame
            Seen.Add($"{id}.c@{Time.FrameCount}");
            yield return "anything else waits a frame";
            Seen.Add($"{id}.d@{Time.FrameCount}");
        }
    }

    sealed class Grower : Component
    {
        /// <summary>
        /// Filled from what StartRoutine returns, so both are still null while a first step runs.
        /// The bodies that read them do so from their second step on.
        /// </summary>
        public Routine Self, Victim;
        public int SelfSteps, Spawned, After, VictimSteps;
        public IEnumerator Spawner()
        {
            yield return null;
            // Stepped by the frame's pass: hundreds of starts grow the storage under the pass.
            for (int k = 0; k < 700; k++) StartRoutine(Child());
            StopRoutine(Victim); // later in this pass: it must not be stepped any more
            yield return null;
        }
        IEnumerator Child() { Spawned++; yield return null; Spawned++; }
        public IEnumerator StopsItself()
        {
            while (true) { SelfSteps++; if (SelfSteps == 2) StopRoutine(Self); yield return null; }
        }
        public IEnumerator Later() { while (true) { After++; yield return null; } }
        public IEnumerator Doomed() { while (true) { VictimSteps++; yield return null; } }
    }

    [Fact]
    public void A_step_that_grows_the_routines_or_stops_its_own_leaves_the_rest_of_the_pass_exact()
    {
        using var e = new Engine();
        e.Scenes.Add("Empty", () => { });
        e.Boot();
        var g = new GameObject("g").AddComponent<Grower>();
        g.StartRoutine(g.Spawner());
        g.Self = g.StartRoutine(g.StopsItself());
        g.StartRoutine(g.Later());
        g.Victim = g.StartRoutine(g.Doomed());
        e.Tick(); // the spawner starts 700 routines in the pass, before the ones after it are stepped
        // Spawned is 700 and not 1400, so a routine started during a pass waits for the next one.
        // The victim keeps the 1 from its start because it was stopped before its turn came.
        Assert.Equal((700, 2, 2, 1), (g.Spawned, g.SelfSteps, g.After, g.VictimSteps));
        Assert.True(g.Self.IsDone && g.Victim.IsDone);
        for (int i = 0; i < 3; i++) e.Tick();
        Assert.Equal((1400, 2, 5, 1), (g.Spawned, g.SelfSteps, g.After, g.VictimSteps));
        Assert.Equal(1, e.Routines.Count); // only the endless one is left
    }

    [Fact]
    public void Routines_waiting_a_frame_step_once_a_frame_and_a_throwing_one_ends_without_stopping_the_rest()
    {
        using var e = new Engine();
        e.Scenes.Add("Empty", () => { });
        e.Boot();
        Stepper.Seen.Clear();
        var s = new GameObject("s").AddComponent<Stepper>();
        long mark = Log.LastSeq;
        s.StartRoutine(s.Frames("x", 3));
        var bad = s.StartRoutine(s.Throws("t"));
        s.StartRoutine(s.Mixed("m"));
        for (int i = 0; i < 6; i++) e.Tick();
        // Entries at frame 0 come from StartRoutine itself, which runs a body up to its first
        // wait. In frame 3 the nested body ends and m.b follows at once, so returning from a
        // nested body costs no extra frame.
        Assert.Equal(new[]
        {
            "x0@0", "t@0",
            "x1@1", "m.a@1", "m.n0@1",
            "x2@2", "m.n1@2",
            "m.b@3", "m.c@4",
            "m.d@5",
        }, Stepper.Seen);
        Assert.True(bad.IsDone);
        Assert.Single(Log.Since(mark), l => l.Level == LogLevel.Error && l.Message.Contains("InvalidOperationException: step"));
        Assert.Equal(0, e.Routines.Count);
    }
}
