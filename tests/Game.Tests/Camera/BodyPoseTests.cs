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

    /// <summary>The part of the view (0-1 across, 0-1 down) that a renderer's box covers, cut to the view.</summary>
    static (float x0, float y0, float x1, float y1) OnScreen(Platform.Rendering.Camera cam, Platform.Rendering.MeshRenderer r)
    {
        var b = r.Bounds;
        float x0 = 1, y0 = 1, x1 = 0, y1 = 0;
        for (int i = 0; i < 8; i++)
        {
            var corner = b.Center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * b.Extents;
            var p = cam.WorldToScreenPoint(corner);
            float x = Math.Clamp(p.X / Platform.Input.Screen.Width, 0f, 1f), y = Math.Clamp(p.Y / Platform.Input.Screen.Height, 0f, 1f);
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x); y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        return (x0, y0, x1, y1);
    }

    [Theory]
    // aiming; the share of the view the hero may cover at most; how far right of the left edge it may reach
    [InlineData(true, 0.22f, 0.33f)]
    [InlineData(false, 0.02f, 0.47f)]
    public void Over_the_shoulder_the_hero_stands_left_of_the_crosshair_in_a_modest_part_of_the_view_with_the_weapon_in_sight(
        bool aiming, float maxShare, float maxRight)
    {
        PlayerBody body = null;
        using var r = new CameraRig(thirdPerson: true, setUp: rig =>
        {
            body = PlayerBody.Build(rig.Rig.Player);
            rig.Weapon.definition = KitWeapons.Default[4];
            rig.Weapon.zoomFov = KitWeapons.Default[4].ZoomFov;
        });
        r.Input.Current.aimHeld = aiming;
        r.Cam.constantLooking = true;
        r.Frames(180);
        var cam = r.Rig.Camera.GetComponent<Platform.Rendering.Camera>();
        var parts = body.GetComponentsInChildren<Platform.Rendering.MeshRenderer>().Where(p => p.Mesh != null).ToList();
        float area = 0f, right = 0f;
        foreach (var part in parts)
        {
            var (x0, y0, x1, y1) = OnScreen(cam, part);
            area += (x1 - x0) * (y1 - y0);
            if (part.GameObject.Name == "torso") right = x1;
            // Nothing of the hero stands on the crosshair.
            Assert.False(x0 < 0.5f && x1 > 0.5f && y0 < 0.5f && y1 > 0.5f, $"{part.GameObject.Name} covers the crosshair ({x0:0.00}-{x1:0.00}, {y0:0.00}-{y1:0.00})");
        }
        Assert.True(area <= maxShare, $"the hero's parts cover {area:P1} of the view");
        Assert.True(right <= maxRight, $"the hero's body reaches {right:0.00} of the way across");
        // The weapon is there to see, between the hero and the crosshair.
        var gun = GameObject.FindIncludingInactive("held weapon")!.GetComponent<Platform.Rendering.MeshRenderer>();
        Assert.True(gun.Enabled && gun.Mesh != null, "no weapon in the hero's hands");
        var (gx0, gy0, gx1, gy1) = OnScreen(cam, gun);
        Assert.True(gx1 > gx0 && gy1 > gy0 && gx1 <= 0.5f && gx1 > right - 0.05f, $"the weapon shows at {gx0:0.00}-{gx1:0.00} across, the body ends at {right:0.00}");
    }
}
