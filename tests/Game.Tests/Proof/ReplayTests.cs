#nullable disable
using Game.Tests.Runner;
using Game.Tests.Scenarios;

namespace Game.Tests.Proof;

/// <summary>A run recorded through the menus and played back in a fresh data directory ends in the same state.</summary>
[Collection(ChildProcessRuns.Proof)]
public class ReplayTests
{
    static string Digest(string stdout) =>
        stdout.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("digest ", StringComparison.Ordinal));

    static string ScriptPath(string name)
    {
        var menus = ScenarioTests.ScriptPath("fresh_install.scn");
        return Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(menus)), "Proof", name);
    }

    [Fact]
    public void A_recorded_menu_run_replays_to_the_same_end_state_and_a_changed_recording_does_not()
    {
        using var dir = new TempDir();
        var rec = dir.File("menus.replay");
        var recorded = GameProcess.Run("--headless", "--data-dir", dir.File("a"), "--script", ScriptPath("replay_menus.scn"), "--record", rec);
        Assert.True(recorded.code == 0, recorded.stdout + recorded.stderr);
        var want = Digest(recorded.stdout);
        Assert.NotNull(want);
        // The run reached a level: the mode, the level number and the scene name were saved on the way.
        Assert.DoesNotContain("keys=0 ", want);

        var replayed = GameProcess.Run("--headless", "--data-dir", dir.File("b"), "--replay", rec);
        Assert.True(replayed.code == 0, replayed.stdout + replayed.stderr);
        Assert.Equal(want, Digest(replayed.stdout));
        Assert.Contains("replay: same end state as the recording", replayed.stdout);

        // Without its pointer presses the same recording stays on the splash: the digest tells them apart.
        var lines = File.ReadAllLines(rec).Select(l => l.StartsWith("f ", StringComparison.Ordinal) ? l.Replace(" m 1 ", " m 0 ") : l);
        var pressless = dir.Write("pressless.replay", string.Join("\n", lines) + "\n");
        var other = GameProcess.Run("--headless", "--data-dir", dir.File("c"), "--replay", pressless);
        Assert.True(other.code == 0, other.stdout + other.stderr);
        Assert.NotEqual(want, Digest(other.stdout));
        Assert.Contains("replay: the end state differs", other.stdout);

        // A recording cut off mid-line (the recorded run was killed) still plays its whole frames.
        var text = File.ReadAllText(rec);
        var cut = dir.Write("cut.replay", text[..(text.IndexOf("\nf ", text.Length / 2, StringComparison.Ordinal) + 6)]);
        var partial = GameProcess.Run("--headless", "--data-dir", dir.File("d"), "--replay", cut);
        Assert.True(partial.code == 0, partial.stdout + partial.stderr);
        Assert.Contains("replay: the recording has no end line", partial.stdout);
    }

    [Theory]
    [InlineData("missing", null)]
    [InlineData("empty", "")]
    [InlineData("not a replay", "hello\nworld\n")]
    [InlineData("header only", "wrecking-hour-replay 1\nseed 3\n")]
    [InlineData("bad frame time", "wrecking-hour-replay 1\nf abc k - m 0 p 1 1\n")]
    [InlineData("cut-off frame", "wrecking-hour-replay 1\nf 0.016666668 k - m 0 p 640\n")]
    [InlineData("key out of range", "wrecking-hour-replay 1\nf 0.016666668 k 9999 m 0 p 1 1\n")]
    [InlineData("its ad network's file is gone", "wrecking-hour-replay 1\nads-config /nonexistent/wh-ads.json\nf 0.016666668 k - m 0 p 1 1\n")]
    [InlineData("unknown entry", "wrecking-hour-replay 1\nf 0.016666668 k - m 0 p 1 1\nwarp 9\n")]
    public void A_missing_or_corrupt_replay_is_one_error_line_and_exit_code_2(string what, string content)
    {
        using var dir = new TempDir();
        var path = content == null ? dir.File("nothing-here.replay") : dir.Write("bad.replay", content);
        var r = GameProcess.Run("--headless", "--data-dir", dir.File("data"), "--replay", path);
        Assert.True(r.code == 2, $"{what}: exit {r.code}\n{r.stdout}{r.stderr}");
        var err = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(err);
        Assert.StartsWith("error: cannot replay ", err[0]);
        // Nothing ran: no saved state was created for a run that never started.
        Assert.False(File.Exists(Path.Combine(dir.File("data"), "saved-state.db")), what);
    }
}

/// <summary>
/// A recording made in a window replays headless to the same end state, and one made headless replays
/// in a window: the effects drawn only in a window take nothing from the game's random source, every
/// frame computes the same numbers whatever the pace, and the physics solves its contacts in the same
/// order in every process. The two ways are two tests in collections of their own, so that their
/// windowed runs (real time, half a minute each) go side by side.
/// </summary>
public static class CrossModeReplay
{
    public static string Digest(string stdout) =>
        stdout.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("digest ", StringComparison.Ordinal));

    /// <summary>The replay ended on the recording's digest, whole (the player's position to the last digit), and said so.</summary>
    public static void AssertSameEnd(string want, string replayStdout)
    {
        Assert.Equal(want, Digest(replayStdout));
        Assert.Contains("replay: same end state as the recording", replayStdout);
    }
}

[Collection(ChildProcessRuns.CrossModeFromWindow)]
public class WindowedToHeadlessReplayTests
{
    [Fact]
    public void A_windowed_recording_replays_headless_to_the_recorded_state()
    {
        using var dir = new TempDir();
        // Windowed, the bot reaches city level 1 and fires (sparks and blasts are drawn only here).
        var windowed = dir.File("windowed.replay");
        var w = GameProcess.RunWindowed("--bot", "--data-dir", dir.File("w"), "--seconds", "32", "--record", windowed);
        Assert.True(w.code == 0, w.stdout + w.stderr);
        var wantW = CrossModeReplay.Digest(w.stdout);
        Assert.NotNull(wantW);
        Assert.DoesNotMatch(@"score=(-|0) ", wantW); // it got to the level and broke something
        var h = GameProcess.Run("--headless", "--data-dir", dir.File("h"), "--replay", windowed);
        Assert.True(h.code == 0, h.stdout + h.stderr);
        CrossModeReplay.AssertSameEnd(wantW, h.stdout);
    }
}

[Collection(ChildProcessRuns.CrossModeFromHeadless)]
public class HeadlessToWindowedReplayTests
{
    [Fact]
    public void A_headless_recording_replays_in_a_window_to_the_recorded_state()
    {
        using var dir = new TempDir();
        var headless = dir.File("headless.replay");
        var hr = GameProcess.Run("--headless", "--bot", "--data-dir", dir.File("hr"), "--seconds", "30", "--record", headless);
        Assert.True(hr.code == 0, hr.stdout + hr.stderr);
        var wantH = CrossModeReplay.Digest(hr.stdout);
        Assert.NotNull(wantH);
        Assert.DoesNotMatch(@"score=(-|0) ", wantH);
        var wr = GameProcess.RunWindowed("--data-dir", dir.File("wr"), "--replay", headless);
        Assert.True(wr.code == 0, wr.stdout + wr.stderr);
        CrossModeReplay.AssertSameEnd(wantH, wr.stdout);
    }
}
