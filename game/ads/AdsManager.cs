using System.Text.RegularExpressions;
using Platform.Services.Ads;
using Platform.Core;

namespace WreckingHour.Ads;

/// <summary>
/// The one long-lived door to the ads SDK: it starts the SDK a few seconds into the run, loads every ad
/// the scene wants, and offers the show and hide operations the screens call through <see cref="Instance"/>.
/// The class is split by concern: this file is its life and the start of the SDK; banners, full-screen ads,
/// rewarded ads, the ad-free day and the ANR/memory safeguards each have their own file.
/// </summary>
public sealed partial class AdsManager : Component
{
    // ---------- one set per run ----------
    // The manager's statics belong to the run: each engine starts with none of the last one's.
    sealed class RunState
    {
        public AdsManager Instance;
        public bool isAdsRemovedByReward, isNetConnected, memoryFigureKnown;
        public int memoryAvailable;
        public Regex re = new(@"\d+", RegexOptions.CultureInvariant);
        public Func<DateTime> LocalNow = () => DateTime.Now;
    }

    static RunState Run => Engine.LocalOfCurrent<RunState>();

    public static AdsManager Instance { get => Run.Instance; set => Run.Instance = value; }
    /// <summary>True while an ad-free day earned with rewarded ads runs; the level managers read it.</summary>
    public static bool isAdsRemovedByReward { get => Run.isAdsRemovedByReward; set => Run.isAdsRemovedByReward = value; }
    /// <summary>
    /// Whether the device can reach a network. Refreshed from the device on every frame of the manager:
    /// the splash screen and the level managers decide on it, and a flag nothing ever set would keep every
    /// level-end interstitial from showing.
    /// </summary>
    public static bool isNetConnected { get => Run.isNetConnected; set => Run.isNetConnected = value; }

    // ---------- configuration (set in the scene) ----------
    public bool isTestMode;
    public bool isMemoryThreshold;
    public bool isAppOpenAd;
    public bool isInterstitialAd;
    public bool isStaticInterstitialAd;
    public bool isRewardedAd;
    public bool isRewardedInterstitial;

    public string appOpenId = "";
    public string interstitialId = "";
    public string staticInterstitialId = "";
    public string rewardedId = "";
    public string rewardedInterstitialId = "";
    public string bannerId = "";
    public string medBannerId = "";
    public string largeBannerId = "";
    public string adaptiveBannerId = "";

    public int NoInitializatioBelow;
    public int NoAnyBannerBelow;
    public int NoAppOpenBelow;
    public int NoAnyInterstitialBelow;
    public int NoAnyRewardBelow;
    public int memoryThreshHold = 500;

    /// <summary>Fragments of device model names (lower case) that mark a device as excluded.</summary>
    public List<string> devicesToExclude = new();
    public string currentModel = "";
    /// <summary>Nothing consults this yet: which ads an excluded device should miss is still open.</summary>
    public bool deviceExcluded;

    // ---------- run-time state ----------
    public bool isAdmobInitialized;
    /// <summary>A full-screen ad was just put up; the focus regain after it closes clears this.</summary>
    public bool adShowing;

    public const string TestBannerId = "ca-app-pub-3940256099942544/6300978111";
    public const string TestAppOpenId = "ca-app-pub-3940256099942544/9257395921";
    public const string TestInterstitialId = "ca-app-pub-3940256099942544/1033173712";
    public const string TestRewardedId = "ca-app-pub-3940256099942544/5224354917";
    public const string TestRewardedInterstitialId = "ca-app-pub-3940256099942544/5354046379";

    /// <summary>How many times the SDK said it was ready in this run (a rewarded show can start it again).</summary>
    public int initializationCount;

    protected override void Awake()
    {
        // The start-up trace: in the log file at error level, kept off the player's terminal.
        Log.Trace(LogLevel.Error, "2");
        currentModel = (App.DeviceModel ?? "").ToLowerInvariant();
        deviceExcluded = false;
        foreach (var fragment in devicesToExclude)
            if (!string.IsNullOrEmpty(fragment) && currentModel.Contains(fragment.ToLowerInvariant())) { deviceExcluded = true; break; }
    }

    protected override void OnEnable()
    {
        Log.Trace(LogLevel.Error, "1");
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        Log.Trace(LogLevel.Error, "3");
        Instance = this;
        if (isTestMode)
        {
            // The large banners have no published test unit: they keep what the scene gave them.
            bannerId = medBannerId = adaptiveBannerId = TestBannerId;
            appOpenId = TestAppOpenId;
            interstitialId = staticInterstitialId = TestInterstitialId;
            rewardedId = TestRewardedId;
            rewardedInterstitialId = TestRewardedInterstitialId;
        }
        Invoke(nameof(InitializeAdmobAds), 3f);
        ANRHandlerThreadStart();
        isNetConnected = App.IsNetworkReachable;
        // Nothing else ever asks whether a recorded ad-free day is still running: asking here, once per
        // run, brings back a day earned in an earlier run and clears one that has ended.
        CompareDate();
    }

    protected override void Update()
    {
        isNetConnected = App.IsNetworkReachable;
    }

    /// <summary>The remote "admobAds" switch, read afresh; false without a remote-configuration manager.</summary>
    static bool AdsSwitchOn => ServicesLink.AdmobAds;

    public void InitializeAdmobAds()
    {
        if (IsLowMemory(NoInitializatioBelow)) return;
        if (!AdsSwitchOn) return;
        MobileAds.Initialize(_ => OnMainThread(OnAdmobInitialized));
        Log.Trace(LogLevel.Error, "5");
    }

    void OnAdmobInitialized()
    {
        isAdmobInitialized = true;
        initializationCount++;
        if (isRewardedAd) RequestRewardedAd();
        if (isRewardedInterstitial) RequestRewardedInterstitialAd();
        if (isTopBanner || IsBottomBanner || isTopSmartBanner || isBottomSmartBanner ||
            isTopRightBanner || isTopLeftBanner || isBottomLeftBanner || isBottomRightBanner) RequestBanner();
        if (isTopLeftCubeBanner || isTopRightCubeBanner || isBottomLeftCubeBanner || isBottomRightCubeBanner) RequestMedBanner();
        if (isLargeLandscapeTopBanner || isLargeLandscapeBottomBanner || isLargePortraitTopBanner || isLargePortraitBottomBanner) RequestLargeBanner();
        if (isTopAdaptiveBanner || isBottomAdaptiveBanner) RequestAdaptiveBanner();
        // Banners load out of sight and appear only when a screen asks for them.
        RemoveAllBanners();
        if (isAppOpenAd) RequestAppOpenAd();
        if (isInterstitialAd) RequestInterstitial();
        if (isStaticInterstitialAd) RequestStaticInterstitial();
    }

    public AdRequest createAdRequest()
    {
        return new AdRequest.Builder()
            .AddKeyword("game")
            .AddExtra("color_bg", "9B30FF")
            .AddExtra("npa", "1")
            .Build();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) return;
        // While a full-screen ad is up, the player coming back from another app returns to that ad: no
        // app-open attempt over it, and the flag stays for the regain that follows its close. (Flipping
        // the flag on every regain let each second one try an app-open ad over the one on screen.)
        if (Platform.Rendering.Ui.ScreenCover.Covered) return;
        // The regain that follows a full-screen ad's close only clears the flag: no app-open ad straight
        // after another ad.
        if (appOpenAd != null && !adShowing) ShowAppOpen();
        else adShowing = false;
    }

    /// <summary>The SDK calls back from its own thread; everything the manager does happens on the main thread.</summary>
    static void OnMainThread(Action action)
    {
        var e = Engine.Current;
        if (e == null || e.Disposed) return;
        e.Dispatcher.Post(action);
    }
}
