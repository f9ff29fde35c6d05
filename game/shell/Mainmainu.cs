using Platform.Audio;
using Platform.Core;
using Platform.Input;
using Platform.Rendering.Ui;
using WreckingHour.Ads;
using WreckingHour.Level;
using WreckingHour.Services;

namespace WreckingHour.Shell;

/// <summary>
/// The main menu's controller: panels, mode choice, level pages and unlocks, and the hand-over to a level
/// scene through the saved state. Settings, links and ad wrappers live in the other half of this class.
/// </summary>
public sealed partial class Mainmainu : Component
{
    public static Mainmainu instance { get => Engine.LocalOfCurrent<Live>().Manager; set => Engine.LocalOfCurrent<Live>().Manager = value; }

    // The manager of the current engine's run (a new run starts with none).
    sealed class Live { public Mainmainu Manager; }

    public GameObject mainMenuPanel, modePanel, settingsPanel, quitPanel, loadingPanel;
    public GameObject oldCityLevelPanel, modernLevelPanel;
    /// <summary>Pages of the city level list.</summary>
    public GameObject[] oldModePanels = Array.Empty<GameObject>();
    /// <summary>Pages of the modern level list (three).</summary>
    public GameObject[] ModrenModePanels = Array.Empty<GameObject>();
    /// <summary>Page arrows of the modern list.</summary>
    public Button forward, Backward;
    /// <summary>Entry i is city level i + 1.</summary>
    public Button[] oldCityLevels = Array.Empty<Button>();
    /// <summary>Entry i is modern level i + 1.</summary>
    public Button[] modernLevels = Array.Empty<Button>();
    public int citylevelPanelCounter, modernlevelPanelCounter;
    /// <summary>Seconds between picking a level and loading its scene.</summary>
    public float loadingTimer;
    public bool startLoading;
    public Text TotalCoins;
    public AudioSource bgmusic;

    /// <summary>Levels with a button in each list (the level table's menu pages say which).</summary>
    public static int CityLevelCount => LevelTable.OnMenu(false).Count();
    public static int ModernLevelCount => LevelTable.OnMenu(true).Count();


    protected override void Start()
    {
        Time.TimeScale = 1f;
        instance = this;
        startLoading = false;
        loadingTimer = 6f;
        citylevelPanelCounter = 0;
        modernlevelPanelCounter = 0;
        Cursor.Visible = true;
        Cursor.Locked = false;
        bgmusic = GetComponent<AudioSource>();
        ApplySoundState();
        if (!Prefs.HasKey(GameKeys.ModrenModeLevelsCompleted))
        {
            Prefs.SetInt(GameKeys.ModrenModeLevelsCompleted, 1);
            Prefs.SetInt(GameKeys.OldModeLevelsCompleted, 1);
        }
        WreckingHour.Level.LevelProgress.Mend(GameKeys.OldModeLevelsCompleted);
        WreckingHour.Level.LevelProgress.Mend(GameKeys.ModrenModeLevelsCompleted);
        checkLevelUnlock();
        AdsManager.Instance?.ShowBottomAdaptiveBanner();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (startLoading)
        {
            loadingTimer -= Time.DeltaTime;
            if (loadingTimer < 0f)
            {
                startLoading = false;
                var scene = Prefs.GetString(GameKeys.SceneName);
                if (scene == GameKeys.ModrenCityScene) SceneManager.LoadScene(GameKeys.ModrenCityScene);
                else if (scene == GameKeys.GamePlayScene) SceneManager.LoadScene(GameKeys.GamePlayScene);
            }
        }
        Prefs.SetInt(GameKeys.TotalCoins, 100);
        if (TotalCoins != null) TotalCoins.Content = Prefs.GetInt(GameKeys.TotalCoins).ToString();
        // Escape over a full-screen ad is the ad's: it closes the ad, and the menu stays where it was.
        if (Input.GetKeyDown(Key.Escape) && !ScreenCover.Covered) Back();
    }

    /// <summary>
    /// One screen back, as Escape does: a dialog closes, a level list returns to the mode choice, the mode
    /// choice to the main menu, and the main menu asks whether to quit. Nothing while a level loads.
    /// </summary>
    public void Back()
    {
        if (Up(loadingPanel)) return;
        if (Up(quitPanel)) activePanel("quitNo");
        else if (Up(settingsPanel)) activePanel("settingsSave");
        else if (Up(oldCityLevelPanel)) activePanel("cityModeBack");
        else if (Up(modernLevelPanel)) activePanel("modernLevelBack");
        else if (Up(modePanel)) activePanel("mainMenu");
        else if (Up(mainMenuPanel)) activePanel("quit");
    }

    static bool Up(GameObject panel) => panel != null && panel.ActiveInHierarchy;

    /// <summary>Every panel-switching button of the menu comes here with the name of what it wants.</summary>
    public void activePanel(string panelName)
    {
        switch (panelName)
        {
            case "play":
                LogEvent("Play_Selected");
                Show(loadingPanel, true);
                Invoke(nameof(LoadingScreen), 3f);
                break;
            case "cityMode":
            {
                int page = CityEntryPage(Prefs.GetInt(GameKeys.OldModeLevelsCompleted));
                if (page >= 0 && page < oldModePanels.Length)
                {
                    ShowOnly(oldModePanels, page);
                    citylevelPanelCounter = page;
                }
                SetCityArrows();
                if (MainMenuAdsOn) AdsManager.Instance?.ShowInterstitial();
                LogEvent("City_Mode_Selected");
                Prefs.SetString(GameKeys.ModeName, "cityMode");
                Show(oldCityLevelPanel, true);
                Show(modePanel, false);
                break;
            }
            case "modernMode":
            {
                int page = ModernEntryPage(Prefs.GetInt(GameKeys.ModrenModeLevelsCompleted));
                if (page > 0) OpenModernPage(page);
                LogEvent("Modern_Mode_Selected");
                Prefs.SetString(GameKeys.ModeName, "modernMode");
                Show(modernLevelPanel, true);
                Show(modePanel, false);
                if (MainMenuAdsOn) AdsManager.Instance?.ShowInterstitial();
                break;
            }
            case "cityModeBack":
                Show(modePanel, true);
                Show(oldCityLevelPanel, false);
                break;
            case "modernLevelBack":
                Show(modePanel, true);
                Show(modernLevelPanel, false);
                break;
            case "mainMenu":
                Show(mainMenuPanel, true);
                Show(modePanel, false);
                break;
            case "settings":
                Show(settingsPanel, true);
                break;
            case "settingsSave":
                Show(settingsPanel, false);
                break;
            case "quit":
                Show(quitPanel, true);
                AdsManager.Instance?.ShowTopLeftCubeBanner();
                break;
            case "quitNo":
                AdsManager.Instance?.ShowBottomAdaptiveBanner();
                Show(quitPanel, false);
                break;
            case "quitYes":
                AdsManager.Instance?.RemoveAllBanners();
                App.Quit();
                break;
        }
    }

    /// <summary>
    /// The city page to open on entering the mode with progress <paramref name="p"/>: the page that holds
    /// level p; -1 (leave the list as it is) from the last page's first level on.
    /// </summary>
    public static int CityEntryPage(int p)
    {
        var levels = LevelTable.OnMenu(false).ToList();
        if (p < 1) return 0;
        int last = LevelTable.MenuPages(false) - 1;
        int page = p <= levels.Count ? levels[p - 1].MenuPage : last;
        return page == last ? -1 : page;
    }

    /// <summary>
    /// The modern page to open on entering the mode with progress <paramref name="q"/>: the page that holds
    /// level q, the last page beyond the last level; 0 means the list stays as it is.
    /// </summary>
    public static int ModernEntryPage(int q)
    {
        var levels = LevelTable.OnMenu(true).ToList();
        if (q < 1) return 0;
        return q <= levels.Count ? levels[q - 1].MenuPage : LevelTable.MenuPages(true) - 1;
    }

    /// <summary>
    /// Opens a modern page on entering the mode, with the arrows that page needs. The middle page shows
    /// both arrows, so a player who lands there can still go back to the first page.
    /// </summary>
    void OpenModernPage(int page)
    {
        if (page >= ModrenModePanels.Length) return;
        ShowOnly(ModrenModePanels, page);
        modernlevelPanelCounter = page;
        Show(forward?.GameObject, page != 2);
        Show(Backward?.GameObject, true);
    }

    /// <summary>The loading panel gives way to the mode choice.</summary>
    public void LoadingScreen()
    {
        Show(loadingPanel, false);
        Show(modePanel, true);
    }

    /// <summary>Turns the page of the level list of the mode last entered.</summary>
    public void showPanels(string btnName)
    {
        var mode = Prefs.GetString(GameKeys.ModeName);
        if (mode == "modernMode")
        {
            if (btnName == "next")
            {
                if (modernlevelPanelCounter < ModrenModePanels.Length - 1)
                {
                    modernlevelPanelCounter++;
                    ShowOnly(ModrenModePanels, modernlevelPanelCounter);
                }
                SetModernArrows();
            }
            else if (btnName == "previous")
            {
                if (modernlevelPanelCounter > 0)
                {
                    modernlevelPanelCounter--;
                    ShowOnly(ModrenModePanels, modernlevelPanelCounter);
                }
                SetModernArrows();
            }
        }
        else if (mode == "cityMode")
        {
            if (btnName == "next" && citylevelPanelCounter < oldModePanels.Length - 1)
            {
                citylevelPanelCounter++;
                ShowOnly(oldModePanels, citylevelPanelCounter);
            }
            else if (btnName == "previous" && citylevelPanelCounter > 0)
            {
                citylevelPanelCounter--;
                ShowOnly(oldModePanels, citylevelPanelCounter);
            }
            SetCityArrows();
        }
    }

    /// <summary>The city list's arrows, shown only where there is a page to go to.</summary>
    public Button cityPrevious, cityNext;

    void SetCityArrows()
    {
        Show(cityPrevious?.GameObject, citylevelPanelCounter > 0);
        Show(cityNext?.GameObject, oldModePanels != null && citylevelPanelCounter < oldModePanels.Length - 1);
    }

    void SetModernArrows()
    {
        if (modernlevelPanelCounter == 2) Show(forward?.GameObject, false);
        else if (modernlevelPanelCounter == 0) Show(Backward?.GameObject, false);
        else
        {
            Show(Backward?.GameObject, true);
            Show(forward?.GameObject, true);
        }
    }

    public void loadOldCityLevel(int lvlNo)
    {
        Show(loadingPanel, true);
        Prefs.SetInt(GameKeys.CityLevelNo, lvlNo);
        startLoading = true;
        Prefs.SetString(GameKeys.SceneName, GameKeys.GamePlayScene);
    }

    public void loadModernLevel(int lvlNo)
    {
        Show(loadingPanel, true);
        Prefs.SetInt(GameKeys.ModernLevelNo, lvlNo);
        startLoading = true;
        Prefs.SetString(GameKeys.SceneName, GameKeys.ModrenCityScene);
    }

    /// <summary>Enables the level buttons the saved progress has unlocked; buttons are never disabled here.</summary>
    public void checkLevelUnlock()
    {
        int q = Prefs.GetInt(GameKeys.ModrenModeLevelsCompleted);
        int p = Prefs.GetInt(GameKeys.OldModeLevelsCompleted);
        Log.Trace(LogLevel.Info, "Completed Levels : " + q);
        Log.Trace(LogLevel.Error, "Completed Levels : " + p);
        for (int i = 0; i < Math.Min(q, ModernLevelCount) && i < modernLevels.Length; i++)
            if (modernLevels[i] != null) modernLevels[i].Interactable = true;
        for (int i = 0; i < Math.Min(p, CityLevelCount) && i < oldCityLevels.Length; i++)
            if (oldCityLevels[i] != null) oldCityLevels[i].Interactable = true;
    }

    static bool MainMenuAdsOn => FirebaseManager.Instance != null && FirebaseManager.Instance.mainMenuAds;

    static void LogEvent(string name) => FirebaseManager.Instance?.LogCustomEvent(name);

    static void Show(GameObject go, bool on) => go?.SetActive(on);

    static void ShowOnly(GameObject[] pages, int index)
    {
        foreach (var page in pages) page?.SetActive(false);
        pages[index]?.SetActive(true);
    }
}
