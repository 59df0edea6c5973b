using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;

namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// A new player in the real window: the tutorial from a fresh data folder to its end with mouse clicks and
/// drags only, a turn of the window to landscape and back, a clean close, and a next start without it.
/// </summary>
[Collection("display")]
public sealed class TutorialTests(DisplayFixture display)
{
    const int StepTimeoutMs = 15000;
    static readonly Vector2Int FirstSeat = new(6, 2), SecondSeat = new(6, 3);

    /// <summary>Where the player clicks, asked of the same scene built headless at the window's size.</summary>
    sealed record Spots((int x, int y) First, (int x, int y) Second, (int x, int y) Drop, (int x, int y) NewCatOk, (int x, int y) Away,
        int TutorialExp);

    static Spots FindSpots()
    {
        using var oracle = new LayoutOracle(null);
        var host = oracle.Host;
        (int x, int y) Seat(Vector2Int c)
        {
            var p = host.SeatAt(c).transform.position;
            var s = host.WorldToScreen(new Vector2(p.X, p.Y + BoardBuilder.SeatTileLift));
            return ((int)MathF.Round(s.X), (int)MathF.Round(Screen540.Height - s.Y));
        }
        var drop = LayoutOracle.Centre(host.Get<CreateManager>(true).CallButton.gameObject.rectTransform);
        var ok = LayoutOracle.Centre(host.Get<NewcatOpenPanel>(true).CloseButton.gameObject.rectTransform);
        // Between the board and the drop button, off every seat and button: a touch that only moves the welcome on.
        var away = (Screen540.Width / 2, (Seat(new Vector2Int(6, 4)).y + drop.y) / 2);
        // Two level-1 openings and one merge into level 2.
        int exp = 2 * CatInfoManager.GetCatInfo(1).OpenExp + CatInfoManager.GetCatInfo(2).MergeExp;
        return new Spots(Seat(FirstSeat), Seat(SecondSeat), drop, ok, away, exp);
    }

    static GameData? ReadSave(string dataDir)
    {
        var path = Path.Combine(dataDir, "privateData");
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

    /// <summary>Polls the save until it holds the state, acting between looks; fails with the last save seen.</summary>
    static GameData WaitForSave(GameProcess game, string what, Func<GameData, bool> condition, Action? act = null, int timeoutMs = StepTimeoutMs)
    {
        var sw = Stopwatch.StartNew();
        GameData? last = null;
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            if (game.HasExited) throw new InvalidOperationException($"the game exited while waiting for {what}:\n{game.Output}");
            last = ReadSave(game.DataDir);
            if (last != null && condition(last)) return last;
            act?.Invoke();
            Thread.Sleep(100);
        }
        throw new TimeoutException($"{what} never reached the save; last: {(last == null ? "none" : GameDataJson.ToText(last))}\n{game.Output}");
    }

    static void WaitForLoader(GameProcess game)
    {
        // The loader logs the frames of its canvas fade as a bare number when it hands over to the game; the
        // process's own output is read, since a second run shares the data folder's log file.
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 20000)
        {
            if (Regex.IsMatch(game.Output, @"^\d\d:\d\d:\d\d\.\d{3} \d+\r?$", RegexOptions.Multiline)) return;
            Thread.Sleep(100);
        }
        throw new TimeoutException("the loader never finished:\n" + game.Output);
    }

    static int TutorialEnds(string dataDir)
    {
        var path = Path.Combine(dataDir, JsonLinesAnalytics.FileName);
        if (!File.Exists(path)) return 0;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return Regex.Matches(reader.ReadToEnd(), "\"name\":\"tuto_end\"").Count;
    }

    static void Resize(GameProcess game, string display, int width, int height)
    {
        var (exit, output) = Tools.Run("xdotool", ["windowsize", game.Window.ToString(), width.ToString(), height.ToString()], display, 5000);
        Assert.True(exit == 0, $"xdotool windowsize failed: {output}");
        var sw = Stopwatch.StartNew();
        while (game.WindowSize() != (width, height) && sw.ElapsedMilliseconds < 5000) Thread.Sleep(100);
        Assert.Equal((width, height), game.WindowSize());
        Assert.False(game.HasExited, game.Output);
    }

    [SkippableFact]
    public void A_new_player_is_led_through_the_tutorial_by_mouse_and_the_save_keeps_its_result()
    {
        var displayName = display.Require();
        var spots = FindSpots();
        using var game = GameProcess.Start(displayName, "--seed", "7");
        game.WaitForWindow();
        WaitForLoader(game);

        // Welcome: any touch drops the first capsule on its seat.
        WaitForSave(game, "the first capsule", d => d.DisplayedBoxes.Any(b => b.Coordinate == FirstSeat),
            () => game.Click(spots.Away.x, spots.Away.y));
        WaitForSave(game, "the first cat", d => d.DisplayedCats.Any(c => c.Coordinate == FirstSeat),
            () => game.Click(spots.First.x, spots.First.y));
        WaitForSave(game, "the second capsule", d => d.DisplayedBoxes.Any(b => b.Coordinate == SecondSeat));
        WaitForSave(game, "the second cat", d => d.DisplayedCats.Any(c => c.Coordinate == SecondSeat),
            () => game.Click(spots.Second.x, spots.Second.y));
        Assert.Equal(0, TutorialEnds(game.DataDir));

        // Merge by dragging the first cat onto the second; the new-cat panel opens, and closing it leads to the drop button.
        var merged = WaitForSave(game, "the merged cat", d => d.DisplayedCats.Any(c => c.Coordinate == SecondSeat && c.level == 2),
            () => game.Drag(spots.First.x, spots.First.y, spots.Second.x, spots.Second.y, steps: 12));
        Assert.DoesNotContain(merged.DisplayedCats, c => c.Coordinate == FirstSeat);
        WaitForSave(game, "a tap on the drop button", d => d.TabCreateCount >= 1, () =>
        {
            game.Click(spots.NewCatOk.x, spots.NewCatOk.y);
            game.Click(spots.Drop.x, spots.Drop.y);
        });

        // Only taps move the countdown now; the tap that brings it to zero drops a capsule and ends the tutorial.
        var dropped = WaitForSave(game, "the dropped capsule", d => d.DisplayedBoxes.Count >= 1,
            () => game.Click(spots.Drop.x, spots.Drop.y), timeoutMs: 30000);
        Assert.InRange(dropped.TabCreateCount, 10, 14);
        var sw = Stopwatch.StartNew();
        while (TutorialEnds(game.DataDir) == 0 && sw.ElapsedMilliseconds < 5000) Thread.Sleep(100);
        Assert.Equal(1, TutorialEnds(game.DataDir));

        // Landscape and back: the game runs on (the cats keep earning) and takes clicks afterwards.
        var gold = ReadSave(game.DataDir)!.Gold;
        Resize(game, displayName, 960, 540);
        WaitForSave(game, "gold earned in landscape", d => d.Gold > gold);
        Resize(game, displayName, 540, 960);
        int taps = ReadSave(game.DataDir)!.TabCreateCount;
        WaitForSave(game, "a tap after the resize", d => d.TabCreateCount > taps, () => game.Click(spots.Drop.x, spots.Drop.y));

        game.RequestClose();
        Assert.True(game.WaitForExit(5000), game.Output);
        Assert.Equal(0, game.ExitCode);

        var saved = ReadSave(game.DataDir)!;
        var cat = Assert.Single(saved.DisplayedCats);
        Assert.Equal((SecondSeat, 2), (cat.Coordinate, cat.level));
        Assert.Equal(2, saved.MaxCatLevel);
        Assert.Equal(1, saved.MergeCount);
        Assert.Equal(2, saved.OpenCount);
        Assert.Equal(spots.TutorialExp, saved.Exp);

        // The next start has progress to show: no tutorial, so the countdown drops capsules by itself.
        using var next = GameProcess.StartIn(displayName, game.DataDir, "--seed", "7");
        next.WaitForWindow();
        WaitForLoader(next);
        int boxes = ReadSave(next.DataDir)!.DisplayedBoxes.Count;
        WaitForSave(next, "a capsule dropped without any input", d => d.DisplayedBoxes.Count > boxes, timeoutMs: 20000);
        next.RequestClose();
        Assert.True(next.WaitForExit(5000), next.Output);
        Assert.Equal(0, next.ExitCode);
        Assert.Equal(1, TutorialEnds(next.DataDir));
    }
}
