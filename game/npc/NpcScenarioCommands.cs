/*
 * Lets a scenario script put NPCs into the running scene and check what their animators are doing.
 * Register hands both handlers to ScenarioCommands, and no state is kept here between calls. The
 * spawn handler reads its whole line first, then asks SpotInFront for a place, and only then
 * builds the NPC, so a bad line leaves no half-made character. Its errors come back as text, with
 * null for success, while the expectation returns a pass flag with its text.
 */
using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Kit;
using WreckingHour.Scenes;

namespace WreckingHour.Npc;

/// <summary>
/// Scenario lines for NPCs: <c>spawn-npc NAME FACTION DIST [kind=K] [route=NAME] [hunt]</c> (an NPC of that
/// side on the walkable area DIST m in front of the player, facing the player: standing watch, or patrolling
/// the named route, or hunting the player) and
/// <c>expect anim NAME N</c> (the NPC's "AnimState").
/// </summary>
internal static class NpcScenarioCommands
{
    internal static void Register()
    {
        ScenarioCommands.Register("spawn-npc", SpawnNpc);
        ScenarioCommands.RegisterExpectation("anim", ExpectAnim);
    }

    static string SpawnNpc(ScenarioContext ctx, string[] a)
    {
        const string usage = "spawn-npc needs NAME FACTION DIST [kind=K] [route=NAME] [hunt]";
        if (a.Length < 3) return usage;
        if (!int.TryParse(a[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int faction))
            return $"spawn-npc: faction '{a[1]}' is not a whole number";
        // TryParse accepts "NaN" and "Infinity", and NaN would also get past the test for
        // negatives, hence the finite check.
        if (!float.TryParse(a[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float dist) || !float.IsFinite(dist) || dist < 0f)
            return $"spawn-npc: distance '{a[2]}' is not a distance in metres";
        var kind = NpcKind.Standard;
        WaypointRoute route = null;
        bool hunt = false;
        for (int i = 3; i < a.Length; i++)
        {
            var opt = a[i];
            if (opt == "hunt") hunt = true;
            else if (opt.StartsWith("kind=", StringComparison.Ordinal))
            {
                // Enum.TryParse takes numbers as well as names: "kind=2" gives Melee, while
                // "kind=7" parses and is turned down only by IsDefined.
                if (!Enum.TryParse(opt[5..], ignoreCase: true, out kind) || !Enum.IsDefined(kind))
                    return $"spawn-npc: kind '{opt[5..]}' is not one of {string.Join(", ", Enum.GetNames<NpcKind>())}";
            }
            else if (opt.StartsWith("route=", StringComparison.Ordinal))
            {
                var go = ctx.FindObject(opt[6..]);
                if (go == null) return $"spawn-npc: no route named '{opt[6..]}'";
                route = go.GetComponent<WaypointRoute>();
                if (route == null || route.Count == 0) return $"spawn-npc: '{opt[6..]}' is no route with waypoints";
            }
            else return $"spawn-npc: '{opt}' is not kind=K, route=NAME or hunt";
        }
        var err = SpotInFront(dist, "spawn-npc", out var spot, out float yaw);
        if (err != null) return err;
        LevelNpcs.EnsureManager();
        // Created inactive so that the fields below are set before OnEnable starts the spawn
        // routine, which reads them to choose a behaviour. That routine tests huntPlayer first, so
        // "hunt" wins over a route.
        var ai = NpcFactory.Create(a[0], faction, spot, yaw, null, kind, activate: false);
        ai.standWatch = route == null;
        ai.waypointGroup = route;
        ai.huntPlayer = hunt;
        ai.GameObject.SetActive(true);
        return null;
    }

    /// <summary>
    /// A point on the walkable area <paramref name="dist"/> m in front of where the player looks (kept level),
    /// and the yaw that faces the player from there.
    /// </summary>
    internal static string SpotInFront(float dist, string verb, out Vector3 spot, out float yaw, bool walkable = true)
    {
        spot = default; yaw = 0f;
        var player = PlayerCamera.Main?.playerObj ?? GameObject.FindWithTag("Player");
        if (player == null) return $"{verb}: there is no player in the scene";
        var p = player.Transform;
        var look = PlayerCamera.Main?.Transform.Forward ?? p.Forward;
        look.Y = 0;
        // Looking straight up or down leaves almost no level part, and normalizing a zero vector
        // gives NaN; +Z stands in.
        if (look.LengthSquared() < 1e-6f) look = Vector3.UnitZ;
        look = Vector3.Normalize(look);
        var wanted = p.Position + look * dist;
        if (NavMesh.SamplePosition(wanted, out var onNav, 3f)) spot = onNav;
        else if (walkable) return $"{verb}: no walkable area {dist} m in front of the player";
        else spot = Physics.Raycast(wanted + Vector3.UnitY * 5f, -Vector3.UnitY, out var hit, 20f) ? hit.Point : wanted;
        // X goes first, so yaw 0 faces +Z: with the player at the origin and the spot at (0, 0,
        // 5), Atan2(0, -5) gives 180 degrees, back towards the player.
        yaw = MathF.Atan2(p.Position.X - spot.X, p.Position.Z - spot.Z) * Mathf.Rad2Deg;
        return null;
    }

    static (bool, string) ExpectAnim(ScenarioContext ctx, string[] a)
    {
        if (a.Length != 2) return (false, "needs NAME N");
        if (!int.TryParse(a[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int want)) return (false, $"'{a[1]}' is not a whole number");
        var ai = ctx.FindObject(a[0])?.GetComponent<AI>();
        if (ai == null) return (false, $"no NPC named '{a[0]}'");
        // AnimState reads 0 when there is no animator, so expecting 0 passes then too.
        int state = ai.AnimState;
        return (state == want, $"AnimState {state}");
    }
}
