using System.Numerics;
using Platform.Core;

namespace Platform.Input;

/// <summary>Size of the window (headless: the 1280x720 the window would open at).</summary>
public static class Screen
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public static int Width { get; internal set; } = DefaultWidth;
    public static int Height { get; internal set; } = DefaultHeight;
    public static bool FullScreen { get; internal set; }

    /// <summary>Set by the window backend when the window changes size.</summary>
    public static void SetSize(int w, int h) { Width = Math.Max(1, w); Height = Math.Max(1, h); }

    [ResetOnEngineStart]
    static void Reset() { Width = DefaultWidth; Height = DefaultHeight; FullScreen = false; }
}
