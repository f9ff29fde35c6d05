/*
 * Plays the city level in its real scene and checks what GameManager does from set-up to the end
 * panels, with further classes for analytics events, the pointer and the pause button. A test
 * boots a scene with chosen prefs, steps it by frames or seconds, acts through the manager's
 * fields and methods or a script of clicks, then reads objects, prefs and log lines. The end
 * sequence runs while the game is frozen, so its steps are measured in real time. AdsManager's
 * ad-free flag is static, so the tests that set it put it back in a finally block.
 */
#nullable disable
using Platform.Audio;
using Platform.Core;
using WreckingHour.Ads;
using WreckingHour.Level;
using static Game.Level.Tests.LevelFixture;

namespace Game.Level.Tests;

/// <summary>The city level manager in its own scene: set-up by level, countdown, win and loss, end panels, buttons.</summary>
public class CityLevelTests
{
    /// <summary>
    /// Looked up afresh on each use. After a scene change it no longer means the manager the test
    /// began with, so a test that crosses one keeps its own reference.
    /// </summary>
    static GameManager M => GameManager.instance;

    /// <summary>Past the start card: the countdown runs from here.</summary>
    static Engine Playing(int level, params (string, int)[] prefs)
    {
        var e = City(level, prefs);
        e.Frames(1);
        // On even levels from 4 the ad offer holds time at zero. Closing it here lets the
        // countdown run on those levels too; on the others there is no offer to close.
        M.adControlPanelClose();
        M.GameStart();
        return e;
    }

    /// <summary>
    /// The rows lie on both sides of the border between the districts: 15 is the last level of the
    /// first, 16 opens the second.
    /// </summary>
    [Theory]
    // level, target, second district, start card
    [InlineData(1, 6000, false, true)]
    [InlineData(5, 18000, false, true)]
    [InlineData(14, 16000, false, true)]
    [InlineData(15, 12000, false, true)]
    [InlineData(16, 5000, true, false)]
    [InlineData(19, 8000, true, false)]
    [InlineData(22, 16000, true, false)]
    [InlineData(25, 18000, true, false)]
    public void Each_level_sets_its_target_district_and_opening_card(int level, int target, bool second, bool startCard)
    {
        using var e = City(level);
        e.Frames(1);
        Assert.Equal(target, M.DinoToKill);
        Assert.True(Obj("levels").Transform.GetChild(level - 1).GameObject.ActiveSelf);
        // Together with the line above, this shows that the active level is the right one and the
        // only one of the 25.
        Assert.Equal(1, Enumerable.Range(0, 25).Count(i => Obj("levels").Transform.GetChild(i).GameObject.ActiveSelf));
        Assert.Equal(!second, Active("OldModeEnvirnoment"));
        Assert.Equal(second, Active("NewModeEnvirnoment"));
        Assert.Equal(second, Active("ShowTimer"));
        Assert.Equal(startCard, M.startCard != null && M.startCard.ActiveSelf);
        for (int k = 0; k < 10; k++)
        {
            // The second district's ten levels use slots 0 to 9, so level 19 shows slot 3. In the
            // first district all ten stay hidden.
            Assert.Equal(second && k == level - 16, M.instractionPanels[k].ActiveSelf);
            Assert.Equal(second && k == level - 16, M.DestroyableObjects[k].ActiveInHierarchy);
        }
        // The real bus and builders' fence of the second district, the only objects of those names.
        for (int k = 0; k < 2; k++)
        {
            Assert.NotNull(M.settingObjects[k].GetComponent<Platform.Core.Collider>());
            Assert.Same(Obj("NewModeEnvirnoment").Transform, M.settingObjects[k].Transform.Parent);
            Assert.Single(e.AllObjects, o => o.Name == $"settingObjects[{k}]");
        }
        // ActiveSelf is the object's own switch, ActiveInHierarchy also needs its parent on. On
        // level 5 the bus is switched on yet not in play, because its district is off; on level 19
        // it is switched off itself. The fence does the same with level 25.
        Assert.Equal(level != 19, M.settingObjects[0].ActiveSelf);
        Assert.Equal(level != 25, M.settingObjects[1].ActiveSelf);
        Assert.Equal(second && level != 19, M.settingObjects[0].ActiveInHierarchy);
        Assert.Equal(second && level != 25, M.settingObjects[1].ActiveInHierarchy);
        Assert.False(M.skipplevelbtn.ActiveSelf);
        Assert.True(M.timeHandler);
        Assert.True(Active("DinoContPanal"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(26)]
    [InlineData(-4)]
    public void A_level_number_that_is_no_level_plays_level_one_with_one_error_line(int stored)
    {
        // Taken before the scene boots, so an error written during set-up is counted.
        long mark = Log.LastSeq;
        using var e = City(stored);
        // The second frame would show an error that repeats from frame to frame.
        e.Frames(2);
        var errors = Log.Since(mark).Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Equal(new[] { $"City level {stored} does not exist; playing level 1" }, errors);
        Assert.Equal(1, M.levelNo);
        Assert.Equal(6000, M.DinoToKill);
        Assert.True(Obj("levels").Transform.GetChild(0).GameObject.ActiveSelf);
        // The stored number is put right as well, so the next start does not meet the bad value
        // again.
        Assert.Equal(1, Prefs.GetInt("cityLevelNo"));
    }

    [Fact]
    public void The_manager_is_reachable_before_its_first_frame_and_a_break_then_still_scores()
    {
        using var e = City(3);
        // Built and set up, no frame yet.
        Assert.NotNull(GameManager.instance);
        Assert.Same(Obj("GameManager").GetComponent<GameManager>(), GameManager.instance);
        // The first frame must add to this score, not reset it.
        GameManager.instance.score += 400;
        e.Frames(1);
        Assert.Equal(400, M.score);
    }

    [Fact]
    public void The_player_rig_is_placed_on_the_levels_spawn_point()
    {
        using var e = City(2);
        var spawn = GameObject.FindWithTag("PlayerPos");
        Assert.NotNull(spawn);
        // The manager moves the parent of PlayerPos, the root of the rig, so that is what has to
        // match the spawn point.
        Assert.Equal(spawn.Transform.Position, M.PlayerPos.Parent.Position);
    }

    /// <summary>
    /// Level 2 is even but too early and 17 is late enough but odd, so the rows test both halves of
    /// the rule. The last two rows would show the offer if the ad-free day were not running.
    /// </summary>
    [Theory]
    // level, ad-free day running, offer shown
    [InlineData(1, false, false)]
    [InlineData(2, false, false)]
    [InlineData(3, false, false)]
    [InlineData(4, false, true)]
    [InlineData(5, false, false)]
    [InlineData(6, false, true)]
    [InlineData(17, false, false)]
    [InlineData(24, false, true)]
    [InlineData(4, true, false)]
    [InlineData(24, true, false)]
    public void The_ad_free_day_offer_opens_even_levels_from_four_and_holds_the_game_while_shown(int level, bool adFree, bool shown)
    {
        using var e = City(level);
        // Set after the scene is built but before its first frame, which is early enough for the
        // decision about the offer.
        AdsManager.isAdsRemovedByReward = adFree;
        try
        {
            e.Frames(3);
            Assert.Equal(shown, M.adControlPanel.ActiveSelf);
            // The offer stops time while it is open, and closing it must start time again.
            Assert.Equal(shown ? 0f : 1f, Time.TimeScale);
            if (!shown) return;
            Assert.Equal("WATCH ADS 0/5", M.noOfAdsLeft.Content);
            M.adControlPanelClose();
            e.Frames(2);
            Assert.Equal(1f, Time.TimeScale);
            Assert.False(M.adControlPanel.ActiveSelf);
        }
        finally { AdsManager.isAdsRemovedByReward = false; }
    }

    [Fact]
    public void The_countdown_waits_for_the_start_card_and_only_its_button_starts_it()
    {
        using var e = City(1);
        e.Seconds(3);
        // Three seconds behind the card take nothing off level 1's 250.
        Assert.Equal(250f, M.timer);
        e.Script("click GameStart");
        Assert.False(Active("startCard"));
        e.Seconds(2);
        // Two seconds of play, with a tenth either way for how the frames fall.
        Assert.InRange(M.timer, 247.9f, 248.1f);
    }

    /// <summary>
    /// The halves are panels 0 to 4 and 5 to 9. With 0, 4 and 9 shown, the first half hides 0 and
    /// stops, the second hides 9, and 4 is left. With 6 and 8 shown, 6 goes and 8 stays.
    /// </summary>
    [Theory]
    // instruction panels shown before the start button, those still shown after it
    [InlineData(new[] { 4 }, new int[0])]
    [InlineData(new[] { 5 }, new int[0])]
    [InlineData(new[] { 1, 3 }, new[] { 3 })]
    [InlineData(new[] { 2, 7 }, new int[0])]
    [InlineData(new[] { 6, 8 }, new[] { 8 })]
    [InlineData(new[] { 0, 4, 9 }, new[] { 4 })]
    public void The_start_button_hides_the_first_shown_panel_of_each_half(int[] shown, int[] left)
    {
        using var e = City(17);
        e.Frames(1);
        // Level 17 opens with its own panel, so all ten are set, not just the wanted ones switched
        // on.
        for (int k = 0; k < 10; k++) M.instractionPanels[k].SetActive(shown.Contains(k));
        M.GameStart();
        // While timeHandler is true the countdown waits; the start button clears it.
        Assert.False(M.timeHandler);
        Assert.Equal(left, Enumerable.Range(0, 10).Where(k => M.instractionPanels[k].ActiveSelf));
    }

    [Fact]
    public void The_countdown_stops_at_zero_and_the_loss_comes_a_second_later()
    {
        using var e = Playing(1);
        // Ten frames run well past these 0.05 seconds, so an exact 0 shows that the timer is held
        // there and does not go negative.
        M.timer = 0.05f;
        e.Frames(10);
        Assert.Equal(0f, M.timer);
        Assert.Equal("00", M.timerText.Content);
        // The loss is decided at once, but its image comes a second later; the checks before and
        // after the wait pin down both.
        Assert.True(M.isLevelFailed);
        Assert.True(M.CallOnce);
        Assert.False(M.missionFailedImage.ActiveSelf);
        e.Seconds(1);
        Assert.True(M.missionFailedImage.ActiveSelf);
        Assert.False(M.DinoContPanal.ActiveSelf);
    }

    [Fact]
    public void Score_and_time_out_in_the_same_frame_is_a_win()
    {
        using var e = Playing(1);
        // Both endings are due in the next frame, and the win must take precedence.
        M.timer = 0f;
        M.score = 6000;
        e.Frames(1);
        Assert.True(M.isLevelComplete);
        Assert.False(M.isLevelFailed);
        // Longer than the delay of either ending, so a loss that was still on its way would show
        // by now.
        e.Seconds(6);
        Assert.False(M.missionFailedImage.ActiveSelf);
        Assert.True(M.missionCompleteImage.ActiveSelf);
    }

    /// <summary>
    /// The rows fit two steps. The win adds 1 when progress is below the level, and the end routine
    /// adds 1 when progress equals the level. Level 5 with progress 4 goes to 5 and then 6; with
    /// progress 2 it goes to 3 and stays; level 3 with progress 9 changes in neither step.
    /// </summary>
    [Theory]
    // level, progress before, progress after the win step, progress after the end routine
    [InlineData(5, 5, 5, 6)]
    [InlineData(5, 4, 5, 6)]
    [InlineData(5, 2, 3, 3)]
    [InlineData(25, 25, 25, 26)]
    [InlineData(3, 9, 9, 9)]
    public void Winning_raises_progress_by_the_two_rules(int level, int before, int afterWin, int afterRoutine)
    {
        using var e = Playing(level, ("OldModeLevelsCompleted", before));
        M.score = M.DinoToKill;
        e.Frames(1);
        Assert.Equal(afterWin, Prefs.GetInt("OldModeLevelsCompleted"));
        // Four seconds until the end routine starts, three for the routine without an ad, and a
        // tenth to spare.
        e.Seconds(4 + 3.1);
        Assert.Equal(afterRoutine, Prefs.GetInt("OldModeLevelsCompleted"));
    }

    [Fact]
    public void The_win_freezes_the_game_while_the_end_routine_runs_in_real_time()
    {
        using var e = Playing(1);
        M.score = 9000;
        e.Frames(1);
        e.Seconds(4);
        // The pause flag and the routine are there after four seconds; the time scale is checked
        // one frame later.
        Assert.True(M.gamePause);
        Assert.NotNull(M.panelRoutine);
        e.Frames(1);
        Assert.Equal(0f, Time.TimeScale);
        // No ad here (the network flag is never set): panel after 1 s, buttons after 2 s, routine over after 3 s.
        e.Seconds(1);
        // Time stands still from here on, so the panel and buttons can appear just because the
        // routine waits in real time.
        Assert.True(M.completePanel.ActiveSelf);
        Assert.All(M.completeBtns, b => Assert.False(b.ActiveSelf));
        e.Seconds(1);
        Assert.All(M.completeBtns, b => Assert.True(b.ActiveSelf));
        Assert.NotNull(M.panelRoutine);
        e.Seconds(1);
        Assert.Null(M.panelRoutine);
        Assert.True(M.uiCanvas.ActiveSelf);
    }

    [Fact]
    public void The_loss_routine_hides_the_controls_and_reveals_the_fail_buttons_with_the_skip_button()
    {
        using var e = Playing(7);
        M.timer = 0f;
        e.Frames(1);
        // One second until the loss routine starts and one more until its panel. The skip button
        // has to wait for the other buttons a second later.
        e.Seconds(1 + 1);
        Assert.False(M.uiCanvas.ActiveSelf);
        Assert.True(M.FailPanel.ActiveSelf);
        Assert.False(M.skipplevelbtn.ActiveSelf);
        e.Seconds(1);
        Assert.All(M.failBtns, b => Assert.True(b.ActiveSelf));
        Assert.True(M.skipplevelbtn.ActiveSelf);
    }

    /// <summary>
    /// Next goes on to the following level within the first district, but after 15 and 21 it leads
    /// to the menu and keeps the saved level. The names MainMenu and MainManu are two spellings the
    /// buttons really load, so they must stay as they are.
    /// </summary>
    [Theory]
    // level, button, scene after the loading delay, saved level after it, the ad-free-day offer still open
    [InlineData(14, "next", "GamePlay", 15, false)]
    [InlineData(3, "next", "GamePlay", 4, false)]
    [InlineData(15, "next", "MainMenu", 15, false)]
    [InlineData(21, "next", "MainMenu", 21, false)]
    [InlineData(9, "Restart", "GamePlay", 9, false)]
    [InlineData(9, "Home", "MainManu", 9, false)]
    [InlineData(14, "next", "GamePlay", 15, true)]
    [InlineData(4, "Restart", "GamePlay", 4, true)]
    [InlineData(6, "Home", "MainManu", 6, true)]
    public void End_panel_buttons_load_their_scene_after_five_seconds(int level, string button, string scene, int savedLevel, bool behindOffer)
    {
        // City leaves the offer open with time at zero, so these rows show that the loading delay
        // does not depend on game time.
        using var e = behindOffer ? City(level) : Playing(level);
        if (behindOffer) { e.Frames(1); Assert.True(M.adControlPanel.ActiveSelf); }
        // Kept because M may mean a new manager once the scene has changed.
        var playing = M;
        e.Script($"call GameManager.{button}");
        Assert.True(M.loadingPanel.ActiveSelf);
        Assert.Equal(button.ToLowerInvariant(), Prefs.GetString("btnName"));
        // Just short of five seconds nothing may have changed yet: same scene, same saved level.
        // The further 0.3 seconds carry it past the mark.
        e.Seconds(4.9);
        Assert.Equal("GamePlay", SceneManager.ActiveSceneName);
        Assert.Equal(level, Prefs.GetInt("cityLevelNo"));
        Assert.True(playing.loadingPanelBool);
        e.Seconds(0.3);
        Assert.Equal(scene, SceneManager.ActiveSceneName);
        // A restart builds the scene afresh, so the level it left is gone.
        Assert.True(playing.IsDestroyed);
        Assert.Equal(savedLevel, Prefs.GetInt("cityLevelNo"));
    }

    /// <summary>
    /// The other routine starts at 0.5 s and the loss routine at 1 s. When the other one ends, it
    /// stops whatever panelRoutine holds, here the loss routine, 1.5 s in. The fail panel came at 1
    /// s and stays, but the buttons due at 2 s do not appear.
    /// </summary>
    [Fact]
    public void The_end_routine_finishes_by_stopping_the_routine_held_as_the_panel_routine()
    {
        using var e = Playing(7);
        M.timer = 0f;
        e.Frames(1);
        // A routine of another name, started half a second before the loss routine, ends 1.5 s into it.
        e.Seconds(0.5);
        var other = M.StartRoutine(M.showPanel("other"));
        // Waits for the moment the loss routine starts, so the 1.6 seconds below are counted from
        // there.
        e.TickUntil(() => M.panelRoutine != null);
        var loss = M.panelRoutine;
        Assert.NotSame(other, loss);
        e.Seconds(1.6);
        Assert.True(loss.IsDone);
        Assert.Null(M.panelRoutine);
        Assert.True(M.FailPanel.ActiveSelf);
        // Takes the clock to 2.6 s, past the time the buttons were due, to show that they are not
        // merely late.
        e.Seconds(1);
        Assert.All(M.failBtns, b => Assert.False(b.ActiveSelf));
    }

    [Fact]
    public void A_paused_city_level_stands_still_until_resumed()
    {
        using var e = Playing(1);
        e.Seconds(1);
        e.Script("click Puse");
        float t = M.timer;
        // These seconds pass while the game's time scale is 0, so the countdown must not move.
        e.Seconds(2);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(t, M.timer);
        Assert.True(M.Pusepanal.ActiveSelf);
        Assert.False(M.uiCanvas.ActiveSelf);
        e.Script("click Resume");
        e.Seconds(1);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(M.timer < t);
        Assert.True(M.DinoContPanal.ActiveSelf);
    }

    [Fact]
    public void Slow_motion_lasts_from_entering_a_zone_until_leaving_it()
    {
        using var e = Playing(2);
        // The flags are set by hand in place of driving into a zone; PARTICAL below is the sign of
        // leaving it.
        M.entercol = true;
        M.triger = true;
        e.Frames(3);
        Assert.Equal(0.5f, Time.TimeScale);
        M.PARTICAL = true;
        e.Frames(1);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void With_sound_off_a_source_made_mid_level_is_muted_from_the_next_frame()
    {
        using var e = Playing(1, ("Sound", 0));
        e.Frames(2);
        var late = new GameObject("late source").AddComponent<AudioSource>();
        // A new source starts unmuted; the manager finds it and applies the stored setting in the
        // frame that follows.
        Assert.False(late.Mute);
        e.Frames(1);
        Assert.True(late.Mute);
        Assert.Contains(late, M.SoundAS);
        // The setting is read again during play, so sound comes back without reloading the level.
        Prefs.SetInt("Sound", 1);
        e.Frames(1);
        Assert.False(late.Mute);
        Component.Destroy(late.GameObject);
        e.Frames(2);
        // Destroyed sources must leave the list, or it would keep dead objects for the rest of the
        // level.
        Assert.DoesNotContain(late, M.SoundAS);
    }

    [Theory]
    // stored flag, its value after the first flip, after a second call in the same level
    [InlineData(0, 1, 1)]
    [InlineData(1, 0, 0)]
    public void Ad_flags_flip_at_most_once_a_level(int stored, int afterFirst, int afterSecond)
    {
        using var e = Playing(1, ("Fads", stored), ("Cads", stored));
        // The first pair of calls flips both flags. The second pair must leave them alone, so 0
        // ends as 1 and not back at 0.
        M.adsf();
        M.adsCop();
        Assert.Equal(afterFirst, Prefs.GetInt("Fads"));
        Assert.Equal(afterFirst, Prefs.GetInt("Cads"));
        M.adsf();
        M.adsCop();
        Assert.Equal(afterSecond, Prefs.GetInt("Fads"));
        Assert.Equal(afterSecond, Prefs.GetInt("Cads"));
    }

    [Fact]
    public void Five_watched_ads_count_up_on_the_offer_and_the_fifth_starts_the_ad_free_day()
    {
        // Level 4 is the first that shows the offer.
        using var e = City(4);
        e.Frames(1);
        try
        {
            for (int i = 1; i <= 4; i++)
            {
                M.RemoveAdsOnWatchAds();
                Assert.Equal($"WATCH ADS {i}/5", M.noOfAdsLeft.Content);
            }
            Assert.True(M.adControlPanel.ActiveSelf);
            // The fifth ad closes the offer, opens the ad-free-day panel and sets the flag in the
            // same call, with no frame in between.
            M.RemoveAdsOnWatchAds();
            Assert.False(M.adControlPanel.ActiveSelf);
            Assert.True(M.noAdForDay.ActiveSelf);
            Assert.True(AdsManager.isAdsRemovedByReward);
            e.Frames(1);
            // Time runs again although the ad-free-day panel is still open.
            Assert.Equal(1f, Time.TimeScale);
            e.Script("click noAdForDayClose");
            Assert.False(M.noAdForDay.ActiveSelf);
        }
        finally { AdsManager.isAdsRemovedByReward = false; }
    }
}

/// <summary>What the city level tells the analytics service, and a level without a spawn point.</summary>
public class CityLevelEventTests
{
    static GameManager M => GameManager.instance;

    [Theory]
    [InlineData(true, "Old_City_Level_Win_12")]
    [InlineData(false, "Old_City_Level_Failed_12")]
    public void A_city_level_reports_its_start_and_its_end_once(bool win, string end)
    {
        long mark = Log.LastSeq;
        // With services on, the events appear as log lines, which is how this test reads them.
        // Level 12 is even, so the ad offer has to be closed before play.
        using var e = Boot("GamePlay", new[] { ("cityLevelNo", 12) }, services: true);
        e.Frames(1);
        M.adControlPanelClose();
        M.GameStart();
        if (win) M.score = M.DinoToKill; else M.timer = 0f;
        // Goes on well past the end of the level, so an event sent a second time would be counted.
        e.Seconds(8);
        var lines = Log.Since(mark).Select(l => l.Message).ToList();
        Assert.Equal(1, lines.Count(l => l == "Old_City_Level_Start_12"));
        Assert.Equal(1, lines.Count(l => l == end));
        Assert.DoesNotContain(win ? "Old_City_Level_Failed_12" : "Old_City_Level_Win_12", lines);
        // This also puts the end line at index 1 or later. For a loss the winning line is missing,
        // so the check below compares -1 + 1 = 0 with that index and gets false, as it should.
        Assert.True(lines.IndexOf("Old_City_Level_Start_12") < lines.IndexOf(end));
        // a win is reported right after the winning line; a loss has no such line before it
        Assert.Equal(win, lines.IndexOf("Chal Rha hay") + 1 == lines.IndexOf(end));
    }

    [Theory]
    // won, ad-free day running, seconds from the routine's start to the end panel, to the buttons, to its end
    [InlineData(true, true, 1.0, 2.0, 3.0)]
    [InlineData(true, false, 3.0, 4.0, 5.0)]
    [InlineData(false, true, 1.0, 2.0, 3.0)]
    [InlineData(false, false, 3.0, 4.0, 5.0)]
    public void The_end_routine_takes_two_seconds_longer_with_an_ad(bool win, bool adFree, double panelAt, double buttonsAt, double endAt)
    {
        // Level 3 has no ad offer, so play can start straight away even in the rows where ads are
        // on.
        using var e = Boot("GamePlay", new[] { ("cityLevelNo", 3) }, services: true);
        AdsManager.isAdsRemovedByReward = adFree;
        try
        {
            e.Frames(1);
            M.GameStart();
            if (win) M.score = M.DinoToKill; else M.timer = 0f;
            var panel = win ? M.completePanel : M.FailPanel;
            var buttons = win ? M.completeBtns : M.failBtns;
            e.Frames(1);
            // A win waits longer than a loss before the routine starts. Timing from the routine
            // itself lets both share the same expected seconds.
            e.TickUntil(() => M.panelRoutine != null);
            double start = Time.RealTimeExact;
            bool adPanelSeen = false;
            // The ad panel is gone again once the end panel shows, so it has to be noted on the
            // way, tick by tick.
            e.TickUntil(() => { adPanelSeen |= M.loadingAdPanel.ActiveSelf; return panel.ActiveSelf; });
            // The last argument compares to one decimal place, which leaves room for the length of
            // a frame.
            Assert.Equal(panelAt, Time.RealTimeExact - start, 1);
            Assert.Equal(!adFree, adPanelSeen);
            Assert.False(M.loadingAdPanel.ActiveSelf);
            e.TickUntil(() => buttons[0].ActiveSelf);
            Assert.Equal(buttonsAt, Time.RealTimeExact - start, 1);
            e.TickUntil(() => M.panelRoutine == null);
            Assert.Equal(endAt, Time.RealTimeExact - start, 1);
            // The controls come back after a win and stay hidden after a loss.
            Assert.Equal(win, M.uiCanvas.ActiveSelf);
        }
        finally { AdsManager.isAdsRemovedByReward = false; }
    }

    [Fact]
    public void A_level_without_a_spawn_point_leaves_the_rig_where_it_stands_with_one_error_line()
    {
        using var e = new Engine(new EngineOptions { Headless = true });
        WreckingHour.Scenes.BuildList.Register(e);
        e.Scenes.Add("bare level", () =>
        {
            var go = new GameObject("GameManager");
            // Switched off while it is put together, so the manager does not start before its
            // fields are filled; switching it on at the end of the scene lets it begin.
            go.SetActive(false);
            var m = go.AddComponent<GameManager>();
            m.levels = new GameObject("levels");
            new GameObject("Level 1").Transform.SetParent(m.levels.Transform, false);
            var root = new GameObject("rig");
            root.Transform.Position = new System.Numerics.Vector3(3, 0, 4);
            // This is the rig's own marker, found through the manager's field. It carries no
            // PlayerPos tag, so the scene has no spawn point to find.
            var pos = new GameObject("PlayerPos");
            pos.Transform.SetParent(root.Transform, false);
            m.PlayerPos = pos.Transform;
            go.SetActive(true);
        });
        e.Prefs.SetInt("cityLevelNo", 1);
        long mark = Log.LastSeq;
        e.Boot("bare level");
        e.Frames(2);
        Assert.Equal(new System.Numerics.Vector3(3, 0, 4), Obj("rig").Transform.Position);
        // Two frames have run, so a single line also means that the error does not repeat.
        Assert.Single(Log.Since(mark), l => l.Level == LogLevel.Error);
    }
}

/// <summary>The pointer: free on every card and panel, locked while playing.</summary>
public class LevelPointerTests
{
    [Theory]
    [InlineData("GamePlay", "cityLevelNo", "GameStart", "GameManager")]
    [InlineData("ModrenCity", "modernLevelNo", "start", "GameManagerModrenMode")]
    public void The_pointer_is_free_on_cards_and_panels_and_locked_in_play(string scene, string key, string start, string manager)
    {
        // Level 3 has no ad offer in the city, so the start card is what frees the pointer there.
        using var e = Boot(scene, new[] { (key, 3) });
        e.Frames(2);
        Assert.False(Cursor.Locked);
        e.Script($"click {start}\nframes 2");
        Assert.True(Cursor.Locked);
        Assert.False(Cursor.Visible);
        e.Script("click Puse\nframes 2");
        Assert.False(Cursor.Locked);
        Assert.True(Cursor.Visible);
        // Resumes, runs the clock out and waits long enough for the loss panel, which must free
        // the pointer again.
        e.Script($"click Resume\nframes 2\nsetfield {manager}.timer 0\nwait 4");
        Assert.False(Cursor.Locked);
    }
}

/// <summary>The pause button goes once the level is decided, so no pause lands on the end sequence.</summary>
public class LevelPauseButtonTests
{
    [Theory]
    [InlineData("GamePlay", "cityLevelNo", "GameStart", "GameManager", "score 99999")]
    [InlineData("GamePlay", "cityLevelNo", "GameStart", "GameManager", "timer 0")]
    [InlineData("ModrenCity", "modernLevelNo", "start", "GameManagerModrenMode", "timer 0")]
    public void The_pause_button_goes_when_the_level_is_decided(string scene, string key, string start, string manager, string decide)
    {
        using var e = Boot(scene, new[] { (key, 1) });
        // The button must be there in play first, or finding it gone afterwards would prove
        // nothing. The checks are the script's own expect lines.
        e.Script($"frames 1\nclick {start}\nframes 1\nexpect active pauseButton");
        // The last argument of a row completes the setfield command, so one test covers winning by
        // score and losing by time. A score of 99999 is far above level 1's target of 6000.
        e.Script($"setfield {manager}.{decide}\nframes 2\nexpect inactive pauseButton");
    }
}
