/*
 * Checks the frame readout through the label it draws and its smoothed deltaTime. Start makes an
 * engine with a fixed frame time and a visible FPSDisplay; a test then ticks it, changing the
 * frame time, time scale, screen size or minimap, and reads the label through Label. The expected
 * figures rest on one rule: each frame closes a tenth of the gap between the smoothed and the
 * current frame time.
 */
using Platform.Core;
using Platform.Rendering.Ui;
using WreckingHour.Behaviours;

namespace Game.Tests.Behaviours;

public class FPSDisplayTests
{
    /// <summary>
    /// The caller owns the engine and must dispose it, hence the using line that follows each call.
    /// </summary>
    static (Engine e, FPSDisplay fps) Start(float frame = 1f / 60f)
    {
        var e = new Engine();
        e.FrameTimeSource = () => frame;
        var fps = new GameObject("fps").AddComponent<FPSDisplay>();
        FPSDisplay.Shown = true; // hidden until F3 (see FPSDisplayToggleTests)
        return (e, fps);
    }

    /// <summary>
    /// Fails on no label as well as on two, so these tests also prove that one readout is drawn per
    /// frame.
    /// </summary>
    static Gui.LabelCommand Label() => Assert.Single(Gui.Labels);

    [Fact]
    public void At_a_steady_60_fps_the_label_settles_on_16_7_ms_and_60_fps()
    {
        var (e, _) = Start();
        using var _e = e;
        // After 300 frames only 0.9^300 of the starting gap is left, about 2e-14, far too little
        // to show in the text.
        for (int i = 0; i < 300; i++) e.Tick();
        var l = Label();
        Assert.Equal("16.7 ms (60 fps)", l.Text);
        Assert.Equal(TextAlign.TopLeft, l.Align);
        Assert.Equal(new Color(1, 1, 1, 1), l.Color);
    }

    [Fact]
    public void After_a_change_of_frame_rate_a_tenth_of_the_gap_closes_every_frame()
    {
        float frame = 1f / 60f;
        var (e, fps) = Start();
        using var _e = e;
        // This lambda reads the local variable, so assigning to it later changes the engine's
        // frame time; the one set in Start holds its own fixed value.
        e.FrameTimeSource = () => frame;
        for (int i = 0; i < 400; i++) e.Tick();
        frame = 1f / 30f;
        float gap = frame - fps.deltaTime;
        for (int k = 1; k <= 20; k++)
        {
            e.Tick();
            // The gap starts near 0.0167 s and shrinks to 0.0150 after one frame and 0.0135 after
            // two.
            Assert.Equal(gap * MathF.Pow(0.9f, k), frame - fps.deltaTime, 5);
        }
    }

    [Fact]
    public void While_paused_the_frame_time_shrinks_by_nine_tenths_a_frame_and_fps_keeps_rising()
    {
        var (e, fps) = Start();
        using var _e = e;
        for (int i = 0; i < 300; i++) e.Tick();
        Time.TimeScale = 0f;
        float before = fps.deltaTime;
        double lastFps = 0;
        for (int k = 1; k <= 30; k++)
        {
            e.Tick();
            Assert.Equal(before * MathF.Pow(0.9f, k), fps.deltaTime, 6);
            var text = Label().Text;
            double shown = double.Parse(text[(text.IndexOf('(') + 1)..text.IndexOf(" fps")], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(shown >= lastFps, text);
            lastFps = shown;
        }
        // Thirty paused frames bring 60 fps to about 60 / 0.9^30 = 1415. The bound uses 29 frames,
        // about 1274, which leaves room for rounding.
        Assert.True(lastFps > 60 / MathF.Pow(0.9f, 29));
        // Long enough and the figure overflows: the label reads infinity, and nothing breaks.
        for (int i = 0; i < 2000; i++) e.Tick();
        Assert.True(fps.deltaTime < 1e-38f);
        Assert.Equal("0.0 ms (Infinity fps)", Label().Text);
    }

    /// <summary>
    /// The size is cut to a whole number, not rounded: 720 * 0.03 = 21.6 gives 21. At a height of
    /// 400 the result would be 12, so the minimum of 16 applies.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 32)]
    [InlineData(1280, 720, 21)]
    [InlineData(2560, 1440, 43)]
    [InlineData(800, 400, 16)]     // never below 16 px
    public void The_readout_is_three_hundredths_of_the_height_on_a_plate_clear_of_the_window_edge(int w, int h, int size)
    {
        var (e, _) = Start();
        using var _e = e;
        Screen.SetSize(w, h);
        e.Tick();
        var l = Label();
        Assert.Equal(size, l.FontSize);
        Assert.True(l.Backing.A >= 0.6f, $"backing {l.Backing}");
        Assert.True(l.Rect.Y >= FPSDisplay.Margin && l.Rect.X >= FPSDisplay.Margin, $"at {l.Rect}");
        Assert.True(l.Rect.H >= size);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_readout_keeps_clear_of_a_minimap_in_its_corner(bool leftCorner)
    {
        var (e, _) = Start();
        using var _e = e;
        Screen.SetSize(1280, 720);
        var map = new GameObject("map").AddComponent<Platform.Kit.MinimapView>();
        map.leftCorner = leftCorner;
        e.Tick();
        var l = Label();
        var a = map.Area;
        // Two rectangles overlap when each starts before the other ends on both axes; merely
        // touching edges do not count.
        bool overlaps = a.X < l.Rect.X + l.Rect.W && l.Rect.X < a.X + a.W && a.Y < l.Rect.Y + l.Rect.H && l.Rect.Y < a.Y + a.H;
        Assert.False(overlaps, $"readout {l.Rect} over the map {a}");
        // A map in the other corner leaves the readout at the top.
        if (!leftCorner) Assert.Equal(FPSDisplay.Margin, l.Rect.Y);
    }
}
