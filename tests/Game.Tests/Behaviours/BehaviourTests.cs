/*
 * Runs small scenes in a real engine to check three scene helpers: WaterFloat, DisableRenderer and
 * the EncapsulateBounds extension. The component tests build objects, call Tick and read the state
 * left behind, since the components act during a frame and not when they are added. The bounds
 * tests need no frame, because EncapsulateBounds computes its box when called. BoxRenderer gives
 * them, and the wall in the DisableRenderer test, a box with known numbers in place of a mesh.
 */
using System.Numerics;
using Platform.Core;
using WreckingHour.Behaviours;

namespace Game.Tests.Behaviours;

/// <summary>A renderer with a fixed world box, standing in for a mesh.</summary>
sealed class BoxRenderer : Renderer
{
    /// <summary>
    /// Returned exactly as set, so moving, turning or scaling the object does not change it; a test
    /// gives it in world coordinates.
    /// </summary>
    public Bounds Box;
    public override Bounds Bounds => Box;

    /// <summary>
    /// The two numbers are used on all three axes: 1 and 2 make the cube from (1, 1, 1) to (2, 2,
    /// 2).
    /// </summary>
    public static BoxRenderer On(GameObject go, float min, float max)
    {
        var r = go.AddComponent<BoxRenderer>();
        r.Box = Bounds.FromMinMax(new Vector3(min), new Vector3(max));
        return r;
    }
}

public class WaterFloatTests
{
    [Theory]
    [InlineData(12f, 15.5f, 15.5f)]     // below the water: lifted to it
    [InlineData(20f, 15.5f, 20f)]       // above: left alone, never pushed down
    [InlineData(15.5f, 15.5f, 15.5f)]   // at the line: unchanged
    [InlineData(-3f, 0f, 0f)]
    public void Object_is_lifted_to_the_water_line_and_never_lowered(float startY, float water, float endY)
    {
        using var e = new Engine();
        var go = new GameObject("crate");
        // X and Z are non-zero and differ, so the final comparison also catches a lift that
        // disturbs the other two axes.
        go.Transform.Position = new Vector3(4, startY, -7);
        go.AddComponent<WaterFloat>().WaterHeight = water;
        e.Tick();
        Assert.Equal(new Vector3(4, endY, -7), go.Transform.Position);
    }

    [Fact]
    public void Water_line_is_a_world_height_even_under_a_moved_parent()
    {
        using var e = new Engine();
        var raft = new GameObject("raft");
        raft.Transform.Position = new Vector3(0, 10, 0);
        var barrel = new GameObject("barrel");
        barrel.Transform.SetParent(raft.Transform, worldPositionStays: false);
        barrel.Transform.LocalPosition = new Vector3(1, 2, 3);   // world height 12
        barrel.AddComponent<WaterFloat>();                        // default line 15.5
        e.Tick();
        Assert.Equal(15.5f, barrel.Transform.Position.Y, 4);
        // The raft stays at 10, so reaching world height 15.5 takes a local height of 15.5 - 10 =
        // 5.5. Code that wrote the water line into the local position would end at world height
        // 25.5.
        Assert.Equal(5.5f, barrel.Transform.LocalPosition.Y, 4);
        // It keeps holding: sinking it again is undone the next frame.
        barrel.Transform.Position = new Vector3(1, 3, 3);
        e.Tick();
        Assert.Equal(15.5f, barrel.Transform.Position.Y, 4);
    }
}

public class DisableRendererTests
{
    /// <summary>
    /// Counts its own updates, which shows that other scripts on the object keep running once the
    /// renderer is off.
    /// </summary>
    sealed class Ticker : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void Renderer_goes_off_on_the_first_frame_while_the_object_and_its_scripts_stay_on()
    {
        using var e = new Engine();
        var wall = new GameObject("wall");
        var r = BoxRenderer.On(wall, 0, 1);
        var ticker = wall.AddComponent<Ticker>();
        wall.AddComponent<DisableRenderer>();
        // Adding the component changes nothing yet; the renderer goes off inside the first Tick.
        Assert.True(r.Enabled);
        e.Tick();
        Assert.False(r.Enabled);
        Assert.True(wall.ActiveInHierarchy);
        e.Tick();
        Assert.Equal(2, ticker.Updates);
        // Only the first frame: a renderer another script shows again later stays shown.
        r.Enabled = true;
        e.Tick();
        Assert.True(r.Enabled);
    }

    [Fact]
    public void Object_without_a_renderer_is_left_as_it_is()
    {
        using var e = new Engine();
        // Taken before the object exists, so the check below looks only at what this test logs and
        // not at earlier entries.
        long before = Log.LastSeq;
        var go = new GameObject("empty");
        go.AddComponent<DisableRenderer>();
        e.Tick();
        Assert.True(go.ActiveInHierarchy);
        Assert.DoesNotContain(Log.Since(before), l => l.Level == LogLevel.Error);
    }
}

public class EncapsulateBoundsTests
{
    [Fact]
    public void Without_renderers_the_box_is_zero_sized_at_the_origin()
    {
        using var e = new Engine();
        var go = new GameObject("empty");
        // Placed away from the origin so that a box centred on the object would fail the test.
        go.Transform.Position = new Vector3(50, 50, 50);
        var b = go.Transform.EncapsulateBounds();
        Assert.Equal(Vector3.Zero, b.Center);
        Assert.Equal(Vector3.Zero, b.Extents);
    }

    /// <summary>
    /// The box starts as a point at the origin and grows to take in the renderer. So 10..12 becomes
    /// 0..12, centre 6 and extent 6; -5..-3 becomes -5..0, centre -2.5 and extent 2.5; -2..4
    /// already holds the origin and stays, centre 1 and extent 3.
    /// </summary>
    [Theory]
    // one renderer spanning min..max on every axis -> the box always reaches back to the origin
    [InlineData(10f, 12f, 6f, 6f)]
    [InlineData(-5f, -3f, -2.5f, 2.5f)]
    [InlineData(-2f, 4f, 1f, 3f)]
    public void One_renderer_grows_the_box_from_the_origin(float min, float max, float centre, float extent)
    {
        using var e = new Engine();
        var go = new GameObject("statue");
        BoxRenderer.On(go, min, max);
        var b = go.Transform.EncapsulateBounds();
        Assert.Equal(new Vector3(centre), b.Center);
        Assert.Equal(new Vector3(extent), b.Extents);
    }

    [Fact]
    public void Descendants_count_and_hidden_ones_do_not()
    {
        using var e = new Engine();
        var root = new GameObject("car");
        BoxRenderer.On(root, 1, 2);
        var wheel = new GameObject("wheel");
        wheel.Transform.SetParent(root.Transform);
        var hub = new GameObject("hub");
        hub.Transform.SetParent(wheel.Transform);
        hub.AddComponent<BoxRenderer>().Box = Bounds.FromMinMax(new Vector3(-4, 0, 0), new Vector3(0, 3, 1));
        var spare = new GameObject("spare");
        spare.Transform.SetParent(root.Transform);
        BoxRenderer.On(spare, 100, 200);
        // Were this inactive object counted, its box would push the maximum out to 200 on every
        // axis.
        spare.SetActive(false);
        var b = root.Transform.EncapsulateBounds();
        // The -4 comes from the hub, two levels down, and the upper corner mixes both boxes: X and
        // Z of 2 from the root, Y of 3 from the hub.
        Assert.Equal(new Vector3(-4, 0, 0), b.Min);
        Assert.Equal(new Vector3(2, 3, 2), b.Max);
        // From a child down, the parent's renderer is not included.
        var w = wheel.Transform.EncapsulateBounds();
        Assert.Equal(new Vector3(0, 3, 1), w.Max);
    }
}
