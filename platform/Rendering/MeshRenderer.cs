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

    internal static readonly List<MeshRenderer> Live = new();
    internal int _liveIndex = -1;
    internal bool _inBatch;
    internal (Material, int, int, int) _cellKey;

    [ResetOnEngineStart]
    static void ResetLive() => Live.Clear();

    public override Bounds Bounds => Mesh == null ? new Bounds(Transform.Position, Vector3.Zero) : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    protected internal override void OnEnable()
    {
        if (_liveIndex >= 0) return;
        _liveIndex = Live.Count;
        Live.Add(this);
        if (Static && Mesh != null) StaticBatcher.Add(this);
    }

    protected internal override void OnDisable() => Remove();
    protected internal override void OnDestroy() => Remove();

    void Remove()
    {
        if (_liveIndex < 0) return;
        // Swap-remove keeps removal O(1) with thousands of renderers.
        int i = _liveIndex;
        var last = Live[^1];
        Live[i] = last; last._liveIndex = i;
        Live.RemoveAt(Live.Count - 1);
        _liveIndex = -1;
        if (_inBatch) StaticBatcher.Remove(this);
    }
}

/// <summary>Sun, sky, ambient and fog of the scene.</summary>
public static class RenderSettings
{
    /// <summary>Direction the sunlight travels (from the sun toward the ground).</summary>
    public static Vector3 SunDirection;
    public static Color SunColor, SkyZenith, SkyHorizon, AmbientSky, AmbientGround, FogColor;
    /// <summary>Fog thickness: about 1 / distance at which things are two-thirds hidden.</summary>
    public static float FogDensity;
    public static bool FogEnabled;

    static RenderSettings() => Reset();

    [ResetOnEngineStart]
    public static void Reset()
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
}

/// <summary>
/// Drawing hooks above everything else (widgets, labels): the ads SDK draws banners and full-screen ads
/// here. Callbacks run in window pixels with Raylib's 2D drawing, lowest order first.
/// </summary>
public static class Overlay
{
    sealed class Entry { public int Order; public Action Draw; public long Seq; }

    static readonly List<Entry> _entries = new();
    static long _seq;

    [ResetOnEngineStart]
    static void Reset() { lock (_entries) _entries.Clear(); }

    /// <summary>Draw <paramref name="draw"/> every windowed frame, above all widgets. Dispose the result to stop.</summary>
    public static IDisposable Add(int order, Action draw)
    {
        var e = new Entry { Order = order, Draw = draw, Seq = ++_seq };
        lock (_entries)
        {
            _entries.Add(e);
            _entries.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        }
        return new Handle(e);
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
        lock (_entries) { _drawing.Clear(); _drawing.AddRange(_entries); }
        foreach (var e in _drawing)
        {
            try { e.Draw(); }
            catch (Exception ex) { Log.Exception(ex, "overlay"); }
        }
        _drawing.Clear();
    }

    static readonly List<Entry> _drawing = new();

    sealed class Handle : IDisposable
    {
        Entry _e;
        public Handle(Entry e) { _e = e; }
        public void Dispose()
        {
            if (_e == null) return;
            lock (_entries) _entries.Remove(_e);
            _e = null;
        }
    }
}
