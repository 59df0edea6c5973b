using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Economy;

/// <summary>
/// While an advert covers the game, the back key is the advert's: the house card closes on it only when its own
/// close control is offered, and the key never reaches the shop, the other panels or the quit watcher underneath.
/// Once the advert has gone, Escape works on the panels as before.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AdvertBackKeyTests
{
    const float VideoSeconds = 3;

    static EconomyGame Game(bool houseAds)
    {
        if (houseAds) Settings.Current = new Settings { AdVideoSeconds = VideoSeconds, AdLoadDelaySeconds = 0, AdFillRate = 1 };
        var game = new EconomyGame(data =>
        {
            data.DisplayedCats.Add(EconomyGame.CatEntry(1, EconomyGame.FirstSeats[0].x, EconomyGame.FirstSeats[0].y));
            data.MaxCatLevel = 8;
            data.Gold = 50;
        }, houseAds: houseAds);
        // The interstitial's spacing has passed, so the shop's opening shows one.
        game.AdsController.laststShowTime = AdsScript.InterstitialSpacingSeconds;
        return game;
    }

    static void Escape(EconomyGame game)
    {
        game.Host.PressKey(KeyCode.Escape);
        game.Host.Step();
    }

    // The scripted network shows what the test reports: the interstitial opened and was shown.
    static void ShopWithScriptedInterstitial(EconomyGame game)
    {
        game.Shop.OpenShop();
        Assert.Contains("ShowInterstitial", game.Ads.Calls);
        game.Ads.Raise(l => l.InterstitialAdOpenedEvent());
        game.Ads.Raise(l => l.InterstitialAdShowSucceededEvent());
        game.Host.StepSeconds(1); // the shop's close button takes presses after its pop-in
    }

    static void ShopWithHouseInterstitial(EconomyGame game)
    {
        game.Host.StepUntil(() => game.House.IsInterstitialReady());
        game.Shop.OpenShop();
        game.Host.StepSeconds(1);
        Assert.True(game.House.IsCardOpen, "the shop's opening showed no interstitial");
        Assert.False(game.House.CanClose);
    }

    [Fact]
    public void Escape_over_a_scripted_interstitial_leaves_the_shop_open_until_the_advert_has_closed()
    {
        using var game = Game(houseAds: false);
        ShopWithScriptedInterstitial(game);

        Escape(game);
        Escape(game);
        Assert.True(game.Shop.gameObject.activeSelf, "Escape closed the shop under the advert");
        Assert.False(game.Exit.ClosePanel.activeSelf);

        game.Ads.Raise(l => l.InterstitialAdClosedEvent());
        game.Host.Step();
        Escape(game);
        Assert.False(game.Shop.gameObject.activeSelf);
    }

    [Fact]
    public void Escape_during_the_house_card_countdown_does_nothing_and_after_it_closes_only_the_card()
    {
        using var game = Game(houseAds: true);
        ShopWithHouseInterstitial(game);

        Escape(game);
        Assert.True(game.House.IsCardOpen, "the back key closed the card before its close control was offered");
        Assert.True(game.Shop.gameObject.activeSelf, "Escape closed the shop under the advert");

        game.Host.StepSeconds(VideoSeconds);
        Assert.True(game.House.CanClose);
        Escape(game);
        Assert.False(game.House.IsCardOpen);
        Assert.True(game.Shop.gameObject.activeSelf, "the press that closed the card closed the shop as well");
        Assert.Contains("ad_inter", game.EventNames);

        // The advert gone, Escape is the shop's again.
        Escape(game);
        Assert.False(game.Shop.gameObject.activeSelf);
        Assert.False(game.Exit.ClosePanel.activeSelf);
    }

    [Fact]
    public void Closing_the_house_card_with_a_quick_double_escape_does_not_ask_to_quit()
    {
        using var game = Game(houseAds: true);
        game.Host.StepUntil(() => game.House.IsBannerShown);
        // The banner's sponsor screen: a card over the board alone, with its close control offered at once.
        game.House.ClickBanner();
        game.Host.Step();
        Assert.True(game.House.CanClose);
        var keys = game.Host.Get<KeyboardShortcuts>();
        Assert.False(keys.TapDropButton(), "Space reached the drop button under the advert");

        Escape(game);                 // closes the card
        game.Host.StepSeconds(0.4f);
        Escape(game);                 // within the quit window of the first press, were it the board's
        Assert.False(game.House.IsCardOpen);
        Assert.False(game.Exit.ClosePanel.activeSelf, "the press that closed the advert counted towards quitting");
        Assert.True(keys.TapDropButton(), "the board takes keys again once the advert is gone");
    }

    [Fact]
    public void Escape_over_a_rewarded_video_on_the_double_gold_panel_leaves_the_panel_as_the_close_button_would()
    {
        using var game = Game(houseAds: true);
        game.Host.StepUntil(() => game.House.IsRewardedVideoAvailable());
        game.DoublePanel.PanelOpen();
        game.Host.StepSeconds(1);
        game.DoublePanel.ShowAD();
        game.Host.Step(2);
        Assert.True(game.House.IsCardOpen, string.Join("\n", game.Host.Log.TakeLast(15)));

        Escape(game);
        Assert.True(game.House.IsCardOpen);
        Assert.True(game.DoublePanel.gameObject.activeSelf);

        game.Host.StepSeconds(VideoSeconds);
        Escape(game);
        Assert.False(game.House.IsCardOpen);
        Assert.Contains("ad_reward_c_coinx2", game.EventNames);
        Assert.True(game.DoublePanel.gameObject.activeSelf, "the press that closed the advert closed the panel under it");
    }
}
