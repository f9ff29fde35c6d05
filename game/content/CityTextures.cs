/*
 * Paints the city's surface textures pixel by pixel and hands the painters to the renderer's table
 * under fixed TextureKind numbers. Register is the single way in: Install calls it at engine
 * start, and the static constructor of CityTextureKinds calls it when game code first reads a kind
 * such as TextureKind.Grass. A lock and a flag make the table fill once per process. Each painter
 * returns a new Pixels, building it in layers where later shapes cover earlier ones, so the order
 * of drawing calls matters. Variation comes from noise and hashes with fixed seeds, so a painter
 * gives the same picture each time.
 */
using Platform.Core;
using Platform.Rendering;
using static Platform.Rendering.ProceduralTextures;

namespace WreckingHour.Content;

/// <summary>
/// The city's textures, painted in code: facades with window grids, brick, asphalt and roads with lane
/// markings, pavement, grass, wood, crate planks, metal, glass and awning stripes. They are texture kinds
/// of the game's own, registered with the renderer's painter on first use (and at every engine start);
/// game code names them as <c>TextureKind.Grass</c> through <see cref="CityTextureKinds"/>.
/// </summary>
public static class CityTextures
{
    /// <summary>
    /// These numbers are the keys passed to Register, so each must stay unique. As constants they
    /// are compiled into their users, and reading one directly doesn't trigger registration; going
    /// through CityTextureKinds does.
    /// </summary>
    public const TextureKind FacadeApartment = (TextureKind)1;
    public const TextureKind FacadeOffice = (TextureKind)2;
    public const TextureKind FacadeShop = (TextureKind)3;
    public const TextureKind Brick = (TextureKind)4;
    public const TextureKind Concrete = (TextureKind)5;
    public const TextureKind Roof = (TextureKind)6;
    public const TextureKind Asphalt = (TextureKind)7;
    public const TextureKind Road = (TextureKind)8;
    public const TextureKind Pavement = (TextureKind)9;
    public const TextureKind Grass = (TextureKind)10;
    public const TextureKind Wood = (TextureKind)11;
    public const TextureKind Crate = (TextureKind)12;
    public const TextureKind Metal = (TextureKind)13;
    public const TextureKind Glass = (TextureKind)14;
    public const TextureKind Awning = (TextureKind)15;
    /// <summary>Brick walls with white-framed windows (old town houses).</summary>
    public const TextureKind FacadeBrick = (TextureKind)19;

    /// <summary>
    /// The engine itself isn't used, because the table belongs to the process; a second engine's
    /// start finds the flag set and returns at once.
    /// </summary>
    public static void Install(Engine engine) => Register();

    // The city's painters are fixed functions of nothing: handed to the renderer's texture table once,
    // they are immutable process data that every engine in the process draws with. Every caller waits
    // until all of them are in (a second thread must not go on with half the table); the flag is set
    // only then.
    static readonly object RegisterGate = new();
    /// <summary>
    /// Volatile because Register reads it before taking the lock: a thread that sees true must also
    /// see the finished table.
    /// </summary>
    static volatile bool _registered;

    /// <summary>Hand every painter, tile size and material look to the renderer (once for the process).</summary>
    public static void Register()
    {
        if (_registered) return;
        lock (RegisterGate)
        {
            // Checked again inside the lock, since another thread may have finished the work while
            // this one waited. If RegisterAll throws, the flag stays false and the next call
            // starts over.
            if (_registered) return;
            RegisterAll();
            _registered = true;
        }
    }

    static void RegisterAll()
    {
        // The wall is painted white so that a material colour, such as one of the street's wall
        // colours, can tint it. The last argument is the tile size.
        ProceduralTextures.Register(FacadeApartment, nameof(FacadeApartment), () => Facade(256, floors: 2, cols: 2, wall: Hex("#FFFFFF"), frame: new Color(0.93f, 0.93f, 0.9f), balcony: true, seed: 1), 6f);
        ProceduralTextures.Register(FacadeOffice, nameof(FacadeOffice), Office, 6f);
        ProceduralTextures.Register(FacadeShop, nameof(FacadeShop), Shop, 6f);
        ProceduralTextures.Register(FacadeBrick, nameof(FacadeBrick), BrickFacade, 6f);
        ProceduralTextures.Register(Brick, nameof(Brick), BrickWall, 2f);
        ProceduralTextures.Register(Concrete, nameof(Concrete), () => Noisy(128, new Color(0.80f, 0.79f, 0.76f), 0.10f, 8, 3), 4f);
        ProceduralTextures.Register(Roof, nameof(Roof), RoofTiles, 4f);
        ProceduralTextures.Register(Asphalt, nameof(Asphalt), () => Noisy(256, new Color(0.30f, 0.31f, 0.33f), 0.12f, 32, 5), 6f);
        ProceduralTextures.Register(Road, nameof(Road), RoadSurface, 1f);
        ProceduralTextures.Register(Pavement, nameof(Pavement), PavementSlabs, 2f);
        ProceduralTextures.Register(Grass, nameof(Grass), GrassField, 4f);
        ProceduralTextures.Register(Wood, nameof(Wood), () => WoodPlanks(false), 1.5f);
        ProceduralTextures.Register(Crate, nameof(Crate), () => WoodPlanks(true), 1f);
        ProceduralTextures.Register(Metal, nameof(Metal), MetalSheet, 2f);
        ProceduralTextures.Register(Glass, nameof(Glass), GlassPane, 1f);
        ProceduralTextures.Register(Awning, nameof(Awning), AwningStripes, 1f);
        // Glass is see-through whatever its colour, but the pale tint with 0.35 alpha applies only
        // when the caller gave no colour, so an explicit one keeps its own alpha.
        Material.SetLook(Glass, static (m, colourGiven) =>
        {
            m.Transparent = true; m.Specular = 0.8f;
            if (!colourGiven) m.Color = new Color(0.75f, 0.88f, 0.95f, 0.35f);
        });
        Material.SetLook(Metal, static (m, _) => m.Specular = 0.4f);
    }

    static Color Hex(string h) => Color.FromHex(h);

    /// <summary>
    /// Divides the square into floors by cols cells with one window in each. Rows run downwards, so
    /// a sill has a larger y than its pane.
    /// </summary>
    static Pixels Facade(int size, int floors, int cols, Color wall, Color frame, bool balcony, int seed)
    {
        var p = Noisy(size, wall, 0.05f, 8, seed);
        int cw = size / cols, fh = size / floors;
        var glassTop = new Color(0.32f, 0.42f, 0.52f);
        var glassBottom = new Color(0.16f, 0.22f, 0.30f);
        for (int fy = 0; fy < floors; fy++)
            for (int cx = 0; cx < cols; cx++)
            {
                // For size 256 with two floors and two columns, cells are 128 pixels square and
                // the first pane starts at (32, 25), 64 wide and 70 high. Integer division rounds
                // down.
                int x0 = cx * cw + cw / 4, y0 = fy * fh + fh / 5, w = cw / 2, h = fh * 11 / 20;
                // Sill shadow and frame, then the pane with a sky reflection gradient.
                p.Rect(x0 - 4, y0 - 4, w + 8, h + 10, frame * 0.62f);
                p.Rect(x0 - 3, y0 - 3, w + 6, h + 6, frame);
                // Hashed from the cell and not the pixel, so a whole window is either lit or dark,
                // and the same ones are lit each time.
                bool lit = Hash(cx, fy, seed) > 0.8f;
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                    {
                        float t = (float)y / h;
                        var g = Color.Lerp(glassTop, glassBottom, t);
                        // A slanted reflection five pixels wide that moves one pixel right for
                        // every two rows down. In a 64 by 70 pane it begins at the left edge of
                        // the top row and reaches x 33 to 37 at the bottom.
                        if (x + (h - y) / 2 > w / 2 && x + (h - y) / 2 < w / 2 + 6) g = g * 1.35f;
                        if (lit) g = Color.Lerp(g, new Color(0.95f, 0.85f, 0.55f), 0.55f);
                        p.Set(x0 + x, y0 + y, g);
                    }
                p.Rect(x0 + w / 2 - 1, y0, 3, h, frame);       // mullion
                p.Rect(x0 - 6, y0 + h + 3, w + 12, 5, frame * 0.8f); // sill
                // Only the top storey's even columns get a railing. It goes over the finished pane
                // and sill, with a bar every 7 pixels.
                if (balcony && fy == 0 && cx % 2 == 0)
                {
                    p.Rect(x0 - 10, y0 + h - 18, w + 20, 4, new Color(0.25f, 0.25f, 0.27f));
                    for (int x = x0 - 10; x < x0 + w + 10; x += 7) p.Rect(x, y0 + h - 18, 2, 24, new Color(0.25f, 0.25f, 0.27f));
                }
            }
        // A floor band between storeys.
        for (int fy = 0; fy < floors; fy++) p.Rect(0, fy * fh + fh - 5, size, 5, wall * 0.82f);
        return p;
    }

    static Pixels Office()
    {
        int size = 256;
        var p = new Pixels(size, size);
        var frame = new Color(0.78f, 0.80f, 0.82f);
        // 256 / 3 gives storeys of 85 rows, so the one row left over at the bottom keeps the frame
        // colour from the fill.
        int cols = 4, floors = 3, cw = size / cols, fh = size / floors;
        p.Fill(frame);
        for (int fy = 0; fy < floors; fy++)
            for (int cx = 0; cx < cols; cx++)
            {
                int x0 = cx * cw + 3, y0 = fy * fh + 10, w = cw - 6, h = fh - 22;
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                    {
                        float t = (float)y / h;
                        var g = Color.Lerp(new Color(0.42f, 0.58f, 0.70f), new Color(0.18f, 0.28f, 0.38f), t);
                        // The cx * 40 term shifts the reflection from column to column. On the top
                        // row of a pane, column 0 is bright at x 0 to 7, column 1 from x 50 and
                        // column 2 at x 10 to 17. Floors don't enter into it, so each storey
                        // repeats the pattern.
                        float streak = (x + y * 0.6f + cx * 40) % 90;
                        if (streak < 8) g = g * 1.25f;
                        p.Set(x0 + x, y0 + y, g);
                    }
            }
        return p;
    }

    static Pixels Shop()
    {
        // Ground floor shop front: a wide window over a stall riser, a door to one side.
        int size = 256;
        var p = Noisy(size, Color.White, 0.05f, 8, 7);
        var dark = new Color(0.2f, 0.2f, 0.22f);
        p.Rect(0, 0, size, 40, new Color(0.9f, 0.9f, 0.88f));
        p.Rect(12, 60, 150, 150, dark);
        // The glass is inset 4 pixels on each side of the 150-pixel dark square, which leaves that
        // square showing as the window frame.
        for (int y = 0; y < 142; y++)
            for (int x = 0; x < 142; x++)
                p.Set(16 + x, 64 + y, Color.Lerp(new Color(0.55f, 0.68f, 0.78f), new Color(0.25f, 0.32f, 0.40f), y / 142f) * ((x + y) % 70 < 6 ? 1.3f : 1f));
        p.Rect(180, 80, 60, 176, dark);
        p.Rect(186, 86, 48, 170, new Color(0.45f, 0.30f, 0.20f));
        p.Rect(224, 160, 5, 12, new Color(0.85f, 0.75f, 0.3f));
        // Starts at row 210, exactly where the window frame ends (60 + 150), and stops at x 175,
        // short of the door frame at 180.
        p.Rect(0, 210, 176, 46, new Color(0.55f, 0.55f, 0.56f));
        return p;
    }

    static Pixels BrickWall()
    {
        var p = new Pixels(128, 128);
        var mortar = new Color(0.78f, 0.74f, 0.68f);
        p.Fill(mortar);
        int bh = 16, bw = 32;
        for (int row = 0; row < 128 / bh; row++)
            for (int col = -1; col < 128 / bw + 1; col++)
            {
                int x0 = col * bw + (row % 2) * bw / 2, y0 = row * bh;
                float v = 0.85f + 0.3f * Hash(col, row, 3);
                var c = new Color(0.62f * v, 0.30f * v, 0.22f * v);
                for (int y = 1; y < bh - 1; y++)
                    for (int x = 1; x < bw - 1; x++)
                    {
                        // The remainder of a negative number is negative in C#, hence the added
                        // 128: -15 becomes 113. Bricks cut by one edge continue at the other, so
                        // the wall tiles without a seam.
                        int px = ((x0 + x) % 128 + 128) % 128;
                        p.Set(px, y0 + y, c * (0.92f + 0.16f * Hash(px, y0 + y, 4)));
                    }
            }
        return p;
    }

    /// <summary>Two storeys of two windows over brick, with stone lintels and sills.</summary>
    static Pixels BrickFacade()
    {
        var brick = BrickWall();
        var p = new Pixels(256, 256);
        // Repeats the 128-pixel brick tile twice each way. Data is indexed row by row, y times
        // width plus x, and 256 is a whole multiple of 128, so the bond still meets at the edges.
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++) p.Data[y * 256 + x] = brick.Data[(y % 128) * 128 + (x % 128)];
        var stone = new Color(0.86f, 0.84f, 0.80f);
        var frame = new Color(0.95f, 0.95f, 0.93f);
        for (int fy = 0; fy < 2; fy++)
            for (int cx = 0; cx < 2; cx++)
            {
                int x0 = cx * 128 + 36, y0 = fy * 128 + 28, w = 56, h = 74;
                p.Rect(x0 - 6, y0 - 10, w + 12, 8, stone);            // lintel
                // Overlaps the lintel's lowest row, so it has to come after it; the glass, mullion
                // and transom then go inside this frame.
                p.Rect(x0 - 3, y0 - 3, w + 6, h + 6, frame);
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                        p.Set(x0 + x, y0 + y, Color.Lerp(new Color(0.30f, 0.40f, 0.50f), new Color(0.14f, 0.19f, 0.26f), (float)y / h)
                            * ((x + (h - y) / 2) % 60 < 6 ? 1.3f : 1f));
                p.Rect(x0 + w / 2 - 2, y0, 4, h, frame);               // mullion
                p.Rect(x0, y0 + h / 3, w, 3, frame);                   // transom
                p.Rect(x0 - 8, y0 + h + 3, w + 16, 7, stone);          // sill
            }
        return p;
    }

    static Pixels RoofTiles()
    {
        var p = Noisy(128, new Color(0.42f, 0.42f, 0.44f), 0.15f, 8, 11);
        // Lines start at 0 and repeat every 32 pixels, a divisor of 128, so the grid stays even
        // where the texture repeats.
        for (int y = 0; y < 128; y += 32) p.Rect(0, y, 128, 2, new Color(0.3f, 0.3f, 0.32f));
        for (int x = 0; x < 128; x += 32) p.Rect(x, 0, 2, 128, new Color(0.3f, 0.3f, 0.32f));
        return p;
    }

    /// <summary>One lane pair across the texture's width (u), dashes along its length (v): a two-lane street with kerb lines.</summary>
    static Pixels RoadSurface()
    {
        var p = Noisy(256, new Color(0.27f, 0.28f, 0.30f), 0.12f, 32, 5);
        var white = new Color(0.92f, 0.92f, 0.88f);
        var yellow = new Color(0.95f, 0.78f, 0.20f);
        p.Rect(10, 0, 5, 256, white);           // edge lines
        p.Rect(241, 0, 5, 256, white);
        // Each 128-row period has 80 rows of double yellow line and a gap of 48. Two periods fill
        // the texture, so the dashes keep their rhythm from one repeat to the next.
        for (int y = 0; y < 256; y += 128) { p.Rect(124, y, 4, 80, yellow); p.Rect(130, y, 4, 80, yellow); } // dashed centre
        // Tyre wear in each lane.
        p.Shade((x, y) => (Math.Abs(x - 64) < 14 || Math.Abs(x - 192) < 14) ? 0.9f : 1f);
        return p;
    }

    static Pixels PavementSlabs()
    {
        var p = new Pixels(128, 128);
        var joint = new Color(0.55f, 0.54f, 0.52f);
        p.Fill(joint);
        for (int ty = 0; ty < 4; ty++)
            for (int tx = 0; tx < 4; tx++)
            {
                float v = 0.9f + 0.12f * Hash(tx, ty, 21);
                var c = new Color(0.76f * v, 0.75f * v, 0.72f * v);
                // Leaves two pixels of joint on each side of a 32-pixel slab. Neighbours together
                // make a four-pixel joint, also across the texture's edge.
                for (int y = 2; y < 30; y++)
                    for (int x = 2; x < 30; x++)
                        p.Set(tx * 32 + x, ty * 32 + y, c * (0.95f + 0.1f * Hash(tx * 32 + x, ty * 32 + y, 22)));
            }
        return p;
    }

    static Pixels GrassField()
    {
        var p = new Pixels(128, 128);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                // Broad noise blends the two greens into patches, while the per-pixel hash varies
                // brightness to give a fine grain on top.
                float n = Fbm(x / 16f, y / 16f, 31, 8);
                float blade = Hash(x, y, 32);
                var c = Color.Lerp(new Color(0.28f, 0.50f, 0.20f), new Color(0.42f, 0.64f, 0.26f), n) * (0.85f + 0.3f * blade);
                p.Set(x, y, c);
            }
        return p;
    }

    static Pixels WoodPlanks(bool crate)
    {
        var p = new Pixels(128, 128);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                int plank = y / 32;
                // The sine is mapped from -1..1 to 0..1 for the blend. Noise changes four times
                // faster in y than in x, which stretches the grain along the plank, and the plank
                // number in the seed gives each of the four its own pattern.
                float grain = 0.5f + 0.5f * MathF.Sin((x * 0.15f + Fbm(x / 32f, y / 8f, 41 + plank, 4) * 8f));
                var c = Color.Lerp(new Color(0.55f, 0.38f, 0.22f), new Color(0.70f, 0.52f, 0.32f), grain) * (0.9f + 0.15f * Hash(plank, 0, 42));
                if (y % 32 < 2) c = c * 0.55f;
                p.Set(x, y, c);
            }
        if (crate)
        {
            var dark = new Color(0.45f, 0.30f, 0.17f);
            p.Rect(0, 0, 128, 12, dark); p.Rect(0, 116, 128, 12, dark);
            p.Rect(0, 0, 12, 128, dark); p.Rect(116, 0, 12, 128, dark);
            // A diagonal brace, 11 pixels high in each column, drawn over the border. Near the
            // corners i + k runs from -5 to 132, beyond the 128 rows, so this relies on Set coping
            // with such rows.
            for (int i = 0; i < 128; i++) for (int k = -5; k <= 5; k++) p.Set(i, i + k, dark * 1.1f);
            // Nail heads come last, or the border and the brace would hide them.
            foreach (var (nx, ny) in new[] { (6, 6), (121, 6), (6, 121), (121, 121) }) p.Rect(nx - 1, ny - 1, 3, 3, new Color(0.2f, 0.2f, 0.2f));
        }
        return p;
    }

    static Pixels MetalSheet()
    {
        var p = new Pixels(128, 128);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                // The first hash has a fixed x of 0, so a whole row shares one value and the sheet
                // looks brushed horizontally; the weaker noise adds soft blotches.
                float brushed = 0.9f + 0.1f * Hash(0, y, 51) + 0.05f * Fbm(x / 32f, y / 32f, 52, 4);
                p.Set(x, y, new Color(0.72f, 0.74f, 0.76f) * brushed);
            }
        for (int x = 0; x < 128; x += 64) p.Rect(x, 0, 2, 128, new Color(0.5f, 0.52f, 0.55f));
        return p;
    }

    static Pixels GlassPane()
    {
        var p = new Pixels(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float s = ((x + y) % 40) < 5 ? 1f : 0.85f;
                // Opaque here: the transparency comes from the look set for Glass in RegisterAll,
                // and this picture only brings diagonal streaks.
                p.Set(x, y, new Color(s, s, s, 1f));
            }
        return p;
    }

    static Pixels AwningStripes()
    {
        var p = new Pixels(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                p.Set(x, y, (x / 8) % 2 == 0 ? Color.White : new Color(0.85f, 0.2f, 0.2f));
        return p;
    }
}

/// <summary>The city's texture kinds under the renderer's type, so game code writes <c>TextureKind.Grass</c>.</summary>
public static class CityTextureKinds
{
    /// <summary>
    /// Runs before the first property below is read, so a kind obtained through them already has
    /// its painter. An exception here would leave this class unusable for the rest of the process,
    /// because a static constructor isn't retried.
    /// </summary>
    static CityTextureKinds() => CityTextures.Register();

    /// <summary>
    /// Adds static properties to the renderer's own TextureKind. A new texture needs a constant in
    /// CityTextures, a Register line in RegisterAll and a property here.
    /// </summary>
    extension(TextureKind)
    {
        public static TextureKind FacadeApartment => CityTextures.FacadeApartment;
        public static TextureKind FacadeOffice => CityTextures.FacadeOffice;
        public static TextureKind FacadeShop => CityTextures.FacadeShop;
        public static TextureKind Brick => CityTextures.Brick;
        public static TextureKind Concrete => CityTextures.Concrete;
        public static TextureKind Roof => CityTextures.Roof;
        public static TextureKind Asphalt => CityTextures.Asphalt;
        public static TextureKind Road => CityTextures.Road;
        public static TextureKind Pavement => CityTextures.Pavement;
        public static TextureKind Grass => CityTextures.Grass;
        public static TextureKind Wood => CityTextures.Wood;
        public static TextureKind Crate => CityTextures.Crate;
        public static TextureKind Metal => CityTextures.Metal;
        public static TextureKind Glass => CityTextures.Glass;
        public static TextureKind Awning => CityTextures.Awning;
        public static TextureKind FacadeBrick => CityTextures.FacadeBrick;
    }
}
