/*
 * Holds a picture as one packed uint per pixel, with (x, y) at y * Width + x. Single reads wrap
 * around the edges, while writes outside the picture are dropped or clipped.
 */
using Platform.Core;

namespace Platform.Rendering;

/// <summary>An RGBA picture in memory (R lowest byte), row 0 at the top.</summary>
public sealed class Pixels
{
    public readonly int Width, Height;
    public readonly uint[] Data;

    public Pixels(int w, int h) { Width = w; Height = h; Data = new uint[w * h]; }

    public Color Get(int x, int y)
    {
        // Adding the size after the first remainder makes negatives wrap too: with Width 64, x =
        // -1 gives 63.
        uint c = Data[((y % Height + Height) % Height) * Width + ((x % Width + Width) % Width)];
        return new Color((c & 255) / 255f, ((c >> 8) & 255) / 255f, ((c >> 16) & 255) / 255f, (c >> 24) / 255f);
    }

    public void Set(int x, int y, Color c)
    {
        // The cast turns a negative coordinate into a huge one, so one comparison covers both
        // ends.
        if ((uint)x >= Width || (uint)y >= Height) return;
        Data[y * Width + x] = Mesh.Pack(c);
    }

    public void Fill(Color c) => Array.Fill(Data, Mesh.Pack(c));

    public void Rect(int x0, int y0, int w, int h, Color c)
    {
        uint p = Mesh.Pack(c);
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++) Data[y * Width + x] = p;
    }

    /// <summary>Multiply every pixel's colour by a per-pixel factor.</summary>
    public void Shade(Func<int, int, float> factor)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var c = Get(x, y); float f = factor(x, y);
                // Brightening stops at full: 0.8 with a factor of 1.5 gives 1, not 1.2.
                Set(x, y, new Color(Math.Clamp(c.R * f, 0, 1), Math.Clamp(c.G * f, 0, 1), Math.Clamp(c.B * f, 0, 1), c.A));
            }
    }
}
