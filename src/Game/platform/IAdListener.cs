namespace CapsuleCats;

/// <summary>
/// Everything an advert network reports back, one method per callback. The network holds one listener
/// (<see cref="IAdNetwork.Listener"/>) and calls it on the main thread, never inside the call that caused it.
/// A completed rewarded video reports <see cref="RewardedVideoAdRewardedEvent"/> before
/// <see cref="RewardedVideoAdClosedEvent"/>; a video closed before its end reports only the close.
/// </summary>
public interface IAdListener
{
    // ---- Rewarded video ----

    void RewardedVideoAvailabilityChangedEvent(bool canShowAd);
    void RewardedVideoAdOpenedEvent();
    void RewardedVideoAdRewardedEvent(AdPlacement placement);
    void RewardedVideoAdClosedEvent();
    void RewardedVideoAdStartedEvent();
    void RewardedVideoAdEndedEvent();
    void RewardedVideoAdShowFailedEvent(AdError error);
    void RewardedVideoAdClickedEvent(AdPlacement placement);

    // Demand-only instances are loaded and shown by their own id; the game never asks for one.
    void RewardedVideoAdLoadedDemandOnlyEvent(string instanceId);
    void RewardedVideoAdLoadFailedDemandOnlyEvent(string instanceId, AdError error);
    void RewardedVideoAdOpenedDemandOnlyEvent(string instanceId);
    void RewardedVideoAdRewardedDemandOnlyEvent(string instanceId);
    void RewardedVideoAdClosedDemandOnlyEvent(string instanceId);
    void RewardedVideoAdShowFailedDemandOnlyEvent(string instanceId, AdError error);
    void RewardedVideoAdClickedDemandOnlyEvent(string instanceId);

    // ---- Interstitial ----

    void InterstitialAdReadyEvent();
    void InterstitialAdLoadFailedEvent(AdError error);
    void InterstitialAdShowSucceededEvent();
    void InterstitialAdShowFailedEvent(AdError error);
    void InterstitialAdClickedEvent();
    void InterstitialAdOpenedEvent();
    void InterstitialAdClosedEvent();

    void InterstitialAdReadyDemandOnlyEvent(string instanceId);
    void InterstitialAdLoadFailedDemandOnlyEvent(string instanceId, AdError error);
    void InterstitialAdShowFailedDemandOnlyEvent(string instanceId, AdError error);
    void InterstitialAdClickedDemandOnlyEvent(string instanceId);
    void InterstitialAdOpenedDemandOnlyEvent(string instanceId);
    void InterstitialAdClosedDemandOnlyEvent(string instanceId);

    // ---- Banner ----

    void BannerAdLoadedEvent();
    void BannerAdLoadFailedEvent(AdError error);
    void BannerAdClickedEvent();
    void BannerAdScreenPresentedEvent();
    void BannerAdScreenDismissedEvent();
    void BannerAdLeftApplicationEvent();

    // ---- Offerwall ----

    void OfferwallOpenedEvent();
    void OfferwallClosedEvent();
    void OfferwallShowFailedEvent(AdError error);
    void OfferwallAdCreditedEvent(IReadOnlyDictionary<string, object> dict);
    void GetOfferwallCreditsFailedEvent(AdError error);
    void OfferwallAvailableEvent(bool canShowOfferwal);
}
