namespace Platform.Core;

/// <summary>Everything a run is started with (the command line, or a test's choice).</summary>
public sealed class EngineOptions
{
    public bool Headless = true;
    public string DataDir;
    public int Seed = 1;
    public RuntimePlatform Platform = RuntimePlatform.Linux;
    public bool Offline;
    /// <summary>Write log lines to the console.</summary>
    public bool ConsoleLog;

    readonly Dictionary<Type, object> _layers = new();

    /// <summary>A layer's own options (the window's screenshot, say), made with its defaults on first ask.</summary>
    public T For<T>() where T : class, new()
    {
        lock (_layers)
        {
            if (!_layers.TryGetValue(typeof(T), out var o)) _layers[typeof(T)] = o = new T();
            return (T)o;
        }
    }
}

/// <summary>
/// Per-engine state (<see cref="Engine.Local{T}"/>) that names objects of the scene on show: told once the
/// scene's objects are torn down, so it lets go of them before the next scene is built.
/// </summary>
public interface ISceneLocal
{
    void SceneGone();
}

/// <summary>
/// A subsystem that plugs into the frame: input, physics, rendering, services. Every method is optional.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Step 2: read input or apply queued scenario input.</summary>
    void BeginFrame(Engine e) { }
    /// <summary>Step 4: one fixed step of game time.</summary>
    void FixedStep(Engine e, float dt) { }
    /// <summary>Step 4, after the fixed steps: trigger and pointer hooks.</summary>
    void AfterPhysics(Engine e) { }
    /// <summary>Step 9: draw (windowed) or lay out (headless).</summary>
    void Render(Engine e) { }
    /// <summary>Step 10, after destruction and before a scene load.</summary>
    void EndFrame(Engine e) { }
    /// <summary>A component was destroyed (drop references to it).</summary>
    void ComponentDestroyed(Component c) { }
    /// <summary>Just before a scene's objects are torn down.</summary>
    void SceneUnloading(Engine e) { }
    /// <summary>After a new scene was built and woken.</summary>
    void SceneLoaded(Engine e) { }
    void Shutdown(Engine e) { }
}

/// <summary>
/// The game loop. One engine is current at a time; <see cref="Current"/> is what the static helpers
/// (Time, Prefs, Log, App, GameObject.Find) talk to.
/// </summary>
public sealed partial class Engine : IDisposable
{
    public static Engine Current { get; private set; }

    public EngineOptions Options { get; }
    public Clock Clock { get; } = new();
    public Random Random { get; }
    public Device Device { get; }
    public IPrefsStore Prefs { get; set; }
    public MainThreadDispatcher Dispatcher { get; } = new();
    public SceneList Scenes { get; } = new();
    public bool HasFocus { get; private set; } = true;
    public bool QuitRequested { get; private set; }
    public bool Disposed { get; private set; }

    /// <summary>Where unscaled frame times come from; headless runs use exact 1/60 s frames.</summary>
    public Func<float> FrameTimeSource { get; set; } = HeadlessFrameTime;

    static readonly Func<float> HeadlessFrameTime = () => Clock.HeadlessFrame;

    /// <summary>True until a window layer takes over the frame clock (the runner's test for "no window opened").</summary>
    public bool HasDefaultFrameTimeSource => ReferenceEquals(FrameTimeSource, HeadlessFrameTime);

    /// <summary>
    /// Why this run cannot go on as asked, in one line (an installer sets it: the window layer when there is
    /// no display). The runner prints it and exits with code 2 before any scene is built.
    /// </summary>
    public string StartupFailure { get; set; }

    internal readonly Invoker Invoker;
    internal readonly RoutineScheduler Routines;

    readonly List<IEngineSystem> _systems = new();
    readonly List<GameObject> _objects = new();
    readonly List<Component> _update = new();
    readonly List<Component> _late = new();
    readonly List<Component> _fixed = new();
    readonly List<Component> _gui = new();
    readonly List<Component> _focus = new();
    readonly List<Component> _startQueue = new();
    readonly List<Component> _deferred = new();
    readonly List<GameObject> _destroyObjects = new();
    readonly List<Component> _destroyComponents = new();
    readonly List<(double due, GameObject go, Component c)> _delayedDestroy = new();
    int _deferDepth;
    int _removedFromLists;
    bool _inFrame;

    public Engine(EngineOptions options = null)
    {
        if (Current != null && !Current.Disposed) Current.Dispose();
        Options = options ?? new EngineOptions();
        Random = new Random(Options.Seed);
        Device = new Device { Offline = Options.Offline };
        Prefs = new MemoryPrefsStore();
        Invoker = new Invoker(this);
        Routines = new RoutineScheduler(this);
        Log.Reset();
        Current = this;
        if (Options.ConsoleLog) Log.AddSink(new ConsoleLogSink());
    }

    // ---------- systems ----------
    public T AddSystem<T>(T system) where T : IEngineSystem
    {
        _systems.Add(system);
        return system;
    }

    public T GetSystem<T>() where T : class
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    public IReadOnlyList<IEngineSystem> Systems => _systems;

    // ---------- per-engine state ----------
    // One slot per state type, numbered the first time any engine asks for it: a hit is an array read,
    // which the hot paths (the render world, input) take every frame.
    static int _slotCount;
    static class Slot<T> { public static readonly int Index = Interlocked.Increment(ref _slotCount) - 1; }
    object[] _local = new object[32];
    readonly object _localGate = new();

    /// <summary>
    /// A subsystem's state that lives and dies with this engine, made on first ask: what a layer would
    /// otherwise keep in statics. Safe from any thread.
    /// </summary>
    public T Local<T>() where T : class, new()
    {
        int i = Slot<T>.Index;
        var slots = _local;
        if ((uint)i < (uint)slots.Length && slots[i] is T hit) return hit;
        return LocalSlow<T>(i);
    }

    T LocalSlow<T>(int i) where T : class, new()
    {
        lock (_localGate)
        {
            var slots = _local;
            if ((uint)i >= (uint)slots.Length)
            {
                var grown = new object[Math.Max(slots.Length * 2, i + 1)];
                Array.Copy(slots, grown, slots.Length);
                _local = slots = grown;
            }
            if (slots[i] is not T t) slots[i] = t = new T();
            return t;
        }
    }

    /// <summary>
    /// The current engine's <typeparamref name="T"/>; with no engine started yet, a fresh one with its
    /// defaults each time (what is written to it then is not kept: there is no run to keep it for).
    /// </summary>
    public static T LocalOfCurrent<T>() where T : class, new() => Current is { } e ? e.Local<T>() : new T();

    // State that names the scene's objects lets go of them with the scene: kept on, it would keep every
    // object it names, and all they reach (through its parents, the whole level), alive for the rest of the run.
    void SceneLocalsLetGo()
    {
        object[] slots;
        lock (_localGate) slots = _local;
        foreach (var slot in slots)
            if (slot is ISceneLocal l)
            {
                try { l.SceneGone(); }
                catch (Exception ex) { Log.Exception(ex, $"letting go of {l.GetType().Name}"); }
            }
    }

    // ---------- objects ----------
    public IReadOnlyList<GameObject> AllObjects => _objects;

    long _lastSerial;

    internal void Register(GameObject go)
    {
        go._registered = true;
        go.Serial = ++_lastSerial;
        go.SceneIndex = Scenes.ActiveIndex;
        _objects.Add(go);
    }

    internal GameObject FindByName(string name, bool includeInactive)
    {
        foreach (var go in _objects)
            if (!go._destroyed && go.Name == name && (includeInactive || go.ActiveInHierarchy)) return go;
        return null;
    }

    /// <summary>While deferred, new components wait to be woken until <see cref="EndDefer"/> (scene building, copying).</summary>
    internal void BeginDefer() => _deferDepth++;

    internal void EndDefer()
    {
        if (--_deferDepth > 0) return;
        // Created and enabled hooks of everything made meanwhile, in creation order.
        for (int i = 0; i < _deferred.Count; i++)
        {
            _deferred[i]._pendingWake = false;
            RefreshComponent(_deferred[i]);
        }
        _deferred.Clear();
    }

    internal void OnComponentAdded(Component c) => RefreshComponent(c);

    internal void RefreshComponent(Component c)
    {
        if (c is Transform || c._destroyed) return;
        var go = c._go;
        if (_deferDepth > 0)
        {
            if (!c._pendingWake) { c._pendingWake = true; _deferred.Add(c); }
            return;
        }
        if (!go.ActiveInHierarchy) { if (c._live) Disable(c); return; }
        if (!c._awoken)
        {
            c._awoken = true;
            var h = c._hooks;
            if (h.Has(Hook.Update)) _update.Add(c);
            if (h.Has(Hook.LateUpdate)) _late.Add(c);
            if (h.Has(Hook.FixedUpdate)) _fixed.Add(c);
            if (h.Has(Hook.OnGUI)) _gui.Add(c);
            if (h.Has(Hook.Focus)) _focus.Add(c);
            try { c.Awake(); }
            catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.Awake"); }
            if (c._destroyed || !go.ActiveInHierarchy) return;
        }
        bool want = c._enabled && go.ActiveInHierarchy && !go._destroyed;
        if (want && !c._live)
        {
            c._live = true;
            c._ticking = c._started;
            if (!c._started && !c._startQueued) { c._startQueued = true; _startQueue.Add(c); }
            try { c.OnEnable(); }
            catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.OnEnable"); }
        }
        else if (!want && c._live) Disable(c);
    }

    void Disable(Component c)
    {
        c._live = false;
        c._ticking = false;
        Routines.StopAll(c);
        try { c.OnDisable(); }
        catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.OnDisable"); }
    }

    internal void MarkDestroy(GameObject go, float delay)
    {
        if (go == null || go._destroyed) return;
        if (delay > 0f) { _delayedDestroy.Add((Clock.GameTime + delay, go, null)); return; }
        if (!go._destroyMarked) { go._destroyMarked = true; _destroyObjects.Add(go); }
    }

    internal void MarkDestroy(Component c, float delay)
    {
        if (c == null || c._destroyed) return;
        if (c is Transform) throw new InvalidOperationException("Destroy the object, not its transform.");
        if (delay > 0f) { _delayedDestroy.Add((Clock.GameTime + delay, null, c)); return; }
        if (!c._destroyMarked) { c._destroyMarked = true; _destroyComponents.Add(c); }
    }

    /// <summary>Destroy now, children first; used at end of frame and on scene unload.</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go._destroyed) return;
        // Disable the whole tree first, then destroy hooks; children before parents.
        go.SetActive(false);
        DestroyTree(go);
        go.Transform.Parent?._children.Remove(go.Transform);
    }

    void DestroyTree(GameObject go)
    {
        for (int i = go.Transform._children.Count - 1; i >= 0; i--) DestroyTree(go.Transform._children[i].GameObject);
        go._destroyed = true;
        foreach (var c in go._components) DestroyComponentNow(c, detach: false);
    }

    internal void DestroyComponentNow(Component c, bool detach = true)
    {
        if (c._destroyed) return;
        if (c._live) Disable(c);
        c._destroyed = true;
        Routines.StopAll(c);
        Invoker.Cancel(c, null);
        if (c._awoken && c is not Transform)
        {
            try { c.OnDestroy(); }
            catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.OnDestroy"); }
        }
        foreach (var s in _systems)
        {
            try { s.ComponentDestroyed(c); } catch (Exception ex) { Log.Exception(ex, $"{s.GetType().Name}.ComponentDestroyed"); }
        }
        _removedFromLists++;
        if (detach) c._go._components.Remove(c);
    }

    // ---------- focus and quit ----------
    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        for (int i = 0; i < _focus.Count; i++)
        {
            var c = _focus[i];
            if (!c._live) continue;
            try { c.OnApplicationFocus(focused); }
            catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.OnApplicationFocus"); }
        }
    }

    public void RequestQuit() => QuitRequested = true;

    // ---------- the frame ----------
    /// <summary>Run exactly one frame, in the documented order.</summary>
    public void Tick()
    {
        if (Disposed) throw new ObjectDisposedException(nameof(Engine));
        Current = this;
        _inFrame = true;
        // 1. clocks
        // Headless frames are 1/60 s as a float, a hair over the exact value, so sums of frames reach
        // round due times on the frame one expects (subsystems compare against real time directly).
        float f = FrameTimeSource();
        Clock.Advance(float.IsFinite(f) && f > 0f ? f : 0.0);
        // 2. input / scenario input (systems), focus changes arrive through SetFocus
        foreach (var s in _systems) Safe(s, static (s, e) => s.BeginFrame(e));
        // 3. main-thread callbacks
        Dispatcher.Drain();
        // 4. physics in fixed steps of game time
        Clock.FixedAccumulator += Clock.DeltaExact;
        int steps = 0;
        while (Clock.FixedAccumulator + Clock.Epsilon >= Clock.FixedDeltaTime && steps < 8)
        {
            Clock.FixedAccumulator -= Clock.FixedDeltaTime;
            steps++;
            RunList(_fixed, static c => c.FixedUpdate(), "FixedUpdate");
            float fdt = Clock.FixedDeltaTime;
            foreach (var s in _systems)
            {
                try { s.FixedStep(this, fdt); }
                catch (Exception ex) { Log.Exception(ex, $"{s.GetType().Name}.FixedStep"); }
            }
        }
        if (steps == 8) Clock.FixedAccumulator = 0; // don't spiral after a long stall
        foreach (var s in _systems) Safe(s, static (s, e) => s.AfterPhysics(e));
        // 5. first-frame hooks
        RunStarts();
        // 6. per-frame hooks
        RunUpdates();
        // 7. delayed calls, then routines
        Invoker.Tick();
        Routines.Tick();
        RunDelayedDestroys();
        // 8. late per-frame hooks
        RunList(_late, static c => c.LateUpdate(), "LateUpdate");
        // 9. immediate-mode pass and render
        RunList(_gui, static c => c.OnGUI(), "OnGUI");
        foreach (var s in _systems) Safe(s, static (s, e) => s.Render(e));
        // 10. end of frame
        _inFrame = false;
        EndOfFrame();
    }

    static void Safe(IEngineSystem s, Action<IEngineSystem, Engine> a)
    {
        try { a(s, Current); }
        catch (Exception ex) { Log.Exception(ex, s.GetType().Name); }
    }

    void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c._destroyed) { c._startQueued = false; continue; }
            if (!c._live) continue; // waits until it is first enabled
            c._started = true;
            c._ticking = true; // it is live (checked above)
            c._startQueued = false;
            if (c._hooks.Has(Hook.Start))
            {
                try { c.Start(); }
                catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.Start"); }
            }
        }
        _startQueue.RemoveAll(static c => !c._startQueued);
    }

    void RunList(List<Component> list, Action<Component> call, string hook)
    {
        // Components added during the pass join next frame; removed ones are skipped by their flags.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c._ticking) continue;
            try { call(c); }
            catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.{hook}"); }
        }
    }

    // The per-frame pass is the hottest loop in the game: no delegate in the way of the virtual call.
    void RunUpdates()
    {
        // An array snapshot: components added meanwhile land in a new array (or past the end) and join
        // next frame; nothing is removed until the end of the frame. After a throw the pass picks up at
        // the next component.
        var list = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_update);
        int i = 0;
        while (i < list.Length)
        {
            try
            {
                UpdateFrom(list, i);
                return;
            }
            catch (Exception ex)
            {
                i = _updateCursor;
                var c = list[i];
                Log.Exception(ex, $"{c.GetType().Name}.Update");
                i++;
            }
        }
    }

    int _updateCursor; // the component being updated, for the handler above

    // Kept apart from the handler so the loop's index and array stay in registers (variables a handler
    // reads live in memory): a plain run of virtual calls.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    void UpdateFrom(Span<Component> list, int i)
    {
        for (; i < list.Length; i++)
        {
            var c = list[i];
            if (c._ticking)
            {
                _updateCursor = i;
                c.Update();
            }
        }
    }

    void RunDelayedDestroys()
    {
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var d = _delayedDestroy[i];
            if (d.due > Clock.GameTime + Clock.Epsilon) continue;
            _delayedDestroy.RemoveAt(i);
            if (d.go != null) MarkDestroy(d.go, 0f); else MarkDestroy(d.c, 0f);
        }
    }

    void EndOfFrame()
    {
        if (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            // Destroying can mark more (OnDestroy may destroy others): loop until settled.
            while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
            {
                var objs = _destroyObjects.ToArray(); _destroyObjects.Clear();
                var comps = _destroyComponents.ToArray(); _destroyComponents.Clear();
                foreach (var c in comps) DestroyComponentNow(c);
                foreach (var go in objs) DestroyNow(go);
            }
        }
        foreach (var s in _systems) Safe(s, static (s, e) => s.EndFrame(e));
        if (Scenes.PendingLoad != null) PerformSceneLoad();
        if (_removedFromLists > 256) CompactLists();
        else if (_objects.Count > 0 && _removedFromLists > 0 && _removedFromLists > _objects.Count / 8) CompactLists();
    }

    void CompactLists()
    {
        static bool Dead(Component c) => c._destroyed;
        _update.RemoveAll(Dead); _late.RemoveAll(Dead); _fixed.RemoveAll(Dead);
        _gui.RemoveAll(Dead); _focus.RemoveAll(Dead);
        _objects.RemoveAll(static go => go._destroyed);
        _removedFromLists = 0;
    }

    // ---------- scenes ----------
    /// <summary>Build the scene at build position 0 (or the one named) before the first frame.</summary>
    public void Boot(string sceneName = null)
    {
        if (sceneName != null) Scenes.RequestLoad(sceneName);
        else Scenes.RequestLoad(0);
        if (Scenes.PendingLoad != null) PerformSceneLoad();
    }

    void PerformSceneLoad()
    {
        var def = Scenes.PendingLoad;
        Scenes.PendingLoad = null;
        foreach (var s in _systems) Safe(s, static (s, e) => s.SceneUnloading(e));
        // Everything not marked to survive goes: disabled and destroyed, roots in creation order.
        var roots = _objects.Where(go => !go._destroyed && go.Transform.Parent == null && !go._survivesLoad).ToList();
        foreach (var go in roots) DestroyNow(go);
        _delayedDestroy.RemoveAll(d => (d.go ?? d.c?._go)?._destroyed ?? true);
        _startQueue.RemoveAll(static c => c._destroyed);
        CompactLists();
        SceneLocalsLetGo();
        Scenes.SetActive(def);
        Clock.SceneLoadedAt = Clock.GameTime;
        BeginDefer();
        try { def.Build(); }
        catch (Exception ex) { Log.Exception(ex, $"building scene {def.Name}"); }
        finally { EndDefer(); }
        foreach (var s in _systems) Safe(s, static (s, e) => s.SceneLoaded(e));
    }

    // ---------- run loop ----------
    /// <summary>Run frames until quit, or until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(double? seconds = null, Func<bool> shouldStop = null)
    {
        while (!QuitRequested && !Disposed)
        {
            if (seconds.HasValue && Clock.RealTime >= seconds.Value) break;
            if (shouldStop != null && shouldStop()) break;
            Tick();
        }
    }

    public void Dispose()
    {
        if (Disposed) return;
        foreach (var s in _systems)
        {
            try { s.Shutdown(this); } catch (Exception ex) { Log.Exception(ex, $"{s.GetType().Name}.Shutdown"); }
        }
        try { Prefs?.Dispose(); } catch (Exception ex) { Log.Exception(ex, "closing the saved state"); }
        Log.FlushSinks();
        Disposed = true;
        Routines.Clear();
        Invoker.Clear();
    }
}
