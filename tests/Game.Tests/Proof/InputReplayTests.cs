/*
 * Records a scripted headless run to a file, replays that file in a second engine, and compares
 * what a component saw in each frame of the two. The witness adds one text line per update to a
 * static list, which the test clears before each run and copies after it. The first engine must be
 * disposed before the recording is loaded, and recorder and player are both added before the scene
 * boots, so that no frame is missed.
 */
#nullable disable
using System.Globalization;
using System.Text;
using Platform.Core;
using WreckingHour.Replays;

namespace Game.Tests.Proof;

/// <summary>What the game reads from the input layer, frame by frame, is the same in a replay as in the recorded run.</summary>
public class InputReplayTests
{
    /// <summary>Writes down, every frame, everything a game component can read from the devices.</summary>
    sealed class Witness : Component
    {
        /// <summary>
        /// Static because the scene creates the component itself and the test holds no reference to
        /// it.
        /// </summary>
        public static readonly List<string> Seen = new();
        protected override void Update()
        {
            var sb = new StringBuilder();
            // The R format keeps the float's exact value, so even a tiny difference in frame time
            // shows up.
            sb.Append(CultureInfo.InvariantCulture, $"{Time.FrameCount} dt={Time.UnscaledDeltaTime:R} ");
            // The checks run in order, so a key that is both newly down and held gives D. With
            // only W held the four keys read "h...".
            foreach (var k in new[] { Key.W, Key.Space, Key.Escape, Key.Alpha3 })
                sb.Append(Input.GetKeyDown(k) ? 'D' : Input.GetKey(k) ? 'h' : Input.GetKeyUp(k) ? 'u' : '.');
            sb.Append(Input.GetMouseButtonDown(MouseButton.Left) ? 'D' : Input.GetMouseButton(MouseButton.Left) ? 'h' : '.');
            sb.Append(Input.GetMouseButton(MouseButton.Right) ? 'h' : '.');
            sb.Append(CultureInfo.InvariantCulture, $" p={Input.MousePosition} d={Input.MouseDelta} w={Input.MouseWheel}");
            // The random draw shows whether both runs are at the same place in the same sequence;
            // one extra draw elsewhere would change the lines after it.
            sb.Append(CultureInfo.InvariantCulture, $" focus={Engine.Current.HasFocus} net={App.IsNetworkReachable} r={Rng.Range(0, 1000)}");
            Seen.Add(sb.ToString());
        }
    }

    const string Script = """
        frames 2
        key W down
        frames 3
        mouse to 100 200
        mouse tap
        frames 2
        mouse move 15 -4
        mouse down right
        key Space tap
        frames 2
        focus lost
        frames 2
        focus regained
        offline on
        key W up
        mouse up right
        mouse wheel 2
        frames 2
        offline off
        key Alpha3 tap
        key Escape down
        frames 3
        """;

    static Engine NewEngine(string dir)
    {
        // Both runs take the same seed but separate data directories, so nothing saved by the
        // first can affect the second.
        var e = new Engine(new EngineOptions { Headless = true, DataDir = dir, Seed = 5 });
        WreckingHour.Program.Install(e);
        e.Scenes.Add("Witness", () => new GameObject("witness").AddComponent<Witness>());
        return e;
    }

    [Fact]
    public void Keys_buttons_pointer_wheel_focus_and_network_reach_the_game_alike_when_replayed()
    {
        using var dir = new Game.Tests.Runner.TempDir();
        var file = dir.File("witness.replay");
        List<string> recorded, replayed;
        Witness.Seen.Clear();
        using (var e = NewEngine(dir.File("a")))
        {
            var writer = new StreamWriter(file) { NewLine = "\n" };
            e.AddSystem(ReplaySystem.Record(e, writer, TextWriter.Null));
            var r = Scenario.Run(e, Script, () => e.Boot("Witness"));
            Assert.True(r.Passed, r.ToString());
        }
        // A copy is needed, as the list itself is cleared for the replay.
        recorded = Witness.Seen.ToList();

        Witness.Seen.Clear();
        var rec = InputRecording.Load(file);
        Assert.Equal(5, rec.Seed);
        using (var e = NewEngine(dir.File("b")))
        {
            e.AddSystem(ReplaySystem.Play(e, rec, TextWriter.Null));
            e.Boot("Witness");
            e.Run(60);
        }
        replayed = Witness.Seen.ToList();

        Assert.Equal(rec.FrameCount, recorded.Count);
        // Compares length, order and text, so a replay that runs one frame too long or too short
        // fails as well.
        Assert.Equal(recorded, replayed);
        // The script's input really happened (the witness is not comparing two idle runs).
        Assert.Contains(recorded, l => l.Contains("focus=False"));
        Assert.Contains(recorded, l => l.Contains("net=False"));
        Assert.Contains(recorded, l => l.Contains("w=2"));
        // The vector is formatted with the invariant culture, so the script's "mouse to 100 200"
        // reads the same on any machine.
        Assert.Contains(recorded, l => l.Contains("p=<100, 200>"));
    }
}
