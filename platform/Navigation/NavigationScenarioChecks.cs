/*
 * Registers two scenario expectations that share one check of whether an object's agent is on the
 * walkable area, differing only in the wanted answer.
 */
namespace Platform.Navigation;

/// <summary>Scenario lines for navigation: <c>expect on-navmesh NAME</c> / <c>expect off-navmesh NAME</c> (its agent).</summary>
internal static class NavigationScenarioChecks
{
    internal static void Register()
    {
        ScenarioCommands.RegisterExpectation("on-navmesh", (c, a) => OnMesh(c, a, true));
        ScenarioCommands.RegisterExpectation("off-navmesh", (c, a) => OnMesh(c, a, false));
    }

    static (bool, string) OnMesh(ScenarioContext ctx, string[] a, bool want)
    {
        if (a.Length != 1) return (false, "needs one object name");
        var go = ctx.FindObject(a[0]);
        var agent = go?.GetComponentInChildren<NavMeshAgent>();
        // A missing object also lands here, so off-navmesh fails for it too.
        if (agent == null) return (false, $"no navigation agent on '{a[0]}'");
        bool on = agent.IsOnNavMesh;
        // The message gives the actual state, whichever was wanted.
        return (on == want, on ? "on the walkable area" : "off the walkable area");
    }
}
