using System.Numerics;
using Platform.Core;
using Platform.Kit;
using WreckingHour.Cameras;

namespace Game.Tests.Camera;

public class FirstPersonTests
{
    static float Roll(Quaternion q)
    {
        float z = Mathf.ToEuler(q).Z;
        return z > 180f ? z - 360f : z;
    }

    [Theory]
    // seconds after the load, under water, expected return speed
    [InlineData(0.5f, false, 32f)]
    [InlineData(0.95f, true, 32f)]
    [InlineData(2f, false, 4f)]    // the aim's roll return speed
    [InlineData(2f, true, 2f)]     // its swimming variant
    public void Roll_returns_at_32_in_the_first_second_after_a_load(float at, bool underwater, float speed)
    {
        using var r = new CameraRig();
        // Load the level again a while in, so the second counts from the load, not from the start of the game.
        r.Seconds(3f);
        SceneManager.LoadScene(CameraRig.SceneName);
        r.Frames(1);
        r.Cam.viewUnderwater = underwater;
        r.Seconds(at - 1f / 60f);
        Assert.InRange(Time.TimeSinceLevelLoad, at - 0.02f, at + 0.02f);

        r.CameraT.LocalRotation = Mathf.Euler(0, 0, 20f);
        r.Frames(1);
        Assert.Equal(speed, r.Cam.returnSpeedAmt);
        // Nothing else rolls the view here, so one frame takes out dt × speed of the roll.
        Assert.Equal(20f * (1f - speed / 60f), Roll(r.CameraT.LocalRotation), 1);
    }

    [Fact]
    public void First_person_puts_pivot_and_camera_at_the_eyes_with_lean_and_bob()
    {
        using var r = new CameraRig();
        r.Pins.Each = () =>
        {
            r.Rig.Motor.leanPos = 0.3f;
            r.Rig.Pivot.GetComponent<ViewAnimator>().animPosition = new Vector2(0.1f, 0.05f);
            r.Rig.Aim.posBob = new Vector2(2f, 1f);
        };
        r.Frames(120);
        var player = r.Rig.Player.Transform;
        // Lean moves the follow point sideways; the animated position times the bob moves the eyes.
        var expected = player.Position + player.Right * (0.3f + 0.1f * 2f) + Vector3.UnitY * (r.Rig.Motor.eyeHeightTarget + 0.05f);
        Assert.True(Vector3.Distance(expected, r.CameraT.Position) < 0.01f, $"camera at {r.CameraT.Position}, expected {expected}");
        Assert.Equal(r.CameraT.Position, r.PivotT.Position);
        Assert.False(r.Rig.Look.thirdPerson);
    }

    [Theory]
    // lean, strafe, sprinting, rolls right (negative z) when positive
    [InlineData(1f, 0f, false)]
    [InlineData(0f, 1f, false)]
    [InlineData(0f, 1f, true)]
    public void Lean_and_strafe_roll_the_view_against_the_way_it_goes(float lean, float strafe, bool sprinting)
    {
        using var r = new CameraRig();
        r.Seconds(1.5f); // past the fast return of the first second
        r.Pins.Each = () => { r.Rig.Motor.leanAmount = lean; r.Rig.Motor.strafeInput = strafe; r.Rig.Motor.sprinting = sprinting; };
        r.Seconds(2f);
        float roll = Roll(r.CameraT.LocalRotation);
        float per = 3f * lean + strafe * (sprinting ? r.Rig.Aim.sprintStrafeRoll : r.Rig.Aim.walkStrafeRoll);
        // Each frame adds −per × dt × speed and the return takes dt × speed of it away: it settles near −per.
        Assert.InRange(roll, -per * 1.1f, -per * 0.9f);
    }

    [Fact]
    public void Animated_angles_from_the_inventory_turn_the_view_until_the_camera_animation_ends()
    {
        using var r = new CameraRig();
        r.Seconds(1.5f);
        var anim = r.Rig.Camera.GetComponent<Animator>();
        anim.Play("kick", 1f);
        r.Cam.CameraAnglesAnim = new Vector3(0.02f, 0, 0);
        r.Frames(1);
        Assert.NotEqual(Vector3.Zero, r.Cam.CameraAnglesAnim);
        float pitch = Mathf.ToEuler(r.CameraT.LocalRotation).X;
        Assert.InRange(pitch, 0.02f * 75f / 60f * 0.9f, 0.02f * 75f / 60f * 1.1f);
        r.Seconds(1.05f);
        Assert.Equal(Vector3.Zero, r.Cam.CameraAnglesAnim);
    }

    [Theory]
    // teleported, in third person
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Just_after_a_teleport_the_follow_point_does_not_lag(bool teleported, bool third)
    {
        using var r = new CameraRig(thirdPerson: third);
        r.Seconds(2f);
        var to = new Vector3(40, 0, 25);
        r.Rig.Player.Transform.Position = to;
        if (teleported) r.Cam.movingTime = r.Now;
        r.Frames(1);
        // Measured from where the player stands now: the motor may have settled it on the floor meanwhile.
        float lag = Vector3.Distance(r.Cam.tempLerpPos, r.Rig.Player.Transform.Position);
        if (teleported)
        {
            Assert.True(lag < 0.01f, $"lag {lag}");
            Assert.Equal(0f, r.Cam.lerpSpeedAmt);
        }
        else Assert.True(lag > 10f, $"lag {lag}");
        // Past the window the smoothing comes back at one second per second.
        r.Seconds(0.8f);
        Assert.InRange(r.Cam.lerpSpeedAmt, 0.0001f, r.Cam.camSmoothSpeed);
    }

    [Theory]
    // recentred, time scale, frames after the recentring, snapped
    [InlineData(true, 1f, 0, true)]
    [InlineData(true, 1f, 4, true)]      // the move lands 5/60 s after: inside 0.1 s
    [InlineData(true, 1f, 8, false)]     // 8/60 s is past it
    [InlineData(true, 0.5f, 2, true)]    // half speed: 0.05 s of game time, a frame is 1/120
    [InlineData(true, 0.5f, 8, false)]
    [InlineData(false, 1f, 0, false)]
    public void Just_after_a_world_recentring_the_follow_point_snaps_to_the_player(bool recentred, float timeScale, int framesAfter, bool snapped)
    {
        using var r = new CameraRig(worldShift: true);
        r.Seconds(2f);
        Time.TimeScale = timeScale;
        if (recentred) r.Shift.lastShiftTime = r.Now;
        r.Frames(framesAfter);
        var to = r.Rig.Player.Transform.Position + new Vector3(-30, 0, 12);
        r.Rig.Player.Transform.Position = to;
        r.Frames(1);
        float lag = Vector3.Distance(r.Cam.tempLerpPos, r.Rig.Player.Transform.Position);
        Assert.True(snapped ? lag < 0.01f : lag > 10f, $"lag {lag}");
    }

    [Fact]
    public void Riding_on_something_follows_tightly()
    {
        using var r = new CameraRig();
        r.Seconds(1f);
        Assert.Equal(r.Cam.camSmoothSpeed, r.Cam.lerpSpeedAmt, 4);
        var lift = new GameObject("lift");
        r.Rig.Player.Transform.SetParent(lift.Transform, true);
        r.Seconds(1f);
        Assert.Equal(0.01f, r.Cam.lerpSpeedAmt, 4);
        r.Rig.Player.Transform.SetParent(r.Rig.Root.Transform, true);
        r.Seconds(1f);
        Assert.Equal(r.Cam.camSmoothSpeed, r.Cam.lerpSpeedAmt, 4);
    }

    /// <summary>Jump: a while in the air, then touch down; the landing values frame by frame from there.</summary>
    static List<(float t, float value, float dip)> Land(CameraRig r, bool aiming, bool teleportOnLanding)
    {
        r.Seconds(1f);
        r.Pins.Each = () => { r.Rig.Motor.jumping = true; r.Rig.Motor.fallingDistance = 0.5f; r.Rig.Vitals.zoomed = aiming; };
        r.Seconds(0.5f);
        Assert.False(r.Cam.landState);
        r.Pins.Each = () => { r.Rig.Motor.jumping = false; r.Rig.Motor.fallingDistance = 0f; r.Rig.Vitals.zoomed = aiming; };
        if (teleportOnLanding) r.Cam.movingTime = r.Now;
        var seen = new List<(float, float, float)>();
        r.Engine.Tick();
        Assert.Equal(r.Now, r.Cam.landStartTime);   // the landing starts on the frame the feet touch
        seen.Add((0f, r.Cam.landValue, r.Rig.Aim.landDip));
        for (int i = 1; i < 40; i++)
        {
            r.Engine.Tick();
            seen.Add((r.Now - r.Cam.landStartTime, r.Cam.landValue, r.Rig.Aim.landDip));
        }
        return seen;
    }

    [Theory]
    [InlineData(false, 0.3f)]
    [InlineData(true, 0.1f)]
    public void Landing_dips_for_the_first_half_of_0_35_s_rises_for_the_second_and_is_0_after(bool aiming, float scale)
    {
        using var r = new CameraRig();
        var seen = Land(r, aiming, teleportOnLanding: false);
        for (int i = 1; i < seen.Count; i++)
        {
            var (t, v, _) = seen[i];
            float prev = seen[i - 1].value;
            // falling for the first half, rising for the second, then still at 0
            var (want, ok) = t <= 0.175f ? ("fall", v < prev) : t < 0.35f ? ("rise", v > prev) : ("be 0", v == 0f);
            Assert.True(ok, $"at {t:0.000} s {v} should {want} (from {prev})");
        }
        float deepest = seen.Min(s => s.value);
        Assert.InRange(deepest, -0.175f - 1f / 60f, -0.175f + 1f / 60f);
        Assert.All(seen, s => Assert.Equal(s.value * scale, s.dip, 5));
    }

    [Fact]
    public void Landing_right_after_a_teleport_leaves_the_weapon_dip_at_0()
    {
        using var r = new CameraRig();
        var seen = Land(r, aiming: false, teleportOnLanding: true);
        Assert.Contains(seen, s => s.value < -0.1f);
        Assert.All(seen.Where(s => s.t < 0.7f), s => Assert.Equal(0f, s.dip));
    }

    [Fact]
    public void A_paused_game_keeps_the_last_placement()
    {
        using var r = new CameraRig(thirdPerson: true);
        r.Seconds(1.5f);
        var cam = r.CameraT.Position;
        var pivot = r.PivotT.Position;
        Time.TimeScale = 0f;
        r.Rig.Player.Transform.Position = new Vector3(5, 0, 5);
        r.HoldView(3);
        r.Frames(30);
        Assert.Equal(cam, r.CameraT.Position);
        Assert.Equal(pivot, r.PivotT.Position);
        Assert.True(r.Cam.thirdPersonActive);
        Assert.False(r.Cam.tpSwitching);
    }

    [Theory]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(-370f, -360f, 360f, -10f)]    // the remainder keeps the sign
    [InlineData(720f, -360f, 360f, 0f)]
    [InlineData(359f, -360f, 360f, 359f)]
    [InlineData(100f, -25f, 85f, 85f)]
    [InlineData(-30f, -25f, 85f, -25f)]
    [InlineData(-400f, -25f, 85f, -25f)]      // -40 after the remainder
    [InlineData(400f, -25f, 85f, 40f)]
    [InlineData(-350f, -25f, 85f, -25f)]      // not folded to +10: the sign stays
    public void ClampAngle_reduces_by_360_keeping_the_sign_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, CameraControl.ClampAngle(angle, min, max), 4);
}

public class HeadBobTests
{
    static float Signed(float a) => a > 180f ? a - 360f : a;

    [Theory]
    // animated angles, which local angle moves (0 pitch, 1 yaw, 2 roll)
    [InlineData(0f, 0.5f, 0f, 0)]   // the animation's y turns the pitch
    [InlineData(0.5f, 0f, 0f, 1)]   // its x turns the yaw
    [InlineData(0f, 0f, 0.5f, 2)]
    public void Animated_view_angles_turn_the_axis_they_are_meant_for(float ax, float ay, float az, int axis)
    {
        using var r = new CameraRig();
        r.Seconds(1.5f);
        r.Pins.Each = () =>
        {
            r.Rig.Aim.angleBob = new Vector3(1f, 1f, 1f);
            r.Rig.Pivot.GetComponent<ViewAnimator>().animAngles = new Vector3(ax, ay, az);
        };
        r.Frames(1);
        var e = Mathf.ToEuler(r.CameraT.LocalRotation);
        var signed = new[] { Signed(e.X), Signed(e.Y), Signed(e.Z) };
        // One frame adds −0.5 × 75 × dt degrees to that axis and nothing to the others.
        for (int i = 0; i < 3; i++)
            Assert.Equal(i == axis ? -0.5f * 75f / 60f : 0f, signed[i], 2);
    }
}

public class RollFactorTests
{
    [Theory]
    // sprinting, under water, time scale, expected look roll factor, expected strafe roll
    [InlineData(false, false, 1f, -2f, 1f)]      // look roll × −100
    [InlineData(false, false, 0.5f, -2.5f, 1f)]  // slow motion: (1 − 0.5) × −500 × slow-motion roll
    [InlineData(false, true, 0.5f, -3f, 1f)]     // under water the swim roll wins over slow motion
    [InlineData(false, true, 1f, -3f, 1f)]
    [InlineData(true, false, 1f, 0f, 2f)]        // sprinting at full speed: no look roll
    [InlineData(true, false, 0.5f, -5f, 2f)]     // (1 − 0.5) × −1000 × slow-motion roll
    [InlineData(true, true, 0.5f, -5f, 2f)]      // sprinting ignores the water
    public void Roll_factors_by_sprint_water_and_time_scale(bool sprinting, bool underwater, float timeScale, float lookRoll, float strafeRoll)
    {
        using var r = new CameraRig();
        r.Pins.Each = () =>
        {
            r.Rig.Motor.sprinting = sprinting;
            var a = r.Rig.Aim;
            a.lookRoll = 0.02f; a.slowMoLookRoll = 0.01f; a.swimLookRoll = 0.03f;
            a.walkStrafeRoll = 1f; a.sprintStrafeRoll = 2f;
        };
        r.Cam.viewUnderwater = underwater;
        r.Frames(5);
        Time.TimeScale = timeScale;
        r.Frames(2);
        Assert.Equal(lookRoll, r.Cam.lookRollAmt, 4);
        Assert.Equal(strafeRoll, r.Cam.rollAmt, 4);
    }
}
