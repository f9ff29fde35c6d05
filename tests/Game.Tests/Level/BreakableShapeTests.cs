/*
 * Compares what breakables stop and look like with what is drawn on the street. The first test
 * fires a grid of rays at one spawned breakable of each kind, lets physics say which ones it
 * stops, and checks those again with MeetsModel against the triangles of the drawn model. The
 * second gathers the breakables' meshes and looks for them in the districts' scenery. The ray
 * check works on raw model vertices, so the breakable has to stand at the origin, unturned.
 */
using System.Numerics;
using Platform.Core;
using Platform.Kit;
using Platform.Rendering;
using WreckingHour.Content;
using WreckingHour.Level;
using WreckingHour.Scenes.Levels;

namespace Game.Tests.Level;

/// <summary>
/// What a player shoots at is what is there: a breakable stops a shot only where it is drawn (no air
/// round a lamp's arm that hides whatever stands behind it), and nothing of the street that never breaks
/// wears a breakable's model.
/// </summary>
public class BreakableShapeTests
{
    /// <summary>
    /// Taken from the enum, so a new kind is tested without being listed here.
    /// </summary>
    public static TheoryData<BreakableKind> Kinds()
    {
        var d = new TheoryData<BreakableKind>();
        foreach (var k in Enum.GetValues<BreakableKind>()) d.Add(k);
        return d;
    }

    /// <summary>
    /// Möller-Trumbore test of the ray from o along d against the triangle a, b, c. The values u
    /// and v are the hit's weights on b and c; it lies inside when neither is negative and their
    /// sum is at most 1. The determinant may have either sign, so both faces of a triangle count.
    /// </summary>
    static bool MeetsTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a; var e2 = c - a; var p = Vector3.Cross(d, e2); float det = Vector3.Dot(e1, p);
        // Near zero the ray runs parallel to the triangle or the triangle has no area, and the
        // division below would give meaningless weights.
        if (MathF.Abs(det) < 1e-9f) return false;
        float inv = 1f / det; var s = o - a; float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1); float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        // This is the distance along the ray; a triangle behind the starting point gives a
        // negative one and doesn't count.
        return Vector3.Dot(e2, q) * inv > 0f;
    }

    static bool MeetsModel(PropModel model, Vector3 o, Vector3 d)
    {
        foreach (var (mesh, mat) in model.Parts)
        {
            // The shadow is no part of the prop's body: a shot that meets only the shadow counts
            // as meeting nothing.
            if (mat == Props.BlobShadow) continue;
            var v = mesh.Vertices; var ix = mesh.Indices;
            for (int t = 0; t < ix.Length; t += 3)
                if (MeetsTriangle(o, d, v[ix[t]], v[ix[t + 1]], v[ix[t + 2]])) return true;
        }
        return false;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_shot_that_a_breakable_stops_meets_what_is_drawn_of_it(BreakableKind kind)
    {
        using var e = new Engine();
        var b = Breakables.Spawn(kind, null, Vector3.Zero, 0f, 100);
        // No frame is run in this test, so the new colliders are handed to physics here, before
        // the rays are cast.
        Platform.Physics.Physics.SyncTransforms();
        var model = Breakables.Model(kind, 0);
        var box = Breakables.SolidBounds(model);
        // Half the box's diagonal and a margin, so the grid covers the whole prop from whichever
        // side it is seen.
        float reach = box.Extents.Length() + 0.5f;
        int stopped = 0, onNothing = 0;
        // Shots from every side, level and from above as from a player's eyes, over a grid across the prop.
        for (int side = 0; side < 16; side++)
        {
            float a = side * MathF.PI / 8;
            // The sides are 22.5 degrees apart. Even ones shoot almost level, about 5 degrees
            // down, and odd ones about 19 degrees down.
            var dir = Vector3.Normalize(new Vector3(MathF.Sin(a), side % 2 == 0 ? -0.08f : -0.35f, MathF.Cos(a)));
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
            var up = Vector3.Cross(dir, right);
            for (int i = 0; i < 20; i++)
                for (int j = 0; j < 20; j++)
                {
                    // Rays start 2 beyond reach before the centre and run equally far past it. The
                    // grid factor goes from -0.95 at i = 0 to 0.95 at i = 19, so each ray passes
                    // through the middle of its cell.
                    var from = box.Center - dir * (reach + 2f) + right * ((i + 0.5f) / 10f - 1f) * reach + up * ((j + 0.5f) / 10f - 1f) * reach;
                    if (!Platform.Physics.Physics.Raycast(from, dir, out var hit, 2f * reach + 4f, KitLayers.ShotMask, QueryTriggerInteraction.Ignore)) continue;
                    if (Damage.Find(hit.GameObject) != (IDamageable)b) continue;
                    stopped++;
                    if (!MeetsModel(model, from, dir)) onNothing++;
                }
        }
        // Of the 6400 shots more than 100 must be stopped, so the share below rests on a fair
        // sample and never divides by zero.
        Assert.True(stopped > 100, $"{kind}: only {stopped} shots stopped");
        float air = onNothing / (float)stopped;
        // A picket fence is one thin plane with gaps between its pickets, seen through as such.
        float allowed = kind == BreakableKind.Fence ? 0.6f : 0.5f;
        Assert.True(air <= allowed, $"{kind}: {air:P0} of the shots it stops meet nothing that is drawn");
    }

    [Fact]
    public void Nothing_of_the_street_that_never_breaks_wears_a_breakable_s_model()
    {
        using var e = new Engine();
        var (oldTown, harbour) = LevelContent.BuildCityEnvironments();
        var modern = LevelContent.BuildModernEnvironment();
        // Gathers the meshes of variants 0 to 11 of each kind. The shadow is left out, so scenery
        // that shares it isn't taken for a breakable.
        var breakableMeshes = new HashSet<Mesh>();
        foreach (var k in Enum.GetValues<BreakableKind>())
            for (int v = 0; v < 12; v++)
                foreach (var (mesh, mat) in Breakables.Model(k, v).Parts)
                    if (mat != Props.BlobShadow) breakableMeshes.Add(mesh);
        // The true argument takes in inactive objects; the harbour district is built hidden and
        // would otherwise go unchecked.
        foreach (var district in new[] { oldTown, harbour, modern })
            foreach (var r in district.GetComponentsInChildren<MeshRenderer>(true))
                Assert.False(r.Mesh != null && breakableMeshes.Contains(r.Mesh),
                    $"'{r.GameObject.Name}' of {district.Name} looks like a breakable ({r.Mesh?.Name}) but never breaks");
    }
}
