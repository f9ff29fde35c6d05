using System.Reflection;
using Platform.Rendering;

namespace Platform.Host;

/// <summary>What the command line asked for, after parsing (see game/Program.cs for the options).</summary>
public sealed class RunSettings
{
    public EngineOptions Options = new() { Headless = false, ConsoleLog = true };
    /// <summary>A scenario script to run instead of playing.</summary>
    public string ScriptPath;
    /// <summary>Stop after this many seconds of real time (virtual when headless).</summary>
    public double? Seconds;
}

/// <summary>
/// Starts a run: engine, saved state, log sinks, subsystems, scenes, then the frame loop or a scenario.
/// Bad files are one clear error line and exit code 2; a scenario exits 0 or 1.
/// </summary>
public static class GameRunner
{
    /// <summary>The data folder's name: the game's file stem.</summary>
    public static string AppFolder => AppIdentity.FileStem;

    /// <summary>$XDG_DATA_HOME/STEM, or ~/.local/share/STEM (STEM the game's file stem).</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules say a relative value is to be ignored.
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, AppFolder);
    }

    /// <summary>What a windowed run prints when no installer opened a window and none said why.</summary>
    public const string NoWindowMessage = "No window could be opened: run with --headless";

    /// <summary>The one line a run stops with after the installers ran, or null when it can go on.</summary>
    internal static string StartFailure(Engine engine)
    {
        if (engine.StartupFailure != null) return engine.StartupFailure;
        // Windowed, yet nothing took over the frame clock: the window layer is missing or its installer
        // threw (that error is in the log). Going on headless would leave a run nobody can see or stop
        // but with Ctrl-C, so it is a start failure like a missing display.
        if (!engine.Options.Headless && engine.HasDefaultFrameTimeSource) return NoWindowMessage;
        return null;
    }

    /// <summary>
    /// Run the game: <paramref name="installers"/> plug the systems in, in that order (the composition
    /// root's list), then <paramref name="registerScenes"/> adds the build list.
    /// </summary>
    public static int Run(RunSettings s, IReadOnlyList<Installer> installers, Action<Engine> registerScenes, TextWriter stdout = null, TextWriter stderr = null)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;
        var o = s.Options;
        o.DataDir = string.IsNullOrWhiteSpace(o.DataDir) ? DefaultDataDir() : Path.GetFullPath(o.DataDir);
        try { Directory.CreateDirectory(o.DataDir); }
        catch (Exception ex)
        {
            stderr.WriteLine($"error: cannot use the data directory {o.DataDir}: {ex.Message}");
            return 2;
        }

        // Before the log is rotated: a second copy must not touch the first one's live log or saved state.
        using var dataLock = DataDirLock.Acquire(o.DataDir, out var heldBy);
        if (heldBy != null)
        {
            stderr.WriteLine($"error: {heldBy} is using the data directory {o.DataDir}: close it, or pass another --data-dir");
            return 2;
        }

        string script = null, scriptDir = null;
        if (s.ScriptPath != null)
        {
            try
            {
                script = File.ReadAllText(s.ScriptPath);
                scriptDir = Path.GetDirectoryName(Path.GetFullPath(s.ScriptPath));
            }
            catch (Exception ex)
            {
                stderr.WriteLine($"error: cannot read the script {s.ScriptPath}: {ex.Message}");
                return 2;
            }
        }

        using var engine = new Engine(o);
        // The file log comes first, so that a saved state moved aside leaves its line in the file too.
        bool readOnlyData = !SqliteFiles.FolderWritable(o.DataDir);
        if (!readOnlyData)
        {
            try { Log.AddSink(new FileLogSink(o.DataDir)); }
            catch (Exception ex) { Log.Error($"Could not open the log file in {o.DataDir}: {ex.Message}"); }
        }
        Log.Info($"{AppIdentity.Name} starting: platform {o.Platform}, {(o.Headless ? "headless" : "windowed")}, seed {o.Seed}, data in {o.DataDir}");
        if (readOnlyData) SqliteFiles.ReportReadOnlyFolder(o.DataDir, null); // the one line for every store in it
        engine.Prefs?.Dispose();
        engine.Prefs = SqlitePrefsStore.InDataDir(o.DataDir);

        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; engine.RequestQuit(); };
        Console.CancelKeyPress += onCancel;
        try
        {
            Installers.Run(engine, installers ?? Installers.Platform);
            // A windowed run without a display stops here with one line, rather than running blind.
            var failure = StartFailure(engine);
            if (failure != null)
            {
                stderr.WriteLine(failure);
                return 2;
            }
            registerScenes?.Invoke(engine);
            if (engine.Scenes.Count == 0)
            {
                stderr.WriteLine("error: the build list has no scenes");
                return 2;
            }

            if (script != null)
            {
                var result = Scenario.Run(engine, script, () => engine.Boot(), s.Seconds, scriptDir);
                stdout.WriteLine(result.Passed ? $"PASS {Path.GetFileName(s.ScriptPath)} ({result.Frames} frames)" : result.ToString());
                return result.ExitCode;
            }

            engine.Boot();
            double? limit = s.Seconds;
            var window = o.For<WindowOptions>();
            var shot = window.Screenshot;
            bool screenshot = !string.IsNullOrWhiteSpace(shot);
            // The window layer saves the picture and quits; this only guards against waiting forever.
            if (screenshot) limit = Math.Min(limit ?? double.MaxValue, window.At + 1.0);
            engine.Run(limit);
            if (screenshot && !File.Exists(shot))
            {
                Log.Error(o.Headless ? $"No screenshot was saved to {shot}: screenshots need a window." : $"No screenshot was saved to {shot}.");
                return 1;
            }
            return 0;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }
}
