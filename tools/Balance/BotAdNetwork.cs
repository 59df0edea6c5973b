using CapsuleCats.TestHost;

namespace CapsuleCats.Balance;

/// <summary>
/// The advert network the bot plays against: no interstitials, banners or offerwall, and a rewarded video
/// (only when the run allows adverts) that is watched to its end. Its events fire when the bot calls
/// <see cref="Deliver"/>, after at least one frame, as a real network reports on a later frame.
/// </summary>
public sealed class BotAdNetwork(bool rewardedVideos) : ScriptableAdNetwork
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
        RaiseVideoWatched(s_placement);
    }

    public override string Version => "balance-bot";
    public override bool IsRewardedVideoAvailable() => rewardedVideos;
    public override void ShowRewardedVideo() => _videoAsked = rewardedVideos;
}
