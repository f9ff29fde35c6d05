/*
 * Checks what the player is told when a path or file given to --replay or --record can't be used,
 * and how a recording is read and written at its limits. Most cases go through Apply, which runs
 * the command-line step in-process under a time limit, returns its texts and clears the static
 * state it leaves behind. The hostile cases pair a label with the words expected, and a switch in
 * the test turns the label into a path. The others read a long file directly, run the built game
 * as a child process, or record onto a stream that fills up.
 */
#nullable disable
using Game.Tests.Runner;
using Platform.Core;
using WreckingHour.Replays;

namespace Game.Tests.Proof;

/// <summary>Hostile --replay and --record paths and files: each is one line for the player, and nothing waits or fills memory.</summary>
public class ReplayPathTests
{
    /// <summary>
    /// A well-formed frame with its own line end, so it can be joined any number of times. Placed
    /// around a fault, it leaves that fault as the one thing to refuse.
    /// </summary>
    const string Frame = "f 0.016666668 k - m 0 p 640 360 d 0 0 w 0 s 1280 720\n";
    const string Header = "wrecking-hour-replay 1\nseed 3\nplatform linux\noffline 0\nstart splash\nheadless 1\n";

    // Texts the runtime writes that mean nothing to a player.
    static readonly string[] RuntimeTexts = ["Exception", "Index was outside", "Value was either", "Access to the path", "Input string", "System."];

    /// <summary>
    /// A null path means that option was not given. What comes back is the step's verdict, its
    /// error text and its normal output, each caught in a writer of its own.
    /// </summary>
    static (bool ok, string err, string output) Apply(string record, string replay, IReadOnlyDictionary<string, string> given = null)
    {
        var err = new StringWriter();
        var output = new StringWriter();
        var o = new EngineOptions();
        // A FIFO must not be opened at all: a hang here fails the case instead of the whole run.
        var task = Task.Run(() => ReplayCommandLine.Apply(o, record, replay, hasScript: false, err, given, output));
        // Wait also rethrows whatever the step threw, so an escaped exception fails the case just
        // as a hang does.
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), $"--record {record} --replay {replay} did not return");
        // The step leaves its open writer and loaded recording in statics. They are closed and
        // cleared here so that the next case doesn't start with this one's.
        ReplayCommandLine.PendingWriter?.Dispose();
        ReplayCommandLine.PendingWriter = null;
        ReplayCommandLine.PendingRecording = null;
        return (task.Result, err.ToString(), output.ToString());
    }

    /// <summary>
    /// Makes a named pipe with the system's mkfifo. Nothing opens its other end, so code that
    /// simply opened it for reading would block. The exit code is checked so that a pipe that was
    /// never made doesn't pass for a refused one.
    /// </summary>
    static string Fifo(TempDir dir)
    {
        var path = dir.File("pipe");
        var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    /// <summary>
    /// Each row is a label and a part of the error line. The label must match an arm of the switch
    /// in the test exactly, or the case ends in ArgumentException.
    /// </summary>
    public static TheoryData<string, string> HostileReplays => new()
    {
        { "a FIFO", "is not a regular file" },
        { "/dev/zero", "is not a regular file" },
        { "a directory", "is a directory, not a file" },
        { "an empty name", "no file name was given" },
        { "a version-2 header", "a replay of version 2, and this game reads version 1" },
        { "another file's first line", "does not start with a replay header (\"wrecking-hour-replay 1\")" },
        { "200 MB without a line end", "line 1 is longer than 4096 bytes" },
        { "a frame line past the cap", "line 8 is longer than 4096 bytes" },
        { "a seed past 32 bits", "line 2: '99999999999' is not a whole number the game can hold" },
        { "a frame cut after its key field", "line 7: frame field 'k' is missing its values" },
        { "a line that is not text", "line 7: it is not text" },
        { "control characters in an entry", "unknown entry 'warp\\u001b]0;x\\u0007'" },
        { "a run recorded under a script that clicked", "recorded under --script, whose 'click (line 4)' acted on the game directly" },
    };

    [Theory]
    [MemberData(nameof(HostileReplays))]
    public void A_hostile_replay_path_or_file_is_one_line_naming_what_is_wrong(string what, string said)
    {
        using var dir = new TempDir();
        string path = what switch
        {
            "a FIFO" => Fifo(dir),
            "/dev/zero" => "/dev/zero",
            "a directory" => Directory.CreateDirectory(dir.File("folder")).FullName,
            "an empty name" => "",
            "a version-2 header" => dir.Write("v2.replay", "wrecking-hour-replay 2\n" + Frame),
            "another file's first line" => dir.Write("notes.replay", "my notes\n" + Frame),
            "200 MB without a line end" => Sparse(dir.File("zeros.replay"), 200L << 20),
            "a frame line past the cap" => dir.Write("long.replay", Header + Frame + "f 0.016666668 k " + string.Join(",", Enumerable.Repeat("4", 3000)) + " m 0 p 1 1\n"),
            "a seed past 32 bits" => dir.Write("seed.replay", "wrecking-hour-replay 1\nseed 99999999999\n" + Frame),
            "a frame cut after its key field" => dir.Write("cut.replay", Header + "f 0.016666668 k\n"),
            "a line that is not text" => Bytes(dir.File("bin.replay"), Header + "f \u00ff\n"),
            "control characters in an entry" => dir.Write("ctl.replay", Header + Frame + "warp\u001b]0;x\u0007 9\n"),
            "a run recorded under a script that clicked" => dir.Write("scripted.replay", Header + Frame + "scripted click (line 4)\n" + Frame + "end digest x\n"),
            _ => throw new ArgumentException(what),
        };
        var (ok, err, _) = Apply(null, path);
        Assert.False(ok, what);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: cannot replay ", line);
        Assert.Contains(said, line);
        Assert.DoesNotContain(line, l => char.IsControl(l));
        foreach (var t in RuntimeTexts) Assert.DoesNotContain(t, line);
    }

    /// <summary>
    /// SetLength gives the file its size without writing the content, and the gap reads as zero
    /// bytes. So 200L &lt;&lt; 20, or 209,715,200 bytes, hold no line end at all.
    /// </summary>
    static string Sparse(string path, long length)
    {
        using (var f = new FileStream(path, FileMode.CreateNew)) f.SetLength(length);
        return path;
    }

    static string Bytes(string path, string text)
    {
        var b = System.Text.Encoding.Latin1.GetBytes(text);
        File.WriteAllBytes(path, b);
        return path;
    }

    [Theory]
    [InlineData("a FIFO", "is not a regular file")]
    [InlineData("/dev/full", "is not a regular file")]
    [InlineData("a directory", "is a directory, not a file")]
    [InlineData("an empty name", "no file name was given")]
    [InlineData("a folder that can't be made", "could not be written")]
    public void A_record_path_that_cannot_take_a_recording_is_one_line_before_the_run(string what, string said)
    {
        using var dir = new TempDir();
        // /dev/full opens normally and fails only on writing, so it has to be refused for its
        // kind. The last arm asks for a folder beneath a plain file, which the system can't
        // create.
        string path = what switch
        {
            "a FIFO" => Fifo(dir),
            "/dev/full" => "/dev/full",
            "a directory" => Directory.CreateDirectory(dir.File("folder")).FullName,
            "an empty name" => "",
            "a folder that can't be made" => Path.Combine(dir.Write("plain", "a file where a folder should be"), "sub", "run.replay"),
            _ => throw new ArgumentException(what),
        };
        var (ok, err, _) = Apply(path, null);
        Assert.False(ok, what);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: cannot record to ", line);
        Assert.Contains(said, line);
        foreach (var t in RuntimeTexts) Assert.DoesNotContain(t, line);
    }

    [Fact]
    public void A_long_replay_is_checked_through_without_keeping_its_frames_and_read_again_one_frame_at_a_time()
    {
        using var dir = new TempDir();
        const int frames = 200_000;
        var path = dir.File("long.replay");
        using (var w = new StreamWriter(path))
        {
            w.Write(Header);
            // Keys run from 1 to 90 and start again, so frame 0 holds key 1, frame 89 key 90 and
            // frame 90 key 1. The reading loop works out the same number, which shows up a frame
            // skipped, repeated or out of order.
            for (int i = 0; i < frames; i++) w.Write($"f 0.016666668 k {i % 90 + 1} m 0 p 640 360 d 0 0 w 0 s 1280 720\n");
            w.Write("end digest x\n");
        }
        var rec = InputRecording.Load(path);
        Assert.Equal(frames, rec.FrameCount);
        Assert.Equal("digest x", rec.Digest);
        using (var r = rec.OpenFrames())
        {
            int n = 0;
            while (r.Next())
            {
                Assert.Equal(n % 90 + 1, Assert.Single(r.Current.Keys));
                n++;
            }
            Assert.Equal(frames, n);
            // Next returns false both at the end of the file and at a bad line. Only a null
            // Problem tells that the frames were read to the end.
            Assert.Null(r.Problem);
        }
        // The file changed under the replay: the frames end where it no longer reads, with the reason.
        File.AppendAllText(path, "");
        var text = File.ReadAllText(path);
        File.WriteAllText(path, text.Replace("f 0.016666668 k 5 m", "f nope k 5 m"));
        using (var r = rec.OpenFrames())
        {
            int n = 0;
            while (r.Next()) n++;
            Assert.Equal(4, n);
            Assert.Equal("line 11: 'nope' is not a finite number", r.Problem);
        }
    }

    [Fact]
    public void Options_the_recording_overrides_are_named_in_one_line_and_the_same_values_are_not()
    {
        using var dir = new TempDir();
        var path = dir.Write("run.replay", Header + Frame);
        // The recording holds seed 3, linux and offline 0. Seed 5 and offline on differ from it
        // and are named with the recording's values; the platform is the same and is left out.
        var (ok, err, output) = Apply(null, path, new Dictionary<string, string> { ["--seed"] = "5", ["--platform"] = "linux", ["--offline"] = "on" });
        Assert.True(ok, err);
        Assert.Equal("replay: the recording's own --seed 3, --offline off are used, not what was given beside --replay", output.Trim());
        (ok, err, output) = Apply(null, path, new Dictionary<string, string> { ["--seed"] = "3" });
        Assert.True(ok, err);
        Assert.Equal("", output);
    }

    [Fact]
    public void A_run_recorded_under_a_script_that_acts_on_the_game_directly_is_refused_on_replay()
    {
        using var dir = new TempDir();
        var rec = dir.File("scripted.replay");
        var script = dir.Write("set.scn", "set-pref cityLevelNo int 4\nwait 0.5\n");
        var recorded = GameProcess.Run("--headless", "--data-dir", dir.File("a"), "--script", script, "--record", rec);
        Assert.True(recorded.code == 0, recorded.stdout + recorded.stderr);
        // The recorder notes the script command in the file itself, and this entry is what the
        // replay refuses by. Recording such a run still succeeds; only playing it back ends with
        // code 2.
        Assert.Contains("scripted set-pref (line 1)", File.ReadAllText(rec));
        var replayed = GameProcess.Run("--headless", "--data-dir", dir.File("b"), "--replay", rec);
        Assert.Equal(2, replayed.code);
        var line = Assert.Single(replayed.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("recorded under --script, whose 'set-pref (line 1)' acted on the game directly", line);
    }

    /// <summary>A disk that fills after so many bytes, as a real one does mid-run.</summary>
    sealed class FillingStream(int room) : MemoryStream
    {
        /// <summary>
        /// Refuses a whole write that would pass the limit and keeps what was taken before.
        /// Overriding this overload is enough, because in a derived MemoryStream the span overload
        /// that StreamWriter may use ends up here too.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length + count > room) throw new IOException("No space left on device", 28);
            base.Write(buffer, offset, count);
        }
    }

    [Fact]
    public void A_disk_that_fills_during_the_run_stops_the_recording_with_one_line_and_the_run_goes_on()
    {
        using var dir = new TempDir();
        using var e = new Engine(new EngineOptions { Headless = true, DataDir = dir.File("data") });
        Installers.RunAll(e);
        e.Scenes.Add("Empty", () => new GameObject("nothing"));
        var disk = new FillingStream(3000);
        var rec = ReplaySystem.Record(e, new StreamWriter(disk) { NewLine = "\n" }, TextWriter.Null);
        e.AddSystem(rec);
        // Taken before the boot, so the search for the one error covers the whole run but not the
        // set-up.
        long mark = Log.LastSeq;
        e.Boot("Empty");
        // At 60 frames a second this is 200 frames, far more than 3000 bytes can hold, so the
        // stream fills partway. The frame count at the end shows that the game kept running
        // afterwards.
        e.Run(200.0 / 60);
        Assert.Equal("the disk is full", rec.WriteFailure);
        var line = Assert.Single(Log.Since(mark), l => l.Level == LogLevel.Error);
        Assert.Matches(@"^The recording stopped at frame \d+: the disk is full; the file holds the frames before it\.$", line.Message);
        Assert.True(e.Clock.FrameCount >= 200, $"the run stopped at frame {e.Clock.FrameCount}");
    }
}
