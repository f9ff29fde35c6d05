using System.Numerics;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>Lines in the world for debugging (hit rays, paths, trigger boxes); shown in windowed runs.</summary>
public static class DebugDraw
{
    public readonly record struct Line(Vector3 A, Vector3 B, Color Color, float Until);

    // The engine's lines (with no engine, a list no engine shares).
    sealed class LineList : List<Line> { }
    static readonly LineList NoEngine = new();
    static List<Line> EngineLines => Engine.Current?.Local<LineList>() ?? NoEngine;

    public static IReadOnlyList<Line> Lines => EngineLines;

    /// <summary>A line for one frame, or for <paramref name="duration"/> seconds of game time.</summary>
    public static void DrawLine(Vector3 a, Vector3 b, Color color, float duration = 0f) =>
        EngineLines.Add(new Line(a, b, color, Time.GameTime + MathF.Max(0, duration)));

    public static void DrawRay(Vector3 origin, Vector3 dir, Color color, float duration = 0f) => DrawLine(origin, origin + dir, color, duration);

    public static void DrawBounds(Bounds b, Color color, float duration = 0f)
    {
        var mn = b.Min; var mx = b.Max;
        Vector3 C(int i) => new((i & 1) != 0 ? mx.X : mn.X, (i & 2) != 0 ? mx.Y : mn.Y, (i & 4) != 0 ? mx.Z : mn.Z);
        int[] e = { 0, 1, 0, 2, 0, 4, 1, 3, 1, 5, 2, 3, 2, 6, 3, 7, 4, 5, 4, 6, 5, 7, 6, 7 };
        for (int i = 0; i < e.Length; i += 2) DrawLine(C(e[i]), C(e[i + 1]), color, duration);
    }

    /// <summary>Drop lines whose time is over (called after drawing each frame).</summary>
    internal static void EndFrame()
    {
        float now = Time.GameTime;
        // Compacted by hand: a filter with the time in it would be a new closure every frame.
        var lines = EngineLines;
        int k = 0;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Until > now) lines[k++] = lines[i];
        if (k < lines.Count) lines.RemoveRange(k, lines.Count - k);
    }
}
