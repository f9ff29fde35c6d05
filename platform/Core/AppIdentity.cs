namespace Platform.Core;

/// <summary>
/// Who the platform is running: the game tells it its name at start-up (the window's title, the first log
/// line, the ads' way back) and the stem of its files (the log file, the default data folder).
/// </summary>
/// <remarks>
/// Process data, and immutable once told: one process runs one game, so every engine it starts shows the
/// same name and files under the same stem. <see cref="Set"/> fixes it (before the first engine starts);
/// telling it the same again is harmless, telling it another name is a fault and throws. Until then the
/// platform's own defaults stand (its tests, which run no game).
/// </remarks>
public static class AppIdentity
{
    sealed record Told(string Name, string FileStem, string Package, Func<int, uint[]> Icon);

    static readonly Told Defaults = new("Game", "game", "com.example.game", null);
    static Told _told;
    static readonly object Gate = new();

    static Told Now => Volatile.Read(ref _told) ?? Defaults;

    public static string Name => Now.Name;
    public static string FileStem => Now.FileStem;
    /// <summary>The reverse-domain package of the game's Android build (its Java plugins live under it).</summary>
    public static string Package => Now.Package;
    /// <summary>The game's icon drawn at a size in pixels: RGBA, one uint a pixel (R in the low byte), rows from the top. The window shows it.</summary>
    public static Func<int, uint[]> Icon => Now.Icon;

    /// <summary>Tell the platform who it runs, once for the process (the same again changes nothing).</summary>
    public static void Set(string name, string fileStem, string package = null, Func<int, uint[]> icon = null)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("The app needs a name.", nameof(name));
        if (string.IsNullOrWhiteSpace(fileStem)) throw new ArgumentException("The app needs a file stem.", nameof(fileStem));
        var told = new Told(name, fileStem, package ?? Defaults.Package, icon);
        lock (Gate)
        {
            if (_told == null) { Volatile.Write(ref _told, told); return; }
            if (_told == told) return;
            throw new InvalidOperationException($"This process already runs {_told.Name} ({_told.FileStem}); it cannot become {name} ({fileStem}).");
        }
    }
}
