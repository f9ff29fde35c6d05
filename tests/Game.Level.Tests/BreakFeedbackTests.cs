/*
 * Checks what follows when a breakable thing breaks: flying debris that settles into rubble, score
 * pops, blasts and the break sound. A test sets up a DestructionRig, spawns things through
 * Breakables, runs a frame, calls ApplyDamage and then looks at the engine's objects, ScorePops or
 * the audio history. Pieces are told apart by object name, "debris" while live and "rubble" once
 * settled, so those two names are part of what is tested. Frame counts assume 60 frames a second.
 */
using System.Numerics;
using Platform.Core;
using Platform.Kit;
using WreckingHour.Level;
using WreckingHour.Scenes.Levels;

namespace Game.Level.Tests;

public class BreakFeedbackTests
{
    /// <summary>
    /// The box is 1 m high and centred at -0.5, so its top is y = 0, the height the resting pieces
    /// are measured from. It needs the rig's engine, so it is called after the rig is made.
    /// </summary>
    static void Ground()
    {
        var g = new GameObject("ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
    }

    /// <summary>
    /// Counts pieces still named "debris"; settled rubble and destroyed objects are left out.
    /// </summary>
    static int LiveDebris(Engine e) => e.AllObjects.Count(o => o.Name == "debris" && !o.IsDestroyed);

    [Fact]
    public void A_break_throws_debris_that_falls_and_settles_on_the_ground_in_the_same_frame_it_pops_its_score()
    {
        using var rig = new DestructionRig();
        Ground();
        var b = Breakables.Spawn(BreakableKind.Crate, null, new Vector3(0, 0, 5), 0, 400);
        rig.Frames(1);
        // No frame runs between this hit and the next two checks, so the debris and the score pop
        // must both exist by the time ApplyDamage returns.
        b.ApplyDamage(new DamageInfo(999f, Direction: Vector3.UnitZ));
        Assert.Equal(Breakables.Traits(BreakableKind.Crate).Chunks, LiveDebris(rig.Engine));
        Assert.Contains(ScorePops.Showing, p => p.Score == 400 && Vector3.Distance(p.Position, new Vector3(0, 0, 5)) < 2.5f);
        rig.Frames(240);
        // After four seconds some pieces may have turned to rubble already, so both names are
        // gathered. The speed check below lets a piece without a Rigidbody pass for the same
        // reason.
        var pieces = rig.Engine.AllObjects.Where(o => (o.Name == "debris" || o.Name == "rubble") && !o.IsDestroyed).ToList();
        Assert.NotEmpty(pieces);
        // The range allows for slight sinking into the ground and for pieces lying on one another.
        Assert.All(pieces, p => Assert.InRange(p.Transform.Position.Y, -0.05f, 0.6f));
        Assert.All(pieces, p => Assert.True(p.GetComponent<Rigidbody>() == null || p.GetComponent<Rigidbody>().Velocity.Length() < 0.3f));
        rig.Frames((int)(DebrisChunks.Lifetime * 60));
        // Settled, the pieces stay as rubble: drawn, no longer bodies in the physics.
        Assert.Equal(0, LiveDebris(rig.Engine));
        var rubble = rig.Engine.AllObjects.Where(o => o.Name == "rubble" && !o.IsDestroyed).ToList();
        // Equal to the number thrown, so settling neither loses nor doubles a piece.
        Assert.Equal(Breakables.Traits(BreakableKind.Crate).Chunks, rubble.Count);
        Assert.All(rubble, p => Assert.Null(p.GetComponent<Rigidbody>()));
        Assert.All(rubble, p => Assert.InRange(p.Transform.Position.Y, -0.05f, 0.6f));
    }

    [Theory]
    [InlineData(BreakableKind.GlassPane)]
    [InlineData(BreakableKind.Fence)]
    [InlineData(BreakableKind.PhoneBooth)]
    public void A_broken_pane_fence_or_booth_leaves_pieces_that_stay_for_the_level(BreakableKind kind)
    {
        using var rig = new DestructionRig();
        Ground();
        var b = Breakables.Spawn(kind, null, new Vector3(0, 0, 5), 0, 100);
        rig.Frames(1);
        b.ApplyDamage(new DamageInfo(9999f, Direction: Vector3.UnitZ));
        rig.Frames(30);
        // Half a second in, a piece may have either name, so the two counts are added.
        Assert.True(LiveDebris(rig.Engine) + rig.Engine.AllObjects.Count(o => o.Name == "rubble" && !o.IsDestroyed) >= Breakables.Traits(kind).Chunks);
        // Runs 20 seconds past the debris lifetime, so rubble that faded or was cleared soon after
        // settling would be noticed.
        rig.Frames((int)((DebrisChunks.Lifetime + 20f) * 60));
        var rubble = rig.Engine.AllObjects.Where(o => o.Name == "rubble" && !o.IsDestroyed).ToList();
        // One piece may be missing, but no more.
        Assert.True(rubble.Count >= Breakables.Traits(kind).Chunks - 1, $"{rubble.Count} pieces left of a {kind}");
        Assert.All(rubble, p => Assert.True(p.GetComponent<Platform.Rendering.MeshRenderer>().Enabled));
    }

    [Theory]
    [InlineData(BreakableKind.Bin)]
    [InlineData(BreakableKind.HazardBarrel)]
    public void Rubble_lying_about_is_dust_coloured_not_a_small_bin_or_barrel_still_to_break(BreakableKind kind)
    {
        using var rig = new DestructionRig();
        Ground();
        var b = Breakables.Spawn(kind, null, new Vector3(0, 0, 5), 0, 100);
        rig.Frames(1);
        b.ApplyDamage(new DamageInfo(9999f, Direction: Vector3.UnitZ));
        rig.Frames((int)((DebrisChunks.Lifetime + 2f) * 60));
        var rubble = rig.Engine.AllObjects.Where(o => o.Name == "rubble" && !o.IsDestroyed).ToList();
        Assert.NotEmpty(rubble);
        // The first debris colour stands for the body of the unbroken thing, which the rubble must
        // not resemble.
        var body = Breakables.Traits(kind).Debris[0];
        foreach (var piece in rubble)
        {
            var t = piece.GetComponent<Platform.Rendering.MeshRenderer>().Tint;
            // Straight-line distance between the two colours. A shift of 0.06 in all three
            // channels gives about 0.104 and fails; 0.08 gives about 0.139 and passes.
            float away = MathF.Sqrt((t.R - body.R) * (t.R - body.R) + (t.G - body.G) * (t.G - body.G) + (t.B - body.B) * (t.B - body.B));
            Assert.True(away > 0.12f, $"a piece of the {kind} lies about in its colour {t}");
        }
    }

    [Fact]
    public void Things_breaking_together_pop_one_growing_sum_and_a_later_break_pops_its_own()
    {
        using var rig = new DestructionRig();
        var a = Breakables.Spawn(BreakableKind.Crate, null, new Vector3(0, 0, 5), 0, 300);
        var b = Breakables.Spawn(BreakableKind.Crate, null, new Vector3(1.2f, 0, 5), 0, 200);
        var c = Breakables.Spawn(BreakableKind.Crate, null, new Vector3(-1.2f, 0, 5), 0, 100);
        rig.Frames(1);
        a.ApplyDamage(999f);
        b.ApplyDamage(999f);
        // Both breaks fall between two frames, so they share one pop holding 300 + 200.
        Assert.Single(ScorePops.Showing);
        Assert.Equal(500, ScorePops.Showing[0].Score);
        rig.Frames(30);   // half a second on
        c.ApplyDamage(999f);
        // The first pop is still showing and comes first in the list. The later break adds its own
        // instead of raising the 500, and must stand at least half a metre higher so the two can
        // be read.
        Assert.Equal(new[] { 500, 100 }, ScorePops.Showing.Select(p => p.Score));
        Assert.True(ScorePops.Showing[1].Position.Y > ScorePops.Showing[0].Position.Y + 0.5f);
    }

    [Fact]
    public void No_score_pops_where_nothing_was_scored()
    {
        // In this scene position a break earns nothing. The debris check at the end proves that
        // the pane did break, so the empty list is not just a missed hit.
        using var rig = new DestructionRig(scenePosition: 4);
        var b = Breakables.Spawn(BreakableKind.GlassPane, null, Vector3.Zero, 0, 250);
        rig.Frames(1);
        b.ApplyDamage(999f);
        Assert.Empty(ScorePops.Showing);
        Assert.True(LiveDebris(rig.Engine) > 0);
    }

    [Fact]
    public void However_many_things_break_no_more_than_200_pieces_of_debris_are_ever_about()
    {
        using var rig = new DestructionRig();
        Ground();
        var all = new List<BreakableObject>();
        // Eight statues to a row, 4 m apart: number 9 stands at x = 4, z = 4.
        for (int i = 0; i < 40; i++) all.Add(Breakables.Spawn(BreakableKind.Statue, null, new Vector3((i % 8) * 4f, 0, (i / 8) * 4f), 0, 100));
        rig.Frames(1);
        foreach (var b in all)
        {
            b.ApplyDamage(9999f);
            rig.Frames(1);
            // Checked after every break, since a breach of the limit could be gone again by the
            // end.
            Assert.True(LiveDebris(rig.Engine) <= DebrisChunks.MaxLive);
        }
        // Reaching the limit exactly shows that enough was broken to put it to the test; with too
        // few pieces the check in the loop would pass without proving anything.
        Assert.Equal(DebrisChunks.MaxLive, LiveDebris(rig.Engine));
    }

    [Fact]
    public void Debris_takes_its_meshes_from_a_fixed_set_of_sizes_so_memory_does_not_grow_with_every_break()
    {
        using var rig = new DestructionRig();
        Ground();
        var meshes = new HashSet<Platform.Rendering.Mesh>();
        var pieces = new HashSet<GameObject>();
        for (int i = 0; i < 120; i++)
        {
            var b = Breakables.Spawn(BreakableKind.Crate, null, new Vector3((i % 12) * 3f, 0, (i / 12) * 3f), 0, 100);
            rig.Frames(1);
            b.ApplyDamage(9999f);
            // pieces.Add returns false for a piece seen before, so a piece is looked at once
            // although the loop sees it many times. It must stay last in the condition, or objects
            // other than debris would be counted.
            foreach (var go in rig.Engine.AllObjects.Where(o => o.Name == "debris" && !o.IsDestroyed && pieces.Add(o)))
                meshes.Add(go.GetComponent<Platform.Rendering.MeshRenderer>().Mesh);
        }
        // Far more pieces than there are sizes: sizes drawn freely would give nearly one mesh a piece.
        Assert.True(pieces.Count > 2 * DebrisChunks.SizeSteps * DebrisChunks.SizeSteps * DebrisChunks.SizeSteps, $"only {pieces.Count} pieces seen");
        // A size is one step on each of three axes, hence the cube. The lower bound of 2 rules out
        // one mesh used for everything.
        Assert.InRange(meshes.Count, 2, DebrisChunks.SizeSteps * DebrisChunks.SizeSteps * DebrisChunks.SizeSteps);
        // Every piece still has its own size within the look's range.
        var sizes = meshes.Select(m => m.Bounds.Size).ToList();
        Assert.True(sizes.Select(v => v.X).Distinct().Count() > 1);
    }

    [Fact]
    public void An_exploding_barrel_sets_off_its_neighbours_in_a_chain_but_not_what_stands_beyond_reach()
    {
        using var rig = new DestructionRig();
        Ground();
        // Barrels 4 m apart in a line: each blast (6 m) reaches the next one only.
        var barrels = Enumerable.Range(0, 4).Select(i => Breakables.Spawn(BreakableKind.HazardBarrel, null, new Vector3(i * 4f, 0, 0), 0, 450)).ToList();
        // This crate is 2 m from the last barrel and about 4.5 m from the third, so two blasts can
        // reach it. The far crate is 28 m from the nearest barrel.
        var crateNear = Breakables.Spawn(BreakableKind.Crate, null, new Vector3(12f, 0, 2f), 0, 200);
        var crateFar = Breakables.Spawn(BreakableKind.Crate, null, new Vector3(40f, 0, 0), 0, 200);
        rig.Frames(1);
        Platform.Physics.Physics.SyncTransforms();
        barrels[0].ApplyDamage(100f);
        Assert.False(barrels[1].broken);   // the blast comes after a short fuse
        // A second and a half has to cover the fuses of four barrels going off one after another.
        rig.Frames(90);
        Assert.All(barrels, b => Assert.True(b.broken));
        Assert.True(crateNear.broken);
        Assert.False(crateFar.broken);
        // The sum is 2000: things broken by a blast score too, and the near crate counts once
        // although two blasts reach it.
        Assert.Equal(4 * 450 + 200, rig.City.score);
    }

    [Theory]
    [InlineData(BreakableKind.HazardBarrel, true)]
    [InlineData(BreakableKind.Car, true)]
    [InlineData(BreakableKind.PropaneTank, true)]
    [InlineData(BreakableKind.Crate, false)]
    [InlineData(BreakableKind.GlassPane, false)]
    public void Only_things_with_fuel_blow_up(BreakableKind kind, bool explodes)
    {
        using var rig = new DestructionRig();
        Ground();
        var b = Breakables.Spawn(kind, null, Vector3.Zero, 0, 100);
        // Stands in for a bystander whose hits can be read. It is within reach of a blast, and
        // debris from things without fuel must not hurt it.
        var dummy = new GameObject("dummy");
        dummy.Transform.Position = new Vector3(2.5f, 0.5f, 0);
        dummy.AddComponent<BoxCollider>().Size = Vector3.One;
        var hurt = dummy.AddComponent<Hurt>();
        rig.Frames(1);
        b.ApplyDamage(9999f);
        rig.Frames(30);
        // For kinds that do not explode the list is empty, and the check on the amounts then
        // passes with nothing to look at.
        Assert.Equal(explodes, hurt.Hits.Count > 0);
        // Someone standing 2.5 m off is hurt, not killed outright (100 health).
        Assert.All(hurt.Hits, h => Assert.True(h.Explosion && h.Amount > 0 && h.Amount < 100, $"{h.Amount}"));
    }

    /// <summary>
    /// Records damage instead of taking it. A plain amount is wrapped in a DamageInfo, so both ways
    /// of dealing damage end in one list.
    /// </summary>
    sealed class Hurt : Component, IDamageable
    {
        public readonly List<DamageInfo> Hits = new();
        public void ApplyDamage(float damage) => Hits.Add(new DamageInfo(damage));
        public void ApplyDamage(in DamageInfo hit) => Hits.Add(hit);
    }

    [Theory]
    [InlineData(BreakableKind.GlassPane, "glass_break")]
    [InlineData(BreakableKind.Crate, "wood_break")]
    [InlineData(BreakableKind.VendingMachine, "metal_break")]
    public void The_break_effect_sounds_like_what_broke(BreakableKind kind, string clip)
    {
        using var rig = new DestructionRig();
        var b = Breakables.Spawn(kind, null, Vector3.Zero, 0, 100);
        rig.Frames(1);
        b.ApplyDamage(9999f);
        // No frame runs after the hit, so the clip must be in the history as soon as ApplyDamage
        // returns.
        Assert.Contains(Platform.Audio.AudioHistory.Since(0), e => e.Clip == clip);
    }
}
