using System.Numerics;

namespace WreckingHour.Content;

/// <summary>
/// The game's icon, drawn in code at any size: a wrecking ball on its chain swinging into a tower at
/// dusk, chunks of the wall flying off. The window shows it; the release command writes it out as the
/// files a desktop wants (PNG, ICO, ICNS).
/// </summary>
public static class GameIcon
{
    /// <summary>RGBA pixels, one uint a pixel (R in the low byte), rows from the top.</summary>
    public static uint[] Pixels(int size)
    {
        var px = new uint[size * size];
        const int ss = 4; // samples per pixel along each axis, for smooth edges
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var acc = Vector4.Zero;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                        acc += Shade(new Vector2((x + (sx + 0.5f) / ss) / size, (y + (sy + 0.5f) / ss) / size));
                acc /= ss * ss;
                // Premultiplied while summing: back to straight alpha.
                var c = acc.W > 1e-4f ? new Vector3(acc.X, acc.Y, acc.Z) / acc.W : Vector3.Zero;
                px[y * size + x] = Pack(c, acc.W);
            }
        return px;
    }

    static uint Pack(Vector3 c, float a)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(c.X) | B(c.Y) << 8 | B(c.Z) << 16 | B(a) << 24;
    }

    // One sample at p in [0,1]², premultiplied colour and coverage.
    static Vector4 Shade(Vector2 p)
    {
        // A rounded square tile.
        float r = 0.18f;
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(0.5f - r);
        float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        if (outside > 0f) return Vector4.Zero;

        // Dusk sky: deep blue above, orange at the horizon.
        var top = new Vector3(0.13f, 0.16f, 0.36f);
        var low = new Vector3(0.98f, 0.55f, 0.24f);
        var col = Vector3.Lerp(top, low, MathF.Pow(p.Y, 1.6f));

        // The tower, right of centre, its top-left corner bitten off by the ball.
        bool tower = p.X > 0.46f && p.X < 0.86f && p.Y > 0.30f;
        var bite = new Vector2(0.44f, 0.34f);
        if (tower && Vector2.Distance(p, bite) < 0.2f) tower = false;
        if (tower)
        {
            col = new Vector3(0.16f, 0.17f, 0.22f);
            // Lit windows in a grid.
            float wx = (p.X - 0.50f) / 0.085f, wy = (p.Y - 0.36f) / 0.09f;
            if (wx > 0 && wy > 0 && wx - MathF.Floor(wx) < 0.55f && wy - MathF.Floor(wy) < 0.5f && (int)wx < 4)
                col = ((int)wx * 3 + (int)wy) % 4 == 1 ? new Vector3(0.35f, 0.38f, 0.45f) : new Vector3(1.0f, 0.84f, 0.45f);
        }
        // The ground.
        if (p.Y > 0.9f) col = new Vector3(0.10f, 0.10f, 0.12f);

        // Chunks flying off where the ball hit.
        ReadOnlySpan<float> chunks = [0.30f, 0.40f, 0.05f, 0.22f, 0.52f, 0.04f, 0.36f, 0.60f, 0.035f, 0.18f, 0.30f, 0.03f];
        for (int i = 0; i < chunks.Length; i += 3)
        {
            var d = Vector2.Abs(p - new Vector2(chunks[i], chunks[i + 1]));
            if (d.X < chunks[i + 2] && d.Y < chunks[i + 2] * 0.8f) col = new Vector3(0.80f, 0.33f, 0.22f);
        }

        // The chain from the top left corner to the ball.
        var anchor = new Vector2(0.02f, -0.05f);
        var ball = new Vector2(0.33f, 0.42f);
        var along = ball - anchor;
        float t = Math.Clamp(Vector2.Dot(p - anchor, along) / along.LengthSquared(), 0f, 1f);
        float toChain = Vector2.Distance(p, anchor + along * t);
        if (toChain < 0.022f)
        {
            // Links: alternate light and dark along the chain.
            col = (int)(t * 14f) % 2 == 0 ? new Vector3(0.72f, 0.74f, 0.78f) : new Vector3(0.45f, 0.47f, 0.52f);
        }

        // The ball, lit from the top left.
        float br = 0.17f;
        float db = Vector2.Distance(p, ball);
        if (db < br)
        {
            var n = (p - ball) / br;
            float z = MathF.Sqrt(MathF.Max(0f, 1f - n.LengthSquared()));
            float light = MathF.Max(0f, Vector3.Dot(Vector3.Normalize(new Vector3(n.X, n.Y, z)), Vector3.Normalize(new Vector3(-0.5f, -0.6f, 0.6f))));
            col = new Vector3(0.12f, 0.12f, 0.14f) + new Vector3(0.55f, 0.55f, 0.58f) * light + new Vector3(0.6f) * MathF.Pow(light, 24f);
        }
        return new Vector4(col, 1f);
    }
}
