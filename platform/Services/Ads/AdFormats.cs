/*
 * Gives each ad format its hyphenated text name and turns such a name back into the format;
 * TryParse compares against Key's own output, so the two directions cannot drift apart.
 */
using System.Globalization;
using System.Text;

namespace Platform.Services.Ads;

public static class AdFormats
{
    /// <summary>The format's name as the network file and the ledger write it ("app-open", …).</summary>
    public static string Key(this AdFormat f) => f switch
    {
        AdFormat.Banner => "banner",
        AdFormat.AppOpen => "app-open",
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        AdFormat.RewardedInterstitial => "rewarded-interstitial",
        _ => f.ToString().ToLowerInvariant(),
    };

    public static bool TryParse(string key, out AdFormat format)
    {
        foreach (AdFormat f in Enum.GetValues<AdFormat>())
            if (f.Key() == key) { format = f; return true; }
        // Equals Banner, so callers must check the returned bool.
        format = default;
        return false;
    }
}
