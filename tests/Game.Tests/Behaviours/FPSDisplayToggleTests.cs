/*
 * Boots whole scenes with their installers and taps F3 to check that the frame readout starts
 * hidden, toggles and survives a scene load. Hidden means that the component exists but draws no
 * label, so the tests count both.
 */
#nullable disable
using Platform.Core;
using Platform.Rendering.Ui;
using WreckingHour.Behaviours;
using static Game.Tests.Shell.ShellFixture;

namespace Game.Tests.Behaviours;

public class FPSDisplayToggleTests
{
    /// <summary>
    /// Picks the readout out by the end of its text, since a full scene may draw other labels too.
    /// </summary>
    static int Readouts() => Gui.Labels.Count(l => l.Text.EndsWith(" fps)"));

    [Theory]
    [InlineData("Splash")]
    [InlineData("MainMenu")]
    [InlineData("GamePlay")]
    [InlineData("ModrenCity")]
    [InlineData("MainManu")]
    public void Every_scene_has_the_frame_readout_hidden_until_F3_toggles_it(string scene)
    {
        using var e = Boot(scene, installers: true);
        e.Frames(2);
        Assert.Single(Objects.FindObjectsOfType<FPSDisplay>());
        Assert.Equal(0, Readouts());
        Input.TapKey(Key.F3); e.Tick(); e.Tick();
        Assert.Equal(1, Readouts());
        Input.TapKey(Key.F3); e.Tick(); e.Tick();
        Assert.Equal(0, Readouts());
    }

    [Fact]
    public void The_readout_stays_on_across_a_scene_load()
    {
        using var e = Boot("MainManu", installers: true);
        e.Frames(1);
        Input.TapKey(Key.F3); e.Tick(); e.Tick();
        SceneManager.LoadScene("GamePlay");
        e.Frames(3);
        Assert.Equal("GamePlay", e.Scenes.ActiveName);
        Assert.Equal(1, Readouts());
    }
}
