/*
 * Loads, shows and closes full-screen ads in four formats on top of one shared base class. Each
 * format's static Load goes through LoadCore, which asks the runtime's network for a decision and,
 * after its latency, hands the completion either a new ad or an error. Show then runs ShowCore,
 * which claims the screen from the runtime, writes the ledger and queues the events. Whether an ad
 * is up is the runtime's state, not the ad's, so Close, Click and reward earning do nothing unless
 * this ad is the one showing.
 */
using Platform.Core;

namespace Platform.Services.Ads;

/// <summary>
/// An ad that covers the whole screen until the player closes it. A loaded ad can be shown once; while it
/// is up the game has lost focus and takes no input. Events arrive off the main thread.
/// </summary>
public abstract class FullScreenAd
{
    private protected readonly AdsRuntime Rt;
    /// <summary>
    /// Set once the ad has opened or has failed with OpenError, and never cleared, so closing an ad
    /// does not make it showable again.
    /// </summary>
    bool _shown;

    public AdFormat Format { get; }
    public string AdUnitId { get; }
    public AdRequest Request { get; }
    public ResponseInfo ResponseInfo { get; }
    public AdCreative Creative { get; }
    public bool IsDestroyed { get; private set; }
    /// <summary>On screen now.</summary>
    public bool IsShowing => Rt.Showing == this;
    public int Clicks { get; private set; }
    internal long ValueMicros;
    /// <summary>
    /// Copied from the network's decision by LoadCore; null means the ad may open, anything else
    /// makes ShowCore fail with this text as the message.
    /// </summary>
    internal string OpenError;

    public event Action<AdValue> OnAdPaid;
    public event Action OnAdImpressionRecorded;
    public event Action OnAdClicked;
    public event Action OnAdFullScreenContentOpened;
    public event Action OnAdFullScreenContentClosed;
    public event Action<AdError> OnAdFullScreenContentFailed;

    private protected FullScreenAd(AdsRuntime rt, AdFormat format, string unitId, AdRequest request, double latency)
    {
        Rt = rt;
        Format = format;
        AdUnitId = unitId;
        Request = request;
        // Latency comes in seconds and is kept in milliseconds, so 0.25 becomes 250.
        ResponseInfo = new ResponseInfo { ResponseId = rt.NextResponseId(), UnitId = unitId, LatencyMillis = latency * 1000 };
        Creative = AdCreative.For(ResponseInfo.ResponseId, unitId);
    }

    /// <summary>Whether this ad may be shown now: loaded, never shown, not destroyed.</summary>
    public bool CanShowAd() => !_shown && !IsDestroyed;

    public ResponseInfo GetResponseInfo() => ResponseInfo;

    /// <summary>
    /// Closing has to come first, so that an ad on screen gives up its place in the runtime and
    /// raises its closed event before it is marked destroyed.
    /// </summary>
    public void Destroy()
    {
        if (IsShowing) Close();
        IsDestroyed = true;
    }

    /// <summary>
    /// Returns true only when the ad took the screen; each refusal queues a failed event and
    /// returns false. The checks run in order: used or destroyed, then a planned open error, then
    /// another ad in the way.
    /// </summary>
    private protected bool ShowCore()
    {
        if (IsDestroyed || _shown)
        {
            Raise(() => OnAdFullScreenContentFailed?.Invoke(new AdError(AdError.AdReused, "The ad has already been shown.")));
            return false;
        }
        if (OpenError != null)
        {
            // A failed opening uses the ad up: the next attempt ends in the AdReused branch above.
            _shown = true;
            var msg = OpenError;
            Raise(() => OnAdFullScreenContentFailed?.Invoke(new AdError(AdError.InternalError, msg)));
            return false;
        }
        // A refusal here leaves _shown false, so the same ad can be tried again once the other one
        // has gone.
        if (!Rt.TryOpen(this))
        {
            Raise(() => OnAdFullScreenContentFailed?.Invoke(new AdError(AdError.AnotherAdShowing, "Another full screen ad is already showing.")));
            return false;
        }
        _shown = true;
        var value = new AdValue { Value = ValueMicros, CurrencyCode = Rt.Network.PaidCurrency, Precision = Rt.Network.PaidPrecision };
        // The ledger is written directly, whether or not anyone listens to the events; the paid
        // entry and the paid event carry the same value object.
        Rt.Ledger.Record("impression", Format, AdUnitId, ResponseInfo.ResponseId);
        Rt.Ledger.Record("paid", Format, AdUnitId, ResponseInfo.ResponseId, value);
        Raise(() => OnAdFullScreenContentOpened?.Invoke());
        Raise(() => OnAdImpressionRecorded?.Invoke());
        Raise(() => OnAdPaid?.Invoke(value));
        return true;
    }

    /// <summary>The player closes the ad (the close button, or a scenario's `ad close`).</summary>
    public void Close()
    {
        if (!IsShowing) return;
        Rt.Closed(this);
        Raise(() => OnAdFullScreenContentClosed?.Invoke());
    }

    /// <summary>The player taps the ad; it stays up.</summary>
    public void Click()
    {
        if (!IsShowing) return;
        Clicks++;
        Rt.Ledger.Record("click", Format, AdUnitId, ResponseInfo.ResponseId);
        Raise(() => OnAdClicked?.Invoke());
    }

    /// <summary>
    /// Runs the action through the runtime with no delay. The event fields are read inside the
    /// queued lambdas, so handlers are looked up when the action runs, not when it is raised.
    /// </summary>
    private protected void Raise(Action a) => Rt.After(0, a);

    /// <summary>Ask the network for an ad; the completion gets the ad or an error, off the main thread.</summary>
    private protected static void LoadCore<T>(AdFormat format, string unitId, AdRequest request,
        Func<AdsRuntime, double, T> make, Action<T, LoadAdError> completion) where T : FullScreenAd
    {
        // Bad arguments are also reported through the completion rather than thrown, and the
        // network is not asked. With both an empty unit id and a null request, the unit id error
        // wins.
        var rt = AdsRuntime.Current;
        if (string.IsNullOrEmpty(unitId))
        {
            rt.After(0, () => completion?.Invoke(null, new LoadAdError(AdError.InvalidRequest, "Invalid request: the ad unit id is empty.")));
            return;
        }
        if (request == null)
        {
            rt.After(0, () => completion?.Invoke(null, new LoadAdError(AdError.InvalidRequest, "Invalid request: no ad request was given.")));
            return;
        }
        // The decision and the network state are both taken at the time of the request, so going
        // offline during the latency does not change the answer. Being offline outranks a missing
        // fill.
        var d = rt.Network.Decide(format, unitId);
        bool online = App.IsNetworkReachable;
        rt.After(d.Latency, () =>
        {
            if (!online) { completion?.Invoke(null, new LoadAdError(AdError.NetworkError, "Network Error.")); return; }
            if (!d.Fill) { completion?.Invoke(null, new LoadAdError(AdError.NoFill, d.Error)); return; }
            // The maker receives only the runtime and the latency; the paid value and open error
            // are filled in before the completion can see the ad.
            var ad = make(rt, d.Latency);
            ad.ValueMicros = d.ValueMicros;
            ad.OpenError = d.OpenError;
            completion?.Invoke(ad, null);
        });
    }

    public override string ToString() => $"{Format.Key()} ad {ResponseInfo.ResponseId} ({AdUnitId})";
}

public sealed class AppOpenAd : FullScreenAd
{
    public ScreenOrientation Orientation { get; }

    AppOpenAd(AdsRuntime rt, string unitId, AdRequest req, ScreenOrientation o, double latency)
        : base(rt, AdFormat.AppOpen, unitId, req, latency) { Orientation = o; }

    /// <summary>
    /// The lambda captures the orientation because LoadCore's maker has no parameter for it.
    /// </summary>
    public static void Load(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd, LoadAdError> completion) =>
        LoadCore(AdFormat.AppOpen, adUnitId, request, (rt, l) => new AppOpenAd(rt, adUnitId, request, orientation, l), completion);

    public void Show() => ShowCore();
}

public sealed class InterstitialAd : FullScreenAd
{
    InterstitialAd(AdsRuntime rt, string unitId, AdRequest req, double latency) : base(rt, AdFormat.Interstitial, unitId, req, latency) { }

    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd, LoadAdError> completion) =>
        LoadCore(AdFormat.Interstitial, adUnitId, request, (rt, l) => new InterstitialAd(rt, adUnitId, request, l), completion);

    public void Show() => ShowCore();
}

/// <summary>Common part of the two rewarded formats: the reward, paid once, when watched to the end.</summary>
public abstract class RewardingAd : FullScreenAd, IRewardingAd
{
    Action<Reward> _onReward;
    public bool RewardEarned { get; private set; }
    /// <summary>
    /// Sets its own amount of 10, not the default of 1 that Reward carries.
    /// </summary>
    public Reward RewardItem { get; } = new Reward { Type = "coins", Amount = 10 };

    private protected RewardingAd(AdsRuntime rt, AdFormat f, string unitId, AdRequest req, double latency) : base(rt, f, unitId, req, latency) { }

    public Reward GetRewardItem() => RewardItem;

    /// <summary>Show the ad; <paramref name="onUserEarnedReward"/> is called if the player watches it to the end.</summary>
    public void Show(Action<Reward> onUserEarnedReward)
    {
        // Stored only after a successful show, so a refused second Show cannot replace the
        // callback of the ad already on screen.
        if (ShowCore()) _onReward = onUserEarnedReward;
    }

    /// <summary>
    /// Pays at most once, and only while the ad is up: a first call sets RewardEarned and queues
    /// the callback, a second returns at once. Without a callback the reward still counts as
    /// earned.
    /// </summary>
    void IRewardingAd.Earn()
    {
        if (RewardEarned || !IsShowing) return;
        RewardEarned = true;
        var cb = _onReward;
        var item = RewardItem;
        if (cb != null) Raise(() => cb(item));
    }
}

public sealed class RewardedAd : RewardingAd
{
    RewardedAd(AdsRuntime rt, string unitId, AdRequest req, double latency) : base(rt, AdFormat.Rewarded, unitId, req, latency) { }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd, LoadAdError> completion) =>
        LoadCore(AdFormat.Rewarded, adUnitId, request, (rt, l) => new RewardedAd(rt, adUnitId, request, l), completion);
}

public sealed class RewardedInterstitialAd : RewardingAd
{
    RewardedInterstitialAd(AdsRuntime rt, string unitId, AdRequest req, double latency) : base(rt, AdFormat.RewardedInterstitial, unitId, req, latency) { }

    /// <summary>
    /// Showing and earning are inherited from RewardingAd; only the format given to the network and
    /// ledger sets this apart from RewardedAd.
    /// </summary>
    public static void Load(string adUnitId, AdRequest request, Action<RewardedInterstitialAd, LoadAdError> completion) =>
        LoadCore(AdFormat.RewardedInterstitial, adUnitId, request, (rt, l) => new RewardedInterstitialAd(rt, adUnitId, request, l), completion);
}
