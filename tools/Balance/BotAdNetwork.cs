namespace CapsuleCats.Balance;

/// <summary>
/// The advert network the bot plays against: no interstitials or banners, and a rewarded video (only when
/// the run allows adverts) that is watched to its end. Its events fire when the bot calls
/// <see cref="Deliver"/>, after at least one frame, as a real network reports on a later frame.
/// </summary>
public sealed class BotAdNetwork(bool rewardedVideos) : IAdNetwork
{
    static readonly AdPlacement s_placement = new("Reward", 1);

    bool _videoAsked;

    /// <summary>Rewarded videos watched to their end.</summary>
    public int VideosWatched { get; private set; }

    public bool IsVideoPending => _videoAsked;

    /// <summary>Plays a video asked for since the last call: opened, started, ended, rewarded, closed.</summary>
    public void Deliver()
    {
        if (!_videoAsked) return;
        _videoAsked = false;
        VideosWatched++;
        RewardedVideoOpened?.Invoke();
        RewardedVideoStarted?.Invoke();
        RewardedVideoEnded?.Invoke();
        RewardedVideoRewarded?.Invoke(s_placement);
        RewardedVideoClosed?.Invoke();
    }

    public string Version => "balance-bot";
    public void ValidateIntegration() { }
    public void Init(string appKey) { }
    public void LoadInterstitial() { }
    public bool IsInterstitialReady() => false;
    public void ShowInterstitial() { }
    public bool IsRewardedVideoAvailable() => rewardedVideos;
    public void ShowRewardedVideo() => _videoAsked = rewardedVideos;
    public void LoadBanner(BannerSize size, BannerPosition position) { }
    public void HideBanner() { }
    public void DestroyBanner() { }
    public bool IsOfferwallAvailable() => false;
    public void ShowOfferwall() { }
    public void ApplicationPaused(bool paused) { }

    // Most events never fire here: the bot's network has no interstitials, banners or offerwall.
#pragma warning disable CS0067
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoOpened;
    public event Action<AdPlacement>? RewardedVideoRewarded;
    public event Action? RewardedVideoClosed;
    public event Action? RewardedVideoStarted;
    public event Action? RewardedVideoEnded;
    public event Action<AdError>? RewardedVideoShowFailed;
    public event Action<AdPlacement>? RewardedVideoClicked;
    public event Action<string>? RewardedVideoLoadedDemandOnly;
    public event Action<string, AdError>? RewardedVideoLoadFailedDemandOnly;
    public event Action<string>? RewardedVideoOpenedDemandOnly;
    public event Action<string>? RewardedVideoRewardedDemandOnly;
    public event Action<string>? RewardedVideoClosedDemandOnly;
    public event Action<string, AdError>? RewardedVideoShowFailedDemandOnly;
    public event Action<string>? RewardedVideoClickedDemandOnly;
    public event Action? InterstitialReady;
    public event Action<AdError>? InterstitialLoadFailed;
    public event Action? InterstitialShowSucceeded;
    public event Action<AdError>? InterstitialShowFailed;
    public event Action? InterstitialClicked;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
    public event Action<string>? InterstitialReadyDemandOnly;
    public event Action<string, AdError>? InterstitialLoadFailedDemandOnly;
    public event Action<string, AdError>? InterstitialShowFailedDemandOnly;
    public event Action<string>? InterstitialClickedDemandOnly;
    public event Action<string>? InterstitialOpenedDemandOnly;
    public event Action<string>? InterstitialClosedDemandOnly;
    public event Action? BannerLoaded;
    public event Action<AdError>? BannerLoadFailed;
    public event Action? BannerClicked;
    public event Action? BannerScreenPresented;
    public event Action? BannerScreenDismissed;
    public event Action? BannerLeftApplication;
    public event Action? OfferwallOpened;
    public event Action? OfferwallClosed;
    public event Action<AdError>? OfferwallShowFailed;
    public event Action<IReadOnlyDictionary<string, object>>? OfferwallCredited;
    public event Action<AdError>? OfferwallCreditsFailed;
    public event Action<bool>? OfferwallAvailable;
#pragma warning restore CS0067
}
