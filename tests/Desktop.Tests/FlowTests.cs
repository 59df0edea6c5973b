using static CapsuleCats.Desktop.Tests.SaveWatch;

namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// Panels and the back key in the real window: Escape closes an open panel, and a cat held while a dialog
/// opens is put down, however the mouse is let go. The save file is the judge.
/// </summary>
[Collection("display")]
public sealed class FlowTests(DisplayFixture display)
{
    static readonly Vector2Int Held = new(6, 2), Partner = new(7, 2), Other = new(6, 3);

    // A player some way in: two level-3 cats side by side (a merge if one is dropped on the other), more seats
    // open, no interstitial before the shop.
    static void Player(GameData d)
    {
        d.Exp = 1000;
        d.Level = 9;
        d.MaxCatLevel = 7;
        d.RemoveAds = true;
        d.ConfirmCoin2X = true;
        d.ConfirmAchivements = false;
        d.DisplayedCats.Add(new DisplayedCatInfo(3, Held));
        d.DisplayedCats.Add(new DisplayedCatInfo(3, Partner));
        d.DisplayedCats.Add(new DisplayedCatInfo(5, Other));
    }

    sealed record Layout((int x, int y) Shop, (int x, int y) Awards, (int x, int y) Drop, (int x, int y) Stay,
        Dictionary<Vector2Int, (int x, int y)> Seats, Vector2Int SeatUnderStay);

    static Layout Measure()
    {
        using var oracle = new LayoutOracle(Player);
        var seats = new Dictionary<Vector2Int, (int x, int y)>();
        var tile = new Dictionary<Vector2Int, System.Numerics.Vector2>();
        foreach (var seat in oracle.Host.Seats.Seats)
        {
            if (!seat.gameObject.activeInHierarchy) continue;
            var p = seat.transform.position;
            var s = oracle.Host.WorldToScreen(new System.Numerics.Vector2(p.X, p.Y + BoardBuilder.SeatTileLift * 0.8f));
            seats[seat.Coordinate] = ((int)MathF.Round(s.X), (int)MathF.Round(Screen540.Height - s.Y));
            tile[seat.Coordinate] = s;
        }
        var stayRect = oracle.Host.Get<GameExit>(true).ClosePanel.transform.Find("No")!.gameObject.rectTransform;
        var stay = LayoutOracle.Centre(stayRect);
        // The open seat nearest the stay button: an old drop under the dialog landed there.
        var under = tile.OrderBy(t => System.Numerics.Vector2.Distance(t.Value, new(stay.x, Screen540.Height - stay.y))).First().Key;
        return new Layout(oracle.Centre(ShopBuilder.HudButtonName), oracle.Centre("Achievement Button"),
            LayoutOracle.Centre(oracle.Host.Get<CatCallButton>(true).gameObject.rectTransform), stay, seats, under);
    }

    static GameProcess Start(string displayName)
    {
        CapsuleCats.Engine.Time.Clock = new CapsuleCats.Engine.SystemClock();
        var dataDir = Path.Combine(Path.GetTempPath(), "capsulecats-flow-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dataDir);
        var record = new GameData();
        Player(record);
        File.WriteAllBytes(Path.Combine(dataDir, "privateData"), GameDataJson.ToUtf8(record));
        var game = GameProcess.StartIn(displayName, dataDir, "--seed", "3");
        game.WaitForWindow();
        WaitForLoader(game);
        return game;
    }

    [SkippableFact]
    public void Escape_closes_the_shop_and_the_awards_so_the_board_takes_taps_again()
    {
        var displayName = display.Require();
        var layout = Measure();
        using var game = Start(displayName);

        foreach (var (name, button, opened) in new (string, (int x, int y), Func<GameData, bool>)[]
                 {
                     ("shop", layout.Shop, d => d.Catalog.Count > 0),
                     ("awards", layout.Awards, d => d.ConfirmAchivements),
                 })
        {
            WaitForSave(game, opened, 10000, poke: () => game.Click(button.x, button.y));
            Thread.Sleep(900); // popped in: its close button takes presses
            int taps = ReadSave(game)!.TabCreateCount;
            // Under the open panel the drop button takes no tap.
            game.Click(layout.Drop.x, layout.Drop.y);
            Thread.Sleep(600);
            Assert.True(ReadSave(game)!.TabCreateCount == taps, $"the {name} panel let a tap through to the drop button");

            game.Tap("Escape");
            Thread.Sleep(900);
            WaitForSave(game, d => d.TabCreateCount > taps, 8000, poke: () => game.Click(layout.Drop.x, layout.Drop.y));
            game.Screenshot(Path.Combine(Path.GetTempPath(), $"flow-escape-{name}.png"));
        }
        Assert.DoesNotContain("LEAVING", game.Output);

        game.RequestClose();
        Assert.True(game.WaitForExit(5000), game.Output);
        Assert.Equal(0, game.ExitCode);
    }

    [SkippableFact]
    public void A_cat_held_while_the_quit_dialog_opens_goes_back_home_and_the_release_moves_nothing()
    {
        var displayName = display.Require();
        var layout = Measure();
        // The stay button lies over the board, so a drop there would have landed on a seat.
        Assert.NotEqual(Held, layout.SeatUnderStay);
        using var game = Start(displayName);
        Thread.Sleep(500);
        int merges = ReadSave(game)!.MergeCount;

        // Pick the cat up and carry it over its partner, then further to where the stay button will be.
        var (hx, hy) = layout.Seats[Held];
        var (px, py) = layout.Seats[Partner];
        game.MoveTo(hx, hy);
        Thread.Sleep(60);
        game.MouseDown();
        Thread.Sleep(90);
        for (int i = 1; i <= 6; i++)
        {
            game.MoveTo(hx + (px - hx) * i / 6, hy + (py - hy) * i / 6);
            Thread.Sleep(45);
        }
        for (int i = 1; i <= 8; i++)
        {
            game.MoveTo(px + (layout.Stay.x - px) * i / 8, py + (layout.Stay.y - py) * i / 8);
            Thread.Sleep(45);
        }

        // Escape twice, quickly, with the cat still in hand: the quit dialog opens.
        game.Tap("Escape");
        Thread.Sleep(250);
        game.Tap("Escape");
        Thread.Sleep(700);
        game.Screenshot(Path.Combine(Path.GetTempPath(), "flow-quit-dialog-held-cat.png"));

        // Let go over the stay button, which lies over another seat.
        game.MouseUp();
        Thread.Sleep(900);
        var afterRelease = ReadSave(game)!;
        Assert.Equal(merges, afterRelease.MergeCount);
        // No cat moved: not to the seat under the pointer, and none swapped away from it.
        Assert.Contains(afterRelease.DisplayedCats, c => c.Coordinate == Held && c.level == 3);
        Assert.Contains(afterRelease.DisplayedCats, c => c.Coordinate == Partner && c.level == 3);
        Assert.Contains(afterRelease.DisplayedCats, c => c.Coordinate == Other && c.level == 5);

        // Stay closes the dialog; the board is as it was, and the game goes on.
        game.Click(layout.Stay.x, layout.Stay.y);
        Thread.Sleep(900);
        game.Screenshot(Path.Combine(Path.GetTempPath(), "flow-after-stay.png"));
        game.RequestClose();
        Assert.True(game.WaitForExit(5000), game.Output);
        Assert.Equal(0, game.ExitCode);
        var final = ReadSave(game)!;
        Assert.Equal(merges, final.MergeCount);
        Assert.Contains(final.DisplayedCats, c => c.Coordinate == Held && c.level == 3);
        Assert.Contains(final.DisplayedCats, c => c.Coordinate == Partner && c.level == 3);
    }
}
