using System.Diagnostics;
using System.Numerics;
using Platform.Core;
using Platform.Kit;
using Platform.Rendering;
using Raylib_cs;
using Color = Platform.Core.Color;
using WreckingHour.Level;
using WreckingHour.Scenes.Levels;

namespace Bench;

/// <summary>
/// The busiest level of the game (the most breakables) in its district (1280x720 unless <c>--size</c>
/// says otherwise), seen from where the player starts, with 200 debris bodies kept tumbling in view:
/// the median and 99th-percentile frame time of the whole engine frame (physics included), and its frame
/// time against a bare Raylib loop drawing the same meshes. With <c>--blasts</c> a scripted volley of
/// rockets goes down the street into the level's props and a row of fuel barrels that go up in a chain,
/// where the spikes are. Also makes screenshots of a level, before and just after a break (<c>level-shot</c>).
/// </summary>
public static class LevelRenderBench
{
    /// <summary>Keeps the debris in the air: a body that comes to rest is thrown up again.</summary>
    sealed class Juggler : Component
    {
        protected internal override void FixedUpdate()
        {
            foreach (var go in Engine.Current.AllObjects)
            {
                if (go.IsDestroyed || go.Name != "debris") continue;
                var rb = go.GetComponent<Rigidbody>();
                if (rb == null) continue;
                if (rb.IsSleeping || (rb.Velocity.LengthSquared() < 0.5f && go.Transform.Position.Y < 0.6f))
                    rb.Velocity = new Vector3(Rng.Range(-2f, 2f), Rng.Range(4f, 7f), Rng.Range(-2f, 2f));
            }
        }
    }

    static (bool modern, int n, int count) Busiest()
    {
        var all = Enumerable.Range(1, LevelLayouts.CityLevels).Select(n => (false, n, LevelLayouts.Plan(false, n).Breakables.Count))
            .Concat(Enumerable.Range(1, LevelLayouts.ModernLevels).Select(n => (true, n, LevelLayouts.Plan(true, n).Breakables.Count)));
        return all.OrderByDescending(x => x.Item3).First();
    }

    static GameObject _level;

    static void BuildLevel(bool modern, int n)
    {
        GameObject env;
        if (modern) env = LevelContent.BuildModernEnvironment();
        else
        {
            var (first, second) = LevelContent.BuildCityEnvironments();
            if (n >= 16) { first.SetActive(false); second.SetActive(true); }
            env = n >= 16 ? second : first;
        }
        var levels = new GameObject("levels");
        _level = modern ? LevelContent.BuildModernLevel(n, levels.Transform) : LevelContent.BuildCityLevel(n, levels.Transform);
        var holder = new GameObject("managers");
        holder.SetActive(false);
        GameManager.instance = holder.AddComponent<GameManager>();
        GameManagerModrenMode.instance = holder.AddComponent<GameManagerModrenMode>();
    }

    static Camera EyeCamera(Vector3 pos, Vector3 lookAt)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = pos;
        cam.Transform.Rotation = Mathf.LookRotation(Vector3.Normalize(lookAt - pos));
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 70f;
        c.FarClipPlane = 500f;
        return c;
    }

    static WindowSystem OpenWindow(Engine engine, (int w, int h) size)
    {
        engine.AddSystem(new RenderingSystem());
        engine.AddSystem(new InputSystem());
        try { return Window.Open(engine, size.w, size.h, capFps: false); }
        catch (NoDisplayException ex) { Console.Error.WriteLine(ex.Message + " (run under xvfb-run)"); return null; }
    }

    static void AddScenes(Engine engine, Action build)
    {
        // The level scene stands at the city position, so its breaks score and pop as in the game.
        engine.Scenes.Add("Splash", () => { });
        engine.Scenes.Add("MainMenu", () => { });
        engine.Scenes.Add("GamePlay", build);
        engine.Scenes.Add("ModrenCity", build);
    }

    /// <summary><c>render level [frames] [--size WxH] [--blasts] [--overdraw]</c>.</summary>
    public static void Run(string[] args)
    {
        var size = DrawSize.Take(ref args);
        bool blasts = args.Contains("--blasts"), overdraw = args.Contains("--overdraw");
        args = args.Where(a => a != "--blasts" && a != "--overdraw").ToArray();
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 300;
        var (modern, n, count) = Busiest();
        using var engine = new Engine(new EngineOptions { Headless = false });
        var ws = OpenWindow(engine, size);
        if (ws == null) return;
        var sw0 = Stopwatch.StartNew();
        AddScenes(engine, () =>
        {
            BuildLevel(modern, n);
            var spawn = _level.Transform.Find("Spawn").Position;
            EyeCamera(spawn + new Vector3(0, 1.7f, 0), spawn + new Vector3(0, 1.2f, 40));
            new GameObject("juggler").AddComponent<Juggler>();
        });
        engine.Boot(modern ? "ModrenCity" : "GamePlay");
        double buildMs = sw0.Elapsed.TotalMilliseconds;
        DebrisChunks.Lifetime = 1e9f;
        // 200 pieces from emitters spread down the street in view.
        var look = new GameObject("emitter look").AddComponent<BreakLook>();
        look.chunks = 20; look.chunkSize = 0.35f; look.burst = 6f; look.height = 1f;
        look.colors = new[] { Color.FromHex("#9A6B3F"), Color.FromHex("#C8302A"), Color.FromHex("#6E737A") };
        for (int i = 0; i < 10; i++)
        {
            var e = new GameObject("emitter");
            e.Transform.Position = new Vector3(i % 2 == 0 ? -3 : 3, 0, -6 + i * 3.5f);
            DebrisChunks.Throw(e.AddComponent<BreakableObject>(), look);
        }
        for (int i = 0; i < 30; i++) engine.Tick();   // uploads, batches, first contacts
        int breakables = _level.GetComponentsInChildren<BreakableObject>().Length;
        var debris = engine.AllObjects.Where(o => o.Name == "debris" && !o.IsDestroyed).ToList();
        Console.WriteLine($"level: {(modern ? "modern" : "city")} {n}, {breakables} breakables; built in {buildMs:0} ms; {debris.Count} debris bodies; {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}; renderer {Rlgl.GetVersion()}"
            + (GpuFlush.SoftwareRasteriser ? $", software: draws handed over every {GpuFlush.DrawsPerFlush}" : "") + $"; load average {Machine.LoadAverage()}");
        if (blasts) { Volley(engine, frames); return; }
        if (overdraw)
        {
            // Where the fill goes: pixels that pass the depth test (each one shaded) per part of the pass.
            PixelCounter.Enabled = true;
            PixelCounter.Reset();
            for (int i = 0; i < 60; i++) engine.Tick();
            PixelCounter.Enabled = false;
            double px = Raylib.GetScreenWidth() * Raylib.GetScreenHeight(), sum = 0;
            foreach (var (part, shaded) in PixelCounter.Counts)
            {
                sum += shaded;
                Console.WriteLine($"  shaded: {part,-26} {shaded / PixelCounter.Frames / px:0.000} x the window's pixels");
            }
            Console.WriteLine($"  shaded in all: {sum / PixelCounter.Frames / px:0.000} x the window's pixels a frame");
        }
        double ours = 0, bare = 0;
        int rounds = 3, per = Math.Max(10, frames / rounds), moving = 0, calls = 0;
        long drawn = 0;
        var times = new FrameTimes();
        var proc = Process.GetCurrentProcess();
        double oursCpu = 0;
        for (int round = 0; round < rounds; round++)
        {
            var cpu0 = proc.TotalProcessorTime;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < per; i++) times.Time(engine.Tick);
            ours += sw.Elapsed.TotalSeconds;
            proc.Refresh();
            oursCpu += (proc.TotalProcessorTime - cpu0).TotalSeconds;
            calls = ws.DrawCalls;
            drawn = ws.Gpu.VerticesDrawn;
            moving = debris.Count(d => !d.IsDestroyed && d.GetComponent<Rigidbody>() is { } rb && !rb.IsSleeping && rb.Velocity.Length() > 0.1f);
            sw.Restart();
            for (int i = 0; i < per; i++) BareFrame(ws, debris);
            bare += sw.Elapsed.TotalSeconds;
        }
        int total = rounds * per;
        double ourMs = ours / total * 1000, bareMs = bare / total * 1000;
        // What this machine gives a frame that draws nothing, to read the figures against another run's.
        var clear = Stopwatch.StartNew();
        for (int i = 0; i < per; i++) { Raylib.BeginDrawing(); Raylib.ClearBackground(new Raylib_cs.Color(190, 214, 232, 255)); Raylib.EndDrawing(); }
        Console.WriteLine($"empty frame (clear and swap only): {clear.Elapsed.TotalMilliseconds / per:0.00} ms");
        // The same frames with the camera off: what the 200 bodies, the breakables and the rest cost without drawing.
        var cam = Camera.Main;
        cam.Enabled = false;
        var noDraw = Stopwatch.StartNew();
        for (int i = 0; i < per; i++) engine.Tick();
        double noDrawMs = noDraw.Elapsed.TotalMilliseconds / per;
        cam.Enabled = true;
        Console.WriteLine($"engine frame without the 3D pass (physics of the debris, game logic, widgets): {noDrawMs:0.00} ms");
        Console.WriteLine($"engine frame: mean {ourMs:0.00} ms ({1000 / ourMs:0.0} fps), {times}; {calls} draw calls, {drawn / 1000}k vertices after culling; {moving} debris bodies moving at the last look");
        // The work itself, less what a busy machine adds to the wall clock: every thread's processor time
        // (the game's and the software rasteriser's) spent per frame.
        Console.WriteLine($"processor time per engine frame, all threads: {oursCpu / total * 1000:0.00} ms");
        Console.WriteLine($"bare Raylib loop, same meshes (static batches, breakables' batches and the debris), no physics: {bareMs:0.00} ms ({1000 / bareMs:0.0} fps)");
        Console.WriteLine($"ratio engine / bare: {ourMs / bareMs:0.00}; goal >= 60 fps (median frame): {(times.Median <= 1000.0 / 60 ? "met" : "not met")}");
    }

    /// <summary>
    /// A rocket every third of a second from the eye down the street, each at the next prop still
    /// standing (the nearest first), into a row of fuel barrels that go up one after the other; the frame
    /// times over the whole volley, blasts, debris, dust and score pops included.
    /// </summary>
    static void Volley(Engine engine, int frames)
    {
        var cam = Camera.Main;
        var eye = cam.Transform.Position;
        var row = new GameObject("fuel row");
        for (int i = 0; i < 8; i++)
            Breakables.Spawn(BreakableKind.HazardBarrel, row.Transform, new Vector3(i % 2 == 0 ? -4f : 4f, 0.15f, eye.Z + 14f + i * 2.5f), 0f, 100, i);
        for (int i = 0; i < 10; i++) engine.Tick();
        var targets = _level.GetComponentsInChildren<BreakableObject>().Concat(row.GetComponentsInChildren<BreakableObject>())
            .OrderBy(b => Vector3.Distance(b.Transform.Position, eye)).ToList();
        var times = new FrameTimes();
        // Compiles on the game's thread in the middle of the volley are frames of their own.
        using var compiles = new MainThreadCompiles();
        var proc = Process.GetCurrentProcess();
        var cpu0 = proc.TotalProcessorTime;
        int fired = 0, next = 0, total = Math.Max(frames, 600);
        // The frame the first rocket lands in, and what the main thread compiled in it: the first blast of
        // a level is where code, textures and sounds nothing had used yet are made.
        KitProjectile first = null;
        int firstBlast = -1, firstCompiled = 0;
        double firstCompiling = 0;
        for (int i = 0; i < total; i++)
        {
            if (i % 20 == 0)
            {
                while (next < targets.Count && (targets[next] == null || targets[next].IsDestroyed || !targets[next].GameObject.ActiveInHierarchy)) next++;
                if (next < targets.Count)
                {
                    var to = targets[next++].Transform.Position + Vector3.UnitY * 0.6f;
                    var from = eye + new Vector3(0, -0.3f, 0.6f);
                    var rocket = KitProjectile.Launch(WeaponKind.Rocket, from, Vector3.Normalize(to - from) * 45f, 300f, null);
                    first ??= rocket;
                    fired++;
                }
            }
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var compiling = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            times.Time(engine.Tick);
            if (firstBlast < 0 && first is { done: true })
            {
                firstBlast = i;
                firstCompiled = (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiled);
                firstCompiling = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - compiling).TotalMilliseconds;
            }
        }
        compiles.Stop();
        proc.Refresh();
        double cpuMs = (proc.TotalProcessorTime - cpu0).TotalMilliseconds / total;
        int broken = targets.Count(b => b == null || b.IsDestroyed || !b.GameObject.ActiveInHierarchy);
        Console.WriteLine($"volley: {fired} rockets over {total} frames, {broken} of {targets.Count} props broken (8 fuel barrels in a row among them), {DebrisChunks.LiveCount} debris left");
        Console.WriteLine($"engine frame during the volley: mean {times.Mean:0.00} ms, {times}, worst {times.Percentile(100):0.00} ms; goal p99 <= 25 ms: {(times.P99 <= 25 ? "met" : "not met")}; processor time per frame, all threads: {cpuMs:0.00} ms");
        Console.WriteLine($"slowest frames (a rocket every 20 frames from #0): {times.Slowest(12)}");
        Console.WriteLine(compiles.Summary());
        if (firstBlast >= 0)
            Console.WriteLine($"first blast: frame #{firstBlast} {times[firstBlast]:0.0} ms ({times[firstBlast] / times.Median:0.0}x the median), {firstCompiled} methods compiled in it on the main thread ({firstCompiling:0.0} ms)");
    }

    static void BareFrame(WindowSystem ws, List<GameObject> debris)
    {
        var gpu = ws.Gpu;
        var cam = Camera.Main;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(190, 214, 232, 255));
        gpu.BeginWorld(cam, cam.ViewMatrix, cam.ProjectionMatrix((float)w / h));
        foreach (var cell in StaticBatcher.Cells)
            foreach (var m in cell.Merged) gpu.DrawRaw(m, cell.Material, Matrix4x4.Identity);
        foreach (var go in debris)
        {
            if (go.IsDestroyed) continue;
            var r = go.GetComponent<MeshRenderer>();
            gpu.DrawRaw(r.Mesh, r.Material, r.Transform.LocalToWorld);
        }
        GpuRenderer.EndWorld(w, h);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// <c>level-shot FILE city|modern N [break|plaza]</c>: the level from its spawn, its plaza, or (with <c>break</c>) from
    /// beside its nearest group a moment after the group was blown up.
    /// </summary>
    [BenchCase("level-shot", "screenshot of a level: FILE city|modern N [break|plaza|props] [--size WxH] [--fixed-step]")]
    static void Shot(string[] args)
    {
        var size = DrawSize.Take(ref args);
        // Frames of exactly 1/60 s instead of the window's clock: the same picture on every run, so two
        // builds can be compared pixel for pixel.
        bool fixedStep = args.Contains("--fixed-step");
        args = args.Where(a => a != "--fixed-step").ToArray();
        if (args.Length < 3 || !int.TryParse(args[2], out int n)) { Console.Error.WriteLine("usage: level-shot FILE city|modern N [break]"); return; }
        bool modern = args[1] == "modern";
        bool doBreak = args.Length > 3 && args[3] == "break";
        using var engine = new Engine(new EngineOptions { Headless = false });
        var ws = OpenWindow(engine, size);
        if (ws == null) return;
        if (fixedStep) engine.FrameTimeSource = static () => 1f / 60f;
        BreakableObject[] targets = null;
        AddScenes(engine, () =>
        {
            BuildLevel(modern, n);
            var spawn = _level.Transform.Find("Spawn").Position;
            if (args.Length > 3 && args[3] == "props")
            {
                // Every kind in a row across the plaza, for looking at their shapes side by side.
                _level.SetActive(false);
                var kinds = Enum.GetValues<BreakableKind>();
                var row = new GameObject("line-up");
                for (int i = 0; i < kinds.Length; i++)
                {
                    int rowNo = i / 7, col = i % 7;
                    Breakables.Spawn(kinds[i], row.Transform, new Vector3(-15 + col * 5f, 0.15f, 66 + rowNo * 6f), 200f, 100, i);
                }
                EyeCamera(new Vector3(0, 6f, 52), new Vector3(0, 0.5f, 70));
                return;
            }
            if (args.Length > 3 && args[3] == "plaza") { EyeCamera(new Vector3(-3, 2.2f, 46), new Vector3(4, 1.0f, 72)); return; }
            if (!doBreak) { EyeCamera(spawn + new Vector3(0, 1.7f, 0), spawn + new Vector3(0, 1.0f, 40)); return; }
            var all = _level.GetComponentsInChildren<BreakableObject>();
            var first = all.Where(b => b.GetComponent<ExplosiveProp>() != null).OrderBy(b => b.Transform.Position.Z).FirstOrDefault() ?? all.OrderBy(b => b.Transform.Position.Z).First();
            var c = first.Transform.Position;
            targets = all.Where(b => Vector3.Distance(b.Transform.Position, c) < 3.5f).ToArray();
            var from = new Vector3(-Math.Sign(c.X) * 0.5f, 2.0f, c.Z - 8f);
            EyeCamera(from, c + new Vector3(0, 1.2f, 0));
        });
        engine.Boot(modern ? "ModrenCity" : "GamePlay");
        for (int i = 0; i < 40; i++) engine.Tick();
        if (doBreak)
        {
            foreach (var b in targets) b.ApplyDamage(new DamageInfo(1000f, Direction: Vector3.UnitZ, Point: b.Transform.Position));
            for (int i = 0; i < 14; i++) engine.Tick();
        }
        ws.RequestScreenshot(args[0]);
        engine.Tick();
        engine.Tick();
        Console.WriteLine(ws.LastScreenshotOk ? $"saved {ws.LastScreenshot}" : "no screenshot");
        if (GameManager.instance != null) Console.WriteLine($"score {GameManager.instance.score} / {GameManagerModrenMode.instance.score}; debris {DebrisChunks.LiveCount}; pops {ScorePops.Showing.Count}");
    }
}
