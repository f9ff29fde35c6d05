using System.Numerics;
using Platform.Core;
using Platform.Kit;
using Platform.Rendering;
using WreckingHour.Content;
using WreckingHour.Level;
using WreckingHour.Npc;

namespace WreckingHour.Scenes.Levels;

/// <summary>
/// The level pieces beside the breakables: shop windows that give way to a breaking copy of their glass
/// when shot (<see cref="DestructibleObject"/> bound to its <c>InsDest</c>), parcel stacks that fall apart
/// when clicked (<see cref="Destructible"/>), NPC spawn points (some only now and then), and ambushes: a zone
/// across the road that sends hidden gang members running in (<see cref="NpcMoveTrigger"/>).
/// </summary>
public static class LevelPieces
{
    static readonly Color Cardboard = Color.FromHex("#B98A55"), Tape = Color.FromHex("#E8D9B0");

    /// <summary>A shop window worth <paramref name="score"/>: a hit puts a breaking copy of its glass in its place.</summary>
    public static DestructibleObject ShopWindow(Transform parent, Vector3 localPosition, float yaw, int score, string name, int variant = 0)
    {
        var model = Breakables.Model(BreakableKind.ShopWindow, variant);
        var go = Props.Spawn(model, name, localPosition, Mathf.Euler(0, yaw, 0), isStatic: true, parent: parent);
        var box = Breakables.SolidBounds(model);
        var col = go.AddComponent<BoxCollider>();
        col.Center = box.Center;
        col.Size = Vector3.Max(box.Size, new Vector3(0.1f));
        var d = go.AddComponent<DestructibleObject>();
        d.Glass = GlassTemplate(score);
        var hit = go.AddComponent<HitBinding>();
        hit.receiver = d;
        hit.operation = nameof(DestructibleObject.InsDest);
        return d;
    }

    /// <summary>The breaking copy of a shop window's glass: no model of its own, it breaks the moment it is made.</summary>
    public static GameObject GlassTemplate(int score)
    {
        var traits = Breakables.Traits(BreakableKind.ShopWindow);
        var t = GameObject.CreateTemplate("shop window glass");
        var b = t.AddComponent<BreakableObject>();
        b.hitPoints = 150f;
        b.score = score;
        b.breakPartical = BreakEffects.Template(traits.Material);
        var look = t.AddComponent<BreakLook>();
        look.colors = traits.Debris;
        look.chunks = traits.Chunks;
        look.chunkSize = traits.ChunkSize;
        look.height = traits.DebrisHeight;
        return t;
    }

    /// <summary>A stack of parcels on the pavement; clicked, it is swapped for the flattened boxes it leaves.</summary>
    public static Destructible Parcels(Transform parent, Vector3 localPosition, float yaw, string name)
    {
        var go = Props.Spawn(ParcelModel(), name, localPosition, Mathf.Euler(0, yaw, 0), isStatic: true, parent: parent);
        var col = go.AddComponent<BoxCollider>();
        col.Center = new Vector3(0, 0.55f, 0);
        col.Size = new Vector3(1.1f, 1.1f, 0.9f);
        var d = go.AddComponent<Destructible>();
        d.destroyedVersion = FlattenedParcels();
        return d;
    }

    static PropModel _parcels;
    static PropModel ParcelModel()
    {
        if (_parcels != null) return _parcels;
        var b = new MeshBuilder();
        b.WithColor(Cardboard).Box(new Vector3(-0.25f, 0.25f, 0), new Vector3(0.55f, 0.5f, 0.8f));
        b.WithColor(Cardboard * 0.9f).Box(new Vector3(0.3f, 0.22f, 0.05f), new Vector3(0.5f, 0.44f, 0.6f));
        b.WithColor(Cardboard * 1.05f).Box(new Vector3(-0.05f, 0.72f, 0.02f), new Vector3(0.6f, 0.44f, 0.55f));
        b.WithColor(Tape).Box(new Vector3(-0.25f, 0.25f, 0), new Vector3(0.56f, 0.08f, 0.81f));
        b.WithColor(Tape).Box(new Vector3(-0.05f, 0.72f, 0.02f), new Vector3(0.08f, 0.45f, 0.56f));
        return _parcels = new PropModel("parcels").Add(b.ToMesh("parcels"), Material.Plain);
    }

    /// <summary>What a clicked parcel stack leaves: flattened boxes on the ground (one mesh, so a template of one object).</summary>
    static GameObject FlattenedParcels()
    {
        var b = new MeshBuilder();
        b.WithColor(Cardboard * 0.85f).Box(new Vector3(-0.3f, 0.03f, 0.1f), new Vector3(0.9f, 0.05f, 0.7f));
        b.WithColor(Cardboard).Box(new Vector3(0.35f, 0.06f, -0.2f), new Vector3(0.7f, 0.05f, 0.6f));
        b.WithColor(Tape).Box(new Vector3(0.1f, 0.1f, 0.25f), new Vector3(0.6f, 0.04f, 0.1f));
        var t = GameObject.CreateTemplate("flattened parcels");
        var r = t.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh("flattened parcels");
        r.Material = Material.Plain;
        return t;
    }

    /// <summary>
    /// A spawn point that sends one NPC of <paramref name="faction"/> to the first waypoint of its route
    /// (or hunting the player); the NPC stays only with <paramref name="chance"/>, drawn from the game's
    /// random source, so another seed meets other NPCs.
    /// </summary>
    public static NpcSpawnPoint SpawnPoint(Transform parent, Vector3 localPosition, float yaw, string name, int faction,
        float chance = 1f, NpcKind kind = NpcKind.Standard, WaypointRoute route = null, bool hunt = false, float damage = 5f)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = Mathf.Euler(0, yaw, 0);
        var point = go.AddComponent<NpcSpawnPoint>();
        point.huntPlayer = hunt;
        point.waypointGroup = route;
        string npcName = $"{name} NPC";
        point.npcFactory = (p, r) =>
        {
            var ai = NpcFactory.Create(npcName, faction, p, Mathf.ToEuler(r).Y, null, kind, damage, activate: false);
            ai.randomSpawnChance = chance;
            return ai.GameObject;
        };
        return point;
    }

    /// <summary>A route through level-space points, under <paramref name="parent"/>.</summary>
    public static WaypointRoute Route(Transform parent, string name, params Vector3[] localPoints)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var route = go.AddComponent<WaypointRoute>();
        for (int i = 0; i < localPoints.Length; i++)
        {
            var wp = route.Add(Vector3.Zero);
            wp.LocalPosition = localPoints[i];
        }
        return route;
    }

    /// <summary>
    /// A trigger zone that sends <paramref name="npc"/> running to <paramref name="destination"/> (the zone's
    /// own middle when none is given) when the player walks in.
    /// </summary>
    public static NpcMoveTrigger MoveTrigger(Transform parent, Vector3 localPosition, Vector3 size, string name, NpcBrain npc = null, Transform destination = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        var trigger = go.AddComponent<NpcMoveTrigger>();
        trigger.npcToMove = npc;
        trigger.destination = destination ?? go.Transform;
        return trigger;
    }

    /// <summary>
    /// An ambush: gang members standing out of sight, and for each a zone across the road that sends it running
    /// to the ambush point when the player walks in.
    /// </summary>
    public static GameObject Ambush(Transform parent, AmbushPlan plan, float damage = 5f)
    {
        var root = new GameObject("Ambush");
        root.Transform.SetParent(parent, false);
        var point = new GameObject("ambush point");
        point.Transform.SetParent(root.Transform, false);
        point.Transform.LocalPosition = plan.Destination;
        for (int i = 0; i < plan.Hideouts.Length; i++)
        {
            var at = parent.TransformPoint(plan.Hideouts[i]);
            var dest = parent.TransformPoint(plan.Destination);
            float yaw = MathF.Atan2(dest.X - at.X, dest.Z - at.Z) * Mathf.Rad2Deg;
            var ai = NpcFactory.Create($"Ambusher {i + 1}", plan.Faction, at, yaw, root.Transform, NpcKind.Standard, damage, activate: false);
            ai.standWatch = true;
            ai.GameObject.SetActive(true);
            MoveTrigger(root.Transform, plan.Zone, plan.ZoneSize, $"ambush zone {i + 1}", ai, point.Transform);
        }
        return root;
    }
}
