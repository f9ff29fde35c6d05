/*
 * Checks how breakable props, their helpers and slow-motion zones behave by running a small
 * headless engine frame by frame. Tests build a DestructionRig, create objects through it or by
 * hand, run a frame so first-frame work is done, then deal damage, click or move a walker and
 * assert on the result. Scores and flags are read from the two level managers, which the rig
 * publishes through static instance fields. Those statics and the time scale are shared state, so
 * the rig sets them when built and must be disposed to clear the managers again.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Platform.Kit;
using Platform.Rendering;
using WreckingHour.Level;

namespace Game.Level.Tests;

/// <summary>
/// An engine whose build list puts a small test scene at every position, so a break can happen in the
/// city scene (2), the modern one (3) or any other. The level managers sit on hidden objects: only their
/// score is wanted here, not their set-up.
/// </summary>
sealed class DestructionRig : IDisposable
{
    public readonly Engine Engine;
    public GameManager City;
    public GameManagerModrenMode Modern;

    public DestructionRig(int scenePosition = BreakableObject.CityScene)
    {
        Engine = new Engine();
        // Order matters: a name's index is its scene position, so GamePlay is 2 and ModrenCity is
        // 3. Inserting a name before them would move the scoring scenes.
        foreach (var name in new[] { "Splash", "MainMenu", "GamePlay", "ModrenCity", "MainManu" })
            Engine.Scenes.Add(name, () => { });
        Engine.Boot(Engine.Scenes.Get(scenePosition).Name);
        var holder = new GameObject("managers");
        // Switched off before the managers are added; adding them to an active object first could
        // start the set-up that is to be kept out.
        holder.SetActive(false);
        City = holder.AddComponent<GameManager>();
        Modern = holder.AddComponent<GameManagerModrenMode>();
        GameManager.instance = City;
        GameManagerModrenMode.instance = Modern;
        // The time scale is static and Dispose does not put it back, so a rig built after a
        // slow-motion test sets normal speed itself.
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// The template's name is what EffectsInScene counts. A spawned effect removes itself after one
    /// second, so a count has to be taken soon after the break.
    /// </summary>
    public static GameObject Effect()
    {
        var t = GameObject.CreateTemplate("effect");
        t.AddComponent<DestroyParticle>().timedestroy = 1f;
        return t;
    }

    /// <summary>
    /// The fields are filled in after the component is added but before a frame has run. Callers
    /// add further parts such as particles or sound, then run one frame before the first hit.
    /// Without a position the object stands at the origin.
    /// </summary>
    public BreakableObject Breakable(string name = "pane", float hp = 150f, int score = 500, Vector3? at = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = at ?? Vector3.Zero;
        var b = go.AddComponent<BreakableObject>();
        b.hitPoints = hp;
        b.score = score;
        b.breakPartical = Effect();
        return b;
    }

    public int EffectsInScene() => Engine.AllObjects.Count(o => !o.IsDestroyed && o.Name == "effect");

    /// <summary>
    /// One tick is one frame, and the timing tests count 60 of them to a second at normal speed.
    /// </summary>
    public void Frames(int n) { for (int i = 0; i < n; i++) Engine.Tick(); }

    public void Dispose()
    {
        // The statics outlive the rig, so they are cleared; otherwise a later test could score on
        // a manager of a disposed engine.
        GameManager.instance = null;
        GameManagerModrenMode.instance = null;
        Engine.Dispose();
    }
}

public class BreakableObjectTests
{
    /// <summary>
    /// Hits are subtracted in turn: 150 - 100 - 49 leaves 1 and the object stands, while the heal
    /// of -20 raises 150 to 170, so the following 150 leaves 20.
    /// </summary>
    [Theory]
    [InlineData(150f, new[] { 150f }, true)]            // exactly the remaining points: 0 is not above 0
    [InlineData(150f, new[] { 149.99f }, false)]
    [InlineData(150f, new[] { 100f, 50f }, true)]
    [InlineData(150f, new[] { 100f, 49f }, false)]
    [InlineData(40f, new[] { 500f }, true)]             // far past 0 still breaks once
    [InlineData(150f, new[] { -20f, 150f }, false)]     // a heal first puts the break out of reach
    public void Breaks_when_the_points_reach_zero(float hp, float[] hits, bool breaks)
    {
        using var rig = new DestructionRig();
        var b = rig.Breakable(hp: hp);
        rig.Frames(1);
        foreach (var h in hits) b.ApplyDamage(h);
        Assert.Equal(breaks, b.broken);
        Assert.Equal(!breaks, b.GameObject.ActiveSelf);
        Assert.Equal(breaks ? 500 : 0, rig.City.score);
        Assert.Equal(breaks ? 1 : 0, rig.EffectsInScene());
    }

    [Fact]
    public void Two_hits_in_one_frame_that_both_pass_zero_score_once_and_spawn_one_effect()
    {
        using var rig = new DestructionRig();
        var b = rig.Breakable(hp: 100, score: 750);
        rig.Frames(1);
        // 100 - 120 is -20, which breaks the object; the second hit takes it to -100 with no frame
        // in between. The broken state must therefore take effect inside the first call, not on
        // the next frame.
        b.ApplyDamage(new DamageInfo(120f, Explosion: true));
        b.ApplyDamage(80f);
        Assert.Equal(750, rig.City.score);
        Assert.Equal(1, rig.EffectsInScene());
        Assert.True(b.hitPoints < 0f);   // points may go on below zero; nothing else happens
    }

    /// <summary>
    /// Both managers exist in each case, so a zero shows that the scene position chose the receiver
    /// and not that a manager was absent. Positions 0, 1 and 4 score nowhere.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 600, 0)]
    [InlineData(3, 0, 600)]
    [InlineData(4, 0, 0)]
    public void Score_goes_to_the_manager_of_the_scene_position(int position, int city, int modern)
    {
        using var rig = new DestructionRig(position);
        var b = rig.Breakable(score: 600);
        rig.Frames(1);
        b.ApplyDamage(1000f);
        Assert.Equal(city, rig.City.score);
        Assert.Equal(modern, rig.Modern.score);
        // The break itself happens everywhere: effect out, object hidden.
        Assert.Equal(1, rig.EffectsInScene());
        Assert.False(b.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_break_in_a_level_scene_without_its_manager_is_one_error_and_no_crash()
    {
        using var rig = new DestructionRig(BreakableObject.ModernScene);
        GameManagerModrenMode.instance = null;
        var b = rig.Breakable();
        rig.Frames(1);
        // Marks the end of the log so that only lines written by the break are counted, not those
        // from booting the engine.
        long mark = Log.LastSeq;
        b.ApplyDamage(999f);
        Assert.True(b.broken);
        Assert.Single(Log.Since(mark), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_hit_on_any_part_of_a_prop_reaches_its_breakable_and_the_debris_flies_away_from_it()
    {
        using var rig = new DestructionRig();
        var b = WreckingHour.Scenes.Levels.Breakables.Spawn(WreckingHour.Scenes.Levels.BreakableKind.Car, null, new Vector3(0, 0, 10), 0, 2000);
        // The hit goes to a child that is not the breakable itself, so Damage.Deal has to find the
        // component further up the hierarchy and report true.
        var part = b.Transform.GetChild(0).GameObject;   // the blob shadow, or any other part below the root
        rig.Frames(1);
        Assert.True(Damage.Deal(part, new DamageInfo(400f, Direction: Vector3.UnitZ, Point: new Vector3(0, 1, 8))));
        Assert.True(b.broken);
        Assert.Equal(Vector3.UnitZ, b.lastHitDirection);
        Assert.Equal(2000, rig.City.score);
        rig.Frames(20);
        var pieces = rig.Engine.AllObjects.Where(o => o.Name == "debris" && !o.IsDestroyed).ToList();
        // The car stands at z = 10 and is hit along +Z, so the pieces' mean must have moved more
        // than 0.5 that way after 20 frames. The mean is used because single pieces may scatter
        // backwards.
        Assert.True(pieces.Average(p => p.Transform.Position.Z) > 10.5f, "the pieces should be thrown on along the hit");
    }

    [Fact]
    public void A_level_manager_left_over_from_an_earlier_scene_takes_no_score()
    {
        using var rig = new DestructionRig();
        var holder = new GameObject("old manager");
        holder.SetActive(false);
        var old = holder.AddComponent<GameManager>();
        GameManager.instance = old;
        // The static field still refers to this manager after its object is destroyed. The frame
        // that follows completes the removal, and the break must then treat the manager as
        // missing: no score and one logged error.
        Component.Destroy(old.GameObject);
        rig.Frames(1);
        var b = rig.Breakable(score: 300);
        rig.Frames(1);
        long mark = Log.LastSeq;
        b.ApplyDamage(999f);
        Assert.Equal(0, old.score);
        Assert.Single(Log.Since(mark), l => l.Level == LogLevel.Error);
    }

    [Theory]
    // The game's choice among roundings, not the runtime's arithmetic: half goes to even (2.5 -> 2 is
    // neither away from zero, 3.5 -> 4 is no truncation); a whole rate is the count, none is none.
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(7f, 7)]
    [InlineData(0f, 0)]
    public void Own_particles_emit_the_rate_rounded_half_to_even(float rate, int emitted)
    {
        using var rig = new DestructionRig();
        var b = rig.Breakable();
        var ps = b.GameObject.AddComponent<ParticleSystem>();
        // Continuous emission is off, so the particles counted below come from the break alone. No
        // frame runs between the hit and the count, so none can expire first.
        ps.Emitting = false;
        ps.EmissionRate = rate;
        rig.Frames(1);
        b.ApplyDamage(150f);
        Assert.Equal(emitted, ps.ParticleCount);
    }

    [Theory]
    [InlineData(0f, true)]    // nothing alive: the watcher's first pass removes it
    [InlineData(6f, false)]   // particles alive at the first pass: it stays, hidden, for good
    public void Watcher_removes_the_object_only_when_its_first_pass_finds_no_particles(float rate, bool destroyed)
    {
        using var rig = new DestructionRig();
        var b = rig.Breakable();
        var ps = b.GameObject.AddComponent<ParticleSystem>();
        ps.Emitting = false;
        ps.EmissionRate = rate;
        // 0.05 seconds is about three frames, so in the second case the six particles are long
        // dead after 60 frames. The object still being there shows that the watcher does not look
        // again.
        ps.Lifetime = 0.05f;
        rig.Frames(1);
        b.ApplyDamage(150f);
        rig.Frames(60);   // long past the particles' life and many watcher periods
        Assert.Equal(destroyed, b.GameObject.IsDestroyed);
        Assert.False(b.GameObject.ActiveSelf);   // hidden either way
    }

    [Fact]
    public void The_first_frame_puts_the_objects_own_transform_and_particles_in_place_of_what_the_scene_set()
    {
        using var rig = new DestructionRig();
        var standIn = new GameObject("stand-in");
        var other = standIn.AddComponent<ParticleSystem>();
        other.Emitting = false;
        other.Lifetime = 100f;
        // Five particles that live 100 seconds would keep the object in the scene if the watcher
        // counted them, so its removal proves that its own, empty system is the one used.
        other.Emit(5);
        var b = rig.Breakable();
        var own = b.GameObject.AddComponent<ParticleSystem>();
        own.Emitting = false;
        own.EmissionRate = 0f;
        b.myTransform = standIn.Transform;
        b.breakParticles = other;
        rig.Frames(1);
        Assert.Same(b.Transform, b.myTransform);
        Assert.Same(own, b.breakParticles);
        b.ApplyDamage(150f);
        rig.Frames(1);
        // Its own particles are the ones that count: none alive, so the watcher's first pass removes it.
        Assert.True(b.GameObject.IsDestroyed);
        Assert.False(standIn.IsDestroyed);
        Assert.Equal(5, other.ParticleCount);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.2f)]
    public void Sound_plays_at_a_pitch_between_0_95_and_1_times_the_time_scale(float scale)
    {
        using var rig = new DestructionRig();
        // Twelve breaks are tried because the pitch may differ from one to the next. Each pane has
        // its own name, so the history entry can be matched to its source by path.
        for (int i = 0; i < 12; i++)
        {
            var b = rig.Breakable($"pane{i}");
            var a = b.GameObject.AddComponent<AudioSource>();
            a.Clip = Sounds.Get("glass_break");
            rig.Frames(1);
            Time.TimeScale = scale;
            b.ApplyDamage(150f);
            // At a scale of 0.5 the pitch must lie between 0.475 and 0.5; the extra 1e-5 allows
            // for float rounding.
            Assert.InRange(a.Pitch, 0.95f * scale - 1e-5f, scale + 1e-5f);
            Assert.Contains(AudioHistory.Since(0), e => e.Source == b.GameObject.Path && e.Clip == "glass_break");
        }
    }

    [Fact]
    public void Broken_object_gives_its_decals_back_to_the_pool_and_drops_its_arrows()
    {
        using var rig = new DestructionRig();
        var pool = new GameObject("pool").AddComponent<KitPool>();
        var b = rig.Breakable();
        var holder = new GameObject("decal holder");
        holder.Transform.SetParent(b.Transform, false);
        var decalGo = new GameObject("decal");
        decalGo.Transform.SetParent(holder.Transform, false);
        var decal = decalGo.AddComponent<ImpactDecal>();
        // The decal names its holder as parent, and it is the holder, with the decal below it,
        // that must move to the pool.
        decal.parentObj = holder;
        decal.parentTransform = holder.Transform;
        var hidden = new GameObject("old decal holder");
        hidden.Transform.SetParent(b.Transform, false);
        var oldDecal = new GameObject("old decal");
        oldDecal.Transform.SetParent(hidden.Transform, false);
        var od = oldDecal.AddComponent<ImpactDecal>();
        od.parentObj = hidden; od.parentTransform = hidden.Transform;
        hidden.SetActive(false);   // hidden ones count too

        var arrowGo = new GameObject("arrow");
        arrowGo.Transform.SetParent(b.Transform, false);
        var arrow = arrowGo.AddComponent<StuckArrow>();
        arrow.boxCollider = arrowGo.AddComponent<BoxCollider>();
        // Trigger and kinematic stand for an arrow stuck in the object. The break has to reverse
        // both, detach it and tag it, or it would vanish with the hidden parent.
        arrow.boxCollider.IsTrigger = true;
        arrow.rigidBody = arrowGo.AddComponent<Rigidbody>();
        arrow.rigidBody.IsKinematic = true;
        rig.Frames(1);

        b.ApplyDamage(150f);

        foreach (var (h, d) in new[] { (holder, decalGo), (hidden, oldDecal) })
        {
            Assert.Same(pool.Transform, h.Transform.Parent);
            Assert.False(h.ActiveSelf);
            Assert.False(d.ActiveSelf);
        }
        Assert.Null(arrowGo.Transform.Parent);
        Assert.False(arrow.rigidBody.IsKinematic);
        Assert.False(arrow.boxCollider.IsTrigger);
        Assert.Equal("Usable", arrowGo.Tag);
        Assert.True(arrow.falling);
        Assert.True(arrowGo.ActiveInHierarchy);   // it falls out of the hidden wreck
    }
}

public class DestructionHelperTests
{
    static GameObject GlassTemplate(float hp)
    {
        var t = GameObject.CreateTemplate("Glass copy");
        var b = t.AddComponent<BreakableObject>();
        b.hitPoints = hp;
        b.score = 250;
        b.breakPartical = DestructionRig.Effect();
        return t;
    }

    /// <summary>
    /// The copy takes 200 points of damage: 200 - 200 is 0 and breaks it, while 200.5 leaves 0.5
    /// and it stays whole and visible without scoring.
    /// </summary>
    [Theory]
    [InlineData(150f, true)]
    [InlineData(200f, true)]
    [InlineData(200.5f, false)]
    [InlineData(1000f, false)]
    public void InsDest_puts_a_copy_in_its_place_that_breaks_when_200_is_enough(float hp, bool breaks)
    {
        using var rig = new DestructionRig();
        var window = new GameObject("window");
        window.Transform.Position = new Vector3(3, 1, -2);
        window.Transform.Rotation = Mathf.Euler(0, 40, 0);
        var d = window.AddComponent<DestructibleObject>();
        d.Glass = GlassTemplate(hp);
        rig.Frames(1);
        // Copying and damaging happen within this one call, so the copy is hit before it has had a
        // first frame, unlike the objects in the other break tests.
        d.InsDest();
        Assert.False(window.ActiveSelf);
        var copy = rig.Engine.AllObjects.Single(o => o.Name == "Glass copy" && !o.IsDestroyed);
        var cb = copy.GetComponent<BreakableObject>();
        Assert.Equal(breaks, cb.broken);
        Assert.Equal(!breaks, copy.ActiveSelf);
        Assert.Equal(breaks ? 250 : 0, rig.City.score);
        Assert.True(Vector3.Distance(new Vector3(3, 1, -2), copy.Transform.Position) < 1e-4f);
        rig.Frames(30);   // the copy's own watcher must not trip over what its first frame never stored
        Assert.Equal(breaks ? 250 : 0, rig.City.score);
    }

    [Fact]
    public void Destructible_clicked_swaps_to_its_broken_form_without_score()
    {
        using var rig = new DestructionRig();
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(0, 0, 5);
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        var broken = GameObject.CreateTemplate("crate broken");
        crate.AddComponent<Destructible>().destroyedVersion = broken;
        rig.Frames(1);
        // Casts the click from the origin along +Z, where the unit box centred at z = 5 lies in
        // its path.
        Platform.Physics.Physics.PointerDown(Vector3.Zero, Vector3.UnitZ);
        rig.Frames(1);
        Assert.True(crate.IsDestroyed);
        var copy = rig.Engine.AllObjects.Single(o => o.Name == "crate broken");
        Assert.Equal(new Vector3(0, 0, 5), copy.Transform.Position);
        Assert.Equal(0, rig.City.score);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void DestroyParticle_removes_its_object_after_its_delay(float seconds)
    {
        using var rig = new DestructionRig();
        var fx = new GameObject("fx");
        fx.AddComponent<DestroyParticle>().timedestroy = seconds;
        // At 60 frames a second, 0.5 seconds is 30 frames: the object must exist after 28 and be
        // gone after 32. The margin of two on each side absorbs start-up and rounding.
        int frames = (int)(seconds * 60);
        rig.Frames(frames - 2);
        Assert.False(fx.IsDestroyed);
        rig.Frames(4);
        Assert.True(fx.IsDestroyed);
    }
}

public class SlowMotionZoneTests
{
    sealed class Zone
    {
        public GameObject Go;
        public MinimapMarker Marker;
    }

    /// <summary>
    /// Centred at height 1.5, the box reaches from the ground to 3, and a zone at z = 10 covers z
    /// from 8 to 12. The marker is a child, to be found from the zone when the player leaves.
    /// </summary>
    static Zone MakeZone(Vector3 at)
    {
        var go = new GameObject("slow zone");
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 3, 4);
        box.IsTrigger = true;
        go.AddComponent<trigerpartical>();
        var marker = new GameObject("marker");
        marker.Transform.SetParent(go.Transform, false);
        return new Zone { Go = go, Marker = marker.AddComponent<MinimapMarker>() };
    }

    static CharacterController Walker(string tag, Vector3 at)
    {
        var go = new GameObject("walker") { Tag = tag };
        go.Transform.Position = at;
        var cc = go.AddComponent<CharacterController>();
        // A centre at half the height puts the feet at the transform's position, so a walker
        // placed at y = 0 stands on the ground inside the zones.
        cc.Height = 1.8f; cc.Radius = 0.35f; cc.Center = new Vector3(0, 0.9f, 0);
        return cc;
    }

    /// <summary>
    /// Jumps straight to the target without crossing the space between, then runs two frames so
    /// that the enter or leave event is delivered before the caller asserts.
    /// </summary>
    static void Walk(DestructionRig rig, CharacterController cc, Vector3 to)
    {
        cc.Transform.Position = to;
        rig.Frames(2);
    }

    [Fact]
    public void Entering_sets_half_speed_and_flags_once_and_leaving_hides_the_zone_and_its_marker()
    {
        using var rig = new DestructionRig();
        var first = MakeZone(new Vector3(0, 1.5f, 10));
        var second = MakeZone(new Vector3(0, 1.5f, 30));
        var player = Walker("Player", new Vector3(0, 0, 0));
        rig.Frames(1);

        Walk(rig, player, new Vector3(0, 0, 10));
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.True(rig.City.triger);
        Assert.True(rig.City.entercol);
        Assert.False(rig.City.PARTICAL);

        // z = 20 lies between the zones, which end at 12 and begin at 28, so this step leaves the
        // first without entering the second.
        Walk(rig, player, new Vector3(0, 0, 20));
        Assert.False(first.Go.ActiveSelf);
        Assert.True(first.Marker.hidden);
        Assert.True(rig.City.PARTICAL);

        // The level manager's own step puts the time scale back; a second zone must leave it there.
        Time.TimeScale = 1f;
        // Cleared so that a second trigger would show as true again; triger and PARTICAL keep the
        // values the first zone gave them.
        rig.City.entercol = false;
        Walk(rig, player, new Vector3(0, 0, 30));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(rig.City.entercol);
        Assert.False(second.Marker.hidden);
    }

    [Fact]
    public void Anything_but_the_player_is_ignored()
    {
        using var rig = new DestructionRig();
        var zone = MakeZone(new Vector3(0, 1.5f, 10));
        var npc = Walker("Untagged", Vector3.Zero);
        rig.Frames(1);
        Walk(rig, npc, new Vector3(0, 0, 10));
        // The walker goes in and out again, so both the entering and the leaving side must check
        // the tag.
        Walk(rig, npc, new Vector3(0, 0, 20));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(rig.City.triger);
        Assert.True(zone.Go.ActiveSelf);
        Assert.False(zone.Marker.hidden);
    }
}
