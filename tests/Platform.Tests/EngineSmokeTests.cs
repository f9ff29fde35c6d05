/*
 * Runs an engine frame by frame and checks the order of component callbacks across a scene change,
 * how waits and delayed calls follow the time scale, and the Euler angle convention. The nested
 * Probe appends a line per callback to the static Trace list, which the tests then compare or
 * search. That list outlives an engine, so both tests that use it clear it before creating theirs.
 */
using System.Collections;
using System.Numerics;
using Platform.Core;

namespace Platform.Tests;

public class EngineSmokeTests
{
    sealed class Probe : Component
    {
        public static List<string> Trace = new();
        public string Id = "p";
        protected internal override void Awake() => Trace.Add($"{Id}.created");
        protected internal override void OnEnable() => Trace.Add($"{Id}.enabled");
        protected internal override void Start() => Trace.Add($"{Id}.start");
        protected internal override void Update() => Trace.Add($"{Id}.update");
        protected internal override void OnDisable() => Trace.Add($"{Id}.disabled");
        protected internal override void OnDestroy() => Trace.Add($"{Id}.destroyed");
        public void Later() => Trace.Add($"{Id}.later@{Time.GameTime:0.00}");
        public IEnumerator Waits()
        {
            yield return new WaitForSeconds(1f);
            Trace.Add($"{Id}.game@{Time.RealTime:0.00}");
        }
        public IEnumerator RealWaits()
        {
            yield return new WaitForSecondsRealtime(1f);
            Trace.Add($"{Id}.real@{Time.RealTime:0.00}");
        }
    }

    [Fact]
    public void Lifecycle_runs_created_enabled_start_update_then_disable_destroy_on_load()
    {
        Probe.Trace.Clear();
        using var e = new Engine();
        // Id is set only after AddComponent returns, so the expected a.created also shows that
        // Awake waits until the scene builder has run; an earlier call would trace p.created.
        e.Scenes.Add("A", () => { var go = new GameObject("a"); go.AddComponent<Probe>().Id = "a"; });
        e.Scenes.Add("B", () => { var go = new GameObject("b"); go.AddComponent<Probe>().Id = "b"; });
        e.Boot();
        e.Tick();
        // The load does not cut in at once: a gets one more update in the next tick before it is
        // torn down. Three ticks therefore give three updates, two for a and one for b.
        SceneManager.LoadScene("B");
        e.Tick();
        e.Tick();
        Assert.Equal(new[] { "a.created", "a.enabled", "a.start", "a.update", "a.update", "a.disabled", "a.destroyed",
            "b.created", "b.enabled", "b.start", "b.update" }, Probe.Trace);
        Assert.Equal("B", SceneManager.ActiveSceneName);
        Assert.Equal(1, SceneManager.ActiveSceneIndex);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_waits_and_delayed_calls_but_not_real_waits()
    {
        Probe.Trace.Clear();
        using var e = new Engine();
        e.Scenes.Add("A", () => { });
        e.Boot();
        var p = new GameObject("p").AddComponent<Probe>();
        p.Invoke(nameof(Probe.Later), 0.5f);
        p.StartRoutine(p.Waits());
        p.StartRoutine(p.RealWaits());
        Time.TimeScale = 0f;
        // These ticks must span the one real second RealWaits needs, while game time stands still.
        for (int i = 0; i < 120; i++) e.Tick();
        Assert.Contains(Probe.Trace, s => s.StartsWith("p.real@"));
        Assert.DoesNotContain(Probe.Trace, s => s.StartsWith("p.later") || s.StartsWith("p.game"));
        Time.TimeScale = 1f;
        for (int i = 0; i < 70; i++) e.Tick();
        // The stamp is game time. Reading 0.50 after 120 frozen ticks shows that the game clock
        // did not advance during the freeze.
        Assert.Contains("p.later@0.50", Probe.Trace);
        Assert.Contains(Probe.Trace, s => s.StartsWith("p.game@"));
    }

    [Fact]
    public void Euler_round_trip_and_axes()
    {
        using var e = new Engine();
        var q = Mathf.Euler(0, 90, 0);
        // A yaw of 90 turns +Z onto +X; below, a positive pitch of 90 tips +Z down to -Y.
        var f = Vector3.Transform(Vector3.UnitZ, q);
        Assert.Equal(1f, f.X, 4);
        var down = Vector3.Transform(Vector3.UnitZ, Mathf.Euler(90, 0, 0));
        Assert.Equal(-1f, down.Y, 4);
        // Yaw must come back as 200, not as the equal angle -160.
        var angles = Mathf.ToEuler(Mathf.Euler(30, 200, 10));
        Assert.Equal(30f, angles.X, 3);
        Assert.Equal(200f, angles.Y, 3);
        Assert.Equal(10f, angles.Z, 3);
    }
}
