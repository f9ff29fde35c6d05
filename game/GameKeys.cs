namespace WreckingHour;

/// <summary>
/// The game's scene names and saved-state keys, spelled once, exactly as the build list and the saved
/// state of earlier installs spell them (misspellings included: players' progress is stored under these).
/// </summary>
public static class GameKeys
{
    // ---- scenes, at their build positions (see Scenes.BuildList) ----
    public const string SplashScene = "Splash";          // 0
    public const string MainMenuScene = "MainMenu";      // 1
    public const string GamePlayScene = "GamePlay";      // 2: city-mode levels
    public const string ModrenCityScene = "ModrenCity";  // 3: modern-mode levels
    public const string MainManuScene = "MainManu";      // 4: the main menu

    // ---- saved state: progress ----
    public const string CityLevelNo = "cityLevelNo";
    public const string ModernLevelNo = "modernLevelNo";
    public const string OldModeLevelsCompleted = "OldModeLevelsCompleted";
    public const string ModrenModeLevelsCompleted = "ModrenModeLevelsCompleted";
    public const string ModeName = "modeName";
    public const string SceneName = "sceneName";

    // ---- saved state: coins ----
    public const string TotalCoins = "TotalCoins";
    public const string PlayerCoins = "playerCoins";

    // ---- saved state: a level's end ----
    /// <summary>The end-of-level button the player pressed (what the level-end interstitial leads to).</summary>
    public const string BtnName = "btnName";
    /// <summary>Level-end ad counters: completed, failed, paused.</summary>
    public const string Cads = "Cads";
    public const string Fads = "Fads";
    public const string Pads = "Pads";

    // ---- saved state: settings ----
    /// <summary>The effects in the levels (1 on).</summary>
    public const string Sound = "Sound";
    /// <summary>The menu music (1 on).</summary>
    public const string Music = "Sound1";

    // ---- saved state: the ad-free day ----
    public const string WatchAds = "WatchAds";
    public const string AdFreeYear = "Year";
    public const string AdFreeMonth = "Month";
    public const string AdFreeDay = "Day";
    public const string AdFreeHour = "Hour";
    public const string AdFreeMin = "Min";
    public const string AdFreeSec = "Sec";
}
