using Platform.Services.Ads;
using Platform.Services.Analytics;
using Platform.Audio;
using Platform.Rendering;

namespace Platform.Host;

/// <summary>One step of plugging a run together: a layer's systems and scenario lines.</summary>
public readonly record struct Installer(string Name, Action<Engine> Install);

/// <summary>
/// The platform's systems, in the order the engine visits them in each frame phase. The engine runs a
/// frame as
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
/// so the order of <see cref="Platform"/> is what makes the pointer hand-over come before physics
/// delivers it. A game's composition root (the game's Program) writes its own list from these steps and
/// its layers' own, each where it belongs, and hands it to <see cref="GameRunner.Run"/>.
/// </summary>
public static class Installers
{
    public static readonly Installer Window = new("window and rendering", Rendering.Window.Install);
    public static readonly Installer Input = new("input", static e => e.AddSystem(new InputSystem()));
    public static readonly Installer Audio = new("audio", AudioSystem.Install);
    public static readonly Installer Physics = new("physics", PhysicsSystem.Install);
    public static readonly Installer Navigation = new("navigation", NavigationSystem.Install);
    public static readonly Installer Analytics = new("analytics", AnalyticsService.Install);
    public static readonly Installer Ads = new("ads", AdsRuntime.Install);
    public static readonly Installer AdsOverlay = new("ads overlay", AdOverlay.Install);

    /// <summary>Every platform system, in frame order.</summary>
    public static readonly IReadOnlyList<Installer> Platform = [Window, Input, Audio, Physics, Navigation, Analytics, Ads, AdsOverlay];

    /// <summary>Plug the platform's systems (and nothing above them) into a new engine.</summary>
    public static void RunAll(Engine engine) => Run(engine, Platform);

    /// <summary>Run <paramref name="installers"/> in order; one that throws is logged and the rest go on.</summary>
    public static void Run(Engine engine, IEnumerable<Installer> installers)
    {
        foreach (var (name, install) in installers)
        {
            try { install(engine); }
            catch (Exception ex) { Log.Exception(ex, $"installing {name}"); }
        }
    }
}

/// <summary>A subcommand "report NAME" of the game's command line: reads the data folder, prints, returns the exit code.</summary>
public readonly record struct ReportCommand(string Name, string About, Func<string, TextWriter, int> Run);
