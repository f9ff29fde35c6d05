/*
 * Checks the rules of a modern level from its first frame to the change of scene: panels,
 * countdown, pause, outcome, saved progress and loading. Tests that need a running level get it
 * from Playing, while those that look at the state before start, or at the ad offer, use Modern
 * directly. An outcome is forced by setting score to DinoToKill or timer to zero and then running
 * a frame, in which the manager decides. The manager, Prefs, Time and Log are reached statically,
 * so log checks count only from a mark taken earlier in the same test.
 */
#nullable disable
using Platform.Core;
using WreckingHour.Ads;
using WreckingHour.Level;
using static Game.Level.Tests.LevelFixture;

namespace Game.Level.Tests;

/// <summary>The modern level manager: instruction panel first, held time, the loss decided first, the end of the chain at 30.</summary>
public class ModernLevelTests
{
    /// <summary>
    /// Looked up anew on each use, so after a reload it gives the new scene's manager. A test that
    /// needs the old one must keep it in a local.
    /// </summary>
    static GameManagerModrenMode M => GameManagerModrenMode.instance;

    /// <summary>
    /// Returns an engine with the level's clock running; the caller disposes it. The frame comes
    /// first because the target, the panels and the offer are set up in it. The offer is closed
    /// before start because on even levels from four it holds the time scale at 0.
    /// </summary>
    static Engine Playing(int level, params (string, int)[] prefs)
    {
        var e = Modern(level, prefs);
        e.Frames(1);
        M.adControlPanelClose();
        M.start();
        return e;
    }

    [Theory]
    [InlineData(1, 11000)]
    [InlineData(5, 42000)]
    [InlineData(6, 12000)]
    [InlineData(25, 99000)]
    [InlineData(26, 104000)]
    [InlineData(30, 128000)]
    public void Each_level_shows_its_own_instruction_panel_and_hides_the_controls_until_start(int level, int target)
    {
        using var e = Modern(level);
        Assert.False(M.uiCanvas.ActiveSelf);
        e.Frames(1);
        Assert.Equal(target, M.DinoToKill);
        var panels = M.InstructionPanels;
        // Panels are indexed from zero, so level 6 must show index 5 and the other 29 must stay
        // hidden.
        for (int i = 0; i < 30; i++) Assert.Equal(i == level - 1, panels[i].ActiveSelf);
        Assert.Equal(1, Enumerable.Range(0, 30).Count(i => Obj("levels").Transform.GetChild(i).GameObject.ActiveSelf));
        // While timerHandle is true the countdown is held; the click on start clears it, as the
        // last check shows.
        Assert.True(M.timerHandle);
        Assert.False(M.uiCanvas.ActiveSelf);
        e.Script("click start");
        Assert.True(M.uiCanvas.ActiveSelf);
        Assert.False(panels[level - 1].ActiveSelf);
        Assert.False(M.timerHandle);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    public void A_level_number_that_is_no_level_plays_level_one(int stored)
    {
        // Marked before the boot, so the one error line is counted whether the boot or the first
        // frame writes it. The stored values 0 and 31 lie just outside the range 1 to 30.
        long mark = Log.LastSeq;
        using var e = Modern(stored);
        e.Frames(1);
        Assert.Equal(11000, M.DinoToKill);
        Assert.True(M.InstrationPanel_1.ActiveSelf);
        Assert.Single(Log.Since(mark), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Pausing_freezes_countdown_and_world_and_resume_releases_them()
    {
        using var e = Playing(3);
        e.Seconds(1);
        e.Script("click Puse\nexpect timescale 0");
        // Read after the pause took hold, so three more seconds must leave exactly this value.
        float t = M.timer;
        e.Seconds(3);
        Assert.Equal(t, M.timer);
        Assert.Equal(0f, Time.TimeScale);
        e.Script("click Resume\nexpect timescale 1");
        e.Seconds(1);
        Assert.True(M.timer < t);
    }

    [Fact]
    public void Resume_releases_the_countdown_even_when_paused_before_start()
    {
        using var e = Modern(1);
        e.Frames(1);
        // start is not called here, so the countdown is still held from the first frame and only
        // Resume can release it. One second later about 149 is left of 150.
        M.Puse();
        M.Resume();
        e.Seconds(1);
        Assert.InRange(M.timer, 148.9f, 149.1f);
    }

    [Fact]
    public void Time_out_and_target_in_the_same_frame_is_a_loss_and_no_win_follows()
    {
        using var e = Playing(2);
        // Both end conditions become true before the same frame, so the order of the manager's
        // checks decides. The score stays at the target for the next five seconds, which would
        // bring a late win if the loss did not rule it out.
        M.timer = 0f;
        M.score = M.DinoToKill;
        e.Frames(1);
        Assert.True(M.isLevelFailed);
        Assert.False(M.isLevelComplete);
        Assert.True(M.missionFailedImage.ActiveSelf);
        e.Seconds(5);
        Assert.False(M.isLevelComplete);
        Assert.False(M.missionCompleteImage.ActiveSelf);
        Assert.False(M.GamePause);
    }

    [Fact]
    public void A_won_level_is_not_lost_when_the_clock_runs_out_before_its_panels()
    {
        using var e = Playing(2);
        // Half a second is less than the roughly two seconds between the win and its panels. A
        // clock that kept running after the win would reach zero in that gap and call a loss; the
        // final check that time is left shows that it stopped.
        M.timer = 0.5f;
        M.score = M.DinoToKill;
        e.Frames(1);
        Assert.True(M.isLevelComplete);
        e.Seconds(2.2);
        Assert.False(M.isLevelFailed);
        Assert.False(M.missionFailedImage.ActiveSelf);
        Assert.True(M.missionCompleteImage.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(M.timer > 0f);
    }

    [Fact]
    public void After_a_win_game_time_stands_while_the_end_routine_runs_in_real_time()
    {
        using var e = Playing(4);
        M.score = M.DinoToKill;
        e.Frames(1);
        // Just past the two seconds between the win and the pause that comes with its panels.
        e.Seconds(2.05);
        Assert.True(M.GamePause);
        // Two more real seconds follow, in which the panel and its buttons appear, and game time
        // must not have moved from this value.
        double game = Time.GameTimeExact;
        e.Seconds(1);
        Assert.False(M.uiCanvas.ActiveSelf);
        Assert.True(M.completePanel.ActiveSelf);
        e.Seconds(1);
        Assert.All(M.completeBtns, b => Assert.True(b.ActiveSelf));
        Assert.Equal(game, Time.GameTimeExact);
    }

    [Theory]
    // level, progress before, after the win step, after the end routine
    [InlineData(7, 7, 7, 8)]
    [InlineData(7, 6, 7, 8)]
    [InlineData(7, 3, 4, 4)]
    [InlineData(30, 30, 30, 30)]
    [InlineData(30, 29, 29, 29)]
    public void Winning_raises_progress_but_never_past_the_last_level(int level, int before, int afterWin, int afterRoutine)
    {
        // With level 7, progress 6 rises to 7 in the win step and to 8 in the end routine, while
        // progress 3 rises to 4 and stays there. On level 30 neither 29 nor 30 changes.
        using var e = Playing(level, ("ModrenModeLevelsCompleted", before));
        M.score = M.DinoToKill;
        e.Frames(1);
        Assert.Equal(afterWin, Prefs.GetInt("ModrenModeLevelsCompleted"));
        // Two seconds until the end routine starts and three for the routine itself, with a small
        // margin.
        e.Seconds(2 + 3.1);
        Assert.Equal(afterRoutine, Prefs.GetInt("ModrenModeLevelsCompleted"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_the_last_level_the_next_and_skip_buttons_stay_hidden(bool win)
    {
        using var e = Playing(30);
        if (win) M.score = M.DinoToKill; else M.timer = 0f;
        e.Frames(1);
        e.Seconds(6);
        if (win)
        {
            // The neighbouring buttons are checked as well, because a hidden button proves nothing
            // unless the panel has already brought up the others.
            Assert.False(M.completeBtns[1].ActiveSelf);
            Assert.True(M.completeBtns[0].ActiveSelf && M.completeBtns[2].ActiveSelf);
        }
        else
        {
            Assert.False(M.skipplevelbtn.ActiveSelf);
            Assert.True(M.failBtns[0].ActiveSelf && M.failBtns[1].ActiveSelf);
        }
    }

    [Theory]
    // level, button, scene after the loading delay, saved level after it, the ad-free-day offer still open
    [InlineData(29, "next", "ModrenCity", 30, false)]
    [InlineData(30, "next", "MainManu", 30, false)]
    [InlineData(12, "Home", "MainManu", 12, false)]
    [InlineData(12, "Restart", "ModrenCity", 12, false)]
    [InlineData(14, "next", "ModrenCity", 15, true)]
    [InlineData(4, "Restart", "ModrenCity", 4, true)]
    [InlineData(6, "Home", "MainManu", 6, true)]
    public void End_panel_buttons_load_their_scene_after_five_seconds(int level, string button, string scene, int savedLevel, bool behindOffer)
    {
        // With the offer left open the time scale is 0, so these rows also show that the loading
        // delay runs in real time.
        using var e = behindOffer ? Modern(level) : Playing(level);
        if (behindOffer)
        {
            e.Frames(1);
            Assert.True(M.adControlPanel.ActiveSelf);
        }
        else
        {
            // "next" sits on the win panel; level 30 hides it, so there the operation is called directly.
            if (button == "next") M.score = M.DinoToKill; else M.timer = 0f;
            e.Frames(1);
            e.Seconds(6);
        }
        // Kept because M finds another manager, or none, once the scene has changed. Restart loads
        // a scene of the same name, so only the destruction of this object proves that a load took
        // place.
        var playing = M;
        // Behind the offer no outcome has been forced, so there is no end panel to click and the
        // method is called by name.
        e.Script(behindOffer || level == 30 ? $"call GameManagerModrenMode.{button}" : $"click {button}");
        // 4.9 and then 0.3 more seconds put the load between 4.9 and 5.2.
        e.Seconds(4.9);
        Assert.Equal("ModrenCity", SceneManager.ActiveSceneName);
        Assert.True(playing.loadingPanelBool);
        e.Seconds(0.3);
        Assert.Equal(scene, SceneManager.ActiveSceneName);
        Assert.True(playing.IsDestroyed);
        Assert.Equal(savedLevel, Prefs.GetInt("modernLevelNo"));
    }

    [Fact]
    public void Every_loading_frame_writes_its_lines_and_a_restart_says_so_once_at_the_end()
    {
        using var e = Playing(5);
        long mark = Log.LastSeq;
        M.Restart();
        int frames = 0;
        // The limit of 400 frames ends the loop if the loading never finishes. Five seconds at 60
        // frames a second make about 300, which is where the range below comes from.
        while (SceneManager.ActiveSceneName == "ModrenCity" && GameManagerModrenMode.instance == M && frames < 400)
        {
            e.Tick();
            frames++;
            if (Count("Hello 2", mark) > 0) break;
        }
        e.Tick();
        int hello = Count("Hello", mark);
        Assert.InRange(hello, 300, 302);
        Assert.Equal(hello, Count("Hello 1", mark));
        Assert.Equal(hello + 1, Count("Time : 1", mark)); // and once from the button itself
        Assert.Equal(1, Count("Hello 2", mark));
    }

    [Fact]
    public void The_information_panel_shows_for_three_seconds_of_game_time()
    {
        using var e = Playing(6);
        e.Script("click infobtnclick");
        // The panel of level 6 has index 5.
        var info = M.interctionPanel[5];
        Assert.True(info.ActiveSelf);
        Assert.False(info.Transform.GetChild(1).GameObject.ActiveSelf);
        M.Puse();
        // Longer than the three seconds the panel lasts, so a timer in real time would have closed
        // it by now.
        e.Seconds(4);
        Assert.True(info.ActiveSelf); // game time stands while paused
        M.Resume();
        e.Seconds(3.1);
        Assert.False(info.ActiveSelf);
    }

    [Fact]
    public void An_information_panel_missing_from_the_scene_is_one_error_line()
    {
        using var e = Playing(6);
        // Leaves indexes 0 to 2, so index 5 for level 6 is out of range. The click must then log
        // one error and open no other panel in its place.
        M.interctionPanel = M.interctionPanel.Take(3).ToArray();
        long mark = Log.LastSeq;
        M.infobtnclick();
        e.Seconds(3.5);
        Assert.Single(Log.Since(mark), l => l.Level == LogLevel.Error);
        Assert.All(M.interctionPanel, p => Assert.False(p.ActiveSelf));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(7, false)]
    [InlineData(8, true)]
    [InlineData(30, true)]
    public void The_offer_opens_even_levels_from_four_and_holds_the_game_while_shown(int level, bool shown)
    {
        // Two watched ads are stored so that a filled counter reads 2/5 and differs from the
        // scene's own 0/5. The offer is not closed here, since its hold on the time scale is part
        // of the check.
        using var e = Modern(level, ("WatchAds", 2));
        e.Frames(3);
        Assert.Equal(shown, M.adControlPanel.ActiveSelf);
        Assert.Equal(shown ? 0f : 1f, Time.TimeScale);
        // the counter is filled in only when the offer opens; otherwise it keeps the scene's text
        Assert.Equal(shown ? "WATCH ADS 2/5" : "WATCH ADS 0/5", M.noOfAdsLeft.Content);
    }

    [Fact]
    public void First_frame_writes_the_missing_ad_flags_only()
    {
        // One flag is stored beforehand as 1, so a first frame that overwrote flags already
        // present would change it.
        using var e = Modern(1, ("Cads", 1));
        e.Frames(1);
        Assert.Equal(1, Prefs.GetInt("Cads"));
        Assert.True(Prefs.HasKey("Fads") && Prefs.HasKey("Pads"));
        Assert.Equal(0, Prefs.GetInt("Pads"));
    }
}
