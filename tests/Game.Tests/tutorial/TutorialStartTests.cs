/*
 * Starts the game from records of different shapes and checks whether the tutorial comes up and
 * what happens to the drop countdown. With progress in the record the game starts at once and the
 * countdown runs; with a fresh one the tutorial holds both back. The last test carries the capsule
 * saved by one game into a second game.
 */
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Tutorials;

/// <summary>Only an empty record starts the tutorial, and while it runs the drop countdown waits for taps.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TutorialStartTests
{
    /// <summary>
    /// One frame at 60 per second, the unit of tolerance for the countdown check.
    /// </summary>
    const float Frame = 1f / 60f;

    public static TheoryData<string> RecordsWithProgress => new() { "one capsule", "one cat", "experience", "capsule and experience" };

    /// <summary>
    /// Each case adds just the progress it names. The names must match RecordsWithProgress: one
    /// without a case here would leave the record fresh, and the tutorial would start.
    /// </summary>
    static void Shape(GameData data, string record)
    {
        switch (record)
        {
            case "one capsule":
                data.DisplayedBoxes.Add(new DisplayedBoxInfo { BoxType = BoxType.NORMAL, CatLevel = 1, Coordinate = new Vector2Int(7, 2) });
                break;
            case "one cat":
                data.DisplayedCats.Add(new DisplayedCatInfo(1, new Vector2Int(7, 2)));
                break;
            case "experience":
                data.Exp = 1;
                break;
            case "capsule and experience":
                data.DisplayedBoxes.Add(new DisplayedBoxInfo { BoxType = BoxType.NORMAL, CatLevel = 1, Coordinate = new Vector2Int(7, 2) });
                data.Exp = 7;
                break;
        }
    }

    [Theory]
    [MemberData(nameof(RecordsWithProgress))]
    public void A_record_with_progress_never_shows_the_tutorial(string record)
    {
        using var game = new TutorialGame(d => Shape(d, record));
        game.Host.Step();

        Assert.False(DataBox.isTutorial);
        Assert.False(game.Hub.TutorialBox!.activeSelf);
        Assert.Equal(Tutorial.NoStep, game.Tutorial.NowProceed);
        Assert.True(DataBox.GameStart);
        // The countdown runs by itself, and a touch is only a touch.
        float counter = game.Creator.TimeCounter;
        game.TouchWelcome();
        game.Host.StepSeconds(1f);
        // The tap may use up frames of its own, so the counter may lose up to four frames more
        // than the second waited, or one frame less. From 20 it must end between about 18.93 and
        // 19.02.
        Assert.InRange(game.Creator.TimeCounter, counter - 1f - 4 * Frame, counter - 1f + Frame);
        Assert.Equal(Tutorial.NoStep, game.Tutorial.NowProceed);
        Assert.DoesNotContain(game.Analytics.Events, e => e.Name == Tutorial.TutorialEndEvent);
    }

    [Fact]
    public void A_fresh_record_starts_it_and_holds_off_the_game_start()
    {
        using var game = new TutorialGame();
        game.Host.StepSeconds(2f);

        Assert.True(DataBox.isTutorial);
        Assert.True(game.Hub.TutorialBox!.activeSelf);
        Assert.False(DataBox.GameStart);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_countdown_does_not_run_by_itself_during_the_tutorial(int step)
    {
        using var game = new TutorialGame();
        game.PlayTo(step);
        float counter = game.Creator.TimeCounter;
        int boxes = game.Data.DisplayedBoxes.Count;

        // The wait is far longer than the ten seconds the countdown shows, so a running countdown
        // would have run out by the end of it.
        game.Host.StepSeconds(25f);

        Assert.Equal(counter, game.Creator.TimeCounter);
        Assert.Equal(boxes, game.Data.DisplayedBoxes.Count);
        Assert.Equal("10", game.Creator.CountDownText.text);
        Assert.Equal(step, game.Step);
    }

    [Fact]
    public void A_tutorial_left_after_its_first_capsule_dropped_is_not_resumed()
    {
        List<DisplayedBoxInfo> boxes;
        // The first game is disposed before the second starts, because both work on the same
        // process-wide statics. The boxes are read from the save after quitting, so they are what
        // was really stored.
        using (var first = new TutorialGame())
        {
            first.PlayTo(1);
            first.Host.StepSeconds(0.4f);
            first.Host.Quit();
            boxes = first.Host.ReadSave().DisplayedBoxes;
        }
        Assert.Single(boxes);

        // Only the boxes are carried over, which shows that a single capsule is enough to count as
        // progress.
        using var again = new TutorialGame(d => d.DisplayedBoxes.AddRange(boxes));

        Assert.False(DataBox.isTutorial);
        Assert.False(again.Hub.TutorialBox!.activeSelf);
        Assert.NotNull(again.On<NormalBox>(Tutorial.FirstSeat));
    }
}
