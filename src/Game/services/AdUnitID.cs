using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The flag that an advert the game started is over the screen (read by the offline-time tracker when the
/// application pauses), whether an advert covers the game now (the back key is then the advert's), and the ad-unit
/// identifiers, which are settings. No identifier is ever logged.
/// </summary>
public sealed class AdUnitID : Component
{
    public static bool ShowAdForReward { get; set; }

    static bool s_onScreen;
    static int s_leftScreenFrame = -1;

    /// <summary>
    /// An advert covers the game: from the network's report that one opened until its report that it closed or
    /// failed. Unlike <see cref="ShowAdForReward"/> this holds for the whole of an interstitial too.
    /// </summary>
    public static bool AdOnScreen => s_onScreen;

    /// <summary>
    /// Whether the back key of this frame is the advert's: one is on screen, or left it in this frame (closed by
    /// this very press, before the panels below looked at the key). The panels and the quit watcher leave it alone.
    /// </summary>
    public static bool BackKeyIsAdvert => s_onScreen || s_leftScreenFrame == Time.frameCount;

    /// <summary>The network reports an advert on screen.</summary>
    public static void AdOpened() => s_onScreen = true;

    /// <summary>The network reports the advert gone (closed, or failed to show).</summary>
    public static void AdClosed()
    {
        if (!s_onScreen) return;
        s_onScreen = false;
        s_leftScreenFrame = Time.frameCount;
    }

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
    public static void ResetStatics()
    {
        ShowAdForReward = false;
        s_onScreen = false;
        s_leftScreenFrame = -1;
    }
}
