using Platform.Core;

namespace Platform.Kit;

/// <summary>A bullet mark parented to the surface it marks; its pool entry is the parent object.</summary>
public class ImpactDecal : Component
{
    public GameObject parentObj;
    public Transform parentTransform;
    /// <summary>Game time it was placed (the pool reuses the oldest first).</summary>
    public float placedTime;
}
