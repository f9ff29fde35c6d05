using Platform.Core;

namespace WreckingHour.Level;

/// <summary>Swaps itself for a breakable copy (<see cref="Glass"/>) that breaks at once and scores.</summary>
public class DestructibleObject : Component
{
    public GameObject Glass;

    /// <summary>Bound in the scene (a button or a scripted event).</summary>
    public void InsDest()
    {
        if (Glass == null)
        {
            Log.Error($"{GameObject.Name}: InsDest has no Glass template to put in its place.");
            return;
        }
        var copy = Instantiate(Glass, Transform.Position, Transform.Rotation);
        // The copy's own component, reached directly: its first frame has not come yet.
        var breakable = copy.GetComponent<BreakableObject>();
        if (breakable != null) breakable.ApplyDamage(200f);
        else Log.Error($"{GameObject.Name}: the Glass template {Glass.Name} has no BreakableObject.");
        GameObject.SetActive(false);
    }
}
