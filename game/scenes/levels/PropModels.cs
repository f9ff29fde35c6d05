/*
 * Builds level props in code: each method assembles coloured boxes, cylinders and spheres in
 * MeshBuilders, bakes them to meshes and stacks these in a PropModel, one mesh per material. A
 * call first goes to the shared cache with a key made from the prop's name and parameters, and the
 * building lambda is passed along for when that key has no model yet. Shapes are laid out in
 * metres with the ground at y = 0 and, where a prop has a front, that front towards +Z. Parts that
 * would share a surface are set a few millimetres to centimetres apart or sunk into each other, so
 * changing one size usually means moving its neighbours.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using WreckingHour.Content;

namespace WreckingHour.Scenes.Levels;

/// <summary>
/// The level props the shared prop library lacks: vending machines, picket fences, shop windows, phone
/// booths, bins, hazard barrels, propane tanks, bus shelters, glass sculptures, sports cars, digital
/// billboards, planters and the glass towers of the modern city. Built from boxes and cylinders, each
/// with a silhouette that reads at a glance; cached by their parameters like the library's own.
/// </summary>
public static class PropModels
{
    /// <summary>
    /// One cache serves all the props here, so the keys share a single namespace and each method
    /// needs a prefix of its own.
    /// </summary>
    static readonly ModelCache _cache = new();

    /// <summary>
    /// The make lambda captures the caller's parameters, so every parameter that changes the look
    /// must also be in the key; one left out would hand back a model built for other values. An
    /// omitted colour adds nothing to the key, so the default vending machine is stored under plain
    /// "vend".
    /// </summary>
    static PropModel Cached(string key, Func<PropModel> make) => _cache.Get(key, make);

    static Color Hex(string h) => Color.FromHex(h);
    static Material Glass => Material.Get(TextureKind.Glass);
    /// <summary>
    /// White, so the hue of a lit part comes from its mesh colours; cans, phone sign, advert,
    /// sculpture core and billboard all use this one instance, and a change to its emission shows
    /// on all of them.
    /// </summary>
    public static readonly Material Screen = new("screen", Color.White) { Emission = 0.85f };

    /// <summary>A drinks machine: a tall box with a lit glass front full of cans, a slot and a coin panel.</summary>
    public static PropModel VendingMachine(Color? body = null) => Cached($"vend{body}", () =>
    {
        var c = body ?? Hex("#C8282E");
        var b = new MeshBuilder();
        // Box takes a centre and a full size: 0.95 up and 1.9 tall stands on the ground, and the
        // front face lies at z = 0.4, which the slot, coin panel and glass below are placed
        // against.
        b.WithColor(c).Box(new Vector3(0, 0.95f, 0), new Vector3(1.0f, 1.9f, 0.8f));
        b.WithColor(c * 0.8f).Box(new Vector3(0, 1.93f, 0), new Vector3(1.04f, 0.08f, 0.84f));
        b.WithColor(new Color(0.12f, 0.12f, 0.14f)).Box(new Vector3(-0.12f, 0.28f, 0.41f), new Vector3(0.6f, 0.22f, 0.03f)); // slot
        b.WithColor(new Color(0.8f, 0.8f, 0.82f)).Box(new Vector3(0.36f, 1.0f, 0.41f), new Vector3(0.18f, 0.5f, 0.03f));    // coin panel
        var cans = new MeshBuilder();
        var flavours = new[] { Hex("#E8E8E8"), Hex("#F2B233"), Hex("#3B7DD8"), Hex("#3FAE4A"), Hex("#E04848") };
        // Adding row to col shifts the colours by one on each row, giving diagonal bands: row 0
        // starts with flavour 0, row 1 with flavour 1.
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 5; col++)
                cans.WithColor(flavours[(row + col) % flavours.Length]).Cylinder(new Vector3(-0.38f + col * 0.13f, 0.62f + row * 0.28f, 0.3f), 0.045f, 0.16f, 6);
        cans.WithColor(new Color(0.95f, 0.97f, 1f)).Box(new Vector3(-0.12f, 1.66f, 0.405f), new Vector3(0.64f, 0.14f, 0.02f));   // lit logo strip
        // Spans x -0.45 to 0.21 and y 0.5 to 1.6, which leaves room for the coin panel on the
        // right and the slot underneath.
        var front = new MeshBuilder().Box(new Vector3(-0.12f, 1.05f, 0.41f), new Vector3(0.66f, 1.1f, 0.02f));
        return new PropModel("vending machine").Add(b.ToMesh("vending body"), Props.Paint)
            .Add(cans.ToMesh("vending cans"), Screen).Add(front.ToMesh("vending glass"), Glass)
            .Add(Props.Shadow(1.6f, 1.4f), Props.BlobShadow);
    });

    /// <summary>A white picket fence section along X.</summary>
    public static PropModel Fence(float length = 3f) => Cached($"fence{length}", () =>
    {
        var w = new MeshBuilder().WithColor(new Color(0.93f, 0.92f, 0.88f));
        // One picket per 0.22 m, rounded down: 3 m gives 13. A length under 0.22 gives none, and
        // only rails and posts are built.
        int pickets = (int)(length / 0.22f);
        for (int i = 0; i < pickets; i++)
        {
            // Spreads the pickets evenly with the outer two 0.11 m in from the ends: for 3 m they
            // run from -1.39 to 1.39 in steps of about 0.232. Math.Max keeps a single picket from
            // dividing zero by zero, which would make x NaN.
            float x = -length / 2 + 0.11f + i * (length - 0.22f) / Math.Max(1, pickets - 1);
            w.Box(new Vector3(x, 0.5f, 0), new Vector3(0.1f, 1.0f, 0.04f));
            // Turns a small square by 45 degrees about its own centre, then lifts it to the
            // picket's top to form the point; its diagonal of 0.099 nearly matches the 0.1 picket
            // width. The rotation must come first, or the square would swing around the fence's
            // origin. Pop has to follow before the next picket, or that one would inherit the
            // transform.
            w.Push(Matrix4x4.CreateRotationZ(MathF.PI / 4) * Matrix4x4.CreateTranslation(x, 1.0f, 0));
            w.Box(Vector3.Zero, new Vector3(0.07f, 0.07f, 0.04f));
            w.Pop();
        }
        // The rails span z -0.06 to -0.02, so they just touch the pickets' back faces.
        w.Box(new Vector3(0, 0.3f, -0.04f), new Vector3(length, 0.08f, 0.04f));
        w.Box(new Vector3(0, 0.75f, -0.04f), new Vector3(length, 0.08f, 0.04f));
        // End posts are centred on the ends, so a section reaches 0.06 m past its length on each
        // side, and sections laid end to end share a post position.
        foreach (float x in new[] { -length / 2, length / 2 }) w.Box(new Vector3(x, 0.55f, -0.02f), new Vector3(0.12f, 1.1f, 0.12f));
        return new PropModel("fence").Add(w.ToMesh("fence"), Material.Get(TextureKind.Wood));
    });

    /// <summary>A shop window: a dark frame, a wide pane, a striped awning and a sign board above.</summary>
    public static PropModel ShopWindow(float width = 3f, Color? sign = null) => Cached($"shopwin{width}{sign}", () =>
    {
        var s = sign ?? Hex("#2E6DB4");
        var frame = new MeshBuilder().WithColor(new Color(0.2f, 0.2f, 0.23f));
        frame.Box(new Vector3(0, 0.25f, 0), new Vector3(width, 0.5f, 0.25f));                    // stall riser
        frame.Box(new Vector3(0, 2.55f, 0), new Vector3(width, 0.1f, 0.2f));
        // Uprights at both ends and in the middle; the outer ones are moved in by 0.05 so that
        // their 0.08 width stays within the frame.
        foreach (float x in new[] { -width / 2 + 0.05f, 0f, width / 2 - 0.05f }) frame.Box(new Vector3(x, 1.5f, 0), new Vector3(0.08f, 2.1f, 0.16f));
        // The board's front face is at z = 0.11, exactly where the pale lettering strip on the
        // next line begins, so the strip stands 0.02 proud of it.
        frame.WithColor(s).Box(new Vector3(0, 2.95f, 0.05f), new Vector3(width + 0.1f, 0.6f, 0.12f));   // sign
        frame.WithColor(new Color(1f, 0.96f, 0.85f)).Box(new Vector3(0, 2.95f, 0.12f), new Vector3(width * 0.6f, 0.18f, 0.02f));
        var goods = new MeshBuilder();
        var colours = new[] { Hex("#E8A020"), Hex("#D84A6A"), Hex("#5AA0D8"), Hex("#F0E0C0") };
        // Two goods per metre of width, 0.5 m apart: a 3 m window gets 6, the last ending flush
        // with the frame's edge. The differing cycles for colour (4), lift (2) and height (3) keep
        // neighbours from looking alike.
        for (int i = 0; i < (int)(width * 2); i++)
            goods.WithColor(colours[i % colours.Length]).Box(new Vector3(-width / 2 + 0.35f + i * 0.5f, 0.7f + (i % 2) * 0.1f, -0.2f), new Vector3(0.3f, 0.35f + (i % 3) * 0.15f, 0.25f));
        var aw = new MeshBuilder();
        // A positive turn about X dips the +Z edge, so the awning slopes away from the wall: the
        // outer edge ends near y = 3.16 and the wall edge near 3.54, clear of the sign's top at
        // 3.25.
        aw.Push(Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateTranslation(0, 3.35f, 0.55f));
        aw.Box(Vector3.Zero, new Vector3(width + 0.2f, 0.05f, 1.1f));
        aw.Pop();
        var pane = new MeshBuilder().Box(new Vector3(0, 1.52f, 0), new Vector3(width - 0.1f, 1.96f, 0.04f));
        return new PropModel("shop window").Add(frame.ToMesh("shop frame"), Props.Paint).Add(goods.ToMesh("shop goods"), Material.Plain)
            .Add(aw.ToMesh("shop awning"), Material.Get(TextureKind.Awning)).Add(pane.ToMesh("shop pane"), Glass);
    });

    /// <summary>A red phone box with glass sides and a lit roof sign.</summary>
    public static PropModel PhoneBooth() => Cached("phone", () =>
    {
        var red = Hex("#C42A22");
        var b = new MeshBuilder().WithColor(red);
        foreach (var (x, z) in new[] { (-0.5f, -0.5f), (0.5f, -0.5f), (-0.5f, 0.5f), (0.5f, 0.5f) }) b.Box(new Vector3(x, 1.25f, z), new Vector3(0.12f, 2.5f, 0.12f));
        b.Box(new Vector3(0, 0.06f, 0), new Vector3(1.12f, 0.12f, 1.12f));
        b.Box(new Vector3(0, 2.55f, 0), new Vector3(1.16f, 0.16f, 1.16f));
        b.Box(new Vector3(0, 2.72f, 0), new Vector3(0.9f, 0.18f, 0.9f));
        // Glazing bars at heights 0.6, 1.2 and 1.8, on the front and back only; the two sides stay
        // plain glass.
        for (int i = 1; i < 4; i++) foreach (float z in new[] { -0.5f, 0.5f }) b.Box(new Vector3(0, i * 0.6f, z), new Vector3(1.0f, 0.05f, 0.06f));
        b.WithColor(new Color(0.15f, 0.15f, 0.16f)).Box(new Vector3(0, 1.3f, -0.4f), new Vector3(0.3f, 0.4f, 0.12f));   // phone
        // Only the four side faces are built. The strip's top, at 2.48, is already inside the roof
        // slab that starts at 2.47.
        var sign = new MeshBuilder().WithColor(new Color(1f, 0.98f, 0.9f)).Box(new Vector3(0, 2.42f, 0), new Vector3(1.02f, 0.12f, 1.02f), top: false, bottom: false);
        var glass = new MeshBuilder();
        glass.Box(new Vector3(0, 1.3f, 0.5f), new Vector3(0.9f, 2.2f, 0.02f));
        glass.Box(new Vector3(0, 1.3f, -0.5f), new Vector3(0.9f, 2.2f, 0.02f));
        glass.Box(new Vector3(0.5f, 1.3f, 0), new Vector3(0.02f, 2.2f, 0.9f));
        glass.Box(new Vector3(-0.5f, 1.3f, 0), new Vector3(0.02f, 2.2f, 0.9f));
        return new PropModel("phone booth").Add(b.ToMesh("phone frame"), Props.Paint).Add(sign.ToMesh("phone sign"), Screen)
            .Add(glass.ToMesh("phone glass"), Glass).Add(Props.Shadow(1.7f, 1.7f), Props.BlobShadow);
    });

    /// <summary>A green wheelie bin with its lid.</summary>
    public static PropModel Bin(Color? color = null) => Cached($"bin{color}", () =>
    {
        var c = color ?? Hex("#2F7D4A");
        var b = new MeshBuilder().WithColor(c);
        b.Box(new Vector3(0, 0.5f, 0), new Vector3(0.6f, 1.0f, 0.7f));
        b.WithColor(c * 0.8f).Box(new Vector3(0, 1.04f, -0.02f), new Vector3(0.66f, 0.08f, 0.76f));
        // One cylinder along X stands in for both wheels: at 0.7 long it sticks out 0.05 on each
        // side of the 0.6 body, and its radius equals its height, so it rests on the ground.
        b.WithColor(new Color(0.1f, 0.1f, 0.1f)).CylinderX(new Vector3(0, 0.1f, -0.36f), 0.1f, 0.7f, 8);
        return new PropModel("bin").Add(b.ToMesh("bin"), Props.Paint);
    });

    /// <summary>A red fuel barrel with a yellow hazard band: it goes up when it breaks.</summary>
    public static PropModel HazardBarrel() => Cached("hazard barrel", () =>
    {
        var c = Hex("#C8302A");
        var b = new MeshBuilder();
        // Cylinder takes the centre of its base, not its middle, so this one runs from the ground
        // to 0.92, where the bung further down begins.
        b.WithColor(c).Cylinder(Vector3.Zero, 0.3f, 0.92f, 14);
        // The band is 6 mm wider in radius than the barrel, so the two surfaces don't coincide and
        // flicker. It needs no caps, as it is only a sleeve; the hoops on the next line work the
        // same way, a little wider still.
        b.WithColor(Hex("#F2C230")).Cylinder(new Vector3(0, 0.38f, 0), 0.306f, 0.18f, 14, caps: false);
        foreach (float y in new[] { 0.1f, 0.8f }) b.WithColor(c * 0.7f).Cylinder(new Vector3(0, y, 0), 0.315f, 0.05f, 14, caps: false);
        b.WithColor(new Color(0.2f, 0.2f, 0.2f)).Cylinder(new Vector3(0.12f, 0.92f, 0), 0.05f, 0.05f, 8);
        return new PropModel("hazard barrel").Add(b.ToMesh("hazard barrel"), Props.Paint);
    });

    /// <summary>A tall white propane cylinder with a valve cap.</summary>
    public static PropModel PropaneTank() => Cached("propane", () =>
    {
        var b = new MeshBuilder();
        b.WithColor(new Color(0.93f, 0.93f, 0.9f)).Cylinder(Vector3.Zero, 0.22f, 1.15f, 12);
        // Centred on the cylinder's top edge with the same radius, so the lower half is hidden
        // inside and the upper half forms the rounded shoulder.
        b.WithColor(new Color(0.93f, 0.93f, 0.9f)).Sphere(new Vector3(0, 1.15f, 0), 0.22f, 5, 12, 0.6f);
        b.WithColor(Hex("#D03A2A")).Cylinder(new Vector3(0, 0.55f, 0), 0.225f, 0.1f, 12, caps: false);
        b.WithColor(new Color(0.35f, 0.35f, 0.38f)).Cylinder(new Vector3(0, 1.25f, 0), 0.08f, 0.14f, 8);
        return new PropModel("propane tank").Add(b.ToMesh("propane"), Props.Paint);
    });

    /// <summary>A bus shelter: a steel frame, a glass back and sides, a bench and a lit advert.</summary>
    public static PropModel BusShelter() => Cached("shelter", () =>
    {
        var steel = new MeshBuilder().WithColor(new Color(0.3f, 0.33f, 0.36f));
        foreach (float x in new[] { -1.7f, 1.7f }) foreach (float z in new[] { -0.6f, 0.6f }) steel.Box(new Vector3(x, 1.2f, z), new Vector3(0.08f, 2.4f, 0.08f));
        steel.Box(new Vector3(0, 2.45f, 0), new Vector3(3.6f, 0.1f, 1.5f));
        steel.Box(new Vector3(0, 0.45f, -0.4f), new Vector3(2.6f, 0.06f, 0.4f));
        // The advert closes the +X end of the shelter, which is why the glass below covers only
        // the back and the -X end.
        var ad = new MeshBuilder().WithColor(Hex("#F2B233")).Box(new Vector3(1.5f, 1.3f, 0), new Vector3(0.06f, 1.6f, 1.0f));
        var glass = new MeshBuilder();
        glass.Box(new Vector3(0, 1.25f, -0.6f), new Vector3(3.3f, 2.1f, 0.03f));
        glass.Box(new Vector3(-1.7f, 1.25f, 0), new Vector3(0.03f, 2.1f, 1.1f));
        return new PropModel("bus shelter").Add(steel.ToMesh("shelter frame"), Props.Paint).Add(ad.ToMesh("shelter ad"), Screen)
            .Add(glass.ToMesh("shelter glass"), Glass).Add(Props.Shadow(4.2f, 2.2f), Props.BlobShadow);
    });

    /// <summary>A modern sculpture: tilted glass cubes stacked on a polished plinth.</summary>
    public static PropModel GlassSculpture(Color? tint = null) => Cached($"sculpt{tint}", () =>
    {
        var plinth = new MeshBuilder().WithColor(new Color(0.85f, 0.86f, 0.88f)).Box(new Vector3(0, 0.3f, 0), new Vector3(2f, 0.6f, 2f));
        var cubes = new MeshBuilder();
        // Starts at the plinth's top and then tracks where the next cube's base goes.
        float y = 0.6f;
        for (int i = 0; i < 4; i++)
        {
            float s = 1.2f - i * 0.22f;
            // Each cube is yawed half a radian further than the last and tilted to alternate
            // sides, all about its own centre, before being raised by half its size to sit on the
            // running height.
            cubes.Push(Matrix4x4.CreateRotationY(i * 0.5f) * Matrix4x4.CreateRotationZ(0.12f * (i % 2 == 0 ? 1 : -1)) * Matrix4x4.CreateTranslation(0, y + s / 2, 0));
            cubes.Box(Vector3.Zero, new Vector3(s, s, s));
            cubes.Pop();
            // Rising by 95% of the size sinks each cube slightly into the one beneath, which hides
            // the gap the tilt would open. The sizes 1.2, 0.98, 0.76 and 0.54 bring y to about
            // 3.91.
            y += s * 0.95f;
        }
        // Must come after the loop, since its height depends on the final y: it runs from the
        // plinth to 0.1 below that, about 3.81. The tint colours this core only; the cubes keep
        // their own fixed glass colour.
        var core = new MeshBuilder().WithColor(tint ?? Hex("#38C6E8")).Cylinder(new Vector3(0, 0.6f, 0), 0.22f, y - 0.7f, 8);
        return new PropModel("glass sculpture").Add(plinth.ToMesh("sculpture plinth"), Props.Paint).Add(core.ToMesh("sculpture core"), Screen)
            .Add(cubes.ToMesh("sculpture glass"), Material.Get(TextureKind.Glass, new Color(0.55f, 0.88f, 1f, 0.62f)))
            .Add(Props.Shadow(2.8f, 2.8f), Props.BlobShadow);
    });

    /// <summary>A low wedge-shaped sports car along +Z with a spoiler.</summary>
    public static PropModel SportsCar(Color? body = null) => Cached($"sports{body}", () =>
    {
        var c = body ?? Hex("#F2C230");
        var dark = new Color(0.1f, 0.1f, 0.11f);
        var b = new MeshBuilder();
        b.WithColor(c).Box(new Vector3(0, 0.5f, 0), new Vector3(1.9f, 0.45f, 4.4f));
        // Tips the bonnet's +Z end down by about 0.1 m, which gives the car its wedge shape.
        b.Push(Matrix4x4.CreateRotationX(0.12f) * Matrix4x4.CreateTranslation(0, 0.76f, 1.3f));
        b.WithColor(c).Box(Vector3.Zero, new Vector3(1.84f, 0.12f, 1.6f));
        b.Pop();
        b.WithColor(new Color(0.1f, 0.14f, 0.2f)).Box(new Vector3(0, 0.92f, -0.35f), new Vector3(1.6f, 0.38f, 1.9f));
        b.WithColor(c).Box(new Vector3(0, 1.12f, -0.45f), new Vector3(1.5f, 0.05f, 1.4f));
        b.WithColor(dark).Box(new Vector3(0, 1.0f, -2.1f), new Vector3(1.8f, 0.05f, 0.35f));   // spoiler
        // The struts span y 0.725 to 0.975, exactly from the body's top to the underside of the
        // spoiler; moving either means resizing them.
        foreach (float x in new[] { -0.7f, 0.7f }) b.WithColor(dark).Box(new Vector3(x, 0.85f, -2.05f), new Vector3(0.06f, 0.25f, 0.1f));
        b.WithColor(new Color(1f, 0.95f, 0.8f)).Box(new Vector3(0, 0.6f, 2.21f), new Vector3(1.5f, 0.08f, 0.03f));
        b.WithColor(new Color(0.9f, 0.1f, 0.1f)).Box(new Vector3(0, 0.62f, -2.21f), new Vector3(1.6f, 0.08f, 0.03f));
        foreach (var (x, z) in new[] { (-0.86f, 1.35f), (0.86f, 1.35f), (-0.86f, -1.4f), (0.86f, -1.4f) })
        {
            // Wheel radius equals axle height, so the tyres touch the ground; their outer faces at
            // x = 1.01 stand 0.06 outside the body.
            b.WithColor(dark).CylinderX(new Vector3(x, 0.33f, z), 0.33f, 0.3f, 10);
            // The sign of x picks the outward side. With the tyre reaching 0.15 from its centre,
            // the hub plate's outer face at 0.156 shows 6 mm in front of it.
            b.WithColor(new Color(0.75f, 0.76f, 0.8f)).Box(new Vector3(x + (x > 0 ? 0.151f : -0.151f), 0.33f, z), new Vector3(0.01f, 0.34f, 0.34f), 0f, top: false, bottom: false);
        }
        return new PropModel("sports car").Add(b.ToMesh("sports car"), Props.Paint).Add(Props.Shadow(3f, 6f), Props.BlobShadow);
    });

    /// <summary>A digital billboard on two legs, its screen lit.</summary>
    public static PropModel Billboard(Color? screen = null) => Cached($"board{screen}", () =>
    {
        var steel = new MeshBuilder().WithColor(new Color(0.28f, 0.3f, 0.33f));
        // Legs end at 2.8 while the cabinet starts at 2.65, so they run 0.15 into it and leave no
        // seam.
        foreach (float x in new[] { -1.2f, 1.2f }) steel.Box(new Vector3(x, 1.4f, 0), new Vector3(0.16f, 2.8f, 0.16f));
        steel.Box(new Vector3(0, 3.6f, 0), new Vector3(4.2f, 1.9f, 0.3f));
        var scr = new MeshBuilder();
        var col = screen ?? Hex("#3AA0F0");
        scr.WithColor(col).Box(new Vector3(0, 3.6f, 0.16f), new Vector3(3.9f, 1.6f, 0.02f), top: false, bottom: false);
        // The headline and picture blocks start at z = 0.17, the screen's front face, so they lie
        // on top of it rather than in the same plane.
        scr.WithColor(new Color(1f, 1f, 1f)).Box(new Vector3(-0.6f, 3.8f, 0.175f), new Vector3(2.0f, 0.28f, 0.01f), top: false, bottom: false);
        // Mixed 40% towards white from the chosen screen colour, so the block stays visible and in
        // keeping with whatever colour is passed.
        scr.WithColor(Color.Lerp(col, Color.White, 0.4f)).Box(new Vector3(1.2f, 3.3f, 0.175f), new Vector3(1.0f, 0.7f, 0.01f), top: false, bottom: false);
        return new PropModel("billboard").Add(steel.ToMesh("billboard frame"), Props.Paint).Add(scr.ToMesh("billboard screen"), Screen);
    });

    /// <summary>A square concrete planter with a clipped shrub.</summary>
    public static PropModel Planter() => Cached("planter", () =>
    {
        var box = new MeshBuilder().WithColor(new Color(0.82f, 0.8f, 0.76f)).Box(new Vector3(0, 0.35f, 0), new Vector3(1.3f, 0.7f, 1.3f));
        // The sphere's underside reaches below the box's top at 0.7, so the shrub seems to grow
        // out of the planter without a gap.
        var shrub = new MeshBuilder().WithColor(Hex("#4C9A3F")).Sphere(new Vector3(0, 1.05f, 0), 0.6f, 6, 10, 0.8f);
        return new PropModel("planter").Add(box.ToMesh("planter box"), Material.Get(TextureKind.Concrete)).Add(shrub.ToMesh("planter shrub"), Material.Plain);
    });

    /// <summary>A newspaper kiosk: a small hut with a round roof, a counter and magazines.</summary>
    public static PropModel Kiosk() => Cached("kiosk", () =>
    {
        var green = Hex("#2D6A4F");
        var b = new MeshBuilder().WithColor(green);
        b.Box(new Vector3(0, 0.55f, 0), new Vector3(2f, 1.1f, 1.6f));
        foreach (var (x, z) in new[] { (-0.95f, -0.75f), (0.95f, -0.75f), (-0.95f, 0.75f), (0.95f, 0.75f) }) b.Box(new Vector3(x, 1.6f, z), new Vector3(0.1f, 1.0f, 0.1f));
        b.WithColor(green * 0.85f).Box(new Vector3(0, 2.2f, 0), new Vector3(2.3f, 0.25f, 1.9f));
        // The tapering radius, 0.9 down to 0.15, makes the round roof; its base sits 5 mm inside
        // the slab, whose top is at 2.325.
        b.WithColor(green * 0.75f).Cylinder(new Vector3(0, 2.32f, 0), 0.9f, 0.35f, 12, topRadius: 0.15f);
        var mags = new MeshBuilder();
        var colours = new[] { Hex("#E84A3A"), Hex("#F2C230"), Hex("#3A7BD5"), Hex("#F5F5F0"), Hex("#D84A9A") };
        // Ten magazines in a zigzag of two heights, their backs touching the counter's front at z
        // = 0.8. A step of 0.19 against a width of 0.15 leaves a narrow gap between neighbours.
        for (int i = 0; i < 10; i++) mags.WithColor(colours[i % colours.Length]).Box(new Vector3(-0.85f + i * 0.19f, 0.85f + (i % 2) * 0.22f, 0.81f), new Vector3(0.15f, 0.2f, 0.02f));
        return new PropModel("kiosk").Add(b.ToMesh("kiosk"), Props.Paint).Add(mags.ToMesh("kiosk magazines"), Material.Plain)
            .Add(Props.Shadow(2.8f, 2.4f), Props.BlobShadow);
    });

    /// <summary>
    /// A glass office tower: tinted curtain-wall facade, vertical fins, a lit lobby along the ground and a
    /// crown on top.
    /// </summary>
    public static PropModel GlassTower(float width, float depth, int floors, Color tint) => Cached($"tower{width},{depth},{floors},{tint}", () =>
    {
        // Counts 3.5 m per floor. The lobby takes the first 4 m, so floors must be at least 2: a
        // single floor gives h = 3.5 and a negative height for the walls and fins.
        float h = floors * 3.5f;
        var walls = new MeshBuilder().WithColor(tint);
        // Covers y = 4 up to h, centred halfway: 10 floors give h = 35 and a wall 31 m tall
        // centred at 19.5. Top and bottom are left out because the roof plane and the lobby close
        // them.
        walls.Box(new Vector3(0, 4f + (h - 4f) / 2, 0), new Vector3(width, h - 4f, depth), ProceduralTextures.TileMetres(TextureKind.FacadeOffice), top: false, bottom: false);
        var fins = new MeshBuilder().WithColor(new Color(0.88f, 0.9f, 0.93f));
        // Number of bays about 3 m wide, at least 2; the loop runs to nx inclusive so that both
        // corners get a fin. A 20 m front has 6 bays, 7 fins and a spacing of 3.33 m.
        int nx = Math.Max(2, (int)(width / 3f));
        for (int i = 0; i <= nx; i++)
        {
            float x = -width / 2 + i * width / nx;
            // h / 2 + 2 is the same centre as the wall's, so the fins match it in height. The 0.12
            // offset against a depth of 0.25 sets them 5 mm into the facade, so no gap shows.
            fins.Box(new Vector3(x, h / 2 + 2f, depth / 2 + 0.12f), new Vector3(0.18f, h - 4f, 0.25f), top: false, bottom: false);
            fins.Box(new Vector3(x, h / 2 + 2f, -depth / 2 - 0.12f), new Vector3(0.18f, h - 4f, 0.25f), top: false, bottom: false);
        }
        // The side faces get their own count from the depth, so their fin spacing can differ from
        // the front's.
        int nz = Math.Max(2, (int)(depth / 3f));
        for (int i = 0; i <= nz; i++)
        {
            float z = -depth / 2 + i * depth / nz;
            fins.Box(new Vector3(width / 2 + 0.12f, h / 2 + 2f, z), new Vector3(0.25f, h - 4f, 0.18f), top: false, bottom: false);
            fins.Box(new Vector3(-width / 2 - 0.12f, h / 2 + 2f, z), new Vector3(0.25f, h - 4f, 0.18f), top: false, bottom: false);
        }
        // Spans y 3.95 to 4.25 and overhangs by 0.3 all round, hiding the seam at 4 m where the
        // inset lobby meets the walls and fins.
        fins.Box(new Vector3(0, 4.1f, 0), new Vector3(width + 0.6f, 0.3f, depth + 0.6f));              // canopy over the lobby
        fins.Box(new Vector3(0, h + 0.6f, 0), new Vector3(width * 0.7f, 1.2f, depth * 0.7f));        // crown
        var lobby = new MeshBuilder().WithColor(new Color(0.95f, 0.97f, 1f)).Box(new Vector3(0, 2f, 0), new Vector3(width - 0.4f, 4f, depth - 0.4f), 6f, top: false, bottom: false);
        // Closes the open top of the wall box; it must stay at the same h.
        var roof = new MeshBuilder().Plane(new Vector3(0, h, 0), width, depth, 4f);
        return new PropModel("glass tower").Add(walls.ToMesh("tower walls"), Material.Get(TextureKind.FacadeOffice))
            .Add(fins.ToMesh("tower fins"), Props.Paint).Add(lobby.ToMesh("tower lobby"), Material.Get(TextureKind.FacadeShop)).Add(roof.ToMesh("tower roof"), Material.Get(TextureKind.Roof));
    });

    /// <summary>A striped road barrier on two feet.</summary>
    public static PropModel RoadBarrier(float length = 3f) => Cached($"barrier{length}", () =>
    {
        var b = new MeshBuilder();
        // Aims for 0.5 m stripes, at least 2, and then divides the length evenly so they fill it
        // exactly: 3 m gives 6 of 0.5 m, 2.7 m gives 5 of 0.54 m.
        int stripes = Math.Max(2, (int)(length / 0.5f));
        for (int i = 0; i < stripes; i++)
            b.WithColor(i % 2 == 0 ? Hex("#E03A2A") : Hex("#F5F5F0")).Box(new Vector3(-length / 2 + (i + 0.5f) * length / stripes, 0.85f, 0), new Vector3(length / stripes, 0.3f, 0.08f));
        b.WithColor(new Color(0.25f, 0.25f, 0.27f));
        foreach (float x in new[] { -length / 2 + 0.2f, length / 2 - 0.2f })
        {
            b.Box(new Vector3(x, 0.45f, 0), new Vector3(0.08f, 0.9f, 0.08f));
            // The feet are long across the barrier, 0.8 m along Z, as the board itself is only
            // 0.08 thick.
            b.Box(new Vector3(x, 0.04f, 0), new Vector3(0.12f, 0.08f, 0.8f));
        }
        return new PropModel("road barrier").Add(b.ToMesh("barrier"), Props.Paint);
    });
}
