using System.Diagnostics;
using System.Globalization;
using Platform.Core;
using Platform.Rendering.Ui;
using Platform.Kit;
using WreckingHour.Level;

namespace WreckingHour.Bot;

/// <summary>
/// "--bot": the game plays itself. In a menu it presses what a player presses; in a level it takes the
/// player's input over through the input map and plays until the level is won or lost, then says how it
/// went in one line ("bot: …"). Headless without a script, the run ends there.
/// </summary>
public sealed class BotSystem : IEngineSystem
{
    /// <summary>The bot of the current engine's run, or null.</summary>
    public static BotSystem Active => Engine.Current?.GetSystem<BotSystem>();

    public readonly MenuPilot Menu = new();
    public bool Idle;
    /// <summary>"won" or "lost" once the level ended, else null.</summary>
    public string Outcome { get; private set; }
    public string ResultLine { get; private set; }
    public BotPlayerInput Hands { get; private set; }
    readonly bool _quitAtEnd, _pressMenus;
    readonly TextWriter _out;
    readonly Stopwatch _wall = new();
    int _levelStartFrame, _nextMapSearch;
    InputMap _map;
    float _lastTimer;

    public BotSystem(Engine e, TextWriter stdout = null)
    {
        _out = stdout ?? Console.Out;
        _quitAtEnd = e.Options.Headless && e.Options.For<RunModeOptions>().ScriptPath == null && e.Options.For<RunModeOptions>().ReplayPath == null;
        // A replay holds the menu presses already (they went through the input layer); only the level
        // play, which reaches the player directly, is the bot's to do again.
        _pressMenus = e.Options.For<RunModeOptions>().ReplayPath == null;
    }

    public void BeginFrame(Engine e)
    {
        if (_quitWhenEnded) { QuitOnceEnded(e); return; }
        if (Outcome != null) return;
        var status = LevelStatus.Read();
        // Looked for once a scene, then every quarter second until a player turns up.
        if ((_map == null || _map.IsDestroyed) && e.Clock.FrameCount >= _nextMapSearch)
        {
            _map = Objects.FindObjectOfType<InputMap>();
            _nextMapSearch = e.Clock.FrameCount + 15;
        }
        var map = _map is { IsDestroyed: false } ? _map : null;
        if (map != null)
        {
            if (Hands == null || map.source != Hands)
            {
                Hands = new BotPlayerInput(map.GameObject) { Idle = Idle };
                map.source = Hands;
                _wall.Restart();
                _levelStartFrame = e.Clock.FrameCount;
            }
        }
        else if (!status.InLevel)
        {
            Hands = null;
            if (_pressMenus) Menu.Tick(e);
        }
        if (!status.InLevel) return;
        if (!_wall.IsRunning) { _wall.Restart(); _levelStartFrame = e.Clock.FrameCount; }
        if (map != null && _pressMenus) Menu.TickLevel(e);
        if (status.Won || status.Lost) Finish(e, status);
        else _lastTimer = status.Timer;
    }

    void Finish(Engine e, in LevelStatus s)
    {
        _wall.Stop();
        Outcome = s.Won ? "won" : "lost";
        var ci = CultureInfo.InvariantCulture;
        int n = Prefs.GetInt(s.Modern ? GameKeys.ModernLevelNo : GameKeys.CityLevelNo);
        ResultLine = string.Create(ci,
            $"bot: {(s.Modern ? "modern" : "city")} level {n} {Outcome}, countdown left {Math.Max(0f, s.Timer):0.0} s, score {s.Score} of {s.Target}, {e.Clock.FrameCount - _levelStartFrame} frames, {_wall.Elapsed.TotalSeconds:0.00} s wall");
        Log.Info(ResultLine);
        _out.WriteLine(ResultLine);
        // The level is over: the devices get the player back (a windowed run can go on by hand).
        if (Hands != null) Hands.Idle = true;
        if (_map is { IsDestroyed: false } && _map.source == Hands) _map.source = null;
        if (_quitAtEnd)
        {
            // The level's end routine still has to write the unlock and send the win or failure event:
            // a run that quit on the win frame would leave the next run on the same level.
            _quitWhenEnded = true;
            _endLevel = GameManager.instance is { IsDestroyed: false, IsActiveAndEnabled: true } c ? c
                : GameManagerModrenMode.instance is { IsDestroyed: false, IsActiveAndEnabled: true } m ? m : null;
            _quitBy = e.Clock.RealTime + EndRoutineLimit;
        }
    }

    /// <summary>How long (real seconds) a headless bot run waits for the level's end routine before it quits anyway.</summary>
    public const double EndRoutineLimit = 60;
    bool _quitWhenEnded, _sawEndRoutine;
    LevelManager _endLevel;
    double _quitBy;

    void QuitOnceEnded(Engine e)
    {
        var level = _endLevel;
        bool gone = level == null || level.IsDestroyed || !level.IsActiveAndEnabled;
        if (!gone && level.panelRoutine != null) _sawEndRoutine = true;
        bool ended = gone || (_sawEndRoutine && (level.panelRoutine == null || level.panelRoutine.IsDone));
        if (!ended && e.Clock.RealTime < _quitBy) return;
        if (!ended)
            _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bot: the level's end routine had not finished {EndRoutineLimit:0} s after the result; quitting"));
        _quitWhenEnded = false;
        e.RequestQuit();
    }

    public void SceneLoaded(Engine e) { _map = null; _nextMapSearch = 0; }

    /// <summary>After a level's result: play the next level it finds itself in (long sessions of many levels).</summary>
    void Again()
    {
        Outcome = null;
        ResultLine = null;
        Hands = null;
        _wall.Reset();
    }

    public void Shutdown(Engine e)
    {
        if (Outcome == null && LevelStatus.Read().InLevel)
            _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bot: the level had no result when the run ended (countdown {_lastTimer:0.0} s)"));
    }

    // ---------- scenario commands ----------
    internal static void RegisterCommands()
    {
        ScenarioCommands.RegisterSetup("bot-idle", (_, _) =>
        {
            if (Active == null) return "bot-idle needs --bot";
            Active.Idle = true;
            if (Active.Hands != null) Active.Hands.Idle = true;
            return null;
        });
        ScenarioCommands.Register("bot-wait", BotWait);
        ScenarioCommands.Register("bot-again", (ctx, a) =>
        {
            if (Active == null) return "bot-again needs --bot";
            if (a.Length != 0) return $"bot-again takes nothing, found '{string.Join(' ', a)}'";
            Active.Again();
            return null;
        });
        ScenarioCommands.Register("press", Press);
        ScenarioCommands.RegisterExpectation("bot", (_, a) =>
        {
            var got = Active?.Outcome ?? "none";
            return (a.Length == 1 && a[0] == got, got);
        });
    }

    /// <summary>"bot-wait [SECONDS]": run until the bot's level ends (default: at most 600 s of game time).</summary>
    static string BotWait(ScenarioContext ctx, string[] a)
    {
        if (Active == null) return "bot-wait needs --bot";
        double limit = 600;
        if (a.Length > 1 || (a.Length == 1 && (!double.TryParse(a[0], NumberStyles.Float, CultureInfo.InvariantCulture, out limit) || limit <= 0)))
            return $"bot-wait takes a number of seconds, found '{string.Join(' ', a)}'";
        ctx.EnsureBooted();
        double end = ctx.Engine.Clock.RealTime + limit;
        while (Active.Outcome == null && ctx.Engine.Clock.RealTime < end)
            if (!ctx.Step()) return $"bot-wait: {ctx.StopReason()}";
        return Active.Outcome == null ? string.Create(CultureInfo.InvariantCulture, $"bot-wait: no result after {limit:0.#} s") : null;
    }

    /// <summary>"press NAME": like click, but as a player does it, with the pointer (so a recording holds it).</summary>
    static string Press(ScenarioContext ctx, string[] a)
    {
        if (a.Length != 1) return $"press needs one button name, found '{string.Join(' ', a)}'";
        ctx.EnsureBooted();
        Platform.Rendering.Ui.UiLayout.EnsureCurrent();
        var b = MenuPilot.FindShowing(ctx.Engine, a[0]);
        if (b == null)
        {
            var any = ctx.FindButton(a[0]);
            if (any == null) return $"no button named '{a[0]}'";
            if (!any.IsActiveAndEnabled) return $"button '{a[0]}' ({any.GameObject.Path}) is hidden";
            if (!any.Interactable) return $"button '{a[0]}' ({any.GameObject.Path}) is not interactable";
            return $"button '{a[0]}' ({any.GameObject.Path}) is covered at {MenuPilot.Centre(any)} by {MenuPilot.TopmostAt(MenuPilot.Centre(any))?.Path ?? "nothing"}";
        }
        if (Platform.Rendering.Ui.ScreenCover.Covered) return $"button '{a[0]}' can't be pressed: a full-screen ad covers the screen";
        // Over the button first, then the tap: the way a hand moves.
        Input.SetMousePosition(MenuPilot.Centre(b));
        if (!ctx.Step()) return $"press: {ctx.StopReason()}";
        Input.TapMouseButton(MouseButton.Left);
        return null;
    }
}
