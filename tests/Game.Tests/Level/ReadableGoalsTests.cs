/*
 * Checks the two ways a level points a player to its goals: the tip shown after a loss and the
 * dots on the minimap. The tip is tested for each level from its plan alone, without a scene. The
 * fact then loads city level 1, compares the panel's text with that same tip, and breaks one group
 * of breakables to see its dot go out while the others stay.
 */
#nullable disable
using Platform.Core;
using Platform.Kit;
using Platform.Rendering.Ui;
using WreckingHour.Level;
using WreckingHour.Scenes.Levels;

namespace Game.Tests.Level;

/// <summary>What a level tells a player about its goals: advice that fits the street, and where the points are.</summary>
public class ReadableGoalsTests
{
    /// <summary>
    /// The counts come from LevelLayouts, so levels added there are tested without a change here.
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
        // A set, since a level may hold many breakables of one kind and a name needs taking out
        // only once.
        var held = plan.Breakables.Select(b => Breakables.Traits(b.Kind).Name).ToHashSet();
        // Take out what the level holds (longest names first: "fuel barrel" before "barrel"); no other kind may be left.
        var rest = tip;
        foreach (var name in held.OrderByDescending(x => x.Length)) rest = rest.Replace(name, "");
        foreach (BreakableKind k in Enum.GetValues<BreakableKind>())
        {
            var name = Breakables.Traits(k).Name;
            // Matches whole words, with a plural s or es allowed: "barrel" is found in "barrels"
            // but not in "barrelled". Escape makes the name count as plain text in the pattern.
            Assert.False(System.Text.RegularExpressions.Regex.IsMatch(rest, $@"\b{System.Text.RegularExpressions.Regex.Escape(name)}(s|es)?\b"),
                $"{(modern ? "modern" : "city")} {n}: the tip names {name}s, the level has none: {tip}");
        }
        Assert.Matches(@"Go for the \w", tip);
    }

    [Fact]
    public void City_level_one_s_fail_panel_gives_its_own_tip_and_the_minimap_shows_its_groups_of_breakables()
    {
        using var e = LevelFixture.City(1);
        // The panel, the groups and the markers are read only after the scene has run two frames.
        e.Frames(2);
        var hint = LevelFixture.Obj("fail hint").GetComponent<Text>();
        Assert.Equal(LevelContent.LossTip(LevelLayouts.Plan(false, 1)), hint.Content);
        Assert.DoesNotContain("Hit the glass and the barrels first", hint.Content);

        var clusters = Objects.FindObjectsOfType<BreakableCluster>();
        Assert.True(clusters.Length >= 2, $"{clusters.Length} groups on the map");
        var all = Objects.FindObjectsOfType<BreakableObject>();
        // A breakable left out of the groups would make the sum fall short, and one listed in two
        // groups would make it too large.
        Assert.Equal(all.Length, clusters.Sum(c => c.members.Count));
        Assert.All(clusters, c => Assert.True(c.GetComponent<MinimapMarker>().Visible));
        // Break one group: its dot goes, the others stay.
        var first = clusters[0];
        foreach (var b in first.members) b.ApplyDamage(100000f);
        e.Frames(2);
        Assert.False(first.GetComponent<MinimapMarker>().Visible);
        // The array was filled before the break, so the broken group is still at index 0 and
        // Skip(1) leaves the others.
        Assert.All(clusters.Skip(1), c => Assert.True(c.GetComponent<MinimapMarker>().Visible));
    }
}
