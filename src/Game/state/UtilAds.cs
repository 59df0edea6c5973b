using CapsuleCats.Engine;

namespace CapsuleCats;

public static partial class Util
{
    /// <summary>Asks the scene's ads controller for an interstitial; whether one shows is decided there.</summary>
    public static void ShowADInterstitial()
    {
        if (FindAds() is { } ads) ads.ShowInterstitial();
    }

    /// <summary>
    /// Asks for a rewarded video of a kind; the reward comes back through the ads controller. Only a shop
    /// request carries its action; <paramref name="CatLevel"/> is not passed on. NONE does nothing.
    /// </summary>
    public static void ShowADReward(RewardType type, int CatLevel, Action? buyCat)
    {
        switch (type)
        {
            case RewardType.DOUBLE_GET_GOLD:
            case RewardType.MYSTERY_UPGRADE:
            case RewardType.OFFLINE_REWARD:
                FindAds()?.ShowRewardVideo(type, 0, null);
                break;
            case RewardType.GET_SHOP_ITEM:
                FindAds()?.ShowRewardVideo(type, 0, buyCat);
                break;
        }
    }

    // An inactive controller hears nothing from the network, so it could never pay a reward.
    static AdsScript? FindAds()
    {
        if (Component.Services.Find<AdsScript>() is { gameObject.activeInHierarchy: true } ads) return ads;
        Engine.Debug.Log("ads: no ads controller in the scene; the advert is skipped");
        return null;
    }
}
