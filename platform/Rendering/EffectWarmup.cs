using Platform.Core;
using Platform.Rendering.Ui;

namespace Platform.Rendering;

/// <summary>
/// What a level can have the window make while it loads instead of in the frame of its first explosion:
/// the effects' textures, and the list of rendering code the first effects run (for
/// <see cref="CodeWarmup"/>). Windowed runs only; nothing here changes what is drawn.
/// </summary>
public static class EffectWarmup
{
    /// <summary>Whether there is an open window that has not drawn the effect kinds yet (main thread).</summary>
    public static bool Wanted => Window.System?.Gpu is { EffectKindsDrawn: false };

    /// <summary>
    /// Paints the effects' textures (<paramref name="decals"/>) without uploading them. Any thread:
    /// painting is most of a texture's cost, and the window's upload then finds the pixels ready.
    /// </summary>
    public static void Paint(params TextureKind[] decals)
    {
        foreach (var k in decals) ProceduralTextures.Get(k);
    }

    /// <summary>
    /// Main thread, between frames: uploads the effects' textures and draws one effect of each kind out of
    /// sight, once a window (the next frame's clear wipes it).
    /// </summary>
    public static void Prepare(params TextureKind[] decals)
    {
        var gpu = Window.System?.Gpu;
        if (gpu == null) return;
        gpu.DrawEffectKinds(decals, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
    }

    /// <summary>
    /// Loads the lettering of every size from <paramref name="fromPx"/> to <paramref name="toPx"/> pixels now
    /// (text that grows, like a score pop, would load a font in each frame it reaches a new size); a window
    /// must be open.
    /// </summary>
    public static void Lettering(int fromPx, int toPx, bool bold)
    {
        if (Window.System == null) return;
        for (int px = fromPx; px <= toPx; px++) UiPainter.FontAt(px, bold);
    }

    /// <summary>The rendering types whose code the first particles, decals, see-through flashes and overlay text run.</summary>
    public static IReadOnlyList<Type> CodeTypes { get; } = new[]
    {
        typeof(GpuRenderer), typeof(ParticleSystem), typeof(Decals), typeof(EffectRandom), typeof(Overlay),
        typeof(RenderWorld), typeof(MeshRenderer), typeof(UiPainter), typeof(FontAtlas), typeof(Camera), typeof(StaticBatcher),
        typeof(Rect),
    };
}
