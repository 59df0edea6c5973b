using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Ads;

/// <summary>
/// An advert network that does only what the test says: it records every call, answers the availability
/// questions from its switches, and raises any event on demand (the scripts below play common sequences).
/// </summary>
public sealed class ScriptedAdNetwork : ScriptableAdNetwork
{
    public bool RewardedAvailable { get; set; } = true;
    public bool InterstitialLoaded { get; set; } = true;
    public bool OfferwallOn { get; set; }

    public List<string> Calls { get; } = new();
    public string? InitKey { get; private set; }
    public bool? LastPaused { get; private set; }

    public int CallCount(string name) => Calls.Count(c => c == name);

    // ---- Operations ----

    public override string Version => "scripted-1";
    public override void ValidateIntegration() => Calls.Add(nameof(ValidateIntegration));

    public override void Init(string appKey)
    {
        Calls.Add(nameof(Init));
        InitKey = appKey;
    }

    public override void LoadInterstitial() => Calls.Add(nameof(LoadInterstitial));
    public override bool IsInterstitialReady() => InterstitialLoaded;
    public override void ShowInterstitial() => Calls.Add(nameof(ShowInterstitial));
    public override bool IsRewardedVideoAvailable() => RewardedAvailable;
    public override void ShowRewardedVideo() => Calls.Add(nameof(ShowRewardedVideo));
    public override void LoadBanner(BannerSize size, BannerPosition position) => Calls.Add($"{nameof(LoadBanner)}({size},{position})");
    public override void HideBanner() => Calls.Add(nameof(HideBanner));
    public override void DestroyBanner() => Calls.Add(nameof(DestroyBanner));
    public override bool IsOfferwallAvailable() => OfferwallOn;
    public override void ShowOfferwall() => Calls.Add(nameof(ShowOfferwall));

    public override void ApplicationPaused(bool paused)
    {
        Calls.Add(nameof(ApplicationPaused));
        LastPaused = paused;
    }

    // ---- Scripts ----

    public static readonly AdPlacement Placement = new("Coins", 7);

    /// <summary>A video watched to its end: opened, started, ended, rewarded, closed.</summary>
    public void PlayVideoToEnd() => RaiseVideoWatched(Placement);

    /// <summary>A video closed before its end: opened, started, closed.</summary>
    public void CloseVideoEarly() => RaiseVideoClosedEarly();

    /// <summary>A video opened and paid, not yet closed.</summary>
    public void OpenAndReward() => RaiseVideoOpenedAndRewarded(Placement);

    public void FailVideo() => RaiseVideoShowFailed(new AdError(509, "no fill"));

    public void Reward() => RaiseVideoRewarded(Placement);
}
