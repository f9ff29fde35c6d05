/*
 * Checks how StaticBatcher groups static props into cells by material and position. The one test
 * boots a headless engine, spawns four cars and a house, rebuilds the batches and then reads the
 * resulting cells.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using WreckingHour.Content;

namespace Game.Tests.Content;

public class PropBatchingTests
{
    static Engine NewEngine()
    {
        var e = new Engine(new EngineOptions { Headless = true });
        e.AddSystem(new RenderingSystem());
        e.AddSystem(new InputSystem());
        e.Scenes.Add("s", () => { });
        e.Boot();
        return e;
    }

    [Fact]
    public void Small_props_batch_in_small_cells_with_a_low_detail_version_and_buildings_in_large_ones()
    {
        using var e = NewEngine();
        for (int i = 0; i < 4; i++) Props.Spawn(Props.Car(), "car", new Vector3(i * 12, 0, 0), isStatic: true);
        Props.Spawn(Props.Building(12, 20, 4), "house", new Vector3(20, 0, 30), isStatic: true);
        StaticBatcher.Rebuild();
        var cars = StaticBatcher.Cells.Where(c => c.Material == Props.Paint).ToList();
        Assert.Equal(new[] { (0, 0), (1, 0) }, cars.Select(c => c.Coord).OrderBy(c => c.Item1));   // 32 m cells: 0, 12, 24 in the first, 36 in the next
        int full = cars.Sum(c => c.Merged.Sum(m => m.VertexCount)), low = cars.Sum(c => c.MergedLow.Sum(m => m.VertexCount));
        // Merging may neither drop nor repeat a mesh: the cells together must hold exactly four
        // copies of the car's first part.
        Assert.Equal(4 * Props.Car().Parts[0].Mesh.VertexCount, full);
        Assert.True(low > 0 && low * 4 < full, $"low detail {low} vs full {full}");
        // Single also fails if the facade was split over several cells, so this line checks the
        // larger cell size before the coordinate does.
        var walls = StaticBatcher.Cells.Single(c => c.Material == Material.Get(TextureKind.FacadeApartment));
        Assert.Equal((0, 0), walls.Coord);  // a 96 m cell holds the whole house
        Assert.Empty(walls.MergedLow);
        Assert.Equal(20f, walls.MaxMemberSize, 3);
    }
}
