using Platform.Core;

namespace WreckingHour.Level;

/// <summary>Clicked or tapped, it is replaced by its broken form. Nothing is scored.</summary>
public class Destructible : Component
{
    public GameObject destroyedVersion;

    protected override void OnMouseDown()
    {
        if (destroyedVersion != null) Instantiate(destroyedVersion, Transform.Position, Transform.Rotation);
        var solid = GetComponent<Collider>();
        if (solid != null && solid.IsActiveAndEnabled && !solid.IsTrigger) NavMesh.Refresh(solid.Bounds);
        Destroy(GameObject);
    }
}
