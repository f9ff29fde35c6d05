namespace Platform.Navigation;

/// <summary>
/// Plugs navigation into the frame: the walkable area of each scene is baked on first use and kept for the
/// next visit; a new scene only drops the current one.
/// </summary>
public sealed class NavigationSystem : IEngineSystem
{
    internal readonly NavigationService Service;

    public NavigationSystem(Engine engine)
    {
        Service = new NavigationService(PhysicsWorld.For(engine ?? throw new InvalidOperationException("Create an Engine before its navigation system.")));
    }

    /// <summary>Adds the system to the engine unless it already has one (the first agent or path does too).</summary>
    public static void Install(Engine engine)
    {
        For(engine);
        NavigationScenarioChecks.Register();
    }

    internal static NavigationSystem For(Engine engine)
    {
        if (engine == null || engine.Disposed) return null;
        return engine.GetSystem<NavigationSystem>() ?? engine.AddSystem(new NavigationSystem(engine));
    }

    public void SceneLoaded(Engine e) => Service.SceneChanged();

    /// <summary>Step 10: areas whose geometry changed this frame (a prop broke) are baked again.</summary>
    public void EndFrame(Engine e) => Service.ApplyRefresh();
}
