using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using WreckingHour.Level;
using WreckingHour.Content;

namespace WreckingHour.Scenes.Levels;

/// <summary>Every kind of thing a level lets the player smash.</summary>
public enum BreakableKind
{
    GlassPane, ShopWindow, Crate, Barrel, HazardBarrel, Bench, Fence, StreetLamp, MarketStall, VendingMachine,
    PhoneBooth, Car, Statue, Bin, BusShelter, GlassSculpture, SportsCar, Billboard, Planter, PropaneTank, Kiosk,
}

/// <summary>How tough a kind is, what it is worth before a level's own pricing, and how it comes apart.</summary>
public sealed record BreakableTraits(string Name, float HitPoints, int BaseScore, BreakMaterial Material, bool Explosive,
    Color[] Debris, int Chunks, float ChunkSize, float DebrisHeight);

/// <summary>
/// Makes breakable props: the model, a solid box collider around it, the breakable itself with its break
/// effect, the look of its debris and, for the ones that burn, the blast.
/// </summary>
public static class Breakables
{
    static Color Hex(string h) => Color.FromHex(h);
    static readonly Color[] CarColors = { Hex("#D8402F"), Hex("#2F6FB5"), Hex("#F2C230"), Hex("#F5F5F0"), Hex("#3A3F47"), Hex("#3E9A5A"), Hex("#E57A2E") };
    static readonly Color[] Awnings = { Hex("#D9534F"), Hex("#3A7BD5"), Hex("#4CAF50"), Hex("#F0A830") };
    static readonly Color[] Signs = { Hex("#2E6DB4"), Hex("#B43A2E"), Hex("#2E8B57"), Hex("#6B3FA0"), Hex("#D08A1E") };
    static readonly Color Glass = new(0.75f, 0.9f, 1f, 0.8f);
    static readonly Color Wood = Hex("#9A6B3F"), WoodLight = Hex("#C9A06A"), Steel = Hex("#6E737A"), Stone = Hex("#B8B2A6");

    public static BreakableTraits Traits(BreakableKind kind) => kind switch
    {
        BreakableKind.GlassPane => new("glass pane", 30, 250, BreakMaterial.Glass, false, new[] { Glass }, 6, 0.18f, 1.2f),
        BreakableKind.ShopWindow => new("shop window", 45, 450, BreakMaterial.Glass, false, new[] { Glass, Hex("#333338") }, 8, 0.2f, 1.4f),
        BreakableKind.Crate => new("crate", 50, 200, BreakMaterial.Wood, false, new[] { Wood, WoodLight }, 5, 0.3f, 0.5f),
        BreakableKind.Barrel => new("barrel", 60, 300, BreakMaterial.Metal, false, new[] { Hex("#2F6FB5"), Steel }, 4, 0.28f, 0.5f),
        BreakableKind.HazardBarrel => new("fuel barrel", 40, 450, BreakMaterial.Metal, true, new[] { Hex("#C8302A"), Hex("#F2C230"), Hex("#2A2A2A") }, 5, 0.28f, 0.5f),
        BreakableKind.Bench => new("bench", 90, 350, BreakMaterial.Wood, false, new[] { Wood, Hex("#303438") }, 5, 0.3f, 0.5f),
        BreakableKind.Fence => new("fence", 60, 250, BreakMaterial.Wood, false, new[] { Hex("#EDEBE4") }, 6, 0.25f, 0.6f),
        BreakableKind.StreetLamp => new("street lamp", 120, 600, BreakMaterial.Metal, false, new[] { Hex("#3A3E44"), Hex("#FFF2C0") }, 5, 0.3f, 2.5f),
        BreakableKind.MarketStall => new("market stall", 150, 900, BreakMaterial.Wood, false, new[] { Wood, Hex("#D9534F"), Hex("#E8A020") }, 9, 0.35f, 1.2f),
        BreakableKind.VendingMachine => new("vending machine", 200, 1200, BreakMaterial.Metal, false, new[] { Hex("#C8282E"), Hex("#E8E8E8"), Glass }, 8, 0.3f, 1.0f),
        BreakableKind.PhoneBooth => new("phone booth", 150, 1000, BreakMaterial.Glass, false, new[] { Hex("#C42A22"), Glass }, 8, 0.28f, 1.3f),
        BreakableKind.Car => new("car", 300, 2000, BreakMaterial.Metal, true, new[] { Hex("#D8402F"), Hex("#1E1E20"), Glass }, 10, 0.45f, 0.8f),
        BreakableKind.Statue => new("statue", 500, 3000, BreakMaterial.Stone, false, new[] { Stone, Hex("#6F8F7A") }, 12, 0.5f, 1.6f),
        BreakableKind.Bin => new("bin", 50, 150, BreakMaterial.Metal, false, new[] { Hex("#2F7D4A"), Hex("#202020") }, 4, 0.25f, 0.5f),
        BreakableKind.BusShelter => new("bus shelter", 120, 1500, BreakMaterial.Glass, false, new[] { Glass, Steel, Hex("#F2B233") }, 10, 0.3f, 1.3f),
        BreakableKind.GlassSculpture => new("glass sculpture", 220, 3500, BreakMaterial.Glass, false, new[] { Glass, Hex("#38C6E8"), Hex("#D8DADD") }, 12, 0.4f, 1.8f),
        BreakableKind.SportsCar => new("sports car", 350, 4000, BreakMaterial.Metal, true, new[] { Hex("#F2C230"), Hex("#1A1A1C"), Glass }, 10, 0.45f, 0.6f),
        BreakableKind.Billboard => new("billboard", 200, 2500, BreakMaterial.Metal, false, new[] { Hex("#3AA0F0"), Steel }, 10, 0.4f, 3.0f),
        BreakableKind.Planter => new("planter", 80, 500, BreakMaterial.Stone, false, new[] { Hex("#CFCBC2"), Hex("#4C9A3F") }, 6, 0.3f, 0.5f),
        BreakableKind.PropaneTank => new("propane tank", 45, 800, BreakMaterial.Metal, true, new[] { Hex("#EDEDE8"), Hex("#D03A2A") }, 5, 0.25f, 0.6f),
        BreakableKind.Kiosk => new("kiosk", 180, 1400, BreakMaterial.Wood, false, new[] { Hex("#2D6A4F"), Hex("#F2C230"), Hex("#E84A3A") }, 10, 0.35f, 1.2f),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    public static PropModel Model(BreakableKind kind, int variant) => kind switch
    {
        BreakableKind.GlassPane => Props.GlassPane(2f, 2.5f),
        BreakableKind.ShopWindow => PropModels.ShopWindow(3f, Signs[variant % Signs.Length]),
        BreakableKind.Crate => Props.Crate(variant % 3 == 2 ? 0.8f : 1f),
        BreakableKind.Barrel => Props.Barrel(),
        BreakableKind.HazardBarrel => PropModels.HazardBarrel(),
        BreakableKind.Bench => Props.Bench(),
        BreakableKind.Fence => PropModels.Fence(3f),
        BreakableKind.StreetLamp => Props.StreetLamp(),
        BreakableKind.MarketStall => Props.MarketStall(Awnings[variant % Awnings.Length]),
        BreakableKind.VendingMachine => PropModels.VendingMachine(variant % 2 == 0 ? Hex("#C8282E") : Hex("#2A62B8")),
        BreakableKind.PhoneBooth => PropModels.PhoneBooth(),
        BreakableKind.Car => Props.Car(CarColors[variant % CarColors.Length]),
        BreakableKind.Statue => Props.Statue(),
        BreakableKind.Bin => PropModels.Bin(),
        BreakableKind.BusShelter => PropModels.BusShelter(),
        BreakableKind.GlassSculpture => PropModels.GlassSculpture(variant % 2 == 0 ? Hex("#38C6E8") : Hex("#E85AB8")),
        BreakableKind.SportsCar => PropModels.SportsCar(variant % 3 == 0 ? Hex("#F2C230") : variant % 3 == 1 ? Hex("#E0302A") : Hex("#F5F5F5")),
        BreakableKind.Billboard => PropModels.Billboard(variant % 2 == 0 ? Hex("#3AA0F0") : Hex("#E85A3A")),
        BreakableKind.Planter => PropModels.Planter(),
        BreakableKind.PropaneTank => PropModels.PropaneTank(),
        BreakableKind.Kiosk => PropModels.Kiosk(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// The boxes a kind is solid in, when one box round the whole model would be mostly air: a lamp's arm,
    /// a billboard's screen on its posts, a stall's awning over its counter, a statue on its plinth, a
    /// bench's seat and back. A shot through that air would stop on nothing to be seen, and whatever stood
    /// behind it could not be hit. Null: the model's box (<see cref="SolidBounds"/>) is close enough.
    /// </summary>
    public static Bounds[] Solids(BreakableKind kind) => kind switch
    {
        BreakableKind.StreetLamp => new[]
        {
            B(0, 2.55f, 0, 0.17f, 5.1f, 0.17f), B(0, 0.25f, 0, 0.32f, 0.5f, 0.32f),
            B(0, 5.05f, 0.55f, 0.1f, 0.1f, 1.2f), B(0, 4.97f, 1.15f, 0.34f, 0.16f, 0.5f),
        },
        BreakableKind.Billboard => new[] { B(-1.2f, 1.35f, 0, 0.18f, 2.7f, 0.18f), B(1.2f, 1.35f, 0, 0.18f, 2.7f, 0.18f), B(0, 3.6f, 0, 4.2f, 1.9f, 0.34f) },
        BreakableKind.MarketStall => new[]
        {
            B(0, 0.47f, 0, 2.4f, 0.95f, 1.2f), B(0, 2.3f, 0.05f, 2.7f, 0.5f, 1.6f),
            B(-1.15f, 1.6f, -0.55f, 0.1f, 1.3f, 0.1f), B(1.15f, 1.6f, -0.55f, 0.1f, 1.3f, 0.1f),
            B(-1.15f, 1.5f, 0.55f, 0.1f, 1.1f, 0.1f), B(1.15f, 1.5f, 0.55f, 0.1f, 1.1f, 0.1f),
        },
        BreakableKind.Statue => new[] { B(0, 0.93f, 0, 1.6f, 1.86f, 1.6f), B(0, 0.25f, 0, 2.2f, 0.5f, 2.2f), B(0.3f, 3.2f, 0, 1.7f, 2.7f, 0.7f) },
        BreakableKind.Bench => new[]
        {
            B(-0.75f, 0.22f, 0.02f, 0.08f, 0.44f, 0.45f), B(0.75f, 0.22f, 0.02f, 0.08f, 0.44f, 0.45f),
            B(0, 0.44f, -0.02f, 1.8f, 0.12f, 0.5f), B(0, 0.78f, 0.29f, 1.8f, 0.36f, 0.08f),
        },
        _ => null,
    };

    static Bounds B(float x, float y, float z, float sx, float sy, float sz) => new(new Vector3(x, y, z), new Vector3(sx, sy, sz));

    /// <summary>The box a model's solid parts fill (its blob shadow left out), in the model's space.</summary>
    public static Bounds SolidBounds(PropModel model)
    {
        bool any = false;
        Bounds b = default;
        foreach (var (mesh, mat) in model.Parts)
        {
            if (mat == Props.BlobShadow) continue;
            if (!any) { b = mesh.Bounds; any = true; } else b.Encapsulate(mesh.Bounds);
        }
        return b;
    }

    /// <summary>
    /// A breakable <paramref name="kind"/> under <paramref name="parent"/> at <paramref name="localPosition"/>,
    /// turned <paramref name="yaw"/> degrees, worth <paramref name="score"/> points.
    /// </summary>
    public static BreakableObject Spawn(BreakableKind kind, Transform parent, Vector3 localPosition, float yaw, int score, int variant = 0, string name = null)
    {
        var traits = Traits(kind);
        var model = Model(kind, variant);
        var go = Props.Spawn(model, name ?? traits.Name, localPosition, Mathf.Euler(0, yaw, 0), isStatic: true, parent: parent);
        var solids = Solids(kind);
        if (solids == null)
        {
            var box = SolidBounds(model);
            var col = go.AddComponent<BoxCollider>();
            col.Center = box.Center;
            col.Size = Vector3.Max(box.Size, new Vector3(0.1f));
        }
        else
        {
            // The first box (the one standing on the ground) is the body on the object itself; the others ride
            // on children, so a hit on any of them still reaches the breakable and they go when it hides.
            for (int i = 0; i < solids.Length; i++)
            {
                var holder = go;
                if (i > 0)
                {
                    holder = new GameObject("solid part");
                    holder.Transform.SetParent(go.Transform, false);
                }
                var col = holder.AddComponent<BoxCollider>();
                col.Center = solids[i].Center;
                col.Size = solids[i].Size;
            }
        }
        var b = go.AddComponent<BreakableObject>();
        b.hitPoints = traits.HitPoints;
        b.score = score;
        b.breakPartical = BreakEffects.Template(traits.Material);
        var look = go.AddComponent<BreakLook>();
        look.colors = kind is BreakableKind.Car or BreakableKind.SportsCar
            ? new[] { CarColorOf(kind, variant), traits.Debris[1], traits.Debris[2] }
            : traits.Debris;
        look.chunks = traits.Chunks;
        look.chunkSize = traits.ChunkSize;
        look.height = traits.DebrisHeight;
        look.burst = traits.Explosive ? 7f : 4f;
        if (traits.Explosive)
        {
            var ex = go.AddComponent<ExplosiveProp>();
            bool big = kind is BreakableKind.Car or BreakableKind.SportsCar;
            ex.radius = big ? 7.5f : 6f;
            ex.damage = big ? 320f : 260f;
        }
        return b;
    }

    static Color CarColorOf(BreakableKind kind, int variant) => kind == BreakableKind.Car
        ? CarColors[variant % CarColors.Length]
        : variant % 3 == 0 ? Hex("#F2C230") : variant % 3 == 1 ? Hex("#E0302A") : Hex("#F5F5F5");
}
