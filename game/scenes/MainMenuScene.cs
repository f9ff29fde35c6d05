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
    /// <param name="opaque">Over the menu it must hide what is under it; on its own scene the moving city shows through.</param>
    /// <param name="shift">Moves the content right, clear of the medium rectangle that loading panels put up at the top left.</param>
    public static GameObject LoadingLook(GameObject parent, string name, string hint = "GET READY TO WRECK THE CITY", bool opaque = false,
        float shift = 0f)
    {
        var root = Layer(parent, name);
        if (opaque) CityNight(root, 9);
        else Fill(root, "shade", Night.WithAlpha(0.7f));
        var layer = Group(root, "content", Center, new Vector2(shift, 0), new Vector2(1920, 1080));
        Label(layer, "title", "WRECKING HOUR", 110, Center, new Vector2(0, -170), new Vector2(1500, 140), Amber, bold: true);
        Label(layer, "hint", hint, 36, Center, new Vector2(0, -70), new Vector2(1400, 60), Paper);
        Box(layer, "bar frame", Center, new Vector2(0, 120), new Vector2(900, 50), PanelEdge, 25);
        var bar = Box(layer, "bar", Center, new Vector2(0, 120), new Vector2(880, 32), Amber, 16);
        bar.Fill = Platform.Rendering.Ui.Image.FillKind.Horizontal;
        bar.BlocksInput = false;
        var caption = Label(layer, "caption", "LOADING.", 42, Center, new Vector2(0, 200), new Vector2(600, 60), Paper, bold: true);
        var progress = root.AddComponent<LoadingProgress>();
        progress.bar = bar;
        progress.caption = caption;
        return root;
    }
}
