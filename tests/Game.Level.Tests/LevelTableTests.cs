/*
 * Holds LevelTable to account from both sides. The first tests look at the rows themselves:
 * LevelTable.Problems must find nothing in the real table and exactly one fault in a copy with one
 * field spoilt, and the values are compared with lists written out here. The later tests boot
 * level scenes and the menu and compare what they built with the same rows. Level numbers start at
 * 1 while the lists start at 0, so level n sits at index n - 1. A deliberate change to a level's
 * target or weapon must be made in the lists here too.
 */
using Platform.Core;
using Platform.Kit;
using Platform.Rendering.Ui;
using WreckingHour.Level;
using WreckingHour.Scenes;
using WreckingHour.Scenes.Levels;
using WreckingHour.Shell;

namespace Game.Level.Tests;

/// <summary>The one level table: complete, and what every reader of it builds agrees with it.</summary>
public class LevelTableTests
{
    /// <summary>
    /// Weapon indexes run from 0 to this count less one, so the count itself is the smallest index
    /// that is too high; the "first weapon" row below uses it for that.
    /// </summary>
    static int Weapons => KitWeapons.Default.Count;

    [Fact]
    public void Every_level_of_both_modes_has_every_field_it_needs()
    {
        Assert.Equal(25, LevelTable.City.Count);
        Assert.Equal(30, LevelTable.Modern.Count);
        Assert.Empty(LevelTable.Problems(LevelTable.City, Weapons));
        Assert.Empty(LevelTable.Problems(LevelTable.Modern, Weapons));
    }

    /// <summary>
    /// Each row gives the words the report must contain, the level to spoil and the change to make.
    /// A with expression returns a changed copy, so the shared row stays intact. Some values are
    /// wrong only for their level: an InstructionEntry of -1 is normal for a city level that opens
    /// on the start card, but not for level 18.
    /// </summary>
    public static IEnumerable<object[]> Broken() => new (string why, bool modern, int n, Func<LevelDef, LevelDef> breakIt)[]
    {
        ("no score target", false, 7, d => d with { Target = 0 }),
        ("no countdown", true, 3, d => d with { Countdown = 0 }),
        ("no hint", false, 12, d => d with { Hint = "" }),
        ("no NPCs", true, 9, d => d with { Npcs = default }),
        ("first weapon", false, 2, d => d with { FirstWeapon = Weapons }),
        ("numbered", true, 30, d => d with { Number = 31 }),
        ("menu page", false, 20, d => d with { MenuPage = 6 }),
        ("district", false, 3, d => d with { District = DistrictKind.Modern }),
        ("instruction panel", false, 18, d => d with { InstructionEntry = -1 }),
    }.Select(c => new object[] { c.why, c.modern, c.n, c.breakIt });

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_level_with_a_field_missing_or_wrong_is_reported(string why, bool modern, int n, Func<LevelDef, LevelDef> breakIt)
    {
        // ToArray gives this test its own list; replacing an element leaves the table that other
        // tests read unchanged.
        var levels = LevelTable.Of(modern).ToArray();
        levels[n - 1] = breakIt(levels[n - 1]);
        var problems = LevelTable.Problems(levels, Weapons);
        // Single also guards against a spoilt field setting off a second, misleading report.
        var line = Assert.Single(problems);
        Assert.Contains(why, line);
        Assert.StartsWith($"{(modern ? "modern" : "city")} level", line);
    }

    [Fact]
    public void The_table_holds_the_targets_weapons_and_districts_of_the_levels()
    {
        Assert.Equal(new[] { 6000, 8000, 10000, 15000, 18000, 12000, 9000, 11000, 13000, 17000, 14000, 13000, 17000, 16000, 12000,
            5000, 7000, 6000, 8000, 11000, 9000, 16000, 14000, 15000, 18000 }, LevelTable.City.Select(d => d.Target));
        Assert.Equal(new[] { 11000, 20000, 13000, 29000, 42000, 12000, 15000, 21000, 24000, 28000, 27000, 23000, 30000, 32000, 35000,
            37000, 40000, 42000, 45000, 50000, 60000, 70000, 80000, 90000, 99000, 104000, 117000, 120000, 126000, 128000 }, LevelTable.Modern.Select(d => d.Target));
        Assert.Equal(new[] { 6, 3, 6, 4, 5, 3, 6, 6, 3, 2, 3, 4, 2, 5, 3, 2, 3, 4, 5, 6, 3, 2, 4, 5, 3 }, LevelTable.City.Select(d => d.FirstWeapon));
        // Modern 21-30 have no loadout entry and start with the modern scene's rifle, which their layouts are made for.
        Assert.Equal(new[] { 2, 3, 6, 4, 5, 5, 6, 3, 3, 2, 6, 5, 3, 4, 6, 6, 5, 3, 4, 6, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4 }, LevelTable.Modern.Select(d => d.FirstWeapon));
        // Modern 20 alone keeps a stored city level from deciding the weapon.
        Assert.Equal(20, Assert.Single(LevelTable.Modern, d => d.LoadoutOverridesCity).Number);
        Assert.All(LevelTable.Modern, d => Assert.Equal(d.Number <= 20, d.LoadoutEntry));
        Assert.Equal(4, LevelTable.ModernSceneWeapon);

        Assert.Equal(16, LevelTable.FirstSecondDistrictLevel);
        Assert.All(LevelTable.City, d => Assert.Equal(d.Number >= 16 ? DistrictKind.Harbour : DistrictKind.OldTown, d.District));
        // A negative index means nothing is hidden, so the filter leaves just the two levels that
        // hide an object: 19 hides the first, 25 the second.
        Assert.Equal(new[] { (19, 0), (25, 1) }, LevelTable.City.Where(d => d.HiddenSettingObject >= 0).Select(d => (d.Number, d.HiddenSettingObject)));
        Assert.All(LevelTable.City, d => Assert.Equal(250f, d.Countdown));
        Assert.All(LevelTable.Modern, d => Assert.Equal(150f, d.Countdown));
        // The managers' own defaults, what a scene that sets no countdown plays with, are the table's too.
        using var e = new Engine(new EngineOptions { Headless = true });
        Assert.Equal(LevelTable.CityCountdown, new GameObject("c").AddComponent<GameManager>().timer);
        Assert.Equal(LevelTable.ModernCountdown, new GameObject("m").AddComponent<GameManagerModrenMode>().timer);
    }

    [Fact]
    public void Neighbouring_levels_get_different_hints()
    {
        // Starts at 1 because each level is compared with the one before it; the same hint may
        // return further on.
        foreach (var list in new[] { LevelTable.City, LevelTable.Modern })
            for (int i = 1; i < list.Count; i++) Assert.NotEqual(list[i - 1].Hint, list[i].Hint);
        // A tip names a weapon by its number key in the arsenal.
        Assert.Equal("Cars are worth the most: a couple of rockets (7) and one goes up in flames.", LevelTable.City[3].Hint);
        // Keys count from 1 and weapon indexes from 0: the shotgun is index 3 in the loadout and
        // key 4 in the tip.
        Assert.Equal("Statues and vending machines are tough but pay well. Use the shotgun (4).", LevelTable.Modern[2].Hint);
    }

    [Theory]
    // mode, level: one of each kind of row (first district, its last, the second district's first, a level
    // hiding a setting object, the last; a modern level with an entry, the one that keeps the city out,
    // one that falls back to the scene's weapon, the last).
    [InlineData(false, 1)]
    [InlineData(false, 15)]
    [InlineData(false, 16)]
    [InlineData(false, 19)]
    [InlineData(false, 25)]
    [InlineData(true, 1)]
    [InlineData(true, 20)]
    [InlineData(true, 21)]
    [InlineData(true, 30)]
    public void A_level_scene_plays_its_row_of_the_table(bool modern, int n)
    {
        var def = LevelTable.Get(modern, n);
        using var e = modern ? LevelFixture.Modern(n) : LevelFixture.City(n);
        e.Frames(3);
        // The cast gives both branches a common type; the countdown is not read through it, so the
        // check below casts back to each mode's manager.
        var m = modern ? (LevelManager)GameManagerModrenMode.instance : GameManager.instance;
        Assert.Equal(def.Target, m.DinoToKill);
        // The tolerance leaves room for a countdown already running: three frames at 60 a second
        // take 0.05 s.
        Assert.Equal(def.Countdown, modern ? ((GameManagerModrenMode)m).timer : ((GameManager)m).timer, 0.2f);
        // The fixture stores only the number of the mode under test, so no city level can override
        // a modern row here. Modern 21 and 30 have no loadout entry and show the scene's own
        // weapon.
        Assert.Equal(def.FirstWeapon, Assert.Single(Objects.FindObjectsOfType<PlayerWeapons>()).currentWeaponIndex);
        var info = Assert.Single(Objects.FindObjectsOfType<LevelInfo>());
        Assert.Equal(n, info.number);
        if (!modern)
        {
            var city = (GameManager)m;
            Assert.Equal(def.District == DistrictKind.Harbour, city.NewModeEnvirnoment.ActiveSelf);
            // With -1 in the row no k matches and every object must be active; level 19 has 0, so
            // only the first must be off.
            for (int k = 0; k < city.settingObjects.Length; k++) Assert.Equal(def.HiddenSettingObject != k, city.settingObjects[k].ActiveSelf);
            // The card the level opens on names the level and its target.
            var card = def.InstructionEntry >= 0 ? city.instractionPanels[def.InstructionEntry] : city.startCard;
            Assert.True(card.ActiveInHierarchy);
            Assert.Contains(card.GetComponentsInChildren<Text>(), t => t.Content == $"LEVEL {n}");
            // N0 adds group separators, so under the invariant culture a target of 6000 reads
            // "6,000 POINTS".
            Assert.Contains(card.GetComponentsInChildren<Text>(), t => t.Content == $"{def.Target:N0} POINTS");
        }
        else
        {
            // Modern levels have one panel each, found by level number, where city levels go
            // through InstructionEntry or fall back to the start card.
            var card = ((GameManagerModrenMode)m).InstructionPanels[n - 1];
            Assert.True(card.ActiveInHierarchy);
            Assert.Contains(card.GetComponentsInChildren<Text>(), t => t.Content == $"{def.Target:N0} POINTS");
        }
    }

    [Fact]
    public void The_menu_lists_each_level_on_its_page_and_opens_each_mode_on_the_page_of_the_progress()
    {
        using var e = LevelFixture.Boot("MainManu");
        e.Frames(2);
        var menu = Mainmainu.instance;
        foreach (var (modern, pages, buttons) in new[] { (false, menu.oldModePanels, menu.oldCityLevels), (true, menu.ModrenModePanels, menu.modernLevels) })
        {
            Assert.Equal(LevelTable.MenuPages(modern), pages.Length);
            Assert.Equal(LevelTable.OnMenu(modern).Count(), buttons.Length);
            // Comparing the button's parent with the page checks the real placement, not just the
            // number of buttons.
            foreach (var def in LevelTable.OnMenu(modern))
                Assert.Same(pages[def.MenuPage].Transform, buttons[def.Number - 1].Transform.Parent);
        }
        Assert.Equal(20, menu.oldCityLevels.Length);
        // Passing true counts buttons on pages that are not showing, and the name prefix leaves
        // out any other button there. The pages add up to the 20 levels above: 5 + 4 + 4 + 4 + 3.
        Assert.Equal(new[] { 5, 4, 4, 4, 3 }, menu.oldModePanels.Select(p => p.GetComponentsInChildren<Button>(true).Count(b => b.GameObject.Name.StartsWith("oldCityLevels"))));

        // Entering a mode shows the page that holds the progress' level, except where the list is left alone.
        var city = Enumerable.Range(-1, 24).Select(Mainmainu.CityEntryPage).ToArray();
        // The inputs run from -1 to 22. Progress up to 5 gives page 0, 6 to 9 page 1, 10 to 13
        // page 2 and 14 to 17 page 3; from 18 on the result is -1, which stands for leaving the
        // list alone.
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, -1, -1, -1, -1, -1 }, city);
        var modernPages = Enumerable.Range(-1, 34).Select(Mainmainu.ModernEntryPage).ToArray();
        Assert.All(modernPages.Take(12), p => Assert.Equal(0, p));          // -1 to 10: left as it is
        Assert.All(modernPages.Skip(12).Take(10), p => Assert.Equal(1, p)); // 11 to 20
        // The inputs run from -1 to 32, so this slice also covers 31 and 32, past the last level,
        // which must stay on the last page.
        Assert.All(modernPages.Skip(22), p => Assert.Equal(2, p));          // 21 and beyond
    }
}
