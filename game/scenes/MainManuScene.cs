/*
 * Builds the main menu scene in code: the backdrop, one object carrying the music and the menu
 * component, and a canvas with a layer for each panel. Build makes the menu component first,
 * because the panel builders bind their buttons to it by method name and argument. The builders
 * return their layer for Build to store on the component, and some also store widgets there, such
 * as the coin label, page groups, level buttons and arrows. Build then hides every panel but the
 * main one. Both level lists take their pages from the level table through Pages and share
 * LevelButton for the tiles.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Platform.Rendering.Ui;
using WreckingHour.Level;
using WreckingHour.Shell;
using static WreckingHour.Scenes.MenuUi;

namespace WreckingHour.Scenes;

/// <summary>
/// Build position 4, "MainManu": the main menu. Panels start as a player first sees them: the main menu
/// up, every other panel hidden, the first page of each level list showing, level buttons locked until
/// the menu's unlock step opens them.
/// </summary>
public static class MainManuScene
{
    /// <summary>The level buttons of each page of a mode's list, as the level table places them.</summary>
    static List<LevelDef>[] Pages(bool modern)
    {
        // The page count comes from the table, and each MenuPage is used directly as an index, so
        // it must run from 0 to MenuPages - 1; anything outside throws here while the scene is
        // being built.
        var pages = new List<LevelDef>[LevelTable.MenuPages(modern)];
        // A page without levels still gets an empty list, so the panel builders can read its Count
        // without a null check.
        for (int i = 0; i < pages.Length; i++) pages[i] = new List<LevelDef>();
        // Levels keep the order in which OnMenu yields them, and that order decides their place in
        // the row.
        foreach (var def in LevelTable.OnMenu(modern)) pages[def.MenuPage].Add(def);
        return pages;
    }

    /// <summary>
    /// The order matters: the component comes before the canvas, and the panels come before the
    /// calls that hide them, which go through the fields filled just above.
    /// </summary>
    public static void Build()
    {
        MenuBackdrop.Build();
        var menuGo = new GameObject("Mainmainu");
        var music = menuGo.AddComponent<AudioSource>();
        music.Clip = Sounds.Get("menu_music");
        music.Loop = true;
        music.PlayOnAwake = true;
        music.Volume = 0.55f;
        // Needed before any widget: every button below takes this component as its click target.
        var m = menuGo.AddComponent<Mainmainu>();
        // Sprites.Get returns one instance per name, so these are the same objects as the icons
        // SettingsPanel puts on its two buttons, and comparing them by reference works.
        m.SoundOn = Sprites.Get("sound_on");
        m.SoundOff = Sprites.Get("sound_off");
        m.musicOn = Sprites.Get("music_on");
        m.musicOff = Sprites.Get("music_off");

        var canvas = Canvas("MainManu Canvas");
        // Only darkens the city behind the menu; with blocking off it takes no presses.
        Fill(canvas, "shade", Night.WithAlpha(0.30f), blocks: false);
        CoinBar(canvas, m);
        m.mainMenuPanel = MainPanel(canvas, m);
        m.modePanel = ModePanel(canvas, m);
        m.oldCityLevelPanel = CityPanel(canvas, m);
        m.modernLevelPanel = ModernPanel(canvas, m);
        m.settingsPanel = SettingsPanel(canvas, m);
        m.quitPanel = QuitPanel(canvas, m);
        m.loadingPanel = LoadingPanel(canvas);

        // Panels are built active and switched off here. A new panel needs its own line, or it
        // would be showing together with the main menu at the start.
        m.modePanel.SetActive(false);
        m.oldCityLevelPanel.SetActive(false);
        m.modernLevelPanel.SetActive(false);
        m.settingsPanel.SetActive(false);
        m.quitPanel.SetActive(false);
        m.loadingPanel.SetActive(false);
    }

    static void CoinBar(GameObject canvas, Mainmainu m)
    {
        // The icon covers 14 to 80 of the pill's 300 units and the right-aligned amount 80 to 270,
        // so a longer number grows left towards the coin and has 190 units before it reaches it.
        var pill = Box(canvas, "coin pill", TopRight, new Vector2(-40, 36), new Vector2(300, 88), PanelEdge.WithAlpha(0.85f), 44, "panel");
        var coin = Box(pill.GameObject, "coin icon", Left, new Vector2(14, 0), new Vector2(66, 66), Color.White, 33, "coin");
        coin.BlocksInput = false;
        m.TotalCoins = Label(pill.GameObject, "TotalCoins", "0", 50, Right, new Vector2(-30, 0), new Vector2(190, 70), Amber, bold: true,
            align: TextAlign.Right);
    }

    static GameObject MainPanel(GameObject canvas, Mainmainu m)
    {
        var p = Layer(canvas, "mainMenuPanel");
        Label(p, "logo", "WRECKING HOUR", 150, Top, new Vector2(0, 110), new Vector2(1500, 170), Amber, bold: true);
        var plate = Box(p, "tagline plate", Top, new Vector2(0, 268), new Vector2(980, 64), PanelEdge.WithAlpha(0.7f), 32);
        plate.BlocksInput = false;
        Label(plate.GameObject, "tagline", "SMASH IT ALL BEFORE THE CLOCK RUNS OUT", 36, Center, Vector2.Zero, new Vector2(960, 56), Paper, bold: true);

        // The method and its argument are plain strings, which the compiler doesn't check: a
        // rename in Mainmainu must be repeated here. Most panel changes go through "activePanel",
        // with the argument saying which.
        var play = Button(p, "play button", "PLAY", Center, new Vector2(0, 20), new Vector2(600, 180), m, "activePanel", "play", fontSize: 96);
        // Tab starts on PLAY, not on the first thing laid out (the other games' tiles were).
        play.FocusFirst = true;
        play.GameObject.AddComponent<Pulse>().Amount = 0.025f;

        // One entry per button, laid out left to right. A null argument is for methods that are
        // bound without one.
        var row = new (string name, string caption, string method, string arg, Color face)[]
        {
            ("settings button", "SETTINGS", "activePanel", "settings", Blue),
            ("rate button", "RATE US", "Rateus", null, Green),
            ("more button", "MORE GAMES", "more", null, Blue),
            ("privacy button", "PRIVACY", "PrivacyPolicy", null, Slate),
        };
        const float w = 270, gap = 26;
        // Centre of the first button, so that the row is centred whatever its length. Four buttons
        // take 4 * 270 + 3 * 26 = 1158, so x0 = -579 + 135 = -444, and the centres fall at -444,
        // -148, 148 and 444.
        float x0 = -(row.Length * w + (row.Length - 1) * gap) / 2 + w / 2;
        for (int i = 0; i < row.Length; i++)
        {
            var r = row[i];
            Button(p, r.name, r.caption, Center, new Vector2(x0 + i * (w + gap), 250), new Vector2(w, 100), m, r.method, r.arg,
                face: r.face, fontSize: 36);
        }
        var quit = IconButton(p, "quit button", "close", TopLeft, new Vector2(40, 36), 100, m, "activePanel", "quit", Red);

        // The maker's other titles, as tiles down the right-hand side.
        Label(p, "promo title", "MORE FROM US", 32, Right, new Vector2(-50, -270), new Vector2(300, 50), Paper, bold: true);
        var promos = new (string caption, string method, Color face)[]
        {
            ("DEMOLITION\nDERBY", "PromoAGame", Color.FromHex("C0392B")),
            ("TOWER\nCRANE", "PromoBGame", Color.FromHex("8E44AD")),
            ("JUNKYARD\nHERO", "PromoCGame", Color.FromHex("16A085")),
        };
        // Tiles are 140 high and 170 apart, which leaves 30 between them: y is -150, 20 and 190
        // from the middle of the right edge.
        for (int i = 0; i < promos.Length; i++)
            Button(p, $"promo {i + 1}", promos[i].caption, Right, new Vector2(-50, -150 + i * 170), new Vector2(300, 140), m,
                promos[i].method, face: promos[i].face, fontSize: 34, sprite: "panel");
        return p;
    }

    static GameObject ModePanel(GameObject canvas, Mainmainu m)
    {
        var p = Layer(canvas, "modePanel");
        // The mode choice and the level lists cover what is under them: no command hides the main menu.
        CityNight(p, 3);
        Header(p, "SELECT MODE");
        // The blurbs use the same counts that size the button arrays in the level panels, so text
        // and lists change together.
        ModeCard(p, "city card", "CITY MODE", $"{Mainmainu.CityLevelCount} LEVELS IN THE OLD TOWN", false, new Vector2(-360, 30), Color.FromHex("D9822B"), m, "cityMode");
        ModeCard(p, "modern card", "MODERN MODE", $"{Mainmainu.ModernLevelCount} LEVELS DOWNTOWN", true, new Vector2(360, 30), Color.FromHex("2C7BE5"), m, "modernMode");
        BackButton(p, m, "mainMenu");
        return p;
    }

    /// <summary>
    /// The whole card is a single button, and the pieces laid on it are decoration. The towers flag
    /// picks the picture and, when false, also gives the card the first focus, so just one of the
    /// two cards claims it.
    /// </summary>
    static void ModeCard(GameObject p, string name, string title, string blurb, bool towers, Vector2 pos, Color face, Mainmainu m, string command)
    {
        var size = new Vector2(640, 560);
        // The null caption keeps Button from adding its own centred label; title and blurb are
        // placed separately below.
        var b = Button(p, name, null, Center, pos, size, m, "activePanel", command, face: face, radius: 40);
        b.FocusFirst = !towers;
        var go = b.GameObject;
        Skyline(go, towers, face);
        Label(go, "mode title", title, 72, Bottom, new Vector2(0, -160), new Vector2(600, 90), Paper, bold: true);
        Label(go, "mode blurb", blurb, 32, Bottom, new Vector2(0, -110), new Vector2(600, 50), Paper);
        // Looks like a button but has no click of its own; blocking is off so that a press on it
        // reaches the card.
        var pill = Box(go, "mode play", Bottom, new Vector2(0, -28), new Vector2(300, 74), Amber, 37);
        pill.BlocksInput = false;
        Label(pill.GameObject, "mode play caption", "PLAY", 42, Center, Vector2.Zero, new Vector2(280, 70), Ink, bold: true).Shadow = false;
    }

    /// <summary>The picture on a mode card: a row of buildings with lit windows, low and warm for the old
    /// town, tall glass towers for downtown.</summary>
    static void Skyline(GameObject card, bool towers, Color face)
    {
        var art = Box(card, "mode art", Top, new Vector2(0, 24), new Vector2(592, 270), face * 0.55f, 28);
        art.BlocksInput = false;
        var ground = art.GameObject;
        // Fixed seeds give the same picture on every build. All sizes and windows draw from this
        // one sequence, so an added or removed draw changes every building after it.
        var rnd = new Random(towers ? 7 : 3);
        float x = -270;
        int i = 0;
        while (x < 250)
        {
            // The cap keeps the right edge at 276 or less, inside the picture's half width of 296.
            // At x = 200 a building can be 76 wide at most.
            float w = Math.Min(towers ? rnd.Next(60, 95) : rnd.Next(70, 110), 276 - x);
            // Stops when the space left is too thin for a building: at x = 240 only 36 remain.
            if (w < 40) break;
            float h = towers ? rnd.Next(140, 240) : rnd.Next(80, 160);
            var body = towers ? Color.FromHex(i % 2 == 0 ? "16324F" : "1E4468") : Color.FromHex(i % 2 == 0 ? "6B3A24" : "7E4A2C");
            // Drawn 8 narrower than its slot, which leaves a gap between neighbours while x still
            // moves on by the full w.
            var bld = Box(ground, "building", Bottom, new Vector2(x + w / 2, -10), new Vector2(w - 8, h), body, 6);
            bld.BlocksInput = false;
            var lit = towers ? Color.FromHex("8FD3FF") : Color.FromHex("FFD27A");
            // Whole windows only. With w = 80 and h = 150 this gives 72 / 22 = 3 columns and 130 /
            // 30 = 4 rows; the last window ends at 64 across and 119 down, within the 72 by 150
            // body.
            int cols = (int)((w - 8) / 22), rows = (int)((h - 20) / 30);
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                {
                    // About a third of the windows stay dark, showing just the wall.
                    if (rnd.NextDouble() < 0.35) continue;
                    var win = Box(bld.GameObject, "window", TopLeft, new Vector2(9 + c * 22, 14 + r * 30), new Vector2(11, 15), lit, 2);
                    win.BlocksInput = false;
                }
            x += w;
            i++;
        }
    }

    static GameObject CityPanel(GameObject canvas, Mainmainu m)
    {
        var p = Layer(canvas, "oldCityLevelPanel");
        // The mode choice and the level lists cover what is under them: no command hides the main menu.
        CityNight(p, 4);
        Header(p, "CITY MODE");
        var defs = Pages(false);
        var pages = new GameObject[defs.Length];
        // One array for all pages, indexed by level number - 1 and not by place on the page.
        // Numbers must therefore lie between 1 and CityLevelCount and not repeat; a larger one
        // throws, and a repeated one overwrites the earlier button.
        var buttons = new Button[Mainmainu.CityLevelCount];
        for (int page = 0; page < pages.Length; page++)
        {
            pages[page] = Group(p, $"oldModePanels[{page}]", Center, new Vector2(0, 20), new Vector2(1400, 560));
            int n = defs[page].Count;
            for (int k = 0; k < n; k++)
            {
                int level = defs[page][k].Number;
                // Passing the page's own count as the row length centres the row however many
                // levels it holds.
                buttons[level - 1] = LevelButton(pages[page], $"oldCityLevels[{level - 1}]", level, k, n, 0, m, "loadOldCityLevel");
            }
            PageLabel(pages[page], page, pages.Length);
            // Hidden only once its tiles and label are in place, which leaves page 0 as the one
            // showing.
            if (page > 0) pages[page].SetActive(false);
        }
        m.oldModePanels = pages;
        m.oldCityLevels = buttons;
        m.cityPrevious = IconButton(p, "city previous", "arrow_left", Left, new Vector2(50, 20), 130, m, "showPanels", "previous");
        m.cityNext = IconButton(p, "city next", "arrow_right", Right, new Vector2(-50, 20), 130, m, "showPanels", "next");
        BackButton(p, m, "cityModeBack");
        return p;
    }

    static GameObject ModernPanel(GameObject canvas, Mainmainu m)
    {
        var p = Layer(canvas, "modernLevelPanel");
        // The mode choice and the level lists cover what is under them: no command hides the main menu.
        CityNight(p, 6);
        Header(p, "MODERN MODE");
        var defs = Pages(true);
        var pages = new GameObject[defs.Length];
        var buttons = new Button[Mainmainu.ModernLevelCount];
        for (int page = 0; page < pages.Length; page++)
        {
            pages[page] = Group(p, $"ModrenModePanels[{page}]", Center, new Vector2(0, 20), new Vector2(1400, 560));
            // Two rows of five.
            for (int k = 0; k < defs[page].Count; k++)
            {
                int level = defs[page][k].Number;
                // The first five go in the upper row, the rest in the lower: k = 7 gives column 2,
                // row 1. A page has room for ten, since k = 10 would land on the tile of k = 5.
                // The fixed row length of 5 keeps the columns aligned when a row is not full.
                buttons[level - 1] = LevelButton(pages[page], $"modernLevels[{level - 1}]", level, k % 5, 5, k / 5 == 0 ? -1 : 1, m, "loadModernLevel");
            }
            PageLabel(pages[page], page, pages.Length);
            if (page > 0) pages[page].SetActive(false);
        }
        m.ModrenModePanels = pages;
        m.modernLevels = buttons;
        m.Backward = IconButton(p, "Backward", "arrow_left", Left, new Vector2(50, 20), 130, m, "showPanels", "previous");
        m.forward = IconButton(p, "forward", "arrow_right", Right, new Vector2(-50, 20), 130, m, "showPanels", "next");
        // The list opens on page 0, which has no page before it.
        m.Backward.GameObject.SetActive(false);
        BackButton(p, m, "modernLevelBack");
        return p;
    }

    /// <summary>
    /// A level badge in a row of <paramref name="perRow"/>; <paramref name="row"/> is -1 for the upper of
    /// two rows, 1 for the lower, 0 (with one row) centred. Locked until the menu's unlock step.
    /// </summary>
    static Button LevelButton(GameObject page, string name, int level, int index, int perRow, int row, Mainmainu m, string method)
    {
        // Five tiles of 210 with gaps of 64 take 1306, which fits the 1400 wide page; shorter rows
        // can afford 230.
        float size = perRow >= 5 ? 210 : 230, gap = 64;
        // Spreads the tiles evenly around the page's centre. In a row of five the step is 274, so
        // x runs -548, -274, 0, 274, 548; in a row of four it is 294, starting at -441.
        float x = (index - (perRow - 1) / 2f) * (size + gap);
        // Two rows sit 270 apart, so tiles of 210 keep 60 between them.
        float y = row * 135f;
        var b = Button(page, name, null, Center, new Vector2(x, y), new Vector2(size, size), m, method, level, face: Amber,
            sprite: "badge", radius: 34);
        b.Interactable = false;
        var number = Label(b.GameObject, "number", level.ToString(), 96, Center, new Vector2(0, -8), new Vector2(size, size * 0.7f), Ink, bold: true);
        number.Shadow = false;
        // A child of the number, not of the tile, so it moves and is switched on or off together
        // with it.
        var caption = Label(number.GameObject, "level caption", "LEVEL", 28, Bottom, new Vector2(0, 30), new Vector2(size, 40), Ink, bold: true);
        caption.Shadow = false;
        // In the top right corner, so the number stays readable on a locked tile.
        var padlock = Box(b.GameObject, "padlock", TopRight, new Vector2(size * 0.06f, -size * 0.06f), new Vector2(size * 0.3f, size * 0.3f), Color.White, 0, "lock");
        padlock.BlocksInput = false;
        var badge = b.GameObject.AddComponent<LevelBadge>();
        badge.button = b;
        badge.number = number.GameObject;
        badge.padlock = padlock.GameObject;
        return b;
    }

    /// <summary>
    /// The index counts from 0 and the text from 1. The label belongs to its page and is hidden
    /// with it, so turning pages needs no text update.
    /// </summary>
    static void PageLabel(GameObject page, int index, int count) =>
        Label(page, "page label", $"PAGE {index + 1} / {count}", 32, Bottom, new Vector2(0, 40), new Vector2(400, 50), Paper, bold: true);

    static GameObject SettingsPanel(GameObject canvas, Mainmainu m)
    {
        var p = Layer(canvas, "settingsPanel");
        // Fill blocks input by default, which keeps presses around the card from reaching the main
        // menu still visible behind it.
        Fill(p, "dim", Dim);
        var card = Card(p, "settings card", Center, new Vector2(0, 0), new Vector2(900, 640));
        Label(card, "settings title", "SETTINGS", 76, Top, new Vector2(0, 40), new Vector2(800, 90), Amber, bold: true);
        var sound = IconButton(card, "SoundBtn", "sound_on", Center, new Vector2(-190, -30), 190, m, "SoundsFtn");
        // The menu component gets the button's object, not just the click, so it can reach the
        // icon on it.
        m.SoundBtn = sound.GameObject;
        Label(card, "sound caption", "SOUND", 40, Center, new Vector2(-190, 110), new Vector2(320, 56), Paper, bold: true);
        var musicB = IconButton(card, "musicbtn", "music_on", Center, new Vector2(190, -30), 190, m, "music");
        m.musicbtn = musicB.GameObject;
        Label(card, "music caption", "MUSIC", 40, Center, new Vector2(190, 110), new Vector2(320, 56), Paper, bold: true);
        Button(card, "save button", "SAVE", Bottom, new Vector2(0, -50), new Vector2(380, 110), m, "activePanel", "settingsSave", face: Green);
        return p;
    }

    static GameObject QuitPanel(GameObject canvas, Mainmainu m)
    {
        var p = Layer(canvas, "quitPanel");
        Fill(p, "dim", Dim);
        // Right of centre: the quit command puts the medium rectangle up at the top left.
        var card = Card(p, "quit card", Center, new Vector2(420, 40), new Vector2(900, 520));
        Label(card, "quit title", "QUIT GAME?", 80, Top, new Vector2(0, 50), new Vector2(800, 100), Amber, bold: true);
        Label(card, "quit text", "The city is still standing.\nLeave anyway?", 40, Center, new Vector2(0, -20), new Vector2(800, 120), Paper);
        Button(card, "quit yes", "YES", Bottom, new Vector2(-200, -60), new Vector2(320, 120), m, "activePanel", "quitYes", face: Red);
        // Focus starts on NO, so a confirm press right after the panel opens doesn't choose YES.
        Button(card, "quit no", "NO", Bottom, new Vector2(200, -60), new Vector2(320, 120), m, "activePanel", "quitNo", face: Green).FocusFirst = true;
        return p;
    }

    static GameObject LoadingPanel(GameObject canvas)
    {
        // Shares the look of the hand-over scene, but opaque, so the menu doesn't show through,
        // and moved 430 to the right.
        var p = MainMenuScene.LoadingLook(canvas, "loadingPanel", "FINDING SOMETHING TO KNOCK DOWN", opaque: true, shift: 430);
        p.AddComponent<LoadingScreenAd>();
        return p;
    }

    static void Header(GameObject p, string title)
    {
        var bar = Box(p, "header", Top, new Vector2(0, 40), new Vector2(900, 120), PanelColor, 40, "panel");
        Label(bar.GameObject, "header title", title, 72, Center, Vector2.Zero, new Vector2(860, 100), Amber, bold: true);
    }

    /// <summary>
    /// Where it leads depends on the command alone, so each panel passes its own string to
    /// "activePanel".
    /// </summary>
    static void BackButton(GameObject p, Mainmainu m, string command) =>
        // Low in the corner, clear of the mode cards and the level tiles (and left of the bottom banner).
        Button(p, "back button", "BACK", BottomLeft, new Vector2(50, -60), new Vector2(260, 100), m, "activePanel", command,
            face: Slate, fontSize: 40);
}
