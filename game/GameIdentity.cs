using Platform.Core;

namespace WreckingHour;

/// <summary>The game's name as the platform shows and files it: the window's title, the log, the data folder.</summary>
public static class GameIdentity
{
    public const string Name = "Wrecking Hour";
    public const string FileStem = "wrecking-hour";
    public const string Package = "com.wreckinghour";

    /// <summary>
    /// Tell the platform, before the first engine starts: the game's entry point does, and so does its
    /// installer list (tests, benchmarks and samples that install the game see it as a player would).
    /// </summary>
    public static void Apply() => AppIdentity.Set(Name, FileStem, Package, Content.GameIcon.Pixels);
}
