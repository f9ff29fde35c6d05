using Platform.Core;

namespace WreckingHour.Scenes;

/// <summary>The NPCs of each level: who stands where, on which route, on which side.</summary>
public static class LevelNpcs
{
    /// <summary>Place the NPCs of level <paramref name="number"/> of a mode under <paramref name="levelRoot"/>.</summary>
    public static void Populate(bool modern, int number, GameObject levelRoot) { }
}
