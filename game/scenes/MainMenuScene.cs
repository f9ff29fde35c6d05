using System.Numerics;
using Platform.Core;
using WreckingHour.Shell;
using static WreckingHour.Scenes.MenuUi;

namespace WreckingHour.Scenes;

/// <summary>
/// Build position 1, "MainMenu": what the splash opens and where the city chain of levels ends. It shows
/// a short loading look and hands over to the main menu "MainManu".
/// </summary>
public static class MainMenuScene
{
    public static void Build()
    {
        MenuBackdrop.Build();
        new GameObject("AAA").AddComponent<AAA>();
        LoadingLook(Canvas("MainMenu Canvas"), "Loading Look");
    }

    /// <summary>A full-screen loading look with a moving bar; returns the layer it sits on.</summary>
    public static GameObject LoadingLook(GameObject parent, string name, string hint = "GET READY TO WRECK THE CITY", bool opaque = false)
    {
        var layer = Layer(parent, name);
        // Over the menu it must hide what is under it; on its own scene the moving city shows through.
        if (opaque) CityNight(layer, 9);
        else Fill(layer, "shade", Night.WithAlpha(0.7f));
        Label(layer, "title", "WRECKING HOUR", 110, Center, new Vector2(0, -170), new Vector2(1500, 140), Amber, bold: true);
        Label(layer, "hint", hint, 36, Center, new Vector2(0, -70), new Vector2(1400, 60), Paper);
        Box(layer, "bar frame", Center, new Vector2(0, 120), new Vector2(900, 50), PanelEdge, 25);
        var bar = Box(layer, "bar", Center, new Vector2(0, 120), new Vector2(880, 32), Amber, 16);
        bar.Fill = Platform.UI.Image.FillKind.Horizontal;
        bar.BlocksInput = false;
        var caption = Label(layer, "caption", "LOADING.", 42, Center, new Vector2(0, 200), new Vector2(600, 60), Paper, bold: true);
        var progress = layer.AddComponent<LoadingProgress>();
        progress.bar = bar;
        progress.caption = caption;
        return layer;
    }
}
