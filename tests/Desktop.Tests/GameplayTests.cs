using System.Diagnostics;
using System.Text.RegularExpressions;

namespace CapsuleCats.Desktop.Tests;

/// <summary>Plays the core loop in the real window with real mouse input, and checks what the save holds.</summary>
[Collection("display")]
public sealed class GameplayTests(DisplayFixture display)
{
    static GameData? ReadSave(GameProcess game)
    {
        var path = Path.Combine(game.DataDir, "privateData");
        for (int attempt = 0; attempt < 5; attempt++)
        {
            try
            {
                if (!File.Exists(path)) return null;
                return GameDataJson.TryRead(File.ReadAllBytes(path), out _);
            }
            catch (IOException) { Thread.Sleep(20); }
        }
        return null;
    }

    static GameData WaitForSave(GameProcess game, Func<GameData, bool> condition, int timeoutMs, Action? poke = null)
    {
        var sw = Stopwatch.StartNew();
        GameData? last = null;
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            last = ReadSave(game);
            if (last != null && condition(last)) return last;
            poke?.Invoke();
            Thread.Sleep(100);
        }
        throw new TimeoutException($"the save never reached the expected state; last: {(last == null ? "none" : GameDataJson.ToText(last))}\n{game.Output}");
    }

    static void WaitForLoader(GameProcess game)
    {
        // The loader logs the frames of its canvas fade as a bare number when it hands over to the game.
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 20000)
        {
            if (Regex.IsMatch(game.ReadLog(), @"^\d\d:\d\d:\d\d\.\d{3} \d+$", RegexOptions.Multiline)) return;
            Thread.Sleep(100);
        }
        throw new TimeoutException("the loader never finished:\n" + game.Output);
    }

    [SkippableFact]
    public void Drop_open_and_merge_by_mouse_and_the_save_holds_the_merged_cat()
    {
        using var game = GameProcess.Start(display.Require(), "--seed", "5");
        game.WaitForWindow();
        WaitForLoader(game);

        // Tap the drop button until two capsules stand on the board.
        var (bx, by) = Screen540.DropButton;
        var withCapsules = WaitForSave(game, d => d.DisplayedBoxes.Count >= 2, 30000, poke: () => game.Click(bx, by));
        var boxes = withCapsules.DisplayedBoxes.Take(2).Select(b => b.Coordinate).ToArray();

        // Open both: each becomes a level-1 cat on its seat.
        foreach (var c in boxes)
        {
            var (x, y) = Screen540.Seat(c);
            WaitForSave(game, d => d.DisplayedCats.Any(cat => cat.Coordinate == c), 10000, poke: () => game.Click(x, y));
        }
        var opened = ReadSave(game)!;
        Assert.All(boxes, c => Assert.Equal(1, opened.DisplayedCats.Single(cat => cat.Coordinate == c).level));

        // Drag the first cat onto the second: one level-2 cat on the second seat, nothing left on the first.
        var (x0, y0) = Screen540.Seat(boxes[0]);
        var (x1, y1) = Screen540.Seat(boxes[1]);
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
