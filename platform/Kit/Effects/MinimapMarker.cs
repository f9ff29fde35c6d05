using Platform.Core;

namespace Platform.Kit;

/// <summary>A marker the minimap shows for its object.</summary>
public class MinimapMarker : Component
{
    public Color color = new(1f, 0.8f, 0.2f, 1f);
    public bool hidden;
    /// <summary>Dot size in pixels on the map.</summary>
    public float size = 7f;
    public void hide() => hidden = true;
    public void show() => hidden = false;

    // The markers of the current engine's run.
    sealed class Markers : List<MinimapMarker> { }
    internal static List<MinimapMarker> Live => Engine.LocalOfCurrent<Markers>();
    public static IReadOnlyList<MinimapMarker> All => Live;

    /// <summary>Shown on the map now: not hidden and its object in view.</summary>
    public bool Visible => !hidden && IsActiveAndEnabled;

    protected override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
    protected override void OnDisable() => Live.Remove(this);
}
