using System.Numerics;
using Platform.Core;
using Platform.Kit;
using WreckingHour.Level;

namespace WreckingHour.Scenes.Levels;

/// <summary>One breakable of a level: what, where (level space), which way it faces, its look and its worth.</summary>
public readonly record struct Placement(BreakableKind Kind, Vector3 Position, float Yaw, int Variant, int Score = 0);

/// <summary>A spawn point: where, which side, the chance its NPC stays, the route it runs to the first point of, whether it hunts.</summary>
public readonly record struct SpawnPointPlan(Vector3 Position, float Yaw, int Faction, float Chance, Vector3[] Route, bool Hunt = false);

/// <summary>An ambush: the zone across the road, the gang members' hideouts out of sight, and where they run to.</summary>
public readonly record struct AmbushPlan(Vector3 Zone, Vector3 ZoneSize, Vector3[] Hideouts, Vector3 Destination, int Faction);

/// <summary>What a level is: its arrangement of breakables, where the player starts, and its extras.</summary>
public sealed class LevelPlan
{
    public bool Modern;
    public int Number;
    public DistrictKind District;
    public Vector3 Spawn;
    public float SpawnYaw;
    public readonly List<Placement> Breakables = new();
    public readonly List<string> Clusters = new();
    /// <summary>Where a slow-motion zone stands, if the level has one.</summary>
    public Vector3? SlowZone;
    /// <summary>Shop windows that give way to their breaking glass when shot (each scores like a breakable).</summary>
    public readonly List<Placement> Windows = new();
    /// <summary>Parcel stacks that fall apart when clicked (no score).</summary>
    public readonly List<Placement> Parcels = new();
    public readonly List<SpawnPointPlan> SpawnPoints = new();
    public AmbushPlan? Ambush;
    public int TotalScore => Breakables.Sum(b => b.Score);
}

/// <summary>
/// Lays out the 55 levels. Every level fills its own pick of the street's spots (pavement corners,
/// parking bays, plaza corners, the plaza's roundabout) with groups of breakables: a market, a row of
/// shop windows, a bus stop, a fuel depot, a showroom… chosen and placed by the level's own seed, leaning
/// to what its starting weapon is good at (rockets love fuel depots and parked cars, a shotgun glass).
/// The level's prices are set so everything in it is worth at least 1.6 times its target: a player who
/// knows the street needs about two thirds of it.
/// </summary>
public static class LevelLayouts
{
    public const float Headroom = 1.6f;
    public static int CityLevels => LevelTable.City.Count;
    public static int ModernLevels => LevelTable.Modern.Count;

    // What a level asks for and the weapon it starts with, from the level table.
    public static int TargetOf(bool modern, int n) => LevelTable.Get(modern, n).Target;
    public static int WeaponOf(bool modern, int n) => LevelTable.Get(modern, n).FirstWeapon;

    enum Spot { Pavement, Parking, PlazaSide, PlazaCentre }

    readonly record struct Slot(Spot Kind, int Side, float Z);

    /// <summary>Every spot of the street a group can fill.</summary>
    static readonly Slot[] Slots = BuildSlots();

    static Slot[] BuildSlots()
    {
        var s = new List<Slot>();
        foreach (int side in new[] { -1, 1 })
        {
            foreach (float z in new[] { -2f, 12f, 26f, 42f, 98f, 112f, 126f, 142f }) s.Add(new Slot(Spot.Pavement, side, z));
            foreach (float z in new[] { 5f, 33f, 105f, 133f }) s.Add(new Slot(Spot.Parking, side, z));
            foreach (float z in new[] { 66.5f, 77.5f }) s.Add(new Slot(Spot.PlazaSide, side, z));
        }
        s.Add(new Slot(Spot.PlazaCentre, 0, 72f));
        return s.ToArray();
    }

    delegate void Group(List<Placement> into, Slot s, Random rnd, bool modern);

    sealed record GroupDef(string Name, Spot Spot, Group Make, bool ForCity, bool ForModern, float Explosive, float Glass, float Far);

    static readonly GroupDef[] Groups =
    {
        new("market", Spot.Pavement, Market, true, false, 0.2f, 0f, 0f),
        new("shop windows", Spot.Pavement, ShopRow, true, true, 0f, 1f, 0.3f),
        new("bus stop", Spot.Pavement, BusStop, true, true, 0f, 0.6f, 0.5f),
        new("glass panes", Spot.Pavement, GlassRow, true, true, 0f, 1f, 0.2f),
        new("fuel depot", Spot.Pavement, Depot, true, true, 1f, 0f, 0f),
        new("fences", Spot.Pavement, FenceLine, true, false, 0f, 0f, 0.2f),
        new("vending row", Spot.Pavement, VendingRow, true, true, 0f, 0.3f, 0.3f),
        new("kiosk", Spot.Pavement, KioskCorner, true, true, 0f, 0.2f, 0.4f),
        new("billboards", Spot.Pavement, BillboardRow, false, true, 0f, 0.2f, 1f),
        new("sculptures", Spot.Pavement, SculpturePair, false, true, 0f, 0.8f, 0.6f),
        new("parked cars", Spot.Parking, Parking, true, true, 0.8f, 0.2f, 0.2f),
        new("plaza market", Spot.PlazaSide, PlazaMarket, true, false, 0.3f, 0f, 0f),
        new("plaza garden", Spot.PlazaSide, PlazaGarden, false, true, 0f, 0.8f, 0.6f),
        new("plaza depot", Spot.PlazaSide, PlazaDepot, true, true, 1f, 0f, 0f),
        new("monument", Spot.PlazaCentre, Monument, true, true, 0f, 0.2f, 0.8f),
    };

    /// <summary>The plan of city level <paramref name="n"/> (1-25) or modern level <paramref name="n"/> (1-30).</summary>
    public static LevelPlan Plan(bool modern, int n)
    {
        var level = LevelTable.Get(modern, n);
        var plan = new LevelPlan
        {
            Modern = modern, Number = n,
            District = level.District,
            Spawn = new Vector3(0, 0, -13f), SpawnYaw = 0f,
        };
        var rnd = new Random((modern ? 5000 : 1000) + n * 37);
        int weapon = level.FirstWeapon;
        float explosiveBias = weapon == 6 ? 2.5f : weapon == 4 ? 1.2f : 0.8f;
        float glassBias = weapon is 3 or 2 ? 2f : 1f;
        float farBias = weapon is 5 or 4 ? 2f : 0.8f;

        // The street fills up as the levels go on: a few groups early, most of the street late. The prices
        // then follow from the target, so a later level is both fuller and dearer.
        int tier = modern ? (n - 1) / 6 : (n - 1) % 15 / 5;
        int groups = 4 + n % 3 + tier + (modern ? 1 : 0);
        float want = level.Target * Headroom;

        var slots = Slots.OrderBy(_ => rnd.Next()).ToList();
        // Levels with the plaza's roundabout put it first, so it is never the one left out.
        bool monument = n % 3 != 1;
        if (!monument) slots.RemoveAll(s => s.Kind == Spot.PlazaCentre);
        slots.Sort((a, b) => (b.Kind == Spot.PlazaCentre).CompareTo(a.Kind == Spot.PlazaCentre));

        var placements = plan.Breakables;
        var scratch = new List<Placement>();
        int baseSum = 0;
        string last = null;
        foreach (var slot in slots)
        {
            if (plan.Clusters.Count >= groups || placements.Count >= 90) break;
            var fits = Groups.Where(g => g.Spot == slot.Kind && (modern ? g.ForModern : g.ForCity) && g.Name != last).ToList();
            if (fits.Count == 0) continue;
            var pick = Weighted(fits, g => 1f + g.Explosive * explosiveBias + g.Glass * glassBias + g.Far * farBias, rnd);
            scratch.Clear();
            pick.Make(scratch, slot, rnd, modern);
            placements.AddRange(scratch);
            baseSum += scratch.Sum(p => Breakables.Traits(p.Kind).BaseScore);
            plan.Clusters.Add(pick.Name);
            last = pick.Name;
        }

        float price = want / MathF.Max(1, baseSum);
        for (int i = 0; i < placements.Count; i++)
        {
            var p = placements[i];
            int score = (int)MathF.Ceiling(Breakables.Traits(p.Kind).BaseScore * price / 50f) * 50;
            placements[i] = p with { Score = score };
        }
        if (level.SlowZone) plan.SlowZone = new Vector3(0, 1.5f, Districts.PlazaStart - 4f);
        Pieces(plan, price);
        return plan;
    }

    /// <summary>
    /// Every level's other pieces, in the street's free stretches: shop windows on the walk to the plaza,
    /// parcel stacks on the kerb, two spawn points at the plaza's far end (the second only half the time,
    /// and from level 8 a hunter at the far end of the street, also half the time), and an ambush: gang
    /// members waiting round the plaza's corners run into the street once the player crosses it at z = 44.
    /// Everything hostile stands well over 25 m from the player's start.
    /// </summary>
    static void Pieces(LevelPlan plan, float price)
    {
        int n = plan.Number;
        var rnd = new Random((plan.Modern ? 7000 : 3000) + n * 53);
        int side = n % 2 == 0 ? 1 : -1;
        float top = Districts.PavementTop;
        float facade = side * (Districts.RoadHalf + 0.2f + 4.35f);
        int windowScore = (int)MathF.Ceiling(Breakables.Traits(BreakableKind.ShopWindow).BaseScore * price / 50f) * 50;
        int windows = 2 + n % 2;
        for (int k = 0; k < windows; k++)
            plan.Windows.Add(new Placement(BreakableKind.ShopWindow, new Vector3(facade, top, 50f + k * 3.2f), side < 0 ? 90f : -90f, rnd.Next(0, 12), windowScore));
        float kerb = Districts.RoadHalf + 1.2f;
        plan.Parcels.Add(new Placement(BreakableKind.Crate, new Vector3(-side * kerb, top, 18.8f), rnd.Next(-20, 21), 0));
        plan.Parcels.Add(new Placement(BreakableKind.Crate, new Vector3(side * kerb, top, 34.2f), rnd.Next(-20, 21), 0));

        int gang = n >= 3 || plan.Modern ? 3 : 2;
        plan.SpawnPoints.Add(new SpawnPointPlan(new Vector3(side * 8f, top, 82f), 180f, 2, 1f,
            new[] { new Vector3(side * 5f, top, 76f), new Vector3(side * 9f, top, 66f) }));
        plan.SpawnPoints.Add(new SpawnPointPlan(new Vector3(-side * 8f, top, 82f), 180f, gang, 0.5f,
            new[] { new Vector3(-side * 5f, top, 78f), new Vector3(-side * 9f, top, 68f) }));
        if (n >= 8) plan.SpawnPoints.Add(new SpawnPointPlan(new Vector3(0, 0, 140f), 180f, 2, 0.5f, null, Hunt: true));

        var hideouts = n >= 4
            ? new[] { new Vector3(side * 20.5f, top, 62.5f), new Vector3(-side * 20.5f, top, 62.5f) }
            : new[] { new Vector3(side * 20.5f, top, 62.5f) };
        plan.Ambush = new AmbushPlan(new Vector3(0, 1.5f, 44f), new Vector3(Districts.PavementOuter * 2f, 3f, 3f), hideouts,
            new Vector3(side * 2.5f, 0, 52f), 2);
    }

    static T Weighted<T>(List<T> items, Func<T, float> weight, Random rnd)
    {
        float total = items.Sum(weight);
        float r = (float)rnd.NextDouble() * total;
        foreach (var it in items)
        {
            r -= weight(it);
            if (r <= 0) return it;
        }
        return items[^1];
    }

    // ---- groups: each places its things around its spot, facing the road ----

    /// <summary>Level-space point <paramref name="a"/> metres out from the kerb towards the buildings, <paramref name="v"/> along the street.</summary>
    static Vector3 P(Slot s, float a, float v, float y = Districts.PavementTop) => new(s.Side * (Districts.RoadHalf + 0.2f + a), y, s.Z + v);
    /// <summary>The yaw that turns a prop's front (+Z) towards the road.</summary>
    static float Face(Slot s) => s.Side < 0 ? 90f : -90f;
    /// <summary>The yaw that turns a bench's seat towards the road.</summary>
    static float Seat(Slot s) => s.Side < 0 ? -90f : 90f;

    /// <summary>A crate set down by hand: a little off square, never enough to push into its neighbour.</summary>
    static float Jitter(Random r) => r.Next(-12, 13);

    static void Add(List<Placement> into, BreakableKind k, Vector3 at, float yaw, Random rnd) => into.Add(new Placement(k, at, yaw, rnd.Next(0, 12)));

    static void Market(List<Placement> o, Slot s, Random r, bool m)
    {
        Add(o, BreakableKind.MarketStall, P(s, 2.8f, -3f), Face(s), r);
        Add(o, BreakableKind.MarketStall, P(s, 2.8f, 3f), Face(s), r);
        Add(o, BreakableKind.Crate, P(s, 0.8f, -5.3f), Face(s) + Jitter(r), r);
        Add(o, BreakableKind.Crate, P(s, 2.2f, -5.4f), Face(s) + Jitter(r), r);
        Add(o, BreakableKind.Barrel, P(s, 0.7f, 0f), 0, r);
        Add(o, BreakableKind.Crate, P(s, 1.0f, 5.3f), Face(s) + Jitter(r), r);
        if (r.NextDouble() < 0.5) Add(o, BreakableKind.HazardBarrel, P(s, 3.6f, 0f), 0, r);
    }

    static void ShopRow(List<Placement> o, Slot s, Random r, bool m)
    {
        foreach (float v in new[] { -4f, 0f, 4f }) Add(o, BreakableKind.ShopWindow, P(s, 4.35f, v), Face(s), r);
        Add(o, BreakableKind.Bench, P(s, 1.2f, -2f), Seat(s), r);
        Add(o, BreakableKind.Bin, P(s, 0.6f, 3.2f), 0, r);
        if (!m) Add(o, BreakableKind.StreetLamp, P(s, 0.3f, 5.6f), Face(s), r);
    }

    static void BusStop(List<Placement> o, Slot s, Random r, bool m)
    {
        Add(o, BreakableKind.BusShelter, P(s, 2.2f, 0f), Face(s), r);
        Add(o, BreakableKind.StreetLamp, P(s, 0.3f, -4.8f), Face(s), r);
        Add(o, BreakableKind.VendingMachine, P(s, 3.9f, 4.6f), Face(s), r);
        Add(o, BreakableKind.Bin, P(s, 0.6f, 4f), 0, r);
    }

    static void GlassRow(List<Placement> o, Slot s, Random r, bool m)
    {
        foreach (float v in new[] { -4.5f, -1.5f, 1.5f, 4.5f }) Add(o, BreakableKind.GlassPane, P(s, 3.2f, v), Face(s), r);
        Add(o, BreakableKind.PhoneBooth, P(s, 1.1f, r.NextDouble() < 0.5 ? -3f : 3f), Face(s), r);
        if (m) Add(o, BreakableKind.Planter, P(s, 1.0f, 0f), 0, r);
    }

    static void Depot(List<Placement> o, Slot s, Random r, bool m)
    {
        Add(o, BreakableKind.Crate, P(s, 0.8f, -4.5f), Jitter(r), r);
        Add(o, BreakableKind.Crate, P(s, 2.2f, -4.2f), Jitter(r), r);
        Add(o, BreakableKind.Crate, P(s, 3.6f, -4.6f), Jitter(r), r);
        Add(o, BreakableKind.HazardBarrel, P(s, 1.6f, -1.6f), 0, r);
        Add(o, BreakableKind.HazardBarrel, P(s, 2.5f, -0.9f), 0, r);
        Add(o, BreakableKind.HazardBarrel, P(s, 1.7f, -0.2f), 0, r);
        Add(o, BreakableKind.PropaneTank, P(s, 3.7f, 1.2f), 0, r);
        Add(o, BreakableKind.PropaneTank, P(s, 3.7f, 2.0f), 0, r);
        Add(o, BreakableKind.Barrel, P(s, 1.2f, 2.5f), 0, r);
        Add(o, BreakableKind.Crate, P(s, 1.0f, 4.4f), Jitter(r), r);
        Add(o, BreakableKind.Crate, P(s, 2.5f, 4.6f), Jitter(r), r);
    }

    static void FenceLine(List<Placement> o, Slot s, Random r, bool m)
    {
        foreach (float v in new[] { -3.1f, 0f, 3.1f }) Add(o, BreakableKind.Fence, P(s, 4.0f, v), Face(s), r);
        Add(o, BreakableKind.Bin, P(s, 0.7f, -4.2f), 0, r);
        Add(o, BreakableKind.Bin, P(s, 0.7f, -3.4f), 0, r);
        Add(o, BreakableKind.Bench, P(s, 1.4f, 1.5f), Seat(s), r);
        Add(o, BreakableKind.StreetLamp, P(s, 0.3f, 5.2f), Face(s), r);
    }

    static void VendingRow(List<Placement> o, Slot s, Random r, bool m)
    {
        foreach (float v in new[] { -2.2f, -1.1f, 0f, 1.1f }) Add(o, BreakableKind.VendingMachine, P(s, 4.0f, v), Face(s), r);
        Add(o, BreakableKind.PhoneBooth, P(s, 3.5f, 4.5f), Face(s), r);
        Add(o, BreakableKind.Bin, P(s, 0.6f, -4.5f), 0, r);
        Add(o, BreakableKind.Bench, P(s, 1.3f, 2.5f), Seat(s), r);
    }

    static void KioskCorner(List<Placement> o, Slot s, Random r, bool m)
    {
        Add(o, BreakableKind.Kiosk, P(s, 2.6f, 0f), Face(s), r);
        Add(o, BreakableKind.Bench, P(s, 1.2f, 4f), Seat(s), r);
        Add(o, BreakableKind.StreetLamp, P(s, 0.3f, -4f), Face(s), r);
        Add(o, BreakableKind.Crate, P(s, 3.8f, -3.6f), Jitter(r), r);
        Add(o, m ? BreakableKind.Planter : BreakableKind.Bin, P(s, 3.8f, 4.5f), 0, r);
    }

    static void BillboardRow(List<Placement> o, Slot s, Random r, bool m)
    {
        Add(o, BreakableKind.Billboard, P(s, 3.6f, 0f), Face(s), r);
        Add(o, BreakableKind.Planter, P(s, 1.0f, -3.5f), 0, r);
        Add(o, BreakableKind.Planter, P(s, 1.0f, 3.5f), 0, r);
        Add(o, BreakableKind.StreetLamp, P(s, 0.3f, 0f), Face(s), r);
        Add(o, BreakableKind.Bin, P(s, 3.9f, 4.8f), 0, r);
    }

    static void SculpturePair(List<Placement> o, Slot s, Random r, bool m)
    {
        Add(o, BreakableKind.GlassSculpture, P(s, 2.8f, -2.6f), Jitter(r), r);
        Add(o, BreakableKind.Planter, P(s, 0.9f, 0.4f), 0, r);
        Add(o, BreakableKind.GlassPane, P(s, 3.8f, 2.8f), Face(s), r);
        Add(o, BreakableKind.Bench, P(s, 1.3f, 4.2f), Seat(s), r);
    }

    static void Parking(List<Placement> o, Slot s, Random r, bool m)
    {
        var car = m ? BreakableKind.SportsCar : BreakableKind.Car;
        float x = s.Side * 3.6f;
        float yaw = s.Side < 0 ? 0f : 180f;
        Add(o, car, new Vector3(x, 0, s.Z - 3.4f), yaw, r);
        Add(o, car, new Vector3(x, 0, s.Z + 3.4f), yaw, r);
        Add(o, m ? BreakableKind.PropaneTank : BreakableKind.HazardBarrel, new Vector3(x, 0, s.Z), 0, r);
        if (!m && r.NextDouble() < 0.5) Add(o, BreakableKind.Car, new Vector3(x, 0, s.Z + 10.2f), yaw, r);
    }

    static Vector3 Q(Slot s, float across, float v) => new(s.Side * (15.5f + across), Districts.PavementTop, s.Z + v);
    static float PlazaFace(Slot s) => s.Side < 0 ? 90f : -90f;

    static void PlazaMarket(List<Placement> o, Slot s, Random r, bool m)
    {
        foreach (float v in new[] { -3.2f, 0f, 3.2f }) Add(o, BreakableKind.MarketStall, Q(s, 0.8f, v), PlazaFace(s), r);
        Add(o, BreakableKind.Crate, Q(s, -1.6f, -3.6f), Jitter(r), r);
        Add(o, BreakableKind.Crate, Q(s, -1.6f, 3.4f), Jitter(r), r);
        Add(o, BreakableKind.Barrel, Q(s, -1.9f, 0f), 0, r);
        Add(o, BreakableKind.HazardBarrel, Q(s, 2.8f, -4.2f), 0, r);
    }

    static void PlazaGarden(List<Placement> o, Slot s, Random r, bool m)
    {
        Add(o, BreakableKind.GlassSculpture, Q(s, 0.5f, -2.2f), Jitter(r), r);
        Add(o, BreakableKind.GlassSculpture, Q(s, 0.5f, 2.6f), Jitter(r), r);
        Add(o, BreakableKind.Planter, Q(s, -2.2f, -4f), 0, r);
        Add(o, BreakableKind.Planter, Q(s, -2.2f, 0.2f), 0, r);
        Add(o, BreakableKind.Planter, Q(s, -2.2f, 4.2f), 0, r);
        Add(o, BreakableKind.Bench, Q(s, 2.8f, 0.2f), PlazaFace(s) + 180f, r);
    }

    static void PlazaDepot(List<Placement> o, Slot s, Random r, bool m)
    {
        for (int i = 0; i < 3; i++) Add(o, BreakableKind.Crate, Q(s, -2.0f + i * 1.4f, -3.8f), Jitter(r), r);
        Add(o, BreakableKind.HazardBarrel, Q(s, -1.2f, -1.5f), 0, r);
        Add(o, BreakableKind.HazardBarrel, Q(s, -0.4f, -1.0f), 0, r);
        Add(o, BreakableKind.HazardBarrel, Q(s, 0.4f, -1.6f), 0, r);
        Add(o, BreakableKind.PropaneTank, Q(s, 1.5f, 0.6f), 0, r);
        Add(o, m ? BreakableKind.SportsCar : BreakableKind.Car, Q(s, 0.2f, 3.2f), 90f, r);
    }

    static void Monument(List<Placement> o, Slot s, Random r, bool m)
    {
        var c = new Vector3(0, 0, s.Z);
        Add(o, m ? BreakableKind.GlassSculpture : BreakableKind.Statue, c, r.Next(0, 4) * 90f, r);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            Add(o, BreakableKind.Bench, c + d * 3.6f, i * 90f, r);   // seats face the monument
            var lampDir = new Vector3(MathF.Sin(a + MathF.PI / 4), 0, MathF.Cos(a + MathF.PI / 4));
            Add(o, BreakableKind.StreetLamp, c + lampDir * 4.6f, i * 90f + 45f + 180f, r);
        }
    }
}
