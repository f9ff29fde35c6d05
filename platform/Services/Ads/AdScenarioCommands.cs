using Platform.Core;

namespace Platform.Services.Ads;

/// <summary>
/// Scenario lines that act on the full-screen ad on screen, as a player would: `ad close` (close it early,
/// no reward), `ad reward` (watch it to the end, then close it), `ad click` (tap it; it stays up), and
/// `expect fullscreen none|app-open|interstitial|rewarded|rewarded-interstitial`.
/// </summary>
public static class AdScenarioCommands
{
    internal static void Register()
    {
        ScenarioCommands.Register("ad", Ad);
        ScenarioCommands.RegisterExpectation("fullscreen", ExpectFullscreen);
    }

    static string Ad(ScenarioContext ctx, string[] args)
    {
        if (args.Length != 1 || args[0] is not ("close" or "reward" or "click"))
            return "usage: ad close|reward|click";
        var rt = AdsRuntime.Current;
        if (rt.Showing == null) return $"ad {args[0]}: no full-screen ad is shown";
        switch (args[0])
        {
            case "close": rt.CloseShowing(); break;
            case "reward": rt.FinishShowing(); break;
            default: rt.ClickShowing(); break;
        }
        return null;
    }

    static readonly string[] Kinds = { "none", "app-open", "interstitial", "rewarded", "rewarded-interstitial" };

    static (bool ok, string found) ExpectFullscreen(ScenarioContext ctx, string[] args)
    {
        if (args.Length != 1 || Array.IndexOf(Kinds, args[0]) < 0)
            return (false, "usage: expect fullscreen none|app-open|interstitial|rewarded|rewarded-interstitial");
        var showing = AdsRuntime.Current.Showing;
        string found = showing == null ? "none" : showing.Format.Key();
        return (found == args[0], found);
    }
}
