using Platform.Services.Analytics;
using Platform.Services.Ads;
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Platform.Core;
using Platform.Host;
using Platform.Kit;
using Platform.Rendering;
using WreckingHour.Ads;
using WreckingHour.Content;
using WreckingHour.Scenes;

namespace WreckingHour;

public static class Program
{
    /// <summary>
    /// Every system of a run, in the order the engine visits them in each frame phase (the platform's
    /// steps are explained in <see cref="Installers"/>): this list is the whole of the game's wiring.
    /// </summary>
    public static readonly IReadOnlyList<Installer> Systems =
    [
        Installers.Window,
        // After the window, which polls the devices, and before the input layer, which reads them.
        new("replay", GameInstallers.Replay),
        // After the recorder: the bot's menu presses are injected input, which the recorder sees like a script's.
        new("bot", GameInstallers.Bot),
        Installers.Input,
        Installers.Audio,
        Installers.Physics,
        Installers.Navigation,
        Installers.Analytics,
        Installers.Ads,
        Installers.AdsOverlay,
        new("character kit", KitInstaller.Install),
        new("city textures", CityTextures.Install),
        new("menu glyphs", MenuGlyphs.Install),
        new("game scenario lines", GameInstallers.ScenarioLines),
    ];

    /// <summary>The "report NAME" subcommands: every subsystem that keeps a ledger has one.</summary>
    public static readonly IReadOnlyList<ReportCommand> Reports =
    [
        new("ads", AdsReport.About, AdsReport.Run),
        new("analytics", WreckingHour.Services.AnalyticsReport.About, WreckingHour.Services.AnalyticsReport.Run),
    ];

    /// <summary>Plug the whole game into an engine, as a run of the game has it (tests and benchmarks use this).</summary>
    public static void Install(Engine engine)
    {
        GameIdentity.Apply();
        Installers.Run(engine, Systems);
    }

    public static int Main(string[] args)
    {
        GameIdentity.Apply();
        var headless = new Option<bool>("--headless") { Description = "No window; fixed 1/60 s frames on a virtual clock, as fast as the machine runs." };
        var dataDir = new Option<string>("--data-dir")
        {
            Description = "Folder for the saved state, logs and the local services' files (default: $XDG_DATA_HOME/wrecking-hour or ~/.local/share/wrecking-hour).",
            HelpName = "DIR",
            Recursive = true,
        };
        var script = new Option<FileInfo>("--script") { Description = "Run a scenario script: exit 0 when every line held, 1 with 'FAIL line N: …' otherwise.", HelpName = "FILE" };
        var seconds = new Option<double?>("--seconds") { Description = "Stop after S seconds of real time (virtual when headless).", HelpName = "S" };
        var screenshot = new Option<string>("--screenshot") { Description = "Windowed: save a PNG of the window at --at seconds, then exit.", HelpName = "FILE" };
        var at = new Option<double?>("--at") { Description = "When to take the --screenshot, in seconds of real time.", HelpName = "S" };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's one random source.", HelpName = "N", DefaultValueFactory = _ => 1 };
        var offline = new Option<bool>("--offline") { Description = "The device reports no network (a scenario can switch it at run time)." };
        var platform = new Option<string>("--platform") { Description = "Platform the game believes it runs on.", HelpName = "NAME", DefaultValueFactory = _ => "linux" };
        platform.AcceptOnlyFromAmong("linux", "android", "ios", "macos-editor");
        var remoteConfig = new Option<FileInfo>("--remote-config") { Description = "The remote-configuration \"server\" file (default: remote-config.json in the data directory).", HelpName = "FILE" };
        var adsConfig = new Option<FileInfo>("--ads-config") { Description = "Settings of the simulated ad network.", HelpName = "FILE" };
        var meminfo = new Option<FileInfo>("--meminfo") { Description = "Read this file instead of /proc/meminfo (tests).", HelpName = "FILE" };
        var start = new Option<string>("--start") { Description = "Which start screen the first scene shows.", HelpName = "NAME", DefaultValueFactory = _ => "splash" };
        start.AcceptOnlyFromAmong("splash", "loading");
        var record = new Option<string>("--record") { Description = "Write this run's input (keys, mouse, pad, frame times, focus) to FILE as it plays.", HelpName = "FILE" };
        var replay = new Option<string>("--replay") { Description = "Play a recorded run's input back; both print the same digest line at the end.", HelpName = "FILE" };
        var bot = new Option<bool>("--bot") { Description = "The game plays itself: menus, then the level until it is won or lost (also under --script)." };

        // Files named on the command line must be readable now: a typo is a clear error, not a silent default.
        foreach (var file in new[] { script, remoteConfig, adsConfig, meminfo })
        {
            var opt = file;
            opt.CustomParser = r => ReadableFile(r, opt.Name);
        }
        // An empty folder name would quietly mean the default folder, the player's real saved state.
        dataDir.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[0].Value)) r.AddError("--data-dir needs a folder name, not an empty one");
        });
        seconds.CustomParser = r => Seconds(r, "--seconds", allowZero: false);
        at.CustomParser = r => Seconds(r, "--at", allowZero: true);

        var root = new RootCommand("Wrecking Hour: smash the city against the clock.")
        {
            headless, dataDir, script, seconds, screenshot, at, seed, offline, platform, remoteConfig, adsConfig, meminfo, start,
            record, replay, bot,
        };
        root.Validators.Add(r =>
        {
            bool hasShot = r.GetResult(screenshot) != null, hasAt = r.GetResult(at) != null;
            if (hasShot && !hasAt) r.AddError("--screenshot needs --at S (when to take it)");
            if (hasAt && !hasShot) r.AddError("--at is only used with --screenshot FILE");
        });

        root.SetAction(parse =>
        {
            var o = new EngineOptions
            {
                Headless = parse.GetValue(headless),
                DataDir = parse.GetValue(dataDir),
                Seed = parse.GetValue(seed),
                Offline = parse.GetValue(offline),
                Platform = parse.GetValue(platform) switch
                {
                    "android" => RuntimePlatform.Android,
                    "ios" => RuntimePlatform.IPhonePlayer,
                    "macos-editor" => RuntimePlatform.OSXEditor,
                    _ => RuntimePlatform.Linux,
                },
                RemoteConfigPath = parse.GetValue(remoteConfig)?.FullName,
                AdsConfigPath = parse.GetValue(adsConfig)?.FullName,
                StartScreen = parse.GetValue(start),
                ConsoleLog = true,
            };
            if (parse.GetValue(meminfo) is { } mi) o.MeminfoPath = mi.FullName;
            var scriptFile = parse.GetValue(script);
            if (parse.GetValue(screenshot) is { } shot)
            {
                var window = o.For<WindowOptions>();
                window.Screenshot = Path.GetFullPath(shot);
                window.At = parse.GetValue(at)!.Value;
            }
            var run = o.For<WreckingHour.RunModeOptions>();
            run.ScriptPath = scriptFile?.FullName;
            run.Bot = parse.GetValue(bot);
            // What the command line named itself (not a default): a replay says which of these it overrides.
            var given = new Dictionary<string, string>();
            if (parse.GetResult(seed) is { Implicit: false }) given["--seed"] = parse.GetValue(seed).ToString(CultureInfo.InvariantCulture);
            if (parse.GetResult(platform) is { Implicit: false }) given["--platform"] = parse.GetValue(platform);
            if (parse.GetResult(offline) is { Implicit: false }) given["--offline"] = parse.GetValue(offline) ? "on" : "off";
            if (parse.GetResult(start) is { Implicit: false }) given["--start"] = parse.GetValue(start);
            if (!Replays.ReplayCommandLine.Apply(o, parse.GetValue(record), parse.GetValue(replay), scriptFile != null, Console.Error, given)) return 2;
            return GameRunner.Run(new RunSettings { Options = o, ScriptPath = scriptFile?.FullName, Seconds = parse.GetValue(seconds) }, Systems, BuildList.Register);
        });

        // "report NAME", one subcommand per entry of Reports.
        var report = new Command("report", "Print a report from the files in the data directory.");
        foreach (var entry in Reports)
        {
            var sub = new Command(entry.Name, entry.About);
            var run = entry.Run;
            sub.SetAction(parse =>
            {
                var dir = parse.GetValue(dataDir);
                dir = string.IsNullOrWhiteSpace(dir) ? GameRunner.DefaultDataDir() : Path.GetFullPath(dir);
                return run(dir, Console.Out);
            });
            report.Subcommands.Add(sub);
        }
        report.SetAction(_ =>
        {
            Console.Error.WriteLine(report.Subcommands.Count == 0
                ? "error: no reports are available"
                : $"error: name a report: {string.Join(", ", report.Subcommands.Select(c => c.Name))}");
            return 2;
        });
        root.Subcommands.Add(report);

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            // One line, even for messages that list the choices on lines of their own.
            var msg = string.Join(' ', result.Errors[0].Message.Split((char[])['\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            Console.Error.WriteLine($"error: {msg} (see --help)");
            return 2;
        }
        return result.Invoke();
    }

    // A parse error is added to the result, never thrown: the library's own conversion throws later on a
    // value it could not convert, which would end the run with a stack trace instead of one line.
    static FileInfo ReadableFile(ArgumentResult r, string option)
    {
        var path = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (string.IsNullOrWhiteSpace(path)) { r.AddError($"{option} needs a file name"); return null; }
        FileInfo f;
        try { f = new FileInfo(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        { r.AddError($"{option}: '{path}' is not a usable file name"); return null; }
        var problem = RegularFile.ReadProblem(f.FullName);
        if (problem == "does not exist") r.AddError($"{option}: no such file: {f.FullName}");
        else if (problem != null) r.AddError($"{option}: {f.FullName} {problem}");
        return problem == null ? f : null;
    }

    // Seconds are finite: "1e400" and "Infinity" parse as infinity, which would quietly mean "no limit".
    static double? Seconds(ArgumentResult r, string option, bool allowZero)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
        { r.AddError($"{option} must be a number of seconds, not '{text}'"); return null; }
        if (v < 0 || (!allowZero && v == 0))
        { r.AddError(allowZero ? $"{option} must be zero or a positive number of seconds" : $"{option} must be a positive number of seconds"); return null; }
        return v;
    }
}
