/*
 * Paints five looks in code and builds a sample street and its props from boxes, planes, cylinders
 * and the like. SampleTextures.Register hands the painters to the renderer, and SampleStreet then
 * asks for those looks through Material.Get and TileMetres, so Register belongs before Ground or
 * Build. Build draws its layout from one seeded random sequence and spawns the pieces itself,
 * while Car, Stall, GlassPane and Statue return a PropModel for the caller to place. Lengths are
 * in metres and props stand on y = 0.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using static Platform.Rendering.ProceduralTextures;

namespace RenderSample;

/// <summary>
/// The sample's own looks, painted in code and handed to the renderer like any layer above it would:
/// brick, grass, asphalt, painted sheet metal and a facade with a window grid.
/// </summary>
static class SampleTextures
{
    /// <summary>
    /// The number behind the cast is the key both for registering a look and for fetching it, so no
    /// two looks may share one.
    /// </summary>
    public const TextureKind Brick = (TextureKind)101;
    public const TextureKind Grass = (TextureKind)102;
    public const TextureKind Asphalt = (TextureKind)103;
    public const TextureKind Metal = (TextureKind)104;
    public const TextureKind Facade = (TextureKind)105;

    static bool _registered;

    public static void Register()
    {
        // A second call stops here, so several callers can ask for the looks without registering
        // them twice.
        if (_registered) return;
        _registered = true;
        ProceduralTextures.Register(Brick, nameof(Brick), BrickWall, 2f);
        ProceduralTextures.Register(Grass, nameof(Grass), () => Noisy(128, new Color(0.34f, 0.56f, 0.22f), 0.2f, 16, 31), 4f);
        ProceduralTextures.Register(Asphalt, nameof(Asphalt), () => Noisy(256, new Color(0.30f, 0.31f, 0.33f), 0.12f, 32, 5), 6f);
        ProceduralTextures.Register(Metal, nameof(Metal), () => Noisy(128, new Color(0.80f, 0.82f, 0.85f), 0.06f, 4, 9), 2f);
        ProceduralTextures.Register(Facade, nameof(Facade), FacadeGrid, 6f);
        Material.SetLook(Metal, static (m, _) => m.Specular = 0.4f);
    }

    /// <summary>Staggered courses of red-brown bricks in pale mortar.</summary>
    static Pixels BrickWall()
    {
        var p = new Pixels(128, 128);
        p.Fill(new Color(0.78f, 0.74f, 0.68f));
        const int bh = 16, bw = 32;
        // Columns run from -1 to 4 although four bricks fill the width, because odd rows shift by
        // 16 pixels. Column 3 of row 1 starts at 112 and paints 113 to 142, which wraps to 113-127
        // and 0-14, so one brick crosses the edge in one colour and the tile repeats without a
        // seam. Where two columns land on the same pixels, the later one wins.
        for (int row = 0; row < 128 / bh; row++)
            for (int col = -1; col < 128 / bw + 1; col++)
            {
                int x0 = col * bw + (row % 2) * bw / 2, y0 = row * bh;
                // One factor scales all three channels, so bricks differ in brightness and keep
                // their hue.
                float v = 0.85f + 0.3f * Hash(col, row, 3);
                var c = new Color(0.62f * v, 0.30f * v, 0.22f * v);
                // Skipping the outermost pixels of a brick lets the fill show as joints two pixels
                // wide. A C# remainder keeps its sign, so x = -15 needs the added 128 to become
                // 113.
                for (int y = 1; y < bh - 1; y++)
                    for (int x = 1; x < bw - 1; x++)
                        p.Set(((x0 + x) % 128 + 128) % 128, y0 + y, c);
            }
        return p;
    }

    /// <summary>Two storeys of two dark windows with pale frames over a light wall.</summary>
    static Pixels FacadeGrid()
    {
        var p = Noisy(256, new Color(0.95f, 0.93f, 0.88f), 0.05f, 8, 1);
        var frame = new Color(0.97f, 0.97f, 0.95f);
        for (int fy = 0; fy < 2; fy++)
            for (int cx = 0; cx < 2; cx++)
            {
                // A cell is 128 pixels, and with its 4 pixel frame a window leaves 30 pixels free
                // left and right and 22 above and below. Equal margins keep the window spacing
                // even where tiles meet.
                int x0 = cx * 128 + 34, y0 = fy * 128 + 26, w = 60, h = 76;
                p.Rect(x0 - 4, y0 - 4, w + 8, h + 8, frame);
                // The glass goes over the filled frame rectangle and the middle bar over the
                // glass, so this order matters. Without the cast to float, y / h would be 0 on all
                // rows and the shading would vanish.
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                        p.Set(x0 + x, y0 + y, Color.Lerp(new Color(0.32f, 0.42f, 0.52f), new Color(0.16f, 0.22f, 0.30f), (float)y / h));
                p.Rect(x0 + w / 2 - 2, y0, 4, h, frame);
            }
        return p;
    }
}

/// <summary>
/// A street built from the renderer's meshes and materials: a road, pavements, blocks of houses, lamps
/// and parked cars along both sides.
/// </summary>
static class SampleStreet
{
    static readonly Color[] Walls = { Color.FromHex("#F4E3C1"), Color.FromHex("#D9E6F2"), Color.FromHex("#F2D4D0"), Color.FromHex("#E0EED8") };
    static readonly Color[] Cars = { Color.FromHex("#D8402F"), Color.FromHex("#2F6FD8"), Color.FromHex("#F2C230"), Color.FromHex("#EDEDED") };

    /// <summary>
    /// One material shared by the street lamps; changing it changes them together.
    /// </summary>
    static readonly Material Lamp = new("lamp light", new Color(1f, 0.92f, 0.7f)) { Emission = 1f };

    /// <summary>
    /// The grass lies 2 cm below the given height and the road 1 cm above its own, so the two
    /// surfaces do not flicker through each other when placed at the same level.
    /// </summary>
    public static GameObject Ground(float size, Vector3 at) =>
        RenderedObjects.Spawn(new PropModel("ground").Add(new MeshBuilder().Plane(new Vector3(0, -0.02f, 0), size, size, TileMetres(SampleTextures.Grass))
            .ToMesh("ground"), Material.Get(SampleTextures.Grass)), "ground", at, isStatic: true);

    /// <summary>A street of <paramref name="length"/> metres along +Z from <paramref name="origin"/>.</summary>
    public static void Build(Vector3 origin, float length, int seed)
    {
        // The same seed and length give the same street. The draws are taken in order, left side
        // first, so an extra draw anywhere shifts whatever is drawn after it.
        var rnd = new Random(seed);
        // Across the street the parts meet edge to edge: road up to 5 m from the middle, pavement
        // from 5 to 9, houses from 9 to 19. Changing one width means moving its neighbours.
        var road = new MeshBuilder().Plane(new Vector3(0, 0.01f, length / 2), 10, length, TileMetres(SampleTextures.Asphalt));
        RenderedObjects.Spawn(road.ToMesh("road"), Material.Get(SampleTextures.Asphalt), "road", origin, isStatic: true);
        var marks = new MeshBuilder().WithColor(new Color(0.95f, 0.95f, 0.9f));
        // The dashes are 3 m long with 3 m gaps, gathered in one mesh. A length of 20 gives
        // centres at 2, 8 and 14.
        for (float z = 2; z < length; z += 6) marks.Box(new Vector3(0, 0.02f, z), new Vector3(0.2f, 0.01f, 3f));
        RenderedObjects.Spawn(marks.ToMesh("lane marks"), Material.Plain, "lane marks", origin, isStatic: true);
        foreach (float side in new[] { -1f, 1f })
        {
            var pave = new MeshBuilder().WithColor(new Color(0.72f, 0.71f, 0.68f)).Box(new Vector3(side * 7, 0.075f, length / 2), new Vector3(4, 0.15f, length));
            RenderedObjects.Spawn(pave.ToMesh("pavement"), Material.Plain, "pavement", origin, isStatic: true);
            // The step is the width of the house just built, so z moves on at the end of the body.
            // Just the start is tested against the length, so the last house can reach past the
            // end of the street.
            for (float z = 0; z < length;)
            {
                // Next leaves out its upper bound, so heights are 6, 9, 12 or 15 m. Widths run
                // from 8 to just under 14 m.
                float w = 8 + (float)rnd.NextDouble() * 6, depth = 10, h = 3 * rnd.Next(2, 6);
                var walls = new MeshBuilder().WithColor(Walls[rnd.Next(Walls.Length)])
                    .Box(new Vector3(side * (9 + depth / 2), h / 2, z + w / 2), new Vector3(depth, h, w), TileMetres(SampleTextures.Facade), top: false, bottom: false);
                RenderedObjects.Spawn(walls.ToMesh("house"), Material.Get(SampleTextures.Facade), "house", origin, isStatic: true);
                // The slab sits on the wall tops and closes the box left open above. It juts out
                // 0.1 m at each end along the street, which keeps 0.3 m between roofs across the
                // 0.5 m gap.
                var roof = new MeshBuilder().WithColor(new Color(0.45f, 0.30f, 0.26f)).Box(new Vector3(side * (9 + depth / 2), h + 0.2f, z + w / 2), new Vector3(depth + 0.4f, 0.4f, w + 0.2f));
                RenderedObjects.Spawn(roof.ToMesh("roof"), Material.Plain, "roof", origin, isStatic: true);
                z += w + 0.5f;
            }
            // The lamp's foot is on the pavement's top at 0.15 m, 0.6 m in from the kerb.
            for (float z = 6; z < length; z += 18) RenderedObjects.Spawn(StreetLamp(side), "lamp", origin + new Vector3(side * 5.6f, 0.15f, z), isStatic: true);
            // Cars are 14 to 23 m apart, centre to centre. Those on the left are turned to face
            // -Z, and unlike the rest of the street they are not spawned as static.
            for (float z = 10; z < length; z += 14 + rnd.Next(0, 10))
                RenderedObjects.Spawn(Car(Cars[rnd.Next(Cars.Length)]), "parked car", origin + new Vector3(side * 3.6f, 0, z), Mathf.Euler(0, side < 0 ? 180 : 0, 0));
        }
    }

    /// <summary>A post leaning its lamp over the road on the side <paramref name="side"/> (-1 left, +1 right).</summary>
    static PropModel StreetLamp(float side)
    {
        var post = new MeshBuilder().WithColor(new Color(0.2f, 0.22f, 0.25f));
        post.Cylinder(Vector3.Zero, 0.08f, 4.5f, 8);
        // Minus side points the arm back to the middle of the street. With the post at 5.6 m the
        // light hangs at 4.6 m, inside the road's edge at 5 m.
        post.Box(new Vector3(-side * 0.5f, 4.45f, 0), new Vector3(1.1f, 0.08f, 0.08f));
        var light = new MeshBuilder().Box(new Vector3(-side * 1f, 4.35f, 0), new Vector3(0.4f, 0.12f, 0.25f));
        return new PropModel("lamp").Add(post.ToMesh("post"), Material.PaintedMetal).Add(light.ToMesh("light"), Lamp);
    }

    /// <summary>A car along +Z: body, cabin glass, roof and four wheels.</summary>
    public static PropModel Car(Color body)
    {
        // The colours travel in the mesh, so the whole car is one mesh with one material. The
        // wheels' centre height equals their radius, 0.34, which puts them on the ground.
        var b = new MeshBuilder();
        b.WithColor(body).Box(new Vector3(0, 0.62f, 0), new Vector3(1.8f, 0.62f, 4.2f));
        b.WithColor(new Color(0.16f, 0.22f, 0.28f)).Box(new Vector3(0, 1.22f, -0.3f), new Vector3(1.62f, 0.56f, 2.3f));
        b.WithColor(body).Box(new Vector3(0, 1.53f, -0.35f), new Vector3(1.66f, 0.08f, 2.0f));
        foreach (var (x, z) in new[] { (-0.82f, 1.32f), (0.82f, 1.32f), (-0.82f, -1.32f), (0.82f, -1.32f) })
            b.WithColor(new Color(0.12f, 0.12f, 0.13f)).CylinderX(new Vector3(x, 0.34f, z), 0.34f, 0.26f, 10);
        return new PropModel("car").Add(b.ToMesh("car"), Material.PaintedMetal);
    }

    /// <summary>A market stall with a striped awning in <paramref name="awning"/>.</summary>
    public static PropModel Stall(Color awning)
    {
        var frame = new MeshBuilder().WithColor(new Color(0.55f, 0.38f, 0.22f));
        frame.Box(new Vector3(0, 0.5f, 0), new Vector3(2.4f, 1f, 1.2f));
        foreach (float x in new[] { -1.15f, 1.15f }) frame.Box(new Vector3(x, 1.2f, 0.55f), new Vector3(0.08f, 2.4f, 0.08f));
        var top = new MeshBuilder();
        // Six strips of 0.4 m centred from -1.0 to 1.0 span the 2.4 m of the counter; strips 0, 2
        // and 4 take the given colour.
        for (int i = 0; i < 6; i++) top.WithColor(i % 2 == 0 ? awning : Color.White).Box(new Vector3(-1.0f + i * 0.4f, 2.4f, 0.1f), new Vector3(0.4f, 0.06f, 1.6f));
        return new PropModel("stall").Add(frame.ToMesh("stall"), Material.Plain).Add(top.ToMesh("awning"), Material.Plain);
    }

    /// <summary>A pane of glass in a thin frame.</summary>
    public static PropModel GlassPane(float width, float height)
    {
        // The origin is the foot of the first post, not the middle, so the pane stretches from x =
        // 0 to width.
        var frame = new MeshBuilder().WithColor(new Color(0.3f, 0.3f, 0.32f));
        frame.Box(new Vector3(0, height / 2, 0), new Vector3(0.06f, height, 0.06f));
        frame.Box(new Vector3(width, height / 2, 0), new Vector3(0.06f, height, 0.06f));
        var pane = new MeshBuilder().Box(new Vector3(width / 2, height / 2, 0), new Vector3(width, height, 0.02f));
        return new PropModel("glass pane").Add(frame.ToMesh("frame"), Material.Plain)
            .Add(pane.ToMesh("pane"), new Material("glass", new Color(0.75f, 0.88f, 0.95f, 0.35f)) { Transparent = true, Specular = 0.8f });
    }

    /// <summary>A figure on a plinth: a stepped stone base, a body and a head.</summary>
    public static PropModel Statue()
    {
        // The parts stack: base to 0.8 m, second step to 1.8 m, where the body starts. The head
        // reaches down to 3.95 m and overlaps the body's top slightly, leaving no gap at the neck.
        var stone = new MeshBuilder().WithColor(new Color(0.75f, 0.74f, 0.70f));
        stone.Box(new Vector3(0, 0.4f, 0), new Vector3(3f, 0.8f, 3f));
        stone.Box(new Vector3(0, 1.3f, 0), new Vector3(1.6f, 1f, 1.6f));
        var bronze = new MeshBuilder().WithColor(new Color(0.35f, 0.55f, 0.45f));
        bronze.Capsule(new Vector3(0, 1.8f, 0), 0.45f, 2.2f);
        bronze.Sphere(new Vector3(0, 4.3f, 0), 0.35f);
        return new PropModel("statue").Add(stone.ToMesh("plinth"), Material.Plain).Add(bronze.ToMesh("figure"), Material.PaintedMetal);
    }
}
