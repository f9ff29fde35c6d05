using Platform.Core;

namespace WreckingHour.Level;

/// <summary>
/// A mode's saved progress (the highest unlocked level) as the game may use it. The game only ever
/// writes 1 or more; a value below 1 (an old install's fault, a hand-edited store) would lock even the
/// first level and climb from below it, so it reads as 1, is written back, and says so once.
/// </summary>
public static class LevelProgress
{
    /// <summary>Make <paramref name="key"/> hold at least 1 when it holds anything; returns the value to use.</summary>
    public static int Mend(string key)
    {
        if (!Prefs.HasKey(key)) return Prefs.GetInt(key);
        int stored = Prefs.GetInt(key);
        if (stored >= 1) return stored;
        Log.Error($"The saved progress \"{key}\" was {stored}, below the first level; it reads as 1.");
        Prefs.SetInt(key, 1);
        return 1;
    }

    /// <summary>A coin balance plus <paramref name="amount"/>, held at the 32-bit limits instead of wrapping round to a debt.</summary>
    public static int AddCoins(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);
}
