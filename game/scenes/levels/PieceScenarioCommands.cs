using System.Globalization;
using System.Numerics;
using Platform.Core;
using WreckingHour.Npc;

namespace WreckingHour.Scenes.Levels;

/// <summary>
/// <c>spawn NAME KIND DIST</c>: a level piece named NAME DIST m in front of the player, facing the player.
/// KIND is <c>spawn-point</c> (a red-gang NPC named "NAME NPC" comes out of it on its first frame),
/// <c>move-trigger</c> (a 4 m zone; its NPC is set with <c>setref-on NAME NpcMoveTrigger.npcToMove OTHER</c>, and
/// it sends that NPC to its own middle unless a destination is set the same way), <c>destructible</c> (a shop
/// window that gives way to its breaking glass when hit), <c>click-destructible</c> (a parcel stack that falls
/// apart when clicked), or a breakable prop's kind (<c>crate</c>, <c>shop-window</c>, <c>car</c>, …).
/// </summary>
internal static class PieceScenarioCommands
{
    internal static void Register() => ScenarioCommands.Register("spawn", Spawn);

    static readonly string[] PieceKinds = { "spawn-point", "move-trigger", "destructible", "click-destructible" };

    static string Spawn(ScenarioContext ctx, string[] a)
    {
        if (a.Length != 3) return "spawn needs NAME KIND DIST";
        if (!float.TryParse(a[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float dist) || !float.IsFinite(dist) || dist < 0f)
            return $"spawn: distance '{a[2]}' is not a distance in metres";
        string kind = a[1].ToLowerInvariant();
        BreakableKind prop = default;
        if (Array.IndexOf(PieceKinds, kind) < 0 && !TryProp(kind, out prop))
            return $"spawn: '{a[1]}' is not {string.Join(", ", PieceKinds)} or a breakable's kind ({string.Join(", ", Enum.GetNames<BreakableKind>().Select(Kebab))})";
        bool walkable = kind is "spawn-point" or "move-trigger";
        var err = NpcScenarioCommands.SpotInFront(dist, "spawn", out var spot, out float yaw, walkable);
        if (err != null) return err;
        switch (kind)
        {
            case "spawn-point":
                LevelNpcs.EnsureManager();
                LevelPieces.SpawnPoint(null, spot, yaw, a[0], 2);
                break;
            case "move-trigger":
                LevelPieces.MoveTrigger(null, spot + new Vector3(0, 1.5f, 0), new Vector3(4f, 3f, 4f), a[0]);
                break;
            case "destructible":
                LevelPieces.ShopWindow(null, spot, yaw, Breakables.Traits(BreakableKind.ShopWindow).BaseScore, a[0]);
                break;
            case "click-destructible":
                LevelPieces.Parcels(null, spot, yaw, a[0]);
                break;
            default:
                Breakables.Spawn(prop, null, spot, yaw, Breakables.Traits(prop).BaseScore, 0, a[0]);
                break;
        }
        Physics.SyncTransforms();
        return null;
    }

    /// <summary>A breakable's kind as written in a script: "shop-window", "ShopWindow" or "shopwindow".</summary>
    static bool TryProp(string word, out BreakableKind kind) =>
        Enum.TryParse(word.Replace("-", "").Replace("_", ""), ignoreCase: true, out kind) && Enum.IsDefined(kind);

    static string Kebab(string name) => string.Concat(name.Select((c, i) => char.IsUpper(c) && i > 0 ? "-" + char.ToLowerInvariant(c) : char.ToLowerInvariant(c).ToString()));
}
