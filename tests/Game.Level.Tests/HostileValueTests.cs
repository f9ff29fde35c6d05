/*
 * Covers saved numbers outside their normal range, as met by the menu, by a won level and by the
 * coin sum. The two progress tests store the value before a scene boots, tick the engine and read
 * the result back through Prefs. The coin test calls LevelProgress.AddCoins directly and needs no
 * engine.
 */
#nullable disable
using Platform.Core;
using WreckingHour.Level;
using WreckingHour.Shell;

namespace Game.Level.Tests;

/// <summary>Saved values no run of the game writes, met where the game reads them.</summary>
public class HostileValueTests
{
    [Theory]
    [InlineData("OldModeLevelsCompleted", -5)]
    [InlineData("OldModeLevelsCompleted", 0)]
    [InlineData("ModrenModeLevelsCompleted", int.MinValue)]
    public void Progress_below_the_first_level_reads_as_1_with_one_line_and_unlocks_level_1(string key, int stored)
    {
        // Taken before the boot, so the count at the end sees just the lines this boot logged.
        long mark = Log.LastSeq;
        // The other mode's progress is set to 3 to show that correcting one key leaves its
        // neighbour alone.
        var other = key == "OldModeLevelsCompleted" ? "ModrenModeLevelsCompleted" : "OldModeLevelsCompleted";
        using var e = LevelFixture.Boot("MainManu", [(other, 3), (key, stored)]);
        e.Frames(2);
        Assert.Equal(1, Prefs.GetInt(key));
        Assert.Equal(3, Prefs.GetInt(other));
        var levels = key == "OldModeLevelsCompleted" ? Mainmainu.instance.oldCityLevels : Mainmainu.instance.modernLevels;
        Assert.True(levels[0].Interactable);
        Assert.False(levels[1].Interactable);
        Assert.Equal(1, LevelFixture.Count($"The saved progress \"{key}\" was {stored}, below the first level; it reads as 1.", mark));
    }

    [Fact]
    public void A_win_from_progress_below_1_unlocks_level_2()
    {
        using var e = LevelFixture.City(1, ("OldModeLevelsCompleted", -5));
        var m = GameManager.instance;
        e.Frames(2);
        m.score = m.DinoToKill;
        e.TickUntil(() => m.completePanel.ActiveSelf, 30);
        // The win counts from 1, so 2 is stored; adding one to the raw -5 would give -4.
        Assert.Equal(2, Prefs.GetInt("OldModeLevelsCompleted"));
    }

    /// <summary>
    /// 2147483600 + 500 is 2147484100, past int.MaxValue (2147483647); unchecked int addition would
    /// wrap to a negative balance.
    /// </summary>
    [Theory]
    [InlineData(0, 500, 500)]
    [InlineData(2147483600, 500, int.MaxValue)]
    [InlineData(int.MaxValue, 500, int.MaxValue)]
    [InlineData(-2147483600, -500, int.MinValue)]
    public void Coins_add_up_to_the_32_bit_limit_and_stay_there(int balance, int amount, int after) =>
        Assert.Equal(after, LevelProgress.AddCoins(balance, amount));
}
