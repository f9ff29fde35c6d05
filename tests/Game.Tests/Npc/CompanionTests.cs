#nullable disable
using System.Numerics;
using Platform.Core;
using Platform.Kit;
using Platform.Rendering.Ui;
using WreckingHour.Level;
using WreckingHour.Npc;
using WreckingHour.Scenes;

namespace Game.Tests.Npc;

/// <summary>A companion who follows keeps out of the player's line of fire, and F says what it was told.</summary>
public class CompanionTests
{
    /// <summary>Metres the NPC stands ahead of the player along the player's view (negative: behind).</summary>
    static float Ahead(NpcWorld w, AI npc)
    {
        var view = PlayerCamera.Main.Transform.Forward;
        var f = Vector3.Normalize(new Vector3(view.X, 0, view.Z));
        return Vector3.Dot(npc.Transform.Position - w.Player.Transform.Position, f);
    }

    [Fact]
    public void A_follower_in_front_of_the_player_goes_beside_or_behind_and_stays_there()
    {
        using var w = new NpcWorld();
        var friend = w.Npc("Friend", 1, 0.3f, 7f, setup: a => a.followPlayer = true);
        Assert.True(Ahead(w, friend) > 6f);
        w.Seconds(6f);
        Assert.True(Ahead(w, friend) < 0.5f, $"the follower stands {Ahead(w, friend):0.0} m ahead of the player");
        Assert.True(Vector3.Distance(friend.Transform.Position, w.Player.Transform.Position) < 4.5f, "the follower did not keep up");
        Assert.False(friend.InFiringLine());

        // The player walks on down the street; the follower comes along, still not in front.
        w.MovePlayer(0, 20);
        w.Seconds(8f);
        Assert.True(Vector3.Distance(friend.Transform.Position, w.Player.Transform.Position) < 4.5f, "the follower fell behind");
        Assert.True(Ahead(w, friend) < 0.5f);
    }

    [Fact]
    public void In_third_person_a_follower_keeps_level_with_the_player_on_the_side_away_from_the_camera()
    {
        using var w = new NpcWorld();
        var friend = w.Npc("Friend", 1, 1.5f, -3f, setup: a => a.followPlayer = true);
        w.Rig.View.thirdPersonActive = true;
        // The view keeps behind the player as while playing (standing idle it would orbit on its own).
        w.Rig.View.constantLooking = true;
        w.Seconds(6f);
        var p = w.Player.Transform.Position;
        var cam = PlayerCamera.Main.Transform.Position;
        var view = PlayerCamera.Main.Transform.Forward;
        var f = Vector3.Normalize(new Vector3(view.X, 0, view.Z));
        var right = new Vector3(f.Z, 0, -f.X);
        var at = friend.Transform.Position;
        Assert.True(Vector3.Dot(cam - p, f) < -3f, "the view is not behind the player");
        // Not between the camera and the player, where it would fill the foreground...
        Assert.True(Ahead(w, friend) > -1.2f, $"the follower stands {-Ahead(w, friend):0.0} m behind the player, in front of the camera");
        // ...but beside the player, on the other side from the camera's shoulder, and still not in front.
        Assert.True(Vector3.Dot(at - p, right) * Vector3.Dot(cam - p, right) < 0f, "the follower is on the camera's side");
        Assert.InRange(Vector3.Distance(at, p), 1.2f, 4f);
        Assert.True(Ahead(w, friend) < 0.8f);

        // The player turns on the spot, and the view swings round behind it onto the follower: it steps
        // out of the foreground again.
        var toFriend = at - p;
        w.Rig.Look.yaw = MathF.Atan2(-toFriend.X, -toFriend.Z) * Mathf.Rad2Deg;
        w.Frames(30);
        bool ok = w.Until(4f, () => !friend.InViewForeground());
        Assert.True(ok, $"the follower stays between the camera and the player: cam {PlayerCamera.Main.Transform.Position} player {w.Player.Transform.Position} friend {friend.Transform.Position} slot {friend.FollowSlot()} yaw {w.Rig.Look.yaw}");
        Assert.InRange(Vector3.Distance(friend.Transform.Position, w.Player.Transform.Position), 1.2f, 4.5f);
    }

    sealed class Aiming : IPlayerInputSource
    {
        public void Fill(ref PlayerInputFrame frame) { frame = default; frame.selectWeapon = -1; frame.aimHeld = true; }
    }

    [Fact]
    public void A_follower_the_player_aims_at_steps_out_of_the_line_of_fire()
    {
        using var w = new NpcWorld();
        var friend = w.Npc("Friend", 1, -2f, -1f, setup: a => a.followPlayer = true);
        w.Seconds(4f);
        Assert.False(friend.InFiringLine());
        // Turn round to face the follower: looking at it is no reason to move...
        var to = friend.Transform.Position - w.Player.Transform.Position;
        w.Rig.Look.yaw = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
        w.Frames(2);
        Assert.False(friend.InFiringLine());
        var stood = friend.Transform.Position;
        w.Seconds(1.5f);
        Assert.True(Vector3.Distance(stood, friend.Transform.Position) < 0.3f, "the follower ran off when only looked at");
        // ... aiming down the sights at it is.
        w.Rig.Input.source = new Aiming();
        w.Frames(2);
        Assert.True(friend.InFiringLine(), "aiming straight at the follower should count as its way");
        Assert.True(w.Until(3f, () => !friend.InFiringLine()), "the follower stayed in the line of fire");
        Assert.True(Vector3.Distance(friend.Transform.Position, w.Player.Transform.Position) < 5f);
    }

    [Fact]
    public void F_on_a_companion_shows_FOLLOW_then_STAY_over_its_head()
    {
        using var w = new NpcWorld();
        var friend = w.Npc("Friend", 1, 0f, 4f, setup: a => { a.followPlayer = false; a.followOnUse = true; });
        // A wall behind it, which the same ray reaches too: the companion in front is what F is for.
        NpcWorld.Box("wall", new Vector3(0, 2f, 9f), new Vector3(12, 4, 1));
        w.Seconds(1.5f);
        static bool Shows(string text) => Gui.Labels.Any(l => l.Text == text);
        Assert.False(Shows("STAY") || Shows("FOLLOW"));
        void PressF()
        {
            var eye = PlayerCamera.Main.Transform.Position;
            w.Registry.Use(eye, Vector3.Normalize(friend.Transform.Position + Vector3.UnitY * 1.2f - eye));
            w.Frames(1);
        }

        PressF();
        Assert.True(friend.followPlayer);
        Assert.True(Shows("FOLLOW"), "no FOLLOW over the companion");
        w.Seconds(2f);
        Assert.False(Shows("FOLLOW"), "the answer stays up for good");

        // Back in front of the player (it went behind to follow), told to stay.
        friend.agent.Warp(new Vector3(0, 0, 4));
        w.Frames(1);
        PressF();
        Assert.False(friend.followPlayer);
        Assert.True(Shows("STAY"), "no STAY over the companion");
    }

    // Up close the companion's head, and so its FOLLOW/STAY, is up where the score and countdown plates are.
    [Theory]
    [InlineData("over the score", 520f, 40f, true, true)]
    [InlineData("over the countdown", 520f, 130f, true, true)]
    [InlineData("over the score, no countdown shown", 520f, 40f, false, true)]
    [InlineData("beside the plates", 40f, 40f, true, false)]
    [InlineData("below the plates", 520f, 300f, true, false)]
    public void A_label_over_a_companion_keeps_below_the_top_plates(string where, float x, float y, bool countdown, bool moves)
    {
        using var w = new NpcWorld(withManager: false, withPlayer: false);
        var ui = LevelUi.Build(new GameObject("manager").AddComponent<GameManagerModrenMode>(), modern: true);
        ui.ShowTimer.SetActive(countdown);
        UiLayout.Run(1280, 720);
        var label = new Rect(x, y, 240f, 44f);
        var kept = ui.Hud.KeepClearOfTopPlates(label);

        Assert.Equal(label.X, kept.X);
        Assert.True(moves == (kept.Y != label.Y), $"{where}: {label} became {kept}");
        foreach (var plate in countdown ? new[] { ui.Hud.scorePlate, ui.Hud.timerPlate } : new[] { ui.Hud.scorePlate })
        {
            var c = plate.Rect.Computed;
            float s = UiLayout.Scale;
            bool overlaps = kept.X < (c.X + c.W) * s && kept.X + kept.W > c.X * s && kept.Y < (c.Y + c.H) * s && kept.Y + kept.H > c.Y * s;
            Assert.False(overlaps, $"{where}: the label {kept} still prints across {plate.GameObject.Name}");
        }
    }
}
