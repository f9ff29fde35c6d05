using System.Numerics;
using Platform.Core;

namespace Game.Tests.Camera;

public class ViewSwitchTests
{
    /// <summary>Third person, settled at its distance, nothing pressed.</summary>
    static CameraRig Settled(float frameTime = 1f / 60f)
    {
        var r = new CameraRig(thirdPerson: true, frameTime: frameTime);
        r.Frames(90);
        Assert.True(r.Cam.tpState);
        return r;
    }

    public static TheoryData<string, bool, float, int, bool, bool, bool> ButtonCases => new()
    {
        // name, start in third person, frame time, frames held, aiming, allow first person, third person at the end
        { "first person: a tap switches on the press and its release does not switch back", false, 1f / 60f, 3, false, true, true },
        { "first person: a long press switches too", false, 1f / 60f, 45, false, true, true },
        { "third person: a tap switches back to first person", true, 1f / 60f, 3, false, true, false },
        { "third person: a press inside thirty frames (aiming, so no orbit) still taps", true, 1f / 60f, 28, true, true, false },
        { "third person: a press of more than thirty frames is no tap", true, 1f / 60f, 32, true, true, true },
        { "third person: held past 0.2 s it orbits, and its release does not switch", true, 1f / 60f, 20, false, true, true },
        { "third person: held long it orbits, and its release does not switch", true, 1f / 60f, 50, false, true, true },
        { "third person: without allowFirstPerson a tap stays", true, 1f / 60f, 3, false, false, true },
        // The window is thirty frame times: at 20 frames a second that is 1.5 s, not half a second.
        { "slow frames: 25 frames of 1/20 s (1.25 s) are still a tap", true, 1f / 20f, 25, true, true, false },
    };

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void View_button_press_tap_and_hold(string name, bool startThird, float frameTime, int held, bool aiming, bool allowFirst, bool thirdAtEnd)
    {
        using var r = startThird ? Settled(frameTime) : new CameraRig(frameTime: frameTime);
        if (!startThird) r.Frames(10);
        r.Cam.allowFirstPerson = allowFirst;
        r.Pins.Each = () => r.Rig.Vitals.zoomed = aiming;

        bool orbited = false, thirdAfterPress = false;
        for (int i = 0; i < held; i++)
        {
            r.Input.Current.viewPressed = i == 0;
            r.Input.Current.viewHeld = true;
            r.Engine.Tick();
            if (i == 0) thirdAfterPress = r.Cam.thirdPersonActive;
            orbited |= r.Cam.rotating;
        }
        r.Input.Current = default;
        r.Input.Current.selectWeapon = -1;
        r.Frames(120);

        Assert.True(thirdAtEnd == r.Cam.thirdPersonActive, name);
        Assert.False(r.Cam.rotating, name);
        Assert.False(r.Cam.tpSwitching, name);
        // The press frame: from first person the view switches at once; from third it stays third while it eases back.
        Assert.True(thirdAfterPress, name);
        // Free orbit comes after 0.2 s of holding, never while aiming.
        Assert.True(orbited == (!aiming && held * frameTime > 0.2f + frameTime), name);
    }

    [Fact]
    public void Without_allowThirdPerson_the_button_is_ignored()
    {
        using var r = new CameraRig();
        r.Cam.allowThirdPerson = false;
        r.Frames(5);
        r.HoldView(3);
        r.HoldView(40);
        r.Frames(30);
        Assert.False(r.Cam.thirdPersonActive);
        Assert.False(r.Cam.rotating);
    }

    [Fact]
    public void Switching_back_eases_in_then_lands_in_first_person_at_the_eyes()
    {
        using var r = Settled();
        var body = r.Rig.Player.AddComponent<Platform.Kit.PlayerBody>();
        r.Cam.playerBody = body;
        r.HoldView(2);
        Assert.True(r.Cam.tpSwitching);
        // The distance on every frame of the switch while the view is still third person.
        var distances = new List<float> { r.Cam.smoothedDistance };
        int frames = 0;
        while (r.Cam.thirdPersonActive && frames++ < 120)
        {
            Assert.True(r.Cam.zoomDistance == r.Cam.tpModeSwitchZoomDist);
            r.Engine.Tick();
            if (r.Cam.thirdPersonActive) distances.Add(r.Cam.smoothedDistance);
        }
        Assert.True(distances.Count > 2, $"the switch took only {distances.Count} frames");
        Assert.True(distances.Zip(distances.Skip(1)).All(d => d.Second < d.First), "the distance shrinks every frame of the switch: " + string.Join(", ", distances));
        Assert.False(r.Cam.thirdPersonActive);
        Assert.Equal(0f, r.Cam.smoothedDistance);
        Assert.Equal(0f, r.Cam.zoomDistance);
        Assert.Equal(0f, r.Cam.currentDistance);
        Assert.Equal(r.Now, body.lastFirstPersonTime);
        // The update that ends the switch still places the camera as in third person; the next one
        // runs the first-person set-up and puts the view at the eyes.
        Assert.True(r.Cam.tpState);
        r.Frames(30);
        Assert.False(r.Cam.tpState);
        Assert.True(r.Rig.WeaponObject.GetComponent<Platform.Kit.WeaponSway>().Enabled);
        var eyes = r.Rig.Player.Transform.Position + Vector3.UnitY * r.Rig.Motor.eyeHeightTarget;
        Assert.True(Vector3.Distance(eyes, r.CameraT.Position) < 0.02f, $"camera at {r.CameraT.Position}, eyes at {eyes}");
        Assert.False(r.Rig.Look.thirdPerson);
    }

    [Theory]
    [InlineData(false, 0.45f)]
    [InlineData(true, 0.30f)]
    public void Entering_third_person_starts_near_and_eases_out_to_six_and_a_half(bool sprinting, float start)
    {
        using var r = new CameraRig();
        r.Pins.Each = () => r.Rig.Motor.sprinting = sprinting;
        r.Frames(10);
        Assert.True(r.Rig.WeaponObject.GetComponent<Platform.Kit.WeaponSway>().Enabled);

        r.Input.Current.viewPressed = r.Input.Current.viewHeld = true;
        r.Engine.Tick();
        r.Input.Current.viewPressed = r.Input.Current.viewHeld = false;

        Assert.True(r.Cam.thirdPersonActive && r.Cam.tpState);
        Assert.Equal(6.5f, r.Cam.zoomDistance, 4);
        // The first update starts at the switch distance and takes one 9 × frame-time step out.
        Assert.Equal(start + (6.5f - start) * 9f / 60f, r.Cam.smoothedDistance, 4);
        Assert.False(r.Rig.WeaponObject.GetComponent<Platform.Kit.WeaponSway>().Enabled);

        float last = r.Cam.smoothedDistance;
        for (int i = 0; i < 60; i++)
        {
            r.Engine.Tick();
            Assert.True(r.Cam.smoothedDistance >= last && r.Cam.smoothedDistance <= 6.5f);
            last = r.Cam.smoothedDistance;
        }
        Assert.Equal(6.5f, r.Cam.smoothedDistance, 2);
    }

    [Fact]
    public void Settled_third_person_stands_behind_the_player_at_the_shoulder_and_height()
    {
        using var r = Settled();
        r.Cam.constantLooking = true; // active placement: the pivot carries the view
        r.Frames(120);
        var cam = r.CameraT.Position - r.Rig.Player.Transform.Position;
        var off = r.Cam.offset;
        // Facing +Z: the camera is 6.5 behind, moved sideways by the negated shoulder offset, at offset.y.
        Assert.Equal(-off.X, cam.X, 2);
        Assert.Equal(off.Y, cam.Y, 2);
        Assert.Equal(-6.5f, cam.Z, 2);
        Assert.True(r.Cam.angleState);
        Assert.True(Mathf.Angle(r.PivotT.Rotation, Quaternion.Identity) < 0.5f);
    }
}
