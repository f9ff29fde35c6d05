using Platform.Core;

namespace WreckingHour.Scenes;

/// <summary>
/// The game's scenes at their fixed build positions. Breaking objects credit a level manager by the
/// active scene's position (2 city, 3 modern), so these positions must not move.
/// </summary>
public static class BuildList
{
    public const string Splash = GameKeys.SplashScene;          // 0: ads and analytics managers, start screen
    public const string MainMenu = GameKeys.MainMenuScene;      // 1: what the splash opens; hands over to MainManu
    public const string GamePlay = GameKeys.GamePlayScene;      // 2: city-mode levels
    public const string ModrenCity = GameKeys.ModrenCityScene;  // 3: modern-mode levels
    public const string MainManu = GameKeys.MainManuScene;      // 4: the main menu

    public static void Register(Engine engine)
    {
        engine.Scenes.Add(Splash, FrameReadout.With(SplashScene.Build));
        engine.Scenes.Add(MainMenu, FrameReadout.With(MainMenuScene.Build));
        engine.Scenes.Add(GamePlay, FrameReadout.With(GamePlayScene.Build));
        engine.Scenes.Add(ModrenCity, FrameReadout.With(ModrenCityScene.Build));
        engine.Scenes.Add(MainManu, FrameReadout.With(MainManuScene.Build));
    }
}
