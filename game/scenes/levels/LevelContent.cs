using System.Numerics;
using Platform.Core;
using Platform.Kit;
using Platform.Rendering;
using WreckingHour.Level;
using WreckingHour.Content;

namespace WreckingHour.Scenes.Levels;

/// <summary>What a level says about itself, for its instruction panel and the HUD.</summary>
public class LevelInfo : Component
{
    public bool modern;
    public int number;
    public int breakables;
    public int totalScore;
    /// <summary>One line on what is there to smash.</summary>
    public string summary = "";
    /// <summary>The fail panel's advice: the kinds this level holds that pay best for the shooting.</summary>
    public string lossTip = "";

    protected override void Start()
    {
        // The fail panel is the level's: its advice names what this street holds, not a stock line.
        var hint = lossTip.Length > 0 ? GameObject.FindIncludingInactive("fail hint")?.GetComponent<Platform.Rendering.Ui.Text>() : null;
        if (hint != null) hint.Content = lossTip;
    }
}

/// <summary>
/// A group of breakables that stand together (a market, a row of shop windows, a fuel depot) as one dot on
/// the minimap, so a player sees where the points are; the dot goes when the last of them is broken.
/// </summary>
public class BreakableCluster : Component
{
    public List<BreakableObject> members = new();
    MinimapMarker _marker;

    protected override void Start() => _marker = GetComponent<MinimapMarker>();

    protected override void Update()
    {
        if (_marker == null || _marker.hidden) return;
        foreach (var m in members)
            if (m != null && !m.IsDestroyed && !m.broken) return;
        _marker.hide();
    }
}

/// <summary>
/// What the level scenes are made of: the districts, and each level's own arrangement of breakables
/// with the spot the player starts from (a child named "Spawn", tagged "PlayerPos").
/// A level root holds, in this order: "Spawn", "Barrier" (a road barrier with a box collider across the
/// far end of the street), "Breakables" (everything that scores), and in some city levels a
/// "slow zone". Each builder makes only what it is asked for, so a scene may build one level or all.
/// </summary>
public static class LevelContent
{
    /// <summary>The two city districts: the first for levels 1-15, the second for 16-25 (built hidden).</summary>
    public static (GameObject first, GameObject second) BuildCityEnvironments()
    {
        var first = Districts.Build(DistrictKind.OldTown, "OldModeEnvirnoment");
        var second = Districts.Build(DistrictKind.Harbour, "NewModeEnvirnoment");
        SettingObjects(second.Transform);
        second.SetActive(false);
        // The first district's light holds until the second is shown.
        first.GetComponent<DistrictLook>().Apply();
        return (first, second);
    }

    /// <summary>The modern city.</summary>
    public static GameObject BuildModernEnvironment() => Districts.Build(DistrictKind.Modern, "Modern City");

    /// <summary>City level <paramref name="number"/> (1-25): its breakables and its "Spawn".</summary>
    public static GameObject BuildCityLevel(int number, Transform parent) => Build(LevelLayouts.Plan(false, number), parent);

    /// <summary>Modern level <paramref name="number"/> (1-30): its breakables and its "Spawn".</summary>
    public static GameObject BuildModernLevel(int number, Transform parent) => Build(LevelLayouts.Plan(true, number), parent);

    static GameObject Build(LevelPlan plan, Transform parent)
    {
        var root = new GameObject($"Level {plan.Number}");
        root.Transform.SetParent(parent, false);

        var spawn = new GameObject("Spawn") { Tag = "PlayerPos" };
        spawn.Transform.SetParent(root.Transform, false);
        spawn.Transform.LocalPosition = plan.Spawn;
        spawn.Transform.LocalRotation = Mathf.Euler(0, plan.SpawnYaw, 0);

        var barrier = Props.Spawn(PropModels.RoadBarrier(Districts.RoadHalf * 2 - 0.4f), "Barrier",
            new Vector3(0, 0, Districts.StreetEnd - 8f), isStatic: true, parent: root.Transform);
        var bc = barrier.AddComponent<BoxCollider>();
        bc.Center = new Vector3(0, 0.55f, 0);
        bc.Size = new Vector3(Districts.RoadHalf * 2 - 0.4f, 1.1f, 0.8f);

        var group = new GameObject("Breakables");
        group.Transform.SetParent(root.Transform, false);
        var counts = new Dictionary<BreakableKind, int>();
        var spawned = new List<BreakableObject>();
        foreach (var p in plan.Breakables)
        {
            counts[p.Kind] = counts.GetValueOrDefault(p.Kind) + 1;
            spawned.Add(Breakables.Spawn(p.Kind, group.Transform, p.Position, p.Yaw, p.Score, p.Variant, $"{Breakables.Traits(p.Kind).Name} {counts[p.Kind]}"));
        }
        ClusterMarkers(root.Transform, spawned);

        if (plan.SlowZone is { } at) SlowZone(root.Transform, at);
        Pieces(plan, root.Transform);

        var info = root.AddComponent<LevelInfo>();
        info.modern = plan.Modern;
        info.number = plan.Number;
        info.breakables = plan.Breakables.Count;
        info.totalScore = plan.TotalScore;
        var top = counts.OrderByDescending(kv => Breakables.Traits(kv.Key).BaseScore * kv.Value).Take(3)
            .Select(kv => Plural(Breakables.Traits(kv.Key).Name, kv.Value));
        info.summary = $"{plan.Breakables.Count} things to smash, worth {plan.TotalScore:N0} in all: {string.Join(", ", top)} and more.";
        info.lossTip = LossTip(plan);
        BlastWarmup.Run();
        return root;
    }

    /// <summary>The shop windows, parcel stacks, spawn points and ambush of a level, each under a group of its own.</summary>
    static void Pieces(LevelPlan plan, Transform root)
    {
        var windows = Group(root, "Shop windows");
        for (int i = 0; i < plan.Windows.Count; i++)
        {
            var w = plan.Windows[i];
            LevelPieces.ShopWindow(windows, w.Position, w.Yaw, w.Score, $"shop window glass {i + 1}", w.Variant);
        }
        var parcels = Group(root, "Parcels");
        for (int i = 0; i < plan.Parcels.Count; i++)
            LevelPieces.Parcels(parcels, plan.Parcels[i].Position, plan.Parcels[i].Yaw, $"parcels {i + 1}");
        var points = Group(root, "Spawn points");
        for (int i = 0; i < plan.SpawnPoints.Count; i++)
        {
            var sp = plan.SpawnPoints[i];
            var route = sp.Route != null ? LevelPieces.Route(points, $"spawn route {i + 1}", sp.Route) : null;
            LevelPieces.SpawnPoint(points, sp.Position, sp.Yaw, $"spawn point {i + 1}", sp.Faction, sp.Chance, route: route, hunt: sp.Hunt);
        }
        if (plan.Ambush is { } ambush) LevelPieces.Ambush(root, ambush);
    }

    static Transform Group(Transform root, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root, false);
        return go.Transform;
    }

    /// <summary>
    /// The fail panel's advice for a level: the two kinds it holds that pay the most points for the damage
    /// they take, and those only; a tip naming barrels in a street with none taught nothing.
    /// </summary>
    public static string LossTip(LevelPlan plan)
    {
        var best = plan.Breakables.GroupBy(b => b.Kind)
            .Select(g => (kind: g.Key, perHit: g.Average(b => (double)b.Score) / Math.Max(1f, Breakables.Traits(g.Key).HitPoints)))
            .OrderByDescending(k => k.perHit).ThenBy(k => k.kind).Take(2)
            .Select(k => PluralName(Breakables.Traits(k.kind).Name)).ToList();
        if (best.Count == 0) return "";
        var what = best.Count == 1 ? best[0] : $"{best[0]} and the {best[1]}";
        return $"The clock ran out before the target.\nGo for the {what} first:\nthey pay the most for the shots.";
    }

    static string PluralName(string name) => name.EndsWith("s") || name.EndsWith("ch") || name.EndsWith("sh") ? name + "es" : name + "s";

    /// <summary>One minimap dot per group of breakables standing within a few metres of each other.</summary>
    static void ClusterMarkers(Transform root, List<BreakableObject> spawned)
    {
        const float Reach = 8f;
        var clusters = new List<(Vector3 sum, List<BreakableObject> members)>();
        foreach (var b in spawned)
        {
            var at = b.Transform.LocalPosition;
            int found = -1;
            for (int i = 0; i < clusters.Count && found < 0; i++)
                if (Vector3.Distance(clusters[i].sum / clusters[i].members.Count, at) < Reach) found = i;
            if (found < 0) clusters.Add((at, new List<BreakableObject> { b }));
            else { var c = clusters[found]; c.members.Add(b); clusters[found] = (c.sum + at, c.members); }
        }
        foreach (var (sum, members) in clusters)
        {
            var go = new GameObject("breakables marker");
            go.Transform.SetParent(root, false);
            go.Transform.LocalPosition = sum / members.Count;
            var marker = go.AddComponent<MinimapMarker>();
            marker.color = new Color(1f, 0.78f, 0.15f, 1f);
            marker.size = 11f;
            go.AddComponent<BreakableCluster>().members = members;
        }
    }

    static string Plural(string name, int n) => n == 1 ? $"a {name}" : name.EndsWith("s") || name.EndsWith("ch") || name.EndsWith("sh") ? $"{n} {name}es" : $"{n} {name}s";

    /// <summary>
    /// A shimmering gate across the road into the plaza: walking in slows time (the first time in a
    /// level), walking out takes it away.
    /// </summary>
    static void SlowZone(Transform parent, Vector3 at)
    {
        var zone = new GameObject("slow zone");
        zone.Transform.SetParent(parent, false);
        zone.Transform.LocalPosition = at;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(Districts.RoadHalf * 2, 3f, 3f);
        box.IsTrigger = true;
        zone.AddComponent<trigerpartical>();
        var glow = zone.AddComponent<ParticleSystem>();
        glow.EmissionRate = 40f;
        glow.Lifetime = 1.6f;
        glow.Speed = 0.8f;
        glow.GravityModifier = -0.15f;
        glow.ShapeRadius = 2.5f;
        glow.StartSize = 0.35f; glow.EndSize = 0.05f;
        glow.StartColor = new Color(0.55f, 0.85f, 1f, 0.85f);
        glow.EndColor = new Color(0.8f, 0.6f, 1f, 0f);
        glow.Additive = true;
        var ring = new MeshBuilder().WithColor(new Color(0.5f, 0.85f, 1f, 0.35f)).Box(new Vector3(0, -1.45f, 0), new Vector3(Districts.RoadHalf * 2, 0.04f, 3f));
        var r = zone.AddComponent<MeshRenderer>();
        r.Mesh = ring.ToMesh("slow zone floor");
        r.Material = new Material("slow zone", new Color(1, 1, 1, 0.6f)) { Transparent = true, Emission = 0.8f };
        var marker = new GameObject("slow zone marker");
        marker.Transform.SetParent(zone.Transform, false);
        marker.AddComponent<MinimapMarker>().color = new Color(0.5f, 0.85f, 1f, 1f);
    }

    /// <summary>
    /// The harbour's two level-specific objects: a tour bus parked across the east side of the plaza
    /// (moved away in level 19) and a builders' fence closing the west side (gone in level 25).
    /// </summary>
    static void SettingObjects(Transform district)
    {
        var bus = new MeshBuilder();
        var cream = Color.FromHex("#F0E6C8");
        bus.WithColor(Color.FromHex("#2F6FB5")).Box(new Vector3(0, 1.6f, 0), new Vector3(2.5f, 2.6f, 11f));
        bus.WithColor(cream).Box(new Vector3(0, 2.4f, 0), new Vector3(2.54f, 0.7f, 10.6f));
        bus.WithColor(new Color(0.15f, 0.2f, 0.26f)).Box(new Vector3(0, 2.25f, 0), new Vector3(2.56f, 0.6f, 9.6f));
        foreach (float z in new[] { -3.8f, 3.8f }) foreach (float x in new[] { -1.2f, 1.2f })
            bus.WithColor(new Color(0.1f, 0.1f, 0.1f)).CylinderX(new Vector3(x, 0.5f, z), 0.5f, 0.3f, 10);
        var busGo = Props.Spawn(new PropModel("bus").Add(bus.ToMesh("bus"), Props.Paint), "settingObjects[0]",
            new Vector3(20.5f, Districts.PavementTop, 72f), isStatic: true, parent: district);
        var c0 = busGo.AddComponent<BoxCollider>();
        c0.Center = new Vector3(0, 1.5f, 0); c0.Size = new Vector3(2.6f, 3f, 11f);

        var fence = new GameObject("settingObjects[1]");
        fence.Transform.SetParent(district, false);
        fence.Transform.LocalPosition = new Vector3(-21f, Districts.PavementTop, 72f);
        for (int i = 0; i < 4; i++)
            Props.Spawn(PropModels.RoadBarrier(3f), "builders fence", new Vector3(0, 0, -4.5f + i * 3f), Mathf.Euler(0, 90, 0), isStatic: true, parent: fence.Transform);
        var c1 = fence.AddComponent<BoxCollider>();
        c1.Center = new Vector3(0, 0.55f, 0); c1.Size = new Vector3(0.8f, 1.1f, 12f);
    }
}
