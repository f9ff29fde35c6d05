using System.Numerics;
using Platform.Core;

namespace Platform.Tests.Navigation;

/// <summary>
/// A refresh bakes again in place only the cells under what changed: after every change the walkable area
/// must be the one a whole bake of the same world gives (the same nodes in every cell, joined the same way),
/// and the rectangles and portals it keeps must still fit together.
/// </summary>
public class NavMeshRefreshTests
{
    static GameObject Box(string name, Vector3 center, Vector3 size, float yaw = 0f)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        if (yaw != 0f) go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>
    /// A yard with a building, a wall of crates across it, a loose crate, a car-sized box turned on the
    /// spot, and a shelter: a roof 3 m up over a 2 m stack, so that when the stack goes its cells hold two
    /// walkable floors (ground and roof) where they held one.
    /// </summary>
    static Dictionary<string, GameObject> Yard()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var props = new Dictionary<string, GameObject>
        {
            ["building"] = Box("building", new Vector3(-12, 4, -12), new Vector3(8, 8, 8)),
            ["wall"] = Box("wall", new Vector3(0, 0.75f, 6), new Vector3(24, 1.5f, 0.8f)),
            ["crate"] = Box("crate", new Vector3(5, 0.5f, -3), new Vector3(1, 1, 1)),
            ["car"] = Box("car", new Vector3(-4, 0.7f, -4), new Vector3(4.2f, 1.4f, 1.9f), yaw: 30f),
            ["roof"] = Box("roof", new Vector3(10, 3.1f, 12), new Vector3(6, 0.2f, 6)),
            ["stack"] = Box("stack", new Vector3(10, 1f, 12), new Vector3(3, 2, 3)),
        };
        return props;
    }

    static Engine NewEngine()
    {
        var e = new Engine(new EngineOptions { Headless = true });
        PhysicsSystem.Install(e);
        return e;
    }

    /// <summary>Every cell's node heights, sorted, as one list per cell.</summary>
    static float[][] Cells(NavMesh m)
    {
        var cells = new float[m.Nx * m.Nz][];
        for (int k = 0; k < cells.Length; k++)
        {
            var ys = new float[m.CellEnd[k] - m.CellStart[k]];
            Array.Copy(m.NodeY, m.CellStart[k], ys, 0, ys.Length);
            Array.Sort(ys);
            cells[k] = ys;
        }
        return cells;
    }

    /// <summary>The portals of rectangle <paramref name="r"/>, in list order (at most a thousand: a loop in the list fails the test).</summary>
    static List<int> Links(NavMesh m, int r)
    {
        var links = new List<int>();
        for (int pi = m.Rects[r].FirstLink; pi >= 0; pi = m.Portals[pi].Next(r))
        {
            links.Add(pi);
            Assert.True(links.Count < 1000, $"the portal list of rectangle {r} runs in a loop");
        }
        return links;
    }

    /// <summary>The piece of walkable area each node lies in, by (cell, height): rectangles joined through portals.</summary>
    static Dictionary<(int cell, float y), int> Pieces(NavMesh m)
    {
        var piece = new Dictionary<int, int>();
        int next = 0;
        for (int r = 0; r < m.Rects.Length; r++)
        {
            if (!m.Rects[r].Live || piece.ContainsKey(r)) continue;
            var open = new Stack<int>();
            open.Push(r); piece[r] = next;
            while (open.Count > 0)
            {
                int a = open.Pop();
                foreach (int pi in Links(m, a))
                {
                    int o = m.Portals[pi].A == a ? m.Portals[pi].B : m.Portals[pi].A;
                    if (piece.TryAdd(o, next)) open.Push(o);
                }
            }
            next++;
        }
        var byNode = new Dictionary<(int, float), int>();
        for (int k = 0; k < m.Nx * m.Nz; k++)
            for (int n = m.CellStart[k]; n < m.CellEnd[k]; n++) byNode[(k, m.NodeY[n])] = piece[m.NodeRect[n]];
        return byNode;
    }

    /// <summary>The rectangles cover each of their cells with exactly one node, every node has a live one, and portals are listed on both sides.</summary>
    static void AssertFitsTogether(NavMesh m)
    {
        int live = 0;
        for (int r = 0; r < m.Rects.Length; r++)
        {
            var R = m.Rects[r];
            if (!R.Live) continue;
            live++;
            for (int j = R.J0; j <= R.J1; j++)
                for (int i = R.I0; i <= R.I1; i++)
                {
                    int k = j * m.Nx + i, own = 0;
                    for (int n = m.CellStart[k]; n < m.CellEnd[k]; n++) if (m.NodeRect[n] == r) own++;
                    Assert.True(own == 1, $"rectangle {r} holds {own} nodes in cell ({i}, {j})");
                }
            foreach (int pi in Links(m, r))
            {
                var p = m.Portals[pi];
                Assert.True(p.A == r || p.B == r, $"rectangle {r} lists portal {pi} of {p.A} and {p.B}");
                int o = p.A == r ? p.B : p.A;
                Assert.True(m.Rects[o].Live && Links(m, o).Contains(pi), $"portal {pi} from {r} leads to {o}, which does not list it");
            }
        }
        Assert.Equal(live, m.RegionCount);
        for (int k = 0; k < m.Nx * m.Nz; k++)
            for (int n = m.CellStart[k]; n < m.CellEnd[k]; n++)
            {
                int r = m.NodeRect[n];
                Assert.True(r >= 0 && m.Rects[r].Live, $"node {n} of cell {k} lies in no live rectangle");
                var R = m.Rects[r];
                int i = k % m.Nx, j = k / m.Nx;
                Assert.True(i >= R.I0 && i <= R.I1 && j >= R.J0 && j <= R.J1, $"node {n} of cell ({i}, {j}) lies outside its rectangle {r}");
            }
    }

    /// <summary>The refreshed mesh holds the nodes a whole bake gives, and they are joined into the same pieces.</summary>
    static void AssertSameAsWholeBake(NavMesh refreshed, NavigationService nav, string after)
    {
        var whole = nav.BakeWhole();
        Assert.Equal((whole.Nx, whole.Nz, whole.Origin), (refreshed.Nx, refreshed.Nz, refreshed.Origin));
        var a = Cells(refreshed); var b = Cells(whole);
        for (int k = 0; k < a.Length; k++)
            Assert.True(a[k].SequenceEqual(b[k]), $"after {after}: cell ({k % whole.Nx}, {k / whole.Nx}) holds [{string.Join(", ", a[k])}], a whole bake [{string.Join(", ", b[k])}]");
        Assert.Equal(whole.WalkableCells, refreshed.WalkableCells);
        AssertFitsTogether(refreshed);
        // Same pieces: two nodes share a piece in one exactly when they do in the other.
        var pa = Pieces(refreshed); var pb = Pieces(whole);
        var ab = new Dictionary<int, int>(); var ba = new Dictionary<int, int>();
        foreach (var (node, piece) in pa)
        {
            int other = pb[node];
            Assert.True(ab.TryAdd(piece, other) || ab[piece] == other, $"after {after}: the refreshed mesh joins what a whole bake keeps apart, at {node}");
            Assert.True(ba.TryAdd(other, piece) || ba[other] == piece, $"after {after}: the refreshed mesh parts what a whole bake joins, at {node}");
        }
    }

    [Fact]
    public void Props_taken_away_and_put_down_leave_the_walkable_area_a_whole_bake_gives_and_paths_follow()
    {
        using var e = NewEngine();
        var props = Yard();
        var nav = NavigationSystem.For(e).Service;
        var mesh = NavMesh.Current;
        AssertFitsTogether(mesh);
        var corners = new List<Vector3>();
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, 2), new Vector3(0, 0, 10), corners));
        Assert.True(PathLength(corners) > 20f, "the wall is in the way at first");

        void TakeAway(string name)
        {
            var go = props[name];
            var area = go.GetComponent<BoxCollider>().Bounds;
            go.SetActive(false);
            nav.RefreshNow(area);
            AssertSameAsWholeBake(mesh, nav, $"{name} taken away");
        }

        TakeAway("wall");
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, 2), new Vector3(0, 0, 10), corners));
        Assert.InRange(PathLength(corners), 7.5f, 8.5f);
        TakeAway("crate");
        TakeAway("car");
        int groundUnderStack = mesh.NodeAt((int)((10 - mesh.Origin.X) / mesh.Cell), (int)((12 - mesh.Origin.Y) / mesh.Cell), 0f, 0.1f);
        Assert.True(groundUnderStack < 0, "no ground under the stack while it stands");
        TakeAway("stack");
        Assert.True(NavMesh.SamplePosition(new Vector3(10, 0, 12), out var under, 0.5f) && MathF.Abs(under.Y) < 0.05f, "the ground under the roof is walkable once the stack is gone");

        // Put down: a new crate on the open street, and the wall back in the same place.
        var dropped = Box("dropped", new Vector3(-2, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f));
        nav.RefreshNow(dropped.GetComponent<BoxCollider>().Bounds);
        AssertSameAsWholeBake(mesh, nav, "a crate put down");
        props["wall"].SetActive(true);
        nav.RefreshNow(props["wall"].GetComponent<BoxCollider>().Bounds);
        AssertSameAsWholeBake(mesh, nav, "the wall put back");
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, 2), new Vector3(0, 0, 10), corners));
        Assert.True(PathLength(corners) > 20f, "the wall is in the way again");
    }

    [Fact]
    public void Areas_refreshed_over_and_over_keep_the_mesh_whole()
    {
        // The same few cells baked again many times, as a chain of blasts does, and an area that reaches
        // the grid's edge: free lists and moved cells must not wear the mesh out.
        using var e = NewEngine();
        var props = Yard();
        var nav = NavigationSystem.For(e).Service;
        var mesh = NavMesh.Current;
        var stack = props["stack"];
        var area = stack.GetComponent<BoxCollider>().Bounds;
        for (int i = 0; i < 12; i++)
        {
            stack.SetActive(i % 2 == 1);
            nav.RefreshNow(area);
        }
        var edge = Box("edge crate", new Vector3(19.4f, 0.5f, -19.4f), new Vector3(1, 1, 1));
        nav.RefreshNow(edge.GetComponent<BoxCollider>().Bounds);
        AssertSameAsWholeBake(mesh, nav, "twelve refreshes and one at the edge");
    }

    [Fact]
    public void A_prop_broken_on_the_last_visit_stands_in_the_way_again_when_the_scene_is_built_anew()
    {
        using var e = NewEngine();
        e.Scenes.Add("yard", () => Yard());
        e.Scenes.Add("elsewhere", () => Box("ground", new Vector3(0, -0.5f, 0), new Vector3(5, 1, 5)));
        e.Boot("yard");
        var mesh = NavMesh.Current;
        var wall = GameObject.Find("wall");
        var area = wall.GetComponent<BoxCollider>().Bounds;
        wall.SetActive(false);
        NavMesh.Refresh(area);
        e.Tick();
        var corners = new List<Vector3>();
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, 2), new Vector3(0, 0, 10), corners));
        Assert.True(PathLength(corners) < 9f, "the way is open once the wall broke");

        SceneManager.LoadScene("elsewhere");
        e.Tick();
        SceneManager.LoadScene("yard");
        e.Tick();
        Assert.Same(mesh, NavMesh.Current);
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, 2), new Vector3(0, 0, 10), corners));
        Assert.True(PathLength(corners) > 20f, $"the rebuilt wall is walked round, not through ({PathLength(corners):0.0} m)");
        AssertSameAsWholeBake(mesh, NavigationSystem.For(e).Service, "a return visit");

        // Breaks all over the yard: on the next visit a whole bake is cheaper than baking them again one by one.
        GameObject.Find("wall").SetActive(false);
        NavigationSystem.For(e).Service.RefreshNow(new Bounds(Vector3.Zero, new Vector3(40, 4, 40)));
        SceneManager.LoadScene("elsewhere");
        e.Tick();
        SceneManager.LoadScene("yard");
        e.Tick();
        Assert.NotSame(mesh, NavMesh.Current);
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, 2), new Vector3(0, 0, 10), corners));
        Assert.True(PathLength(corners) > 20f, $"the wall stands in the way after a whole bake too ({PathLength(corners):0.0} m)");
    }

    static float PathLength(List<Vector3> path)
    {
        float d = 0;
        for (int i = 1; i < path.Count; i++) d += Vector3.Distance(path[i - 1], path[i]);
        return d;
    }
}
