namespace Platform.Physics;

/// <summary>
/// Plugs physics into the frame: rigid bodies step in the fixed steps of game time, then
/// trigger entry/exit and pointer-down hooks run (frame step 4).
/// </summary>
public sealed class PhysicsSystem : IEngineSystem
{
    internal readonly PhysicsWorld World;

    public PhysicsSystem() : this(Engine.Current) { }

    public PhysicsSystem(Engine engine)
    {
        World = new PhysicsWorld(engine ?? throw new InvalidOperationException("Create an Engine before its physics system."), this);
    }

    /// <summary>Adds the system and its scenario lines to the engine unless it already has them; tests may call it by hand.</summary>
    public static void Install(Engine engine)
    {
        if (engine.GetSystem<PhysicsSystem>() != null) return;
        engine.AddSystem(new PhysicsSystem(engine));
        PhysicsScenarioHooks.Register();
    }

    public void FixedStep(Engine e, float dt) => World.Step(dt);

    public void AfterPhysics(Engine e)
    {
        World.UpdateTriggers();
        World.DeliverPointer();
    }

    public void ComponentDestroyed(Component c) => World.ComponentDestroyed(c);

    public void Shutdown(Engine e) => World.Shutdown();
}
