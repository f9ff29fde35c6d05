using Platform.Core;

namespace WreckingHour.Level;

/// <summary>Removes an effect object a while after it appears.</summary>
public class DestroyParticle : Component
{
    public float timedestroy = 2f;

    protected override void Start() => Destroy(GameObject, timedestroy);
}
