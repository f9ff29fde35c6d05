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

    /// <summary>
    /// The pulsing PLAY button lies under the settings and quit dialogs' dimmers: it must hold still there,
    /// or every frame would take a new held picture (and the menu behind would go back to drawing live),
    /// and it breathes on once the dialog is closed.
    /// </summary>
    [Theory]
    [InlineData("settingsPanel")]
    [InlineData("quitPanel")]
    public void The_menu_under_a_dialog_holds_still_and_moves_again_once_it_closes(string panel)
    {
        // With the installers the layout runs every frame, as in the game.
        using var e = Boot("MainManu", installers: true);
        e.Seconds(1);
        var play = Objects.FindObjectsOfType<Pulse>().Single(p => p.GameObject.Name == "play button").GetComponent<UiRect>();
        var dialog = panel == "settingsPanel" ? Mainmainu.instance.settingsPanel : Mainmainu.instance.quitPanel;
        int Sizes()
        {
            var seen = new HashSet<System.Numerics.Vector2>();
            for (int i = 0; i < 40; i++) { e.Frames(1); seen.Add(play.Size); }
            return seen.Count;
        }
        Assert.True(Sizes() > 10, "PLAY does not breathe on the menu");
        dialog.SetActive(true);
        e.Frames(2);
        Assert.True(UiPainter.DimmerIndex() >= 0);
        Assert.Equal(1, Sizes());
        dialog.SetActive(false);
        e.Frames(2);
        Assert.True(Sizes() > 10, "PLAY did not breathe again once the dialog closed");
    }
}
