/*
 * Follows a mystery capsule from the tap that opens its panel to the cat left on its seat.
 * GameWithCapsule restores a game with one capsule, TapCapsule swaps in scripted draws and opens
 * the panel, and the tests then step the host past the panel's animations before they look at it
 * or press anything. The highest level allowed is MaxCatLevel - 4, and it decides both the range
 * of the draw and whether the upgrade or the confirm button is shown. Closing the panel by any of
 * its buttons, or by Close, is what turns the capsule into a cat.
 */
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Progression;

[Collection(GameStaticsCollection.Name)]
public sealed class MysteryBoxPanelTests
{
    /// <summary>
    /// The seat of the capsule and also the seat where the cat is expected, so a cat created
    /// elsewhere fails the lookup.
    /// </summary>
    const int X = 6, Y = 2;
    /// <summary>
    /// Must stay above the moment when the offered button wakes; with a longer animation the tests
    /// would look at a panel that is not ready.
    /// </summary>
    const float Offered = 1.5f; // the offered button answers from 1.4 s
    const float Closed = 0.6f; // closing takes 0.5 s

    /// <summary>
    /// The caller disposes the game. The level given here sets the cap: 7 allows cats up to level
    /// 3.
    /// </summary>
    static ProgressionGame GameWithCapsule(int maxCatLevel) => new(d =>
    {
        d.MaxCatLevel = maxCatLevel;
        d.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.MYSTERY, 0, new Vector2Int(X, Y)));
    });

    /// <summary>Taps the stored mystery capsule with the given draws scripted; returns the draws asked for.</summary>
    static ScriptedDraws TapCapsule(ProgressionGame game, params int[] draws)
    {
        game.Host.StepSeconds(0.8f); // the restored capsule grows into place
        var script = new ScriptedDraws(draws);
        // Installed only after the wait, so draws made while the game starts up cannot use up the
        // script.
        GameRandom.Use(script);
        game.TapOn(game.Seat(X, Y).AllocatedObject!);
        Assert.True(game.Mystery.gameObject.activeSelf, "the tap opens the mystery panel");
        return script;
    }

    /// <summary>
    /// The upgrade is offered while the drawn level is below the cap: with 10 the cap is 6, so a
    /// draw of 4 offers it and a draw of 6 shows the confirm button.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 2, true)]
    [InlineData(7, 3, 3, false)]
    [InlineData(10, 4, 4, true)]
    [InlineData(10, 6, 6, false)]
    [InlineData(12, 2, 2, true)]
    public void The_level_is_drawn_from_2_to_the_cap_and_the_upgrade_is_offered_below_the_cap(
        int maxCatLevel, int draw, int level, bool upgradeOffered)
    {
        using var game = GameWithCapsule(maxCatLevel);
        var script = TapCapsule(game, draw);
        game.Host.StepSeconds(Offered);

        var panel = game.Mystery;
        int cap = maxCatLevel - 4;
        // The upper bound is exclusive, hence cap + 1: a cap of 3 asks for (2, 4) and can give 2
        // or 3. The level must be the first draw after the tap.
        Assert.Equal((2, cap + 1), script.Calls[0]);
        Assert.Equal(level, panel.WillCreatedLevel);
        Assert.Equal(upgradeOffered, panel.UpgradeButton.activeSelf);
        Assert.Equal(!upgradeOffered, panel.ConfirmButton.activeSelf);
        var label = upgradeOffered ? panel.NameUpgrade : panel.NameConfirm;
        Assert.Equal($"Lv.{level} {CatInfoManager.GetCatInfo(level).NameEng}", label.text);
        Assert.Same(CatInfoManager.GetCatSprite(level, CatInfoManager.SpriteType.NOMAL), panel.CatImage.sprite);
    }

    /// <summary>
    /// 6 gives a cap of 2 and 3 gives -1; both must still end at level 2, with nothing to upgrade
    /// to.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(3)]
    public void Below_a_cap_of_3_the_level_is_2_without_a_draw(int maxCatLevel)
    {
        using var game = GameWithCapsule(maxCatLevel);
        var script = TapCapsule(game, 5);
        game.Host.StepSeconds(Offered);

        Assert.Equal(2, game.Mystery.WillCreatedLevel);
        // Other draws may be asked for, so only those that start at 2, as the level's does, are
        // ruled out.
        Assert.DoesNotContain(script.Calls, c => c.Min == 2);
        Assert.True(game.Mystery.ConfirmButton.activeSelf);
        Assert.False(game.Mystery.UpgradeButton.activeSelf);
    }

    /// <summary>
    /// The expected level is the smaller of draw + rewards and the cap. With 12 the cap is 8: from
    /// 2, six rewards reach 8 and ten stay there, while from 5 two rewards give 7 and leave the
    /// upgrade on offer.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 1, 3)]
    [InlineData(7, 2, 4, 3)]
    [InlineData(7, 3, 1, 3)]
    [InlineData(12, 2, 6, 8)]
    [InlineData(12, 2, 10, 8)]
    [InlineData(12, 5, 2, 7)]
    public void Each_rewarded_video_raises_the_level_by_one_up_to_the_cap_and_closing_creates_that_cat(
        int maxCatLevel, int draw, int rewards, int expected)
    {
        using var game = GameWithCapsule(maxCatLevel);
        TapCapsule(game, draw);
        game.Host.StepSeconds(Offered);
        var panel = game.Mystery;

        for (int i = 0; i < rewards; i++)
        {
            // Called directly, in place of a finished video, because no video is ready in these
            // games and the button stays disabled.
            panel.AfterAdUpgradeCat();
            game.Host.StepSeconds(1f);
        }

        Assert.Equal(expected, panel.WillCreatedLevel);
        Assert.Same(CatInfoManager.GetCatSprite(expected, CatInfoManager.SpriteType.NOMAL), panel.CatImage.sprite);
        bool atCap = expected >= maxCatLevel - 4;
        Assert.Equal(!atCap, panel.UpgradeButton.activeSelf);
        Assert.Equal(atCap, panel.ConfirmButton.activeSelf);

        // The exit button takes the cat as it stands, upgrade offered or not.
        panel.ExitButton.Click();
        game.Host.StepSeconds(Closed);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(expected, game.On<Cat>(game.Seat(X, Y))!.CatLevel);
    }

    /// <summary>
    /// False sends the reward during the half second of closing, true after the panel has gone.
    /// Level 3 is well below the cap of 8, so only the closing can stop the upgrade.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reward_that_comes_while_closing_or_after_does_nothing(bool afterClosing)
    {
        using var game = GameWithCapsule(12);
        TapCapsule(game, 3);
        game.Host.StepSeconds(Offered);
        var panel = game.Mystery;

        panel.Close();
        if (afterClosing) game.Host.StepSeconds(Closed);
        panel.AfterAdUpgradeCat();
        game.Host.StepSeconds(Closed);

        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(3, panel.WillCreatedLevel);
        Assert.Equal(3, game.On<Cat>(game.Seat(X, Y))!.CatLevel);
        // Also rules out a second cat created by the late reward.
        Assert.Single(game.Data.DisplayedCats);
    }

    [Theory]
    [InlineData("Close twice")]
    [InlineData("exit and confirm")]
    public void Closing_twice_in_one_frame_opens_the_capsule_once(string how)
    {
        using var game = GameWithCapsule(6);
        // Needs no scripted draw: MaxCatLevel 6 gives a cap of 2, where the level is fixed. It
        // also makes the confirm button the one shown.
        TapCapsule(game);
        game.Host.StepSeconds(Offered);
        var panel = game.Mystery;
        int opened = game.Data.MysteryboxOpenCount;

        // No frame is stepped between the two calls in either branch, so the second arrives while
        // the first closing is still running.
        if (how == "Close twice")
        {
            panel.Close();
            panel.Close();
        }
        else
        {
            panel.ExitButton.Click();
            panel.ConfirmButton.GetComponent<Button>()!.Click();
        }
        game.Host.StepSeconds(Closed);

        Assert.False(panel.gameObject.activeSelf);
        Assert.False(game.BlackOut.activeSelf);
        Assert.Equal(opened + 1, game.Data.MysteryboxOpenCount);
        // One opening is checked in the counter, among the live cats and in the saved record,
        // since a double opening could show in just one of them.
        Assert.Single(game.Host.FindAll<Cat>());
        var saved = game.SavedRecord();
        Assert.Empty(saved.DisplayedBoxes);
        var cat = Assert.Single(saved.DisplayedCats);
        Assert.Equal((2, new Vector2Int(X, Y)), (cat.level, cat.Coordinate));
        Assert.Equal(opened + 1, saved.MysteryboxOpenCount);
    }

    [Theory]
    [InlineData(0.8f, false, false, false)]
    [InlineData(1.0f, true, false, false)]
    [InlineData(1.2f, true, true, false)]
    [InlineData(1.45f, true, true, true)]
    public void The_exit_button_answers_from_0_9_s_and_the_offered_button_shows_at_1_1_s_and_answers_from_1_4_s(
        float at, bool exitAnswers, bool offerShown, bool offerAnswers)
    {
        using var game = GameWithCapsule(6);
        TapCapsule(game);
        // One frame is taken off because the tap has already used it, so that the given time
        // counts from the panel's opening.
        game.Host.StepSeconds(at - HeadlessHostFrame);
        var panel = game.Mystery;

        Assert.Equal(exitAnswers, panel.ExitButton.IsInteractable());
        Assert.Equal(offerShown, panel.ConfirmButton.activeSelf);
        Assert.Equal(offerAnswers, panel.ConfirmButton.GetComponent<Button>()!.IsInteractable());
    }

    [Fact]
    public void Without_a_video_to_play_the_upgrade_offer_shows_but_stays_disabled()
    {
        // The cap is 3 and the scripted draw 2, so the upgrade is offered and only the missing
        // video keeps it disabled.
        using var game = GameWithCapsule(7);
        TapCapsule(game, 2);
        game.Host.StepSeconds(Offered);
        var panel = game.Mystery;

        Assert.True(panel.UpgradeButton.activeSelf);
        Assert.False(panel.UpgradeButton.GetComponent<Button>()!.IsInteractable());
        // Calls the handler past the disabled button: even then the level must stay and the panel
        // must remain open.
        panel.UpgradeCatButton();
        game.Host.StepSeconds(1f);
        Assert.Equal(2, panel.WillCreatedLevel);
        Assert.True(panel.IsOpen);
    }

    // The tap's release frame has already passed when the panel opened on its press.
    const float HeadlessHostFrame = 1f / 60f;
}
