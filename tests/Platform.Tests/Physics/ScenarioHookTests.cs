/*
 * Runs text scenarios against a small scene and checks that their commands reach physics and
 * navigation. The first script boots the scene, checks which agents stand on the navmesh and taps
 * an object; later scripts go on with the same engine and scene. Scenario.Run reports failure in
 * its result, so the failing cases are asserted on as well.
 */
using System.Numerics;
using Platform.Core;

namespace Platform.Tests.Physics;

public class ScenarioHookTests
{
    sealed class Breakable : Component
    {
        public int Presses;
        protected internal override void OnMouseDown() => Presses++;
    }

    [Fact]
    public void Scripts_can_tap_objects_and_check_agents_and_controllers()
    {
        using var e = new Engine(new EngineOptions { Headless = true });
        PhysicsSystem.Install(e);
        NavigationSystem.Install(e);
        // Assigned inside the scene's builder, so it stays null until the scenario boots the yard.
        Breakable vase = null;
        e.Scenes.Add("yard", () =>
        {
            var g = new GameObject("ground");
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
            var v = new GameObject("vase");
            v.Transform.Position = new Vector3(3, 0.5f, 3);
            v.AddComponent<BoxCollider>();
            vase = v.AddComponent<Breakable>();
            var npc = new GameObject("npc");
            npc.Transform.Position = new Vector3(-3, 0, -3);
            npc.AddComponent<NavMeshAgent>();
            // The ground reaches only 10 m from the centre, so at x = 40 this agent has nothing to
            // stand on.
            var lost = new GameObject("lost");
            lost.Transform.Position = new Vector3(40, 0, 0);
            lost.AddComponent<NavMeshAgent>();
            var player = new GameObject("player");
            player.Transform.Position = new Vector3(0, 2, -5);
            player.AddComponent<CharacterController>();
        });
        // The frame after the tap matters: a press is delivered in a physics step, not at the
        // moment of the tap.
        var result = Scenario.Run(e, """
            frames 2
            expect on-navmesh npc
            expect off-navmesh lost
            tap vase
            frames 1
            """, boot: () => e.Boot("yard"));
        Assert.True(result.Passed, $"line {result.FailedLine}: {result.Message}");
        Assert.Equal(1, vase.Presses);
        // No boot this time, so the player is still where the scene put it, at y = 2.
        var fail = Scenario.Run(e, "expect grounded player\n");
        Assert.False(fail.Passed); // it hangs in the air until something moves it
        Assert.Contains("in the air", fail.Message);
        // A name that matches no object must fail the script, not pass unnoticed.
        Assert.False(Scenario.Run(e, "tap nothing-here\n").Passed);
    }
}
