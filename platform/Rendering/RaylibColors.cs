using CColor = Platform.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Platform.Rendering;

/// <summary>Our colours as raylib's bytes: the one conversion every painter and the world pass use.</summary>
internal static class RaylibColors
{
    /// <summary>Rounded to the nearest byte and capped to 0-255.</summary>
    public static RlColor From(CColor c) =>
        new((byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));
}
