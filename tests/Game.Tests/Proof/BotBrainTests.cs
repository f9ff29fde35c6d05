#nullable disable
using System.Numerics;
using Platform.Kit;
using WreckingHour.Bot;

namespace Game.Tests.Proof;

/// <summary>The bot's decisions on small hand-made views: what it goes for, how it walks, when it fires.</summary>
public class BotBrainTests
{
    static BotTarget T(int id, float x, float z, bool visible = true, bool reachable = true, bool hostile = false, float radius = 0.5f) =>
        new() { Id = id, Position = new Vector3(x, 1.6f, z), Visible = visible, Reachable = reachable, Hostile = hostile, Radius = radius };

    static BotView View(params BotTarget[] targets)
    {
        var v = new BotView { Eye = new Vector3(0, 1.6f, 0), Feet = Vector3.Zero, ViewForward = Vector3.UnitZ, Time = 10f };
        v.Targets.AddRange(targets);
        v.Weapons.AddRange(Arsenal.Held(1, 2, 3, 4));
        v.CurrentWeapon = 4;
        return v;
    }

    public static TheoryData<string, BotTarget[], int, int> Choices => new()
    {
        { "the nearest visible breakable", [T(1, 0, 12), T(2, 0, 5), T(3, 3, 9)], -1, 2 },
        { "a visible one before a nearer hidden one", [T(1, 0, 3, visible: false), T(2, 0, 9)], -1, 2 },
        { "a hidden but reachable one when none is visible", [T(1, 0, 30, visible: false), T(2, 0, 8, visible: false, reachable: false)], -1, 1 },
        { "a close hostile before any breakable", [T(1, 0, 2), T(2, 0, 15, hostile: true)], -1, 2 },
        { "no far hostile: they are left alone", [T(1, 0, 30), T(2, 0, 25, hostile: true)], -1, 1 },
        { "a clearly nearer one over the current target", [T(1, 0, 3), T(2, 0, 9)], 2, 1 },
        { "the current target kept when the other is only a little nearer", [T(1, 0, 6), T(2, 0, 7.5f)], 2, 2 },
        { "nothing when nothing can be seen or reached", [T(1, 0, 5, visible: false, reachable: false)], -1, -1 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Target_choice(string why, BotTarget[] targets, int current, int wantId)
    {
        var v = View(targets);
        int i = BotBrain.Choose(v, current, 20f);
        Assert.True(wantId == (i < 0 ? -1 : v.Targets[i].Id), why);
    }

    [Theory]
    // facing yaw, corner (x, z) → expected (strafe, forward)
    [InlineData(0f, 0f, 10f, 0f, 1f)]
    [InlineData(0f, 10f, 0f, 1f, 0f)]
    [InlineData(90f, 10f, 0f, 0f, 1f)]
    [InlineData(90f, 0f, 10f, -1f, 0f)]
    [InlineData(180f, 0f, 10f, 0f, -1f)]
    public void Path_following_turns_the_next_corner_into_walking_input(float facing, float x, float z, float strafe, float forward)
    {
        // The first corner is where the player stands (reached), so the walk is towards the second.
        var path = new List<Vector3> { new(0.2f, 0, 0.1f), new(x, 0, z) };
        var m = BotBrain.MoveAlong(path, Vector3.Zero, facing, 0.6f);
        Assert.Equal(strafe, m.X, 3);
        Assert.Equal(forward, m.Y, 3);
    }

    [Fact]
    public void A_corner_already_walked_past_is_not_walked_back_to()
    {
        // Planned half a second ago from where the feet were: its first corner now lies behind.
        var path = new List<Vector3> { new(0, 0, -1.5f), new(0, 0, 4f), new(6f, 0, 10f) };
        var m = BotBrain.MoveAlong(path, Vector3.Zero, 0f, 0.6f);
        Assert.True(m.Y > 0.9f, $"walked {m} (back to the plan's start)");
        // Past the second corner too, on the way to the third: towards the third.
        m = BotBrain.MoveAlong(path, new Vector3(0.6f, 0, 5f), 0f, 0.6f);
        Assert.True(m.X > 0.5f && m.Y > 0.5f, $"walked {m}");
    }

    public static TheoryData<string, BotTarget[], int> Worth => new()
    {
        { "a dear one a little further before a cheap near one", [T(1, 0, 5) with { Score = 200, HitPoints = 50 }, T(2, 0, 9) with { Score = 2000, HitPoints = 300 }], 2 },
        { "a cheap near one before a dear one far off round the corner", [T(1, 0, 4) with { Score = 800, HitPoints = 40 }, T(2, 0, 80, visible: false) with { Score = 1200, HitPoints = 300 }], 1 },
        { "of two worth the same, the one that breaks sooner", [T(1, 0, 8) with { Score = 500, HitPoints = 400 }, T(2, 0, 8.5f) with { Score = 500, HitPoints = 40 }], 2 },
    };

    [Theory]
    [MemberData(nameof(Worth))]
    public void Breakables_are_chosen_by_what_they_pay_for_the_walk_and_the_breaking(string why, BotTarget[] targets, int wantId)
    {
        var v = View(targets);
        int i = BotBrain.Choose(v, -1, 20f);
        Assert.True(i >= 0 && v.Targets[i].Id == wantId, why);
    }

    [Fact]
    public void At_the_last_corner_the_walk_stops()
    {
        var path = new List<Vector3> { new(0.2f, 0, 0.1f), new(0.3f, 0, 0.2f) };
        Assert.Equal(Vector2.Zero, BotBrain.MoveAlong(path, Vector3.Zero, 0f, 0.6f));
    }

    [Theory]
    // target at (x, z) from an eye looking along +Z; fire?
    [InlineData(0f, 10f, true)]       // dead ahead
    [InlineData(0.2f, 10f, true)]     // within its half-size
    [InlineData(3f, 10f, false)]      // 17 degrees off
    [InlineData(-1.5f, 10f, false)]   // beside it
    public void Fires_only_when_aimed_within_tolerance(float x, float z, bool fires)
    {
        var brain = new BotBrain();
        var v = View(T(1, x, z));
        var f = new PlayerInputFrame();
        brain.Decide(v, ref f);
        Assert.Equal(fires, f.fireHeld);
        // it always turns towards the target (right for one on the right), firing or not, and not at all dead ahead
        Assert.Equal(Math.Sign(x), Math.Sign(f.look.X));
    }

    [Fact]
    public void A_hidden_target_is_walked_to_and_not_fired_at()
    {
        var brain = new BotBrain();
        var v = View(T(1, 0, 20, visible: false));
        v.Path.AddRange([Vector3.Zero, new Vector3(0, 0, 20)]);
        var f = new PlayerInputFrame();
        brain.Decide(v, ref f);
        Assert.False(f.fireHeld);
        Assert.True(f.move.Y > 0.9f, $"move {f.move}");
    }

    [Fact]
    public void The_view_turns_at_most_max_turn_degrees_a_frame()
    {
        var brain = new BotBrain { MaxTurn = 10f };
        var v = View(T(1, 10, 0)); // 90 degrees to the right
        var f = new PlayerInputFrame();
        brain.Decide(v, ref f);
        Assert.Equal(10f, MathF.Abs(f.look.X), 3);
        Assert.Equal(0f, f.look.Y, 3);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, -1f)]
    [InlineData(-1f, -1f)]
    public void It_finds_out_which_way_the_kit_turns_and_ends_up_on_target(float kitYaw, float kitPitch)
    {
        // A pretend kit: the view's yaw and pitch move by the look input, with the kit's own signs.
        var brain = new BotBrain();
        float yaw = 0, pitch = 0;
        var target = T(1, 8, 6);
        target.Position = new Vector3(8, 4, 6);
        bool fired = false;
        for (int frame = 0; frame < 240 && !fired; frame++)
        {
            var v = View(target);
            float y = yaw * MathF.PI / 180f, p = pitch * MathF.PI / 180f;
            v.ViewForward = new Vector3(MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p));
            v.Time = frame / 60f;
            var f = new PlayerInputFrame();
            brain.Decide(v, ref f);
            fired = f.fireHeld;
            yaw += f.look.X * kitYaw;
            pitch += f.look.Y * kitPitch;
        }
        Assert.True(fired, $"never on target; yaw {yaw:0.0}, pitch {pitch:0.0}");
    }

    [Theory]
    // held, distance, hostile, toughness, the pick: the default arsenal by role and distance
    [InlineData(new[] { 1, 2, 3, 4 }, 3f, false, 0f, 3)]
    [InlineData(new[] { 1, 2, 3, 4 }, 12f, false, 0f, 4)]
    [InlineData(new[] { 1, 2, 3, 4 }, 40f, false, 0f, 4)]     // no crossbow held: the rifle
    [InlineData(new[] { 1, 2, 3, 4 }, 3f, true, 0f, 3)]
    [InlineData(new[] { 0, 1, 2, 4, 5, 6 }, 3f, true, 0f, 2)]   // no shotgun: the SMG against a hostile up close...
    [InlineData(new[] { 0, 1, 2, 4, 5, 6 }, 3f, false, 0f, 4)]  // ... the rifle against a breakable
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6 }, 12f, false, 400f, 6)] // a tough one far enough for the blast
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6 }, 7f, false, 400f, 4)]  // ... but not too near
    [InlineData(new[] { 0, 1, 5, 6 }, 40f, false, 0f, 5)]       // far, no rifle: the crossbow
    [InlineData(new[] { 0, 1, 6 }, 12f, false, 0f, 1)]          // the pistol before the launcher
    [InlineData(new[] { 0, 6 }, 3f, false, 0f, 0)]              // never the launcher at arm's length
    [InlineData(new[] { 6 }, 3f, false, 0f, 6)]                 // ... unless it is all there is
    public void Weapon_for_the_distance_among_those_held(int[] held, float distance, bool hostile, float toughness, int want)
    {
        Assert.Equal(want, BotBrain.PickWeapon(Arsenal.Held(held), distance, hostile, toughness));
    }

    [Fact]
    public void Only_the_backup_pistol_is_picked_when_it_is_all_there_is()
    {
        Assert.Equal(1, BotBrain.PickWeapon(Arsenal.Held(1), 50f, false));
        Assert.Equal(-1, BotBrain.PickWeapon([], 5f, false));
    }

    [Fact]
    public void Weapons_are_chosen_by_role_and_reach_not_by_their_place_in_the_list()
    {
        // The default arsenal turned round: the picks follow the weapons, not the indices.
        var reversed = KitWeapons.Default.Reverse().Select((d, i) => BotWeapon.Of(i, d)).ToArray();
        int Index(string name) => KitWeapons.Default.Count - 1 - KitWeapons.Default.ToList().FindIndex(d => d.Name == name);
        Assert.Equal(Index("Shotgun"), BotBrain.PickWeapon(reversed, 3f, false));
        Assert.Equal(Index("Assault Rifle"), BotBrain.PickWeapon(reversed, 12f, false));
        Assert.Equal(Index("Rocket Launcher"), BotBrain.PickWeapon(reversed, 12f, false, 400f));

        // Of two rifles the harder-hitting one; one whose shots fall short is passed over.
        var heavy = KitWeapons.Default[4] with { Name = "Battle Rifle", Damage = 40f, Range = 30f };
        var held = Arsenal.Held(0, 1, 2, 3, 4).Append(BotWeapon.Of(8, heavy)).ToArray();
        Assert.Equal(8, BotBrain.PickWeapon(held, 12f, false));
        Assert.Equal(4, BotBrain.PickWeapon(held, 40f, false));
    }
}

/// <summary>Held weapons of the default arsenal, by index, as the bot sees them.</summary>
static class Arsenal
{
    public static BotWeapon[] Held(params int[] indices) => indices.Select(i => BotWeapon.Of(i, KitWeapons.Default[i])).ToArray();
}

public class BotPersistenceTests
{
    static BotView View(float time, Vector3 feet, params BotTarget[] targets)
    {
        var v = new BotView { Eye = feet + new Vector3(0, 1.6f, 0), Feet = feet, ViewForward = Vector3.UnitZ, Time = time };
        v.Targets.AddRange(targets);
        v.Weapons.AddRange(Arsenal.Held(4));
        v.CurrentWeapon = 4;
        return v;
    }

    [Fact]
    public void A_target_that_will_not_break_is_set_aside_for_the_next_one_and_comes_back_later()
    {
        var brain = new BotBrain { Patience = 10f, SetAsideFor = 20f };
        var tough = new BotTarget { Id = 1, Position = new Vector3(0, 1.6f, 5), Visible = true, Reachable = true, Radius = 0.5f };
        var other = new BotTarget { Id = 2, Position = new Vector3(0, 1.6f, 12), Visible = true, Reachable = true, Radius = 0.5f };
        var f = new PlayerInputFrame();
        for (float t = 0; t <= 10.5f; t += 0.5f) brain.Decide(View(t, Vector3.Zero, tough, other), ref f);
        brain.Decide(View(11f, Vector3.Zero, tough, other), ref f);
        Assert.Equal(2, brain.TargetId);
        brain.Decide(View(32f, Vector3.Zero, tough, other), ref f);
        Assert.Equal(1, brain.TargetId);
    }

    [Fact]
    public void Walking_without_getting_anywhere_makes_it_jump_and_step_aside()
    {
        var brain = new BotBrain();
        var hidden = new BotTarget { Id = 1, Position = new Vector3(0, 1.6f, 20), Visible = false, Reachable = true, Radius = 0.5f };
        var f = new PlayerInputFrame();
        bool jumped = false;
        for (float t = 0; t < 4f && !jumped; t += 1f / 60f)
        {
            var v = View(t, Vector3.Zero, hidden); // the feet never move: against a wall
            v.Path.AddRange([Vector3.Zero, new Vector3(0, 0, 20)]);
            brain.Decide(v, ref f);
            jumped = f.jumpPressed;
        }
        Assert.True(jumped);
        Assert.NotEqual(0f, f.move.X);

        // A bot that walks freely never jumps.
        var free = new BotBrain();
        for (float t = 0; t < 4f; t += 1f / 60f)
        {
            var v = View(t, new Vector3(0, 0, t * 4f), hidden);
            v.Path.AddRange([v.Feet, new Vector3(0, 0, 20)]);
            free.Decide(v, ref f);
            Assert.False(f.jumpPressed, $"jumped at {t:0.00} s");
        }
    }
}
