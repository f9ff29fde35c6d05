using System.Numerics;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// Everything one run draws: its renderers, cameras, particle systems and decals, the merged static
/// batches, the sun and sky, and the overlay hooks. It lives on its engine and the rendering system
/// hands it out, as physics keeps its world; the static faces (<see cref="RenderSettings"/>,
/// <see cref="StaticBatcher"/>, <see cref="Camera.Main"/>) talk to the current engine's. A new run starts
/// with an empty world and the default sky.
/// </summary>
public sealed class RenderWorld
{
    internal readonly List<MeshRenderer> Renderers = new();
    internal readonly List<Camera> Cameras = new();
    internal readonly List<ParticleSystem> Particles = new();

    // ---------- decals ----------
    internal int MaxDecals = 256;
    // Room for the usual most from the start: a gunfight would otherwise grow the list in steps.
    internal readonly List<Decals.Decal> DecalList = new(256);

    // ---------- static batches ----------
    internal readonly Dictionary<(Material, int, int, int), StaticBatcher.Cell> Cells = new();
    internal readonly List<StaticBatcher.Cell> CellList = new();
    internal bool CellsDirty;
    /// <summary>Merged meshes replaced by a rebuild; the GPU side frees their buffers.</summary>
    internal readonly List<Mesh> Discarded = new();

    // ---------- sun, sky, fog ----------
    internal Vector3 SunDirection;
    internal Color SunColor, SkyZenith, SkyHorizon, AmbientSky, AmbientGround, FogColor;
    internal float FogDensity;
    internal bool FogEnabled;

    // ---------- overlay hooks ----------
    internal readonly List<Overlay.Entry> OverlayEntries = new();
    internal readonly List<Overlay.Entry> OverlayDrawing = new();
    internal long OverlaySeq;

    public RenderWorld() => DefaultSky();

    /// <summary>The sky every run starts with (a district sets its own, then may come back to this).</summary>
    internal void DefaultSky()
    {
        SunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.75f, 0.5f));
        SunColor = new Color(1.0f, 0.93f, 0.80f);
        SkyZenith = new Color(0.30f, 0.55f, 0.90f);
        SkyHorizon = new Color(0.78f, 0.86f, 0.93f);
        AmbientSky = new Color(0.50f, 0.58f, 0.70f);
        AmbientGround = new Color(0.36f, 0.33f, 0.30f);
        FogColor = new Color(0.76f, 0.84f, 0.91f);
        FogDensity = 0.006f;
        FogEnabled = true;
    }

    /// <summary>The world of <paramref name="engine"/>.</summary>
    public static RenderWorld For(Engine engine) => engine.Local<RenderWorld>();

    /// <summary>The current engine's world (with no engine, an empty one nobody keeps).</summary>
    internal static RenderWorld Current => Engine.LocalOfCurrent<RenderWorld>();
}
