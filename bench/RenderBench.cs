/*
 * Times engine frames against bare Raylib loops in the same window, to show what the engine adds
 * to the drawing itself. Run opens the window, boots the scene made by Build, warms up, and then
 * takes turns between engine ticks and BareFrame. After that it records the draws of one tick and
 * times them again through ReplayFrame. Build leaves its static count and cars in static fields,
 * which Run prints and BareFrame draws from, while the merged meshes come from
 * StaticBatcher.Cells, so the scene must have booted and ticked first.
 */
using System.Diagnostics;
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using WreckingHour.Content;
using Raylib_cs;

namespace Bench;

/// <summary>
/// A city block of 5,000 static objects and 200 moving cars in a window (1280x720 unless <c>--size</c>
/// says otherwise): the median and 99th-percentile frame time of the whole engine frame, and its frame
/// time against Raylib drawing the same merged meshes (same shader and textures) in a bare loop. Run
/// under Xvfb: software rendering, as on CI.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// Drives a car along its own forward direction and wraps it in Z, so the streets stay busy: at
    /// 402 it reappears at 2, at -3 it reappears at 397. One wrap a frame is enough while a frame's
    /// travel is shorter than Length.
    /// </summary>
    sealed class Drive : Component
    {
        public float Speed = 8f, Length = 400f;
        protected internal override void Update()
        {
            var p = Transform.Position + Transform.Forward * (Speed * Time.DeltaTime);
            if (p.Z > Length) p.Z -= Length; else if (p.Z < 0) p.Z += Length;
            Transform.Position = p;
        }
    }

    static int _static;
    static readonly List<GameObject> Movers = new();

    static void Build()
    {
        // Static fields outlive a scene, so a second build has to start from empty ones.
        _static = 0;
        Movers.Clear();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(62, 2.2f, -6);
        cam.Transform.EulerAngles = new Vector3(5, 8, 0);
        cam.AddComponent<Camera>().FarClipPlane = 500;
        Props.Spawn(Props.Ground(900, TextureKind.Grass), "ground", new Vector3(150, 0, 200), isStatic: true);
        int street = 0;
        // Adds whole streets, so the count can end above 5,000; the limit of 40 streets ends the
        // loop if they yield too few objects.
        while (CountStatic() < 5000 && street < 40)
        {
            var r = CityBuilder.Street(new Vector3(street * 60f, 0, 0), 400, seed: 11 + street, parkedCars: true);
            for (float z = 20; z < 390; z += 25) CityBuilder.Clutter(new Vector3(street * 60f - 7.5f, 0.15f, z), street * 100 + (int)z, r);
            // CountStatic looks for this flag, so it must be set before the loop tests its count
            // again.
            foreach (var p in r.Props) foreach (var mr in p.GetComponentsInChildren<MeshRenderer>()) mr.Static = true;
            street++;
        }
        var rnd = new Random(5);
        for (int i = 0; i < 200; i++)
        {
            // Spreads the cars over the streets in turn; the Max avoids a modulo by zero if no
            // street was built.
            int s = i % Math.Max(1, street);
            bool north = i % 2 == 0;
            var car = Props.Spawn(Props.Car(new Platform.Core.Color((float)rnd.NextDouble(), (float)rnd.NextDouble(), (float)rnd.NextDouble())), "mover",
                new Vector3(s * 60f + (north ? 1.8f : -1.8f), 0, (float)rnd.NextDouble() * 400), Mathf.Euler(0, north ? 0 : 180, 0));
            car.AddComponent<Drive>().Speed = 6 + (float)rnd.NextDouble() * 6;
            Movers.Add(car);
        }
        _static = CountStatic();
    }

    /// <summary>
    /// Counts objects and not renderers: GetComponent yields one renderer per object. Destroyed
    /// objects still in the list are skipped.
    /// </summary>
    static int CountStatic()
    {
        int n = 0;
        foreach (var go in Engine.Current.AllObjects)
        {
            var r = go.GetComponent<MeshRenderer>();
            if (r != null && r.Static && !go.IsDestroyed) n++;
        }
        return n;
    }

    [BenchCase("render", "5,000 static + 200 moving objects [--size WxH]: frame times, and vs a bare Raylib loop; `render level [--blasts] [--overdraw]`: the busiest level with 200 debris bodies; `render menus`")]
    static void Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "menus") { MenuBench.Run(args[1..]); return; } // the menu screens (also "render-menus")
        if (args.Length > 0 && args[0] == "level") { LevelRenderBench.Run(args.Skip(1).ToArray()); return; }
        // Takes the arguments by ref and runs before the positional ones are read, so the frame
        // count is looked for in what it leaves.
        var size = DrawSize.Take(ref args);
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 300;
        using var engine = new Engine(new EngineOptions { Headless = false });
        engine.AddSystem(new RenderingSystem());
        engine.AddSystem(new InputSystem());
        WindowSystem ws;
        // The size also comes as two plain numbers after the frames (the older form).
        int w = args.Length > 2 && int.TryParse(args[1], out var aw) ? aw : size.width, h = args.Length > 2 && int.TryParse(args[2], out var ah) ? ah : size.height;
        // The frame cap is off, since a capped loop would measure the cap and hide the real cost.
        try { ws = Window.Open(engine, w, h, capFps: false); }
        catch (NoDisplayException ex) { Console.Error.WriteLine(ex.Message + " (run under xvfb-run)"); return; }
        engine.Scenes.Add("city", Build);
        engine.Boot();
        for (int i = 0; i < 30; i++) engine.Tick();   // uploads, batches, fonts
        long verts = StaticBatcher.Cells.Sum(c => (long)c.Merged.Sum(m => m.VertexCount));
        long tris = StaticBatcher.Cells.Sum(c => (long)c.Merged.Sum(m => m.TriangleCount));
        var byMat = StaticBatcher.Cells.GroupBy(c => c.Material.Name).Select(g => $"{g.Key} {g.Sum(c => c.Merged.Sum(m => m.VertexCount)) / 1000}k").ToArray();
        Console.WriteLine($"static geometry: {verts / 1000}k vertices, {tris / 1000}k triangles ({string.Join(", ", byMat)})");
        Console.WriteLine($"objects: {_static} static, {Movers.Count} moving; {StaticBatcher.Cells.Count} static batches; renderer {Rlgl.GetVersion()}");

        double ours = 0, bare = 0;
        long drawn = 0;
        // 300 frames make three rounds of 100. The floor of 10 means that even a request for 5
        // runs 30 frames.
        int calls = 0, rounds = 3, per = Math.Max(10, frames / rounds);
        var times = new FrameTimes();
        // Engine and bare loop take turns, so a change in machine load falls on both.
        for (int round = 0; round < rounds; round++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < per; i++) times.Time(engine.Tick);
            ours += sw.Elapsed.TotalSeconds;
            // Read before the bare loop, which draws through the same Gpu object.
            calls = ws.DrawCalls;
            drawn = ws.Gpu.VerticesDrawn;
            sw.Restart();
            for (int i = 0; i < per; i++) BareFrame(ws);
            bare += sw.Elapsed.TotalSeconds;
        }
        // The same draws our renderer made in its last frame, replayed bare: what the engine, sky, culling and
        // widgets add on top of the GPU work itself.
        var drawsList = new List<(Platform.Rendering.Mesh mesh, Platform.Rendering.Material mat, Matrix4x4 model)>();
        // Recording covers exactly one tick and is switched off again before anything else is
        // timed.
        ws.Gpu.Recording = drawsList;
        engine.Tick();
        ws.Gpu.Recording = null;
        var replay = Stopwatch.StartNew();
        for (int i = 0; i < per; i++) ReplayFrame(ws, drawsList);
        double replayMs = replay.Elapsed.TotalMilliseconds / per;
        // Timed afresh next to the replay, so that their ratio compares neighbouring runs under
        // similar load.
        var again = Stopwatch.StartNew();
        for (int i = 0; i < per; i++) engine.Tick();
        double oursAgain = again.Elapsed.TotalMilliseconds / per;
        int n = rounds * per;
        var clear = Stopwatch.StartNew();
        // The floor under every other figure: a frame that draws nothing still pays for this.
        for (int i = 0; i < per; i++) { Raylib.BeginDrawing(); Raylib.ClearBackground(new Raylib_cs.Color(190, 214, 232, 255)); Raylib.EndDrawing(); }
        double clearMs = clear.Elapsed.TotalMilliseconds / per;
        Console.WriteLine($"empty frame (clear and swap only): {clearMs:0.00} ms");
        if (Environment.GetEnvironmentVariable("WH_BENCH_PROBE") == "1")
        {
            var sw2 = Stopwatch.StartNew();
            for (int i = 0; i < per; i++) BareFrame(ws, movers: false);
            Console.WriteLine($"probe: bare static only {sw2.Elapsed.TotalMilliseconds / per:0.00} ms");
            sw2.Restart();
            for (int i = 0; i < per; i++) BareFrame(ws, statics: false);
            Console.WriteLine($"probe: bare movers only {sw2.Elapsed.TotalMilliseconds / per:0.00} ms");
            var cam = Camera.Main;
            // Without its camera the engine skips the 3D pass, which leaves the cost of the rest;
            // the camera is switched back on afterwards.
            cam.Enabled = false;
            sw2.Restart();
            for (int i = 0; i < per; i++) engine.Tick();
            Console.WriteLine($"probe: engine frame without the 3D pass {sw2.Elapsed.TotalMilliseconds / per:0.00} ms");
            cam.Enabled = true;
        }
        // Seconds over all rounds become milliseconds a frame: 6 s over 300 frames is 20 ms, or 50
        // fps.
        double ourMs = ours / n * 1000, bareMs = bare / n * 1000;
        Console.WriteLine($"engine frame ({w}x{h}): mean {ourMs:0.00} ms ({1000 / ourMs:0.0} fps), {times}; {calls} draw calls ({ws.Gpu.StaticDraws} of static batches) and {drawn / 1000}k vertices after culling");
        Console.WriteLine($"bare Raylib loop, same merged meshes, no culling: {bareMs:0.00} ms ({1000 / bareMs:0.0} fps)");
        Console.WriteLine($"ratio engine / bare: {ourMs / bareMs:0.00} (goal <= 1.25); goal >= 60 fps: {(1000 / ourMs >= 60 ? "met" : "not met")}");
        Console.WriteLine($"bare Raylib loop replaying our {drawsList.Count} draws: {replayMs:0.00} ms; engine frame beside it {oursAgain:0.00} ms; ratio {oursAgain / replayMs:0.00}");
    }

    /// <summary>
    /// Each matrix was copied when recorded, so the cars stand still here and every replayed frame
    /// draws the same list.
    /// </summary>
    static void ReplayFrame(WindowSystem ws, List<(Platform.Rendering.Mesh mesh, Platform.Rendering.Material mat, Matrix4x4 model)> draws)
    {
        var cam = Camera.Main;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(190, 214, 232, 255));
        ws.Gpu.BeginWorld(cam, cam.ViewMatrix, cam.ProjectionMatrix((float)w / h));
        foreach (var (m, mat, model) in draws) ws.Gpu.DrawRaw(m, mat, model);
        GpuRenderer.EndWorld(w, h);
        Raylib.EndDrawing();
    }

    /// <summary>Clear, set the camera, draw every merged mesh and every mover, swap: nothing else.</summary>
    static void BareFrame(WindowSystem ws, bool statics = true, bool movers = true)
    {
        var gpu = ws.Gpu;
        var cam = Camera.Main;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(190, 214, 232, 255));
        // The cast keeps the aspect ratio from being cut to a whole number: 1280 / 720 would give
        // 1 and not 1.78.
        gpu.BeginWorld(cam, cam.ViewMatrix, cam.ProjectionMatrix((float)w / h));
        // Merged meshes are drawn with the identity matrix, so their vertices must already be in
        // world space.
        if (statics) foreach (var cell in StaticBatcher.Cells)
            foreach (var m in cell.Merged) gpu.DrawRaw(m, cell.Material, Matrix4x4.Identity);
        // Cars move each tick, so their current matrix is read at every draw.
        if (movers) foreach (var go in Movers)
            foreach (var r in go.GetComponentsInChildren<MeshRenderer>()) gpu.DrawRaw(r.Mesh, r.Material, r.Transform.LocalToWorld);
        GpuRenderer.EndWorld(w, h);
        Raylib.EndDrawing();
    }
}
