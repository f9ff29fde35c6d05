/*
 * Counts single frames from the boot, at 60 to the second, to catch a start screen that runs one
 * frame early or late. Each boundary is checked on the frame before it and on the frame itself.
 */
#nullable disable
using Platform.Rendering.Ui;
using static Game.Tests.Shell.ShellFixture;

namespace Game.Tests.Shell;

/// <summary>The start screens reach the values their timings name on the frame they name, not one later.</summary>
public class StartScreenTimingTests
{
    /// <summary>
    /// The value is frames / 120 and the label 16 times that, rounded: 719 / 120 = 5.991667, and
    /// 95.87 reads as 96. So the label shows its last figure before the bar is done.
    /// </summary>
    [Theory]
    // frame, slider value, label
    [InlineData(360, 3f, "48 %")]
    [InlineData(600, 5f, "80 %")]
    [InlineData(719, 5.991667f, "96 %")]
    public void The_loading_slider_follows_the_clock_exactly(int frames, float value, string label)
    {
        using var e = Boot(null, start: "loading");
        e.Frames(frames);
        Assert.Equal(value, Obj("LoadingBar").GetComponent<Slider>().Value, 5);
        Assert.Equal(label, Obj("load").GetComponent<Text>().Content);
    }

    [Fact]
    public void Tap_to_start_comes_on_the_frame_that_ends_twelve_seconds()
    {
        using var e = Boot(null, start: "loading");
        e.Frames(719);
        Assert.False(Active("Tap_To_Start"));
        Assert.True(Active("LoadingBar"));
        e.Frames(1); // frame 720: 12 s
        Assert.True(Active("Tap_To_Start"));
        Assert.False(Active("LoadingBar"));
    }

    [Fact]
    public void The_splash_image_is_full_on_the_frame_that_ends_ten_seconds()
    {
        using var e = Boot("Splash");
        var image = Obj("loadingImage").GetComponent<Image>();
        // Frame 599 leaves the fill at about 0.998; frame 600 has to bring it to exactly 1.
        e.Frames(599);
        Assert.True(image.FillAmount < 1f);
        e.Frames(1);
        Assert.Equal(1f, image.FillAmount);
    }
}
