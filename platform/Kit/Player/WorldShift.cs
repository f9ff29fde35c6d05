using Platform.Core;

namespace Platform.Kit;

/// <summary>Moves the world back toward the origin when the player walks far; optional.</summary>
/// <remarks>
/// The city is a few hundred metres across, well within float precision, so this never recentres; it
/// stays so the camera can read the time of the last recentring.
/// </remarks>
public class WorldShift : Component
{
    /// <summary>Game time of the last recentring.</summary>
    public float lastShiftTime = -100f;
}
