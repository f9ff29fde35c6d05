using Platform.Core;
using WreckingHour.Level;

namespace WreckingHour.Bot;

/// <summary>How the live level stands, read from its manager: the score against the target and the countdown.</summary>
public readonly record struct LevelStatus(bool InLevel, bool Modern, int Score, int Target, float Timer)
{
    public bool Won => InLevel && Target > 0 && Score >= Target && Timer > 0f;
    public bool Lost => InLevel && Timer <= 0f;

    public static LevelStatus Read()
    {
        if (GameManager.instance is { IsDestroyed: false } c && c.IsActiveAndEnabled)
            return new LevelStatus(true, false, c.score, c.DinoToKill, c.timer);
        if (GameManagerModrenMode.instance is { IsDestroyed: false } m && m.IsActiveAndEnabled)
            return new LevelStatus(true, true, m.score, m.DinoToKill, m.timer);
        return default;
    }
}
