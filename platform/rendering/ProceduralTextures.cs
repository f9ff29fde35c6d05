/*
 * Paints the tile pictures on the CPU as packed 32-bit pixels and keeps one per texture kind. A
 * caller asks ProceduralTextures.Get, which looks in a locked cache and on a miss runs Paint,
 * whose switch picks the painter for that kind. The painters fill a Pixels buffer through Set,
 * Rect, Fill and Shade, with later strokes overwriting earlier ones, so the order of drawing
 * matters. Variation comes from Hash and Fbm with fixed seeds, so a kind is painted with the same
 * pattern on each run. Get returns the cached object itself: writing to it changes the picture for
 * later callers too.
 */
using Platform.Core;

namespace Platform.Rendering;

/// <summary>An RGBA picture in memory (R lowest byte), row 0 at the top.</summary>
public sealed class Pixels
{
    public readonly int Width, Height;
    /// <summary>
    /// Row-major: pixel (x, y) sits at y * Width + x. The array is open to writers, and code that
    /// indexes it directly gets neither the wrapping of Get nor the clipping of Set.
    /// </summary>
    public readonly uint[] Data;

    public Pixels(int w, int h) { Width = w; Height = h; Data = new uint[w * h]; }

    public Color Get(int x, int y)
    {
        // Coordinates wrap, so the picture reads as an endless tile. The second modulo is needed
        // because C# keeps the sign of the left operand: at width 64, x = -1 gives -1, then 63,
        // the last column.
        uint c = Data[((y % Height + Height) % Height) * Width + ((x % Width + Width) % Width)];
        return new Color((c & 255) / 255f, ((c >> 8) & 255) / 255f, ((c >> 16) & 255) / 255f, (c >> 24) / 255f);
    }

    public void Set(int x, int y, Color c)
    {
        // Unlike Get, writes outside the picture are dropped, not wrapped. The cast turns a
        // negative coordinate into a huge unsigned one, so a single comparison covers both ends.
        // Wood relies on this for the ends of its diagonal brace.
        if ((uint)x >= Width || (uint)y >= Height) return;
        Data[y * Width + x] = Mesh.Pack(c);
    }

    public void Fill(Color c) => Array.Fill(Data, Mesh.Pack(c));

    public void Rect(int x0, int y0, int w, int h, Color c)
    {
        // Overwrites, alpha included, without blending. The colour is packed once, before the
        // loops.
        uint p = Mesh.Pack(c);
        // The loop bounds clip the rectangle to the picture; one that lies wholly outside, or has
        // a zero or negative size, paints nothing.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++) Data[y * Width + x] = p;
    }

    /// <summary>Multiply every pixel's colour by a per-pixel factor.</summary>
    public void Shade(Func<int, int, float> factor)
    {
        // Works in place, which is sound because a pixel depends only on its own old value and the
        // factor. Colour is clamped to 0..1 so that a factor above 1 saturates; alpha is kept.
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var c = Get(x, y); float f = factor(x, y);
                Set(x, y, new Color(Math.Clamp(c.R * f, 0, 1), Math.Clamp(c.G * f, 0, 1), Math.Clamp(c.B * f, 0, 1), c.A));
            }
    }
}

/// <summary>
/// The game's textures, painted in code: facades with window grids, brick, asphalt and roads with lane
/// markings, pavement, grass, wood, crate planks, metal, glass, awning stripes, and soft spots for
/// particles and decals. Each is tiled: the mesh's texture coordinates decide how often.
/// </summary>
public static class ProceduralTextures
{
    /// <summary>
    /// Doubles as the lock object for Get.
    /// </summary>
    static readonly Dictionary<TextureKind, Pixels> _cache = new();

    public static Pixels Get(TextureKind kind)
    {
        // Painting happens inside the lock, so two threads asking for the same new kind share one
        // picture instead of painting it twice. The price is that a first request holds up callers
        // wanting other kinds as well.
        lock (_cache)
        {
            if (!_cache.TryGetValue(kind, out var p)) _cache[kind] = p = Paint(kind);
            return p;
        }
    }

    /// <summary>Metres one tile covers, for meshes that map texture coordinates in metres.</summary>
    public static float TileMetres(TextureKind kind) => kind switch
    {
        TextureKind.FacadeApartment or TextureKind.FacadeOffice => 6f,
        TextureKind.FacadeShop => 6f,
        TextureKind.FacadeBrick => 6f,
        TextureKind.Brick => 2f,
        TextureKind.Concrete => 4f,
        TextureKind.Roof => 4f,
        TextureKind.Asphalt => 6f,
        TextureKind.Pavement => 2f,
        TextureKind.Grass => 4f,
        TextureKind.Wood => 1.5f,
        TextureKind.Metal => 2f,
        _ => 1f,
    };

    /// <summary>
    /// Repeatable pseudo-random value for a lattice point: the same x, y and seed give the same
    /// result, so pictures need no stored random state.
    /// </summary>
    static float Hash(int x, int y, int seed = 0)
    {
        // The products pass the int range even for small inputs (6 * 374761393 is already too
        // large). Wrapping is part of the mixing, and this block keeps it from throwing in a build
        // with overflow checks on.
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            // Keeps 24 bits, which a float holds exactly. The result runs from 0 to 1 with both
            // ends included, so scaling it to an array index would need a guard for 1.
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    static float Noise(float x, float y, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Fractal noise that tiles over a period of <paramref name="period"/> cells.</summary>
    static float Fbm(float x, float y, int seed, int period)
    {
        // Sums four octaves, each twice as fine and half as strong as the one before. The weights
        // 0.5, 0.25, 0.125 and 0.0625 add up to 0.9375, so the result lies in 0..0.9375, not 0..1.
        float sum = 0, amp = 0.5f, f = 1;
        for (int o = 0; o < 4; o++)
        {
            // The wrap length grows with the frequency, so each octave repeats over the same
            // stretch of input. With period 8 the octaves wrap at 8, 16, 32 and 64 cells.
            int p = period * (int)f;
            float xx = x * f, yy = y * f;
            int ix = (int)MathF.Floor(xx), iy = (int)MathF.Floor(yy);
            float fx = xx - ix, fy = yy - iy;
            // Smoothstep flattens the blend at cell borders; plain linear weights would show the
            // lattice as creases.
            fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
            // Wraps the corner into 0..p-1 before hashing. With p = 8, cell 7 takes its right-hand
            // corner from cell 0, which makes the far edge meet the near one. The seed shifts by
            // octave so that the layers don't repeat one pattern.
            float H(int a, int b) => Hash(((a % p) + p) % p, ((b % p) + p) % p, seed + o);
            // Bilinear blend of the four hashed corners, written as the first corner plus the x
            // step, the y step and the cross term.
            float v = H(ix, iy) + (H(ix + 1, iy) - H(ix, iy)) * fx + (H(ix, iy + 1) - H(ix, iy)) * fy + (H(ix, iy) - H(ix + 1, iy) - H(ix, iy + 1) + H(ix + 1, iy + 1)) * fx * fy;
            sum += v * amp; amp *= 0.5f; f *= 2;
        }
        return sum;
    }

    static Color Hex(string h) => Color.FromHex(h);

    static Pixels Paint(TextureKind kind)
    {
        // A kind added to the enum needs its own case here, or it falls through to the default and
        // shows up plain white.
        switch (kind)
        {
            case TextureKind.FacadeApartment: return Facade(256, floors: 2, cols: 2, wall: Hex("#FFFFFF"), frame: new Color(0.93f, 0.93f, 0.9f), balcony: true, seed: 1);
            case TextureKind.FacadeOffice: return Office();
            case TextureKind.FacadeShop: return Shop();
            case TextureKind.Brick: return Brick();
            case TextureKind.FacadeBrick: return BrickFacade();
            case TextureKind.Concrete: return Noisy(128, new Color(0.80f, 0.79f, 0.76f), 0.10f, 8, 3);
            case TextureKind.Roof: return Roof();
            case TextureKind.Asphalt: return Noisy(256, new Color(0.30f, 0.31f, 0.33f), 0.12f, 32, 5);
            case TextureKind.Road: return Road();
            case TextureKind.Pavement: return Pavement();
            case TextureKind.Grass: return Grass();
            case TextureKind.Wood: return Wood(false);
            case TextureKind.Crate: return Wood(true);
            case TextureKind.Metal: return Metal();
            case TextureKind.Glass: return Glass();
            case TextureKind.Awning: return Awning();
            case TextureKind.Soft: return Soft();
            case TextureKind.ContactShadow: return ContactShadow();
            case TextureKind.BulletHole: return BulletHole();
            case TextureKind.Scorch: return Scorch();
            // White leaves the material and vertex colours unchanged when multiplied, which is
            // what TextureKind.None needs; 4 by 4 pixels are enough for a flat colour.
            default: { var p = new Pixels(4, 4); p.Fill(Color.White); return p; }
        }
    }

    static Pixels Noisy(int size, Color baseColor, float amount, int period, int seed)
    {
        var p = new Pixels(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Maps the whole picture onto exactly `period` cells, the same number Fbm wraps
                // at. If the two differed, a seam would show where tiles meet.
                float n = Fbm(x * period / (float)size, y * period / (float)size, seed, period);
                // About 3 pixels in 100 are darkened by 15% as grit.
                float speck = Hash(x, y, seed + 9) > 0.97f ? 0.85f : 1f;
                // Brightness runs from 1 - amount up to 1 + 0.875 * amount, as Fbm tops out at
                // 0.9375. For amount 0.12 that is 0.88 to 1.105, before the specks.
                float f = (1f - amount + amount * 2f * n) * speck;
                p.Set(x, y, baseColor * f);
            }
        return p;
    }

    /// <summary>Tinted by the material colour: the wall is painted near white so one texture serves every colour of house.</summary>
    static Pixels Facade(int size, int floors, int cols, Color wall, Color frame, bool balcony, int seed)
    {
        var p = Noisy(size, wall, 0.05f, 8, seed);
        int cw = size / cols, fh = size / floors;
        var glassTop = new Color(0.32f, 0.42f, 0.52f);
        var glassBottom = new Color(0.16f, 0.22f, 0.30f);
        for (int fy = 0; fy < floors; fy++)
            for (int cx = 0; cx < cols; cx++)
            {
                // Window box inside its cell. For size 256 with 2 by 2 cells, the first window
                // gets x0 = 32, y0 = 25, w = 64 and h = 70. The height multiplies before dividing,
                // since 11 / 20 alone is 0 in integers.
                int x0 = cx * cw + cw / 4, y0 = fy * fh + fh / 5, w = cw / 2, h = fh * 11 / 20;
                // Sill shadow and frame, then the pane with a sky reflection gradient.
                p.Rect(x0 - 4, y0 - 4, w + 8, h + 10, frame * 0.62f);
                p.Rect(x0 - 3, y0 - 3, w + 6, h + 6, frame);
                // Hashing the cell lights roughly one window in five, but the choice is fixed by
                // the seed, so the same windows are lit in each repeat of the tile.
                bool lit = Hash(cx, fy, seed) > 0.8f;
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                    {
                        float t = (float)y / h;
                        var g = Color.Lerp(glassTop, glassBottom, t);
                        // A slanted glint five pixels wide. With w = 64 and h = 70 it covers x =
                        // 0..2 in the top row and x = 33..37 in the bottom one.
                        if (x + (h - y) / 2 > w / 2 && x + (h - y) / 2 < w / 2 + 6) g = g * 1.35f;
                        if (lit) g = Color.Lerp(g, new Color(0.95f, 0.85f, 0.55f), 0.55f);
                        p.Set(x0 + x, y0 + y, g);
                    }
                // Has to follow the pane loop, which would otherwise paint over it.
                p.Rect(x0 + w / 2 - 1, y0, 3, h, frame);       // mullion
                p.Rect(x0 - 6, y0 + h + 3, w + 12, 5, frame * 0.8f); // sill
                // Row 0 is the top of the picture, so the railing goes on the upper storey, at
                // even columns only. With two columns that is one window per tile.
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
        // 256 / 3 rounds down to 85, so three storeys cover 255 rows; the row left over keeps the
        // frame colour from the Fill below.
        int cols = 4, floors = 3, cw = size / cols, fh = size / floors;
        p.Fill(frame);
        for (int fy = 0; fy < floors; fy++)
            for (int cx = 0; cx < cols; cx++)
            {
                // Insets leave 6 pixels of frame between neighbouring panes and 22 between
                // storeys.
                int x0 = cx * cw + 3, y0 = fy * fh + 10, w = cw - 6, h = fh - 22;
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                    {
                        float t = (float)y / h;
                        var g = Color.Lerp(new Color(0.42f, 0.58f, 0.70f), new Color(0.18f, 0.28f, 0.38f), t);
                        // The column term shifts the glint by 40 pixels from one pane to the next,
                        // so that neighbours don't shine at the same spot.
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
        // Window surround, from 12 to 161 across and 60 to 209 down. The glass loop then fills all
        // but a 4-pixel border of it.
        p.Rect(12, 60, 150, 150, dark);
        for (int y = 0; y < 142; y++)
            for (int x = 0; x < 142; x++)
                p.Set(16 + x, 64 + y, Color.Lerp(new Color(0.55f, 0.68f, 0.78f), new Color(0.25f, 0.32f, 0.40f), y / 142f) * ((x + y) % 70 < 6 ? 1.3f : 1f));
        p.Rect(180, 80, 60, 176, dark);
        // The leaf is inset 6 pixels at the top and sides but runs to the bottom row, so the door
        // meets the ground without a frame under it.
        p.Rect(186, 86, 48, 170, new Color(0.45f, 0.30f, 0.20f));
        p.Rect(224, 160, 5, 12, new Color(0.85f, 0.75f, 0.3f));
        p.Rect(0, 210, 176, 46, new Color(0.55f, 0.55f, 0.56f));
        return p;
    }

    static Pixels Brick()
    {
        var p = new Pixels(128, 128);
        var mortar = new Color(0.78f, 0.74f, 0.68f);
        p.Fill(mortar);
        int bh = 16, bw = 32;
        // Eight rows, an even number, so the half-brick shift of odd rows carries on correctly
        // into the tile above or below.
        for (int row = 0; row < 128 / bh; row++)
            for (int col = -1; col < 128 / bw + 1; col++)
            {
                // Odd rows shift by 16 pixels, so a brick can cross the right edge; px below wraps
                // it round to the left. Columns -1 and 4 wrap onto the places of 3 and 0, where
                // the later one overwrites the whole brick, so both halves at the seam share one
                // shade.
                int x0 = col * bw + (row % 2) * bw / 2, y0 = row * bh;
                float v = 0.85f + 0.3f * Hash(col, row, 3);
                var c = new Color(0.62f * v, 0.30f * v, 0.22f * v);
                // Leaving out a one-pixel rim on each brick lets the mortar fill show as two-pixel
                // joints.
                for (int y = 1; y < bh - 1; y++)
                    for (int x = 1; x < bw - 1; x++)
                    {
                        int px = ((x0 + x) % 128 + 128) % 128;
                        p.Set(px, y0 + y, c * (0.92f + 0.16f * Hash(px, y0 + y, 4)));
                    }
            }
        return p;
    }

    /// <summary>Two storeys of two windows over brick, with stone lintels and sills.</summary>
    static Pixels BrickFacade()
    {
        var brick = Brick();
        var p = new Pixels(256, 256);
        // Copies packed pixels directly, two repeats each way. The constant 128 must match the
        // size Brick paints.
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++) p.Data[y * 256 + x] = brick.Data[(y % 128) * 128 + (x % 128)];
        var stone = new Color(0.86f, 0.84f, 0.80f);
        var frame = new Color(0.95f, 0.95f, 0.93f);
        for (int fy = 0; fy < 2; fy++)
            for (int cx = 0; cx < 2; cx++)
            {
                // Each 128-pixel cell holds one window, with 36 pixels of brick on either side (36
                // + 56 + 36).
                int x0 = cx * 128 + 36, y0 = fy * 128 + 28, w = 56, h = 74;
                p.Rect(x0 - 6, y0 - 10, w + 12, 8, stone);            // lintel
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

    static Pixels Roof()
    {
        var p = Noisy(128, new Color(0.42f, 0.42f, 0.44f), 0.15f, 8, 11);
        // 32 divides 128, so the grid of joints runs on evenly across tile borders.
        for (int y = 0; y < 128; y += 32) p.Rect(0, y, 128, 2, new Color(0.3f, 0.3f, 0.32f));
        for (int x = 0; x < 128; x += 32) p.Rect(x, 0, 2, 128, new Color(0.3f, 0.3f, 0.32f));
        return p;
    }

    /// <summary>One lane pair across the texture's width (u), dashes along its length (v): a two-lane street with kerb lines.</summary>
    static Pixels Road()
    {
        // Size, amount, period and seed match the Asphalt case, so the grain is the same and only
        // the base colour is different.
        var p = Noisy(256, new Color(0.27f, 0.28f, 0.30f), 0.12f, 32, 5);
        var white = new Color(0.92f, 0.92f, 0.88f);
        var yellow = new Color(0.95f, 0.78f, 0.20f);
        p.Rect(10, 0, 5, 256, white);           // edge lines
        p.Rect(241, 0, 5, 256, white);
        // Dashes of 80 pixels with gaps of 48. Their 128-pixel step divides the height, so the
        // rhythm continues from tile to tile.
        for (int y = 0; y < 256; y += 128) { p.Rect(124, y, 4, 80, yellow); p.Rect(130, y, 4, 80, yellow); } // dashed centre
        // Tyre wear in each lane.
        p.Shade((x, y) => (Math.Abs(x - 64) < 14 || Math.Abs(x - 192) < 14) ? 0.9f : 1f);
        return p;
    }

    static Pixels Pavement()
    {
        var p = new Pixels(128, 128);
        var joint = new Color(0.55f, 0.54f, 0.52f);
        p.Fill(joint);
        for (int ty = 0; ty < 4; ty++)
            for (int tx = 0; tx < 4; tx++)
            {
                float v = 0.9f + 0.12f * Hash(tx, ty, 21);
                var c = new Color(0.76f * v, 0.75f * v, 0.72f * v);
                // Slabs fill 2..29 of each 32 pixels. The joints are 4 wide, split two and two
                // between neighbours, which also holds across the tile edge.
                for (int y = 2; y < 30; y++)
                    for (int x = 2; x < 30; x++)
                        p.Set(tx * 32 + x, ty * 32 + y, c * (0.95f + 0.1f * Hash(tx * 32 + x, ty * 32 + y, 22)));
            }
        return p;
    }

    static Pixels Grass()
    {
        var p = new Pixels(128, 128);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                // 128 / 16 makes 8 cells, equal to the period passed in; change one and the other
                // has to follow.
                float n = Fbm(x / 16f, y / 16f, 31, 8);
                float blade = Hash(x, y, 32);
                var c = Color.Lerp(new Color(0.28f, 0.50f, 0.20f), new Color(0.42f, 0.64f, 0.26f), n) * (0.85f + 0.3f * blade);
                p.Set(x, y, c);
            }
        return p;
    }

    static Pixels Wood(bool crate)
    {
        var p = new Pixels(128, 128);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                int plank = y / 32;
                // The noise bends the sine's phase, turning straight bands into wavy grain. Adding
                // the plank number to the seed gives each board its own pattern.
                float grain = 0.5f + 0.5f * MathF.Sin((x * 0.15f + Fbm(x / 32f, y / 8f, 41 + plank, 4) * 8f));
                var c = Color.Lerp(new Color(0.55f, 0.38f, 0.22f), new Color(0.70f, 0.52f, 0.32f), grain) * (0.9f + 0.15f * Hash(plank, 0, 42));
                // The two darkest rows at the top of each plank read as the gap between boards.
                if (y % 32 < 2) c = c * 0.55f;
                p.Set(x, y, c);
            }
        if (crate)
        {
            var dark = new Color(0.45f, 0.30f, 0.17f);
            p.Rect(0, 0, 128, 12, dark); p.Rect(0, 116, 128, 12, dark);
            p.Rect(0, 0, 12, 128, dark); p.Rect(116, 0, 12, 128, dark);
            // Brace from top left to bottom right, 11 pixels tall in each column. It comes after
            // the border so that it lies over it, and the nails follow last to stay visible.
            for (int i = 0; i < 128; i++) for (int k = -5; k <= 5; k++) p.Set(i, i + k, dark * 1.1f);
            foreach (var (nx, ny) in new[] { (6, 6), (121, 6), (6, 121), (121, 121) }) p.Rect(nx - 1, ny - 1, 3, 3, new Color(0.2f, 0.2f, 0.2f));
        }
        return p;
    }

    static Pixels Metal()
    {
        var p = new Pixels(128, 128);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                // The hash ignores x, so a whole row shares one brightness and the surface looks
                // brushed sideways; the weaker noise adds broad patches.
                float brushed = 0.9f + 0.1f * Hash(0, y, 51) + 0.05f * Fbm(x / 32f, y / 32f, 52, 4);
                p.Set(x, y, new Color(0.72f, 0.74f, 0.76f) * brushed);
            }
        for (int x = 0; x < 128; x += 64) p.Rect(x, 0, 2, 128, new Color(0.5f, 0.52f, 0.55f));
        return p;
    }

    static Pixels Glass()
    {
        var p = new Pixels(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float s = ((x + y) % 40) < 5 ? 1f : 0.85f;
                // The texture itself is opaque. See-through comes from the material: Material.Get
                // marks glass as transparent and gives it an alpha of 0.35 when no colour is
                // passed.
                p.Set(x, y, new Color(s, s, s, 1f));
            }
        return p;
    }

    static Pixels Awning()
    {
        var p = new Pixels(64, 64);
        // Stripes are 8 pixels wide, so four white and red pairs fit the 64-pixel tile and the
        // pattern repeats cleanly.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                p.Set(x, y, (x / 8) % 2 == 0 ? Color.White : new Color(0.85f, 0.2f, 0.2f));
        return p;
    }

    static Pixels Soft()
    {
        var p = new Pixels(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // 31.5 is the midpoint between pixels 31 and 32, which keeps the spot symmetric in
                // an even-sized picture.
                float dx = (x - 31.5f) / 32f, dy = (y - 31.5f) / 32f;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                // Only alpha carries the shape; the colour stays white so that the material's
                // colour can tint it. Smoothstep softens both the centre and the rim.
                p.Set(x, y, new Color(1, 1, 1, a * a * (3 - 2 * a)));
            }
        return p;
    }

    static Pixels ContactShadow()
    {
        var p = new Pixels(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Distance outside a rounded core covering the middle 60%, fading over the outer 20%.
                float dx = MathF.Max(0, MathF.Abs(x - 31.5f) / 32f - 0.6f), dy = MathF.Max(0, MathF.Abs(y - 31.5f) / 32f - 0.6f);
                // Combining both axes rounds the corners. At the middle of a side the distance is
                // about 0.96, leaving a trace of alpha; in a corner it passes 1 and the clamp
                // makes it fully clear.
                float d = MathF.Sqrt(dx * dx + dy * dy) / 0.4f;
                float a = Math.Clamp(1f - d, 0, 1);
                p.Set(x, y, new Color(1, 1, 1, a * a * (3 - 2 * a)));
            }
        return p;
    }

    static Pixels BulletHole()
    {
        var p = new Pixels(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float dx = (x - 31.5f) / 32f, dy = (y - 31.5f) / 32f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float ang = MathF.Atan2(dy, dx);
                // The absolute sine peaks ten times per turn, giving ten thin rays out to r = 0.9.
                // The factor 5 must stay whole, or the rays would break where Atan2 jumps from pi
                // to -pi.
                float crack = MathF.Abs(MathF.Sin(ang * 5f + 1f)) > 0.96f && r < 0.9f ? 0.6f : 0f;
                // Solid up to r = 0.18, then a ring that starts at 0.7 and falls in a straight
                // line to 0 at r = 0.4; at r = 0.29 it is 0.35.
                float core = r < 0.18f ? 1f : r < 0.4f ? 0.7f * (0.4f - r) / 0.22f : 0f;
                float a = Math.Clamp(MathF.Max(core, crack * (1 - r)), 0, 1);
                p.Set(x, y, new Color(0.08f, 0.07f, 0.06f, a));
            }
        return p;
    }

    static Pixels Scorch()
    {
        var p = new Pixels(128, 128);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                float dx = (x - 63.5f) / 64f, dy = (y - 63.5f) / 64f;
                // Noise moves the radius by -0.175 to about +0.153, which makes the burnt edge
                // ragged instead of a clean circle.
                float r = MathF.Sqrt(dx * dx + dy * dy) + (Fbm(x / 16f, y / 16f, 61, 8) - 0.5f) * 0.35f;
                // Full strength up to a radius of about 0.08 and nothing beyond about 0.92. The
                // 0.9 below keeps a little of the surface showing even at the centre.
                float a = Math.Clamp(1.1f - r * 1.2f, 0, 1);
                p.Set(x, y, new Color(0.05f, 0.04f, 0.035f, a * 0.9f));
            }
        return p;
    }
}
