using System.Numerics;
using Platform.Core;
using Platform.UI;
using static WreckingHour.Scenes.MenuUi;

namespace WreckingHour.Scenes;

/// <summary>
/// What the two level scenes hold until their levels are built: the lit city and a way back to the menu
/// (the menu button, or Escape).
/// </summary>
public static class LevelBackdropScene
{
    public static void Build(string title, string levelKey)
    {
        MenuBackdrop.Build(slow: false);
        var canvas = Canvas("Level Canvas");
        var ctl = new GameObject("LevelBackdrop").AddComponent<LevelBackdrop>();
        ctl.LevelKey = levelKey;
        var card = Card(canvas, "level card", Top, new Vector2(0, 40), new Vector2(760, 150));
        ctl.title = Label(card, "levelTitle", title, 56, Center, new Vector2(0, -18), new Vector2(720, 70), Amber, bold: true);
        ctl.Title = title;
        Label(card, "level hint", "PRESS ESC FOR THE MENU", 28, Center, new Vector2(0, 40), new Vector2(720, 40), Paper);
        Button(canvas, "menu button", "MENU", TopLeft, new Vector2(40, 40), new Vector2(240, 100), ctl, nameof(LevelBackdrop.BackToMenu),
            face: Slate, fontSize: 40);
    }
}

/// <summary>Shows which level was picked and leads back to the main menu.</summary>
public sealed class LevelBackdrop : Component
{
    public Text title;
    public string Title = "";
    public string LevelKey = "";

    protected override void Start()
    {
        if (title != null) title.Content = $"{Title} {Prefs.GetInt(LevelKey)}";
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) BackToMenu();
    }

    public void BackToMenu() => SceneManager.LoadScene(GameKeys.MainManuScene);
}
