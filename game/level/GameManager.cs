using Platform.Core;

namespace WreckingHour.Level;

/// <summary>The city-mode level manager of the scene "GamePlay".</summary>
public class GameManager : Component
{
    public static GameManager instance;
    public int score;
    public int DinoToKill;
    public float timer = 250f;
    public bool PARTICAL, entercol, triger;
}
