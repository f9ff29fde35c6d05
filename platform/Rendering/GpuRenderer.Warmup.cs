using System.Numerics;
using Platform.Rendering.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Rendering;

internal sealed unsafe partial class GpuRenderer
{
    // An unlit surface drawn solid (a rocket's flame) and see-through (a blast's flash).
    static readonly Material WarmSolid = new("warm-up unlit", new Core.Color(1f, 0.7f, 0.3f)) { Emission = 1f, Unlit = true };
    static readonly Material WarmSeeThrough = new("warm-up see-through", new Core.Color(1f, 0.8f, 0.4f, 0.8f)) { Emission = 1f, Unlit = true, Transparent = true };
    static Mesh _warmBall;

    /// <summary>Whether this window has drawn the effect kinds (once is enough: what it built stays).</summary>
    internal bool EffectKindsDrawn { get; private set; }

    /// <summary>
    /// Draws one of each kind of effect into the frame being built, with the same states the world pass
    /// gives them: a decal of each of <paramref name="decals"/>, a soft particle blended and added, a debris
    /// chunk, an unlit solid and a see-through mesh, a line of bold text. A software rasteriser builds its
    /// pixel code for each new combination of blending, depth writes, texture and shader the first time one
    /// is drawn (some milliseconds each), which was otherwise the frame of a level's first blast. Called
    /// between frames, so the next frame's clear wipes it before anyone sees it.
    /// </summary>
    internal void DrawEffectKinds(ReadOnlySpan<TextureKind> decals, int width, int height)
    {
        if (EffectKindsDrawn) return;
        EffectKindsDrawn = true;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        _warmBall ??= Meshes.Sphere(0.05f, 4, 6);
        var at = Matrix4x4.CreateTranslation(0, 0, -0.9f);
        // The moving things' pass: solid, no blending.
        Rlgl.DisableColorBlend();
        DrawMeshWith(_warmBall, WarmSolid, Core.Color.White, at);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        // Decals, then see-through things, then particles, as in the world pass.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var kind in decals)
        {
            Rlgl.SetTexture(Texture(kind).Id);
            Quad(0.02f, new RlColorBytes(255, 255, 255, 200), textured: true);
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        DrawMeshWith(_warmBall, WarmSeeThrough, Core.Color.White, at);
        Rlgl.DrawRenderBatchActive();
        BeginShaderMode(_spot);
        foreach (var mode in new[] { BlendMode.Alpha, BlendMode.Additive })
        {
            BeginBlendMode(mode);
            Quad(0.02f, new RlColorBytes(255, 160, 60, 200), textured: true);
            EndBlendMode();
        }
        EndShaderMode();
        Rlgl.SetTexture(0);
        Quad(0.02f, new RlColorBytes(90, 80, 70, 255), textured: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        EndWorld(width, height);
        // Overlay text (a score pop) over the finished world.
        var font = UiPainter.FontAt(30, bold: true);
        DrawTextEx(font, "+0", new Vector2(2, 2), 30, 0.6f, new Raylib_cs.Color(255, 220, 56, 255));
        Rlgl.DrawRenderBatchActive();
    }

    readonly record struct RlColorBytes(byte R, byte G, byte B, byte A);

    static void Quad(float half, RlColorBytes c, bool textured)
    {
        const float z = -0.9f;
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        if (textured) Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(-half, -half, z);
        if (textured) Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(-half, half, z);
        if (textured) Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(half, half, z);
        if (textured) Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(half, -half, z);
        Rlgl.End();
    }
}
