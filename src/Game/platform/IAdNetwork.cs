namespace CapsuleCats;

/// <summary>
/// An advertising mediation network as the game sees it: a few operations, and one listener that hears
/// everything it reports back. Reports never come inside the call that caused them; they come on a later
/// frame, on the main thread.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Who hears the network's reports; null = nobody (they are dropped).</summary>
    IAdListener? Listener { get; set; }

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
}
