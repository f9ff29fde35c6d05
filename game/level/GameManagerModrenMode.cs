/*
 * Runs one level of the modern mode from scene load to the next scene load. Awake picks the level
 * from the saved number and shows its objects, Start resets the flags and shows the instruction
 * panel, and the countdown waits for the start button. Update then works in a fixed order: loading
 * delay, time scale, countdown, time-out, HUD, win. A win or a loss starts the showPanel routine,
 * which brings up the end panel and its buttons. Those buttons store their name and raise
 * loadingPanelBool, after which Update counts the delay down through showLoadingPanel and a scene
 * is loaded.
 */
using System.Collections;
using System.Globalization;
using Platform.Audio;
using Platform.Core;
using Platform.Rendering.Ui;
using WreckingHour.Ads;
using WreckingHour.Services;

namespace WreckingHour.Level;

/// <summary>
/// The modern-mode level manager of the scene "ModrenCity". Built on the city manager's plan, but its
/// controls wait for the instruction panel, game time stands while it is paused or won, a time-out is
/// decided at once, and the chain of levels ends after level 30.
/// </summary>
public class GameManagerModrenMode : LevelManager
{
    public static GameManagerModrenMode instance { get => Engine.LocalOfCurrent<Live>().Manager; set => Engine.LocalOfCurrent<Live>().Manager = value; }

    // The manager of the current engine's run (a new run starts with none).
    sealed class Live { public GameManagerModrenMode Manager; }

    public static int LevelCount => LevelTable.Modern.Count;

    public float timer = 150f;
    /// <summary>
    /// True holds the countdown and false lets it run. Start and Puse set it, start and Resume
    /// clear it, and Update passes its inverse to HoldPlayerOutOfPlay as the started flag.
    /// </summary>
    public bool timerHandle;
    public bool GamePause;

    public GameObject InstrationPanel_1, InstrationPanel_2, InstrationPanel_3, InstrationPanel_4, InstrationPanel_5,
        InstrationPanel_6, InstrationPanel_7, InstrationPanel_8, InstrationPanel_9, InstrationPanel_10,
        InstrationPanel_11, InstrationPanel_12, InstrationPanel_13, InstrationPanel_14, InstrationPanel_15,
        InstrationPanel_16, InstrationPanel_17, InstrationPanel_18, InstrationPanel_19, InstrationPanel_20,
        InstrationPanel_21, InstrationPanel_22, InstrationPanel_23, InstrationPanel_24, InstrationPanel_25,
        InstrationPanel_26, InstrationPanel_27, InstrationPanel_28, InstrationPanel_29, InstrationPanel_30;

    /// <summary>Entry n - 1 is the information panel of level n.</summary>
    public GameObject[] interctionPanel = Array.Empty<GameObject>();

    public override string ModeName => "modernMode";
    public override LevelMode Mode => LevelMode.Modern;


    public static int PlayableLevel(int stored) => stored >= 1 && stored <= LevelCount ? stored : 1;

    /// <summary>The instruction panel fields in level order; entry n - 1 is level n's.</summary>
    public GameObject[] InstructionPanels => new[]
    {
        InstrationPanel_1, InstrationPanel_2, InstrationPanel_3, InstrationPanel_4, InstrationPanel_5,
        InstrationPanel_6, InstrationPanel_7, InstrationPanel_8, InstrationPanel_9, InstrationPanel_10,
        InstrationPanel_11, InstrationPanel_12, InstrationPanel_13, InstrationPanel_14, InstrationPanel_15,
        InstrationPanel_16, InstrationPanel_17, InstrationPanel_18, InstrationPanel_19, InstrationPanel_20,
        InstrationPanel_21, InstrationPanel_22, InstrationPanel_23, InstrationPanel_24, InstrationPanel_25,
        InstrationPanel_26, InstrationPanel_27, InstrationPanel_28, InstrationPanel_29, InstrationPanel_30,
    };

    /// <summary>Sets the instruction panel field of level <paramref name="n"/> (the scene builder's way in).</summary>
    public void SetInstructionPanel(int n, GameObject panel)
    {
        // Finds the field by its name, so 7 reaches InstrationPanel_7. Renaming those fields would
        // still compile but break this lookup, and a number without a field, such as 0, sets
        // nothing and reports nothing.
        var field = typeof(GameManagerModrenMode).GetField("InstrationPanel_" + n);
        field?.SetValue(this, panel);
    }

    protected override void Awake()
    {
        // Breakables may break before our first frame: they must find us.
        instance = this;
        int stored = Prefs.GetInt(GameKeys.ModernLevelNo);
        levelNo = PlayableLevel(stored);
        if (levelNo != stored)
        {
            Log.Error($"Modern level {stored} does not exist; playing level {levelNo}");
            // LevelLoadout reads the saved number for itself, so the corrected one has to be
            // stored or the weapon could be chosen for a level that is not played.
            Prefs.SetInt(GameKeys.ModernLevelNo, levelNo);
        }
        LevelProgress.Mend(GameKeys.ModrenModeLevelsCompleted);
        uiCanvas?.SetActive(false);
        ActivateLevel(levels, levelNo);
        LevelSteps.PlacePlayer(PlayerPos);
    }

    protected override void OnEnable() => instance = this;

    // The manager reaches its whole level; a scene left behind must not stay alive through it.
    protected override void OnDestroy()
    {
        // Cleared only while it still points here, so a manager that has already registered itself
        // in its own Awake is not wiped out by this one going away.
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (levelNo == LevelCount) Entry(completeBtns, 1)?.SetActive(false);
        loadingTime = 5f;
        timerHandle = true;
        Time.TimeScale = 1f;
        compBool = true;
        failBool = true;

        if (!Prefs.HasKey(GameKeys.Cads)) Prefs.SetInt(GameKeys.Cads, 0);
        if (!Prefs.HasKey(GameKeys.Fads)) Prefs.SetInt(GameKeys.Fads, 0);
        if (!Prefs.HasKey(GameKeys.Pads)) Prefs.SetInt(GameKeys.Pads, 0);

        PARTICAL = entercol = triger = false;
        instance = this;
        DinoContPanal?.SetActive(true);

        DinoToKill = Level.Target;
        Entry(InstructionPanels, levelNo - 1)?.SetActive(true);

        CallOnce = isLevelComplete = isLevelFailed = false;
        completePanel?.SetActive(false);
        FailPanel?.SetActive(false);
        Pusepanal?.SetActive(false);
        GamePause = false;

        if (Level.AdFreeDayOffer && !AdsManager.isAdsRemovedByReward)
        {
            // Covers the time until the first Update, which then keeps the scale at 0 for as long
            // as adControlPanel is active. Without such a panel in the scene, that Update sets the
            // scale back to 1.
            Time.TimeScale = 0f;
            if (noOfAdsLeft != null) noOfAdsLeft.Content = "WATCH ADS " + Prefs.GetInt(GameKeys.WatchAds) + "/5";
            adControlPanel?.SetActive(true);
        }

        HideMediumRectBanner();
        ShowBanner();
        HoldPlayerOutOfPlay(false, GamePause);
    }

    /// <summary>
    /// Both flags are needed: a win sets CallOnce, while a time-out sets only isLevelFailed.
    /// </summary>
    bool Decided => CallOnce || isLevelFailed;

    protected override void Update()
    {
        if (loadingPanelBool) showLoadingPanel();

        // Worked out afresh each frame, so a scale set elsewhere lasts only until the next Update.
        // A loss does not raise GamePause, so game time runs on behind the fail panels.
        Time.TimeScale = ClockHeld(GamePause) ? 0f : 1f;
        HoldPlayerOutOfPlay(!timerHandle, GamePause);

        // The clock stops at zero and once the level is decided, so it never reads below zero.
        if (!timerHandle && !Decided) timer = MathF.Max(0f, timer - Time.DeltaTime);

        // A won level is not lost to the clock running out before its panels come up.
        if (timer <= 0f && failBool && !isLevelComplete)
        {
            // Set before the win check below, so when the last point and zero on the clock fall in
            // the same frame the level is lost.
            isLevelFailed = true;
            FailPanal();
            // The timer stays at zero from here on, so without this guard every later frame would
            // start another fail routine.
            failBool = false;
        }

        if (timerText != null) timerText.Content = Hud.Seconds(timer);
        SoundManager();
        if (DinoCount != null) DinoCount.Content = Hud.Score(score);
        if (Coins != null) Coins.Content = Hud.Target(DinoToKill);

        if (PARTICAL && LevelChildCollider() is { } zone) zone.IsTrigger = true;
        if (entercol && (levelNo == 2 || levelNo == 3 || levelNo == 5)) entercol = false;

        if (score >= DinoToKill && !CallOnce && !isLevelFailed)
        {
            isLevelComplete = true;
            // Stops the countdown through Decided and keeps this block from running again while
            // the score stays at or above the target.
            CallOnce = true;
            int progress = Prefs.GetInt(GameKeys.ModrenModeLevelsCompleted);
            // Raises the stored progress by one at most; showPanel may add the next step. Winning
            // level 5 with 4 stored writes 5 here and 6 in the routine. With 5 stored, nothing is
            // written here and the routine writes 6. With 9 stored, neither writes. The last level
            // writes nothing in either place.
            if (progress < levelNo && levelNo != LevelCount) Prefs.SetInt(GameKeys.ModrenModeLevelsCompleted, progress + 1);
            Invoke(nameof(Panals), 2f);
        }
    }

    /// <summary>
    /// Child n - 1 of the parent belongs to level n, as in ActivateLevel, and the collider is
    /// looked for on that level's second child. A missing parent, level, child or collider gives
    /// null, which Update skips.
    /// </summary>
    BoxCollider LevelChildCollider()
    {
        if (levels == null || levelNo - 1 >= levels.Transform.ChildCount) return null;
        var level = levels.Transform.GetChild(levelNo - 1);
        return level.ChildCount > 1 ? level.GetChild(1).GetComponent<BoxCollider>() : null;
    }

    public void Panals()
    {
        missionCompleteImage?.SetActive(true);
        DinoContPanal?.SetActive(false);
        GamePause = true;
        panelRoutine = StartRoutine(showPanel("complete"));
    }

    public void FailPanal()
    {
        missionFailedImage?.SetActive(true);
        DinoContPanal?.SetActive(false);
        Log.Info("sss");
        panelRoutine = StartRoutine(showPanel("fail"));
    }

    public IEnumerator showPanel(string panelName)
    {
        // Real time, because Panals has paused the game and a wait in game time would not end at
        // scale 0. The buttons follow their panel by one second: about 2 seconds into the routine
        // without an ad, about 4 with one.
        var second = new WaitForSecondsRealtime(1f);
        switch (panelName)
        {
            case "complete":
                yield return second;
                uiCanvas?.SetActive(false);
                Event("Modern_Level_Win_" + levelNo);
                if (!NoAd)
                {
                    loadingAdPanel?.SetActive(true);
                    yield return second;
                    ShowInstertitialAd();
                    yield return second;
                    AdsManager.Instance?.ShowTopLeftCubeBanner();
                    loadingAdPanel?.SetActive(false);
                }
                completePanel?.SetActive(true);
                if (levelNo == Prefs.GetInt(GameKeys.ModrenModeLevelsCompleted) && levelNo != LevelCount)
                    Prefs.SetInt(GameKeys.ModrenModeLevelsCompleted, levelNo + 1);
                yield return second;
                foreach (var btn in completeBtns) btn?.SetActive(true);
                // The last level has no next one to go to.
                if (levelNo == LevelCount) Entry(completeBtns, 1)?.SetActive(false);
                yield return second;
                break;
            case "fail":
                yield return second;
                uiCanvas?.SetActive(false);
                Event("Modern_Level_Failed_" + levelNo);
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
                    AdsManager.Instance?.ShowTopLeftCubeBanner();
                    loadingAdPanel?.SetActive(false);
                    FailPanel?.SetActive(true);
                    yield return second;
                }
                foreach (var btn in failBtns) btn?.SetActive(true);
                // Comes after the loop so that the skip button ends up hidden even if failBtns
                // contains it.
                if (levelNo == LevelCount) skipplevelbtn?.SetActive(false);
                yield return second;
                break;
            default:
                yield return second;
                yield return second;
                break;
        }
        panelRoutine = null;
    }

    // ---- buttons ----

    public void start()
    {
        uiCanvas?.SetActive(true);
        timerHandle = false;
        var panels = InstructionPanels;
        // The bounds follow each other from index 0 to 29, for levels 1-5, 6-25 and 26-30; a panel
        // added past those needs a range too.
        LevelSteps.HideFirstShown(panels, 0, 4);
        LevelSteps.HideFirstShown(panels, 5, 24);
        LevelSteps.HideFirstShown(panels, 25, 29);
    }

    public void infobtnclick() => StartRoutine(infoPanel());

    public IEnumerator infoPanel()
    {
        var panel = Entry(interctionPanel, levelNo - 1);
        if (panel == null)
        {
            Log.Error($"Level {levelNo} has no information panel (interctionPanel[{levelNo - 1}]) to show");
            yield break;
        }
        panel.SetActive(true);
        if (panel.Transform.ChildCount > 1) panel.Transform.GetChild(1).GameObject.SetActive(false);
        // Counted in game time, so a pause during these three seconds keeps the panel up longer.
        yield return new WaitForSeconds(3f);
        panel.SetActive(false);
    }

    public void Puse()
    {
        uiCanvas?.SetActive(false);
        Pusepanal?.SetActive(true);
        DinoContPanal?.SetActive(false);
        GamePause = true;
        timerHandle = true;
        AdsManager.Instance?.ShowTopLeftCubeBanner();
        Time.TimeScale = 0f;
    }

    public void Resume()
    {
        timerHandle = false;
        uiCanvas?.SetActive(true);
        GamePause = false;
        Pusepanal?.SetActive(false);
        DinoContPanal?.SetActive(true);
        AdsManager.Instance?.ShowBottomAdaptiveBanner();
        Time.TimeScale = 1f;
    }

    public void Restart()
    {
        Time.TimeScale = 1f;
        Log.Trace(LogLevel.Info, "Time : " + LevelSteps.Number(Time.TimeScale));
        BeginLoading("restart");
    }

    public void next()
    {
        Time.TimeScale = 1f;
        BeginLoading("next");
    }

    public void Home()
    {
        Time.TimeScale = 1f;
        BeginLoading("home");
    }

    /// <summary>
    /// Raising loadingPanelBool keeps ClockHeld from stopping time, even when the button was
    /// pressed in the pause menu. That matters because the delay is counted with DeltaTime and
    /// would not move at scale 0.
    /// </summary>
    void BeginLoading(string button)
    {
        GamePause = false;
        loadingPanel?.SetActive(true);
        Prefs.SetString(GameKeys.BtnName, button);
        loadingPanelBool = true;
    }

    /// <summary>
    /// Called by Update while loadingPanelBool is set. Each known button takes DeltaTime off
    /// loadingTime, which Start set to 5, and acts on the first frame it drops below zero; another
    /// name counts nothing down. The flag is cleared before loading so that the load is requested
    /// once.
    /// </summary>
    public void showLoadingPanel()
    {
        Log.Info("Hello");
        switch (Prefs.GetString(GameKeys.BtnName))
        {
            case "home":
                loadingTime -= Time.DeltaTime;
                if (loadingTime < 0f)
                {
                    loadingPanelBool = false;
                    SceneManager.LoadScene(GameKeys.MainManuScene);
                }
                break;
            case "next":
                loadingTime -= Time.DeltaTime;
                if (loadingTime < 0f)
                {
                    loadingPanelBool = false;
                    if (levelNo >= LevelCount) SceneManager.LoadScene(GameKeys.MainManuScene);
                    else
                    {
                        // Awake reads this number when the scene comes up again: after level 12 it
                        // stores 13, and level 13 is played.
                        Prefs.SetInt(GameKeys.ModernLevelNo, levelNo + 1);
                        SceneManager.LoadScene(GameKeys.ModrenCityScene);
                    }
                }
                break;
            case "restart":
                Log.Info("Hello 1");
                loadingTime -= Time.DeltaTime;
                Log.Trace(LogLevel.Info, "Time : " + LevelSteps.Number(Time.TimeScale));
                if (loadingTime < 0f)
                {
                    Log.Info("Hello 2");
                    loadingPanelBool = false;
                    SceneManager.LoadScene(SceneManager.ActiveSceneIndex);
                }
                break;
        }
    }
}
