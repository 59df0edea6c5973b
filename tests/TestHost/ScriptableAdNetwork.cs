namespace CapsuleCats.TestHost;

/// <summary>
/// An advert network with nothing behind it, for the networks that play scripted sequences (tests, the
/// balance bot): the common sequences a real network reports, any single report, and operations that do
/// nothing until a subclass says otherwise.
/// </summary>
public abstract class ScriptableAdNetwork : IAdNetwork
{
    public IAdListener? Listener { get; set; }

    // ---- Operations: nothing by default ----

    public abstract string Version { get; }
    public virtual void ValidateIntegration() { }
    public virtual void Init(string appKey) { }
    public virtual void LoadInterstitial() { }
    public virtual bool IsInterstitialReady() => false;
    public virtual void ShowInterstitial() { }
    public virtual bool IsRewardedVideoAvailable() => false;
    public virtual void ShowRewardedVideo() { }
    public virtual void LoadBanner(BannerSize size, BannerPosition position) { }
    public virtual void HideBanner() { }
    public virtual void DestroyBanner() { }
    public virtual bool IsOfferwallAvailable() => false;
    public virtual void ShowOfferwall() { }
    public virtual void ApplicationPaused(bool paused) { }

    // ---- Reports ----

    /// <summary>Makes one report to the listener, if there is one: <c>Raise(l => l.InterstitialAdClosedEvent())</c>.</summary>
    public void Raise(Action<IAdListener> report)
    {
        if (Listener is { } listener) report(listener);
    }

    /// <summary>A video watched to its end: opened, started, ended, rewarded, closed.</summary>
    protected void RaiseVideoWatched(AdPlacement placement)
    {
        Listener?.RewardedVideoAdOpenedEvent();
        Listener?.RewardedVideoAdStartedEvent();
        Listener?.RewardedVideoAdEndedEvent();
        Listener?.RewardedVideoAdRewardedEvent(placement);
        Listener?.RewardedVideoAdClosedEvent();
    }

    /// <summary>A video closed before its end: opened, started, closed.</summary>
    protected void RaiseVideoClosedEarly()
    {
        Listener?.RewardedVideoAdOpenedEvent();
        Listener?.RewardedVideoAdStartedEvent();
        Listener?.RewardedVideoAdClosedEvent();
    }

    /// <summary>A video opened and paid, not yet closed.</summary>
    protected void RaiseVideoOpenedAndRewarded(AdPlacement placement)
    {
        Listener?.RewardedVideoAdOpenedEvent();
        Listener?.RewardedVideoAdRewardedEvent(placement);
    }

    protected void RaiseVideoRewarded(AdPlacement placement) => Listener?.RewardedVideoAdRewardedEvent(placement);
    protected void RaiseVideoShowFailed(AdError error) => Listener?.RewardedVideoAdShowFailedEvent(error);
}
