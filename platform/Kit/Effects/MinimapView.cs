using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Rendering.Ui;
using static Platform.Rendering.Shapes2D;
using RlColor = Platform.Core.Color;

namespace Platform.Kit;

/// <summary>
/// A round map in a top corner (the right one unless <see cref="leftCorner"/>): every visible
/// <see cref="MinimapMarker"/> around the player, the map turning with the player so up is always the way
/// the player faces. Drawn over the world, and not while a menu holds the pointer.
/// </summary>
public class MinimapView : Component
{
    /// <summary>Metres from the centre to the rim.</summary>
    public float range = 60f;
    public float radiusPx = 105f;
    public float marginPx = 24f;
    public bool leftCorner;

    /// <summary>The map's centre in window pixels.</summary>
    public Vector2 Centre => new(leftCorner ? marginPx + radiusPx : Screen.Width - marginPx - radiusPx, marginPx + radiusPx);
    /// <summary>The window pixels the map takes, rim included.</summary>
    public Rect Area => new(Centre.X - radiusPx - 4, Centre.Y - radiusPx - 4, (radiusPx + 4) * 2, (radiusPx + 4) * 2);

    /// <summary>The maps on screen now, so other corner readouts can keep clear of them.</summary>
    public static IReadOnlyList<MinimapView> Live => _live;
    sealed class Views : List<MinimapView> { }
    static List<MinimapView> _live => Engine.LocalOfCurrent<Views>();

    IDisposable _hook;
    PlayerCamera _view;

    protected override void OnEnable() { _hook = Overlay.Add(50, Draw); if (!_live.Contains(this)) _live.Add(this); }
    protected override void OnDisable() { _hook?.Dispose(); _hook = null; _live.Remove(this); }

    /// <summary>Where a world point falls on the map, relative to its centre, in pixels (x right, y down).</summary>
    public static Vector2 MapPoint(Vector3 world, Vector3 centre, float yawDegrees, float range, float radiusPx)
    {
        var d = world - centre;
        float a = -yawDegrees * Mathf.Deg2Rad;
        float x = d.X * MathF.Cos(a) + d.Z * MathF.Sin(a);
        float z = -d.X * MathF.Sin(a) + d.Z * MathF.Cos(a);
        var p = new Vector2(x, -z) * (radiusPx / range);
        float len = p.Length();
        if (len > radiusPx - 4f) p *= (radiusPx - 4f) / len;
        return p;
    }

    void Draw()
    {
        if (_view == null || _view.IsDestroyed) _view = PlayerCamera.Main;
        var view = _view;
        var player = view?.playerObj;
        if (player == null || InputMap.menuOpen || KitHud.ScopeUp) return;
        float yaw = view.lookInput != null ? view.lookInput.yaw : 0f;
        var centre = player.Transform.Position;
        var c0 = Centre;
        float cx = c0.X, cy = c0.Y;
        DrawCircle((int)cx, (int)cy, radiusPx + 4, Bytes(255, 255, 255, 200));
        DrawCircle((int)cx, (int)cy, radiusPx, Bytes(28, 36, 44, 200));
        DrawCircleLines((int)cx, (int)cy, radiusPx * 0.5f, Bytes(255, 255, 255, 40));
        foreach (var m in MinimapMarker.Live)
        {
            if (!m.Visible || m.GameObject == player) continue;
            var p = MapPoint(m.Transform.Position, centre, yaw, range, radiusPx);
            var c = m.color;
            DrawCircle((int)(cx + p.X), (int)(cy + p.Y), m.size * 0.5f + 1, Bytes(0, 0, 0, 160));
            DrawCircle((int)(cx + p.X), (int)(cy + p.Y), m.size * 0.5f, Bytes((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255)));
        }
        // The player: an arrow pointing up, the way they face.
        var tip = new Vector2(cx, cy - 11); var l = new Vector2(cx - 7, cy + 7); var r = new Vector2(cx + 7, cy + 7);
        DrawTriangle(tip, l, r, Bytes(80, 200, 255, 255));
        UiPainter.Text("N", new Rect(cx - 10 + MapPoint(centre + new Vector3(0, 0, range), centre, yaw, range, radiusPx - 10).X,
            cy - 10 + MapPoint(centre + new Vector3(0, 0, range), centre, yaw, range, radiusPx - 10).Y, 20, 20), 16, Color.White, TextAlign.Center, bold: true);
    }
}
