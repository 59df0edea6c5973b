/*
 * Checks what a drag does when the pointer lets go: merge with a cat of the same level, trade
 * seats with another cat or a capsule, move to an empty seat, or glide back. Tests seed the
 * record, drive the pointer with DragSeatToSeat, Drag or single input steps, and then let frames
 * run. Coordinates, record entries and seat ownership change at the drop while the objects arrive
 * some frames later, so many tests check once right after the drop and again after a wait. The
 * later tests cover seat markers and presses that must not start a drag.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Board;

[Collection(GameStaticsCollection.Name)]
public sealed class DragMergeSwapTests
{
    /// <summary>
    /// Adds entries to the record before the board is built, so the cats appear through the normal
    /// restore; it can be called more than once on the same record.
    /// </summary>
    static void Cats(GameData d, params (int level, int x, int y)[] cats)
    {
        foreach (var (level, x, y) in cats) d.DisplayedCats.Add(BoardGame.CatEntry(level, x, y));
    }

    static Vector3 SeatPosition(BoardGame game, int x, int y) => game.Seat(x, y).transform.position;

    /// <summary>
    /// A cat is at rest only when its place agrees everywhere: its position, both glide flags, its
    /// own coordinate, its record entry, and the seat's link back to it. A swap that updates just
    /// one side fails here. Depth is not compared.
    /// </summary>
    static void AssertResting(BoardGame game, Cat cat, int x, int y)
    {
        var p = cat.transform.position;
        var s = SeatPosition(game, x, y);
        // The board's objects are drawn scaled, so a world position reads back within a float step.
        Assert.Equal(s.X, p.X, 1e-4f);
        Assert.Equal(s.Y, p.Y, 1e-4f);
        Assert.False(cat.GetComponent<AutoPositionMove>()!.isMoveToNewPosition || cat.GetComponent<AutoPositionMove>()!.isGoToBack);
        Assert.Equal(new Vector2Int(x, y), cat.Coordinate);
        Assert.Equal(new Vector2Int(x, y), cat.Info.Coordinate);
        Assert.Same(cat.gameObject, game.Seat(x, y).AllocatedObject);
    }

    [Fact]
    public void Dropping_a_cat_on_a_cat_of_its_level_merges_them_into_the_next_level_on_the_base_seat()
    {
        using var game = new BoardGame(d => Cats(d, (3, 6, 2), (3, 7, 3)));
        var baseCat = game.CatOn(7, 3)!;
        var dragged = game.CatOn(6, 2)!;
        int exp = game.Data.Exp;
        // Set by hand although only two cats are on the board, so that the false value after the
        // drop shows that the merge itself cleared it.
        game.Seats.IsFull = true;

        game.DragSeatToSeat(6, 2, 7, 3);

        Assert.Equal(4, baseCat.CatLevel);
        Assert.Equal(1, game.Data.MergeCount);
        // The experience comes from the level reached, 4, and not from the level 3 of the two cats
        // that were merged.
        Assert.Equal(exp + CatInfoManager.GetCatInfo(4).MergeExp, game.Data.Exp);
        Assert.False(game.Seats.IsFull);
        Assert.True(game.Rules.GetComponent<MergeCombo>()!.InCombo);
        // The old seat is free from the moment of the drop, although the dragged cat still exists
        // and is playing its merge animation.
        Assert.Null(game.Seat(6, 2).AllocatedObject);
        Assert.True(dragged.GetComponent<AutoPositionMove>()!.IsMergedCat);

        game.StepSeconds(1f);
        Assert.True(dragged.IsDestroyed);
        var entry = Assert.Single(game.Data.DisplayedCats);
        // The base cat's own entry is raised to level 4; no new entry takes its place.
        Assert.Same(baseCat.Info, entry);
        Assert.Equal((4, new Vector2Int(7, 3)), (entry.level, entry.Coordinate));
        AssertResting(game, baseCat, 7, 3);
    }

    [Fact]
    public void The_consumed_cat_leaves_the_record_at_the_merge_so_no_save_holds_it_or_two_cats_on_one_seat()
    {
        using var game = new BoardGame(d => Cats(d, (2, 6, 2), (2, 6, 3)));
        var dragged = game.CatOn(6, 2)!;

        game.DragSeatToSeat(6, 2, 6, 3);

        // The frame of the drop has saved: the consumed cat is gone although it still flies.
        Assert.False(dragged.IsDestroyed);
        var saved = game.SavedRecord();
        var only = Assert.Single(saved.DisplayedCats);
        Assert.Equal((3, new Vector2Int(6, 3)), (only.level, only.Coordinate));
        Assert.DoesNotContain(dragged.Info, game.Data.DisplayedCats);

        // Its freed seat takes a new cat during the animation; every save stays one entry per seat.
        var newcomer = Cat.Create(game.Seat(6, 2), 1, false, true);
        // Checks the save after each frame, because a bad entry might exist only for part of the
        // animation.
        for (int frame = 0; frame < 60; frame++)
        {
            game.Step(BoardGame.Frame);
            var record = game.SavedRecord();
            // Cats and capsules share the seats, so their coordinates go into one list; a seat
            // used twice makes the distinct count smaller than the full count.
            var seats = record.DisplayedCats.Select(c => c.Coordinate).Concat(record.DisplayedBoxes.Select(b => b.Coordinate)).ToList();
            Assert.Equal(seats.Count, seats.Distinct().Count());
            // The two entries are the merged cat and the newcomer.
            Assert.Equal(2, record.DisplayedCats.Count);
        }
        Assert.True(dragged.IsDestroyed);
        // When the consumed cat is destroyed it must not clear its former seat, which by now
        // belongs to the newcomer.
        Assert.Same(newcomer.gameObject, game.Seat(6, 2).AllocatedObject);
    }

    [Fact]
    public void A_consumed_cat_earns_nothing_and_cannot_be_picked_up_while_it_goes()
    {
        using var game = new BoardGame(d => Cats(d, (1, 6, 2), (1, 7, 2)));
        var dragged = game.CatOn(6, 2)!;
        game.DragSeatToSeat(6, 2, 7, 2);
        var gold = game.Data.Gold;
        // One step of 0.05 s would take this timer to 2.54, past the 2.5 s limit, if the consumed
        // cat still earned.
        dragged.Timer = 2.49f;
        var mover = dragged.GetComponent<AutoPositionMove>()!;

        // Aims at where the flying cat is now, not at its old seat, so the press would catch it if
        // it could still be picked up.
        game.PointerTo(game.Screen(dragged.transform.position + new Vector3(0, 0.4f, 0)));
        game.World.Input.SetPointerButton(true);
        game.Step(0.05f);

        Assert.False(mover.IsMovingUseMouse);
        Assert.Equal(gold, game.Data.Gold);
        game.World.Input.SetPointerButton(false);
        game.StepSeconds(0.6f);
        Assert.True(dragged.IsDestroyed);
    }

    [Fact]
    public void Two_cats_of_the_highest_level_trade_places_instead_of_merging()
    {
        // The number of rows in the cat table is the highest level, so the test keeps working when
        // levels are added.
        int top = CSVtoInfo.ParseCatLevelInfo(TableAssets.Load("cat_info")).Count;
        using var game = new BoardGame(d => Cats(d, (top, 6, 2), (top, 7, 4)));
        var a = game.CatOn(6, 2)!;
        var b = game.CatOn(7, 4)!;
        int exp = game.Data.Exp;

        game.DragSeatToSeat(6, 2, 7, 4);
        game.StepSeconds(0.5f);

        Assert.Equal((top, top), (a.CatLevel, b.CatLevel));
        Assert.Equal(0, game.Data.MergeCount);
        Assert.Equal(exp, game.Data.Exp);
        AssertResting(game, a, 7, 4);
        AssertResting(game, b, 6, 2);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(5, 4)]
    public void A_cat_dropped_on_a_cat_of_another_level_trades_seats_with_it(int draggedLevel, int baseLevel)
    {
        using var game = new BoardGame(d => Cats(d, (draggedLevel, 6, 4), (baseLevel, 7, 2)));
        var dragged = game.CatOn(6, 4)!;
        var other = game.CatOn(7, 2)!;

        game.DragSeatToSeat(6, 4, 7, 2);
        // Both record entries have traded coordinates as soon as the cat is dropped, before either
        // cat has finished its glide.
        Assert.Equal(new Vector2Int(7, 2), dragged.Info.Coordinate);
        Assert.Equal(new Vector2Int(6, 4), other.Info.Coordinate);
        game.StepSeconds(0.5f);

        AssertResting(game, dragged, 7, 2);
        AssertResting(game, other, 6, 4);
        Assert.Equal((draggedLevel, baseLevel), (dragged.CatLevel, other.CatLevel));
        // A swap has no save of its own; the next earning's save carries it.
        game.StepSeconds(2.5f);
        var saved = game.SavedRecord().DisplayedCats;
        // The two levels differ, so level and coordinate together show which cat was saved on
        // which seat.
        Assert.Contains(saved, c => c.level == draggedLevel && c.Coordinate == new Vector2Int(7, 2));
        Assert.Contains(saved, c => c.level == baseLevel && c.Coordinate == new Vector2Int(6, 4));
    }

    [Fact]
    public void A_cat_dropped_on_a_capsule_trades_seats_and_both_entries_take_the_new_coordinates()
    {
        using var game = new BoardGame(d =>
        {
            Cats(d, (2, 6, 2));
            d.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.NORMAL, 1, new Vector2Int(7, 4)));
        });
        var cat = game.CatOn(6, 2)!;
        var capsule = game.Seat(7, 4).AllocatedObject!;
        // Longer than the 0.08 s that a normal capsule needs to fall, so the capsule is at rest
        // before the drag starts.
        game.StepSeconds(0.2f);

        game.DragSeatToSeat(6, 2, 7, 4);
        game.StepSeconds(0.5f);

        AssertResting(game, cat, 7, 4);
        Assert.Same(capsule, game.Seat(6, 2).AllocatedObject);
        Assert.Equal(new Vector2Int(6, 2), capsule.GetComponent<CatBox>()!.Info.Coordinate);
        Assert.Equal(new Vector2Int(6, 2), Assert.Single(game.Data.DisplayedBoxes).Coordinate);
        // Long enough for the cat to earn, and that earning writes the save in which the traded
        // seats are checked.
        game.StepSeconds(2.5f);
        var saved = game.SavedRecord();
        Assert.Equal(new Vector2Int(6, 2), Assert.Single(saved.DisplayedBoxes).Coordinate);
        Assert.Equal(new Vector2Int(7, 4), Assert.Single(saved.DisplayedCats).Coordinate);
    }

    [Fact]
    public void A_cat_dropped_on_an_empty_seat_moves_there_and_frees_its_old_seat()
    {
        using var game = new BoardGame(d => Cats(d, (1, 6, 2)));
        var cat = game.CatOn(6, 2)!;

        game.DragSeatToSeat(6, 2, 7, 4);
        game.StepSeconds(0.5f);

        AssertResting(game, cat, 7, 4);
        Assert.Null(game.Seat(6, 2).AllocatedObject);
        Assert.Equal(new Vector2Int(7, 4), game.Data.DisplayedCats.Single().Coordinate);
        game.StepSeconds(2.5f);
        Assert.Equal(new Vector2Int(7, 4), game.SavedRecord().DisplayedCats.Single().Coordinate);
        // No seat may stay flagged as touched after the drop, or a later drag would begin with a
        // stale landing seat.
        Assert.All(game.Seats.Seats, s => Assert.False(s.isCollied));
    }

    [Fact]
    public void A_cat_dropped_back_on_its_own_seat_glides_back_and_nothing_else_changes()
    {
        using var game = new BoardGame(d => Cats(d, (1, 6, 2), (1, 7, 2)));
        var cat = game.CatOn(6, 2)!;
        var seatCentre = SeatPosition(game, 6, 2);

        // The release point is slightly off the centre of the cat's own seat, which leaves a short
        // way to glide back. The neighbour has the same level, so a wrongly chosen seat would show
        // up as a merge.
        game.Drag(game.OverSeat(6, 2), game.Screen(seatCentre + new Vector3(-0.2f, 0.1f, 0)));
        game.StepSeconds(0.3f);

        AssertResting(game, cat, 6, 2);
        Assert.Equal(0, game.Data.MergeCount);
        Assert.Equal(1, cat.CatLevel);
        Assert.Equal(2, game.Data.DisplayedCats.Count);
    }

    [Fact]
    public void A_cat_released_over_no_seat_glides_back_at_25_units_a_second()
    {
        using var game = new BoardGame(d => Cats(d, (1, 6, 2)));
        var cat = game.CatOn(6, 2)!;
        var home = SeatPosition(game, 6, 2);
        // Far to the left of the board, beyond every seat.
        var away = new Vector3(-3.5f, home.Y, 0);

        game.Drag(game.OverSeat(6, 2), game.Screen(away));
        var released = cat.transform.position;
        float distance = Vector3.Distance(released, new Vector3(home.X, home.Y, 0));
        // Distance divided by the length of one frame's step, rounded up because the last step may
        // be a short one. With frames of 0.02 s a step is 0.5 units, so 3.2 units would take 7
        // frames.
        int frames = (int)MathF.Ceiling(distance / (AutoPositionMove.Speed * BoardGame.Frame));
        Assert.True(frames > 3);

        // One frame early the cat must still be away from home; together with the next step this
        // fixes the speed from both sides.
        game.Step(BoardGame.Frame, frames - 1);
        Assert.NotEqual(home.X, cat.transform.position.X);
        game.Step(BoardGame.Frame);
        AssertResting(game, cat, 6, 2);
    }

    [Fact]
    public void A_cat_caught_while_gliding_to_its_new_seat_and_dropped_on_no_seat_still_arrives_there()
    {
        using var game = new BoardGame(d => Cats(d, (1, 6, 2), (2, 7, 4)));
        var other = game.CatOn(7, 4)!;
        game.DragSeatToSeat(6, 2, 7, 4);
        Assert.True(other.GetComponent<AutoPositionMove>()!.isMoveToNewPosition);

        // Caught a frame into its glide to (6, 2) and let go far from every seat.
        game.Drag(game.Screen(other.transform.position + new Vector3(0, 0.4f, 0)), game.Screen(new Vector3(-3.5f, -4f, 0)));
        game.StepSeconds(1f);

        // The swap had already given this cat the seat (6, 2), so letting go over no seat sends it
        // there, not back to (7, 4) or to the point where it was caught.
        AssertResting(game, other, 6, 2);
    }

    /// <summary>
    /// What the dropped cat finds on seat (7, 3); the two occupied cases end in a trade of seats.
    /// </summary>
    public enum Landing { EmptySeat, CatOfAnotherLevel, Capsule }

    /// <summary>
    /// Half-transparent white on a seat's PointCover after a drop; during a drag the landing seat
    /// shows black at the same alpha.
    /// </summary>
    static readonly Color AfterDrop = new(1, 1, 1, 0.5f);

    [Theory]
    [InlineData(Landing.EmptySeat)]
    [InlineData(Landing.CatOfAnotherLevel)]
    [InlineData(Landing.Capsule)]
    public void The_landing_seat_keeps_its_white_marker_while_the_dropped_cat_sits_on_it(Landing landing)
    {
        using var game = new BoardGame(d =>
        {
            Cats(d, (1, 6, 2));
            // Level 2 against the dragged level 1, so that the drop trades seats and does not
            // merge.
            if (landing == Landing.CatOfAnotherLevel) Cats(d, (2, 7, 3));
            if (landing == Landing.Capsule) d.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.NORMAL, 1, new Vector2Int(7, 3)));
        });
        var cat = game.CatOn(6, 2)!;

        game.DragSeatToSeat(6, 2, 7, 3);
        Assert.Equal(AfterDrop, game.Seat(7, 3).PointCover.color);
        game.Step(BoardGame.Frame, 2);
        Assert.Equal(AfterDrop, game.Seat(7, 3).PointCover.color);
        // Checked at the drop, two frames later and after two seconds, so the marker has to last
        // through the glide and while the cat sits still.
        game.StepSeconds(2f);
        AssertResting(game, cat, 7, 3);
        Assert.Equal(AfterDrop, game.Seat(7, 3).PointCover.color);

        // Picked up and taken elsewhere, the cat stops touching that seat and its marker goes.
        game.DragSeatToSeat(7, 3, 6, 4);
        game.StepSeconds(0.5f);
        AssertResting(game, cat, 6, 4);
        // Only the alpha matters here, since a cover with alpha 0 is invisible whatever its
        // colour.
        Assert.Equal(0f, game.Seat(7, 3).PointCover.color.a);
        Assert.Equal(AfterDrop, game.Seat(6, 4).PointCover.color);
    }

    [Fact]
    public void Picking_up_another_cat_ends_the_last_drops_touch_and_its_marker()
    {
        using var game = new BoardGame(d => Cats(d, (1, 6, 2), (2, 7, 2)));
        game.DragSeatToSeat(6, 2, 7, 3);
        game.StepSeconds(0.5f);
        Assert.Equal(AfterDrop, game.Seat(7, 3).PointCover.color);

        game.DragSeatToSeat(7, 2, 6, 4);
        game.StepSeconds(0.5f);

        Assert.Equal(0f, game.Seat(7, 3).PointCover.color.a);
        Assert.Equal(AfterDrop, game.Seat(6, 4).PointCover.color);
        // Only the last dropped cat still touches seats.
        var probes = game.LiveCats().Select(c => c.GetComponent<AutoPositionMove>()!.DragProbe!).ToArray();
        // The probe is the part of a cat that touches seats. Exactly one may be enabled, or an
        // earlier drop would keep its seat marked.
        Assert.Single(probes, p => p.enabled);
    }

    [Fact]
    public void After_a_merge_the_base_seat_keeps_its_white_marker_until_the_consumed_cat_is_gone()
    {
        using var game = new BoardGame(d => Cats(d, (3, 6, 2), (3, 7, 3)));
        var dragged = game.CatOn(6, 2)!;

        game.DragSeatToSeat(6, 2, 7, 3);
        game.Step(BoardGame.Frame, 2);
        Assert.Equal(AfterDrop, game.Seat(7, 3).PointCover.color);

        game.StepSeconds(1f);
        Assert.True(dragged.IsDestroyed);
        // The marker belongs to the cat that was dropped, so it goes with the consumed cat even
        // though the base cat still sits on the seat.
        Assert.Equal(0f, game.Seat(7, 3).PointCover.color.a);
    }

    [Fact]
    public void A_cat_dragged_between_two_seats_lands_on_the_nearer_one()
    {
        using var game = new BoardGame(d => Cats(d, (1, 6, 4)));
        var cat = game.CatOn(6, 4)!;
        var left = SeatPosition(game, 6, 2);
        var right = SeatPosition(game, 7, 2);
        // At 0.62 of the way the right seat is 0.38 of the gap away and the left one 0.62, so the
        // right one must win although both are in reach.
        var nearRight = Vector3.Lerp(left, right, 0.62f);

        game.Drag(game.OverSeat(6, 4), game.Screen(nearRight));
        game.StepSeconds(0.5f);

        AssertResting(game, cat, 7, 2);
    }

    [Fact]
    public void While_dragging_the_landing_seat_is_marked_black_and_same_level_cats_green_but_not_its_own_seat()
    {
        // The first cat is dragged, the second has its level and should turn green, and the third
        // has another level and must stay unmarked.
        using var game = new BoardGame(d => Cats(d, (2, 6, 3), (2, 7, 4), (1, 6, 4)));
        var cat = game.CatOn(6, 3)!;
        game.PointerTo(game.OverSeat(6, 3));
        game.World.Input.SetPointerButton(true);
        // The press gets a frame of its own while the pointer is still over the cat, so the
        // pick-up happens before the pointer moves away.
        game.Step(BoardGame.Frame);
        // Just past the middle between its own seat and the one to the right.
        game.PointerTo(game.Screen(Vector3.Lerp(SeatPosition(game, 6, 3), SeatPosition(game, 7, 3), 0.6f)));
        game.Step(BoardGame.Frame, 3);

        Assert.True(cat.GetComponent<AutoPositionMove>()!.IsMovingUseMouse);
        Assert.False(game.Seat(6, 3).isCollied);
        Assert.True(game.Seat(7, 3).isCollied);
        Assert.Equal(new Color(0, 0, 0, 0.5f), game.Seat(7, 3).PointCover.color);
        // A seat has two covers: PointCover marks where the cat would land, and Cover marks a
        // possible merge partner.
        Assert.Equal(new Color(0, 1, 0, 0.5f), game.Seat(7, 4).Cover.color);
        Assert.Equal(0f, game.Seat(6, 4).Cover.color.a);

        game.World.Input.SetPointerButton(false);
        game.Step(BoardGame.Frame, 2);
        Assert.Equal(new Color(1, 1, 1, 0.5f), game.Seat(7, 4).PointCover.color); // unmarked to the default look
        Assert.Equal(0f, game.Seat(7, 4).Cover.color.a);
        Assert.All(game.Seats.Seats, s => Assert.False(s.isCollied));
    }

    [Fact]
    public void A_press_that_starts_on_a_button_over_a_cat_does_not_pick_it_up()
    {
        using var game = new BoardGame(d => Cats(d, (1, 6, 2)));
        var cat = game.CatOn(6, 2)!;
        var at = game.OverSeat(6, 2);
        var cover = GameObject.CreateUI("Button Over Cat", game.Hud.transform).rectTransform;
        cover.anchorMin = cover.anchorMax = Vector2.Zero;
        // The pointer position is in screen pixels and the anchored position in canvas units, so
        // it is divided by the scale factor: pixel 300 at a factor of 2 becomes 150. With both
        // anchors at zero it counts from the lower left corner.
        cover.anchoredPosition = at / game.Hud.GetComponent<Canvas>()!.scaleFactor;
        cover.sizeDelta = new Vector2(80, 80);
        // The image is what takes the press; the object needs no button component to cover the
        // cat.
        cover.gameObject.AddComponent<Image>();

        game.Drag(at, game.Screen(SeatPosition(game, 7, 4)));
        game.StepSeconds(0.3f);

        AssertResting(game, cat, 6, 2);
        Assert.Null(game.Seat(7, 4).AllocatedObject);
    }

    [Fact]
    public void Pressing_a_capsule_and_dragging_moves_nothing()
    {
        using var game = new BoardGame(d => d.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.NORMAL, 1, new Vector2Int(6, 2))));
        var capsule = game.Seat(6, 2).AllocatedObject!;
        game.StepSeconds(0.2f);
        // Read only after the wait, so that a capsule still falling onto its seat is not mistaken
        // for one that was dragged.
        var before = capsule.transform.position;

        game.Drag(game.OverSeat(6, 2), game.Screen(SeatPosition(game, 7, 4)));

        Assert.Equal(before, capsule.transform.position);
        Assert.False(capsule.GetComponent<AutoPositionMove>()!.IsMovingUseMouse);
        Assert.Null(game.Seat(7, 4).AllocatedObject);
    }
}
