/*
 * Follows capsules in the real scene from creation above a seat, through the fall and the opening
 * tap, to their return from a save. Most tests create a box directly, call Settle so that it has
 * landed before the tap, and then compare three views of the board: the seat's object, the entries
 * in GameData and the objects in the scene. These views must agree after each change. State that
 * has to exist at start-up is passed to the CapsuleGame constructor, which fills the record before
 * the game loads it.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Capsules;

[Collection(GameStaticsCollection.Name)]
public sealed class CapsuleOpeningTests
{
    /// <summary>
    /// The highest level moves one step at a time: opening level 5 at a maximum of 3 gives 4, not
    /// 5. A capsule at or below the maximum leaves it alone, as with level 2 at a maximum of 5.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 4)]
    [InlineData(3, 4, 4)]
    [InlineData(4, 4, 4)]
    [InlineData(5, 2, 5)]
    [InlineData(1, 1, 1)]
    public void Opening_a_normal_capsule_releases_its_cat_and_raises_the_highest_level_by_one_at_most(
        int maxCatLevel, int capsuleLevel, int expectedMax)
    {
        using var game = new CapsuleGame(d => d.MaxCatLevel = maxCatLevel);
        var seat = game.Seat(6, 2);
        var box = NormalBox.Create(seat, capsuleLevel, true);
        game.Settle();

        game.TapOn(box.gameObject);

        var cat = game.On<Cat>(seat);
        Assert.NotNull(cat);
        Assert.Equal(capsuleLevel, cat.CatLevel);
        Assert.Equal(seat.Coordinate, cat.Coordinate);
        Assert.Equal(expectedMax, game.Data.MaxCatLevel);
        // The hub exposes the maximum as well, so both values are checked to catch one being
        // raised without the other.
        Assert.Equal(expectedMax, game.Hub.MaxCatLevel);
        Assert.Equal(1, game.Data.OpenCount);
        Assert.Empty(game.Data.DisplayedBoxes);
        Assert.Single(game.Data.DisplayedCats, c => c.level == capsuleLevel && c.Coordinate == seat.Coordinate);
    }

    [Fact]
    public void An_opened_capsule_plays_its_burst_and_leaves_nothing_behind()
    {
        using var game = new CapsuleGame();
        var seat = game.Seat(7, 3);
        var box = NormalBox.Create(seat, 1, true);
        game.Settle();

        var pool = game.Host.Get<FxPool>();
        game.TapOn(box.gameObject);
        Assert.False(box.gameObject.IsDestroyed);
        // The saved entry is already gone while the object still plays its burst, so a game that
        // ends during the effect does not bring the opened capsule back.
        Assert.Empty(game.Host.ReadSave().DisplayedBoxes);
        game.Host.StepSeconds(0.2f);
        // Sampled early, while the stars are alive. The released cat adds particles to the same
        // pool, which is why the count is only compared with a lower bound.
        int burst = pool.LiveCount;
        game.Host.StepSeconds(0.8f);

        Assert.True(box.gameObject.IsDestroyed);
        Assert.Empty(game.Host.FindAll<CatBox>(true));
        // The capsule's own stars plus the released cat's; gone again a second later.
        Assert.True(burst >= CapsuleFx.CapsuleOpen().Sum(l => l.Count), $"{burst} particles");
        game.Host.StepSeconds(1f);
        Assert.Equal(0, pool.LiveCount);
        Assert.NotNull(game.On<Cat>(seat));
    }

    [Fact]
    public void A_shop_capsule_shows_the_level_one_capsule_and_opens_without_counting()
    {
        using var game = new CapsuleGame(d => d.MaxCatLevel = 3);
        var seat = game.Seat(6, 3);
        // Level 9 lies far above the maximum of 3, so an opening that raised the maximum or the
        // open count would show up below. The picture gives nothing away: it is the level one
        // sprite at index 0, although Info holds 9.
        var box = ShopBox.Create(seat, 9, true);

        Assert.Equal(BoxType.SHOP, box.Info.BoxType);
        Assert.Equal(9, box.Info.CatLevel);
        Assert.Same(game.Host.Get<CapsuleSpriteManager>().CapsuleColor[0], box.Image.sprite);
        Assert.Equal("Capsule/Color_1", box.Image.sprite!.name);

        game.Settle();
        game.TapOn(box.gameObject);

        Assert.Equal(9, game.On<Cat>(seat)!.CatLevel);
        Assert.Equal(0, game.Data.OpenCount);
        Assert.Equal(3, game.Data.MaxCatLevel);
        Assert.Empty(game.Data.DisplayedBoxes);
    }

    [Theory]
    [InlineData(BoxType.NORMAL, "Capsule/Color_4")]
    [InlineData(BoxType.MYSTERY, "Capsule/Mystery")]
    public void Normal_and_mystery_capsules_show_their_own_pictures(BoxType kind, string sprite)
    {
        using var game = new CapsuleGame();
        var seat = game.Seat(6, 2);
        CatBox box = kind == BoxType.NORMAL ? NormalBox.Create(seat, 4, true) : MysteryBox.Create(seat, true);
        Assert.Equal(sprite, box.Image.sprite!.name);
        // Both must refer to one Image component, so that what the opening effect does to its mask
        // happens to the picture on show.
        Assert.Same(box.Image, box.GetComponent<OpenMe>()!.Mask);
    }

    [Theory]
    [InlineData(BoxType.NORMAL, 2.0f)]
    [InlineData(BoxType.MYSTERY, 2.5f)]
    [InlineData(BoxType.SHOP, 2.0f)]
    public void A_dropped_capsule_starts_above_its_seat_and_falls_onto_it(BoxType kind, float lift)
    {
        using var game = new CapsuleGame();
        var seat = game.Seat(7, 2);
        CatBox box = kind switch
        {
            BoxType.NORMAL => NormalBox.Create(seat, 1, true),
            BoxType.MYSTERY => MysteryBox.Create(seat, true),
            _ => ShopBox.Create(seat, 2, true),
        };
        var seatPoint = seat.transform.position;
        // Read before the first step, while the capsule is still at its full lift: 2 units above
        // the seat, or 2.5 for a mystery capsule. After 0.2 seconds the fall must have ended
        // exactly on the seat.
        Assert.Equal(seatPoint.Y + lift, box.transform.position.Y, 3);
        Assert.Equal(-10f, box.transform.position.Z);
        Assert.Same(box.gameObject, seat.AllocatedObject);

        game.Host.StepSeconds(0.2f);
        Assert.Equal(seatPoint.X, box.transform.position.X, 4);
        Assert.Equal(seatPoint.Y, box.transform.position.Y, 4);
    }

    [Fact]
    public void A_tap_on_a_button_lying_over_a_capsule_opens_nothing()
    {
        using var game = new CapsuleGame();
        var seat = game.Seat(6, 2);
        var box = NormalBox.Create(seat, 1, true);
        game.Settle();
        var screen = game.ScreenOf(box.gameObject);

        var cover = GameObject.CreateUI("Cover Button", game.Host.UI.transform).rectTransform;
        cover.anchorMin = cover.anchorMax = Vector2.Zero;
        // The anchors at zero measure the position from the canvas corner in canvas units, so the
        // screen point is divided by the scale factor. With a factor of 2, pixel 600 becomes 300.
        cover.anchoredPosition = screen / game.Host.UI.GetComponent<Canvas>()!.scaleFactor;
        cover.sizeDelta = new Vector2(120, 120);
        cover.gameObject.AddComponent<Image>();
        cover.gameObject.AddComponent<Button>();

        game.Host.Tap(screen);

        Assert.Same(box.gameObject, seat.AllocatedObject);
        Assert.Single(game.Data.DisplayedBoxes);
        Assert.Equal(0, game.Data.OpenCount);
        // Opening switches the collider off, so an enabled collider shows that the tap did not
        // even begin to open the capsule.
        Assert.True(box.GetComponent<CircleCollider2D>()!.enabled);
    }

    [Fact]
    public void A_second_tap_on_an_opening_capsule_opens_nothing_more()
    {
        using var game = new CapsuleGame();
        var seat = game.Seat(6, 2);
        var box = NormalBox.Create(seat, 2, true);
        game.Settle();

        // The repeated taps cover two moments: directly after the first tap, and 0.2 seconds later
        // while the burst is still playing. The disabled collider is what keeps the opening
        // capsule from reacting again, so one cat and one count result.
        game.TapOn(box.gameObject);
        game.TapOn(box.gameObject);
        game.Host.StepSeconds(0.2f);
        game.TapOn(box.gameObject);

        Assert.False(box.GetComponent<CircleCollider2D>()!.enabled);
        Assert.Equal(1, game.Data.OpenCount);
        Assert.Single(game.Data.DisplayedCats);
        Assert.Single(game.Host.FindAll<Cat>());
    }

    [Fact]
    public void A_tapped_mystery_capsule_stays_on_its_seat_until_its_panel_opens_it()
    {
        using var game = new CapsuleGame();
        var seat = game.Seat(6, 2);
        var box = MysteryBox.Create(seat, true);
        game.Settle();

        game.TapOn(box.gameObject);
        // Two seconds is longer than a normal capsule needs to open and vanish, so a capsule that
        // is still here is waiting for its panel.
        game.Host.StepSeconds(2f);

        Assert.False(box.gameObject.IsDestroyed);
        Assert.False(box.GetComponent<CircleCollider2D>()!.enabled);
        Assert.Single(game.Data.DisplayedBoxes);
        var panel = game.Host.Get<MysteryBoxPanel>(true);
        Assert.Same(seat, panel.tempSeat);

        // The panel opens the capsule through the callback it was handed.
        panel.callback!();
        // The entry leaves the record within the callback itself, while the object is given
        // another second to finish its effect and be destroyed.
        Assert.Empty(game.Data.DisplayedBoxes);
        game.Host.StepSeconds(1f);
        Assert.True(box.gameObject.IsDestroyed);
    }

    [Fact]
    public void Stored_capsules_come_back_as_their_own_record_entries_and_unknown_kinds_leave_the_record()
    {
        using var game = new CapsuleGame(d =>
        {
            d.Exp = 1;
            d.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.NORMAL, 3, new Vector2Int(6, 2)));
            d.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.MYSTERY, 0, new Vector2Int(7, 2)));
            d.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.SHOP, 8, new Vector2Int(6, 3)));
            // An enum cast is not range checked, so this stores a kind that none of the capsule
            // classes stands for, as a damaged save could.
            d.DisplayedBoxes.Add(new DisplayedBoxInfo((BoxType)7, 1, new Vector2Int(7, 3)));
        });

        var boxes = game.Data.DisplayedBoxes;
        // A kind no capsule has would stand nowhere yet fill a seat of the count: it is dropped at the load.
        Assert.Equal(3, boxes.Count);
        // Reference equality matters here: a capsule holding a copy of its entry would move or
        // remove the copy later and leave the real entry in the record.
        Assert.Same(boxes[0], Assert.IsType<NormalBox>(game.On<CatBox>(game.Seat(6, 2))).Info);
        Assert.Same(boxes[1], Assert.IsType<MysteryBox>(game.On<CatBox>(game.Seat(7, 2))).Info);
        Assert.Same(boxes[2], Assert.IsType<ShopBox>(game.On<CatBox>(game.Seat(6, 3))).Info);
        Assert.Null(game.Seat(7, 3).AllocatedObject);
        // Restored capsules are placed, not dropped: they stand on their seats at once.
        var seatPoint = game.Seat(6, 2).transform.position;
        Assert.Equal(seatPoint.Y, game.Seat(6, 2).AllocatedObject!.transform.position.Y, 3);
    }

    [Fact]
    public void A_restored_capsule_swapped_by_a_dragged_cat_and_then_opened_leaves_no_entry()
    {
        using var game = new CapsuleGame(d =>
        {
            d.Exp = 1;
            d.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.NORMAL, 2, new Vector2Int(6, 2)));
            d.DisplayedCats.Add(new DisplayedCatInfo(1, new Vector2Int(7, 2)));
        });
        // The entry is fetched before the drag, so the check further down proves that this same
        // object was moved along with its capsule.
        var entry = Assert.Single(game.Data.DisplayedBoxes);
        var capsule = game.On<NormalBox>(game.Seat(6, 2))!;
        game.Host.StepSeconds(2f);

        // The cat from (7, 2) lands on the capsule at (6, 2) and they trade places. The seat, the
        // entry and the capsule's own coordinate must then all say (7, 2).
        game.Host.DragSeat(new Vector2Int(7, 2), new Vector2Int(6, 2));
        game.Host.StepSeconds(0.5f);

        Assert.Same(capsule.gameObject, game.Seat(7, 2).AllocatedObject);
        Assert.Equal(new Vector2Int(7, 2), entry.Coordinate);
        Assert.Equal(new Vector2Int(7, 2), capsule.Coordinate);

        game.TapOn(capsule.gameObject);

        Assert.Empty(game.Data.DisplayedBoxes);
        // The save is read back too, since an entry left there would return as a second capsule at
        // the next start.
        Assert.Empty(game.Host.ReadSave().DisplayedBoxes);
        Assert.Equal(2, game.On<Cat>(game.Seat(7, 2))!.CatLevel);
    }
}
