/*
 * Checks the engine's frame loop from outside: hook order, scene loads, time scale, routines,
 * delayed calls, seeded numbers and state kept per engine. Probe components write each hook and
 * timed event into one static trace, and tests compare that trace, often filtered, with the
 * expected order. The usual path is NewEngine, Boot, Make, then Tick as often as the case needs. A
 * tick is 1/60 of a second here, so waits can be counted in frames: 0.1 seconds is 6 ticks.
 */
#nullable disable
using System.Collections;
using System.Reflection;
using System.Reflection.Emit;
using Platform.Core;

namespace Platform.Tests.Core;

/// <summary>Writes every hook it gets into a shared trace, tagged with its id.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Outlives the engines, so it has to be cleared before a test relies on it; NewEngine does
    /// that.
    /// </summary>
    public static List<string> Trace = new();
    /// <summary>Id of the next probe made: created and enabled run inside AddComponent, before any field is set.</summary>
    public static string NextId = "p";
    /// <summary>
    /// Read while the object is being constructed, ahead of Awake, so even the first trace entry
    /// carries the right id.
    /// </summary>
    public string Id = NextId;
    public Action OnUpdate;
    protected internal override void Awake() => Trace.Add($"{Id}.created");
    protected internal override void OnEnable() => Trace.Add($"{Id}.enabled");
    protected internal override void Start() => Trace.Add($"{Id}.start");
    /// <summary>
    /// Traced before the callback, so an update that throws still leaves its entry.
    /// </summary>
    protected internal override void Update() { Trace.Add($"{Id}.update"); OnUpdate?.Invoke(); }
    protected internal override void OnDisable() => Trace.Add($"{Id}.disabled");
    protected internal override void OnDestroy() => Trace.Add($"{Id}.destroyed");
    public void Later() => Trace.Add($"{Id}.later@{Time.GameTime:0.00}");
    public void Tick() => Trace.Add($"{Id}.tick@{Time.GameTime:0.00}");
    /// <summary>
    /// Waits in game time but reports real time, so a changed time scale shows in the entry: 1
    /// second at half scale is reported as 2.00.
    /// </summary>
    public IEnumerator GameWait(float s)
    {
        yield return new WaitForSeconds(s);
        Trace.Add($"{Id}.game@{Time.RealTime:0.00}");
    }
    public IEnumerator RealWait(float s)
    {
        yield return new WaitForSecondsRealtime(s);
        Trace.Add($"{Id}.real@{Time.RealTime:0.00}");
    }
    public IEnumerator EveryFrame()
    {
        while (true) { Trace.Add($"{Id}.frame{Time.FrameCount}"); yield return null; }
    }
    public IEnumerator Outer()
    {
        Trace.Add($"{Id}.outer-begin");
        // StartRoutine runs the inner body to its first wait and returns a handle; yielding that
        // handle holds this body until the inner routine has ended.
        yield return StartRoutine(GameWait(0.1f));
        Trace.Add($"{Id}.outer-end@{Time.FrameCount}");
    }
}

public class EngineCoreTests
{
    /// <summary>
    /// Leaves Boot to the caller, so a test can add further scenes first.
    /// </summary>
    static Engine NewEngine()
    {
        Probe.Trace.Clear();
        var e = new Engine();
        e.Scenes.Add("Empty", () => { });
        return e;
    }

    static Probe Make(string id, GameObject parent = null)
    {
        var go = new GameObject(id);
        if (parent != null) go.Transform.SetParent(parent.Transform);
        Probe.NextId = id;
        return go.AddComponent<Probe>();
    }

    [Fact]
    public void Lifecycle_order_across_a_scene_load()
    {
        Probe.Trace.Clear();
        using var e = new Engine();
        e.Scenes.Add("A", () => { Make("a"); Objects.DontDestroyOnLoad(Make("keep").GameObject); });
        e.Scenes.Add("B", () => { Make("b1"); Make("b2"); });
        e.Boot();
        // Created and enabled of the whole scene come before any first-frame hook.
        Assert.Equal(new[] { "a.created", "a.enabled", "keep.created", "keep.enabled" }, Probe.Trace);
        e.Tick();
        SceneManager.LoadScene("B");
        // Cleared after the load was asked for; the a.update that still follows shows that asking
        // alone tears nothing down.
        Probe.Trace.Clear();
        e.Tick();   // the load happens at the end of this frame
        e.Tick();
        // The first tick gives the entries up to b2.enabled, the second gives the rest. Both b
        // probes start before anything updates, and keep updates ahead of them because it was made
        // earlier.
        Assert.Equal(new[]
        {
            "a.update", "keep.update",
            "a.disabled", "a.destroyed",
            "b1.created", "b1.enabled", "b2.created", "b2.enabled",
            "b1.start", "b2.start", "keep.update", "b1.update", "b2.update",
        }, Probe.Trace.Where(s => !s.StartsWith("keep.start")));
        Assert.Equal(("B", 1), (SceneManager.ActiveSceneName, SceneManager.ActiveSceneIndex));
    }

    [Fact]
    public void Objects_made_during_a_frame_start_on_the_next_and_destroy_waits_for_the_end_of_the_frame()
    {
        using var e = NewEngine();
        e.Boot();
        var maker = Make("maker");
        Probe made = null;
        maker.OnUpdate = () =>
        {
            // Frame 1 makes the object. The reference stays non-null after destruction, so frame 4
            // does not make another.
            if (made == null) made = Make("made");
            else if (Time.FrameCount == 3) { Objects.Destroy(made.GameObject); Probe.Trace.Add("destroy-asked"); }
        };
        for (int i = 0; i < 4; i++) e.Tick();
        var t = Probe.Trace.Where(s => !s.StartsWith("maker")).ToList();
        // Made in frame 1, the object starts in frame 2. In frame 3 its destruction is asked for
        // before its update, yet the update still runs and the teardown follows.
        Assert.Equal(new[] { "made.created", "made.enabled", "made.start", "made.update", "destroy-asked", "made.update", "made.disabled", "made.destroyed" }, t);
        Assert.True(made.IsDestroyed);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_waits_and_delayed_calls_but_not_real_waits()
    {
        using var e = NewEngine();
        e.Boot();
        var p = Make("p");
        p.Invoke(nameof(Probe.Later), 0.5f);
        p.InvokeRepeating(nameof(Probe.Tick), 0.25f, 0.25f);
        p.StartRoutine(p.GameWait(1f));
        p.StartRoutine(p.RealWait(1f));
        Time.TimeScale = 0f;
        // Two seconds of real time, enough for the real wait of 1 second, while game time stands
        // still.
        for (int i = 0; i < 120; i++) e.Tick();
        Assert.Equal(new[] { "p.real@1.00" }, Probe.Trace.Where(s => s.Contains('@')));
        Assert.Equal(0f, Time.GameTime);
        Time.TimeScale = 1f;
        // Sixty frames bring game time to 1 second; one more leaves room without reaching the next
        // tick at 1.25.
        for (int i = 0; i < 61; i++) e.Tick();
        // At 0.50 `later` comes first because it was asked for at the start, while that turn of
        // `tick` was queued only at 0.25. The game wait reports 3.00 real seconds: 2 frozen and 1
        // running.
        Assert.Equal(new[] { "p.real@1.00", "p.tick@0.25", "p.later@0.50", "p.tick@0.50", "p.tick@0.75", "p.tick@1.00", "p.game@3.00" },
            Probe.Trace.Where(s => s.Contains('@')));
        Assert.True(p.IsInvoking(nameof(Probe.Tick)));
        p.CancelInvoke(nameof(Probe.Tick));
        Assert.False(p.IsInvoking(nameof(Probe.Tick)));
    }

    [Fact]
    public void Half_time_scale_doubles_game_waits_in_real_time()
    {
        using var e = NewEngine();
        e.Boot();
        var p = Make("p");
        Time.TimeScale = 0.5f;
        p.StartRoutine(p.GameWait(1f));
        // Each frame adds 1/120 of game time, so 119 frames fall one short of a second and the
        // next completes it.
        for (int i = 0; i < 119; i++) e.Tick();
        Assert.DoesNotContain(Probe.Trace, s => s.StartsWith("p.game"));
        e.Tick();
        Assert.Contains("p.game@2.00", Probe.Trace);
        Assert.Equal(1.0, e.Clock.GameTime, 3);
    }

    /// <summary>
    /// A handle whose routine ended runs the next body it is given, and many other routines ending and the
    /// scheduler compacting in between never reach it through the slot it left; a handle still running
    /// is not taken, and one with a routine waiting on it neither.
    /// </summary>
    [Fact]
    public void An_ended_routine_s_handle_runs_the_next_body_it_is_given()
    {
        using var e = NewEngine();
        e.Boot();
        var p = Make("p");
        var first = p.StartRoutine(p.GameWait(0.05f));
        for (int i = 0; i < 10; i++) e.Tick();
        Assert.True(first.IsDone);
        var again = p.StartRoutine(p.EveryFrame(), first);
        Assert.Same(first, again);
        Assert.False(again.IsDone);
        // Enough other routines come and go for the scheduler to compact its slots.
        for (int k = 0; k < 100; k++) p.StartRoutine(p.GameWait(0f));
        // The zero waits are over early in these frames, and `again` has to outlast the removal of
        // all of them.
        for (int i = 0; i < 5; i++) e.Tick();
        Assert.False(again.IsDone);
        int before = Probe.Trace.Count(t => t.StartsWith("p.frame"));
        e.Tick();
        // Exactly one more entry: two would mean the body is stepped twice a frame, none that it
        // was lost.
        Assert.Equal(before + 1, Probe.Trace.Count(t => t.StartsWith("p.frame")));
        p.StopRoutine(again);
        Assert.True(again.IsDone);
        e.Tick();
        Assert.Equal(before + 1, Probe.Trace.Count(t => t.StartsWith("p.frame")));

        var running = p.StartRoutine(p.EveryFrame());
        // The handle is still in use, so the new body must get one of its own.
        Assert.NotSame(running, p.StartRoutine(p.GameWait(1f), running));
    }

    [Theory]
    [InlineData("disable component")]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    [InlineData("destroy object")]
    public void Routines_stop_when_their_component_is_switched_off_and_stay_stopped(string how)
    {
        using var e = NewEngine();
        e.Boot();
        var parent = new GameObject("parent");
        var p = Make("p", parent);
        var r = p.StartRoutine(p.EveryFrame());
        e.Tick(); e.Tick();
        switch (how)
        {
            case "disable component": p.Enabled = false; break;
            case "deactivate object": p.GameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            // Destruction waits for the end of a frame, so this case needs a tick, in which the
            // routine can still step once. That is why the count below is taken after the switch.
            case "destroy object": Objects.Destroy(p.GameObject); e.Tick(); break;
        }
        int frames = Probe.Trace.Count(s => s.StartsWith("p.frame"));
        for (int i = 0; i < 5; i++) e.Tick();
        Assert.True(r.IsDone);
        if (how != "destroy object")
        {
            // Coming back on does not resume the old routine.
            p.Enabled = true; p.GameObject.SetActive(true); parent.SetActive(true);
            // A frame with everything back on gives a resumed routine the chance to show up in the
            // count.
            e.Tick();
        }
        Assert.Equal(frames, Probe.Trace.Count(s => s.StartsWith("p.frame")));
    }

    [Fact]
    public void A_routine_waiting_on_another_resumes_once_it_finishes()
    {
        using var e = NewEngine();
        e.Boot();
        var p = Make("p");
        p.StartRoutine(p.Outer());
        for (int i = 0; i < 10; i++) e.Tick();
        // The wait ends in frame 6 and the outer body goes on in that same frame, not one later.
        Assert.Equal(new[] { "p.outer-begin", "p.game@0.10", "p.outer-end@6" }, Probe.Trace.Where(s => s.Contains("outer") || s.Contains("game")));
    }

    [Fact]
    public void A_survivor_keeps_its_routines_and_delayed_calls_across_loads_and_the_others_lose_theirs()
    {
        using var e = NewEngine();
        e.Scenes.Add("Next", () => { });
        e.Boot();
        var keep = Make("keep");
        Objects.DontDestroyOnLoad(keep.GameObject);
        var gone = Make("gone");
        foreach (var p in new[] { keep, gone })
        {
            p.Invoke(nameof(Probe.Later), 0.5f);
            p.StartRoutine(p.GameWait(0.5f));
        }
        e.Tick();
        SceneManager.LoadScene("Next");
        // The load comes at the end of the first of these frames, well before the calls fall due
        // in frame 30. With the earlier tick this makes 41 frames, about 0.68 seconds.
        for (int i = 0; i < 40; i++) e.Tick();
        Assert.Contains("keep.later@0.50", Probe.Trace);
        Assert.Contains(Probe.Trace, s => s.StartsWith("keep.game@"));
        Assert.DoesNotContain(Probe.Trace, s => s.StartsWith("gone.later") || s.StartsWith("gone.game"));
        Assert.False(keep.IsDestroyed);
        Assert.True(gone.IsDestroyed);
        Assert.Equal(-1, keep.GameObject.SceneIndex);
    }

    [Fact]
    public void An_unknown_delayed_call_name_fails_at_the_call_naming_type_and_method()
    {
        using var e = NewEngine();
        e.Boot();
        var p = Make("p");
        // The name is checked when the call is asked for, so a misspelling fails at the caller and
        // not a second later inside a frame.
        var ex = Assert.Throws<ArgumentException>(() => p.Invoke("Latr", 1f));
        Assert.Contains("Probe", ex.Message);
        Assert.Contains("'Latr'", ex.Message);
        Assert.Throws<ArgumentException>(() => p.InvokeRepeating("GameWait", 1f, 1f)); // takes an argument
        Assert.False(p.IsInvoking("Latr"));
    }

    sealed class Again : Component
    {
        public int Calls;
        /// <summary>
        /// Asks again while its own call is running. The new call is due at once but must wait for
        /// the next frame, or that frame would never end.
        /// </summary>
        public void Once() { Calls++; Invoke(nameof(Once), 0f); }
    }

    [Fact]
    public void A_call_that_asks_for_itself_again_with_no_delay_runs_once_a_frame_and_cancels_by_name()
    {
        using var e = NewEngine();
        e.Boot();
        var a = new GameObject("a").AddComponent<Again>();
        a.Invoke(nameof(Again.Once), 0f);
        for (int i = 0; i < 5; i++) e.Tick();
        Assert.Equal(5, a.Calls);
        Assert.True(a.IsInvoking(nameof(Again.Once)));
        Assert.False(a.IsInvoking("NoSuchMethod"));
        a.CancelInvoke("NoSuchMethod");
        Assert.True(a.IsInvoking(nameof(Again.Once)));
        a.CancelInvoke(nameof(Again.Once));
        e.Tick();
        Assert.Equal(5, a.Calls);
        Assert.False(a.IsInvoking(nameof(Again.Once)));
    }

    sealed class Spawner : Component
    {
        public int Finished, Steps;
        public IEnumerator Child(int k)
        {
            yield return null;
            yield return Nested();
            Finished++;
        }
        IEnumerator Nested() { Steps++; yield return null; Steps++; }
        public IEnumerator Parent()
        {
            // Starting hundreds of routines from inside a step grows the scheduler's storage under it.
            for (int k = 0; k < 600; k++) StartRoutine(Child(k));
            // Three frames, one more than the children need, so the starter finishes last.
            yield return new WaitForSeconds(0.05f);
            // A large step keeps the two sides apart in one sum: 600 from the children and 1000
            // from here make 1600.
            Finished += 1000;
        }
    }

    [Fact]
    public void Routines_started_inside_a_step_all_run_with_nested_bodies_and_the_starter_goes_on()
    {
        using var e = NewEngine();
        e.Boot();
        var s = new GameObject("s").AddComponent<Spawner>();
        // The first step runs inside this call, so the 600 children are started before any tick.
        var parent = s.StartRoutine(s.Parent());
        for (int i = 0; i < 5; i++) e.Tick();
        Assert.Equal(1600, s.Finished);
        Assert.Equal(1200, s.Steps);
        Assert.True(parent.IsDone);
        Assert.Equal(0, e.Routines.Count);
    }

    [Fact]
    public void Exceptions_in_hooks_are_logged_and_the_frame_goes_on()
    {
        using var e = NewEngine();
        e.Boot();
        var bad = Make("bad");
        bad.OnUpdate = () => throw new InvalidOperationException("boom");
        var good = Make("good");
        e.Tick(); e.Tick();
        Assert.Equal(2, Probe.Trace.Count(s => s == "good.update"));
        // One line per frame shows that the component goes on being updated after its first throw.
        Assert.Equal(2, Log.Since(0).Count(l => l.Level == LogLevel.Error && l.Message == "Exception in Probe.Update: InvalidOperationException: boom"));
    }

    [Fact]
    public void Headless_frames_are_exact_and_the_same_seed_gives_the_same_numbers()
    {
        float[] Draw()
        {
            using var e = new Engine(new EngineOptions { Seed = 42 });
            // ToArray draws the numbers while this engine is alive; a lazy sequence would be read
            // after its disposal.
            return Enumerable.Range(0, 5).Select(_ => Rng.Range(0f, 100f)).ToArray();
        }
        Assert.Equal(Draw(), Draw());
        using var e = NewEngine();
        e.Boot();
        for (int i = 0; i < 600; i++) e.Tick();
        // Compared to 5 decimals because 600 added fractions need not sum to exactly 10, unlike
        // the single frame's DeltaTime below.
        Assert.Equal(10.0, e.Clock.RealTime, 5);
        Assert.Equal(600, Time.FrameCount);
        Assert.Equal(1f / 60f, Time.DeltaTime);
    }

    sealed class Counter { public int N; }

    [Fact]
    public void State_kept_on_an_engine_is_its_own_and_starts_afresh_with_the_next()
    {
        Counter first;
        using (var e = new Engine())
        {
            first = e.Local<Counter>();
            first.N = 5;
            Assert.Same(first, Engine.LocalOfCurrent<Counter>());
            // Asked from many threads at once, an engine still makes one.
            var seen = new Counter[16];
            // Each turn writes its own slot, so the array needs no lock.
            Parallel.For(0, seen.Length, i => seen[i] = e.Local<Counter>());
            Assert.All(seen, c => Assert.Same(first, c));
        }
        using (var next = new Engine())
        {
            // `first` is still held after its engine has ended, so a different reference proves
            // that a new object was made and not the old one reset.
            Assert.NotSame(first, next.Local<Counter>());
            Assert.Equal(0, Engine.LocalOfCurrent<Counter>().N);
        }
    }
}
