using Platform.Core;
using Platform.Rendering.Ui;

namespace Platform.Services.Ads;
using Input = Platform.Input.Input;

/// <summary>
/// The ads SDK's side of one engine: the simulated network, the clock its answers wait on, the banners and
/// the full-screen ad on screen, and the ledger. Answers are kept until the engine's real-time clock says
/// they are due, then delivered from a worker thread at the start of that frame, in the order they were
/// made, so that every run of a scenario sees the same events on the same frames. Callbacks therefore
/// arrive off the main thread, as a phone SDK's do: game code hands them to the engine's dispatcher.
/// </summary>
public sealed class AdsRuntime : IEngineSystem
{
    struct Pending
    {
        public double Due;
        public long Seq;
        public Action Work;
    }

    readonly Engine _engine;
    readonly List<Pending> _pending = new();
    readonly List<Pending> _due = new();
    readonly List<BannerView> _banners = new();
    long _seq;
    int _responseSeq;
    // Focus changes in the order they happened: an ad opened and closed within one frame still makes the
    // app lose focus and regain it, as the ad's activity would.
    readonly Queue<bool> _focusChanges = new();

    SdkThread _worker;
    SdkThread Worker => _worker ??= new SdkThread();

    public AdNetworkConfig Network { get; set; }
    public AdLedger Ledger { get; }
    public Engine Engine => _engine;
    public bool Initialized { get; internal set; }
    /// <summary>The full-screen ad covering the game, or null.</summary>
    public FullScreenAd Showing { get; private set; }
    /// <summary>Real time at which the ad on screen was opened.</summary>
    public double ShowingSince { get; private set; }
    /// <summary>
    /// Seconds a rewarded ad plays before it pays on its own, or null when only an explicit "watched to
    /// the end" (a scenario's `ad reward`) pays. Windowed runs have a player watching; headless ones don't.
    /// </summary>
    public double? RewardAfterSeconds { get; set; }
    /// <summary>Managed thread id of the last thread that delivered callbacks (tests look at it).</summary>
    public int LastDeliveryThread { get; private set; }

    AdsRuntime(Engine engine)
    {
        _engine = engine;
        Network = AdNetworkConfig.Load(engine.Options.AdsConfigPath, Log.Error);
        Ledger = new AdLedger(engine.Options.DataDir);
        RewardAfterSeconds = engine.Options.Headless ? null : 5.0;
        // Made for its engine (by the installer, or on first use): a full-screen ad covers everything,
        // a banner takes the presses inside it, and the ad lines join the engine's scenario table.
        ScreenCover.Register(engine, () => Showing != null);
        UiInput.AddBlocker(ClaimsPointer);
        AdScenarioCommands.Register();
    }

    // A banner on screen takes the presses inside it (the overlay turns them into clicks), so nothing
    // under it is pressed as well. The pointer comes in window pixels; the ads lay out on AdScreen's
    // pixels, which are the window's in a windowed run and stand for a window of that size headless.
    bool ClaimsPointer(System.Numerics.Vector2 windowPoint)
    {
        if (Engine.Current != _engine || _banners.Count == 0) return false;
        var px = AdScreen.PixelSize();
        var p = new System.Numerics.Vector2(windowPoint.X * px.X / Screen.Width, windowPoint.Y * px.Y / Screen.Height);
        return AdLayout.BannerAt(this, p) != null;
    }

    /// <summary>The runtime of the current engine, made on first use (tests need no installer).</summary>
    public static AdsRuntime Current
    {
        get
        {
            var e = Engine.Current ?? throw new InvalidOperationException("The ads SDK needs a running engine.");
            return e.GetSystem<AdsRuntime>() ?? e.AddSystem(new AdsRuntime(e));
        }
    }

    public static void Install(Engine engine)
    {
        if (engine.GetSystem<AdsRuntime>() == null) engine.AddSystem(new AdsRuntime(engine));
    }

    public IReadOnlyList<BannerView> Banners => _banners;

    internal void AddBanner(BannerView b) => _banners.Add(b);
    internal void RemoveBanner(BannerView b) => _banners.Remove(b);

    internal string NextResponseId() => $"sim-{Interlocked.Increment(ref _responseSeq):D6}";

    /// <summary>Deliver <paramref name="work"/> once <paramref name="seconds"/> of real time have passed.</summary>
    internal void After(double seconds, Action work)
    {
        lock (_pending)
            _pending.Add(new Pending { Due = _engine.Clock.RealTime + Math.Max(0, seconds), Seq = _seq++, Work = work });
    }

    /// <summary>Pending answers, for tests.</summary>
    public int PendingCount { get { lock (_pending) return _pending.Count; } }

    void IEngineSystem.BeginFrame(Engine e)
    {
        // The app's focus follows the ad activity, as on a phone: lost while a full-screen ad is up.
        while (_focusChanges.Count > 0) e.SetFocus(_focusChanges.Dequeue());
        TickRewardTimer();
        DeliverDue();
    }

    // Escape closes the full-screen ad in the frame step that runs windowed and headless alike, so a
    // script's 'key Escape tap' does the same in both.
    void IEngineSystem.Render(Engine e)
    {
        if (Showing != null && Input.GetKeyDown(Key.Escape)) CloseShowing();
    }

    void DeliverDue()
    {
        double now = _engine.Clock.RealTime + 1e-6; // frames add 1/60 s in floats: allow their rounding
        _due.Clear();
        lock (_pending)
        {
            for (int i = 0; i < _pending.Count; i++)
                if (_pending[i].Due <= now) _due.Add(_pending[i]);
            if (_due.Count == 0) return;
            int k = 0;
            for (int i = 0; i < _pending.Count; i++)
                if (!(_pending[i].Due <= now)) _pending[k++] = _pending[i];
            _pending.RemoveRange(k, _pending.Count - k);
        }
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        Deliver(_due.ToArray());
    }

    // Apart from the per-frame check above: what the worker's callback holds on to would otherwise be made
    // on every frame, due or not.
    void Deliver(Pending[] batch)
    {
        // Handed to a worker thread, and waited for: the callbacks run off the main thread, but the frame
        // does not move on before they have run, so their posts reach this frame's dispatcher pass.
        var done = Worker.Run(() =>
        {
            LastDeliveryThread = Environment.CurrentManagedThreadId;
            foreach (var p in batch)
            {
                try { p.Work(); }
                catch (Exception ex) { Log.Exception(ex, "ads SDK callback"); }
            }
        });
        done.Wait();
        done.Dispose();
    }

    void TickRewardTimer()
    {
        if (Showing is IRewardingAd r && RewardAfterSeconds is double s && !r.RewardEarned && _engine.Clock.RealTime - ShowingSince >= s - 1e-6)
            r.Earn();
    }

    // ---------- full-screen ads on screen ----------

    internal bool TryOpen(FullScreenAd ad)
    {
        if (Showing != null) return false;
        Showing = ad;
        ShowingSince = _engine.Clock.RealTime;
        _focusChanges.Enqueue(false);
        return true;
    }

    internal void Closed(FullScreenAd ad)
    {
        if (Showing != ad) return;
        Showing = null;
        _focusChanges.Enqueue(true);
    }

    /// <summary>Close the ad on screen early (no reward). False when none is shown.</summary>
    public bool CloseShowing()
    {
        var ad = Showing;
        if (ad == null) return false;
        ad.Close();
        return true;
    }

    /// <summary>Watch the ad on screen to its end (rewarded ads pay first), then close it.</summary>
    public bool FinishShowing()
    {
        var ad = Showing;
        if (ad == null) return false;
        if (ad is IRewardingAd r && !r.RewardEarned) r.Earn();
        ad.Close();
        return true;
    }

    /// <summary>Click the ad on screen; it stays up.</summary>
    public bool ClickShowing()
    {
        var ad = Showing;
        if (ad == null) return false;
        ad.Click();
        return true;
    }

    void IEngineSystem.Shutdown(Engine e)
    {
        _worker?.Stop();
        Ledger.Dispose();
    }
}

/// <summary>A full-screen ad that pays a reward when watched.</summary>
internal interface IRewardingAd
{
    bool RewardEarned { get; }
    void Earn();
}

/// <summary>The SDK's own thread: the one its callbacks come from.</summary>
internal sealed class SdkThread
{
    readonly System.Collections.Concurrent.BlockingCollection<(Action work, ManualResetEventSlim done)> _queue = new();
    readonly Thread _thread;

    public SdkThread()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "ads SDK" };
        _thread.Start();
    }

    public ManualResetEventSlim Run(Action work)
    {
        var done = new ManualResetEventSlim(false);
        _queue.Add((work, done));
        return done;
    }

    void Loop()
    {
        foreach (var (work, done) in _queue.GetConsumingEnumerable())
        {
            try { work(); }
            finally { done.Set(); }
        }
    }

    public void Stop() => _queue.CompleteAdding();
}
