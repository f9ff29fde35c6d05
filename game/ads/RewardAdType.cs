namespace WreckingHour.Ads;

/// <summary>What a rewarded ad pays when the player watches it to the end.</summary>
public enum RewardAdType
{
    FixedCoins = 0,
    DoubleCoins = 1,
    SkipLevel = 2,
    removeAdsForOneDay = 3,
    unlockCar = 4,
}
