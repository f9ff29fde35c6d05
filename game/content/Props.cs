/*
 * Builds each prop as a PropModel: a factory method fills MeshBuilders with coloured shapes, turns
 * them into meshes and pairs each mesh with a material, and some parts add a simpler mesh for
 * viewing from afar. The factories run through one shared cache keyed by a string, so equal
 * parameters give back the same model and only the first request pays for building it. Ground
 * shadows have a cache of their own, which factories call while the model cache is locked. Props
 * stand on y = 0, and the Spawn overloads pass a finished model or mesh to RenderedObjects to
 * become an object.
 */
using System.Numerics;
using Platform.Core;

using Platform.Rendering;

namespace WreckingHour.Content;

/// <summary>
/// The city's props, built from boxes and cylinders with named silhouettes: cars, crates, barrels,
/// benches, street lamps, statues, market stalls, glass panes and building blocks with roofs; plus roads
/// with lane markings and pavements. Models are cached by their parameters; <see cref="Spawn"/> makes an
/// object with a renderer per part (the first part on the root, the others as children).
/// </summary>
public static class Props
{
    // The city's textures must be known (tile sizes, looks) before the first model is built.
    static Props() => CityTextures.Register();

    /// <summary>
    /// One cache serves every kind of prop, so a key needs its own prefix plus each parameter that
    /// changes the result; leave one out and the first variant built is returned for the others.
    /// Callers share the returned model, so changing it changes it for everyone who asked for that
    /// key.
    /// </summary>
    static readonly ModelCache _cache = new();

    static PropModel Cached(string key, Func<PropModel> make) => _cache.Get(key, make);

    static Color Hex(string h) => Color.FromHex(h);

    /// <summary>Painted metal (car bodies, lamp posts, barrels, frames): vertex-coloured with a sun glint. One
    /// material for all of them, so a street's props merge into few draws.</summary>
    public static readonly Material Paint = Material.PaintedMetal;
    /// <summary>
    /// Used by both the street lamp's light and the park lamp's globe, so a change here alters the
    /// two together.
    /// </summary>
    public static readonly Material Lamp = new("lamp light", new Color(1f, 0.92f, 0.7f)) { Emission = 1f };
    /// <summary>Soft dark spot under props: grounds them without a shadow pass.</summary>
    public static readonly Material BlobShadow = new("blob shadow", new Color(0.04f, 0.05f, 0.07f, 0.6f), TextureKind.ContactShadow) { Transparent = true, Unlit = true };

    /// <summary>
    /// Keyed by the exact width, depth and height, so props with the same footprint share one quad.
    /// Read and write it only under its lock.
    /// </summary>
    static readonly Dictionary<(float, float, float), Mesh> _shadows = new();

    /// <summary>A blob shadow quad lying on the ground under a prop, <paramref name="w"/> by <paramref name="d"/> metres.</summary>
    public static Mesh Shadow(float w, float d, float y = 0.02f)
    {
        // Car, MarketStall and Tree get here from inside a factory, with the model cache's lock
        // already held. The order is therefore model cache first, shadows second; calling Cached
        // from within this block would reverse it and could deadlock two threads.
        lock (_shadows)
        {
            // The default y of 0.02 lifts the quad just above the road surface at 0 and the ground
            // plane at -0.02, so the surfaces don't fight for the same depth.
            if (!_shadows.TryGetValue((w, d, y), out var m))
                _shadows[(w, d, y)] = m = new MeshBuilder().Plane(new Vector3(0, y, 0), w, d).ToMesh("blob shadow");
            return m;
        }
    }

    /// <summary>Make an object showing <paramref name="model"/>.</summary>
    public static GameObject Spawn(PropModel model, string name, Vector3 position, Quaternion? rotation = null, bool isStatic = false, Transform parent = null) =>
        RenderedObjects.Spawn(model, name, position, rotation, isStatic, parent);

    /// <summary>A plain object with one mesh and material.</summary>
    public static GameObject Spawn(Mesh mesh, Material material, string name, Vector3 position, Quaternion? rotation = null, Vector3? scale = null, bool isStatic = false) =>
        RenderedObjects.Spawn(mesh, material, name, position, rotation, scale, isStatic);

    // ---------- props ----------
    /// <summary>A hatchback along +Z (4.2 m long, 1.8 m wide), wheels on the ground.</summary>
    public static PropModel Car(Color? body = null) => Cached($"car{body}", () =>
    {
        // A null body adds nothing to the key, so the default red car is stored under plain "car",
        // apart from a car given the same red explicitly.
        var c = body ?? Hex("#D8402F");
        var b = new MeshBuilder();
        var glass = new Color(0.16f, 0.22f, 0.28f);
        var dark = new Color(0.12f, 0.12f, 0.13f);
        // Box takes a centre and full sizes: this one spans y 0.31 to 0.93, and the cabin glass
        // starts at 0.94, resting on it. Moving one means moving the other, along with the pillars
        // and roof.
        b.WithColor(c).Box(new Vector3(0, 0.62f, 0), new Vector3(1.8f, 0.62f, 4.2f));               // body
        b.WithColor(c * 0.92f).Box(new Vector3(0, 0.98f, 1.45f), new Vector3(1.74f, 0.12f, 1.2f)); // bonnet rise
        b.WithColor(glass).Box(new Vector3(0, 1.22f, -0.3f), new Vector3(1.62f, 0.56f, 2.3f));     // cabin glass
        b.WithColor(c).Box(new Vector3(0, 1.53f, -0.35f), new Vector3(1.66f, 0.08f, 2.0f));         // roof
        foreach (float x in new[] { -0.8f, 0.8f })
        {
            // The glass ends at x = 0.81 and the pillars reach 0.835, so they stand slightly proud
            // of it instead of sharing its plane, which would flicker.
            b.WithColor(c).Box(new Vector3(x, 1.22f, 0.82f), new Vector3(0.07f, 0.58f, 0.12f));     // A pillars
            b.WithColor(c).Box(new Vector3(x, 1.22f, -1.42f), new Vector3(0.07f, 0.58f, 0.14f));    // C pillars
            b.WithColor(c).Box(new Vector3(x, 1.22f, -0.3f), new Vector3(0.07f, 0.58f, 0.1f));      // B pillars
        }
        b.WithColor(dark).Box(new Vector3(0, 0.42f, 2.12f), new Vector3(1.84f, 0.28f, 0.12f));      // bumpers
        b.WithColor(dark).Box(new Vector3(0, 0.42f, -2.12f), new Vector3(1.84f, 0.28f, 0.12f));
        // Lamps are centred 1 cm beyond the body's end at z = 2.1 and are 4 cm deep, so they are
        // half sunk into it and still show 3 cm in front.
        b.WithColor(new Color(1f, 0.95f, 0.75f)).Box(new Vector3(-0.62f, 0.72f, 2.11f), new Vector3(0.38f, 0.14f, 0.04f));
        b.WithColor(new Color(1f, 0.95f, 0.75f)).Box(new Vector3(0.62f, 0.72f, 2.11f), new Vector3(0.38f, 0.14f, 0.04f));
        b.WithColor(new Color(0.85f, 0.1f, 0.1f)).Box(new Vector3(-0.68f, 0.74f, -2.11f), new Vector3(0.3f, 0.14f, 0.04f));
        b.WithColor(new Color(0.85f, 0.1f, 0.1f)).Box(new Vector3(0.68f, 0.74f, -2.11f), new Vector3(0.3f, 0.14f, 0.04f));
        foreach (var (x, z) in new[] { (-0.82f, 1.32f), (0.82f, 1.32f), (-0.82f, -1.32f), (0.82f, -1.32f) })
        {
            // The axle height equals the radius, 0.34, so the tyre just touches y = 0. Change both
            // together or the car floats or sinks.
            b.WithColor(dark).CylinderX(new Vector3(x, 0.34f, z), 0.34f, 0.26f, 10);
            // Hub: a light disc just outside the tyre.
            b.WithColor(new Color(0.7f, 0.72f, 0.75f)).Box(new Vector3(x + (x > 0 ? 0.131f : -0.131f), 0.34f, z), new Vector3(0.01f, 0.3f, 0.3f), 0f, top: false, bottom: false);
        }
        // The far version drops pillars, lamps and bumpers and replaces each pair of wheels with a
        // single dark block. Its 1.9 m width matches the outer faces of the tyres, 2 × (0.82 +
        // 0.13), so the outline holds when the meshes swap.
        var low = new MeshBuilder();
        low.WithColor(c).Box(new Vector3(0, 0.66f, 0), new Vector3(1.8f, 0.7f, 4.2f), bottom: false);
        low.WithColor(glass).Box(new Vector3(0, 1.24f, -0.3f), new Vector3(1.62f, 0.6f, 2.3f), bottom: false);
        low.WithColor(dark).Box(new Vector3(0, 0.3f, 1.32f), new Vector3(1.9f, 0.6f, 0.7f), top: false, bottom: false);
        low.WithColor(dark).Box(new Vector3(0, 0.3f, -1.32f), new Vector3(1.9f, 0.6f, 0.7f), top: false, bottom: false);
        // The shadow quad is larger than the 1.8 by 4.2 m body, leaving 0.6 m at each side and 0.8
        // m at each end for its soft edge to show.
        return new PropModel("car").Add(b.ToMesh("car"), Paint, low.ToMesh("car far")).Add(Shadow(3.0f, 5.8f), BlobShadow);
    });

    /// <summary>
    /// The centre is at half the size, so a crate of any size rests on y = 0 and its origin is the
    /// middle of its underside. Each distinct size gets its own mesh in the cache.
    /// </summary>
    public static PropModel Crate(float size = 1f) => Cached($"crate{size}", () =>
        new PropModel("crate").Add(new MeshBuilder().Box(new Vector3(0, size / 2, 0), new Vector3(size, size, size)).ToMesh("crate"), Material.Get(TextureKind.Crate)));

    public static PropModel Barrel(Color? color = null) => Cached($"barrel{color}", () =>
    {
        var c = color ?? Hex("#2F6FB5");
        var b = new MeshBuilder();
        // Cylinder is placed by the centre of its base, unlike Box, which is placed by its middle;
        // hence Vector3.Zero here puts the barrel on the ground.
        b.WithColor(c).Cylinder(Vector3.Zero, 0.3f, 0.92f, 14);
        // Hoops are 1.5 cm wider in radius than the barrel so they stand out from its wall. They
        // have no caps, which would only be hidden inside the barrel apart from a thin edge.
        foreach (float y in new[] { 0.12f, 0.46f, 0.8f }) b.WithColor(c * 0.7f).Cylinder(new Vector3(0, y - 0.02f, 0), 0.315f, 0.05f, 14, caps: false);
        b.WithColor(c * 0.8f).Cylinder(new Vector3(0, 0.92f, 0), 0.26f, 0.01f, 14, caps: false);
        var low = new MeshBuilder().WithColor(c).Cylinder(Vector3.Zero, 0.3f, 0.92f, 6, caps: false);
        return new PropModel("barrel").Add(b.ToMesh("barrel"), Paint, low.ToMesh("barrel far"));
    });

    public static PropModel Bench() => Cached("bench", () =>
    {
        var wood = new MeshBuilder();
        // Slats are 0.13 deep and 0.16 apart, which leaves 3 cm gaps. In the next loop the upper
        // back slat sits 3 cm further back than the lower one, giving the backrest its lean.
        for (int i = 0; i < 3; i++) wood.Box(new Vector3(0, 0.45f, -0.2f + i * 0.16f), new Vector3(1.8f, 0.05f, 0.13f));
        for (int i = 0; i < 2; i++) wood.Box(new Vector3(0, 0.7f + i * 0.17f, 0.27f + i * 0.03f), new Vector3(1.8f, 0.12f, 0.04f));
        var iron = new MeshBuilder().WithColor(new Color(0.18f, 0.2f, 0.22f));
        foreach (float x in new[] { -0.75f, 0.75f })
        {
            // Legs end at 0.44 and the slats begin at 0.425, so wood and iron overlap a little and
            // no gap shows between them.
            iron.Box(new Vector3(x, 0.22f, -0.15f), new Vector3(0.06f, 0.44f, 0.06f));
            iron.Box(new Vector3(x, 0.22f, 0.2f), new Vector3(0.06f, 0.44f, 0.06f));
            iron.Box(new Vector3(x, 0.42f, 0.02f), new Vector3(0.06f, 0.05f, 0.5f));
            iron.Box(new Vector3(x, 0.68f, 0.3f), new Vector3(0.06f, 0.5f, 0.05f));
        }
        // One slab stands in for the three seat slats and covers exactly their span, z -0.265 to
        // 0.185; a second replaces the two back slats. Keep them in step if the slats move.
        var woodLow = new MeshBuilder().Box(new Vector3(0, 0.45f, -0.04f), new Vector3(1.8f, 0.05f, 0.45f), bottom: false)
            .Box(new Vector3(0, 0.78f, 0.28f), new Vector3(1.8f, 0.3f, 0.05f), bottom: false);
        // No shape is ever added to this builder, so the far mesh is empty and the thin iron frame
        // costs nothing at a distance.
        var ironLow = new MeshBuilder().WithColor(new Color(0.18f, 0.2f, 0.22f));
        return new PropModel("bench").Add(wood.ToMesh("bench wood"), Material.Get(TextureKind.Wood), woodLow.ToMesh("bench far"))
            .Add(iron.ToMesh("bench iron"), Material.Plain, ironLow.ToMesh("nothing"));
    });

    public static PropModel StreetLamp() => Cached("lamp", () =>
    {
        var pole = new MeshBuilder().WithColor(new Color(0.22f, 0.24f, 0.27f));
        // Foot, 0 to 0.5, and pole, 0.5 to 5.1, are stacked end to end. The arm and head reach out
        // along +Z, so the caller's rotation decides which way the lamp faces.
        pole.Cylinder(Vector3.Zero, 0.16f, 0.5f, 10);
        pole.Cylinder(new Vector3(0, 0.5f, 0), 0.08f, 4.6f, 10, topRadius: 0.06f);
        pole.Box(new Vector3(0, 5.05f, 0.55f), new Vector3(0.08f, 0.08f, 1.2f));
        pole.Box(new Vector3(0, 4.98f, 1.15f), new Vector3(0.34f, 0.14f, 0.5f));
        // The glowing slab's top, 4.91, meets the underside of the head box. It is a part of its
        // own because it needs the emissive Lamp material rather than Paint.
        var light = new MeshBuilder().Box(new Vector3(0, 4.89f, 1.15f), new Vector3(0.28f, 0.04f, 0.42f));
        // Two boxes replace the pole, arm and head at a distance. The upper one ends at z = 1.4,
        // the same as the detailed head, so the lamp keeps its reach.
        var poleLow = new MeshBuilder().WithColor(new Color(0.22f, 0.24f, 0.27f));
        poleLow.Box(new Vector3(0, 2.55f, 0), new Vector3(0.14f, 5.1f, 0.14f), bottom: false);
        poleLow.Box(new Vector3(0, 5.0f, 0.8f), new Vector3(0.3f, 0.14f, 1.2f));
        return new PropModel("street lamp").Add(pole.ToMesh("lamp pole"), Paint, poleLow.ToMesh("lamp far"))
            .Add(light.ToMesh("lamp light"), Lamp);
    });

    /// <summary>
    /// The street's own lamp post, which no level lets anyone break: a dark green post with a globe on top,
    /// unlike the steel lamp with its arm over the road (<see cref="StreetLamp"/>) that the levels put up
    /// for breaking, so the two are never taken for each other.
    /// </summary>
    public static PropModel ParkLamp() => Cached("park lamp", () =>
    {
        var post = new MeshBuilder().WithColor(Hex("#2E4A3A"));
        // The pieces stack upwards: foot to 0.45, post to 3.8, collar to 3.92. The globe spans
        // 3.86 to 4.46, so it sinks into the collar below and into the finial that starts at 4.42,
        // leaving no gaps.
        post.Cylinder(Vector3.Zero, 0.2f, 0.45f, 10, topRadius: 0.14f);
        post.Cylinder(new Vector3(0, 0.45f, 0), 0.09f, 3.35f, 10, topRadius: 0.07f);
        post.Cylinder(new Vector3(0, 3.8f, 0), 0.16f, 0.12f, 10);
        post.Cylinder(new Vector3(0, 4.42f, 0), 0.06f, 0.14f, 8, topRadius: 0.02f);
        var globe = new MeshBuilder().Sphere(new Vector3(0, 4.16f, 0), 0.3f, 8, 12);
        return new PropModel("park lamp").Add(post.ToMesh("park lamp post"), Paint).Add(globe.ToMesh("park lamp globe"), Lamp);
    });

    public static PropModel Statue() => Cached("statue", () =>
    {
        var plinth = new MeshBuilder();
        // The three tiers meet at 0.5 and 1.7, and the last ends at 1.86. That is the height of
        // top, from which the whole figure is measured, so a taller plinth needs top raised as
        // well.
        plinth.Box(new Vector3(0, 0.25f, 0), new Vector3(2.2f, 0.5f, 2.2f), 2f);
        plinth.Box(new Vector3(0, 1.1f, 0), new Vector3(1.4f, 1.2f, 1.4f), 2f);
        plinth.Box(new Vector3(0, 1.78f, 0), new Vector3(1.6f, 0.16f, 1.6f), 2f);
        var fig = new MeshBuilder();
        var top = new Vector3(0, 1.86f, 0);
        fig.Capsule(top + new Vector3(-0.18f, 0, 0), 0.13f, 0.95f, 10);            // legs
        fig.Capsule(top + new Vector3(0.18f, 0, 0), 0.13f, 0.95f, 10);
        fig.Capsule(top + new Vector3(0, 0.8f, 0), 0.3f, 0.95f, 12);              // torso
        fig.Sphere(top + new Vector3(0, 1.95f, 0), 0.2f, 8, 12);                   // head
        // System.Numerics applies the left matrix first: the arm turns about its own base, then
        // moves to the shoulder. The negative angle leans it towards +X, and reversing the product
        // would swing the shoulder around the origin. Pop has to follow, or the lowered arm would
        // inherit the tilt.
        fig.Push(Matrix4x4.CreateRotationZ(-0.5f) * Matrix4x4.CreateTranslation(top + new Vector3(0.42f, 1.55f, 0)));
        fig.Capsule(Vector3.Zero, 0.09f, 0.85f, 8);                                // raised arm
        fig.Pop();
        fig.Capsule(top + new Vector3(-0.4f, 0.95f, 0), 0.09f, 0.75f, 8);          // lowered arm
        // Starts near the raised arm's tip, about (0.83, 2.30) above the plinth, so a change to
        // the arm's angle or length means moving the torch too.
        fig.Push(Matrix4x4.CreateRotationZ(-0.25f) * Matrix4x4.CreateTranslation(top + new Vector3(0.95f, 2.2f, 0)));
        fig.Cylinder(Vector3.Zero, 0.04f, 0.6f, 6, topRadius: 0.1f);               // torch
        fig.Pop();
        // The bronze material is created inside the factory, which runs once for this key, so
        // every statue shares that one instance.
        return new PropModel("statue").Add(plinth.ToMesh("plinth"), Material.Get(TextureKind.Concrete))
            .Add(fig.ToMesh("figure"), new Material("bronze", Hex("#6F8F7A")) { Specular = 0.45f });
    });

    public static PropModel MarketStall(Color? awning = null) => Cached($"stall{awning}", () =>
    {
        var wood = new MeshBuilder();
        wood.Box(new Vector3(0, 0.85f, 0), new Vector3(2.4f, 0.1f, 1.2f));
        wood.Box(new Vector3(0, 0.45f, 0.55f), new Vector3(2.4f, 0.8f, 0.06f));
        // Posts at negative z are 2.5 m tall and the others 2.1 m. Each centre is half the post's
        // height, so both kinds stand on the ground.
        foreach (var (x, z) in new[] { (-1.15f, -0.55f), (1.15f, -0.55f), (-1.15f, 0.55f), (1.15f, 0.55f) })
            wood.Box(new Vector3(x, z < 0 ? 1.25f : 1.05f, z), new Vector3(0.08f, z < 0 ? 2.5f : 2.1f, 0.08f));
        var aw = new MeshBuilder().WithColor(awning ?? Color.White);
        aw.Push(Matrix4x4.CreateRotationX(-0.28f) * Matrix4x4.CreateTranslation(0, 2.3f, 0.05f));
        aw.Box(Vector3.Zero, new Vector3(2.7f, 0.05f, 1.6f));
        aw.Pop();
        var goods = new MeshBuilder();
        var fruit = new[] { Hex("#E8A020"), Hex("#C8302A"), Hex("#78B030"), Hex("#F0D040") };
        // Lays out two rows of six: i % 6 picks the column and the integer division i / 6 the row.
        // For i = 7 that is x = -0.6, z = 0.1, radius 0.11 and the fourth colour. The counter's
        // top is at 0.9, so the smallest fruit just touches it and larger ones sink in slightly.
        for (int i = 0; i < 12; i++)
            goods.WithColor(fruit[i % 4]).Sphere(new Vector3(-1f + (i % 6) * 0.4f, 0.99f, -0.25f + (i / 6) * 0.35f), 0.09f + 0.02f * (i % 3), 5, 8);
        goods.WithColor(Hex("#8A6A40")).Box(new Vector3(0.6f, 0.98f, 0.2f), new Vector3(0.5f, 0.16f, 0.35f));
        return new PropModel("market stall").Add(wood.ToMesh("stall wood"), Material.Get(TextureKind.Wood))
            .Add(aw.ToMesh("awning"), Material.Get(TextureKind.Awning)).Add(goods.ToMesh("goods"), Material.Plain)
            .Add(Shadow(3.4f, 2.2f), BlobShadow);
    });

    /// <summary>A framed glass pane standing on the ground, <paramref name="width"/> wide, facing ±Z.</summary>
    public static PropModel GlassPane(float width = 2f, float height = 2.5f) => Cached($"pane{width},{height}", () =>
    {
        // The glass stops 5 cm short of each outer edge while the frame bars are 6 cm wide, so its
        // border is tucked 1 cm into the frame. Width and height must both exceed 0.1, or the
        // glass has no positive size.
        var glass = new MeshBuilder().Box(new Vector3(0, height / 2, 0), new Vector3(width - 0.1f, height - 0.1f, 0.03f));
        var frame = new MeshBuilder().WithColor(new Color(0.25f, 0.27f, 0.3f));
        frame.Box(new Vector3(0, 0.03f, 0), new Vector3(width, 0.06f, 0.08f));
        frame.Box(new Vector3(0, height - 0.03f, 0), new Vector3(width, 0.06f, 0.08f));
        frame.Box(new Vector3(-width / 2 + 0.03f, height / 2, 0), new Vector3(0.06f, height, 0.08f));
        frame.Box(new Vector3(width / 2 - 0.03f, height / 2, 0), new Vector3(0.06f, height, 0.08f));
        return new PropModel("glass pane").Add(frame.ToMesh("pane frame"), Paint)
            .Add(glass.ToMesh("pane glass"), Material.Get(TextureKind.Glass));
    });

    /// <summary>
    /// A building block standing on the ground: facade walls (3 m storeys), a shop front along the
    /// ground floor when asked, a flat roof with a parapet and a roof box.
    /// </summary>
    public static PropModel Building(float width, float depth, int floors, TextureKind facade = CityTextures.FacadeApartment, Color? wall = null, bool shops = false) =>
        Cached($"bld{width},{depth},{floors},{facade},{wall},{shops}", () =>
        {
            float h = floors * 3f;
            // The facade's own tile size is used for the walls, so its pattern keeps its
            // real-world scale whatever the building's dimensions.
            float tile = ProceduralTextures.TileMetres(facade);
            // The wall colour goes into the vertex colours, so every building of a facade kind shares one
            // material and the whole street merges into a few draws.
            var walls = new MeshBuilder().WithColor(wall ?? Color.White);
            // With shops the facade starts above the ground floor. Four floors give h = 12, so the
            // walls span 3 to 12, centred at 7.5; a single floor with shops leaves them no height
            // at all.
            float baseH = shops ? 3f : 0f;
            walls.Box(new Vector3(0, baseH + (h - baseH) / 2, 0), new Vector3(width, h - baseH, depth), tile, top: false, bottom: false);
            var model = new PropModel("building").Add(walls.ToMesh("walls"), Material.Get(facade));
            if (shops)
            {
                var shop = new MeshBuilder().WithColor(wall ?? Color.White).Box(new Vector3(0, 1.5f, 0), new Vector3(width, 3f, depth), 6f, top: false, bottom: false);
                model.Add(shop.ToMesh("shop fronts"), Material.Get(TextureKind.FacadeShop));
                var band = new MeshBuilder().WithColor(new Color(0.35f, 0.35f, 0.38f));
                // Covers the seam at 3 m where the shop front meets the facade, spanning 2.925 to
                // 3.175 and standing out 15 cm on each side.
                band.Box(new Vector3(0, 3.05f, 0), new Vector3(width + 0.3f, 0.25f, depth + 0.3f));
                model.Add(band.ToMesh("shop band"), Material.Plain);
            }
            var roof = new MeshBuilder();
            // Closes the top that the wall box leaves open, so it has to lie at exactly h and have
            // the same width and depth.
            roof.Plane(new Vector3(0, h, 0), width, depth, 4f);
            var parapet = new MeshBuilder();
            float t = 0.3f, ph = 0.6f;
            // The first two runs take the full width; the other two are shortened by 2 * t to fit
            // between them, so the corners don't overlap. At a depth of 8 the side runs are 7.4
            // long. Outer faces stay flush with the walls.
            parapet.Box(new Vector3(0, h + ph / 2, depth / 2 - t / 2), new Vector3(width, ph, t), 4f);
            parapet.Box(new Vector3(0, h + ph / 2, -depth / 2 + t / 2), new Vector3(width, ph, t), 4f);
            parapet.Box(new Vector3(width / 2 - t / 2, h + ph / 2, 0), new Vector3(t, ph, depth - 2 * t), 4f);
            parapet.Box(new Vector3(-width / 2 + t / 2, h + ph / 2, 0), new Vector3(t, ph, depth - 2 * t), 4f);
            // The roof box has a fixed 2.5 m footprint, so smaller roofs go without it. Its centre
            // is half its height above h, which sets it on the roof.
            if (width > 6 && depth > 6) parapet.Box(new Vector3(width * 0.15f, h + 1.1f, -depth * 0.1f), new Vector3(2.5f, 2.2f, 2.5f), 4f);
            model.Add(roof.ToMesh("roof"), Material.Get(TextureKind.Roof));
            model.Add(parapet.ToMesh("parapet"), Material.Get(TextureKind.Concrete));
            return model;
        });

    /// <summary>A two-lane road strip along Z, centred on the origin (lane markings, edge lines).</summary>
    public static PropModel Road(float length, float width = 10f) => Cached($"road{length},{width}", () =>
    {
        var b = new MeshBuilder();
        // The texture repeats once every 12 m of length, so 60 m gives v = 5. Across the road it
        // runs exactly once whatever the width, which keeps the markings in place but stretches
        // them on a wider road.
        float hz = length / 2, hx = width / 2, v = length / 12f;
        // The corners run counter-clockwise seen from above, agreeing with the upward normal;
        // texture coordinates follow in the same corner order, so reorder both together.
        b.Quad(new Vector3(-hx, 0, -hz), new Vector3(-hx, 0, hz), new Vector3(hx, 0, hz), new Vector3(hx, 0, -hz), Vector3.UnitY,
            new(0, v), new(0, 0), new(1, 0), new(1, v));
        return new PropModel("road").Add(b.ToMesh("road"), Material.Get(TextureKind.Road));
    });

    /// <summary>A raised pavement slab with a kerb, <paramref name="width"/> across X.</summary>
    public static PropModel Pavement(float length, float width = 4f) => Cached($"pave{length},{width}", () =>
    {
        // Spans y 0 to 0.15, so the walking surface is 15 cm above the road. The underside is left
        // out since it lies on the ground.
        var top = new MeshBuilder().Box(new Vector3(0, 0.075f, 0), new Vector3(width, 0.15f, length), 2f, bottom: false);
        return new PropModel("pavement").Add(top.ToMesh("pavement"), Material.Get(TextureKind.Pavement));
    });

    /// <summary>
    /// Lies 2 cm below zero so that roads at y = 0 and shadows at 0.02 are drawn clearly above it.
    /// </summary>
    public static PropModel Ground(float size, TextureKind kind = CityTextures.Grass) => Cached($"ground{size}{kind}", () =>
        new PropModel("ground").Add(new MeshBuilder().Plane(new Vector3(0, -0.02f, 0), size, size, ProceduralTextures.TileMetres(kind)).ToMesh("ground"), Material.Get(kind)));

    /// <summary>A small tree: trunk and a few leafy spheres.</summary>
    public static PropModel Tree() => Cached("tree", () =>
    {
        var trunk = new MeshBuilder().WithColor(Hex("#6B4A2E")).Cylinder(Vector3.Zero, 0.14f, 2.2f, 8, topRadius: 0.1f);
        var leaves = new MeshBuilder();
        // The largest sphere reaches down to 1.7, hiding the trunk's top at 2.2 inside the crown.
        // The two smaller ones are off-centre to break up the round outline.
        leaves.WithColor(Hex("#4F8F3A")).Sphere(new Vector3(0, 2.8f, 0), 1.1f, 6, 9);
        leaves.WithColor(Hex("#5FA044")).Sphere(new Vector3(0.5f, 3.3f, 0.2f), 0.75f, 6, 9);
        leaves.WithColor(Hex("#468234")).Sphere(new Vector3(-0.45f, 3.1f, -0.3f), 0.7f, 6, 9);
        var trunkLow = new MeshBuilder().WithColor(Hex("#6B4A2E")).Box(new Vector3(0, 1.1f, 0), new Vector3(0.22f, 2.2f, 0.22f), bottom: false);
        // One coarse sphere replaces the three. Its lowest point is also 1.7 and its colour that
        // of the largest sphere, so the crown changes little when the meshes swap.
        var leavesLow = new MeshBuilder().WithColor(Hex("#4F8F3A")).Sphere(new Vector3(0, 3.0f, 0), 1.3f, 4, 6);
        return new PropModel("tree").Add(trunk.ToMesh("trunk"), Material.Plain, trunkLow.ToMesh("trunk far")).Add(leaves.ToMesh("leaves"), Material.Plain, leavesLow.ToMesh("leaves far"))
            .Add(Shadow(3.2f, 3.2f), BlobShadow);
    });
}
