using System.Numerics;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's transform. Mark <see cref="Static"/> for scenery that never
/// moves: it is merged with its neighbours of the same material into a few large meshes.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh Mesh;
    public Material Material;
    /// <summary>Never moves while enabled: drawn as part of a merged batch.</summary>
    public bool Static;
    /// <summary>A cheaper mesh drawn instead beyond <see cref="LowDetailDistance"/> metres (null: always the full one).</summary>
    public Mesh LowDetailMesh;
    public float LowDetailDistance = 30f;
    /// <summary>Extra tint per renderer (not for static ones: batches keep their vertex colours).</summary>
    public Color Tint = Color.White;
    /// <summary>
    /// Drawn at least out to this distance, however small: a bullet mark is tiny but the player looks for
    /// it where they shot, well beyond the distance small things are dropped at.
    /// </summary>
    public float MinDrawDistance;

    internal static List<MeshRenderer> Live => RenderWorld.Current.Renderers;
    internal int _liveIndex = -1;
    internal bool _inBatch;
    internal (Material, int, int, int) _cellKey;
    // The world this renderer joined, so it leaves the same one.
    List<MeshRenderer> _liveIn;

    public override Bounds Bounds => Mesh == null ? new Bounds(Transform.Position, Vector3.Zero) : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    protected override void OnEnable()
    {
        if (_liveIndex >= 0) return;
        var live = _liveIn = Live;
        _liveIndex = live.Count;
        live.Add(this);
        if (Static && Mesh != null) StaticBatcher.Add(this);
    }

    protected override void OnDisable() => Remove();
    protected override void OnDestroy() => Remove();

    void Remove()
    {
        if (_liveIndex < 0) return;
        // Swap-remove keeps removal O(1) with thousands of renderers.
        int i = _liveIndex;
        var live = _liveIn ?? Live;
        var last = live[^1];
        live[i] = last; last._liveIndex = i;
        live.RemoveAt(live.Count - 1);
        _liveIndex = -1;
        _liveIn = null;
        if (_inBatch) StaticBatcher.Remove(this);
    }
}

/// <summary>Sun, sky, ambient and fog of the scene.</summary>
public static class RenderSettings
{
    static RenderWorld W => RenderWorld.Current;
    /// <summary>Direction the sunlight travels (from the sun toward the ground).</summary>
    public static Vector3 SunDirection { get => W.SunDirection; set => W.SunDirection = value; }
    public static Color SunColor { get => W.SunColor; set => W.SunColor = value; }
    public static Color SkyZenith { get => W.SkyZenith; set => W.SkyZenith = value; }
    public static Color SkyHorizon { get => W.SkyHorizon; set => W.SkyHorizon = value; }
    public static Color AmbientSky { get => W.AmbientSky; set => W.AmbientSky = value; }
    public static Color AmbientGround { get => W.AmbientGround; set => W.AmbientGround = value; }
    public static Color FogColor { get => W.FogColor; set => W.FogColor = value; }
    /// <summary>Fog thickness: about 1 / distance at which things are two-thirds hidden.</summary>
    public static float FogDensity { get => W.FogDensity; set => W.FogDensity = value; }
    public static bool FogEnabled { get => W.FogEnabled; set => W.FogEnabled = value; }

    /// <summary>Back to the default sun, sky and fog.</summary>
    public static void Reset() => W.DefaultSky();
}

/// <summary>
/// Drawing hooks above everything else (widgets, labels): the ads SDK draws banners and full-screen ads
/// here. Callbacks run in window pixels with Raylib's 2D drawing, lowest order first.
/// </summary>
public static class Overlay
{
    internal sealed class Entry { public int Order; public Action Draw; public long Seq; }

    static List<Entry> _entries => RenderWorld.Current.OverlayEntries;

    /// <summary>Draw <paramref name="draw"/> every windowed frame, above all widgets. Dispose the result to stop.</summary>
    public static IDisposable Add(int order, Action draw)
    {
        var entries = _entries;
        lock (entries)
        {
            var e = new Entry { Order = order, Draw = draw, Seq = ++RenderWorld.Current.OverlaySeq };
            entries.Add(e);
            entries.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
            return new Handle(e, entries);
        }
    }

    public static void Remove(Action draw)
    {
        lock (_entries) _entries.RemoveAll(e => e.Draw == draw);
    }

    public static int Count { get { lock (_entries) return _entries.Count; } }

    /// <summary>Run every hook (the window backend calls this last in the frame).</summary>
    internal static void DrawAll()
    {
        // A hook may add or remove hooks while it draws: walk a copy, kept from frame to frame.
        var entries = _entries;
        var _drawing = RenderWorld.Current.OverlayDrawing;
        lock (entries) { _drawing.Clear(); _drawing.AddRange(entries); }
        foreach (var e in _drawing)
        {
            try { e.Draw(); }
            catch (Exception ex) { Log.Exception(ex, "overlay"); }
        }
        _drawing.Clear();
    }

    sealed class Handle : IDisposable
    {
        Entry _e;
        readonly List<Entry> _in;
        public Handle(Entry e, List<Entry> @in) { _e = e; _in = @in; }
        public void Dispose()
        {
            if (_e == null) return;
            lock (_in) _in.Remove(_e);
            _e = null;
        }
    }
}
