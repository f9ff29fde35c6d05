using Platform.Core;

namespace Platform.Kit;

/// <summary>A marker the minimap shows for its object.</summary>
public class MinimapMarker : Component
{
    public Color color = new(1f, 0.8f, 0.2f, 1f);
    public bool hidden;
    public void hide() => hidden = true;
}
