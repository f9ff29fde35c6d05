using System.Numerics;
using Platform.Core;
using Platform.Kit;
using Platform.Rendering;

namespace Platform.Tests.Kit;

/// <summary>The first-person weapon: its sight on the line of the view when aimed, its size on screen, its own depth range.</summary>
public class ViewModelTests
{
    static (KitRig k, MeshRenderer model) Holding(int weapon)
    {
        var k = new KitRig(beforeStart: r => r.Weapons.firstWeapon = weapon);
        k.UntilReady();
        var model = k.Rig.Weapons.weaponOrder[weapon].GetComponentInChildren<MeshRenderer>();
        return (k, model);
    }

    /// <summary>Does the segment from <paramref name="a"/> to <paramref name="b"/> cross a triangle of the mesh (in world space)?</summary>
    static bool Crosses(MeshRenderer r, Vector3 a, Vector3 b, Vector3 skipNear)
    {
        var m = r.Mesh; var world = r.Transform.LocalToWorld;
        var d = b - a; float len = d.Length(); d /= len;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var p0 = Vector3.Transform(m.Vertices[m.Indices[i]], world);
            var p1 = Vector3.Transform(m.Vertices[m.Indices[i + 1]], world);
            var p2 = Vector3.Transform(m.Vertices[m.Indices[i + 2]], world);
            // The sight's own faces around the aim point do not hide it.
            if (Vector3.Distance((p0 + p1 + p2) / 3f, skipNear) < 0.012f) continue;
            var e1 = p1 - p0; var e2 = p2 - p0; var pv = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, pv);
            if (MathF.Abs(det) < 1e-9f) continue;
            var tv = a - p0; float u = Vector3.Dot(tv, pv) / det; if (u < 0 || u > 1) continue;
            var q = Vector3.Cross(tv, e1); float v = Vector3.Dot(d, q) / det; if (v < 0 || u + v > 1) continue;
            float t = Vector3.Dot(e2, q) / det;
            if (t > 1e-4f && t < len - 0.004f) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(1)]   // pistol
    [InlineData(4)]   // rifle
    [InlineData(6)]   // rocket launcher
    public void Aimed_the_sight_sits_on_the_line_of_the_view_with_nothing_of_the_gun_in_front_of_it(int weapon)
    {
        var (k, model) = Holding(weapon);
        using var _ = k;
        k.Input.Next.aimHeld = true;
        // Looking about while aimed moves the sight off the line no more than a hair.
        for (int i = 0; i < 90; i++) { k.Input.Next.look = new Vector2(i % 20 < 10 ? 3f : -3f, 0); k.Frames(1); }
        k.Input.Next.look = Vector2.Zero;
        k.Seconds(0.8f);
        var cam = k.Rig.Camera.Transform;
        var sight = Vector3.Transform(KitWeapons.Default[weapon].SightPoint!.Value, model.Transform.LocalToWorld);
        var local = cam.InverseTransformPoint(sight);
        Assert.True(local.Z > 0.05f, $"the sight is behind the eye: {local}");
        float off = MathF.Atan2(MathF.Sqrt(local.X * local.X + local.Y * local.Y), local.Z) * Mathf.Rad2Deg;
        Assert.True(off < 0.5f, $"aimed, the sight is {off:0.00} degrees off the view's centre ({local})");
        Assert.False(Crosses(model, cam.Position, sight, sight), "something of the gun hides its own sight");
    }

    [Theory]
    [InlineData(4, 0.2f)]
    [InlineData(6, 0.2f)]
    public void At_the_hip_a_weapon_takes_a_corner_of_the_screen_not_a_quarter_of_it(int weapon, float most)
    {
        var (k, model) = Holding(weapon);
        using var _ = k;
        var cam = k.Rig.Camera.GetComponent<Camera>();
        var vp = cam.ViewMatrix * cam.ProjectionMatrix(16f / 9f);
        // Coverage on a coarse grid of the screen: a cell counts when the centre of a triangle lands in it.
        const int N = 64;
        var hit = new bool[N, N];
        var m = model.Mesh; var world = model.Transform.LocalToWorld;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var p = new[] { m.Indices[i], m.Indices[i + 1], m.Indices[i + 2] }.Select(j => Vector4.Transform(new Vector4(Vector3.Transform(m.Vertices[j], world), 1), vp)).ToArray();
            if (p.Any(c => c.W <= 0.01f)) continue;
            var s = p.Select(c => new Vector2(c.X / c.W, c.Y / c.W)).ToArray();
            // Fill the triangle's cells by sampling it.
            for (float a = 0; a <= 1; a += 0.05f)
                for (float b = 0; a + b <= 1; b += 0.05f)
                {
                    var q = s[0] + (s[1] - s[0]) * a + (s[2] - s[0]) * b;
                    int x = (int)((q.X * 0.5f + 0.5f) * N), y = (int)((q.Y * 0.5f + 0.5f) * N);
                    if (x >= 0 && x < N && y >= 0 && y < N) hit[x, y] = true;
                }
        }
        int cells = 0; foreach (var h in hit) if (h) cells++;
        float share = cells / (float)(N * N);
        Assert.True(share < most, $"weapon {weapon} covers {share:P0} of the screen");
        Assert.True(share > 0.01f, $"weapon {weapon} is barely on screen ({share:P1})");
    }

    /// <summary>
    /// What of the screen the drawn first-person models cover, on a grid of <paramref name="cols"/> by
    /// <paramref name="rows"/> cells (a cell counts when its centre is covered), cut at the camera's near
    /// plane as the renderer cuts them; faces within <paramref name="skip"/> of <paramref name="skipNear"/> (the
    /// sight's own dot or post) are left out.
    /// </summary>
    static bool[,] Cover(IEnumerable<MeshRenderer> models, Camera cam, float aspect, int cols, int rows, Vector3? skipNear, float skip)
    {
        var hit = new bool[cols, rows];
        var view = cam.Transform;
        float t = MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad), near = cam.NearClipPlane;
        foreach (var r in models)
        {
            if (!r.Enabled || !r.GameObject.ActiveInHierarchy || r.Mesh == null) continue;
            var m = r.Mesh; var world = r.Transform.LocalToWorld;
            var poly = new List<Vector3>(6); var clipped = new List<Vector2>(6);
            for (int i = 0; i < m.Indices.Length; i += 3)
            {
                poly.Clear();
                var w0 = Vector3.Transform(m.Vertices[m.Indices[i]], world);
                var w1 = Vector3.Transform(m.Vertices[m.Indices[i + 1]], world);
                var w2 = Vector3.Transform(m.Vertices[m.Indices[i + 2]], world);
                if (skipNear is Vector3 sk && Vector3.Distance((w0 + w1 + w2) / 3f, sk) < skip) continue;
                poly.Add(view.InverseTransformPoint(w0)); poly.Add(view.InverseTransformPoint(w1)); poly.Add(view.InverseTransformPoint(w2));
                // Cut at the near plane.
                clipped.Clear();
                for (int j = 0; j < 3; j++)
                {
                    var a = poly[j]; var b = poly[(j + 1) % 3];
                    bool ain = a.Z >= near, bin = b.Z >= near;
                    if (ain) clipped.Add(new Vector2(a.X / (a.Z * t * aspect), a.Y / (a.Z * t)));
                    if (ain != bin)
                    {
                        var c = a + (b - a) * ((near - a.Z) / (b.Z - a.Z));
                        clipped.Add(new Vector2(c.X / (c.Z * t * aspect), c.Y / (c.Z * t)));
                    }
                }
                if (clipped.Count < 3) continue;
                float minX = clipped.Min(q => q.X), maxX = clipped.Max(q => q.X), minY = clipped.Min(q => q.Y), maxY = clipped.Max(q => q.Y);
                int x0 = Math.Max(0, (int)MathF.Floor((minX * 0.5f + 0.5f) * cols)), x1 = Math.Min(cols - 1, (int)MathF.Ceiling((maxX * 0.5f + 0.5f) * cols));
                int y0 = Math.Max(0, (int)MathF.Floor((minY * 0.5f + 0.5f) * rows)), y1 = Math.Min(rows - 1, (int)MathF.Ceiling((maxY * 0.5f + 0.5f) * rows));
                for (int x = x0; x <= x1; x++)
                    for (int y = y0; y <= y1; y++)
                    {
                        if (hit[x, y]) continue;
                        var q = new Vector2((x + 0.5f) / cols * 2f - 1f, (y + 0.5f) / rows * 2f - 1f);
                        if (Inside(clipped, q)) hit[x, y] = true;
                    }
            }
        }
        return hit;
    }

    static bool Inside(List<Vector2> poly, Vector2 q)
    {
        bool pos = false, neg = false;
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i]; var b = poly[(i + 1) % poly.Count];
            float c = (b.X - a.X) * (q.Y - a.Y) - (b.Y - a.Y) * (q.X - a.X);
            if (c > 0) pos = true; else if (c < 0) neg = true;
            if (pos && neg) return false;
        }
        return true;
    }

    // Aimed, a weapon is a small shape low in the middle: the stock at the cheek is behind the near plane
    // or under the screen's edge, nothing of the gun stands in the ring round the crosshair (the sight's own
    // dot or post aside), and almost nothing of it rises above the line of the view.
    [Theory]
    [InlineData(1, 0.05f)]   // pistol, held out
    [InlineData(2, 0.07f)]   // SMG
    [InlineData(3, 0.10f)]   // shotgun
    [InlineData(4, 0.08f)]   // assault rifle
    [InlineData(5, 0.05f)]   // crossbow (its scope fills the view)
    [InlineData(6, 0.15f)]   // rocket launcher, on the shoulder
    public void Aimed_a_weapon_takes_a_small_part_of_the_lower_view_and_leaves_the_crosshair_clear(int weapon, float most)
    {
        var (k, model) = Holding(weapon);
        using var _ = k;
        k.Input.Next.aimHeld = true;
        k.Seconds(1.2f);
        var cam = k.Rig.Camera.GetComponent<Camera>();
        var def = KitWeapons.Default[weapon];
        Vector3? dot = def.SightPoint is Vector3 sp ? Vector3.Transform(sp, model.Transform.LocalToWorld) : null;
        const int W = 160, H = 90;
        var hit = Cover(k.Rig.Weapons.weaponOrder[weapon].GetComponentsInChildren<MeshRenderer>(), cam, 16f / 9f, W, H, dot, 0.025f);
        int all = 0, above = 0, ring = 0, ringCells = 0;
        for (int x = 0; x < W; x++)
            for (int y = 0; y < H; y++)
            {
                // The ring: within 6 % of the screen's height of the centre.
                float dx = (x + 0.5f - W / 2f) / H, dy = (y + 0.5f - H / 2f) / H;
                bool inRing = dx * dx + dy * dy < 0.06f * 0.06f;
                if (inRing) ringCells++;
                if (!hit[x, y]) continue;
                all++;
                if (y >= H / 2) above++;
                if (inRing) ring++;
            }
        float share = all / (float)(W * H), aboveShare = above / (float)(W * H / 2), ringShare = ring / (float)ringCells;
        string what = $"{def.Name} aimed: {share:P1} of the screen, {aboveShare:P1} of the upper half, {ringShare:P0} of the crosshair's ring";
        Assert.True(share <= most, what);
        Assert.True(ringShare <= 0.03f, what);
        // Only a sight's frame rises over the line.
        Assert.True(aboveShare <= 0.05f, what);
    }

    [Fact]
    public void The_weapon_is_on_the_cameras_overlay_layer_and_the_world_is_not()
    {
        var (k, model) = Holding(2);
        using var _ = k;
        var cam = k.Rig.Camera.GetComponent<Camera>();
        Assert.NotEqual(0, cam.OverlayMask & (1 << model.GameObject.Layer));
        var wall = KitRig.Block("wall", new Vector3(0, 1.5f, 0.6f), new Vector3(4, 3, 0.2f));
        wall.AddComponent<MeshRenderer>();
        Assert.Equal(0, cam.OverlayMask & (1 << wall.Layer));
    }
}
