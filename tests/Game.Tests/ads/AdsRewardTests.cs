/*
 * Tests the life of a rewarded-video request: ShowADReward stores the kind and an action, the
 * network reports the outcome, and the controller pays and clears the request. Paying means moving
 * the double-gold end time or running the shop action, which Effects captures as a pair for
 * comparison. Analytics should show a request event for each ask and a completion event for a paid
 * reward. The remaining tests cover repeats, failures, overlapping requests, deferred completions,
 * the advert flag and switching the controller off and on.
 */
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Ads;

/// <summary>The rewarded-video requests and the reward dispatch, against a scripted network.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AdsRewardTests : IDisposable
{
    readonly AdsWorld _w = new();

    public void Dispose() => _w.Dispose();

    int _shopCats;

    /// <summary>
    /// The same shop action goes along with either kind; the double-gold case then also proves that
    /// it is not run for the wrong kind.
    /// </summary>
    void Request(RewardType type) => Util.ShowADReward(type, 5, () => _shopCats++);

    // What the reward of each kind did in this world: the double-gold end moved, or the shop action ran.
    (string doubleGoldTime, int shopCats) Effects() => (DataBox.GameData.DoubleGoldTime, _shopCats);

    /// <summary>
    /// Each entry is the kind, its request event ("_g_") and its completion event ("_c_").
    /// </summary>
    public static TheoryData<RewardType, string, string> Kinds => new()
    {
        { RewardType.DOUBLE_GET_GOLD, "ad_reward_g_coinx2", "ad_reward_c_coinx2" },
        { RewardType.GET_SHOP_ITEM, "ad_reward_g_shop", "ad_reward_c_shop" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_video_watched_to_the_end_pays_once_and_sends_the_pair(RewardType type, string requested, string completed)
    {
        var before = Effects();
        Request(type);
        // Checked before the video plays, to show that the request event goes out at once and the
        // completion event does not.
        Assert.Equal([requested], _w.EventNames);
        Assert.Equal(1, _w.Network.CallCount(nameof(IAdNetwork.ShowRewardedVideo)));

        _w.Network.PlayVideoToEnd();

        Assert.Equal([requested, completed], _w.EventNames);
        var after = Effects();
        if (type == RewardType.DOUBLE_GET_GOLD)
        {
            Assert.Equal(DateTimeText.ToText(_w.Clock.Now.AddHours(2)), after.doubleGoldTime);
            Assert.Equal(before.shopCats, after.shopCats);
        }
        else
        {
            Assert.Equal(before.shopCats + 1, after.shopCats);
            Assert.Equal(before.doubleGoldTime, after.doubleGoldTime);
        }
        // Paying must clear both the waiting kind and the stored action, or a later completion
        // could pay them again.
        Assert.Equal(RewardType.NONE, _w.Ads.RequestReward);
        Assert.Null(_w.Ads.buyCatAction);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_second_or_late_completion_pays_nothing_and_is_logged(RewardType type, string requested, string completed)
    {
        var before = Effects();
        Request(type);
        _w.Network.Raise(l => l.RewardedVideoAdOpenedEvent());
        _w.Network.Reward();
        var paid = Effects();
        // Makes sure that the first completion did pay; otherwise the equality below would hold
        // for a reward that never worked.
        Assert.NotEqual(before, paid);

        _w.Network.Reward();          // the same video reported twice, before its close
        _w.Network.Raise(l => l.RewardedVideoAdClosedEvent());
        _w.Step(30);
        _w.Network.Reward();          // a late one, long after the close

        Assert.Equal(paid, Effects());
        Assert.Equal(1, _w.EventCount(completed));
        Assert.Equal(1, _w.EventCount(requested));
        // Two surplus completions give two ignored lines. The match is on the start of the line
        // because more text may follow.
        Assert.Equal(2, _w.Log.Lines.Count(l => l.StartsWith("ads-script: reward ignored: no rewarded video is waiting", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Crosses two kinds with three ways to fail, giving six cases.
    /// </summary>
    public static TheoryData<RewardType, string> Failures
    {
        get
        {
            var data = new TheoryData<RewardType, string>();
            foreach (var kind in new[] { RewardType.DOUBLE_GET_GOLD, RewardType.GET_SHOP_ITEM })
                foreach (var how in new[] { "show failed", "closed early", "unavailable" })
                    data.Add(kind, how);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_video_that_fails_closes_early_or_is_missing_pays_nothing_even_if_a_completion_follows(RewardType type, string how)
    {
        var before = Effects();
        // Must be set before the request, since availability decides whether the video is shown at
        // all.
        _w.Network.RewardedAvailable = how != "unavailable";
        Request(type);
        // "unavailable" has no case because nothing was shown that could fail or close.
        switch (how)
        {
            case "show failed": _w.Network.FailVideo(); break;
            case "closed early": _w.Network.CloseVideoEarly(); break;
        }
        _w.Network.Reward(); // a stray completion afterwards

        Assert.Equal(before, Effects());
        Assert.Equal([AdsScript.RequestEvent(type)!], _w.EventNames);
        Assert.False(AdUnitID.ShowAdForReward);
        // With no video available the show call is never made; in the other two cases it is made
        // once and the failure comes later.
        Assert.Equal(how == "unavailable" ? 0 : 1, _w.Network.CallCount(nameof(IAdNetwork.ShowRewardedVideo)));
    }

    [Fact]
    public void An_unavailable_video_logs_and_still_sends_its_request_event()
    {
        _w.Network.RewardedAvailable = false;
        Request(RewardType.GET_SHOP_ITEM);
        Assert.Contains("ads-script: no rewarded video is available", _w.Log.Lines);
        Assert.Equal(["ad_reward_g_shop"], _w.EventNames);
    }

    [Fact]
    public void A_reward_without_any_request_clears_the_flag_logs_the_line_and_sends_nothing()
    {
        // Set by hand so that the clearing can be seen: a completion lowers the flag even when
        // there is nothing to pay.
        AdUnitID.ShowAdForReward = true;
        _w.Network.Reward();
        Assert.False(AdUnitID.ShowAdForReward);
        Assert.Contains("ads-script: I got RewardedVideoAdRewardedEvent, amount = 7 name = Coins", _w.Log.Lines);
        Assert.Empty(_w.Analytics.Events);
        Assert.Equal(0, _shopCats);
    }

    /// <summary>
    /// There is one slot for a waiting request, so the second replaces the first and its action.
    /// </summary>
    [Fact]
    public void Of_two_requests_before_a_completion_the_later_is_paid()
    {
        int first = 0, second = 0;
        Util.ShowADReward(RewardType.GET_SHOP_ITEM, 0, () => first++);
        Util.ShowADReward(RewardType.GET_SHOP_ITEM, 0, () => second++);
        _w.Network.PlayVideoToEnd();
        // The second video finds the slot empty, so the replaced request is not paid late: the
        // counts stay at 0 and 1.
        _w.Network.PlayVideoToEnd();
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(1, _w.EventCount("ad_reward_c_shop"));
    }

    /// <summary>
    /// A shop cat may have no free seat when the video ends. Passing DeferRewardCompleted as the
    /// action holds back the completion event, and SendRewardCompleted sends it once the cat is
    /// delivered.
    /// </summary>
    [Fact]
    public void A_shop_reward_that_waits_for_a_seat_sends_its_completion_when_delivered()
    {
        Util.ShowADReward(RewardType.GET_SHOP_ITEM, 0, AdsScript.DeferRewardCompleted);
        _w.Network.PlayVideoToEnd();
        Assert.Equal(["ad_reward_g_shop"], _w.EventNames);

        AdsScript.SendRewardCompleted(RewardType.GET_SHOP_ITEM);
        Assert.Equal(["ad_reward_g_shop", "ad_reward_c_shop"], _w.EventNames);

        // The deferral belonged to that reward only.
        Request(RewardType.GET_SHOP_ITEM);
        // An ordinary request now sends its completion at once, bringing the count to 2; a
        // deferral that lingered would leave it at 1.
        _w.Network.PlayVideoToEnd();
        Assert.Equal(2, _w.EventCount("ad_reward_c_shop"));
    }

    /// <summary>
    /// "opened only" matches no case in the switch, so it shows that the flag stays up while the
    /// video runs.
    /// </summary>
    [Theory]
    [InlineData("rewarded", false)]
    [InlineData("closed early", false)]
    [InlineData("show failed", false)]
    [InlineData("opened only", true)]
    public void The_advert_flag_is_set_on_open_and_cleared_when_the_video_ends_in_any_way(string how, bool expected)
    {
        Request(RewardType.DOUBLE_GET_GOLD);
        _w.Network.Raise(l => l.RewardedVideoAdOpenedEvent());
        Assert.True(AdUnitID.ShowAdForReward);
        switch (how)
        {
            case "rewarded": _w.Network.Reward(); break;
            case "closed early": _w.Network.Raise(l => l.RewardedVideoAdClosedEvent()); break;
            case "show failed": _w.Network.FailVideo(); break;
        }
        Assert.Equal(expected, AdUnitID.ShowAdForReward);
    }

    /// <summary>
    /// The controller is the network's listener just while its object is active. Switching it off
    /// must detach it, and switching it on again must attach it once and not initialise the network
    /// a second time.
    /// </summary>
    [Fact]
    public void Reactivating_the_controller_never_doubles_its_handlers_and_a_disabled_one_hears_nothing()
    {
        Assert.Same(_w.Ads, _w.Network.Listener);

        _w.Sdk.SetActive(false);
        Assert.Null(_w.Network.Listener);
        // A disabled controller that still listened would clear this flag and write the reward
        // line.
        AdUnitID.ShowAdForReward = true;
        _w.Network.Reward();
        Assert.True(AdUnitID.ShowAdForReward);
        Assert.DoesNotContain(_w.Log.Lines, l => l.StartsWith("ads-script: I got RewardedVideoAdRewardedEvent", StringComparison.Ordinal));

        _w.Sdk.SetActive(true);
        _w.Sdk.SetActive(false);
        _w.Sdk.SetActive(true);
        Assert.Same(_w.Ads, _w.Network.Listener);

        Request(RewardType.GET_SHOP_ITEM);
        _w.Network.PlayVideoToEnd();
        // One cat and one event after several switches; a handler attached twice would show up
        // here as a second payment or event.
        Assert.Equal(1, _shopCats);
        Assert.Equal(1, _w.EventCount("ad_reward_c_shop"));
        // Re-activation runs the activation steps again, not the start.
        Assert.Equal(1, _w.Network.CallCount(nameof(IAdNetwork.Init)));
    }
}
