using System.Numerics;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>A ray in world space (origin and unit direction).</summary>
public readonly record struct ViewRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A view into the world: perspective with a vertical field of view, near and far planes. The camera
/// looks along its transform's forward (+Z), +X is screen right, +Y screen up, as the world convention
/// says. The matrices are ready for the GPU: the view matrix mirrors X so that our left-handed world
/// shows unmirrored through a right-handed graphics API.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float NearClipPlane = 0.1f;
    public float FarClipPlane = 600f;
    /// <summary>Higher depth wins when no camera is tagged "MainCamera".</summary>
    public float Depth;
    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask = -1;
    /// <summary>
    /// Layers drawn last, in a depth range of their own in front of everything else (a first-person weapon
    /// and hands): the world never cuts into them, however close a wall stands.
    /// </summary>
    public int OverlayMask;

    internal static List<Camera> Live => RenderWorld.Current.Cameras;

    protected override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
    protected override void OnDisable() => Live.Remove(this);
    protected override void OnDestroy() => Live.Remove(this);

    /// <summary>The enabled camera tagged "MainCamera" (else the enabled camera of highest depth), or null.</summary>
    public static Camera Main
    {
        get
        {
            Camera best = null;
            foreach (var c in Live)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                if (best == null || c.Depth > best.Depth) best = c;
            }
            return best;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => Live;

    public float Aspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 16f / 9f;

    /// <summary>World to view space (row vectors, System.Numerics order), mirrored for the GPU.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(world, out var inv);
            // Camera-local space is left-handed with +Z forward; the GPU wants -Z forward, right-handed.
            return inv * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    /// <summary>OpenGL-style perspective (clip z from -w to w), row-vector order.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => ProjectionMatrix(aspect, FarClipPlane);

    /// <summary>The same with another far plane (the renderer culls at the distance fog hides everything).</summary>
    internal Matrix4x4 ProjectionMatrix(float aspect, float far)
    {
        float f = 1f / MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
        float n = MathF.Max(0.001f, NearClipPlane), fa = MathF.Max(n + 0.01f, far);
        var m = new Matrix4x4();
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (fa + n) / (n - fa);
        m.M34 = -1f;
        m.M43 = 2f * fa * n / (n - fa);
        return m;
    }

    public Matrix4x4 ViewProjection(float aspect) => ViewMatrix * ProjectionMatrix(aspect);

    /// <summary>World point to window pixels (x right, y down) and distance in front of the camera (z).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjection(Aspect));
        float w = clip.W;
        if (MathF.Abs(w) < 1e-6f) w = 1e-6f;
        float nx = clip.X / w, ny = clip.Y / w;
        var local = Transform.InverseTransformPoint(world);
        return new Vector3((nx * 0.5f + 0.5f) * Screen.Width, (0.5f - ny * 0.5f) * Screen.Height, local.Z);
    }

    /// <summary>The ray from the camera through a window pixel.</summary>
    public ViewRay ScreenPointToRay(Vector2 windowPixel)
    {
        float nx = windowPixel.X / Screen.Width * 2f - 1f;
        float ny = 1f - windowPixel.Y / Screen.Height * 2f;
        float th = MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
        var local = new Vector3(nx * th * Aspect, ny * th, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return new ViewRay(Transform.Position + dir * NearClipPlane, dir);
    }

    /// <summary>The ray through the centre of the view (where a locked cursor aims).</summary>
    public ViewRay CenterRay() => ScreenPointToRay(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
}

/// <summary>The six planes of a view volume, for culling boxes.</summary>
public readonly struct Frustum
{
    readonly Vector4 _l, _r, _b, _t, _n, _f;

    public Frustum(in Matrix4x4 viewProj)
    {
        // Row-vector matrix: clip = v * M, so the planes come from the matrix columns.
        var c1 = new Vector4(viewProj.M11, viewProj.M21, viewProj.M31, viewProj.M41);
        var c2 = new Vector4(viewProj.M12, viewProj.M22, viewProj.M32, viewProj.M42);
        var c3 = new Vector4(viewProj.M13, viewProj.M23, viewProj.M33, viewProj.M43);
        var c4 = new Vector4(viewProj.M14, viewProj.M24, viewProj.M34, viewProj.M44);
        _l = c4 + c1; _r = c4 - c1; _b = c4 + c2; _t = c4 - c2; _n = c4 + c3; _f = c4 - c3;
    }

    public bool Intersects(in Bounds b)
    {
        return Test(_l, b) && Test(_r, b) && Test(_b, b) && Test(_t, b) && Test(_n, b) && Test(_f, b);
    }

    static bool Test(in Vector4 p, in Bounds b)
    {
        // The box corner furthest along the plane normal must be in front.
        var c = b.Center; var e = b.Extents;
        float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
        float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return d + r >= 0;
    }
}
