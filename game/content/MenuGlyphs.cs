/*
 * Registers painters for the star and coin names with UiPainter, which later hands each one a
 * rectangle and a tint. A painter reduces the rectangle to its centre and half its shorter side,
 * so glyphs keep their proportions in a wide or tall slot. Stars are fans of triangles sent
 * through Tri, while coins are stacked discs, a ring and a bar.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering.Ui;
using static Platform.Rendering.Shapes2D;
using CColor = Platform.Core.Color;

namespace WreckingHour.Content;

/// <summary>
/// The menu's coin and star sprites ("coin", "star", "star_empty" and their other spellings), painted for
/// the widget painter, which knows only generic shapes and badges.
/// </summary>
public static class MenuGlyphs
{
    public static void Install(Engine engine)
    {
        UiPainter.AddSprite((r, tint) => Star(r.Center, Size(r) * 0.5f, new CColor(1f, 0.80f, 0.15f) * tint, true), "star", "staron");
        UiPainter.AddSprite((r, tint) => Star(r.Center, Size(r) * 0.5f, new CColor(0.35f, 0.35f, 0.40f, 0.9f) * tint, true), "star_empty", "staroff");
        UiPainter.AddSprite((r, tint) => Coin(r.Center, Size(r) * 0.5f, tint), "coin", "coins");
    }

    static float Size(Rect r) => MathF.Min(r.W, r.H);

    /// <summary>
    /// Takes corners in either order. With (0,0), (1,0), (0,1) the cross product is 1, which is
    /// clockwise when y points down, so b and c are swapped.
    /// </summary>
    static void Tri(Vector2 a, Vector2 b, Vector2 c, CColor col)
    {
        // Counter-clockwise on screen (y down), or the triangle is culled.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) DrawTriangle(a, c, b, col); else DrawTriangle(a, b, c, col);
    }

    static void Star(Vector2 c, float r, CColor col, bool outline)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at the top and steps 36 degrees; even points are tips and odd ones notches,
            // so pts[0] is the upper tip and pts[5] the bottom notch.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? r : r * 0.45f;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        if (outline)
        {
            var dark = new CColor(col.R * 0.55f, col.G * 0.45f, col.B * 0.3f, col.A);
            // p * 1.08 - c * 0.08 scales a point by 1.08 about c. The copy also sits 6% of r
            // lower, so the rim shows thicker underneath; it must be drawn before the face.
            for (int i = 0; i < 10; i++) Tri(c + new Vector2(0, r * 0.06f), pts[i] * 1.08f - c * 0.08f + new Vector2(0, r * 0.06f), pts[(i + 1) % 10] * 1.08f - c * 0.08f + new Vector2(0, r * 0.06f), dark);
        }
        var cc = col;
        for (int i = 0; i < 10; i++) Tri(c, pts[i], pts[(i + 1) % 10], cc);
        var hi = new CColor(1, 1, 1, 0.25f * col.A);
        Tri(c, pts[9], pts[0], hi); Tri(c, pts[0], pts[1], hi);
    }

    static void Coin(Vector2 c, float r, CColor tint)
    {
        // Layers go back to front. Only the two discs below take the tint's colour; this shadow,
        // the ring and the bar take just its alpha.
        DrawCircleV(c + new Vector2(0, r * 0.08f), r, new CColor(0.65f, 0.42f, 0.05f, tint.A));
        DrawCircleV(c, r, new CColor(1f, 0.78f, 0.15f, tint.A) * tint);
        DrawCircleV(c, r * 0.74f, new CColor(0.93f, 0.65f, 0.10f, tint.A) * tint);
        DrawRing(c, r * 0.74f, r * 0.80f, 0, 360, 36, new CColor(0.75f, 0.50f, 0.05f, tint.A));
        var w = new CColor(1f, 0.93f, 0.55f, tint.A);
        DrawRectangleRounded(new Rect(c.X - r * 0.12f, c.Y - r * 0.42f, r * 0.24f, r * 0.84f), 0.6f, 6, w);
    }
}
