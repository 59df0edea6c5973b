/*
 * Plays the first-run tutorial through a TutorialGame that each test creates and disposes,
 * checking step number, text, masks, hand pointers and board after every move. The steps run in a
 * fixed order: welcome (0), first capsule (1), second capsule (2), merge (3), new cat panel (4),
 * drop button (5). PlayTo brings a game to a given step so a test can begin midway, and time
 * passes only as the host steps frames. DataBox keeps its flags in statics, so the class belongs
 * to a named collection, whose tests xunit does not run in parallel with each other.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Tutorials;

/// <summary>A fresh record plays the tutorial step by step, with taps and drags only, to its end.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TutorialStepTests
{
    /// <summary>
    /// Length of one frame in seconds; the tests add it where an animation or countdown may land a
    /// frame early or late.
    /// </summary>
    const float Frame = 1f / 60f;

    [Fact]
    public void A_fresh_record_opens_on_the_welcome_with_the_hand_at_seat_7_3()
    {
        using var game = new TutorialGame();

        Assert.True(DataBox.isTutorial);
        Assert.True(game.Hub.TutorialBox!.activeSelf);
        Assert.Equal(0, game.Step);
        Assert.Equal(Tutorial.WelcomeText, game.Tutorial.text.text);
        Assert.Equal([0], game.ActiveMasks);
        Assert.True(game.Tutorial.BlackoutGroup.activeSelf);
        var hand = game.Tutorial.HandObject;
        Assert.True(hand.activeSelf);
        Assert.Equal(game.HandPointFor(Tutorial.WelcomeSeat), hand.transform.position);
        // There are two hands: HandObject points at seats on the board, HandObjectUI at the drop
        // button in step 5.
        Assert.False(game.Tutorial.HandObjectUI.activeSelf);

        // The hand keeps pressing while nobody touches, and nothing else happens.
        game.Host.StepSeconds(3.5f);
        Assert.Equal(0, game.Step);
        Assert.Empty(game.Data.DisplayedBoxes);
        // GameStart stays false for the whole tutorial and turns true only on the frame after its
        // end.
        Assert.False(DataBox.GameStart);
    }

    [Fact]
    public void The_hand_presses_down_to_the_pressed_scale_and_springs_back_once_a_second()
    {
        using var game = new TutorialGame();
        var hand = game.Tutorial.HandObject.transform;

        // One sample per frame, taken after the step: 180 samples cover three seconds.
        var scales = new List<float>();
        for (int i = 0; i < 180; i++)
        {
            game.Host.Step();
            scales.Add(hand.localScale.X);
        }

        Assert.Equal(0.65f, scales.Min(), 2);
        // The deepest points of the presses come a second apart.
        var deepest = Enumerable.Range(1, scales.Count - 2)
            .Where(i => scales[i] < 0.7f && scales[i] <= scales[i - 1] && scales[i] < scales[i + 1]).ToList();
        // A dip must be strictly lower than the next sample but may equal the one before, so a
        // flat bottom counts once, at its last frame. The first and last samples lack a neighbour
        // and are left out, so three seconds may show two dips or three.
        Assert.InRange(deepest.Count, 2, 3);
        // One second is 60 frames, give or take one for rounding.
        Assert.InRange(deepest[1] - deepest[0], 59, 61);
        // In between, the hand is back at rest, and the next press takes 0.8 s down.
        int rest = Enumerable.Range(deepest[0], deepest[1] - deepest[0]).MaxBy(i => scales[i]);
        Assert.InRange(scales[rest], 0.98f, 1.0001f);
        // 0.8 s is 48 frames, plus or minus one. MaxBy returns the first index among equal maxima,
        // so a pause at full scale would lengthen this span and fail the test.
        Assert.InRange(deepest[1] - rest, 47, 49);
    }

    public static TheoryData<string> WelcomeInputs => new() { "touch", "key" };

    [Theory]
    [MemberData(nameof(WelcomeInputs))]
    public void Any_touch_or_key_on_the_welcome_drops_the_first_capsule_on_6_2_after_0_3_s(string input)
    {
        using var game = new TutorialGame();

        // Any value other than "touch" takes the key branch, so a new entry in WelcomeInputs needs
        // its own case here.
        if (input == "touch") game.TouchWelcome();
        else game.Host.PressKey(KeyCode.Space);

        Assert.Equal(1, game.Step);
        Assert.Equal(Tutorial.OpenText, game.Tutorial.text.text);
        Assert.False(game.Tutorial.HandObject.activeSelf);
        Assert.Equal([0], game.ActiveMasks);
        // The step and its text change with the input itself, while the seat stays empty until the
        // 0.3 s delay has run.
        Assert.Null(game.On<NormalBox>(Tutorial.FirstSeat));

        game.Host.StepSeconds(0.3f);
        var box = game.On<NormalBox>(Tutorial.FirstSeat);
        Assert.NotNull(box);
        Assert.Equal(1, box.Info.CatLevel);
        var entry = Assert.Single(game.Data.DisplayedBoxes);
        // The record must list the very object the box on the board holds, not an equal copy.
        Assert.Same(box.Info, entry);
        // The capsule is already in the save file on disk, without a quit or pause.
        Assert.Single(game.Host.ReadSave().DisplayedBoxes);

        // Half a second later the hand points at the capsule.
        game.Host.StepSeconds(0.5f);
        Assert.True(game.Tutorial.HandObject.activeSelf);
        Assert.Equal(game.HandPointFor(Tutorial.FirstSeat), game.Tutorial.HandObject.transform.position);
    }

    [Fact]
    public void Opening_the_first_capsule_moves_on_and_drops_the_second_on_6_3_after_0_2_s()
    {
        using var game = new TutorialGame();
        game.PlayTo(1);

        game.OpenCapsuleOn(Tutorial.FirstSeat);

        Assert.Equal(2, game.Step);
        Assert.Equal(Tutorial.AgainText, game.Tutorial.text.text);
        Assert.Equal([1], game.ActiveMasks);
        Assert.False(game.Tutorial.HandObject.activeSelf);
        Assert.Equal(1, game.On<Cat>(Tutorial.FirstSeat)!.CatLevel);
        Assert.Null(game.On<NormalBox>(Tutorial.SecondSeat));

        game.Host.StepSeconds(0.2f);
        Assert.NotNull(game.On<NormalBox>(Tutorial.SecondSeat));
        game.Host.StepSeconds(0.5f);
        Assert.Equal(game.HandPointFor(Tutorial.SecondSeat), game.Tutorial.HandObject.transform.position);
        Assert.True(game.Tutorial.HandObject.activeSelf);
    }

    [Fact]
    public void Opening_the_second_capsule_shows_the_drag_from_6_2_to_6_3()
    {
        using var game = new TutorialGame();
        game.PlayTo(2);

        game.OpenCapsuleOn(Tutorial.SecondSeat);

        Assert.Equal(3, game.Step);
        Assert.Equal(Tutorial.MergeText, game.Tutorial.text.text);
        Assert.Equal([2], game.ActiveMasks);
        var hand = game.Tutorial.HandObject;
        var from = game.HandPointFor(Tutorial.FirstSeat);
        var to = game.HandPointFor(Tutorial.SecondSeat);

        // One gesture: shown at the first seat, pressed, carried to the second, released; then again.
        Assert.True(hand.activeSelf);
        Assert.Equal(from, hand.transform.position);
        // 0.4 s and one spare frame make 25 frames: the hand is fully pressed but has not yet left
        // the first seat.
        game.Host.StepSeconds(0.1f + 0.3f + Frame);
        Assert.Equal(0.65f, hand.transform.localScale.X, 2);
        Assert.Equal(from, hand.transform.position);
        game.Host.StepSeconds(0.7f);
        // The carried position is compared with a small tolerance, unlike the resting position at
        // the first seat, which must match exactly.
        Assert.True(Vector3.Distance(to, hand.transform.position) < 0.01f, $"hand at {hand.transform.position}, expected {to}");
        Assert.True(hand.activeSelf);
        game.Host.StepSeconds(0.1f);
        Assert.True(hand.activeSelf);
        Assert.Equal(from, hand.transform.position);
        Assert.Equal(1f, hand.transform.localScale.X, 3);
    }

    [Fact]
    public void Merging_the_two_cats_opens_the_new_cat_panel_and_closing_it_shows_the_drop_step()
    {
        using var game = new TutorialGame();
        game.PlayTo(3);

        game.MergeTheTwoCats();

        Assert.Equal(4, game.Step);
        // Step 4 shows neither mask nor hand; it lasts until the new cat panel is closed.
        Assert.Empty(game.ActiveMasks);
        Assert.False(game.Tutorial.HandObject.activeSelf);
        Assert.True(game.NewCat.gameObject.activeSelf);
        Assert.Equal(2, game.On<Cat>(Tutorial.SecondSeat)!.CatLevel);
        Assert.Null(game.Seat(Tutorial.FirstSeat).AllocatedObject);

        game.CloseNewCatPanel();

        Assert.Equal(5, game.Step);
        Assert.Equal(Tutorial.DropText, game.Tutorial.text.text);
        Assert.Equal([3], game.ActiveMasks);
        Assert.False(game.Tutorial.HandObjectUI.activeSelf);
        game.Host.StepSeconds(0.6f);
        Assert.True(game.Tutorial.HandObjectUI.activeSelf);
        Assert.False(game.Tutorial.HandObject.activeSelf);
        game.Host.StepSeconds(0.5f);
        Assert.False(game.NewCat.gameObject.activeSelf);
    }

    [Fact]
    public void Ten_taps_on_the_drop_button_drop_a_capsule_and_end_the_tutorial_once()
    {
        using var game = new TutorialGame();
        game.PlayTo(5);
        game.Host.StepSeconds(1f);
        // A full second in step 5 leaves the countdown at 10, so only the taps bring it down, one
        // per tap.
        Assert.Equal("10", game.Creator.CountDownText.text);

        int taps = game.TapUntilTheCapsuleDrops();

        Assert.Equal(10, taps);
        Assert.False(DataBox.isTutorial);
        // Comparing the whole filtered list also catches a repeated end event or any other event
        // starting with "tuto".
        Assert.Equal(["tuto_end"], game.Analytics.Events.Where(e => e.Name.StartsWith("tuto", StringComparison.Ordinal)).Select(e => e.Name));
        var ended = game.Analytics.Events.Single(e => e.Name == "tuto_end");
        Assert.Null(ended.Parameter);
        Assert.False(game.Hub.TutorialBox!.activeSelf);
        Assert.False(game.Tutorial.BlackoutGroup.activeSelf);
        Assert.False(game.Tutorial.HandObject.activeSelf);
        Assert.False(game.Tutorial.HandObjectUI.activeSelf);
        // Both earlier capsules were opened, so the only box left is the one the taps dropped.
        var dropped = Assert.Single(game.Data.DisplayedBoxes);
        Assert.Equal(BoxType.NORMAL, dropped.BoxType);

        // The game starts properly on the next frame, and the countdown runs on by itself.
        game.Host.Step();
        Assert.True(DataBox.GameStart);
        float counter = game.Creator.TimeCounter;
        game.Host.StepSeconds(2f);
        Assert.InRange(game.Creator.TimeCounter, counter - 2f - 2 * Frame, counter - 2f + 2 * Frame);
    }

    [Fact]
    public void After_the_end_capsules_merges_and_panels_leave_the_tutorial_alone()
    {
        using var game = new TutorialGame();
        game.PlayTo(5);
        game.Host.StepSeconds(1f);
        game.TapUntilTheCapsuleDrops();
        game.Host.Step();

        // Two more level-1 cats merge into a second level-2 cat, which merges with the tutorial's one into a
        // new highest level: its panel opens and closes.
        var first = game.Data.DisplayedBoxes[0].Coordinate;
        game.OpenCapsuleOn(first);
        // An opened cat occupies its seat, so this finds an open seat other than the first one and
        // the tutorial cat's.
        var second = game.Host.Seats.Seats.First(s => s.IsActivated && s.AllocatedObject == null).Coordinate;
        NormalBox.Create(game.Seat(second), 1, true);
        game.OpenCapsuleOn(second);
        game.Host.StepSeconds(1f);
        game.DragSeat(first, second);
        game.Host.StepSeconds(1f);
        game.DragSeat(second, Tutorial.SecondSeat);
        Assert.Equal(3, game.Data.MaxCatLevel);
        Assert.True(game.NewCat.gameObject.activeSelf);
        game.CloseNewCatPanel();
        game.Host.StepSeconds(1f);

        Assert.False(game.NewCat.gameObject.activeSelf);
        // One merge in the tutorial and two here.
        Assert.Equal(3, game.Data.MergeCount);
        Assert.Equal(5, game.Step);
        Assert.False(DataBox.isTutorial);
        Assert.False(game.Hub.TutorialBox!.activeSelf);
        Assert.Single(game.Analytics.Events, e => e.Name == "tuto_end");
    }

    [Fact]
    public void The_save_holds_what_the_tutorial_made()
    {
        using var game = new TutorialGame();
        game.PlayTo(5);
        game.Host.StepSeconds(1f);
        game.TapUntilTheCapsuleDrops();
        // Quitting also runs the end-of-frame work once more, before the save file is read.
        game.Host.Quit();

        var saved = game.Host.ReadSave();
        var cat = Assert.Single(saved.DisplayedCats);
        Assert.Equal(2, cat.level);
        Assert.Equal(Tutorial.SecondSeat, cat.Coordinate);
        Assert.Equal(2, saved.MaxCatLevel);
        Assert.Equal(1, saved.MergeCount);
        // The dropped capsule is still closed, so it counts as a displayed box and not as an
        // opening.
        Assert.Equal(2, saved.OpenCount);
        Assert.Equal(10, saved.TabCreateCount);
        // Two openings of level 1 and one merge into level 2.
        int exp = 2 * CatInfoManager.GetCatInfo(1).OpenExp + CatInfoManager.GetCatInfo(2).MergeExp;
        Assert.Equal(exp, saved.Exp);
        // Guards against a table of zeros, with which the comparison above would prove nothing.
        Assert.True(exp > 0);
        Assert.Single(saved.DisplayedBoxes);
    }
}
