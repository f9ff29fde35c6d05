using Platform.Core;
using Platform.Rendering;

namespace Platform.Tests;

/// <summary>A headless engine with rendering and input (physics when asked) and one empty scene.</summary>
internal static class HeadlessEngine
{
    public static Engine Create(string scene = "s", bool physics = false, bool boot = true)
    {
        var e = new Engine(new EngineOptions { Headless = true });
        e.AddSystem(new RenderingSystem());
        e.AddSystem(new InputSystem());
        if (physics) PhysicsSystem.Install(e);
        e.Scenes.Add(scene, () => { });
        if (boot) e.Boot();
        return e;
    }
}
