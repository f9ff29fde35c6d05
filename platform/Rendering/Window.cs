using System.Numerics;
using Platform.Core;
using Platform.Rendering.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Rendering;
using Input = Platform.Input.Input;

/// <summary>The window could not be opened (no display, or the graphics driver refused).</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string message) : base(message) { }
}

/// <summary>
/// The desktop window: opened by the installer unless the run is headless. If no display is found the
/// installer leaves <see cref="StartFailure"/> set (the runner prints it and exits with code 2).
/// </summary>
public static class Window
{
    public static string Title => AppIdentity.Name;
    public const string NoDisplayMessage = "No display found: run with --headless";

    /// <summary>Why the window did not open, or null. The runner prints this one line and exits with code 2.</summary>
    public static string StartFailure { get => S.StartFailure; internal set => S.StartFailure = value; }
    public static bool IsOpen => System != null;
    /// <summary>The current engine's open window, or null.</summary>
    internal static WindowSystem System { get => S.System; set => S.System = value; }

    /// <summary>3D passes drawn since the engine started, those into a dimmer's held picture included.</summary>
    public static int WorldPasses { get => S.WorldPasses; internal set => S.WorldPasses = value; }
    /// <summary>Frames shown with a dialog's dimmer over the world (its held picture, not a pass of its own).</summary>
    public static int HeldFrames { get => S.HeldFrames; internal set => S.HeldFrames = value; }

    /// <summary>Whether the world behind a dialog's dimmer is held still (the render bench compares it drawn live).</summary>
    public static bool HoldWorldBehindDimmers { get => S.HoldWorldBehindDimmers; set => S.HoldWorldBehindDimmers = value; }

    // The window's counts and choices of one run.
    sealed class State
    {
        public string StartFailure;
        public int WorldPasses, HeldFrames;
        public bool HoldWorldBehindDimmers = true;
        public WindowSystem System;
    }

    static State S => Engine.LocalOfCurrent<State>();

    /// <summary>Save the next frame drawn to <paramref name="path"/> (PNG); nothing in a headless run.</summary>
    public static void RequestScreenshot(string path) => System?.RequestScreenshot(path);

    /// <summary>Throw <see cref="NoDisplayException"/> if the window failed to open.</summary>
    public static void ThrowIfFailed()
    {
        if (StartFailure != null) throw new NoDisplayException(StartFailure);
    }

    /// <summary>Opens the window (windowed runs) and always installs the headless parts of rendering.</summary>
    public static void Install(Engine engine)
    {
        StartFailure = null;
        engine.AddSystem(new RenderingSystem());
        if (engine.Options.Headless) return;
        var o = engine.Options.For<WindowOptions>();
        try { Open(engine, o.Width > 0 ? o.Width : Screen.DefaultWidth, o.Height > 0 ? o.Height : Screen.DefaultHeight); }
        catch (NoDisplayException ex) { StartFailure = engine.StartupFailure = ex.Message; }
    }

    static unsafe void ShowIcon()
    {
        if (AppIdentity.Icon == null) return;
        const int size = 64;
        var px = AppIdentity.Icon(size);
        if (px == null || px.Length != size * size) return;
        fixed (uint* data = px)
            SetWindowIcon(new Raylib_cs.Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    /// <summary>Open the window now (tests and samples call this directly).</summary>
    public static WindowSystem Open(Engine engine, int width = Screen.DefaultWidth, int height = Screen.DefaultHeight, bool capFps = true)
    {
        if (System != null) return System;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new NoDisplayException(NoDisplayMessage);
        if (!DisplayProbe.CanConnect()) throw new NoDisplayException(NoDisplayMessage);
        // From the probe on, an X server that goes away is one line and exit 2, however far the window got.
        DisplayLoss.BeginOpening(Environment.GetEnvironmentVariable("DISPLAY"));
        SetConfigFlags(ConfigFlags.ResizableWindow);
        SceneMemory.TuneCHeap();
        try
        {
            // The window library's complaints while opening (a display it cannot reach, say) would be
            // lines of their own on stdout: the game says why in its one line.
            SetTraceLogLevel(TraceLogLevel.None);
            try { InitWindow(width, height, Title); }
            finally { DisplayProbe.ReleaseHeld(); }
        }
        finally
        {
            DisplayLoss.EndOpening();
            SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!IsWindowReady()) throw new NoDisplayException(NoDisplayMessage);
        // Escape pauses the game; closing is the window's button (or the quit menu).
        SetExitKey(KeyboardKey.Null);
        ShowIcon();
        unsafe { MousePressLatch.Install((nint)GetWindowHandle()); }
        bool uncapped = engine.Options.For<WindowOptions>().Uncapped;
        SetTargetFPS(capFps && !uncapped ? 60 : 0);
        Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        var ws = new WindowSystem(engine);
        System = ws;
        engine.AddSystem(ws);
        engine.FrameTimeSource = static () => Math.Clamp(GetFrameTime(), 0f, 0.25f);
        return ws;
    }
}

/// <summary>
/// Runs on every engine: lays widgets out in headless runs (windowed runs do it while drawing), registers
/// the scenario's screenshot command and ages debug lines.
/// </summary>
public sealed class RenderingSystem : IEngineSystem
{
    /// <summary>The world this system draws: its engine's.</summary>
    public RenderWorld World { get; }

    /// <summary>Made for the current engine: takes its render world and adds rendering's scenario lines and hooks to it.</summary>
    public RenderingSystem()
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("Create an Engine before its rendering system.");
        World = RenderWorld.For(engine);
        // A camera nobody gave a listener still hears: the sound layer asks for the main camera through this.
        Platform.Audio.AudioListener.RegisterMainCamera(engine, static () => Camera.Main?.Transform);
        WidgetScenarioCommands.Register();
        ScenarioHooks.Register("screenshot", args =>
        {
            if (args.Length < 1) return "screenshot needs a file name";
            if (Window.System == null) return "screenshot needs a window (this run is headless)";
            // Draw the state as it stands now, before the script's next line changes it; waiting for the
            // next frame would show what that line did (and lose a shot taken on the last line).
            Window.System.RequestScreenshot(args[0]);
            Window.System.Render(Engine.Current);
            return Window.System.LastScreenshotOk ? null : $"could not save the screenshot to {args[0]}";
        });
    }

    public void Render(Engine e)
    {
        if (Window.System == null) UiLayout.Run();
    }

    public void EndFrame(Engine e) => DebugDraw.EndFrame();
}

/// <summary>The open window: polls devices, draws the frame, takes screenshots, closes cleanly.</summary>
public sealed class WindowSystem : IEngineSystem
{
    readonly Engine _engine;
    internal GpuRenderer Gpu;
    // When this window hands memory back: after a scene load, and once more when the level's batches are up.
    readonly SceneMemory _memory = new();
    readonly FrozenWorld _frozen = new();
    readonly DeviceSample _sample = new();
    string _pendingShot;
    readonly string _timedShot;
    readonly double _timedAt;
    bool _timedTaken, _everFocused, _lastFocus = true;
    bool _cursorLocked, _cursorHidden;
    bool _closed;
    static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    /// <summary>The last saved screenshot's path (for tests and the scenario log).</summary>
    public string LastScreenshot { get; private set; }
    /// <summary>Whether the last screenshot asked for was written.</summary>
    public bool LastScreenshotOk { get; private set; }
    public int DrawCalls => Gpu?.DrawCalls ?? 0;

    internal WindowSystem(Engine engine)
    {
        _engine = engine;
        Gpu = new GpuRenderer();
        UiPainter.Init();
        var o = engine.Options.For<WindowOptions>();
        if (!string.IsNullOrWhiteSpace(o.Screenshot))
        {
            _timedShot = o.Screenshot;
            _timedAt = o.At;
        }
    }

    public void RequestScreenshot(string path) => _pendingShot = path;

    public DeviceSample Sample => _sample;

    public void BeginFrame(Engine e)
    {
        if (_closed) return;
        if (WindowShouldClose()) { e.RequestQuit(); }

        bool focused = IsWindowFocused();
        if (focused) _everFocused = true;
        // A window that never had focus (a bare X server without a window manager) is not "losing" it.
        if (focused != _lastFocus && (_everFocused || focused)) { _lastFocus = focused; e.SetFocus(focused); }

        if (IsWindowResized() || GetScreenWidth() != Screen.Width || GetScreenHeight() != Screen.Height)
            Screen.SetSize(GetScreenWidth(), GetScreenHeight());

        _sample.Clear();
        foreach (var k in AllKeys) _sample.Keys[(int)k] = IsKeyDown((KeyboardKey)(int)k);
        // Presses since the last frame count even if already let go: raylib's state after its poll
        // forgets a click or tap shorter than a frame.
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed()) _sample.LatchKeyPress(k);
        for (int b = 0; b < 3; b++)
        {
            _sample.Mouse[b] = IsMouseButtonDown((Raylib_cs.MouseButton)b);
            if (MousePressLatch.Take(b)) _sample.LatchMousePress(b);
        }
        _sample.MousePosition = GetMousePosition();
        _sample.MouseDelta = GetMouseDelta();
        _sample.Wheel = GetMouseWheelMove();
        if (IsGamepadAvailable(0))
        {
            _sample.PadConnected = true;
            for (int b = 1; b < _sample.Pad.Length; b++) _sample.Pad[b] = IsGamepadButtonDown(0, (GamepadButton)b);
            for (int a = 0; a < _sample.PadAxes.Length; a++) _sample.PadAxes[a] = GetGamepadAxisMovement(0, (GamepadAxis)a);
        }
        Input.WindowSample = _sample;
    }

    public void Render(Engine e)
    {
        if (_closed) return;
        ApplyCursor();
        if (Actions.Down(Actions.Fullscreen)) { ToggleBorderlessWindowed(); Screen.SetFullScreen(!Screen.FullScreen); }
        int w = GetScreenWidth(), h = GetScreenHeight();
        BeginDrawing();
        var cam = Camera.Main;
        UiLayout.Run(w, h);
        int firstWidget = 0;
        // A panel that covers the whole window hides the world: drawing it would only cost time.
        if (cam != null && UiPainter.CoverIndex() < 0)
        {
            // Behind a dialog's dimmer the world stands still: one pass, then its picture, with what lies
            // under the dimmer (and the dimmer) painted in.
            int dimmer = Window.HoldWorldBehindDimmers ? UiPainter.DimmerIndex() : -1;
            if (dimmer >= 0)
            {
                int before = _frozen.Captures;
                var baked = _frozen.Draw(Gpu, cam, w, h, dimmer);
                firstWidget = (baked ?? -1) + 1;
                Window.WorldPasses += baked.HasValue ? _frozen.Captures - before : 1;
                Window.HeldFrames++;
            }
            else
            {
                _frozen.Release();
                ClearBackground(UiPainter.ToRl(RenderSettings.FogColor));
                Gpu.DrawWorld(cam, w, h);
                Window.WorldPasses++;
            }
        }
        else ClearBackground(cam == null ? new Raylib_cs.Color(24, 28, 40, 255) : UiPainter.ToRl(RenderSettings.FogColor));
        UiPainter.DrawWidgets(firstWidget);
        UiPainter.DrawLabels();
        Overlay.DrawAll();
        Rlgl.DrawRenderBatchActive();

        if (_pendingShot != null) { Save(_pendingShot); _pendingShot = null; }
        if (_timedShot != null && !_timedTaken && e.Clock.RealTime >= _timedAt)
        {
            _timedTaken = true;
            Save(_timedShot);
            e.RequestQuit();
        }
        EndDrawing();
        GpuFlush.EndFrame();
        _memory.Tick(Gpu);
    }

    void Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = LoadImageFromScreen();
            bool ok = ExportImage(img, full);
            UnloadImage(img);
            LastScreenshotOk = ok;
            if (ok) { LastScreenshot = full; Log.Info($"Screenshot saved: {full}"); }
            else Log.Error($"Could not save the screenshot to {full}");
        }
        catch (Exception ex) { LastScreenshotOk = false; Log.Error($"Could not save the screenshot to {path}: {ex.Message}"); }
    }

    void ApplyCursor()
    {
        bool lockIt = Platform.Input.Cursor.Locked, hide = !Platform.Input.Cursor.Visible;
        if (lockIt != _cursorLocked)
        {
            _cursorLocked = lockIt;
            if (lockIt) DisableCursor(); else { EnableCursor(); if (hide) HideCursor(); }
            _cursorHidden = lockIt || hide;
        }
        if (!lockIt && hide != _cursorHidden)
        {
            _cursorHidden = hide;
            if (hide) HideCursor(); else ShowCursor();
        }
    }

    public void SceneLoaded(Engine e)
    {
        if (!_closed) _memory.Release(Gpu);
    }

    public void Shutdown(Engine e) => Close();

    public void Close()
    {
        if (_closed) return;
        _closed = true;
        Input.WindowSample = null;
        try { _frozen.Dispose(); UiPainter.Shutdown(); Gpu?.Dispose(); } catch (Exception ex) { Log.Exception(ex, "releasing the GPU"); }
        Gpu = null;
        CloseWindow();
        MousePressLatch.Forget();
        if (Window.System == this) Window.System = null;
    }
}
