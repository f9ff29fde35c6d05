using System.Numerics;
using Platform.Core;
using WreckingHour.Cameras;

namespace Game.Tests.Camera;

public class ThirdPersonTests
{
    static CameraRig Settled(Action<CameraRig> setUp = null)
    {
        var r = new CameraRig(thirdPerson: true, setUp: setUp);
        r.Frames(90);
        return r;
    }

    [Theory]
    // wheel axis per frame, frames, orbiting (view button held), expected wanted distance
    [InlineData(0.1f, 1, true, 6.0f)]     // one notch in: half a metre
    [InlineData(-0.1f, 1, true, 7.0f)]
    [InlineData(1f, 60, true, 1.45f)]     // never nearer than minZoom
    [InlineData(-1f, 60, true, 10f)]      // never farther than maxZoom
    [InlineData(1f, 60, false, 6.5f)]     // the wheel zooms only while orbiting with the button held
    public void Wheel_zoom_while_orbiting_stays_within_the_limits(float axis, int frames, bool orbiting, float expected)
    {
        using var r = Settled();
        if (orbiting)
        {
            // Hold the button past 0.2 s so the orbit starts, then turn the wheel.
            r.Input.Current.viewPressed = r.Input.Current.viewHeld = true;
            r.Engine.Tick();
            r.Input.Current.viewPressed = false;
            r.Frames(14);
            Assert.True(r.Cam.rotating);
        }
        Assert.Equal(6.5f, r.Cam.zoomDistance, 4);
        VirtualAxes.SetAxis(VirtualAxes.MouseScrollWheel, axis);
        r.Frames(frames);
        VirtualAxes.Release(VirtualAxes.MouseScrollWheel);
        Assert.Equal(expected, r.Cam.zoomDistance, 4);
        r.Frames(120);
        Assert.InRange(r.Cam.smoothedDistance, expected - 0.01f, expected + 0.01f);
    }

    [Theory]
    // seconds since the last weapon switch, its ready time, melee swing delay, pulled in to minZoom
    // and where the distance has settled 1.5 s later
    [InlineData(5f, 0.4f, 0f, true, 1.45f)]
    [InlineData(0.1f, 0.4f, 0f, false, 1.45f)]    // the weapon is not ready yet: it pulls in once it is
    [InlineData(5f, 0.4f, 0.2f, false, 8f)]       // a melee swing is under way
    public void Aiming_pulls_in_once_the_weapon_is_ready_and_restores_the_distance_after(float sinceSwitch, float ready, float swing, bool pulled, float settled)
    {
        using var r = Settled();
        r.Cam.zoomDistance = 8f; // as a wheel would have left it
        r.Frames(60);
        r.Weapon.readyTime = ready;
        r.Weapon.meleeSwingDelay = swing;
        float switchedAt = r.Now - sinceSwitch;
        r.Pins.Each = () => { r.Rig.Weapons.lastSwitchTime = switchedAt; r.Rig.Vitals.zoomed = true; };
        r.Frames(2);
        Assert.True(r.Cam.zoomState);
        Assert.Equal(8f, r.Cam.previousZoomDist);
        Assert.Equal(pulled ? 1.45f : 8f, r.Cam.zoomDistance);
        r.Frames(90);
        Assert.InRange(r.Cam.smoothedDistance, settled - 0.01f, settled + 0.02f);

        r.Pins.Each = () => { r.Rig.Weapons.lastSwitchTime = switchedAt; r.Rig.Vitals.zoomed = false; };
        r.Frames(1);
        Assert.False(r.Cam.zoomState);
        Assert.Equal(8f, r.Cam.zoomDistance);
    }

    static GameObject Wall(float z, string tag = null, int layer = 0, bool trigger = false)
    {
        var wall = new GameObject("wall") { Layer = layer };
        if (tag != null) wall.Tag = tag;
        wall.Transform.Position = new Vector3(0, 2, z - 0.1f);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(20, 6, 0.2f);
        box.IsTrigger = trigger;
        return wall;
    }

    [Theory]
    // tag, layer, trigger, pulled in
    [InlineData(null, 0, false, true)]
    [InlineData("Untagged", 0, false, true)]
    [InlineData("Usable", 0, false, false)]
    [InlineData("NoHitMark", 0, false, false)]
    [InlineData(null, 9, false, false)]      // outside clipMask (set below)
    [InlineData(null, 3, false, true)]       // another layer inside clipMask
    [InlineData(null, 0, true, false)]       // a trigger volume is not an obstacle
    public void An_obstacle_behind_the_player_pulls_the_camera_in_to_the_hit_distance_less_half_a_metre(string tag, int layer, bool trigger, bool pulled)
    {
        using var r = Settled();
        r.Cam.clipMask = ~(1 << 9);
        r.Cam.constantLooking = true;
        const float face = -3f;      // the wall's near face, 3 m behind the player
        Wall(face, tag, layer, trigger);
        r.Frames(120);

        var cam = r.CameraT.Position;
        if (!pulled)
        {
            Assert.Equal(-6.5f, cam.Z, 1);
            Assert.Equal(0f, r.Cam.targetDistance);
            return;
        }
        // The sphere (0.3) touches the face 0.3 short of it; the camera stops half a metre nearer still.
        var dir = Vector3.Normalize(r.Cam.direction);
        float hit = (face + 0.3f) / dir.Z;
        Assert.InRange(r.Cam.targetDistance, hit - 6.5f - 0.5f - 0.02f, hit - 6.5f - 0.5f + 0.02f);
        float along = Vector3.Dot(cam - (r.Cam.camPos + r.Rig.Player.Transform.Up * r.Cam.offsetAmt.Y), dir);
        Assert.InRange(along, hit - 0.5f - 0.03f, hit - 0.5f + 0.03f);
        Assert.True(cam.Z > face, $"camera at z {cam.Z} is through the wall");
    }

    [Theory]
    // layer, pulled in
    [InlineData(0, true)]
    [InlineData(Platform.Kit.KitLayers.Projectile, false)]                  // rockets, arrows, grenades in flight
    [InlineData(WreckingHour.Level.DebrisChunks.DebrisLayer, false)]        // pieces of what broke
    [InlineData(Platform.Kit.KitLayers.Player, false)]
    public void By_default_only_the_world_pulls_the_camera_in_never_shots_or_debris(int layer, bool pulled)
    {
        using var r = Settled();
        r.Cam.constantLooking = true;
        Wall(-3f, null, layer, false);
        r.Frames(120);
        Assert.True(pulled ? r.Cam.targetDistance < -1f : r.Cam.targetDistance == 0f, $"pulled in by {r.Cam.targetDistance}");
    }

    [Theory]
    // pitch, crouch-walking
    [InlineData(60f, false)]
    [InlineData(85f, false)]
    [InlineData(85f, true)]
    public void The_player_s_own_capsule_never_blocks_the_view_only_the_floor_does(float pitch, bool walking)
    {
        // Crouched and looking up, the cast starts above the lowered head and sweeps down past it.
        using var r = Settled();
        r.Cam.constantLooking = true;
        r.Input.Current.crouchPressed = true;
        r.Frames(1);
        r.Input.Current.crouchPressed = false;
        r.Input.Current.move = walking ? new Vector2(0, 1) : Vector2.Zero;
        r.Pins.Each = () => r.Rig.Look.pitch = pitch;
        r.Frames(120);
        Assert.True(r.Rig.Motor.crouched);

        // The floor (layer 0) is the only thing between the player and the camera.
        Assert.True(Physics.SphereCast(r.Cam.targetPos2, r.Cam.sphereSizeTpCol, r.Cam.direction, out var floor,
            r.Cam.zoomDistance, 1 << 0, QueryTriggerInteraction.Ignore));
        Assert.Equal("floor", floor.Collider.GameObject.Name);
        Assert.Equal(floor.Distance - r.Cam.zoomDistance + r.Cam.rayTestPadding, r.Cam.targetDistance, 2);
    }

    [Fact]
    public void The_camera_never_swings_past_an_obstacle_that_appears_while_it_is_far_out()
    {
        using var r = Settled();
        r.Cam.constantLooking = true;
        Wall(-2f);
        // From the first frame the wall is there, the camera is no farther than the hit itself.
        r.Frames(1);
        Assert.True(r.CameraT.Position.Z > -2f, $"camera at {r.CameraT.Position}");
    }

    [Fact]
    public void Zero_smoothed_distance_keeps_the_last_direction()
    {
        using var r = Settled();
        var before = r.Cam.direction;
        Assert.True(before.LengthSquared() > 0.5f);
        r.Pins.Each = () => { r.Cam.zoomDistance = 0f; r.Cam.smoothedDistance = 0f; };
        r.Frames(10);
        Assert.Equal(before, r.Cam.direction);
        var p = r.CameraT.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"camera at {p}");
    }

    public static TheoryData<string, Action<CameraRig>> WakeUps => new()
    {
        { "move input", r => r.Input.Current.move = new Vector2(0, 1) },
        { "fire held", r => r.Input.Current.fireHeld = true },
        { "grenade held", r => r.Input.Current.grenadeHeld = true },
        { "melee pressed", r => r.Input.Current.meleePressed = true },
        { "aiming", r => r.Pins.Each = () => r.Rig.Vitals.zoomed = true },
        { "trigger just released", r => r.Weapon.releaseTimer = r.Now },
        { "off-hand throw", r => r.Pins.Each = () => r.Rig.Weapons.offhandThrowActive = true },
        { "constant looking", r => r.Cam.constantLooking = true },
    };

    [Theory]
    [MemberData(nameof(WakeUps))]
    public void Standing_idle_the_camera_orbits_alone_and_any_action_lines_it_up_with_the_pivot(string name, Action<CameraRig> act)
    {
        using var r = Settled();
        Assert.True(r.Cam.idleRotating, name);
        Assert.False(r.Cam.angleState, name);
        Assert.True(r.Rig.Look.idleOrbit, name);
        var pivotPos = r.PivotT.Position;
        var pivotRot = r.PivotT.Rotation;

        // Turn the view a quarter round: the camera swings to the player's left side, the pivot stays.
        r.Pins.Each = () => r.Rig.Look.yaw = 90f;
        r.Frames(120);
        Assert.Equal(pivotPos, r.PivotT.Position);
        Assert.Equal(pivotRot, r.PivotT.Rotation);
        Assert.InRange(r.CameraT.Position.X, -6.6f, -6.3f);

        r.Pins.Each = null;
        act(r);
        var wasYaw = r.Rig.Look.yaw;
        r.Frames(1);
        Assert.True(r.Cam.angleState, name);
        Assert.False(r.Cam.idleRotating, name);
        Assert.False(r.Rig.Look.idleOrbit, name);
        // The pivot now carries the view: the camera sits on it, and both look along the orbit's rotation.
        Assert.True(Vector3.Distance(r.CameraT.LocalPosition, Vector3.Zero) < 1e-4f, name);
        Assert.True(Mathf.Angle(r.CameraT.LocalRotation, Quaternion.Identity) < 0.01f, name);
        Assert.True(Mathf.Angle(r.PivotT.Rotation, r.Cam.camRotation) < 0.01f, name);
        Assert.InRange(r.PivotT.Position.X, -6.6f, -6.3f);
        Assert.Equal(wasYaw, r.Rig.Look.yaw);
    }

    [Fact]
    public void Orbiting_with_the_button_while_moving_hands_the_orbit_yaw_back_to_the_pivot()
    {
        using var r = Settled();
        r.Cam.constantLooking = false;
        r.Input.Current.move = new Vector2(0, 1);
        r.Frames(5);
        Assert.True(r.Cam.angleState);
        float pivotYaw = r.PivotT.EulerAngles.Y;

        r.Input.Current.viewPressed = r.Input.Current.viewHeld = true;
        r.Engine.Tick();
        r.Input.Current.viewPressed = false;
        r.Frames(20);
        Assert.True(r.Cam.rotating);
        Assert.True(r.Cam.rotated);
        Assert.False(r.Cam.idleRotating);
        r.Pins.Each = () => r.Rig.Look.yaw = 120f;
        r.Frames(30);
        r.Pins.Each = null;

        r.Input.Current.viewHeld = false;
        r.Frames(1);
        // Letting go, moving: the view returns to where the pivot faces, not where the orbit was.
        Assert.False(r.Cam.rotated);
        Assert.True(r.Cam.angleState);
        Assert.Equal(pivotYaw, r.Rig.Look.yaw, 1);
    }

    [Fact]
    public void Standing_still_zeroes_the_weapon_sway_in_third_person()
    {
        using var r = Settled();
        r.Pins.Each = () => { r.Rig.Aim.swaySide = 0.7f; r.Rig.Aim.swayRaise = -0.3f; r.Rig.Motor.moving = false; };
        r.Frames(1);
        Assert.Equal(0f, r.Rig.Aim.swaySide);
        Assert.Equal(0f, r.Rig.Aim.swayRaise);
        r.Pins.Each = () => { r.Rig.Aim.swaySide = 0.7f; r.Rig.Aim.swayRaise = -0.3f; r.Rig.Motor.moving = true; };
        r.Frames(1);
        Assert.Equal(0.7f, r.Rig.Aim.swaySide);
    }

    [Theory]
    // scoped weapon, weapon ready, switches to first person while aiming
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Aiming_a_scoped_weapon_cuts_to_first_person_and_back(bool scoped, bool ready, bool cuts)
    {
        using var r = Settled();
        r.Weapon.fpZoomInThirdPerson = scoped;
        r.Weapon.readyTime = 0.4f;
        // Not ready: the inventory keeps switching, so the ready time never runs out.
        float switchedAt = r.Now - 1f;
        r.Pins.Each = () => { r.Rig.Weapons.lastSwitchTime = ready ? switchedAt : Time.GameTime; r.Rig.Vitals.zoomed = true; };
        r.Frames(1);

        Assert.Equal(!cuts, r.Cam.thirdPersonActive);
        Assert.Equal(cuts, r.Cam.tpScopeState);
        Assert.False(r.Cam.tpSwitching);
        if (cuts)
        {
            // No transition: the first-person set-up ran in the same update and the view is at the eyes.
            Assert.False(r.Cam.tpState);
            Assert.Equal(r.Cam.camPos, r.CameraT.Position);
            Assert.Equal(r.Cam.camPos, r.PivotT.Position);
            Assert.False(r.Rig.Look.thirdPerson);
        }
        r.Frames(30);
        Assert.Equal(!cuts, r.Cam.thirdPersonActive);

        r.Pins.Each = () => { r.Rig.Weapons.lastSwitchTime = switchedAt; r.Rig.Vitals.zoomed = false; };
        r.Frames(1);
        Assert.True(r.Cam.thirdPersonActive);
        Assert.True(r.Cam.tpState);
        Assert.False(r.Cam.tpScopeState);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    public void The_orbit_turns_as_fast_per_frame_in_slow_motion(float timeScale)
    {
        using var r = Settled();
        r.Cam.constantLooking = true;
        Time.TimeScale = timeScale;
        r.Frames(90); // the smoothed frame time settles on the slower frames
        var before = r.Cam.camRotation;
        r.Pins.Each = () => r.Rig.Look.yaw = 90f;
        r.Frames(1);
        // A 0.35 share of the way each frame, whatever the time scale.
        Assert.InRange(Mathf.Angle(before, r.Cam.camRotation), 90f * 0.35f - 0.3f, 90f * 0.35f + 0.3f);
    }

    [Theory]
    // crouched, moving, prone, swimming, aiming, stance height as a share of the offset's height
    [InlineData(false, false, false, false, false, 0f)]
    [InlineData(true, true, false, false, false, 0.5f)]     // crouch-walking
    [InlineData(true, false, false, false, false, 0f)]      // crouched standing still
    [InlineData(false, false, true, false, false, -0.7f)]
    [InlineData(false, false, false, true, true, -0.3f)]    // swimming while aiming
    [InlineData(false, false, false, true, false, 0f)]
    public void Stance_raises_or_lowers_the_third_person_view(bool crouched, bool moving, bool prone, bool swimming, bool aiming, float share)
    {
        using var r = Settled();
        r.Cam.constantLooking = true;
        r.Pins.Each = () =>
        {
            var m = r.Rig.Motor;
            m.crouched = crouched; m.moving = moving; m.prone = prone; m.swimming = swimming;
            r.Rig.Vitals.zoomed = aiming;
        };
        r.Seconds(3f);
        float height = r.CameraT.Position.Y - r.Rig.Player.Transform.Position.Y;
        Assert.Equal(r.Cam.offset.Y * (1f + share), height, 2);
    }

    [Fact]
    public void Leaving_third_person_hands_the_orbit_s_yaw_and_pitch_back_to_the_look()
    {
        using var r = Settled();
        // A yaw past a full turn and a recoil kick on top of the pitch, held all along.
        r.Pins.Each = () => { r.Rig.Look.yaw = 405f; r.Rig.Look.pitch = 20f; r.Rig.Look.recoilY = 5f; r.Rig.Look.recoilX = 3f; };
        r.Frames(60);
        r.HoldView(2);
        int guard = 0;
        while (r.Cam.tpState && guard++ < 120) r.Engine.Tick();
        Assert.False(r.Cam.tpState);
        Assert.Equal(45f, r.Rig.Look.yaw, 3);
        Assert.Equal(25f, r.Rig.Look.pitch, 3);
        Assert.Equal(0f, r.Rig.Look.recoilX);
        Assert.Equal(0f, r.Rig.Look.recoilY);
        Assert.Equal(0f, r.Rig.Look.horizontalDelta);
        // The pivot looks where the orbit looked: 45° round and 25° up.
        Assert.True(Mathf.Angle(r.PivotT.Rotation, Mathf.Euler(-25f, 45f, 0f)) < 0.5f, $"pivot at {r.PivotT.EulerAngles}");
    }

    [Fact]
    public void A_third_person_view_set_in_the_scene_starts_the_level_in_third_person()
    {
        using var r = new CameraRig(thirdPerson: true);
        r.Frames(1);
        Assert.True(r.Cam.tpState);
        Assert.True(r.Rig.Look.thirdPerson);
        Assert.False(r.Rig.WeaponObject.GetComponent<Platform.Kit.WeaponSway>().Enabled);
    }

    [Theory]
    // a wall's near face this far behind the player (0: none), sprinting when V goes down
    [InlineData(0f, false)]
    [InlineData(-0.6f, false)]
    [InlineData(-1f, false)]
    [InlineData(-1f, true)]
    [InlineData(-2f, false)]
    [InlineData(-4f, true)]
    public void After_V_the_camera_stays_behind_the_player_within_the_zoom_and_the_shoulder_offset(float wallZ, bool sprint)
    {
        using var r = new CameraRig();
        if (wallZ != 0f) Wall(wallZ);
        r.Frames(30);
        r.Pins.Each = () => { r.Rig.Motor.sprinting = sprint; r.Rig.Vitals.zoomed = false; };
        r.Input.Current.move = new Vector2(0, 0.001f); // moving a hair: the pivot carries the view
        r.HoldView(1);
        for (int i = 0; i < 120; i++)
        {
            r.Engine.Tick();
            // Where the camera looks from: the follow point raised by the offset's height.
            var focus = r.Cam.camPos + r.Rig.Player.Transform.Up * r.Cam.offsetAmt.Y;
            var fromFocus = r.CameraT.Position - focus;
            // The camera sits along direction (its -z), looking along +z.
            var forward = Vector3.Transform(Vector3.UnitZ, r.Cam.camRotation);
            var right = Vector3.Transform(Vector3.UnitX, r.Cam.camRotation);
            Assert.True(fromFocus.Length() <= r.Cam.maxZoom + 0.5f, $"frame {i}: {fromFocus.Length():0.00} m from the player");
            Assert.True(Vector3.Dot(fromFocus, forward) < 0.05f, $"frame {i}: the camera is {Vector3.Dot(fromFocus, forward):0.00} m in front of the player");
            Assert.True(MathF.Abs(Vector3.Dot(fromFocus, right)) <= MathF.Abs(r.Cam.offset.X) + 0.01f,
                $"frame {i}: {Vector3.Dot(fromFocus, right):0.00} m to the side");
        }
    }

    [Fact]
    public void Every_press_of_V_settles_at_the_same_distance_whatever_the_last_third_person_zoom_was()
    {
        using var r = new CameraRig();
        r.Frames(30);
        var settled = new List<float>();
        bool aimed = false;
        r.Pins.Each = () => { r.Rig.Weapons.lastSwitchTime = -100f; r.Rig.Vitals.zoomed = aimed; };
        for (int round = 0; round < 3; round++)
        {
            r.HoldView(1);                       // into third person
            r.Seconds(2);
            settled.Add(r.Cam.smoothedDistance);
            // Leave it in a different state each time: wheel-zoomed out, then aiming when V is tapped.
            r.Input.Current.viewPressed = r.Input.Current.viewHeld = true;
            r.Engine.Tick();
            r.Input.Current.viewPressed = false;
            r.Frames(20);
            VirtualAxes.SetAxis(VirtualAxes.MouseScrollWheel, -1f);
            r.Frames(10);
            VirtualAxes.Release(VirtualAxes.MouseScrollWheel);
            r.Input.Current.viewHeld = false;
            r.Frames(1);
            aimed = round == 0;
            r.Frames(30);
            r.HoldView(1);                       // a tap: back to first person
            r.Seconds(1);
            Assert.False(r.Cam.thirdPersonActive, $"round {round}");
            aimed = false;
            r.Frames(5);
        }
        Assert.All(settled, d => Assert.InRange(d, 6.45f, 6.55f));
    }
}
