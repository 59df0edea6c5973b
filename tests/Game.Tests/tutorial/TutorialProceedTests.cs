/*
 * Tries to push the tutorial where it must not go, through the NowProceed setter and through the
 * static Tutorial.Advance, and checks that step, capsules and end event stay as they were. Most
 * tests play to a step first, make the call and then look at the state; the last starts from a
 * record with experience, so no tutorial runs.
 */
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Tutorials;

/// <summary>The step setter ignores the same step, steps past the last, and everything once the tutorial is over.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TutorialProceedTests
{
    [Theory]
    [InlineData(1)] // the step it stands at: its routine is not started again
    [InlineData(6)]
    [InlineData(Tutorial.NoStep)]
    public void Setting_the_current_step_or_one_past_the_last_changes_nothing(int value)
    {
        using var game = new TutorialGame();
        game.PlayTo(1);
        game.Host.StepSeconds(0.1f);

        game.Tutorial.NowProceed = value;
        game.Host.StepSeconds(1.5f);

        Assert.Equal(1, game.Step);
        Assert.Equal(Tutorial.OpenText, game.Tutorial.text.text);
        // Step 1 drops one capsule, so a routine started a second time would show up here as a
        // second box.
        Assert.Single(game.Data.DisplayedBoxes);
    }

    [Fact]
    public void A_report_past_the_last_step_is_ignored()
    {
        using var game = new TutorialGame();
        game.PlayTo(5);

        Tutorial.Advance();

        Assert.Equal(5, game.Step);
        Assert.True(DataBox.isTutorial);
        Assert.True(game.Hub.TutorialBox!.activeSelf);
    }

    [Fact]
    public void Once_over_neither_reports_nor_the_setter_bring_it_back()
    {
        using var game = new TutorialGame();
        game.PlayTo(5);
        game.Host.StepSeconds(1f);
        // The capsule that drops here is what ends the tutorial, so the calls that follow come too
        // late.
        game.TapUntilTheCapsuleDrops();

        Tutorial.Advance();
        game.Tutorial.NowProceed = 0;
        game.Host.StepSeconds(1f);

        Assert.Equal(5, game.Step);
        Assert.False(DataBox.isTutorial);
        Assert.False(game.Hub.TutorialBox!.activeSelf);
        Assert.False(game.Tutorial.HandObject.activeSelf);
        // Single fails on a repeated event too, so the late Advance must not report the end again.
        Assert.Single(game.Analytics.Events, e => e.Name == Tutorial.TutorialEndEvent);
    }

    [Fact]
    public void Without_the_tutorial_a_normal_capsule_is_made_as_always()
    {
        // Any experience counts as progress and keeps the tutorial from starting, though the box
        // goes on the tutorial's own first seat.
        using var game = new TutorialGame(d => d.Exp = 3);
        var seat = game.Seat(Tutorial.FirstSeat);

        var box = NormalBox.Create(seat, 1, true);

        Assert.Same(box.gameObject, seat.AllocatedObject);
        Assert.Single(game.Data.DisplayedBoxes);
        Assert.DoesNotContain(game.Analytics.Events, e => e.Name == Tutorial.TutorialEndEvent);
    }
}
