/*
 * Forwards each shape to the matching raylib call, turning the platform's rectangle and colour
 * types into raylib's on the way, so callers need no raylib types. It keeps no state: shapes go
 * out in call order, so a later one covers an earlier one, and the calls belong inside an open
 * raylib frame.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering.Ui;
using Rl = Raylib_cs.Raylib;
using CColor = Platform.Core.Color;

namespace Platform.Rendering;

/// <summary>
/// Flat shapes in window pixels for layers that paint their own look in the overlay pass (the ads), so
/// that only the rendering layer talks to the graphics library.
/// </summary>
public static class Shapes2D
{
    static Raylib_cs.Rectangle R(Rect r) => new(r.X, r.Y, r.W, r.H);
    /// <summary>
    /// Goes through the renderer's own conversion, so shapes here share its colour mapping instead
    /// of having a second one.
    /// </summary>
    static Raylib_cs.Color C(CColor c) => GpuRenderer.ToRl(c);

    /// <summary>A colour given as bytes, drawn with exactly those bytes.</summary>
    public static CColor Bytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static void DrawRectangle(int x, int y, int w, int h, CColor c) => Rl.DrawRectangle(x, y, w, h, C(c));
    public static void DrawCircle(int x, int y, float radius, CColor c) => Rl.DrawCircle(x, y, radius, C(c));
    public static void DrawCircleLines(int x, int y, float radius, CColor c) => Rl.DrawCircleLines(x, y, radius, C(c));
    /// <summary>
    /// Angles are in degrees, as for the filled ring.
    /// </summary>
    public static void DrawRingLines(Vector2 centre, float inner, float outer, float startAngle, float endAngle, int segments, CColor c) =>
        Rl.DrawRingLines(centre, inner, outer, startAngle, endAngle, segments, C(c));
    public static void DrawRectangleRec(Rect r, CColor c) => Rl.DrawRectangleRec(R(r), C(c));
    /// <summary>
    /// The border grows inwards from the edge of the rectangle, so its outer size stays that of r.
    /// </summary>
    public static void DrawRectangleLinesEx(Rect r, float thick, CColor c) => Rl.DrawRectangleLinesEx(R(r), thick, C(c));
    public static void DrawRectangleRoundedLinesEx(Rect r, float roundness, int segments, float thick, CColor c) =>
        Rl.DrawRectangleRoundedLinesEx(R(r), roundness, segments, thick, C(c));
    public static void DrawRectangleGradientV(int x, int y, int w, int h, CColor top, CColor bottom) => Rl.DrawRectangleGradientV(x, y, w, h, C(top), C(bottom));
    public static void DrawRectangleGradientH(int x, int y, int w, int h, CColor left, CColor right) => Rl.DrawRectangleGradientH(x, y, w, h, C(left), C(right));
    public static void DrawCircleV(Vector2 centre, float radius, CColor c) => Rl.DrawCircleV(centre, radius, C(c));
    public static void DrawCircleLinesV(Vector2 centre, float radius, CColor c) => Rl.DrawCircleLinesV(centre, radius, C(c));
    public static void DrawLineEx(Vector2 a, Vector2 b, float thick, CColor c) => Rl.DrawLineEx(a, b, thick, C(c));
    public static void DrawPoly(Vector2 centre, int sides, float radius, float rotation, CColor c) => Rl.DrawPoly(centre, sides, radius, rotation, C(c));
    public static void DrawRing(Vector2 centre, float inner, float outer, float startAngle, float endAngle, int segments, CColor c) =>
        Rl.DrawRing(centre, inner, outer, startAngle, endAngle, segments, C(c));
    /// <summary>
    /// Roundness runs from 0 to 1 as a share of half the shorter side: a 100 by 40 rectangle at 0.5
    /// gets corners of radius 10. At 0 it is a plain rectangle.
    /// </summary>
    public static void DrawRectangleRounded(Rect r, float roundness, int segments, CColor c) => Rl.DrawRectangleRounded(R(r), roundness, segments, C(c));
    /// <summary>
    /// Corners must run counter-clockwise as seen on screen, such as (0,0), (0,10), (10,0); in the
    /// other order backface culling drops the triangle.
    /// </summary>
    public static void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, CColor color) => Rl.DrawTriangle(a, b, c, C(color));
}
