using Platform.Services.Ads;
using Platform.Services.Analytics;
using Platform.Audio;
using Platform.Rendering;

namespace Platform.Host;

/// <summary>
/// The composition root: every system of the platform, in the order the engine visits them in each
/// frame phase. The engine runs a frame as
/// <code>
///  1 clocks
///  2 BeginFrame    window: sample keyboard, mouse, pad      input: new frame, widgets (pointer, focus), actions
///  3 main-thread callbacks
///  4 FixedStep     physics: rigid bodies, in fixed steps of game time
///    AfterPhysics  input: pointer hand-over (a left press no widget took becomes a ray through the camera)
///                  physics: trigger enter/exit, then OnMouseDown for the queued ray
///  5-8 Start, Update, delayed calls and routines, LateUpdate (the components)
///  9 Render        OnGUI, then rendering: widget layout (headless); window: draw, overlay (ads), screenshot
/// 10 EndFrame      destruction, scene load: SceneUnloading / SceneLoaded (navigation drops its area)
/// </code>
/// so the order below is what makes the pointer hand-over come before physics delivers it. A layer above
/// the platform (the kit, the game) adds itself with an <see cref="EngineInstallerAttribute"/> method at a
/// named <see cref="EngineSlot"/> of this list.
/// </summary>
public static class Installers
{
    static readonly (string Name, Action<Engine> Install, EngineSlot Then)[] Platform =
    {
        ("window and rendering", Window.Install, EngineSlot.AfterWindow),
        ("input", static e => e.AddSystem(new InputSystem()), EngineSlot.AfterInput),
        ("audio", AudioSystem.Install, EngineSlot.AfterAudio),
        ("physics", PhysicsSystem.Install, EngineSlot.AfterPhysics),
        ("navigation", NavigationSystem.Install, EngineSlot.AfterNavigation),
        ("analytics", AnalyticsService.Install, EngineSlot.AfterAnalytics),
        ("ads", AdsRuntime.Install, EngineSlot.AfterAds),
        ("ads overlay", AdOverlay.Install, EngineSlot.Last),
    };

    /// <summary>Plug every system into a new engine: the platform's, with the layers' above it in their slots.</summary>
    public static void RunAll(Engine engine)
    {
        var layers = LayerInstallers.Find();
        LayerInstallers.Run(engine, layers, EngineSlot.First);
        foreach (var (name, install, then) in Platform)
        {
            try { install(engine); }
            catch (Exception ex) { Log.Exception(ex, $"installing {name}"); }
            LayerInstallers.Run(engine, layers, then);
        }
    }
}
