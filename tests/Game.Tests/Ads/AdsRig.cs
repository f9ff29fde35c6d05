/*
 * Boots a private engine for the ads tests and lets them drive it by hand. The constructor makes a
 * data folder, registers a Splash scene that builds the services and lets the caller adjust the
 * manager, then boots. From there a test moves time with Frames or Seconds, shows ads through Ads
 * and ends them through Sdk. Log checks start from the last Mark, and Dispose closes the engine
 * before deleting its folder.
 */
using System.Runtime.CompilerServices;
using Platform.Services.Ads;
using Platform.Core;
using WreckingHour.Ads;
using WreckingHour.Services;
using WreckingHour.Scenes;

namespace Game.Tests.Ads;

/// <summary>An engine whose first scene holds the analytics manager and the ads manager, as the game's does.</summary>
internal sealed class AdsRig : IDisposable
{
    public readonly Engine Engine;
    public readonly string DataDir;
    public AdsManager Ads;
    long _mark;

    public static string Fixture(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", name);

    public AdsRig(Action<AdsManager> configure = null, string meminfo = "mem-4gb.meminfo",
        RuntimePlatform platform = RuntimePlatform.Linux, string adsConfigJson = null, bool withServices = true,
        Action<Engine> beforeBoot = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "wh-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        string cfg = null;
        if (adsConfigJson != null)
        {
            cfg = Path.Combine(DataDir, "ads-config.json");
            File.WriteAllText(cfg, adsConfigJson);
        }
        Engine = new Engine(new EngineOptions
        {
            DataDir = DataDir,
            MeminfoPath = meminfo == null ? Path.Combine(DataDir, "absent") : Fixture(meminfo),
            Platform = platform,
            AdsConfigPath = cfg,
        });
        // A fixed answer keeps the results independent of the network of the machine that runs the
        // tests.
        Engine.Device.NetworkProbe = () => true;
        Engine.Scenes.Add("Splash", () =>
        {
            if (withServices) FirebaseSetup.Create();
            Ads = AdsSetup.Create();
            // Runs straight after creation, so flags and thresholds set here are in place before
            // start-up asks for ads.
            configure?.Invoke(Ads);
        });
        // Empty scenes are enough for a load to succeed. Their order counts: Splash is position 0
        // and MainMenu position 1, which the level skip after the last city level relies on.
        foreach (var n in new[] { "MainMenu", "GamePlay", "ModrenCity", "MainManu" }) Engine.Scenes.Add(n, () => { });
        beforeBoot?.Invoke(Engine);
        Engine.Boot();
    }

    public AdsRuntime Sdk => AdsRuntime.Current;

    public void Frames(int n) { for (int i = 0; i < n; i++) Engine.Tick(); }

    /// <summary>Advance whole frames covering <paramref name="s"/> seconds, as the scenario's wait does.</summary>
    public void Seconds(double s) => Frames((int)Math.Ceiling(s * 60 - 1e-9));

    /// <summary>Start-up done: SDK started at 3 s, every wanted ad loaded 1 s after it was asked for.</summary>
    public void UntilReady() => Seconds(4.5);

    public void Mark() => _mark = Log.LastSeq;

    public List<string> Lines(LogLevel? level = null) =>
        Log.Since(_mark).Where(e => level == null || e.Level == level).Select(e => e.Message).ToList();

    public void Dispose()
    {
        Engine.Dispose();
        // A folder that cannot be deleted must not fail a test that has already passed its checks.
        try { Directory.Delete(DataDir, true); } catch { }
    }
}
