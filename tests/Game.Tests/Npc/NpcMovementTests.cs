/*
 * Drives NPCs through a small simulated world and checks where they go, how fast, and which way
 * they face. A test builds its own NpcWorld, spawns NPCs with their fields preset, then either
 * advances simulated time with Frames, Seconds or Until, or calls one AI method directly on an NPC
 * that went through Quiet. Results are read from the AI's own fields: startPosition is the post it
 * keeps, and AnimState is 0 standing, 1 walking, 2 running. Where the player would disturb the
 * scene, it is moved away before the NPC is spawned. No state passes from one test to the next.
 */
using System.Numerics;
using Platform.Core;
using Platform.Kit;
using WreckingHour.Npc;

namespace Game.Tests.Npc;

/// <summary>Routes, posts, following, turning.</summary>
public class NpcMovementTests
{
    /// <summary>The 1-based waypoints PickNextWaypoint gives from the first one on, for a route of <paramref name="count"/>.</summary>
    [Theory]
    [InlineData(2, "2 1 2 1 2 1")]
    [InlineData(3, "2 3 2 1 2 3 2")]
    [InlineData(4, "2 3 4 3 2 1 2 3")]
    public void Routes_are_walked_back_and_forth_without_repeating_their_ends(int count, string expected)
    {
        using var w = new NpcWorld();
        var route = w.Route("route", Enumerable.Range(0, count).Select(i => (i * 5f, 20f)).ToArray());
        var a = w.Npc("A", 2, 0, 20, setup: ai => ai.standWatch = true).Quiet(w);
        a.waypointGroup = route;
        // The starting waypoint is not recorded, only what is returned from there on. With three
        // waypoints the first call goes from 1 to 2, the next to 3, and the one after must give 2
        // again, not a second 3.
        var cur = route.wayPoints[0];
        var order = new List<int>();
        for (int i = 0; i < expected.Split(' ').Length; i++)
        {
            // PickNextWaypoint takes a 0-based index, while the expected strings count from 1,
            // hence the + 1 when recording.
            cur = a.PickNextWaypoint(cur, route.IndexOf(cur));
            order.Add(route.IndexOf(cur) + 1);
        }
        Assert.Equal(expected, string.Join(' ', order));
    }

    [Theory]
    [InlineData(false, 2)]   // a waypoint not on the route
    [InlineData(true, 2)]    // ... also while walking backwards: never index -2
    public void A_waypoint_not_on_the_route_leads_to_the_first(bool backwards, int count)
    {
        using var w = new NpcWorld();
        var route = w.Route("route", Enumerable.Range(0, count).Select(i => (i * 5f, 20f)).ToArray());
        var a = w.Npc("A", 2, 0, 20, setup: ai => ai.standWatch = true).Quiet(w);
        a.waypointGroup = route;
        // Set by hand so the backward direction is tested without first walking the route to its
        // end.
        a.countBackwards = backwards;
        Assert.Same(route.wayPoints[0], a.PickNextWaypoint(null, -1));
    }

    /// <summary>Which waypoints a patrolling NPC reaches, in order, within <paramref name="seconds"/>.</summary>
    static List<int> Walk(NpcWorld w, AI a, WaypointRoute route, float seconds)
    {
        var reached = new List<int>();
        // The simulation runs at 60 frames per second, so 40 s means 2400 single-frame steps.
        int n = (int)(seconds * 60);
        for (int f = 0; f < n; f++)
        {
            w.Frames(1);
            // Being within 1.2 m counts as reaching a waypoint. Comparing with the last entry
            // stops a lingering NPC from being recorded again on successive frames, yet lets a
            // waypoint count anew once another has been reached. Waypoints must be at least 2.4 m
            // apart, or an NPC inside two circles at once would add both in turn, frame after
            // frame.
            for (int i = 0; i < route.Count; i++)
                if (Vector3.Distance(a.Transform.Position, route.wayPoints[i].Position) < 1.2f && (reached.Count == 0 || reached[^1] != i + 1))
                    reached.Add(i + 1);
        }
        return reached;
    }

    [Fact]
    public void A_patrol_ping_pongs_along_its_route_at_walking_speed()
    {
        using var w = new NpcWorld();
        w.MovePlayer(0, -35);   // out of sight and range
        var route = w.Route("route", (0, 10), (8, 10), (8, 20));
        var a = w.Npc("A", 2, 0, 10, setup: ai => { ai.waypointGroup = route; ai.attackRange = 5f; ai.walkSpeed = 3f; });
        // The six expected arrivals take 8 + 10 + 10 + 8 + 8 = 44 m, about 15 s at 3 m/s, so 40 s
        // leaves ample time for turns and pauses.
        var seen = Walk(w, a, route, 40f);
        Assert.True(seen.Count >= 6, string.Join(' ', seen));
        // Only the first six arrivals are compared, since how many more fit into the time depends
        // on pauses.
        Assert.Equal("1 2 3 2 1 2", string.Join(' ', seen.Take(6)));
        Assert.Equal(1, a.AnimState);   // walking: the route is walked, not run
    }

    [Theory]
    [InlineData(1, 3)]   // from the first waypoint to the last
    [InlineData(3, 3)]   // starting at the last: it goes there and stays
    public void A_patrol_walked_once_ends_on_watch_at_the_last_waypoint(int first, int count)
    {
        using var w = new NpcWorld();
        w.MovePlayer(0, -35);
        var route = w.Route("route", Enumerable.Range(0, count).Select(i => (i * 6f, 12f)).ToArray());
        var a = w.Npc("A", 3, 0, 4, setup: ai => { ai.waypointGroup = route; ai.patrolOnce = true; ai.firstWaypoint = first; ai.attackRange = 5f; ai.walkSpeed = 3f; });
        // Long enough for both rows: by way of all three waypoints it is 8 + 12 = 20 m, straight
        // to the last about 14.4 m, so 5 to 7 s at 3 m/s.
        w.Seconds(25f);
        var last = route.wayPoints[^1].Position;
        Assert.True(Vector3.Distance(a.Transform.Position, last) < 2.6f, $"at {a.Transform.Position}");
        // The post itself must have moved to the last waypoint exactly, though the body may stop
        // up to 2.6 m short of it.
        Assert.Equal(last, a.startPosition);
        // A second look 3 s later tells an NPC that stays from one that was just passing or has
        // turned back.
        w.Seconds(3f);
        Assert.True(Vector3.Distance(a.Transform.Position, last) < 2.6f, "it stays at its post");
        Assert.Equal(0, a.AnimState);
    }

    [Fact]
    public void A_route_of_one_waypoint_is_a_post()
    {
        using var w = new NpcWorld();
        w.MovePlayer(0, -35);
        var route = w.Route("route", (10, 10));
        var a = w.Npc("A", 2, 0, 4, setup: ai => { ai.waypointGroup = route; ai.attackRange = 5f; });
        w.Seconds(10f);
        // The NPC spawns 11.7 m away at (0, 4), so its post can equal the waypoint only if the
        // route replaced the spawn point.
        Assert.Equal(route.wayPoints[0].Position, a.startPosition);
        Assert.True(Vector3.Distance(a.Transform.Position, route.wayPoints[0].Position) < 2.6f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(9)]
    public void A_first_waypoint_outside_the_route_means_standing_watch_at_the_post(int first)
    {
        using var w = new NpcWorld();
        w.MovePlayer(0, -35);
        // firstWaypoint counts from 1, so only 1 and 2 are valid here; 0 and 3 are the nearest
        // values outside on either side.
        var route = w.Route("route", (10, 10), (14, 10));
        var a = w.Npc("A", 2, 0, 4, setup: ai => { ai.waypointGroup = route; ai.firstWaypoint = first; ai.attackRange = 5f; });
        w.Seconds(5f);
        // A bad number is not clamped to the nearest end: no waypoint is chosen and the NPC keeps
        // its spawn point.
        Assert.Null(a.curWayPoint);
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(0, 0, 4)) < 0.5f);
    }

    [Theory]
    [InlineData(10f, 0f, 0f, "run")]     // far away: run
    [InlineData(4f, 1f, 4.8f, "keep")]   // between 2.5 and 5 m, shortly after running: keep the speed
    [InlineData(4f, 1f, 0f, "keep")]     // ... which may be 0 right after it stopped
    [InlineData(4f, 3f, 6f, "walk")]     // 2 s after the last run: walk
    [InlineData(6f, 3f, 1.5f, "run")]
    public void A_follower_runs_to_catch_up_and_walks_once_close(float distance, float sinceRun, float speedBefore, string expected)
    {
        const float a_side = 1.6f, a_behind = 2.2f;
        using var w = new NpcWorld();
        // The distance is from where a follower keeps: behind the player and to its side (here the left).
        var a = w.Npc("friend", 1, -a_side - distance, -a_behind).Quiet(w);
        // With a distance of 10 the NPC stands at (-11.6, -2.2), exactly 10 m from the keeping
        // point (-1.6, -2.2).
        a.followPlayer = true;
        a.lastRunTime = w.Now - sinceRun;
        a.speedAmt = speedBefore;
        // Called once with no time passing, so the speed is the outcome of a single decision from
        // distance, time since the last run and previous speed.
        a.FollowPlayer();
        // At 4 m, a speed of 4.8 set beforehand survives 1 s after running, but 6 is replaced by
        // walkSpeed after 3 s.
        float want = expected switch { "run" => a.runSpeed, "walk" => a.walkSpeed, _ => speedBefore };
        Assert.Equal(want, a.speedAmt);
        Assert.True(Vector3.Distance(new Vector3(-a_side, 0, -a_behind), a.agent.Destination) < 0.1f, $"heading for {a.agent.Destination}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]   // a point close to the last one is still the point given
    [InlineData(4f)]
    public void A_travel_order_sends_the_agent_to_exactly_the_point_given(float shift)
    {
        using var w = new NpcWorld();
        w.MovePlayer(0, -35);
        var a = w.Npc("A", 2, 0, 0).Quiet(w);
        // Must come before the order: TravelToPoint hands this speed to the agent, and the walking
        // animation follows from it.
        a.speedAmt = a.walkSpeed;
        a.TravelToPoint(new Vector3(5, 0, 5));
        var next = new Vector3(5 + shift, 0, 5);
        // The second order has to replace the first even when the two points are 0.1 m apart or
        // identical.
        a.TravelToPoint(next);
        Assert.Equal(next, a.agent.Destination);
        Assert.False(a.agent.IsStopped);
        Assert.Equal(a.walkSpeed, a.agent.Speed);
        Assert.Equal(1, a.AnimState);
    }

    [Fact]
    public void A_follower_catches_up_and_stops_near_the_player()
    {
        using var w = new NpcWorld();
        var a = w.Npc("friend", 1, 0, 14, setup: ai => ai.followPlayer = true);
        Assert.True(w.Until(3f, () => a.AnimState == 2), "runs to catch up");
        Assert.True(w.Until(10f, () => Vector3.Distance(a.Transform.Position, Vector3.Zero) <= 2.5f));
        // Gives the follower time to settle, as it may still be moving when it first comes within
        // 2.5 m.
        w.Seconds(1f);
        Assert.Equal(0, a.AnimState);
        Assert.Equal(0f, a.speedAmt);
        Assert.Equal(new Vector3(0, 0, 14), a.startPosition);   // following never moves the post
    }

    [Fact]
    public void Stay_makes_the_current_position_the_post_and_follow_keeps_it()
    {
        using var w = new NpcWorld();
        var a = w.Npc("friend", 1, 0, 12, setup: ai => ai.followOnUse = true);
        w.Seconds(1.5f);
        a.CommandNPC();
        Assert.True(a.followPlayer);
        Assert.Equal(new Vector3(0, 0, 12), a.startPosition);
        // Longer than the half second in which a repeated command would not toggle.
        w.Seconds(2f);
        // Read right before the command with no frame in between, so the new post can be compared
        // exactly.
        var here = a.Transform.Position;
        a.CommandNPC();
        Assert.False(a.followPlayer);
        Assert.Equal(here, a.startPosition);
    }

    [Fact]
    public void Commands_within_half_a_second_do_not_toggle_but_count_toward_the_joke()
    {
        using var w = new NpcWorld();
        var joke = Platform.Audio.Sounds.Get("npc_taunt_1");
        var a = w.Npc("friend", 1, 0, 12, setup: ai => { ai.followOnUse = true; ai.jokeFx = joke; ai.jokeActivate = 3; });
        w.Seconds(1.5f);
        a.CommandNPC();
        Assert.True(a.followPlayer);
        // Six frames are 0.1 s, so these three commands fall well inside the half second. If they
        // toggled too, four toggles in all would leave followPlayer false.
        for (int i = 0; i < 3; i++) { w.Frames(6); a.CommandNPC(); }
        Assert.True(a.followPlayer);       // the run toggled only at its first command
        Assert.Equal(w.Now, a.jokePlaying, 3);   // the fourth rapid command (more than 3) told the joke
        Assert.Equal(0, a.jokeCount);
        w.Seconds(0.6f);
        a.CommandNPC();                     // after a pause: toggles again
        Assert.False(a.followPlayer);
    }

    [Fact]
    public void The_move_to_command_sends_followers_running_to_the_point_where_they_stand_watch()
    {
        using var w = new NpcWorld();
        var a = w.Npc("friend", 1, 0, 4, setup: ai => ai.followPlayer = true);
        var stayer = w.Npc("stayer", 1, 4, 4);
        var leader = w.Npc("leader", 1, -4, 4, setup: ai => { ai.followPlayer = true; ai.leadPlayer = true; });
        w.Seconds(1.5f);
        var point = new Vector3(-10, 0, 20);
        // Only an NPC that follows without leading obeys: the stayer is not following, and the
        // leader follows but has leadPlayer set.
        w.Registry.MoveTo(point);
        Assert.True(a.orderedMove);
        Assert.False(a.followPlayer);
        Assert.False(stayer.orderedMove);
        Assert.False(leader.orderedMove);
        Assert.True(w.Until(1f, () => a.AnimState == 2), "runs there");
        Assert.True(w.Until(10f, () => Vector3.Distance(a.Transform.Position, point) < 2.5f));
        w.Seconds(1f);
        Assert.Equal(0, a.AnimState);
    }

    [Theory]
    [InlineData(1, true, 3f, true)]
    [InlineData(1, true, 8f, false)]    // beyond the use key's reach
    [InlineData(1, false, 3f, false)]   // not one that takes orders
    [InlineData(2, true, 3f, false)]    // not on the player's side
    public void The_use_key_commands_a_companion_it_is_aimed_at(int faction, bool followOnUse, float distance, bool commanded)
    {
        using var w = new NpcWorld();
        var a = w.Npc("A", faction, 0, distance, setup: ai => ai.followOnUse = followOnUse).Quiet(w);
        // The ray runs from eye height at the origin along +Z, straight at the NPC, so a refusal
        // comes from reach, faction or followOnUse and not from a missed aim.
        w.Registry.Use(new Vector3(0, 1.5f, 0), Vector3.UnitZ);
        Assert.Equal(commanded, a.followPlayer);
    }

    [Fact]
    public void The_use_key_aimed_past_the_companions_sends_the_followers_there()
    {
        using var w = new NpcWorld();
        // Placed to the side and behind the ray, so the use key cannot hit the companion itself.
        var a = w.Npc("A", 1, 3, -2, setup: ai => { ai.followOnUse = true; ai.followPlayer = true; }).Quiet(w);
        NpcWorld.Box("wall", new Vector3(0, 1.5f, 20), new Vector3(6, 3, 0.4f));
        // Brings the new box into the physics scene, so that the ray can hit it.
        Physics.SyncTransforms();
        w.Registry.Use(new Vector3(0, 1.5f, 0), Vector3.UnitZ);
        Assert.True(a.orderedMove);
        Assert.False(a.followPlayer);
        // The wall is 0.4 m thick and centred on z = 20, so its near face is at 20 - 0.2 = 19.8.
        // The point hit becomes the follower's new post.
        Assert.Equal(19.8f, a.startPosition.Z, 1);
    }

    [Theory]
    [InlineData(0f, 10f, true)]    // straight ahead on the same x line: it still turns
    [InlineData(10f, 0f, true)]    // on the same z line
    [InlineData(-6f, -6f, true)]
    public void A_turn_faces_the_point_even_on_the_NPCs_own_axis(float x, float z, bool turns)
    {
        using var w = new NpcWorld();
        w.MovePlayer(0, -35);
        // Facing -Z, so the point is never already ahead.
        var a = w.Npc("A", 1, 0, 0, yaw: 180f).Quiet(w);
        var start = w.Now;
        a.StartRoutine(a.RotateTowards(new Vector3(x, 0, z), 10f, 2f, false));
        // True without a frame having passed: the routine runs up to its first wait as soon as it
        // is started.
        Assert.True(a.turning);
        w.Seconds(1.9f);
        Assert.True(a.turning, "a turn lasts its full time even when the NPC faces the point sooner");
        var want = Vector3.Normalize(new Vector3(x, 0, z));
        // A dot product above 0.99 means within about 8 degrees of the point.
        Assert.Equal(turns, Vector3.Dot(a.Transform.Forward, want) > 0.99f);
        // Brings the total to 2.2 s, just past the turn's 2 s.
        w.Seconds(0.3f);
        Assert.False(a.turning);
        Assert.Equal(0f, a.Transform.Forward.Y, 4);
    }

    [Fact]
    public void A_turn_toward_a_point_straight_above_ends_at_once()
    {
        using var w = new NpcWorld();
        w.MovePlayer(0, -35);
        var a = w.Npc("A", 1, 0, 0, yaw: 180f).Quiet(w);
        var before = a.Transform.Rotation;
        // Seen from the NPC, (0, 5, 0) has no horizontal part, so there is no heading to turn to,
        // and normalising the zero vector left over would give NaN. The rotation must therefore
        // stay exactly as it was.
        a.StartRoutine(a.RotateTowards(new Vector3(0, 5, 0), 10f, 2f, false));
        w.Frames(2);
        Assert.False(a.turning);
        Assert.Equal(before, a.Transform.Rotation);
    }

    [Fact]
    public void Setting_cancelRotate_ends_a_turn_at_its_next_frame()
    {
        using var w = new NpcWorld();
        w.MovePlayer(0, -35);
        var a = w.Npc("A", 1, 0, 0, yaw: 180f).Quiet(w);
        a.StartRoutine(a.RotateTowards(new Vector3(10, 0, 10), 10f, 2f, false));
        // The new order is what raises cancelRotate; the turn would otherwise run for 2 s, far
        // beyond the two frames allowed below.
        a.GoToPosition(new Vector3(3, 0, 3), false);
        w.Frames(2);
        Assert.False(a.turning);
        // The ending turn has to clear the flag, or the next turn would be cancelled as well.
        Assert.False(a.cancelRotate);
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(40f, false)]   // out of the footstep source's reach: every step is played, none starts a voice
    public void Footsteps_follow_the_walking_rhythm_and_stop_when_standing(float listenerDistance, bool heard)
    {
        using var w = new NpcWorld();
        w.MovePlayer(listenerDistance, 0);
        var route = w.Route("route", (0, 0), (0, 30));
        // A companion: it ignores the player, so it just walks.
        var a = w.Npc("A", 1, 0, 0, setup: ai => { ai.waypointGroup = route; ai.walkStepTime = 0.5f; });
        w.Seconds(1f);
        int sounding = 0;
        // Samples 120 frames, 2 s, for a sounding voice; this differs by row, while the play
        // history counts steps in both.
        for (int i = 0; i < 120; i++) { w.Frames(1); if (a.footstepsFx.IsPlaying) sounding++; }
        int Steps(float seconds) => Platform.Audio.AudioHistory.Since(seconds).Count(e => e.Clip.StartsWith("footstep") && e.Source.StartsWith("A"));
        Assert.Equal(0.5f, a.stepInterval);
        // One step per 0.5 s makes 4 in 2 s; one more or less is allowed for where the window
        // falls in the rhythm.
        Assert.InRange(Steps(2f), 3, 5);
        // The comparison binds tighter than ==, so this reads heard == (sounding > 0).
        Assert.True(heard == sounding > 0, $"{sounding} frames of steps sounding with the listener {listenerDistance} m off");
        // Ends the patrol, which could set the speed again, and then restarts only the footsteps.
        a.StopAllRoutines();
        a.StartRoutine(a.PlayFootSteps());
        a.SetSpeed(0f);
        w.Seconds(2f);
        Assert.Equal(-1f, a.stepInterval);
        // Looks back 1.5 s of the 2 s spent standing, so a last step played just as the NPC halted
        // is not counted.
        Assert.Equal(0, Steps(1.5f));
    }
}
