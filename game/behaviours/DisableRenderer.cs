using Platform.Core;

namespace WreckingHour.Behaviours;

/// <summary>
/// Hides its object from view on the first frame: the object stays active and keeps its colliders and
/// scripts (an invisible wall, a trigger volume that was easier to place with its mesh showing).
/// </summary>
public sealed class DisableRenderer : Component
{
    protected override void Start()
    {
        var r = GetComponent<Renderer>();
        if (r != null) r.Enabled = false;
    }
}
