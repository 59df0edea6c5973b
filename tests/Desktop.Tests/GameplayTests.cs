using static CapsuleCats.Desktop.Tests.SaveWatch;

namespace CapsuleCats.Desktop.Tests;

/// <summary>Plays the core loop in the real window with real mouse input, and checks what the save holds.</summary>
[Collection("display")]
public sealed class GameplayTests(DisplayFixture display)
{
    [SkippableFact]
    public void Drop_open_and_merge_by_mouse_and_the_save_holds_the_merged_cat()
    {
        var displayName = display.Require();
        // A player past the first-run tutorial (some experience, an empty board).
        static void Returning(GameData d) => d.Exp = 1;

        // Ask the same scene, built headless, where the drop button and the open seats are.
        (int x, int y) dropButton;
        var seatScreen = new Dictionary<Vector2Int, (int x, int y)>();
        using (var oracle = new LayoutOracle(Returning))
        {
            dropButton = LayoutOracle.Centre(oracle.Host.Get<CatCallButton>(true).gameObject.rectTransform);
            foreach (var seat in oracle.Host.Seats.Seats)
            {
                if (!seat.gameObject.activeInHierarchy) continue;
                var p = seat.transform.position;
                var s = oracle.Host.WorldToScreen(new System.Numerics.Vector2(p.X, p.Y + BoardBuilder.SeatTileLift * 0.8f));
                seatScreen[seat.Coordinate] = ((int)MathF.Round(s.X), (int)MathF.Round(Screen540.Height - s.Y));
            }
        }
        CapsuleCats.Engine.Time.Clock = new CapsuleCats.Engine.SystemClock();
        var dataDir = Path.Combine(Path.GetTempPath(), "capsulecats-play-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dataDir);
        var record = new GameData();
        Returning(record);
        File.WriteAllBytes(Path.Combine(dataDir, "privateData"), GameDataJson.ToUtf8(record));

        using var game = GameProcess.StartIn(displayName, dataDir, "--seed", "5");
        game.WaitForWindow();
        WaitForLoader(game);

        // Tap the drop button until two capsules stand on the board.
        var (bx, by) = dropButton;
        var withCapsules = WaitForSave(game, d => d.DisplayedBoxes.Count >= 2, 30000, poke: () => game.Click(bx, by));
        var boxes = withCapsules.DisplayedBoxes.Take(2).Select(b => b.Coordinate).ToArray();

        // Open both: each becomes a level-1 cat on its seat.
        foreach (var c in boxes)
        {
            var (x, y) = seatScreen[c];
            WaitForSave(game, d => d.DisplayedCats.Any(cat => cat.Coordinate == c), 10000, poke: () => game.Click(x, y));
        }
        var opened = ReadSave(game)!;
        Assert.All(boxes, c => Assert.Equal(1, opened.DisplayedCats.Single(cat => cat.Coordinate == c).level));

        // Drag the first cat onto the second: one level-2 cat on the second seat, nothing left on the first.
        var (x0, y0) = seatScreen[boxes[0]];
        var (x1, y1) = seatScreen[boxes[1]];
        var merged = WaitForSave(game, d => d.DisplayedCats.Any(cat => cat.Coordinate == boxes[1] && cat.level == 2), 10000,
            poke: () => game.Drag(x0, y0, x1, y1, steps: 12));
        Assert.DoesNotContain(merged.DisplayedCats, cat => cat.Coordinate == boxes[0]);
        Assert.Equal(2, merged.MaxCatLevel);
        Assert.True(merged.MergeCount >= 1);

        game.RequestClose();
        Assert.True(game.WaitForExit(5000), game.Output);
        Assert.Equal(0, game.ExitCode);
        // The quit wrote the same board once more.
        var final = ReadSave(game)!;
        Assert.Contains(final.DisplayedCats, cat => cat.Coordinate == boxes[1] && cat.level == 2);
    }
}
