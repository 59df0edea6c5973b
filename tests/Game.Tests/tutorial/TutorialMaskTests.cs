/*
 * Plays a TutorialGame to a chosen step and asks the event system what lies on top at given screen
 * points; a point counts as masked when the hit belongs to a TutorialMask. Spots are named by
 * strings, either a seat as "x,y" or the drop button, and Masked turns them into screen points.
 * Other tests send real drags and taps at covered spots and check that the game's data stays as it
 * was. The rest compare the screen positions of the bubble, the hand picture and the arrow with
 * what they must avoid or point at.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Tutorials;

/// <summary>
/// Each step's mask leaves open exactly the spot the step points at, on any window shape and after a resize;
/// touches elsewhere never reach the board; the hands stand where they point.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TutorialMaskTests
{
    /// <summary>
    /// Stands among the seat names in the spot lists. Masked has to compare against it before
    /// parsing, because Parse throws on text that is not two numbers.
    /// </summary>
    const string DropButton = "drop button";
    static readonly Vector2Int Neighbour = new(7, 2);

    /// <summary>Whether a tap at the spot lands on a mask (and so never reaches what lies below).</summary>
    static bool Masked(TutorialGame game, string spot)
    {
        var screen = spot == DropButton ? HeadlessHost.ScreenCenterOf(game.DropButton) : game.OverSeat(Parse(spot));
        game.Host.World.MakeCurrent();
        // Only the topmost hit counts, and its parents are searched too, so a hit on a child of
        // the mask is still a hit on the mask. No hit at all reads as open.
        var hit = game.Host.World.EventSystem.RaycastTop(screen);
        return hit != null && hit.GetComponentInParent<TutorialMask>() != null;
    }

    static Vector2Int Parse(string seat)
    {
        var parts = seat.Split(',');
        return new Vector2Int(int.Parse(parts[0]), int.Parse(parts[1]));
    }

    /// <summary>
    /// Each row holds a step, the spots that must be open and those that must be masked. A spot in
    /// neither list, such as 7,2 at steps 1 and 2, is not checked. At step 4, which ends when the
    /// new-cat panel is closed, the second list is empty and Assert.All passes on it.
    /// </summary>
    public static TheoryData<int, string[], string[]> OpenSpots => new()
    {
        { 0, ["6,2"], ["6,3", "7,3", "7,2", DropButton] },
        { 1, ["6,2"], ["6,3", "7,3", DropButton] },
        { 2, ["6,3"], ["6,2", "7,3", DropButton] },
        { 3, ["6,2", "6,3"], ["7,2", "7,3", DropButton] },
        { 4, ["6,2", "6,3", "7,2", DropButton], [] },
        { 5, [DropButton], ["6,2", "6,3", "7,2"] },
    };

    [Theory]
    [MemberData(nameof(OpenSpots))]
    public void Each_step_leaves_open_only_the_spot_it_points_at(int step, string[] open, string[] closed)
    {
        using var game = new TutorialGame();
        game.PlayTo(step);
        // A panel that is closing still dims the screen for a moment.
        game.Host.StepSeconds(0.5f);

        Assert.All(open, spot => Assert.False(Masked(game, spot), $"step {step}: {spot} is masked"));
        Assert.All(closed, spot => Assert.True(Masked(game, spot), $"step {step}: {spot} is open"));
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    public void The_merge_mask_fits_any_window_and_follows_a_resize(int width, int height)
    {
        using var game = new TutorialGame(width: 720, height: 1280);
        game.PlayTo(3);

        // The window changes only after step 3 is reached, so the mask has to move an opening it
        // has already placed. The 720x1280 case keeps the size and serves as the baseline.
        game.Host.Resize(width, height);
        game.Host.Step(2);

        Assert.False(Masked(game, "6,2"));
        Assert.False(Masked(game, "6,3"));
        Assert.True(Masked(game, "7,2"));
        Assert.True(Masked(game, "7,3"));
        Assert.True(Masked(game, DropButton));
        // Still playable: the merge goes through the cut-out.
        game.MergeTheTwoCats();
        Assert.Equal(4, game.Step);
    }

    /// <summary>Whether a tap at a screen point lands on a mask.</summary>
    static bool MaskedAt(TutorialGame game, Vector2 screen)
    {
        game.Host.World.MakeCurrent();
        var hit = game.Host.World.EventSystem.RaycastTop(screen);
        return hit != null && hit.GetComponentInParent<TutorialMask>() != null;
    }

    // The opening has the seat's rounded corners: the corners of its bounding box are dark, its straight
    // edges and middle open, at any window size.
    [Theory]
    [InlineData(0, 720, 1280)]
    [InlineData(0, 540, 960)]
    [InlineData(3, 720, 1280)]
    [InlineData(3, 1280, 720)]
    [InlineData(5, 720, 1280)]
    [InlineData(5, 540, 960)]
    public void The_opening_follows_the_rounded_shape_of_its_spot(int step, int width, int height)
    {
        using var game = new TutorialGame(width: width, height: height);
        game.PlayTo(step);
        game.Host.StepSeconds(0.5f);
        // Single also fails the test if no mask, or more than one, is active at this step.
        var mask = game.Tutorial.Blackouts.Single(m => m.activeInHierarchy).GetComponent<TutorialMask>()!;
        var (opening, radius) = mask.Opening();
        var hole = opening!.Value;
        Assert.True(radius > 4, $"the opening has rounded corners (radius {radius})");

        // Half a pixel in from a corner of the box is still outside the rounding. With a radius of
        // 10 the point lies 9.5 * √2, about 13.4, from the centre of the corner's arc, so the mask
        // must catch it.
        const float inset = 0.5f;
        Vector2[] corners =
        [
            new(hole.xMin + inset, hole.yMin + inset), new(hole.xMax - inset, hole.yMin + inset),
            new(hole.xMin + inset, hole.yMax - inset), new(hole.xMax - inset, hole.yMax - inset),
        ];
        Assert.All(corners, p => Assert.True(MaskedAt(game, p), $"step {step}: the corner {p} of the opening {hole} is open"));
        // The middle of each side lies away from the rounded corners, so two pixels in from the
        // edge must already be open.
        Vector2[] inside =
        [
            hole.center, new(hole.center.X, hole.yMax - 2), new(hole.center.X, hole.yMin + 2),
            new(hole.xMin + 2, hole.center.Y), new(hole.xMax - 2, hole.center.Y),
        ];
        Assert.All(inside, p => Assert.False(MaskedAt(game, p), $"step {step}: {p} inside the opening {hole} is masked"));
        // Past the soft edge the mask is solid again.
        float past = radius;
        Vector2[] outside = [new(hole.center.X, hole.yMax + past), new(hole.xMax + past, hole.center.Y)];
        Assert.All(outside, p => Assert.True(MaskedAt(game, p), $"step {step}: {p} beyond the opening {hole} is open"));
    }

    [Fact]
    public void A_drag_that_starts_outside_the_cut_out_leaves_the_cat_in_place()
    {
        using var game = new TutorialGame();
        game.PlayTo(2);
        // At step 2 this cat stands on the first seat while the opening is over the second, so the
        // drag's press lands on the mask.
        var cat = game.On<Cat>(Tutorial.FirstSeat)!;
        game.Host.StepSeconds(1f);

        game.DragSeat(Tutorial.FirstSeat, Neighbour);
        game.Host.StepSeconds(1f);

        // Both seats and the cat's own record are checked, so a move carried out only in part
        // would show as well.
        Assert.Same(cat.gameObject, game.Seat(Tutorial.FirstSeat).AllocatedObject);
        Assert.Null(game.Seat(Neighbour).AllocatedObject);
        Assert.Equal(Tutorial.FirstSeat, cat.Info.Coordinate);
        Assert.Equal(2, game.Step);
    }

    [Fact]
    public void A_tap_on_the_drop_button_outside_its_step_is_caught_by_the_mask()
    {
        using var game = new TutorialGame();
        game.PlayTo(1);

        game.TapDropButton();

        Assert.Equal(0, game.Data.TabCreateCount);
        // An exact comparison of floats works here because nothing may have been taken off the
        // counter at all.
        Assert.Equal(CreateManager.StartSeconds, game.Creator.TimeCounter);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    public void The_message_bubble_keeps_off_the_seats_and_the_drop_button(int width, int height)
    {
        using var game = new TutorialGame();
        game.Host.Resize(width, height);
        game.Host.Step(2);

        var bubble = game.Tutorial.text.transform.parent!.gameObject.rectTransform.ScreenRect;
        var taken = new[] { Tutorial.FirstSeat, Tutorial.SecondSeat, Tutorial.WelcomeSeat, new Vector2Int(6, 4), new Vector2Int(7, 4) }
            .Select(c => game.OverSeat(c)).ToList();
        Assert.All(taken, p => Assert.False(bubble.Contains(p), $"the bubble {bubble} covers the seat at {p}"));
        Assert.False(bubble.Contains(HeadlessHost.ScreenCenterOf(game.DropButton)));
        // The width check matters for the assertions above too: an empty rectangle would contain
        // none of the points and pass them.
        Assert.True(bubble.width > 0 && bubble.xMin >= 0 && bubble.xMax <= width && bubble.yMin >= 0 && bubble.yMax <= height,
            $"the bubble {bubble} leaves the {width}x{height} screen");
    }

    /// <summary>
    /// The local origin of a RectTransform is its pivot, so sending zero through the matrix gives
    /// the pivot's screen position whatever the size or squeeze.
    /// </summary>
    static Vector2 PivotOnScreen(RectTransform rt) => Vector2.Transform(Vector2.Zero, rt.localToWorld);

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void The_hand_picture_shows_the_world_hand_where_the_camera_sees_it(int width, int height)
    {
        using var game = new TutorialGame();
        game.Host.Resize(width, height);
        game.Host.Step();
        var hand = game.Tutorial.HandObject;
        var picture = game.Host.Get<HandPicture>();
        var image = picture.GetComponent<Image>()!;

        Assert.True(image.enabled);
        var p = hand.transform.position;
        // The hand lives in the world and its picture in the UI, so the two can only be compared
        // after the hand's position, shifted by the picture's offset, has gone through the camera.
        // They must agree to within a pixel.
        var expected = game.Host.WorldToScreen(new Vector2(p.X, p.Y) + picture.WorldOffset);
        Assert.True(Vector2.Distance(expected, PivotOnScreen(picture.gameObject.rectTransform)) < 1f);
        Assert.Equal(hand.transform.localScale.X, picture.transform.localScale.X, 3);

        // Leaving the welcome step hides the world hand, and the picture has to follow by
        // switching its image off.
        game.TouchWelcome();
        Assert.False(hand.activeSelf);
        Assert.False(image.enabled);
    }

    [Fact]
    public void The_drop_step_arrow_points_down_at_the_drop_button()
    {
        using var game = new TutorialGame();
        game.PlayTo(5);
        game.Host.StepSeconds(0.7f);

        var arrow = game.Tutorial.HandObjectUI.rectTransform;
        var button = game.DropButton.ScreenRect;
        var tip = PivotOnScreen(arrow);
        Assert.True(game.Tutorial.HandObjectUI.activeInHierarchy);
        // Precision 0 rounds both values to whole pixels before comparing them.
        Assert.Equal(button.center.X, tip.X, 0);
        // The tip may dip 10 pixels below the button's top edge or hover up to 30 above it: with
        // yMax at 200, anything from 190 to 230 passes.
        Assert.InRange(tip.Y, button.yMax - 10, button.yMax + 30);
    }
}
