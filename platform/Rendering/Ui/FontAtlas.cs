using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Platform.Rendering.Ui;

/// <summary>
/// Loads a font at one pixel size the way the library's own loader does (same glyph bitmaps, same packing,
/// same padding, so text draws pixel for pixel alike), but keeps less of it. The library's atlas holds two
/// bytes a pixel of which the first is always white, sits in a square with its lower part often empty, and
/// a copy of every glyph's bitmap stays beside it for drawing into images on the CPU, which we never do.
/// A menu uses twenty-odd sizes at once, so that was some 30 MB. Here the atlas is coverage alone, one
/// byte a pixel that the texture swizzle reads as white with that alpha, cut below its last row of glyphs,
/// and the glyph bitmaps go once the atlas is made.
/// </summary>
internal static unsafe partial class FontAtlas
{
    /// <summary>The library's padding around each glyph in the atlas.</summary>
    const int Padding = 4;

    /// <summary>Bytes of atlas the fonts loaded so far hold (a test compares it with the library's loader).</summary>
    internal static long TextureBytes;

    public static Font Load(string path, int px, int[] codepoints)
    {
        int size = 0;
        byte* file = LoadFileData(path, ref size);
        if (file == null || size <= 0) return default;
        var font = new Font { BaseSize = px, GlyphCount = codepoints.Length, GlyphPadding = Padding };
        fixed (int* cps = codepoints) font.Glyphs = LoadFontData(file, size, px, cps, codepoints.Length, FontType.Default);
        UnloadFileData(file);
        if (font.Glyphs == null) return default;
        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, px, Padding, 0);
        font.Recs = recs;
        // The atlas has its copy of every bitmap; nothing draws from these.
        for (int i = 0; i < font.GlyphCount; i++)
        {
            UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        if (atlas.Data == null) { UnloadFont(font); return default; }
        // Rows are filled from the top: below the last one and its padding (plus a row the filter may
        // reach) nothing is ever sampled.
        int used = 0;
        for (int i = 0; i < font.GlyphCount; i++) used = Math.Max(used, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + Padding + 1);
        if (used > 0 && used < atlas.Height) ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, used));
        font.Texture = AlphaTexture(atlas);
        bool lean = font.Texture.Id != 0;
        if (!lean) font.Texture = LoadTextureFromImage(atlas);
        if (font.Texture.Id != 0) TextureBytes += (lean ? 1L : 2L) * atlas.Width * atlas.Height;
        UnloadImage(atlas);
        if (font.Texture.Id == 0) { UnloadFont(font); return default; }
        return font;
    }

    /// <summary>The atlas's coverage as a one-byte texture read as white with that alpha; no texture (id 0)
    /// where the GL's swizzle cannot be reached.</summary>
    static Texture2D AlphaTexture(RlImage grayAlpha)
    {
        if (grayAlpha.Format != PixelFormat.UncompressedGrayAlpha || !Gl.Ready) return default;
        int n = grayAlpha.Width * grayAlpha.Height;
        var coverage = (byte*)MemAlloc((uint)n);
        var src = (byte*)grayAlpha.Data;
        for (int i = 0; i < n; i++) coverage[i] = src[2 * i + 1];
        var img = new RlImage { Data = coverage, Width = grayAlpha.Width, Height = grayAlpha.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        var t = LoadTextureFromImage(img);
        MemFree(coverage);
        if (t.Id == 0) return default;
        if (!Gl.SwizzleWhiteAlpha(t.Id)) { UnloadTexture(t); return default; }
        return t;
    }

    /// <summary>The two GL calls the library does not offer, from the system's GL (the one the window's
    /// context came from).</summary>
    static class Gl
    {
        const int Texture2D = 0x0DE1, TextureSwizzleRgba = 0x8E46, One = 1, Red = 0x1903;
        static readonly delegate* unmanaged<int, uint, void> _bind;
        static readonly delegate* unmanaged<int, int, int*, void> _parameteriv;
        static readonly delegate* unmanaged<int> _getError;

        public static bool Ready => _bind != null && _parameteriv != null && _getError != null;

        static Gl()
        {
            string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
                : "libGL.so.1";
            if (!NativeLibrary.TryLoad(lib, out var h)) return;
            if (NativeLibrary.TryGetExport(h, "glBindTexture", out var b)
                && NativeLibrary.TryGetExport(h, "glTexParameteriv", out var p)
                && NativeLibrary.TryGetExport(h, "glGetError", out var e))
            {
                _bind = (delegate* unmanaged<int, uint, void>)b;
                _parameteriv = (delegate* unmanaged<int, int, int*, void>)p;
                _getError = (delegate* unmanaged<int>)e;
            }
        }

        public static bool SwizzleWhiteAlpha(uint id)
        {
            for (int i = 0; i < 16 && _getError() != 0; i++) { }
            int* mask = stackalloc int[] { One, One, One, Red };
            _bind(Texture2D, id);
            _parameteriv(Texture2D, TextureSwizzleRgba, mask);
            _bind(Texture2D, 0);
            return _getError() == 0;
        }
    }
}
