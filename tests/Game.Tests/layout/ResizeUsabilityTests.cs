/*
 * Drives a headless game through pointer input, resizes its screen in the middle of an
 * interaction, and checks that the interaction still ends properly. The drag tests press on a
 * cat's seat, resize, move and release, then compare the cat's stored coordinate and its world
 * position with the expected seat. The panel test opens the level-up panel by earning experience,
 * resizes, and closes it by a tap. Screen points are worked out through the camera when they are
 * needed, as a resize changes where a seat appears.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Layout;

[Collection(GameStaticsCollection.Name)]
public sealed class ResizeUsabilityTests
{
    /// <summary>
    /// The cat starts on From; Empty has to stay without a cat, since the first test expects the
    /// drop to be taken there.
    /// </summary>
    static readonly Vector2Int From = new(6, 2), Empty = new(7, 4);

    static LayoutGame GameWithOneCat() =>
        new(record: d => d.DisplayedCats.Add(new DisplayedCatInfo(1, From)));

    /// <summary>
    /// The lift is added in world units before the projection, so the point stays on the seat's
    /// tile at any screen scale.
    /// </summary>
    static Vector2 OverSeat(LayoutGame game, Vector2Int seat) =>
        game.Host.WorldToScreen(ToXY(game.Host.SeatAt(seat).transform.position) + new Vector2(0, BoardBuilder.SeatTileLift));

    static Vector2 ToXY(Vector3 v) => new(v.X, v.Y);

    static void AssertAt(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"at {actual}, not {expected}");

    /// <summary>
    /// Walks up the parents from t, with t itself counting as under root, and ends with false once
    /// a transform has no parent.
    /// </summary>
    static bool Under(Transform? t, Transform root)
    {
        for (; t != null; t = t.parent)
            if (t == root) return true;
        return false;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    [InlineData(1080, 2340)]
    public void A_cat_picked_up_before_a_resize_lands_on_the_seat_it_is_dropped_on_after_it(int width, int height)
    {
        using var game = GameWithOneCat();
        var cat = game.Host.SeatAt(From).AllocatedObject!.GetComponent<Cat>()!;
        game.Host.PointerDown(OverSeat(game, From));
        game.Host.Step();
        // A move of 20 pixels right and down puts the drag in progress before the screen changes.
        game.Host.PointerMove(OverSeat(game, From) + new Vector2(20, -20));
        game.Host.Step();

        game.Resize(width, height);
        // Computed after the resize: the same seat now projects to another pixel, and a point
        // taken earlier would aim elsewhere.
        var target = OverSeat(game, Empty);
        game.Host.PointerMove(target);
        game.Host.Step(2);
        game.Host.PointerUp(target);
        game.Host.StepSeconds(1);

        Assert.Equal(Empty, cat.Info.Coordinate);
        Assert.Same(cat.gameObject, game.Host.SeatAt(Empty).AllocatedObject);
        // The saved coordinate and the seat's reference could be right while the cat is still
        // drawn elsewhere, so its position is checked too, after a second for it to settle.
        AssertAt(ToXY(game.Host.SeatAt(Empty).transform.position), ToXY(cat.transform.position));
    }

    [Fact]
    public void A_cat_dropped_off_the_board_after_a_resize_glides_back_to_its_seat()
    {
        using var game = GameWithOneCat();
        var cat = game.Host.SeatAt(From).AllocatedObject!.GetComponent<Cat>()!;
        game.Host.PointerDown(OverSeat(game, From));
        game.Host.Step();

        game.Resize(1280, 720);
        // Far left of the landscape screen, between the HUD's corners: no seat there.
        var away = new Vector2(150, 360);
        game.Host.PointerMove(away);
        game.Host.Step(2);
        game.Host.PointerUp(away);
        game.Host.StepSeconds(1);

        Assert.Equal(From, cat.Info.Coordinate);
        AssertAt(ToXY(game.Host.SeatAt(From).transform.position), ToXY(cat.transform.position));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    [InlineData(1080, 2340)]
    [InlineData(480, 1280)]
    public void A_panel_open_during_a_resize_stays_on_screen_and_its_button_still_closes_it(int width, int height)
    {
        using var game = new LayoutGame(level: 3);
        // Gives exactly the experience missing up to level 4, which opens the level-up panel.
        game.Host.Hub.GetExp(LayoutGame.ExpForLevel(4) - game.Data.Exp);
        var panel = game.Host.UI.LevelUpPanel!;
        Assert.True(panel.activeSelf);

        game.Resize(width, height);
        game.Host.StepSeconds(0.6f);

        var screen = new Rect(0, 0, width, height);
        var rect = panel.rectTransform.ScreenRect;
        Assert.True(rect.xMin >= 0 && rect.yMin >= 0 && rect.xMax <= width && rect.yMax <= height, $"the panel at {rect} leaves the {width}x{height} screen");
        var ok = panel.GetComponent<LevelUpPanel>()!.CloseButton;
        var centre = HeadlessHost.ScreenCenterOf(ok.gameObject.rectTransform);
        Assert.True(screen.Contains(centre));
        // The topmost hit may be a child of the button, such as its caption, so any descendant is
        // accepted.
        var hit = game.Host.World.EventSystem.RaycastTop(centre);
        Assert.True(hit != null && Under(hit.transform, ok.transform), $"a tap on the button's centre reaches {hit?.name ?? "nothing"}");

        game.Host.TapUI(ok.gameObject);
        game.Host.StepSeconds(1);

        Assert.False(panel.activeSelf);
    }
}
