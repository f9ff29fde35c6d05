#nullable disable
using Platform.Core;
using WreckingHour.Bot;
using WreckingHour.Level;

namespace Game.Tests.Proof;

/// <summary>The bot reads the end of a level from its manager and says so in its one result line.</summary>
public class BotOutcomeTests : IDisposable
{
    // The managers' static instances outlive an engine: no case may leave one for the next test.
    public BotOutcomeTests() { GameManager.instance = null; GameManagerModrenMode.instance = null; }
    public void Dispose() { GameManager.instance = null; GameManagerModrenMode.instance = null; }

    [Theory]
    [InlineData(false, 40, 50, 120f, null)]
    [InlineData(false, 50, 50, 120f, "won")]
    [InlineData(false, 10, 50, 0f, "lost")]
    [InlineData(false, 60, 50, -0.01f, "lost")]  // the countdown ran out in the frame the target was reached: a loss
    [InlineData(true, 30, 30, 55.5f, "won")]
    [InlineData(true, 0, 30, 0f, "lost")]
    [InlineData(false, 0, 0, 100f, null)]         // no target set yet: nothing is won
    public void The_result_line_follows_the_level_manager(bool modern, int score, int target, float timer, string outcome)
    {
        using var e = new Engine(new EngineOptions { Headless = true });
        WreckingHour.Program.Install(e);
        e.Scenes.Add("Level", () =>
        {
            var go = new GameObject("manager");
            if (modern) { var m = go.AddComponent<GameManagerModrenMode>(); GameManagerModrenMode.instance = m; (m.score, m.DinoToKill, m.timer) = (score, target, timer); }
            else { var c = go.AddComponent<GameManager>(); GameManager.instance = c; (c.score, c.DinoToKill, c.timer) = (score, target, timer); }
        });
        Prefs.SetInt(modern ? "modernLevelNo" : "cityLevelNo", 7);
        var output = new StringWriter();
        var bot = e.AddSystem(new BotSystem(e, output));
        e.Boot("Level");
        for (int i = 0; i < 3; i++) e.Tick();
        Assert.Equal(outcome, bot.Outcome);
        if (outcome == null) { Assert.Equal("", output.ToString()); return; }
        var line = output.ToString().Trim();
        Assert.StartsWith($"bot: {(modern ? "modern" : "city")} level 7 {outcome}, countdown left ", line);
        Assert.Contains($"score {score} of {target}", line);
    }
}
