#nullable disable
using Platform.Core;
using Platform.Kit;
using Platform.Rendering.Ui;
using WreckingHour.Level;

namespace Game.Level.Tests;

/// <summary>The breakable under the crosshair is framed and named with its points; the street is not.</summary>
public class TargetHighlightTests
{
    [Fact]
    public void The_crosshair_names_the_breakable_it_is_on_with_its_points_and_nothing_else()
    {
        using var e = LevelFixture.City(1);
        e.Script("click GameStart\nwait 0.5");
        var hl = Objects.FindObjectsOfType<TargetHighlight>().Single();
        var look = PlayerCamera.Main.lookInput;
        var eye = PlayerCamera.Main.Transform;
        int named = 0;
        foreach (var b in Objects.FindObjectsOfType<BreakableObject>().OrderBy(b => (b.Transform.Position - eye.Position).LengthSquared()).Take(12))
        {
            KitScenario.AimAt(look, eye.Position, KitScenario.CentreOf(b.GameObject));
            e.Frames(2);
            if (hl.target == null) continue; // something stands in the way from here
            if (hl.target != b) continue;
            named++;
            Assert.Equal($"+{b.score}  {TargetHighlight.KindName(b.GameObject.Name)}", hl.label);
            Assert.DoesNotMatch(@"\d$", hl.label);
            Assert.Contains(Gui.Labels, l => l.Text == hl.label);
        }
        Assert.True(named >= 3, $"only {named} of the nearest breakables could be named");

        // The sky: nothing to name, and no readout.
        look.pitch = 80f;
        e.Frames(2);
        Assert.Null(hl.target);
        Assert.DoesNotContain(Gui.Labels, l => l.Text.StartsWith('+'));

        // A broken prop is no target any more.
        var first = Objects.FindObjectsOfType<BreakableObject>().OrderBy(b => (b.Transform.Position - eye.Position).LengthSquared()).First();
        KitScenario.AimAt(look, eye.Position, KitScenario.CentreOf(first.GameObject));
        e.Frames(2);
        if (hl.target == first)
        {
            first.ApplyDamage(10000f);
            e.Frames(2);
            Assert.NotEqual(first, hl.target);
        }
    }
}
