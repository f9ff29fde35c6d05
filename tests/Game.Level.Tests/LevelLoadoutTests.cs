using Platform.Core;
using Platform.Kit;
using WreckingHour.Level;

namespace Game.Level.Tests;

public class LevelLoadoutTests
{
    /// <summary>The weapon the loadout leaves, with the given stored numbers (null: never written).</summary>
    static int Choose(int? modern, int? city, int sceneFirstWeapon)
    {
        using var e = new Engine(new EngineOptions { Headless = true });
        if (modern is int m) Prefs.SetInt("modernLevelNo", m);
        if (city is int c) Prefs.SetInt("cityLevelNo", c);
        var go = new GameObject("Weapons");
        var weapons = go.AddComponent<PlayerWeapons>();
        weapons.firstWeapon = sceneFirstWeapon;
        go.AddComponent<LevelLoadout>().ChooseFirstWeapon(weapons);
        return weapons.firstWeapon;
    }

    [Theory]
    // modern stored, city stored, the scene's weapon, expected
    [InlineData(null, 1, 0, 6)]      // fresh install, first city level
    [InlineData(1, null, 0, 2)]      // fresh install, first modern level
    [InlineData(1, 2, 0, 3)]         // modern level 1 after city level 2 was stored: the city table wins
    [InlineData(20, 1, 0, 6)]        // modern 20 skips the city table (city 1 would also say 6: see the next row)
    [InlineData(20, 2, 0, 6)]        // ... so city 2's shotgun does not come in
    [InlineData(25, null, 4, 4)]     // modern 25 has no entry: the scene's weapon
    [InlineData(25, null, 0, 0)]
    [InlineData(null, null, 5, 5)]   // nothing stored at all
    [InlineData(0, 0, 3, 3)]         // 0 matches nothing
    [InlineData(19, null, 0, 4)]     // last entry of the modern loop
    [InlineData(3, null, 0, 6)]
    [InlineData(10, null, 1, 2)]
    [InlineData(21, 25, 0, 3)]       // last city entry, the modern number having none
    [InlineData(30, 14, 0, 5)]
    [InlineData(null, 26, 2, 2)]     // beyond the city table
    [InlineData(-1, -5, 4, 4)]       // nonsense numbers change nothing
    [InlineData(12, 10, 0, 2)]       // both match: the city table, applied second, decides
    public void Starting_weapon_by_stored_level_numbers(int? modern, int? city, int sceneFirstWeapon, int expected) =>
        Assert.Equal(expected, Choose(modern, city, sceneFirstWeapon));

    [Fact]
    public void Every_modern_level_1_to_20_and_city_level_1_to_25_has_its_own_entry()
    {
        int[] modern = { 2, 3, 6, 4, 5, 5, 6, 3, 3, 2, 6, 5, 3, 4, 6, 6, 5, 3, 4, 6 };
        int[] city = { 6, 3, 6, 4, 5, 3, 6, 6, 3, 2, 3, 4, 2, 5, 3, 2, 3, 4, 5, 6, 3, 2, 4, 5, 3 };
        // A scene weapon of 0 is not in either table, so every row shows the table's own value.
        for (int level = 1; level <= 20; level++) Assert.Equal(modern[level - 1], Choose(level, null, 0));
        for (int level = 1; level <= 25; level++) Assert.Equal(city[level - 1], Choose(null, level, 0));
    }

    [Fact]
    public void The_mode_name_has_no_say()
    {
        using var e = new Engine(new EngineOptions { Headless = true });
        Prefs.SetString("modeName", "modernMode");
        Prefs.SetInt("modernLevelNo", 1);
        Prefs.SetInt("cityLevelNo", 4);
        var weapons = new GameObject("Weapons").AddComponent<PlayerWeapons>();
        new LevelLoadout().ChooseFirstWeapon(weapons);
        Assert.Equal(4, weapons.firstWeapon);
    }
}

public class LevelSceneLoadoutTests
{
    [Theory]
    // scene, stored modern, stored city (0: never written), weapon in hand once the level is up
    [InlineData("GamePlay", 0, 1, 6)]       // fresh install, city level 1
    [InlineData("GamePlay", 0, 10, 2)]
    [InlineData("GamePlay", 20, 2, 6)]      // modern 20 stored: the city table is skipped
    [InlineData("GamePlay", 0, 99, 6)]      // no such city level: level 1 is played, and armed as level 1
    [InlineData("ModrenCity", 1, 0, 2)]     // fresh install, modern level 1
    [InlineData("ModrenCity", 1, 2, 3)]     // a stored city level decides in a modern level too
    [InlineData("ModrenCity", 14, 0, 4)]
    [InlineData("ModrenCity", 25, 0, 4)]    // no entry: the modern scene's own first weapon, the rifle its layout is made for
    [InlineData("ModrenCity", 30, 0, 4)]
    [InlineData("ModrenCity", 25, 2, 3)]    // ... unless a stored city level decides
    public void A_level_scene_starts_the_player_with_the_weapon_of_its_stored_numbers(string scene, int modern, int city, int expected)
    {
        var prefs = new List<(string, int)>();
        if (modern != 0) prefs.Add(("modernLevelNo", modern));
        if (city != 0) prefs.Add(("cityLevelNo", city));
        using var e = LevelFixture.Boot(scene, prefs.ToArray());
        e.Frames(3);
        var weapons = Assert.Single(Objects.FindObjectsOfType<PlayerWeapons>());
        Assert.True(weapons.started);
        Assert.Equal(expected, weapons.firstWeapon);
        Assert.Equal(expected, weapons.currentWeaponIndex);
        Assert.Same(weapons.weaponOrder[expected].GetComponent<WeaponState>(), weapons.currentWeapon);
    }
}
