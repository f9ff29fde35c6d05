namespace Platform.Core;

/// <summary>Walkable areas baked per scene and kept for the next visit of the same scene.</summary>
internal sealed partial class NavigationService
{
    readonly PhysicsWorld _world;
    public NavigationService(PhysicsWorld world) { _world = world; }

    /// <summary>A new scene was built: the current walkable area is looked up (or baked) again on first use.</summary>
    public void SceneChanged() => _current = null;

    object _current;
}
