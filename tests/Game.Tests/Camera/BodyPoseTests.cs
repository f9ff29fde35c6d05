using System.Numerics;
using Platform.Core;
using Platform.Kit;

namespace Game.Tests.Camera;

/// <summary>In third person the body holds the weapon in both hands, pointed where the crosshair points.</summary>
public class BodyPoseTests
{
    [Theory]
    // yaw, pitch of the view; a wall this far ahead (0: open ground, the far point of the centre line)
    [InlineData(0f, 0f, 12f)]
    [InlineData(0f, 20f, 0f)]
    [InlineData(35f, -10f, 6f)]
    [InlineData(-60f, 5f, 0f)]
    public void The_weapon_points_at_the_crosshair_s_point_with_both_hands_on_it(float yaw, float pitch, float wallAhead)
    {
        PlayerBody body = null;
        using var r = new CameraRig(thirdPerson: true, setUp: rig => body = PlayerBody.Build(rig.Rig.Player));
        if (wallAhead > 0f)
        {
            // A wall square to the view, so the centre line meets it in front of the player.
            var wall = new GameObject("wall");
            var facing = Mathf.Euler(0, yaw, 0);
            wall.Transform.Position = Vector3.Transform(new Vector3(0, 2, wallAhead), facing);
            wall.Transform.Rotation = facing;
            wall.AddComponent<BoxCollider>().Size = new Vector3(30, 8, 0.4f);
        }
        r.Cam.constantLooking = true;
        r.Pins.Each = () => { r.Rig.Look.yaw = yaw; r.Rig.Look.pitch = pitch; };
        r.Frames(120);

        var cam = r.CameraT;
        var aim = body.AimPoint;
        // The aim point lies on the view's centre line: it is what the crosshair covers.
        var along = aim - cam.Position;
        Assert.True(Vector3.Cross(Vector3.Normalize(along), cam.Forward).Length() < 0.01f, $"aim point {aim} is off the centre line");
        if (wallAhead > 0f) Assert.InRange(along.Length(), 3f, 20f);

        var held = GameObject.FindIncludingInactive("held weapon")!.Transform;
        var toAim = Vector3.Normalize(aim - held.Position);
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(held.Forward, toAim), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(off < 3f, $"the weapon points {off:0.0}° away from the crosshair's point");
        // The weapon lies level in the hand, its top up (not on its side).
        var heldUp = Vector3.Transform(Vector3.UnitY, held.Rotation);
        Assert.True(Vector3.Dot(heldUp, Vector3.UnitY) > 0.5f, $"the weapon's top points {heldUp}");
        // The left hand is on the weapon, in front of the right one.
        var leftHand = GameObject.FindIncludingInactive("left arm")!.Transform.TransformPoint(new Vector3(0, -0.62f, 0)); // the hand end of the arm
        var rightHand = held.Position;
        var gun = Vector3.Normalize(aim - rightHand);
        var offLine = (leftHand - rightHand) - Vector3.Dot(leftHand - rightHand, gun) * gun;
        Assert.True(offLine.Length() < 0.12f && Vector3.Dot(leftHand - rightHand, gun) > 0.1f, $"left hand {leftHand}, right hand {rightHand}");
    }
}
