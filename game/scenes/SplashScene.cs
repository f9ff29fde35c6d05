/*
 * Builds the managers and the backdrop, then one of two start canvases chosen by the StartScreen
 * option. Both canvases begin with the same title block and then create a controller,
 * SplashLoading or loading, and hand it the bar, the text and the tap prompt through its fields.
 * The code here only sets the starting state: an empty bar and a hidden prompt.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering.Ui;
using WreckingHour.Shell;
using static WreckingHour.Scenes.MenuUi;

namespace WreckingHour.Scenes;

/// <summary>
/// Build position 0: the two long-lived managers and the start screen (the splash by default, the slider
/// screen with --start loading).
/// </summary>
public static class SplashScene
{
    public static void Build()
    {
        Managers.Create();
        MenuBackdrop.Build(slow: true);
        // Case is ignored, and any value other than "loading", null included, gives the splash.
        if (string.Equals(Engine.Current.Options.StartScreen, "loading", StringComparison.OrdinalIgnoreCase)) BuildLoading();
        else BuildSplash();
    }

    static GameObject TitleBlock(GameObject canvas)
    {
        Fill(canvas, "shade", Night.WithAlpha(0.35f), blocks: false);
        Label(canvas, "title", "WRECKING HOUR", 170, Center, new Vector2(0, -170), new Vector2(1700, 200), Amber, bold: true);
        var plate = Box(canvas, "subtitle plate", Center, new Vector2(0, -40), new Vector2(1060, 70), PanelEdge.WithAlpha(0.7f), 35);
        plate.BlocksInput = false;
        Label(plate.GameObject, "subtitle", "SMASH THE CITY BEFORE THE CLOCK RUNS OUT", 38, Center, Vector2.Zero, new Vector2(1040, 60), Paper, bold: true);
        return canvas;
    }

    static void BuildSplash()
    {
        var canvas = Canvas("Splash Canvas");
        TitleBlock(canvas);
        // The whole screen is the tap-to-start button; it stays dead until the wait is over.
        var splash = Child(canvas, "SplashLoading");
        splash.AddComponent<UiRect>().Stretch();
        var hit = splash.AddComponent<Image>();
        hit.Color = Color.Clear;
        var button = splash.AddComponent<Button>();
        button.Interactable = false;
        // A see-through button should not grey the whole screen while it waits.
        button.DisabledColor = Color.Clear;
        // Clear in the other states as well, so hovering or pressing does not tint the screen.
        button.NormalColor = button.HoverColor = button.PressedColor = Color.Clear;
        var ctl = splash.AddComponent<SplashLoading>();
        // Bound by method name; nameof makes a rename of LoadScene show up at compile time.
        button.OnClick.Bind(ctl, nameof(SplashLoading.LoadScene));

        Box(canvas, "bar frame", Center, new Vector2(0, 190), new Vector2(980, 54), PanelEdge, 27);
        // Sits inside the frame with 10 units to spare at each end and 9 above and below.
        var bar = Box(canvas, "loadingImage", Center, new Vector2(0, 190), new Vector2(960, 36), Amber, 18);
        bar.Fill = Image.FillKind.Horizontal;
        bar.FillAmount = 0f;
        // The bar lies over the full-screen button, so it must let taps through.
        bar.BlocksInput = false;
        ctl.loadingImage = bar;

        var caption = Label(canvas, "Loading", "LOADING...", 40, Center, new Vector2(0, 270), new Vector2(800, 60), Paper, bold: true);
        caption.GameObject.AddComponent<Blink>().Period = 1.4f;
        ctl.Loading = caption.GameObject;
        var tap = Label(canvas, "TaptoStart", "TAP TO START", 64, Center, new Vector2(0, 280), new Vector2(900, 90), Amber, bold: true);
        tap.GameObject.AddComponent<Pulse>();
        // The prompt spans 235 to 325 and the caption 240 to 300, so they would overlap; only the
        // caption shows at first.
        tap.GameObject.SetActive(false);
        ctl.TaptoStart = tap.GameObject;
    }

    /// <summary>
    /// Unlike the splash, the tap goes to a separate button that stays hidden at first, not to a
    /// full-screen one that is disabled.
    /// </summary>
    static void BuildLoading()
    {
        var canvas = Canvas("Loading Canvas");
        TitleBlock(canvas);
        var ctlGo = Child(canvas, "loading");
        ctlGo.AddComponent<UiRect>().Stretch();
        var ctl = ctlGo.AddComponent<loading>();

        var sliderGo = Child(canvas, "LoadingBar");
        sliderGo.AddComponent<UiRect>().At(Center, new Vector2(0, 190), new Vector2(960, 40));
        var slider = sliderGo.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 6.25f; // 6.25 x 16 reads 100 %
        slider.Color = PanelEdge;
        slider.FillColor = Amber;
        // The slider only displays progress; the player cannot drag it.
        slider.Interactable = false;
        ctl.LoadingBar = slider;

        ctl.load = Label(canvas, "load", "00 %", 44, Center, new Vector2(0, 290), new Vector2(400, 60), Paper, bold: true);
        // Centred at 180 and 130 high, it spans 115 to 245 and covers the slider's 170 to 210, so
        // it has to start inactive.
        var tap = Button(canvas, "Tap_To_Start", "TAP TO START", Center, new Vector2(0, 180), new Vector2(620, 130), ctl,
            nameof(loading.LoadScene), fontSize: 58);
        tap.GameObject.AddComponent<Pulse>();
        tap.GameObject.SetActive(false);
        // The controller needs this reference to show the button, as nothing here activates it.
        ctl.Tap_To_Start = tap.GameObject;
    }
}
