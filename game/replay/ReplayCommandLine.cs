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

    /// <summary>
    /// Prepare the run; false (with one line on <paramref name="stderr"/>) when it cannot go on.
    /// <paramref name="given"/>: the options the command line named (by option name, with their value),
    /// so that those a replay overrides can be named.
    /// </summary>
    public static bool Apply(EngineOptions o, string recordPath, string replayPath, bool hasScript, TextWriter stderr,
                             IReadOnlyDictionary<string, string> given = null, TextWriter stdout = null)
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
            string shown = ShownPath(replayPath);
            InputRecording rec;
            try { rec = InputRecording.Load(replayPath); }
            catch (FormatException ex)
            {
                stderr.WriteLine($"error: cannot replay {shown}: {ex.Message}");
                return false;
            }
            if (rec.Scripted != null)
            {
                stderr.WriteLine($"error: cannot replay {shown}: it was recorded under --script, whose '{InputRecording.Printable(rec.Scripted)}' acted on the game " +
                                 "directly rather than through the devices, so the recording does not hold it (record with --bot or by hand, or use 'press' in the script)");
                return false;
            }
            var overridden = new List<string>();
            void Take(string option, string recorded)
            {
                if (given != null && given.TryGetValue(option, out var value) && value != recorded)
                    overridden.Add(recorded == null ? option : $"{option} {recorded}");
            }
            Take("--seed", rec.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Take("--platform", rec.Platform);
            Take("--offline", rec.Offline ? "on" : "off");
            Take("--start", rec.StartScreen);
            o.Seed = rec.Seed;
            o.Platform = InputRecording.ParsePlatform(rec.Platform);
            o.Offline = rec.Offline;
            o.StartScreen = rec.StartScreen;
            o.For<RunModeOptions>().ReplayPath = rec.SourcePath;
            if (rec.Bot) o.For<RunModeOptions>().Bot = true;
            // The recorded run's ad network and remote configuration, unless the command line names others.
            foreach (var (recorded, givenPath, name) in new[] { (rec.AdsConfig, o.AdsConfigPath, "--ads-config"), (rec.RemoteConfig, o.RemoteConfigPath, "--remote-config") })
            {
                if (recorded == null || givenPath != null) continue;
                if (RegularFile.Problem(recorded) is { } gone)
                {
                    stderr.WriteLine($"error: cannot replay {shown}: the recorded run's {name} file {InputRecording.Printable(recorded)} {(gone == "does not exist" ? "is gone" : gone)} (name another with {name})");
                    return false;
                }
                if (name == "--ads-config") o.AdsConfigPath = recorded; else o.RemoteConfigPath = recorded;
            }
            if (overridden.Count > 0)
                (stdout ?? Console.Out).WriteLine($"replay: the recording's own {string.Join(", ", overridden)} {(overridden.Count == 1 ? "is" : "are")} used, not what was given beside --replay");
            PendingRecording = rec;
        }
        if (recordPath != null)
        {
            string shown = ShownPath(recordPath);
            string full = null;
            try { full = Path.GetFullPath(recordPath); }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { }
            // An existing FIFO or device would hang the open or swallow the run: only a regular file (or none yet) is written.
            var problem = full == null ? "is not a usable file name"
                : Directory.Exists(full) ? "is a directory, not a file"
                : File.Exists(full) || IsSpecial(full) ? RegularFile.Problem(full) : null;
            if (string.IsNullOrEmpty(recordPath)) problem = "no file name was given";
            else if (problem != null) problem = "it " + problem;
            if (problem != null)
            {
                stderr.WriteLine($"error: cannot record to {shown}: {problem}");
                return false;
            }
            try
            {
                var dir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
                PendingWriter = new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { NewLine = "\n" };
                // The header goes to the disk now: a full disk is found before the run, not after it.
                PendingWriter.Write(InputRecording.HeaderText(o));
                PendingWriter.Flush();
                stream.Flush(flushToDisk: false);
                o.For<RunModeOptions>().RecordPath = full;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                try { PendingWriter?.Dispose(); } catch (IOException) { }
                PendingWriter = null;
                stderr.WriteLine($"error: cannot record to {shown}: {WriteProblem(ex)}");
                return false;
            }
        }
        return true;
    }

    /// <summary>A path for an error line: the full path, or the name as given (escaped) when it has none.</summary>
    static string ShownPath(string path)
    {
        if (string.IsNullOrEmpty(path)) return "\"\" (an empty file name)";
        try { return InputRecording.Printable(Path.GetFullPath(path)); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return InputRecording.Printable(path); }
    }

    static bool IsSpecial(string path) => RegularFile.Problem(path) is { } p && p != "does not exist";

    /// <summary>Why a write failed, in the player's words rather than the runtime's.</summary>
    internal static string WriteProblem(Exception ex) => ex switch
    {
        UnauthorizedAccessException => "permission denied",
        IOException io when (io.HResult & 0xFFFF) == 28 || io.Message.Contains("space", StringComparison.OrdinalIgnoreCase) => "the disk is full",
        IOException io when (io.HResult & 0xFFFF) == 30 => "the file system is read-only",
        IOException => "the file could not be written",
        _ => "the file could not be written",
    };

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
            engine.AddSystem(ReplaySystem.Record(engine, w, headerWritten: true));
        }
    }
}
