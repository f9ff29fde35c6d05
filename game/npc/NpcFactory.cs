using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Platform.Kit;

namespace WreckingHour.Npc;

/// <summary>How an NPC fights: a pistol, a rifle with a vest and helmet, or a bat.</summary>
public enum NpcKind { Standard, Tough, Melee }

/// <summary>
/// Builds NPCs as a level stores them: the root (named after the NPC) with its hit capsule, navigation
/// agent, health, weapon and behaviour, and the child "Model" with the animator and the humanoid body,
/// dressed for its side: companions in blue, the red gang, the yellow gang.
/// </summary>
public static class NpcFactory
{
    /// <summary>Companions: navy jacket and a light-blue cap.</summary>
    public static readonly NpcOutfit Companion = new(Color.FromHex("2F5DA8"), Color.FromHex("C8B48A"), Color.FromHex("E0B18C"),
        Color.FromHex("3A2A1E"), Color.FromHex("7FC8F8"), NpcHeadgear.Cap);
    /// <summary>The red gang: red jackets, black trousers, black bandanas.</summary>
    public static readonly NpcOutfit RedGang = new(Color.FromHex("C8302B"), Color.FromHex("26262B"), Color.FromHex("B98563"),
        Color.FromHex("1A1A1A"), Color.FromHex("1C1C20"), NpcHeadgear.Bandana);
    /// <summary>The yellow gang: yellow hoodies, green trousers, green beanies.</summary>
    public static readonly NpcOutfit YellowGang = new(Color.FromHex("F2C230"), Color.FromHex("3C5A32"), Color.FromHex("8E5F43"),
        Color.FromHex("2A1C12"), Color.FromHex("2E6B3A"), NpcHeadgear.Beanie);

    public static NpcOutfit OutfitFor(int faction, NpcKind kind)
    {
        var o = faction switch { 1 => Companion, 2 => RedGang, 3 => YellowGang, _ => Companion with { Jacket = Color.FromHex("777777") } };
        // The tough ones wear a dark vest and a helmet in their side's colour.
        if (kind == NpcKind.Tough) o = o with { Vest = true, Accent = Color.FromHex("2B2F36"), Headgear = NpcHeadgear.Helmet };
        return o;
    }

    /// <summary>
    /// Make an NPC standing at <paramref name="position"/> facing <paramref name="yaw"/> degrees. It is
    /// left inactive when <paramref name="activate"/> is false (for a spawn point, which sets it up first).
    /// </summary>
    public static AI Create(string name, int faction, Vector3 position, float yaw, Transform parent = null,
        NpcKind kind = NpcKind.Standard, float damage = 5f, bool activate = true)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        go.Transform.Rotation = Mathf.Euler(0, yaw, 0);

        // A controller's capsule: hit by shots and rays, but not taken for ground by the walkable-area bake.
        var body = go.AddComponent<CharacterController>();
        body.Height = 1.8f; body.Radius = 0.32f; body.Center = new Vector3(0, 0.9f, 0);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Radius = 0.35f; agent.AngularSpeed = 540f; agent.AttachDistance = 1.5f;
        // Run-ins end an arm's length short of whoever is chased, not inside them (NPCs pass through the player).
        agent.StoppingDistance = kind == NpcKind.Melee ? 1.3f : 1f;

        var health = go.AddComponent<DamageReceiver>();
        health.hitPoints = kind == NpcKind.Tough ? 160f : 100f;

        var weapon = go.AddComponent<NpcWeapon>();
        weapon.damage = damage;
        switch (kind)
        {
            case NpcKind.Melee:
                weapon.melee = true; weapon.damage = damage * 2f; weapon.shotsPerAttack = 1; break;
            case NpcKind.Tough:
                weapon.fireSound = "rifle"; weapon.shotsPerAttack = 4; weapon.fireInterval = 0.1f;
                weapon.magazineSize = weapon.ammo = 24; weapon.inaccuracy = 2.5f; break;
            default:
                weapon.fireSound = "pistol"; weapon.shotsPerAttack = 2; weapon.fireInterval = 0.2f; break;
        }

        var model = HumanoidModel.Build(go.Transform, OutfitFor(faction, kind), kind == NpcKind.Melee);
        model.agent = agent;
        weapon.muzzle = model.hand;

        var ai = go.AddComponent<AI>();
        ai.factionNum = faction;
        ai.objectWithAnims = model.Transform;
        ai.eyeHeight = 1.55f;
        ai.walkSpeed = 1.5f;
        ai.runSpeed = kind == NpcKind.Tough ? 4.2f : 4.8f;
        ai.walkStepTime = 0.55f;
        ai.runStepTime = 0.32f;
        ai.shootRange = kind == NpcKind.Melee ? 1.8f : 15f;
        ai.footSteps = Sounds.Group("footstep_concrete");
        ai.alertSnds = faction == 1 ? System.Array.Empty<AudioClip>() : Sounds.Group("npc_alert");
        ai.tauntSnds = faction == 1 ? System.Array.Empty<AudioClip>() : Sounds.Group("npc_taunt");
        if (faction == 1)
        {
            ai.followOnUse = true;
            var acks = Sounds.Group("npc_ack");
            if (acks.Length > 0)
            {
                ai.followFx1 = acks[0]; ai.followFx2 = acks[^1];
                ai.stayFx1 = acks[Math.Min(1, acks.Length - 1)]; ai.stayFx2 = acks[0];
                ai.moveToFx1 = acks[^1]; ai.moveToFx2 = acks[0];
            }
        }
        // A dot on the player's map in the side's colour, gone once the NPC is down.
        var dot = go.AddComponent<NpcMapDot>();
        dot.receiver = health;
        var marker = go.AddComponent<MinimapMarker>();
        marker.color = faction == 1 ? new Color(0.35f, 0.9f, 0.55f, 1f) : faction == 2 ? new Color(0.95f, 0.25f, 0.2f, 1f) : new Color(1f, 0.82f, 0.2f, 1f);
        marker.size = 8f;
        dot.marker = marker;
        if (activate) go.SetActive(true);
        return ai;
    }
}

/// <summary>Hides an NPC's map dot when it dies.</summary>
public sealed class NpcMapDot : Component
{
    public DamageReceiver receiver;
    public MinimapMarker marker;

    protected override void Update()
    {
        if (receiver != null && marker != null && receiver.dead && !marker.hidden) marker.hide();
    }
}
