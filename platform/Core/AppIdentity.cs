namespace Platform.Core;

/// <summary>
/// Who the platform is running: the game tells it its name at start-up (the window's title, the first log
/// line, the ads' way back) and the stem of its files (the log file, the default data folder).
/// </summary>
public static class AppIdentity
{
    public static string Name { get; set; } = "Game";
    public static string FileStem { get; set; } = "game";
    /// <summary>The reverse-domain package of the game's Android build (its Java plugins live under it).</summary>
    public static string Package { get; set; } = "com.example.game";
    /// <summary>The game's icon drawn at a size in pixels: RGBA, one uint a pixel (R in the low byte), rows from the top. The window shows it.</summary>
    public static Func<int, uint[]> Icon { get; set; }
}
