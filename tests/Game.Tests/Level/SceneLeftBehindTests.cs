#nullable disable
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Core;
using WreckingHour.Level;
using static Game.Tests.Shell.ShellFixture;

namespace Game.Tests.Level;

/// <summary>
/// A level's manager is the door to its whole scene (panels, levels, the player): once the next scene is
/// up, nothing of the engine may still hold it, or every mode visited keeps its level in memory.
/// </summary>
public class SceneLeftBehindTests
{
    [Theory]
    [InlineData("ModrenCity", "GamePlay")]
    [InlineData("GamePlay", "ModrenCity")]
    public void A_level_left_for_another_is_let_go(string first, string next)
    {
        using var e = Boot(first, installers: true);
        e.Frames(3);
        var manager = ManagerOf(first);
        SceneManager.LoadScene(next);
        e.Frames(3);
        Assert.Equal(next, e.Scenes.ActiveName);
        for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        Assert.False(manager.IsAlive, $"the {first} level's manager is still reachable after {next} was loaded");
    }

    /// <summary>
    /// Not only the manager: no object of the level may outlive it, whatever scratch last named one. The
    /// level is played at a little first, so what keeps the level's objects in passing has been used: rubble
    /// lies about, a break had the walkable area baked again under it, and the respawn looked for hostiles.
    /// </summary>
    [Theory]
    [InlineData("ModrenCity", "GamePlay")]
    [InlineData("GamePlay", "ModrenCity")]
    public void No_object_of_a_level_left_for_another_stays_alive(string first, string next)
    {
        using var e = Boot(first, installers: true);
        e.Seconds(2);
        var left = PlayAndList(e);
        SceneManager.LoadScene(next);
        e.Frames(3);
        Assert.Equal(next, e.Scenes.ActiveName);
        // The walkable area of the level left behind may be kept for a return visit; its objects may not.
        _ = Platform.Navigation.NavMesh.Current;
        for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        // (What is kept across loads on purpose stays, of course: it was not destroyed.)
        var alive = left.Where(w => w.weak.Target is GameObject { IsDestroyed: true }).Select(w => w.name).Distinct().Take(8).ToList();
        Assert.True(alive.Count == 0, $"objects of {first} still reachable after {next} was loaded: {string.Join(", ", alive)}");
    }

    /// <summary>A little play in the level on show, then weak references to all its objects that go with it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<(string name, WeakReference weak)> PlayAndList(Engine e)
    {
        var piece = new GameObject("debris");
        piece.AddComponent<Platform.Rendering.MeshRenderer>().Mesh = Platform.Rendering.Meshes.Box(Vector3.One * 0.3f);
        piece.AddComponent<BoxCollider>().Size = Vector3.One * 0.3f;
        DebrisChunks.Settle(piece);
        var player = GameObject.FindWithTag("Player");
        var at = player?.Transform.Position ?? Vector3.Zero;
        Platform.Navigation.NavMesh.Refresh(new Bounds(at + new Vector3(3, 0, 3), new Vector3(2, 2, 2)));
        e.Frames(2);
        Platform.Kit.RespawnPoint.Choose(at, player);
        return e.AllObjects.Where(o => !o.IsDestroyed).Select(o => (o.Name, new WeakReference(o))).ToList();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference ManagerOf(string scene)
    {
        Component m = scene == "GamePlay" ? GameManager.instance : GameManagerModrenMode.instance;
        Assert.NotNull(m);
        return new WeakReference(m);
    }
}
