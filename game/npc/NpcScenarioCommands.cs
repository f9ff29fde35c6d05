using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Kit;
using WreckingHour.Scenes;

namespace WreckingHour.Npc;

/// <summary>
/// Scenario lines for NPCs: <c>spawn-npc NAME FACTION DIST</c> (a standard NPC of that side on the
/// walkable area DIST m in front of the player, standing watch and facing the player) and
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
        if (a.Length != 3) return "spawn-npc needs NAME FACTION DIST";
        if (!int.TryParse(a[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int faction))
            return $"spawn-npc: faction '{a[1]}' is not a whole number";
        if (!float.TryParse(a[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float dist) || !float.IsFinite(dist) || dist < 0f)
            return $"spawn-npc: distance '{a[2]}' is not a distance in metres";
        var player = PlayerCamera.Main?.playerObj ?? GameObject.FindWithTag("Player");
        if (player == null) return "spawn-npc: there is no player in the scene";
        var p = player.Transform;
        // In front of where the player looks, kept level.
        var look = PlayerCamera.Main?.Transform.Forward ?? p.Forward;
        look.Y = 0;
        if (look.LengthSquared() < 1e-6f) look = Vector3.UnitZ;
        look = Vector3.Normalize(look);
        var wanted = p.Position + look * dist;
        if (!NavMesh.SamplePosition(wanted, out var spot, 3f)) return $"spawn-npc: no walkable area {dist} m in front of the player";
        LevelNpcs.EnsureManager();
        float yaw = MathF.Atan2(p.Position.X - spot.X, p.Position.Z - spot.Z) * Mathf.Rad2Deg;
        var ai = NpcFactory.Create(a[0], faction, spot, yaw, null, NpcKind.Standard, activate: false);
        ai.standWatch = true;
        ai.GameObject.SetActive(true);
        return null;
    }

    static (bool, string) ExpectAnim(ScenarioContext ctx, string[] a)
    {
        if (a.Length != 2) return (false, "needs NAME N");
        if (!int.TryParse(a[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int want)) return (false, $"'{a[1]}' is not a whole number");
        var ai = ctx.FindObject(a[0])?.GetComponent<AI>();
        if (ai == null) return (false, $"no NPC named '{a[0]}'");
        int state = ai.AnimState;
        return (state == want, $"AnimState {state}");
    }
}
