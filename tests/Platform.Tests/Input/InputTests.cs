/*
 * Feeds the input layer by direct calls and by scenario text, then checks what game code reads
 * through axes, actions and buttons. Input set between ticks is read after the next tick, so the
 * tests queue it, tick, and only then assert. In the scenario test a Probe component in the booted
 * scene notes what it sees in Update in a list the test holds. Key name parsing is checked on its
 * own, without an engine.
 */
using System.Numerics;
using Platform.Core;

// Not Platform.Tests.Input: a namespace of that name would hide the Input class from every test beside it.
namespace Platform.Tests.Devices;
using Input = Platform.Input.Input;

/// <summary>The input layer: virtual axes, the scenario's key and mouse lines, key names.</summary>
public class InputTests
{
    /// <summary>
    /// Left unbooted so that a test can add its own scene first and choose when, and into which
    /// scene, to boot.
    /// </summary>
    static Engine NewEngine() => HeadlessEngine.Create(boot: false);

    [Fact]
    public void Virtual_axes_read_the_wheel_movement_keys_and_pointer_motion()
    {
        using var e = NewEngine();
        e.Boot();
        Input.Scroll(2);
        e.Tick();
        // A notch counts 0.1, so two give 0.2. The value lasts one frame and is back to 0 after
        // the next tick.
        Assert.Equal(0.2f, VirtualAxes.GetAxis("Mouse Scroll Wheel"), 4);
        e.Tick();
        Assert.Equal(0f, VirtualAxes.GetAxis("Mouse Scroll Wheel"));
        Input.SetKey(Key.W, true); Input.SetKey(Key.A, true);
        Input.MoveMouse(new Vector2(30, -10));
        e.Tick();
        Assert.Equal((-1f, 1f), (VirtualAxes.GetAxis("Horizontal"), VirtualAxes.GetAxis("Vertical")));
        // Motion is scaled by 0.1 and Y is flipped: (30, -10) reads as (3, 1), so moving the
        // pointer up the screen is positive.
        Assert.Equal((3f, 1f), (VirtualAxes.GetAxis("Mouse X"), VirtualAxes.GetAxis("Mouse Y")));
        VirtualAxes.SetAxis("Horizontal", 0.4f);
        Assert.Equal(0.4f, VirtualAxes.GetAxis("Horizontal"));
        // A and W are still held, so once the override is gone the axis falls back to the -1 that
        // A gives.
        VirtualAxes.Release("Horizontal");
        Assert.Equal(-1f, VirtualAxes.GetAxis("Horizontal"));
    }

    [Fact]
    public void Scenario_lines_drive_the_same_input_state_the_game_reads()
    {
        using var e = NewEngine();
        var seen = new List<string>();
        e.Scenes.Add("probe", () => new GameObject("p").AddComponent<Probe>().Seen = seen);
        // The last argument boots the probe scene as part of the run, so the Probe exists when the
        // lines play.
        var result = Scenario.Run(e, """
            key Space tap
            frames 3
            key LeftShift down
            mouse move 40 0
            mouse wheel -1
            frames 2
            key shift up
            mouse tap right
            frames 3
            """, () => e.Boot("probe"));
        Assert.True(result.Passed, result.ToString());
        // Down reports only the frame of the press, so a tap followed by three frames still counts
        // one jump.
        Assert.Equal(1, seen.Count(s => s == "jump"));
        Assert.Contains("sprint", seen);
        Assert.Contains("look 40", seen);
        Assert.Contains("next weapon", seen);
        Assert.Equal(1, seen.Count(s => s == "aim down"));
        // A line that cannot be parsed must come back as a failed result with a message, not as an
        // exception.
        var bad = Scenario.Run(e, "key NoSuchKey tap", () => { });
        Assert.False(bad.Passed);
        Assert.Contains("unknown key", bad.Message);
    }

    sealed class Probe : Component
    {
        public List<string> Seen;
        protected internal override void Update()
        {
            if (Actions.Down(Actions.Jump)) Seen.Add("jump");
            // Sprint is a held state, true on many frames, so it is noted only once.
            if (Actions.Get(Actions.Sprint) && !Seen.Contains("sprint")) Seen.Add("sprint");
            if (Input.MouseDelta.X != 0) Seen.Add($"look {Input.MouseDelta.X}");
            if (Actions.Down(Actions.NextWeapon)) Seen.Add("next weapon");
            if (Input.GetMouseButtonDown(MouseButton.Right)) Seen.Add("aim down");
        }
    }

    /// <summary>
    /// The cases cover a lower-case name, the short form Esc, and a bare digit that means the key
    /// in the number row.
    /// </summary>
    [Theory]
    [InlineData("W", Key.W)]
    [InlineData("space", Key.Space)]
    [InlineData("Esc", Key.Escape)]
    [InlineData("3", Key.Alpha3)]
    [InlineData("F11", Key.F11)]
    [InlineData("LeftShift", Key.LeftShift)]
    public void Key_names_parse(string name, Key expected)
    {
        Assert.True(KeyNames.TryParse(name, out var k));
        Assert.Equal(expected, k);
    }
}
