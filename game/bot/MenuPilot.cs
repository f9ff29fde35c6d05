using System.Numerics;
using Platform.Core;
using Platform.Rendering.Ui;

namespace WreckingHour.Bot;

/// <summary>
/// Presses the menu buttons a player presses, with the pointer: to the button's middle, a tap. The
/// presses go through the input layer, so a recorded run holds them like a player's.
/// </summary>
public sealed class MenuPilot
{
    /// <summary>"modernMode" or "cityMode": which mode's next level the bot goes for; null: the mode played last.</summary>
    public string Mode;
    float _nextPress;
    public int Presses { get; private set; }

    /// <summary>Seconds between presses: a player's pace, and time for a panel to open.</summary>
    public float Pace = 0.6f;

    /// <summary>The labels to look for, in the order a player would go: the first one on screen is pressed.</summary>
    public IEnumerable<string> Wanted()
    {
        yield return "LoadScene";
        bool modern = (Mode ?? Prefs.GetString(GameKeys.ModeName)) == "modernMode";
        // Progress past the menu's last button (the last level won, or a hostile saved value) plays the
        // last level again: looking for a button that isn't there would turn the pages forever.
        int next = NextLevel(modern, Prefs.GetInt(modern ? "ModrenModeLevelsCompleted" : "OldModeLevelsCompleted", 1));
        yield return modern ? $"loadModernLevel:{next}" : $"loadOldCityLevel:{next}";
        yield return modern ? "activePanel:modernMode" : "activePanel:cityMode";
        // Out of the other mode's levels, a dialog or the settings, back to where PLAY is.
        yield return modern ? "activePanel:cityModeBack" : "activePanel:modernLevelBack";
        yield return "activePanel:quitNo";
        yield return "activePanel:settingsSave";
        yield return "activePanel:play";
        // The level is on another page: turn, and turn the other way when a turn changed nothing.
        yield return _pageStep < 0 ? "showPanels:previous" : "showPanels:next";
        yield return _pageStep < 0 ? "showPanels:next" : "showPanels:previous";
    }

    /// <summary>The level the bot goes for at saved progress <paramref name="progress"/>: within the menu's buttons, 1 to the last.</summary>
    public static int NextLevel(bool modern, int progress) =>
        Math.Clamp(progress, 1, modern ? WreckingHour.Shell.Mainmainu.ModernLevelCount : WreckingHour.Shell.Mainmainu.CityLevelCount);

    int _pageStep = 1;
    string _pageBefore;

    /// <summary>The level buttons on screen, to tell whether a page turn did anything.</summary>
    static string ShownLevels()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var v in UiLayout.Visible)
            if (v.Go.GetComponent<Button>() is { } b && b.OnClick.Labels.FirstOrDefault(l => l.StartsWith("load", StringComparison.Ordinal)) is { } l)
                sb.Append(l).Append(' ');
        return sb.ToString();
    }

    /// <summary>One frame in a menu: close what covers the screen, else press the first wanted button showing.</summary>
    public void Tick(Engine e) => PressFirst(e, Wanted(), turnsPages: true);

    /// <summary>
    /// The buttons a player presses inside a level before and while playing: "no thanks" to the offer that
    /// holds the clock, then the start card's START (city "GameStart", modern "start"), and RESUME when
    /// the level stands paused (the Escape that closes an ad also pauses the level under it).
    /// </summary>
    static readonly string[] LevelButtons = ["adControlPanelClose", "GameStart", "start", "Resume"];

    /// <summary>One frame in a level: close a full-screen ad, else press the first level button showing, at a player's pace.</summary>
    public void TickLevel(Engine e) => PressFirst(e, LevelButtons, turnsPages: false);

    /// <summary>
    /// At a player's pace: close a full-screen ad (Escape is its close key on the desktop), else press the
    /// first of <paramref name="labels"/> that shows. In the menus a page arrow that changed nothing turns
    /// the paging round.
    /// </summary>
    void PressFirst(Engine e, IEnumerable<string> labels, bool turnsPages)
    {
        float now = (float)e.Clock.RealTime;
        if (now < _nextPress) return;
        if (ScreenCover.Covered)
        {
            Input.TapKey(Key.Escape);
            _nextPress = now + Pace;
            return;
        }
        UiLayout.EnsureCurrent();
        // What could be pressed is gathered once a frame, then each label looked for among those.
        Pressable(_pressable);
        Button b = null;
        string label = null;
        foreach (var l in labels)
            if ((b = FirstShowing(_pressable, l)) != null) { label = l; break; }
        // The list is the frame's own: kept past it, it would hold a scene that has gone.
        _pressable.Clear();
        if (b != null)
        {
            if (turnsPages)
            {
                if (label.StartsWith("showPanels:", StringComparison.Ordinal))
                {
                    var shown = ShownLevels();
                    if (shown == _pageBefore) _pageStep = -_pageStep;
                    _pageBefore = shown;
                }
                else _pageBefore = null;
            }
            Press(b);
            Presses++;
            _nextPress = now + Pace;
        }
    }

    readonly List<Button> _pressable = new();

    /// <summary>A button answering to <paramref name="label"/> that a player could press now.</summary>
    public static Button FindShowing(Engine e, string label)
    {
        var pressable = new List<Button>();
        Pressable(pressable);
        return FirstShowing(pressable, label);
    }

    /// <summary>
    /// Each live object's button (its first) that is switched on and interactable, in the objects' order:
    /// the order in which a label's button is looked for.
    /// </summary>
    static void Pressable(List<Button> into)
    {
        Button.CollectLive(into);
        int n = 0;
        for (int i = 0; i < into.Count; i++)
        {
            var b = into[i];
            var go = b.GameObject;
            if (go.IsDestroyed || !go.ActiveInHierarchy || !b.IsActiveAndEnabled || !b.Interactable || go.GetComponent<Button>() != b) continue;
            into[n++] = b;
        }
        into.RemoveRange(n, into.Count - n);
    }

    /// <summary>The first of <paramref name="pressable"/> answering to <paramref name="label"/> that nothing covers at its middle.</summary>
    static Button FirstShowing(List<Button> pressable, string label)
    {
        foreach (var b in pressable)
        {
            if (!b.Answers(label)) continue;
            if (TopmostAt(Centre(b)) is { } top && !IsInside(top, b.GameObject)) continue;
            return b;
        }
        return null;
    }

    /// <summary>The button's middle in window pixels.</summary>
    public static Vector2 Centre(Button b)
    {
        var r = UiLayout.ToWindow(b.Rect?.Computed ?? default);
        return new Vector2(r.X + r.W / 2f, r.Y + r.H / 2f);
    }

    /// <summary>Pointer to the button, and a tap of the left button (down next frame, up the one after).</summary>
    public static void Press(Button b)
    {
        Input.SetMousePosition(Centre(b));
        Input.TapMouseButton(MouseButton.Left);
    }

    /// <summary>The topmost widget object that takes the pointer at a window point, or null.</summary>
    public static GameObject TopmostAt(Vector2 windowPoint)
    {
        var p = UiLayout.ToReference(windowPoint);
        var vis = UiLayout.Visible;
        for (int i = vis.Count - 1; i >= 0; i--)
        {
            var w = vis[i].Go.GetComponent<Widget>();
            if (vis[i].Rect.Contains(p) && w != null && w.BlocksInput) return vis[i].Go;
        }
        return null;
    }

    static bool IsInside(GameObject child, GameObject parent)
    {
        for (var t = child.Transform; t != null; t = t.Parent) if (t.GameObject == parent) return true;
        return false;
    }
}
