using System.Numerics;
using Platform.Core;

namespace Platform.Input;

/// <summary>Size of the window (headless: the 1280x720 the window would open at).</summary>
public static class Screen
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public static int Width { get => S.Width; internal set => S.Width = value; }
    public static int Height { get => S.Height; internal set => S.Height = value; }
    public static bool FullScreen { get => S.FullScreen; private set => S.FullScreen = value; }

    /// <summary>Set by the window backend when the window changes size.</summary>
    public static void SetSize(int w, int h) { var s = S; s.Width = Math.Max(1, w); s.Height = Math.Max(1, h); }

    /// <summary>Set by the window backend when the window goes full screen or back.</summary>
    public static void SetFullScreen(bool on) => FullScreen = on;

    sealed class State { public int Width = DefaultWidth, Height = DefaultHeight; public bool FullScreen; }
    static State S => Engine.LocalOfCurrent<State>();
}
