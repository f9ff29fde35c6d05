using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Platform.Rendering;
using WreckingHour.Content;
using WreckingHour.Shell;

namespace WreckingHour.Scenes;

/// <summary>
/// The city behind the start screens and the menu: a crossroads with a plaza, blocks of flats, offices
/// and shops, parked cars, lamps and trees, lit and fogged, with a camera that circles it slowly.
/// Every builder that shows it makes the same city, so the splash, the hand-over and the menu join up.
/// </summary>
public static class MenuBackdrop
{
    /// <param name="slow">Circle slowly high above (menus); otherwise drift at street level (level stand-ins).</param>
    public static GameObject Build(bool slow = true)
    {
        var root = new GameObject("City Backdrop");
        BuildCity(root.Transform);
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().FieldOfView = 55f;
        cam.AddComponent<AudioListener>();
        var drift = cam.AddComponent<CameraOrbit>();
        if (slow)
        {
            drift.Radius = 58f; drift.Height = 50f; drift.DegreesPerSecond = 2.2f; drift.LookHeight = 0f;
        }
        else
        {
            drift.Radius = 24f; drift.Height = 5f; drift.DegreesPerSecond = 1.2f; drift.LookHeight = 4f;
        }
        return root;
    }

    static void BuildCity(Transform root)
    {
        var rnd = new Random(11);
        Props.Spawn(Props.Ground(400, TextureKind.Grass), "ground", Vector3.Zero, isStatic: true, parent: root);
        // Two streets crossing at the plaza.
        Props.Spawn(Props.Road(220, 12), "main street", Vector3.Zero, isStatic: true, parent: root);
        Props.Spawn(Props.Road(220, 12), "cross street", new Vector3(0, 0.005f, 0), Mathf.Euler(0, 90, 0), isStatic: true, parent: root);
        // Pavements stop at the crossing, so the cross street runs through clear.
        foreach (float side in new[] { -1f, 1f })
            foreach (float half in new[] { -1f, 1f })
            {
                Props.Spawn(Props.Pavement(98, 5), "pavement", new Vector3(side * 8.5f, 0, half * 60f), isStatic: true, parent: root);
                Props.Spawn(Props.Pavement(98, 5), "pavement", new Vector3(half * 60f, 0, side * 8.5f), Mathf.Euler(0, 90, 0), isStatic: true, parent: root);
            }

        // Blocks in the four quarters: a row of buildings along each street.
        var facades = new[] { TextureKind.FacadeApartment, TextureKind.FacadeOffice, TextureKind.FacadeApartment, TextureKind.FacadeBrick };
        var walls = new[] { Color.FromHex("E8D8C0"), Color.FromHex("C9D6E3"), Color.FromHex("F0C9A0"), Color.FromHex("D8B59A"), Color.White };
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
            {
                float along = 14f;
                while (along < 100f)
                {
                    float w = rnd.Next(9, 15), d = rnd.Next(10, 16);
                    int floors = along < 40 ? rnd.Next(3, 7) : rnd.Next(5, 12);
                    var kind = facades[rnd.Next(facades.Length)];
                    bool shops = rnd.NextDouble() < 0.45;
                    var wall = walls[rnd.Next(walls.Length)];
                    // Brick carries its own colour: a pastel tint over it would turn it pink or grey.
                    if (kind == TextureKind.FacadeBrick) wall = Color.White;
                    var model = Props.Building(w, d, floors, kind, wall, shops);
                    // Along the main street (Z) on the x side, and along the cross street (X) on the z side.
                    Props.Spawn(model, "building", new Vector3(sx * (11f + w / 2), 0, sz * (along + d / 2)), isStatic: true, parent: root);
                    Props.Spawn(model, "building", new Vector3(sx * (along + d / 2), 0, sz * (11f + w / 2)), Mathf.Euler(0, 90, 0), isStatic: true, parent: root);
                    along += d + rnd.Next(1, 4);
                }
            }

        // Street furniture.
        for (float z = -90; z <= 90; z += 18)
        {
            if (MathF.Abs(z) < 12) continue;
            Props.Spawn(Props.StreetLamp(), "lamp", new Vector3(-7.2f, 0.15f, z), Mathf.Euler(0, 90, 0), isStatic: true, parent: root);
            Props.Spawn(Props.StreetLamp(), "lamp", new Vector3(7.2f, 0.15f, z + 9), Mathf.Euler(0, -90, 0), isStatic: true, parent: root);
            Props.Spawn(Props.Tree(), "tree", new Vector3(9.5f, 0.15f, z + 4), isStatic: true, parent: root);
            Props.Spawn(Props.Tree(), "tree", new Vector3(-9.5f, 0.15f, z - 5), isStatic: true, parent: root);
        }
        var paints = new[] { "D8402F", "2F6FB5", "F2C14E", "3B8C5A", "E6E6E6", "333840" };
        for (int i = 0; i < 14; i++)
        {
            float z = -85 + i * 13 + rnd.Next(-3, 3);
            if (MathF.Abs(z) < 14) continue;
            float x = i % 2 == 0 ? -4.3f : 4.3f;
            var car = Props.Car(Color.FromHex(paints[rnd.Next(paints.Length)]));
            Props.Spawn(car, "car", new Vector3(x, 0, z), Mathf.Euler(0, x < 0 ? 0 : 180, 0), isStatic: true, parent: root);
        }
        Props.Spawn(Props.Statue(), "statue", new Vector3(0, 0.01f, 0), isStatic: true, parent: root);
        Props.Spawn(Props.MarketStall(Color.FromHex("D9534F")), "stall", new Vector3(8.6f, 0.15f, 11.5f), Mathf.Euler(0, -90, 0), isStatic: true, parent: root);
        Props.Spawn(Props.MarketStall(Color.FromHex("3A7BD5")), "stall", new Vector3(-8.6f, 0.15f, -11.5f), Mathf.Euler(0, 90, 0), isStatic: true, parent: root);
        Props.Spawn(Props.Bench(), "bench", new Vector3(-8.8f, 0.15f, 13f), Mathf.Euler(0, 90, 0), isStatic: true, parent: root);
        for (int i = 0; i < 6; i++)
            Props.Spawn(Props.Crate(1f), "crate", new Vector3(10f + (i % 3) * 1.1f, 0.15f + (i / 3) * 1f, -14f), isStatic: true, parent: root);
        Props.Spawn(Props.Barrel(), "barrel", new Vector3(-10.5f, 0.15f, 15.5f), isStatic: true, parent: root);
        Props.Spawn(Props.Barrel(Color.FromHex("C0392B")), "barrel", new Vector3(-11.2f, 0.15f, 16.1f), isStatic: true, parent: root);

        // Late afternoon: warm low sun, light haze.
        RenderSettings.SunDirection = Vector3.Normalize(new Vector3(-0.55f, -0.55f, 0.62f));
        RenderSettings.SunColor = new Color(1.0f, 0.88f, 0.72f);
        RenderSettings.FogDensity = 0.007f;
    }
}
