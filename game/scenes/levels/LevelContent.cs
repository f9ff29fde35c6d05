using Platform.Core;

namespace WreckingHour.Scenes.Levels;

/// <summary>
/// What the level scenes are made of: the districts, and each level's own arrangement of breakables
/// with the spot the player starts from (a child named "Spawn").
/// </summary>
public static class LevelContent
{
    /// <summary>The two city districts: the first for levels 1-15, the second for 16-25.</summary>
    public static (GameObject first, GameObject second) BuildCityEnvironments() =>
        (new GameObject("OldModeEnvirnoment"), new GameObject("NewModeEnvirnoment"));

    /// <summary>The modern city.</summary>
    public static GameObject BuildModernEnvironment() => new GameObject("Modern City");

    /// <summary>City level <paramref name="number"/> (1-25): its breakables and its "Spawn".</summary>
    public static GameObject BuildCityLevel(int number, Transform parent) => Level($"Level {number}", parent);

    /// <summary>Modern level <paramref name="number"/> (1-30): its breakables and its "Spawn".</summary>
    public static GameObject BuildModernLevel(int number, Transform parent) => Level($"Level {number}", parent);

    static GameObject Level(string name, Transform parent)
    {
        var root = new GameObject(name);
        root.Transform.SetParent(parent, false);
        var spawn = new GameObject("Spawn");
        spawn.Transform.SetParent(root.Transform, false);
        return root;
    }
}
