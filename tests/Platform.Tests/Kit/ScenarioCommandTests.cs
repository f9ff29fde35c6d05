/*
 * Runs short play scripts through Scenario.Run on a live KitRig and checks the verdict or the
 * state the commands leave behind. WithCrate builds the shared scene, so the object names given
 * there are the ones the scripts look up. The theory judges verdict and message, while the two
 * facts go on to read the camera, view and crate directly.
 */
using System.Numerics;
using Platform.Core;
using Platform.Kit;

namespace Platform.Tests.Kit;

public class ScenarioCommandTests
{
    static ScenarioResult Run(KitRig k, string script) => Scenario.Run(k.Engine, script);

    /// <summary>
    /// The caller owns the returned rig and disposes it. The crate starts at 100 health, so 30
    /// damage leaves 70; the spot is a trigger, so it marks a place without blocking a body put
    /// there.
    /// </summary>
    static KitRig WithCrate(out Dummy crate)
    {
        var k = new KitRig(beforeStart: r => r.Weapons.firstWeapon = 1);
        crate = Dummy.Make("crate", new Vector3(6, 1, 10));
        crate.health = 100f;
        KitRig.Block("spot", new Vector3(-5, 0.5f, 3), new Vector3(0.2f, 0.2f, 0.2f)).GetComponent<BoxCollider>().IsTrigger = true;
        return k;
    }

    /// <summary>
    /// In the long player row the first 25 damage leaves 100, because a player who just spawned is
    /// protected; after the 3 second wait the same damage leaves 75.
    /// </summary>
    [Theory]
    [InlineData("damage crate 30\nexpect health crate = 70\nexpect health crate < 71\nexpect health crate > 69", true)]
    [InlineData("damage crate 30\nexpect health crate > 70", false)]
    [InlineData("damage crate 100\nexpect dead crate", true)]
    [InlineData("expect dead crate", false)]
    [InlineData("expect health player = 100\ndamage player 25\nexpect health player = 100\nwait 3\ndamage player 25\nexpect health player = 75", true)]
    [InlineData("damage crate lots", false)]
    [InlineData("damage nothing 5", false)]
    [InlineData("expect health crate ~ 3", false)]
    [InlineData("teleport spot\nframes 1\nexpect near spot 0.6", true)]
    [InlineData("expect near spot 2", false)]
    [InlineData("setfield-on crate Dummy.health 12\nexpect field-on crate Dummy.health 12", true)]
    [InlineData("setfield-on crate Dummy.nothing 12", false)]
    [InlineData("call-on player PlayerVitals.Die\nexpect dead player", true)]
    [InlineData("call-on player PlayerVitals.Heal 5 6", false)]
    [InlineData("expect field-on player PlayerMotor.walkSpeed 4.5", true)]
    public void Play_commands_act_on_named_objects_and_fail_with_a_reason(string script, bool passes)
    {
        using var k = WithCrate(out _);
        var r = Run(k, "frames 2\n" + script);
        Assert.True(r.Passed == passes, r.Message);
        // a failure always says why
        Assert.Equal(passes, string.IsNullOrWhiteSpace(r.Message));
    }

    [Fact]
    public void Aim_turns_the_view_to_the_object_and_a_shot_hits_it()
    {
        using var k = WithCrate(out var crate);
        k.UntilReady();
        var r = Run(k, "aim crate\nframes 1");
        Assert.True(r.Passed, r.Message);
        var fwd = k.Rig.Camera.Transform.Forward;
        var want = Vector3.Normalize(crate.Transform.Position - k.Rig.Camera.Transform.Position);
        // Between unit vectors, a dot product above 0.999 means less than about 2.6 degrees apart.
        Assert.True(Vector3.Dot(fwd, want) > 0.999f, $"looking {fwd}, want {want}");
        k.Input.Next.firePressed = k.Input.Next.fireHeld = true;
        k.Frames(1);
        Assert.True(crate.hits > 0);
    }

    [Fact]
    public void Teleport_tells_the_camera_it_was_not_a_walk()
    {
        using var k = WithCrate(out _);
        k.Frames(3);
        var r = Run(k, "teleport crate");
        Assert.True(r.Passed, r.Message);
        var p = new Vector3(6, 1, 10);
        Assert.Equal(p, k.Rig.View.camPos);
        Assert.Equal(p, k.Rig.View.targetPos);
        Assert.Equal(p, k.Rig.View.tempLerpPos);
        // Exact equality needs the clock to stand still after the teleport, so the script has no
        // frames or wait command.
        Assert.Equal(Time.GameTime, k.Rig.View.movingTime);
    }
}
