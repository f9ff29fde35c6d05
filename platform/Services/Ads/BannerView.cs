using Platform.Core;

namespace Platform.Services.Ads;

/// <summary>
/// A banner placed on the screen at a fixed position. A new view is visible: it appears as soon as its
/// ad has loaded unless it is hidden first. Hidden views keep their ad and can be shown again;
/// a destroyed view is gone for good.
/// </summary>
public sealed class BannerView
{
    readonly AdsRuntime _rt;
    int _loadSeq;
    bool _impressionCounted;

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsVisible { get; private set; } = true;
    public bool IsDestroyed { get; private set; }
    /// <summary>Loads asked for, answered or not (tests look at it).</summary>
    public int LoadCount { get; private set; }
    public AdRequest LastRequest { get; private set; }
    public ResponseInfo ResponseInfo { get; private set; }
    public AdCreative Creative { get; private set; }
    public int Clicks { get; private set; }

    /// <summary>On screen: not destroyed, an ad loaded, and not hidden.</summary>
    public bool IsShowing => !IsDestroyed && IsLoaded && IsVisible;

    public event Action OnBannerAdLoaded;
    public event Action<LoadAdError> OnBannerAdLoadFailed;
    public event Action<AdValue> OnAdPaid;
    public event Action OnAdImpressionRecorded;
    public event Action OnAdClicked;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        _rt = AdsRuntime.Current;
        AdUnitId = adUnitId ?? "";
        Size = size ?? AdSize.Banner;
        Position = position;
        _rt.AddBanner(this);
    }

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        LoadCount++;
        LastRequest = request;
        int seq = ++_loadSeq;
        var d = _rt.Network.Decide(AdFormat.Banner, AdUnitId);
        bool online = Platform.Core.App.IsNetworkReachable;
        _rt.After(d.Latency, () =>
        {
            // A later load (or a destroy) makes this answer stale.
            if (IsDestroyed || seq != _loadSeq) return;
            if (!online)
            {
                OnBannerAdLoadFailed?.Invoke(new LoadAdError(AdError.NetworkError, "Network Error."));
                return;
            }
            if (!d.Fill)
            {
                OnBannerAdLoadFailed?.Invoke(new LoadAdError(AdError.NoFill, d.Error));
                return;
            }
            ResponseInfo = new ResponseInfo { ResponseId = _rt.NextResponseId(), UnitId = AdUnitId, LatencyMillis = d.Latency * 1000 };
            Creative = AdCreative.For(ResponseInfo.ResponseId, AdUnitId);
            IsLoaded = true;
            _impressionCounted = false;
            _micros = d.ValueMicros;
            OnBannerAdLoaded?.Invoke();
            CountImpression();
        });
    }

    long _micros;

    // A banner's impression is its first time on screen with the ad it loaded.
    void CountImpression()
    {
        if (_impressionCounted || !IsShowing) return;
        _impressionCounted = true;
        _rt.Ledger.Record("impression", AdFormat.Banner, AdUnitId, ResponseInfo?.ResponseId);
        var value = new AdValue { Value = _micros, CurrencyCode = _rt.Network.PaidCurrency, Precision = _rt.Network.PaidPrecision };
        _rt.Ledger.Record("paid", AdFormat.Banner, AdUnitId, ResponseInfo?.ResponseId, value);
        var imp = OnAdImpressionRecorded;
        var paid = OnAdPaid;
        if (imp != null || paid != null)
            _rt.After(0, () => { imp?.Invoke(); paid?.Invoke(value); });
    }

    public void Show()
    {
        if (IsDestroyed) return;
        IsVisible = true;
        CountImpression();
    }

    public void Hide()
    {
        if (IsDestroyed) return;
        IsVisible = false;
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsVisible = false;
        _loadSeq++;
        _rt.RemoveBanner(this);
    }

    /// <summary>A tap on the banner (the window's pointer or a test).</summary>
    public void Click()
    {
        if (!IsShowing) return;
        Clicks++;
        _rt.Ledger.Record("click", AdFormat.Banner, AdUnitId, ResponseInfo?.ResponseId);
        var h = OnAdClicked;
        if (h != null) _rt.After(0, () => h());
    }

    public ResponseInfo GetResponseInfo() => ResponseInfo;

    /// <summary>Where the banner sits on the window now, in pixels.</summary>
    public (float x, float y, float w, float h) ScreenRect => AdScreen.Place(Size, Position);
    public float GetHeightInPixels() => ScreenRect.h;
    public float GetWidthInPixels() => ScreenRect.w;

    public override string ToString() => $"banner {Size} at {Position} ({AdUnitId})";
}
