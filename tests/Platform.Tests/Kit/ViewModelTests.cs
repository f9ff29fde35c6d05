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
