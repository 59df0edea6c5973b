namespace CapsuleCats;

/// <summary>
/// An advertising mediation network as the game sees it: a few operations and the events it reports back.
/// Events never fire inside the call that caused them; they come on a later frame, on the main thread.
/// A completed rewarded video reports <see cref="RewardedVideoRewarded"/> before <see cref="RewardedVideoClosed"/>;
/// a video closed before its end reports only the close.
/// </summary>
public interface IAdNetwork
{
    // ---- Operations ----

    void ValidateIntegration();
    string Version { get; }
    void Init(string appKey);

    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial();

    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo();

    void LoadBanner(BannerSize size, BannerPosition position);
    void HideBanner();
    void DestroyBanner();

    bool IsOfferwallAvailable();
    void ShowOfferwall();

    void ApplicationPaused(bool paused);

    // ---- Rewarded video ----

    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action? RewardedVideoOpened;
    event Action<AdPlacement>? RewardedVideoRewarded;
    event Action? RewardedVideoClosed;
    event Action? RewardedVideoStarted;
    event Action? RewardedVideoEnded;
    event Action<AdError>? RewardedVideoShowFailed;
    event Action<AdPlacement>? RewardedVideoClicked;

    event Action<string>? RewardedVideoLoadedDemandOnly;
    event Action<string, AdError>? RewardedVideoLoadFailedDemandOnly;
    event Action<string>? RewardedVideoOpenedDemandOnly;
    event Action<string>? RewardedVideoRewardedDemandOnly;
    event Action<string>? RewardedVideoClosedDemandOnly;
    event Action<string, AdError>? RewardedVideoShowFailedDemandOnly;
    event Action<string>? RewardedVideoClickedDemandOnly;

    // ---- Interstitial ----

    event Action? InterstitialReady;
    event Action<AdError>? InterstitialLoadFailed;
    event Action? InterstitialShowSucceeded;
    event Action<AdError>? InterstitialShowFailed;
    event Action? InterstitialClicked;
    event Action? InterstitialOpened;
    event Action? InterstitialClosed;

    event Action<string>? InterstitialReadyDemandOnly;
    event Action<string, AdError>? InterstitialLoadFailedDemandOnly;
    event Action<string, AdError>? InterstitialShowFailedDemandOnly;
    event Action<string>? InterstitialClickedDemandOnly;
    event Action<string>? InterstitialOpenedDemandOnly;
    event Action<string>? InterstitialClosedDemandOnly;

    // ---- Banner ----

    event Action? BannerLoaded;
    event Action<AdError>? BannerLoadFailed;
    event Action? BannerClicked;
    event Action? BannerScreenPresented;
    event Action? BannerScreenDismissed;
    event Action? BannerLeftApplication;

    // ---- Offerwall ----

    event Action? OfferwallOpened;
    event Action? OfferwallClosed;
    event Action<AdError>? OfferwallShowFailed;
    event Action<IReadOnlyDictionary<string, object>>? OfferwallCredited;
    event Action<AdError>? OfferwallCreditsFailed;
    event Action<bool>? OfferwallAvailable;
}
