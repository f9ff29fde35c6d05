using Platform.Core;

namespace WreckingHour.Level;

/// <summary>The modern-mode level manager of the scene "ModrenCity".</summary>
public class GameManagerModrenMode : Component
{
    public static GameManagerModrenMode instance;
    public int score;
    public int DinoToKill;
    public float timer = 250f;
    public bool PARTICAL, entercol;
}
