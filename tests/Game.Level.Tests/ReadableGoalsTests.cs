/*
 * Checks what a player is told about a level's goals: the tip after a loss, the minimap dots for
 * groups of breakables, and the warnings when the countdown is hidden. The tips are tested on the
 * level plans alone, without an engine, for every city and modern level. The other tests boot a
 * city level and find its objects by type or name. They set the timer or apply damage directly and
 * then run frames, so that the display can catch up before it is read.
 */
#nullable disable
using Platform.Core;
using Platform.Kit;
using Platform.Rendering.Ui;
using WreckingHour.Level;
using WreckingHour.Scenes.Levels;

namespace Game.Level.Tests;

/// <summary>What a level tells a player about its goals: advice that fits the street, and where the points are.</summary>
public class ReadableGoalsTests
{
    /// <summary>
    /// Numbers run from 1 up to the layout constants, so a level added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<bool, int> AllLevels()
    {
        var d = new TheoryData<bool, int>();
        for (int n = 1; n <= LevelLayouts.CityLevels; n++) d.Add(false, n);
        for (int n = 1; n <= LevelLayouts.ModernLevels; n++) d.Add(true, n);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_loss_tip_names_only_kinds_the_level_holds(bool modern, int n)
    {
        var plan = LevelLayouts.Plan(modern, n);
        var tip = LevelContent.LossTip(plan);
        Assert.NotEmpty(tip);
        var held = plan.Breakables.Select(b => Breakables.Traits(b.Kind).Name).ToHashSet();
        // Take out what the level holds (longest names first: "fuel barrel" before "barrel"); no other kind may be left.
        var rest = tip;
        foreach (var name in held.OrderByDescending(x => x.Length)) rest = rest.Replace(name, "");
        foreach (BreakableKind k in Enum.GetValues<BreakableKind>())
        {
            var name = Breakables.Traits(k).Name;
            // The word boundaries keep a short name from matching inside a longer word, and the
            // optional ending catches plurals in s or es. Escape makes characters with a meaning
            // in patterns count as plain text.
            Assert.False(System.Text.RegularExpressions.Regex.IsMatch(rest, $@"\b{System.Text.RegularExpressions.Regex.Escape(name)}(s|es)?\b"),
                $"{(modern ? "modern" : "city")} {n}: the tip names {name}s, the level has none: {tip}");
        }
        // The check above would also pass for a tip that names nothing, so the advice itself is
        // required here.
        Assert.Matches(@"Go for the \w", tip);
    }

    [Fact]
    public void City_level_one_s_fail_panel_gives_its_own_tip_and_the_minimap_shows_its_groups_of_breakables()
    {
        using var e = LevelFixture.City(1);
        e.Frames(2);
        var hint = LevelFixture.Obj("fail hint").GetComponent<Text>();
        Assert.Equal(LevelContent.LossTip(LevelLayouts.Plan(false, 1)), hint.Content);
        Assert.DoesNotContain("Hit the glass and the barrels first", hint.Content);

        var clusters = Objects.FindObjectsOfType<BreakableCluster>();
        Assert.True(clusters.Length >= 2, $"{clusters.Length} groups on the map");
        var all = Objects.FindObjectsOfType<BreakableObject>();
        // A breakable left out of the groups makes the sum too small, and one listed twice makes
        // it too large.
        Assert.Equal(all.Length, clusters.Sum(c => c.members.Count));
        Assert.All(clusters, c => Assert.True(c.GetComponent<MinimapMarker>().Visible));
        // Break one group: its dot goes, the others stay.
        var first = clusters[0];
        // Damage far beyond what a prop withstands breaks the whole group; the frames after it let
        // the marker notice that no member is left.
        foreach (var b in first.members) b.ApplyDamage(100000f);
        e.Frames(2);
        Assert.False(first.GetComponent<MinimapMarker>().Visible);
        Assert.All(clusters.Skip(1), c => Assert.True(c.GetComponent<MinimapMarker>().Visible));
    }

    [Theory]
    // city level, countdown hidden (levels 1-15) so the warnings come
    [InlineData(1, true)]
    [InlineData(15, true)]
    [InlineData(16, false)]
    public void A_hidden_countdown_warns_in_words_and_sound_at_30_and_10_seconds_and_the_pause_menu_tells_the_time_left(int level, bool warns)
    {
        using var e = LevelFixture.City(level);
        e.Script("frames 2\nclick GameStart\nwait 1.5");
        Assert.False(Objects.FindObjectsOfType<GameManager>().Single().timeHandler); // the clock runs
        var w = Objects.FindObjectsOfType<TimeWarnings>().Single();
        var gm = Objects.FindObjectsOfType<GameManager>().Single();
        var plate = LevelFixture.Obj("timeWarning");
        // 31 less 0.9 leaves 30.1, still too early for a warning. Another 0.3 seconds leave 29.8,
        // so the 30-second mark is crossed between the two checks.
        gm.timer = 31f;
        e.Seconds(0.9);
        Assert.False(plate.ActiveInHierarchy);
        Assert.Equal(0, w.warningsGiven);
        e.Seconds(0.3);
        Assert.Equal(warns, plate.ActiveInHierarchy);
        Assert.Equal(warns ? 1 : 0, w.warningsGiven);
        if (warns)
        {
            Assert.Equal("30 SECONDS LEFT!", LevelFixture.Obj("timeWarning text").GetComponent<Text>().Content);
            Assert.True(w.chime.IsPlaying, "no chime");
        }
        // Outlasts the time the plate is shown, so it must be hidden again, also on level 16 where
        // it never appeared.
        e.Seconds(TimeWarnings.ShowFor + 0.1);
        Assert.False(plate.ActiveInHierarchy);

        // Paused, the menu says how long is left.
        e.Script("click Puse\nframes 2");
        // Seconds are rounded up and padded to two digits, so 27.3 reads 0:28. The leading 0 holds
        // because the timer was set below one minute.
        Assert.Equal($"TIME LEFT  0:{(int)MathF.Ceiling(gm.timer):00}", LevelFixture.Obj("pauseTimeLeft").GetComponent<Text>().Content);
        e.Script("click Resume\nframes 1");

        // 10.5 less 0.6 leaves 9.9, just past the second mark. The count goes from 1 to 2, or
        // stays 0 where the countdown is visible.
        gm.timer = 10.5f;
        e.Seconds(0.6);
        Assert.Equal(warns ? 2 : 0, w.warningsGiven);
        if (warns) Assert.Equal("10 SECONDS LEFT!", LevelFixture.Obj("timeWarning text").GetComponent<Text>().Content);
    }
}
