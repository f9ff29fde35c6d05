using System.Globalization;
using Platform.Core;
using Platform.Rendering.Ui;
using WreckingHour.Ads;

namespace WreckingHour.Shell;

/// <summary>
/// The splash screen: a small banner on top, a progress image that fills over ten seconds, then the
/// whole screen becomes a tap-to-start button that opens "MainMenu".
/// </summary>
public sealed class SplashLoading : Component
{
    public Image loadingImage;
    /// <summary>The "loading" caption, swapped for the tap-to-start caption once the wait is over.</summary>
    public GameObject Loading;
    public GameObject TaptoStart;
    /// <summary>The button on this object; the scene leaves it non-interactable.</summary>
    public Button b;
    public bool TimerStart;
    double _elapsed;

    protected override void Start()
    {
        TimerStart = true;
        AdsManager.Instance?.ShowTopSmallBanner();
        b = GetComponent<Button>();
        Invoke(nameof(TaptoStart_), 10f);
    }

    protected override void Update()
    {
        if (!TimerStart || loadingImage == null) return;
        if (loadingImage.FillAmount != 1f)
            loadingImage.FillAmount = (float)Math.Min(1.0, StartScreenClock.Reached(_elapsed += Engine.Current.Clock.DeltaExact) * 0.1);
        if (loadingImage.FillAmount == 1f && !AdsManager.isNetConnected)
            TimerStart = false;
    }

    public void TaptoStart_()
    {
        TaptoStart?.SetActive(true);
        Loading?.SetActive(false);
        if (b != null) b.Interactable = true;
    }

    public void LoadScene()
    {
        var ads = AdsManager.Instance;
        if (ads != null && ads.staticInterstitialAd != null) ads.ShowStaticInterstitial();
        SceneManager.LoadScene(GameKeys.MainMenuScene);
    }
}

/// <summary>
/// The other start screen: a slider that creeps up with a percentage label, and a tap-to-start button
/// once it passes 6. It opens the scene at build position 1.
/// </summary>
public sealed class loading : Component
{
    public Slider LoadingBar;
    public Text load;
    public GameObject Tap_To_Start;
    public bool CallOnce;
    double _elapsed;

    protected override void Start()
    {
        if (LoadingBar != null) LoadingBar.Value = 0f;
        _elapsed = 0;
        CallOnce = true;
    }

    protected override void Update()
    {
        if (LoadingBar == null) return;
        // From the exact frame steps: a sum of 1/60 s in floats reaches 5.99999 at 12 s, a frame late.
        _elapsed += Engine.Current.Clock.DeltaExact;
        LoadingBar.Value = (float)(StartScreenClock.Reached(_elapsed) * 0.5);
        // The label is scaled by 16 rather than to the slider's range: a bar with a maximum of 6.25
        // reads 100 % when full.
        if (load != null) load.Content = (LoadingBar.Value * 16f).ToString("00", CultureInfo.InvariantCulture) + " %";
        if (LoadingBar.Value >= 6f && CallOnce)
        {
            LoadingBar.GameObject.SetActive(false);
            Tap_To_Start?.SetActive(true);
            CallOnce = false;
        }
    }

    public void LoadScene()
    {
        var ads = AdsManager.Instance;
        if (ads != null && ads.staticInterstitialAd != null) ads.ShowStaticInterstitial();
        SceneManager.LoadScene(1);
    }
}

/// <summary>Hands "MainMenu" over to the real main menu after a short look at the loading screen.</summary>
public sealed class AAA : Component
{
    protected override void Start() => Invoke(nameof(Up), 3f);

    public void Up() => SceneManager.LoadScene(GameKeys.MainManuScene);
}

/// <summary>Puts the medium rectangle up while a loading panel of the menu or a level is on screen.</summary>
public sealed class LoadingScreenAd : Component
{
    protected override void OnEnable()
    {
        var scene = SceneManager.ActiveSceneName;
        if (scene == GameKeys.MainManuScene || scene == GameKeys.GamePlayScene || scene == GameKeys.ModrenCityScene)
            AdsManager.Instance?.ShowTopLeftCubeBanner();
    }

    protected override void OnDisable()
    {
        AdsManager.Instance?.bannerViewtopleftcubebanner?.Hide();
    }
}

/// <summary>Seconds on a start screen, with the rounding of many small steps taken off round figures.</summary>
internal static class StartScreenClock
{
    /// <summary><paramref name="seconds"/>, or the nearest thousandth when it is within the clock's epsilon of it.</summary>
    public static double Reached(double seconds)
    {
        double r = Math.Round(seconds, 3);
        return Math.Abs(seconds - r) < Clock.Epsilon ? r : seconds;
    }
}
