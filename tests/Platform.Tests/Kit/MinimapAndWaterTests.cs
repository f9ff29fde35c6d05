/*
 * Checks where the minimap puts things and how water switches the motor to swimming. The map tests
 * call MapPoint directly, as it needs no engine, and follow a marker in and out of the shared
 * MinimapMarker.All list. The water test walks the player through a trigger box and watches the
 * motor's swimming flag.
 */
using System.Numerics;
using Platform.Core;
using Platform.Kit;

namespace Platform.Tests.Kit;

public class MinimapAndWaterTests
{
    // x right, y down on the map; up is the way the player faces.
    [Theory]
    [InlineData(0f, 0f, 10f, 0f, -1f)]     // ahead, facing north: up
    [InlineData(0f, 10f, 0f, 1f, 0f)]      // east, facing north: right
    [InlineData(90f, 10f, 0f, 0f, -1f)]    // east, facing east: up
    [InlineData(90f, 0f, 10f, -1f, 0f)]    // north, facing east: left
    [InlineData(180f, 0f, 10f, 0f, 1f)]    // north, facing south: down
    public void The_map_turns_with_the_player(float yaw, float x, float z, float mx, float my)
    {
        var p = MinimapView.MapPoint(new Vector3(x, 0, z), Vector3.Zero, yaw, 40f, 100f);
        var dir = Vector2.Normalize(p);
        Assert.Equal(mx, dir.X, 0.01f);
        Assert.Equal(my, dir.Y, 0.01f);
        // Ten metres of a 40 metre range on a map of radius 100 is 10 / 40 * 100 = 25, whatever
        // the yaw.
        Assert.Equal(25f, p.Length(), 0.1f);
    }

    [Fact]
    public void Far_markers_sit_on_the_rim_and_hidden_ones_are_left_out()
    {
        using var k = new KitRig(player: false);
        var p = MinimapView.MapPoint(new Vector3(0, 0, 500), Vector3.Zero, 0f, 40f, 100f);
        Assert.InRange(p.Length(), 90f, 100f);
        var m = new GameObject("crate").AddComponent<MinimapMarker>();
        k.Frames(1);
        Assert.Contains(m, MinimapMarker.All);
        Assert.True(m.Visible);
        m.hide();
        Assert.False(m.Visible);
        // Hiding only turns Visible off; deactivating the object takes the marker out of the list.
        m.GameObject.SetActive(false);
        Assert.DoesNotContain(m, MinimapMarker.All);
    }

    [Fact]
    public void Walking_into_water_swims_and_walking_out_walks()
    {
        using var k = new KitRig();
        // The pool spans Z 5 to 11 and is 1.8 m deep. As a trigger it lets the player pass instead
        // of blocking like a wall.
        var pool = KitRig.Block("pool", new Vector3(0, 0.9f, 8), new Vector3(6, 1.8f, 6));
        pool.GetComponent<BoxCollider>().IsTrigger = true;
        pool.AddComponent<WaterZone>().surfaceHeight = 1.8f;
        k.Input.Next.move = new Vector2(0, 1);
        bool swam = false;
        // Noted frame by frame, because the player is out of the water again by the end.
        for (int i = 0; i < 240; i++) { k.Frames(1); swam |= k.Rig.Motor.swimming; }
        Assert.True(swam);
        Assert.True(k.Rig.Player.Transform.Position.Z > 12f);
        Assert.False(k.Rig.Motor.swimming);
    }
}
