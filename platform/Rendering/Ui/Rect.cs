/*
 * Axis-aligned rectangle for layout and hit tests, in whichever units the caller uses.
 */
using System.Numerics;
using System.Reflection;
using Platform.Core;

namespace Platform.Rendering.Ui;

public readonly record struct Rect(float X, float Y, float W, float H)
{
    /// <summary>
    /// Half-open: with X 0 and W 10, 0 is inside and 10 is not.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;
    public Vector2 Center => new(X + W / 2, Y + H / 2);
}
