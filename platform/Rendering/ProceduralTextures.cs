using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// Textures painted in code, by kind. The platform paints its own (soft spots for particles and blob
/// shadows, bullet holes, scorch marks); a layer above adds its kinds with <see cref="Register"/> (the
/// game's facades, roads, grass, …). Each is tiled: the mesh's texture coordinates decide how often.
/// </summary>
public static class ProceduralTextures
{
    sealed record Painter(string Name, Func<Pixels> Paint, float TileMetres, bool Clamp);

    static readonly Dictionary<TextureKind, Painter> _painters = new()
    {
        [TextureKind.ContactShadow] = new("ContactShadow", ContactShadow, 1f, true),
        [TextureKind.BulletHole] = new("BulletHole", BulletHole, 1f, true),
        [TextureKind.Scorch] = new("Scorch", Scorch, 1f, true),
    };
    static readonly Dictionary<TextureKind, Pixels> _cache = new();

    /// <summary>
    /// Paint <paramref name="kind"/> with <paramref name="paint"/> (called once, on first use); one tile covers
    /// <paramref name="tileMetres"/> for meshes that map texture coordinates in metres; clamped textures
    /// (spots, decals) do not repeat. Registering a kind again replaces its painter.
    /// </summary>
    public static void Register(TextureKind kind, string name, Func<Pixels> paint, float tileMetres = 1f, bool clamp = false)
    {
        ArgumentNullException.ThrowIfNull(paint);
        lock (_cache)
        {
            _painters[kind] = new Painter(name ?? kind.ToString(), paint, tileMetres, clamp);
            _cache.Remove(kind);
        }
    }

    static Painter PainterOf(TextureKind kind) { lock (_cache) return _painters.TryGetValue(kind, out var p) ? p : null; }

    /// <summary>The kind's name (materials are named after their texture).</summary>
    public static string NameOf(TextureKind kind) => PainterOf(kind)?.Name ?? kind.ToString();

    /// <summary>Whether the texture is clamped at its edges rather than repeated.</summary>
    public static bool Clamps(TextureKind kind) => PainterOf(kind)?.Clamp ?? false;

    public static Pixels Get(TextureKind kind)
    {
        var painter = PainterOf(kind);
        lock (_cache)
        {
            if (!_cache.TryGetValue(kind, out var p)) _cache[kind] = p = painter != null ? painter.Paint() : White();
            return p;
        }
    }

    /// <summary>
    /// Forget the painted pixels of <paramref name="kind"/> (the window's renderer calls this once the GPU
    /// has its copy: a 256-pixel texture is a quarter of a megabyte kept for nothing); asked for again, it
    /// is painted again.
    /// </summary>
    public static void Forget(TextureKind kind) { lock (_cache) _cache.Remove(kind); }

    static Pixels White() { var p = new Pixels(4, 4); p.Fill(Color.White); return p; }

    /// <summary>Metres one tile covers, for meshes that map texture coordinates in metres.</summary>
    public static float TileMetres(TextureKind kind) => PainterOf(kind)?.TileMetres ?? 1f;

    public static float Hash(int x, int y, int seed = 0)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    public static float Noise(float x, float y, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Fractal noise that tiles over a period of <paramref name="period"/> cells.</summary>
    public static float Fbm(float x, float y, int seed, int period)
    {
        float sum = 0, amp = 0.5f, f = 1;
        for (int o = 0; o < 4; o++)
        {
            int p = period * (int)f;
            float xx = x * f, yy = y * f;
            int ix = (int)MathF.Floor(xx), iy = (int)MathF.Floor(yy);
            float fx = xx - ix, fy = yy - iy;
            fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
            float H(int a, int b) => Hash(((a % p) + p) % p, ((b % p) + p) % p, seed + o);
            float v = H(ix, iy) + (H(ix + 1, iy) - H(ix, iy)) * fx + (H(ix, iy + 1) - H(ix, iy)) * fy + (H(ix, iy) - H(ix + 1, iy) - H(ix, iy + 1) + H(ix + 1, iy + 1)) * fx * fy;
            sum += v * amp; amp *= 0.5f; f *= 2;
        }
        return sum;
    }

    /// <summary>A flat colour with tiling noise of the given strength.</summary>
    public static Pixels Noisy(int size, Color baseColor, float amount, int period, int seed)
    {
        var p = new Pixels(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = Fbm(x * period / (float)size, y * period / (float)size, seed, period);
                float speck = Hash(x, y, seed + 9) > 0.97f ? 0.85f : 1f;
                float f = (1f - amount + amount * 2f * n) * speck;
                p.Set(x, y, baseColor * f);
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
                float crack = MathF.Abs(MathF.Sin(ang * 5f + 1f)) > 0.96f && r < 0.9f ? 0.6f : 0f;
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
                float r = MathF.Sqrt(dx * dx + dy * dy) + (Fbm(x / 16f, y / 16f, 61, 8) - 0.5f) * 0.35f;
                float a = Math.Clamp(1.1f - r * 1.2f, 0, 1);
                p.Set(x, y, new Color(0.05f, 0.04f, 0.035f, a * 0.9f));
            }
        return p;
    }
}
