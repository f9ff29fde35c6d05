/*
 * Checks the content of the city's 25 levels and the modern mode's 30: enough points, a clear
 * spawn, props that stand free and can be walked up to, and no repeated layout. Most tests go
 * through BuildLevel, which sets up the district, puts the level in it and syncs physics, so that
 * overlap, ray and path queries see the finished street. They need a live engine, made first and
 * disposed by each test. The layout tests read LevelLayouts.Plan alone and build no scene.
 */
using System.Numerics;
using Platform.Core;
using WreckingHour.Level;
using WreckingHour.Scenes.Levels;

namespace Game.Tests.Level;

public class LevelContentTests
{
    // Score targets as the two level managers' tables give them (city 1-25, modern 1-30).
    static readonly int[] CityTargets =
    {
        6000, 8000, 10000, 15000, 18000, 12000, 9000, 11000, 13000, 17000, 14000, 13000, 17000, 16000, 12000,
        5000, 7000, 6000, 8000, 11000, 9000, 16000, 14000, 15000, 18000,
    };
    /// <summary>
    /// Indexed by level number minus 1, as CityTargets is, so the order matters: modern level 4 is
    /// ModernTargets[3], 29000.
    /// </summary>
    static readonly int[] ModernTargets =
    {
        11000, 20000, 13000, 29000, 42000, 12000, 15000, 21000, 24000, 28000,
        27000, 23000, 30000, 32000, 35000, 37000, 40000, 42000, 45000, 50000,
        60000, 70000, 80000, 90000, 99000, 104000, 117000, 120000, 126000, 128000,
    };

    /// <summary>
    /// Gives 55 cases, each a flag for the modern mode and a level number that counts from 1.
    /// </summary>
    public static IEnumerable<object[]> AllLevels() =>
        Enumerable.Range(1, 25).Select(n => new object[] { false, n })
            .Concat(Enumerable.Range(1, 30).Select(n => new object[] { true, n }));

    /// <summary>
    /// Needs a live engine. The level is built under a fresh root, and what comes back is the
    /// level's own object, whose first child is the spawn.
    /// </summary>
    static GameObject BuildLevel(bool modern, int n)
    {
        if (modern) LevelContent.BuildModernEnvironment();
        else
        {
            var (first, second) = LevelContent.BuildCityEnvironments();
            // City levels from 16 on are set in the second district. It is built hidden, so the
            // two are swapped before the level is built.
            if (n >= 16) { first.SetActive(false); second.SetActive(true); }
        }
        var levels = new GameObject("levels");
        var level = modern ? LevelContent.BuildModernLevel(n, levels.Transform) : LevelContent.BuildCityLevel(n, levels.Transform);
        // Without this the queries that follow straight after, with no frame run in between, could
        // miss colliders just placed.
        Platform.Physics.Physics.SyncTransforms();
        return level;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_level_is_worth_half_again_its_target_and_starts_the_player_in_the_open(bool modern, int n)
    {
        using var e = new Engine();
        var level = BuildLevel(modern, n);
        var breakables = level.GetComponentsInChildren<BreakableObject>();
        int target = modern ? ModernTargets[n - 1] : CityTargets[n - 1];
        long sum = breakables.Sum(b => (long)b.score);
        // City level 1, with a target of 6000, needs breakables worth at least 9000 together.
        Assert.True(sum >= target * 3L / 2, $"{(modern ? "modern" : "city")} {n}: {sum} for a target of {target}");
        Assert.All(breakables, b => Assert.True(b.score > 0 && b.hitPoints > 0 && b.breakPartical != null, b.Name));

        var spawn = level.Transform.GetChild(0);
        Assert.Equal("Spawn", spawn.GameObject.Name);
        Assert.Equal("PlayerPos", spawn.GameObject.Tag);
        // The capsule below is given by the centres of its round ends, so it spans from 0.4 - 0.35
        // = 0.05 to 1.45 + 0.35 = 1.8 above the spawn. The gap of 0.05 keeps the ground underfoot
        // from counting as something solid.
        var p = spawn.Position;
        // The player's capsule (0.35 m round, 1.8 m tall) standing there touches nothing solid...
        var inside = Platform.Physics.Physics.OverlapCapsule(p + new Vector3(0, 0.4f, 0), p + new Vector3(0, 1.45f, 0), 0.35f,
            triggers: QueryTriggerInteraction.Ignore);
        Assert.True(inside.Length == 0, $"spawn inside {string.Join(", ", inside.Select(c => c.GameObject.Name))}");
        // ...stands on ground...
        Assert.True(Platform.Physics.Physics.Raycast(p + Vector3.UnitY, -Vector3.UnitY, out var ground, 1.3f, triggers: QueryTriggerInteraction.Ignore));
        // The ray starts 1 above the spawn and is 1.3 long, so it finds ground down to 0.3 below
        // it; this then holds the ground close to height 0.
        Assert.InRange(ground.Point.Y, -0.05f, 0.2f);
        // ...and looks down the street, at the level.
        var ahead = Vector3.Transform(Vector3.UnitZ, spawn.Rotation);
        // The mean position of the breakables. The score check above has already failed a level
        // without any, so the length is at least 1 here.
        var centre = breakables.Aggregate(Vector3.Zero, (a, b) => a + b.Transform.Position) / breakables.Length;
        // Both vectors have length 1, so the product is the cosine of the angle between them:
        // above 0.8 means less than about 37 degrees off.
        Assert.True(Vector3.Dot(ahead, Vector3.Normalize(centre - p)) > 0.8f);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_breakable_stands_free_on_the_street_within_reach(bool modern, int n)
    {
        using var e = new Engine();
        var level = BuildLevel(modern, n);
        foreach (var b in level.GetComponentsInChildren<BreakableObject>())
        {
            var box = b.GetComponent<BoxCollider>();
            Assert.NotNull(box);
            // Extents are half sizes. For a cube of 1 standing on the ground, the box tested below
            // reaches 0.4 to each side and from 0.3 to 0.9 in height, clear of the ground and of
            // props that merely touch it.
            var bounds = box.Bounds;
            var pos = b.Transform.Position;
            Assert.True(MathF.Abs(pos.X) < Districts.PlazaOuter && pos.Z > Districts.StreetStart && pos.Z < Districts.StreetEnd, $"{b.Name} at {pos}");
            Assert.True(bounds.Min.Y < 0.5f, $"{b.Name} floats at {bounds.Min.Y}");
            // Shrunk a little, its box meets only the ground it stands on (and its own other solid parts): no prop
            // inside a building or another prop.
            var overlapping = Platform.Physics.Physics.OverlapBox(bounds.Center + new Vector3(0, 0.1f, 0), bounds.Extents * 0.8f - new Vector3(0, 0.1f, 0), Quaternion.Identity,
                triggers: QueryTriggerInteraction.Ignore)
                .Where(c => c.GameObject.GetComponentInParent<BreakableObject>() != b && c.GameObject.Name is not ("ground collider" or "pavement")).ToArray();
            Assert.True(overlapping.Length == 0, $"{(modern ? "modern" : "city")} {n}: {b.Name} at {pos} overlaps {string.Join(", ", overlapping.Select(c => $"{c.GameObject.Name} {c.Transform.Position}"))}");
        }
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_player_can_walk_from_the_spawn_up_to_every_breakable(bool modern, int n)
    {
        using var e = new Engine();
        var level = BuildLevel(modern, n);
        var spawn = level.Transform.GetChild(0).Position;
        Assert.True(Platform.Navigation.NavMesh.SamplePosition(spawn, out var start, 1f), "the spawn is off the walkable area");
        // One list serves all the paths. Its contents aren't read; only whether a path was found
        // matters.
        var corners = new List<Vector3>();
        foreach (var b in level.GetComponentsInChildren<BreakableObject>())
        {
            // Somewhere round it, an arm's length from its box, is a walkable spot the spawn leads to.
            var box = b.GetComponent<BoxCollider>().Bounds;
            var p = b.Transform.Position;
            bool reached = false;
            // Tries up to eight directions, 45 degrees apart, and stops at the first that works,
            // so a prop with its back to a wall still passes.
            for (int k = 0; k < 8 && !reached; k++)
            {
                float a = k * MathF.PI / 4;
                // The spots lie on an ellipse round the box. With half sizes of 0.5, k = 0 gives a
                // spot 1.3 from the centre along z, and k = 1 one about 0.92 along both axes.
                var probe = new Vector3(box.Center.X + MathF.Sin(a) * (box.Extents.X + 0.8f), 0.15f, box.Center.Z + MathF.Cos(a) * (box.Extents.Z + 0.8f));
                // The path is asked for only when the spot snaps to the walkable area within 0.6,
                // as end has no useful value otherwise.
                reached = Platform.Navigation.NavMesh.SamplePosition(probe, out var end, 0.6f) && Platform.Navigation.NavMesh.CalculatePath(start, end, corners);
            }
            Assert.True(reached, $"{(modern ? "modern" : "city")} {n}: {b.Name} at {p} can't be walked up to from the spawn");
        }
    }

    [Fact]
    public void No_two_levels_of_a_mode_share_an_arrangement()
    {
        foreach (bool modern in new[] { false, true })
        {
            int count = modern ? 30 : 25;
            // A new set for each mode: a city level is never compared with a modern one.
            var seen = new HashSet<string>();
            for (int n = 1; n <= count; n++)
            {
                var plan = LevelLayouts.Plan(modern, n);
                // Kind and ground position, rounded to a tenth, make up the key. Levels that
                // differ only in smaller shifts, or in something else such as scores, count as the
                // same.
                string key = string.Join(";", plan.Breakables.Select(b => $"{b.Kind}@{b.Position.X:0.0},{b.Position.Z:0.0}"));
                Assert.True(seen.Add(key), $"{(modern ? "modern" : "city")} {n} repeats another level");
            }
        }
    }

    /// <summary>
    /// The numbers just outside each end of the two ranges. Assert.Throws wants this very exception
    /// type; a derived one would fail.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 26)]
    [InlineData(true, 0)]
    [InlineData(true, 31)]
    public void A_level_number_outside_its_mode_is_refused(bool modern, int n) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelLayouts.Plan(modern, n));

    [Fact]
    public void The_city_districts_come_with_the_second_hidden_and_its_two_setting_objects()
    {
        using var e = new Engine();
        var (first, second) = LevelContent.BuildCityEnvironments();
        Assert.Equal("OldModeEnvirnoment", first.Name);
        Assert.Equal("NewModeEnvirnoment", second.Name);
        Assert.True(first.ActiveInHierarchy);
        Assert.False(second.ActiveInHierarchy);
        foreach (var name in new[] { "settingObjects[0]", "settingObjects[1]" })
            Assert.NotNull(second.Transform.FindDeep(name));
        // Showing the second district brings its evening light; showing the first again, its daylight.
        var day = Platform.Rendering.RenderSettings.SunColor;
        first.SetActive(false);
        second.SetActive(true);
        Assert.NotEqual(day, Platform.Rendering.RenderSettings.SunColor);
        second.SetActive(false);
        first.SetActive(true);
        Assert.Equal(day, Platform.Rendering.RenderSettings.SunColor);
        // Leaving the level (its districts go) hands the next scene the engine's own light.
        first.SetActive(false);
        // Read before Reset on purpose: the value must already equal the default once the last
        // district is hidden, and reading it afterwards would prove nothing.
        var fresh = Platform.Rendering.RenderSettings.SunColor;
        Platform.Rendering.RenderSettings.Reset();
        Assert.Equal(Platform.Rendering.RenderSettings.SunColor, fresh);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 12)]
    public void A_level_root_holds_spawn_then_a_barrier_with_a_box_collider(bool modern, int n)
    {
        using var e = new Engine();
        var level = BuildLevel(modern, n);
        // The order of the children is part of what a level promises: the tests above fetch the
        // spawn as child 0, without looking for its name.
        Assert.Equal("Spawn", level.Transform.GetChild(0).GameObject.Name);
        Assert.NotNull(level.Transform.GetChild(1).GameObject.GetComponent<BoxCollider>());
    }
}
