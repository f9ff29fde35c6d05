using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using WreckingHour.Content;

namespace WreckingHour.Scenes.Levels;

/// <summary>The three places the levels are played in.</summary>
public enum DistrictKind
{
    /// <summary>The old town on a sunny afternoon (city levels 1-15).</summary>
    OldTown,
    /// <summary>The harbour quarter at dusk: warehouses, containers, lamps coming on (city levels 16-25).</summary>
    Harbour,
    /// <summary>The modern city at noon: glass towers, clean paving (the modern mode).</summary>
    Modern,
}

/// <summary>A district's sky, sun and fog, put on whenever the district is shown.</summary>
public class DistrictLook : Component
{
    public Vector3 sunDirection;
    public Color sunColor, skyZenith, skyHorizon, ambientSky, ambientGround, fogColor;
    public float fogDensity;

    static DistrictLook _applied;

    protected override void OnEnable() => Apply();

    // The next scene (the menu) sets only part of the light: leave it the engine's own, not this district's dusk.
    protected override void OnDisable()
    {
        if (_applied != this) return;
        _applied = null;
        RenderSettings.Reset();
    }

    public void Apply()
    {
        _applied = this;
        RenderSettings.SunDirection = Vector3.Normalize(sunDirection);
        RenderSettings.SunColor = sunColor;
        RenderSettings.SkyZenith = skyZenith;
        RenderSettings.SkyHorizon = skyHorizon;
        RenderSettings.AmbientSky = ambientSky;
        RenderSettings.AmbientGround = ambientGround;
        RenderSettings.FogColor = fogColor;
        RenderSettings.FogDensity = fogDensity;
        RenderSettings.FogEnabled = true;
    }
}

/// <summary>
/// Builds a district: one long street the levels are played on (z from -30 to 160, the road 12 m wide
/// on x = 0, pavements out to 11 m) widening into a plaza between z = 60 and 84, closed at both ends,
/// with its buildings, the skyline behind them and its light. Ground, pavements and buildings are static
/// solid colliders, so the walkable area bakes from them.
/// </summary>
public static class Districts
{
    public const float StreetStart = -30f, StreetEnd = 160f, PlazaStart = 60f, PlazaEnd = 84f;
    public const float RoadHalf = 6f, PavementOuter = 11f, PlazaOuter = 24f, PavementTop = 0.15f;

    static Color Hex(string h) => Color.FromHex(h);

    public static GameObject Build(DistrictKind kind, string name)
    {
        var root = new GameObject(name);
        var t = root.Transform;
        var rnd = new Random(kind switch { DistrictKind.OldTown => 7, DistrictKind.Harbour => 19, _ => 31 });
        Look(root, kind);

        // The ground: one static slab the whole district stands on.
        var groundKind = kind == DistrictKind.Harbour ? TextureKind.Asphalt : kind == DistrictKind.Modern ? TextureKind.Concrete : TextureKind.Grass;
        Props.Spawn(Props.Ground(420, groundKind), "ground", new Vector3(0, 0, 65), isStatic: true, parent: t);
        Solid(t, "ground collider", new Vector3(0, -0.5f, 65), new Vector3(300, 1, 320));

        float length = StreetEnd - StreetStart, mid = (StreetStart + StreetEnd) / 2;
        Props.Spawn(Props.Road(length, RoadHalf * 2), "road", new Vector3(0, 0.005f, mid), isStatic: true, parent: t);
        float paveW = PavementOuter - RoadHalf;
        foreach (int side in new[] { -1, 1 })
        {
            float x = side * (RoadHalf + paveW / 2);
            Pavement(t, kind, new Vector3(x, 0, (StreetStart + PlazaStart) / 2), paveW, PlazaStart - StreetStart);
            Pavement(t, kind, new Vector3(x, 0, (PlazaEnd + StreetEnd) / 2), paveW, StreetEnd - PlazaEnd);
            // The plaza: paving from the road out to the plaza's buildings.
            Pavement(t, kind, new Vector3(side * (RoadHalf + (PlazaOuter - RoadHalf) / 2), 0, (PlazaStart + PlazaEnd) / 2), PlazaOuter - RoadHalf, PlazaEnd - PlazaStart);
        }

        // Rows of buildings along both sides, set back around the plaza, and a block across each end.
        foreach (int side in new[] { -1, 1 })
        {
            Row(t, kind, rnd, side, StreetStart - 6, PlazaStart, PavementOuter);
            Row(t, kind, rnd, side, PlazaStart, PlazaEnd, PlazaOuter);
            Row(t, kind, rnd, side, PlazaEnd, StreetEnd + 6, PavementOuter);
        }
        EndBlock(t, kind, rnd, StreetStart - 7f);
        EndBlock(t, kind, rnd, StreetEnd + 7f);
        Skyline(t, kind, rnd);
        Furniture(t, kind);
        return root;
    }

    static void Look(GameObject root, DistrictKind kind)
    {
        var l = root.AddComponent<DistrictLook>();
        switch (kind)
        {
            case DistrictKind.OldTown:
                l.sunDirection = new Vector3(-0.5f, -0.62f, 0.6f);
                l.sunColor = new Color(1.0f, 0.9f, 0.74f);
                l.skyZenith = new Color(0.3f, 0.55f, 0.9f); l.skyHorizon = new Color(0.8f, 0.86f, 0.92f);
                l.ambientSky = new Color(0.52f, 0.58f, 0.68f); l.ambientGround = new Color(0.38f, 0.34f, 0.3f);
                l.fogColor = new Color(0.78f, 0.84f, 0.9f); l.fogDensity = 0.007f;
                break;
            case DistrictKind.Harbour:
                // Dusk: a low orange sun under a violet sky, warm haze, the lamps doing the work.
                l.sunDirection = new Vector3(0.75f, -0.22f, 0.62f);
                l.sunColor = new Color(1.0f, 0.55f, 0.3f);
                l.skyZenith = new Color(0.2f, 0.16f, 0.38f); l.skyHorizon = new Color(0.98f, 0.56f, 0.36f);
                l.ambientSky = new Color(0.36f, 0.32f, 0.5f); l.ambientGround = new Color(0.3f, 0.22f, 0.2f);
                l.fogColor = new Color(0.72f, 0.46f, 0.42f); l.fogDensity = 0.013f;
                break;
            default:
                // Clear noon over glass: a high white sun, deep blue sky, almost no haze.
                l.sunDirection = new Vector3(-0.25f, -0.9f, 0.35f);
                l.sunColor = new Color(1.0f, 0.98f, 0.95f);
                l.skyZenith = new Color(0.12f, 0.42f, 0.88f); l.skyHorizon = new Color(0.7f, 0.85f, 0.98f);
                l.ambientSky = new Color(0.58f, 0.66f, 0.78f); l.ambientGround = new Color(0.42f, 0.42f, 0.44f);
                l.fogColor = new Color(0.74f, 0.86f, 0.97f); l.fogDensity = 0.004f;
                break;
        }
    }

    /// <summary>A thin solid post up the middle of a tree or lamp, so the player walks round it.</summary>
    static void Trunk(GameObject go, float width, float height)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Center = new Vector3(0, height / 2, 0);
        c.Size = new Vector3(width, height, width);
    }

    static void Solid(Transform parent, string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = center;
        go.AddComponent<BoxCollider>().Size = size;
    }

    static void Pavement(Transform parent, DistrictKind kind, Vector3 center, float width, float length)
    {
        // The modern city's paving is a cool pale grey, the harbour's a worn darker one: the plain tiles
        // would glare white under the noon sun.
        var model = kind == DistrictKind.OldTown ? Props.Pavement(length, width)
            : new PropModel("pavement").Add(new MeshBuilder().Box(new Vector3(0, PavementTop / 2, 0), new Vector3(width, PavementTop, length), 2f, bottom: false).ToMesh("pavement"),
                Material.Get(TextureKind.Pavement, kind == DistrictKind.Modern ? new Color(0.7f, 0.74f, 0.8f) : new Color(0.78f, 0.74f, 0.72f)));
        var go = Props.Spawn(model, "pavement", center, isStatic: true, parent: parent);
        var c = go.AddComponent<BoxCollider>();
        c.Center = new Vector3(0, PavementTop / 2, 0);
        c.Size = new Vector3(width, PavementTop, length);
    }

    static readonly Color[] OldWalls = { Hex("#F2E3C6"), Hex("#E9C9A7"), Hex("#F0D6D0"), Hex("#D9E6CF"), Hex("#F5EFC8"), Hex("#E8D2B8") };
    static readonly Color[] HarbourWalls = { Hex("#B9B2A8"), Hex("#9FA7AE"), Hex("#C2A58A"), Hex("#A8B5A0") };
    static readonly Color[] TowerTints = { Hex("#9FD6E8"), Hex("#B8E0F0"), Hex("#A6C8E0"), Hex("#C9E6EE"), Hex("#8FC5D6") };

    /// <summary>Buildings whose street faces stand on |x| = <paramref name="line"/>, from z0 to z1.</summary>
    static void Row(Transform t, DistrictKind kind, Random rnd, int side, float z0, float z1, float line)
    {
        float z = z0;
        while (z < z1 - 3)
        {
            float w = MathF.Min(kind == DistrictKind.Harbour ? 14 + rnd.Next(0, 3) * 4 : 8 + rnd.Next(0, 4) * 3, z1 - z);
            if (w < 4) break;
            float d = 14 + rnd.Next(0, 3) * 2;
            var (model, height) = BuildingModel(kind, rnd, d, w, z1 - z0 < 30);
            var pos = new Vector3(side * (line + 0.3f + d / 2), 0, z + w / 2);
            Building(t, model, pos, new Vector3(d, height, w));
            z += w;
        }
    }

    static (PropModel model, float height) BuildingModel(DistrictKind kind, Random rnd, float xSize, float zSize, bool feature)
    {
        switch (kind)
        {
            case DistrictKind.OldTown:
            {
                int floors = 3 + rnd.Next(0, 4) + (feature ? 1 : 0);
                var facade = rnd.NextDouble() < 0.4 ? TextureKind.FacadeBrick : TextureKind.FacadeApartment;
                var wall = facade == TextureKind.FacadeBrick ? Color.White : OldWalls[rnd.Next(OldWalls.Length)];
                return (Props.Building(xSize, zSize, floors, facade, wall, shops: facade == TextureKind.FacadeApartment), floors * 3f);
            }
            case DistrictKind.Harbour:
            {
                int floors = 2 + rnd.Next(0, 3);
                var facade = rnd.NextDouble() < 0.5 ? TextureKind.FacadeBrick : TextureKind.FacadeOffice;
                var wall = facade == TextureKind.FacadeBrick ? Hex("#D8C8C0") : HarbourWalls[rnd.Next(HarbourWalls.Length)];
                return (Props.Building(xSize, zSize, floors, facade, wall, shops: false), floors * 3f);
            }
            default:
            {
                int floors = 8 + rnd.Next(0, 10) + (feature ? 6 : 0);
                return (PropModels.GlassTower(xSize, zSize, floors, TowerTints[rnd.Next(TowerTints.Length)]), floors * 3.5f);
            }
        }
    }

    static void Building(Transform t, PropModel model, Vector3 pos, Vector3 size)
    {
        var b = Props.Spawn(model, "building", pos, isStatic: true, parent: t);
        var c = b.AddComponent<BoxCollider>();
        c.Center = new Vector3(0, size.Y / 2, 0);
        c.Size = size;
    }

    static void EndBlock(Transform t, DistrictKind kind, Random rnd, float z)
    {
        for (float x = -30; x < 30; x += 15)
        {
            var (model, h) = BuildingModel(kind, rnd, 15, 12, true);
            Building(t, model, new Vector3(x + 7.5f, 0, z + MathF.Sign(z - 65) * 6f), new Vector3(15, h, 12));
        }
    }

    /// <summary>Taller blocks beyond the rows, out of reach: depth for the view down the street.</summary>
    static void Skyline(Transform t, DistrictKind kind, Random rnd)
    {
        for (int i = 0; i < 12; i++)
        {
            int side = i % 2 == 0 ? -1 : 1;
            float z = -10 + (i / 2) * 32 + rnd.Next(0, 8);
            float x = side * (48 + rnd.Next(0, 20));
            PropModel m = kind switch
            {
                DistrictKind.Modern => PropModels.GlassTower(18, 18, 20 + rnd.Next(0, 14), TowerTints[rnd.Next(TowerTints.Length)]),
                DistrictKind.Harbour => Props.Building(22, 18, 3 + rnd.Next(0, 3), TextureKind.FacadeOffice, HarbourWalls[rnd.Next(HarbourWalls.Length)]),
                _ => Props.Building(16, 16, 7 + rnd.Next(0, 6), TextureKind.FacadeOffice, OldWalls[rnd.Next(OldWalls.Length)]),
            };
            Props.Spawn(m, "skyline", new Vector3(x, 0, z), isStatic: true, parent: t);
        }
    }

    /// <summary>What stands about that is not for breaking: trees, containers, cranes, the plaza's lamps.</summary>
    static void Furniture(Transform t, DistrictKind kind)
    {
        // Trees and lamps along the pavements, in the gaps between the spots the levels fill.
        foreach (int side in new[] { -1, 1 })
        {
            foreach (float z in new[] { 5f, 34f, 105f, 134f })
            {
                var tree = Props.Spawn(Props.Tree(), "tree", new Vector3(side * 9.9f, PavementTop, z), isStatic: true, parent: t);
                Trunk(tree, 0.3f, 2.2f);
            }
            foreach (float z in new[] { 19f, 55f, 89f, 119f, 149f })
            {
                var lamp = Props.Spawn(Props.ParkLamp(), "lamp", new Vector3(side * 6.6f, PavementTop, z), Mathf.Euler(0, side < 0 ? 90 : -90, 0), isStatic: true, parent: t);
                Trunk(lamp, 0.3f, 4.5f);
            }
        }
        foreach (int side in new[] { -1, 1 })
            foreach (float z in new[] { PlazaStart + 2.5f, PlazaEnd - 2.5f })
                Props.Spawn(Props.Tree(), "tree", new Vector3(side * (PlazaOuter - 2.5f), PavementTop, z), isStatic: true, parent: t);
        if (kind == DistrictKind.Harbour)
        {
            // Containers stacked beyond the plaza and two cranes over the roofs: the harbour's silhouette.
            var colors = new[] { Hex("#B8432F"), Hex("#2F6F9A"), Hex("#3E8A4E"), Hex("#C89A2E") };
            int k = 0;
            foreach (int side in new[] { -1, 1 })
                for (int i = 0; i < 3; i++)
                    for (int level = 0; level < 2 - i % 2; level++)
                    {
                        var m = new PropModel("container").Add(new MeshBuilder().WithColor(colors[k++ % colors.Length])
                            .Box(new Vector3(0, 1.3f, 0), new Vector3(2.5f, 2.6f, 6f), 2f).ToMesh("container"), Material.Get(TextureKind.Metal));
                        Props.Spawn(m, "container", new Vector3(side * 40, level * 2.6f, 40 + i * 8), isStatic: true, parent: t);
                    }
            foreach (var (x, z) in new[] { (-60f, 110f), (64f, 20f) })
            {
                var crane = new MeshBuilder().WithColor(Hex("#E0A030"));
                crane.Box(new Vector3(0, 18, 0), new Vector3(1.6f, 36, 1.6f));
                crane.Box(new Vector3(-8, 36, 0), new Vector3(30, 1.4f, 1.4f));
                crane.Box(new Vector3(4, 38, 0), new Vector3(1.2f, 4, 1.2f));
                Props.Spawn(new PropModel("crane").Add(crane.ToMesh("crane"), Props.Paint), "crane", new Vector3(x, 0, z), Mathf.Euler(0, 30, 0), isStatic: true, parent: t);
            }
        }
        if (kind == DistrictKind.Modern)
        {
            // A water feature in the middle of the plaza's far side: a shallow pool with a lit rim.
            var pool = new MeshBuilder();
            pool.WithColor(new Color(0.9f, 0.9f, 0.92f)).Box(new Vector3(0, 0.2f, 0), new Vector3(6, 0.4f, 0.4f));
            var water = new MeshBuilder().WithColor(new Color(0.3f, 0.65f, 0.85f)).Box(new Vector3(0, 0.05f, 0), new Vector3(5, 0.1f, 1.6f));
            foreach (int side in new[] { -1, 1 })
            {
                Props.Spawn(new PropModel("pool rim").Add(pool.ToMesh("pool rim"), Props.Paint), "pool rim", new Vector3(side * 21.2f, PavementTop, 72), Mathf.Euler(0, 90, 0), isStatic: true, parent: t);
                Props.Spawn(new PropModel("pool").Add(water.ToMesh("pool water"), Material.Get(TextureKind.Glass, new Color(0.35f, 0.7f, 0.9f, 0.7f))),
                    "pool", new Vector3(side * 22.3f, PavementTop, 72), Mathf.Euler(0, 90, 0), isStatic: true, parent: t);
            }
        }
    }
}
