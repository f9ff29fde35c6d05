namespace Platform.Rendering;

/// <summary>The window's options from the command line (<c>engine.Options.For&lt;WindowOptions&gt;()</c>).</summary>
public sealed class WindowOptions
{
    /// <summary>Save a PNG of the window here at <see cref="At"/> seconds of real time, then quit.</summary>
    public string Screenshot;
    public double At = 1.0;
    /// <summary>No 60 fps cap (benchmarks).</summary>
    public bool Uncapped;
    /// <summary>The window's size when it opens, in pixels (0: the default 1280x720). The benches set it.</summary>
    public int Width, Height;
}
