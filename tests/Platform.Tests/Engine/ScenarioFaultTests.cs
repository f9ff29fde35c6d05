/*
 * Checks two ways in which a scenario script fails: a misspelt condition is found before any frame
 * runs, even behind a valid line, and a failing line of five million characters is cut in the
 * message. Both go through Scenario.Run on a headless engine with one scene.
 */
#nullable disable
using Platform.Core;

namespace Platform.Tests.Core;

public class ScenarioFaultTests
{
    static Engine MakeEngine()
    {
        var e = new Engine(new EngineOptions { Headless = true });
        e.Scenes.Add("Menu", () => new GameObject("menu"));
        return e;
    }

    [Theory]
    [InlineData("wait 1\nuntil 30 scen Menu", 2, "unknown condition 'scen'")]
    [InlineData("until 30 sceen Menu\nwait 1", 1, "unknown condition 'sceen'")]
    [InlineData("frames 2\nexpect scen Menu", 2, "unknown expectation 'scen'")]
    public void A_misspelt_condition_fails_before_the_first_frame(string script, int line, string message)
    {
        using var e = MakeEngine();
        var r = Scenario.Run(e, script);
        Assert.False(r.Passed);
        Assert.Equal(line, r.FailedLine);
        Assert.StartsWith(message, r.Message);
        Assert.Equal(0, r.Frames);
    }

    [Theory]
    [InlineData("expect scene ")]
    [InlineData("until 0 scene ")]
    [InlineData("nosuchverb")]
    public void A_failing_line_of_megabytes_is_echoed_cut(string prefix)
    {
        using var e = MakeEngine();
        var r = Scenario.Run(e, prefix + new string('x', 5_000_000));
        Assert.False(r.Passed);
        Assert.True(r.ToString().Length <= Scenario.MaxMessageLength + 40, $"{r.ToString().Length} characters");
        Assert.Contains("characters cut", r.Message);
    }
}
