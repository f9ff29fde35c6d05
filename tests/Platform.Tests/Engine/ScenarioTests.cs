/*
 * Runs small scripts through Scenario.Run against a headless engine and checks the verdict:
 * whether it passed, the line it failed on, the message and the frames spent. MakeEngine registers
 * the widget commands and a Menu scene in which ScenarioMenu is the target that script lines call,
 * set and read, with buttons bound to its methods. A script's verbs are checked first, then its
 * opening setup lines run, then the scene is built and the rest plays at 60 frames per second.
 * Commands and expectations added by a test hold for its own engine only.
 */
#nullable disable
using System.Collections;
using Platform.Core;
using Platform.Rendering.Ui;

namespace Platform.Tests.Core;

/// <summary>A tiny menu: a panel with a label and two buttons, and a component scripts can poke.</summary>
public sealed class ScenarioMenu : Component
{
    public enum Mode { City, Modern }

    /// <summary>
    /// Static, so it outlives an engine; MakeEngine sets it back to 0 to keep one test's value out
    /// of the next.
    /// </summary>
    public static int StaticCounter;
    public int Presses;
    public float Speed = 1.5f;
    public Mode Chosen;
    public Text Label;
    public GameObject Panel;

    /// <summary>
    /// Label must be set before the first press, which the scene builder sees to. The log line is
    /// what the log checks in the scripts look for.
    /// </summary>
    public void Press() { Presses++; Label.Content = $"pressed {Presses}"; Log.Info("pressed"); }
    /// <summary>
    /// Adds to Presses instead of setting it: after one click, "Choose Modern 2" gives 3.
    /// </summary>
    public void Choose(Mode m, int times) { Chosen = m; Presses += times; }
    public void HidePanel() => Panel.SetActive(false);
    /// <summary>
    /// Logs half a second after it starts, which is 30 frames at 60 per second.
    /// </summary>
    public IEnumerator LaterLog()
    {
        yield return new WaitForSeconds(0.5f);
        Log.Info("later");
    }
}

public class ScenarioTests
{
    static Engine MakeEngine(bool withPrefs = true)
    {
        var e = new Engine(new EngineOptions { Headless = true });
        ScenarioMenu.StaticCounter = 0;
        // Registrations belong to an engine, so this has to come after the new Engine above and be
        // repeated for each one.
        WidgetScenarioCommands.Register();
        // The builder runs only when the scene is built, so the setup lines that open a script act
        // before these objects exist.
        e.Scenes.Add("Menu", () =>
        {
            var root = new GameObject("Canvas");
            root.AddComponent<Canvas>();
            var panel = new GameObject("panel");
            panel.Transform.SetParent(root.Transform);
            var labelGo = new GameObject("label");
            labelGo.Transform.SetParent(panel.Transform);
            var label = labelGo.AddComponent<Text>();
            label.Content = "hello there";
            var menu = new GameObject("menu").AddComponent<ScenarioMenu>();
            menu.Label = label;
            menu.Panel = panel;
            var play = new GameObject("playBtn");
            play.Transform.SetParent(panel.Transform);
            // Bound by method name. A script can also look the button up by that name, as "expect
            // interactable Press" does, though no object is called Press.
            play.AddComponent<Button>().OnClick.Bind(menu, nameof(ScenarioMenu.Press));
            var locked = new GameObject("lockedBtn");
            locked.Transform.SetParent(panel.Transform);
            var lb = locked.AddComponent<Button>();
            lb.Interactable = false;
            lb.OnClick.Bind(menu, nameof(ScenarioMenu.HidePanel));
        });
        e.Scenes.Add("Other", () => new GameObject("other"));
        return e;
    }

    [Fact]
    public void A_script_that_holds_passes_and_reports_its_frames()
    {
        using var e = MakeEngine();
        // The mark hides earlier lines from later log checks: "pressed" is found before it, absent
        // right after it, and found again only once the second click logs it, behind "later".
        // Presses goes to 1 by the first click and to 3 by Choose.
        var r = Scenario.Run(e, """
            # prelude: shapes the first frame
            set-pref Sound int 0
            set-pref modeName text "city Mode"
            setfield ScenarioMenu.StaticCounter 7
            expect scene Menu
            expect text label hello there
            click playBtn
            expect text label "pressed 1"
            expect log info pressed
            mark
            expect no-log pressed
            call ScenarioMenu.Choose Modern 2
            expect field ScenarioMenu.Chosen Modern
            expect field ScenarioMenu.Presses 3
            expect field ScenarioMenu.StaticCounter 7
            setfield ScenarioMenu.Speed 2.25
            expect field ScenarioMenu.Speed 2.25
            expect pref Sound 0
            expect pref modeName city Mode
            expect no-pref nothing
            expect not-interactable lockedBtn
            expect interactable Press
            call ScenarioMenu.LaterLog
            wait 0.4
            expect no-log later
            until 1 log later
            click playBtn
            expect log-order later | pressed
            call ScenarioMenu.HidePanel
            expect inactive playBtn
            expect active menu
            frames 3
            """);
        Assert.True(r.Passed, r.ToString());
        Assert.Equal(0, r.ExitCode);
        // 0.4 s is 24 frames; the routine started at frame 0 logs at 0.5 s (frame 30); then 3 more.
        Assert.Equal(24 + 6 + 3, r.Frames);
    }

    /// <summary>
    /// Line numbers count blank and comment lines, so the failing line after "# note" is 4. The
    /// fragments also fix what a failure has to show, such as the value found or, for until, the
    /// frames spent (0.5 s is 30).
    /// </summary>
    [Theory]
    [InlineData("frames 1\nbogus 3", 2, "unknown command 'bogus'")]
    [InlineData("frames 1\n\n# note\nexpect scene Other", 4, "expected scene Other; found scene Menu")]
    [InlineData("click lockedBtn", 1, "is not interactable")]
    [InlineData("call ScenarioMenu.HidePanel\nclick playBtn", 2, "is hidden")]
    [InlineData("click nowhere", 1, "no button named 'nowhere'")]
    [InlineData("expect text label bye", 1, "found \"hello there\"")]
    [InlineData("expect pref Sound 1", 1, "no saved Sound")]
    [InlineData("set-pref Sound int 0\nexpect pref Sound 1", 2, "found Sound = 0")]
    [InlineData("expect field ScenarioMenu.Speed 3", 1, "ScenarioMenu.Speed = 1.5")]
    [InlineData("call ScenarioMenu.Choose Sideways 1", 1, "not a member of Mode")]
    [InlineData("call ScenarioMenu.Nope", 1, "no public method 'Nope'")]
    [InlineData("until 0.5 scene Other", 1, "within 0.5 s; after 30 frames found scene Menu")]
    [InlineData("click playBtn\nexpect log-count pressed 2", 2, "1 line(s) \"pressed\"")]
    [InlineData("mark\nexpect log error pressed\nclick playBtn", 2, "no lines logged since the mark")]
    [InlineData("click playBtn\nexpect log error pressed", 2, "at info level")]
    [InlineData("expect banana 1", 1, "unknown expectation 'banana'")]
    [InlineData("wait soon", 1, "wait needs a number of seconds")]
    public void A_failing_line_is_reported_with_its_number_and_what_was_found(string script, int line, string fragment)
    {
        using var e = MakeEngine();
        var r = Scenario.Run(e, script);
        Assert.False(r.Passed);
        Assert.Equal(1, r.ExitCode);
        Assert.Equal(line, r.FailedLine);
        Assert.True(r.Message.Contains(fragment), r.Message);
        Assert.StartsWith($"FAIL line {line}: ", r.ToString());
    }

    [Fact]
    public void Unknown_commands_fail_before_anything_runs()
    {
        using var e = MakeEngine();
        var r = Scenario.Run(e, "frames 100\nclick playBtn\nfly away");
        Assert.Equal(3, r.FailedLine);
        Assert.Equal(0, e.Clock.FrameCount);
    }

    [Fact]
    public void Prelude_runs_before_the_first_scene_is_built_and_wait_counts_whole_frames()
    {
        using var e = MakeEngine();
        // Starts at -1 so that a probe that never ran cannot be mistaken for one that found 0
        // objects.
        int sceneObjectsAtFirstPref = -1;
        ScenarioCommands.RegisterSetup("probe-objects", (ctx, _) => { sceneObjectsAtFirstPref = ctx.Engine.AllObjects.Count; return null; });
        var r = Scenario.Run(e, "set-pref a int 1\nprobe-objects\noffline on\nwait 0.01\nexpect scene Menu\nwait 1.001");
        Assert.True(r.Passed, r.ToString());
        Assert.Equal(0, sceneObjectsAtFirstPref);
        Assert.True(e.Device.Offline);
        // Waits round up to whole frames: 0.01 s is 0.6 of a frame and takes 1, while 1.001 s is
        // 60.06 frames and takes 61.
        Assert.Equal(1 + 61, e.Clock.FrameCount);
    }

    [Fact]
    public void Registered_commands_and_expectations_take_part_and_the_same_verb_replaces_the_old()
    {
        using var e = MakeEngine();
        int seen = 0;
        // A command returns null when it succeeds, or the text of its failure. This first poke
        // sets 1 whatever its argument, so seeing 4 below shows that the second has replaced it.
        ScenarioCommands.Register("poke", (ctx, a) => { seen = 1; return null; });
        ScenarioCommands.Register("poke", (ctx, a) => { seen = int.Parse(a[0]); return a[0] == "9" ? "nine refused" : null; });
        // An expectation returns whether it holds and the text to show after "found"; the one
        // registration serves both expect and until.
        ScenarioCommands.RegisterExpectation("seen", (ctx, a) => (seen.ToString() == a[0], $"seen {seen}"));
        Assert.True(Scenario.Run(e, "poke 4\nexpect seen 4\nuntil 1 seen 4").Passed);
        var r = Scenario.Run(e, "poke 5\nexpect seen 6");
        Assert.Equal("FAIL line 2: expected seen 6; found seen 5", r.ToString());
        Assert.Equal("FAIL line 1: nine refused", Scenario.Run(e, "poke 9").ToString());
        // Registrations belong to their engine: the next run knows only the lines it was built with.
        using var e2 = MakeEngine();
        Assert.StartsWith("FAIL line 1: unknown command 'poke'", Scenario.Run(e2, "poke 3").ToString());
    }

    [Fact]
    public void The_runs_time_limit_stops_a_script_with_the_line_it_cut_short()
    {
        using var e = MakeEngine();
        var r = Scenario.Run(e, "wait 0.5\nwait 5\nexpect scene Menu", realTimeLimit: 2);
        Assert.Equal(2, r.FailedLine);
        Assert.Contains("time limit of 2 s", r.Message);
        // The limit falls at 2 s times 60, or 120 frames: 30 go to the first wait and 90 to the
        // second, which would need 300.
        Assert.Equal(120, e.Clock.FrameCount);
    }

    [Fact]
    public void Empty_texts_and_quoted_words_reach_commands_intact()
    {
        using var e = MakeEngine();
        var r = Scenario.Run(e, """
            set-pref btnName text ""
            set-pref note text "  two  spaces  "
            expect pref btnName ""
            expect pref note "  two  spaces  "
            set-pref hash text "#1 # not a comment"
            expect pref hash "#1 # not a comment"   # but this is
            """);
        Assert.True(r.Passed, r.ToString());
        // Read from the store directly, so that a quoting mistake made alike by set-pref and
        // expect cannot cancel itself out.
        Assert.Equal("", e.Prefs.Snapshot()["btnName"]);
        Assert.Equal("  two  spaces  ", e.Prefs.Snapshot()["note"]);
    }

    [Fact]
    public void Click_fails_while_a_full_screen_ad_covers_the_screen()
    {
        using var e = MakeEngine();
        // The callback says whether the screen is covered; here it answers yes every time.
        ScreenCover.Register(e, () => true);
        var r = Scenario.Run(e, "click playBtn");
        Assert.Equal(1, r.FailedLine);
        Assert.Contains("full-screen ad", r.Message);
        // Objects without a ScenarioMenu give null and are passed over. Zero presses shows that
        // the click was held back, not just reported as failed.
        Assert.Equal(0, e.AllObjects.Select(o => o.GetComponent<ScenarioMenu>()).First(m => m != null).Presses);
    }

    [Fact]
    public void Quitting_stops_time_commands_but_expectations_still_read_the_final_state()
    {
        using var e = MakeEngine();
        ScenarioCommands.Register("quit-now", (ctx, _) => { App.Quit(); return null; });
        var ok = Scenario.Run(e, "frames 2\nquit-now\nexpect log info Application quit requested.");
        Assert.True(ok.Passed, ok.ToString());
        // This is the same engine, already told to quit by the first run, so even one frame is
        // refused.
        var r = Scenario.Run(e, "frames 1");
        Assert.Contains("the game quit", r.Message);
    }
}
