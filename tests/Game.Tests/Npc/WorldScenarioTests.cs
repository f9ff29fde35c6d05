/*
 * Drives the world's scenario lines (spawn, expect, setref-on, turn, damage, tap) through Scenario
 * and checks both outcomes: true lines pass, and false or malformed ones fail with a telling
 * message. The yard adds two posts and a patrol route to the shared ground and player, and the
 * scripts refer to these by name. Tests that look at objects afterwards keep their own engine
 * open, while the failure rows go through Run and see the result alone.
 */
#nullable disable
using System.Numerics;
using Platform.Core;
using Platform.Kit;
using WreckingHour.Level;
using WreckingHour.Npc;
using WreckingHour.Scenes;

namespace Game.Tests.Npc;

/// <summary>The scenario lines for the world's checks, over a yard with ground and the player facing +Z.</summary>
public class WorldScenarioTests
{
    /// <summary>
    /// The callback runs while the Yard scene is being built, after the ground and before the
    /// player, so these objects exist once the opening wait is over.
    /// </summary>
    static Engine NewEngine() => NpcWorld.YardEngine(() =>
    {
        // Both posts share one name on purpose: the count and gone lines below rely on finding
        // exactly 2, so renaming or adding a post changes their expected messages.
        NpcWorld.Box("post", new Vector3(-6, 0.5f, 0), Vector3.One);
        NpcWorld.Box("post", new Vector3(6, 0.5f, 0), Vector3.One);
        var beat = new GameObject("beat").AddComponent<WaypointRoute>();
        beat.Add(new Vector3(-10, 0, 20));
        beat.Add(new Vector3(10, 0, 20));
    });

    /// <summary>
    /// The engine is disposed on return, so callers can read the result but must not look up scene
    /// objects. The opening wait gives the scene its first frames before the tested line runs.
    /// </summary>
    static ScenarioResult Run(string script)
    {
        using var e = NewEngine();
        return Scenario.Run(e, "wait 0.2\n" + script);
    }

    [Fact]
    public void Each_line_holds_where_the_world_agrees()
    {
        using var e = NewEngine();
        // Order matters in this script. Guard at 12 m and Brute at 20 m stand about 8 m apart,
        // which satisfies both distance lines, and the spawns come before the player is turned
        // because they are placed in front of the player. The two attackRange lines bracket a
        // value near 30. The window must be gone on the line right after its damage, while the
        // parcels and the crate are given two frames.
        var r = Scenario.Run(e, """
            wait 0.2
            spawn-npc Guard 2 12
            spawn-npc Brute 3 20 kind=tough
            spawn Route spawn-point 30
            spawn Zone move-trigger 5
            spawn Window destructible 8
            spawn Parcels click-destructible 6
            spawn Crate1 crate 4
            spawn Pane glass-pane 10
            wait 0.5
            # numbers and negations
            expect field-on Guard AI.factionNum = 2
            expect field-on Guard AI.factionNum != 3
            expect field-on Guard AI.attackRange > 29.5
            expect field-on Guard AI.attackRange < 30.5
            expect field Guard AI.factionNum > 1
            expect field AI.runSpeed > 0
            expect field-on Brute DamageReceiver.hitPoints > 150
            expect distance Guard player < 12.5
            expect distance Guard Brute > 7
            expect count post 2
            expect count "Route NPC" 1
            expect gone nothing-by-this-name
            # references and facing
            setref-on Zone NpcMoveTrigger.npcToMove Guard
            expect field-on Zone NpcMoveTrigger.npcToMove != null
            setref-on Zone NpcMoveTrigger.destination post
            turn Guard 90
            expect field-on Guard Transform.Forward = 1,0,0
            turn player 180
            # the pieces do what they are for
            damage Window 5
            expect gone Window
            tap Parcels
            frames 2
            expect gone Parcels
            damage Crate1 500
            frames 2
            expect gone Crate1
            """);
        Assert.True(r.Passed, r.ToString());
        var guard = GameObject.Find("Guard").GetComponent<AI>();
        // Assert.Same shows that setref-on stored Guard's own AI component, which the script's !=
        // null line cannot tell. The destination is checked by name only, since two posts carry
        // it.
        Assert.Same(guard, GameObject.Find("Zone").GetComponent<NpcMoveTrigger>().npcToMove);
        Assert.Equal("post", GameObject.Find("Zone").GetComponent<NpcMoveTrigger>().destination.GameObject.Name);
        Assert.Equal("rifle", GameObject.Find("Brute").GetComponent<NpcWeapon>().fireSound);
        var view = PlayerCamera.Main;
        // The player's turn is read from the camera's look input, where the yaw has to be 180 to
        // three decimals.
        Assert.Equal(180f, view.lookInput.yaw, 3);
    }

    [Fact]
    public void A_spawned_NPC_patrols_its_route_or_hunts_the_player()
    {
        using var e = NewEngine();
        // Hunter is spawned with faction 3 yet expected in faction 2, because the hunt option
        // leaves the NPC in that faction. It starts 25 m away, so coming under 20 m within the 6
        // seconds takes more than 5 m of real approach. Walker's route option has to switch
        // standWatch off.
        var r = Scenario.Run(e, """
            wait 0.2
            spawn-npc Walker 2 20 route=beat
            spawn-npc Hunter 3 25 hunt kind=melee
            wait 1
            expect field-on Walker AI.standWatch = false
            expect field-on Hunter AI.huntPlayer = true
            expect field-on Hunter AI.factionNum = 2
            until 6 distance Hunter player < 20
            """);
        Assert.True(r.Passed, r.ToString());
        Assert.Same(GameObject.Find("beat").GetComponent<WaypointRoute>(), GameObject.Find("Walker").GetComponent<AI>().waypointGroup);
        Assert.True(GameObject.Find("Hunter").GetComponent<NpcWeapon>().melee);
    }

    /// <summary>
    /// Each row gives a script and a piece of the message it must fail with. False expectations
    /// report the actual state: factionNum != 2 on a faction 2 guard answers "AI.factionNum = 2".
    /// Malformed lines name the bad word or the expected form, so "distance Guard player = 10"
    /// fails on its operator, although the guard was asked for at 10 m.
    /// </summary>
    [Theory]
    // expect field / field-on comparisons
    [InlineData("spawn-npc Guard 2 10\nexpect field-on Guard AI.factionNum != 2", "AI.factionNum = 2")]
    [InlineData("spawn-npc Guard 2 10\nexpect field-on Guard AI.factionNum > 2", "AI.factionNum = 2")]
    [InlineData("spawn-npc Guard 2 10\nexpect field-on Guard AI.factionNum < 2", "AI.factionNum = 2")]
    [InlineData("spawn-npc Guard 2 10\nexpect field-on Guard AI.factionNum < two", "'two' is not a number")]
    [InlineData("spawn-npc Guard 2 10\nexpect field-on Guard AI.huntPlayer > 0", "not a number, so not > 0")]
    [InlineData("spawn-npc Guard 2 10\nexpect field AI.factionNum < 1", "AI.factionNum = 2")]
    [InlineData("spawn-npc Guard 2 10\nexpect field Nobody AI.factionNum = 2", "no object named 'Nobody'")]
    // distance, gone, count
    [InlineData("spawn-npc Guard 2 10\nexpect distance Guard player > 11", "m apart")]
    [InlineData("spawn-npc Guard 2 10\nexpect distance Guard player = 10", "expect distance needs A B <|> D")]
    [InlineData("expect distance Nobody player < 3", "no object named 'Nobody'")]
    [InlineData("expect distance player post < far", "'far' is not a distance")]
    [InlineData("expect gone post", "2 active objects named 'post'")]
    [InlineData("expect count post 1", "2 active objects named 'post'")]
    [InlineData("expect count post many", "'many' is not a count")]
    [InlineData("expect count post", "expect count needs NAME N")]
    // setref-on
    [InlineData("spawn Zone move-trigger 5\nsetref-on Zone NpcMoveTrigger.npcToMove post", "'post' has no NpcBrain")]
    [InlineData("spawn Zone move-trigger 5\nsetref-on Zone NpcMoveTrigger.npcToMove Nobody", "no object named 'Nobody'")]
    [InlineData("spawn Zone move-trigger 5\nsetref-on Zone NpcMoveTrigger.once post", "is a Boolean, not an object reference")]
    [InlineData("spawn Zone move-trigger 5\nsetref-on Zone NpcMoveTrigger.nothing post", "no public field 'nothing'")]
    [InlineData("setref-on post", "setref-on needs NAME TYPE.FIELD OTHER")]
    // turn
    [InlineData("turn post left", "'left' is not an angle in degrees")]
    [InlineData("turn Nobody 90", "no object named 'Nobody'")]
    [InlineData("turn post", "turn needs NAME YAW")]
    // spawn-npc options
    [InlineData("spawn-npc Guard 2 10 kind=giant", "kind 'giant' is not one of Standard, Tough, Melee")]
    [InlineData("spawn-npc Guard 2 10 route=Nobody", "no route named 'Nobody'")]
    [InlineData("spawn-npc Guard 2 10 route=post", "'post' is no route with waypoints")]
    [InlineData("spawn-npc Guard 2 10 sneaky", "'sneaky' is not kind=K, route=NAME or hunt")]
    // spawn
    [InlineData("spawn Thing dragon 5", "'dragon' is not spawn-point, move-trigger, destructible, click-destructible or a breakable's kind")]
    [InlineData("spawn Thing crate near", "distance 'near' is not a distance in metres")]
    [InlineData("spawn Thing crate", "spawn needs NAME KIND DIST")]
    [InlineData("spawn Thing spawn-point 500", "no walkable area 500 m in front of the player")]
    public void Bad_or_false_lines_fail_with_one_clear_reason(string script, string reason)
    {
        var r = Run(script + "\nframes 2");
        Assert.False(r.Passed);
        Assert.Contains(reason, r.Message);
    }

    [Fact]
    public void A_spawned_spawn_point_sends_its_NPC_and_a_spawned_window_scores_nothing_outside_a_level()
    {
        using var e = NewEngine();
        // The spawn point names its NPC after itself, "Gate NPC", and has three frames to send it.
        // One point of damage is enough to break the window, and the last line requires that no
        // object called "shop window glass" is left behind.
        var r = Scenario.Run(e, """
            wait 0.2
            spawn Gate spawn-point 20
            frames 3
            expect count "Gate NPC" 1
            expect field-on "Gate NPC" AI.spawned = true
            spawn Window destructible 6
            damage Window 1
            expect gone Window
            expect count "shop window glass" 0
            """);
        Assert.True(r.Passed, r.ToString());
        // The NPC must point back to the very spawn point that sent it.
        Assert.Same(GameObject.Find("Gate").GetComponent<NpcSpawnPoint>(), GameObject.Find("Gate NPC").GetComponent<AI>().NPCSpawnerComponent);
    }
}
