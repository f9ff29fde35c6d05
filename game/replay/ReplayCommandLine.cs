using Platform.Services.Analytics;
using Platform.Services.Ads;
using Platform.Core;
using WreckingHour.Scenes;

namespace WreckingHour.Replays;

/// <summary>
/// "--record FILE" and "--replay FILE": checked and opened before the engine exists, because a replay's
/// seed and options shape the engine it starts.
/// </summary>
public static class ReplayCommandLine
{
    /// <summary>What the next engine's installer picks up (one run per process).</summary>
    internal static StreamWriter PendingWriter;
    internal static InputRecording PendingRecording;

    /// <summary>Prepare the run; false (with one line on <paramref name="stderr"/>) when it cannot go on.</summary>
    public static bool Apply(EngineOptions o, string recordPath, string replayPath, bool hasScript, TextWriter stderr)
    {
        PendingWriter = null;
        PendingRecording = null;
        if (recordPath != null && replayPath != null)
        {
            stderr.WriteLine("error: --record and --replay cannot be used together (see --help)");
            return false;
        }
        if (replayPath != null)
        {
            if (hasScript)
            {
                stderr.WriteLine("error: --replay plays a recorded run's own input; it takes no --script (see --help)");
                return false;
            }
            InputRecording rec;
            try { rec = InputRecording.Load(replayPath); }
            catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
            {
                var why = ex is FileNotFoundException or DirectoryNotFoundException ? "no such file" : ex.Message;
                stderr.WriteLine($"error: cannot replay {Path.GetFullPath(replayPath)}: {why}");
                return false;
            }
            o.Seed = rec.Seed;
            o.Platform = InputRecording.ParsePlatform(rec.Platform);
            o.Offline = rec.Offline;
            o.StartScreen = rec.StartScreen;
            o.For<RunModeOptions>().ReplayPath = Path.GetFullPath(replayPath);
            if (rec.Bot) o.For<RunModeOptions>().Bot = true;
            // The recorded run's ad network and remote configuration, unless the command line names others.
            foreach (var (recorded, given, name) in new[] { (rec.AdsConfig, o.AdsConfigPath, "--ads-config"), (rec.RemoteConfig, o.RemoteConfigPath, "--remote-config") })
            {
                if (recorded == null || given != null) continue;
                if (!File.Exists(recorded))
                {
                    stderr.WriteLine($"error: cannot replay {Path.GetFullPath(replayPath)}: the recorded run's {name} file {recorded} is gone (name another with {name})");
                    return false;
                }
                if (name == "--ads-config") o.AdsConfigPath = recorded; else o.RemoteConfigPath = recorded;
            }
            PendingRecording = rec;
        }
        if (recordPath != null)
        {
            try
            {
                var full = Path.GetFullPath(recordPath);
                var dir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                PendingWriter = new StreamWriter(full, append: false, new System.Text.UTF8Encoding(false)) { NewLine = "\n" };
                o.For<RunModeOptions>().RecordPath = full;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                stderr.WriteLine($"error: cannot record to {recordPath}: {ex.Message}");
                return false;
            }
        }
        return true;
    }

    /// <summary>Plug the recorder or the player into a new engine (after the window, before the input layer).</summary>
    internal static void Install(Engine engine)
    {
        if (PendingRecording is { } rec)
        {
            PendingRecording = null;
            engine.AddSystem(ReplaySystem.Play(engine, rec));
        }
        else if (PendingWriter is { } w)
        {
            PendingWriter = null;
            engine.AddSystem(ReplaySystem.Record(engine, w));
        }
    }
}
