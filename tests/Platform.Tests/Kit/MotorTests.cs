/*
 * Drives the player motor with scripted input on simple blocks and checks jumping, slopes, steps,
 * walls, stances, falling and footsteps. Several tests run at both 20 and 60 frames a second, so
 * that movement does not come to depend on frame length. In Next, move and sprintHeld stay set
 * until changed, while the jump and stance presses last one frame. The rig's floor has its top at
 * Y 0, so the player's height reads directly as height climbed.
 */
using System.Numerics;
using Platform.Core;
using Platform.Kit;

namespace Platform.Tests.Kit;

public class MotorTests
{
    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    public void A_jump_peaks_at_the_jump_height_and_lands(float fps)
    {
        using var k = new KitRig(fps);
        // Time to settle on the floor, so that the jump starts from the ground and y0 is the
        // standing height.
        k.Seconds(0.5f);
        Assert.True(k.Rig.Motor.grounded);
        float y0 = k.Rig.Player.Transform.Position.Y, peak = y0;
        k.Input.Next.jumpPressed = true;
        bool wasJumping = false;
        // A second and a half in frames: 30 at 20 fps, 90 at 60.
        for (int i = 0; i < (int)(1.5f * fps); i++)
        {
            k.Frames(1);
            peak = MathF.Max(peak, k.Rig.Player.Transform.Position.Y);
            wasJumping |= k.Rig.Motor.jumping;
        }
        Assert.True(wasJumping);
        // The peak is sampled once a frame, so at 20 fps the true top can fall between two
        // samples; the band allows for that.
        Assert.InRange(peak - y0, k.Rig.Motor.jumpHeight * 0.85f, k.Rig.Motor.jumpHeight * 1.1f);
        Assert.True(k.Rig.Motor.grounded);
        Assert.False(k.Rig.Motor.jumping);
        Assert.Equal(0f, k.Rig.Motor.fallingDistance);
    }

    [Theory]
    [InlineData(20f, 25f, true)]
    [InlineData(60f, 25f, true)]
    [InlineData(20f, 60f, false)]
    [InlineData(60f, 60f, false)]
    public void Slopes_under_the_limit_are_walked_up_steeper_ones_stop_the_player(float fps, float degrees, bool climbs)
    {
        using var k = new KitRig(fps);
        // A ramp rising toward +Z, its foot 3 m ahead.
        float len = 12f, rad = degrees * MathF.PI / 180f;
        // Half the ramp's length, turned by the angle, puts its lower end at Z 3; taking off 0.25,
        // half the thickness, brings the walking surface down to about floor level there. At 60
        // degrees the centre is near (0, 4.95, 6).
        var centre = new Vector3(0, MathF.Sin(rad) * len / 2 - 0.25f, 3f + MathF.Cos(rad) * len / 2);
        // A positive pitch tips +Z down, so the angle is negated to make the far end rise.
        KitRig.Block("ramp", centre, new Vector3(6, 0.5f, len), Mathf.Euler(-degrees, 0, 0));
        k.Input.Next.move = new Vector2(0, 1);
        k.Seconds(3f);
        float y = k.Rig.Player.Transform.Position.Y;
        Assert.True(climbs ? y > 2f : y < 0.9f, $"rose to {y} on a {degrees} degree slope");
    }

    [Theory]
    [InlineData(20f, 0.25f, true)]
    [InlineData(60f, 0.25f, true)]
    [InlineData(20f, 0.7f, false)]
    [InlineData(60f, 0.7f, false)]
    public void Low_steps_are_climbed_and_high_ones_block(float fps, float height, bool climbs)
    {
        using var k = new KitRig(fps);
        // The step runs from Z 3 to Z 23 with its top at the given height, so a player who climbs
        // it is still on it when the test ends.
        KitRig.Block("step", new Vector3(0, height / 2, 13), new Vector3(6, height, 20));
        k.Input.Next.move = new Vector2(0, 1);
        k.Seconds(2.5f);
        var p = k.Rig.Player.Transform.Position;
        // Position along Z tells whether the edge at 3 was passed; the height check also makes
        // sure the player stands on the step and does not hover or sink.
        if (climbs) { Assert.True(p.Z > 3.5f, $"stopped at {p}"); Assert.InRange(p.Y, height - 0.05f, height + 0.05f); }
        else Assert.True(p.Z < 3f, $"went up a {height} m step: {p}");
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    public void Sprinting_into_a_thin_wall_never_passes_it(float fps)
    {
        using var k = new KitRig(fps);
        KitRig.Block("thin wall", new Vector3(0, 1.5f, 5), new Vector3(10, 3, 0.05f));
        // At 20 fps one frame's move is forty times the wall's 0.05 m thickness, so testing only
        // the end position of a move would miss the wall.
        k.Rig.Motor.sprintSpeed = 40f;   // two metres a frame at 20 fps
        k.Input.Next.move = new Vector2(0, 1);
        k.Input.Next.sprintHeld = true;
        k.Seconds(2f);
        // The player's centre has to stop well short of the wall, leaving room for the body's own
        // width.
        Assert.True(k.Rig.Player.Transform.Position.Z < 5f - 0.3f, $"at {k.Rig.Player.Transform.Position}");
    }

    [Fact]
    public void Stances_change_speed_capsule_and_eye_height_and_standing_needs_headroom()
    {
        using var k = new KitRig();
        var m = k.Rig.Motor;
        var cc = k.Rig.Player.GetComponent<CharacterController>();
        k.Input.Next.move = new Vector2(0, 1);
        k.Seconds(1f);
        // Walking speed is the yardstick: sprint and crouch are checked as ratios, so tuning the
        // base speed does not break them.
        float walk = m.horizontalSpeed;
        k.Input.Next.sprintHeld = true;
        k.Seconds(1f);
        Assert.True(m.sprinting);
        Assert.True(m.horizontalSpeed > walk * 1.4f, $"sprint {m.horizontalSpeed} vs walk {walk}");
        k.Input.Next.sprintHeld = false;

        k.Input.Next.crouchPressed = true;
        k.Seconds(1f);
        Assert.True(m.crouched);
        Assert.True(m.horizontalSpeed < walk * 0.6f);
        Assert.True(cc.Height < 1.3f);
        Assert.True(m.eyeHeightTarget < 1.1f);

        // Pressed while crouched: prone replaces the crouch, and the two flags are not set
        // together.
        k.Input.Next.pronePressed = true;
        k.Seconds(0.5f);
        Assert.True(m.prone && !m.crouched);
        Assert.True(m.eyeHeightTarget < 0.6f);

        // On open ground Z gets up again, and C from prone kneels.
        k.Input.Next.move = Vector2.Zero;
        k.Input.Next.pronePressed = true;
        k.Seconds(0.5f);
        Assert.False(m.prone, "could not get up from prone on open ground");
        Assert.False(m.crouched);
        Assert.True(cc.Height > 1.7f);
        k.Input.Next.pronePressed = true;
        k.Seconds(0.5f);
        k.Input.Next.crouchPressed = true;
        k.Seconds(0.5f);
        Assert.True(m.crouched && !m.prone, "C from prone did not kneel");
        k.Input.Next.pronePressed = true;
        k.Seconds(0.5f);
        Assert.True(m.prone);

        // Crawl under a low roof: standing up is refused there.
        k.Seconds(0.5f);
        var p = k.Rig.Player.Transform.Position;
        // The roof's underside is 0.95 - 0.1 = 0.85 m above the player's position, far below the
        // standing capsule of over 1.7 m.
        KitRig.Block("low roof", p + new Vector3(0, 0.95f, 0), new Vector3(4, 0.2f, 4));
        k.Input.Next.pronePressed = true;
        k.Frames(2);
        Assert.True(m.prone, "stood up into a roof");
    }

    [Fact]
    public void Footsteps_play_while_walking_and_falling_distance_counts_a_drop()
    {
        using var k = new KitRig(at: new Vector3(0, 6, 0));
        float maxFall = 0f;
        // The largest value is kept because the distance returns to 0 after landing.
        for (int i = 0; i < 90; i++) { k.Frames(1); maxFall = MathF.Max(maxFall, k.Rig.Motor.fallingDistance); }
        Assert.InRange(maxFall, 5f, 6.2f);
        // Counted from here, so that steps made during the drop or landing do not help the total.
        int before = k.Rig.Motor.footsteps;
        k.Input.Next.move = new Vector2(0, 1);
        k.Seconds(3f);
        Assert.True(k.Rig.Motor.footsteps - before >= 6, $"{k.Rig.Motor.footsteps - before} steps in 3 s");
        // The floor block has only a collider, so this is the surface the motor reports for plain
        // ground.
        Assert.Equal("concrete", k.Rig.Motor.surface);
    }
}
