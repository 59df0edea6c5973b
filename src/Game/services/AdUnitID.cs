using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The flag that an advert the game started is over the screen (read by the offline-time tracker when the
/// application pauses), and the ad-unit identifiers, which are settings. No identifier is ever logged.
/// </summary>
public sealed class AdUnitID : Component
{
    public static bool ShowAdForReward { get; set; }

    /// <summary>Use the production identifiers rather than the network's test ones.</summary>
    public bool publishingApp;

    static Settings S => Settings.Current;

    public string RewardIdCoin2x => publishingApp ? S.AdRewardedCoin2xUnit : S.AdTestRewardedUnit;
    public string RewardIdGetCat => publishingApp ? S.AdRewardedGetCatUnit : S.AdTestRewardedUnit;
    public string RewardIdUpgrade => publishingApp ? S.AdRewardedUpgradeUnit : S.AdTestRewardedUnit;
    public string RewardIdWelcomeUpgrade => publishingApp ? S.AdRewardedWelcomeUnit : S.AdTestRewardedUnit;
    public string InterstitialID => publishingApp ? S.AdInterstitialUnit : S.AdTestInterstitialUnit;
    public string BannerID => publishingApp ? S.AdBannerUnit : S.AdTestBannerUnit;

    /// <summary>Back to a program start (a new scene in the same process).</summary>
    public static void ResetStatics() => ShowAdForReward = false;
}
