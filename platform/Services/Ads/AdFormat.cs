using System.Globalization;
using System.Text;

namespace Platform.Services.Ads;

/// <summary>The five kinds of ad the network serves; the names are the ones the network file uses.</summary>
public enum AdFormat { Banner, AppOpen, Interstitial, Rewarded, RewardedInterstitial }
