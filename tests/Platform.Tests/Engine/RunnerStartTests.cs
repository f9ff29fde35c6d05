using Platform.Core;

namespace Platform.Tests.Core;

/// <summary>How a run that cannot start as asked ends: one line on stderr, exit code 2, no scene built.</summary>
public class RunnerStartTests
{
    [Fact]
    public void A_windowed_run_without_a_display_prints_one_line_suggesting_headless_and_exits_2()
    {
        using var dir = new TempDir();
        var saved = (x: Environment.GetEnvironmentVariable("DISPLAY"), w: Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var settings = new RunSettings();
            settings.Options.DataDir = dir.Path;
            settings.Options.ConsoleLog = false;
            Assert.False(settings.Options.Headless); // windowed is what a run asks for by default
            var err = new StringWriter();
            bool built = false;
            int code = GameRunner.Run(settings, Installers.Platform, e => e.Scenes.Add("Menu", () => built = true), new StringWriter(), err);

            Assert.Equal(2, code);
            var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var line = Assert.Single(lines);
            Assert.Contains("--headless", line);
            Assert.Equal(Platform.Rendering.Window.NoDisplayMessage, line.Trim());
            Assert.False(built);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved.x);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.w);
        }
    }

    public static TheoryData<bool, bool, string, string> Cases => new()
    {
        // headless, a window took the frame clock, an installer's failure line, what the run stops with
        { true, false, null, null },
        { false, true, null, null },
        // Windowed with nothing on the frame clock: the window layer is absent or its installer threw.
        { false, false, null, GameRunner.NoWindowMessage },
        { false, false, "No display found: run with --headless", "No display found: run with --headless" },
        { true, false, "cannot open the ads settings", "cannot open the ads settings" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_run_stops_after_the_installers_only_when_it_cannot_go_on_as_asked(bool headless, bool windowClock, string failure, string expected)
    {
        using var e = new Engine(new EngineOptions { Headless = headless });
        if (windowClock) e.FrameTimeSource = () => 0.02f;
        e.StartupFailure = failure;
        Assert.Equal(expected, GameRunner.StartFailure(e));
    }
}
