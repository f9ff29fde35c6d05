using System.Numerics;
using Platform.Rendering.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Rendering;

/// <summary>
/// The 3D world held still behind a dialog's dimmer: drawn once into a texture when the dimmer first
/// covers it, then that picture is laid down each frame instead of the whole 3D pass (which under a
/// software renderer costs more than everything else on the screen). The widgets under the dimmer and
/// the dimmer itself go into the picture too, so a held frame costs the picture and the dialog's own
/// widgets, which keep drawing live on top. A new camera, a changed projection (the pause menu's field of
/// view), a new window size or a change to anything painted under the dimmer takes a fresh picture; the
/// picture is forgotten as soon as the dimmer goes.
/// </summary>
internal sealed class FrozenWorld : IDisposable
{
    RenderTexture2D _target;
    bool _hasTarget, _valid;
    Camera _cam;
    Matrix4x4 _proj;
    int _look, _bakedUpTo;

    /// <summary>3D passes drawn into the held picture (a test counts these against the frames shown).</summary>
    public int Captures { get; private set; }

    /// <summary>Whether a picture is held for the next frame.</summary>
    public bool Holding => _valid;

    /// <summary>
    /// Lay the held world down over the whole window (every pixel of it: no clear is needed first), with
    /// the widgets 0 through <paramref name="bakeUpTo"/> painted in, drawing it first if the held one is
    /// stale. Returns the last widget index painted in (-1: none, the world only), or null when there is
    /// no texture to hold it: then the world alone was drawn live.
    /// </summary>
    public int? Draw(GpuRenderer gpu, Camera cam, int width, int height, int bakeUpTo = -1)
    {
        var proj = cam.ProjectionMatrix(height > 0 ? (float)width / height : 1f);
        if (_hasTarget && (_target.Texture.Width != width || _target.Texture.Height != height)) Release();
        // Widgets under the dimmer that keep changing (an animated menu behind a dialog) would take a new
        // picture every frame: after a few such retakes they draw live again and the picture holds the world only.
        if (_restless >= RestlessRetakes) bakeUpTo = -1;
        int look = bakeUpTo >= 0 ? UiPainter.LookOf(bakeUpTo) : 0;
        bool sameView = _valid && cam == _cam && proj == _proj;
        if (!sameView || look != _look || bakeUpTo != _bakedUpTo)
        {
            if (sameView && bakeUpTo == _bakedUpTo && bakeUpTo >= 0 && ++_restless >= RestlessRetakes) bakeUpTo = -1;
            if (!_hasTarget)
            {
                _target = LoadRenderTexture(width, height);
                _hasTarget = _target.Id != 0;
                if (!_hasTarget)
                {
                    // No texture to hold it: draw it live.
                    ClearBackground(RaylibColors.From(RenderSettings.FogColor));
                    gpu.DrawWorld(cam, width, height);
                    return null;
                }
            }
            BeginTextureMode(_target);
            ClearBackground(RaylibColors.From(RenderSettings.FogColor));
            gpu.DrawWorld(cam, width, height);
            if (bakeUpTo >= 0) UiPainter.DrawWidgets(0, bakeUpTo);
            EndTextureMode();
            _valid = true; _cam = cam; _proj = proj; _look = bakeUpTo >= 0 ? look : 0; _bakedUpTo = bakeUpTo;
            Captures++;
        }
        // Copied as it stands, without blending: its alpha is not the world's coverage but what the
        // translucent things left there.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawTextureRec(_target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        return _bakedUpTo;
    }

    const int RestlessRetakes = 3;
    int _restless;

    /// <summary>The dimmer went: its picture and the texture holding it are let go.</summary>
    public void Release()
    {
        if (_hasTarget) UnloadRenderTexture(_target);
        _hasTarget = false;
        _valid = false; _cam = null;
        _restless = 0;
    }

    public void Dispose() => Release();
}
