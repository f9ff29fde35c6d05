#nullable disable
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

    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference ManagerOf(string scene)
    {
        Component m = scene == "GamePlay" ? GameManager.instance : GameManagerModrenMode.instance;
        Assert.NotNull(m);
        return new WeakReference(m);
    }
}
