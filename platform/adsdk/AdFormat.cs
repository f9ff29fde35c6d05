using System.Globalization;
using System.Text;

namespace Platform.AdSdk;

/// <summary>The five kinds of ad the network serves; the names are the ones the network file uses.</summary>
public enum AdFormat { Banner, AppOpen, Interstitial, Rewarded, RewardedInterstitial }
