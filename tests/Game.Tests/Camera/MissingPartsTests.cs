/*
 * Checks what the camera does when something it depends on is gone: it holds its last placement
 * and logs a single error, and it follows the player once the part turns up. The theory takes a
 * part's name from the table, lets a helper remove it from a running rig, and compares placements
 * before and after. The other test withholds the weapon from the start and supplies it later.
 */
using System.Numerics;
using Platform.Core;
using Platform.Kit;

namespace Game.Tests.Camera;

public class MissingPartsTests
{
    /// <summary>
    /// The bool is the view the rig starts in, true for third person, so each part is tried in one
    /// view only.
    /// </summary>
    public static TheoryData<string, bool> Parts => new()
    {
        { nameof(LookInput), false }, { nameof(ViewAnimator), true }, { nameof(WeaponSway), false },
        { nameof(Animator), true }, { nameof(AimZoom), false }, { nameof(PlayerMotor), true },
        { nameof(InputMap), false }, { nameof(PlayerVitals), true }, { nameof(PlayerWeapons), false },
        { "current weapon", true }, { "playerObj", false },
    };

    static void Remove(CameraRig r, string part)
    {
        Component c = part switch
        {
            nameof(LookInput) => r.Rig.Look,
            nameof(ViewAnimator) => r.Rig.Pivot.GetComponent<ViewAnimator>(),
            nameof(WeaponSway) => r.Rig.WeaponObject.GetComponent<WeaponSway>(),
            nameof(Animator) => r.Rig.Camera.GetComponent<Animator>(),
            nameof(AimZoom) => r.Rig.Aim,
            nameof(PlayerMotor) => r.Rig.Motor,
            nameof(InputMap) => r.Rig.Input,
            nameof(PlayerVitals) => r.Rig.Vitals,
            nameof(PlayerWeapons) => r.Rig.Weapons,
            "current weapon" => r.Rig.Weapons.currentWeapon,
            _ => null,
        };
        // "playerObj" has no arm in the switch, so it arrives here as null and the reference is
        // cleared; a misspelt name would do the same.
        if (c != null) Component.Destroy(c);
        else r.Cam.playerObj = null;
    }

    [Theory]
    [MemberData(nameof(Parts))]
    public void Without_a_required_part_the_camera_stays_put_and_says_so_once(string part, bool thirdPerson)
    {
        using var r = new CameraRig(thirdPerson: thirdPerson);
        r.Seconds(1f);
        // Taken before the removal, so an error logged in the very frame the part goes is counted
        // too.
        long mark = Log.LastSeq;
        Remove(r, part);
        r.Frames(1); // the destroy lands at the end of this frame
        var cam = r.CameraT.Position;
        var rot = r.CameraT.Rotation;
        var pivot = r.PivotT.Position;
        // The player's move and the held view button give the camera two reasons to change over
        // the next 60 frames.
        r.Rig.Player.Transform.Position += new Vector3(3, 0, 3);
        r.Input.Current.viewPressed = r.Input.Current.viewHeld = true;
        r.Frames(60);

        Assert.Equal(cam, r.CameraT.Position);
        Assert.Equal(rot, r.CameraT.Rotation);
        Assert.Equal(pivot, r.PivotT.Position);
        var lines = Log.Since(mark);
        var errors = lines.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.True(errors.Count == 1, string.Join("\n", lines.Select(l => l.Message)));
        Assert.Contains("CameraControl", errors[0].Message);
    }

    [Fact]
    public void A_rig_whose_part_arrives_late_gets_its_camera_then()
    {
        using var r = new CameraRig();
        r.Pins.Each = () => r.Rig.Weapons.currentWeapon = null;
        r.Frames(10);
        r.Rig.Player.Transform.Position = new Vector3(5, 0, 0);
        r.Frames(10);
        Assert.Equal(0f, r.CameraT.Position.X);
        // The pin must go first, or it would clear the weapon again.
        r.Pins.Each = null;
        r.Rig.Weapons.currentWeapon = r.Weapon;
        r.Frames(60);
        Assert.Equal(5f, r.CameraT.Position.X, 2);
        Assert.InRange(r.CameraT.Position.Y, 1.55f, 1.65f);
    }
}
