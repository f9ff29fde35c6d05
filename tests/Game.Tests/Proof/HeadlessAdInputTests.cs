#nullable disable
using System.Globalization;
using System.Numerics;
using Platform.Services.Ads;
using Platform.Core;
using WreckingHour.Scenes;

namespace Game.Tests.Proof;

/// <summary>Headless, a full-screen ad takes its close key and a tap on its close button, as it does in a window.</summary>
public class HeadlessAdInputTests
{
    const string ToTheAd = """
        wait 10.5
        press LoadScene
        frames 3
        expect fullscreen interstitial
        """;

    static string CloseTap()
    {
        // The close button where a player sees it: the ads' own layout, brought to window pixels.
        var px = new Vector2(1920, 1080);
        var c = AdLayout.ForFullScreen(px, AdFormat.Interstitial).Close;
        float sx = Screen.DefaultWidth / px.X, sy = Screen.DefaultHeight / px.Y;
        return string.Create(CultureInfo.InvariantCulture, $"mouse to {(c.X + c.W / 2) * sx} {(c.Y + c.H / 2) * sy}\nframes 1\nmouse tap");
    }

    [Theory]
    [InlineData("the Escape key", "key Escape tap", "fullscreen none")]
    [InlineData("a tap on its close button", null, "fullscreen none")]
    [InlineData("a tap in the middle (the ad, not its close button)", "mouse to 640 360\nframes 1\nmouse tap", "fullscreen interstitial")]
    public void A_full_screen_ad_headless(string what, string input, string after)
    {
        var dir = Directory.CreateTempSubdirectory("wh-adin-").FullName;
        try
        {
            using var e = new Engine(new EngineOptions { Headless = true, DataDir = dir });
            BuildList.Register(e);
            WreckingHour.Program.Install(e);
            var r = Scenario.Run(e, $"{ToTheAd}\n{input ?? CloseTap()}\nframes 3\nexpect {after}\n");
            Assert.True(r.Passed, $"{what}: {r}");
        }
        finally { Directory.Delete(dir, true); }
    }
}
