using System.Collections;
using System.Diagnostics;
using Platform.Core;

namespace Bench;

/// <summary>
/// The engine's frame against a hand-written loop making the same calls, the bytes a steady frame
/// allocates, and what a saved-state write costs.
/// </summary>
public static class EngineBench
{
    const int Components = 10_000, Routines = 10_000, DelayedPerFrame = 1_000;

    sealed class Ticker : Component
    {
        public long Count;
        protected internal override void Update() => Count++;
        public void Hit() => Count += 2;
        public IEnumerator Loop()
        {
            while (true) { Count += 3; yield return null; }
        }
    }

    /// <summary>Asks for the frame's delayed calls: each one due this frame, run at step 7.</summary>
    sealed class Caller : Component
    {
        public Ticker[] Targets;
        protected internal override void Update()
        {
            var t = Targets;
            for (int i = 0; i < t.Length; i++) t[i].Invoke(nameof(Ticker.Hit), 0f);
        }
    }

    /// <summary>Arguments: [frames per round] [saved-state writes] [--parts: each kind of work on its own first].</summary>
    [BenchCase("engine", "frame vs hand-written loop (10k hooks, 10k routines, 1k delayed calls), bytes per frame, saved-state write")]
    static void Run(string[] args)
    {
        bool parts = args.Contains("--parts");
        args = args.Where(a => a != "--parts").ToArray();
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 300;
        if (parts)
        {
            Console.WriteLine("hooks only:"); FrameRatio(frames, Components, 0, 0);
            Console.WriteLine("routines only:"); FrameRatio(frames, 1, Routines, 0);
            Console.WriteLine("delayed calls only:"); FrameRatio(frames, DelayedPerFrame, 0, DelayedPerFrame);
        }
        FrameRatio(frames, Components, Routines, DelayedPerFrame);
        PrefsWrites(args.Length > 1 && int.TryParse(args[1], out var w) ? w : 20_000);
    }

    static void FrameRatio(int frames, int Components, int Routines, int DelayedPerFrame)
    {
        using var engine = new Engine(new EngineOptions { Headless = true });
        Ticker[] tickers = null;
        Caller caller = null;
        engine.Scenes.Add("Bench", () =>
        {
            tickers = new Ticker[Components];
            for (int i = 0; i < Components; i++) tickers[i] = new GameObject("t" + i).AddComponent<Ticker>();
            caller = new GameObject("caller").AddComponent<Caller>();
            caller.Targets = tickers.Take(DelayedPerFrame).ToArray();
        });
        engine.Boot();
        engine.Tick(); // first-frame hooks
        for (int i = 0; i < Routines; i++) tickers[i % Components].StartRoutine(tickers[i % Components].Loop());

        // The same calls by hand. Per component: one virtual call. Per delayed call: the caller's loop puts
        // the target on a list when it asks (the engine's frame runs that loop too), then one call through
        // a cached delegate, the least a hand-rolled queue of calls by name would do. Per routine step: the interface MoveNext and a read of Current, the least that finds
        // out what a body waits for.
        var hand = new Component[Components];
        for (int i = 0; i < Components; i++) hand[i] = tickers[i];
        var bodies = new IEnumerator[Routines];
        for (int i = 0; i < Routines; i++) bodies[i] = tickers[i % Components].Loop();
        var direct = caller.Targets;
        var queued = new Ticker[direct.Length]; // of the sealed type: a plain store, no covariance check
        Action<Component> hit = static c => ((Ticker)c).Hit();
        long waits = 0;
        void HandFrame()
        {
            // Locals, not the captured variables, so nothing is re-read from the closure in the loops.
            var h = hand; var d = direct; var qd = queued; var f = hit; var bs = bodies;
            for (int i = 0; i < h.Length; i++) h[i].Update();
            int q = 0;
            for (int i = 0; i < d.Length; i++) qd[q++] = d[i];
            for (int i = 0; i < q; i++) f(qd[i]);
            long w = 0;
            for (int i = 0; i < bs.Length; i++)
            {
                var b = bs[i];
                if (b.MoveNext() && b.Current == null) w++;
            }
            waits += w;
        }

        // Warm up for a good second, so that every method on the path has left the quick first tier.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1500) { engine.Tick(); HandFrame(); }
        Machine.ThreadCpuSeconds();   // its first call binds the system call, which allocates

        // Per round both loops run, the one first that ran second before, so a drift in the machine's speed
        // falls on both alike. The thread's CPU time is taken beside the wall clock: on a shared machine
        // the wall clock also counts the time the thread waited for a core.
        var ratios = new List<double>();
        var cpuRatios = new List<double>();
        double engineNs = 0, handNs = 0;
        long allocated = 0;
        int rounds = 7;
        for (int round = 0; round < rounds; round++)
        {
            double e = 0, h = 0, ce = 0, ch = 0;
            for (int half = 0; half < 2; half++)
            {
                bool engineTurn = (half == 0) == (round % 2 == 0);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                double c0 = Machine.ThreadCpuSeconds();
                long t0 = Stopwatch.GetTimestamp();
                if (engineTurn) for (int i = 0; i < frames; i++) engine.Tick();
                else for (int i = 0; i < frames; i++) HandFrame();
                double wall = (Stopwatch.GetTimestamp() - t0) * 1e9 / Stopwatch.Frequency / frames;
                double cpu = (Machine.ThreadCpuSeconds() - c0) * 1e9 / frames;
                if (engineTurn) { e = wall; ce = cpu; allocated += GC.GetAllocatedBytesForCurrentThread() - a0; }
                else { h = wall; ch = cpu; }
            }
            engineNs += e; handNs += h;
            ratios.Add(e / h);
            cpuRatios.Add(ce / ch);
        }
        ratios.Sort();
        cpuRatios.Sort();
        Console.WriteLine($"frame: engine {engineNs / rounds / 1000:0.0} µs, hand-written {handNs / rounds / 1000:0.0} µs, " +
                          $"ratio median {ratios[rounds / 2]:0.00} (min {ratios[0]:0.00}, max {ratios[^1]:0.00}; goal ≤ 1.2)");
        Console.WriteLine($"  by the thread's CPU time: ratio median {cpuRatios[rounds / 2]:0.00} (min {cpuRatios[0]:0.00}, max {cpuRatios[^1]:0.00}); load average {Machine.LoadAverage()}");
        Console.WriteLine($"allocated per steady frame: {(double)allocated / (rounds * frames):0.##} bytes (goal 0)");
        Console.WriteLine($"  ({Components} components with per-frame hooks, {engine.Routines.Count} live routines, {DelayedPerFrame} delayed calls per frame)");
    }

    static void PrefsWrites(int writes)
    {
        var dir = Directory.CreateTempSubdirectory("wh-bench-").FullName;
        try
        {
            using var engine = new Engine(new EngineOptions { Headless = true });
            using var store = SqlitePrefsStore.InDataDir(dir);
            var samples = new double[writes];
            for (int i = 0; i < 500; i++) store.SetInt("TotalCoins", i); // warm up
            for (int i = 0; i < writes; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                store.SetInt("TotalCoins", i); // a new value every time: every write reaches the file
                samples[i] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
            }
            Array.Sort(samples);
            var unchanged = new double[writes];
            for (int i = 0; i < writes; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                store.SetInt("TotalCoins", 100); // the main menu's every-frame write of the same value
                unchanged[i] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
            }
            Array.Sort(unchanged);
            var text = new double[writes / 4];
            for (int i = 0; i < text.Length; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                store.SetString("modeName", (i & 1) == 0 ? "cityMode" : "modernMode");
                text[i] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
            }
            Array.Sort(text);
            Console.WriteLine($"saved-state write (new int value): median {samples[writes / 2]:0.0} µs, p99 {samples[writes * 99 / 100]:0.0} µs (goal ≤ 50 µs median)");
            Console.WriteLine($"saved-state write (new text value): median {text[text.Length / 2]:0.0} µs, p99 {text[text.Length * 99 / 100]:0.0} µs");
            Console.WriteLine($"saved-state write (same value again): median {unchanged[writes / 2] * 1000:0} ns");
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }
}
