#nullable disable
using Platform.Core;
using Platform.Rendering.Ui;
using WreckingHour.Shell;
using static Game.Tests.Shell.ShellFixture;

namespace Game.Tests.Shell;

/// <summary>
/// The window draws the world once and holds that picture behind a dialog's dimmer. The shade over the
/// splash's and the menu's city is no dialog: behind it the city must go on circling.
/// </summary>
public class MovingBackdropTests
{
    static int Dimmer()
    {
        UiLayout.Run(1280, 720);
        return UiPainter.DimmerIndex();
    }

    [Theory]
    [InlineData("Splash")]
    [InlineData("MainManu")]
    public void The_shade_over_the_city_does_not_hold_it_still(string scene)
    {
        using var e = Boot(scene);
        e.Seconds(1);
        Assert.Equal(-1, Dimmer());
        var orbit = Objects.FindObjectsOfType<CameraOrbit>().Single();
        var before = orbit.Transform.Position;
        e.Seconds(3);
        Assert.True(System.Numerics.Vector3.Distance(before, orbit.Transform.Position) > 1f, "the camera did not circle");
    }

    [Fact]
    public void A_dialog_s_dimmer_still_holds_the_world_behind_it()
    {
        using var e = Boot("MainManu");
        e.Seconds(1);
        Mainmainu.instance.quitPanel.SetActive(true);
        e.Frames(1);
        Assert.True(Dimmer() >= 0);
    }
}
