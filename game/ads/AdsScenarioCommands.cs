using Platform.Core;

namespace WreckingHour.Ads;

/// <summary>
/// `expect banner PLACEMENT shown|hidden`, PLACEMENT as the show operation's suffix (TopSmallBanner, …):
/// shown means the placement's view exists, has loaded an ad and is on screen.
/// </summary>
public static class AdsScenarioCommands
{
    internal static void Register() => ScenarioCommands.RegisterExpectation("banner", ExpectBanner);

    static (bool ok, string found) ExpectBanner(ScenarioContext ctx, string[] args)
    {
        if (args.Length != 2 || args[1] is not ("shown" or "hidden"))
            return (false, "usage: expect banner PLACEMENT shown|hidden");
        if (!AdsManager.IsPlacement(args[0]))
            return (false, $"no banner placement named '{args[0]}'");
        var ads = AdsManager.Instance ?? Component.FindObjectOfType<AdsManager>(includeInactive: true);
        var view = ads?.GetBannerView(args[0]);
        string found = ads == null ? "hidden (no ads manager)"
            : view == null ? "hidden (no view yet)"
            : view.IsDestroyed ? "hidden (view destroyed)"
            : !view.IsLoaded ? (view.IsVisible ? "hidden (not loaded)" : "hidden (not loaded, hidden)")
            : view.IsVisible ? "shown" : "hidden";
        bool shown = found == "shown";
        return (shown == (args[1] == "shown"), found);
    }
}
