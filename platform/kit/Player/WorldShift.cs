using Platform.Core;

namespace Platform.Kit;

/// <summary>Moves the world back toward the origin when the player walks far; optional.</summary>
public class WorldShift : Component
{
    /// <summary>Game time of the last recentring.</summary>
    public float lastShiftTime = -100f;
}
