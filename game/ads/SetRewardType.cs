using Platform.Core;

namespace WreckingHour.Ads;

/// <summary>
/// Sits on a button that offers a rewarded ad: the button calls <see cref="SetCurrentRewardAdType"/> before
/// it asks for the ad, so the reward paid is the one this button promised.
/// </summary>
public sealed class SetRewardType : Component
{
    public RewardAdType currentRewardAdType;

    public void SetCurrentRewardAdType()
    {
        // Before the ads manager's first frame there is nobody to tell; the button's ad would not show either.
        var ads = AdsManager.Instance;
        if (ads == null) return;
        ads.currentRewardAdType = currentRewardAdType;
    }
}
