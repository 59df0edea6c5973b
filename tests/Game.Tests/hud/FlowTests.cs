/*
 * Drives the game's panels through a host without rendering and checks how they open, close and
 * wait for each other. Game builds the board, Open brings up a panel by name, and the tests then
 * press Escape, drag cats or ask for several announcements at once. Time is stepped by hand and
 * matters throughout: a panel ignores Escape while it pops in, and two quick presses on the bare
 * board open the quit dialog. Announcements requested through the Hud go to a queue that shows the
 * next one after the current panel closes.
 */
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.Board;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Hud;

/// <summary>
/// How panels come and go: the back key closes whatever is open, an opening panel puts down a dragged cat,
/// and announcement panels queue up instead of stacking.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class FlowTests
{
    // Two level-3 cats side by side and one level-5 cat; no adverts before the shop.
    static BoardGame Game() => new(data =>
    {
        data.RemoveAds = true;
        // Above the level 4 that merging the two level-3 cats gives, so a merge on this board
        // announces no new cat.
        data.MaxCatLevel = 7;
        data.DisplayedCats.Add(BoardGame.CatEntry(3, 6, 2));
        data.DisplayedCats.Add(BoardGame.CatEntry(3, 7, 2));
        data.DisplayedCats.Add(BoardGame.CatEntry(5, 6, 3));
    }, render: false);

    /// <summary>
    /// Each name needs a case in Open, which throws on an unknown one. The quit dialog is not
    /// listed because it is opened by Escape itself.
    /// </summary>
    public static TheoryData<string> Panels => new()
    {
        "shop", "achievements", "double gold", "options", "new cat", "level up", "mystery", "welcome", "tripled",
    };

    /// <summary>Opens a panel as the game would and returns its object.</summary>
    static GameObject Open(BoardGame game, string panel)
    {
        var host = game.Host;
        switch (panel)
        {
            case "shop": host.Get<CatShopManager>(true).OpenShop(); return host.Get<CatShopManager>(true).gameObject;
            case "achievements": host.Get<AchievementPanel>(true).Activate(); return host.Get<AchievementPanel>(true).gameObject;
            case "double gold": host.Get<DoubleCoinPanel>(true).PanelOpen(); return host.Get<DoubleCoinPanel>(true).gameObject;
            case "options": host.Get<OptionPanel>(true).Open(); return host.Get<OptionPanel>(true).gameObject;
            case "new cat": game.Hud.NewCatOpen(); return game.Hud.NewCatOpenPanel!;
            case "level up": game.Hud.LevelUpOpen(); return game.Hud.LevelUpPanel!;
            // The callback does nothing here; the test of two capsules uses it to record the order
            // of opening.
            case "mystery": game.Hud.MysteryboxPanelOpen(game.Seat(7, 3), () => { }); return game.Hud.MysteryBoxPanel!;
            case "welcome": game.Hud.OfftimePanelUpdate("2h", 500); return game.Hud.OfftimePanel.gameObject;
            case "tripled":
                // Activated directly, since the usual way here runs through a finished advert.
                var triple = host.Get<GotTriplePanel>(true);
                triple.gameObject.SetActive(true);
                return triple.gameObject;
            default: throw new ArgumentException(panel);
        }
    }

    /// <summary>
    /// Panels dim the screen through three separate layers, so a check that the dimming is gone has
    /// to look at all of them.
    /// </summary>
    static bool AnyOverlay(BoardGame game) =>
        game.Hud.BlackOut.activeSelf || game.Hud.BlackOutForLvUp.activeSelf || game.Hud.BlackOutForComeback.activeSelf;

    [Theory]
    [MemberData(nameof(Panels))]
    public void Escape_closes_the_open_panel_and_asks_nothing_else(string panel)
    {
        using var game = Game();
        var go = Open(game, panel);
        // Lets the pop-in finish; Escape pressed earlier would be ignored and the panel would
        // stay.
        game.StepSeconds(1f);
        Assert.True(go.activeSelf, "the panel did not open");

        game.Host.PressKey(KeyCode.Escape);
        game.StepSeconds(1f);

        Assert.False(go.activeSelf, $"Escape left the {panel} panel open");
        Assert.False(AnyOverlay(game), "the dimming stayed");
        // The press was used up by the panel and must not bring up the quit dialog as well.
        Assert.False(game.Host.Get<GameExit>(true).ClosePanel.activeSelf);
    }

    [Theory]
    [InlineData("level up")]
    [InlineData("new cat")]
    [InlineData("shop")]
    public void Escape_while_a_panel_pops_in_waits_as_its_close_button_does(string panel)
    {
        using var game = Game();
        var go = Open(game, panel);
        // Three frames leave the panel in the middle of its pop-in.
        game.Step(BoardGame.Frame, 3);

        game.Host.PressKey(KeyCode.Escape);
        game.StepSeconds(1f);

        // Still open a full second later, so the early press is dropped and not kept until the
        // animation ends.
        Assert.True(go.activeSelf);
    }

    [Fact]
    public void The_press_that_closes_a_panel_is_not_half_of_a_quit()
    {
        using var game = Game();
        var exit = game.Host.Get<GameExit>(true);
        Open(game, "shop");
        game.StepSeconds(1f);

        // Three presses 0.3 s apart, of which the last two make a quit. If the one that closes the
        // shop counted too, the dialog would already be up after the second press.
        game.Host.PressKey(KeyCode.Escape); // closes the shop
        game.StepSeconds(0.3f);
        game.Host.PressKey(KeyCode.Escape); // first press on the board
        Assert.False(exit.ClosePanel.activeSelf);

        game.StepSeconds(0.3f);
        game.Host.PressKey(KeyCode.Escape); // and the quick second one
        Assert.True(exit.ClosePanel.activeSelf);
    }

    [Fact]
    public void Escape_does_not_close_a_panel_under_a_rewarded_advert()
    {
        using var game = Game();
        var go = Open(game, "welcome");
        game.StepSeconds(1f);
        // Stands for an advert covering the game. The flag is static, so it is reset in the
        // finally block even when an assertion fails; otherwise later tests would run as if an
        // advert were showing.
        AdUnitID.ShowAdForReward = true;
        try
        {
            game.Host.PressKey(KeyCode.Escape);
            game.StepSeconds(0.5f);
            Assert.True(go.activeSelf);
        }
        finally { AdUnitID.ShowAdForReward = false; }
    }

    // ---- A panel that opens puts down the dragged cat ----

    /// <summary>Picks up the cat on (6,2) and holds it over (7,2), pointer still down.</summary>
    static Cat PickUpAndHold(BoardGame game)
    {
        // The drag is left unfinished on purpose: the caller decides what happens before the
        // release. Seat (7,2) holds the other level-3 cat, so letting go there would merge the
        // two.
        var cat = game.CatOn(6, 2)!;
        game.Host.PointerDown(game.OverSeat(6, 2));
        game.Host.Step();
        game.Host.PointerMove(game.OverSeat(7, 2));
        game.Host.Step();
        game.Host.Step();
        Assert.True(cat.GetComponent<AutoPositionMove>()!.IsMovingUseMouse, "the cat was not picked up");
        return cat;
    }

    [Theory]
    [InlineData("shop")]
    [InlineData("level up")]
    [InlineData("welcome")]
    [InlineData("quit dialog")]
    public void A_panel_that_opens_mid_drag_sends_the_cat_back_and_the_release_does_nothing(string panel)
    {
        using var game = Game();
        var cat = PickUpAndHold(game);
        var drag = cat.GetComponent<AutoPositionMove>()!;
        // Compared after the release; an unchanged count shows that no merge took place.
        int merges = game.Data.MergeCount;

        if (panel == "quit dialog")
        {
            // Escape twice with the cat in hand, as a player reaching for the back key would.
            game.Host.PressKey(KeyCode.Escape);
            game.StepSeconds(0.3f);
            game.Host.PressKey(KeyCode.Escape);
            Assert.True(game.Host.Get<GameExit>(true).ClosePanel.activeSelf);
        }
        else Open(game, panel);
        // Checked before the pointer goes up, so it is the opening panel that ends the drag and
        // not the release.
        Assert.False(drag.IsMovingUseMouse);

        // The release over the other level-3 cat (under the panel) must not merge, swap or move.
        game.Host.PointerUp(game.OverSeat(7, 2));
        game.StepSeconds(1f);

        Assert.Equal(merges, game.Data.MergeCount);
        // The cat's place is held by the seat, by the cat's own record and by its position on
        // screen. All three must agree on (6,2), or the board and the save would drift apart.
        Assert.Same(cat.gameObject, game.Seat(6, 2).AllocatedObject);
        Assert.Equal(new Vector2Int(6, 2), cat.Info.Coordinate);
        var home = game.Seat(6, 2).transform.position;
        Assert.Equal(home.X, cat.transform.position.X, 3);
        Assert.Equal(home.Y, cat.transform.position.Y, 3);
        // No seat keeps the green "same level" cover or the dark landing mark.
        Assert.All(game.Seats.Seats.Where(s => s.IsActivated), s =>
        {
            // Hovering over a seat colours its covers, and a drag that is cut short has to clear
            // them too. The landing mark may stay visible if it is light again, hence the test on
            // red.
            Assert.Equal(0f, s.Cover.color.a);
            Assert.True(s.PointCover.color.a == 0 || s.PointCover.color.r > 0.9f, $"{s.name} keeps the landing mark");
        });
    }

    /// <summary>
    /// The counterpart of the test above: the same drag and release do merge when no panel
    /// interferes, so the unchanged count there is not due to a drag that could not have merged.
    /// </summary>
    [Fact]
    public void A_drag_without_a_panel_still_merges()
    {
        using var game = Game();
        int merges = game.Data.MergeCount;
        PickUpAndHold(game);
        game.Host.PointerUp(game.OverSeat(7, 2));
        game.StepSeconds(1f);
        Assert.Equal(merges + 1, game.Data.MergeCount);
    }

    // ---- One announcement at a time ----

    [Fact]
    public void Level_up_and_new_cat_together_show_one_after_the_other()
    {
        using var game = Game();
        // Both are requested in the same frame. The first is shown and the second waits for it to
        // close.
        game.Hud.LevelUpOpen();
        game.Hud.NewCatOpen();
        var levelUp = game.Hud.LevelUpPanel!;
        var newCat = game.Hud.NewCatOpenPanel!;

        game.StepSeconds(1f);
        Assert.True(levelUp.activeSelf);
        Assert.False(newCat.activeSelf);

        levelUp.GetComponent<LevelUpPanel>()!.Close();
        game.StepSeconds(1f);
        Assert.False(levelUp.activeSelf);
        Assert.True(newCat.activeSelf);
        // The new cat panel needs the dimming for itself, so closing the level-up panel must not
        // leave it off.
        Assert.True(game.Hud.BlackOut.activeSelf);

        newCat.GetComponent<NewcatOpenPanel>()!.Close();
        game.StepSeconds(1f);
        Assert.False(newCat.activeSelf);
        Assert.False(AnyOverlay(game));
    }

    [Fact]
    public void A_merge_that_levels_up_and_finds_a_new_cat_needs_one_ok_at_a_time()
    {
        // One merge causes both announcements: two level-3 cats give a level-4 cat, above the
        // MaxCatLevel of 3, and its experience lifts Exp from 37 to level 2.
        using var game = new BoardGame(data =>
        {
            data.RemoveAds = true;
            data.MaxCatLevel = 3;
            data.Exp = 37; // one short of level 2
            data.DisplayedCats.Add(BoardGame.CatEntry(3, 6, 2));
            data.DisplayedCats.Add(BoardGame.CatEntry(3, 7, 2));
        }, render: false);

        game.DragSeatToSeat(6, 2, 7, 2);
        game.StepSeconds(1f);

        var levelUp = game.Hud.LevelUpPanel!;
        var newCat = game.Hud.NewCatOpenPanel!;
        Assert.Equal(2, game.Data.Level);
        Assert.Equal(4, game.Data.MaxCatLevel);
        // Exactly one panel is up. The test leaves open which comes first, and Escape works on
        // either.
        Assert.True(levelUp.activeSelf ^ newCat.activeSelf, "both panels are up at once");
        game.Host.PressKey(KeyCode.Escape);
        game.StepSeconds(1f);
        Assert.True(levelUp.activeSelf ^ newCat.activeSelf, "the second panel did not follow the first");
        game.Host.PressKey(KeyCode.Escape);
        game.StepSeconds(1f);
        Assert.False(levelUp.activeSelf || newCat.activeSelf);
    }

    [Fact]
    public void A_second_level_rise_while_the_panel_is_up_or_waiting_shows_no_second_panel()
    {
        using var game = Game();
        var queue = game.Host.Get<PanelQueue>();
        // Shown at once, so it is not in the queue's count, which covers waiting panels. The first
        // level-up then waits, giving 1; the repeated level-up matches the waiting panel and the
        // repeated new cat matches the open one, so the count stays at 1.
        game.Hud.NewCatOpen();
        game.Hud.LevelUpOpen();
        game.Hud.LevelUpOpen();
        Assert.Equal(1, queue.Count);
        game.Hud.NewCatOpen();
        Assert.Equal(1, queue.Count);
    }

    [Fact]
    public void An_announcement_waits_for_a_panel_the_player_opened()
    {
        using var game = Game();
        var shop = Open(game, "shop");
        game.StepSeconds(1f);
        // The shop was opened directly and not through the queue, yet the announcement has to hold
        // back for it as well.
        game.Hud.NewCatOpen();
        game.StepSeconds(1f);
        Assert.False(game.Hud.NewCatOpenPanel!.activeSelf);

        game.Host.Get<CatShopManager>(true).Close();
        // A tenth of a second is enough: the waiting panel follows almost as soon as the shop is
        // gone.
        game.StepSeconds(0.1f);
        Assert.False(shop.activeSelf);
        Assert.True(game.Hud.NewCatOpenPanel!.activeSelf);
    }

    [Fact]
    public void Two_mystery_capsules_asked_for_at_once_open_one_after_the_other()
    {
        using var game = Game();
        var opened = new List<Vector2Int>();
        // Each request carries its own seat and callback. Both must survive the wait, unlike a
        // repeated level-up, which is merged into the one already there.
        game.Hud.MysteryboxPanelOpen(game.Seat(7, 3), () => opened.Add(new Vector2Int(7, 3)));
        game.Hud.MysteryboxPanelOpen(game.Seat(6, 4), () => opened.Add(new Vector2Int(6, 4)));
        var panel = game.Hud.MysteryBoxPanel!.GetComponent<MysteryBoxPanel>()!;

        // Gives the panel time to become closable before Close is called.
        game.StepSeconds(2f);
        panel.Close();
        game.StepSeconds(2f);
        Assert.True(panel.IsOpen, "the second capsule's panel did not follow");
        panel.Close();
        game.StepSeconds(2f);

        // The order of the callbacks shows that the requests were served first come, first served,
        // and the cats show that each capsule opened on its own seat.
        Assert.Equal([new Vector2Int(7, 3), new Vector2Int(6, 4)], opened);
        Assert.NotNull(game.CatOn(7, 3));
        Assert.NotNull(game.CatOn(6, 4));
    }
}
