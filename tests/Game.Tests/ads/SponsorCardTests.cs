/*
 * Shows the house network's rewarded video on a headless host without rendering and reads the
 * sponsor card's motion as frames are stepped. Both tests go through Open, which builds the
 * network, waits for a video and steps one frame so that the card is up. One test then samples
 * positions and flags during a five-second video; the other follows the countdown until closing is
 * allowed, closes the card and shows it again. Settings are static state, so the scope is created
 * before the host and released after it.
 */
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Ads;

/// <summary>The house advert's sponsor card moves while it shows, and only moves.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SponsorCardTests : IDisposable
{
    readonly GameStaticsScope _scope = new();
    readonly HeadlessHost _host = new(new HeadlessHostOptions { Render = false });

    public void Dispose()
    {
        _host.Dispose();
        _scope.Dispose();
    }

    HouseAdNetwork Open(float videoSeconds)
    {
        Settings.Current = new Settings { AdVideoSeconds = videoSeconds, AdLoadDelaySeconds = 0, AdFillRate = 1 };
        var net = _host.Build(AdsBuilder.BuildHouseNetwork);
        net.Init(Settings.TestAppKey);
        _host.StepUntil(() => net.IsRewardedVideoAvailable());
        net.ShowRewardedVideo();
        _host.Step();
        Assert.True(net.IsCardOpen);
        return net;
    }

    [Fact]
    public void While_the_card_shows_its_sponsor_bobs_its_rays_turn_and_its_cats_hop_and_blink_in_turn()
    {
        var net = Open(videoSeconds: 5);
        var motion = net.Card.GetComponent<SponsorCardMotion>()!;
        Assert.NotEmpty(motion.Cats);
        var sponsorHeights = new HashSet<float>();
        var hopped = new bool[motion.Cats.Length];
        var blinked = new bool[motion.Cats.Length];
        var homes = motion.Cats.Select(c => c.anchoredPosition.Y).ToArray();
        float turned = 0;

        // 240 frames of 1/60 s make four seconds, so the five-second video is still running at the
        // last sample.
        for (int i = 0; i < 60 * 4; i++)
        {
            _host.Step();
            // Rounding to a tenth keeps tiny float differences from counting as separate heights.
            sponsorHeights.Add(MathF.Round(motion.Sponsor.anchoredPosition.Y, 1));
            // The largest absolute angle is kept, so either direction counts and a later swing
            // back does not lower it.
            turned = MathF.Max(turned, MathF.Abs(motion.Rays.transform.localRotationZ));
            for (int c = 0; c < motion.Cats.Length; c++)
            {
                if (motion.Cats[c].anchoredPosition.Y > homes[c] + 5) hopped[c] = true;
                if (motion.Blinks[c] is { enabled: true }) blinked[c] = true;
            }
        }

        Assert.True(sponsorHeights.Count > 10, "the sponsor stands still");
        Assert.True(turned > 30, $"the rays turned only {turned} degrees in four seconds");
        Assert.All(hopped, Assert.True);
        Assert.All(blinked, Assert.True);
        // The cats stand where the card put them between hops.
        Assert.All(motion.Cats.Zip(homes), p => Assert.InRange(p.First.anchoredPosition.Y, p.Second, p.Second + 17));
    }

    [Fact]
    public void The_moving_card_keeps_its_countdown_and_starts_its_motion_afresh_each_showing()
    {
        var net = Open(videoSeconds: 2);
        var motion = net.Card.GetComponent<SponsorCardMotion>()!;
        // Open has already stepped one frame, so this stops about one frame short of two seconds;
        // the three frames below carry the showing past it.
        _host.StepSeconds(2f - 2 * HeadlessHost.FrameTime);
        Assert.False(net.CanClose);
        _host.StepSeconds(3 * HeadlessHost.FrameTime);
        Assert.True(net.CanClose);
        Assert.InRange(motion.Age, 1.9f, 2.1f);

        net.Close();
        _host.StepSeconds(1f);
        float still = motion.Age;
        Assert.False(net.Card.activeSelf);
        Assert.Equal(still, motion.Age);

        _host.StepUntil(() => net.IsRewardedVideoAvailable());
        net.ShowRewardedVideo();
        _host.Step();
        // The motion is the same component as before, whose age had reached about two seconds, so
        // a small age here means it restarted.
        Assert.InRange(motion.Age, 0, 2 * HeadlessHost.FrameTime);
    }
}
