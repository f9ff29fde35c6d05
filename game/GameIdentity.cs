using Platform.Core;

namespace WreckingHour;

/// <summary>The game's name as the platform shows and files it: the window's title, the log, the data folder.</summary>
public static class GameIdentity
{
    public const string Name = "Wrecking Hour";
    public const string FileStem = "wrecking-hour";
    public const string Package = "com.wreckinghour";

    /// <summary>
    /// Tell the platform, before the first engine starts. Also done as the game's assembly loads, so tests,
    /// benchmarks and samples that use the game see it as a player would.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    public static void Apply()
    {
        AppIdentity.Name = Name;
        AppIdentity.FileStem = FileStem;
        AppIdentity.Package = Package;
        AppIdentity.Icon = Content.GameIcon.Pixels;
    }
}
