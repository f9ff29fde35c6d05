using System.Numerics;
using Platform.Rendering.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// The UI's fonts as the game loads them against the library's own loader, in one window: the bytes each
/// atlas holds, and the same lines of text drawn with both into a picture each, which must match to the
/// last byte (the game's atlases are one byte a pixel and cut below the last row of glyphs). Run under Xvfb.
/// </summary>
public static class FontAtlasBench
{
    static readonly int[] Sizes = [15, 18, 20, 24, 28, 35, 44, 56, 70, 96, 112];
    const string Line1 = "WRECKING HOUR 0123456789 Smash the city!", Line2 = "Àéîõü ÷ × € – — “quotes” … ← → ★ ✓ •";

    [BenchCase("font-atlas", "the UI's font atlases against the library's loader: bytes, and text drawn alike to the last byte")]
    static unsafe void Run(string[] args)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(640, 360, "font-atlas");
        if (!IsWindowReady()) { Console.WriteLine("font-atlas: no window (run under xvfb-run)"); return; }
        try
        {
            var cps = UiPainter.Codepoints;
            long libBytes = 0, ourBytes = 0;
            int mismatched = 0;
            Console.WriteLine("font-atlas: px, bold: library atlas, ours (bytes); text drawn alike");
            foreach (bool bold in new[] { false, true })
            {
                var path = UiPainter.FindFont(bold);
                if (path == null) { Console.WriteLine("  no font file found"); return; }
                foreach (int px in Sizes)
                {
                    var lib = LoadFontEx(path, px, cps, cps.Length);
                    long before = FontAtlas.TextureBytes;
                    var ours = FontAtlas.Load(path, px, cps);
                    long ourSize = FontAtlas.TextureBytes - before;
                    long libSize = 2L * lib.Texture.Width * lib.Texture.Height;
                    SetTextureFilter(lib.Texture, TextureFilter.Bilinear);
                    SetTextureFilter(ours.Texture, TextureFilter.Bilinear);
                    bool same = Draw(lib, px).SequenceEqual(Draw(ours, px));
                    if (!same) mismatched++;
                    libBytes += libSize; ourBytes += ourSize;
                    Console.WriteLine($"  {px,3} {(bold ? "bold   " : "regular")}: {lib.Texture.Width}x{lib.Texture.Height} {libSize / 1024.0,7:0} KiB, {ours.Texture.Width}x{ours.Texture.Height} {ourSize / 1024.0,7:0} KiB; {(same ? "alike" : "DIFFERENT")}");
                    UnloadFont(lib);
                    UnloadFont(ours);
                }
            }
            Console.WriteLine($"  all sizes: library {libBytes / 1048576.0:0.0} MiB, ours {ourBytes / 1048576.0:0.0} MiB ({ourBytes * 100.0 / Math.Max(1, libBytes):0} %)");
            Console.WriteLine(mismatched == 0 ? "font-atlas: PASS (every size drawn alike)" : $"font-atlas: FAIL ({mismatched} sizes drawn differently)");
        }
        finally { CloseWindow(); }
    }

    /// <summary>The two lines at the font's size and scaled by 1.3, blended over a gradient, read back.</summary>
    static unsafe byte[] Draw(Font f, int px)
    {
        int w = 1600, h = px * 6 + 8;
        var rt = LoadRenderTexture(w, h);
        BeginTextureMode(rt);
        ClearBackground(new Color(20, 24, 40, 255));
        DrawRectangleGradientH(0, 0, w, h, new Color(40, 60, 90, 255), new Color(200, 120, 60, 255));
        DrawTextEx(f, Line1, new Vector2(3, 2), px, 1, new Color(255, 186, 40, 255));
        DrawTextEx(f, Line2, new Vector2(5.5f, px + 3), px, 1, new Color(255, 255, 255, 200));
        DrawTextEx(f, Line1, new Vector2(2, px * 2 + 6), px * 1.3f, 2, new Color(30, 200, 120, 255));
        EndTextureMode();
        var img = LoadImageFromTexture(rt.Texture);
        var bytes = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray();
        UnloadImage(img);
        UnloadRenderTexture(rt);
        return bytes;
    }
}
