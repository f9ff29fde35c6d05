using Platform.Audio;
using Platform.Core;
using Platform.Kit;
using Platform.Rendering.Ui;
using WreckingHour.Ads;
using WreckingHour.Services;

namespace WreckingHour.Level;

/// <summary>
/// What the city and the modern level managers hold alike: the scene objects they drive (each named after
/// its field), the score and countdown state, and the buttons that act the same in both modes. Each mode
/// keeps its own plan of a level (start, per-frame step, end panels, loading) in its own class.
/// </summary>
public abstract class LevelManager : Component, IWatchAdsLevel
{
    public GameObject levels;
    public Transform PlayerPos;

    public int DinoToKill;
    public int score;
    public bool isLevelComplete, isLevelFailed;
    public bool CallOnce;

    public GameObject DinoContPanal;
    public Text DinoCount, Coins, timerText;
    public GameObject uiCanvas;
    public GameObject completePanel, FailPanel, Pusepanal;
    public GameObject missionCompleteImage, missionFailedImage;
    public GameObject[] completeBtns = Array.Empty<GameObject>();
    public GameObject[] failBtns = Array.Empty<GameObject>();
    public GameObject skipplevelbtn;
    public GameObject loadingAdPanel, loadingPanel;
    public bool loadingPanelBool;
    public float loadingTime;
    public Routine panelRoutine;
    public GameObject adControlPanel;
    public Text noOfAdsLeft;
    public GameObject noAdForDay;
    public List<AudioSource> SoundAS = new();
    internal readonly LevelSteps.HudTexts Hud = new();
    public bool PARTICAL, entercol, triger;
    public bool compBool, failBool;

    // Store pages; kept as fields so a build for another store can point them elsewhere.
    public string RateUsUrl = "https://play.google.com/store/apps/details?id=com.wreckinghour.city";
    public string PromoAUrl = "https://play.google.com/store/apps/details?id=com.wreckinghour.demolitionderby";
    public string PromoBUrl = "https://play.google.com/store/apps/details?id=com.wreckinghour.towercrane";
    public string PromoCUrl = "https://play.google.com/store/apps/details?id=com.wreckinghour.junkyardhero";

    /// <summary>The level being played: the saved number, or 1 when that number is not a level.</summary>
    public int levelNo { get; protected set; }

    public abstract string ModeName { get; }
    public abstract LevelMode Mode { get; }

    /// <summary>The row of the level table for the level being played (the nearest level for a number that is none).</summary>
    public LevelDef Level
    {
        get
        {
            var levels = LevelTable.Of(Mode);
            return levels[Math.Clamp(levelNo, 1, levels.Count) - 1];
        }
    }

    public void SoundManager() => LevelSteps.ApplySound(SoundAS);

    public void adControlPanelClose()
    {
        Time.TimeScale = 1f;
        adControlPanel?.SetActive(false);
    }

    public void noAdForDayClose() => noAdForDay?.SetActive(false);

    /// <summary>
    /// Whether the clock stands this frame: while paused (also after a win) and while the ad-free-day offer
    /// waits for an answer; never once a button has sent the level to the loading panel, whose delay runs
    /// in game time.
    /// </summary>
    protected bool ClockHeld(bool paused) =>
        !loadingPanelBool && (paused || (adControlPanel != null && adControlPanel.ActiveSelf));

    NpcDirectory _npcs;
    PlayerVitals _vitals;
    float _lookedForNpcs = float.NegativeInfinity;
    bool _playerHeld = true;

    /// <summary>
    /// Keeps the player out of play while the level has not started (its card or instruction panel is up),
    /// while it is paused, while the ad-free-day offer or a loading panel is up, and once it is decided: the
    /// NPCs leave the player be and nothing hurts the player. Coming into play starts the player's spawn
    /// protection, so the first seconds after START are the player's too.
    /// </summary>
    protected void HoldPlayerOutOfPlay(bool started, bool paused)
    {
        bool held = !started || paused || loadingPanelBool || isLevelComplete || isLevelFailed
            || (adControlPanel != null && adControlPanel.ActiveSelf);
        if ((_npcs == null || _npcs.IsDestroyed) && Time.RealTime - _lookedForNpcs >= 1f)
        {
            _lookedForNpcs = Time.RealTime;
            _npcs = NpcDirectory.Find();
        }
        if (_npcs != null) _npcs.playerHeld = held;
        if (_vitals == null || _vitals.IsDestroyed) _vitals = PlayerCamera.Main?.playerObj?.GetComponent<PlayerVitals>();
        if (_vitals != null)
        {
            if (_playerHeld && !held) _vitals.Protect(_vitals.spawnProtection);
            _vitals.outOfPlay = held;
        }
        _playerHeld = held;
    }

    public void RewardedVideo() => AdsManager.Instance?.ShowAdmobRewardedAd();

    public void RemoveAdsOnWatchAds() => WatchAdsReward.Apply(noOfAdsLeft, adControlPanel, noAdForDay);

    public void ShowBanner() => AdsManager.Instance?.ShowBottomAdaptiveBanner();
    public void HideBanner() => AdsManager.Instance?.bannerviewbottomadaptive?.Hide();
    public void ShowMediumRectBanner() => AdsManager.Instance?.ShowTopLeftCubeBanner();
    public void HideMediumRectBanner() => AdsManager.Instance?.bannerViewtopleftcubebanner?.Hide();
    public void ShowInstertitialAd() => AdsManager.Instance?.ShowInterstitial();

    public void RateUs()
    {
        App.OpenURL(RateUsUrl);
        Time.TimeScale = 1f;
    }

    public void PromoA() => App.OpenURL(PromoAUrl);
    public void Promo_B() => App.OpenURL(PromoBUrl);
    public void Promo_C() => App.OpenURL(PromoCUrl);

    /// <summary>No interstitial before an end panel: ads are off for the day, or there is no network.</summary>
    protected static bool NoAd => AdsManager.isAdsRemovedByReward || !AdsManager.isNetConnected;

    /// <summary>Shows child n - 1 of the level parent; a missing child is one error line, never a crash.</summary>
    internal static void ActivateLevel(GameObject levels, int n)
    {
        if (levels == null) return;
        if (n - 1 < levels.Transform.ChildCount) levels.Transform.GetChild(n - 1).GameObject.SetActive(true);
        else Log.Error($"The level parent has no object for level {n}");
    }

    protected static GameObject Entry(GameObject[] list, int index) => list != null && index >= 0 && index < list.Length ? list[index] : null;

    protected static void Event(string name) => FirebaseManager.Instance?.LogCustomEvent(name);
}
