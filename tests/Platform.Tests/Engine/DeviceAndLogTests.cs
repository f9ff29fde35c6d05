/*
 * Checks what the platform does towards the device and the log: opening addresses, network state,
 * identity, focus, quitting, and where log lines end up. A test builds an engine, puts in its own
 * delegate or sink where it must watch the outside, and then mostly goes through the static App
 * and Log classes, which act on the engine just made. Captured lines are picked out by taking
 * Log.LastSeq as a mark and asking for what came after it, which leaves out lines from the setup.
 */
#nullable disable
using Platform.Core;

namespace Platform.Tests.Core;

public class DeviceAndLogTests
{
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.example", true)]
    [InlineData("http://example.com/privacy", false)] // plain http goes over the wire readable and changeable: https only
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=com.example", false)]
    [InlineData("mailto:dev@example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("https://x.com/a; rm -rf ~", true)]
    public void Only_https_addresses_are_opened_and_anything_else_is_refused_with_a_line(string url, bool opens)
    {
        using var e = new Engine();
        var handed = new List<string>();
        // Records the address and reports success, so the test starts no browser.
        e.Device.UrlOpener = u => { handed.Add(u); return true; };
        long mark = Log.LastSeq;
        Assert.Equal(opens, App.OpenURL(url));
        Assert.Equal(opens ? 1 : 0, handed.Count);
        var line = Assert.Single(Log.Since(mark));
        Assert.Equal(opens ? LogLevel.Info : LogLevel.Error, line.Level);
        if (opens)
        {
            // One argument, escaped: a shell never sees the address.
            Assert.DoesNotContain(' ', handed[0]);
            // The comparison is case-sensitive, so the upper-case address passes because its
            // scheme reaches the opener in lower case.
            Assert.StartsWith("http", handed[0]);
        }
        else Assert.StartsWith("Refused to open", line.Message);
    }

    [Fact]
    public void Network_reachability_follows_the_probe_and_the_offline_switch()
    {
        using var e = new Engine(new EngineOptions { Offline = true });
        bool up = true;
        e.Device.NetworkProbe = () => up;
        Assert.False(App.IsNetworkReachable);
        App.SetOffline(false);
        Assert.True(App.IsNetworkReachable);
        // The probe closes over `up`, so the next read has to ask it again and cannot rest on the
        // earlier answer.
        up = false;
        Assert.False(App.IsNetworkReachable);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, false)]
    [InlineData(RuntimePlatform.OSXEditor, true)]
    [InlineData(RuntimePlatform.Linux, false)]
    public void Platform_identity_comes_from_the_options(RuntimePlatform p, bool editor)
    {
        using var e = new Engine(new EngineOptions { Platform = p });
        Assert.Equal(p, App.Platform);
        Assert.Equal(editor, App.IsEditor);
        Assert.False(string.IsNullOrWhiteSpace(App.DeviceModel));
    }

    sealed class FocusProbe : Component
    {
        public List<bool> Seen = new();
        protected internal override void OnApplicationFocus(bool hasFocus) => Seen.Add(hasFocus);
    }

    [Fact]
    public void Focus_changes_reach_live_components_once_per_change_and_quit_stops_the_loop()
    {
        using var e = new Engine();
        e.Scenes.Add("A", () => { });
        e.Boot();
        var live = new GameObject("live").AddComponent<FocusProbe>();
        var off = new GameObject("off").AddComponent<FocusProbe>();
        off.Enabled = false;
        // This counts as a change, so an engine starts out focused. The second call repeats the
        // same state and must not be passed on.
        e.SetFocus(false);
        e.SetFocus(false);
        e.SetFocus(true);
        Assert.Equal(new[] { false, true }, live.Seen);
        Assert.Empty(off.Seen);
        Assert.True(App.HasFocus);
        int frames = 0;
        // The callback returns false throughout, so the loop ends by the quit alone. It asks on
        // its fifth turn, and a frame count of 5 shows that no sixth frame ran.
        e.Run(shouldStop: () => { if (++frames == 5) App.Quit(); return false; });
        Assert.True(e.QuitRequested);
        Assert.Equal(5, e.Clock.FrameCount);
    }

    [Fact]
    public void The_log_file_gets_every_line_and_older_runs_rotate_up_to_the_limit()
    {
        using var dir = new TempDir();
        // Two runs more than the older files kept, so the oldest must drop out. Were Keep 3, run 5
        // would be in the current file, runs 4, 3 and 2 in .1 to .3, and run 1 gone.
        for (int run = 1; run <= FileLogSink.Keep + 2; run++)
        {
            // Disposed at the end of each turn of the loop, before the next run's sink opens the
            // same folder.
            using var e = new Engine();
            Log.AddSink(new FileLogSink(dir.Path));
            Log.Info($"run {run} says hello");
            Log.Error($"run {run} complains");
        }
        var logs = Path.Combine(dir.Path, "logs");
        var current = File.ReadAllLines(Path.Combine(logs, FileLogSink.FileName));
        Assert.Equal(2, current.Length);
        Assert.Contains("[info]", current[0]);
        Assert.EndsWith($"run {FileLogSink.Keep + 2} says hello", current[0]);
        Assert.Contains("[error]", current[1]);
        Assert.EndsWith($"run {FileLogSink.Keep + 1} says hello", File.ReadAllLines(Path.Combine(logs, FileLogSink.FileName + ".1"))[0]);
        Assert.Equal(FileLogSink.Keep + 1, Directory.GetFiles(logs).Length);
        Assert.EndsWith("run 2 says hello", File.ReadAllLines(Path.Combine(logs, $"{FileLogSink.FileName}.{FileLogSink.Keep}"))[0]);
    }

    [Fact]
    public void Log_capture_keeps_levels_and_order_and_starts_clean_with_each_engine()
    {
        // This engine ends before the next begins, and its line must be missing even when the
        // capture is asked for from 0.
        using (new Engine()) Log.Info("old engine");
        using var e = new Engine();
        long mark = Log.LastSeq;
        Log.Info("a");
        Log.Error("b");
        Log.Exception(new InvalidOperationException("c"), "Thing.Update");
        Assert.DoesNotContain(Log.Since(0), l => l.Message == "old engine");
        Assert.Equal(new[] { (LogLevel.Info, "a"), (LogLevel.Error, "b"), (LogLevel.Error, "Exception in Thing.Update: InvalidOperationException: c") },
            Log.Since(mark).Select(l => (l.Level, l.Message)));
    }

    [Fact]
    public void A_trace_line_keeps_its_level_in_the_capture_and_the_file_but_stays_off_the_terminal()
    {
        using var dir = new TempDir();
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        try
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
            // Disposed when the try block ends, so before the console is put back and before the
            // log file is read.
            using var e = new Engine();
            Log.AddSink(new ConsoleLogSink());
            Log.AddSink(new FileLogSink(dir.Path));
            long mark = Log.LastSeq;
            Log.Trace(LogLevel.Error, "2");
            Log.Trace(LogLevel.Info, "Completed Levels : 0");
            Log.Error("the disk is full");
            Log.Warning("slow frame");
            Assert.Equal(new[] { (LogLevel.Error, "2"), (LogLevel.Info, "Completed Levels : 0"), (LogLevel.Error, "the disk is full"), (LogLevel.Warning, "slow frame") },
                Log.Since(mark).Select(l => (l.Level, l.Message)));
        }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
        // Each stream is compared whole, so a trace line on either one would fail the test. The
        // error goes to stderr and the warning to stdout.
        Assert.Equal("[error] the disk is full", stderr.ToString().Trim());
        Assert.Equal("[warn] slow frame", stdout.ToString().Trim());
        var file = File.ReadAllLines(Path.Combine(dir.Path, "logs", FileLogSink.FileName));
        Assert.Equal(4, file.Length);
        // With at most five parts, the level falls at index 1 and the message at index 4, kept
        // whole even if it contains spaces.
        Assert.EndsWith("[error]", file[0].Split(' ', 5)[1]);
        Assert.Equal("2", file[0].Split(' ', 5)[4]);
        Assert.Equal("[info]", file[1].Split(' ', 5)[1]);
    }
}
