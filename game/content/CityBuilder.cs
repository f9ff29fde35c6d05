/*
 * Builds one straight street from seeded random choices: Street spawns the road and two pavements,
 * then furnishes the -X side and after it the +X side. One Random feeds both sides, so the order
 * and number of draws decide the layout, and an added draw shifts what follows it. The objects
 * come back sorted into the lists of a Result, which Clutter can extend afterwards with loose
 * crates and a barrel.
 */
using System.Numerics;
using Platform.Core;

using Platform.Rendering;

namespace WreckingHour.Content;

/// <summary>
/// Lays out stylised city streets from the prop library: a road with markings, raised pavements, a row
/// of buildings on each side, street lamps, parked cars, benches, trees and clutter. Scenery is static
/// (batched); returns what it made so callers can add colliders or breakables.
/// </summary>
public static class CityBuilder
{
    public sealed class Result
    {
        public readonly List<GameObject> Buildings = new();
        public readonly List<GameObject> Props = new();
        public readonly List<GameObject> Cars = new();
        /// <summary>
        /// Counts each spawn made by Street, including the road and two pavements, which are in
        /// none of the lists. Clutter doesn't raise it.
        /// </summary>
        public int StaticObjects;
    }

    static readonly Color[] WallColors =
    {
        Color.FromHex("#F2E3C6"), Color.FromHex("#E9C9A7"), Color.FromHex("#C9D8E4"), Color.FromHex("#F0D6D0"),
        Color.FromHex("#D9E6CF"), Color.FromHex("#E8E1D6"), Color.FromHex("#D7C3E0"), Color.FromHex("#F5EFC8"),
    };
    static readonly Color[] CarColors =
    {
        Color.FromHex("#D8402F"), Color.FromHex("#2F6FB5"), Color.FromHex("#F2C230"), Color.FromHex("#F5F5F0"),
        Color.FromHex("#3A3F47"), Color.FromHex("#3E9A5A"), Color.FromHex("#E57A2E"),
    };

    /// <summary>
    /// A street along +Z starting at <paramref name="origin"/> (road centred on x = origin.X), buildings on
    /// both sides. <paramref name="length"/> in metres.
    /// </summary>
    public static Result Street(Vector3 origin, float length, int seed = 1, Transform parent = null, bool parkedCars = true)
    {
        var rnd = new Random(seed);
        var res = new Result();
        float roadW = 10f, paveW = 4f;
        GameObject S(PropModel m, string name, Vector3 p, float yaw = 0)
        {
            var go = Props.Spawn(m, name, origin + p, Mathf.Euler(0, yaw, 0), isStatic: true, parent: parent);
            res.StaticObjects++;
            return go;
        }
        S(Props.Road(length, roadW), "road", new Vector3(0, 0, length / 2));
        S(Props.Pavement(length, paveW), "pavement", new Vector3(-(roadW + paveW) / 2, 0, length / 2));
        S(Props.Pavement(length, paveW), "pavement", new Vector3((roadW + paveW) / 2, 0, length / 2));

        foreach (int side in new[] { -1, 1 })
        {
            float z = 0;
            while (z < length - 6)
            {
                // Plots are 8, 11, 14 or 17 m wide, cut to what is left. With length 40 and two 17
                // m plots, z reaches 34 and the loop ends, leaving the last 6 m open.
                float w = MathF.Min(8 + rnd.Next(0, 4) * 3f, length - z);
                if (w < 6) break;
                float d = 12 + rnd.Next(0, 3) * 2f;
                int floors = 2 + rnd.Next(0, 6);
                double pick = rnd.NextDouble();
                // A quarter of the picks are offices, a fifth brick and the rest apartments.
                // Offices then gain three floors, giving 5 to 10 instead of 2 to 7.
                var kind = pick < 0.25 ? TextureKind.FacadeOffice : pick < 0.45 ? TextureKind.FacadeBrick : TextureKind.FacadeApartment;
                if (kind == TextureKind.FacadeOffice) floors += 3;
                var wall = kind == TextureKind.FacadeBrick ? Color.White : WallColors[rnd.Next(WallColors.Length)];
                bool shops = kind == TextureKind.FacadeApartment && rnd.NextDouble() < 0.6;
                // Half the depth goes into the offset so that the fronts line up: 5 + 4 + 0.2 puts
                // each one 9.2 m from the road centre, whether d is 12 or 16.
                float x = side * (roadW / 2 + paveW + d / 2 + 0.2f);
                var b = S(Props.Building(d, w, floors, kind, wall, shops), "building", new Vector3(x, 0, z + w / 2));
                res.Buildings.Add(b);
                z += w + (rnd.NextDouble() < 0.2 ? 4f : 0f);
            }
            for (float lz = 6; lz < length; lz += 18)
                res.Props.Add(S(Props.StreetLamp(), "street lamp", new Vector3(side * (roadW / 2 + 0.6f), 0.15f, lz), side > 0 ? -90 : 90));
            // Same 18 m step as the lamps but starting halfway between two of them: lamps at 6 and
            // 24, trees at 15 and 33.
            for (float tz = 15; tz < length; tz += 18)
                res.Props.Add(S(Props.Tree(), "tree", new Vector3(side * (roadW / 2 + paveW - 1.1f), 0.15f, tz)));
            for (float bz = 10; bz < length; bz += 36)
                res.Props.Add(S(Props.Bench(), "bench", new Vector3(side * (roadW / 2 + paveW - 1f), 0.15f, bz + 4), side > 0 ? 90 : -90));
            // Without cars their draws are skipped too, so the same seed can give the +X side
            // different buildings.
            if (parkedCars)
                for (float cz = 8; cz < length - 4; cz += 9 + rnd.Next(0, 8))
                {
                    if (rnd.NextDouble() < 0.35) continue;
                    var car = S(Props.Car(CarColors[rnd.Next(CarColors.Length)]), "car", new Vector3(side * 3.6f, 0, cz), side > 0 ? 0 : 180);
                    res.Cars.Add(car);
                }
        }
        return res;
    }

    /// <summary>Clutter on a pavement spot: crates, barrels, a stall.</summary>
    public static void Clutter(Vector3 at, int seed, Result into, Transform parent = null)
    {
        // The seed decides only whether the barrel gets a colour. Positions are relative to the
        // given spot, with no street origin added.
        var rnd = new Random(seed);
        into.Props.Add(Props.Spawn(Props.Crate(), "crate", at, parent: parent));
        into.Props.Add(Props.Spawn(Props.Crate(0.7f), "crate", at + new Vector3(0.1f, 1f, 0.05f), Mathf.Euler(0, 20, 0), parent: parent));
        into.Props.Add(Props.Spawn(Props.Crate(), "crate", at + new Vector3(1.1f, 0, 0.2f), Mathf.Euler(0, -12, 0), parent: parent));
        into.Props.Add(Props.Spawn(Props.Barrel(rnd.NextDouble() < 0.5 ? Color.FromHex("#C8402A") : null), "barrel", at + new Vector3(-0.9f, 0, 0.4f), parent: parent));
    }
}
