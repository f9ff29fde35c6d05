using WreckingHour.Services;

namespace WreckingHour.Ads;

/// <summary>
/// The remote-configuration and analytics manager as the ads see it: without one the ads are off and
/// events are skipped, and the rest of each step goes on.
/// </summary>
internal static class ServicesLink
{
    /// <summary>The remote "admobAds" switch, read afresh; false when there is no remote-configuration manager.</summary>
    public static bool AdmobAds => FirebaseManager.Instance?.admobAds ?? false;

    public static void LogCustomEvent(string name) => FirebaseManager.Instance?.LogCustomEvent(name);
}
