/*
 * Creates, drags, merges, opens and sells cats and capsules in the real game scene, and checks
 * that an object taken back from its pool carries nothing over from its earlier life. OpenBoard
 * supplies the board; Round measures what one cycle allocates, Describe turns an object tree into
 * text so that two lives can be compared, and AssertBoardAgrees matches seats, live objects,
 * record and save file. Tests that compare two lives first prove with Assert.Same that the object
 * really was reused. Where the countdown's own drops would disturb a test, the static pause is set
 * and cleared again in a finally.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;
using Xunit.Abstractions;

namespace CapsuleCats.Game.Tests.Board;

/// <summary>
/// Cats and capsules come and go all session long; their objects come back from their templates' pools.
/// A reused object must be a new one in every way the player or the save can see, and the coming and going
/// must make next to no garbage once warm.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class BoardObjectReuseTests(ITestOutputHelper output)
{
    /// <summary>
    /// The long run merges and sells only cats below this level, so its highest merge is two 4s
    /// into a 5 and the starting cat is never its choice for a sale.
    /// </summary>
    const int BestLevel = 5;

    /// <summary>
    /// A player at the top level (every seat open, no level-up panel) with one cat of a higher level than the
    /// rounds make, so a sale never asks first.
    /// </summary>
    static BoardGame OpenBoard(bool render = true, bool keepLog = true) => new(d =>
    {
        FullBoard.Prepare(d);
        // This must follow Prepare: whatever cats the prepared record holds are removed, leaving
        // just the one added below.
        d.DisplayedCats.Clear();
        // The tests that pick seats by index use 0 to 4 and 7, so the cat on index 5 is out of
        // their way.
        var (x, y) = BoardBuilder.SeatOrder[5];
        d.DisplayedCats.Add(BoardGame.CatEntry(BestLevel, x, y));
    }, render: render, keepLog: keepLog);

    /// <summary>
    /// Bytes allocated by each step of one Round, in the order the steps run.
    /// </summary>
    record struct RoundCost(long Drop, long Opening, long NewCat, long Merge, long Sale);

    /// <summary>
    /// A capsule drops on seat A and is opened, a new cat comes on seat B, A's cat is merged onto it and the
    /// risen cat is sold: two cats and a capsule come and go. Each step is measured on the game's thread up to
    /// the end of its animations.
    /// </summary>
    static RoundCost Round(BoardGame game, Seat a, Seat b)
    {
        // The counter covers the calling thread alone and only grows, so a collection between two
        // readings cannot make a step look cheaper.
        long mark = GC.GetAllocatedBytesForCurrentThread();
        // Returns the bytes allocated since the last mark and sets a new mark, so everything
        // between two calls is charged to one step. With the mark at 5,000 and a reading of 5,800,
        // the step cost 800.
        long Take()
        {
            // Each step's save is written before the next begins, however busy the machine.
            DataManager.WaitForWrites();
            long now = GC.GetAllocatedBytesForCurrentThread();
            long spent = now - mark;
            mark = GC.GetAllocatedBytesForCurrentThread();
            return spent;
        }
        var box = NormalBox.Create(a, 1, true);
        // The drop gets its time to finish before the tap, which also keeps the fall's allocations
        // out of the opening's figure.
        game.StepSeconds(0.8f);
        long drop = Take();
        game.Host.Tap(game.OverSeat(a.Coordinate.x, a.Coordinate.y));
        game.StepSeconds(2f);
        long opening = Take();
        Assert.True(box.IsDestroyed, "the opened capsule is gone");
        Cat.Create(b, 1, false, true);
        game.StepSeconds(1f);
        long newCat = Take();
        game.DragSeatToSeat(a.Coordinate.x, a.Coordinate.y, b.Coordinate.x, b.Coordinate.y);
        game.StepSeconds(2f);
        long merge = Take();
        // These checks run after the merge has been read, so anything they allocate falls into the
        // sale's figure, which is printed but has no limit in the test.
        Assert.Null(a.AllocatedObject);
        var risen = game.CatOn(b.Coordinate.x, b.Coordinate.y)!;
        Assert.Equal(2, risen.CatLevel);
        // Level 2 is below the board's best cat, so the offer is accepted at once without a
        // question.
        Assert.True(game.Host.Get<CatSale>(true).Offer(risen));
        game.StepSeconds(0.5f);
        long sale = Take();
        Assert.Null(b.AllocatedObject);
        return new RoundCost(drop, opening, newCat, merge, sale);
    }

    static Seat SeatAt(BoardGame game, int i) => game.Seat(BoardBuilder.SeatOrder[i].x, BoardBuilder.SeatOrder[i].y);

    [Fact]
    public void A_drop_an_opening_a_new_cat_and_a_merge_make_next_to_no_garbage_once_warm()
    {
        using var game = OpenBoard(keepLog: false);
        // Inline saves would put the writer's own garbage on the measured thread. The wait inside
        // Take still makes each save finish within its step.
        DataManager.WriteMode = SaveWriteMode.Background;
        // No drops of the countdown's own and no earnings in between: the rounds alone are measured.
        TimeChecker.isPaused = true;
        try
        {
            var a = SeatAt(game, 0);
            RoundCost cost = default;
            // Each round overwrites the cost, so only the fourth is held to the limits; the first
            // three fill the pools and absorb one-time allocations.
            for (int round = 0; round < 4; round++)
            {
                cost = Round(game, a, SeatAt(game, 1));
                DataManager.WaitForWrites();
                output.WriteLine($"round {round}: {cost}");
            }
            Assert.True(cost.Drop <= 1024, $"a capsule's drop allocated {cost.Drop} bytes");
            Assert.True(cost.Opening <= 3072, $"an opening allocated {cost.Opening} bytes");
            Assert.True(cost.NewCat <= 1024, $"a new cat allocated {cost.NewCat} bytes");
            Assert.True(cost.Merge <= 2560, $"a merge allocated {cost.Merge} bytes");
        }
        finally { TimeChecker.isPaused = false; }
    }

    /// <summary>
    /// Everything of a board object the player or the game can see, node by node: names, active flags, places
    /// (the picture's breathing scale aside, each cat's own), the pictures, colliders, and the game's parts.
    /// </summary>
    static string Describe(GameObject root)
    {
        var text = new StringBuilder();
        void Node(GameObject go, string indent)
        {
            var t = go.transform;
            // True only for the renderer that the root's CatPose uses as its picture. A capsule
            // has no CatPose, so the left side is null and every node's scale is written.
            bool breathing = go.GetComponent<SpriteRenderer>() is { } own && root.GetComponent<CatPose>()?.Picture == own;
            text.Append(CultureInfo.InvariantCulture, $"{indent}{go.name} active={go.activeSelf} at={t.localPosition} turn={t.localRotationZ}");
            if (!breathing) text.Append(CultureInfo.InvariantCulture, $" scale={t.localScale}");
            text.AppendLine();
            // Components are written in the order the object holds them, so one left over or
            // missing from an earlier life changes the text just as a different value would.
            var parts = new List<Component>();
            go.GetComponents(parts);
            foreach (var c in parts)
            {
                text.Append(CultureInfo.InvariantCulture, $"{indent}  {c.GetType().Name} enabled={c.enabled}");
                // A component type without a case here still contributes its name and enabled
                // flag, but none of its other state is compared. New state that reuse must reset
                // needs a case of its own.
                switch (c)
                {
                    case SpriteRenderer r: text.Append(CultureInfo.InvariantCulture, $" sprite={r.sprite?.name} color={r.color} order={r.sortingOrder}"); break;
                    case Cat cat: text.Append(CultureInfo.InvariantCulture, $" level={cat.CatLevel} seat={cat.Coordinate} entry={cat.Info.Coordinate} timer={cat.Timer} consumed={cat.IsConsumed} pop={cat.Money.IsShowing}"); break;
                    case CatBox box: text.Append(CultureInfo.InvariantCulture, $" kind={box.Info.BoxType} level={box.Info.CatLevel} seat={box.Coordinate} mask={box.GetComponent<OpenMe>()!.Mask.name}"); break;
                    case AutoPositionMove m: text.Append(CultureInfo.InvariantCulture, $" dragged={m.IsMovingUseMouse} merged={m.IsMergedCat} gliding={m.isMoveToNewPosition} back={m.isGoToBack} target={m.MoveTargetPosition}"); break;
                    case CatPose p: text.Append(CultureInfo.InvariantCulture, $" punch={p.PunchAmount} lift={p.Lift} tilt={p.Tilt} blinking={p.IsBlinking} blink={p.Blink.sprite?.name}"); break;
                    case MergeLanding l: text.Append(CultureInfo.InvariantCulture, $" landings={l.PlayCount}"); break;
                    case ParticleBurst b: text.Append(CultureInfo.InvariantCulture, $" bursts={b.PlayCount} tint={b.Tint}"); break;
                    case CapsuleInvite i: text.Append(CultureInfo.InvariantCulture, $" height={i.Height}"); break;
                }
                text.AppendLine();
            }
            foreach (var child in t.children) Node(child.gameObject, indent + "    ");
        }
        Node(root, "");
        // The nodes above give only local positions, so this line catches a root that came back
        // under another parent or at another place in the world.
        text.AppendLine(CultureInfo.InvariantCulture, $"world={root.transform.position} parent={root.transform.parent?.gameObject.name}");
        return text.ToString();
    }

    [Fact]
    public void A_cat_that_earned_was_dragged_and_merged_away_comes_back_as_a_new_cat_of_its_new_level()
    {
        using var game = OpenBoard();
        var seat = SeatAt(game, 0);
        var partner = SeatAt(game, 1);
        var first = Cat.Create(seat, 3, false, true);
        game.Host.Step();
        // Taken one frame after creation. The reused cat is also described after one frame, so
        // both texts show the same moment of any animation.
        string asNew = Describe(first.gameObject);

        // A full life: it earns (its pop shows), is carried about, and is merged away onto a partner.
        Cat.Create(partner, 3, false, true);
        // A full timer makes the next frame pay out, which brings up the money pop that the next
        // life must not inherit.
        first.Timer = game.Data.EarnSeconds;
        game.Host.Step();
        Assert.True(first.Money.IsShowing);
        // The path goes by way of seat 7, so the cat is really carried about before it is released
        // over its partner.
        game.Drag(game.OverSeat(seat.Coordinate.x, seat.Coordinate.y), game.Screen(SeatAt(game, 7).transform.position),
            game.Screen(partner.transform.position));
        // The merge marks the cat consumed at the release, while its object is destroyed only
        // after the closing animation; hence the wait before the second check.
        Assert.True(first.IsConsumed);
        game.StepSeconds(2f);
        Assert.True(first.IsDestroyed);

        var again = Cat.Create(seat, 3, false, true);
        game.Host.Step();
        // Without this, equal descriptions could come from a brand-new object and say nothing
        // about reuse.
        Assert.Same(first.gameObject, again.gameObject);
        Assert.Equal(asNew, Describe(again.gameObject));

        // And at another level it is that level's cat, in the record and earning that level's revenue.
        Assert.Equal(4, game.CatOn(partner.Coordinate.x, partner.Coordinate.y)!.CatLevel);
        var risen = game.CatOn(partner.Coordinate.x, partner.Coordinate.y)!;
        // The reused level 3 cat moves to seat 2, which frees seat 0 for the level 9 cat below.
        game.DragSeatToSeat(seat.Coordinate.x, seat.Coordinate.y, SeatAt(game, 2).Coordinate.x, SeatAt(game, 2).Coordinate.y);
        game.StepSeconds(1f);
        // Selling the risen level 4 cat gives its object back, and the next Create is expected to
        // take that very object.
        Assert.True(game.Host.Get<CatSale>(true).Offer(risen));
        game.StepSeconds(1f);
        var reborn = Cat.Create(seat, 9, false, true);
        game.Host.Step();
        Assert.Same(risen.gameObject, reborn.gameObject);
        Assert.Same(CatInfoManager.GetCatSprite(9, CatInfoManager.SpriteType.NOMAL), reborn.CatImage.sprite);
        Assert.Same(CatInfoManager.GetBlinkSprite(9), reborn.GetComponent<CatPose>()!.Blink.sprite);
        Assert.Contains(game.Data.DisplayedCats, e => ReferenceEquals(e, reborn.Info) && e.level == 9 && e.Coordinate == seat.Coordinate);
        // An entry left behind by an earlier cat of this seat would show up as a second match.
        Assert.Single(game.Data.DisplayedCats, e => e.Coordinate == seat.Coordinate);
        var gold = game.Data.Gold;
        // Only this cat's timer is filled, so the gold must rise by exactly one level 9 revenue; a
        // level kept from the earlier life would pay a different sum.
        reborn.Timer = game.Data.EarnSeconds;
        game.Host.Step();
        Assert.Equal(gold + CatInfoManager.GetCatInfo(9).Revenue, game.Data.Gold);
    }

    [Fact]
    public void An_opened_capsule_comes_back_as_a_new_capsule_and_as_another_kind_holds_only_that_kind()
    {
        using var game = OpenBoard();
        // The countdown's own drops stay out of the seats the test uses.
        TimeChecker.isPaused = true;
        try { CapsuleLives(game); }
        finally { TimeChecker.isPaused = false; }
    }

    /// <summary>
    /// Takes one object through three lives: a normal capsule, a second one that must match the
    /// first, and a mystery capsule. The first two openings each leave a cat on the seat, which has
    /// to be dragged off before the next capsule can be created there.
    /// </summary>
    static void CapsuleLives(BoardGame game)
    {
        var seat = SeatAt(game, 0);
        var first = NormalBox.Create(seat, 2, true);
        game.Host.Step();
        string asNew = Describe(first.gameObject);
        game.StepSeconds(3f);
        game.Host.Tap(game.OverSeat(seat.Coordinate.x, seat.Coordinate.y));
        game.StepSeconds(2f);
        Assert.True(first.IsDestroyed);
        // The cat it released moves off, so the seat is free for the next capsule.
        game.DragSeatToSeat(seat.Coordinate.x, seat.Coordinate.y, SeatAt(game, 3).Coordinate.x, SeatAt(game, 3).Coordinate.y);
        game.StepSeconds(1f);

        var again = NormalBox.Create(seat, 2, true);
        game.Host.Step();
        Assert.Same(first.gameObject, again.gameObject);
        Assert.Equal(asNew, Describe(again.gameObject));
        Assert.Single(game.Data.DisplayedBoxes, b => ReferenceEquals(b, again.Info));

        game.StepSeconds(3f);
        game.Host.Tap(game.OverSeat(seat.Coordinate.x, seat.Coordinate.y));
        game.StepSeconds(2f);
        game.DragSeatToSeat(seat.Coordinate.x, seat.Coordinate.y, SeatAt(game, 4).Coordinate.x, SeatAt(game, 4).Coordinate.y);
        game.StepSeconds(1f);
        var mystery = MysteryBox.Create(seat, true);
        game.Host.Step();
        Assert.Same(first.gameObject, mystery.gameObject);
        var kinds = new List<CatBox>();
        mystery.gameObject.GetComponents(kinds);
        // The list is gathered by the shared base type, so a NormalBox left from the earlier lives
        // would appear beside the mystery one and fail the comparison.
        Assert.Equal([mystery], kinds);
        Assert.Equal(BoxType.MYSTERY, game.Data.DisplayedBoxes.Single().BoxType);
        game.StepSeconds(3f);
        game.Host.Tap(game.OverSeat(seat.Coordinate.x, seat.Coordinate.y));
        game.Host.Step();
        Assert.True(game.Host.Get<MysteryBoxPanel>(true).gameObject.activeInHierarchy, "a tap on the reused capsule opens the mystery panel");
    }

    [Fact]
    public void A_cat_carried_onto_its_partner_does_not_come_back_under_the_pointer()
    {
        using var game = OpenBoard();
        var a = SeatAt(game, 0);
        var b = SeatAt(game, 1);
        var c = SeatAt(game, 2);
        var carried = Cat.Create(a, 1, false, true);
        Cat.Create(b, 1, false, true);
        game.StepSeconds(1f);
        var target = game.Screen(b.transform.position);
        game.Drag(game.OverSeat(a.Coordinate.x, a.Coordinate.y), target);
        game.StepSeconds(2f);
        Assert.True(carried.IsDestroyed);

        // A new cat from the same object while the pointer is pressed and moving where the old drag ended.
        game.Host.PointerDown(target);
        var newcomer = Cat.Create(c, 1, false, true);
        // The test depends on this reuse: the newcomer has to be the object that the finished drag
        // was carrying.
        Assert.Same(carried.gameObject, newcomer.gameObject);
        for (int i = 0; i < 30; i++)
        {
            // The pointer moves right in steps of 4, from 0 to 116 over the 30 frames, so a drag
            // still tied to the old object would pull the newcomer away from its seat.
            game.PointerTo(target + new Vector2(i * 4, 0));
            game.Host.Step();
        }
        // Released back where the press began, so the risen cat is let go over its own seat.
        game.Host.PointerUp(target);
        game.StepSeconds(1f);

        var mover = newcomer.GetComponent<AutoPositionMove>()!;
        Assert.False(mover.IsMovingUseMouse);
        Assert.False(AutoPositionMove.AnyDragged);
        Assert.NotSame(mover, game.Rules.LastDropped);
        Assert.False(newcomer.CatImage2.gameObject.activeSelf, "the newcomer shows no lifted shade");
        var seatPoint = c.transform.position;
        // The expected place takes its depth from RestDepth, not from the seat, so a newcomer
        // still raised to a dragging depth fails too.
        Assert.True(Vector3.Distance(new Vector3(seatPoint.X, seatPoint.Y, AutoPositionMove.RestDepth), newcomer.transform.position) < 1e-4f,
            $"the newcomer stands at {newcomer.transform.position}, its seat at {seatPoint}");
        Assert.Same(newcomer.gameObject, c.AllocatedObject);
        // The press landed on the risen cat, which the pointer carried instead.
        Assert.Single(game.LiveCats(), k => k.CatLevel == 2);
    }

    [Fact]
    public void Through_a_long_run_of_drops_openings_merges_and_sales_the_board_the_record_and_the_save_agree()
    {
        using var game = OpenBoard(render: false);
        // The fixed seed gives the same sequence of choices in each run, so a failure can be
        // repeated.
        var random = new Random(7);
        var sale = game.Host.Get<CatSale>(true);
        for (int step = 0; step < 70; step++)
        {
            var cats = game.LiveCats();
            var boxes = game.Host.FindAll<CatBox>();
            // 0 opens a capsule, 1 merges a pair, 2 sells a cat and 3 creates one. A 0 without
            // capsules or a 2 with four cats or fewer also creates a cat, while a 1 without a
            // matching pair does nothing but let time pass.
            int choice = random.Next(4);
            if (choice == 0 && boxes.Count > 0)
            {
                var box = boxes[random.Next(boxes.Count)];
                game.Host.Tap(game.OverSeat(box.Coordinate.x, box.Coordinate.y));
                var panel = game.Host.Get<MysteryBoxPanel>(true);
                // A mystery capsule answers the tap with its panel, which is closed here so that
                // it does not stay over the board during the following steps.
                if (panel.gameObject.activeInHierarchy)
                {
                    game.StepSeconds(3f);
                    panel.Close();
                }
            }
            else if (choice == 1)
            {
                var pair = cats.GroupBy(k => k.CatLevel).FirstOrDefault(g => g.Count() >= 2 && g.Key < BestLevel);
                if (pair != null)
                {
                    var from = pair.First().Coordinate;
                    var to = pair.Skip(1).First().Coordinate;
                    game.DragSeatToSeat(from.x, from.y, to.x, to.y);
                }
            }
            else if (choice == 2 && cats.Length > 4)
            {
                // OrderBy works out each key once, so random keys give a shuffle and the first cat
                // is a random pick.
                var victim = cats.Where(k => k.CatLevel < BestLevel).OrderBy(_ => random.Next()).FirstOrDefault();
                if (victim != null) sale.Offer(victim);
            }
            else game.Creator.CreateCatOnUI(1 + random.Next(3));
            // Between 1.5 and 4.5 seconds pass, enough for the step's animations to settle before
            // the board is compared.
            game.StepSeconds(1.5f + (float)random.NextDouble() * 3);
            AssertBoardAgrees(game);
        }
        // Guards against a run that agrees only because little happened in it.
        Assert.True(game.Data.MergeCount > 5, $"{game.Data.MergeCount} merges");
        Assert.True(game.Data.OpenCount > 5, $"{game.Data.OpenCount} openings");

        // Every cat earns its own level's revenue: one round of earnings is their sum.
        TimeChecker.isPaused = false;
        var round = game.Data.DisplayedCats.Aggregate(BigInteger.Zero, (sum, e) => sum + CatInfoManager.GetCatInfo(e.level).Revenue);
        // All timers are filled before a single frame is stepped, so the payouts land together and
        // can be compared with one sum.
        foreach (var cat in game.LiveCats()) cat.Timer = game.Data.EarnSeconds;
        var gold = game.Data.Gold;
        game.Host.Step();
        Assert.Equal(gold + round, game.Data.Gold);
    }

    /// <summary>
    /// Compares the counts first and then each live object with its own entry, so neither a surplus
    /// entry nor a cat without one can slip through.
    /// </summary>
    static void AssertBoardAgrees(BoardGame game)
    {
        // A consumed cat may still be on screen for its merge animation although it has already
        // left its seat and the record.
        var cats = game.LiveCats().Where(c => !c.IsConsumed).ToArray();
        var seated = game.Seats.Seats.Where(s => s.AllocatedObject?.GetComponent<Cat>() != null).ToArray();
        Assert.Equal(seated.Length, cats.Length);
        Assert.Equal(game.Data.DisplayedCats.Count, cats.Length);
        foreach (var cat in cats)
        {
            Assert.Same(cat.gameObject, game.Seat(cat.Coordinate.x, cat.Coordinate.y).AllocatedObject);
            Assert.Contains(game.Data.DisplayedCats, e => ReferenceEquals(e, cat.Info));
            Assert.Equal(cat.Coordinate, cat.Info.Coordinate);
            Assert.Same(CatInfoManager.GetCatSprite(cat.CatLevel, CatInfoManager.SpriteType.NOMAL), cat.CatImage.sprite);
        }
        // Only capsules whose collider is on are counted; one that can no longer be tapped is not
        // expected in the record.
        var boxes = game.Host.FindAll<CatBox>().Where(b => b.GetComponent<Collider2D>()!.enabled).ToArray();
        Assert.Equal(game.Data.DisplayedBoxes.Count, boxes.Length);
        foreach (var box in boxes) Assert.Contains(game.Data.DisplayedBoxes, e => ReferenceEquals(e, box.Info));
        var saved = game.SavedRecord();
        // Sorting makes the comparison independent of entry order. Timers are left out, so only
        // level and seat have to match the save.
        static string Entries(List<DisplayedCatInfo> entries) => string.Join(" ", entries.Select(e => $"{e.level}@{e.Coordinate}").Order());
        Assert.Equal(Entries(game.Data.DisplayedCats), Entries(saved.DisplayedCats));
    }

    [Fact]
    public void A_seat_left_holding_a_destroyed_cat_stays_empty_when_that_object_comes_back_elsewhere()
    {
        using var game = OpenBoard(render: false);
        var left = SeatAt(game, 0);
        var other = SeatAt(game, 1);
        var cat = Cat.Create(left, 2, false, false);
        game.Host.Step();
        // Gone without the seat being told, as no game path does today.
        game.World.DestroyImmediate(cat.gameObject);
        // The seat was never told, so it has to notice by itself that its object is destroyed.
        Assert.Null(left.AllocatedObject);

        var newcomer = Cat.Create(other, 2, false, false);
        game.Host.Step();

        Assert.Same(cat.gameObject, newcomer.gameObject);
        Assert.Same(newcomer.gameObject, other.AllocatedObject);
        // Both cats share one object, so a seat that merely kept the reference and asked whether
        // it is alive would now show the newcomer in two places.
        Assert.Null(left.AllocatedObject);
        Assert.Null(game.CatOn(left.Coordinate.x, left.Coordinate.y));
    }
}
