using Platform.Core;
using Platform.Kit;

namespace WreckingHour.Level;

/// <summary>Something in a level that breaks under damage and adds its score to the level.</summary>
public class BreakableObject : Component, IDamageable
{
    public float hitPoints = 150f;
    public bool broken;
    public int score;
    public GameObject breakPartical;

    public void ApplyDamage(float damage) { }
}
