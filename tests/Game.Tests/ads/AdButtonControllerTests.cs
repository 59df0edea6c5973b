/*
 * Checks how a watch-ad button follows the network's answer about rewarded videos. The constructor
 * builds a panel with one button through AdsBuilder and steps a frame, so a test starts with the
 * first poll already done. Tests then flip RewardedAvailable on the scripted network, step again
 * and compare sprite, text, indicator and interactable state. Polling depends on StartToCheck,
 * which follows the panel being shown or hidden.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Ads;

/// <summary>The watch-ad button's two looks and its polling of the network.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AdButtonControllerTests : IDisposable
{
    readonly AdsWorld _w = new();
    readonly AdButtonController _ad;
    readonly GameObject _panel;

    public AdButtonControllerTests()
    {
        (_panel, _ad) = _w.World.Build(() =>
        {
            var panel = new GameObject("Panel", ui: true);
            var button = UiKit.Button("Watch", panel.transform, "Watch", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100),
                "UI/ButtonAd", "UI/ButtonAdPressed");
            return (panel, AdsBuilder.AddAdButton(button, RewardType.DOUBLE_GET_GOLD));
        });
        _w.Step();
    }

    public void Dispose() => _w.Dispose();

    GameObject Indicator => _ad.Prograssbar!;

    /// <summary>
    /// The playable look is five things at once: the ready flag, a clickable button, the loaded
    /// sprite, visible text and a hidden indicator. Checking them together catches a switch that
    /// changes just some of them.
    /// </summary>
    void AssertPlayable()
    {
        Assert.True(_ad.ShowsAdReady);
        Assert.True(_ad.button.interactable);
        Assert.Same(_ad.LoadedAdImage, _ad.ButtonImage.sprite);
        Assert.True(_ad.ButtonText!.gameObject.activeSelf);
        Assert.False(Indicator.activeSelf);
    }

    [Fact]
    public void The_button_starts_playable_and_turns_unplayable_with_a_spinning_indicator_when_no_video_is_ready()
    {
        AssertPlayable();
        _w.Network.RewardedAvailable = false;
        _w.Step();

        Assert.False(_ad.ShowsAdReady);
        Assert.False(_ad.button.interactable);
        Assert.Same(_ad.NoAdImage, _ad.ButtonImage.sprite);
        Assert.False(_ad.ButtonText!.gameObject.activeSelf);
        Assert.True(Indicator.activeSelf);
        // Sampled after the indicator has appeared, so the difference covers just the 60 frames
        // that follow.
        float angle = Indicator.transform.localRotationZ;
        _w.Step(60);
        // -360 degrees in 4 s: one second turns it by about -90.
        Assert.InRange(Indicator.transform.localRotationZ - angle, -95f, -85f);

        _w.Network.RewardedAvailable = true;
        _w.Step();
        AssertPlayable();
        // Once hidden, the indicator must stand still, hence the exact comparison after 30 more
        // frames.
        angle = Indicator.transform.localRotationZ;
        _w.Step(30);
        Assert.Equal(angle, Indicator.transform.localRotationZ);
    }

    [Fact]
    public void Without_polling_the_button_keeps_the_playable_look_whatever_the_network_says()
    {
        _ad.StartToCheck = false;
        _w.Network.RewardedAvailable = false;
        _w.Step(10);
        AssertPlayable();
    }

    [Fact]
    public void Hiding_stops_the_polling_and_showing_the_button_again_restarts_it()
    {
        _panel.SetActive(false);
        Assert.False(_ad.StartToCheck);
        // The network changes while the panel is hidden, so the new look can come only from the
        // polling that restarts on showing.
        _w.Network.RewardedAvailable = false;
        _panel.SetActive(true);
        Assert.True(_ad.StartToCheck);
        _w.Step();
        Assert.False(_ad.ShowsAdReady);
    }

    [Fact]
    public void The_kind_of_reward_does_not_change_the_answer()
    {
        _w.Network.RewardedAvailable = false;
        // Runs over all RewardType values, NONE included, so a kind added later is covered too.
        Assert.All(Enum.GetValues<RewardType>(), t => Assert.False(_ad.GetADVideoLoaded(t)));
        _w.Network.RewardedAvailable = true;
        Assert.All(Enum.GetValues<RewardType>(), t => Assert.True(_ad.GetADVideoLoaded(t)));
    }
}
