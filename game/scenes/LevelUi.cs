/*
 * Builds the interface of a level scene in code and hands back one LevelUiParts holding the
 * widgets that other code must reach. Build drives it: it makes two canvases, lets a private
 * method per panel fill in the shared parts object and the LevelHud on the main canvas, then hides
 * what must not show at the start. Buttons are tied to the manager by method name, so a renamed
 * manager method must be renamed here too. StartCard and InfoPanel are separate entry points for
 * cards placed on a canvas the caller supplies, and ControlsCard, Wrap and Clock supply their
 * layout and text.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering.Ui;
using WreckingHour.Ads;
using WreckingHour.Shell;
using static WreckingHour.Scenes.MenuUi;

namespace WreckingHour.Scenes;

/// <summary>The widgets of a level scene that its manager's fields point at.</summary>
public sealed class LevelUiParts
{
    /// <summary>
    /// Canvas and Overlay are the two real canvases. uiCanvas, despite its name, is a layer inside
    /// Canvas that carries the HUD. These fields are filled one building step at a time, so a step
    /// that reads one before it is set gets null.
    /// </summary>
    public GameObject Canvas, Overlay, uiCanvas, DinoContPanal, ShowTimer;
    public Text DinoCount, Coins, timerText;
    public GameObject completePanel, FailPanel, Pusepanal, missionCompleteImage, missionFailedImage;
    /// <summary>
    /// Slots have fixed meanings. completeBtns holds home, next, replay and the coin reward in that
    /// order; failBtns holds home, try again and skip level. Build walks both arrays without null
    /// checks, so each slot must be filled.
    /// </summary>
    public GameObject[] completeBtns, failBtns;
    /// <summary>
    /// skipplevelbtn is the same object as failBtns[2], so hiding or showing one does it to the
    /// other.
    /// </summary>
    public GameObject skipplevelbtn, loadingAdPanel, loadingPanel, adControlPanel, noAdForDay;
    public Text noOfAdsLeft;
    public LevelHud Hud;
}

/// <summary>
/// Builds the in-level interface both level scenes share: the HUD, the pause menu, the end panels, the
/// ad offer and the loading panel, bound to the scene's level manager by its operations' names.
/// </summary>
public static class LevelUi
{
    /// <summary>The kit's default desktop bindings, as the controls cards list them.</summary>
    public static readonly (string key, string action)[] Controls =
        Platform.Kit.KitControls.Bindings.Select(b => (Platform.Kit.KitControls.ShortKeys(b).ToUpperInvariant(), Platform.Kit.KitControls.ShortAction(b).ToUpperInvariant())).ToArray();

    static readonly Color Gold = Color.FromHex("FFD34D");
    // End cards and their ribbons stand right of the medium rectangle that an ad leaves at the top left.
    static readonly Vector2 EndCardAt = new(-40, 40);
    /// <summary>
    /// Width and height shared by the complete and fail cards. The ribbon takes its width from here
    /// too, so that it lines up with the card below it.
    /// </summary>
    static readonly Vector2 EndCardSize = new(960, 640);

    /// <summary>
    /// The manager must be the component that owns the methods named on the buttons. The modern
    /// flag only picks the info button and the name of the countdown plate; TimeWarnings goes by
    /// the manager's type instead, so the two have to agree.
    /// </summary>
    public static LevelUiParts Build(Component manager, bool modern)
    {
        var ui = new LevelUiParts();
        var canvas = Canvas("Level Canvas", sortOrder: 10);
        ui.Canvas = canvas;
        // The HUD component is made before any panel because the building methods below write
        // their labels, bars and stars straight into ui.Hud.
        var hud = canvas.AddComponent<LevelHud>();
        canvas.AddComponent<WreckingHour.Level.TargetHighlight>();
        ui.Hud = hud;

        // This comes first among the panels, as it sets uiCanvas and ShowTimer, which the end of
        // Build and TimeWarnings read.
        Hud(ui, canvas, manager, modern);
        ScorePanel(ui, canvas);
        ui.completePanel = CompletePanel(ui, canvas, manager);
        ui.FailPanel = FailPanel(ui, canvas, manager);
        ui.missionCompleteImage = Ribbon(canvas, "missionCompleteImage", "MISSION COMPLETE", Green);
        ui.missionFailedImage = Ribbon(canvas, "missionFailedImage", "TIME'S UP", Red);
        ui.Pusepanal = PausePanel(canvas, manager);
        // Above the start cards and instruction panels that the scene adds to the level canvas later.
        var overlay = Canvas("Level Overlay Canvas", sortOrder: 20);
        ui.Overlay = overlay;
        ui.loadingAdPanel = LoadingAdPanel(overlay);
        ui.adControlPanel = OfferPanel(ui, overlay, manager);
        ui.noAdForDay = NoAdsPanel(overlay, manager);
        ui.loadingPanel = MainMenuScene.LoadingLook(overlay, "loadingPanel", "CLEARING THE RUBBLE", opaque: true, shift: 430);
        ui.loadingPanel.AddComponent<LoadingScreenAd>();

        // These panels open only later in a level, so they start hidden. A new panel that should
        // start closed has to be added to this list.
        foreach (var p in new[] { ui.completePanel, ui.FailPanel, ui.missionCompleteImage, ui.missionFailedImage, ui.Pusepanal,
                     ui.loadingAdPanel, ui.adControlPanel, ui.noAdForDay, ui.loadingPanel })
            p.SetActive(false);
        // The end buttons get a hidden state of their own besides that of their panel. Showing
        // completePanel or FailPanel alone therefore brings up a card without them, and each
        // button has to be activated as well.
        foreach (var b in ui.completeBtns) b.SetActive(false);
        foreach (var b in ui.failBtns) b.SetActive(false);

        // The HUD gets the seven panels but not the two ribbons, which are hidden above and
        // otherwise reached only through their own fields in the parts object.
        hud.Panels.AddRange(new[] { ui.completePanel, ui.FailPanel, ui.Pusepanal, ui.loadingAdPanel, ui.adControlPanel,
            ui.noAdForDay, ui.loadingPanel });
        hud.pausePanel = ui.Pusepanal;
        hud.uiCanvas = ui.uiCanvas;
        // Has to run after the HUD and the pause panel exist, since it adds a label to each.
        TimeWarnings(ui, manager);
        return ui;
    }

    /// <summary>The clock's warnings for a hidden countdown (on the HUD) and the time left on the pause menu.</summary>
    static void TimeWarnings(LevelUiParts ui, Component manager)
    {
        // The component sits on the level canvas rather than on the plate it shows, so hiding the
        // plate does not hide the component's own object.
        var w = ui.Canvas.AddComponent<WreckingHour.Level.TimeWarnings>();
        // Each cast gives null when the manager is not of that type, so the field for the other
        // kind of level stays empty and TimeWarnings must cope with that.
        w.city = manager as WreckingHour.Level.GameManager;
        w.modern = manager as WreckingHour.Level.GameManagerModrenMode;
        w.countdown = ui.ShowTimer;
        // The plate covers the countdown's own spot: it spans 180 to 280 from the top, the
        // countdown 170 to 250. That suits a warning meant for when the countdown is hidden;
        // moving either one needs a look at the other.
        var plate = Box(ui.uiCanvas, "timeWarning", Top, new Vector2(0, 180), new Vector2(760, 100), Red.WithAlpha(0.92f), 40, "panel");
        plate.BlocksInput = false;
        w.warningPanel = plate.GameObject;
        w.warning = Label(plate.GameObject, "timeWarning text", "", 60, Center, Vector2.Zero, new Vector2(720, 84), Paper, bold: true);
        plate.GameObject.AddComponent<Pulse>().Amount = 0.04f;
        // Build has already hidden the pause panel by now, so the card is looked up by name with
        // inactive objects included. If "pause card" is renamed in PausePanel, the label falls
        // back to the full-screen panel and its offset no longer fits the card.
        w.pauseTimeLeft = Label(GameObject.FindIncludingInactive("pause card") ?? ui.Pusepanal, "pauseTimeLeft", "", 38, Top,
            new Vector2(0, 112), new Vector2(800, 46), Gold, bold: true);
        w.chime = ui.Canvas.AddComponent<Platform.Audio.AudioSource>();
        w.chime.Clip = Platform.Audio.Sounds.Get("time_warning");
        // Keeps the chime from sounding as the level opens; it has to be played by a call.
        w.chime.PlayOnAwake = false;
    }

    // ---- the HUD ----

    static void Hud(LevelUiParts ui, GameObject canvas, Component manager, bool modern)
    {
        var h = ui.Hud;
        var layer = Layer(canvas, "uiCanvas");
        ui.uiCanvas = layer;

        // The crosshair, hit marker, scope and hurt flash are the kit's (drawn over the world); health and
        // the weapon are ours, so the kit's own panels for them are off (PlayerSetup).

        // Health, bottom left (clear of the bottom banner).
        var health = Box(layer, "health pill", BottomLeft, new Vector2(40, -205), new Vector2(440, 96), PanelColor, 30, "panel");
        // Display-only boxes give up input so that they do not swallow clicks meant for what lies
        // behind them.
        health.BlocksInput = false;
        Label(health.GameObject, "health caption", "HEALTH", 26, Left, new Vector2(26, -22), new Vector2(200, 34), Paper.WithAlpha(0.8f), bold: true,
            align: TextAlign.Left);
        Box(health.GameObject, "health frame", Left, new Vector2(24, 18), new Vector2(300, 26), PanelEdge, 13).BlocksInput = false;
        // The bar lies 4 units inside its frame: it starts at 28 against 24, and is 292 by 18
        // against 300 by 26. Change the two together to keep an even rim.
        var bar = Box(health.GameObject, "health bar", Left, new Vector2(28, 18), new Vector2(292, 18), Green, 9);
        bar.Fill = Image.FillKind.Horizontal;
        bar.BlocksInput = false;
        h.healthBar = bar;
        h.healthText = Label(health.GameObject, "health value", "100", 46, Right, new Vector2(-22, 0), new Vector2(100, 60), Paper, bold: true,
            align: TextAlign.Right);

        // Weapon and ammunition, bottom right.
        var weapon = Box(layer, "weapon pill", BottomRight, new Vector2(-40, -205), new Vector2(440, 96), PanelColor, 30, "panel");
        weapon.BlocksInput = false;
        h.weaponPill = weapon.GameObject;
        h.weaponName = Label(weapon.GameObject, "weapon name", "", 30, Left, new Vector2(26, -20), new Vector2(260, 40), Amber, bold: true,
            align: TextAlign.Left);
        h.ammoText = Label(weapon.GameObject, "ammo", "", 44, Right, new Vector2(-24, 6), new Vector2(240, 60), Paper, bold: true,
            align: TextAlign.Right);
        h.grenadeText = Label(weapon.GameObject, "grenades", "", 22, Left, new Vector2(26, 22), new Vector2(260, 30), Paper.WithAlpha(0.8f),
            bold: true, align: TextAlign.Left);

        h.pauseButton = IconButton(layer, "pauseButton", "pause", TopRight, new Vector2(-40, 36), 110, manager, "Puse").GameObject;
        if (modern)
        {
            // Starts 170 from the right edge because the pause button takes 40 to 150, which
            // leaves a gap of 20. The radius of 55 is half the side, making it round.
            var info = Button(layer, "infoButton", "?", TopRight, new Vector2(-170, 36), new Vector2(110, 110), manager, "infobtnclick",
                face: Blue, fontSize: 64, radius: 55);
            info.GameObject.Name = "infoButton";
        }

        // The countdown: under the score in the city (shown for the second district), always in the modern city.
        var timer = Box(layer, modern ? "timer display" : "ShowTimer", Top, new Vector2(0, 170), new Vector2(230, 80), PanelColor, 30, "panel");
        timer.BlocksInput = false;
        Label(timer.GameObject, "timer caption", "TIME", 24, Left, new Vector2(22, 0), new Vector2(80, 40), Paper.WithAlpha(0.75f), bold: true,
            align: TextAlign.Left);
        ui.timerText = Label(timer.GameObject, "timerText", "00", 50, Right, new Vector2(-22, 0), new Vector2(130, 64), Paper, bold: true,
            align: TextAlign.Right);
        h.timerPlate = timer;
        ui.ShowTimer = timer.GameObject;
    }

    /// <summary>
    /// The score plate hangs on the canvas itself, not on the uiCanvas layer, so switching that
    /// layer off leaves the score on screen.
    /// </summary>
    static void ScorePanel(LevelUiParts ui, GameObject canvas)
    {
        var p = Box(canvas, "DinoContPanal", Top, new Vector2(0, 30), new Vector2(600, 130), PanelColor, 36, "panel");
        p.BlocksInput = false;
        var go = p.GameObject;
        Label(go, "score caption", "SCORE", 24, Top, new Vector2(0, 10), new Vector2(300, 30), Paper.WithAlpha(0.75f), bold: true);
        ui.DinoCount = Label(go, "DinoCount", "0", 56, Center, new Vector2(-140, -4), new Vector2(250, 66), Amber, bold: true, align: TextAlign.Right);
        Label(go, "score slash", "/", 46, Center, new Vector2(0, -4), new Vector2(40, 66), Paper.WithAlpha(0.7f), bold: true);
        ui.Coins = Label(go, "Coins", "0", 46, Center, new Vector2(140, -2), new Vector2(250, 60), Paper, bold: true, align: TextAlign.Left);
        Box(go, "progress frame", Bottom, new Vector2(0, -14), new Vector2(540, 18), PanelEdge, 9).BlocksInput = false;
        // Sits 3 units inside its frame on each side: 534 wide in 540, and 12 high in 18, raised
        // from 14 to 17 above the bottom.
        var bar = Box(go, "progress bar", Bottom, new Vector2(0, -17), new Vector2(534, 12), Amber, 6);
        bar.Fill = Image.FillKind.Horizontal;
        bar.BlocksInput = false;
        ui.Hud.progressBar = bar;
        ui.Hud.scorePlate = p;
        ui.DinoContPanal = go;
    }

    // ---- end panels ----

    static GameObject Ribbon(GameObject canvas, string name, string caption, Color face)
    {
        var layer = Layer(canvas, name);
        // The band spans 20 to 160 from the top, and the end cards start at 190 (40 plus 150), so
        // ribbon and card can show together with a gap of 30. Altering EndCardAt moves both;
        // altering one offset here changes the gap.
        var band = Box(layer, "ribbon", TopRight, EndCardAt + new Vector2(0, -20), new Vector2(EndCardSize.X, 140), face, 40, "panel");
        band.BlocksInput = false;
        Label(band.GameObject, "ribbon caption", caption, 84, Center, Vector2.Zero, new Vector2(EndCardSize.X - 40, 120), Paper, bold: true);
        layer.AddComponent<Pulse>().Amount = 0.02f;
        return layer;
    }

    static GameObject CompletePanel(LevelUiParts ui, GameObject canvas, Component manager)
    {
        var p = Layer(canvas, "completePanel");
        Fill(p, "dim", Dim);
        var card = Card(p, "complete card", TopRight, EndCardAt + new Vector2(0, 150), EndCardSize);
        var stars = Group(card, "stars", Top, new Vector2(0, 60), new Vector2(420, 130));
        for (int i = 0; i < 3; i++)
        {
            // Stars are added from left to right at -140, 0 and 140, so their index in the HUD's
            // list is their place on the card. The middle one is larger and set higher.
            var s = Box(stars, "star", Center, new Vector2((i - 1) * 140, i == 1 ? -16 : 6), new Vector2(i == 1 ? 130 : 110, i == 1 ? 130 : 110),
                Color.White, 0, "star");
            s.BlocksInput = false;
            ui.Hud.stars.Add(s);
        }
        ui.Hud.completeScore = Label(card, "complete score", "", 44, Top, new Vector2(0, 210), new Vector2(880, 60), Paper, bold: true);
        Label(card, "complete hint", "The street is a mess. Ready for the next one?", 30, Top, new Vector2(0, 275), new Vector2(880, 44),
            Paper.WithAlpha(0.8f));
        // The order of the entries is the order of the slots in completeBtns. The second string is
        // the manager method bound by name, which the compiler does not check.
        var row = new (string caption, string method, Color face, string icon)[]
        {
            ("HOME", "Home", Slate, null), ("NEXT LEVEL", "next", Green, null), ("REPLAY", "Restart", Blue, null),
        };
        // Four slots for three rows: the last is kept for the reward button, which is made
        // separately below.
        ui.completeBtns = new GameObject[4];
        for (int i = 0; i < row.Length; i++)
        {
            float w = i == 1 ? 340 : 240;
            // With widths of 240, 340 and 240 these centres give spans of -430 to -190, -170 to
            // 170 and 190 to 430, so the gaps are 20 and the row stays within the 960 wide card.
            float x = i == 0 ? -310 : i == 1 ? 0 : 310;
            var b = Button(card, $"completeBtns[{i}]", row[i].caption, Bottom, new Vector2(x, -150), new Vector2(w, 110), manager, row[i].method,
                face: row[i].face, fontSize: i == 1 ? 46 : 38);
            ui.completeBtns[i] = b.GameObject;
        }
        // The first Tab lands on what a winner most likely wants next.
        ui.completeBtns[1].GetComponent<Button>().FocusFirst = true;
        ui.completeBtns[3] = RewardButton(card, "completeBtns[3]", "WATCH AD  +500 COINS", Bottom, new Vector2(0, -32), new Vector2(560, 90),
            manager, RewardAdType.FixedCoins, Color.FromHex("C2185B"));
        return p;
    }

    static GameObject FailPanel(LevelUiParts ui, GameObject canvas, Component manager)
    {
        var p = Layer(canvas, "FailPanel");
        Fill(p, "dim", Dim);
        var card = Card(p, "fail card", TopRight, EndCardAt + new Vector2(0, 150), EndCardSize);
        ui.Hud.failScore = Label(card, "fail score", "", 44, Top, new Vector2(0, 70), new Vector2(880, 60), Paper, bold: true);
        Label(card, "fail hint", "The clock ran out before the target.\nHit the glass and the barrels first:\nthey break fastest.", 32, Top,
            new Vector2(0, 150), new Vector2(880, 140), Paper.WithAlpha(0.85f));
        ui.failBtns = new GameObject[3];
        ui.failBtns[0] = Button(card, "failBtns[0]", "HOME", Bottom, new Vector2(-240, -150), new Vector2(280, 110), manager, "Home",
            face: Slate, fontSize: 42).GameObject;
        var again = Button(card, "failBtns[1]", "TRY AGAIN", Bottom, new Vector2(130, -150), new Vector2(400, 110), manager, "Restart",
            face: Green, fontSize: 48);
        again.FocusFirst = true;
        ui.failBtns[1] = again.GameObject;
        // One button kept under two references: by name for the manager's own field, and as the
        // third end button so that it is hidden with the rest.
        ui.skipplevelbtn = RewardButton(card, "skipplevelbtn", "WATCH AD  SKIP LEVEL", Bottom, new Vector2(0, -32), new Vector2(560, 90),
            manager, RewardAdType.SkipLevel, Color.FromHex("C2185B"));
        ui.failBtns[2] = ui.skipplevelbtn;
        return p;
    }

    /// <summary>A button that names its reward to the ads manager, then asks the level manager for the rewarded ad.</summary>
    static GameObject RewardButton(GameObject parent, string name, string caption, Vector2 anchor, Vector2 pos, Vector2 size,
        Component manager, RewardAdType reward, Color face)
    {
        // Caption, target and method are left null because all three are supplied below: two
        // bindings instead of one, and a caption moved aside for the icon.
        var b = Button(parent, name, null, anchor, pos, size, null, null, face: face);
        var kind = b.GameObject.AddComponent<SetRewardType>();
        kind.currentRewardAdType = reward;
        // The order of the bindings matters. The button's reward type is set first, so that
        // RewardedVideo on the manager starts with this button's reward and not that of one
        // pressed earlier.
        b.OnClick.Bind(kind, nameof(SetRewardType.SetCurrentRewardAdType));
        b.OnClick.Bind(manager, "RewardedVideo");
        var icon = Box(b.GameObject, "video icon", Left, new Vector2(18, 0), new Vector2(size.Y - 24, size.Y - 24), Color.White, 0, "video");
        icon.BlocksInput = false;
        // The caption is centred in the space right of the icon. For a 560 by 90 button the icon
        // covers 18 to 84, and the caption is 460 wide and shifted by 39, so it covers 89 to 549.
        Label(b.GameObject, "caption", caption, 36, Center, new Vector2(size.Y / 2 - 6, 0), new Vector2(size.X - size.Y - 10, size.Y - 10), Paper,
            bold: true);
        return b.GameObject;
    }

    // ---- pause menu ----

    static GameObject PausePanel(GameObject canvas, Component manager)
    {
        var p = Layer(canvas, "Pusepanal");
        Fill(p, "dim", Dim);
        // Right of centre: pausing puts the medium rectangle up at the top left.
        var card = Card(p, "pause card", Right, new Vector2(-30, 0), new Vector2(960, 920));
        Label(card, "pause title", "PAUSED", 84, Top, new Vector2(0, 18), new Vector2(800, 100), Amber, bold: true);

        // The column is filled exactly: the three buttons end at 110, 216 and 322, and the
        // settings card runs from 340 to 720. Another button needs room taken from the settings or
        // a taller card.
        var left = Group(card, "pause buttons", TopLeft, new Vector2(40, 160), new Vector2(440, 720));
        Button(left, "resume button", "RESUME", Top, new Vector2(0, 0), new Vector2(440, 110), manager, "Resume", face: Green, fontSize: 50);
        Button(left, "restart button", "RESTART", Top, new Vector2(0, 126), new Vector2(440, 90), manager, "Restart", face: Blue, fontSize: 40);
        Button(left, "home button", "HOME", Top, new Vector2(0, 232), new Vector2(440, 90), manager, "Home", face: Slate, fontSize: 40);
        // Settings: the sound effects switch (the level's sound step follows it from the next frame) and the
        // view settings, each a step a press with its value between the arrows.
        var settings = Box(left, "settings card", Top, new Vector2(0, 340), new Vector2(440, 380), CardColor, 28, "panel").GameObject;
        // The toggle must exist before the button that calls it, and it gets its icon and caption
        // only once those are built.
        var toggle = settings.AddComponent<LevelSoundToggle>();
        var sound = IconButton(settings, "sound button", "sound_on", TopLeft, new Vector2(20, 14), 76, toggle,
            nameof(LevelSoundToggle.SoundsFtn));
        toggle.icon = sound.TargetImage;
        toggle.caption = Label(settings, "sound caption", "SOUND ON", 34, TopLeft, new Vector2(116, 22), new Vector2(300, 60), Paper, bold: true,
            align: TextAlign.Left);
        var view = settings.AddComponent<LevelViewSettings>();
        // The value labels start empty. LevelViewSettings holds them through these three fields
        // and has to write the text.
        view.sensitivityValue = SettingRow(settings, view, 0, "MOUSE SPEED", "sensitivityValue", nameof(LevelViewSettings.SensitivityDown), nameof(LevelViewSettings.SensitivityUp));
        view.invertValue = SettingRow(settings, view, 1, "INVERT LOOK", "invertValue", null, nameof(LevelViewSettings.ToggleInvertY));
        view.fovValue = SettingRow(settings, view, 2, "FIELD OF VIEW", "fovValue", nameof(LevelViewSettings.FieldOfViewDown), nameof(LevelViewSettings.FieldOfViewUp));

        // One column, since this card is only 420 wide: that leaves 380 for keys and actions,
        // where two columns would have 180 each.
        ControlsCard(card, "pause controls", TopRight, new Vector2(-40, 160), new Vector2(420, 720), columns: 1);
        return p;
    }

    /// <summary>
    /// One settings line: its name, then the value between a down and an up button (a switch has only the
    /// one button, which flips it). Returns the value's label.
    /// </summary>
    static Text SettingRow(GameObject settings, Component target, int row, string caption, string valueName, string down, string up)
    {
        // Rows start at 104, below the sound switch that ends at 90, and are 90 apart. The third
        // row's buttons end at 354 in a card 380 high, so a fourth row needs a taller card.
        float y = 104 + row * 90;
        Label(settings, "setting caption", caption, 26, TopLeft, new Vector2(22, y + 14), new Vector2(190, 44), Paper.WithAlpha(0.85f), bold: true,
            align: TextAlign.Left);
        Text value;
        // A null down method marks a switch: the single button is bound to the up method and
        // carries the value as its caption.
        if (down == null)
        {
            var flip = Button(settings, "setting switch", null, TopLeft, new Vector2(236, y + 6), new Vector2(184, 64), target, up, face: Slate,
                radius: 32);
            value = Label(flip.GameObject, valueName, "", 32, Center, Vector2.Zero, new Vector2(170, 56), Gold, bold: true);
            return value;
        }
        Button(settings, "setting down", "-", TopLeft, new Vector2(212, y + 6), new Vector2(64, 64), target, down, face: Slate, fontSize: 44,
            radius: 32);
        value = Label(settings, valueName, "", 32, TopLeft, new Vector2(278, y + 10), new Vector2(78, 56), Gold, bold: true);
        Button(settings, "setting up", "+", TopLeft, new Vector2(358, y + 6), new Vector2(64, 64), target, up, face: Slate, fontSize: 44, radius: 32);
        return value;
    }

    /// <summary>The controls card: the default bindings in two columns of key and action.</summary>
    public static GameObject ControlsCard(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, int columns = 2)
    {
        var card = Box(parent, name, anchor, pos, size, CardColor, 28, "panel").GameObject;
        Label(card, "controls title", "CONTROLS", 34, Top, new Vector2(0, 14), new Vector2(size.X - 40, 44), Amber, bold: true);
        // Rounds up so that no binding is dropped: 13 bindings in two columns give (13 + 1) / 2 =
        // 7 rows, the second column holding 6.
        int rows = (Controls.Length + columns - 1) / columns;
        // Widths leave a margin of 20 around and between columns: 760 wide with two columns gives
        // 350 each. Lines shrink to fit a long list: a card 400 high has 310 for text, so nine
        // rows get about 34 each instead of 50.
        float colW = (size.X - 20 - 20 * columns) / columns, lineH = MathF.Min(50, (size.Y - 90) / rows);
        for (int col = 0; col < columns; col++)
        {
            // Keys and actions are two separate labels, which stay level only because both use the
            // same slice, font and top, with one line per binding. A binding text with a line
            // break would push the rest out of step.
            var keys = string.Join("\n", Controls.Skip(col * rows).Take(rows).Select(c => c.key));
            var acts = string.Join("\n", Controls.Skip(col * rows).Take(rows).Select(c => c.action));
            float x = 20 + col * (colW + 20);
            var h = lineH * rows;
            // A label's lines are about 1.2 font sizes apart.
            float font = MathF.Min(lineH / 1.25f, 30f);
            Label(card, "control keys", keys, font, TopLeft, new Vector2(x, 70), new Vector2(colW * 0.36f, h), Gold, bold: true,
                align: TextAlign.TopLeft);
            Label(card, "control actions", acts, font, TopLeft, new Vector2(x + colW * 0.38f, 70), new Vector2(colW * 0.62f, h), Paper,
                align: TextAlign.TopLeft);
        }
        return card;
    }

    // ---- ads ----

    static GameObject LoadingAdPanel(GameObject canvas)
    {
        var p = Layer(canvas, "loadingAdPanel");
        Fill(p, "dim", Dim);
        var card = Card(p, "ad card", Center, Vector2.Zero, new Vector2(760, 260));
        Label(card, "ad title", "AD COMING UP", 60, Center, new Vector2(0, -36), new Vector2(700, 80), Amber, bold: true);
        Label(card, "ad hint", "Your results are right after it", 32, Center, new Vector2(0, 44), new Vector2(700, 50), Paper);
        return p;
    }

    static GameObject OfferPanel(LevelUiParts ui, GameObject canvas, Component manager)
    {
        var p = Layer(canvas, "adControlPanel");
        Fill(p, "dim", Dim);
        var card = Card(p, "offer card", Center, new Vector2(0, -80), new Vector2(1000, 640));
        Label(card, "offer title", "A DAY WITHOUT ADS", 76, Top, new Vector2(0, 44), new Vector2(940, 96), Amber, bold: true);
        // The five videos and 24 hours are plain text here, repeated in the counter's starting
        // caption below and in NoAdsPanel. They do not follow the ad logic, so a change to the
        // offer means editing each of them.
        Label(card, "offer text", "Watch five short videos and play the next 24 hours\nwith no ads between your levels.", 34, Top,
            new Vector2(0, 160), new Vector2(940, 100), Paper);
        var counter = Box(card, "offer counter", Center, new Vector2(0, 40), new Vector2(460, 90), PanelEdge, 45);
        counter.BlocksInput = false;
        ui.noOfAdsLeft = Label(counter.GameObject, "noOfAdsLeft", "WATCH ADS 0/5", 44, Center, Vector2.Zero, new Vector2(440, 80), Gold, bold: true);
        RewardButton(card, "watchAdsButton", "WATCH AD", Bottom, new Vector2(150, -56), new Vector2(420, 120), manager,
            RewardAdType.removeAdsForOneDay, Color.FromHex("C2185B"));
        Button(card, "no thanks button", "NO THANKS", Bottom, new Vector2(-260, -56), new Vector2(300, 120), manager, "adControlPanelClose",
            face: Slate, fontSize: 40);
        // The corner cross and NO THANKS call the same manager method, so declining and closing
        // have the same effect.
        IconButton(card, "offer close", "close", TopRight, new Vector2(20, -20), 90, manager, "adControlPanelClose");
        return p;
    }

    static GameObject NoAdsPanel(GameObject canvas, Component manager)
    {
        var p = Layer(canvas, "noAdForDay");
        Fill(p, "dim", Dim);
        var card = Card(p, "no ads card", Center, Vector2.Zero, new Vector2(900, 480));
        Label(card, "no ads title", "ADS ARE OFF", 80, Top, new Vector2(0, 50), new Vector2(840, 100), Green, bold: true);
        Label(card, "no ads text", "Thanks for watching! Enjoy 24 hours of wrecking\nwithout ads between levels.", 34, Center, new Vector2(0, 0),
            new Vector2(840, 100), Paper);
        Button(card, "no ads ok", "GREAT", Bottom, new Vector2(0, -50), new Vector2(340, 110), manager, "noAdForDayClose", face: Green);
        return p;
    }

    // ---- start cards and instruction panels ----

    /// <summary>
    /// A full card that opens a level: its number and district, the goal, what to do and the controls;
    /// its button is bound to <paramref name="startMethod"/> on the manager, which starts the countdown.
    /// </summary>
    public static GameObject StartCard(GameObject canvas, string name, Component manager, string startMethod, string district, int level,
        int target, float seconds, string hint)
    {
        var p = Layer(canvas, name);
        Fill(p, "dim", Night.WithAlpha(0.72f));
        var card = Card(p, "start card", Center, new Vector2(0, -95), new Vector2(1500, 760));
        var tag = Box(card, "district tag", Top, new Vector2(0, -30), new Vector2(520, 70), Amber, 35);
        tag.BlocksInput = false;
        Label(tag.GameObject, "district", district, 34, Center, Vector2.Zero, new Vector2(500, 60), Ink, bold: true).Shadow = false;
        Label(card, "level title", $"LEVEL {level}", 110, Top, new Vector2(0, 60), new Vector2(1400, 130), Paper, bold: true);

        var goal = Box(card, "goal", TopLeft, new Vector2(50, 210), new Vector2(620, 400), CardColor, 28, "panel").GameObject;
        Label(goal, "goal caption", "YOUR GOAL", 32, Top, new Vector2(0, 22), new Vector2(580, 44), Amber, bold: true);
        // N0 groups the digits by the current culture and drops decimals: 12500 reads 12,500 in
        // English.
        Label(goal, "goal target", $"{target:N0} POINTS", 70, Top, new Vector2(0, 74), new Vector2(580, 90), Gold, bold: true);
        Label(goal, "goal time", $"BEFORE THE {Clock(seconds)} CLOCK RUNS OUT", 30, Top, new Vector2(0, 164), new Vector2(580, 46), Paper, bold: true);
        Label(goal, "goal text", Wrap(hint, 36), 30, Top, new Vector2(0, 232), new Vector2(580, 150), Paper.WithAlpha(0.85f));

        ControlsCard(card, "controls card", TopRight, new Vector2(-50, 210), new Vector2(760, 400));
        // The method name comes from the caller, which lets scenes with different start operations
        // share the card. The card is not hidden here; its visibility is left to the caller.
        var go = Button(card, "start button", "START", Bottom, new Vector2(0, -34), new Vector2(480, 120), manager, startMethod, face: Green,
            fontSize: 60);
        go.GameObject.AddComponent<Pulse>().Amount = 0.03f;
        return p;
    }

    /// <summary>A small card with a level's tip; child 0 is the card, child 1 the "tap" hint the manager hides.</summary>
    public static GameObject InfoPanel(GameObject canvas, string name, int level, string hint)
    {
        var p = Layer(canvas, name);
        // This panel has no dim fill, unlike the others. Besides leaving the view clear, that
        // keeps the card as child 0; anything added to the layer before it would shift the
        // positions the manager relies on.
        var card = Card(p, "info card", Top, new Vector2(0, 290), new Vector2(900, 190));
        Label(card, "info title", $"LEVEL {level} TIP", 34, Top, new Vector2(0, 18), new Vector2(860, 44), Amber, bold: true);
        Label(card, "info text", Wrap(hint, 50), 30, Top, new Vector2(0, 70), new Vector2(860, 100), Paper);
        Label(p, "info tap hint", "TAP ? FOR THIS TIP AGAIN", 24, Top, new Vector2(0, 490), new Vector2(600, 34), Paper.WithAlpha(0.7f), bold: true);
        return p;
    }

    /// <summary>Breaks a sentence into lines of at most about <paramref name="width"/> characters, at spaces.</summary>
    public static string Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            // The 1 counts the joining space. At width 7, "one two three" keeps "one two" (3 + 1 +
            // 3 is not over 7) and moves "three" down. A word longer than the width is not cut but
            // gets a line of its own.
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = line.Length == 0 ? word : line + " " + word;
        }
        // The last line is still pending when the words run out. Empty text adds no line and
        // returns an empty string.
        if (line.Length > 0) lines.Add(line);
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Formats seconds as minutes and two-digit seconds. It rounds to whole seconds before
    /// splitting, so the seconds part cannot reach 60: 59.6 becomes 60 and reads 1:00, and 90 reads
    /// 1:30.
    /// </summary>
    public static string Clock(float seconds)
    {
        int s = (int)MathF.Round(seconds);
        return $"{s / 60}:{s % 60:00}";
    }
}
