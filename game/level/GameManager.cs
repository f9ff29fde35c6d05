using System.Collections;
using System.Globalization;
using Platform.Audio;
using Platform.Core;
using Platform.Rendering.Ui;
using WreckingHour.Ads;
using WreckingHour.Scenes.Levels;
using WreckingHour.Services;

namespace WreckingHour.Level;

/// <summary>
/// The city-mode level manager of the scene "GamePlay": picks the level from "cityLevelNo", runs its
/// countdown and score, decides the win or the loss, and drives the end panels, pause menu and the
/// loading that follows every end-panel button.
/// </summary>
public class GameManager : LevelManager
{
    public static GameManager instance { get => Engine.LocalOfCurrent<Live>().Manager; set => Engine.LocalOfCurrent<Live>().Manager = value; }

    // The manager of the current engine's run (a new run starts with none).
    sealed class Live { public GameManager Manager; }

    public static int LevelCount => LevelTable.City.Count;

    public GameObject OldModeEnvirnoment, NewModeEnvirnoment;
    public GameObject ShowTimer;
    public GameObject[] settingObjects = new GameObject[2];
    public GameObject[] instractionPanels = new GameObject[10];
    public GameObject[] DestroyableObjects = new GameObject[10];

    public float timer = 250f;
    public bool timeHandler;
    public bool gamePause;

    /// <summary>The card levels 1-15 open on (they have no instruction panel); its button starts the countdown.</summary>
    public GameObject startCard;

    public override string ModeName => "cityMode";
    public override LevelMode Mode => LevelMode.City;


    /// <summary>The level a stored number stands for: itself when it is a city level, else level 1.</summary>
    public static int PlayableLevel(int stored) => stored >= 1 && stored <= LevelCount ? stored : 1;

    protected override void Awake()
    {
        // Breakables may break before our first frame (an explosion on the spawn frame): they must find us.
        instance = this;
        int stored = Prefs.GetInt(GameKeys.CityLevelNo);
        levelNo = PlayableLevel(stored);
        if (levelNo != stored)
        {
            Log.Error($"City level {stored} does not exist; playing level {levelNo}");
            // The loadout and the skip-level reward read the saved number: they must see the level we play.
            Prefs.SetInt(GameKeys.CityLevelNo, levelNo);
        }
        LevelProgress.Mend(GameKeys.OldModeLevelsCompleted);
        Event("Old_City_Level_Start_" + levelNo);

        ActivateLevel(levels, levelNo);
        LevelSteps.PlacePlayer(PlayerPos);

        var level = Level;
        if (level.District == DistrictKind.Harbour)
        {
            OldModeEnvirnoment?.SetActive(false);
            NewModeEnvirnoment?.SetActive(true);
            ShowTimer?.SetActive(true);
        }
        if (level.HiddenSettingObject >= 0) Entry(settingObjects, level.HiddenSettingObject)?.SetActive(false);
    }

    protected override void OnEnable() => instance = this;

    // The manager reaches its whole level; a scene left behind must not stay alive through it.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        skipplevelbtn?.SetActive(false);
        timeHandler = true;
        Time.TimeScale = 1f;
        loadingTime = 5f;
        compBool = true;
        failBool = true;

        if (!Prefs.HasKey(GameKeys.Cads)) Prefs.SetInt(GameKeys.Cads, 0);
        if (!Prefs.HasKey(GameKeys.Fads)) Prefs.SetInt(GameKeys.Fads, 0);

        PARTICAL = entercol = triger = false;
        instance = this;
        DinoContPanal?.SetActive(true);

        DinoToKill = Level.Target;
        if (Level.InstructionEntry >= 0)
        {
            Entry(instractionPanels, Level.InstructionEntry)?.SetActive(true);
            Entry(DestroyableObjects, Level.InstructionEntry)?.SetActive(true);
        }

        CallOnce = isLevelComplete = isLevelFailed = false;
        completePanel?.SetActive(false);
        FailPanel?.SetActive(false);
        Pusepanal?.SetActive(false);
        gamePause = false;

        if (Level.AdFreeDayOffer && !AdsManager.isAdsRemovedByReward)
        {
            Time.TimeScale = 0f;
            if (noOfAdsLeft != null) noOfAdsLeft.Content = "WATCH ADS " + Prefs.GetInt(GameKeys.WatchAds) + "/5";
            adControlPanel?.SetActive(true);
        }

        ShowBanner();
        HoldPlayerOutOfPlay(false, gamePause);
    }

    protected override void Update()
    {
        if (loadingPanelBool) showLoadingPanel();

        Time.TimeScale = HeldTimeScale();
        HoldPlayerOutOfPlay(!timeHandler, gamePause);

        // The clock stops at zero and once the level is decided, so it never reads below zero.
        if (!timeHandler && !CallOnce)
            timer = MathF.Max(0f, timer - Time.DeltaTime);

        SoundManager();

        if (DinoCount != null) DinoCount.Content = Hud.Score(score);
        if (Coins != null) Coins.Content = Hud.Target(DinoToKill);
        if (timerText != null) timerText.Content = Hud.Seconds(timer);

        if (score >= DinoToKill && !CallOnce && !isLevelFailed)
        {
            isLevelComplete = true;
            CallOnce = true;
            int progress = Prefs.GetInt(GameKeys.OldModeLevelsCompleted);
            if (progress < levelNo && progress != LevelCount) Prefs.SetInt(GameKeys.OldModeLevelsCompleted, progress + 1);
            Invoke(nameof(Panals), 4f);
        }
        if (timer <= 0f && !CallOnce && !isLevelFailed)
        {
            isLevelFailed = true;
            CallOnce = true;
            Invoke(nameof(FailPanal), 1f);
        }
    }

    /// <summary>The time scale for this frame: held (see <see cref="LevelManager.ClockHeld"/>), else slowed while the player is inside a slow-motion zone.</summary>
    float HeldTimeScale()
    {
        if (ClockHeld(gamePause)) return 0f;
        if (!loadingPanelBool && entercol && !PARTICAL) return 0.5f;
        return 1f;
    }

    public void Panals()
    {
        missionCompleteImage?.SetActive(true);
        DinoContPanal?.SetActive(false);
        gamePause = true;
        panelRoutine = StartRoutine(showPanel("complete"));
    }

    public void FailPanal()
    {
        missionFailedImage?.SetActive(true);
        DinoContPanal?.SetActive(false);
        panelRoutine = StartRoutine(showPanel("fail"));
    }

    public IEnumerator showPanel(string panelName)
    {
        var second = new WaitForSecondsRealtime(1f);
        switch (panelName)
        {
            case "complete":
                yield return second;
                Log.Info("Chal Rha hay");
                Event("Old_City_Level_Win_" + levelNo);
                if (!NoAd)
                {
                    loadingAdPanel?.SetActive(true);
                    yield return second;
                    AdsManager.Instance?.ShowInterstitial();
                    yield return second;
                    AdsManager.Instance?.ShowTopLeftCubeBanner();
                    loadingAdPanel?.SetActive(false);
                }
                completePanel?.SetActive(true);
                if (levelNo == Prefs.GetInt(GameKeys.OldModeLevelsCompleted))
                    Prefs.SetInt(GameKeys.OldModeLevelsCompleted, Prefs.GetInt(GameKeys.OldModeLevelsCompleted) + 1);
                yield return second;
                foreach (var b in completeBtns) b?.SetActive(true);
                yield return second;
                break;
            case "fail":
                yield return second;
                uiCanvas?.SetActive(false);
                Event("Old_City_Level_Failed_" + levelNo);
                if (NoAd)
                {
                    FailPanel?.SetActive(true);
                    yield return second;
                }
                else
                {
                    loadingAdPanel?.SetActive(true);
                    yield return second;
                    AdsManager.Instance?.ShowInterstitial();
                    yield return second;
                    loadingAdPanel?.SetActive(false);
                    AdsManager.Instance?.ShowTopLeftCubeBanner();
                    FailPanel?.SetActive(true);
                    yield return second;
                }
                foreach (var b in failBtns) b?.SetActive(true);
                yield return second;
                break;
            default:
                yield return second;
                yield return second;
                break;
        }
        // Whatever runs as the panel routine ends here (normally this run itself).
        if (panelRoutine != null) StopRoutine(panelRoutine);
        panelRoutine = null;
    }

    // ---- buttons ----

    public void GameStart()
    {
        timeHandler = false;
        startCard?.SetActive(false);
        LevelSteps.HideFirstShown(instractionPanels, 0, 4);
        LevelSteps.HideFirstShown(instractionPanels, 5, 9);
    }

    public void Puse()
    {
        uiCanvas?.SetActive(false);
        Pusepanal?.SetActive(true);
        AdsManager.Instance?.ShowTopLeftCubeBanner();
        DinoContPanal?.SetActive(false);
        gamePause = true;
        // Stands still from this frame on, not one frame later when the per-frame step holds it.
        Time.TimeScale = 0f;
    }

    public void Resume()
    {
        uiCanvas?.SetActive(true);
        gamePause = false;
        Pusepanal?.SetActive(false);
        DinoContPanal?.SetActive(true);
        AdsManager.Instance?.ShowBottomAdaptiveBanner();
        Time.TimeScale = 1f;
    }

    public void Restart() => BeginLoading("restart");
    public void next() => BeginLoading("next");

    public void Home()
    {
        BeginLoading("home");
        Pusepanal?.SetActive(false);
    }

    void BeginLoading(string button)
    {
        Time.TimeScale = 1f;
        loadingPanel?.SetActive(true);
        gamePause = false;
        Prefs.SetString(GameKeys.BtnName, button);
        loadingPanelBool = true;
    }

    public void showLoadingPanel()
    {
        var button = Prefs.GetString(GameKeys.BtnName);
        if (button != "home" && button != "next" && button != "restart") return;
        loadingTime -= Time.DeltaTime;
        if (loadingTime >= 0f) return;
        loadingPanelBool = false;
        switch (button)
        {
            case "home":
                SceneManager.LoadScene(GameKeys.MainManuScene);
                break;
            case "next":
                // The chain of next levels ends with the first district; the second is reached from the menu.
                if (levelNo >= LevelTable.FirstSecondDistrictLevel - 1) SceneManager.LoadScene(1);
                else
                {
                    Prefs.SetInt(GameKeys.CityLevelNo, levelNo + 1);
                    SceneManager.LoadScene(GameKeys.GamePlayScene);
                }
                break;
            case "restart":
                SceneManager.LoadScene(SceneManager.ActiveSceneIndex);
                break;
        }
    }

    public void adsf()
    {
        Time.TimeScale = 1f;
        FlipOnce("Fads", ref failBool);
    }

    public void adsCop()
    {
        Time.TimeScale = 1f;
        FlipOnce("Cads", ref compBool);
    }

    static void FlipOnce(string key, ref bool guard)
    {
        if (Prefs.GetInt(key) == 0 && guard)
        {
            Prefs.SetInt(key, 1);
            guard = false;
        }
        if (Prefs.GetInt(key) == 1 && guard)
        {
            Prefs.SetInt(key, 0);
            guard = false;
        }
    }
}
